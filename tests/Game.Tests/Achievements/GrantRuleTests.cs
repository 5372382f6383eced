/*
 * Plays out the events that lead to achievements and checks which ids the tracker accepts. Events
 * go in through Bag and Bus, or an id goes straight to Tracker.Add; results are read back from
 * Tracker, Tips and the integer variables in Flow. Hero, GameManager and Flow hold state that the
 * handlers read, so a test sets difficulty, proof or gift before it fires the event that depends
 * on them. Refusal is checked apart from counting, because counters go on where grants stop.
 */
using Tower.Framework;
using Tower.Platform;

namespace Tower.Game.Tests.Achievements;

/// <summary>When a grant is refused: the difficulty, the gift rule, unknown and earned ids.</summary>
public sealed class GrantRuleTests : AchievementTest
{
    [Fact]
    public void Outside_classic_nothing_is_earned_but_the_counters_still_count()
    {
        // Set before the first event, since every grant below must be refused by the difficulty
        // alone. The hero and monster values that follow meet the conditions for the counters, so
        // an empty tip list is not due to events that matched nothing.
        GameManager.DIFFICULT = "easy";
        Hero.POISON = true;
        Hero.PROOF_TYPE = ENUM_PROOF_TYPE.BRAVE;
        Hero.PROOF_LEVEL = 2;
        var weakener = NewMonster();
        weakener.Week = true;
        var knight = NewMonster();
        knight.monsterId = 20027;

        Bag.Increase(10042, 1);
        Bag.Increase(10041, 1);
        Bag.Increase(10041, 1);
        Bus.TriggerEvent(EventNames.OnLavaHurt);
        Bus.TriggerEvent<Monster, BattleResultStruct?>(EventNames.OnMonsterDie, weakener, new BattleResultStruct { turn = 2, cost = 0 });
        Bus.TriggerEvent<Monster, BattleResultStruct?>(EventNames.OnMonsterDie, knight, new BattleResultStruct { turn = 1, cost = 0 });
        Bus.TriggerEvent(EventNames.OnGameWin);

        Assert.Empty(Tips);
        Assert.Empty(Tracker.GetAll());
        Assert.False(File.Exists(Path.Combine(Host.Device.DataDirectory, SaveManager.AchievementFile)));
        // The two increases of 10041 give HolyWater 2; the lava event, the poisoned fight with the
        // weakener and the death of monster 20027 give 1 each.
        Assert.Equal(new[] { 2, 1, 1, 1 }, new[] { "HolyWater", "LAVA_Times", "POSION_FIGHT_WEEK", "KillKnight" }.Select(Flow.GetIntegerVariable));
        // Asks the tracker directly as well, so the refusal is shown to sit in Add and not only in
        // the event handlers.
        Assert.False(Tracker.Add(1));
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(56, true)]
    [InlineData(53, true)]
    [InlineData(26, false)]
    [InlineData(43, false)]
    [InlineData(59, false)]
    public void After_a_gift_only_exploration_is_earned(int id, bool granted)
    {
        TakeGift();
        // The return value, the stored state and the tip must agree: a refused id leaves neither a
        // record nor a tip.
        Assert.Equal(granted, Tracker.Add(id));
        Assert.Equal(granted, Tracker.Has(id));
        Assert.Equal(granted ? 1 : 0, Tips.Count);
    }

    [Fact]
    public void The_gift_rule_holds_for_the_rest_of_the_run_and_the_counters_go_on()
    {
        Bus.TriggerEvent<Monster, BattleResultStruct?>(EventNames.OnMonsterDie, NewMonster(), new BattleResultStruct { turn = 1, cost = 0 });
        TakeGift();
        Bag.Increase(10042, 1);
        Bus.TriggerEvent<Monster, BattleResultStruct?>(EventNames.OnMonsterDie, NewMonster(), new BattleResultStruct { turn = 2, cost = 0 });
        // Starts the counter one short, so a single lava event brings it to the 20 asserted at the
        // end, although the gift already blocks the grant.
        Flow.SetIntegerVariable("LAVA_Times", 19);
        Bus.TriggerEvent(EventNames.OnLavaHurt);
        Bus.TriggerEvent(EventNames.OnGameWin);

        // 26 came before the gift; 1 and 25 are exploration; 27, 33 and the win's others are refused.
        Assert.Equal(new[] { 26, 1, 25 }, Granted());
        Assert.Equal(20, Flow.GetIntegerVariable("LAVA_Times"));
    }

    /// <summary>
    /// The ids cover gaps inside the numbering (28 to 30, 52) as well as values at its outer ends
    /// (0 and 70).
    /// </summary>
    [Theory]
    [InlineData(28)]
    [InlineData(29)]
    [InlineData(30)]
    [InlineData(52)]
    [InlineData(0)]
    [InlineData(70)]
    public void An_id_outside_the_table_is_logged_and_refused(int id)
    {
        Assert.False(Tracker.Add(id));
        Assert.True(Host.Log.Contains("成就配置错误，没有该成就，成就ID：" + id, LogLevel.Error));
        Assert.False(Tracker.Has(id));
        Assert.Empty(Tips);
    }

    [Fact]
    public void An_earned_id_is_granted_once_with_one_important_six_second_tip()
    {
        Assert.True(Tracker.Add(1));
        Assert.False(Tracker.Add(1));
        // This item earns id 1 through the event path, so the single tip below proves that a
        // repeat is silent there too, not only in a direct Add.
        Bag.Increase(10042, 1);
        var tip = Assert.Single(Tips);
        Assert.Equal(("恭喜达成成就：第一件装备", 54, new Color(1, 0, 0, 1)), (tip.tipsText!.Content, (int)tip.tipsText.FontSize, tip.tipsText.Color));
        // 5.9 seconds leave the tip standing and a further 0.2 pass the six-second mark, which
        // pins the duration from both sides.
        Run.Seconds(5.9f);
        Assert.Single(Tips);
        Run.Seconds(0.2f);
        Assert.Empty(Tips);
        Assert.Equal(new AchievementStruct(1, new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc)), Tracker.Get(1));
        // DateTime equality compares ticks and ignores Kind, so the assertion above would also
        // pass for a local or unspecified time.
        Assert.Equal(DateTimeKind.Utc, Tracker.Get(1).timestamp.Kind);
    }

    [Fact]
    public void Starting_again_listens_once_and_stopping_listens_no_more()
    {
        // Two extra starts would leave several handlers per event if Init did not replace or skip
        // the earlier ones; the counts of 1 and the single tip below rule that out.
        Tracker.Init();
        Tracker.Init();
        string[] events =
        {
            EventNames.GainItem, EventNames.OnFloorChanged, EventNames.OnMonsterDie, EventNames.OnGameWin, EventNames.OnLavaHurt,
            EventNames.OnShopBuy, EventNames.OnChangeProof, EventNames.OnFightFakePrincess, EventNames.GameEndNotGood, EventNames.OnGetGift,
        };
        Assert.All(events, e => Assert.Equal(1, Bus.EventDic[e].Count));
        Bag.Increase(10042, 1);
        Assert.Single(Tips);

        Tracker.Dispose();
        Assert.All(events, e => Assert.Equal(0, Bus.EventDic[e].Count));
        Bag.Increase(10049, 1);
        Assert.Single(Tips);
    }
}
