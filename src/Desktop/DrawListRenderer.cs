using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Tower.Platform;
using XnaColor = Microsoft.Xna.Framework.Color;
using HostColor = Tower.Platform.Color;

namespace Tower.Desktop;

/// <summary>
/// Executes the host's draw list with a sprite batch. Commands come in design pixels (origin bottom
/// left, y up) or, between BeginTarget and EndTarget, in the target's pixels; both are turned into
/// the surface's pixels (origin top left, y down), letterboxed on the window.
/// </summary>
public sealed class DrawListRenderer : IDisposable
{
    private readonly GraphicsDevice device;
    private readonly SpriteBatch batch;
    private readonly TextureCache textures;
    private readonly TextRenderer text;
    private readonly Texture2D white;
    // Flipped sprites are drawn with a negative scale, which turns their winding around: no culling.
    private readonly RasterizerState clipped = new() { CullMode = CullMode.None, ScissorTestEnable = true };
    private readonly Stack<Surface> surfaces = new();
    private bool batchOpen;
    private BlendState? batchBlend;
    private Rectangle batchClip;
    private bool warnedUnbalanced;
    private int framesSinceSweep;

    /// <summary>Where commands land: the window's frame (letterboxed) or an off-screen view's target.</summary>
    private sealed class Surface
    {
        public required RenderTarget2D Target;
        public float OffsetX, OffsetY, Scale;
        /// <summary>Height of the command space, for the y flip.</summary>
        public float Height;
        public Rectangle Bounds;
        public readonly Stack<Rectangle> Clips = new();
        public Rectangle Clip => Clips.Count > 0 ? Clips.Peek() : Bounds;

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

    public DrawListRenderer(GraphicsDevice device, string fontFile)
    {
        this.device = device;
        batch = new SpriteBatch(device);
        textures = new TextureCache(device);
        text = new TextRenderer(fontFile);
        white = new Texture2D(device, 1, 1);
        white.SetData(new[] { XnaColor.White });
    }

    /// <summary>Draws the frame into <paramref name="frame"/>, the size of the window.</summary>
    public void Render(DrawList list, RenderTarget2D frame, Screen screen, HostColor letterbox)
    {
        device.SetRenderTarget(frame);
        // The bars are opaque whatever the colour says, so the window never shows through.
        device.Clear(Premultiplied(letterbox with { A = 1f }));

        var (vx, vy, vw, vh) = screen.Viewport;
        var root = new Surface
        {
            Target = frame, OffsetX = vx, OffsetY = vy, Scale = screen.Scale, Height = Screen.DesignHeight,
        };
        root.Bounds = Rectangle.Intersect(root.ToPixels(0, 0, Screen.DesignWidth, Screen.DesignHeight), new Rectangle(0, 0, frame.Width, frame.Height));
        surfaces.Clear();
        surfaces.Push(root);

        foreach (var c in list.Commands) Execute(c);

        EndBatch();
        if (surfaces.Count > 1 || surfaces.Peek().Clips.Count > 0) WarnUnbalanced();
        surfaces.Clear();
        if (++framesSinceSweep >= 600)
        {
            framesSinceSweep = 0;
            textures.ReleaseUnused();
        }
    }

    private void Execute(in DrawCommand c)
    {
        var s = surfaces.Peek();
        switch (c.Kind)
        {
            case DrawKind.Clear:
            {
                var r = Rectangle.Intersect(s.ToPixels(c.RectX, c.RectY, c.RectW, c.RectH), s.Clip);
                if (r.Width <= 0 || r.Height <= 0) break;
                // A clear replaces what is there, transparency included.
                if (!BeginBatch(BlendState.Opaque, s.Clip)) break;
                batch.Draw(white, r, Premultiplied(c.Color));
                break;
            }
            case DrawKind.Sprite:
            {
                if (c.Texture is null || c.SrcW <= 0 || c.SrcH <= 0) break;
                var tex = textures.Get(c.Texture);
                if (tex == s.Target) break; // a view cannot draw itself into itself
                if (!BeginBatch(BlendState.AlphaBlend, s.Clip)) break;
                // Flips mirror around the pivot, as a negative scale does.
                var scale = new Vector2(c.Scale.X * s.Scale * (c.FlipX ? -1 : 1), c.Scale.Y * s.Scale * (c.FlipY ? -1 : 1));
                batch.Draw(tex, s.ToPixels(c.Position), new Rectangle(c.SrcX, c.SrcY, c.SrcW, c.SrcH), Premultiplied(c.Color),
                    -c.Rotation, new Vector2(c.Origin.X, c.Origin.Y), scale, SpriteEffects.None, 0f);
                break;
            }
            case DrawKind.Text:
            {
                if (string.IsNullOrEmpty(c.Text) || c.FontSize <= 0) break;
                if (!BeginBatch(BlendState.AlphaBlend, s.Clip)) break;
                text.Draw(batch, c.Text, s.ToPixels(c.Position), c.FontSize * s.Scale, c.Align, Premultiplied(c.Color), c.Outline, c.Bold,
                    c.OutlineColor.A > 0 ? Premultiplied(c.OutlineColor) : null);
                break;
            }
            case DrawKind.PushClip:
                // Nested clips only ever narrow.
                s.Clips.Push(Rectangle.Intersect(s.ToPixels(c.RectX, c.RectY, c.RectW, c.RectH), s.Clip));
                break;
            case DrawKind.PopClip:
                if (s.Clips.Count > 0) s.Clips.Pop();
                else WarnUnbalanced();
                break;
            case DrawKind.BeginTarget:
            {
                if (c.Texture is null || !c.Texture.IsRenderTarget) { WarnUnbalanced(); break; }
                EndBatch();
                var rt = textures.GetTarget(c.Texture);
                surfaces.Push(new Surface
                {
                    Target = rt, OffsetX = 0, OffsetY = 0, Scale = 1, Height = rt.Height,
                    Bounds = new Rectangle(0, 0, rt.Width, rt.Height),
                });
                device.SetRenderTarget(rt);
                break;
            }
            case DrawKind.EndTarget:
                if (surfaces.Count <= 1) { WarnUnbalanced(); break; }
                EndBatch();
                if (surfaces.Peek().Clips.Count > 0) WarnUnbalanced();
                surfaces.Pop();
                device.SetRenderTarget(surfaces.Peek().Target);
                break;
        }
    }

    /// <summary>Opens the batch for this blend and clip, closing one that differs; false when nothing can show.</summary>
    private bool BeginBatch(BlendState blend, Rectangle clip)
    {
        if (clip.Width <= 0 || clip.Height <= 0) return false;
        if (batchOpen && batchBlend == blend && batchClip == clip) return true;
        EndBatch();
        device.ScissorRectangle = clip;
        batch.Begin(SpriteSortMode.Deferred, blend, SamplerState.PointClamp, DepthStencilState.None, clipped);
        batchOpen = true;
        batchBlend = blend;
        batchClip = clip;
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
        white.Dispose();
        clipped.Dispose();
    }
}
