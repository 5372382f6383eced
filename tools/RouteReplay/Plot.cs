using System.Globalization;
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
        for (int i = 0; i < p.Length; i += 4) (p[i], p[i + 1], p[i + 2], p[i + 3]) = (Paper.R, Paper.G, Paper.B, 255);
        return p;
    }

    public void Dot(int x, int y, Rgb c)
    {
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
        int dx = Math.Abs(x1 - x0), dy = -Math.Abs(y1 - y0), sx = x0 < x1 ? 1 : -1, sy = y0 < y1 ? 1 : -1, err = dx + dy;
        for (int n = 0; ; n++)
        {
            if (!dashed || n / 4 % 2 == 0) { Dot(x0, y0, c); Dot(x0 + 1, y0, c); Dot(x0, y0 + 1, c); }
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

    /// <summary>How wide <see cref="Text"/> draws the text (each character 4 font pixels, its gap included).</summary>
    public static int TextWidth(string text, int scale = 2) => text.Count(c => Glyphs.ContainsKey(char.ToUpperInvariant(c))) * 4 * scale;

    /// <summary>Text in the small font, each font pixel <paramref name="scale"/> pixels wide; returns the width drawn.</summary>
    public int Text(string text, int x, int y, Rgb c, int scale = 2)
    {
        int cx = x;
        foreach (var ch in text.ToUpperInvariant())
        {
            if (!Glyphs.TryGetValue(ch, out var g)) continue;
            for (int j = 0; j < 5; j++)
                for (int i = 0; i < 3; i++)
                    if (g[j * 3 + i] == '1') Fill(cx + i * scale, y + j * scale, scale, scale, c);
            cx += 4 * scale;
        }
        return cx - x;
    }

    public void Save(string path)
    {
        using var f = File.Create(path);
        new ImageWriter().WritePng(pixels, Width, Height, ColorComponents.RedGreenBlueAlpha, f);
    }
}

/// <summary>Where labels along an axis go: each in the first of a few rows where it clears the last one drawn there.</summary>
public static class LabelLayout
{
    /// <summary>Room left between two labels of a row.</summary>
    public const int Gap = 4;

    /// <summary>The row of each label (left edge and width, in order), or null for one that fits in none.</summary>
    public static List<int?> Place(IReadOnlyList<(int X, int Width)> labels, int rows)
    {
        var ends = Enumerable.Repeat(int.MinValue, rows).ToArray();
        var placed = new List<int?>();
        foreach (var (x, width) in labels)
        {
            int row = Array.FindIndex(ends, e => e == int.MinValue || x >= e + Gap);
            if (row >= 0) ends[row] = x + width;
            placed.Add(row >= 0 ? row : null);
        }
        return placed;
    }
}

/// <summary>
/// A logarithmic value axis over whole decades, from the decade below the smallest value above 0 to the one
/// above the largest; values below its bottom sit on it.
/// </summary>
public sealed record LogAxis(int Top, int Height, int LowDecade, int HighDecade)
{
    public int Bottom => Top + Height;

    public static LogAxis Over(IEnumerable<int> values, int top, int height)
    {
        var positive = values.Where(v => v > 0).ToList();
        int low = positive.Count == 0 ? 0 : (int)Math.Floor(Math.Log10(positive.Min()));
        int high = positive.Count == 0 ? 1 : Math.Max(low + 1, (int)Math.Ceiling(Math.Log10(positive.Max())));
        return new LogAxis(top, height, low, high);
    }

    public int Y(double v)
    {
        double at = v > 0 ? Math.Clamp((Math.Log10(v) - LowDecade) / (HighDecade - LowDecade), 0, 1) : 0;
        return Bottom - (int)Math.Round(at * Height);
    }

    /// <summary>"1", "10", "100", "1K" … "10M": the decade's value in the small font.</summary>
    public static string Label(int decade) => decade switch
    {
        < 3 => Math.Pow(10, decade).ToString("0", CultureInfo.InvariantCulture),
        < 6 => Math.Pow(10, decade - 3).ToString("0", CultureInfo.InvariantCulture) + "K",
        _ => Math.Pow(10, decade - 6).ToString("0", CultureInfo.InvariantCulture) + "M",
    };

    /// <summary>The panel's frame with a dashed line and a label at each decade, and the axis's name.</summary>
    public void Draw(Plot plot, int x, int width, string name)
    {
        plot.Line(x, Bottom, x + width, Bottom, Plot.Ink);
        plot.Line(x, Top, x, Bottom, Plot.Ink);
        for (int d = LowDecade; d <= HighDecade; d++)
        {
            int y = Y(Math.Pow(10, d));
            if (d > LowDecade) plot.Line(x, y, x + width, y, Plot.Grid, dashed: true);
            var text = Label(d);
            plot.Text(text, x - 8 - Plot.TextWidth(text), y - 4, Plot.Ink);
        }
        plot.Text(name, x - 62, Top + Height / 2 - 20, Plot.Ink);
    }
}
