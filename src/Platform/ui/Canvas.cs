using System.Numerics;

namespace Tower.Platform.Ui;

/// <summary>
/// The root of a UI tree on the 1080×1920 design screen. Its world space is the design screen itself
/// (origin bottom left, y up); the host's screen maps it into the window with letterboxing. Canvases
/// draw after the world, in rising <see cref="SortOrder"/>, and a higher one is hit first.
/// </summary>
public sealed class Canvas : Component
{
    public int SortOrder { get; set; }

    public RectTransform Rect => (RectTransform)Transform;

    /// <summary>A new canvas object (a root) covering the design screen.</summary>
    public static Canvas Create(Host host, string name = "UIRoot", int sortOrder = 0)
    {
        var o = host.CreateObject<RectTransform>(name);
        var c = o.AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        c.FitScreen();
        return c;
    }

    protected internal override void OnCreate()
    {
        if (Transform is not RectTransform)
        {
            Host.Log.Error($"[UI] canvas {Name} needs a rect transform (create it with Canvas.Create)");
            return;
        }
        FitScreen();
        UiSystem.For(Host).EnsureEventSystem(this);
    }

    protected internal override void OnFrame()
    {
        // The event system may have gone with another canvas's scene.
        UiSystem.For(Host).EnsureEventSystem(this);
    }

    private void FitScreen()
    {
        if (Transform is not RectTransform rt) return;
        rt.Place(new Vector2(0.5f, 0.5f), new Vector2(Screen.DesignWidth, Screen.DesignHeight),
            new Vector2(Screen.DesignWidth / 2f, Screen.DesignHeight / 2f));
        UiSystem.For(Host);
    }

    /// <summary>Canvases of a host in drawing order.</summary>
    internal static List<Canvas> InDrawOrder(Host host)
    {
        var list = new List<(Canvas c, int i)>();
        var roots = host.Roots;
        for (int i = 0; i < roots.Count; i++)
            if (roots[i].ActiveSelf && roots[i].GetComponent<Canvas>() is { Enabled: true } c && c.Transform is RectTransform)
                list.Add((c, i));
        list.Sort((a, b) => a.c.SortOrder != b.c.SortOrder ? a.c.SortOrder.CompareTo(b.c.SortOrder) : a.i.CompareTo(b.i));
        return list.Select(x => x.c).ToList();
    }

    /// <summary>Lays out every canvas now (layout groups, fitters, scroll views, world layers).</summary>
    public static void ForceUpdateCanvases(Host host)
    {
        foreach (var c in InDrawOrder(host)) UiLayout.Update(c);
    }

    /// <summary>The design-screen point that the main camera shows a world point at.</summary>
    public static Vector2? WorldToDesign(Vector2 world) => Camera.Main is { } cam ? cam.WorldToViewport(world) : null;
}

/// <summary>
/// A child of a canvas whose local units are world units: effects and labels placed at world positions
/// (a tap marker, an explosion, a damage number) follow the main camera and draw over the world.
/// Sprite renderers and world texts inside it are drawn by the canvas.
/// </summary>
public sealed class WorldLayer : Component
{
    /// <summary>The camera that maps the world; the main camera when none is set.</summary>
    public Camera? Camera { get; set; }
    /// <summary>Effects let taps through to the floor unless asked otherwise.</summary>
    public bool BlocksRaycasts { get; set; }

    /// <summary>Makes the layer under a canvas (or returns the one it has).</summary>
    public static WorldLayer Create(Canvas canvas, string name = "WorldLayer")
    {
        var existing = canvas.Owner.Find(name)?.GetComponent<WorldLayer>();
        if (existing is not null) return existing;
        var o = canvas.Host.CreateObject<RectTransform>(name, canvas.Transform);
        var rt = (RectTransform)o.Transform;
        rt.Place(Vector2.Zero, Vector2.Zero, Vector2.Zero);
        rt.SetAsFirstSibling();
        var layer = o.AddComponent<WorldLayer>();
        layer.Sync();
        return layer;
    }

    internal void Sync()
    {
        var cam = Camera.IsAlive() ? Camera : Tower.Platform.Camera.Main;
        if (cam is null) return;
        float ppu = cam.PixelsPerUnit;
        var origin = cam.WorldToViewport(Vector2.Zero);
        var scale = new Vector3(ppu, ppu, 1);
        if (Transform.LocalScale != scale) Transform.LocalScale = scale;
        var p = Transform.Position;
        if (p.X != origin.X || p.Y != origin.Y) Transform.Position = new Vector3(origin, 0);
    }

    protected internal override void OnLateFrame() => Sync();
}

/// <summary>Clips its object's graphics and children to its rectangle (a scroll view's viewport).</summary>
public sealed class RectMask : Component
{
}
