using System.Numerics;

namespace Tower.Platform.Ui;

/// <summary>
/// The root of a UI tree on the 1080×1920 design screen. Its world space is the design screen itself
/// (origin bottom left, y up); the host's screen maps it into the window with letterboxing. Canvases
/// draw after the world, in rising <see cref="SortOrder"/>, and a higher one is hit first.
/// </summary>
public sealed class Canvas : Component
{
    /// <summary>The layout clock when this canvas was last laid out, and the full relayout it has seen.</summary>
    internal int laidOutAt;
    internal int laidOutReset;
    /// <summary>What this canvas emitted last, and the host's render serial then.</summary>
    internal readonly DrawList kept = new();
    internal long keptAt = -1;

    public int SortOrder { get => sortOrder; set { if (sortOrder == value) return; sortOrder = value; Redraw(); } }
    private int sortOrder;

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

    /// <summary>
    /// Canvases of a host in drawing order: rising sort order, then the order of the roots. The array is
    /// shared and kept while the canvases stay the same, so asking every frame makes no garbage.
    /// </summary>
    internal static Canvas[] InDrawOrder(Host host)
    {
        var ui = UiSystem.For(host);
        var found = ui.canvasScratch;
        found.Clear();
        var roots = host.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            if (!roots[i].ActiveSelf || roots[i].GetComponent<Canvas>() is not { Enabled: true } c || c.Transform is not RectTransform) continue;
            // Stable insertion by sort order keeps the roots' order among equals.
            int k = found.Count;
            while (k > 0 && found[k - 1].SortOrder > c.SortOrder) k--;
            found.Insert(k, c);
        }
        var last = ui.canvasOrder;
        bool same = last.Length == found.Count;
        for (int i = 0; same && i < found.Count; i++) same = ReferenceEquals(last[i], found[i]);
        if (!same) ui.canvasOrder = found.ToArray();
        found.Clear();
        return ui.canvasOrder;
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

    protected internal override void OnCreate() => UiSystem.For(Host).worldLayers.Add(this);

    protected internal override void OnDestroyed() => UiSystem.For(Host).worldLayers.Remove(this);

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
