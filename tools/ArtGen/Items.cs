/*
 * Builds the item sprites as 32×32 canvases, lazily, while All is enumerated. Most start as a text
 * map, which may get a palette swap before Place centres and outlines it. Swords and Shields
 * instead plot pixels straight onto a canvas, each from a table with one record per tier, and
 * their frames are joined into a single strip. Colours are named by palette character throughout,
 * so a character missing from the palette throws while the sprite is being drawn.
 */
namespace Tower.ArtGen;

/// <summary>Pick-ups: text maps centred in a cell with the dark outline, plus the sword and shield strip drawn in code.</summary>
public static class Items
{
    private const int S = 32;

    public static IEnumerable<SpriteOut> All(Art a)
    {
        // The map lookup hands out a copy, so each variant starts from the colours in the text
        // file. The swap runs before Place adds the outline, so the outline itself is not
        // recoloured.
        SpriteOut It(string name, string map, string swap = "", string note = "")
        {
            var c = a.Maps["items:" + map];
            if (swap.Length > 0) c = c.Recolour(a.P.Swap(swap));
            return new SpriteOut { Path = "Sprites/Items/" + name, Frames = [Place(a, c)], Note = note };
        }
        yield return It("key_yellow", "key");
        yield return It("key_blue", "key", "y>b Y>B l>c");
        yield return It("key_red", "key", "y>r Y>R l>p");
        yield return It("key_green", "key", "y>g Y>G l>h");
        yield return It("key_magic", "key", "y>v Y>V l>m", "magic key");
        yield return It("big_key", "bigkey");
        yield return It("potion_red", "potion");
        yield return It("potion_blue", "potion", "r>b R>B p>c");
        yield return It("potion_green", "potion", "r>g R>G p>h");
        yield return It("potion_yellow", "potion", "r>y R>Y p>l");
        yield return It("antidote", "potion", "r>t R>T p>h", "cures poison");
        yield return It("fire_wine", "wine", "", "cures weakness");
        yield return It("gem_red", "gem", "c>p b>r B>R", "attack");
        yield return It("gem_blue", "gem", "", "defence");
        yield return It("gem_green", "gem", "c>h b>g B>G");
        yield return It("gem_yellow", "gem", "c>l b>y B>Y");
        yield return It("handbook", "handbook", "", "monster handbook");
        yield return It("notepad", "notepad");
        yield return It("teleporter", "teleporter", "", "floor teleporter");
        yield return It("lava_boots", "boots", "", "lava immunity (the ice badge)");
        yield return It("coin", "coin");
        yield return It("pickaxe", "pickaxe");
        yield return It("pickaxe_gem", "pickaxe", "4>c 5>W", "gem pickaxe");
        yield return It("bomb", "bomb");
        yield return It("holy_water", "holywater");
        yield return It("medal", "medal", "", "plain medal");
        yield return It("medal_pearl", "medal", "R>0 r>1 p>3", "black pearl medal");
        yield return It("medal_ruby", "medal", "", "ruby medal");
        yield return It("medal_diamond", "medal", "R>b r>c p>W", "diamond medal");
        yield return It("cross", "cross");
        yield return It("amulet", "amulet");
        yield return It("anywhere_door", "anydoor");
        yield return It("revival", "feather", "", "revival feather");
        yield return It("slime_proof", "badge", "", "the slime proof");
        // Frame numbers come from position: five swords give 0 to 4, then five shields give 5 to
        // 9. Reordering either table changes what an index shows and makes the note wrong. Columns
        // is left at 0, so Compose lays the ten frames in one row.
        yield return new SpriteOut
        {
            Path = "Sprites/item3",
            Frames = [.. Swords(a), .. Shields(a)],
            Note = "0 iron sword, 1 long sword, 2 gem sword, 3 spirit sword, 4 hero's sword; 5 iron shield, 6 shield of light, 7 leather shield, 8 holy cross shield, 9 hero's shield",
        };
    }

    /// <summary>Centres a picture in a cell, a little low so items sit on the floor, and outlines it.</summary>
    public static Canvas Place(Art a, Canvas pic, bool outline = true)
    {
        var c = new Canvas(S, S);
        // A 16-row picture gets y = min(17 / 2 + 1, 15) = 9, one lower than true centre. The
        // second bound keeps row 31 free for the outline under tall pictures: 30 rows give min(2,
        // 1) = 1, so the picture ends on row 30.
        int x = (S - pic.Width) / 2, y = Math.Min((S - pic.Height + 1) / 2 + 1, S - 1 - pic.Height);
        c.Blit(pic, x, y);
        return outline ? c.Outlined(a.Outline) : c;
    }

    /// <summary>
    /// The characters are palette keys, and Guard also colours the pommel. A Gem of '.' means no
    /// gem. Length counts diagonal steps and is capped when drawn.
    /// </summary>
    private record struct Blade(char Mid, char Light, char Dark, int Length, char Guard, char GuardLight, char Grip, char Gem, bool Wide);

    /// <summary>Swords lie on the diagonal, hilt at the bottom left.</summary>
    private static IEnumerable<Canvas> Swords(Art a)
    {
        // The position in this table is the frame index, and the tests for t == 3 and t == 4 below
        // pick out the last two entries by it.
        Blade[] tiers =
        [
            new('3', '4', '2', 15, 'n', 'u', 'N', '.', false),
            new('4', '5', '3', 18, '3', '4', 'n', '.', false),
            new('4', '5', '3', 18, 'y', 'l', 'R', 'r', false),
            new('c', 'W', 'b', 20, 'b', 'c', 'B', 'c', true),
            new('5', 'W', '4', 21, 'y', 'l', 'R', 'b', true),
        ];
        for (int t = 0; t < tiers.Length; t++)
        {
            var b = tiers[t];
            var c = new Canvas(S, S);
            int hx = 8, hy = 23; // where the blade meets the guard
            // With 19 steps the tip pixel lands at (28, 3), which leaves room for the outline. The
            // lengths 20 and 21 are therefore both drawn as 19.
            int len = Math.Min(b.Length, 19);
            for (int i = 1; i <= len; i++)
            {
                // Each step goes one right and one up. Neighbouring steps meet on equal colours:
                // the light pixel at (x, y - 1) is also the next step's (x - 1, y), so the bands
                // have no gaps.
                int x = hx + i, y = hy - i;
                // the edge facing the light, the flat, and the shadowed edge
                c[x - 1, y] = a[b.Light];
                c[x, y - 1] = a[b.Light];
                c[x, y] = a[b.Mid];
                c[x + 1, y] = a[b.Dark];
                c[x, y + 1] = a[b.Dark];
                if (b.Wide) { c[x - 1, y - 1] = a['W']; c[x + 1, y + 1] = a[b.Dark]; }
            }
            int tx = hx + len, ty = hy - len;
            // The point sits one step past the last. It must follow the loop, because (tx + 1, ty)
            // was painted dark by the final step and is now turned to the flat's colour.
            c[tx + 1, ty - 1] = a[b.Light];
            c[tx + 1, ty] = a[b.Mid];
            // cross guard, perpendicular to the blade
            for (int k = -4; k <= 4; k++) { c[hx + k, hy + k] = a[b.Guard]; c[hx + k, hy + k - 1] = a[b.GuardLight]; }
            if (t == 4)
            {
                // the hero's sword: wings swept up from the guard
                c.Line(hx - 4, hy - 5, hx - 6, hy - 9, a['y']); c.Line(hx + 4, hy + 3, hx + 8, hy + 5, a['y']);
                c[hx - 5, hy - 6] = a['l']; c[hx + 5, hy + 4] = a['Y'];
            }
            // grip and pommel
            for (int i = 1; i <= 4; i++) { c[hx - i, hy + i] = a[b.Grip]; c[hx - i + 1, hy + i] = a[b.Grip]; }
            // The pommel covers columns 2 to 4 and rows 27 to 29, painting over the end of the
            // grip at (4, 27).
            c.Fill(hx - 6, hy + 4, 3, 3, a[b.Guard]);
            c[hx - 6, hy + 4] = a[b.GuardLight];
            // Drawn after guard and blade because it replaces the guard's centre pixel and the
            // first blade pixel. The test matters: '.' resolves to the clear colour and would
            // punch a hole in the guard.
            if (b.Gem != '.') { c[hx, hy] = a[b.Gem]; c[hx + 1, hy - 1] = a['W']; }
            if (t == 3)
                foreach (var (x, y) in new[] { (hx + 6, hy - 11), (hx + 14, hy - 12), (hx + 11, hy - 17) }) c[x, y] = a['W'];
            yield return c.Outlined(a.Outline);
        }
    }

    /// <summary>
    /// Again palette keys, except Emblem, which selects a case in the switch in Shields; a string
    /// without a case leaves the shield bare.
    /// </summary>
    private record struct Face(char Rim, char RimLight, char Mid, char Light, char Dark, string Emblem);

    private static IEnumerable<Canvas> Shields(Art a)
    {
        // indices 5..9 in the strip: iron, light, leather, holy cross, hero's
        Face[] faces =
        [
            new('2', '3', '3', '4', '2', "rivets"),
            new('y', 'l', 'c', 'W', 'b', "star"),
            new('N', 'n', 'n', 'u', 'N', "stitch"),
            new('y', 'l', '5', 'W', '4', "cross"),
            new('y', 'l', 'b', 'c', 'B', "wings"),
        ];
        foreach (var f in faces)
        {
            var c = new Canvas(S, S);
            // a heater shield: straight top, round flanks, point at the bottom
            for (int y = 4; y <= 28; y++)
            {
                // Runs from 0 at row 4 to 1 at row 28.
                float t = (y - 4) / 24f;
                // Half the width: 11 down to t = 0.45, then a quarter ellipse. Row 20 has t =
                // 0.667 and gives 11 × 0.919, rounded to 10; row 26 gives 6. Max stops a rounding
                // error at the tip from handing Sqrt a negative number.
                int half = t < 0.45f ? 11 : (int)MathF.Round(11 * MathF.Sqrt(Math.Max(0f, 1 - MathF.Pow((t - 0.45f) / 0.55f, 2))));
                // At row 28 the curve reaches 0, which would draw nothing; 1 gives a tip two
                // pixels wide.
                if (half < 1) half = 1;
                for (int x = 16 - half; x < 16 + half; x++)
                {
                    // The rim is two pixels wide at the sides and on top, and takes up all of rows
                    // 26 to 28.
                    bool rim = x <= 16 - half + 1 || x >= 16 + half - 2 || y <= 5 || (y >= 26);
                    bool lit = x < 16;
                    c[x, y] = rim ? a[lit ? f.RimLight : f.Rim] : a[lit ? f.Light : f.Mid];
                    // Shades the two columns just inside the right rim, 23 and 24 where half is
                    // 11.
                    if (!rim && x >= 16 + half - 4) c[x, y] = a[f.Dark];
                }
            }
            // Emblems use fixed coordinates and are not clipped to the body, so changing the
            // outline formula means checking them again.
            switch (f.Emblem)
            {
                case "rivets":
                    foreach (var (x, y) in new[] { (9, 8), (22, 8), (9, 16), (22, 16), (15, 23) }) { c[x, y] = a['5']; c[x + 1, y + 1] = a['1']; }
                    // The vertical band stops at row 22 because the lowest rivet, already drawn,
                    // is at row 23.
                    c.VLine(15, 7, 22, a['2']); c.HLine(8, 23, 12, a['2']);
                    break;
                case "star":
                    for (int k = 0; k < 5; k++) { c[16, 10 + k] = a['l']; c[14 + k, 12] = a['l']; }
                    c[15, 11] = a['W']; c[17, 13] = a['y']; c[15, 13] = a['y']; c[17, 11] = a['y'];
                    break;
                case "stitch":
                    // At row 22 the body has narrowed to columns 7 to 24, so the last pair of
                    // stitches falls on the inner rim.
                    for (int y = 8; y < 24; y += 2) { c[8, y] = a['u']; c[23, y] = a['N']; }
                    c.Fill(13, 11, 6, 6, a['N']); c.Fill(14, 12, 4, 4, a['u']);
                    break;
                case "cross":
                    c.Fill(14, 8, 4, 16, a['r']); c.Fill(10, 12, 12, 4, a['r']);
                    // Highlights the left column and top row of the bars, so it has to follow both
                    // fills.
                    c.VLine(14, 8, 23, a['p']); c.HLine(10, 21, 12, a['p']);
                    break;
                case "wings":
                    c.Fill(14, 10, 4, 4, a['r']); c[14, 10] = a['p'];
                    c.Line(13, 12, 8, 9, a['l']); c.Line(13, 13, 8, 12, a['y']);
                    c.Line(18, 12, 23, 9, a['l']); c.Line(18, 13, 23, 12, a['Y']);
                    c.VLine(15, 15, 23, a['y']); c.VLine(16, 15, 23, a['Y']);
                    break;
            }
            yield return c.Outlined(a.Outline);
        }
    }
}
