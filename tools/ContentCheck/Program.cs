using Tower.Game.Content;

// Checks a content folder: every floor, template and story file. Exit code 1 on any problem.
//   dotnet run --project tools/ContentCheck -- content
if (args.Length != 1 || args[0] is "-h" or "--help")
{
    Console.Error.WriteLine("usage: ContentCheck CONTENT_FOLDER");
    return 2;
}
var root = Path.GetFullPath(args[0]);
if (!Directory.Exists(root))
{
    Console.Error.WriteLine($"no such folder: {args[0]}");
    return 2;
}

ContentChecker.Result result;
try { result = new ContentChecker().Check(root); }
catch (Exception e) when (e is IOException or UnauthorizedAccessException)
{
    // A folder the checker cannot read is reported as such, not as a stack trace.
    Console.Error.WriteLine($"content check failed: {e.Message}");
    return 1;
}
foreach (var p in result.Problems)
    Console.WriteLine($"{Path.Combine(args[0], p.File).Replace('\\', '/')}:{p.Line}: {p.Message}");
foreach (var p in result.Warnings)
    Console.WriteLine($"{Path.Combine(args[0], p.File).Replace('\\', '/')}:{p.Line}: warning: {p.Message}");
Console.WriteLine(result.Summary);
return result.Ok ? 0 : 1;
