/*
 * Runs story script lines against the live room floor and checks what they leave behind. Each test
 * passes its lines to the inherited Play, which loads them as a block and steps frames until that
 * block reports its end. An effect may outlast the block, so the tests then step more frames
 * before reading the map, the grid, the hero's numbers or the log. The grid is rebuilt about a
 * tenth of a second after an object changes, so a tile read too early still shows the old entity.
 */
using System.Numerics;
using Tower.Framework;
using Tower.Game.Tests.World;
using Tower.Platform;

namespace Tower.Game.Tests.Story;

/// <summary>What blocks do to the floor's objects, to fights, floors, sounds and dialogs, and what they log.</summary>
public sealed class FloorOperationTests : StoryOperationsTest
{
    /// <summary>
    /// Must match the cell of Key1 in the room floor's text, since the tests read this tile to see
    /// whether the grid has followed the key.
    /// </summary>
    private static readonly Vector2Int KeyCell = new(2, 5);

    /// <summary>
    /// Looked up again on every read, so it turns null once the key is removed; a test that asks
    /// about a removed key must hold its own reference.
    /// </summary>
    private SceneObject? Key => Map.Find("Items/Key1");
    private SpriteRenderer KeySprite => Key!.GetComponent<SpriteRenderer>()!;
    /// <summary>
    /// A box that is already closing is left out, so null means no box is still open to the player.
    /// </summary>
    private UIConfirmBox? Box => Host.FindComponents<UIConfirmBox>().FirstOrDefault(b => b.IsAlive() && !b.IsClosing);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_door_opened_by_a_block_goes_or_is_only_hidden_and_closes_again(bool notDestroy)
    {
        // Held in a local because IsAlive is asked after the door may have been destroyed.
        var door = Map.Find("Doors/Door1")!;
        Play($"OpenDoor(\"Door1\", {(notDestroy ? "true" : "false")})");
        Run.Seconds(1f);
        Assert.Equal(notDestroy, door.IsAlive());
        // Hidden or destroyed, the door must free its cell.
        Assert.Null(Grid.GetGameTile(new Vector2Int(5, 5))!.Entity);
        if (!notDestroy) return;
        Assert.False(door.ActiveSelf);
        // Only the hidden door can be closed again. It shows as soon as the block has ended, while
        // its tile needs the later wait.
        Play("CloseDoor(\"Door1\")");
        Assert.True(door.ActiveSelf);
        Run.Seconds(1f);
        Assert.Equal("Door1", Grid.GetGameTile(new Vector2Int(5, 5))!.Entity?.Name);
    }

    [Fact]
    public void A_walk_asked_by_a_block_is_dropped_under_its_lock_and_taken_without_one()
    {
        var oldMan = Map.Find("NPC/OldMan")!;
        Play("Move(\"NPC/OldMan\", (5.7, 6.2))");
        Run.Frames(120);
        // Still on its starting cell after 120 frames, so the request was dropped rather than
        // delayed.
        Assert.Equal(new Vector2Int(5, 8), Utils.XYtoGrid(oldMan.Transform.Position));

        Assert.True(Game.playerCanMove);
        // Called directly, with no block running and so no lock. The fractions are cut, not
        // rounded: (5.7, 6.2) means cell (5, 6), where rounding would give (6, 6).
        Bridge.Move("NPC/OldMan", new Vector2(5.7f, 6.2f));
        // The position can already map to the target cell while he is still walking, so the wait
        // also asks for Idle.
        Assert.True(Run.FramesUntil(() => Utils.XYtoGrid(oldMan.Transform.Position) == new Vector2Int(5, 6) && oldMan.GetComponent<MoveableObject>()!.state == MoveableObjectState.Idle, 600));
    }

    [Fact]
    public void TweenTo_slides_the_object_to_the_centre_of_the_cell_in_the_time()
    {
        var start = Key!.Transform.Position;
        // The cell gives only X and Y; the slide must keep the key's own Z.
        var end = new Vector3(Utils.GridToXY(new Vector2Int(4, 7)), start.Z);
        Play("TweenTo(\"Items/Key1\", (4, 7), 1)");
        // Ten frames are a sixth of the one-second slide, so the key must be at neither end. This
        // also shows that the block does not wait for the slide.
        Run.Frames(10);
        Assert.NotEqual(start, Key.Transform.Position);
        Assert.NotEqual(end, Key.Transform.Position);
        Run.Seconds(1f);
        Assert.Equal(end, Key.Transform.Position);
    }

    [Fact]
    public void Remove_and_SetActive_change_the_object_and_the_grid_follows()
    {
        Play("SetActive(\"Items/Key1\", false)");
        Assert.False(Key!.ActiveSelf);
        // 0.2 seconds is twice the grid's rebuild delay of 0.1.
        Run.Seconds(0.2f);
        Assert.Null(Grid.GetGameTile(KeyCell)!.Entity);

        // The path must still find the key while it is inactive, or it could not be shown again.
        Play("SetActive(\"Items/Key1\", true)");
        Assert.True(Key!.ActiveSelf);
        Run.Seconds(0.2f);
        Assert.Equal("Key1", Grid.GetGameTile(KeyCell)!.Entity?.Name);

        Play("Remove(\"Items/Key1\")");
        Run.Seconds(0.2f);
        Assert.Null(Key);
        Assert.Null(Grid.GetGameTile(KeyCell)!.Entity);
    }

    [Fact]
    public void FadeIn_shows_a_hidden_object_from_transparent_to_opaque()
    {
        // Hidden directly, so FadeIn itself has to activate the object.
        Key!.SetActive(false);
        Play("FadeIn(\"Items/Key1\", 1)");
        Run.Frames(10);
        Assert.True(Key.ActiveSelf);
        Assert.InRange(KeySprite.Alpha, 0.01f, 0.99f);
        Run.Seconds(1f);
        Assert.Equal(1f, KeySprite.Alpha);
        Assert.Equal("Key1", Grid.GetGameTile(KeyCell)!.Entity?.Name);
    }

    /// <summary>
    /// Leaving out the third argument must act like false: the key is removed.
    /// </summary>
    [Theory]
    [InlineData("FadeOut(\"Items/Key1\", 1)", false)]
    [InlineData("FadeOut(\"Items/Key1\", 1, false)", false)]
    [InlineData("FadeOut(\"Items/Key1\", 1, true)", true)]
    public void FadeOut_removes_the_object_at_the_end_or_only_hides_it(string line, bool kept)
    {
        var key = Key!;
        Play(line);
        Run.Frames(10);
        Assert.True(key.ActiveSelf);
        Assert.InRange(KeySprite.Alpha, 0.01f, 0.99f);
        // Covers the rest of the one-second fade and the grid rebuild that follows it.
        Run.Seconds(1.2f);
        Assert.Equal(kept, key.IsAlive());
        Assert.Null(Grid.GetGameTile(KeyCell)!.Entity);
        if (!kept) return;
        Assert.False(key.ActiveSelf);
        // A kept key has faded out, so it must come back opaque as well as active.
        Play("FadeIn(\"Items/Key1\", 0.5)");
        Run.Seconds(0.6f);
        Assert.True(key.ActiveSelf);
        Assert.Equal(1f, KeySprite.Alpha);
    }

    [Fact]
    public void Battle_fights_a_beatable_monster_and_refuses_one_the_hero_cannot_beat()
    {
        var slime = Map.Find("Monsters/Slime1")!.GetComponent<Monster>()!;
        // With these numbers the fight is refused: hit points stay at exactly 100, so not one blow
        // was exchanged.
        Numbers.HP = 100; Numbers.ATK = 1; Numbers.DEF = 1;
        Play("Battle(\"Slime1\")");
        Run.Seconds(1f);
        Assert.True(slime.IsAlive());
        Assert.Equal(100, Numbers.HP);
        Assert.True(Game.playerCanMove);

        // 4 turns against the slime, 3 of its blows at 12.74: ceil(38.22) = 39.
        Numbers.HP = 1000; Numbers.ATK = 10; Numbers.DEF = 5;
        Play("Battle(\"Slime1\")");
        Run.Seconds(1f);
        Assert.False(slime.IsAlive());
        Assert.Equal(1000 - 39, Numbers.HP);
        Assert.True(Game.playerCanMove);
    }

    [Fact]
    public void BeBattle_makes_the_monster_strike_with_speed_nine_and_it_stays_nine()
    {
        var slime = Map.Find("Monsters/Slime1")!.GetComponent<Monster>()!;
        Numbers.HP = 1000; Numbers.ATK = 10; Numbers.DEF = 5;
        Play("BeBattle(\"Slime1\")");
        Assert.Equal(9, slime.SPEED);
        Assert.Same(slime, Fight.monster);
        Run.Seconds(1f);
        // Read again after the fight has had a second to run, to show that the speed is not put
        // back.
        Assert.Equal(9, slime.SPEED);
        Assert.True(Numbers.HP < 1000);
    }

    [Theory]
    [InlineData(3, 4, 3, 4)]
    [InlineData(-1, -1, 1, 1)] // arriving from below: on the floor's down stairs
    public void FlyTo_changes_the_floor_and_places_the_hero(int x, int y, int heroX, int heroY)
    {
        // For -1, -1 the expected cell (1, 1) is where floor 97's text puts StairsDown.
        Play($"FlyTo(97, {x}, {y})");
        Run.Frame();
        Assert.Equal(97, Map.curFloorNum);
        Assert.Equal(new Vector2Int(heroX, heroY), HeroCell);
    }

    [Fact]
    public void SetActiveInOtherFloor_changes_the_saved_state_of_a_floor_that_is_not_live()
    {
        // The first two lines reverse the states in the floor's text, where the door starts
        // inactive and the key active. The third names nothing and must neither log an error nor
        // spoil the other two.
        Play("""
            SetActiveInOtherFloor(95, "Doors/HiddenDoor", true)
            SetActiveInOtherFloor(95, "Items/Key1", false)
            SetActiveInOtherFloor(95, "Items/没有", false)
            """);
        // No temporary copy of the floor may stay in the scene.
        Assert.Null(Host.Find("Temp_Floor_95"));
        Assert.Equal(WorldContent.RoomFloor, Map.curFloorNum);
        Assert.Empty(Errors);
        // Entering the floor builds it from the saved state, which makes the recorded changes
        // visible.
        GoTo(WorldContent.TableFloor, 4, 4);
        Assert.True(Map.Find("Doors/HiddenDoor")!.ActiveSelf);
        Assert.False(Map.Find("Items/Key1")!.ActiveSelf);
        Assert.True(Map.Find("Items/KeyOnStairs")!.ActiveSelf);
    }

    [Fact]
    public void A_path_that_finds_nothing_on_another_floor_records_nothing()
    {
        Play("SetActiveInOtherFloor(95, \"Items/没有\", false)");
        // Unrecorded, the floor keeps its template state, and its hidden door stays hidden.
        Map.Find("Items/Key1")!.SetActive(false);
        GoTo(WorldContent.TableFloor, 4, 4);
        Assert.False(Map.Find("Doors/HiddenDoor")!.ActiveSelf);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Sounds_and_music_play_as_the_block_asks()
    {
        Play("""
            PlaySound("Audio/door")
            PlayBgMusic("Audio/Music/basement", false)
            """);
        // The playing sound is found by its clip, so the path here must be the one the script
        // names.
        var sound = Host.Audio.Find(Host.Resources.LoadClip("Audio/door")!)!;
        Assert.True(sound.IsPlaying);
        Assert.False(sound.IsMusic || sound.Loop);
        var music = Host.Audio.Find(Host.Resources.LoadClip("Audio/Music/basement")!)!;
        Assert.True(music.IsMusic);
        // The script's false must turn off both looping and persisting.
        Assert.False(music.Loop || music.Persist);
    }

    [Fact]
    public void ShowBoom_plays_the_explosion_on_the_cell()
    {
        Play("ShowBoom((3, 4))");
        // Exactly one explosion may exist, so a doubled effect fails too.
        var boom = Assert.Single(Host.FindComponents<SimpleFrameAnimation>(), a => a.Name == "Boom");
        var at = Utils.GridToXY(new Vector2Int(3, 4));
        // The dialog layer's world layer counts in world units.
        Assert.Equal(at.X, boom.Transform.LocalPosition.X, 3);
        Assert.Equal(at.Y, boom.Transform.LocalPosition.Y, 3);
    }

    [Fact]
    public void A_pop_tip_shows_the_text()
    {
        Play("ShowPopTips(\"金币不足\")");
        Assert.Equal("金币不足", Tips[0]);
    }

    /// <summary>
    /// MARK starts at 0 and only the block After sets it to 1, so it tells whether that block ran.
    /// </summary>
    [Theory]
    [InlineData("ShowConfirmBox(\"继续吗\", \"After\")", 1)]
    [InlineData("ShowConfirmBox(\"继续吗\", \"\")", 0)]
    [InlineData("ShowConfirmBox(\"继续吗\")", 0)]
    public void OK_in_a_confirm_box_runs_the_named_block_and_an_empty_name_only_closes(string line, int mark)
    {
        Play(line);
        var box = Box!;
        Assert.Equal("继续吗", box.contentText!.Content);
        box.OnClickOk();
        // Half a second for the box to close and for the named block to run.
        Run.Frames(30);
        Assert.Equal(mark, Var("MARK"));
        Assert.Null(Box);
        Assert.True(Game.playerCanMove);
        // A count of zero shows that each lock taken for the block or the box was released.
        Assert.Equal(0, Game.LockCount);
    }

    /// <summary>
    /// Bare names are logged with the folder the operation searches, so Battle on 无 reports
    /// Monsters/无. In the last two cases the object exists but has no MoveableObject, which gives a
    /// different message.
    /// </summary>
    [Theory]
    [InlineData("OpenDoor(\"无\", false)", "Doors/无 不存在")]
    [InlineData("CloseDoor(\"无\")", "Doors/无 不存在")]
    [InlineData("Move(\"NPC/无\", (1, 1))", "NPC/无 不存在")]
    [InlineData("TweenTo(\"Items/无\", (1, 1), 1)", "Items/无 不存在")]
    [InlineData("Remove(\"Items/无\")", "Items/无 不存在")]
    [InlineData("SetActive(\"Items/无\", true)", "Items/无 不存在")]
    [InlineData("FadeIn(\"Items/无\", 1)", "Items/无 不存在")]
    [InlineData("FadeOut(\"Items/无\", 1, true)", "Items/无 不存在")]
    [InlineData("Battle(\"无\")", "Monsters/无 不存在")]
    [InlineData("BeBattle(\"无\")", "Monsters/无 不存在")]
    [InlineData("Move(\"Items/Key1\", (3, 3))", "Items/Key1中，MoveableObject 不存在")]
    [InlineData("Move(\"Doors/Door1\", (3, 3))", "Doors/Door1中，MoveableObject 不存在")]
    public void What_finds_nothing_is_logged_and_nothing_changes(string line, string logged)
    {
        var before = Snapshot();
        Play(line);
        // Longer than the one-second effects asked for above, so a change that came late would
        // still show in the snapshot.
        Run.Seconds(1.2f);
        Assert.Equal(logged, Assert.Single(Errors));
        Assert.Equal(before, Snapshot());
        Assert.True(Game.playerCanMove);
    }

    [Fact]
    public void The_win_logs_its_own_line_and_keeps_the_hero_still_under_its_screen()
    {
        Play("GameManager.GameWin()");
        Run.Frames(10);
        // The win line is logged at error level, which is why it appears in Errors.
        Assert.Equal("GameWin", Assert.Single(Errors));
        Assert.False(Game.playerCanMove);
    }

    /// <summary>Where every entity of the floor stands and whether it shows, and the hero's hit points.</summary>
    private string Snapshot() =>
        string.Join(";", Grid.floorElements.Select(g => Map.Find(g)).Where(g => g is not null)
            .SelectMany(g => g!.Transform.Children.Select(c => $"{c.Owner.Name}@{c.Position}:{c.Owner.ActiveSelf}")))
        + "|" + Numbers.HP;
}
