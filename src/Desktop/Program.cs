using Tower.Platform;

namespace Tower.Desktop;

public static class Program
{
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

        var audio = MonoGameAudioBackend.Create(out var audioProblem);
        var host = new Host(new HostOptions { DataDirectory = options.DataDirectory, AudioBackend = audio });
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
            using var game = new DesktopGame(host, options, preparing, decoded);
            game.Run();
            if (options.StatsPath is { } stats && game.Stats is { } figures && !figures.Write(stats)) return 1;
            return game.ExitCode;
        }
        catch (Exception e) when (e is Microsoft.Xna.Framework.Graphics.NoSuitableGraphicsDeviceException or PlatformNotSupportedException)
        {
            Console.Error.WriteLine($"Tower.Desktop: cannot open the window: {e.Message}");
            return 1;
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
}
