namespace Tower.ArtGen;

/// <summary>Floor, wall and sky tiles, lava, the hidden wall's reveal and the stairs, drawn in code.</summary>
public static class Tiles
{
    public const int S = 32;

    public static IEnumerable<SpriteOut> All(Art a)
    {
        yield return One("Sprites/Tiles/ground", Floor(a), "grey slabs");
        yield return One("Sprites/Tiles/ground2", Ground(a, Canvas.Mix(a['N'], a['n'], 0.45f), a['n'], a['1'], 12), "brown slabs");
        yield return One("Sprites/Tiles/ground3", Ground(a, Canvas.Mix(a['T'], a['1'], 0.35f), a['T'], a['X'], 13), "mossy dark slabs (basement)");
        yield return One("Sprites/Tiles/wall", Wall(a, '4', '5', '3', '2', 21), "grey brick");
        yield return One("Sprites/Tiles/wall2", Wall(a, 'n', 'u', 'N', '1', 22), "red-brown brick");
        yield return One("Sprites/Tiles/wall3", Wall(a, 'j', 'b', 'x', 'X', 23), "blue brick (upper floors)");
        yield return One("Sprites/Tiles/star", Star(a), "night sky: the void around the tower");
        yield return new SpriteOut { Path = "Sprites/Lava", Frames = Enumerable.Range(0, 3).Select(k => Lava(a, k)).ToList(), Note = "loops" };
        yield return new SpriteOut { Path = "Sprites/HiddenWall", Frames = HiddenWall(a), Note = "wall to floor (the reveal plays it backward)" };
        yield return One("Sprites/Stairs/up", StairsUp(a), "");
        yield return One("Sprites/Stairs/down", StairsDown(a), "");
    }

    private static SpriteOut One(string path, Canvas c, string note) => new() { Path = path, Frames = [c], Note = note };

    /// <summary>
    /// Four square slabs, each lit on its top-left edge and shadowed on its bottom-right, with a few
    /// speckles. Kept darker than the walls so the walls stand out and outlined sprites read on it.
    /// </summary>
    public static Canvas Ground(Art a, uint baseC, uint light, uint dark, uint seed)
    {
        var c = new Canvas(S, S);
        c.FillAll(baseC);
        var rng = new Rng(seed);
        for (int sy = 0; sy < S; sy += 16)
            for (int sx = 0; sx < S; sx += 16)
            {
                c.HLine(sx, sx + 15, sy + 15, dark);
                c.VLine(sx + 15, sy, sy + 15, dark);
                c.HLine(sx, sx + 14, sy, Canvas.Mix(baseC, light, 0.6f));
                c.VLine(sx, sy, sy + 14, Canvas.Mix(baseC, light, 0.6f));
                c[sx + 15, sy] = Canvas.Mix(baseC, dark, 0.5f);
                c[sx, sy + 15] = Canvas.Mix(baseC, dark, 0.5f);
            }
        for (int i = 0; i < 12; i++)
        {
            int x = 2 + rng.Next(12) + rng.Next(2) * 16, y = 2 + rng.Next(12) + rng.Next(2) * 16;
            c[x, y] = Canvas.Mix(baseC, i % 3 == 0 ? light : dark, 0.45f);
        }
        return c;
    }

    /// <summary>The plain floor of most levels; the hidden wall and the stairs sit on it.</summary>
    public static Canvas Floor(Art a) => Ground(a, Canvas.Mix(a['2'], a['3'], 0.3f), a['3'], a['1'], 11);

    /// <summary>Bricks in running bond with a bevel: light on top, shadow below, so walls stand up from the floor.</summary>
    public static Canvas Wall(Art a, char baseC, char light, char dark, char mortar, uint seed)
    {
        var c = new Canvas(S, S);
        c.FillAll(a[mortar]);
        var rng = new Rng(seed);
        for (int row = 0; row < 4; row++)
        {
            int y = row * 8, off = row % 2 == 0 ? 0 : -8;
            for (int x = off; x < S; x += 16)
            {
                int x0 = Math.Max(x, 0), x1 = Math.Min(x + 15, S) - 1;
                c.Fill(x0, y, x1 - x0 + 1, 7, a[baseC]);
                c.HLine(x0, x1, y, a[light]);
                c.VLine(x0, y, y + 6, Canvas.Mix(a[baseC], a[light], 0.5f));
                c.HLine(x0, x1, y + 6, a[dark]);
                if (x + 15 <= S) c.VLine(x1, y + 1, y + 6, a[dark]);
                // a chip or two
                int cx = x0 + 2 + rng.Next(Math.Max(1, x1 - x0 - 4)), cy = y + 2 + rng.Next(3);
                c[cx, cy] = Canvas.Mix(a[baseC], a[dark], 0.6f);
            }
        }
        return c;
    }

    public static Canvas Star(Art a)
    {
        var c = new Canvas(S, S);
        c.FillAll(a['X']);
        var rng = new Rng(77);
        // a faint band of dusk so the void is not flat black
        for (int y = 0; y < S; y++)
            for (int x = 0; x < S; x++)
                if (((x * 7 + y * 3) % 23) == 0) c[x, y] = a['x'];
        (int x, int y, char col, bool big)[] stars = [(5, 6, 'W', true), (22, 3, 'c', false), (14, 17, 'l', false), (27, 24, 'W', true), (8, 27, 'c', false), (19, 11, 'W', false), (2, 19, 'm', false)];
        foreach (var (x, y, col, big) in stars)
        {
            c[x, y] = a[col];
            if (big)
            {
                uint glow = Canvas.Mix(a[col], a['X'], 0.55f);
                c[x - 1, y] = glow; c[x + 1, y] = glow; c[x, y - 1] = glow; c[x, y + 1] = glow;
            }
        }
        _ = rng;
        return c;
    }

    /// <summary>Molten rock whose bands flow across the tile; every frame tiles seamlessly and frame 3 leads back to 0.</summary>
    public static Canvas Lava(Art a, int frame)
    {
        var c = new Canvas(S, S);
        float t = frame / 3f;
        char[] ramp = ['R', 'O', 'o', 'o', 'y', 'l'];
        for (int y = 0; y < S; y++)
            for (int x = 0; x < S; x++)
            {
                float u = x / (float)S, v = y / (float)S;
                float f = MathF.Sin(2 * MathF.PI * (u + t)) * 0.9f
                        + MathF.Sin(2 * MathF.PI * (2 * v - t + 0.3f * MathF.Sin(2 * MathF.PI * u))) * 0.8f
                        + MathF.Sin(2 * MathF.PI * (u + v + 2 * t)) * 0.6f
                        + MathF.Sin(2 * MathF.PI * (3 * u - v - t)) * 0.35f;
                float n = (f + 2.65f) / 5.3f; // 0..1
                int k = Math.Clamp((int)(n * ramp.Length), 0, ramp.Length - 1);
                c[x, y] = a[ramp[k]];
            }
        // dark crust crack lines keep it from reading as a flat orange square
        for (int y = 0; y < S; y++)
            for (int x = 0; x < S; x++)
                if (c[x, y] == a['R'] && (c[(x + 1) % S, y] != a['R'] || c[x, (y + 1) % S] != a['R']) && ((x + y + frame) & 1) == 0)
                    c[x, y] = a['1'];
        return c;
    }

    public static List<Canvas> HiddenWall(Art a)
    {
        var wall = Wall(a, '4', '5', '3', '2', 21);
        var floor = Floor(a);
        var rng = new Rng(5);
        var order = new float[S * S];
        for (int i = 0; i < order.Length; i++)
        {
            int x = i % S, y = i / S;
            // crumbles from the top down, with noise so it breaks up in chunks of 2×2
            order[i] = (y / 2 * 2) / (float)S * 0.6f + ((rng.Next(1000) + ((x / 2 + y / 2) * 131 % 97)) / 1100f) * 0.4f;
        }
        var frames = new List<Canvas>();
        for (int k = 0; k < 4; k++)
        {
            var c = floor.Copy();
            float cut = k / 3f;
            for (int y = 0; y < S; y++)
                for (int x = 0; x < S; x++)
                {
                    float o = order[(y / 2 * 2) * S + x / 2 * 2];
                    if (o >= cut) c[x, y] = wall[x, y];
                    else if (o >= cut - 0.12f && k < 3) c[x, y] = a['2']; // rubble at the breaking edge
                }
            frames.Add(c);
        }
        return frames;
    }

    public static Canvas StairsUp(Art a)
    {
        var c = Floor(a);
        // five steps rising toward the top; the far steps are narrower and lighter
        for (int i = 0; i < 5; i++)
        {
            int y = 27 - i * 5, inset = 3 + i;
            c.Fill(inset, y - 4, S - 2 * inset, 5, a['4']);
            c.HLine(inset, S - inset - 1, y - 4, a['5']);
            c.HLine(inset, S - inset - 1, y, a['2']);
            c.VLine(inset, y - 4, y, a['2']);
            c.VLine(S - inset - 1, y - 4, y, a['2']);
        }
        c.Box(2, 1, S - 4, S - 2, a['0']);
        // an arrow up in gold marks the way
        for (int i = 0; i < 4; i++) c.HLine(16 - i, 15 + i, 3 + i, a['y']);
        return c;
    }

    public static Canvas StairsDown(Art a)
    {
        var c = Floor(a);
        c.Fill(3, 2, S - 6, S - 4, a['X']);
        // steps sinking into the dark: near steps bright, deeper ones fading
        char[] tone = ['4', '3', '2', '1'];
        for (int i = 0; i < 4; i++)
        {
            int y = 3 + i * 6, inset = 4 + i * 2;
            c.Fill(inset, y, S - 2 * inset, 4, a[tone[i]]);
            c.HLine(inset, S - inset - 1, y, Canvas.Mix(a[tone[i]], a['5'], 0.4f));
        }
        c.Box(2, 1, S - 4, S - 2, a['0']);
        for (int i = 0; i < 4; i++) c.HLine(13 + i, 18 - i, 25 + i, a['y']);
        return c;
    }
}
