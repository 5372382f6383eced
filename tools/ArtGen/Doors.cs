/*
 * Draws eight obstacles as four-frame openings on 32 by 32 cells. The coloured doors and the iron
 * one build a 24 by 27 panel and hand it to Slide, which adds the stone frame and hides more of
 * the panel in each frame. The magic barrier shares that frame but dissolves by a dither pattern,
 * while the fence and the rubble have no frame and are outlined instead. Palette letters pick the
 * colours, and in each list the first frame is the closed state.
 */
namespace Tower.ArtGen;

/// <summary>Doors: a stone frame round a panel; four frames from closed to open.</summary>
public static class Doors
{
    private const int S = 32;

    public static IEnumerable<SpriteOut> All(Art a)
    {
        yield return Door(a, "yellow", 'y', 'Y', 'l');
        yield return Door(a, "blue", 'b', 'B', 'c');
        yield return Door(a, "red", 'r', 'R', 'p');
        yield return Door(a, "green", 'g', 'G', 'h');
        yield return Iron(a);
        yield return Magic(a);
        yield return Fence(a);
        yield return Rubble(a);
    }

    /// <summary>The stone posts and lintel; the inside stays see-through so the floor shows once open.</summary>
    private static Canvas Frame(Art a)
    {
        // Posts 4 wide and a lintel 5 high leave an opening of 24 by 27 at (4, 5), the exact size
        // of a panel. Change one and the panels, Slide and Magic must follow.
        var c = new Canvas(S, S);
        c.Fill(0, 0, S, 5, a['3']);
        c.Fill(0, 0, 4, S, a['3']);
        c.Fill(S - 4, 0, 4, S, a['3']);
        c.HLine(0, S - 1, 0, a['4']);
        c.VLine(0, 0, S - 1, a['4']);
        c.HLine(4, S - 5, 4, a['1']);
        c.VLine(3, 5, S - 1, a['2']);
        c.VLine(S - 4, 5, S - 1, a['1']);
        c.VLine(S - 1, 0, S - 1, a['2']);
        // Marks joints between the stones at rows 8, 16 and 24, stopping short of each post's
        // inner edge line.
        for (int y = 8; y < S; y += 8) { c.HLine(0, 2, y, a['2']); c.HLine(S - 3, S - 1, y, a['2']); }
        return c;
    }

    /// <summary>The closed panel, 24×27, with a lit edge, cross bands and a keyhole.</summary>
    private static Canvas Panel(Art a, char mid, char dark, char light)
    {
        var p = new Canvas(24, 27);
        p.FillAll(a[mid]);
        p.Box(0, 0, 24, 27, a['0']);
        p.HLine(1, 22, 1, a[light]);
        p.VLine(1, 1, 25, a[light]);
        p.VLine(22, 2, 25, a[dark]);
        p.HLine(2, 22, 25, a[dark]);
        foreach (int y in new[] { 7, 18 })
        {
            p.HLine(1, 22, y, a[dark]);
            // The lighter row directly under the dark one makes the band look like a groove.
            p.HLine(1, 22, y + 1, Canvas.Mix(a[mid], a[light], 0.5f));
        }
        p.VLine(12, 2, 6, a[dark]);
        p.VLine(12, 20, 24, a[dark]);
        // keyhole
        p.Fill(11, 11, 3, 3, a['0']);
        p.VLine(12, 14, 16, a['0']);
        p[10, 12] = a[light];
        return p;
    }

    /// <summary>A panel that slides up into the lintel: 0, 9, 18 and 26 rows hidden.</summary>
    private static List<Canvas> Slide(Art a, Canvas panel)
    {
        var frames = new List<Canvas>();
        foreach (int up in new[] { 0, 9, 18, 26 })
        {
            var c = new Canvas(S, S);
            // Cropping from the top while always pasting at (4, 5) makes the panel seem to rise
            // behind the lintel. The visible heights are 27, 18, 9 and 1, so a sliver remains in
            // the last frame.
            var visible = panel.Crop(0, up, panel.Width, panel.Height - up);
            c.Blit(visible, 4, 5);
            c.Blit(Frame(a), 0, 0);
            frames.Add(c);
        }
        return frames;
    }

    private static SpriteOut Door(Art a, string name, char mid, char dark, char light) => new()
    {
        Path = "Sprites/Doors/" + name,
        Frames = Slide(a, Panel(a, mid, dark, light)),
        Note = "closed to open",
    };

    private static SpriteOut Iron(Art a)
    {
        var p = new Canvas(24, 27);
        p.FillAll(a['3']);
        p.Box(0, 0, 24, 27, a['0']);
        // Dark seams at 6, 12 and 18 each get a light line on their right from the next loop. The
        // rivets at 3, 9, 15 and 21 sit midway between them.
        for (int x = 6; x < 24; x += 6) p.VLine(x, 1, 25, a['2']);
        for (int x = 7; x < 24; x += 6) p.VLine(x, 1, 25, a['4']);
        foreach (int y in new[] { 3, 13, 23 })
            for (int x = 3; x < 24; x += 6) { p[x, y] = a['5']; p[x + 1, y + 1] = a['1']; }
        p.HLine(1, 22, 1, a['5']);
        p.HLine(1, 22, 25, a['1']);
        return new SpriteOut { Path = "Sprites/Doors/iron", Frames = Slide(a, p), Note = "closed to open" };
    }

    /// <summary>A shimmering barrier that thins out to nothing.</summary>
    private static SpriteOut Magic(Art a)
    {
        var frames = new List<Canvas>();
        for (int k = 0; k < 4; k++)
        {
            var c = new Canvas(S, S);
            for (int y = 5; y < S; y++)
                for (int x = 4; x < S - 4; x++)
                {
                    // Slanted stripes repeat every 12 pixels, and adding 3 per frame moves them
                    // three columns left. Of the 12 steps, two are m, three v, one z and six V.
                    int band = (x + y * 2 + k * 3) % 12;
                    char col = band < 2 ? 'm' : band < 5 ? 'v' : band < 6 ? 'z' : 'V';
                    // dissolve in a fixed 4×4 order so the barrier fades evenly
                    int order = Bayer4[(y & 3) * 4 + (x & 3)];
                    // Pixels whose rank is below 16 - 5k stay, so each 4 by 4 block keeps 16, 11,
                    // 6 and then 1 of them.
                    if (order >= 16 - k * 5) continue;
                    c[x, y] = a[col];
                }
            if (k < 3)
                for (int y = 7; y < S; y += 6) c[8 + (y * 5 + k * 7) % 16, y] = a['W'];
            c.Blit(Frame(a), 0, 0);
            // runes on the lintel glow while it stands
            if (k < 3) for (int x = 8; x < 24; x += 5) c[x, 2] = a['m'];
            frames.Add(c);
        }
        return new SpriteOut { Path = "Sprites/Doors/magic", Frames = frames, Note = "barrier, fades away" };
    }

    /// <summary>
    /// Ranks for one 4 by 4 tile, row by row. Each of 0 to 15 appears once, which keeps the share
    /// of pixels removed exact.
    /// </summary>
    private static readonly int[] Bayer4 = [0, 8, 2, 10, 12, 4, 14, 6, 3, 11, 1, 9, 15, 7, 13, 5];

    /// <summary>Iron bars with spear tips that sink into the floor.</summary>
    private static SpriteOut Fence(Art a)
    {
        var frames = new List<Canvas>();
        foreach (int down in new[] { 0, 9, 18, 27 })
        {
            var c = new Canvas(S, S);
            for (int x = 5; x < S - 4; x += 5)
            {
                // Tips sit at rows 3, 12, 21 and 30. In the last frame only the two tip rows
                // remain, as the shaft has no height and its barbs fall off the canvas.
                int top = 3 + down;
                if (top > S - 2) continue;
                c.Fill(x, top + 2, 2, S - top - 2, a['2']);
                c.VLine(x, top + 2, S - 1, a['3']);
                c[x, top] = a['4']; c[x, top + 1] = a['3']; c[x + 1, top + 1] = a['2'];
                c[x - 1, top + 2] = a['2']; c[x + 2, top + 2] = a['1'];
            }
            foreach (int y in new[] { 9, 24 })
                if (y > 3 + down) { c.HLine(4, S - 5, y, a['1']); c.HLine(4, S - 5, y - 1, a['3']); }
            frames.Add(c.Outlined(a.Outline));
        }
        return new SpriteOut { Path = "Sprites/Doors/fence", Frames = frames, Note = "bars sink into the floor" };
    }

    /// <summary>A heap of fallen stones blocking a passage; it crumbles away when dug through.</summary>
    private static SpriteOut Rubble(Art a)
    {
        (float x, float y, float r)[] stones =
        [
            (9, 27, 6), (22, 27, 7), (15, 24, 5), (6, 20, 4), (25, 19, 5), (15, 16, 6), (10, 10, 4), (21, 10, 4), (16, 6, 3),
        ];
        var frames = new List<Canvas>();
        for (int k = 0; k < 4; k++)
        {
            var c = new Canvas(S, S);
            // the upper stones go first, then the heap settles and thins
            int keep = stones.Length - k * 3;
            for (int i = 0; i < keep; i++)
            {
                var (x, y, r) = stones[i];
                float sink = k * 2;
                // The clamp stops a sinking stone at row 30: one at 27 would reach 31 in the third
                // frame.
                c.ShadedEllipse(x, Math.Min(S - 2, y + sink), r, r * 0.8f, a['4'], a['3'], a['2']);
                c[(int)x - 1, (int)(Math.Min(S - 2, y + sink) - r * 0.4f)] = a['5'];
            }
            // Pebbles drop from 6 to 3, so the last frame still has something on the floor.
            for (int i = 0; i < 6 - k; i++) c[4 + i * 5, S - 2] = a['2'];
            frames.Add(c.Outlined(a.Outline));
        }
        return new SpriteOut { Path = "Sprites/Doors/rubble", Frames = frames, Note = "fallen stones, crumble away" };
    }
}
