using System.Numerics;

namespace Tower.Platform.Ui;

/// <summary>
/// Draws every canvas after the world: each object's graphics, then its children in sibling order;
/// clips for rect masks (nested clips narrowed), and the sprites and world texts of world layers.
/// </summary>
internal sealed class UiRenderPass : IKeptPass
{
    private readonly UiDrawContext ctx = new();

    public int Order => 100;

    /// <summary>Each canvas's commands are kept with it and emitted again only when something under it changed.</summary>
    public void Emit(Host host, DrawList list)
    {
        var canvases = Canvas.InDrawOrder(host);
        if (canvases.Length == 0) return;
        var ui = UiSystem.For(host);
        foreach (var c in canvases)
        {
            UiLayout.Update(c);
            if (c.keptAt < c.Owner.renderMark || c.keptAt < host.allRenderMark)
            {
                c.kept.Clear();
                ctx.Reset(c.kept, ui.Measurer, host.Time.Elapsed);
                Walk(c.Owner);
                c.keptAt = host.renderSerial;
            }
            list.AddRange(c.kept);
        }
    }

    public void EmitFresh(Host host, DrawList list)
    {
        var canvases = Canvas.InDrawOrder(host);
        if (canvases.Length == 0) return;
        var ui = UiSystem.For(host);
        ctx.Reset(list, ui.Measurer, host.Time.Elapsed);
        foreach (var c in canvases)
        {
            UiLayout.Update(c);
            Walk(c.Owner);
        }
    }

    private void Walk(SceneObject o)
    {
        if (!o.ActiveSelf) return;
        var comps = o.AllComponents;
        bool clipped = false;
        IUiOverlay? overlay = null;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed || !c.Enabled) continue;
            if (c is RectMask && !clipped && o.Transform is RectTransform mrt)
            {
                ctx.PushClip(mrt.WorldRect);
                clipped = true;
            }
        }
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed || !c.Enabled) continue;
            switch (c)
            {
                case Graphic g: g.Emit(ctx); break;
                case SpriteRenderer sr when sr.Sprite is not null: EmitSprite(sr); break;
                case WorldText wt when wt.Text.Length > 0: EmitWorldText(wt); break;
                case IUiOverlay ov: overlay ??= ov; break;
            }
        }
        overlay?.EmitBeforeChildren(ctx);
        var ch = o.Transform.Children;
        for (int i = 0; i < ch.Count; i++) Walk(ch[i].Owner);
        overlay?.EmitAfterChildren(ctx);
        if (clipped) ctx.PopClip();
    }

    /// <summary>A sprite inside a canvas (an effect in a world layer): its units are the layer's.</summary>
    private void EmitSprite(SpriteRenderer sr)
    {
        var t = sr.Transform;
        var p = t.Position;
        var s = t.LossyScale;
        var sp = sr.Sprite!;
        var pos = new Vector2(p.X, p.Y);
        var k = 1f / sp.PixelsPerUnit;
        var box = new UiRect(pos.X - sp.Width * k * MathF.Abs(s.X), pos.Y - sp.Height * k * MathF.Abs(s.Y), 2 * sp.Width * k * MathF.Abs(s.X), 2 * sp.Height * k * MathF.Abs(s.Y));
        if (!ctx.Visible(box)) return;
        ctx.List.AddSprite(sp, pos, new Vector2(k * s.X, k * s.Y), t.RotationZ * MathF.PI / 180f, sr.Color, sr.FlipX, sr.FlipY);
    }

    private void EmitWorldText(WorldText wt)
    {
        var t = wt.Transform;
        var p = t.Position;
        var size = wt.Size * t.LossyScale.Y;
        // Position is the text's centre line; the command takes the top of the line.
        ctx.List.AddText(wt.Text, new Vector2(p.X, p.Y) + new Vector2(0, size / 2f), size, wt.Color,
            wt.Anchor switch { TextAnchor.Left => TextAlign.Left, TextAnchor.Right => TextAlign.Right, _ => TextAlign.Center }, wt.Outline);
    }
}
