using System.Numerics;

namespace Tower.Platform;

/// <summary>Turns the scene into a <see cref="DrawList"/> that the backend executes.</summary>
public sealed class RenderPipeline
{
    private readonly Host host;
    private readonly List<IRenderPass> passes = new();

    public DrawList Frame { get; } = new();
    public Color Letterbox { get; set; } = Color.Black;

    // The host's render serial when the frame was last built: while it stands, the frame is what it was.
    private long builtSerial = -1;
    private readonly DrawList fresh = new();

    /// <summary>
    /// Each build also builds the whole list afresh and compares: a kept part that should have been built
    /// again is counted and logged. For tests; it costs a full build a frame.
    /// </summary>
    public bool VerifyKept { get; set; }

    /// <summary>Builds in which the kept list differed from a fresh one (with <see cref="VerifyKept"/>).</summary>
    public int KeptMismatches { get; private set; }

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

    public T? GetPass<T>() where T : class, IRenderPass
    {
        foreach (var p in passes) if (p is T t) return t;
        return null;
    }

    /// <summary>
    /// Builds this frame's draw list. A frame in which nothing that shows changed gets the last list back as it
    /// was, without a walk of the scene; otherwise only the parts that changed (the world, or one canvas) are
    /// emitted again and the others are copied from the last frame.
    /// </summary>
    public DrawList Build()
    {
        bool kept = true;
        foreach (var p in passes) kept &= p is IKeptPass;
        if (!kept || builtSerial != host.renderSerial)
        {
            Frame.Clear();
            foreach (var p in passes) p.Emit(host, Frame);
            builtSerial = host.renderSerial;
        }
        if (VerifyKept) Verify();
        return Frame;
    }

    private void Verify()
    {
        fresh.Clear();
        foreach (var p in passes)
            if (p is IKeptPass k) k.EmitFresh(host, fresh);
            else p.Emit(host, fresh);
        int n = Math.Max(fresh.Count, Frame.Count);
        for (int i = 0; i < n; i++)
        {
            if (i < fresh.Count && i < Frame.Count && fresh.Commands[i].Equals(Frame.Commands[i])) continue;
            KeptMismatches++;
            host.Log.Error($"[Render] the kept draw list differs from a fresh one at command {i} of {Frame.Count} (fresh {fresh.Count})");
            return;
        }
    }

    // Reused between frames: drawing a camera makes no garbage.
    [ThreadStatic] private static List<(int Order, int Seq, Component C)>? items;
    [ThreadStatic] private static Stack<SceneObject>? stack;

    private static readonly Comparison<(int Order, int Seq, Component C)> BySortingOrder =
        (a, b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Seq.CompareTo(b.Seq);

    /// <summary>Emits what one camera sees: its sprites and world texts in sorting order.</summary>
    public static void EmitCamera(Host host, Camera cam, DrawList list)
    {
        var (vw, vh) = cam.ViewportSize;
        if (cam.ClearBackground) list.AddClear(cam.Background, 0, 0, vw, vh);
        var found = items ??= new();
        var todo = stack ??= new();
        found.Clear();
        todo.Clear();
        int seq = 0;
        // Canvases draw their own subtrees (effects placed in a canvas's world layer included).
        var roots = host.Roots;
        for (int i = roots.Count - 1; i >= 0; i--) todo.Push(roots[i]);
        while (todo.Count > 0)
        {
            var o = todo.Pop();
            if (!o.ActiveSelf || (o.Parent is null && o.GetComponent<Ui.Canvas>() is not null)) continue;
            var comps = o.AllComponents;
            for (int k = 0; k < comps.Count; k++)
            {
                var c = comps[k];
                if (c.destroyed || !c.Enabled) continue;
                if (c is SpriteRenderer sr && sr.Sprite is not null) found.Add((sr.SortingOrder, seq++, sr));
                else if (c is WorldText wt && wt.Text.Length > 0) found.Add((wt.SortingOrder, seq++, wt));
                else if (c is Tilemap tm && tm.Count > 0) found.Add((tm.SortingOrder, seq++, tm));
            }
            var ch = o.Transform.children;
            for (int i = ch.Count - 1; i >= 0; i--) todo.Push(ch[i].Owner);
        }
        found.Sort(BySortingOrder);
        var ppu = cam.PixelsPerUnit;
        foreach (var (_, _, c) in found)
        {
            var t = c.Transform;
            var pos = t.Position;
            var p = cam.WorldToViewport(new Vector2(pos.X, pos.Y));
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
                foreach (var (cell, sp) in tm.DrawOrder)
                {
                    var centre = tm.GetCellCenterWorld(cell);
                    var k = ppu / sp.PixelsPerUnit;
                    list.AddSprite(sp, cam.WorldToViewport(new Vector2(centre.X, centre.Y)), new Vector2(k * s.X, k * s.Y), rot, tm.Color);
                }
            }
        }
        found.Clear();
    }

    private sealed class WorldPass : IKeptPass
    {
        private readonly List<Camera> cams = new();
        private readonly DrawList kept = new();
        private long keptAt = -1;

        public int Order => 0;

        public void Emit(Host host, DrawList list)
        {
            if (keptAt < host.worldRenderMark || keptAt < host.allRenderMark)
            {
                kept.Clear();
                EmitFresh(host, kept);
                keptAt = host.renderSerial;
            }
            list.AddRange(kept);
        }

        public void EmitFresh(Host host, DrawList list)
        {
            // Rising depth, the first made first among equals.
            cams.Clear();
            foreach (var c in host.cameras)
            {
                if (!c.Shows) continue;
                int i = cams.Count;
                while (i > 0 && cams[i - 1].Depth > c.Depth) i--;
                cams.Insert(i, c);
            }
            // Off-screen views first, so the screen's cameras can show what they drew.
            foreach (var cam in cams)
            {
                if (cam.Target is null) continue;
                list.BeginTarget(cam.Target);
                EmitCamera(host, cam, list);
                list.EndTarget();
            }
            foreach (var cam in cams)
                if (cam.Target is null) EmitCamera(host, cam, list);
            cams.Clear();
        }
    }
}
