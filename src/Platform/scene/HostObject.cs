using System.Diagnostics.CodeAnalysis;

namespace Tower.Platform;

/// <summary>Base of everything the host can destroy. A destroyed object reads as gone at once.</summary>
public abstract class HostObject
{
    internal bool destroyed;

    /// <summary>True from the moment destruction was asked for.</summary>
    public bool IsDestroyed => destroyed;
}

public static class HostObjectExtensions
{
    /// <summary>Not null and not destroyed: the check game code makes before touching an object it kept.</summary>
    public static bool IsAlive([NotNullWhen(true)] this HostObject? o) => o is not null && !o.destroyed;
}
