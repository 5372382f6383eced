/*
 * Covers a door's life on a live floor: the rule check when the hero bumps it, the question on a
 * tapped path, and opening and closing by a story. Bumps come either from a held key, which goes
 * through the hero's movement, or from a direct OnCollided call. An opening door is marked
 * collided and animates before it is removed or hidden, so the tests look at it once at the start
 * and again after a second. Its grid cell must follow: free when the door is gone, blocked when it
 * is back.
 */
using Tower.Framework;
using Tower.Platform;

namespace Tower.Game.Tests.World;

/// <summary>Doors open by their rule when bumped, ask first on a tapped path, and open and close for stories.</summary>
public sealed class DoorTests : EntityTest
{
    private const int YellowKey = 10001;

    // A new run starts with keys in the bag; these tests count their own.
    public DoorTests()
    {
        if (Bag.GetItem(YellowKey) > 0) Bag.Decrease(YellowKey, Bag.GetItem(YellowKey));
    }

    /// <summary>
    /// Finds the door by path at each use. Once it has been removed the path gives null, so tests
    /// that open the door keep their own reference first.
    /// </summary>
    private Door Door1 => Entity("Doors/Door1").GetComponent<Door>()!;

    /// <summary>
    /// Only boxes still alive count, and null means that no question is open.
    /// </summary>
    private UIConfirmBox? Box => Host.FindComponents<UIConfirmBox>().FirstOrDefault(b => b.IsAlive());

    /// <summary>
    /// The hero starts at (4, 5), next to the door at (5, 5), so the first step to the right is
    /// already a bump.
    /// </summary>
    private void BumpDoorFromTheLeft(int frames = 2)
    {
        GoTo(WorldContent.RoomFloor, 4, 5);
        Hold(frames, Key.Right);
    }

    [Fact]
    public void A_key_door_takes_one_key_at_once_animates_then_goes_and_frees_its_cell()
    {
        Bag.Increase(YellowKey, 2);
        BumpDoorFromTheLeft();
        var door = Door1;

        // The key is paid at the bump, while the door still stands and blocks; waiting for the
        // animation must not take another.
        Assert.Equal(1, Bag.GetItem(YellowKey));
        Assert.True(door.IsAlive());
        Assert.True(door.collided);
        Assert.Equal(new Vector2Int(4, 5), HeroCell);

        Seconds(1f);
        Assert.False(door.IsAlive());
        Assert.Null(Map.Find("Doors/Door1"));
        Assert.Equal(1, Bag.GetItem(YellowKey));
        Assert.Null(Grid.GetGameTile(new Vector2Int(5, 5))!.Entity);

        Hold(30, Key.Right);
        Assert.Equal(1, Bag.GetItem(YellowKey));
        // Through the doorway, up to the slime.
        Assert.Equal(new Vector2Int(7, 5), HeroCell);
    }

    [Theory]
    [InlineData("需要一把黄钥匙", "需要一把黄钥匙")]
    [InlineData("", Door.NoItemTips)]
    public void Without_the_key_the_door_refuses_with_its_tip_and_ignores_bumps_for_half_a_second(string ownTip, string shown)
    {
        GoTo(WorldContent.RoomFloor, 4, 5);
        Door1.OPEN_FAIL_TIPS = ownTip;

        // Held toward the door for 1.3 s: a refusal at the start, then one each 0.5 s.
        Hold(78, Key.Right);
        Assert.All(Tips, t => Assert.Equal(shown, t));
        // 78 frames at 60 a second are 1.3 s, so refusals fall at about 0, 0.5 and 1.0 s, which
        // makes three.
        Assert.Equal(3, Tips.Count);
        Assert.True(Door1.IsAlive());
        Assert.False(Door1.collided);
        Assert.Equal(new Vector2Int(4, 5), HeroCell);

        // Cleared by hand so that the next bump is answered whatever is left of the last pause.
        // That bump shows the fourth tip and sets the flag again; the one right after it is
        // ignored, so the count stays at 4.
        Door1._checked = false;
        Door1.OnCollided();
        Assert.True(Door1._checked);
        Door1.OnCollided();
        Assert.Equal(4, Tips.Count);
        Seconds(Door.CheckedSeconds + 0.05f);
        Assert.False(Door1._checked);
    }

    [Theory]
    [InlineData("0")]
    [InlineData("")]
    [InlineData("黄")]
    public void A_key_door_without_an_item_id_logs_and_stays(string param)
    {
        GoTo(WorldContent.RoomFloor, 4, 5);
        // The empty case stands for a parameter list with no entry at all, not for a list holding
        // an empty text.
        Door1.eventParams = param.Length == 0 ? new List<string>() : new List<string> { param };
        Bag.Increase(YellowKey, 1);
        Door1.OnCollided();
        Seconds(1f);
        Assert.True(Door1.IsAlive());
        Assert.False(Door1.collided);
        Assert.Contains("没有配置道具 ID", Logged(LogLevel.Error));
        Assert.Equal(1, Bag.GetItem(YellowKey));
    }

    /// <summary>
    /// With no monsters listed DIE_MONSTERS has nothing to wait for and opens. With A and B listed,
    /// the order of the kills does not matter, but A alone leaves the door shut. An empty tip means
    /// a silent refusal, for which the fallback text of a key door is not used.
    /// </summary>
    public static TheoryData<DoorEvents, string[], string[], string, bool, bool> Rules => new()
    {
        // rule, params, killed, tip, opens, tip shown
        { DoorEvents.NONE, new string[0], new string[0], "关着", true, false },
        { DoorEvents.DIE_MONSTERS, new string[0], new string[0], "关着", true, false },
        { DoorEvents.DIE_MONSTERS, new[] { "A", "B" }, new[] { "B", "A" }, "关着", true, false },
        { DoorEvents.DIE_MONSTERS, new[] { "A", "B" }, new[] { "A" }, "关着", false, true },
        { DoorEvents.DIE_MONSTERS, new[] { "A", "B" }, new[] { "A" }, "", false, false },
        { DoorEvents.NEED_ANYWHERE_DOOR, new string[0], new string[0], "关着", false, true },
        { DoorEvents.NEVER, new string[0], new string[0], "关着", false, true },
        { DoorEvents.NEVER, new string[0], new string[0], "", false, false },
    };

    [Theory]
    [MemberData(nameof(Rules))]
    public void A_bumped_door_follows_its_rule(DoorEvents rule, string[] parameters, string[] killed, string tip, bool opens, bool tipShown)
    {
        GoTo(WorldContent.RoomFloor, 4, 5);
        var door = Door1;
        door.eventName = rule;
        door.eventParams = parameters.ToList();
        door.OPEN_FAIL_TIPS = tip;
        foreach (var k in killed) Saves.AddDieMonster(k);

        // One frame of the key gives a single bump, so a refusing door shows its tip once at most
        // during the second that follows.
        Hold(1, Key.Right);
        Seconds(1f);

        Assert.Equal(opens, !door.IsAlive());
        Assert.Equal(tipShown ? new List<string> { tip } : new List<string>(), Tips);
        if (!opens) Assert.False(door.collided);
    }

    [Fact]
    public void A_monster_door_opens_on_the_next_bump_after_the_last_monster_died()
    {
        GoTo(WorldContent.RoomFloor, 4, 5);
        var door = Door1;
        door.eventName = DoorEvents.DIE_MONSTERS;
        door.eventParams = new List<string> { "A", "B" };
        Saves.AddDieMonster("A");
        // A is dead, so the check stops at B and logs it. The kill of B alone does not open the
        // door; it takes the second bump below.
        door.OnCollided();
        Seconds(1f);
        Assert.True(door.IsAlive());
        Assert.Contains("还没有杀死怪物 B", Logged(LogLevel.Info));

        Saves.AddDieMonster("B");
        door.OnCollided();
        Seconds(1f);
        Assert.False(door.IsAlive());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_door_on_a_tapped_path_asks_first_with_the_hero_in_front_of_it(bool ok)
    {
        GoTo(WorldContent.CorridorFloor, 4, 5);
        Bag.Increase(YellowKey, 1);
        // The tap lies beyond the door, so the path leads through it. The hero walks from (4, 5)
        // to (6, 5) and stops there, with the door not yet collided and the key unspent.
        TapCell(9, 5);
        WalkTrace();
        Assert.Equal(new Vector2Int(6, 5), HeroCell);
        var box = Box;
        Assert.NotNull(box);
        Assert.Equal(Door.ConfirmText, box!.contentText!.Content);
        var door = Door1;
        Assert.False(door.collided);

        if (ok) box.OnClickOk();
        else box.OnClickCancel();
        Seconds(1f);

        Assert.Equal(ok, !door.IsAlive());
        // The key is spent only on OK; cancelling leaves both the key and the door.
        Assert.Equal(ok ? 0 : 1, Bag.GetItem(YellowKey));
    }

    [Fact]
    public void The_confirm_is_ignored_when_the_door_got_busy_meanwhile()
    {
        GoTo(WorldContent.CorridorFloor, 6, 5);
        var door = Door1;
        door.OnCollidedEnter();
        var box = Box!;
        // Makes the door busy while its question is still open, so the OK that follows must
        // neither open it nor show a tip.
        door._checked = true;
        box.OnClickOk();
        Seconds(1f);
        Assert.True(door.IsAlive());
        Assert.Empty(Tips);

        // And no second box while the door animates.
        door._checked = false;
        door.Open(true);
        int boxes = Host.FindComponents<UIConfirmBox>().Count(b => b.IsAlive());
        door.OnCollidedEnter();
        Assert.Equal(boxes, Host.FindComponents<UIConfirmBox>().Count(b => b.IsAlive()));
    }

    [Fact]
    public void A_triggering_door_runs_its_open_block_once_removed_but_not_when_a_story_only_hides_it()
    {
        GoTo(WorldContent.RoomFloor, 4, 5);
        var door = Door1;
        door.TRIGGER_EVENT = true;
        // With an empty event name the door runs the block named after itself, Door1_OPEN, which
        // adds 1 to OPENED.
        door.TRIGGER_EVENT_NAME = "";

        // False means hide rather than destroy: the object stays alive but inactive, and its open
        // block does not run.
        door.Open(false);
        Seconds(1f);
        Assert.True(door.IsAlive());
        Assert.False(door.Owner.ActiveSelf);
        Assert.Equal(0, Var("OPENED"));

        door.Close();
        Seconds(1f);
        door.Open(true);
        // Still 0 while the door animates; the block runs only with the removal.
        Assert.Equal(0, Var("OPENED"));
        Seconds(1f);
        Assert.False(door.IsAlive());
        Assert.Equal(1, Var("OPENED"));
    }

    [Fact]
    public void A_door_hidden_by_a_story_frees_its_cell_and_closed_again_plays_backward_and_blocks()
    {
        GoTo(WorldContent.RoomFloor, 4, 5);
        var door = Door1;
        var cell = new Vector2Int(5, 5);
        var anim = door.GetComponent<SimpleFrameAnimation>()!;

        door.Open(false);
        Seconds(1f);
        Assert.Null(Grid.GetGameTile(cell)!.Entity);

        door.Close();
        Assert.True(door.Owner.ActiveSelf);
        Assert.True(door.collided);
        // Closing starts at the last sprite and counts down, so after five frames the index must
        // already be lower. The door stays collided until the animation is over.
        Assert.Equal(anim.sprites.Length - 1, anim.frameIndex);
        Run.Frames(5);
        Assert.True(anim.frameIndex < anim.sprites.Length - 1);
        Seconds(1f);
        Assert.False(door.collided);
        // The closed door must be entered in the grid again, or the hero could walk through it.
        Assert.Same(door.Owner, Grid.GetGameTile(cell)!.Entity);

        Hold(30, Key.Right);
        Assert.Equal(new Vector2Int(4, 5), HeroCell);
    }
}
