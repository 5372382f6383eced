/*
 * Turns one floor, or every floor number the content library lists, into PNG files. The arguments
 * become a list of jobs; a temporary host then instantiates each floor's template, FloorRenderer
 * draws it on a canvas, and the canvas is written out before the floor is destroyed. Exit code 2
 * means unusable arguments and 1 that a floor did not exist; content problems go to stderr without
 * changing the code.
 */
using System.Globalization;
using System.Numerics;
using StbImageWriteSharp;
using Tower.FloorPreview;
using Tower.Game.Content;
using Tower.Platform;

// Renders floors to PNG for looking at:
//   dotnet run --project tools/FloorPreview -- [--scale N] CONTENT_FOLDER FLOOR OUT.png
//   dotnet run --project tools/FloorPreview -- [--scale N] CONTENT_FOLDER all OUT_FOLDER
int scale = 2;
var rest = new List<string>();
for (int i = 0; i < args.Length; i++)
{
    // An invalid scale stays in the list as plain arguments: "--scale 9 content 3 out.png" leaves
    // five entries, so the count check below prints the usage.
    if (args[i] == "--scale" && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var s) && s is >= 1 and <= 8)
    { scale = s; i++; }
    else rest.Add(args[i]);
}
if (rest.Count != 3)
{
    Console.Error.WriteLine("usage: FloorPreview [--scale 1-8] CONTENT_FOLDER (FLOOR OUT.png | all OUT_FOLDER)");
    return 2;
}
var content = Path.GetFullPath(rest[0]);
if (!Directory.Exists(content))
{
    Console.Error.WriteLine($"no such folder: {rest[0]}");
    return 2;
}

// A new name per run keeps two previews running at once out of each other's data.
var data = Path.Combine(Path.GetTempPath(), "tower-preview-" + Guid.NewGuid().ToString("N"));
var host = new Host(new HostOptions { ContentRoot = content, DataDirectory = data, LogToConsole = false, LogFile = false });
try
{
    var lib = ContentLibrary.Install(host);
    List<(int Floor, string Out)> jobs;
    if (rest[1] == "all")
    {
        Directory.CreateDirectory(rest[2]);
        jobs = lib.FloorNumbers.Select(n => (n, Path.Combine(rest[2], $"Floor_{n.ToString(CultureInfo.InvariantCulture)}.png"))).ToList();
    }
    else if (int.TryParse(rest[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n)) jobs = new() { (n, rest[2]) };
    else
    {
        Console.Error.WriteLine($"not a floor number: {rest[1]}");
        return 2;
    }

    // Built under a switched-off parent: the floor is drawn as its files describe it, with no behaviour run.
    var shelf = host.CreateObject("Preview");
    shelf.SetActive(false);
    var renderer = new FloorRenderer(host, scale);
    int failed = 0;
    foreach (var (floor, outFile) in jobs)
    {
        var obj = host.Instantiate(ContentLibrary.FloorTemplatePrefix + floor.ToString(CultureInfo.InvariantCulture), new Vector3(ContentLibrary.FloorOrigin, 0f), shelf.Transform);
        if (obj is null)
        {
            Console.Error.WriteLine($"floor {floor}: no such floor");
            failed++;
            continue;
        }
        var canvas = renderer.Render(obj);
        using (var f = File.Create(outFile))
            new ImageWriter().WritePng(canvas.Pixels, canvas.Width, canvas.Height, ColorComponents.RedGreenBlueAlpha, f);
        Console.WriteLine($"floor {floor}: {outFile}");
        // Destroyed before the next job, so floors do not pile up under the shelf.
        host.DestroyImmediate(obj);
    }
    foreach (var p in lib.Problems) Console.Error.WriteLine($"{Path.Combine(rest[0], p.File).Replace('\\', '/')}:{p.Line}: {p.Message}");
    return failed > 0 ? 1 : 0;
}
finally
{
    // Runs on the early return above too; a folder that cannot be deleted does not change the exit
    // code.
    try { if (Directory.Exists(data)) Directory.Delete(data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
}
