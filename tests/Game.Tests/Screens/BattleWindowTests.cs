/*
 * Plays animated fights frame by frame and reads the texts, sprites and hit effect of the UIBattle
 * window while they run. StartFight sets the numbers of hero and slime, hands the slime to Fight
 * and starts it; the tests then advance time with Run and look at the window through Window, which
 * is null once the window object is destroyed. A blow takes attack minus defence, which is where
 * the expected hit points come from.
 */
using Tower.Framework;
using Tower.Game.Tests.Rules;
using Tower.Platform;

namespace Tower.Game.Tests.Screens;

/// <summary>The battle window of a fight played out blow by blow against the room's slime.</summary>
public sealed class BattleWindowTests : FightFlowTest
{
    private UIBattle? Window => Fight.ui.IsAlive() ? Fight.ui.GetComponent<UIBattle>() : null;

    private bool BoomShown => Window!.boom!.Owner.ActiveSelf;

    private void StartFight(int heroHp, int heroAtk, int heroDef, int hp, int atk, int def)
    {
        // The flag is set before Go, since it decides whether the fight gets a window; Go(false)
        // must return true for the fight to count as started.
        Fight.showBattleUI = true;
        SetHero(heroHp, heroAtk, heroDef);
        var s = Slime;
        s.HP = hp; s.ATK = atk; s.DEF = def;
        Fight.SetEnemyData(s);
        Assert.True(Fight.Go(false));
    }

    [Fact]
    public void The_window_opens_with_both_sides_numbers()
    {
        Numbers.SPEED = 7;
        Slime.monsterName = "绿色史莱姆";
        Slime.SPEED = 3;
        StartFight(1000, 20, 10, 38, 18, 1);
        var w = Window!;
        Assert.Same(UIManager.Instance!.Owner, Fight.ui!.Transform.Parent!.Owner);
        Assert.Equal((Numbers.playerName, "20", "10", "1000", "7"),
            (w.nameText!.Content, w.atkText!.Content, w.defText!.Content, w.hpText!.Content, w.speedText!.Content));
        Assert.Equal(("绿色史莱姆", "18", "1", "38", "3"),
            (w.enemyNameText!.Content, w.enemyAtkText!.Content, w.enemyDefText!.Content, w.enemyHpText!.Content, w.enemySpeedText!.Content));
        Assert.Same(Slime.GetComponent<SpriteRenderer>()!.Sprite, w.enemyAvatar!.Sprite);
        Assert.False(BoomShown);
    }

    [Fact]
    public void A_weakened_hero_shows_halved_numbers_and_a_nameless_monster_its_object_name()
    {
        Numbers.WEEK = true;
        Slime.monsterName = "";
        StartFight(1000, 20, 10, 38, 18, 1);
        Assert.Equal(("10", "5", "Slime1"), (Window!.atkText!.Content, Window.defText!.Content, Window.enemyNameText!.Content));
    }

    [Fact]
    public void Blows_come_half_an_interval_in_then_every_interval_and_the_window_closes_a_second_after_the_last()
    {
        // Hero 19 a blow: 38 → 19 → 0; the slime hurts him once for 8.
        StartFight(1000, 20, 10, 38, 18, 1);
        var w = Window!;
        // Frames in half an interval and in a whole one. The checks stop two frames short of a
        // blow and then run two more, which leaves room for rounding when time is turned into
        // frames.
        int half = (int)(Fight.timeInterval * 0.5f / Run.Delta), full = (int)MathF.Round(Fight.timeInterval / Run.Delta);

        Run.Frames(half - 2);
        Assert.Equal("38", w.enemyHpText!.Content);
        Run.Frames(2);
        Assert.Equal("19", w.enemyHpText.Content);
        Assert.True(BoomShown);
        Assert.Equal(w.enemyAvatar!.Transform.Position.X, w.boom!.Transform.Position.X, 3);

        // The slime's blow comes one interval after the hero's and takes 18 - 10 = 8, so 1000
        // turns to 992; the effect moves from the enemy's picture to the hero's.
        Run.Frames(full - 2);
        Assert.Equal("1000", w.hpText!.Content);
        Run.Frames(2);
        Assert.Equal("992", w.hpText.Content);
        Assert.True(BoomShown);
        Assert.Equal(w.avatar!.Transform.Position.X, w.boom.Transform.Position.X, 3);

        // The deciding blow.
        Run.Frames(full);
        Assert.Equal("0", w.enemyHpText.Content);
        // Looks 0.1 s before the settle delay ends and again 0.1 s after it, so closing too early
        // fails as well as closing too late.
        Run.Seconds(BattleManager.AnimatedSettleDelay - 0.1f);
        Assert.True(Fight.ui.IsAlive());
        Run.Seconds(0.2f);
        Assert.False(Fight.ui.IsAlive());
        Assert.Equal(992, Numbers.HP);
    }

    [Fact]
    public void The_hit_effect_hides_when_it_has_played()
    {
        StartFight(1000, 20, 10, 1000, 18, 1);
        Run.Seconds(Fight.timeInterval * 0.5f);
        Assert.True(BoomShown);
        Run.Seconds(0.35f);
        Assert.False(BoomShown);
    }

    [Fact]
    public void A_hero_struck_to_nothing_shows_0()
    {
        StartFight(30, 1, 0, 1000, 50, 0);
        // The hero strikes at half an interval, the slime at one and a half. Its 50 points against
        // 30 would leave -20, which the window must show as 0.
        Run.Seconds(Fight.timeInterval * 1.5f);
        Assert.Equal("0", Window!.hpText!.Content);
    }

    [Fact]
    public void The_monster_frames_play_in_the_window_until_it_is_gone()
    {
        StartFight(1000, 20, 10, 1000, 18, 1);
        var w = Window!;
        var other = Host.Resources.LoadSprite("Sprites/PLAYER", 0);
        Slime.GetComponent<SpriteRenderer>()!.Sprite = other;
        Run.Frame();
        Assert.Same(other, w.enemyAvatar!.Sprite);
        // With the monster destroyed there is no renderer left to copy from, so the window has to
        // keep the last sprite without failing.
        Host.Destroy(Slime.Owner);
        Run.Frames(2);
        Assert.Same(other, w.enemyAvatar.Sprite);
    }

    [Fact]
    public void A_new_fight_replaces_the_open_window()
    {
        StartFight(1000, 20, 10, 1000, 18, 1);
        var first = Fight.ui;
        Fight.Go(false);
        Run.Frame();
        Assert.False(first.IsAlive());
        Assert.Single(UIManager.Instance!.Owner.GetComponentsInChildren<UIBattle>());
    }
}
