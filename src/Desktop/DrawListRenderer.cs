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
/// glyphs share the atlas's pages, so the batch only breaks at a clip, a clear or a target.
/// </summary>
public sealed class DrawListRenderer : IDisposable
{
    private readonly GraphicsDevice device;
    private readonly SpriteBatch batch;
    private readonly SpriteAtlas atlas;
    private readonly TextureCache textures;
    private readonly TextRenderer text;
    // Flipped sprites are drawn with a negative scale, which turns their winding around: no culling.
    private readonly RasterizerState clipped = new() { CullMode = CullMode.None, ScissorTestEnable = true };
    private readonly Stack<Surface> surfaces = new();
    private readonly Stack<Rectangle> clips = new();
    private bool batchOpen;
    private Rectangle batchClip;
    private BlendState? batchBlend;
    private bool rootReady;
    private HostColor letterbox;
    private bool warnedUnbalanced;
    private int framesSinceSweep;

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
    {
        this.device = device;
        batch = new SpriteBatch(device);
        atlas = new SpriteAtlas(device);
        textures = new TextureCache(device, atlas, packedFolder, decoded);
        text = new TextRenderer(fontFile, atlas);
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
        // The back buffer is bound and cleared when the first command lands on it: off-screen views, which
        // come first, are drawn without going back and forth.
        rootReady = false;

        var commands = list.Commands;
        for (int i = 0; i < commands.Count; i++) Execute(commands[i]);

        EndBatch();
        if (surfaces.Count > 1 || clips.Count > 0) WarnUnbalanced();
        while (surfaces.Count > 1) surfaces.Pop();
        PrepareRoot();
        surfaces.Clear();
        if (++framesSinceSweep >= 600)
        {
            framesSinceSweep = 0;
            textures.ReleaseUnused();
        }
    }

    /// <summary>
    /// Draws a panel and a line of text into a small target nobody sees, so that the drawing code is compiled, and
    /// the atlas made, while the scene is still being built rather than in the first frame.
    /// </summary>
    public void Warm()
    {
        var target = Texture.RenderTarget(8, 8);
        var list = new DrawList();
        list.BeginTarget(target);
        list.AddClear(HostColor.Black, 0, 0, 8, 8);
        list.AddRect(0, 0, 4, 4, HostColor.White);
        list.AddText("0", new System.Numerics.Vector2(0, 8), 8, HostColor.White, TextAlign.Center, outline: true);
        list.EndTarget();
        Render(list, new Screen(), HostColor.Black);
        textures.Forget(target);
    }

    /// <summary>Pages of the atlas so far, for figures and tests.</summary>
    public int AtlasPages => atlas.Pages.Count;

    private Rectangle Clip(in Surface s) => clips.Count > s.ClipDepth ? clips.Peek() : s.Bounds;

    private void PrepareRoot()
    {
        if (rootReady || surfaces.Count != 1) return;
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
                // only, so a clear of part of it (inside the letterbox) is an opaque quad.
                var vp = device.Viewport.Bounds;
                if (r == vp && clips.Count == s.ClipDepth)
                {
                    EndBatch();
                    device.Clear(Premultiplied(c.Color));
                    break;
                }
                if (!BeginBatch(Clip(s), BlendState.Opaque)) break;
                var white = textures.Get(Texture.White);
                batch.Draw(white.Gpu, r, new Rectangle(white.X, white.Y, 1, 1), Premultiplied(c.Color));
                break;
            }
            case DrawKind.Sprite:
            {
                if (c.Texture is null || c.SrcW <= 0 || c.SrcH <= 0) break;
                var at = textures.Get(c.Texture);
                if (at.Gpu == s.Target) break; // a view cannot draw itself into itself
                if (!BeginBatch(Clip(s), BlendState.AlphaBlend)) break;
                // Flips mirror around the pivot, as a negative scale does.
                var scale = new Vector2(c.Scale.X * s.Scale * (c.FlipX ? -1 : 1), c.Scale.Y * s.Scale * (c.FlipY ? -1 : 1));
                batch.Draw(at.Gpu, s.ToPixels(c.Position), new Rectangle(c.SrcX + at.X, c.SrcY + at.Y, c.SrcW, c.SrcH), Premultiplied(c.Color),
                    -c.Rotation, new Vector2(c.Origin.X, c.Origin.Y), scale, SpriteEffects.None, 0f);
                break;
            }
            case DrawKind.Text:
            {
                if (string.IsNullOrEmpty(c.Text) || c.FontSize <= 0) break;
                if (!BeginBatch(Clip(s), BlendState.AlphaBlend)) break;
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

    /// <summary>Opens the batch for this clip and blend, closing one that differs; false when nothing can show.</summary>
    private bool BeginBatch(Rectangle clip, BlendState blend)
    {
        if (clip.Width <= 0 || clip.Height <= 0) return false;
        if (batchOpen && batchClip == clip && batchBlend == blend) return true;
        EndBatch();
        device.ScissorRectangle = clip;
        batch.Begin(SpriteSortMode.Deferred, blend, SamplerState.PointClamp, DepthStencilState.None, clipped);
        batchOpen = true;
        batchClip = clip;
        batchBlend = blend;
        return true;
    }

    private void EndBatch()
    {
        if (!batchOpen) return;
        batch.End();
        batchOpen = false;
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
        clipped.Dispose();
    }
}
