using System.Numerics;

namespace Tower.Platform;

/// <summary>
/// The window and the 1080×1920 design screen it shows, letterboxed. Design coordinates have their
/// origin at the bottom left with y up; window pixels have theirs at the top left with y down.
/// </summary>
public sealed class Screen
{
    public const int DesignWidth = 1080;
    public const int DesignHeight = 1920;

    public int WindowWidth { get; private set; } = 540;
    public int WindowHeight { get; private set; } = 960;

    public void SetWindowSize(int width, int height)
    {
        WindowWidth = Math.Max(1, width);
        WindowHeight = Math.Max(1, height);
    }

    /// <summary>Window pixels per design unit.</summary>
    public float Scale => MathF.Min(WindowWidth / (float)DesignWidth, WindowHeight / (float)DesignHeight);

    /// <summary>The design screen's rectangle in window pixels (x, y of the top left, width, height).</summary>
    public (float X, float Y, float Width, float Height) Viewport
    {
        get
        {
            var s = Scale;
            float w = DesignWidth * s, h = DesignHeight * s;
            return ((WindowWidth - w) / 2f, (WindowHeight - h) / 2f, w, h);
        }
    }

    public Vector2 WindowToDesign(Vector2 window)
    {
        var (x, y, _, h) = Viewport;
        var s = Scale;
        return new Vector2((window.X - x) / s, (y + h - window.Y) / s);
    }

    public Vector2 DesignToWindow(Vector2 design)
    {
        var (x, y, _, h) = Viewport;
        var s = Scale;
        return new Vector2(x + design.X * s, y + h - design.Y * s);
    }

    /// <summary>Whether a window point falls on the design screen rather than on the bars.</summary>
    public bool InDesign(Vector2 window)
    {
        var d = WindowToDesign(window);
        return d.X >= 0 && d.Y >= 0 && d.X <= DesignWidth && d.Y <= DesignHeight;
    }
}
