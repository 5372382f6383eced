/*
 * Paints the title picture back to front on one canvas: sky, stars, moon, two lines of hills,
 * tower, then the path. Later steps paint over earlier ones, so the order of the calls matters.
 * Backdrop draws the landscape and hands its canvas to DrawTower, which adds body, battlements,
 * spire, windows and door in the same manner. Colours are letters looked up through Art. The stars
 * and the windows draw from separate generators, each with a constant seed.
 */
namespace Tower.ArtGen;

/// <summary>The title backdrop: the tower rising into a starry night, 270×480, meant to be scaled up four times.</summary>
public static class Title
{
    public static Canvas Backdrop(Art a)
    {
        const int w = 270, h = 480;
        var c = new Canvas(w, h);
        // sky in ordered-dither bands from deep night to dusk at the horizon
        char[] sky = ['X', 'x', 'j', 'V', 'v'];
        int[] bayer = [0, 8, 2, 10, 12, 4, 14, 6, 3, 11, 1, 9, 15, 7, 13, 5];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // The factor 3.99 keeps band at 3 or less, so band + 1 is still a valid sky index.
                // At y = 240, t is about 1.316: band 1 with frac * 16 near 5.06, so the six of
                // sixteen matrix cells holding 0 to 5 take 'j' and the rest 'x'.
                float t = MathF.Pow(y / (float)h, 1.6f) * (sky.Length - 1.01f);
                int band = (int)t;
                float frac = t - band;
                bool next = frac * 16 > bayer[(y & 3) * 4 + (x & 3)];
                c[x, y] = a[sky[Math.Min(sky.Length - 1, band + (next ? 1 : 0))]];
            }
        var rng = new Rng(2024);
        for (int i = 0; i < 140; i++)
        {
            int x = rng.Next(w), y = rng.Next(300);
            c[x, y] = a[i % 7 == 0 ? 'l' : i % 5 == 0 ? 'c' : 'W'];
            if (i % 13 == 0) { uint g = a['j']; c[x - 1, y] = g; c[x + 1, y] = g; c[x, y - 1] = g; c[x, y + 1] = g; }
        }
        // the moon, with a bite of shadow
        c.Ellipse(206, 70, 22, 22, a['l']);
        c.Ellipse(214, 64, 19, 19, a['X']);
        c.Ellipse(206, 70, 22, 22, Canvas.Clear);
        c.Ellipse(206, 70, 22, 22, a['l']);
        c.Ellipse(198, 76, 4, 3, a['y']); c.Ellipse(212, 82, 3, 2, a['y']); c.Ellipse(214, 62, 5, 4, a['y']);
        // far hills
        for (int x = 0; x < w; x++)
        {
            // The far line stays within rows 377 to 407 and the near one within 409 to 431, so a
            // strip of 'V' shows in every column.
            int hill = 392 + (int)(MathF.Sin(x * 0.021f) * 10 + MathF.Sin(x * 0.057f + 1) * 5);
            c.VLine(x, hill, h - 1, a['V']);
            int near = 420 + (int)(MathF.Sin(x * 0.033f + 2) * 8 + MathF.Sin(x * 0.09f) * 3);
            c.VLine(x, near, h - 1, a['1']);
        }
        DrawTower(a, c, 135, 430);
        // path to the door
        c.Polygon(a['2'], (128, 430), (142, 430), (160, 480), (110, 480));
        return c;
    }

    private static void DrawTower(Art a, Canvas c, int cx, int baseY)
    {
        var rng = new Rng(7);
        int topY = 118;
        // the body narrows a little as it rises, stone courses every six rows
        for (int y = topY; y <= baseY; y++)
        {
            float t = (y - topY) / (float)(baseY - topY);
            int half = (int)(26 + t * 12);
            for (int x = cx - half; x <= cx + half; x++)
            {
                float side = (x - (cx - half)) / (float)(2 * half);
                char col = side < 0.18f ? '4' : side < 0.6f ? '3' : side < 0.85f ? '2' : '1';
                c[x, y] = a[col];
            }
            if (y % 6 == 0) c.HLine(cx - half, cx + half, y, a['1']);
            else if (y % 6 == 1) c.HLine(cx - half + 1, cx + half - 6, y, Canvas.Mix(a['3'], a['4'], 0.3f));
            // Upright joints sit 12 pixels apart and shift by half of that in alternate courses.
            // They are counted from the left edge, so they move outward as the body widens.
            int off = (y / 6) % 2 == 0 ? 0 : 6;
            for (int x = cx - half + off; x <= cx + half; x += 12) if (y % 6 != 0) c[x, y] = a['2'];
            c[cx - half - 1, y] = a['0']; c[cx + half + 1, y] = a['0'];
        }
        // battlements and the spire with its flag
        for (int x = cx - 30; x <= cx + 30; x++)
        {
            c.VLine(x, topY - 8, topY, a[x < cx - 10 ? '4' : x < cx + 14 ? '3' : '2']);
            if (((x - cx + 30) / 6) % 2 == 0) c.VLine(x, topY - 14, topY - 9, a[x < cx ? '4' : '2']);
        }
        c.HLine(cx - 31, cx + 31, topY - 8, a['0']);
        c.Polygon(a['V'], (cx - 20, topY - 14), (cx + 20, topY - 14), (cx, topY - 70));
        c.Polygon(a['v'], (cx - 20, topY - 14), (cx - 2, topY - 14), (cx, topY - 70));
        c.VLine(cx, topY - 88, topY - 70, a['4']);
        c.Polygon(a['r'], (cx + 1, topY - 88), (cx + 16, topY - 83), (cx + 1, topY - 78));
        // lit windows climbing the tower, one per floor, a few dark
        for (int floor = 0; floor < 12; floor++)
        {
            // With the base at 430 and the top at 118 the rows climb from 390 to 126, so all
            // twelve fit; the break matters only for a shorter tower.
            int y = baseY - 40 - floor * 24;
            if (y < topY + 6) break;
            foreach (int dx in new[] { -14, 10 })
            {
                // One draw per window, left before right; an extra draw here would change which
                // later windows are lit.
                bool lit = rng.Next(5) != 0;
                int x = cx + dx + (floor % 2 == 0 ? 0 : 2);
                c.Fill(x - 1, y - 1, 6, 10, a['0']);
                c.Fill(x, y, 4, 8, a[lit ? 'y' : 'x']);
                c.Fill(x, y, 4, 2, a[lit ? 'l' : 'j']);
                c[x + 1, y + 4] = a[lit ? 'o' : 'X']; c[x + 2, y + 4] = a[lit ? 'o' : 'X'];
                if (lit) { c[x - 2, y + 9] = a['Y']; c[x + 5, y + 9] = a['Y']; }
            }
        }
        // the great door
        c.Fill(cx - 9, baseY - 26, 18, 26, a['0']);
        c.Ellipse(cx, baseY - 24, 9, 7, a['0']);
        c.Fill(cx - 7, baseY - 24, 14, 24, a['N']);
        c.Ellipse(cx, baseY - 23, 7, 5, a['N']);
        c.VLine(cx, baseY - 27, baseY - 1, a['0']);
        c[cx - 3, baseY - 12] = a['y']; c[cx + 2, baseY - 12] = a['y'];
        c.Fill(cx - 7, baseY - 1, 14, 1, a['o']);
    }
}
