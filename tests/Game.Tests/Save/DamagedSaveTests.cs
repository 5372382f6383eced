/*
 * Puts broken files, or folders standing in the way, where the game keeps its saves, and then
 * starts, loads or saves through the normal calls. Two places matter: the live file, from which
 * StartGame resumes, and the slots, which LoadFile copies into it. Each test checks the result the
 * player sees, such as the floor, Problem or the tips, and what is left on disk. Changing floors
 * saves the run, so GoTo is also the usual way to trigger a write.
 */
using Tower.Game.Tests.World;
using Tower.Platform;

namespace Tower.Game.Tests.Save;

/// <summary>Damaged files and refused writes: reported, never taken for a run, never lost, never a crash.</summary>
public sealed class DamagedSaveTests : WorldTest
{
    private string LivePath => Path.Combine(DataDirectory, SaveManager.LiveFile.Path);
    private string SlotPath(string slot) => Path.Combine(DataDirectory, "save", slot);

    /// <summary>
    /// A correct beginning that breaks off inside an array, as a write cut short would leave it.
    /// </summary>
    private static readonly byte[] Garbage = "{\"format\": \"tower-save/1\", \"values\": {\"save\": [1, 2"u8.ToArray();

    /// <summary>
    /// Goes round the save store, so the bytes land exactly as given and nothing checks them.
    /// </summary>
    private static void Write(string path, byte[] bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    /// <summary>A run now on floor 96; the live file and "autosave" hold it as it left floor 97 from (3, 3).</summary>
    private void SaveARunOnTheRoomFloor()
    {
        StartGame();
        GoTo(WorldContent.RoomFloor, 2, 2);
        GoTo(97, 3, 3);
        // Leaving a floor is what saves, so this move writes floor 97 with (3, 3), while the
        // arrival at (4, 4) is not saved yet.
        GoTo(WorldContent.RoomFloor, 4, 4);
    }

    /// <summary>
    /// Three kinds of damage: not JSON at all, a text where the run should be, and a well-formed
    /// file with no run in it.
    /// </summary>
    [Theory]
    [InlineData("not a save file at all")]
    [InlineData("{\"format\": \"tower-save/1\", \"values\": {\"save\": \"a text, not a run\"}}")]
    [InlineData("{\"format\": \"tower-save/1\", \"values\": {}}")]
    public void A_damaged_slot_is_not_loaded_and_the_game_still_starts_from_the_live_file(string damage)
    {
        SaveARunOnTheRoomFloor();
        Write(SlotPath("save7"), System.Text.Encoding.UTF8.GetBytes(damage));
        // Taken before the attempt, to prove that a failed load leaves the live file byte for byte
        // as it was.
        var live = File.ReadAllBytes(LivePath);

        Assert.False(Saves.LoadFile("save7"));
        Assert.True(Host.Log.Contains("slot \"save7\" cannot be read", LogLevel.Error));
        Assert.Equal(SaveManager.DamagedSlotText, Saves.Problem);
        Assert.Equal(live, File.ReadAllBytes(LivePath));
        Assert.Null(Saves.LoadSaveFileInfo("save7"));
        Assert.Equal("", Saves.GetSaveName("save7"));
        Assert.False(Saves.Rename("save7", "新名"));

        StartGame();
        Assert.Equal((97, new Vector2Int(3, 3)), (Map.curFloorNum, HeroCell));
        // Saving over the damaged slot replaces it with a good one.
        Assert.True(Saves.SaveFile("save7"));
        Assert.True(Saves.LoadFile("save7"));
    }

    [Fact]
    public void A_damaged_autosave_slot_does_not_stop_a_floor_change()
    {
        SaveARunOnTheRoomFloor();
        Write(SlotPath(SaveManager.AutoSaveSlot), Garbage);
        GoTo(97, 2, 2);
        Assert.Equal(97, Map.curFloorNum);
        // The slot was replaced by a good one, and it names the floor just left, not the one
        // entered.
        Assert.Equal(WorldContent.RoomFloor, Saves.LoadSaveFileInfo(SaveManager.AutoSaveSlot)!.floorNum);
        Assert.True(Saves.LoadFile(SaveManager.AutoSaveSlot));
    }

    [Fact]
    public void A_damaged_live_file_starts_a_new_run_and_is_kept_until_the_next_save_puts_it_aside()
    {
        Write(LivePath, Garbage);
        StartGame();

        Assert.True(Host.Log.Contains("cannot be read", LogLevel.Error));
        Assert.Equal(SaveManager.DamagedRunText, Saves.Problem);
        Assert.Equal(new[] { SaveManager.DamagedRunText }, Tips);
        Assert.True(Saves.isNewGame);
        Assert.Equal((0, new Vector2Int(5, 0)), (Map.curFloorNum, HeroCell));
        Assert.Equal(GameManager.ClassicStart.ATK, PlayerManager.Instance!.ATK);
        Assert.Equal(1, BagManager.Instance!.GetItem(10001));
        // Merely playing on writes nothing, so the damaged bytes are still in place after these
        // frames.
        Run.Frames(30);
        Assert.Equal(Garbage, File.ReadAllBytes(LivePath));

        GoTo(WorldContent.RoomFloor, 2, 2);
        // The end of the name varies, hence the pattern. Exactly one file must match, holding the
        // old bytes unchanged.
        var kept = Directory.GetFiles(DataDirectory, SaveManager.LiveFile.Path + ".damaged-*");
        Assert.Equal(Garbage, File.ReadAllBytes(Assert.Single(kept)));
        // Null stands for the live file, which now holds the new run as it left floor 0.
        Assert.Equal(0, Saves.LoadSaveFileInfo(null)!.floorNum);

        StartGame();
        Assert.False(Saves.isNewGame);
        Assert.Equal(0, Map.curFloorNum);
    }

    [Fact]
    public void Loading_a_slot_over_a_damaged_live_file_keeps_the_damaged_file_first()
    {
        StartGame();
        Assert.True(Saves.SaveFile("save1"));
        // The slot is saved while everything is still sound; only then is the live file damaged,
        // so the load that follows must replace a bad file with a good one.
        Write(LivePath, Garbage);
        StartGame();
        Assert.True(Saves.LoadFile("save1"));
        var kept = Directory.GetFiles(DataDirectory, SaveManager.LiveFile.Path + ".damaged-*");
        Assert.Equal(Garbage, File.ReadAllBytes(Assert.Single(kept)));
        StartGame();
        Assert.False(Saves.isNewGame);
    }

    [Fact]
    public void A_run_saved_on_a_floor_that_no_longer_exists_starts_at_the_entrance()
    {
        SaveARunOnTheRoomFloor();
        Saves.save.PlayerFloorNum = 42;
        // The record goes straight through the store, so the changed floor number reaches the file
        // as it is.
        var w = Saves.Store.CreateWriter(SaveManager.LiveFile);
        w.Write(SaveManager.SaveKey, Saves.save);
        Assert.True(w.Commit().Ok);

        StartGame();
        Assert.True(Host.Log.Contains("Floor_42", LogLevel.Error));
        // The hero's saved cell is dropped along with the floor: the run starts where a new one
        // does, at (5, 0) on floor 0.
        Assert.Equal((0, new Vector2Int(5, 0)), (Map.curFloorNum, HeroCell));
    }

    [Fact]
    public void A_write_the_disk_refuses_is_reported_as_a_failure_and_the_floor_still_changes()
    {
        StartGame();
        // A file where the slots' folder should be.
        Write(Path.Combine(DataDirectory, "save"), "x"u8.ToArray());
        Assert.False(Saves.SaveFile("save8"));
        Assert.True(Host.Log.Contains("the run was not saved", LogLevel.Error));
        Assert.Equal(SaveManager.SaveFailedText, Saves.Problem);

        // The slots' folder is still blocked, so the autosave fails; the player gets a tip and the
        // move is completed.
        GoTo(WorldContent.RoomFloor, 2, 2);
        Assert.Equal(WorldContent.RoomFloor, Map.curFloorNum);
        Assert.Equal(MapManager.AutoSaveFailedText, Tips[0]);
    }

    [Fact]
    public void A_live_file_that_cannot_be_replaced_fails_the_save()
    {
        StartGame();
        // A folder under the file's name makes replacing it impossible. The fresh run has written
        // no live file yet, or this call would throw.
        Directory.CreateDirectory(LivePath);
        Assert.False(Saves.Save());
        Assert.False(Saves.SaveFile(SaveManager.AutoSaveSlot));
        // A slot is not left behind when the live file could not be written.
        Assert.False(Saves.Exists(SaveManager.AutoSaveSlot));
    }
}
