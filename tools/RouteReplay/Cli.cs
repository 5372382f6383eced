/*
 * Turns the command line into a call on the route tools and their outcome into an exit code. Run
 * picks a handler by the first word, or takes a lone folder as a request to replay all its routes.
 * Each handler splits its words with Options, checks them before any replay or search starts, then
 * prints results to output and complaints to errors. A command line that is refused returns 2, and
 * a failed replay or an --after route that does not parse returns 1. The small readers near the
 * end are combined to parse the list options of find.
 */
using System.Globalization;
using Tower.Platform;

namespace Tower.RouteReplay;

/// <summary>The command line: replay every route, replay one, write the balance report, or propose a route (see <see cref="Usage"/>).</summary>
public static class Cli
{
    /// <summary>
    /// Printed as it stands when a command line doesn't fit. The option names are looked up as
    /// separate strings in the handlers, so a renamed option has to change in both places.
    /// </summary>
    public const string Usage = """
        usage:
          RouteReplay CONTENT                          replay every route in CONTENT/routes
          RouteReplay replay FILE [--content DIR]      replay one route, printing each line as it is played
          RouteReplay report CONTENT OUT [--route NAME[,NAME]]
                                                       write the balance report of every route (or of the
                                                       routes named) into OUT and print its summary
          RouteReplay find --to FLOOR (--difficulty easy|classic | --after ROUTE) [--content DIR] [--out FILE] [--beam N] [--avoid ID,ID] [--spend KHADX] [--take X,Y;X,Y] [--cure on|off|wine] [--prize ID=HP,ID=HP]
                                                       [--worth ATK=HP,DEF=HP,EXP=HP,GOLD=HP] [--leave DEF,ATK]
                                                       propose a route from a new game, or from the end of
                                                       ROUTE, up to FLOOR, and write it
        """;

    public static int Run(string[] args, TextWriter output, TextWriter errors)
    {
        if (args.Length == 0 || args[0] is "-h" or "--help")
        {
            errors.WriteLine(Usage);
            return 2;
        }
        // Command words win over folder names: a content folder called "report" has to be given as
        // "./report".
        switch (args[0])
        {
            case "replay": return ReplayOne(args.Skip(1).ToArray(), output, errors);
            case "report": return Report(args.Skip(1).ToArray(), output, errors);
            case "find": return Find(args.Skip(1).ToArray(), output, errors);
        }
        // Reached only when the first word is no command, so it must be the one and only word and
        // an existing folder.
        if (args.Length != 1 || !Directory.Exists(args[0]))
        {
            errors.WriteLine(args.Length == 1 ? $"no such folder: {args[0]}" : Usage);
            return 2;
        }
        return RouteRunner.ReplayAll(Path.GetFullPath(args[0]), output);
    }

    private static int ReplayOne(string[] args, TextWriter output, TextWriter errors)
    {
        var options = Options(args, out var rest);
        if (rest.Count != 1 || !File.Exists(rest[0]))
        {
            errors.WriteLine(rest.Count == 1 ? $"no such route: {rest[0]}" : Usage);
            return 2;
        }
        var content = ContentOf(options, rest[0]);
        // The callback prints each step while the route is being played, so the lines up to a
        // failure are already out when the result follows.
        var r = RouteRunner.ReplayFile(content, rest[0], (s, step) =>
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{step.Line,4}  {step.Source,-32} frame {s.Frames,6}  {s.Game.Snapshot().Describe()}")));
        output.WriteLine(RouteRunner.Line(r));
        if (r.Failure is { } f) output.WriteLine(f.Describe(rest[0]));
        return r.Passed ? 0 : 1;
    }

    private static int Report(string[] args, TextWriter output, TextWriter errors)
    {
        var options = Options(args, out var rest);
        // Only --route is accepted here; even --content brings up the usage, since the folder is
        // given as a plain word.
        if (rest.Count != 2 || !Directory.Exists(rest[0]) || options.Keys.Any(k => k != "route"))
        {
            errors.WriteLine(rest.Count == 2 && !Directory.Exists(rest[0]) ? $"no such folder: {rest[0]}" : Usage);
            return 2;
        }
        var content = Path.GetFullPath(rest[0]);
        var files = RouteRunner.RouteFiles(content);
        if (options.TryGetValue("route", out var named))
        {
            var names = named.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            // One unknown name refuses the whole report before anything is replayed, and the
            // message lists the names that exist.
            var unknown = names.Where(n => !files.Any(f => RouteRunner.NameOf(f) == n)).ToList();
            if (unknown.Count > 0)
            {
                errors.WriteLine($"no such route: {string.Join(", ", unknown)} (the routes: {string.Join(", ", files.Select(RouteRunner.NameOf))})");
                return 2;
            }
            // Filters the full list, so routes keep their usual order whatever order they were
            // named in, and a name given twice is replayed once.
            files = files.Where(f => names.Contains(RouteRunner.NameOf(f))).ToList();
        }
        // ToList matters: the results are walked several times below, and a lazy query would
        // replay every route on each pass.
        var results = files.Select(f => RouteRunner.ReplayFile(content, f)).ToList();
        foreach (var r in results) output.WriteLine(RouteRunner.Line(r));
        // Counted once for all routes, since the doors depend on the content and not on the
        // replay.
        var doors = DoorCount.ByFloor(content);
        var summaries = results.Select(r => RouteSummary.Of(r, doors)).ToList();
        foreach (var file in BalanceReport.Write(summaries, results, rest[1])) output.WriteLine("wrote " + file);
        output.WriteLine();
        output.Write(BalanceReport.SummaryMarkdown(summaries));
        // All is true for an empty list, so the count is tested too: a report over no routes
        // returns 1.
        return results.Count > 0 && results.All(r => r.Passed) ? 0 : 1;
    }

    private static int Find(string[] args, TextWriter output, TextWriter errors)
    {
        var options = Options(args, out var rest);
        Route? prefix = null;
        string? prefixText = null;
        if (options.TryGetValue("after", out var after))
        {
            if (!File.Exists(after))
            {
                errors.WriteLine($"no such route: {after}");
                return 2;
            }
            // Kept beside the parsed route because the finder takes both forms.
            prefixText = File.ReadAllText(after);
            var (route, problems) = RouteParser.Parse(RouteRunner.NameOf(after), prefixText);
            if (route is null)
            {
                foreach (var p in problems) errors.WriteLine($"{after}:{p.Line}: {p.Message}");
                return 1;
            }
            prefix = route;
        }
        // The difficulty of the --after route wins over --difficulty. With neither, the null fails
        // the check below and the usage is printed.
        var difficulty = prefix?.Difficulty ?? options.GetValueOrDefault("difficulty");
        if (rest.Count > 0 || difficulty is not ("easy" or "classic")
            || !options.TryGetValue("to", out var to) || !int.TryParse(to, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var toFloor))
        {
            errors.WriteLine(Usage);
            return 2;
        }
        // Each option is read once; a value that does not read refuses the run, the option named, before any search.
        string? refused = null;
        // An absent option gives an empty list. A bad one also gives an empty list but records its
        // message, and ??= keeps the first, so the remaining options can be read before the single
        // check on refused below.
        List<T> Option<T>(string name, char separator, Reader<T> read, string form)
        {
            if (!options.TryGetValue(name, out var text)) return new List<T>();
            if (Pieces(text, separator, read) is { } values) return values;
            refused ??= $"--{name} takes {form}, not \"{text}\"";
            return new List<T>();
        }
        var avoid = Option<int>("avoid", ',', Whole, "item or monster ids, ID,ID").ToHashSet();
        // Cells are parted by semicolons because each already holds a comma: "3,4;5,6" gives (3,
        // 4) and (5, 6).
        var take = Option<Vector2Int>("take", ';', Cell, "cells, X,Y;X,Y");
        var prize = Option("prize", ',', Pair<int>(Whole), "ID=HP,ID=HP").ToDictionary(p => p.Key, p => p.Value);
        var worth = Option("worth", ',', Pair(OneOf("ATK", "DEF", "EXP", "GOLD")), "ATK=HP,DEF=HP,EXP=HP,GOLD=HP").ToDictionary(p => p.Key, p => p.Value);
        var leave = Option("leave", ',', OneOf("HP", "ATK", "DEF", "SPEED", "LEVEL", "EXP", "GOLD"), "HP, ATK, DEF, SPEED, LEVEL, EXP and GOLD").ToHashSet();
        var spend = options.GetValueOrDefault("spend");
        // Null means the option was not given and passes on as null, while an empty value is
        // refused. Letters must be capitals and may come in any order.
        if (spend is not null && (spend.Length == 0 || spend.Any(l => !"KHADX".Contains(l)))) refused ??= $"--spend takes the letters K, H, A, D and X, not \"{spend}\"";
        var cure = options.GetValueOrDefault("cure") ?? "on";
        if (cure is not ("on" or "off" or "wine")) refused ??= $"--cure takes on, off or wine, not \"{cure}\"";
        if (refused is not null)
        {
            errors.WriteLine(refused);
            return 2;
        }
        // An explicit --content comes first, then the folder the --after route lies in, then the
        // locator's own search.
        var content = options.TryGetValue("content", out var c) ? Path.GetFullPath(c)
            : after is not null ? ContentOf(options, after) : Platform.ContentLocator.Find();
        // A missing, unreadable or non-positive width gives the finder's default.
        int beam = options.TryGetValue("beam", out var b) && int.TryParse(b, out var w) && w > 0 ? w : RouteFinder.DefaultBeam;
        var found = new RouteFinder(content, difficulty, beam, errors) { Avoid = avoid, Take = take, Prized = prize, Worths = worth, Leave = leave, Spending = spend, Curing = cure }
            .Find(toFloor, prefix, prefixText);
        // With --out an existing file is overwritten; without it the route text itself goes to
        // output.
        if (options.TryGetValue("out", out var file))
        {
            File.WriteAllText(file, found);
            output.WriteLine("wrote " + file);
        }
        else output.Write(found);
        return 0;
    }

    /// <summary>
    /// Has the shape of TryParse. Func can't carry an out parameter, so this type is what lets
    /// Pieces and Pair take other readers as arguments.
    /// </summary>
    private delegate bool Reader<T>(string text, out T value);

    /// <summary>The pieces of a list option, each read by <paramref name="read"/>; null when one does not read.</summary>
    private static List<T>? Pieces<T>(string text, char separator, Reader<T> read)
    {
        var values = new List<T>();
        // Empty pieces are dropped, so "1,,2" reads as two values and an empty text as an empty
        // list, not as null.
        foreach (var piece in text.Split(separator, StringSplitOptions.RemoveEmptyEntries))
        {
            if (!read(piece, out var value)) return null;
            values.Add(value);
        }
        return values;
    }

    /// <summary>
    /// Takes a leading sign but no spaces or separators: "-5" reads, " 5" does not, and a number
    /// beyond int is refused.
    /// </summary>
    private static bool Whole(string text, out int value) => int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);

    private static bool Cell(string text, out Vector2Int cell)
    {
        cell = default;
        // Exactly two parts are needed, so "3" and "1,2,3" both fail.
        if (text.Split(',') is not [var x, var y] || !Whole(x, out var cx) || !Whole(y, out var cy)) return false;
        cell = new Vector2Int(cx, cy);
        return true;
    }

    /// <summary>"KEY=NUMBER", the key read by <paramref name="key"/>.</summary>
    private static Reader<KeyValuePair<TKey, double>> Pair<TKey>(Reader<TKey> key) => (string text, out KeyValuePair<TKey, double> pair) =>
    {
        pair = default;
        // Builds on the given key reader: with OneOf, "ATK=2.5" gives the key ATK and 2.5, while
        // an unlisted key, a second "=" or an unreadable number fails the whole piece.
        if (text.Split('=') is not [var k, var n] || !key(k, out var read)
            || !double.TryParse(n, NumberStyles.Float, CultureInfo.InvariantCulture, out var number)) return false;
        pair = new(read, number);
        return true;
    };

    private static Reader<string> OneOf(params string[] words) => (string text, out string word) =>
    {
        // An out parameter must be set on every path, so the word is handed out even when it is
        // not listed; callers look at the result first. Case counts.
        word = text;
        return words.Contains(text);
    };

    /// <summary>"--name value" pairs; the other words stay in order.</summary>
    private static Dictionary<string, string> Options(string[] args, out List<string> rest)
    {
        var d = new Dictionary<string, string>();
        rest = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            // The word after an option is its value whatever it looks like, which lets "--to -5"
            // name a basement floor. An option at the very end has no value and lands in rest,
            // where the callers' checks on the number of plain words catch it. A repeated option
            // keeps its last value.
            if (args[i].StartsWith("--", StringComparison.Ordinal) && i + 1 < args.Length) d[args[i][2..]] = args[++i];
            else rest.Add(args[i]);
        }
        return d;
    }

    /// <summary>The content folder given, or the one a route file lies in (CONTENT/routes/x.route).</summary>
    private static string ContentOf(Dictionary<string, string> options, string routeFile)
    {
        if (options.TryGetValue("content", out var c)) return Path.GetFullPath(c);
        var dir = Path.GetDirectoryName(Path.GetFullPath(routeFile));
        // Made absolute first, so a bare file name also has a folder to test. For
        // CONTENT/routes/x.route this returns the full path of CONTENT; a route kept elsewhere
        // falls through to the locator.
        if (dir is not null && Path.GetFileName(dir) == RouteRunner.RoutesFolder && Path.GetDirectoryName(dir) is { } parent) return parent;
        return Platform.ContentLocator.Find();
    }
}
