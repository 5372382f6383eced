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
        // The scene's objects are made before the window opens; they see the size it will have.
        host.Screen.SetWindowSize(options.Width, options.Height);
        host.LoadSceneNow(scene);

        try
        {
            using var game = new DesktopGame(host, options);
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
            host.RunQuitHooks();
            (audio as IDisposable)?.Dispose();
            host.Log.Flush();
        }
    }
}
