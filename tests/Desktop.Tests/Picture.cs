/*
 * Decodes a screenshot and answers what tests ask of it: pixels near a colour, a cut-out, the
 * number of colours. Load and Crop both hand the constructor four bytes per pixel, which the index
 * arithmetic relies on.
 */
using StbImageSharp;

namespace Tower.Desktop.Tests;

/// <summary>A decoded screenshot, RGBA, rows from the top.</summary>
public sealed class Picture
{
    public int Width { get; }
    public int Height { get; }
    private readonly byte[] rgba;

    private Picture(int w, int h, byte[] data) { Width = w; Height = h; rgba = data; }

    public static Picture Load(string path)
    {
        using var s = File.OpenRead(path);
        // Asks for four channels even when the file has no alpha.
        var img = ImageResult.FromStream(s, ColorComponents.RedGreenBlueAlpha);
        return new Picture(img.Width, img.Height, img.Data);
    }

    public (int R, int G, int B, int A) this[int x, int y]
    {
        get
        {
            // With a width of 540, pixel (10, 2) starts at (2 * 540 + 10) * 4 = 4360.
            int i = (y * Width + x) * 4;
            return (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
        }
    }

    /// <summary>
    /// Each channel is compared on its own, the tolerance included; alpha is ignored.
    /// </summary>
    public static bool Near((int R, int G, int B, int A) p, (int R, int G, int B) c, int tolerance) =>
        Math.Abs(p.R - c.R) <= tolerance && Math.Abs(p.G - c.G) <= tolerance && Math.Abs(p.B - c.B) <= tolerance;

    /// <summary>Pixels near the colour inside the rectangle (clamped to the picture).</summary>
    public int Count(int x0, int y0, int x1, int y1, (int R, int G, int B) c, int tolerance)
    {
        int n = 0;
        // Right and bottom edges are exclusive.
        for (int y = Math.Max(0, y0); y < Math.Min(Height, y1); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(Width, x1); x++)
                if (Near(this[x, y], c, tolerance)) n++;
        return n;
    }

    /// <summary>A rectangle of this picture as a picture of its own.</summary>
    public Picture Crop(int x0, int y0, int w, int h)
    {
        // Not clamped, unlike Count: the rectangle must lie inside the picture.
        var data = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            Array.Copy(rgba, ((y0 + y) * Width + x0) * 4, data, y * w * 4, w * 4);
        return new Picture(w, h, data);
    }

    public int DistinctColours()
    {
        var set = new HashSet<int>();
        // Packs a colour into one int without alpha: (1, 2, 3) becomes 0x010203.
        for (int i = 0; i < rgba.Length; i += 4) set.Add(rgba[i] << 16 | rgba[i + 1] << 8 | rgba[i + 2]);
        return set.Count;
    }
}
