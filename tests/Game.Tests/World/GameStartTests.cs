/*
 * Checks the start of a run and the lock on the hero's movement. StartGame begins a new run from
 * the chosen difficulty when nothing is saved, and otherwise takes up the saved one, whose
 * difficulty wins over the title screen's. The lock tests use GameManager's count, where
 * SetPlayerCanMove(false) adds a holder and true gives one back.
 */
using Tower.Framework;
using Tower.Platform;

namespace Tower.Game.Tests.World;

/// <summary>The run's start-up: a new run with its difficulty's numbers, or the run in progress.</summary>
public sealed class GameStartTests : WorldTest
{
    /// <summary>
    /// Items are written as "id:count" pairs in bag order. The last row shows that an unknown
    /// difficulty gets the classic numbers but keeps its own name.
    /// </summary>
    [Theory]
    [InlineData("easy", 20, 20, 5, 8, "10001:5 10002:3 10003:1 10011:1")]
    [InlineData("classic", 10, 10, 2, 5, "10001:1 10002:1 10003:1")]
    [InlineData("anything else", 10, 10, 2, 5, "10001:1 10002:1 10003:1")]
    public void A_new_run_starts_at_the_entrance_with_its_difficulty_numbers_and_items(string difficult, int atk, int def, int speed, int crit, string items)
    {
        GlobalData.Instance.difficult = difficult;
        var gained = new List<int>();
        // Must listen before the start, as the starting items are given during it. One event comes
        // for each kind, not each piece: the easy run gives ten pieces but raises four events.
        EventManager.Instance.AddEventListener<int>(EventNames.GainItem, gained.Add);
        StartGame();

        Assert.Equal(("Floor_0", new Vector2Int(5, 0)), (Map.curMap!.Name, HeroCell));
        var p = PlayerManager.Instance!;
        Assert.Equal((1000, atk, def, speed, crit, 1, 0), (p.HP, p.ATK, p.DEF, p.SPEED, p.CRIT, p.LEVEL, p.GOLD));
        var expected = items.Split(' ').Select(i => i.Split(':')).Select(i => (int.Parse(i[0]), int.Parse(i[1]))).ToList();
        Assert.Equal(expected, BagManager.Instance!.items!.Select(kv => (kv.Key, kv.Value)));
        Assert.Equal(expected.Select(e => e.Item1), gained);
        Assert.Equal(difficult, GameManager.DIFFICULT);
        Assert.True(Host.Log.Contains("NewGame: True"));
        Assert.True(Host.Log.Contains("Mode: " + difficult));
        Assert.True(Game.playerCanMove);
    }

    [Fact]
    public void A_saved_run_keeps_its_difficulty_over_the_title_screen_choice()
    {
        GlobalData.Instance.difficult = "classic";
        StartGame();
        Assert.True(Saves.SaveFile("save1"));
        // Changed after saving, so the second start has two difficulties to choose between. An
        // easy start would give five of item 10001, so the count of 1 checked below shows that the
        // table was not applied.
        GlobalData.Instance.difficult = "easy";

        StartGame();
        Assert.Equal(("classic", "classic"), (GameManager.DIFFICULT, GlobalData.Instance.difficult));
        Assert.True(Host.Log.Contains("NewGame: False"));
        // A saved run takes its numbers from the record, not from the starting table.
        Assert.Equal(1, BagManager.Instance!.GetItem(10001));
    }

    [Fact]
    public void The_scene_holds_what_the_run_needs()
    {
        StartGame();
        var ui = UIManager.Instance!.Owner;
        Assert.NotNull(ui.Find("Controller")!.GetComponent<UIController>());
        Assert.False(ui.Find("Mask")!.ActiveSelf);
        Assert.NotNull(Camera.Main);
        Assert.Same(Flow, Saves.flowchart);
        Assert.NotNull(SoundManager.Instance);
        Assert.Same(Pad, Hero.controller);
    }
}

/// <summary>The movement lock is a count: overlapping holders release the hero only together.</summary>
public sealed class MovementLockTests : WorldTest
{
    [Fact]
    public void Giving_back_more_than_was_taken_stays_at_zero_and_two_holders_both_must_give_back()
    {
        StartGame();
        // Gives back a lock nobody holds. The count must stop at 0; at -1 the next holder would
        // bring it only to 0 and the hero would stay free.
        Game.SetPlayerCanMove(true);
        Assert.Equal(0, Game.LockCount);
        Game.SetPlayerCanMove(false);
        Assert.Equal(1, Game.LockCount);
        Game.SetPlayerCanMove(false);
        // Two holders are in, so one return leaves a count of 1 and the hero still locked.
        Game.SetPlayerCanMove(true);
        Assert.False(Game.playerCanMove);
        Game.SetPlayerCanMove(true);
        Assert.True(Game.playerCanMove);
    }

    [Fact]
    public void After_the_game_is_over_no_tap_or_key_moves_the_hero()
    {
        StartGame();
        Game.GameOver("");
        // A cell beside the game-over panel: the screen's veil catches the tap (its button would leave the run).
        TapCell(4, 0);
        Hold(30, Key.Up);
        Run.Frames(30);
        // Still the entrance cell: neither the tap nor half a second of Up has moved him.
        Assert.Equal(new Vector2Int(5, 0), HeroCell);
    }
}
