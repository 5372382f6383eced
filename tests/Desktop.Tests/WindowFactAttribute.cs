namespace Tower.Desktop.Tests;

/// <summary>Where the window tests can get a display: the session's own, or a virtual one we start.</summary>
public static class DisplayAvailability
{
    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public static string? XvfbPath { get; } = FindOnPath("Xvfb");

    /// <summary>Why window tests cannot run here, or null when they can.</summary>
    public static string? SkipReason =>
        HasDisplay || XvfbPath is not null ? null : "no display: DISPLAY is not set and Xvfb is not installed (apt-get install xvfb)";

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            var p = Path.Combine(dir, name);
            if (File.Exists(p)) return p;
        }
        return null;
    }
}

/// <summary>A fact that needs a window; reported as skipped, with the reason, where there is no display.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute() => Skip = DisplayAvailability.SkipReason;
}

/// <summary>A theory that needs a window; reported as skipped, with the reason, where there is no display.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute() => Skip = DisplayAvailability.SkipReason;
}
