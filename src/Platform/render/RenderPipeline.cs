using System.Numerics;

namespace Tower.Platform;

/// <summary>Turns the scene into a <see cref="DrawList"/> that the backend executes.</summary>
public sealed class RenderPipeline
{
    private readonly Host host;
    private readonly List<IRenderPass> passes = new();

    public DrawList Frame { get; } = new();
    public Color Letterbox { get; set; } = Color.Black;

    internal RenderPipeline(Host host)
    {
        this.host = host;
        passes.Add(new WorldPass());
    }

    public void AddPass(IRenderPass pass)
    {
        passes.Add(pass);
        passes.Sort((a, b) => a.Order.CompareTo(b.Order));
    }

    public T? GetPass<T>() where T : class, IRenderPass => passes.OfType<T>().FirstOrDefault();

    /// <summary>Builds this frame's draw list.</summary>
    public DrawList Build()
    {
        Frame.Clear();
        foreach (var p in passes) p.Emit(host, Frame);
        return Frame;
    }

    /// <summary>Emits what one camera sees: its sprites and world texts in sorting order.</summary>
    public static void EmitCamera(Host host, Camera cam, DrawList list)
    {
        var (vw, vh) = cam.ViewportSize;
        if (cam.ClearBackground) list.AddClear(cam.Background, 0, 0, vw, vh);
        var items = new List<(int order, int seq, Component c)>();
        int seq = 0;
        // Canvases draw their own subtrees (effects placed in a canvas's world layer included).
        var stack = new Stack<SceneObject>();
        for (int i = host.Roots.Count - 1; i >= 0; i--) stack.Push(host.Roots[i]);
        while (stack.Count > 0)
        {
            var o = stack.Pop();
            if (!o.ActiveSelf || (o.Parent is null && o.GetComponent<Ui.Canvas>() is not null)) continue;
            foreach (var c in o.AllComponents)
            {
                if (c.destroyed || !c.Enabled) continue;
                if (c is SpriteRenderer sr && sr.Sprite is not null) items.Add((sr.SortingOrder, seq++, sr));
                else if (c is WorldText wt && wt.Text.Length > 0) items.Add((wt.SortingOrder, seq++, wt));
                else if (c is Tilemap tm && tm.Count > 0) items.Add((tm.SortingOrder, seq++, tm));
            }
            var ch = o.Transform.children;
            for (int i = ch.Count - 1; i >= 0; i--) stack.Push(ch[i].Owner);
        }
        items.Sort((a, b) => a.order != b.order ? a.order.CompareTo(b.order) : a.seq.CompareTo(b.seq));
        var ppu = cam.PixelsPerUnit;
        foreach (var (_, _, c) in items)
        {
            var t = c.Transform;
            var p = cam.WorldToViewport(new Vector2(t.Position.X, t.Position.Y));
            var s = t.LossyScale;
            if (c is SpriteRenderer sr)
            {
                var sp = sr.Sprite!;
                var k = ppu / sp.PixelsPerUnit;
                list.AddSprite(sp, p, new Vector2(k * s.X, k * s.Y), t.RotationZ * MathF.PI / 180f, sr.Color, sr.FlipX, sr.FlipY);
            }
            else if (c is WorldText wt)
            {
                var size = wt.Size * ppu * s.Y;
                // Position is the text's centre line; the command takes the top of the line.
                list.AddText(wt.Text, p + new Vector2(0, size / 2f), size, wt.Color,
                    wt.Anchor switch { TextAnchor.Left => TextAlign.Left, TextAnchor.Right => TextAlign.Right, _ => TextAlign.Center }, wt.Outline);
            }
            else if (c is Tilemap tm)
            {
                var rot = t.RotationZ * MathF.PI / 180f;
                // Rows from the top down, so a tall tile overlaps the row behind it, the same way every frame.
                foreach (var (cell, sp) in tm.Tiles.OrderByDescending(x => x.Cell.y).ThenBy(x => x.Cell.x))
                {
                    var centre = tm.GetCellCenterWorld(cell);
                    var k = ppu / sp.PixelsPerUnit;
                    list.AddSprite(sp, cam.WorldToViewport(new Vector2(centre.X, centre.Y)), new Vector2(k * s.X, k * s.Y), rot, tm.Color);
                }
            }
        }
    }

    private sealed class WorldPass : IRenderPass
    {
        public int Order => 0;

        public void Emit(Host host, DrawList list)
        {
            var cams = host.FindComponents<Camera>().Where(c => c.Enabled).OrderBy(c => c.Depth).ToList();
            foreach (var cam in cams.Where(c => c.Target is not null))
            {
                list.BeginTarget(cam.Target!);
                EmitCamera(host, cam, list);
                list.EndTarget();
            }
            foreach (var cam in cams.Where(c => c.Target is null)) EmitCamera(host, cam, list);
        }
    }
}
