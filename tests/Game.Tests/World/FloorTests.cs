/*
 * Tests what happens around a change of floor: MapManager loads the new floor, SaveManager stores
 * the one being left, and the hero is put on his arrival cell. Most tests go through GoTo, FlyTo
 * or LoadMap and then compare the map, the grid and the save store. The rest cover monsters
 * created on a live floor, the preview of another floor and the floor music. An event listener
 * counts the completed changes, so a refused one can be told from one that ran.
 */
using System.Numerics;
using Tower.Framework;
using Tower.Platform;
using Tower.Platform.Storage;

namespace Tower.Game.Tests.World;

/// <summary>Floor changes through the map manager: the autosave, the new floor and the hero's arrival.</summary>
public sealed class FloorTests : WorldTest
{
    private int floorChanges;

    public FloorTests()
    {
        // Added before StartGame, because loading the scene's first floor already raises the
        // event; that is why the count starts at 1.
        EventManager.Instance.AddEventListener(EventNames.OnFloorChanged, CountFloorChange);
        StartGame();
    }

    public void CountFloorChange() => floorChanges++;

    private SaveStore Store => Saves.Store;

    [Fact]
    public void The_first_floor_of_the_scene_saves_nothing_and_every_later_one_autosaves_the_floor_left()
    {
        Assert.False(Saves.Exists(SaveManager.AutoSaveSlot));
        Assert.False(Store.FileExists(SaveManager.LiveFile).Value);
        Assert.Equal(1, floorChanges);

        // Moves the hero off the entrance, so the saved cell (5, 2) can be told from both the
        // start (5, 0) and the arrival (2, 2).
        TapCell(5, 2);
        WalkTrace();
        GoTo(WorldContent.RoomFloor, 2, 2);
        Assert.Equal(2, floorChanges);
        var slot = Saves.LoadSaveFileInfo(SaveManager.AutoSaveSlot)!;
        // The slot describes floor 0, the one left, not the floor just entered.
        Assert.Equal(0, slot.floorNum);
        var saved = Store.Load<SaveStruct>(SaveManager.SaveKey, Saves.GetSettings(SaveManager.AutoSaveSlot)).Value!;
        Assert.Equal(new Vector2Int(5, 2), saved.PlayerGrid);
        Assert.True(saved.Floors.ContainsKey(0));
        Assert.True(File.Exists(Path.Combine(DataDirectory, "save", "autosave")));

        Assert.Equal("Floor_96", Map.curMap!.Name);
        Assert.Equal(new Vector2Int(2, 2), HeroCell);
        // The old floor must be gone from the scene, leaving one floor root.
        Assert.Single(Host.Roots, r => r.Name.StartsWith("Floor_", StringComparison.Ordinal));
    }

    [Fact]
    public void A_floor_without_a_template_is_refused_before_anything_is_saved_or_destroyed()
    {
        var floor = Map.curMap;
        var hero = Hero;
        // Floor 42 has no template. The refusal must come before the autosave and before the old
        // floor is destroyed, so the same floor and hero objects remain and no event is raised.
        Assert.False(Map.LoadMap(42, new Vector2Int(1, 1)));
        Assert.True(Host.Log.Contains("no template \"Prefabs/Floors/Floor_42\"", LogLevel.Error));
        Assert.Same(floor, Map.curMap);
        Assert.True(hero.IsAlive());
        Assert.Equal(0, Map.curFloorNum);
        Assert.False(Saves.Exists(SaveManager.AutoSaveSlot));
        Assert.Equal(1, floorChanges);
        Assert.False(Map.FlyTo(42, MapManager.StairsArrival));
        Assert.Same(floor, Map.curMap);
    }

    [Theory]
    [InlineData(3, 2, "StairsUp")]     // from above
    [InlineData(2, 3, "StairsDown")]   // from below
    [InlineData(2, 2, "StairsDown")]   // the same floor, from 1 up
    [InlineData(0, 0, "StairsUp")]     // the same floor, 0 and below
    [InlineData(-7, -7, "StairsUp")]
    public void Flying_to_a_floor_puts_the_hero_on_the_stairs_he_would_arrive_by(int from, int to, string stairs)
    {
        GoTo(from, 5, 5);
        Assert.True(Map.FlyTo(to, MapManager.StairsArrival));
        // Taken from where the stairs really stand on the loaded floor, so the test does not
        // depend on fixed cells.
        var expected = Utils.XYtoGrid(Map.Find("Stairs/" + stairs)!.Transform.Position);
        Assert.Equal(expected, HeroCell);
        Assert.Equal(expected, Hero.grid);
        // His next order starts from there: one for that very cell moves him nowhere.
        Hero.SetDestination(Cell(expected.x, expected.y), false);
        Run.Frames(20);
        Assert.Equal(expected, HeroCell);
        Assert.True(OnCentre());
    }

    [Fact]
    public void The_lowest_and_highest_floors_follow_the_visits_but_not_the_further_area()
    {
        GoTo(3, 5, 5);
        // Floor 105 belongs to the further area: it is visited after floor 3, yet the highest
        // floor stays 3.
        GoTo(105, 2, 2);
        Assert.Equal(3, Map.maxFloorNum);
        GoTo(-7, 2, 2);
        Assert.Equal(-7, Map.minFloorNum);
        Assert.Equal(3, Map.maxFloorNum);
    }

    [Fact]
    public void Only_floor_0_takes_the_cell_0_0_for_the_entrance()
    {
        GoTo(1, 0, 0);
        Assert.Equal(new Vector2Int(0, 0), HeroCell);
        // Cell (0, 0) on floor 0 is replaced by the entrance (5, 0); on floor 1 the same cell is
        // taken as it is.
        GoTo(0, 0, 0);
        Assert.Equal(new Vector2Int(5, 0), HeroCell);
    }

    [Fact]
    public void A_monster_made_during_play_is_named_and_counted_by_the_next_rebuild()
    {
        GoTo(WorldContent.RoomFloor, 2, 2);
        var p = Utils.GridToXY(new Vector2Int(4, 8));
        // The kind must fit the template: a monster template asked for as an item gives null.
        Assert.Null(Map.NewEntity("item", "Monster_20001", p.X, p.Y, ""));
        var m = Map.NewEntity("monster", "Monster_20001", p.X, p.Y, "")!;
        // An empty name is replaced by the template name, "_r" and five digits, while a given name
        // is kept, as the last line of the test shows.
        Assert.Matches(@"^Monster_20001_r\d{5}$", m.Name);
        Assert.Same(Map.Find("Monsters")!.Transform, m.Transform.Parent);
        Assert.Equal(new Vector2Int(4, 8), Utils.XYtoGrid(m.Transform.Position));
        // The grid does not know the monster yet; its cell is filled by a rebuild a moment later.
        Assert.Null(Grid.GetGameTile(new Vector2Int(4, 8))!.Entity);
        Run.Seconds(0.1f);
        Assert.Same(m, Grid.GetGameTile(new Vector2Int(4, 8))!.Entity);
        Assert.Equal(new[] { "Slime1", m.Name }, Map.GetAllMonsters().Select(x => x.Name));
        Assert.Equal("Named", Map.NewEntity("monster", "Monster_20001", p.X, p.Y, "Named")!.Name);
    }

    [Fact]
    public void The_monster_list_leaves_out_hidden_ones()
    {
        GoTo(WorldContent.TableFloor, 0, 10);
        Map.Find("Monsters/Dragon")!.SetActive(false);
        Assert.Equal(new[] { "Slime1", "Octopus", "EdgeOctopus" }, Map.GetAllMonsters().Select(x => x.Name));
    }

    [Fact]
    public void A_floor_preview_is_far_away_with_its_saved_state_and_no_hero_grid_or_music()
    {
        GoTo(WorldContent.RoomFloor, 2, 2);
        // Leaving floor 96 for floor 97 records that its door is gone, and the preview must show
        // that state and not the plain template.
        Host.DestroyImmediate(Map.Find("Doors/Door1"));
        GoTo(97, 2, 2);
        Map.LoadMapSnapshot(WorldContent.RoomFloor);
        var snap = Map.snapshotMap!;
        Assert.Equal("Snapshoot_Floor_96", snap.Name);
        Assert.Equal(new Vector3(-1000, -1000, 0), snap.Transform.Position);
        Assert.Null(snap.Find("Doors/Door1"));
        Assert.Null(snap.Find("Player"));
        // The preview's own grid stays unready and the current floor number stays 97, so looking
        // at a floor does not count as going there.
        Assert.False(snap.GetComponent<TilemapManager>()!.IsReady);
        Assert.Equal(97, Map.curFloorNum);
        Map.CloseMapSnapshot();
        Assert.False(snap.IsAlive());
        Assert.Null(Map.snapshotMap);
    }

    [Fact]
    public void The_floor_music_plays_and_is_not_restarted_by_a_floor_with_the_same_music()
    {
        var clip = Grid.BGM!;
        var voice = Host.Audio.Find(clip)!;
        Assert.True(voice.IsPlaying);
        GoTo(1, 5, 1);
        // Comparing the voice object itself shows that the music ran on; a restarted clip could
        // also report that it is playing.
        Assert.Same(voice, Host.Audio.Find(clip));
    }
}
