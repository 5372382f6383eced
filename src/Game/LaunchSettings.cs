namespace Tower;

/// <summary>
/// Settings the program was started with. The window fills them from its command line before the
/// first scene loads; the game reads them when it needs them.
/// </summary>
public sealed class LaunchSettings
{
    /// <summary>Address of the account server; null keeps the game's built-in address.</summary>
    public string? ServerUrl { get; init; }

    public static LaunchSettings Current { get; set; } = new();
}
