/*
 * Turns text maps into finished sprites: the hero in four outfits, then monsters and characters
 * listed as tables of data. For a table row, Idler recolours the body, stacks its layers, makes a
 * second pose and outlines both. Hero instead builds eight walking frames from four drawn poses by
 * mirroring and lifting a foot. Colour changes come before placing and outlining comes last, so
 * the edge fits the final shape. Deep uses the same records and Idler for its own tables.
 */
namespace Tower.ArtGen;

/// <summary>The hero's outfits, the characters and the monsters, from the text maps.</summary>
public static class Figures
{
    private const int S = 32;

    public static IEnumerable<SpriteOut> All(Art a)
    {
        // plain, tyrant, brave, sage: the profession's number follows "PLAYER"
        (string suffix, string swap, string note)[] outfits =
        [
            ("", "", "plain outfit"),
            ("1", "b>R B>1 c>r r>2 R>1 n>1 N>0", "tyrant: dark red armour"),
            ("2", "b>y B>Y c>l r>b R>B", "brave: gold tunic, blue scarf"),
            ("3", "b>g B>G c>h r>v R>V n>5 N>4", "sage: green robe, white hair"),
        ];
        foreach (var (suffix, swap, note) in outfits)
            yield return new SpriteOut
            {
                Path = "Sprites/PLAYER" + suffix,
                Frames = Hero(a, swap),
                Columns = 2,
                Note = "rows down, left, right, up; frames 0..7 = down0 down1 left0 left1 right0 right1 up0 up1; " + note,
            };
        foreach (var m in Monsters) yield return Monster(a, m);
        foreach (var n in Characters)
            yield return new SpriteOut { Path = "Sprites/NPC/" + n.Slug, Frames = Idler(a, n), Note = n.Note.Length > 0 ? n.Note : "idle" };
    }

    /// <summary>How a figure idles: a breathing squat, a second drawn pose, or hovering.</summary>
    public enum Idle { Bob, Pair, Hover }

    /// <summary>
    /// X and Y count from the body's top left corner, not the cell's, so a layer follows a body of
    /// any size; a negative Y starts above the head. Layers are painted in array order, later ones
    /// on top.
    /// </summary>
    public sealed record Layer(string Map, int X, int Y, string Swap = "", bool FlipX = false);

    /// <summary><paramref name="Outline"/>: the edge colour, for a figure too dark for the usual one.</summary>
    public sealed record Fig(string Slug, string Map, string Swap = "", Idle Idle = Idle.Bob, Layer[]? Layers = null, string Note = "", byte Alpha = 255,
        char Outline = '0');

    /// <summary>
    /// Must stay above Monsters: static fields are set in the order they are written, so the knight
    /// would otherwise get null and carry no arms.
    /// </summary>
    private static readonly Layer[] SwordAndShield = [new("monsters:sword", 23, 12), new("monsters:shield", 2, 13)];

    /// <summary>
    /// Many rows share a map and differ only in swap and layers, so editing one map changes all its
    /// figures. The slug becomes the file name and must be unique within the folder. With Idle.Pair
    /// the map name leaves out _a and _b, and both maps must exist.
    /// </summary>
    public static readonly Fig[] Monsters =
    [
        new("slime_green", "monsters:slime"),
        new("slime_red", "monsters:slime", "g>r G>R h>p"),
        // Drawn dark on dark stone floors: a grey edge and a bright sheen keep it in sight.
        new("slime_black", "monsters:slime", "g>1 G>0 h>3 0>r", Outline: '4'),
        new("slime_king", "monsters:slime", "g>v G>V h>m", Layers: [new("monsters:crown", 7, -5)]),
        new("slime_gold", "monsters:slime", "g>y G>Y h>l"),
        new("slime_silver", "monsters:slime", "g>4 G>3 h>5"),
        new("bat_small", "monsters:bat", Idle: Idle.Pair),
        new("bat_big", "monsters:bigbat", Idle: Idle.Pair),
        new("bat_vampire", "monsters:bigbat", "v>r V>R m>p r>y", Idle.Pair),
        new("skeleton", "monsters:skeleton"),
        new("skeleton_soldier", "monsters:skeleton", Layers: [new("monsters:sword", 17, 9), new("monsters:shield", 0, 11)]),
        new("skeleton_captain", "monsters:skeleton", "4>Y", Layers: [new("monsters:helmet", 4, -2, "4>Y 5>y 3>Y"), new("monsters:plume", 12, -5), new("monsters:sword", 17, 9, "5>y 4>Y"), new("monsters:shield", 0, 11, "b>r y>y")]),
        new("wizard_junior", "monsters:wizard", "b>n B>N c>u"),
        new("wizard_senior", "monsters:wizard", "b>v B>V c>m"),
        new("wizard_red", "monsters:wizard", "b>r B>R c>p y>o"),
        new("priest", "monsters:priest"),
        new("orc", "monsters:orc"),
        new("orc_warrior", "monsters:orc", "n>3 N>2", Layers: [new("monsters:helmet", 6, -2)]),
        new("golem_stone", "monsters:golem"),
        new("golem_iron", "monsters:golem", "3>b 4>c 2>B"),
        new("knight", "monsters:knight", Layers: SwordAndShield),
        new("knight_dark", "monsters:knight", "4>2 5>3 3>1 2>0 b>r s>1", Layers: [new("monsters:sword", 23, 12, "5>r 4>R"), new("monsters:shield", 2, 13, "4>2 5>3 b>V y>r")]),
        new("guard_gate", "monsters:guard", Note: "gate guard"),
        new("ghost", "monsters:ghost", Idle: Idle.Hover, Alpha: 215),
        new("zombie", "monsters:zombie"),
        new("zombie_knight", "monsters:zombie", "3>4 2>3", Layers: [new("monsters:helmet", 6, -2), new("monsters:shield", 1, 11)]),
        new("swordsman", "monsters:swordsman"),
        new("sorcerer", "monsters:sorcerer"),
        new("vampire", "monsters:vampire"),
        new("royal_guard", "monsters:knight", "3>B 4>b 5>c 2>1 b>y", Layers: [new("monsters:plume", 9, -5), new("monsters:sword", 23, 12, "5>W 4>c"), new("monsters:shield", 2, 13, "4>Y 5>y b>B y>W")], Note: "royal guard: blue plate, gold trim"),
        new("knight_mirror", "monsters:knight", "3>c 4>k 5>W 2>t b>z r>t", Layers: [new("monsters:sword", 23, 12, "5>W 4>k"), new("monsters:shield", 2, 13, "4>c 5>k b>t y>W")], Note: "mirror knight: armour that shows the hero back"),
        new("skeleton_elite", "monsters:skeleton", "5>l 4>u 3>n", Layers: [new("monsters:helmet", 4, -2, "4>R 5>r 3>R"), new("monsters:sword", 17, 9, "5>r 4>R"), new("monsters:shield", 0, 11, "b>2 y>r 4>1 5>2")], Note: "elite skeleton: old yellow bones, red iron"),
        new("water_spirit", "monsters:ghost", "5>c 4>b 3>B 2>j 0>T", Idle.Hover, Note: "water spirit: a hovering drop", Alpha: 200),
        new("golem_shield", "monsters:golem", "3>5 4>W 2>4", Layers: [new("monsters:shield", 6, 7, "4>3 5>4 b>n y>y")], Note: "shield golem: white marble behind a shield"),
        new("gargoyle", "monsters:bigbat", "v>3 V>2 m>4 r>y W>l", Idle.Pair, Note: "gargoyle: winged stone, burning eyes"),
    ];

    /// <summary>
    /// Maps may come from either group: the soldier is the monsters' guard in other colours.
    /// </summary>
    public static readonly Fig[] Characters =
    [
        new("oldman", "npc:oldman", Note: "old man with a staff"),
        new("merchant", "npc:merchant", Note: "shopkeeper"),
        new("merchant2", "npc:merchant", "g>r n>y u>r", Layers: [new("npc:hat2", 6, 0)], Note: "travelling merchant in red"),
        new("thief", "npc:thief"),
        new("fairy", "npc:fairy", Idle: Idle.Pair, Note: "hovers, wings beat"),
        new("princess", "npc:princess"),
        new("appraiser", "npc:oldman", "t>v T>V Y>y", Note: "appraiser in a purple robe"),
        new("soldier", "monsters:guard", "b>n B>N r>3 Y>u 4>3 5>4", Note: "old soldier in worn leather"),
        new("altar", "npc:altar", Idle: Idle.Pair, Note: "stone idol of experience, eyes glow"),
        // the impostor: red pupils and a tail tip peeking from under the gown
        new("princess_fake", "npc:princess", "0>r", Layers: [new("npc:tail", 19, 17)], Note: "the impostor: red eyes, a tail tip under the gown"),
    ];

    private static SpriteOut Monster(Art a, Fig f) => new()
    {
        Path = "Sprites/Monsters/" + f.Slug,
        Frames = Idler(a, f),
        Note = f.Note.Length > 0 ? f.Note : "idle",
    };

    /// <summary>Two idle frames of a figure, standing on row 30 of its cell (fliers hover higher).</summary>
    public static List<Canvas> Idler(Art a, Fig f)
    {
        Canvas Pose(string map)
        {
            var body = a.Maps[map];
            // Recolours the body alone; each layer brings its own swap below.
            if (f.Swap.Length > 0) body = body.Recolour(a.P.Swap(f.Swap));
            var c = new Canvas(S, S);
            // Standing figures end on row 30, which leaves row 31 for the outline under the feet.
            // Both other kinds end on row 25, and that includes still objects drawn as a pair,
            // such as the altar.
            int bottom = f.Idle == Idle.Bob ? 30 : 25;
            // A body 20 wide and 24 high that stands goes to x0 = 6, y0 = 30 - 24 + 1 = 7.
            int x0 = (S - body.Width) / 2, y0 = bottom - body.Height + 1;
            c.Blit(body, x0, y0);
            foreach (var l in f.Layers ?? [])
            {
                var pic = a.Maps[l.Map];
                if (l.Swap.Length > 0) pic = pic.Recolour(a.P.Swap(l.Swap));
                c.Blit(l.FlipX ? pic.FlipX() : pic, x0 + l.X, y0 + l.Y);
            }
            // Sets one alpha on body and layers together, after stacking, so no layer shows
            // through another. The outline comes later and keeps its own alpha.
            if (f.Alpha < 255)
                for (int y = 0; y < S; y++)
                    for (int x = 0; x < S; x++)
                        if (Canvas.Opaque(c[x, y])) c[x, y] = Canvas.WithAlpha(c[x, y], f.Alpha);
            return c;
        }
        var first = Pose(f.Map + (f.Idle == Idle.Pair ? "_a" : ""));
        // Hover lifts the first pose two rows, losing anything in the top two. The squat takes its
        // pivot from the lowest opaque row: at 30 the pivot is 27, so rows 27 to 30 stay still and
        // the rest drops by one.
        var second = f.Idle switch
        {
            Idle.Pair => Pose(f.Map + "_b"),
            Idle.Hover => first.Shifted(0, -2),
            _ => first.Bob(first.OpaqueBounds().y1 - 3),
        };
        // Looked up straight in the palette, so the figure's swap does not touch it: slime_black
        // turns 0 into r inside yet gets an edge of 4.
        var edge = a[f.Outline];
        // Outlining each finished pose keeps the edge one pixel thick; done before the squat, the
        // dropped row could take part of it away.
        return [first.Outlined(edge), second.Outlined(edge)];
    }

    private static List<Canvas> Hero(Art a, string swap)
    {
        Canvas M(string n)
        {
            var c = a.Maps["hero:" + n];
            // With no swap the picture from the map is passed on as it is, so later steps must not
            // draw on it. LiftFoot, FlipX and Outlined all write to a new canvas.
            return swap.Length > 0 ? c.Recolour(a.P.Swap(swap)) : c;
        }
        // Only one step is drawn for the front and the back. With the right foot raised, the
        // mirrored frame shows the left one raised, which gives the other step.
        var down0 = LiftFoot(M("down0"));
        var up0 = LiftFoot(M("up0"));
        var right0 = M("right0");
        var right1 = M("right1");
        var o = a.Outline;
        // The order is fixed by the sheet, two frames to a row: down, left, right, up. Left is the
        // right-facing pair mirrored, so anything held changes hands.
        return
        [
            down0.Outlined(o), down0.FlipX().Outlined(o),
            right0.FlipX().Outlined(o), right1.FlipX().Outlined(o),
            right0.Outlined(o), right1.Outlined(o),
            up0.Outlined(o), up0.FlipX().Outlined(o),
        ];
    }

    /// <summary>Raises the right half's foot one pixel, so the mirrored frame is the other step.</summary>
    private static Canvas LiftFoot(Canvas c, int fromRow = 25)
    {
        // Reads come from c and writes go to r, so no row is moved twice. Row 25 lands on row 24,
        // whose right half is lost, shortening the leg by one row.
        var r = c.Copy();
        for (int y = fromRow; y < c.Height; y++)
            for (int x = c.Width / 2; x < c.Width; x++)
                r[x, y - 1] = c[x, y];
        // The last row has nothing below to replace it, so without this the foot would be drawn
        // twice there.
        for (int x = c.Width / 2; x < c.Width; x++) r[x, c.Height - 1] = Canvas.Clear;
        return r;
    }
}
