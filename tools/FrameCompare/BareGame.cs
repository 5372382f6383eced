/*
 * Replays a recorded command list through one SpriteBatch on each frame. LoadContent turns the
 * list's textures and font into device objects; DrawFrame then clears the window, maps the design
 * space onto it and hands the commands to Execute in order. The offsets, scale, height, bounds and
 * clip stack are shared state that decides where the next command lands, and ToWindow and
 * BeginTarget replace that mapping. The batch is open when Execute is called and open again when
 * it returns, so a case that changes the scissor or the target ends it first and calls Begin
 * afterwards.
 */
using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Tower.Desktop;

namespace Tower.FrameCompare;

/// <summary>
/// The yardstick: a plain MonoGame app that loads the recorded list's pictures and font the ordinary way
/// (one texture per file, one font system) and draws the same commands with one sprite batch, every frame,
/// with nothing else to do.
/// </summary>
public sealed class BareGame : ReferenceGame
{
    private const float DesignWidth = 1080, DesignHeight = 1920;

    private readonly Dictionary<int, Texture2D> textures = new();
    /// <summary>
    /// Culling is off because a sprite flipped through a negative scale has reversed winding and
    /// could be dropped.
    /// </summary>
    private readonly RasterizerState scissor = new() { CullMode = CullMode.None, ScissorTestEnable = true };
    /// <summary>
    /// Each entry is already intersected with the one below it, so the top one alone is the
    /// effective clip.
    /// </summary>
    private readonly Stack<Rectangle> clips = new();
    private SpriteBatch batch = null!;
    private Texture2D white = null!;
    private FontSystem fonts = null!;
    // Where commands land: the window (letterboxed) or a render target.
    private float offX, offY, scale, height;
    private Rectangle bounds;

    public BareGame(RecordedList list, int frames, int width, int height, bool uncapped) : base(list, frames, width, height, uncapped, "Tower (bare)")
    {
        // Off-screen views switch targets mid-frame; the window keeps what was drawn before.
        graphics.PreparingDeviceSettings += (_, e) => e.GraphicsDeviceInformation.PresentationParameters.RenderTargetUsage = RenderTargetUsage.PreserveContents;
    }

    protected override void LoadContent()
    {
        batch = new SpriteBatch(GraphicsDevice);
        white = new Texture2D(GraphicsDevice, 1, 1);
        white.SetData(new[] { Color.White });
        foreach (var t in list.Textures)
        {
            Texture2D tex;
            if (t.Kind == "target") tex = new RenderTarget2D(GraphicsDevice, t.Width, t.Height, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
            else if (t.Kind == "pixels")
            {
                tex = new Texture2D(GraphicsDevice, t.Width, t.Height);
                // The copy leaves the list's own bytes untouched. AlphaBlend expects colour
                // already multiplied by alpha, so 200 at alpha 128 becomes 200 * 128 / 255 = 100.
                var px = (byte[])t.Pixels!.Clone();
                for (int i = 0; i < px.Length; i += 4)
                {
                    int a = px[i + 3];
                    px[i] = (byte)(px[i] * a / 255); px[i + 1] = (byte)(px[i + 1] * a / 255); px[i + 2] = (byte)(px[i + 2] * a / 255);
                }
                tex.SetData(px);
            }
            else
            {
                using var s = File.OpenRead(t.File!);
                tex = Texture2D.FromStream(GraphicsDevice, s, DefaultColorProcessors.PremultiplyAlpha);
            }
            textures[t.Id] = tex;
        }
        fonts = new FontSystem(new FontSystemSettings { PremultiplyAlpha = true }) { UseKernings = false };
        fonts.AddFont(File.ReadAllBytes(list.FontFile));
    }

    protected override void DrawFrame()
    {
        var lb = list.Letterbox;
        // A list that ends inside a target would leave it bound, and the clear below would then
        // miss the window.
        GraphicsDevice.SetRenderTarget(null);
        GraphicsDevice.Clear(new Color(lb[0], lb[1], lb[2], 1f));
        ToWindow();
        Begin();
        foreach (var c in list.Commands) Execute(c);
        batch.End();
    }

    private void ToWindow()
    {
        var pp = GraphicsDevice.PresentationParameters;
        // The smaller ratio keeps the whole design visible: a 1000x960 buffer gives min(0.93, 0.5)
        // = 0.5, a picture 540 pixels wide and offX = (1000 - 540) / 2 = 230.
        scale = MathF.Min(pp.BackBufferWidth / DesignWidth, pp.BackBufferHeight / DesignHeight);
        offX = (pp.BackBufferWidth - DesignWidth * scale) / 2;
        offY = (pp.BackBufferHeight - DesignHeight * scale) / 2;
        height = DesignHeight;
        bounds = new Rectangle((int)offX, (int)offY, (int)(DesignWidth * scale), (int)(DesignHeight * scale));
        clips.Clear();
    }

    /// <summary>
    /// Commands count y upwards and pixels count it downwards: in a 540x960 window y = 1920 lands
    /// on row 0 and y = 0 on row 960.
    /// </summary>
    private Vector2 Pixel(float x, float y) => new(offX + x * scale, offY + (height - y) * scale);

    private Rectangle PixelRect(float x, float y, float w, float h)
    {
        var a = Pixel(x, y + h);
        var b = Pixel(x + w, y);
        return new Rectangle((int)MathF.Round(a.X), (int)MathF.Round(a.Y), (int)MathF.Round(b.X - a.X), (int)MathF.Round(b.Y - a.Y));
    }

    private void Begin()
    {
        // Deferred sprites reach the device only at End, so one scissor rectangle governs a whole
        // batch and a new clip needs a new batch.
        GraphicsDevice.ScissorRectangle = clips.Count > 0 ? clips.Peek() : bounds;
        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.PointClamp, DepthStencilState.None, scissor);
    }

    private static Color Premultiplied(in RecordedCommand c)
    {
        float a = Math.Clamp(c.A, 0, 1);
        return new Color(c.R * a, c.G * a, c.B * a, a);
    }

    private void Execute(in RecordedCommand c)
    {
        switch (c.Kind)
        {
            case RecordedKind.Clear:
            {
                // The ordinary background: a device clear when it covers the window, else an opaque quad.
                var area = Rectangle.Intersect(PixelRect(c.RectX, c.RectY, c.RectW, c.RectH), clips.Count > 0 ? clips.Peek() : bounds);
                batch.End();
                // A device clear ignores the scissor, so it is used only when the clipped area is
                // the entire viewport.
                if (area == GraphicsDevice.Viewport.Bounds) GraphicsDevice.Clear(Premultiplied(c));
                else
                {
                    GraphicsDevice.ScissorRectangle = area;
                    // Opaque overwrites what is there, so a translucent clear colour replaces the
                    // pixels instead of blending with them.
                    batch.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.PointClamp, DepthStencilState.None, scissor);
                    batch.Draw(white, area, Premultiplied(c));
                    batch.End();
                }
                Begin();
                break;
            }
            case RecordedKind.Sprite:
            {
                // A negative scale mirrors the sprite about its origin, whereas SpriteEffects
                // would mirror it inside its own rectangle and shift an off-centre pivot.
                var s = new Vector2(c.ScaleX * scale * (c.FlipX ? -1 : 1), c.ScaleY * scale * (c.FlipY ? -1 : 1));
                // The rotation is negated because turning the y axis over also reverses the
                // direction of a turn.
                batch.Draw(textures[c.Texture], Pixel(c.X, c.Y), new Rectangle(c.SrcX, c.SrcY, c.SrcW, c.SrcH), Premultiplied(c),
                    -c.Rotation, new Vector2(c.OriginX, c.OriginY), s, SpriteEffects.None, 0f);
                break;
            }
            case RecordedKind.Text:
                DrawText(c);
                break;
            case RecordedKind.PushClip:
                // Sprites queued so far must be flushed under the old scissor before the clip
                // changes.
                batch.End();
                var r = PixelRect(c.RectX, c.RectY, c.RectW, c.RectH);
                clips.Push(Rectangle.Intersect(r, clips.Count > 0 ? clips.Peek() : bounds));
                Begin();
                break;
            case RecordedKind.PopClip:
                batch.End();
                // The stack can be empty here, since switching targets clears it; such a pop
                // leaves the bounds as the clip.
                if (clips.Count > 0) clips.Pop();
                Begin();
                break;
            case RecordedKind.BeginTarget:
            {
                batch.End();
                var rt = (RenderTarget2D)textures[c.Texture];
                GraphicsDevice.SetRenderTarget(rt);
                // Inside a target one unit is one pixel, and height becomes the target's own so
                // that Pixel still turns y over correctly.
                offX = offY = 0;
                scale = 1;
                height = rt.Height;
                bounds = new Rectangle(0, 0, rt.Width, rt.Height);
                clips.Clear();
                Begin();
                break;
            }
            case RecordedKind.EndTarget:
                batch.End();
                GraphicsDevice.SetRenderTarget(null);
                ToWindow();
                Begin();
                break;
        }
    }

    private void DrawText(in RecordedCommand c)
    {
        if (string.IsNullOrEmpty(c.Text)) return;
        // Glyphs are made at their final pixel size, in whole pixels: size 37 at scale 0.5 is
        // 18.5, which MathF.Round takes to the even 18.
        var font = fonts.GetFont(Math.Clamp(MathF.Round(c.FontSize * scale), 1, 512));
        var colour = Premultiplied(c);
        var top = Pixel(c.X, c.Y);
        float y = top.Y;
        foreach (var line in c.Text.Split('\n'))
        {
            if (line.Length > 0)
            {
                // Align 1 centres the line on X and 2 ends it there. Left-aligned lines need no
                // width, so measuring is skipped.
                float w = c.Align == 0 ? 0 : font.MeasureString(line).X;
                var p = new Vector2(MathF.Round(top.X - (c.Align == 1 ? w / 2 : c.Align == 2 ? w : 0)), MathF.Round(y));
                if (c.Outline)
                {
                    // Black needs no premultiplying, and taking the text's alpha makes the outline
                    // fade along with it.
                    var dark = new Color(0, 0, 0, (int)colour.A) * 0.9f;
                    // Eight copies one pixel away surround the line; they go first so that the
                    // text covers their middle.
                    for (int dx = -1; dx <= 1; dx++)
                        for (int dy = -1; dy <= 1; dy++)
                            if (dx != 0 || dy != 0) font.DrawText(batch, line, p + new Vector2(dx, dy), dark);
                }
                font.DrawText(batch, line, p, colour);
                if (c.Bold) font.DrawText(batch, line, p + new Vector2(1, 0), colour);
            }
            // Empty lines advance too. The running y stays unrounded, so rounding errors do not
            // add up from line to line.
            y += font.LineHeight;
        }
    }

    protected override void UnloadContent()
    {
        foreach (var t in textures.Values) t.Dispose();
        fonts.Dispose();
        white.Dispose();
        batch.Dispose();
        scissor.Dispose();
    }
}
