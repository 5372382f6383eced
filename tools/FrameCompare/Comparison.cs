/*
 * Measures programs against each other by running them as child processes. Run records the scene
 * once to a list file in a temporary folder, then in each round starts the game and both replay
 * modes one at a time, and each leaves a JSON file of figures that Read loads. The three result
 * lists gain one entry per round, so equal indexes belong to the same round and can be paired. A
 * missing figure travels as NaN and is dropped only in Median.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Tower.FrameCompare;

/// <summary>
/// Runs the game and the two bare apps (the naive one, and the one-atlas one-batch one) in turn in the same
/// window size, each uncapped with its figures written on exit, and prints every run and the medians of the
/// game's ratios to each.
/// </summary>
public sealed class Comparison
{
    public required string Scene { get; init; }
    public int Runs { get; init; } = 5;
    public int Frames { get; init; } = 600;
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    public required string GameProgram { get; init; }
    public required string SelfProgram { get; init; }

    /// <summary>
    /// These are the property names looked up in the stats files and also the dictionary keys that
    /// Show and Run use, so a renamed figure must change in all of these places.
    /// </summary>
    private static readonly string[] Figures = { "frameMsMedian", "frameMsP95", "cpuMsPerFrame", "allocBytesPerFrame", "drawCallsPerFrame", "firstFrameMs", "peakMemoryMb" };

    public int Run()
    {
        var work = Path.Combine(Path.GetTempPath(), "tower-compare-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(work);
        try
        {
            var listFile = Path.Combine(work, "list.txt");
            // Both replay modes read this one recording, made at the window size they run in.
            Capture.Record(Scene, 120, Width, Height).Write(listFile);
            var game = new List<Dictionary<string, double>>();
            var bare = new List<Dictionary<string, double>>();
            var atlas = new List<Dictionary<string, double>>();
            for (int i = 0; i < Runs; i++)
            {
                // Turn about who goes first, so a machine that speeds up or slows down hurts no side.
                var order = new (List<Dictionary<string, double>> Into, Func<Dictionary<string, double>> Run)[]
                {
                    (game, () => RunGame(work, i)), (bare, () => RunBare("bare", work, listFile, i)), (atlas, () => RunBare("atlas", work, listFile, i)),
                };
                for (int k = 0; k < order.Length; k++)
                {
                    // Round 0 runs game, bare, atlas and round 1 runs bare, atlas, game. The
                    // lambdas capture the loop variable i, which is sound because they are called
                    // within the same round.
                    var (into, run) = order[(k + i) % order.Length];
                    into.Add(run());
                }
                Console.WriteLine($"run {i + 1}: game  {Show(game[^1])}");
                Console.WriteLine($"        bare  {Show(bare[^1])}");
                Console.WriteLine($"        atlas {Show(atlas[^1])}");
            }
            Console.WriteLine($"{Scene}: game  {Show(Medians(game))}");
            Console.WriteLine($"{Scene}: bare  {Show(Medians(bare))}");
            Console.WriteLine($"{Scene}: atlas {Show(Medians(atlas))}");
            foreach (var (name, reference) in new[] { ("bare", bare), ("atlas", atlas) })
            {
                // Ratios are taken within a round and then reduced, so a slow spell affects both
                // sides of a pair. Game 4, 6, 5 against 2, 2, 5 gives 2, 3, 1 and a median of 2,
                // where dividing the medians would give 2.5.
                double Ratio(string figure) => Median(game.Zip(reference, (a, b) => a[figure] / b[figure]));
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{Scene}: game/{name}: frame {Ratio("frameMsMedian"):F2}, cpu {Ratio("cpuMsPerFrame"):F2}, start-up {Ratio("firstFrameMs"):F2}, " +
                    $"peak memory {Ratio("peakMemoryMb"):F2} (medians of {Runs} paired ratios)"));
            }
            return 0;
        }
        finally
        {
            // A folder that cannot be deleted is left behind, so that cleanup does not hide the
            // result or an earlier exception.
            try { Directory.Delete(work, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private Dictionary<string, double> RunGame(string work, int i)
    {
        var stats = Path.Combine(work, $"game-{i}.json");
        // Each round gets its own data folder, so nothing saved there by one run carries over to
        // the next.
        Start(GameProgram, "--data-dir", Path.Combine(work, $"data-{i}"), "--scene", Scene, "--frames", Frames.ToString(CultureInfo.InvariantCulture),
            "--uncapped", "--stats", stats, "--size", $"{Width}x{Height}");
        return Read(stats);
    }

    private Dictionary<string, double> RunBare(string kind, string work, string listFile, int i)
    {
        var stats = Path.Combine(work, $"{kind}-{i}.json");
        Start(SelfProgram, kind, "--list", listFile, "--frames", Frames.ToString(CultureInfo.InvariantCulture), "--uncapped", "--stats", stats,
            "--size", $"{Width}x{Height}");
        return Read(stats);
    }

    private static void Start(string program, params string[] args)
    {
        // The program path is passed to the dotnet host as its first argument. Redirection and the
        // environment change below both require UseShellExecute to be off.
        var psi = new ProcessStartInfo(DotnetHost()) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(program);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // No sound backend on either side: the machine's sound card stays out of the figures.
        psi.Environment["ALSOFT_DRIVERS"] = "none";
        using var p = Process.Start(psi)!;
        // Both pipes are drained while waiting, because a child that fills an unread pipe would
        // block and never exit. Only the error text is kept, for the exception below.
        var err = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(5)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{program} did not finish within 5 minutes");
        }
        if (p.ExitCode != 0) throw new InvalidOperationException($"{program} exited with {p.ExitCode}: {err.Result}");
    }

    private static string DotnetHost()
    {
        var self = Environment.ProcessPath;
        // When this process itself runs under dotnet, the children get the same host; otherwise
        // dotnet is looked up on the path.
        return self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
    }

    private static Dictionary<string, double> Read(string file)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(file));
        // A property that is absent or not a number becomes NaN, while a missing or malformed file
        // throws and ends the comparison.
        return Figures.ToDictionary(f => f, f => doc.RootElement.TryGetProperty(f, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetDouble() : double.NaN);
    }

    /// <summary>
    /// Each figure is reduced on its own, so the resulting row may combine values from different
    /// rounds.
    /// </summary>
    private static Dictionary<string, double> Medians(List<Dictionary<string, double>> runs) =>
        Figures.ToDictionary(f => f, f => Median(runs.Select(r => r[f])));

    private static double Median(IEnumerable<double> values)
    {
        // NaN and infinite values, such as a ratio with a zero divisor, are left out: 9, 1, NaN,
        // 4, 2 sorts to 1, 2, 4, 9 and yields (2 + 4) / 2 = 3.
        var v = values.Where(double.IsFinite).Order().ToArray();
        if (v.Length == 0) return double.NaN;
        return v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2;
    }

    private static string Show(Dictionary<string, double> r) => string.Create(CultureInfo.InvariantCulture,
        $"frame {r["frameMsMedian"]:F2} ms (p95 {r["frameMsP95"]:F2}), cpu {r["cpuMsPerFrame"]:F2} ms, alloc {r["allocBytesPerFrame"]:F0} B, " +
        $"draws {r["drawCallsPerFrame"]:F0}, first frame {r["firstFrameMs"]:F0} ms, peak {r["peakMemoryMb"]:F0} MB");
}
