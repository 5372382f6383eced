/*
 * Plays a run, saves it, starts the game again and compares what comes back with what was there.
 * SaveFile writes the current run into a slot, LoadFile makes a slot the live run, and only the
 * next StartGame builds the scene from it, so the tests keep to that order. Floors, bag, hero,
 * story variables and settings all travel in one record, Saves.save. Leaving a floor stores that
 * floor's changes and writes the autosave slot.
 */
using System.Numerics;
using System.Text.Json;
using Tower.Framework;
using Tower.Game.Tests.World;
using Tower.Platform;

namespace Tower.Game.Tests.Save;

/// <summary>The run in the live file and its slots: what a save keeps, and what comes back.</summary>
public sealed class RunSaveTests : WorldTest
{
    /// <summary>
    /// The serializer skips public fields by default; without this, records that differ only in
    /// fields would compare equal.
    /// </summary>
    private static readonly JsonSerializerOptions Fields = new() { IncludeFields = true };

    private static string Json(SaveStruct s) => JsonSerializer.Serialize(s, Fields);

    private void Reload(string? story = Story) => StartGame(story);

    /// <summary>A run with something changed in every part the record keeps.</summary>
    private void PlayARun()
    {
        StartGame(Story);
        GoTo(WorldContent.RoomFloor, 3, 3);
        var numbers = PlayerManager.Instance!;
        numbers.AddHP(-223);
        numbers.AddATK(23);
        numbers.AddGold(12);
        numbers.SetPOISON(true);
        numbers.ChangeProof(ENUM_PROOF_TYPE.BRAVE);
        numbers.ChangeProofLevel(2);
        BagManager.Instance!.Increase(10005, 2);
        // The changes differ in kind on purpose: one object destroyed, one hidden, one moved and
        // one added. Each has to be restored in its own way.
        Host.DestroyImmediate(Map.Find("Doors/Door1"));
        Map.Find("Monsters/Slime1")!.SetActive(false);
        Map.Find("Items/Key1")!.Transform.LocalPosition = ContentPosition(2, 7);
        var p = Utils.GridToXY(new Vector2Int(7, 7));
        // The floor's own content has no such monster, so the save must keep enough to create it
        // again under the same name and at the same place.
        Map.NewEntity("monster", "Monster_20002", p.X, p.Y, "Summoned");
        Flow.SetIntegerVariable("COUNT", 9);
        Flow.SetBooleanVariable("FLAG", false);
        Flow.SetStringVariable("NAME", "塔");
        GameManager.DEBUG = true;
        GameManager.DIFFICULT = "easy";
        // The tap sets the route and WalkTrace walks it, so the saved cell is (4, 3), not the
        // arrival cell (3, 3).
        TapCell(4, 3);
        WalkTrace();
    }

    private static Vector3 ContentPosition(int x, int y) => Tower.Game.Content.ContentLibrary.EntityLocalPosition(new Vector2Int(x, y));

    [Fact]
    public void A_whole_run_saved_into_a_slot_comes_back_equal()
    {
        PlayARun();
        Assert.True(Saves.SaveFile("save1"));
        // Taken after SaveFile, so that it shows the record as it was written.
        var saved = Json(Saves.save);
        var attr = PlayerManager.Instance!.GetAttr();

        // Loading only changes which run is live; the scene shows it after the restart that
        // follows.
        Assert.True(Saves.LoadFile("save1"));
        Reload();

        Assert.Equal(saved, Json(Saves.save));
        Assert.False(Saves.isNewGame);
        Assert.Equal(WorldContent.RoomFloor, Map.curFloorNum);
        Assert.Equal(new Vector2Int(4, 3), HeroCell);
        Assert.Equal(attr, PlayerManager.Instance!.GetAttr());
        Assert.Equal(2, BagManager.Instance!.GetItem(10005));
        // The bag works on the record's own collection, so later changes to it are in the next
        // save without copying.
        Assert.Same(Saves.save.Bag, BagManager.Instance.items);
        Assert.Null(Map.Find("Doors/Door1"));
        Assert.False(Map.Find("Monsters/Slime1")!.ActiveSelf);
        Assert.Equal(new Vector2Int(2, 7), Utils.XYtoGrid(Map.Find("Items/Key1")!.Transform.Position));
        var summoned = Map.Find("Monsters/Summoned")!;
        Assert.Equal((20002, new Vector2Int(7, 7)), (summoned.GetComponent<Monster>()!.monsterId, Utils.XYtoGrid(summoned.Transform.Position)));
        // PRIVATE has its value of 7 here and also in a new game, where the public variables are
        // emptied.
        Assert.Equal((9, false, "塔", 7), (Flow.GetIntegerVariable("COUNT"), Flow.GetBooleanVariable("FLAG"), Flow.GetStringVariable("NAME"), Flow.GetIntegerVariable("PRIVATE")));
        Assert.True(GameManager.DEBUG);
        Assert.Equal(("easy", "easy"), (GameManager.DIFFICULT, GlobalData.Instance.difficult));
        // The grid sees the restored floor: the door's cell is free, the summoned monster's taken.
        Assert.Null(Grid.GetGameTile(new Vector2Int(5, 5))!.Entity);
        Assert.Same(summoned, Grid.GetGameTile(new Vector2Int(7, 7))!.Entity);
    }

    [Fact]
    public void A_slot_summary_reads_the_record_and_the_file_time()
    {
        PlayARun();
        Assert.True(Saves.SaveFile("save2"));
        var info = Saves.LoadSaveFileInfo("save2")!;
        var n = PlayerManager.Instance!;
        Assert.Equal((WorldContent.RoomFloor, n.HP, n.ATK, n.DEF, n.LEVEL, "easy", ""),
            (info.floorNum, info.HP, info.ATK, info.DEF, info.level, info.difficult, info.saveName));
        // The time comes from the file system, not from the record.
        Assert.Equal(File.GetLastWriteTimeUtc(Path.Combine(DataDirectory, "save", "save2")), info.timestamp);
        Assert.Null(Saves.LoadSaveFileInfo("save3"));
        Assert.Equal("", Saves.GetSaveName("save3"));
    }

    /// <summary>
    /// The limit counts characters, not bytes: 26 of the character used here take 78 bytes in UTF-8
    /// and are still accepted.
    /// </summary>
    [Theory]
    [InlineData(26, true)]
    [InlineData(27, false)]
    public void A_slot_name_may_have_26_characters_and_saving_over_the_slot_keeps_it(int length, bool renamed)
    {
        StartGame();
        Assert.True(Saves.SaveFile("save4"));
        Assert.Equal("", Saves.GetSaveName("save4"));
        var name = new string('塔', length);
        Assert.Equal(renamed, Saves.Rename("save4", name));
        var expected = renamed ? name : "";
        Assert.Equal(expected, Saves.GetSaveName("save4"));
        // Saving writes the slot anew, so the name has to be carried over from the old file.
        Assert.True(Saves.SaveFile("save4"));
        Assert.Equal(expected, Saves.GetSaveName("save4"));
        // A slot that was never saved has nothing to name, so the call is refused.
        Assert.False(Saves.Rename("save5", "空"));
    }

    [Fact]
    public void A_floor_keeps_its_changes_across_floor_changes_and_an_autosave_load()
    {
        StartGame();
        GoTo(WorldContent.RoomFloor, 2, 2);
        Host.DestroyImmediate(Map.Find("Doors/Door1"));
        var p = Utils.GridToXY(new Vector2Int(7, 7));
        Map.NewEntity("monster", "Monster_20001", p.X, p.Y, "Made");
        // A hidden twin shows that created objects keep their visibility as well as their
        // existence.
        Map.NewEntity("monster", "Monster_20001", p.X + 1, p.Y, "MadeHidden")!.SetActive(false);
        // Floor 97 has not been visited and has no entry; the move below makes one for the floor
        // being left.
        Assert.False(Saves.save.Floors.ContainsKey(97));

        GoTo(97, 2, 2);
        Assert.True(Saves.save.Floors.ContainsKey(WorldContent.RoomFloor));
        GoTo(WorldContent.RoomFloor, 2, 2);
        Assert.Null(Map.Find("Doors/Door1"));
        Assert.True(Map.Find("Monsters/Made")!.ActiveSelf);
        Assert.False(Map.Find("Monsters/MadeHidden")!.ActiveSelf);
        // Exactly one, because restoring the floor must not add a second copy of a created object.
        Assert.Single(Map.Find("Monsters")!.Transform.Children, c => c.Owner.Name == "Made");

        // Leaving the room floor autosaves it with its changes, which is why loading that slot
        // leads back there and not to 97.
        GoTo(97, 2, 2);
        Assert.True(Saves.LoadFile(SaveManager.AutoSaveSlot));
        Reload(null);
        Assert.Equal(WorldContent.RoomFloor, Map.curFloorNum);
        Assert.Null(Map.Find("Doors/Door1"));
        Assert.NotNull(Map.Find("Monsters/Made"));
    }

    [Fact]
    public void A_new_game_starts_every_public_story_variable_empty_and_leaves_the_slots()
    {
        PlayARun();
        Assert.True(Saves.SaveFile("save6"));
        // Null deletes the live run only, so the next start is a new game while the slots stay.
        Assert.True(Saves.Delete(null));
        Reload();
        Assert.True(Saves.isNewGame);
        Assert.Equal((0, false, "", 7), (Flow.GetIntegerVariable("COUNT"), Flow.GetBooleanVariable("FLAG"), Flow.GetStringVariable("NAME"), Flow.GetIntegerVariable("PRIVATE")));
        Assert.Equal((0, new Vector2Int(5, 0)), (Map.curFloorNum, HeroCell));
        Assert.True(Saves.Exists("save6"));
        Assert.True(Saves.Exists(SaveManager.AutoSaveSlot));
    }

    [Fact]
    public void A_duplicate_name_in_a_group_is_logged_and_the_save_goes_on()
    {
        StartGame();
        GoTo(WorldContent.RoomFloor, 2, 2);
        // A second child of the same name gives the same key, "Doors/Door1", so the two cannot be
        // told apart in the record.
        Host.CreateObject("Door1", Map.Find("Doors")!.Transform);
        Assert.True(Saves.SaveFile(SaveManager.AutoSaveSlot));
        Assert.True(Host.Log.Contains("Floor_96 HAS DUPLICATE KEYS: Doors/Door1", LogLevel.Error));
    }

    /// <summary>
    /// The lists are kept in these two text variables, so they are declared ahead of the shared
    /// story.
    /// </summary>
    private const string Lists = "public text DIE_MONSTERS = \"\"\npublic text HIDDEN_WALLS = \"\"\n";

    [Fact]
    public void The_run_wide_lists_and_counters_live_in_story_variables_and_travel_with_the_run()
    {
        StartGame(Lists + Story);
        Saves.AddDieMonster("Floor1_Slime1");
        // A name already in the list is not added again; the entries are joined with "|".
        Saves.AddDieMonster("Floor1_Slime1");
        Saves.AddDieMonster("Floor1_Bat1");
        Saves.AddHiddenWall("Floor2_Secret");
        Saves.AddToCounter("COUNT", 4);
        Assert.Equal("Floor1_Slime1|Floor1_Bat1", Flow.GetStringVariable("DIE_MONSTERS"));
        Assert.True(Saves.ContainsDieMonster("Floor1_Bat1"));
        // Whole entries are compared: "Floor1" begins two of them but is not one itself.
        Assert.False(Saves.ContainsDieMonster("Floor1"));
        Assert.Equal(new[] { "Floor2_Secret" }, Saves.GetAllHiddenWalls());
        Assert.Equal(4, Saves.GetCounter("COUNT"));

        GoTo(WorldContent.RoomFloor, 2, 2);
        // Leaving the floor writes the live file, which the restart below reads the lists and the
        // counter from.
        GoTo(97, 2, 2);
        StartGame(Lists + Story);
        Assert.True(Saves.ContainsDieMonster("Floor1_Slime1"));
        Assert.True(Saves.ContainsHiddenWall("Floor2_Secret"));
        Assert.Equal(4, Saves.GetCounter("COUNT"));
    }
}
