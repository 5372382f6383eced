/*
 * Checks a fight from the bump to the reward by playing it in the live scene. A bump, Battle or
 * SetEnemyData followed by Go starts a fight, which holds a game lock until it settles; Defeat is
 * also called directly to test rewards, statuses and story blocks without a fight. Costs and gains
 * reach the hero at the settling, so tests compare the numbers before and after the delay. Deaths
 * are collected from the OnMonsterDie event, and story blocks are recognised by the value they
 * leave in MARK.
 */
using Tower.Framework;
using Tower.Platform;

namespace Tower.Game.Tests.Rules;

/// <summary>Bumps, the plain fight and its settling, the defeat and its story hooks.</summary>
public sealed class FightFlowTests : FightFlowTest
{
    /// <summary>
    /// The deaths announced so far with the result that came along. Result is null when the monster
    /// was defeated without a computed fight.
    /// </summary>
    private readonly List<(Monster Monster, BattleResultStruct? Result)> died = new();

    public FightFlowTests() =>
        EventManager.Instance.AddEventListener<Monster, BattleResultStruct?>(EventNames.OnMonsterDie, OnMonsterDie);

    private void OnMonsterDie(Monster m, BattleResultStruct? r) => died.Add((m, r));

    [Fact]
    public void Walking_into_a_beatable_monster_fights_it_and_settles_six_tenths_of_a_second_later()
    {
        // Against the slime (35 hit points, attack 18, defence 1, speed 1): 12.74 taken a blow, 9.3555 dealt a
        // blow, so 4 turns, of which the slime strikes 3: ceil(12.74 × 3) = 39.
        SetHero(1000, 10, 5);
        const int cost = 39;
        int exp = Numbers.EXP, gold = Numbers.GOLD;

        TapCell(8, 5);
        // The lock marks the start of the fight. The hero first has to react to the tap, so up to
        // 120 frames are allowed.
        Assert.True(Run.FramesUntil(() => Game.LockCount == 1, 120), "the fight took no lock");
        Assert.NotEmpty(Host.FindComponents<SimpleFrameAnimation>().Where(a => a.Name == "Boom"));
        Assert.True(Host.Audio.Find(Fight.attackAudio!)!.IsPlaying);
        // The cost is known but not yet paid: hit points stay whole until the settling.
        Assert.Equal(1000, Numbers.HP);

        Run.Seconds(BattleManager.SettleDelay);
        Assert.Equal(1000 - cost, Numbers.HP);
        Assert.Equal((exp + 1, gold + 1), (Numbers.EXP, Numbers.GOLD));
        Assert.Contains("打败绿史莱姆，获得 经验 +1，金币 +1", Tips);
        Assert.Equal(0, Game.LockCount);
        Assert.Equal((cost, 4), (Assert.Single(died).Result!.cost, died[0].Result!.turn));
        Run.Frame();
        Assert.Null(Map.Find("Monsters/Slime1"));
        // The hero strikes from where he stands and does not move onto the cell that the slime
        // left.
        Assert.Equal(new Vector2Int(7, 5), HeroCell);
    }

    [Fact]
    public void An_unbeatable_monster_is_refused_once_and_ignores_bumps_for_half_a_second()
    {
        SetHero(100, 1, 1);
        // Two bumps in a row give one tip, because _checked stays set during the guard time and
        // the second bump is ignored. No lock is taken and no hit points are lost.
        Slime.OnCollided();
        Slime.OnCollided();
        Assert.Single(Tips, t => t == Monster.UnbeatableTips);
        Assert.True(Slime._checked);
        Assert.Equal((100, 0), (Numbers.HP, Game.LockCount));

        Run.Seconds(Monster.RefusalGuard);
        Assert.False(Slime._checked);
        Slime.OnCollided();
        Assert.Equal(2, Tips.Count(t => t == Monster.UnbeatableTips));
        Assert.NotNull(Map.Find("Monsters/Slime1"));
    }

    [Fact]
    public void A_monster_reached_on_the_way_asks_first()
    {
        // OnCollidedEnter asks before attacking, whereas OnCollided starts the fight directly.
        Slime.OnCollidedEnter();
        var box = Assert.Single(Host.FindComponents<UIConfirmBox>());
        Assert.Equal("是否要攻击 绿史莱姆", box.contentText!.Content);
        box.OnClickOk();
        Run.Seconds(1f);
        Assert.Null(Map.Find("Monsters/Slime1"));
    }

    /// <summary>
    /// With both traits, poison wins. A fight that cost nothing passes on neither, and a hero who
    /// has one status cannot catch the other. Poisoning a poisoned hero changes nothing but repeats
    /// the tip.
    /// </summary>
    [Theory]
    // poison, week, hero poisoned, hero weakened, cost -> poisoned, weakened, tips
    [InlineData(true, true, false, false, 1, true, false, "勇士已中毒")]
    [InlineData(true, true, false, false, 0, false, false, "")]
    [InlineData(false, true, false, false, 5, false, true, "勇士已衰弱")]
    [InlineData(true, false, false, true, 5, false, true, "")]
    [InlineData(false, true, true, false, 5, true, false, "")]
    [InlineData(true, false, true, false, 5, true, false, "勇士已中毒")]
    public void Poison_and_weakness_exclude_each_other(bool poison, bool week, bool poisoned, bool weakened, int cost,
        bool poisonedAfter, bool weakenedAfter, string tips)
    {
        Numbers.POISON = poisoned;
        Numbers.WEEK = weakened;
        var slime = Slime;
        slime.Poison = poison;
        slime.Week = week;
        // The result is made by hand, since only its cost matters here. The status is passed on
        // even though no award is given.
        slime.Defeat(new BattleResultStruct { cost = cost, turn = 1 }, false);
        Assert.Equal((poisonedAfter, weakenedAfter), (Numbers.POISON, Numbers.WEEK));
        var statusTips = Tips.Where(t => t.StartsWith("勇士已")).ToList();
        Assert.Equal(tips, string.Join("|", statusTips));
    }

    /// <summary>
    /// A gain of zero is left out of the tip, and with both at zero the tip ends after the
    /// monster's name.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "打败绿史莱姆")]
    [InlineData(5, 10, "打败绿史莱姆，获得 经验 +5，金币 +10")]
    [InlineData(0, 10, "打败绿史莱姆，获得 金币 +10")]
    public void The_defeat_tip_names_the_gains(int dropExp, int dropGold, string tip)
    {
        int exp = Numbers.EXP, gold = Numbers.GOLD;
        Slime.DROP_EXP = dropExp;
        Slime.DROP_GOLD = dropGold;
        Slime.Defeat(new BattleResultStruct { cost = 0 }, true);
        Assert.Equal(tip, Tips[0]);
        Assert.Equal((exp + dropExp, gold + dropGold), (Numbers.EXP, Numbers.GOLD));
    }

    [Fact]
    public void A_defeat_without_award_gives_nothing_but_still_dies_and_tells()
    {
        int exp = Numbers.EXP;
        // Without a result there is no cost to judge by, so even a poisonous monster leaves the
        // hero healthy.
        Slime.Poison = true;
        Slime.Defeat(null, false);
        Assert.Equal((exp, false), (Numbers.EXP, Numbers.POISON));
        Assert.Null(Assert.Single(died).Result);
        Assert.Empty(Tips);
        Run.Frame();
        Assert.Null(Map.Find("Monsters/Slime1"));
    }

    [Fact]
    public void A_before_block_runs_instead_of_the_fight()
    {
        // The name "Hooked" selects Hooked_BEFORE, which sets MARK to 1 and takes the place of the
        // fight. The monster stays on the map with collided cleared.
        var m = Place("Monster_20001", 7, 6, "Hooked");
        m.TRIGGER_EVENT = true;
        int hp = Numbers.HP;
        m.OnCollided();
        Run.Seconds(1f);
        Assert.Equal(1, Mark);
        Assert.Equal(hp, Numbers.HP);
        Assert.NotNull(Map.Find("Monsters/Hooked"));
        Assert.False(m.collided);
    }

    /// <summary>
    /// A _DIE block leaves the monster standing, while an _AFTER_DIE block runs and the monster is
    /// removed. Without a matching block MARK stays 0 and the monster goes as usual.
    /// </summary>
    [Theory]
    [InlineData("DieHook", "", 2, true)]
    [InlineData("AfterHook", "", 3, false)]
    [InlineData("Other", "AfterHook", 3, false)] // the event name overrides the object's name
    [InlineData("Quiet", "", 0, false)]
    public void The_die_block_keeps_the_monster_and_the_after_die_block_follows_its_removal(string name, string eventName, int mark, bool stays)
    {
        var m = Place("Monster_20001", 7, 6, name);
        m.TRIGGER_EVENT = true;
        m.TRIGGER_EVENT_NAME = eventName;
        m.Defeat(new BattleResultStruct { cost = 0 }, true);
        Run.Frames(3);
        Assert.Equal(mark, Mark);
        Assert.Equal(stays, Map.Find("Monsters/" + name) is not null);
    }

    [Fact]
    public void Monsters_marked_for_the_death_list_are_listed_once()
    {
        var a = Place("Monster_20001", 7, 6, "Listed");
        a.ADD_TO_DIE_LIST = true;
        a.Defeat(null, false);
        // The first monster needs this frame to leave the map before another one takes its name
        // and cell.
        Run.Frame();
        var b = Place("Monster_20001", 7, 6, "Listed");
        b.ADD_TO_DIE_LIST = true;
        b.Defeat(null, false);
        Slime.Defeat(null, false);
        Assert.True(Saves.ContainsDieMonster("Listed"));
        Assert.False(Saves.ContainsDieMonster("Slime1"));
        // Trim strips separators at the ends only, so a second "Listed" would remain in the text
        // and fail the comparison.
        Assert.Equal("Listed", Flow.GetStringVariable("DIE_MONSTERS").Trim(',', ';', ' '));
    }

    [Fact]
    public void A_sage_heals_after_the_fight_and_is_told_so()
    {
        // The sage example of the fight computation: cost 1009, recover 48.
        Numbers.HP = 3000; Numbers.ATK = 200; Numbers.DEF = 150; Numbers.SPEED = 7; Numbers.CRIT = 5; Numbers.LEVEL = 20;
        Numbers.PROOF_TYPE = ENUM_PROOF_TYPE.SAGE; Numbers.PROOF_LEVEL = 1;
        var s = Slime;
        // Both sides' numbers must be in place before Battle is called. The hero ends with 3000 -
        // 1009 + 48 = 2039, so the healing comes on top of the full cost.
        s.HP = 1000; s.ATK = 250; s.DEF = 120; s.SPEED = 0; s.CRIT = 0;
        s.Battle();
        Run.Seconds(BattleManager.SettleDelay);
        Assert.Equal(3000 - 1009 + 48, Numbers.HP);
        Assert.Contains("回血 48", Tips);
    }

    [Fact]
    public void A_fight_the_monster_forces_and_the_hero_cannot_win_ends_the_run_fifty_frames_later()
    {
        SetHero(100, 1, 1);
        Fight.SetEnemyData(Slime);
        // Go returns false for a lost fight, yet with true as argument it keeps the lock. The
        // checks bracket the end of the run: not logged two frames before ForcedLossFrames, logged
        // one frame after it.
        Assert.False(Fight.Go(true));
        Assert.Equal(1, Game.LockCount);
        Run.Frames(BattleManager.ForcedLossFrames - 2);
        Assert.DoesNotContain(Host.Log.Recent, l => l.Text.StartsWith("GameOver"));
        Run.Frames(3);
        Assert.Contains(Host.Log.Recent, l => l.Text.StartsWith("GameOver"));
        Assert.True(Game.LockCount >= 1);
    }

    [Fact]
    public void Starting_an_unbeatable_fight_gives_the_lock_back()
    {
        SetHero(100, 1, 1);
        Fight.SetEnemyData(Slime);
        // The same hopeless fight with false as argument is simply refused: no lock remains and
        // the hit points are untouched.
        Assert.False(Fight.Go(false));
        Assert.Equal((0, 100), (Game.LockCount, Numbers.HP));
    }

    [Fact]
    public void Blow_by_blow_the_hero_strikes_first_and_the_fight_settles_a_second_after_the_last_blow()
    {
        // Has to be set before Go to have the fight played blow by blow.
        Fight.showBattleUI = true;
        SetHero(1000, 20, 10);
        var s = Slime;
        s.HP = 38; s.ATK = 18; s.DEF = 1; // 19 a blow: two blows of the hero, one of the slime for 8
        Fight.SetEnemyData(s);
        Assert.True(Fight.Go(false));
        Assert.Equal(1, Game.LockCount);
        // Half an interval first, then whole ones, so each check falls between two blows: 38 - 19
        // = 19 for the slime, then 1000 - 8 = 992 for the hero, then 19 - 19 = 0.
        Run.Seconds(Fight.timeInterval * 0.5f);
        Assert.Equal(19, Fight.monsterHp);
        Run.Seconds(Fight.timeInterval);
        Assert.Equal(992, Fight.playerHp);
        Run.Seconds(Fight.timeInterval);
        Assert.Equal(0, Fight.monsterHp);
        Run.Frames(2);
        // The fight counts on its own playerHp, already 992. The hero's real hit points follow at
        // the settling.
        Assert.Equal(1000, Numbers.HP);
        Run.Seconds(BattleManager.AnimatedSettleDelay);
        Assert.Equal((992, 0), (Numbers.HP, Game.LockCount));
        var result = Assert.Single(died).Result!;
        Assert.Equal((8, 2), (result.cost, result.turn));
        Run.Frame();
        Assert.Null(Map.Find("Monsters/Slime1"));
    }

    [Fact]
    public void Blow_by_blow_a_fight_where_nobody_is_hurt_ends_undecided()
    {
        Fight.showBattleUI = true;
        // Attack 1 against defence 5 and attack 18 against defence 100: neither side can hurt the
        // other. The fight must end by itself, free the lock and leave the slime in place.
        SetHero(1000, 1, 100);
        Slime.DEF = 5;
        Fight.SetEnemyData(Slime);
        Fight.Go(false);
        Run.Seconds(5f);
        Assert.Equal((1000, 0, false), (Numbers.HP, Game.LockCount, Fight.inBattle));
        Assert.NotNull(Map.Find("Monsters/Slime1"));
    }
}
