using System.Numerics;

namespace Tower.Platform.Ui;

public enum ImageType { Simple, Sliced }

/// <summary>
/// A picture stretched over its rectangle, or a plain colour when it has no sprite. A sliced image keeps
/// the sprite's borders at their size (one texel a design unit) and stretches the middle.
/// </summary>
public sealed class Image : Graphic
{
    private Sprite? sprite;
    private ImageType type = ImageType.Simple;
    private bool fillCenter = true;

    public Sprite? Sprite { get => sprite; set { if (ReferenceEquals(sprite, value)) return; sprite = value; Redraw(); } }
    public ImageType Type { get => type; set { if (type == value) return; type = value; Redraw(); } }
    /// <summary>A sliced panel without its middle draws only the frame.</summary>
    public bool FillCenter { get => fillCenter; set { if (fillCenter == value) return; fillCenter = value; Redraw(); } }

    /// <summary>Sizes the rectangle to the sprite's texels.</summary>
    public void SetNativeSize()
    {
        if (Sprite is null || RectTransform is not { } rt) return;
        rt.Size = new Vector2(Sprite.Width, Sprite.Height);
    }

    internal override void Emit(UiDrawContext ctx)
    {
        var rt = RectTransform;
        if (rt is null) return;
        var color = DrawColor;
        if (color.A <= 0) return;
        var r = rt.Rect;
        if (r.Width <= 0 || r.Height <= 0) return;
        if (!ctx.Visible(rt.WorldRect)) return;
        var m = rt.LocalToWorld;
        var lossy = rt.LossyScale;
        var l2 = new Vector2(MathF.Abs(lossy.X), MathF.Abs(lossy.Y));
        if (l2.X == 0 || l2.Y == 0) return;
        float rot = rt.RotationZ * MathF.PI / 180f;
        var s = Sprite;
        if (s is null)
        {
            ctx.Quad(m, r.X, r.Y, r.Width, r.Height, Texture.White, 0, 0, 1, 1, color, rot, l2);
            return;
        }
        var (bl, bb, br, bt) = s.Border;
        if (Type == ImageType.Simple || (bl | bb | br | bt) == 0)
        {
            ctx.Quad(m, r.X, r.Y, r.Width, r.Height, s.Texture, s.X, s.Y, s.Width, s.Height, color, rot, l2);
            return;
        }
        // Borders shrink together when the rectangle is smaller than they are.
        float kx = Math.Min(1f, r.Width / Math.Max(1, bl + br));
        float ky = Math.Min(1f, r.Height / Math.Max(1, bb + bt));
        float L = bl * kx, R = br * kx, B = bb * ky, T = bt * ky;
        Span<float> xs = [r.X, r.X + L, r.XMax - R, r.XMax];
        Span<float> ys = [r.Y, r.Y + B, r.YMax - T, r.YMax];
        // Source columns and rows in texels (rows counted from the sprite's top).
        Span<int> sx = [s.X, s.X + bl, s.X + s.Width - br, s.X + s.Width];
        Span<int> sy = [s.Y + s.Height, s.Y + s.Height - bb, s.Y + bt, s.Y];
        for (int row = 0; row < 3; row++)
        for (int col = 0; col < 3; col++)
        {
            if (row == 1 && col == 1 && !FillCenter) continue;
            float w = xs[col + 1] - xs[col], h = ys[row + 1] - ys[row];
            int sw = sx[col + 1] - sx[col], sh = sy[row] - sy[row + 1];
            ctx.Quad(m, xs[col], ys[row], w, h, s.Texture, sx[col], sy[row + 1], sw, sh, color, rot, l2);
        }
    }
}
