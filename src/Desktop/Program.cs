using System.Runtime.InteropServices;
using Tower.Platform;
using Tower.Platform.Ui;

namespace Tower.Desktop;

public static class Program
{
    /// <summary>Exit code when the window cannot open (no display, no usable graphics).</summary>
    public const int NoWindow = 1;
    /// <summary>Exit code when another copy of the game holds the data folder (or the folder cannot be used).</summary>
    public const int FolderInUse = 3;
    /// <summary>Exit code when neither the game's font nor any other font with Chinese characters can be used.</summary>
    public const int NoFont = 4;

    public static int Main(string[] args)
    {
        var options = LaunchOptions.Parse(args, out var error);
        if (options is null)
        {
            Console.Error.WriteLine($"Tower.Desktop: {error}");
            Console.Error.WriteLine(LaunchOptions.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(LaunchOptions.Usage);
            return 0;
        }

        var dataDirectory = options.DataDirectory ?? DeviceInfo.DefaultDataDirectory();
        using var folder = DataFolderLock.TryTake(dataDirectory, out var busy);
        if (folder is null)
        {
            Console.Error.WriteLine($"Tower.Desktop: {busy}");
            return FolderInUse;
        }

        // A machine without a sound card makes the sound library print lines of its own; the console shows ours.
        string? audioProblem = null;
        var (audio, audioLines) = NativeOutput.Capture(() => MonoGameAudioBackend.Create(out audioProblem));
        var host = new Host(new HostOptions { DataDirectory = dataDirectory, AudioBackend = audio });
        foreach (var line in audioLines) host.Log.Detail("[Audio] sound library: " + line);
        if (audioProblem is not null) host.Log.Warning(audioProblem);
        host.Log.Info($"[Desktop] data directory: {host.Device.DataDirectory}");
        var settings = GameSettings.Load(host.Device.DataDirectory);
        if (options.ServerUrl is not null) settings.ServerAddress = options.ServerUrl;
        GameSettings.Current = settings;
        GameSetup.Register(host);

        var scene = options.Scene ?? GameSetup.FirstScene;
        if (!host.HasScene(scene))
        {
            Console.Error.WriteLine($"Tower.Desktop: unknown scene: {scene}");
            host.Log.Flush();
            return 2;
        }
        if (MissingDisplay() is { } why)
        {
            Console.Error.WriteLine($"Tower.Desktop: cannot open the window: {why}");
            host.Log.Detail("[Desktop] cannot open the window: " + why);
            host.Log.Flush();
            return NoWindow;
        }
        // Chosen before the scene is laid out, so layout measures with the font the window draws.
        var font = FontChoice.Choose(Path.Combine(host.Resources.ContentRoot, UiSystem.FontPath), FontChoice.SystemFolders(), host.Log, out var fontProblem);
        if (font is null)
        {
            Console.Error.WriteLine($"Tower.Desktop: {fontProblem}");
            host.Log.Detail("[Render] " + fontProblem);
            host.Log.Flush();
            return NoFont;
        }
        UiSystem.For(host).Measurer = font.Metrics;

        // The scene is built, and its first frame run, while the window opens: neither waits for the other.
        // The window takes the host back before it touches it. The scene sees the size the window will have.
        host.Screen.SetWindowSize(options.Width, options.Height);
        var decoded = new DecodedPictures();
        var preparing = Task.Run(() =>
        {
            host.MakeCurrent();
            host.LoadSceneNow(scene);
            host.Step(1f / 60f);
            // Lays the UI out and lists the first frame's pictures, so the first drawn frame finds that work done.
            decoded.DecodeFilesOf(host.Render.Build());
        });

        try
        {
            using var game = new DesktopGame(host, options, font.File, preparing, decoded);
            // Asked to stop (a logout, a shutdown, a kill without -9): the run ends as after its last frame, with its
            // quit steps, screenshot and figures. A second request ends the process at once.
            int stopRequests = 0;
            using var stop = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c =>
            {
                c.Cancel = Interlocked.Increment(ref stopRequests) == 1;
                game.RequestEnd();
            });
            game.Run();
            // A window the system refused ends the run before its first frame, with no word of its own.
            if (game.Unseen is not null || (game.FramesDrawn == 0 && !host.QuitRequested))
            {
                Console.Error.WriteLine($"Tower.Desktop: cannot open the window: {game.Unseen ?? SdlNative.LastError() ?? "no frame could be drawn"}");
                return NoWindow;
            }
            if (options.StatsPath is { } stats && game.Stats is { } figures && !figures.Write(stats)) return 1;
            return game.ExitCode;
        }
        catch (Exception e) when (e is Microsoft.Xna.Framework.Graphics.NoSuitableGraphicsDeviceException or PlatformNotSupportedException)
        {
            Console.Error.WriteLine($"Tower.Desktop: cannot open the window: {e.Message}");
            return NoWindow;
        }
        finally
        {
            // A window that failed to open leaves the scene's thread running: it finishes before the host is touched.
            try { preparing.Wait(); } catch (AggregateException) { /* reported where it was waited for */ }
            host.MakeCurrent();
            host.RunQuitHooks();
            (audio as IDisposable)?.Dispose();
            host.Log.Flush();
        }
    }

    /// <summary>Why no window can open here, or null. Only a Linux desktop needs a display named in its environment.</summary>
    private static string? MissingDisplay()
    {
        if (!OperatingSystem.IsLinux()) return null;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return null;
        return "there is no display (neither DISPLAY nor WAYLAND_DISPLAY is set); start it from a desktop session, or under a virtual display such as xvfb-run";
    }
}
