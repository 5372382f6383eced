using System.Globalization;
using Tower;
using Tower.Platform;

// Plays a scene headless with random input and reports what went wrong:
//   dotnet run -c Release --project tools/Monkey -- --scene GameScene --frames 100000 --seed 7
// The last line is the summary; exit code 0 when no error was logged and nothing was thrown.
const string Usage = "usage: Monkey [--scene NAME] [--frames N] [--seed N]";
string scene = GameSetup.FirstScene;
int frames = 10_000, seed = 1;
for (int i = 0; i < args.Length; i++)
{
    if (args[i] is "-h" or "--help") { Console.WriteLine(Usage); return 0; }
    if (i + 1 >= args.Length) { Console.Error.WriteLine($"{args[i]} needs a value\n{Usage}"); return 2; }
    var value = args[++i];
    bool ok = args[i - 1] switch
    {
        "--scene" => (scene = value).Length > 0,
        "--frames" => int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out frames) && frames > 0,
        "--seed" => int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out seed),
        _ => false,
    };
    if (!ok) { Console.Error.WriteLine($"bad argument: {args[i - 1]} {value}\n{Usage}"); return 2; }
}

var runner = HeadlessRunner.Create(ContentLocator.Find());
var host = runner.Host;
try
{
    GameSettings.Current = new GameSettings();
    GameSetup.Register(host);
    host.Screen.SetWindowSize(540, 960);
    if (!host.LoadSceneNow(scene))
    {
        Console.Error.WriteLine($"unknown scene: {scene} (known: {string.Join(", ", host.SceneNames.Order())})");
        return 2;
    }
    var summary = new RandomInputRun(host, seed, DesignedLogLines.IsDesigned).Run(frames);
    foreach (var p in summary.FirstProblems) Console.WriteLine(p);
    Console.WriteLine($"monkey {scene} seed {seed}: {summary}");
    return summary.Clean ? 0 : 1;
}
finally
{
    try { Directory.Delete(host.Device.DataDirectory, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
}
