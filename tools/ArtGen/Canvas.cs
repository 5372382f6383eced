/*
 * Holds a picture as one row-major array of packed colours and supplies the drawing, copying and
 * recolouring that sprites are built from. Single pixels and shapes go through the indexer, which
 * clips at the edges, so callers may draw partly off the canvas without checking. Drawing methods
 * change the canvas in place, while the transforms, such as Crop, Outlined and Bob, return a new
 * one and leave the source as it was. Rng stands apart: its state moves on with each call, so the
 * order of calls decides the numbers.
 */
namespace Tower.ArtGen;

/// <summary>An RGBA picture in memory; colours are 0xRRGGBBAA, rows from the top.</summary>
public sealed class Canvas
{
    public int Width { get; }
    public int Height { get; }
    private readonly uint[] px;

    public Canvas(int width, int height)
    {
        Width = width; Height = height;
        px = new uint[width * height];
    }

    /// <summary>
    /// Zero is also what a new array holds, so a fresh Canvas is see-through without being filled.
    /// </summary>
    public const uint Clear = 0;

    public bool Inside(int x, int y) => x >= 0 && y >= 0 && x < Width && y < Height;

    /// <summary>
    /// Reads outside the picture give Clear and writes there are dropped. Outlined, Crop and Bob
    /// rely on this when they look past an edge.
    /// </summary>
    public uint this[int x, int y]
    {
        get => Inside(x, y) ? px[y * Width + x] : Clear;
        set { if (Inside(x, y)) px[y * Width + x] = value; }
    }

    public static byte Alpha(uint c) => (byte)c;
    /// <summary>
    /// Any alpha above zero counts, so a ghost's pixel at alpha 215 is still blitted and outlined
    /// like a solid one.
    /// </summary>
    public static bool Opaque(uint c) => (c & 0xFF) != 0;

    public byte[] ToRgba()
    {
        var b = new byte[px.Length * 4];
        for (int i = 0; i < px.Length; i++)
        {
            uint c = px[i];
            // Shifting fixes the byte order as R, G, B, A on any machine: 0x11223344 gives 11 22
            // 33 44.
            b[i * 4] = (byte)(c >> 24); b[i * 4 + 1] = (byte)(c >> 16); b[i * 4 + 2] = (byte)(c >> 8); b[i * 4 + 3] = (byte)c;
        }
        return b;
    }

    public Canvas Copy()
    {
        var c = new Canvas(Width, Height);
        px.CopyTo(c.px, 0);
        return c;
    }

    // ---- drawing ----

    public void Fill(int x, int y, int w, int h, uint c)
    {
        for (int j = y; j < y + h; j++)
            for (int i = x; i < x + w; i++) this[i, j] = c;
    }

    public void FillAll(uint c) => Array.Fill(px, c);

    /// <summary>
    /// The far edges lie at x + w - 1 and y + h - 1, so a 24 by 27 box at the origin ends on column
    /// 23 and row 26.
    /// </summary>
    public void Box(int x, int y, int w, int h, uint c)
    {
        HLine(x, x + w - 1, y, c); HLine(x, x + w - 1, y + h - 1, c);
        VLine(x, y, y + h - 1, c); VLine(x + w - 1, y, y + h - 1, c);
    }

    /// <summary>
    /// Both ends are drawn, and nothing is drawn when x1 is less than x0; the ends are not swapped.
    /// </summary>
    public void HLine(int x0, int x1, int y, uint c) { for (int x = x0; x <= x1; x++) this[x, y] = c; }
    public void VLine(int x, int y0, int y1, uint c) { for (int y = y0; y <= y1; y++) this[x, y] = c; }

    public void Line(int x0, int y0, int x1, int y1, uint c)
    {
        // Bresenham's line: err tracks the drift from the true line, and dy is kept negative so
        // one sum serves both axes. From (0,0) to (3,1) err starts at 2 and the pixels are (0,0),
        // (1,0), (2,1), (3,1).
        int dx = Math.Abs(x1 - x0), sx = x0 < x1 ? 1 : -1, dy = -Math.Abs(y1 - y0), sy = y0 < y1 ? 1 : -1, err = dx + dy;
        while (true)
        {
            this[x0, y0] = c;
            if (x0 == x1 && y0 == y1) break;
            int e2 = 2 * err;
            if (e2 >= dy) { err += dy; x0 += sx; }
            if (e2 <= dx) { err += dx; y0 += sy; }
        }
    }

    /// <summary>A filled ellipse centred on (cx, cy) in half-pixel steps so even sizes stay symmetric.</summary>
    public void Ellipse(float cx, float cy, float rx, float ry, uint c)
    {
        for (int y = (int)MathF.Floor(cy - ry); y <= (int)MathF.Ceiling(cy + ry); y++)
            for (int x = (int)MathF.Floor(cx - rx); x <= (int)MathF.Ceiling(cx + rx); x++)
            {
                // The half moves the test to the pixel's centre, so a whole-number cx lies between
                // two columns: centre 16 with radius 2 spans columns 14 to 17.
                float dx = (x + 0.5f - cx) / rx, dy = (y + 0.5f - cy) / ry;
                if (dx * dx + dy * dy <= 1f) this[x, y] = c;
            }
    }

    public void Ring(float cx, float cy, float r0, float r1, uint c)
    {
        for (int y = (int)MathF.Floor(cy - r1); y <= (int)MathF.Ceiling(cy + r1); y++)
            for (int x = (int)MathF.Floor(cx - r1); x <= (int)MathF.Ceiling(cx + r1); x++)
            {
                float dx = x + 0.5f - cx, dy = y + 0.5f - cy, d = MathF.Sqrt(dx * dx + dy * dy);
                if (d >= r0 && d <= r1) this[x, y] = c;
            }
    }

    /// <summary>A filled polygon (even-odd rule, sampled at pixel centres).</summary>
    public void Polygon(uint c, params (float x, float y)[] pts)
    {
        // Min and Max throw on an empty list, so at least one point is needed.
        float minY = pts.Min(p => p.y), maxY = pts.Max(p => p.y);
        for (int y = (int)MathF.Floor(minY); y <= (int)MathF.Ceiling(maxY); y++)
        {
            float sy = y + 0.5f;
            var xs = new List<float>();
            for (int i = 0; i < pts.Length; i++)
            {
                var (x0, y0) = pts[i];
                var (x1, y1) = pts[(i + 1) % pts.Length];
                // One end of the edge is counted and the other is not, so a corner lying exactly
                // on the scan line is not counted twice where an outline passes through it. A
                // level edge never matches, which also keeps y1 - y0 from being zero here.
                if ((y0 <= sy && y1 > sy) || (y1 <= sy && y0 > sy)) xs.Add(x0 + (sy - y0) / (y1 - y0) * (x1 - x0));
            }
            xs.Sort();
            // Sorted crossings pair up as enter and leave. A span from 2.0 to 5.0 fills columns 2,
            // 3 and 4, those whose centres lie inside.
            for (int k = 0; k + 1 < xs.Count; k += 2)
                for (int x = (int)MathF.Ceiling(xs[k] - 0.5f); x <= (int)MathF.Floor(xs[k + 1] - 0.5f); x++) this[x, y] = c;
        }
    }

    /// <summary>An ellipse lit from the top left: a light rim, a mid body and a dark lower right.</summary>
    public void ShadedEllipse(float cx, float cy, float rx, float ry, uint light, uint mid, uint dark)
    {
        for (int y = (int)MathF.Floor(cy - ry); y <= (int)MathF.Ceiling(cy + ry); y++)
            for (int x = (int)MathF.Floor(cx - rx); x <= (int)MathF.Ceiling(cx + rx); x++)
            {
                float dx = (x + 0.5f - cx) / rx, dy = (y + 0.5f - cy) / ry, d = dx * dx + dy * dy;
                if (d > 1f) continue;
                // Measures how far the pixel lies towards the lower right. At dx = dy = 0.5, side
                // is 0.7 and d is 0.5, so it is dark; at -0.5 each it is light. The limits on d
                // keep the middle in the mid tone.
                float side = dx * 0.7f + dy * 0.7f;
                this[x, y] = side > 0.45f && d > 0.35f ? dark : side < -0.55f && d > 0.45f ? light : mid;
            }
    }

    /// <summary>Copies the opaque pixels of another picture onto this one.</summary>
    public void Blit(Canvas src, int dx, int dy, bool flipX = false, int scale = 1)
    {
        for (int y = 0; y < src.Height * scale; y++)
            for (int x = 0; x < src.Width * scale; x++)
            {
                // Integer division repeats each source pixel scale times both ways. The flip comes
                // after it, so it mirrors source columns. Pixels replace what is below, alpha
                // included, with no blending.
                int sx = x / scale, sy = y / scale;
                if (flipX) sx = src.Width - 1 - sx;
                uint c = src[sx, sy];
                if (Opaque(c)) this[dx + x, dy + y] = c;
            }
    }

    public Canvas Crop(int x, int y, int w, int h)
    {
        var c = new Canvas(w, h);
        // Parts of the rectangle that lie outside this picture come out as Clear, and the result
        // is still w by h.
        for (int j = 0; j < h; j++)
            for (int i = 0; i < w; i++) c[i, j] = this[x + i, y + j];
        return c;
    }

    public Canvas FlipX()
    {
        var c = new Canvas(Width, Height);
        c.Blit(this, 0, 0, flipX: true);
        return c;
    }

    public Canvas Scaled(int scale)
    {
        var c = new Canvas(Width * scale, Height * scale);
        c.Blit(this, 0, 0, scale: scale);
        return c;
    }

    /// <summary>Replaces colours one for one.</summary>
    public Canvas Recolour(IReadOnlyDictionary<uint, uint> swap)
    {
        var c = Copy();
        for (int i = 0; i < c.px.Length; i++)
            if (swap.TryGetValue(c.px[i], out var to)) c.px[i] = to;
        return c;
    }

    /// <summary>A one-pixel outline around everything opaque: the dark edge that keeps sprites readable on any floor.</summary>
    public Canvas Outlined(uint colour, bool corners = false)
    {
        var c = Copy();
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                // Tests read this picture and writes go to the copy; reading the copy would let
                // the new edge count as opaque and spread. A figure touching the border gets no
                // edge on that side.
                if (Opaque(this[x, y])) continue;
                bool edge = Opaque(this[x - 1, y]) || Opaque(this[x + 1, y]) || Opaque(this[x, y - 1]) || Opaque(this[x, y + 1]);
                if (!edge && corners)
                    edge = Opaque(this[x - 1, y - 1]) || Opaque(this[x + 1, y - 1]) || Opaque(this[x - 1, y + 1]) || Opaque(this[x + 1, y + 1]);
                if (edge) c[x, y] = colour;
            }
        return c;
    }

    /// <summary>
    /// The breathing idle: everything above row <paramref name="pivotRow"/> drops one pixel, so the
    /// body squats while the feet stay planted.
    /// </summary>
    public Canvas Bob(int pivotRow, int amount = 1)
    {
        var c = new Canvas(Width, Height);
        // The rows just above the pivot are lost, not squeezed: with pivot 27 and amount 1, row 26
        // shows old row 25, old row 26 vanishes and row 0 becomes clear.
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
                c[x, y] = y >= pivotRow ? this[x, y] : this[x, y - amount];
        return c;
    }

    /// <summary>Moves the whole picture by whole pixels.</summary>
    public Canvas Shifted(int dx, int dy)
    {
        var c = new Canvas(Width, Height);
        c.Blit(this, dx, dy);
        return c;
    }

    public (int x0, int y0, int x1, int y1) OpaqueBounds()
    {
        // Bounds are inclusive. With nothing opaque these starting values come back, so x1 and y1
        // are -1.
        int x0 = Width, y0 = Height, x1 = -1, y1 = -1;
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
                if (Opaque(this[x, y])) { x0 = Math.Min(x0, x); y0 = Math.Min(y0, y); x1 = Math.Max(x1, x); y1 = Math.Max(y1, y); }
        return (x0, y0, x1, y1);
    }

    public static uint Mix(uint a, uint b, float t)
    {
        // Blends one channel, alpha too; t = 0 gives a and t = 1 gives b. Keep t within 0 to 1, or
        // the result may not fit a byte.
        byte L(int sh) => (byte)Math.Round(((a >> sh) & 0xFF) * (1 - t) + ((b >> sh) & 0xFF) * t);
        return (uint)(L(24) << 24 | L(16) << 16 | L(8) << 8 | L(0));
    }

    public static uint WithAlpha(uint c, byte a) => (c & 0xFFFFFF00u) | a;
}

/// <summary>A tiny deterministic random source (xorshift), so generated noise is the same on every run.</summary>
public sealed class Rng(uint seed)
{
    /// <summary>
    /// Xorshift can never leave zero, so a zero seed is replaced.
    /// </summary>
    private uint s = seed == 0 ? 0x9E3779B9u : seed;
    public uint Next() { s ^= s << 13; s ^= s >> 17; s ^= s << 5; return s; }
    /// <summary>
    /// max must be above zero, as a zero divisor throws.
    /// </summary>
    public int Next(int max) => (int)(Next() % (uint)max);
    /// <summary>
    /// Uses 24 bits, which a float holds exactly, so the result is at least 0 and always below 1.
    /// </summary>
    public float NextFloat() => (Next() & 0xFFFFFF) / (float)0x1000000;
}
