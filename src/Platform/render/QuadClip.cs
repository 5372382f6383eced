namespace Tower.Platform;

/// <summary>
/// One piece of a trimmed quad: whole texels of the source (from the texture's top left) and the pixel
/// rectangle they cover (y down). A flipped axis shows its texels mirrored.
/// </summary>
public readonly record struct QuadPiece(int SrcX, int SrcY, int SrcW, int SrcH, float X, float Y, float W, float H, bool FlipX, bool FlipY);

public enum ClipOutcome { Inside, Outside, Trimmed }

/// <summary>
/// Trims an axis-aligned textured quad to a clip rectangle on the CPU, so a clip costs no scissor change and
/// never ends a batch. Texel (u, v) of the source lands on pixel (x + (u − srcX − originX) · scaleX, y + (v −
/// srcY − originY) · scaleY); a negative scale mirrors. Sources are whole texels, so a texel cut by the clip's
/// edge becomes a sliver of its own: one texel stretched over the part that shows, which is what nearest
/// sampling shows there anyway. At most three pieces an axis, nine in all.
/// </summary>
public static class QuadClip
{
    public const int MaxPieces = 9;

    private readonly record struct Segment(int Src, int Len, float Pos, float Size, bool Flip);

    public static ClipOutcome Trim(int srcX, int srcY, int srcW, int srcH, float x, float y, float originX, float originY, float scaleX, float scaleY,
        float clipLeft, float clipTop, float clipRight, float clipBottom, Span<QuadPiece> pieces, out int count)
    {
        count = 0;
        Span<Segment> xs = stackalloc Segment[3];
        Span<Segment> ys = stackalloc Segment[3];
        var ox = Axis(srcX, srcW, x, originX, scaleX, clipLeft, clipRight, xs, out int nx);
        if (ox == ClipOutcome.Outside) return ClipOutcome.Outside;
        var oy = Axis(srcY, srcH, y, originY, scaleY, clipTop, clipBottom, ys, out int ny);
        if (oy == ClipOutcome.Outside) return ClipOutcome.Outside;
        if (ox == ClipOutcome.Inside && oy == ClipOutcome.Inside) return ClipOutcome.Inside;
        if (ox == ClipOutcome.Inside) nx = Whole(srcX, srcW, x, originX, scaleX, xs);
        if (oy == ClipOutcome.Inside) ny = Whole(srcY, srcH, y, originY, scaleY, ys);
        for (int j = 0; j < ny; j++)
            for (int i = 0; i < nx; i++)
                pieces[count++] = new QuadPiece(xs[i].Src, ys[j].Src, xs[i].Len, ys[j].Len, xs[i].Pos, ys[j].Pos, xs[i].Size, ys[j].Size, xs[i].Flip, ys[j].Flip);
        return ClipOutcome.Trimmed;
    }

    /// <summary>Where a rotated quad's corners reach: inside, outside or across the clip (then it needs a scissor).</summary>
    public static ClipOutcome Bounds(float x, float y, float originX, float originY, float w, float h, float scaleX, float scaleY, float rotation,
        float clipLeft, float clipTop, float clipRight, float clipBottom)
    {
        float cos = MathF.Cos(rotation), sin = MathF.Sin(rotation);
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int k = 0; k < 4; k++)
        {
            float dx = ((k & 1) * w - originX) * scaleX, dy = ((k >> 1) * h - originY) * scaleY;
            float px = x + dx * cos - dy * sin, py = y + dx * sin + dy * cos;
            minX = MathF.Min(minX, px); maxX = MathF.Max(maxX, px);
            minY = MathF.Min(minY, py); maxY = MathF.Max(maxY, py);
        }
        if (maxX <= clipLeft || minX >= clipRight || maxY <= clipTop || minY >= clipBottom) return ClipOutcome.Outside;
        return minX >= clipLeft && maxX <= clipRight && minY >= clipTop && maxY <= clipBottom ? ClipOutcome.Inside : ClipOutcome.Trimmed;
    }

    private static int Whole(int src, int len, float pos, float origin, float scale, Span<Segment> into)
    {
        float a = pos - origin * scale, b = a + len * scale;
        into[0] = new Segment(src, len, MathF.Min(a, b), MathF.Abs(b - a), scale < 0);
        return 1;
    }

    private static ClipOutcome Axis(int src, int len, float pos, float origin, float scale, float lo, float hi, Span<Segment> into, out int n)
    {
        n = 0;
        float a = pos - origin * scale, b = a + len * scale;
        float min = MathF.Min(a, b), max = MathF.Max(a, b);
        if (len <= 0 || max <= lo || min >= hi || max - min <= 0) return ClipOutcome.Outside;
        if (min >= lo && max <= hi) return ClipOutcome.Inside;
        float v0 = MathF.Max(min, lo), v1 = MathF.Min(max, hi);
        // Texels from the source's start, at the two ends of what shows.
        float ua = Snap((v0 - a) / scale), ub = Snap((v1 - a) / scale);
        if (ua > ub) (ua, ub) = (ub, ua);
        ua = Math.Clamp(ua, 0, len);
        ub = Math.Clamp(ub, 0, len);
        bool flip = scale < 0;
        void Add(float from, float to, int texel, int texels, Span<Segment> s, ref int k)
        {
            float p = a + from * scale, q = a + to * scale;
            if (MathF.Abs(q - p) <= 0) return;
            s[k++] = new Segment(src + texel, texels, MathF.Min(p, q), MathF.Abs(q - p), flip);
        }
        int first = (int)MathF.Floor(ua), last = (int)MathF.Ceiling(ub);
        if (last - first <= 1)
        {
            Add(ua, ub, first, 1, into, ref n);
            return n == 0 ? ClipOutcome.Outside : ClipOutcome.Trimmed;
        }
        int c0 = (int)MathF.Ceiling(ua), f1 = (int)MathF.Floor(ub);
        if (ua < c0) Add(ua, c0, first, 1, into, ref n);
        if (f1 > c0) Add(c0, f1, c0, f1 - c0, into, ref n);
        if (ub > f1) Add(f1, ub, f1, 1, into, ref n);
        return n == 0 ? ClipOutcome.Outside : ClipOutcome.Trimmed;
    }

    // A hair off a whole texel is that texel's edge: no sliver a millionth of a pixel wide.
    private static float Snap(float u)
    {
        float r = MathF.Round(u);
        return MathF.Abs(u - r) < 1e-3f ? r : u;
    }
}
