/*
 * Lays sprites out left to right in wrapped rows, then draws them in a second pass, because the
 * canvas size is known only once every position is.
 */
namespace Tower.ArtGen;

/// <summary>Every sprite's frames with its name, packed in rows on a grey checker, for a quick look.</summary>
public static class ContactSheet
{
    public static Canvas Build(List<SpriteOut> sprites, Palette p, int scale, int maxWidth = 1400)
    {
        const int pad = 6, label = 9;
        var placed = new List<(SpriteOut s, int x, int y)>();
        int x = pad, y = pad, rowH = 0, width = 0;
        foreach (var s in sprites)
        {
            string name = s.Path.Replace("Sprites/", "");
            int fw = s.FrameWidth * scale, fh = s.FrameHeight * scale;
            // Frames have two-pixel gaps but none after the last: four frames 64 wide take 4 * 66
            // - 2 = 262. A longer name widens the cell.
            int w = Math.Max(s.Frames.Count * (fw + 2) - 2, TinyFont.Width(name)), h = fh + label;
            // The test on x keeps a sprite wider than maxWidth from wrapping off an empty row.
            if (x + w > maxWidth && x > pad) { x = pad; y += rowH + pad; rowH = 0; }
            placed.Add((s, x, y));
            x += w + pad;
            rowH = Math.Max(rowH, h);
            width = Math.Max(width, x);
        }
        // An empty list still gives a canvas of 16 by 12.
        var c = new Canvas(Math.Max(width, 16), y + rowH + pad);
        c.FillAll(p['1']);
        foreach (var (s, sx, sy) in placed)
        {
            TinyFont.Draw(c, sx, sy, s.Path.Replace("Sprites/", ""), p['l']);
            for (int i = 0; i < s.Frames.Count; i++)
            {
                int fx = sx + i * (s.FrameWidth * scale + 2), fy = sy + label;
                // the checker shows the frame's extent and its see-through parts
                for (int yy = 0; yy < s.FrameHeight * scale; yy++)
                    for (int xx = 0; xx < s.FrameWidth * scale; xx++)
                        c[fx + xx, fy + yy] = ((xx / 8 + yy / 8) & 1) == 0 ? p['3'] : Canvas.Mix(p['3'], p['2'], 0.5f);
                c.Blit(s.Frames[i], fx, fy, scale: scale);
            }
        }
        return c;
    }
}
