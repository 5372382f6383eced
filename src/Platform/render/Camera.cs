using System.Numerics;

namespace Tower.Platform;

/// <summary>
/// An orthographic camera in world units. Without a target it fills the design screen; with one it
/// renders into that texture (an off-screen view).
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Half the visible height in world units.</summary>
    public float OrthographicSize { get; set; } = 9.6f;
    public Color Background { get; set; } = Color.Black;
    public bool ClearBackground { get; set; } = true;
    /// <summary>Cameras draw in rising depth.</summary>
    public int Depth { get; set; }
    public Texture? Target { get; set; }

    public static Camera? Main => Host.CurrentOrNull?.FindComponent<Camera>() is { } c ? FirstScreenCamera(c.Host) : null;

    private static Camera? FirstScreenCamera(Host h) =>
        h.FindComponents<Camera>().Where(c => c.Target is null && c.Enabled).OrderBy(c => c.Depth).FirstOrDefault();

    /// <summary>Pixel size of what the camera draws into.</summary>
    public (int W, int H) ViewportSize => Target is null ? (Screen.DesignWidth, Screen.DesignHeight) : (Target.Width, Target.Height);

    public float PixelsPerUnit => ViewportSize.H / (2f * OrthographicSize);

    /// <summary>World point to viewport pixels (origin bottom left, y up).</summary>
    public Vector2 WorldToViewport(Vector2 world)
    {
        var (w, h) = ViewportSize;
        var c = Transform.Position;
        var ppu = PixelsPerUnit;
        return new Vector2((world.X - c.X) * ppu + w / 2f, (world.Y - c.Y) * ppu + h / 2f);
    }

    public Vector2 ViewportToWorld(Vector2 px)
    {
        var (w, h) = ViewportSize;
        var c = Transform.Position;
        var ppu = PixelsPerUnit;
        return new Vector2((px.X - w / 2f) / ppu + c.X, (px.Y - h / 2f) / ppu + c.Y);
    }

    /// <summary>A window pixel to a world point, through the letterbox.</summary>
    public Vector2 ScreenToWorld(Vector2 windowPixel) => ViewportToWorld(Host.Screen.WindowToDesign(windowPixel));
}
