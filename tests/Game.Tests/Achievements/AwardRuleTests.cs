/*
 * Drives the achievement rules through game events and compares the ids they grant, in order. Each
 * test first sets the state a rule looks at (hero, bag, live floor, story counters), then raises
 * one event or calls the game method that leads to it. Granted reads the ids back from the tips on
 * screen, so each comparison covers the grant, its tip and the order together. State has to be in
 * place before the event, because the rules judge it at that moment. The fixture starts with an
 * empty record, so no id is held back as already earned.
 */
using System.Globalization;
using Tower.Framework;

namespace Tower.Game.Tests.Achievements;

/// <summary>Each event with the state around it, and the achievements it grants, in order.</summary>
public sealed class AwardRuleTests : AchievementTest
{
    /// <summary>
    /// Items 10052, 10058 and 10059 share achievement 8, so any one of them is enough. Item 10041
    /// grants nothing here because its rule needs a second one, as the next test shows.
    /// </summary>
    [Theory]
    [InlineData(10042, new[] { 1 })]
    [InlineData(10049, new[] { 2 })]
    [InlineData(10052, new[] { 8 })]
    [InlineData(10058, new[] { 8 })]
    [InlineData(10059, new[] { 8 })]
    [InlineData(10044, new[] { 11 })]
    [InlineData(10065, new[] { 13 })]
    [InlineData(10017, new[] { 16 })]
    [InlineData(10025, new[] { 17 })]
    [InlineData(10041, new int[0])]
    [InlineData(10012, new int[0])]
    [InlineData(10043, new int[0])]
    public void Gaining_an_item(int item, int[] expected)
    {
        Bag.Increase(item, 1);
        Assert.Equal(expected, Granted());
    }

    [Fact]
    public void The_second_holy_water_of_a_run_grants_20_and_the_first_does_not()
    {
        Bag.Increase(10041, 1);
        Assert.Empty(Granted());
        Bag.Increase(10041, 1);
        Assert.Equal(new[] { 20 }, Granted());
        // The count is kept in the run's story variable, which the fixture loads as 0. The value 2
        // shows that the first gain was counted although it granted nothing.
        Assert.Equal(2, Flow.GetIntegerVariable("HolyWater"));
    }

    [Theory]
    [InlineData(9, new[] { 3 })]
    [InlineData(101, new[] { 7 })]
    [InlineData(106, new[] { 12 })]
    [InlineData(107, new[] { 14 })]
    [InlineData(108, new[] { 24 })]
    [InlineData(109, new[] { 18 })]
    [InlineData(110, new[] { 19 })]
    [InlineData(-25, new[] { 21 })]
    [InlineData(-18, new[] { 15 })]
    [InlineData(-7, new[] { 10 })]
    [InlineData(-1, new[] { 6 })]
    [InlineData(0, new int[0])]
    [InlineData(20, new int[0])]
    [InlineData(105, new int[0])]
    public void Entering_a_floor(int floor, int[] expected)
    {
        // EnterFloor registers an empty floor where the content has none, so a listed number needs
        // no real map.
        EnterFloor(floor);
        Assert.Equal(expected, Granted());
    }

    // monster id, live floor, turn, cost, recover, hero damage per turn, monster HP, monster weakens,
    // hero poisoned, profession and level -> granted
    [Theory]
    [InlineData(20055, 20, 3, 10, 0, 5f, 100, false, false, ENUM_PROOF_TYPE.NONE, 0, new[] { 5 })]
    [InlineData(20055, 19, 3, 10, 0, 5f, 100, false, false, ENUM_PROOF_TYPE.NONE, 0, new int[0])]
    [InlineData(1, 20, 3, 10, 0, 5f, 100, false, false, ENUM_PROOF_TYPE.NONE, 0, new int[0])]
    [InlineData(1, 0, 1, 0, 0, 500f, 100, false, false, ENUM_PROOF_TYPE.NONE, 0, new[] { 26 })]
    [InlineData(1, 0, 1, 5, 0, 500f, 100, false, false, ENUM_PROOF_TYPE.NONE, 0, new int[0])]
    [InlineData(1, 0, 2, 0, 0, 50f, 100, false, false, ENUM_PROOF_TYPE.NONE, 0, new[] { 27 })]
    [InlineData(1, 0, 9, 0, 0, 50f, 100, false, false, ENUM_PROOF_TYPE.NONE, 0, new[] { 27 })]
    [InlineData(1, 0, 3, 10, 1200, 50f, 100, false, false, ENUM_PROOF_TYPE.SAGE, 1, new[] { 55 })]
    [InlineData(1, 0, 3, 10, 1199, 50f, 100, false, false, ENUM_PROOF_TYPE.SAGE, 1, new int[0])]
    [InlineData(1, 0, 3, 10, 0, 50f, 100, true, true, ENUM_PROOF_TYPE.NONE, 0, new[] { 31 })]
    [InlineData(1, 0, 3, 10, 0, 50f, 100, true, false, ENUM_PROOF_TYPE.NONE, 0, new int[0])]
    [InlineData(1, 0, 3, 10, 0, 50f, 100, false, true, ENUM_PROOF_TYPE.NONE, 0, new int[0])]
    [InlineData(1, 0, 1, 10, 0, 99.5f, 100, false, false, ENUM_PROOF_TYPE.TYRANT, 1, new[] { 54 })]
    [InlineData(1, 0, 1, 10, 0, 100f, 100, false, false, ENUM_PROOF_TYPE.TYRANT, 1, new int[0])]
    [InlineData(1, 0, 2, 10, 0, 50f, 100, false, false, ENUM_PROOF_TYPE.TYRANT, 1, new int[0])]
    [InlineData(1, 0, 1, 10, 0, 50f, 100, false, false, ENUM_PROOF_TYPE.BRAVE, 1, new int[0])]
    // Rules stack in their order: the final boss at one blow, at no cost, by a poisoned sage healing a lot.
    [InlineData(20055, 20, 1, 0, 1500, 500f, 100, true, true, ENUM_PROOF_TYPE.SAGE, 2, new[] { 5, 26, 55, 31 })]
    public void Defeating_a_monster(int monsterId, int floor, int turn, int cost, int recover, float heroPerDamage, int monsterHp,
        bool week, bool poisoned, ENUM_PROOF_TYPE proof, int level, int[] expected)
    {
        // Floors 0, 19 and 20 grant nothing on entry, so every id below comes from the fight.
        EnterFloor(floor);
        Hero.POISON = poisoned;
        Hero.PROOF_TYPE = proof;
        Hero.PROOF_LEVEL = level;
        var monster = NewMonster();
        monster.monsterId = monsterId;
        // Achievement 54 weighs this HP against the hero's damage per turn: a tyrant who wins in
        // one turn with 99.5 against 100 earns it, and with 100 does not.
        monster.HP = monsterHp;
        monster.Week = week;
        var result = new BattleResultStruct { turn = turn, cost = cost, recover = recover, hero_per_damage = heroPerDamage };
        // The type arguments are spelled out because the result variable is a plain struct.
        // Inference would pick BattleResultStruct instead of the nullable type that the null case
        // below also uses.
        Bus.TriggerEvent<Monster, BattleResultStruct?>(EventNames.OnMonsterDie, monster, result);
        // The order is that of the rules, not of the ids: the stacked case gives 5, 26, 55, 31.
        Assert.Equal(expected, Granted());
    }

    [Theory]
    [InlineData(20055, 20, new[] { 5 })]
    [InlineData(20027, 20, new int[0])]
    [InlineData(1, 0, new int[0])]
    public void A_monster_changed_by_an_item_carries_no_fight(int monsterId, int floor, int[] expected)
    {
        EnterFloor(floor);
        // The hero and monster are set up so that fight rules would have something to count:
        // poison against a weakening monster, and a brave hero with the knight counter at 9, one
        // short of its mark.
        Hero.POISON = true;
        Hero.PROOF_TYPE = ENUM_PROOF_TYPE.BRAVE;
        Hero.PROOF_LEVEL = 3;
        var monster = NewMonster();
        monster.monsterId = monsterId;
        monster.Week = true;
        Flow.SetIntegerVariable("KillKnight", 9);
        // A null result means there was no fight. Only the rule for monster 20055 on floor 20
        // still grants, since it needs no turn or cost.
        Bus.TriggerEvent<Monster, BattleResultStruct?>(EventNames.OnMonsterDie, monster, null);
        Assert.Equal(expected, Granted());
        // Both counters keep their starting values, so a missing fight result neither grants nor
        // counts.
        Assert.Equal((0, 9), (Flow.GetIntegerVariable("POSION_FIGHT_WEEK"), Flow.GetIntegerVariable("KillKnight")));
    }

    // The counted rules: what happens, its counter's value before, whether it counts, what it grants.
    [Theory]
    [InlineData("lava", "LAVA_Times", 18, true, new int[0])]
    [InlineData("lava", "LAVA_Times", 19, true, new[] { 33 })]
    [InlineData("lava", "LAVA_Times", 40, true, new[] { 33 })]
    [InlineData("poisoned win over a weakener", "POSION_FIGHT_WEEK", 13, true, new[] { 31 })]
    [InlineData("poisoned win over a weakener", "POSION_FIGHT_WEEK", 14, true, new[] { 31, 32 })]
    [InlineData("brave level 2 beats the knight at one blow", "KillKnight", 8, true, new[] { 26 })]
    [InlineData("brave level 2 beats the knight at one blow", "KillKnight", 9, true, new[] { 26, 53 })]
    [InlineData("brave level 1 beats the knight at one blow", "KillKnight", 9, false, new[] { 26 })]
    [InlineData("brave level 2 beats the knight in two turns", "KillKnight", 9, false, new[] { 27 })]
    public void Counted_rules_count_up_by_one_and_grant_at_their_mark(string happening, string counter, int before, bool counts, int[] expected)
    {
        // The counter starts just short of its mark, so one event decides the case. Lava grants 33
        // at 20: 18 becomes 19 and gives nothing, 19 becomes 20 and grants. Starting at 40 also
        // grants, so the mark is a minimum and not an exact value.
        Flow.SetIntegerVariable(counter, before);
        Hero.PROOF_TYPE = ENUM_PROOF_TYPE.BRAVE;
        Hero.PROOF_LEVEL = 2;
        var knight = NewMonster();
        knight.monsterId = 20027;
        knight.HP = 10_000;
        switch (happening)
        {
            case "lava":
                Bus.TriggerEvent(EventNames.OnLavaHurt);
                break;
            case "poisoned win over a weakener":
                Hero.POISON = true;
                // Another monster id keeps the knight's rule out, and three turns at a cost of 10
                // keep out 26 and 27, the rewards for a win without loss. That leaves 31 for the
                // win itself and 32 when the count reaches 15.
                knight.monsterId = 1;
                knight.Week = true;
                Die(knight, turn: 3, cost: 10);
                break;
            case "brave level 2 beats the knight at one blow":
                Die(knight, turn: 1, cost: 0);
                break;
            case "brave level 1 beats the knight at one blow":
                // Overrides the level 2 set above. The win still earns 26 for one turn at no cost,
                // but the counter stays at 9 and 53 is not granted.
                Hero.PROOF_LEVEL = 1;
                Die(knight, turn: 1, cost: 0);
                break;
            case "brave level 2 beats the knight in two turns":
                Die(knight, turn: 2, cost: 0);
                break;
        }
        // Checked apart from the grants, because a count below its mark leaves no tip to see.
        Assert.Equal(counts ? before + 1 : before, Flow.GetIntegerVariable(counter));
        Assert.Equal(expected, Granted());
    }

    /// <summary>
    /// Raises the death event with a fight result. The recover field stays 0, so the healing rule
    /// has nothing to act on.
    /// </summary>
    private void Die(Monster monster, int turn, int cost) =>
        Bus.TriggerEvent<Monster, BattleResultStruct?>(EventNames.OnMonsterDie, monster,
            new BattleResultStruct { turn = turn, cost = cost, hero_per_damage = 1 });

    // The hero at the win: profession, level, HP, ATK, DEF; bag "item x count"; counters "name=value".
    // Every case starts from a sage of ATK 500, DEF 1000, holding an iron sword, with each shop used,
    // which earns nothing but 25.
    [Theory]
    [InlineData("SAGE", 1, 1000, 500, 1000, "", "", new[] { 25 })]
    [InlineData("NONE", 1, 1000, 500, 1000, "", "", new[] { 25, 43 })]
    [InlineData("PREVIEW", 1, 1000, 500, 1000, "", "", new[] { 25, 43 })]
    [InlineData("SAGE", 90, 1000, 500, 1000, "", "", new[] { 25, 44 })]
    [InlineData("SAGE", 89, 466666, 500, 1000, "", "", new[] { 25, 45 })]
    [InlineData("SAGE", 1, 866666, 500, 1000, "", "", new[] { 25, 45, 61 })]
    [InlineData("BRAVE", 1, 1000, 1999, 500, "", "", new[] { 25, 46 })]
    [InlineData("TYRANT", 1, 1000, 1999, 500, "", "", new[] { 25, 62 })]
    [InlineData("SAGE", 1, 1000, 1999, 500, "", "", new[] { 25, 63 })]
    [InlineData("NONE", 1, 1000, 1999, 500, "", "", new[] { 25, 43 })]
    [InlineData("BRAVE", 1, 1000, 1998, 500, "", "", new[] { 25 })]
    [InlineData("SAGE", 1, 1000, 500, 1499, "", "", new[] { 25, 47 })]
    [InlineData("NONE", 1, 1000, 500, 1499, "", "", new[] { 25, 43, 47, 64 })]
    [InlineData("SAGE", 1, 1000, 500, 401, "", "", new[] { 25 })]
    [InlineData("SAGE", 1, 1000, 500, 400, "", "", new[] { 25, 57 })]
    [InlineData("SAGE", 1, 1000, 500, 300, "", "", new[] { 25, 57, 58 })]
    [InlineData("SAGE", 1, 1000, 500, 200, "", "", new[] { 25, 57, 58, 59 })]
    [InlineData("SAGE", 1, 1000, 500, 1000, "10025x4", "", new[] { 25, 48 })]
    [InlineData("SAGE", 1, 1000, 500, 1000, "10025x3", "", new[] { 25 })]
    [InlineData("SAGE", 1, 1000, 500, 1000, "10003x15", "", new[] { 25, 51 })]
    [InlineData("SAGE", 1, 1000, 1650, 1000, "", "", new[] { 25, 66 })]
    [InlineData("SAGE", 1, 1000, 1649, 1000, "", "", new[] { 25 })]
    [InlineData("NONE", 1, 50000, 500, 1000, "", "ShopBuyHP=0", new[] { 25, 43, 69 })]
    [InlineData("NONE", 1, 50000, 500, 1000, "", "", new[] { 25, 43 })]
    [InlineData("TYRANT", 1, 86000, 500, 1000, "", "ShopBuyHP=0", new[] { 25, 67 })]
    [InlineData("TYRANT", 1, 85999, 500, 1000, "", "ShopBuyHP=0", new[] { 25 })]
    [InlineData("BRAVE", 1, 96000, 500, 1000, "", "ShopBuyHP=0", new[] { 25, 68 })]
    [InlineData("BRAVE", 1, 95999, 500, 1000, "", "ShopBuyHP=0", new[] { 25 })]
    [InlineData("SAGE", 1, 96000, 500, 1000, "", "ShopBuyHP=0", new[] { 25 })]
    [InlineData("SAGE", 1, 1000, 500, 1000, "10064x7", "RandomDoor_Times=0", new[] { 25, 50 })]
    [InlineData("SAGE", 1, 1000, 500, 1000, "10064x6", "RandomDoor_Times=0", new[] { 25 })]
    [InlineData("SAGE", 1, 1000, 500, 1000, "10064x7", "", new[] { 25 })]
    [InlineData("SAGE", 1, 1000, 500, 1000, "", "Shop5Times=0", new[] { 25, 49 })]
    [InlineData("SAGE", 1, 1000, 500, 1000, "", "Shop6Times=0", new[] { 25, 60 })]
    [InlineData("SAGE", 1, 1000, 500, 1000, "10042x-1", "", new[] { 25, 65 })]
    [InlineData("SAGE", 1, 1000, 500, 1000, "10042x-1,10051x1", "", new[] { 25 })]
    // One win, many achievements, each with its own tip, in the order of the rules.
    [InlineData("NONE", 95, 900000, 1000, 1700, "10042x-1,10025x4,10003x20,10064x8",
        "ShopBuyHP=0,RandomDoor_Times=0,Shop5Times=0,Shop6Times=0",
        new[] { 25, 43, 44, 45, 61, 47, 64, 48, 51, 66, 69, 50, 49, 60, 65 })]
    public void Winning_the_game(string proof, int level, int hp, int atk, int def, string bag, string counters, int[] expected)
    {
        Hero.PROOF_TYPE = Enum.Parse<ENUM_PROOF_TYPE>(proof);
        // The level parameter is the hero's own LEVEL, set on the next line. The profession level
        // is derived here: 1 for enum values above zero, otherwise 0.
        Hero.PROOF_LEVEL = Hero.PROOF_TYPE > 0 ? 1 : 0;
        Hero.LEVEL = level;
        Hero.HP = hp;
        Hero.ATK = atk;
        Hero.DEF = def;
        // Written straight into the bag, because Bag.Increase would raise the gain event and grant
        // achievement 1 before the win. Bag entries below overwrite this value, so "10042x-1"
        // leaves -1 and not 0.
        Bag.items![10042] = 1;
        // Removing empty entries lets an empty string mean no changes; otherwise it would give one
        // empty entry that cannot be parsed.
        foreach (var entry in bag.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = entry.Split('x');
            Bag.items[int.Parse(parts[0], CultureInfo.InvariantCulture)] = int.Parse(parts[1], CultureInfo.InvariantCulture);
        }
        // The story loads these counters as 0, and 0 is what achievements 69, 50, 49 and 60 ask
        // for. Setting them to 1 first switches those rules off, and a case turns one back on with
        // an entry such as "Shop5Times=0". The overrides therefore have to come after this line.
        foreach (var name in new[] { "ShopBuyHP", "RandomDoor_Times", "Shop5Times", "Shop6Times" }) Flow.SetIntegerVariable(name, 1);
        foreach (var entry in counters.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = entry.Split('=');
            Flow.SetIntegerVariable(parts[0], int.Parse(parts[1], CultureInfo.InvariantCulture));
        }

        // The event carries no data, so the rules read everything from the state set above. Low
        // defence stacks: DEF 400 grants 57, 300 adds 58 and 200 adds 59. The cases for 66 follow
        // ATK and DEF together: 1650 + 1000 grants it, while 1649 + 1000 and 1999 + 500 do not.
        Bus.TriggerEvent(EventNames.OnGameWin);

        Assert.Equal(expected, Granted());
        // The text size must stay the same whether one tip is showing or fifteen, as in the last
        // case.
        Assert.All(Tips, t => Assert.Equal(54f, t.tipsText!.FontSize));
    }

    [Theory]
    [InlineData(5, 2, new[] { 4 })]
    [InlineData(5, 1, new int[0])]
    [InlineData(6, 2, new int[0])]
    public void Buying_in_a_shop(int shop, int offer, int[] expected)
    {
        Bus.TriggerEvent(EventNames.OnShopBuy, shop, offer);
        Assert.Equal(expected, Granted());
    }

    /// <summary>
    /// Each change grants 9, whatever the profession. Levels 1 to 3 add one more id, in blocks of
    /// three: brave from 34, tyrant from 37, sage from 40, so sage level 2 gives 41. Levels outside
    /// that range, and NONE or PREVIEW, add nothing.
    /// </summary>
    [Theory]
    [InlineData(ENUM_PROOF_TYPE.BRAVE, 1, new[] { 9, 34 })]
    [InlineData(ENUM_PROOF_TYPE.BRAVE, 2, new[] { 9, 35 })]
    [InlineData(ENUM_PROOF_TYPE.BRAVE, 3, new[] { 9, 36 })]
    [InlineData(ENUM_PROOF_TYPE.TYRANT, 1, new[] { 9, 37 })]
    [InlineData(ENUM_PROOF_TYPE.TYRANT, 2, new[] { 9, 38 })]
    [InlineData(ENUM_PROOF_TYPE.TYRANT, 3, new[] { 9, 39 })]
    [InlineData(ENUM_PROOF_TYPE.SAGE, 1, new[] { 9, 40 })]
    [InlineData(ENUM_PROOF_TYPE.SAGE, 2, new[] { 9, 41 })]
    [InlineData(ENUM_PROOF_TYPE.SAGE, 3, new[] { 9, 42 })]
    [InlineData(ENUM_PROOF_TYPE.SAGE, 4, new[] { 9 })]
    [InlineData(ENUM_PROOF_TYPE.BRAVE, 0, new[] { 9 })]
    [InlineData(ENUM_PROOF_TYPE.NONE, 1, new[] { 9 })]
    [InlineData(ENUM_PROOF_TYPE.PREVIEW, 1, new[] { 9 })]
    public void Changing_profession(ENUM_PROOF_TYPE proof, int level, int[] expected)
    {
        Bus.TriggerEvent(EventNames.OnChangeProof, proof, level);
        Assert.Equal(expected, Granted());
    }

    [Fact]
    public void Becoming_a_tyrant_grants_9_and_37_with_two_tips_then_each_level_its_own()
    {
        // Goes through the hero instead of raising the event directly, which also shows that a new
        // profession begins at level 1, the source of 37.
        Hero.ChangeProof(ENUM_PROOF_TYPE.TYRANT);
        Assert.Equal(new[] { "恭喜达成成就：转职成功", "恭喜达成成就：霸者·一级" }, Tips.Select(t => t.tipsText!.Content));
        Hero.ChangeProofLevel(2);
        // Tips stay on screen, so the list holds all three grants. The level change adds only 38,
        // and 9 is not repeated.
        Assert.Equal(new[] { 9, 37, 38 }, Granted());
    }

    [Theory]
    [InlineData(EventNames.OnFightFakePrincess, 23)]
    [InlineData(EventNames.GameEndNotGood, 22)]
    public void Story_endings(string eventName, int expected)
    {
        Bus.TriggerEvent(eventName);
        Assert.Equal(new[] { expected }, Granted());
    }

    /// <summary>
    /// The event carries the count itself, so no gifts need to be taken first. The mark is 40, and
    /// 41 grants as well when 56 is not yet held.
    /// </summary>
    [Theory]
    [InlineData(39, new int[0])]
    [InlineData(40, new[] { 56 })]
    [InlineData(41, new[] { 56 })]
    public void Taking_gifts(int count, int[] expected)
    {
        Bus.TriggerEvent(EventNames.OnGetGift, count);
        Assert.Equal(expected, Granted());
    }
}
