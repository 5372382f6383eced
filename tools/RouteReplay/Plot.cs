/*
 * Draws into an RGBA byte buffer held in memory and writes it out as a PNG. Fill, Line and Text
 * all end in Dot, which does the clipping, so shapes may run over the edges. Later drawing covers
 * earlier drawing, so backgrounds and grid lines must come first and Save last.
 */
using StbImageWriteSharp;

namespace Tower.RouteReplay;

/// <summary>A small RGB chart: series of values drawn as lines over their index, with marks and numbers.</summary>
public sealed class Plot(int width, int height)
{
    public int Width { get; } = width;
    public int Height { get; } = height;
    private readonly byte[] pixels = CreateBlank(width, height);

    public readonly record struct Rgb(byte R, byte G, byte B);

    public static readonly Rgb Paper = new(250, 248, 240);
    public static readonly Rgb Ink = new(40, 40, 48);
    public static readonly Rgb Grid = new(215, 212, 200);

    private static byte[] CreateBlank(int w, int h)
    {
        var p = new byte[w * h * 4];
        // Alpha is set to 255 here once; Dot writes only the three colour bytes, so the picture
        // stays opaque.
        for (int i = 0; i < p.Length; i += 4) (p[i], p[i + 1], p[i + 2], p[i + 3]) = (Paper.R, Paper.G, Paper.B, 255);
        return p;
    }

    public void Dot(int x, int y, Rgb c)
    {
        // Without this check an x past the right edge would land on the next row, and other points
        // could index outside the buffer.
        if (x < 0 || y < 0 || x >= Width || y >= Height) return;
        int i = (y * Width + x) * 4;
        (pixels[i], pixels[i + 1], pixels[i + 2]) = (c.R, c.G, c.B);
    }

    public void Fill(int x, int y, int w, int h, Rgb c)
    {
        for (int j = 0; j < h; j++)
            for (int i = 0; i < w; i++) Dot(x + i, y + j, c);
    }

    /// <summary>A line two pixels thick, from one point to the other.</summary>
    public void Line(int x0, int y0, int x1, int y1, Rgb c, bool dashed = false)
    {
        // Bresenham's walk in whole numbers: dy is kept negative and err tells which axis is due.
        // From (0, 0) to (3, 1) it visits (0, 0), (1, 0), (2, 1), (3, 1).
        int dx = Math.Abs(x1 - x0), dy = -Math.Abs(y1 - y0), sx = x0 < x1 ? 1 : -1, sy = y0 < y1 ? 1 : -1, err = dx + dy;
        for (int n = 0; ; n++)
        {
            // Dashes count steps, not length: steps 0 to 3 are drawn, 4 to 7 skipped, and so on.
            // The extra dots to the right and below give the thickness.
            if (!dashed || n / 4 % 2 == 0) { Dot(x0, y0, c); Dot(x0 + 1, y0, c); Dot(x0, y0 + 1, c); }
            // Tested after drawing, so the end point is included and a line of zero length still
            // leaves a mark.
            if (x0 == x1 && y0 == y1) return;
            int e2 = 2 * err;
            if (e2 >= dy) { err += dy; x0 += sx; }
            if (e2 <= dx) { err += dx; y0 += sy; }
        }
    }

    // A 3×5 font for the labels: digits, letters and a few signs, rows from the top.
    private static readonly Dictionary<char, string> Glyphs = new()
    {
        ['0'] = "111101101101111", ['1'] = "010110010010111", ['2'] = "111001111100111", ['3'] = "111001011001111",
        ['4'] = "101101111001001", ['5'] = "111100111001111", ['6'] = "111100111101111", ['7'] = "111001010010010",
        ['8'] = "111101111101111", ['9'] = "111101111001111", ['-'] = "000000111000000", ['/'] = "001001010100100",
        ['A'] = "010101111101101", ['C'] = "111100100100111", ['D'] = "110101101101110", ['E'] = "111100111100111",
        ['F'] = "111100111100100", ['G'] = "111100101101111", ['H'] = "101101111101101", ['I'] = "111010010010111",
        ['K'] = "101101110101101", ['L'] = "100100100100111", ['O'] = "111101101101111", ['P'] = "111101111100100",
        ['R'] = "110101110101101", ['S'] = "111100111001111", ['T'] = "111010010010010", [' '] = "000000000000000",
        ['B'] = "110101110101110", ['J'] = "001001001101010", ['M'] = "101111111101101", ['N'] = "110101101101101",
        ['Q'] = "010101101110011", ['U'] = "101101101101111", ['V'] = "101101101101010", ['W'] = "101101111111101",
        ['X'] = "101101010101101", ['Y'] = "101101010010010", ['Z'] = "111001010100111", ['_'] = "000000000000111",
        ['.'] = "000000000000010",
    };

    /// <summary>Text in the small font, each font pixel <paramref name="scale"/> pixels wide; returns the width drawn.</summary>
    public int Text(string text, int x, int y, Rgb c, int scale = 2)
    {
        int cx = x;
        foreach (var ch in text.ToUpperInvariant())
        {
            // A character without a glyph is dropped and takes no room, so the text closes up over
            // it.
            if (!Glyphs.TryGetValue(ch, out var g)) continue;
            for (int j = 0; j < 5; j++)
                for (int i = 0; i < 3; i++)
                    if (g[j * 3 + i] == '1') Fill(cx + i * scale, y + j * scale, scale, scale, c);
            // Three font pixels of glyph and one of gap. The gap after the last character counts
            // too: "HP" at scale 2 returns 16.
            cx += 4 * scale;
        }
        return cx - x;
    }

    public void Save(string path)
    {
        // Replaces an existing file of that name; the directory must already exist.
        using var f = File.Create(path);
        new ImageWriter().WritePng(pixels, Width, Height, ColorComponents.RedGreenBlueAlpha, f);
    }
}
