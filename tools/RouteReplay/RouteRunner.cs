using System.Globalization;
using Tower.Game;

namespace Tower.RouteReplay;

/// <summary>Replays route files: one route, or every committed route of a content folder.</summary>
public static class RouteRunner
{
    public const string RoutesFolder = "routes";

    /// <summary>The committed routes of a content folder, in name order.</summary>
    public static List<string> RouteFiles(string contentRoot)
    {
        var dir = Path.Combine(contentRoot, RoutesFolder);
        return Directory.Exists(dir)
            ? Directory.EnumerateFiles(dir, "*" + RouteParser.Extension).Order(StringComparer.Ordinal).ToList()
            : new List<string>();
    }

    public static string NameOf(string file) => Path.GetFileNameWithoutExtension(file);

    /// <summary>Parses and replays one file; a route that does not parse fails at its first error.</summary>
    public static ReplayResult ReplayFile(string contentRoot, string file, Action<ReplaySession, RouteStep>? afterStep = null)
    {
        var name = NameOf(file);
        var (route, errors) = RouteParser.Parse(name, File.ReadAllText(file));
        if (route is null)
        {
            var e = errors[0];
            var more = errors.Count > 1 ? $" (and {errors.Count - 1} more)" : "";
            return new ReplayResult(name, 0, null, new ReplayFailure(e.Line, "", e.Message + more, null, [], []), new RunRecord());
        }
        return Replay(contentRoot, route, afterStep);
    }

    public static ReplayResult Replay(string contentRoot, Route route, Action<ReplaySession, RouteStep>? afterStep = null)
    {
        using var session = new ReplaySession(contentRoot, route.ExpectedEndings);
        try
        {
            session.Start(route.Difficulty);
            foreach (var step in route.Steps)
            {
                session.Apply(step);
                afterStep?.Invoke(session, step);
            }
            session.Finish();
            return new ReplayResult(route.Name, session.Frames, session.Game.Snapshot(), null, session.Record);
        }
        catch (RouteFailedException e)
        {
            return new ReplayResult(route.Name, session.Frames, null, session.Failure(e.Message), session.Record);
        }
    }

    /// <summary>"name  passed  frames 1234  floor 3  HP … GOLD …" for the summary of a run of routes.</summary>
    public static string Line(ReplayResult r)
    {
        var head = string.Create(CultureInfo.InvariantCulture, $"{r.Name,-24} {(r.Passed ? "passed" : "FAILED"),-6}  frames {r.Frames,6}");
        if (r.End is { } end) return head + string.Create(CultureInfo.InvariantCulture, $"  floor {end.Floor,3}  {end.Numbers()}  {end.Keys()}");
        return head + "  at line " + r.Failure!.Line.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Replays every committed route, one line each, the failures in full, then the closing lines.
    /// Returns the process's exit code: 0 when every route passed.
    /// </summary>
    public static int ReplayAll(string contentRoot, TextWriter output)
    {
        var files = RouteFiles(contentRoot);
        int passed = 0, failed = 0;
        var earned = new SortedSet<int>();
        var failures = new List<string>();
        foreach (var file in files)
        {
            var r = ReplayFile(contentRoot, file);
            output.WriteLine(Line(r));
            if (r.Passed)
            {
                passed++;
                earned.UnionWith(r.End!.Achievements);
            }
            else
            {
                failed++;
                failures.Add(r.Failure!.Describe(Path.Combine(RoutesFolder, Path.GetFileName(file))));
            }
        }
        foreach (var f in failures) output.WriteLine(f);
        output.WriteLine($"routes: {passed} passed, {failed} failed");
        if (files.Count == 0) output.WriteLine($"no routes in {Path.Combine(contentRoot, RoutesFolder)}");
        output.WriteLine($"achievements: {earned.Count}/{AchievementManager.ParseConfig(AchievementManager.ConfigText).Count} ({AchievementsCheck.List(earned)})");
        return failed == 0 && files.Count > 0 ? 0 : 1;
    }
}
