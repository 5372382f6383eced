using System.Globalization;
using Tower.FrameCompare;

// The game against a bare MonoGame app drawing the same draw list, in the same window (run it under a display):
//   dotnet run -c Release --project tools/FrameCompare -- compare --scene GameScene --runs 5 --frames 600
// Published ReadyToRun, both sides: publish src/Desktop and tools/FrameCompare with -r linux-x64 -p:PublishReadyToRun=true
// and pass the two published programs as --game and --bare.
// Beside it, "atlas": the same frame as quads from one atlas in one sprite batch, the best the library does.
// The bare app alone, drawing a recorded list:
//   dotnet tools/FrameCompare/bin/Release/net10.0/Tower.FrameCompare.dll bare --list FILE --frames 600 --stats FILE
const string Usage =
    """
    usage: FrameCompare compare [--scene NAME] [--runs N] [--frames N] [--size WxH] [--game Tower.Desktop.dll] [--bare Tower.FrameCompare.dll]
           FrameCompare capture --scene NAME --out FILE [--size WxH]
           FrameCompare bare --list FILE [--frames N] [--uncapped] [--stats FILE] [--size WxH] [--screenshot FILE]
           FrameCompare atlas --list FILE [--frames N] [--uncapped] [--stats FILE] [--size WxH] [--screenshot FILE]
    """;

if (args.Length == 0 || args[0] is "-h" or "--help")
{
    Console.WriteLine(Usage);
    return args.Length == 0 ? 2 : 0;
}

var flags = new Dictionary<string, string>();
var switches = new HashSet<string>();
for (int i = 1; i < args.Length; i++)
{
    if (args[i] == "--uncapped") { switches.Add(args[i]); continue; }
    if (!args[i].StartsWith("--", StringComparison.Ordinal) || i + 1 >= args.Length)
    {
        Console.Error.WriteLine($"bad argument: {args[i]}\n{Usage}");
        return 2;
    }
    flags[args[i]] = args[++i];
}
string Flag(string name, string fallback) => flags.TryGetValue(name, out var v) ? v : fallback;
int Number(string name, int fallback) => int.Parse(Flag(name, fallback.ToString(CultureInfo.InvariantCulture)), CultureInfo.InvariantCulture);
var size = Flag("--size", "540x960").Split('x');
int width = int.Parse(size[0], CultureInfo.InvariantCulture), height = int.Parse(size[1], CultureInfo.InvariantCulture);

switch (args[0])
{
    case "bare" or "atlas":
    {
        var list = RecordedList.Read(Flag("--list", "list.txt"));
        int frames = Number("--frames", 600);
        bool uncapped = switches.Contains("--uncapped");
        var shot = flags.GetValueOrDefault("--screenshot");
        using ReferenceGame game = args[0] == "bare"
            ? new BareGame(list, frames, width, height, uncapped) { ScreenshotPath = shot }
            : new AtlasBareGame(list, frames, width, height, uncapped) { ScreenshotPath = shot };
        game.Run();
        if (flags.TryGetValue("--stats", out var stats) && !game.Stats.Write(stats)) return 1;
        return 0;
    }
    case "capture":
        Capture.Record(Flag("--scene", "GameScene"), Number("--frames", 120), width, height).Write(Flag("--out", "list.txt"));
        return 0;
    case "compare":
        return new Comparison
        {
            Scene = Flag("--scene", "GameScene"),
            Runs = Number("--runs", 5),
            Frames = Number("--frames", 600),
            Width = width,
            Height = height,
            // Looked for only when not given: a published tool runs outside the source tree.
            GameProgram = flags.TryGetValue("--game", out var given) ? given : Locate.DesktopProgram(),
            SelfProgram = Flag("--bare", typeof(BareGame).Assembly.Location),
        }.Run();
    default:
        Console.Error.WriteLine($"unknown command: {args[0]}\n{Usage}");
        return 2;
}

internal static class Locate
{
    /// <summary>The window program built beside this tool, in the same configuration.</summary>
    public static string DesktopProgram()
    {
        var here = new DirectoryInfo(AppContext.BaseDirectory);
        var config = here.Parent?.Name ?? "Release";
        for (var d = here; d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Tower.sln")))
                return Path.Combine(d.FullName, "src", "Desktop", "bin", config, here.Name, "Tower.Desktop.dll");
        throw new FileNotFoundException("the window program is not found; pass --game");
    }
}
