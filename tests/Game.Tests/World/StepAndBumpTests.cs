/*
 * Walks the hero onto stairs, step triggers and lava and bumps him into a hidden wall and a
 * character, then checks what followed. The effects are read where they leave a mark: the floor
 * number, the automatic save, story variables such as STEPS and TALKS, hit points, the lock count
 * and the log. Some effects come only after a delay, so tests run extra time before the last
 * checks, and some check that nothing has happened before it.
 */
using Tower.Framework;
using Tower.Platform;

namespace Tower.Game.Tests.World;

/// <summary>What the hero's steps set off (stairs, step triggers, lava) and what his bumps find (hidden walls, characters).</summary>
public sealed class StepAndBumpTests : EntityTest
{
    private int lavaHurts;

    public void CountLava() => lavaHurts++;

    /// <summary>
    /// Read afresh from the log on each use, so one test can check it before and after the delay.
    /// </summary>
    private bool GameOverLogged => Logged(LogLevel.Info).Any(t => t.StartsWith("GameOver", StringComparison.Ordinal));

    [Fact]
    public void Stairs_load_their_floor_with_the_hero_on_the_arrival_cell_after_saving_him_on_the_stairs()
    {
        GoTo(WorldContent.RoomFloor, 9, 8);
        TapCell(9, 9);
        Assert.True(Run.FramesUntil(() => Map.curFloorNum == 97, 120));
        Run.Frame();
        Assert.Equal(new Vector2Int(2, 2), HeroCell);

        // The save must hold the old floor and the stairs' cell, not the arrival cell (2, 2),
        // which shows that it was made before the new floor took over.
        var auto = Saves.Store.Load<SaveStruct>(SaveManager.SaveKey, Saves.GetSettings(SaveManager.AutoSaveSlot));
        Assert.True(auto.Ok);
        Assert.Equal(WorldContent.RoomFloor, auto.Value!.PlayerFloorNum);
        Assert.Equal(new Vector2Int(9, 9), auto.Value.PlayerGrid);
    }

    /// <summary>
    /// One negative coordinate is enough to count as no arrival cell, whichever of the two it is.
    /// </summary>
    [Theory]
    [InlineData(-1, 3, "(-1.0, 3.0)")]
    [InlineData(3, -1, "(3.0, -1.0)")]
    public void Stairs_without_an_arrival_cell_log_and_keep_the_hero(int x, int y, string shown)
    {
        GoTo(WorldContent.RoomFloor, 9, 8);
        // Changed on the loaded stairs before he steps on them; their floor number, 97, stays
        // valid, so only the cell can be at fault.
        Entity("Stairs/StairsUp").GetComponent<Stairs>()!.toGrid = new System.Numerics.Vector2(x, y);
        TapCell(9, 9);
        WalkTrace();
        Assert.Equal(WorldContent.RoomFloor, Map.curFloorNum);
        Assert.Equal(new Vector2Int(9, 9), HeroCell);
        Assert.Contains("Stairs Config Error. toFloorNum: 97 , toGrid: " + shown, Logged(LogLevel.Error));
    }

    [Fact]
    public void A_step_trigger_fires_on_every_step_onto_its_cell_and_ends_the_walk_there()
    {
        GoTo(WorldContent.RoomFloor, 3, 2);
        TapCell(7, 2);
        WalkTrace();
        // The tap was on (7, 2), but the trigger on the way cuts the walk short at x 5.
        Assert.Equal(new Vector2Int(5, 2), HeroCell);
        Assert.Equal(1, Var("STEPS"));

        // Round it on other cells: nothing.
        Run.Frames(10);
        TapCell(5, 3);
        WalkTrace();
        TapCell(6, 3);
        WalkTrace();
        TapCell(6, 2);
        WalkTrace();
        Assert.Equal(new Vector2Int(6, 2), HeroCell);
        Assert.Equal(1, Var("STEPS"));

        // Coming back onto the cell counts again: the trigger is not used up by its first step.
        TapCell(5, 2);
        WalkTrace();
        Assert.Equal(2, Var("STEPS"));
    }

    /// <summary>The corridor with lava on x 4 to 6 in place of its key and door.</summary>
    private void LavaCorridor()
    {
        GoTo(WorldContent.CorridorFloor, 1, 5);
        Host.DestroyImmediate(Entity("Doors/Door1"));
        Host.DestroyImmediate(Entity("Items/Key1"));
        // Door and key are already gone, so the row is free but for three lava cells in line,
        // which show whether he burns once or on each.
        for (int x = 4; x <= 6; x++) Place("GridTrigger", "Trigger/Lava", $"Lava{x}", x, 5);
        EventManager.Instance.AddEventListener(EventNames.OnLavaHurt, CountLava);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Lava_burns_and_stops_the_hero_on_its_first_cell_unless_he_holds_the_ice_badge(bool badge)
    {
        LavaCorridor();
        if (badge) Bag.Increase(LavaTrigger.IceBadgeId, 1);
        int hp = PlayerManager.Instance!.HP;
        int maxLocks = 0;

        TapCell(9, 5);
        // He is idle and centred before he sets off too, so the first three frames don't count as
        // the end of the walk.
        for (int i = 0; i < 300 && !(Mover.state == MoveableObjectState.Idle && OnCentre() && i > 2); i++)
        {
            Run.Frame();
            // The lock is short-lived, so its highest count is kept frame by frame; checking only
            // at the end could miss it.
            maxLocks = Math.Max(maxLocks, Game.LockCount);
        }

        // Without the badge he stops on x 4 with one burn and never reaches x 5. With it he
        // crosses all three cells with no damage, event or lock.
        Assert.Equal(badge ? new Vector2Int(9, 5) : new Vector2Int(4, 5), HeroCell);
        Assert.Equal(badge ? hp : hp - LavaTrigger.Damage, PlayerManager.Instance.HP);
        Assert.Equal(badge ? 0 : 1, lavaHurts);
        Assert.Equal(badge ? 0 : 1, maxLocks);
        Seconds(0.2f);
        Assert.Equal(0, Game.LockCount);
        Assert.False(GameOverLogged);
    }

    [Fact]
    public void Lava_that_leaves_no_hit_points_ends_the_game_a_moment_later()
    {
        LavaCorridor();
        var numbers = PlayerManager.Instance!;
        // Leaves him 30 hit points, so the wait for fewer than 30 ends at the burn.
        numbers.SubHp(numbers.HP - 30, 1);

        TapCell(9, 5);
        Assert.True(Run.FramesUntil(() => numbers.HP < 30, 300));
        Assert.Equal(-1, numbers.HP);
        // The hit points drop at once, but the end of the game is logged only after a short delay.
        Assert.False(GameOverLogged);
        Seconds(0.2f);
        Assert.True(GameOverLogged);
    }

    [Fact]
    public void A_hidden_wall_shows_on_the_first_bump_counts_once_and_is_remembered_run_wide()
    {
        GoTo(WorldContent.TableFloor, 2, 3);
        var wall = Entity("HiddenWall/Secret").GetComponent<HiddenWall>()!;
        var look = wall.GetComponent<SpriteRenderer>()!;
        Assert.Null(look.Sprite);
        Assert.False(wall.collided);
        wall.countTo = "SECRETS";

        // The call a tapped walk makes does not uncover the wall; only OnCollided does.
        wall.OnCollidedEnter();
        Assert.False(wall.collided);

        Hold(30, Key.Right);
        Seconds(1f);
        Assert.True(wall.collided);
        Assert.Equal(new Vector2Int(2, 3), HeroCell);
        Assert.Equal(wall.collidedSprite, look.Sprite);
        Assert.Equal(new List<string> { "Secret" }, Saves.GetAllHiddenWalls());
        Assert.Equal(1, Var("SECRETS"));

        Hold(30, Key.Right);
        // Neither holding on nor a direct call raises the count again once the wall is uncovered.
        wall.OnCollided();
        Assert.Equal(1, Var("SECRETS"));
        Assert.Equal(new Vector2Int(2, 3), HeroCell);

        // Its floor made again: shown at once.
        GoTo(WorldContent.RoomFloor, 2, 2);
        GoTo(WorldContent.TableFloor, 2, 3);
        // Looked up again because the floor was made anew, with another wall object; what it knows
        // comes from the saved list.
        var again = Entity("HiddenWall/Secret").GetComponent<HiddenWall>()!;
        Assert.True(again.collided);
        // Without this, two missing sprites would pass as equal in the next check.
        Assert.NotNull(again.collidedSprite);
        Assert.Equal(again.collidedSprite, again.GetComponent<SpriteRenderer>()!.Sprite);
        Assert.Equal(new List<string> { "Secret" }, Saves.GetAllHiddenWalls());
    }

    [Fact]
    public void A_character_runs_its_block_once_per_bump_however_often_bumped_while_it_runs()
    {
        GoTo(WorldContent.RoomFloor, 5, 7);
        var npc = Entity("NPC/OldMan").GetComponent<NPC>()!;

        Hold(1, Key.Up);
        // Here collided means that the block is running; bumps are ignored while it is set.
        Assert.True(npc.collided);
        npc.OnCollided();
        npc.OnCollidedEnter();
        Run.Frames(5);
        Assert.Equal(1, Var("TALKS"));
        Assert.Contains("NPC OnCollided , Name: OldMan", Logged(LogLevel.Info));

        Seconds(0.7f);
        Assert.False(npc.collided);
        // Unlike the hidden wall, a character answers OnCollidedEnter too, and once free it runs
        // its block again.
        npc.OnCollidedEnter();
        Run.Frame();
        Assert.Equal(2, Var("TALKS"));
    }

    [Fact]
    public void A_character_without_a_block_stays_free()
    {
        GoTo(WorldContent.RoomFloor, 5, 7);
        var npc = Entity("NPC/OldMan").GetComponent<NPC>()!;
        // The block is found by the entity's name, so a new name leaves him without one.
        npc.Owner.Name = "Nobody";
        npc.OnCollided();
        Assert.False(npc.collided);
        // A bump that finds no block must not leave a lock behind, or the hero would be stuck.
        Assert.Equal(0, Game.LockCount);
    }
}
