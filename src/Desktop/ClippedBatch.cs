using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Tower.Platform;
using Color = Microsoft.Xna.Framework.Color;

namespace Tower.Desktop;

/// <summary>One quad as a sprite batch takes it, kept to be drawn again (the bare reference replays these).</summary>
public readonly record struct BatchQuad(Texture2D Texture, Vector2 Position, Rectangle Source, Color Color, float Rotation, Vector2 Origin, Vector2 Scale,
    SpriteEffects Effects);

/// <summary>
/// A sprite batch whose quads are trimmed to <see cref="Clip"/> on the CPU: what lies wholly outside is dropped,
/// what crosses an edge is cut into whole-texel pieces, so a clip never ends the batch. Only a rotated quad across
/// an edge needs the scissor, and then the batch is broken for it alone. Glyphs come through the font's renderer
/// interface and are trimmed the same way. With <see cref="Recording"/> set, quads are kept instead of drawn.
/// </summary>
public sealed class ClippedBatch : IFontStashRenderer, IDisposable
{
    private readonly SpriteBatch? batch;
    // Flipped sprites are drawn with a negative scale, which turns their winding around: no culling.
    private readonly RasterizerState plain = new() { CullMode = CullMode.None, ScissorTestEnable = false };
    private readonly RasterizerState scissored = new() { CullMode = CullMode.None, ScissorTestEnable = true };
    private bool open;
    private BlendState? openBlend;
    private bool openScissored;
    private Rectangle openScissor;

    public GraphicsDevice GraphicsDevice { get; }

    /// <summary>Pixels that may be drawn, on the surface being drawn into.</summary>
    public Rectangle Clip { get; set; }

    /// <summary>Where quads go instead of the batch, when set.</summary>
    public List<BatchQuad>? Recording { get; set; }

    /// <summary>With <see cref="Recording"/>: the quads are drawn as well as kept.</summary>
    public bool DrawAlso { get; set; }

    /// <summary>Quads are kept and drawn nowhere.</summary>
    public bool RecordOnly => Recording is not null && !DrawAlso;

    /// <summary>False once a quad needed another blend or the scissor: what was kept cannot be drawn again as one batch.</summary>
    public bool OneBatch { get; set; } = true;

    public ClippedBatch(GraphicsDevice device, bool recordOnly = false)
    {
        GraphicsDevice = device;
        if (!recordOnly) batch = new SpriteBatch(device);
    }

    /// <summary>Makes sure the batch is open with that blend and no scissor.</summary>
    public void Use(BlendState blend) => Open(blend, false);

    public void End()
    {
        if (!open) return;
        batch!.End();
        open = false;
    }

    private void Open(BlendState blend, bool withScissor)
    {
        if (withScissor || blend != BlendState.AlphaBlend) OneBatch = false;
        if ((Recording is not null && !DrawAlso) || batch is null) return;
        if (open && openBlend == blend && openScissored == withScissor && (!withScissor || openScissor == Clip)) return;
        End();
        if (withScissor) GraphicsDevice.ScissorRectangle = openScissor = Clip;
        batch.Begin(SpriteSortMode.Deferred, blend, SamplerState.PointClamp, DepthStencilState.None, withScissor ? scissored : plain);
        open = true;
        openBlend = blend;
        openScissored = withScissor;
    }

    /// <summary>Draws a quad as <see cref="SpriteBatch.Draw(Texture2D, Vector2, Rectangle?, Color, float, Vector2, Vector2, SpriteEffects, float)"/> would, inside the clip.</summary>
    public void Draw(Texture2D texture, Vector2 position, Rectangle source, Color color, float rotation, Vector2 origin, Vector2 scale, BlendState blend)
    {
        var clip = Clip;
        if (clip.Width <= 0 || clip.Height <= 0 || source.Width <= 0 || source.Height <= 0) return;
        if (rotation != 0)
        {
            var where = QuadClip.Bounds(position.X, position.Y, origin.X, origin.Y, source.Width, source.Height, scale.X, scale.Y, rotation,
                clip.Left, clip.Top, clip.Right, clip.Bottom);
            if (where == ClipOutcome.Outside) return;
            if (where == ClipOutcome.Inside) Emit(texture, position, source, color, rotation, origin, scale, SpriteEffects.None, blend, false);
            else
            {
                // Turned and across the edge: the scissor cuts it, the one case that breaks the batch.
                Emit(texture, position, source, color, rotation, origin, scale, SpriteEffects.None, blend, true);
                if (Recording is null || DrawAlso) Open(blend, false);
            }
            return;
        }
        Span<QuadPiece> pieces = stackalloc QuadPiece[QuadClip.MaxPieces];
        switch (QuadClip.Trim(source.X, source.Y, source.Width, source.Height, position.X, position.Y, origin.X, origin.Y, scale.X, scale.Y,
                    clip.Left, clip.Top, clip.Right, clip.Bottom, pieces, out int n))
        {
            case ClipOutcome.Outside: return;
            case ClipOutcome.Inside:
                Emit(texture, position, source, color, 0, origin, scale, SpriteEffects.None, blend, false);
                return;
        }
        for (int i = 0; i < n; i++)
        {
            var p = pieces[i];
            var effects = (p.FlipX ? SpriteEffects.FlipHorizontally : 0) | (p.FlipY ? SpriteEffects.FlipVertically : 0);
            Emit(texture, new Vector2(p.X, p.Y), new Rectangle(p.SrcX, p.SrcY, p.SrcW, p.SrcH), color, 0, Vector2.Zero,
                new Vector2(p.W / p.SrcW, p.H / p.SrcH), effects, blend, false);
        }
    }

    private void Emit(Texture2D texture, Vector2 position, Rectangle source, Color color, float rotation, Vector2 origin, Vector2 scale,
        SpriteEffects effects, BlendState blend, bool withScissor)
    {
        if (Recording is { } r)
        {
            r.Add(new BatchQuad(texture, position, source, color, rotation, origin, scale, effects));
            if (!DrawAlso)
            {
                if (withScissor || blend != BlendState.AlphaBlend) OneBatch = false;
                return;
            }
        }
        Open(blend, withScissor);
        batch!.Draw(texture, position, source, color, rotation, origin, scale, effects, 0f);
    }

    /// <summary>Draws kept quads again, as they were, in one batch.</summary>
    public void Replay(List<BatchQuad> quads)
    {
        Use(BlendState.AlphaBlend);
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(quads);
        for (int i = 0; i < span.Length; i++)
        {
            ref readonly var q = ref span[i];
            batch!.Draw(q.Texture, q.Position, q.Source, q.Color, q.Rotation, q.Origin, q.Scale, q.Effects, 0f);
        }
        End();
    }

    // Glyphs: unturned, blended as everything else.
    void IFontStashRenderer.Draw(Texture2D texture, Vector2 pos, Rectangle? src, Color color, float rotation, Vector2 scale, float depth) =>
        Draw(texture, pos, src ?? new Rectangle(0, 0, texture.Width, texture.Height), color, rotation, Vector2.Zero, scale, BlendState.AlphaBlend);

    public void Dispose()
    {
        batch?.Dispose();
        plain.Dispose();
        scissored.Dispose();
    }
}
