/*
 * Draws four large monsters in code, each as two 96-pixel frames that differ in small details. The
 * drawing methods take colours from the Art by character key and a frame number f of 0 or 1. Three
 * of them draw through a ZoomCanvas in 64-unit coordinates, while the octopus is placed directly
 * in pixels. Shapes are painted back to front, so the order of the calls is the layering, and the
 * outline comes last because it needs the finished figure.
 */
namespace Tower.ArtGen;

/// <summary>
/// The big monsters, drawn in code. Each covers the 3×3 cells around the one it stands on, the block the
/// floor grid marks for a picture bigger than a cell: the dragon and the demon lord are laid out on a
/// 64-pixel grid and drawn half as big again.
/// </summary>
public static class Bosses
{
    private const string Centred = "stands on the centre cell of the 3×3 it covers (pivot at the centre): covers cells x-1..x+1, y-1..y+1";
    private const int Size = 96;
    /// <summary>
    /// 96 / 64 = 1.5; the float literal matters, as integer division would give 1.
    /// </summary>
    private const float Zoom = Size / 64f;

    /// <summary>
    /// An iterator, so a monster is drawn only when the caller reaches it, and enumerating again
    /// draws it again.
    /// </summary>
    public static IEnumerable<SpriteOut> All(Art a)
    {
        yield return new SpriteOut { Path = "Sprites/Monsters/dragon", Frames = [Dragon(a, 0), Dragon(a, 1)], Note = Centred };
        yield return new SpriteOut { Path = "Sprites/Monsters/demon_lord", Frames = [Demon(a, 0), Demon(a, 1)], Note = Centred };
        yield return new SpriteOut { Path = "Sprites/Monsters/obsidian_general", Frames = [General(a, 0), General(a, 1)], Note = "the throne's guardian; " + Centred };
        yield return new SpriteOut { Path = "Sprites/Monsters/octopus", Frames = [Octopus(a, 0), Octopus(a, 1)], Note = Centred };
    }

    private static Canvas Dragon(Art a, int f)
    {
        var c = new ZoomCanvas(new Canvas(Size, Size), Zoom);
        // y grows downward, so -3 raises the wing tips in the second frame, from 8 to 5.
        int lift = f == 0 ? 0 : -3;
        // wings: membranes in dark red with lighter ribs
        foreach (int side in new[] { -1, 1 })
        {
            // side is -1 or 1 and mirrors each offset about the middle column x = 32; the wing
            // tips land on 1 and 63.
            float sx = 32 + side * 8;
            (float, float)[] wing = [(sx, 28), (32 + side * 31, 8 + lift), (32 + side * 29, 24 + lift), (32 + side * 24, 22 + lift), (32 + side * 21, 34), (32 + side * 16, 32), (sx, 38)];
            c.Polygon(a['R'], wing);
            c.Line((int)sx, 28, 32 + side * 31, 8 + lift, a['r']);
            c.Line((int)sx, 30, 32 + side * 24, 22 + lift, a['p']);
            c.Line((int)sx, 32, 32 + side * 16, 32, a['p']);
        }
        // tail curling out to the right
        for (int i = 0; i < 16; i++)
        {
            // t runs from 0 to 1 over sixteen overlapping ellipses, whose centres go from x = 40
            // to 58 while the radii shrink from 4 by 3 to 1.5 by 1.4. The sine lifts the middle of
            // the tail by about 6 units.
            float t = i / 15f;
            c.Ellipse(40 + t * 18, 58 - MathF.Sin(t * 3.0f) * 6, 4 - t * 2.5f, 3 - t * 1.6f, a['R']);
        }
        c.Polygon(a['y'], (57, 52), (63, 49), (60, 55));
        c.ShadedEllipse(32, 42, 14, 15, a['p'], a['r'], a['R']);
        // belly plates
        c.Ellipse(32, 45, 7, 11, a['y']);
        for (int y = 37; y <= 54; y += 3) c.HLine(27, 37, y, a['Y']);
        // legs and claws
        foreach (int side in new[] { -1, 1 })
        {
            c.ShadedEllipse(32 + side * 12, 55, 6, 6, a['p'], a['r'], a['R']);
            for (int k = -1; k <= 1; k++) c.VLine(32 + side * 12 + k * 3, 60, 62, a['W']);
            c.ShadedEllipse(32 + side * 11, 39, 3, 5, a['p'], a['r'], a['R']);
        }
        // neck and head
        c.ShadedEllipse(32, 27, 7, 7, a['p'], a['r'], a['R']);
        // Adding f lowers the head, jaw, horns and eyes together by one unit in the second frame.
        // A new head detail must add it too, or it will slip against the rest; the neck stays
        // still.
        c.ShadedEllipse(32, 17 + f, 11, 8, a['p'], a['r'], a['R']);
        c.ShadedEllipse(32, 23 + f, 7, 4, a['p'], a['r'], a['R']);
        c.HLine(28, 36, 26 + f, a['R']);
        c[29, 22 + f] = a['0']; c[35, 22 + f] = a['0'];
        foreach (int side in new[] { -1, 1 })
        {
            // horns and eyes
            c.Line(32 + side * 6, 11 + f, 32 + side * 11, 2 + f, a['5']);
            c.Line(32 + side * 7, 11 + f, 32 + side * 12, 3 + f, a['4']);
            // A rectangle is placed by its left edge, so negating one offset would not mirror it;
            // each side has its own x.
            c.Fill(side < 0 ? 25 : 36, 15 + f, 3, 2, a['y']);
            c[side < 0 ? 26 : 37, 15 + f] = a['0'];
        }
        if (f == 1) { c[30, 29] = a['o']; c[34, 29] = a['o']; c[32, 30] = a['y']; }
        return c.Target.Outlined(a.Outline);
    }

    /// <summary>
    /// The pose is the same in both frames; only the chest gem and the eyes change colour.
    /// </summary>
    private static Canvas Demon(Art a, int f)
    {
        var c = new ZoomCanvas(new Canvas(Size, Size), Zoom);
        // cape, flaring to the floor
        c.Polygon(a['R'], (18, 20), (46, 20), (58, 62), (6, 62));
        c.Polygon(a['r'], (18, 20), (24, 20), (14, 62), (6, 62));
        // Six folds start at x = 12, 20 and so on to 52 on the hem and meet at (32, 24), where the
        // body painted next hides their upper ends.
        for (int x = 10; x < 58; x += 8) c.Line(x + 2, 62, 32, 24, Canvas.Mix(a['R'], a['0'], 0.4f));
        // armoured body
        c.ShadedEllipse(32, 38, 12, 16, a['3'], a['2'], a['1']);
        c.Fill(22, 48, 20, 14, a['1']);
        c.Fill(24, 50, 7, 12, a['2']); c.Fill(33, 50, 7, 12, a['2']);
        c.HLine(21, 42, 47, a['y']); c.Fill(30, 46, 4, 3, a['r']);
        // shoulder plates with spikes
        foreach (int side in new[] { -1, 1 })
        {
            c.ShadedEllipse(32 + side * 14, 25, 7, 5, a['4'], a['2'], a['1']);
            c.Polygon(a['5'], (32 + side * 12, 21), (32 + side * 16, 21), (32 + side * 19, 12));
            c.ShadedEllipse(32 + side * 16, 38, 4, 9, a['3'], a['2'], a['1']);
            c.Ellipse(32 + side * 16, 48, 3, 3, a['V']);
        }
        // chest gem pulses between frames
        c.Ellipse(32, 34, 3, 3, f == 0 ? a['z'] : a['v']);
        c[31, 33] = a['W'];
        // head: dark face, burning eyes, tall horns and a crown
        c.ShadedEllipse(32, 16, 8, 9, a['v'], a['V'], a['1']);
        foreach (int side in new[] { -1, 1 })
        {
            c.Polygon(a['5'], (32 + side * 5, 10), (32 + side * 8, 12), (32 + side * 14, 1));
            c.Line(32 + side * 7, 11, 32 + side * 13, 2, a['4']);
            c.Fill(side < 0 ? 27 : 34, 15, 3, 2, f == 0 ? a['y'] : a['l']);
        }
        c.HLine(28, 36, 21, a['0']);
        c[29, 22] = a['W']; c[35, 22] = a['W'];
        c.Fill(27, 7, 11, 2, a['y']);
        for (int x = 27; x <= 37; x += 5) { c[x, 6] = a['y']; c[x, 5] = a['y']; }
        c[32, 7] = a['r'];
        return c.Target.Outlined(a.Outline);
    }

    /// <summary>Black glassy armour with glowing teal seams, a crested helm and a greatsword planted before him.</summary>
    private static Canvas General(Art a, int f)
    {
        var c = new ZoomCanvas(new Canvas(Size, Size), Zoom);
        // One colour shared by the seams, pommel and crest, so they change together between
        // frames; the visor slit switches separately and nothing moves.
        uint glow = f == 0 ? a['t'] : a['c'];
        // cape of night blue, ragged at the hem
        c.Polygon(a['B'], (16, 22), (48, 22), (60, 62), (4, 62));
        c.Polygon(a['j'], (16, 22), (22, 22), (12, 62), (4, 62));
        // Eight triangles stand on the hem, each 6 units wide and 7 apart, painted over the cape
        // to break its straight edge.
        for (int x = 6; x < 60; x += 7) c.Polygon(a['x'], (x, 62), (x + 3, 56), (x + 6, 62));
        // legs and body
        c.Fill(23, 46, 7, 16, a['1']); c.Fill(34, 46, 7, 16, a['1']);
        c.VLine(26, 47, 60, glow); c.VLine(37, 47, 60, glow);
        c.Fill(21, 59, 10, 4, a['0']); c.Fill(33, 59, 10, 4, a['0']);
        c.ShadedEllipse(32, 36, 13, 14, a['2'], a['1'], a['0']);
        // seams that glow between frames
        c.Line(24, 30, 32, 40, glow); c.Line(40, 30, 32, 40, glow); c.VLine(32, 40, 47, glow);
        c.Fill(22, 46, 21, 3, a['2']); c.HLine(22, 42, 46, a['3']);
        // shoulders with blades
        foreach (int side in new[] { -1, 1 })
        {
            c.ShadedEllipse(32 + side * 14, 26, 7, 5, a['3'], a['1'], a['0']);
            c.Polygon(a['4'], (32 + side * 10, 23), (32 + side * 17, 22), (32 + side * 22, 14));
            c.ShadedEllipse(32 + side * 17, 37, 4, 8, a['2'], a['1'], a['0']);
        }
        // the greatsword: both gauntlets on the hilt, the blade down to the floor
        c.Fill(31, 38, 3, 24, a['4']); c.VLine(32, 38, 61, a['5']); c.VLine(33, 38, 61, a['3']);
        c.Fill(25, 35, 15, 3, a['Y']); c.HLine(25, 39, 35, a['y']);
        c.Fill(30, 28, 5, 7, a['N']); c.Ellipse(32, 27, 3, 2, glow);
        c.ShadedEllipse(27, 33, 4, 3, a['3'], a['2'], a['1']); c.ShadedEllipse(37, 33, 4, 3, a['3'], a['2'], a['1']);
        // helm: a visor slit that burns, and a tall crest
        c.ShadedEllipse(32, 15, 9, 9, a['2'], a['1'], a['0']);
        c.Polygon(a['1'], (29, 8), (35, 8), (32, -1));
        c.Polygon(glow, (31, 6), (33, 6), (32, 1));
        c.Fill(25, 14, 15, 3, a['0']);
        c.HLine(26, 38, 15, f == 0 ? a['r'] : a['o']);
        foreach (int side in new[] { -1, 1 }) c.Line(32 + side * 8, 12, 32 + side * 13, 5, a['4']);
        return c.Target.Outlined(a.Outline);
    }

    private static Canvas Octopus(Art a, int f)
    {
        var c = new Canvas(96, 96);
        // Shifts the sine in the tentacles by 0.9 radians in the second frame, which makes them
        // sway.
        float phase = f * 0.9f;
        // eight tentacles, tapering, swaying; the back four drawn darker first
        for (int pass = 0; pass < 2; pass++)
            for (int k = 0; k < 8; k++)
            {
                bool back = k % 2 == 1;
                // Pass 0 keeps the odd, back tentacles and pass 1 the even ones, so the front four
                // overlap the back four.
                if (back != (pass == 0)) continue;
                // Spreads the eight evenly from -1 for k = 0 to 1 for k = 7.
                float spread = (k - 3.5f) / 3.5f;
                uint mid = back ? a['R'] : a['r'], edge = back ? Canvas.Mix(a['R'], a['0'], 0.3f) : a['R'];
                (float x, float y, float r) At(int i)
                {
                    float t = i / 40f;
                    // The sway is multiplied by t, so the root stays put while the tip moves up to
                    // 4 pixels either way.
                    float x = 48 + spread * (10 + t * 34) + MathF.Sin(t * 5f + k * 1.3f + phase) * 4 * t;
                    // Falls from 52 towards 88, with the cubic term curling up mainly the tip: for
                    // k = 7 it takes off 10 * 0.7 = 7, ending at 81.
                    float y = 52 + t * 36 - MathF.Pow(t, 3) * (back ? 10 : 4) * (1 - MathF.Abs(spread) * 0.3f);
                    return (x, y, 6.5f * (1 - t) + 1.5f);
                }
                // The whole edge is laid down before the middle colour. In a single loop, each new
                // edge ellipse would paint over the middle of the one before.
                for (int i = 0; i <= 40; i++) { var (x, y, r) = At(i); c.Ellipse(x + 0.7f, y + 0.7f, r + 0.7f, r + 0.7f, edge); }
                for (int i = 0; i <= 40; i++) { var (x, y, r) = At(i); c.Ellipse(x, y, r, r, mid); }
                for (int i = 2; i <= 40; i += 5)
                {
                    var (x, y, r) = At(i);
                    // The radius limit stops the suckers short of the thin tip: i = 32 has radius
                    // 2.8 and gets a pair, i = 37 has about 2 and gets none.
                    if (!back && r > 2.5f) { c[(int)x, (int)(y + r * 0.5f)] = a['p']; c[(int)x + 1, (int)(y + r * 0.5f)] = a['p']; }
                }
            }
        // mantle
        c.ShadedEllipse(48, 34, 27, 26, a['p'], a['r'], a['R']);
        // Fixed arithmetic scatters the spots alike in both frames: x is 36, 41, 46, 61, 49, 54
        // and y is 18, 22, 26, 19, 23, 27.
        for (int i = 0; i < 6; i++) c.Ellipse(36 + i * 5 % 17 + (i > 2 ? 10 : 0), 18 + i * 4 % 11, 2, 2, a['p']);
        // eyes
        foreach (int side in new[] { -1, 1 })
        {
            c.Ellipse(48 + side * 11, 44, 7, 6, a['l']);
            // In the second frame the pupils move one pixel outward, and the outer ends of the
            // brows below rise by one.
            c.Ellipse(48 + side * 11 + (f == 0 ? 0 : side), 45, 3, 4, a['0']);
            c[48 + side * 11 - 2, 41] = a['W'];
            c.Line(48 + side * 5, 36, 48 + side * 17, 38 - (f == 0 ? 0 : 1), a['R']);
        }
        c.Ellipse(48, 56, 5, 3, a['R']);
        c.Ellipse(48, 56, 3, 2, a['0']);
        return c.Outlined(a.Outline);
    }
}
