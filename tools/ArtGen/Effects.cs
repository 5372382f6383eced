/*
 * Draws three one-shot animations frame by frame around the middle of a 32 by 32 cell. Each method
 * loops over a frame number k that sets size, colour and which parts appear, then returns the
 * frames in playing order. Nothing varies between runs, as the only random numbers come from a
 * fixed seed.
 */
namespace Tower.ArtGen;

/// <summary>Short effects: the tap marker, the explosion and the hit flash.</summary>
public static class Effects
{
    private const int S = 32;

    public static IEnumerable<SpriteOut> All(Art a)
    {
        yield return new SpriteOut { Path = "Sprites/Effects/click", Frames = Click(a), Note = "tap marker, plays once" };
        yield return new SpriteOut { Path = "Sprites/Effects/boom", Frames = Boom(a), Note = "explosion, plays once" };
        yield return new SpriteOut { Path = "Sprites/Effects/hit", Frames = Hit(a), Note = "blow landing, plays once" };
    }

    private static List<Canvas> Click(Art a)
    {
        var frames = new List<Canvas>();
        char[] tone = ['W', 'l', 'y', 'Y', 'O'];
        for (int k = 0; k < 5; k++)
        {
            var c = new Canvas(S, S);
            float r = 3 + k * 2.8f;
            // The dark ring goes first and is wider on both sides, so the coloured ring drawn over
            // it keeps a dark edge. The radius grows from 3 to 14.2.
            c.Ring(16, 16, r - (k < 3 ? 2 : 1), r, a['0']);
            c.Ring(16, 16, r - (k < 3 ? 1.2f : 0.6f), r - 0.3f, a[tone[k]]);
            if (k == 0) c.Ellipse(16, 16, 2, 2, a['W']);
            // four sparks flying out on the diagonals
            if (k >= 1)
                foreach (var (dx, dy) in new[] { (1, 1), (-1, 1), (1, -1), (-1, -1) })
                {
                    int d = (int)(r * 0.72f) + 2;
                    // The extra 1 on the negative side mirrors the sparks about the line between
                    // columns 15 and 16: at d = 6 they land on 22 and 9.
                    c[16 + dx * d - (dx < 0 ? 1 : 0), 16 + dy * d - (dy < 0 ? 1 : 0)] = a[tone[Math.Min(4, k)]];
                }
            frames.Add(c);
        }
        return frames;
    }

    private static List<Canvas> Boom(Art a)
    {
        var frames = new List<Canvas>();
        var rng = new Rng(99);
        // Nine puffs about 40 degrees apart, each with some jitter. ToArray matters: without it
        // each loop below would draw fresh random numbers, and the rims, the bodies and the frames
        // would not match.
        var puffs = Enumerable.Range(0, 9).Select(i => (ang: i * 0.698f + rng.NextFloat() * 0.4f, dist: 0.6f + rng.NextFloat() * 0.4f, size: 0.7f + rng.NextFloat() * 0.5f)).ToArray();
        for (int k = 0; k < 6; k++)
        {
            var c = new Canvas(S, S);
            float grow = new[] { 3f, 7f, 10f, 12f, 13f, 14f }[k];
            (char edge, char mid, char core) = k switch
            {
                0 => ('y', 'l', 'W'),
                1 => ('o', 'y', 'W'),
                2 => ('O', 'o', 'l'),
                3 => ('R', 'O', 'o'),
                4 => ('2', '3', 'O'),
                _ => ('2', '3', '3'),
            };
            // All rims are drawn before any body, so the bodies merge into one cloud with the dark
            // edge only around it. Both loops must use the same centre and skip rule. For grow 10
            // and size 1, the rim radius is 5.2 and the body radius 3.2.
            foreach (var (ang, dist, size) in puffs)
            {
                float px = 16 + MathF.Cos(ang) * grow * dist * 0.75f, py = 16 + MathF.Sin(ang) * grow * dist * 0.75f - k * 0.6f;
                float pr = Math.Max(1.5f, grow * 0.42f * size * (k >= 4 ? 0.8f : 1f));
                if (k == 5 && size < 0.95f) continue; // the last frame keeps only the biggest puffs
                c.Ellipse(px, py, pr + 1, pr + 1, a[edge]);
            }
            foreach (var (ang, dist, size) in puffs)
            {
                float px = 16 + MathF.Cos(ang) * grow * dist * 0.75f, py = 16 + MathF.Sin(ang) * grow * dist * 0.75f - k * 0.6f;
                float pr = Math.Max(1f, grow * 0.42f * size * (k >= 4 ? 0.8f : 1f) - 1);
                if (k == 5 && size < 0.95f) continue;
                c.Ellipse(px - 0.5f, py - 0.5f, pr, pr, a[mid]);
            }
            // The floor of 1.5 decides here: grow * 0.35 - k comes to about 1.5 or less in each of
            // the four frames.
            if (k < 4) c.Ellipse(16, 16 - k * 0.6f, Math.Max(1.5f, grow * 0.35f - k), Math.Max(1.5f, grow * 0.35f - k), a[core]);
            // The last two frames are smoke and get no outline.
            frames.Add(k < 4 ? c.Outlined(a.Outline) : c);
        }
        return frames;
    }

    private static List<Canvas> Hit(Art a)
    {
        var frames = new List<Canvas>();
        for (int k = 0; k < 3; k++)
        {
            var c = new Canvas(S, S);
            int len = new[] { 7, 12, 10 }[k];
            char col = k == 2 ? 'y' : 'W';
            // a star burst of eight rays
            for (int i = 0; i < 8; i++)
            {
                // The offset of 22.5 degrees keeps the rays off the axes and off the diagonal
                // slash.
                float ang = i * MathF.PI / 4 + MathF.PI / 8;
                int l = i % 2 == 0 ? len : len / 2;
                // In the last frame the rays start 5 out, so long ones run from 5 to 10 and short
                // ones shrink to a dot, which looks like the burst flying apart.
                int start = k == 2 ? len / 2 : 1;
                c.Line(16 + (int)(MathF.Cos(ang) * start), 16 + (int)(MathF.Sin(ang) * start), 16 + (int)(MathF.Cos(ang) * l), 16 + (int)(MathF.Sin(ang) * l), a[col]);
            }
            if (k < 2) c.Ellipse(16, 16, 3 + k, 3 + k, a[k == 0 ? 'W' : 'l']);
            // the slash across it
            if (k >= 1) { c.Line(6, 26, 26, 6, a['r']); c.Line(7, 26, 26, 7, a['p']); }
            frames.Add(c.Outlined(a.Outline));
        }
        return frames;
    }
}
