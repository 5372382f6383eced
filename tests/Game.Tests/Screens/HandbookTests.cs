/*
 * Compares the rows of the monster handbook with fight results worked out by hand. InTheRoom sets
 * up a floor with one slime and simple numbers, a test then changes the hero or the monsters, and
 * OpenHandbook comes last, using item 10011 to open the panel, so the rows are built from the
 * changed values. Row texts are read from the children under "group". The skill texts are also
 * tested through UIHandbook.Skills, without a panel.
 */
using System.Numerics;
using Tower.Framework;
using Tower.Game.Tests.World;
using Tower.Platform;
using Tower.Platform.Ui;

namespace Tower.Game.Tests.Screens;

/// <summary>The monster handbook: one row per kind on the live floor, worded from the fight computation.</summary>
public sealed class HandbookTests : PanelTest
{
    private Monster Slime => Map.Find("Monsters/Slime1")!.GetComponent<Monster>()!;

    /// <summary>The room with its slime, a hero of plain numbers (no criticals, no dodging).</summary>
    private void InTheRoom()
    {
        Started();
        GoTo(WorldContent.RoomFloor, 2, 2);
        // The hero's blow takes 20 - 10 = 10, so the slime's 40 hit points last 4 turns, which the
        // expected costs build on.
        var p = Numbers;
        (p.HP, p.ATK, p.DEF, p.SPEED, p.CRIT, p.LEVEL) = (100, 20, 10, 0, 0, 1);
        var m = Slime;
        (m.HP, m.ATK, m.DEF, m.SPEED, m.CRIT) = (40, 18, 10, 0, 0);
    }

    private UIHandbook OpenHandbook()
    {
        Bag.UseItem(10011, true);
        Run.Frame();
        return Open<UIHandbook>()!;
    }

    private static string Text(SceneObject row, string child) => row.Find("group/" + child)!.GetComponent<Text>()!.Content;

    private static bool Shown(SceneObject row, string child) => row.Find("group/" + child)!.ActiveSelf;

    /// <summary>
    /// Columns are description, change to the hero, cost text and turn text. Damage equal to his
    /// hit points, 24 of 24, is already red because he would end at 0. With DEF 100 the slime's 18
    /// do nothing. With ATK 5 he cannot get through its defence of 10, so there is no turn count,
    /// and null means the label is hidden.
    /// </summary>
    public static TheoryData<string, Action<PlayerManager>, string, string?> Costs => new()
    {
        // The slime strikes for 8 a turn; the hero needs 4 turns, so the slime strikes 3 times.
        { "a fight that costs", _ => { }, "<color=white>伤害 24</color>", "4回合" },
        { "a fight that would leave him at 0", p => p.HP = 24, "<color=red>伤害 24</color>", "4回合" },
        { "a fight that costs nothing", p => p.DEF = 100, "<color=green>无损失</color>", "4回合" },
        {
            "a sage healing after a fight that costs nothing",
            p => (p.DEF, p.PROOF_TYPE, p.PROOF_LEVEL, p.SPEED, p.LEVEL) = (100, ENUM_PROOF_TYPE.SAGE, 1, 5, 2),
            "<color=green>无损失</color> <color=#44FF00>(+22)</color>", "4回合"
        },
        { "a monster he cannot hurt", p => p.ATK = 5, "<color=red><b>不可战胜</b></color>", null },
    };

    [Theory]
    [MemberData(nameof(Costs))]
    public void A_row_words_what_the_fight_computation_gives(string what, Action<PlayerManager> hero, string cost, string? turn)
    {
        InTheRoom();
        hero(Numbers);
        // Used only in the failure message; the expected text comes from the table.
        var fight = BattleManager.Instance!.SimpleMonsterCost(Slime, true);
        var row = Assert.Single(OpenHandbook().items);
        Assert.True(cost == Text(row, "cost"), $"{what}: {Text(row, "cost")} for {fight}");
        Assert.Equal(turn is not null, Shown(row, "turn"));
        if (turn is not null) Assert.Equal(turn, Text(row, "turn"));
    }

    [Fact]
    public void A_row_shows_the_monsters_picture_name_and_numbers()
    {
        InTheRoom();
        var m = Slime;
        (m.SPEED, m.CRIT, m.DROP_GOLD, m.DROP_EXP) = (3, 7, 12, 5);
        var row = Assert.Single(OpenHandbook().items);
        Assert.Same(m.GetComponent<SpriteRenderer>()!.Sprite, row.Find("group/avatar")!.GetComponent<Image>()!.Sprite);
        Assert.Equal(m.monsterName, Text(row, "name"));
        Assert.Equal(new[] { "攻 18", "防 10", "敏 3", "暴 7", "生命 40", "12金 · 5经" },
            new[] { "atk", "def", "speed", "crit", "hp", "gain" }.Select(c => Text(row, c)));
        Assert.False(Shown(row, "skill1"));
    }

    [Fact]
    public void Each_kind_gets_one_row_in_the_order_it_first_appears()
    {
        InTheRoom();
        // The slime already in the room is of kind 20001 too, so the two added here get no row and
        // 20007 comes second. Subtracting 4.5 and 3.5 turns a cell into a map position: column 3
        // gives -1.5.
        foreach (var (template, x) in new[] { ("Monster_20001", 3f), ("Monster_20007", 4f), ("Monster_20001", 6f) })
            Map.NewEntity("monster", template, x - 4.5f, 4 - 3.5f, "");
        var panel = OpenHandbook();
        Assert.Equal(new[] { 20001, 20007 }, panel.showed);
        // Runs parallel to showed: index 0 is the room's own slime, the first met of its kind, and
        // not one of the two added later.
        Assert.Equal(new[] { Slime, panel.listMonsters[1] }, panel.listMonsters);
        Assert.Equal(20007, panel.listMonsters[1].monsterId);
        Run.Frame();
        // The template row is gone once the list is built.
        Assert.Equal(2, panel.content!.Transform.ChildCount);
    }

    [Fact]
    public void The_amulet_weakens_magic_monsters_but_not_the_demon_lord()
    {
        InTheRoom();
        Slime.Magic = true;
        Map.NewEntity("monster", "Monster_20051", 5 - 4.5f, 6 - 3.5f, "Lord");
        Bag.Increase(BattleManager.AmuletId, 1);
        Numbers.DEF = 100;
        // The raw defence counts, weakened or not.
        Numbers.WEEK = true;
        var panel = OpenHandbook();
        // 33 is a third of 100, rounded down; taken from the 50 that weakness leaves, it would
        // have been about 16.
        Assert.Equal("防 10 <color=red>(-33)</color>", Text(panel.items[0], "def"));
        var lord = panel.items[1];
        // The demon lord's defence carries no red deduction, which its second skill line explains.
        Assert.Equal("防 " + panel.listMonsters[1].DEF, Text(lord, "def"));
        Assert.Equal(new[] { "魔攻：怪物攻击无视玩家防御，计算伤害时，玩家防御视为0", "无视魔法护符", "力场：与此怪物战斗时，主角的所有技能无效" },
            new[] { "skill1", "skill2", "skill3" }.Select(s => Text(lord, s)));
    }

    [Fact]
    public void Each_skill_line_grows_the_row_by_80_units()
    {
        InTheRoom();
        (Slime.Poison, Slime.Week) = (true, true);
        var panel = OpenHandbook();
        var row = panel.items[0];
        Assert.Equal(("毒攻击：如果怪物对主角造成伤害不为0，且回合数达到2，则战斗后玩家中毒，每走一步减少5生命",
                "衰弱攻击：如果怪物对主角造成伤害不为0，且回合数达到2，则战斗后玩家衰弱，攻防减半"),
            (Text(row, "skill1"), Text(row, "skill2")));
        Assert.False(Shown(row, "skill3"));
        var template = UIHandbook.Row;
        // An untouched copy of the template gives the base sizes. Two skills add 2 × 80 = 160 to
        // the height; the group moves up by half of that, 80, and its "row" child down by the full
        // 160.
        var plain = Host.Instantiate(template, Vector3.Zero, null);
        Assert.Equal(((RectTransform)plain.Transform).Height + 160, ((RectTransform)row.Transform).Height);
        Assert.Equal(plain.Find("group")!.Transform.LocalPosition.Y + 80, row.Find("group")!.Transform.LocalPosition.Y);
        Assert.Equal(plain.Find("group/row")!.Transform.LocalPosition.Y - 160, row.Find("group/row")!.Transform.LocalPosition.Y);
    }

    [Fact]
    public void A_fourth_skill_has_no_line_but_still_grows_the_row()
    {
        InTheRoom();
        (Slime.Magic, Slime.Poison, Slime.Week, Slime.WATER_SHIELD) = (true, true, true, true);
        var row = OpenHandbook().items[0];
        // Four skills share three lines: the third holds weakness and the water shield goes
        // unshown, yet the height grows by 4 × 80 = 320.
        Assert.StartsWith("衰弱攻击", Text(row, "skill3"));
        var plain = Host.Instantiate(UIHandbook.Row, Vector3.Zero, null);
        Assert.Equal(((RectTransform)plain.Transform).Height + 320, ((RectTransform)row.Transform).Height);
    }

    /// <summary>
    /// Pairs a change to the slime with the skill lines expected. One strike a turn is no combo, so
    /// combo_times 1 gives no line while 3 does. The last case sets several skills at once to pin
    /// their order: field, shield, combo.
    /// </summary>
    public static TheoryData<Action<SceneObject>, string[]> Parts => new()
    {
        { o => o.AddComponent<ComboMonster>().combo_times = 3, new[] { "3连击：怪物每回合攻击3次" } },
        { o => o.AddComponent<ComboMonster>().combo_times = 1, Array.Empty<string>() },
        { o => o.AddComponent<AutoATKMonster>().MIN_ATK = 60, new[] { "底力：若玩家攻击超过近卫骑士基本攻击(60)，则近卫骑士攻击变为与玩家相等" } },
        { o => o.AddComponent<AutoDEFMonster>().MIN_DEF = 15, new[] { "硬化：若玩家攻击超过铁怪的基本防御(15)，则铁怪的防御值变为玩家的攻击。怪物受到的所有伤害，最多为1点" } },
        { o => o.AddComponent<GoldMonster>(), new[] { "黄金：黄金史莱姆的攻击力变为 5000-(主角攻防之和)" } },
        { o => o.AddComponent<SilverMonster>(), new[] { "银镜：白银史莱姆的攻击=主角防御*1.2，防御=主角攻击*0.8" } },
        {
            o => { var m = o.GetComponent<Monster>()!; m.WATER_SHIELD = true; m.SKILL_INVALID = true; o.AddComponent<ComboMonster>().combo_times = 2; },
            new[] { "力场：与此怪物战斗时，主角的所有技能无效", "水盾：每回合只承受一次玩家攻击，不会受到连击", "2连击：怪物每回合攻击2次" }
        },
    };

    [Theory]
    [MemberData(nameof(Parts))]
    public void A_monsters_parts_add_their_skills_in_the_handbooks_order(Action<SceneObject> give, string[] skills)
    {
        InTheRoom();
        give(Slime.Owner);
        Assert.Equal(skills, UIHandbook.Skills(Slime));
    }

    [Fact]
    public void A_floor_without_monsters_gives_an_empty_list()
    {
        Started();
        GoTo(97, 5, 5);
        var panel = OpenHandbook();
        Assert.Empty(panel.items);
        // With no rows to show, the panel must switch on its "Bg/Empty" object.
        Assert.True(panel.Owner.Find("Bg/Empty")!.ActiveSelf);
    }
}
