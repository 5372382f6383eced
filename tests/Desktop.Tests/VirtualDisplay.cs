using System.Diagnostics;

namespace Tower.Desktop.Tests;

/// <summary>
/// The display a window test class draws on. How window tests run side by side:
/// <list type="bullet">
/// <item>A window test class takes this as <c>IClassFixture&lt;VirtualDisplay&gt;</c> (its constructor gets it) and marks
/// its tests [WindowFact] or [WindowTheory]. It gets an Xvfb of its own, where its tests run one after another; the
/// classes run in parallel, so no two windows ever share a pointer, a keyboard focus or a screen. A class that
/// grows long is better split in two than made to wait.</item>
/// <item>Without Xvfb the session's DISPLAY is used, by one class at a time.</item>
/// <item>Headless hosts share the game's singletons: build and read them inside <see cref="HeadlessScene.Exclusive{T}"/>,
/// keep only plain values (boxes, colours, cells), and run the window outside it.</item>
/// <item>A test that acts on the window starts it with <see cref="DesktopProgram.StartForInput"/> (it returns once the
/// window takes input) and a frame cap of <see cref="DesktopProgram.UntilEnded"/>, awaits the log line that says its
/// input has done its work, and ends the run with <see cref="RunningProgram.End"/>, rather than guessing a frame count
/// that must outlast the input on a busy machine.</item>
/// <item>TOWER_TEST_SHOTS set to a folder keeps every run's screenshot there, for a look at what a test saw.</item>
/// </list>
/// </summary>
public sealed class VirtualDisplay : IDisposable
{
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(20);
    // The session's display is one pointer and one keyboard: classes that fall back to it take turns.
    private static readonly SemaphoreSlim sessionDisplay = new(1, 1);
    private readonly Process? xvfb;
    private readonly bool holdsSessionDisplay;

    public string? Display { get; }
    public string? Problem { get; }

    public VirtualDisplay()
    {
        if (DisplayAvailability.XvfbPath is not { } exe)
        {
            if (!DisplayAvailability.HasDisplay) { Problem = DisplayAvailability.SkipReason; return; }
            sessionDisplay.Wait();
            holdsSessionDisplay = true;
            Display = Environment.GetEnvironmentVariable("DISPLAY");
            return;
        }

        // -displayfd makes Xvfb choose a free display and print its number once it accepts clients.
        var psi = new ProcessStartInfo(exe)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
        xvfb = Process.Start(psi)!;
        xvfb.ErrorDataReceived += (_, _) => { };
        xvfb.BeginErrorReadLine();
        var line = xvfb.StandardOutput.ReadLineAsync();
        if (!line.Wait(StartTimeout) || line.Result is not { } number || !int.TryParse(number.Trim(), out var n))
        {
            Problem = "Xvfb did not report a display within " + StartTimeout.TotalSeconds + " s";
            Stop();
            return;
        }
        Display = ":" + n;
    }

    private void Stop()
    {
        if (xvfb is null) return;
        try
        {
            if (!xvfb.HasExited) { xvfb.Kill(); xvfb.WaitForExit(5000); }
        }
        catch (InvalidOperationException) { /* already gone */ }
        xvfb.Dispose();
    }

    public void Dispose()
    {
        Stop();
        if (holdsSessionDisplay) sessionDisplay.Release();
    }
}
