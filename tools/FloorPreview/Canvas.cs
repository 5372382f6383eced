namespace Tower.FloorPreview;

/// <summary>An RGBA picture, rows from the top, with the few drawing steps a floor preview needs.</summary>
internal sealed class Canvas(int width, int height)
{
    public int Width { get; } = width;
    public int Height { get; } = height;
    public byte[] Pixels { get; } = new byte[width * height * 4];

    public void Fill(byte r, byte g, byte b)
    {
        for (int i = 0; i < Pixels.Length; i += 4) { Pixels[i] = r; Pixels[i + 1] = g; Pixels[i + 2] = b; Pixels[i + 3] = 255; }
    }

    /// <summary>Source-over blending of one colour, alpha 0..1.</summary>
    public void Blend(int x, int y, float r, float g, float b, float a)
    {
        if (x < 0 || y < 0 || x >= Width || y >= Height || a <= 0f) return;
        int i = (y * Width + x) * 4;
        Pixels[i] = (byte)(r * 255f * a + Pixels[i] * (1f - a));
        Pixels[i + 1] = (byte)(g * 255f * a + Pixels[i + 1] * (1f - a));
        Pixels[i + 2] = (byte)(b * 255f * a + Pixels[i + 2] * (1f - a));
        Pixels[i + 3] = 255;
    }

    /// <summary>
    /// Copies a rectangle of an RGBA image, each texel becoming a k×k block (nearest neighbour),
    /// its top left at (x, y), tinted and faded.
    /// </summary>
    public void Blit(Image src, int sx, int sy, int sw, int sh, int x, int y, float k, bool flipX, bool flipY,
        float tr = 1, float tg = 1, float tb = 1, float ta = 1)
    {
        int dw = (int)MathF.Round(sw * k), dh = (int)MathF.Round(sh * k);
        for (int dy = 0; dy < dh; dy++)
            for (int dx = 0; dx < dw; dx++)
            {
                int u = Math.Min(sw - 1, (int)(dx / k)), v = Math.Min(sh - 1, (int)(dy / k));
                if (flipX) u = sw - 1 - u;
                if (flipY) v = sh - 1 - v;
                int px = sx + u, py = sy + v;
                if (px < 0 || py < 0 || px >= src.Width || py >= src.Height) continue;
                int i = (py * src.Width + px) * 4;
                float a = src.Pixels[i + 3] / 255f * ta;
                Blend(x + dx, y + dy, src.Pixels[i] / 255f * tr, src.Pixels[i + 1] / 255f * tg, src.Pixels[i + 2] / 255f * tb, a);
            }
    }

    public void Rect(int x, int y, int w, int h, float r, float g, float b, float a)
    {
        for (int j = 0; j < h; j++)
            for (int i = 0; i < w; i++) Blend(x + i, y + j, r, g, b, a);
    }

    /// <summary>A rectangle's outline, <paramref name="t"/> pixels thick.</summary>
    public void Frame(int x, int y, int w, int h, int t, float r, float g, float b, float a)
    {
        Rect(x, y, w, t, r, g, b, a);
        Rect(x, y + h - t, w, t, r, g, b, a);
        Rect(x, y + t, t, h - 2 * t, r, g, b, a);
        Rect(x + w - t, y + t, t, h - 2 * t, r, g, b, a);
    }

    // Digits 0-9 in a 3×5 pixel font, rows from the top.
    private static readonly string[] digits =
    {
        "111101101101111", "010110010010111", "111001111100111", "111001111001111", "101101111001001",
        "111100111001111", "111100111101111", "111001001001001", "111101111101111", "111101111001111",
    };

    /// <summary>A number in the tiny font, each font pixel a <paramref name="px"/>-sized square; returns its width.</summary>
    public int Number(int value, int x, int y, int px, float r, float g, float b)
    {
        var text = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        int cx = x;
        foreach (var ch in text)
        {
            if (ch is < '0' or > '9') continue;
            var d = digits[ch - '0'];
            for (int j = 0; j < 5; j++)
                for (int i = 0; i < 3; i++)
                    if (d[j * 3 + i] == '1') Rect(cx + i * px, y + j * px, px, px, r, g, b, 1f);
            cx += 4 * px;
        }
        return cx - x - px;
    }

    public static int NumberWidth(int value, int px) =>
        value.ToString(System.Globalization.CultureInfo.InvariantCulture).Length * 4 * px - px;
}

/// <summary>A decoded picture: RGBA rows from the top.</summary>
internal sealed record Image(int Width, int Height, byte[] Pixels);
