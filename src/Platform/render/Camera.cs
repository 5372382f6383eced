using System.Numerics;

namespace Tower.Platform;

/// <summary>
/// An orthographic camera in world units. Without a target it fills the design screen; with one it
/// renders into that texture (an off-screen view).
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Half the visible height in world units.</summary>
    public float OrthographicSize { get => orthographicSize; set { if (orthographicSize == value) return; orthographicSize = value; Changed(); } }
    public Color Background { get => background; set { if (background == value) return; background = value; Changed(); } }
    public bool ClearBackground { get => clearBackground; set { if (clearBackground == value) return; clearBackground = value; Changed(); } }
    /// <summary>Cameras draw in rising depth.</summary>
    public int Depth { get => depth; set { if (depth == value) return; depth = value; Changed(); } }
    public Texture? Target { get => target; set { if (ReferenceEquals(target, value)) return; target = value; Changed(); } }

    private float orthographicSize = 9.6f;
    private Color background = Color.Black;
    private bool clearBackground = true;
    private int depth;
    private Texture? target;

    // The world layers of every canvas follow the main camera: a change may move them all.
    private void Changed()
    {
        if (OwnerOrNull is not null && !IsDestroyed) Host.MarkRenderAll();
    }

    /// <summary>
    /// The screen camera of lowest depth (the first made among equals), from the host's own list of cameras:
    /// finding it does not walk the scene.
    /// </summary>
    public static Camera? Main
    {
        get
        {
            var h = Host.CurrentOrNull;
            if (h is null) return null;
            Camera? best = null;
            foreach (var c in h.cameras)
                if (c.Target is null && c.Shows && (best is null || c.Depth < best.Depth)) best = c;
            return best;
        }
    }

    /// <summary>Switched on, on an object that is switched on, and not destroyed.</summary>
    internal bool Shows => Enabled && !IsDestroyed && Owner.ActiveInHierarchy;

    protected internal override void OnCreate() => Host.cameras.Add(this);

    protected internal override void OnDestroyed() => Host.cameras.Remove(this);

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
