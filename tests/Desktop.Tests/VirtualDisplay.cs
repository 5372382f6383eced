using System.Diagnostics;

namespace Tower.Desktop.Tests;

/// <summary>
/// The display the window tests draw on: DISPLAY when it is set, else an Xvfb started for the
/// collection on a display number it picks itself, and stopped afterwards.
/// </summary>
public sealed class VirtualDisplay : IDisposable
{
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(20);
    private readonly Process? xvfb;

    public string? Display { get; }
    public string? Problem { get; }

    public VirtualDisplay()
    {
        if (DisplayAvailability.HasDisplay) { Display = Environment.GetEnvironmentVariable("DISPLAY"); return; }
        if (DisplayAvailability.XvfbPath is not { } exe) { Problem = DisplayAvailability.SkipReason; return; }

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

    public void Dispose() => Stop();
}

[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<VirtualDisplay>
{
    public const string Name = "window";
}
