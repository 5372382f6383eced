/*
 * Drives the hero by taps, keys and the on-screen pad, and checks the cell he ends on, his facing
 * and his mover's state. The constructor starts a game for each test case, and a test that doesn't
 * call GoTo counts on him standing on (5, 0). Tests feed input first and then let frames run,
 * mostly through WalkTrace, which gives the cells he passed. Those about a change in mid-step wait
 * until the session's Current is the wanted cell and he is off centre, which means he is on his
 * way into that cell.
 */
using Tower.Framework;
using Tower.Platform;

namespace Tower.Game.Tests.World;

/// <summary>The hero walks by tap, by held keys and by the pad, one straight cell at a time.</summary>
public sealed class HeroTests : WorldTest
{
    public HeroTests() => StartGame();

    [Fact]
    public void A_tap_walks_round_an_occupied_cell_to_the_tapped_one()
    {
        // The slime on (5, 4) stands in the straight way from the entrance to (5, 5).
        TapCell(5, 5);
        // The cells passed matter as much as the last one here: the end cell alone would not show
        // a walk through the slime.
        var trace = WalkTrace();
        Assert.Equal(new Vector2Int(5, 5), trace[^1]);
        Assert.DoesNotContain(new Vector2Int(5, 4), trace);
        // Zip pairs each cell with the one after it, so the whole walk is checked step by step and
        // a failure names the two cells.
        Assert.All(trace.Zip(trace.Skip(1)), p => Assert.True(Straight(p.First, p.Second), $"{p.First} to {p.Second}"));
        // A tapped walk has its own speed; a walk by held keys runs at PadSpeed instead.
        Assert.Equal(Player.TapSpeed, Mover.speed);
    }

    [Fact]
    public void A_tap_on_a_wall_shows_the_marker_and_moves_nothing_and_one_off_the_floor_does_neither()
    {
        TapCell(0, 0);
        Assert.NotNull(Host.Find("Click"));
        // The marker has to be gone before the second click, or the later check for no marker
        // could not tell the two clicks apart.
        Run.Frames(30);
        Assert.Equal(new Vector2Int(5, 0), HeroCell);
        Assert.Null(Host.Find("Click"));

        // Below the floor, where the pad lies.
        Run.Click(new System.Numerics.Vector2(540, 100));
        Assert.Null(Host.Find("Click"));
        Assert.Equal(new Vector2Int(5, 0), HeroCell);
    }

    [Theory]
    [InlineData(new[] { Key.Up }, 5, 3)]              // slides until the slime, bumps it and stays before it
    [InlineData(new[] { Key.W }, 5, 3)]
    [InlineData(new[] { Key.Up, Key.Right }, 5, 3)]   // vertical wins: never diagonal
    [InlineData(new[] { Key.D }, 6, 0)]               // to the wall
    [InlineData(new[] { Key.Down }, 5, 0)]            // the floor's edge: turns and stays
    public void A_held_direction_slides_straight_until_something_stops_it(Key[] keys, int x, int y)
    {
        // The keys all go down before the walk is traced, so in the Up and Right case both compete
        // from the first step.
        foreach (var k in keys) Run.Press(k);
        var trace = WalkTrace();
        // The keys stay down for another 30 frames after the walk, so a hero who pushed on into
        // the obstacle would be caught; the 30 after the release catch a late extra step.
        Run.Frames(30);
        foreach (var k in keys) Run.Release(k);
        Run.Frames(30);
        Assert.Equal(new Vector2Int(x, y), HeroCell);
        Assert.True(OnCentre());
        Assert.All(trace.Zip(trace.Skip(1)), p => Assert.True(Straight(p.First, p.Second), $"{p.First} to {p.Second}"));
    }

    [Fact]
    public void Held_toward_an_adjacent_wall_the_hero_turns_and_stays()
    {
        GoTo(0, 4, 0);
        Hold(20, Key.Left);
        Run.Frames(10);
        Assert.Equal(new Vector2Int(4, 0), HeroCell);
        // 1 is the mover's number for left: the wall stops the step but not the turn.
        Assert.Equal(1, Mover.direction);
    }

    [Fact]
    public void Released_in_the_middle_of_a_slide_the_hero_stops_on_the_next_cell()
    {
        Run.Press(Key.Up);
        // Current already names (5, 2) while he is still between (5, 1) and (5, 2), so the release
        // falls inside a step.
        Run.FramesUntil(() => Mover.GetSession() is { } s && s.Current == Cell(5, 2) && !OnCentre());
        Run.Release(Key.Up);
        var trace = WalkTrace();
        // The step under way is completed, but no further one to (5, 3) is begun.
        Assert.Equal(new Vector2Int(5, 2), trace[^1]);
        Assert.Equal(new Vector2Int(5, 2), HeroCell);
        Assert.Equal(Player.PadSpeed, Mover.speed);
    }

    [Fact]
    public void A_new_direction_mid_slide_finishes_the_step_then_turns()
    {
        Run.Press(Key.Up);
        Run.FramesUntil(() => Mover.GetSession() is { } s && s.Current == Cell(5, 2) && !OnCentre());
        // Up is released and Right pressed with no frame asked for in between, while he is still
        // short of (5, 2).
        Run.Release(Key.Up);
        Run.Press(Key.Right);
        var trace = WalkTrace();
        Run.Release(Key.Right);
        // From (5, 2) to the key on (7, 2): an item is walked onto.
        Assert.Equal(new[] { new Vector2Int(5, 1), new Vector2Int(5, 2), new Vector2Int(6, 2), new Vector2Int(7, 2) }, trace);
    }

    [Fact]
    public void The_pad_walks_the_hero_and_wins_over_the_keys()
    {
        Run.Press(Key.Left);
        // Left stays held throughout and the pad is pressed anew before every frame, because a
        // single press lapses after two. The limit of 200 frames makes a hero who never arrives
        // fail the last check instead of looping for ever.
        for (int i = 0; i < 200 && (HeroCell != new Vector2Int(5, 3) || !OnCentre()); i++)
        {
            Pad.OnUpPress();
            Run.Frame();
            // Checked in every frame, since a mix of Left and Up would show only between cells,
            // not in the final position.
            Assert.True(OnGridLines());
        }
        Run.Release(Key.Left);
        Run.Frames(10);
        Assert.Equal(new Vector2Int(5, 3), HeroCell);
    }

    [Fact]
    public void The_pad_bumps_with_OnCollided_and_a_tap_on_the_way_with_OnCollidedEnter()
    {
        GoTo(WorldContent.CorridorFloor, 1, 5);
        // The probes sit on the entities themselves and note by name which of the two bump methods
        // is called.
        var key = Probe.On(Map.Find("Items/Key1")!);
        var door = Probe.On(Map.Find("Doors/Door1")!);
        TapCell(9, 5);
        var trace = WalkTrace();
        // The key is walked over, the door stops the hero in front of it.
        Assert.Equal(new Vector2Int(6, 5), trace[^1]);
        // On a tapped walk both the item walked over and the door that stops him get
        // OnCollidedEnter, once each.
        Assert.Equal(new[] { "OnCollidedEnter" }, key.Calls);
        Assert.Equal(new[] { "OnCollidedEnter" }, door.Calls);
        // The door asked whether to open it; its box holds the hero until answered.
        Host.FindComponents<UIConfirmBox>().Single(b => b.IsAlive()).OnClickCancel();
        // The key press must wait for this: while the box holds its lock, a held direction doesn't
        // move him.
        Run.FramesUntil(() => Game.playerCanMove);

        Run.Press(Key.Right);
        Run.Frames(5);
        Run.Release(Key.Right);
        Run.Frames(10);
        // Only the last call is compared, since the tap's OnCollidedEnter comes first in the list
        // and the number of bumps during the held frames is left open.
        Assert.Equal("OnCollided", door.Calls[^1]);
        Assert.Equal(new Vector2Int(6, 5), HeroCell);
    }

    [Fact]
    public void Under_a_movement_lock_the_hero_neither_walks_nor_turns_and_sets_off_once_it_is_gone()
    {
        GoTo(0, 4, 0);
        // Locks are counted, so two are taken here to show that a single release is not enough.
        Game.SetPlayerCanMove(false);
        Game.SetPlayerCanMove(false);
        TapCell(5, 5);
        Run.Press(Key.Left);
        Run.Frames(20);
        Run.Release(Key.Left);
        Run.Press(Key.Up);
        Run.Frames(20);
        Assert.Equal(new Vector2Int(4, 0), HeroCell);
        // Holding Left would have made this 1; under the lock not even the facing changes.
        Assert.Equal(0, Mover.direction);
        // -1 stands for no direction: input under a lock is not kept by the hero either.
        Assert.Equal(-1, Hero.controllerDirection);

        // With Up still held, the count goes from 2 to 1 here and he must stay. The next two calls
        // take it to 0 and leave it there, so a surplus release never makes it negative.
        Game.SetPlayerCanMove(true);
        Run.Frames(20);
        Assert.Equal(new Vector2Int(4, 0), HeroCell);
        Game.SetPlayerCanMove(true);
        Game.SetPlayerCanMove(true);
        Assert.Equal(0, Game.LockCount);
        // The very next fixed tick sets him off up the held direction.
        Run.Frame();
        Assert.Equal(MoveableObjectState.FollowingPath, Mover.state);
        Run.Release(Key.Up);
    }

    [Fact]
    public void A_lock_taken_during_a_walk_stops_the_hero_on_the_next_cell()
    {
        TapCell(5, 3);
        // The lock comes while he is walking into (5, 1), two cells short of the tapped (5, 3). He
        // finishes that step and drops the rest of the path.
        Run.FramesUntil(() => Mover.GetSession() is { } s && s.Current == Cell(5, 1) && !OnCentre());
        Game.SetPlayerCanMove(false);
        var trace = WalkTrace();
        Assert.Equal(new Vector2Int(5, 1), trace[^1]);
    }

    [Fact]
    public void A_tap_that_cannot_be_reached_lets_a_walking_hero_finish_his_step()
    {
        GoTo(WorldContent.CorridorFloor, 1, 5);
        TapCell(5, 5);
        Run.FramesUntil(() => Mover.GetSession() is { } s && s.Current == Cell(2, 5) && !OnCentre());
        // (5, 8) is walled in: no path.
        TapCell(5, 8);
        var trace = WalkTrace(60);
        // The failed order must end in Idle; a mover left waiting for a path or stopped between x
        // 1 and x 2 would fail here or below.
        Assert.Equal(MoveableObjectState.Idle, Mover.state);
        Assert.Equal(new Vector2Int(2, 5), trace[^1]);
        Assert.True(OnCentre(), $"left between two cells at {Hero.Transform.Position}");
    }

    [Fact]
    public void An_order_for_the_hero_own_cell_turns_him_to_the_held_direction()
    {
        // The hero's direction numbers differ from the mover's: 3 given here comes out below as
        // the mover's 1, which is left.
        Hero.SetControllerDirection(3);
        Hero.SetDestination(Cell(5, 0), false);
        Run.Frames(5);
        Assert.Equal(1, Mover.direction);
        Assert.Equal(MoveableObjectState.Idle, Mover.state);
        Assert.Equal(new Vector2Int(5, 0), HeroCell);
    }

    /// <summary>
    /// Five points go per step: 5 leaves 0 and ends the run, 6 leaves 1 and it goes on. 3 would
    /// give -2 but is held at -1.
    /// </summary>
    [Theory]
    [InlineData(5, 0, true)]
    [InlineData(3, -1, true)]
    [InlineData(6, 1, false)]
    public void A_poisoned_step_costs_five_hit_points_and_ends_the_run_at_none(int hp, int after, bool over)
    {
        var numbers = PlayerManager.Instance!;
        numbers.HP = hp;
        numbers.POISON = true;
        Run.Press(Key.Up);
        // The step is over when the hero's last cell is (5, 1).
        Run.FramesUntil(() => Hero.grid == new Vector2Int(5, 1));
        Run.Release(Key.Up);
        Assert.Equal(after, numbers.HP);
        // The end of the run shows as a movement lock, so the hero can move exactly when the run
        // is not over.
        Assert.Equal(over, !Game.playerCanMove);
    }

    /// <summary>
    /// The centre of the button on screen, for tests that use the real pointer instead of calling
    /// the pad's methods.
    /// </summary>
    private System.Numerics.Vector2 PadButton(Platform.Ui.Button b) => ((Platform.Ui.RectTransform)b.Transform).WorldRect.Center;

    [Fact]
    public void Holding_the_pad_button_walks_the_hero_and_he_stops_one_cell_after_release()
    {
        Run.PointAt(PadButton(Pad.up!));
        Host.Input.SetPointerButton(true);
        // The pointer is let go on the way into (5, 2), so that cell is the last one he may enter.
        Run.FramesUntil(() => Mover.GetSession() is { } s && s.Current == Cell(5, 2) && !OnCentre());
        Host.Input.SetPointerButton(false);
        var trace = WalkTrace();
        Assert.Equal(new Vector2Int(5, 2), trace[^1]);
        Assert.Null(Host.Find("Click")); // the pad lies below the floor: no tap on a cell
    }

    [Fact]
    public void A_pad_direction_held_while_a_dialog_is_open_sets_off_once_it_is_gone()
    {
        var box = UIManager.Instance!.Confirm("是否要开门")!;
        Run.Frame();
        // The pad is pressed before each frame so that the direction never lapses; only the open
        // box can be what keeps him still.
        for (int i = 0; i < 30; i++)
        {
            Pad.OnUpPress();
            Run.Frame();
        }
        Assert.Equal(new Vector2Int(5, 0), HeroCell);
        box.Close(true);
        // Closing takes some frames, and the lock is checked only once the box is gone.
        Run.FramesUntil(() => !box.IsAlive(), 60);
        Assert.True(Game.playerCanMove);
        // The presses made under the box have lapsed by now, so a new one is needed; one frame is
        // then enough to set off.
        Pad.OnUpPress();
        Run.Frame();
        Assert.Equal(MoveableObjectState.FollowingPath, Mover.state);
    }
}
