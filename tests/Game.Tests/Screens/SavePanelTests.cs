/*
 * Drives the slot list through row and button clicks and checks its labels, pop-up, renaming,
 * deleting, saving, loading and lock. Each test starts the game, puts the slot files it needs in
 * place with WriteSlot, a real save or a raw file write, and only then opens the panel. Rows are
 * found by slot name with Row, and their parts by path with Part and Shown. Many tests check a
 * result twice, on the drawn row and in the save store or on disk, so a label that changes without
 * the file, or the reverse, is caught. The title-screen tests must save before StartTitle, while
 * there is still a run to save.
 */
using System.Text.RegularExpressions;
using Tower.Framework;
using Tower.Game.Tests.World;
using Tower.Platform;
using Tower.Platform.Ui;

namespace Tower.Game.Tests.Screens;

/// <summary>The slot list: its rows and labels, the pop-up's actions, saving and loading, and its lock.</summary>
public sealed class SavePanelTests : MenuPanelTest
{
    /// <summary>
    /// The slot's real place on disk. Tests use it to go around the save store: to plant a damaged
    /// file, block the slot with a folder, or read and set the file's time.
    /// </summary>
    private string SlotPath(string slot) => Path.Combine(DataDirectory, "save", slot);

    /// <summary>A slot file holding a run on a floor, as a save would leave it.</summary>
    private void WriteSlot(string slot, int floor = 1, string difficulty = "classic", string name = "", int hp = 1000, int atk = 10, int def = 10)
    {
        // The first three numbers are the ones a row prints: 1234, 56 and 78 come out as 血1234,
        // 攻56 and 防78.
        var run = new SaveStruct
        {
            difficult = difficulty,
            saveName = name,
            PlayerFloorNum = floor,
            PlayerAttr = new[] { hp, atk, def, 0, 0, 1, 0, 0, 0, 0, 0, 0 },
        };
        // The folder and the commit are both asserted, so a failed setup stops here instead of
        // showing up later as a puzzling empty row.
        Assert.True(Saves.Store.CreateFolder(Saves.saveDirectory).Ok);
        var w = Saves.Store.CreateWriter(Saves.GetSettings(slot));
        w.Write(SaveManager.SaveKey, run);
        Assert.True(w.Commit().Ok);
    }

    /// <summary>
    /// Settles before handing the panel over, so callers read rows and selection only after the
    /// opening has run its course.
    /// </summary>
    private UISave Open(UISaveType type)
    {
        var panel = UISave.Open(type);
        Assert.NotNull(panel);
        Settle();
        return panel!;
    }

    /// <summary>
    /// Rows carry their slot's name as object name. Single makes the lookup a check as well: it
    /// throws when a slot is missing from the list or drawn twice.
    /// </summary>
    private static Button Row(UISave panel, string slot) => (Button)panel.buttons.Single(b => b.Owner.Name == slot);

    /// <summary>
    /// The path starts at the row and may go deeper, as in NoSave/Text. A part that does not exist
    /// ends the test with a null reference.
    /// </summary>
    private static Text Part(Button row, string path) => row.Owner.Find(path)!.GetComponent<Text>()!;

    /// <summary>
    /// Reads the part's own active flag, so a hidden parent does not make it count as hidden.
    /// </summary>
    private static bool Shown(Button row, string path) => row.Owner.Find(path)!.ActiveSelf;

    private bool PopShown(UISave panel) => panel.popObject!.ActiveSelf;

    // ---------------------------------------------------------------- the list

    [Theory]
    [InlineData(UISaveType.Save, "存档", 100, new[] { "save1", "save2" }, new[] { "#1", "#2" })]
    [InlineData(UISaveType.Load, "读档", 102, new[] { "autosave", "fastsave", "save1" }, new[] { "自动存档", "快速存档", "#1" })]
    public void The_list_holds_the_numbered_slots_and_in_load_mode_the_system_slots_first(UISaveType type, string title, int rows, string[] first, string[] labels)
    {
        StartGame();
        var panel = Open(type);

        Assert.Equal(title, panel.title!.Content);
        // Save mode has save1 to save100, so 100 rows. Load mode puts autosave and fastsave in
        // front, which makes 102 and leaves save100 last in both.
        Assert.Equal(rows, panel.buttons.Count);
        Assert.Equal(first, panel.buttons.Take(first.Length).Select(b => b.Owner.Name));
        Assert.Equal(labels, panel.buttons.Take(first.Length).Select(b => Part((Button)b, "Name").Content));
        Assert.Equal("save100", panel.buttons[^1].Owner.Name);
        Assert.Equal("#100", Part((Button)panel.buttons[^1], "Name").Content);
        // The row template is gone; every row is on screen's list, the first one selected.
        Assert.Null(panel.cloneButton);
        Assert.Equal(rows, panel.list!.Content!.Children.Count);
        Assert.Same(panel.buttons[0].Owner, Selected);
        Assert.False(ErrorsLogged);
    }

    /// <summary>
    /// The floors sit on the borders between label kinds. 0 is the entrance and has no colour;
    /// below it the sign is dropped, so -3 reads 地下3层; 100 is still 主塔100层, while 101 starts a new
    /// count as 星阙1层 and 103 gives 星阙3层. A stored name replaces the slot's own label, as save3
    /// shows, and an empty one falls back to # and the number.
    /// </summary>
    public static IEnumerable<object[]> Labels => new[]
    {
        // slot, stored name, floor, difficulty, name label, floor label, mode label
        new object[] { "autosave", "", 0, "classic", "自动存档", "主塔入口", "经典模式" },
        new object[] { "fastsave", "", -3, "easy", "快速存档", "<color=green>地下3层</color>", "简单模式" },
        new object[] { "save7", "", 103, "classic", "#7", "<color=purple>星阙3层</color>", "经典模式" },
        new object[] { "save12", "", 12, "easy", "#12", "<color=red>主塔12层</color>", "简单模式" },
        new object[] { "save100", "", 100, "classic", "#100", "<color=red>主塔100层</color>", "经典模式" },
        new object[] { "save3", "第二十层之前", 101, "classic", "第二十层之前", "<color=purple>星阙1层</color>", "经典模式" },
        new object[] { "save4", "", -1, "classic", "#4", "<color=green>地下1层</color>", "经典模式" },
    };

    [Theory]
    [MemberData(nameof(Labels))]
    public void A_saved_slot_shows_its_name_floor_numbers_mode_and_time(string slot, string name, int floor, string difficulty, string label, string floorLabel, string mode)
    {
        StartGame();
        WriteSlot(slot, floor, difficulty, name, hp: 1234, atk: 56, def: 78);
        var row = Row(Open(UISaveType.Load), slot);

        Assert.Equal(label, Part(row, "Name").Content);
        Assert.Equal(floorLabel, Part(row, "FloorNum").Content);
        Assert.Equal("血1234     攻56     防78", Part(row, "Attr").Content);
        Assert.Equal(mode, Part(row, "Mode").Content);
        // The mode's colour follows the difficulty as well as its text: green for easy, white for
        // classic.
        Assert.Equal(difficulty == "easy" ? new Color(0f, 234f / 255f, 54f / 255f) : Color.White, Part(row, "Mode").Color);
        var time = Part(row, "Time").Content;
        Assert.Matches(new Regex(@"^\d{4}-\d\d-\d\d  \d\d:\d\d:\d\d$"), time);
        // The label comes from the slot file's last write time in local time. The pattern above
        // checks the shape alone, this line the value.
        Assert.Equal(File.GetLastWriteTime(SlotPath(slot)).ToString("yyyy-MM-dd  HH:mm:ss"), time);
        Assert.True(new[] { "FloorNum", "Attr", "Mode", "Time" }.All(p => Shown(row, p)));
        Assert.False(Shown(row, "NoSave"));
    }

    [Theory]
    [InlineData(false, "空存档")]
    [InlineData(true, "存档已损坏")]
    public void A_slot_without_a_readable_run_draws_empty_and_says_whether_it_is_damaged(bool damaged, string text)
    {
        StartGame();
        if (damaged)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(SlotPath("save5"))!);
            // The file exists but holds no run, which separates a damaged slot from one that was
            // never saved.
            File.WriteAllText(SlotPath("save5"), "not a run");
        }
        var row = Row(Open(UISaveType.Save), "save5");

        Assert.Equal("#5", Part(row, "Name").Content);
        Assert.True(Shown(row, "NoSave"));
        // A damaged slot and a missing one draw the same empty row; the text inside NoSave is what
        // tells them apart.
        Assert.Equal(text, Part(row, "NoSave/Text").Content);
        Assert.False(new[] { "FloorNum", "Attr", "Mode", "Time" }.Any(p => Shown(row, p)));
    }

    // ---------------------------------------------------------------- clicks and the pop-up

    [Theory]
    [InlineData(UISaveType.Load, false, null, "存档不存在 ")]
    [InlineData(UISaveType.Load, true, "确认读档", null)]
    [InlineData(UISaveType.Save, true, "覆盖存档", null)]
    public void A_click_on_a_row_opens_the_pop_up_for_a_saved_slot(UISaveType type, bool saved, string? action, string? tip)
    {
        StartGame();
        if (saved) WriteSlot("save2");
        var panel = Open(type);
        var row = Row(panel, "save2");
        Click(row);

        Assert.Equal(action is not null, PopShown(panel));
        // Tips are compared whole, so the trailing space in the missing-slot text counts, and a
        // saved slot must raise no tip.
        Assert.Equal(tip is null ? Array.Empty<string>() : new[] { tip }, Tips);
        // An empty slot in load mode has no pop-up to go on with, so that case ends at the tip.
        if (action is null) return;
        Assert.Equal(action, panel.popDoButton!.Owner.Find("Text")!.GetComponent<Text>()!.Content);
        Assert.Same(panel.popDoButton.Owner, Selected);
        // Keys reach do, rename and close; delete only by a tap.
        Assert.Same(panel.popRenameButton, panel.popDoButton.FindSelectableOnDown());
        Assert.Same(panel.popCloseButton, panel.popRenameButton!.FindSelectableOnDown());

        Click(panel.popCloseButton!);
        Assert.False(PopShown(panel));
        Assert.Same(row.Owner, Selected);
        // Looks again after three frames, because a focus step that runs per frame could still
        // move the selection off the row.
        Run.Frames(3);
        Assert.Same(row.Owner, Selected);
    }

    [Fact]
    public void Saving_into_an_empty_slot_needs_no_pop_up_and_leaves_the_list_open_with_the_row_redrawn()
    {
        StartGame();
        // Moves the hero off the start floor, so the row's floor label can be right only if the
        // present run was written. RoomFloor is floor 96, as the label below shows.
        GoTo(WorldContent.RoomFloor, 3, 3);
        var panel = Open(UISaveType.Save);
        var row = Row(panel, "save9");
        Click(row);

        Assert.False(PopShown(panel));
        Assert.True(panel.IsAlive());
        Assert.True(Saves.Exists("save9"));
        // The row was looked up before the click and is read again here without reopening the
        // list, so the redraw must reach the existing row object.
        Assert.Equal("#9", Part(row, "Name").Content);
        Assert.Equal("<color=red>主塔96层</color>", Part(row, "FloorNum").Content);
        Assert.Same(row.Owner, Selected);
        Assert.Empty(Tips);
    }

    [Fact]
    public void Overwriting_a_named_slot_keeps_its_name_and_writes_the_run_as_it_stands()
    {
        StartGame();
        // The old run is on floor 1 and the new one on 96, so the checks below can tell a replaced
        // run from one left alone, while the name must survive the overwrite.
        WriteSlot("save2", floor: 1, name: "打龙之前");
        GoTo(WorldContent.RoomFloor, 3, 3);
        var panel = Open(UISaveType.Save);
        var row = Row(panel, "save2");
        Click(row);
        Click(panel.popDoButton!);

        Assert.False(PopShown(panel));
        Assert.Equal("打龙之前", Part(row, "Name").Content);
        Assert.Equal("<color=red>主塔96层</color>", Part(row, "FloorNum").Content);
        // Reads the slot back through the store, since a redrawn row alone would not prove that
        // the file changed.
        Assert.Equal(WorldContent.RoomFloor, Saves.LoadSaveFileInfo("save2")!.floorNum);
    }

    [Fact]
    public void A_slot_write_the_disk_refuses_is_reported_with_a_tip_and_the_slot_stays_empty()
    {
        StartGame();
        // A folder where the slot file should be: the copy into the slot fails.
        Directory.CreateDirectory(SlotPath("save6"));
        var panel = Open(UISaveType.Save);
        var row = Row(panel, "save6");
        Click(row);

        // The click has to end in exactly one tip. The row keeps its NoSave mark and the list
        // stays open, so the player can pick another slot.
        Assert.Equal(new[] { SaveManager.SaveFailedText }, Tips);
        Assert.True(Shown(row, "NoSave"));
        Assert.True(panel.IsAlive());
    }

    // ---------------------------------------------------------------- renaming

    private void Rename(UISave panel, string slot, string text)
    {
        // Goes the player's way, from row to pop-up to name box, then confirms and runs one frame.
        // It works for numbered slots, because the system slots open no name box.
        Click(Row(panel, slot));
        Click(panel.popRenameButton!);
        var box = Assert.Single(All<UIInputBox>());
        // The panel's HoldFocus must be off while the name box is up and on again once it closes,
        // which the callers check afterwards.
        Assert.False(panel.Owner.GetComponent<HoldFocus>()!.Enabled);
        // Sets the field's text in one go instead of typing it, so the cut to 26 characters has to
        // hold for this way in too.
        box.contentText!.Text = text;
        box.OnClickOk();
        Run.Frame();
    }

    /// <summary>
    /// No case expects a tip: odd names are accepted, not refused. An empty name clears the stored
    /// one, and the label falls back to #3.
    /// </summary>
    public static IEnumerable<object[]> Names => new[]
    {
        // typed, label shown after, tip
        new object[] { new string('塔', 26), new string('塔', 26), null! },
        // The field takes no more than the slot keeps, so a longer text is cut, not lost on OK.
        new object[] { new string('塔', 27), new string('塔', 26), null! },
        new object[] { "", "#3", null! },
        new object[] { "<size=300>大", "<size=300>大", null! },
        new object[] { "../../SaveFile", "../../SaveFile", null! },
        new object[] { "a/b\\c:d", "a/b\\c:d", null! },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void A_typed_name_is_shown_as_typed_never_touches_a_path_and_an_over_long_one_is_cut_to_the_slots_length(string typed, string shown, string? tip)
    {
        StartGame();
        // Writes the live file first, so that there are bytes to compare after the rename.
        Assert.True(Saves.Save());
        WriteSlot("save3", name: "旧名");
        // A name such as ../../SaveFile must stay text. The same file list before and after shows
        // that it created, moved or removed nothing under the data directory; sorting keeps the
        // comparison free of the order the disk returns.
        var before = Directory.GetFiles(DataDirectory, "*", SearchOption.AllDirectories).Order().ToList();
        var live = File.ReadAllBytes(Path.Combine(DataDirectory, SaveManager.LiveFile.Path));
        var panel = Open(UISaveType.Load);
        Rename(panel, "save3", typed);

        var row = Row(panel, "save3");
        var name = Part(row, "Name");
        Assert.Equal(shown, name.Content);
        // For an empty name the store holds an empty string while the row shows #3, so the
        // fallback belongs to the label and is not written to the slot.
        Assert.Equal(shown == "#3" ? "" : shown, Saves.GetSaveName("save3"));
        // Plain text on one line: markup is not read and a long name never spills into the row below.
        Assert.False(name.RichText);
        Assert.Single(name.Layout.Lines);
        Assert.Equal(tip is null ? Array.Empty<string>() : new[] { tip }, Tips);
        Assert.Equal(before, Directory.GetFiles(DataDirectory, "*", SearchOption.AllDirectories).Order().ToList());
        Assert.Equal(live, File.ReadAllBytes(Path.Combine(DataDirectory, SaveManager.LiveFile.Path)));
        Assert.False(PopShown(panel));
        Assert.True(panel.Owner.GetComponent<HoldFocus>()!.Enabled);
    }

    [Fact]
    public void Typing_stops_at_the_slots_length_and_the_rename_keeps_the_time_the_run_was_saved()
    {
        StartGame();
        WriteSlot("save3");
        var savedAt = new DateTime(2025, 3, 4, 5, 6, 7, DateTimeKind.Utc);
        // Set after the slot is written, since writing would stamp the present time, and before
        // the panel opens, so the first label already shows it.
        File.SetLastWriteTimeUtc(SlotPath("save3"), savedAt);
        var panel = Open(UISaveType.Load);
        var shownTime = Part(Row(panel, "save3"), "Time").Content;
        Assert.Equal(savedAt.ToLocalTime().ToString("yyyy-MM-dd  HH:mm:ss"), shownTime);

        Click(Row(panel, "save3"));
        Click(panel.popRenameButton!);
        var box = Assert.Single(All<UIInputBox>());
        // 20 and then 10 characters make 30, which is 4 over the limit of 26. The second batch
        // must be cut in the middle: 6 of its 10 still fit.
        Host.Input.AddTyped(new string('塔', 20));
        Run.Frame();
        Host.Input.AddTyped(new string('龙', 10));
        Run.Frame();
        Assert.Equal(new string('塔', 20) + new string('龙', 6), box.contentText!.Text);
        box.OnClickOk();
        Run.Frame();

        Assert.Equal(new string('塔', 20) + new string('龙', 6), Saves.GetSaveName("save3"));
        Assert.Empty(Tips);
        Assert.Equal(shownTime, Part(Row(panel, "save3"), "Time").Content);
        // Renaming has to write the name into the slot file and still leave the old write time on
        // it, or the row would claim that the run was saved at the moment of the rename.
        Assert.Equal(savedAt, File.GetLastWriteTimeUtc(SlotPath("save3")));
    }

    [Theory]
    [InlineData("autosave")]
    [InlineData("fastsave")]
    public void The_system_slots_cannot_be_renamed(string slot)
    {
        StartGame();
        WriteSlot(slot);
        var panel = Open(UISaveType.Load);
        Click(Row(panel, slot));
        Click(panel.popRenameButton!);

        // The refusal comes at the rename button: no name box opens, one tip explains it, and the
        // pop-up stays for the other actions.
        Assert.Empty(All<UIInputBox>());
        Assert.Equal(new[] { UISave.SystemSlotText }, Tips);
        Assert.True(PopShown(panel));
    }

    [Fact]
    public void Cancelling_the_name_box_gives_the_keys_back_to_the_pop_up()
    {
        StartGame();
        WriteSlot("save3", name: "旧名");
        var panel = Open(UISaveType.Load);
        Click(Row(panel, "save3"));
        Click(panel.popRenameButton!);
        var box = Assert.Single(All<UIInputBox>());
        Assert.Equal("旧名", box.contentText!.Text);
        // No frame runs between the cancel and the checks, so the focus must be handed back within
        // this call.
        box.OnClickCancel();

        Assert.True(panel.Owner.GetComponent<HoldFocus>()!.Enabled);
        Assert.True(PopShown(panel));
        Assert.Equal("旧名", Saves.GetSaveName("save3"));
    }

    // ---------------------------------------------------------------- deleting

    [Theory]
    [InlineData("save4", true)]
    [InlineData("autosave", true)]
    [InlineData("save4", false)]
    public void Deleting_asks_first_and_OK_empties_the_row(string slot, bool ok)
    {
        StartGame();
        WriteSlot(slot);
        var panel = Open(UISaveType.Load);
        var row = Row(panel, slot);
        Click(row);
        Click(panel.popDeleteButton!);
        var box = Assert.Single(All<UIConfirmBox>());
        Assert.Equal("确认要删除该存档吗？", box.contentText!.Content);
        if (ok) box.OnClickOk();
        else box.OnClickCancel();
        Run.Frame();

        // OK removes the file, marks the row empty and closes the pop-up; cancelling leaves all
        // three as they were. The autosave case shows that a system slot can be deleted though it
        // cannot be renamed.
        Assert.Equal(!ok, Saves.Exists(slot));
        Assert.Equal(ok, Shown(row, "NoSave"));
        Assert.Equal(!ok, PopShown(panel));
    }

    // ---------------------------------------------------------------- loading

    [Fact]
    public void Loading_a_slot_replaces_the_run_and_starts_the_game_scene_again_from_it()
    {
        StartGame();
        GoTo(WorldContent.RoomFloor, 3, 3);
        // The order matters: save at (3, 3) on RoomFloor, then walk to floor 97. Without the
        // second move the final position check would pass even if nothing was loaded.
        Assert.True(Saves.SaveFile("save8"));
        GoTo(97, 2, 2);
        EventManager.Instance.AddEventListener("TestOnly", Marker);
        var panel = Open(UISaveType.Load);
        Click(Row(panel, "save8"));
        Click(panel.popDoButton!);
        Run.Frame();

        Assert.False(panel.IsAlive());
        Assert.Equal(GameScene.Name, Host.ActiveScene);
        Assert.Equal((WorldContent.RoomFloor, new Vector2Int(3, 3)), (Map.curFloorNum, HeroCell));
        // The old scene's listeners went before the new scene started.
        Assert.False(EventManager.Instance.ContainsEvent("TestOnly"));
        // The panel held a lock when the load began; the restarted scene must come up with none,
        // or the hero could not move.
        Assert.Equal(0, Locks);
    }

    /// <summary>
    /// Empty because the test asks only whether the listener is still registered and never raises
    /// the event.
    /// </summary>
    public void Marker() { }

    [Fact]
    public void A_damaged_slot_is_not_loaded_and_the_player_is_told()
    {
        StartGame();
        GoTo(WorldContent.RoomFloor, 3, 3);
        Directory.CreateDirectory(Path.GetDirectoryName(SlotPath("save5"))!);
        File.WriteAllText(SlotPath("save5"), "not a run");
        var panel = Open(UISaveType.Load);
        // A damaged file still counts as a saved slot here, so the click opens the pop-up and the
        // refusal comes at its do button. A missing slot is turned away at the row click instead.
        Click(Row(panel, "save5"));
        Click(panel.popDoButton!);
        Run.Frame();

        Assert.True(panel.IsAlive());
        Assert.Equal(new[] { SaveManager.DamagedSlotText }, Tips);
        // The run in progress must be untouched: the hero is still on the floor reached before the
        // attempt.
        Assert.Equal(WorldContent.RoomFloor, Map.curFloorNum);
    }

    // ---------------------------------------------------------------- the lock and the title screen

    [Fact]
    public void In_the_game_scene_the_panel_holds_one_lock_and_hides_the_pad_until_it_closes()
    {
        StartGame();
        var panel = Open(UISaveType.Save);
        // The count is exact: a panel that took its lock twice on opening would show 2 here.
        Assert.Equal(1, Locks);
        Assert.False(PadShown);

        Click(ButtonAt(panel, "Bg/CloseButton"));
        Assert.False(panel.IsAlive());
        Assert.Equal(0, Locks);
        Assert.True(PadShown);
    }

    [Fact]
    public void Closing_twice_and_pressing_rows_after_closing_give_back_only_the_panels_own_lock()
    {
        StartGame();
        Game.SetPlayerCanMove(false); // another holder, a story block say
        WriteSlot("save1");
        var panel = Open(UISaveType.Load);
        // One lock from the other holder and one from the panel.
        Assert.Equal(2, Locks);

        panel.Close();
        panel.Close();
        // The handlers are called directly on the closed panel, as a late press would reach them.
        // They must neither load save1 nor release a second lock.
        panel.OnItemClick(new DelegateParamsInfo(2, Row(panel, "save1").Owner));
        panel.OnDoButtonClick();
        // Leaves thirty frames for any delayed close or scene change to show itself before the
        // checks.
        Run.Frames(30);

        // From 2 locks the panel's own is given back once, which leaves the other holder's. A
        // second release would give 0.
        Assert.Equal(1, Locks);
        Assert.Equal(GameScene.Name, Host.ActiveScene);
        Assert.Empty(All<UISave>());
    }

    [Fact]
    public void On_the_title_screen_no_lock_is_taken_and_closing_hands_back_to_the_opener()
    {
        StartGame();
        // Saved while the game runs and before StartTitle. The hero has not left the start floor,
        // so the row reads 主塔入口.
        Assert.True(Saves.SaveFile("save1"));
        StartTitle();
        int back = 0;
        var panel = UISave.Open(UISaveType.Load, () => back++)!;
        Settle();
        Assert.Equal("自动存档", Part(Row(panel, "autosave"), "Name").Content);
        Assert.Equal("主塔入口", Part(Row(panel, "save1"), "FloorNum").Content);

        Click(ButtonAt(panel, "Bg/CloseButton"));
        // Counted instead of flagged, so that a callback run twice would fail as well as one never
        // run.
        Assert.Equal(1, back);
        Assert.False(panel.IsAlive());
        Assert.False(ErrorsLogged);
    }

    [Fact]
    public void On_the_title_screen_loading_a_slot_starts_the_game_from_it()
    {
        StartGame();
        GoTo(WorldContent.RoomFloor, 3, 3);
        Assert.True(Saves.SaveFile("save2"));
        // Leaves the saved spot before going to the title, so the position checked at the end can
        // come only from the slot and not from where the run last stood.
        GoTo(97, 2, 2);
        StartTitle();
        var panel = UISave.Open(UISaveType.Load)!;
        Settle();
        Click(Row(panel, "save2"));
        Click(panel.popDoButton!);
        Run.Frame();

        Assert.Equal(GameScene.Name, Host.ActiveScene);
        Assert.Equal((WorldContent.RoomFloor, new Vector2Int(3, 3)), (Map.curFloorNum, HeroCell));
    }
}
