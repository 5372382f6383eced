using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Tower.Platform;
using Texture = Tower.Platform.Texture;
using XnaColor = Microsoft.Xna.Framework.Color;
using HostColor = Tower.Platform.Color;

namespace Tower.Desktop;

/// <summary>
/// Executes the host's draw list with one sprite batch, straight into the window's back buffer. Commands come
/// in design pixels (origin bottom left, y up) or, between BeginTarget and EndTarget, in the target's pixels;
/// both are turned into the surface's pixels (origin top left, y down), letterboxed on the window. Pictures and
/// glyphs share the atlas's pages and clips are cut on the CPU, so a frame is one batch. An off-screen view
/// that is only shown as an upright, untinted picture is drawn clipped straight where that picture goes, and
/// its target is never bound; any other use draws it into its target first.
/// </summary>
public sealed class DrawListRenderer : IDisposable
{
    private readonly GraphicsDevice device;
    private readonly ClippedBatch batch;
    private readonly SpriteAtlas atlas;
    private readonly TextureCache textures;
    private readonly TextRenderer text;
    private readonly Stack<Surface> surfaces = new();
    private readonly Stack<Rectangle> clips = new();
    // This frame's off-screen views: where their commands are, and whether they are drawn where they are shown.
    private readonly List<Section> sections = new();
    private readonly List<int> openSections = new();
    private bool rootReady;
    // While warming up the window is not cleared either.
    private bool warming;
    private bool replaying;
    private HostColor letterbox;
    private bool warnedUnbalanced;
    private int framesSinceSweep;
    // The last frame as quads, drawn again while its list, the window and every texture's pixels stay the same.
    private readonly List<BatchQuad> keptQuads = new();
    private (DrawList? List, int Version, int Pixels, Rectangle Root, int Width, int Height, HostColor Letterbox) keptFor;
    private bool keptValid;

    private readonly record struct Section(Texture Target, int Begin, int End, bool Straight);

    /// <summary>Where commands land: the window's back buffer (letterboxed) or an off-screen view's target.</summary>
    private readonly record struct Surface(RenderTarget2D? Target, float OffsetX, float OffsetY, float Scale, float Height, Rectangle Bounds, int ClipDepth)
    {
        public Vector2 ToPixels(System.Numerics.Vector2 p) => new(OffsetX + p.X * Scale, OffsetY + (Height - p.Y) * Scale);

        /// <summary>A rectangle given by its bottom left corner and size, to whole pixels.</summary>
        public Rectangle ToPixels(float x, float y, float w, float h)
        {
            int left = (int)MathF.Round(OffsetX + x * Scale);
            int right = (int)MathF.Round(OffsetX + (x + w) * Scale);
            int top = (int)MathF.Round(OffsetY + (Height - (y + h)) * Scale);
            int bottom = (int)MathF.Round(OffsetY + (Height - y) * Scale);
            return new Rectangle(Math.Min(left, right), Math.Min(top, bottom), Math.Abs(right - left), Math.Abs(bottom - top));
        }
    }

    /// <param name="packedFolder">The content folder: its pictures are packed into the atlas.</param>
    /// <param name="decoded">Pictures decoded ahead of their first use.</param>
    public DrawListRenderer(GraphicsDevice device, string fontFile, string? packedFolder = null, DecodedPictures? decoded = null)
        : this(device, packedFolder, decoded, atlas => new TextRenderer(fontFile, atlas))
    {
    }

    /// <param name="fonts">The font, loaded already (see <see cref="TextRenderer.Load"/>); the renderer owns it from now on.</param>
    public DrawListRenderer(GraphicsDevice device, FontStashSharp.FontSystem fonts, string? packedFolder = null, DecodedPictures? decoded = null)
        : this(device, packedFolder, decoded, atlas => new TextRenderer(fonts, atlas))
    {
    }

    private DrawListRenderer(GraphicsDevice device, string? packedFolder, DecodedPictures? decoded, Func<SpriteAtlas, TextRenderer> text)
    {
        this.device = device;
        batch = new ClippedBatch(device);
        atlas = new SpriteAtlas(device);
        textures = new TextureCache(device, atlas, packedFolder, decoded);
        this.text = text(atlas);
    }

    /// <summary>Draws the frame into the window's back buffer.</summary>
    public void Render(DrawList list, Screen screen, HostColor letterboxColour)
    {
        var pp = device.PresentationParameters;
        var (vx, vy, _, _) = screen.Viewport;
        var root = new Surface(null, vx, vy, screen.Scale, Screen.DesignHeight, default, 0);
        root = root with { Bounds = Rectangle.Intersect(root.ToPixels(0, 0, Screen.DesignWidth, Screen.DesignHeight), new Rectangle(0, 0, pp.BackBufferWidth, pp.BackBufferHeight)) };
        surfaces.Clear();
        clips.Clear();
        surfaces.Push(root);
        letterbox = letterboxColour;
        var key = (list, list.Version, Texture.PixelChanges, root.Bounds, pp.BackBufferWidth, pp.BackBufferHeight, letterboxColour);
        if (keptValid && key == keptFor && batch.Recording is null)
        {
            // Nothing changed since the last frame: its quads again, without a walk through the commands.
            rootReady = false;
            PrepareRoot();
            surfaces.Clear();
            batch.Replay(keptQuads);
            Sweep();
            return;
        }
        bool keep = batch.Recording is null;
        if (keep)
        {
            keptQuads.Clear();
            batch.Recording = keptQuads;
            batch.DrawAlso = true;
            batch.OneBatch = true;
        }
        // The back buffer is bound and cleared when the first command lands on it: off-screen views, which
        // come first, are drawn without going back and forth.
        rootReady = false;

        var commands = list.Commands;
        FindSections(commands);
        for (int i = 0; i < commands.Count; i++)
        {
            var c = commands[i];
            if (c.Kind == DrawKind.BeginTarget && SectionAt(i) is { } skipped && (skipped.Straight || batch.RecordOnly))
            {
                i = skipped.End;
                continue;
            }
            if (c.Kind == DrawKind.Sprite && c.Texture is { IsRenderTarget: true } && StraightSectionOf(c.Texture) is { } shown)
            {
                PrepareRoot();
                Replay(commands, shown, c);
                continue;
            }
            Execute(c);
        }

        EndBatch();
        if (surfaces.Count > 1 || clips.Count > 0) WarnUnbalanced();
        while (surfaces.Count > 1) surfaces.Pop();
        PrepareRoot();
        surfaces.Clear();
        if (keep)
        {
            // Kept only when the frame was one batch on the window: a frame that drew into a target or needed the
            // scissor is drawn through its commands every time.
            keptValid = batch.OneBatch && !sections.Exists(s => !s.Straight);
            keptFor = key;
            batch.Recording = null;
            batch.DrawAlso = false;
        }
        Sweep();
    }

    private void Sweep()
    {
        if (++framesSinceSweep < 600) return;
        framesSinceSweep = 0;
        textures.ReleaseUnused();
    }

    /// <summary>
    /// Turns a panel and a line of text into quads drawn nowhere, so that the drawing code is compiled, and the atlas
    /// made, while the scene is still being built rather than in the first frame. Nothing reaches the window or a
    /// target: before its first frame the window may not have its size yet, and drawing then would make the system
    /// keep a picture of the window at its old size as well.
    /// </summary>
    public void Warm()
    {
        var list = new DrawList();
        list.AddClear(HostColor.Black, 0, 0, 8, 8);
        list.AddRect(0, 0, 4, 4, HostColor.White);
        list.AddText("0", new System.Numerics.Vector2(0, 8), 8, HostColor.White, TextAlign.Center, outline: true);
        warming = true;
        try { Record(list, new Screen(), out _); }
        finally { warming = false; }
    }

    /// <summary>
    /// The quads a list turns into, drawn nowhere: the yardstick replays them. Off-screen views that could not be
    /// drawn where they are shown are left out, and counted in <paramref name="viewsLeftOut"/>.
    /// </summary>
    public List<BatchQuad> Record(DrawList list, Screen screen, out int viewsLeftOut)
    {
        var quads = new List<BatchQuad>();
        batch.Recording = quads;
        try
        {
            FindSections(list.Commands);
            viewsLeftOut = sections.Count(x => !x.Straight);
            Render(list, screen, HostColor.Black);
        }
        finally { batch.Recording = null; }
        return quads;
    }

    /// <summary>Pages of the atlas so far, for figures and tests.</summary>
    public int AtlasPages => atlas.Pages.Count;

    private Rectangle Clip(in Surface s) => clips.Count > s.ClipDepth ? clips.Peek() : s.Bounds;

    private void PrepareRoot()
    {
        if (rootReady || surfaces.Count != 1 || warming) return;
        rootReady = true;
        device.SetRenderTarget(null);
        // The bars are opaque whatever the colour says, so the window never shows through.
        device.Clear(Premultiplied(letterbox with { A = 1f }));
    }

    private void Execute(in DrawCommand c)
    {
        if (c.Kind != DrawKind.BeginTarget) PrepareRoot();
        var s = surfaces.Peek();
        switch (c.Kind)
        {
            case DrawKind.Clear:
            {
                var r = Rectangle.Intersect(s.ToPixels(c.RectX, c.RectY, c.RectW, c.RectH), Clip(s));
                if (r.Width <= 0 || r.Height <= 0) break;
                // A clear replaces what is there, transparency included. The device clears its whole surface
                // only, so a clear of part of it (inside the letterbox) is a quad: an opaque colour blends as
                // it replaces, so it stays in the batch.
                var vp = device.Viewport.Bounds;
                if (r == vp && clips.Count == s.ClipDepth && !replaying && batch.Recording is null)
                {
                    EndBatch();
                    device.Clear(Premultiplied(c.Color));
                    break;
                }
                var white = textures.Get(Texture.White);
                batch.Clip = r;
                batch.Draw(white.Gpu, new Vector2(r.X, r.Y), new Rectangle(white.X, white.Y, 1, 1), Premultiplied(c.Color), 0, Vector2.Zero,
                    new Vector2(r.Width, r.Height), c.Color.A >= 1f ? BlendState.AlphaBlend : BlendState.Opaque);
                break;
            }
            case DrawKind.Sprite:
            {
                if (c.Texture is null || c.SrcW <= 0 || c.SrcH <= 0) break;
                var at = textures.Get(c.Texture);
                if (at.Gpu == s.Target) break; // a view cannot draw itself into itself
                // Flips mirror around the pivot, as a negative scale does.
                var scale = new Vector2(c.Scale.X * s.Scale * (c.FlipX ? -1 : 1), c.Scale.Y * s.Scale * (c.FlipY ? -1 : 1));
                batch.Clip = Clip(s);
                batch.Draw(at.Gpu, s.ToPixels(c.Position), new Rectangle(c.SrcX + at.X, c.SrcY + at.Y, c.SrcW, c.SrcH), Premultiplied(c.Color),
                    -c.Rotation, new Vector2(c.Origin.X, c.Origin.Y), scale, BlendState.AlphaBlend);
                break;
            }
            case DrawKind.Text:
            {
                if (string.IsNullOrEmpty(c.Text) || c.FontSize <= 0) break;
                batch.Clip = Clip(s);
                if (batch.Clip.Width <= 0 || batch.Clip.Height <= 0) break;
                text.Draw(batch, c.Text, s.ToPixels(c.Position), c.FontSize * s.Scale, c.Align, Premultiplied(c.Color), c.Outline, c.Bold,
                    c.OutlineColor.A > 0 ? Premultiplied(c.OutlineColor) : null);
                break;
            }
            case DrawKind.PushClip:
                // Nested clips only ever narrow.
                clips.Push(Rectangle.Intersect(s.ToPixels(c.RectX, c.RectY, c.RectW, c.RectH), Clip(s)));
                break;
            case DrawKind.PopClip:
                if (clips.Count > s.ClipDepth) clips.Pop();
                else WarnUnbalanced();
                break;
            case DrawKind.BeginTarget:
            {
                if (c.Texture is null || !c.Texture.IsRenderTarget) { WarnUnbalanced(); break; }
                EndBatch();
                var rt = textures.GetTarget(c.Texture);
                surfaces.Push(new Surface(rt, 0, 0, 1, rt.Height, new Rectangle(0, 0, rt.Width, rt.Height), clips.Count));
                device.SetRenderTarget(rt);
                break;
            }
            case DrawKind.EndTarget:
                if (surfaces.Count <= 1) { WarnUnbalanced(); break; }
                EndBatch();
                if (clips.Count > s.ClipDepth) WarnUnbalanced();
                while (clips.Count > s.ClipDepth) clips.Pop();
                surfaces.Pop();
                var back = surfaces.Peek();
                if (back.Target is not null) device.SetRenderTarget(back.Target);
                else if (rootReady) device.SetRenderTarget(null);
                else PrepareRoot();
                break;
        }
    }

    private void EndBatch() => batch.End();

    /// <summary>Finds this frame's off-screen views and which of them can be drawn where they are shown.</summary>
    private void FindSections(IReadOnlyList<DrawCommand> commands)
    {
        sections.Clear();
        openSections.Clear();
        for (int i = 0; i < commands.Count; i++)
        {
            var kind = commands[i].Kind;
            if (kind == DrawKind.BeginTarget) openSections.Add(i);
            else if (kind == DrawKind.EndTarget && openSections.Count > 0)
            {
                int b = openSections[^1];
                openSections.RemoveAt(openSections.Count - 1);
                if (commands[b].Texture is { IsRenderTarget: true } t) sections.Add(new Section(t, b, i, false));
            }
        }
        for (int k = 0; k < sections.Count; k++)
        {
            var sec = sections[k];
            bool used = false, upright = true;
            for (int i = 0; i < commands.Count && upright; i++)
            {
                var c = commands[i];
                if (c.Kind == DrawKind.BeginTarget && i > sec.Begin && i < sec.End) upright = false; // a view inside a view
                if (c.Kind != DrawKind.Sprite || !ReferenceEquals(c.Texture, sec.Target)) continue;
                used = true;
                upright = (i < sec.Begin || i > sec.End) && InsideNoSection(i) && Upright(c);
            }
            sections[k] = sec with { Straight = used && upright };
        }
    }

    private bool InsideNoSection(int index)
    {
        foreach (var s in sections)
            if (index > s.Begin && index < s.End) return false;
        return true;
    }

    // Drawn straight only as a plain picture: upright, unmirrored, evenly scaled and untinted.
    private static bool Upright(in DrawCommand c) =>
        c.Rotation == 0 && !c.FlipX && !c.FlipY && c.Scale.X > 0 && MathF.Abs(c.Scale.X - c.Scale.Y) <= 1e-4f * c.Scale.X
        && c.Color.R >= 1f && c.Color.G >= 1f && c.Color.B >= 1f && c.Color.A >= 1f;

    private Section? SectionAt(int begin)
    {
        foreach (var s in sections)
            if (s.Begin == begin) return s;
        return null;
    }

    private Section? StraightSectionOf(Texture t)
    {
        if (replaying) return null;
        foreach (var s in sections)
            if (s.Straight && ReferenceEquals(s.Target, t)) return s;
        return null;
    }

    /// <summary>Draws a view's commands where its picture goes, clipped to that picture, instead of the picture.</summary>
    private void Replay(IReadOnlyList<DrawCommand> commands, Section sec, in DrawCommand use)
    {
        var s = surfaces.Peek();
        float k = use.Scale.X * s.Scale;
        var at = s.ToPixels(use.Position);
        var picture = new Rectangle((int)MathF.Round(at.X - use.Origin.X * k), (int)MathF.Round(at.Y - use.Origin.Y * k),
            (int)MathF.Round(use.SrcW * k), (int)MathF.Round(use.SrcH * k));
        var bounds = Rectangle.Intersect(picture, Clip(s));
        if (bounds.Width <= 0 || bounds.Height <= 0) return;
        surfaces.Push(new Surface(s.Target, at.X - (use.SrcX + use.Origin.X) * k, at.Y - (use.SrcY + use.Origin.Y) * k, k, sec.Target.Height,
            bounds, clips.Count));
        replaying = true;
        try
        {
            for (int i = sec.Begin + 1; i < sec.End; i++) Execute(commands[i]);
        }
        finally
        {
            replaying = false;
            while (clips.Count > surfaces.Peek().ClipDepth) clips.Pop();
            surfaces.Pop();
        }
    }

    private void WarnUnbalanced()
    {
        if (warnedUnbalanced) return;
        warnedUnbalanced = true;
        HostLog.Warning("[Render] the draw list has unbalanced clip or target commands; extra ones are ignored");
    }

    public static XnaColor Premultiplied(HostColor c)
    {
        float a = Math.Clamp(c.A, 0f, 1f);
        return new XnaColor(Math.Clamp(c.R, 0f, 1f) * a, Math.Clamp(c.G, 0f, 1f) * a, Math.Clamp(c.B, 0f, 1f) * a, a);
    }

    public void Dispose()
    {
        batch.Dispose();
        textures.Dispose();
        text.Dispose();
        atlas.Dispose();
    }
}
