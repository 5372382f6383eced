/*
 * Follows movers along found paths on RoomFloor, where the hero starts on (5, 4) with a door next
 * to him on (5, 5) and a slime stands on (8, 5). The tests order a walk by tap or MoveToGrid, run
 * frames, and compare cells, mover state, bumps noted by a Probe and events. CountMoveEnd listens
 * to OnMoveEnd from the constructor on; two tests add it to OnStepEnd too, so moveEnds then holds
 * the sum of both.
 */
using System.Numerics;
using Tower.Framework;
using Tower.Platform;

namespace Tower.Game.Tests.World;

/// <summary>Walking a found path cell by cell: the hero's bumps and step reports, other movers, the lock.</summary>
public sealed class MoverTests : WorldTest
{
    private int moveEnds;

    public MoverTests()
    {
        StartGame();
        GoTo(WorldContent.RoomFloor, 5, 4);
        // Added only after the hero is in place, so the count covers the test's own walk.
        EventManager.Instance.AddEventListener(EventNames.OnMoveEnd, CountMoveEnd);
    }

    public void CountMoveEnd() => moveEnds++;

    [Fact]
    public void A_path_whose_first_step_enters_a_door_bumps_at_once_and_goes_nowhere()
    {
        var door = Probe.On(Map.Find("Doors/Door1")!);
        TapCell(5, 5);
        // He already stands before the door, so the tap bumps with OnCollided, not with the
        // OnCollidedEnter of a door met further along a path.
        Assert.Equal(new[] { "OnCollided" }, door.Calls);
        Assert.Equal(MoveableObjectState.Idle, Mover.state);
        // The walk that went nowhere still reports its end, once.
        Assert.Equal(1, moveEnds);
        Assert.Equal(new Vector2Int(5, 4), HeroCell);
        Assert.True(OnCentre());
    }

    [Fact]
    public void A_new_tap_while_walking_starts_from_the_cell_being_walked_into()
    {
        TapCell(5, 1);
        Run.FramesUntil(() => Mover.GetSession() is { } s && s.Current == Cell(5, 3) && !OnCentre());
        TapCell(9, 3);
        var trace = WalkTrace();
        // The new path begins on (5, 3), the cell he was entering, so he neither turns back to (5,
        // 4) nor goes on to (5, 2).
        Assert.Equal(new[] { new Vector2Int(5, 3), new Vector2Int(6, 3) }, trace.Take(2));
        Assert.DoesNotContain(new Vector2Int(5, 2), trace);
        Assert.Equal(new Vector2Int(9, 3), trace[^1]);
        Assert.All(trace.Zip(trace.Skip(1)), p => Assert.True(Straight(p.First, p.Second), $"{p.First} to {p.Second}"));
    }

    [Fact]
    public void A_step_whose_report_changes_the_floor_ends_without_touching_the_old_hero()
    {
        // Kept because Hero gives the new floor's hero once the floor has changed.
        var oldHero = Hero;
        EventManager.Instance.AddEventListener(EventNames.OnStepEnd, ChangeFloor);
        TapCell(5, 3);
        Run.Frames(30);
        Assert.False(oldHero.IsAlive());
        Assert.Equal(97, Map.curFloorNum);
        Assert.Equal(new Vector2Int(2, 2), HeroCell);
        Assert.DoesNotContain(Host.Log.Recent, l => l.Level == LogLevel.Error);
    }

    public void ChangeFloor()
    {
        // It takes itself off first, or a step on the new floor would load that floor again.
        EventManager.Instance.RemoveEventListener(EventNames.OnStepEnd, ChangeFloor);
        Map.LoadMap(97, new Vector2Int(2, 2));
    }

    [Fact]
    public void A_path_answer_that_comes_while_a_lock_is_held_is_dropped_for_every_mover()
    {
        var slime = Map.Find("Monsters/Slime1")!.GetComponent<MoveableObject>()!;
        Game.SetPlayerCanMove(false);
        slime.MoveToGrid(new Vector2Int(8, 8));
        Run.Frames(60);
        Assert.Equal(new Vector2Int(8, 5), Utils.XYtoGrid(slime.Transform.Position));
        // The path is dropped, not put off: the slime keeps waiting and does not fall back to
        // Idle. The player's lock thus holds monsters as well.
        Assert.Equal(MoveableObjectState.AwaitingPath, slime.state);
    }

    [Fact]
    public void A_monster_walks_through_entities_without_bumps_and_the_grid_follows_a_tenth_of_a_second_later()
    {
        var slime = Map.Find("Monsters/Slime1")!.GetComponent<MoveableObject>()!;
        var door = Probe.On(Map.Find("Doors/Door1")!);
        // With one counter on both events, a single zero below rules out both kinds of report.
        EventManager.Instance.AddEventListener(EventNames.OnStepEnd, CountMoveEnd);
        // Straight along the row, through the door's cell.
        Grid.WeightingInfluence = 1f;
        // At the usual influence of 1000 the path would go round the door's cell; at 1 the
        // straight row from x 8 to x 3 is the cheapest.
        slime.MoveToGrid(new Vector2Int(3, 5));
        Assert.True(Run.FramesUntil(() => slime.state == MoveableObjectState.Idle, 1200));
        Assert.Equal(new Vector2Int(3, 5), Utils.XYtoGrid(slime.Transform.Position));
        Assert.Empty(door.Calls);
        Assert.Equal(0, moveEnds); // neither a step report nor a move end: those are the hero's
        // The walk has just ended, but the grid still shows the slime where it set out until the
        // delayed rebuild has run.
        Assert.Equal("Slime1", Grid.GetGameTile(new Vector2Int(8, 5))!.Entity?.Name);
        Run.Seconds(0.1f);
        Assert.Null(Grid.GetGameTile(new Vector2Int(8, 5))!.Entity);
        Assert.Equal("Slime1", Grid.GetGameTile(new Vector2Int(3, 5))!.Entity?.Name);
    }

    [Fact]
    public void A_sheet_with_fewer_rows_than_directions_wraps_instead_of_failing()
    {
        Mover.frameSprites = Mover.frameSprites.Take(2).ToArray();
        Mover.ChangeDirection(0); // up: row 3, past the two sprites
        Assert.Same(Mover.frameSprites[0], Hero.Owner.GetComponent<SpriteRenderer>()!.Sprite);
        // Walking also picks sprites from the shortened sheet, so a whole walk is made to catch a
        // failure there.
        TapCell(5, 1);
        WalkTrace();
        Assert.DoesNotContain(Host.Log.Recent, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void Each_completed_cell_is_reported_and_the_last_cell_rounded()
    {
        EventManager.Instance.AddEventListener(EventNames.OnStepEnd, CountMoveEnd);
        TapCell(5, 1);
        WalkTrace();
        // Three cells reported, then the end of the walk.
        Assert.Equal(4, moveEnds);
        // Exact equality: the position is set to the cell's own point at the end, with no
        // remainder from the frame steps.
        Assert.Equal(Utils.GridToXY(new Vector2Int(5, 1)), Mover.pos);
        Assert.Equal(new Vector2Int(5, 1), Hero.grid);
    }
}
