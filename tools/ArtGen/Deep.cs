namespace Tower.ArtGen;

/// <summary>
/// The monsters, characters and pick-ups of the basement and of 星阙: recoloured from the tower's text
/// maps (the deeper the floor, the darker or hotter the colours; 星阙 in starlight and white), plus the
/// stone tablet and the great mage from art/deep.txt.
/// </summary>
public static class Deep
{
    private static readonly Figures.Layer[] KnightArms = [new("monsters:sword", 23, 12), new("monsters:shield", 2, 13)];

    public static readonly Figures.Fig[] Monsters =
    [
        // the lava caverns and the first cellars
        new("slime_lava", "monsters:slime", "g>o G>O h>y"),
        new("skeleton_crypt", "monsters:skeleton", "5>h 4>g 3>G r>y", Layers: [new("monsters:sword", 17, 9, "5>h 4>g")]),
        new("wizard_hellfire", "monsters:wizard", "b>o B>O c>y"),
        new("bat_venom", "monsters:bigbat", "v>g V>G m>h r>y", Figures.Idle.Pair),
        // the deeper cellars
        new("knight_abyss", "monsters:knight", "4>V 5>v 3>1 2>0 b>m", Layers: [new("monsters:sword", 23, 12, "5>m 4>v"), new("monsters:shield", 2, 13, "4>V 5>v b>m y>m")]),
        new("ghost_wraith", "monsters:ghost", "5>c 4>b 1>B", Figures.Idle.Hover, Alpha: 215),
        new("golem_lava", "monsters:golem", "3>R 4>r 2>1 r>y"),
        new("swordsman_demon", "monsters:swordsman", "t>R T>1 Y>3 y>r"),
        new("bat_toxic", "monsters:bigbat", "v>t V>T m>h r>o", Figures.Idle.Pair),
        new("ghost_phantom", "monsters:ghost", "5>m 4>v 1>V", Figures.Idle.Hover, Alpha: 215),
        // 星阙
        new("slime_star", "monsters:slime", "g>j G>X h>k W>y"),
        new("guard_star", "monsters:guard", "b>k 3>4 4>5 2>3 n>Y N>y"),
        new("wizard_astral", "monsters:wizard", "b>k B>c c>W y>b"),
        new("golem_crystal", "monsters:golem", "3>t 4>c 2>T r>W"),
        // the gem room and the vault, where the medal's power is first tried
        new("knight_starlight", "monsters:guard", "b>l 3>c 4>k 2>b n>y N>Y"),
        new("wizard_hex", "monsters:wizard", "b>z B>v c>m y>k"),
        new("gargoyle_star", "monsters:bigbat", "v>j V>x m>c r>k W>k", Figures.Idle.Pair),
        // the deep basement
        new("orc_warlord", "monsters:orc", "g>3 G>2 n>R N>1", Layers: [new("monsters:helmet", 6, -2, "3>Y 4>y 5>l")]),
        new("necromancer", "monsters:sorcerer", "v>T V>x m>h z>g"),
        new("bat_blood", "monsters:bigbat", "v>R V>1 m>r r>y", Figures.Idle.Pair),
        new("ghost_styx", "monsters:ghost", "5>t 4>T 1>x", Figures.Idle.Hover, Alpha: 215),
        // the god-slayer's domain and below
        new("knight_inferno", "monsters:knight", "4>R 5>r 3>1 2>0 b>o Y>O", Layers: [new("monsters:sword", 23, 12, "5>o 4>O"), new("monsters:shield", 2, 13, "4>1 5>R b>o y>y")]),
        new("lich", "monsters:wizard", "b>1 B>0 c>3 s>4 S>3 y>h", Layers: [new("monsters:crown", 7, -4, "y>4 Y>3")]),
        new("bone_giant", "monsters:zombie", "n>5 N>4 G>3 g>4 h>5 R>r 2>1 3>2", Layers: [new("monsters:helmet", 6, -2, "3>2 4>3 5>4")]),
        // the last stairs before the false princess: the demon lord's own guard
        new("knight_nether", "monsters:knight", "4>V 5>v 3>1 2>0 b>z Y>m", Layers: [new("monsters:sword", 23, 12, "5>z 4>m"), new("monsters:shield", 2, 13, "4>0 5>V b>z y>m")]),
        new("archlich", "monsters:wizard", "b>X B>0 c>z s>5 S>4 y>m", Layers: [new("monsters:crown", 7, -4, "y>z Y>v")]),
        // the true final battleground and beyond
        new("knight_celestial", "monsters:knight", "4>5 5>W 3>4 2>3 b>y", Layers: [new("monsters:sword", 23, 12, "5>W 4>l"), new("monsters:shield", 2, 13, "4>y 5>l b>W y>b")]),
        new("golem_star", "monsters:golem", "3>j 4>b 2>x r>y"),
        new("sorcerer_void", "monsters:sorcerer", "v>1 V>0 m>v"),
    ];

    /// <summary>
    /// The hat's Y of -7 starts it seven rows above the top of the body, because layer offsets
    /// count from the body's top left corner.
    /// </summary>
    public static readonly Figures.Fig[] Characters =
    [
        new("tablet", "deep:tablet", Idle: Figures.Idle.Pair, Note: "stone tablet, its runes glow in turn"),
        new("great_mage", "npc:oldman", "t>v T>V", Layers: [new("deep:mage_hat", 5, -7)], Note: "the great mage: purple robe, starry hat"),
    ];

    public static IEnumerable<SpriteOut> All(Art a)
    {
        // An empty note falls back to "idle".
        foreach (var m in Monsters)
            yield return new SpriteOut { Path = "Sprites/Monsters/" + m.Slug, Frames = Figures.Idler(a, m), Note = m.Note.Length > 0 ? m.Note : "idle" };
        // Notes pass through unchanged here, so a new character needs its own or it will have an
        // empty one.
        foreach (var n in Characters)
            yield return new SpriteOut { Path = "Sprites/NPC/" + n.Slug, Frames = Figures.Idler(a, n), Note = n.Note };
        // Recolour returns a new picture, so the plain potion map keeps its colours. The swap is
        // done before Items.Place, which gets the finished colours.
        var potion = a.Maps["items:potion"].Recolour(a.P.Swap("r>k R>c p>W"));
        yield return new SpriteOut { Path = "Sprites/Items/potion_star", Frames = [Items.Place(a, potion)], Note = "starlight potion" };
    }
}
