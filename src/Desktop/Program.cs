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

        // The window opens on this thread while another makes the host, chooses the font and builds the scene;
        // the window waits for them only where it needs them.
        var start = new StartUp(options, dataDirectory);
        var missingDisplay = MissingDisplay();
        start.Begin(buildScene: missingDisplay is null);
        DesktopGame? game = null;
        try
        {
            if (missingDisplay is not null)
            {
                var host = start.Host();
                // No window, so no font was looked for: only the scene's name is checked.
                if (Refusal(start, font: false) is { } refused) return Refuse(refused, host);
                Console.Error.WriteLine($"Tower.Desktop: cannot open the window: {missingDisplay}");
                host.Log.Detail("[Desktop] cannot open the window: " + missingDisplay);
                host.Log.Flush();
                return NoWindow;
            }
            // Made hidden: a run that ends before it shows (an unknown scene, no font) opens nothing.
            var window = game = new DesktopGame(options, start);
            // Asked to stop (a logout, a shutdown, a kill without -9): the run ends as after its last frame, with its
            // quit steps, screenshot and figures. A second request ends the process at once.
            int stopRequests = 0;
            using var stop = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c =>
            {
                c.Cancel = Interlocked.Increment(ref stopRequests) == 1;
                window.RequestEnd();
            });
            // The window is made while the host and the font are still on their way; a run that cannot go on (an
            // unknown scene, no font) leaves it before it is shown.
            try { window.Run(); }
            catch (StartRefused refused) { return Refuse(refused, start.Host()); }
            // A window the system refused ends the run before its first frame, with no word of its own.
            if (window.Unseen is not null || (window.FramesDrawn == 0 && !start.Host().QuitRequested))
            {
                Console.Error.WriteLine($"Tower.Desktop: cannot open the window: {window.Unseen ?? SdlNative.LastError() ?? "no frame could be drawn"}");
                return NoWindow;
            }
            if (options.StatsPath is { } stats && window.Stats is { } figures && !figures.Write(stats)) return 1;
            return window.ExitCode;
        }
        catch (Exception e) when (e is Microsoft.Xna.Framework.Graphics.NoSuitableGraphicsDeviceException or PlatformNotSupportedException)
        {
            Console.Error.WriteLine($"Tower.Desktop: cannot open the window: {e.Message}");
            return NoWindow;
        }
        finally
        {
            game?.Dispose();
            // A window that failed to open leaves the scene's thread running: it finishes before the host is touched.
            try { start.Wait(); } catch (Exception) { /* reported where it was waited for */ }
            if (start.IsHostMade(out var host))
            {
                host.MakeCurrent();
                host.RunQuitHooks();
                start.Audio.Dispose();
                host.Log.Flush();
            }
        }
    }

    /// <summary>Why the run cannot go on once the host and the font are known (an unknown scene, no usable font), or null.</summary>
    internal static StartRefused? Refusal(StartUp start, bool font = true)
    {
        if (!start.Host().HasScene(start.Scene)) return new StartRefused(2, $"unknown scene: {start.Scene}", null);
        if (font && start.Font() is null) return new StartRefused(NoFont, start.FontProblem ?? "no font can be used", "[Render] " + start.FontProblem);
        return null;
    }

    private static int Refuse(StartRefused refused, Host host)
    {
        Console.Error.WriteLine($"Tower.Desktop: {refused.Message}");
        if (refused.LogLine is { } line) host.Log.Detail(line);
        host.Log.Flush();
        return refused.Code;
    }

    /// <summary>Why no window can open here, or null. Only a Linux desktop needs a display named in its environment.</summary>
    private static string? MissingDisplay()
    {
        if (!OperatingSystem.IsLinux()) return null;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return null;
        return "there is no display (neither DISPLAY nor WAYLAND_DISPLAY is set); start it from a desktop session, or under a virtual display such as xvfb-run";
    }
}

/// <summary>A run that ends before its window is shown: the exit code, the message, and the log's line (if any).</summary>
internal sealed class StartRefused(int code, string message, string? logLine) : Exception(message)
{
    public int Code { get; } = code;
    public string? LogLine { get; } = logLine;
}
