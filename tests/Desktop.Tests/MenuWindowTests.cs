/*
 * Checks the menu screens by comparing a screenshot of the real window with positions taken from a
 * headless host of the same size. A test usually fills a temporary data folder with Prepare, gets
 * a picture from Shoot (no input) or Play (mouse and keys), and opens the scene with Headless on a
 * copy of that folder. Box turns an object into window pixels and Ink counts pixels of a colour
 * inside them. The order matters: Prepare must come before anything that reads the folder, and a
 * Headless call sees only what was stored when it made its copy.
 */
using Tower.Demo;
using Tower.Game;
using Tower.Platform;
using Tower.Platform.Ui;

namespace Tower.Desktop.Tests;

/// <summary>The pause menu, the load list, the settings and the achievement list in the real window.</summary>
public sealed class MenuWindowTests(VirtualDisplay display) : IClassFixture<VirtualDisplay>
{
    /// <summary>
    /// Both the window and the headless host get this size; if they differed, headless boxes would
    /// point at the wrong pixels of the screenshot.
    /// </summary>
    private const int Width = 540, Height = 960;
    /// <summary>
    /// The longest wait for the awaited log line, not a fixed delay.
    /// </summary>
    private static readonly TimeSpan StartWait = TimeSpan.FromSeconds(60);
    private static readonly (int, int, int) Green = (0, 128, 0), Purple = (128, 0, 128), Red = (255, 0, 0), EasyGreen = (0, 234, 54);

    /// <summary>Slots on a basement floor (easy, named with markup), an upper-area floor and a main floor; two achievements; volumes.</summary>
    private static void Prepare(string data) => HeadlessScene.Exclusive(() =>
    {
        var runner = HeadlessScene.Create(data);
        Assert.True(runner.Host.LoadSceneNow(GameScene.Name));
        // The managers are fetched only after the game scene is loaded and has run a frame, since
        // they are reached through their Instance.
        runner.Frame();
        var saves = SaveManager.Instance!;
        void Slot(string slot, int floor, string difficulty, string name)
        {
            // Runs again for each slot, so creating a folder that already exists must also report
            // Ok.
            Assert.True(saves.Store.CreateFolder(saves.saveDirectory).Ok);
            var w = saves.Store.CreateWriter(saves.GetSettings(slot));
            // The tests lean on these floor numbers: -3 is expected to read 地下3层, 103 to read 星阙3层
            // and 12 to read 主塔12层, each label in its own colour.
            w.Write(SaveManager.SaveKey, new SaveStruct
            {
                difficult = difficulty, saveName = name, PlayerFloorNum = floor,
                PlayerAttr = new[] { 1200, 35, 28, 0, 0, 4, 0, 0, 0, 0, 0, 0 },
            });
            Assert.True(w.Commit().Ok);
        }
        Slot("autosave", 0, "classic", "");
        // If this name were read as markup it would ask for a huge glyph; the load list test
        // expects the characters themselves.
        Slot("save1", -3, "easy", "<size=300>大");
        Slot("save2", 103, "classic", "");
        Slot("save3", 12, "classic", "打龙之前");
        // A static field, shared by the headless scenes of this process, so it is set here instead
        // of keeping whatever value was there before.
        GameManager.DIFFICULT = "classic";
        // Two earned achievements give the "2/65" counter, with the first row earned and the third
        // not.
        Assert.True(AchievementManager.Instance.Add(1));
        Assert.True(AchievementManager.Instance.Add(2));
        // Two different volumes, so a mix-up of the sliders shows, and music at 0.2 leaves a long
        // way to drag before the right end.
        Assert.True(saves.SaveSetting(new SaveSettingInfo { musicVolume = 0.2f, soundVolume = 0.9f }));
        runner.Host.Log.Flush();
    });

    /// <summary>
    /// Runs a fixed 90 frames without input, so it suits screens that the scene opens by itself.
    /// The file is named after the scene, and a failed run reports the program's output.
    /// </summary>
    private Picture Shoot(TempDir tmp, string scene)
    {
        Assert.True(display.Display is not null, display.Problem);
        var shot = tmp.File(scene + ".png");
        var run = DesktopProgram.Run(new[]
        {
            "--data-dir", tmp.File("data"), "--scene", scene, "--frames", "90", "--screenshot", shot, "--size", $"{Width}x{Height}",
        }, display.Display, DesktopProgram.NoSoundDevice);
        Assert.True(run.ExitCode == 0 && File.Exists(shot), run.ToString());
        return Picture.Load(shot);
    }

    /// <summary>The same scene headless over a copy of the data, for where each part lands in this window.</summary>
    private static Host Headless(TempDir tmp, string scene)
    {
        // The headless host works on a copy, so nothing it writes reaches the data the window uses
        // or the test reads back. The folder is named after the scene, so one test can open a
        // given scene this way only once: a second copy would meet existing files and File.Copy
        // would throw.
        var copy = tmp.File("headless-" + scene);
        CopyFolder(tmp.File("data"), copy);
        return HeadlessScene.Exclusive(() => HeadlessScene.Open(scene, Width, Height, 60, copy).Host);
    }

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        // A test that skips Prepare may have no data folder yet; the host then starts on an empty
        // one.
        if (!Directory.Exists(from)) return;
        foreach (var f in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            // Keeps the subfolders: data/save/autosave becomes save/autosave under the target.
            // Folders without files are not copied.
            var target = Path.Combine(to, Path.GetRelativePath(from, f));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(f, target);
        }
    }

    /// <summary>
    /// Rounds outward so that glyph edges on partly covered pixels are counted: a span from 10.4 to
    /// 20.2 becomes 10 to 21, where plain rounding would give 10 to 20.
    /// </summary>
    private static (int X0, int Y0, int X1, int Y1) Box(Host host, SceneObject o) => HeadlessScene.WindowBox(host, (RectTransform)o.Transform, outward: true);

    /// <summary>
    /// A plain pixel count, not a share of the box, because thin text covers little of its
    /// rectangle. The thresholds in the tests are therefore tied to this window size.
    /// </summary>
    private static int Ink(Picture pic, (int X0, int Y0, int X1, int Y1) b, (int, int, int) colour, int tolerance = 40) =>
        pic.Count(b.X0, b.Y0, b.X1, b.Y1, colour, tolerance);

    /// <summary>
    /// Fails with the path in the message, where a null would only surface later in Box.
    /// </summary>
    private static SceneObject Find(Host host, string path) => host.Find(path) ?? throw new InvalidOperationException("no " + path);

    [WindowFact]
    public void The_pause_menu_shows_its_title_and_every_button_label_over_the_floor()
    {
        using var tmp = new TempDir();
        var pic = Shoot(tmp, MenuDemoScene.Name);
        var host = Headless(tmp, MenuDemoScene.Name);

        var title = Box(host, Find(host, "UIRoot/Menu/GameObject/Title"));
        Assert.True(Ink(pic, title, DemoLayout.Bytes(EndScreens.Gold)) > 30, "the menu's title is not drawn");
        // Driven by the menu's own entries, so a new entry is checked too, provided its object has
        // a Text child.
        foreach (var (name, label) in UIMenu.Entries)
        {
            var text = Box(host, Find(host, $"UIRoot/Menu/GameObject/{name}/Text"));
            Assert.True(Ink(pic, text, (255, 255, 255), 30) > 20, $"the label {label} is not drawn");
        }
    }

    [WindowFact]
    public void The_load_list_draws_each_floor_label_in_its_colour_and_a_typed_name_as_plain_text()
    {
        using var tmp = new TempDir();
        Prepare(tmp.File("data"));
        var pic = Shoot(tmp, MenuDemoScene.LoadName);
        var host = Headless(tmp, MenuDemoScene.LoadName);
        const string list = "UIRoot/Save/Bg/List/Viewport/Content/";

        // The first slot's floor is below zero, so it checks the basement colour; the next two
        // lines do the same for the upper area and the main tower.
        Assert.True(Ink(pic, Box(host, Find(host, list + "save1/FloorNum")), Green) > 20, "地下3层 is not green");
        Assert.True(Ink(pic, Box(host, Find(host, list + "save2/FloorNum")), Purple) > 20, "星阙3层 is not purple");
        Assert.True(Ink(pic, Box(host, Find(host, list + "save3/FloorNum")), Red, 60) > 20, "主塔12层 is not red");
        Assert.True(Ink(pic, Box(host, Find(host, list + "save1/Mode")), EasyGreen) > 20, "简单模式 is not bright green");
        Assert.True(Ink(pic, Box(host, Find(host, list + "save2/Mode")), (255, 255, 255), 30) > 20, "经典模式 is not white");
        // The typed markup is drawn at the row's own size, on its own line.
        var name = Find(host, list + "save1/Name");
        // The stored text must reach the label unchanged; the ink checks after it show how that
        // text is drawn.
        Assert.Equal("<size=300>大", name.GetComponent<Text>()!.Content);
        Assert.True(Ink(pic, Box(host, name), DemoLayout.Bytes(UISave.RowInk)) > 30, "the typed name is not drawn");
        var below = Box(host, Find(host, list + "save1/FloorNum"));
        // The floor label is drawn in green, so pixels of the row's ink colour here would come
        // from the name above. A few are tolerated.
        Assert.True(Ink(pic, below, DemoLayout.Bytes(UISave.RowInk), 20) < 15, "the typed name spills into the line below");
    }

    [WindowFact]
    public void The_achievement_list_draws_earned_rows_with_the_gold_medal_and_the_others_greyed()
    {
        using var tmp = new TempDir();
        Prepare(tmp.File("data"));
        var pic = Shoot(tmp, MenuDemoScene.AchievementName);
        var host = Headless(tmp, MenuDemoScene.AchievementName);
        var panel = host.FindComponent<UIAchievement>()!;

        Assert.Equal("2/65", panel.starText!.Content);
        // Items count from zero: the first is one of the two earned in Prepare, the third is not.
        var gold = Box(host, panel.items[0].Find("icon")!);
        var grey = Box(host, panel.items[2].Find("icon")!);
        (int, int, int) yellow = (246, 215, 69);
        Assert.True(Ink(pic, gold, yellow, 30) > 20, "the earned medal is not gold");
        // Not one gold pixel is allowed here, while the earned medal needs more than 20.
        Assert.True(Ink(pic, grey, yellow, 30) == 0, "the medal of a row not earned is not grey");
        Assert.True(Ink(pic, Box(host, panel.items[2].Find("name")!), (128, 128, 128), 20) > 20, "the row not earned is not greyed");
        Assert.True(Ink(pic, Box(host, panel.starText.Owner), DemoLayout.Bytes(EndScreens.Gold)) > 20, "the counter is not drawn");
    }

    [WindowFact]
    public void The_settings_show_the_stored_volumes_on_their_sliders()
    {
        using var tmp = new TempDir();
        Prepare(tmp.File("data"));
        var pic = Shoot(tmp, MenuDemoScene.SettingsName);
        var host = Headless(tmp, MenuDemoScene.SettingsName);
        var panel = host.FindComponent<UISetting>()!;

        foreach (var (slider, share) in new[] { (panel.musicVolumeSlide!, 0.2f), (panel.soundVolumeSlide!, 0.9f) })
        {
            var handle = Box(host, slider.HandleRect!.Owner);
            // The handle's parent is the track, and the handle's centre moves along its full
            // width.
            var track = Box(host, slider.HandleRect.Parent!.Owner);
            // For a track from x 100 to 300 and a share of 0.2 this gives 140, and a handle centre
            // from 137 to 143 passes. That checks the headless layout; the ink check below then
            // shows that the window draws the handle at the same place.
            float expected = track.X0 + share * (track.X1 - track.X0);
            Assert.InRange((handle.X0 + handle.X1) / 2f, expected - 3, expected + 3);
            // The selected slider's handle carries the selection's tint.
            var tint = slider.IsSelected ? slider.Colors.Selected : Color.White;
            // The tint multiplies the handle's gold channel by channel, so a white tint leaves it
            // as it is.
            var colour = DemoLayout.Bytes(new Color(EndScreens.Gold.R * tint.R, EndScreens.Gold.G * tint.G, EndScreens.Gold.B * tint.B));
            Assert.True(Ink(pic, handle, colour, 30) > 20, "a slider's handle is not drawn where its value is");
        }
    }

    /// <summary>Press, move in steps with the button held, release: a player's drag.</summary>
    private static string[] Drag(string window, (int X, int Y) from, (int X, int Y) to, int steps = 8)
    {
        // The pause before the press lets the window see the pointer at the start, and the one
        // after it lets a frame see the button down before any movement.
        var args = new List<string> { "mousemove", "--window", window, from.X.ToString(), from.Y.ToString(), "sleep", "0.6", "mousedown", "1", "sleep", "0.2" };
        for (int i = 1; i <= steps; i++)
        {
            // Multiplying before dividing keeps the truncation from adding up: 45 pixels in 8
            // steps give 5, 11, 16 and so on, and the last step lands exactly on the target.
            var x = from.X + (to.X - from.X) * i / steps;
            var y = from.Y + (to.Y - from.Y) * i / steps;
            args.AddRange(new[] { "mousemove", "--window", window, x.ToString(), y.ToString(), "sleep", "0.1" });
        }
        // Holds still at the end before the release, so the final position is seen with the button
        // down, then leaves time for the result to be drawn.
        args.AddRange(new[] { "sleep", "0.3", "mouseup", "1", "sleep", "0.3" });
        return args.ToArray();
    }

    /// <summary>Starts the window on a scene, waits for the log line, plays each input in turn, then ends the run for its screenshot.</summary>
    private Picture Play(TempDir tmp, string scene, string awaited, params Func<string, string[]>[] inputs)
    {
        Assert.True(display.Display is not null, display.Problem);
        var shot = tmp.File("played-" + scene + ".png");
        var (program, window) = DesktopProgram.StartForInput(new[]
        {
            "--data-dir", tmp.File("data"), "--scene", scene, "--frames", DesktopProgram.UntilEnded, "--screenshot", shot, "--size", $"{Width}x{Height}",
        }, display.Display!);
        // Input sent before this line appears could reach a scene that is not ready; the scene's
        // name is the failure message.
        program.Await(awaited, StartWait, scene);
        foreach (var input in inputs) Xdotool.Run(display.Display!, input(window));
        // Each input ends with a pause of its own; the frame after it is the one to look at.
        var run = program.End(TimeSpan.FromSeconds(0.5));
        Assert.True(run.ExitCode == 0 && File.Exists(shot), run.ToString());
        // A run can exit with 0 and still have logged an error, so the log is checked as well.
        Assert.DoesNotContain(" ERROR ", run.Stdout);
        return Picture.Load(shot);
    }

    private static (int X, int Y) Centre((int X0, int Y0, int X1, int Y1) b) => ((b.X0 + b.X1) / 2, (b.Y0 + b.Y1) / 2);

    /// <summary>A press and release of Escape in the window, held for a few frames.</summary>
    private static string[] Escape(string window) =>
        new[] { "windowfocus", "--sync", window, "sleep", "0.2", "keydown", "Escape", "sleep", "0.15", "keyup", "Escape", "sleep", "0.6" };

    /// <summary>Where a volume's percent label begins, above its slider's handle (the sound's is drawn in the labels' gold).</summary>
    private static int LabelInkFrom(Picture pic, Host host, string slider)
    {
        var label = Box(host, Find(host, $"UIRoot/Settings/Bg/{slider}/Value"));
        var handle = Box(host, Find(host, $"UIRoot/Settings/Bg/{slider}/Handle Area/Handle"));
        // The box stops at the handle's top because the handle is gold too and would pass for
        // text. The host still has the handle at its stored value, but a drag changes only its x,
        // so its top still holds.
        return LeftmostInk(pic, (label.X0, label.Y0, label.X1, Math.Min(label.Y1, handle.Y0)), DemoLayout.Bytes(EndScreens.Gold));
    }

    /// <summary>The first column of the box holding the colour, or the box's right edge when none does.</summary>
    private static int LeftmostInk(Picture pic, (int X0, int Y0, int X1, int Y1) b, (int, int, int) colour)
    {
        // Tests one-pixel columns from the left, so the first hit is where the text begins.
        for (int x = b.X0; x < b.X1; x++)
            if (pic.Count(x, b.Y0, x + 1, b.Y1, colour, 40) > 0) return x;
        return b.X1;
    }

    /// <summary>
    /// The settings over the floor (music 20%, sound 90%), the music handle dragged past the track's right end, and
    /// Escape after it when asked; the headless scene for where things are, its handle, its track and the picture.
    /// </summary>
    private (Host Host, Slider Music, (int X0, int Y0, int X1, int Y1) Handle, (int X0, int Y0, int X1, int Y1) Track, Picture Pic)
        DragMusicPastTheEnd(TempDir tmp, bool thenEscape)
    {
        // Must come first: both the headless copy and the window start from these stored volumes.
        Prepare(tmp.File("data"));
        var host = Headless(tmp, MenuDemoScene.SettingsName);
        var music = host.FindComponent<UISetting>()!.musicVolumeSlide!;
        var handle = Box(host, music.HandleRect!.Owner);
        var track = Box(host, music.HandleRect.Parent!.Owner);
        var start = Centre(handle);
        // The pointer goes 40 pixels beyond the track at an unchanged height, so the value has to
        // stop at its maximum of 1 and small pointer errors do not matter.
        var inputs = new List<Func<string, string[]>> { w => Drag(w, start, (track.X1 + 40, start.Y)) };
        // Added after the drag, and Play runs inputs in order, so the button is already released
        // when Escape is pressed.
        if (thenEscape) inputs.Add(Escape);
        // The positions were measured before the window ran, so Handle is where the drag began,
        // not where it ended.
        return (host, music, handle, track, Play(tmp, MenuDemoScene.SettingsName, MenuDemoScene.OpenedLine, inputs.ToArray()));
    }

    [WindowFact]
    public void A_volume_handle_dragged_with_the_button_held_follows_the_pointer_and_its_label_follows()
    {
        using var tmp = new TempDir();
        var (host, music, handle, track, pic) = DragMusicPastTheEnd(tmp, thenEscape: false);

        // The handle, in the pressed slider's selection tint, stands at the track's end and no longer where it began.
        var tint = music.Colors.Selected;
        var colour = DemoLayout.Bytes(new Color(EndScreens.Gold.R * tint.R, EndScreens.Gold.G * tint.G, EndScreens.Gold.B * tint.B));
        // At full volume the handle's centre lies on the track's right end, so the strip reaches
        // 10 pixels to each side of it.
        Assert.True(Ink(pic, (track.X1 - 10, handle.Y0, track.X1 + 10, handle.Y1), colour, 30) > 20, "the handle is not drawn at the track's end");
        // Without this, a second handle left behind at 20% would go unnoticed.
        Assert.True(Ink(pic, handle, colour, 30) < 5, "the handle is still drawn where the drag began");
        // "100%" has a digit more than the sound's "90%", so its right-aligned label reaches further left.
        int musicLeft = LabelInkFrom(pic, host, "MusicVolume");
        int soundLeft = LabelInkFrom(pic, host, "SoundVolume");
        // The 5 pixel margin asks for about a digit's difference, more than the uneven left edges
        // of two glyphs would give.
        Assert.True(musicLeft < soundLeft - 5, $"the music label does not read 100% (ink from x {musicLeft}, the sound's 90% from {soundLeft})");
    }

    [WindowFact]
    public void A_dragged_volume_is_stored_when_Escape_closes_the_settings_and_the_pause_menu_comes_back()
    {
        using var tmp = new TempDir();
        var (_, _, _, _, pic) = DragMusicPastTheEnd(tmp, thenEscape: true);

        // Opened only after the window has ended, so its copy holds what Escape stored; an earlier
        // copy would still read 0.2.
        var after = Headless(tmp, MenuDemoScene.Name);
        var stored = HeadlessScene.Exclusive(() => after.FindComponent<SaveManager>()!.LoadSetting());
        // Music must have become 1 and the untouched sound must keep its 0.9. Rounding to three
        // decimals absorbs float noise from storing and reading.
        Assert.Equal((1f, 0.9f), (MathF.Round(stored.musicVolume, 3), MathF.Round(stored.soundVolume, 3)));
        var title = Box(after, Find(after, "UIRoot/Menu/GameObject/Title"));
        Assert.True(Ink(pic, title, DemoLayout.Bytes(EndScreens.Gold)) > 30, "the pause menu did not come back");
    }

    [WindowFact]
    public void The_load_list_scrolls_when_dragged_with_the_button_held()
    {
        using var tmp = new TempDir();
        Prepare(tmp.File("data"));
        var host = Headless(tmp, MenuDemoScene.LoadName);
        const string list = "UIRoot/Save/Bg/List/Viewport/Content/";
        var floor = Box(host, Find(host, list + "save3/FloorNum"));
        // The drag starts on a row that Prepare leaves without a save, low enough in the list to
        // move up by 200 pixels.
        var from = Centre(Box(host, Find(host, list + "save5")));
        const int up = 200;
        var pic = Play(tmp, MenuDemoScene.LoadName, MenuDemoScene.OpenedLine, w => Drag(w, from, (from.X, from.Y - up), 10));

        // Where 主塔12层 is drawn now: the rows moved up with the pointer (the first step goes to starting the drag).
        var view = Box(host, Find(host, "UIRoot/Save/Bg/List/Viewport"));
        // Collects the pixel rows of the viewport that hold red within the label's old columns,
        // since the list moves only vertically.
        var rows = Enumerable.Range(view.Y0, view.Y1 - view.Y0).Where(y => Ink(pic, (floor.X0, y, floor.X1, y + 1), Red, 60) > 0).ToList();
        // Min and Max below throw on an empty list, so a label that is missing or out of view
        // fails here first.
        Assert.NotEmpty(rows);
        // Centre before minus centre after, so upward is positive: from 600 to ink between 415 and
        // 425 gives 180. It treats the red found as one label; another in the same columns would
        // shift the result.
        float moved = (floor.Y0 + floor.Y1) / 2f - (rows.Min() + rows.Max()) / 2f;
        // The lower limit allows for the movement used up in starting the drag; the upper one
        // means the list may not outrun the pointer.
        Assert.InRange(moved, up / 2f, up + 2);
    }

    [WindowFact]
    public void Escape_closes_the_help_and_then_opens_the_pause_menu_over_the_floor()
    {
        using var tmp = new TempDir();
        var game = Headless(tmp, GameScene.Name);
        // Single throws unless exactly one button has this name, so the click cannot go to another
        // one.
        var help = Centre(Box(game, game.FindComponents<Button>().Single(b => b.Name == "HelpButton").Owner));
        // The game scene starts with the menu closed, so the menu's positions come from the demo
        // scene, which opens it at once.
        var menu = Headless(tmp, MenuDemoScene.Name);
        var title = Box(menu, Find(menu, "UIRoot/Menu/GameObject/Title"));
        var save = Box(menu, Find(menu, "UIRoot/Menu/GameObject/SaveButton"));

        var pic = Play(tmp, GameScene.Name, "LoadMap: Floor_",
            w => new[] { "mousemove", "--window", w, help.X.ToString(), help.Y.ToString(), "sleep", "0.6", "mousedown", "1", "sleep", "0.15", "mouseup", "1", "sleep", "0.6" },
            Escape,
            Escape);

        // The help's veil would have kept the menu button out of reach: the menu shows because the help went first.
        Assert.True(Ink(pic, title, DemoLayout.Bytes(EndScreens.Gold)) > 30, "the pause menu did not open");
        // The title alone could show without its buttons, so one button's white label is checked
        // too.
        Assert.True(Ink(pic, save, (255, 255, 255), 30) > 20, "the pause menu's buttons are not drawn");
    }

    [WindowFact]
    public void A_click_on_the_menus_load_button_opens_the_load_list()
    {
        Assert.True(display.Display is not null, display.Problem);
        using var tmp = new TempDir();
        Prepare(tmp.File("data"));
        var host = Headless(tmp, MenuDemoScene.Name);
        var button = Box(host, Find(host, "UIRoot/Menu/GameObject/LoadButton"));
        var shot = tmp.File("clicked.png");
        var (program, window) = DesktopProgram.StartForInput(new[]
        {
            "--data-dir", tmp.File("data"), "--scene", MenuDemoScene.Name, "--frames", DesktopProgram.UntilEnded, "--screenshot", shot, "--size", $"{Width}x{Height}",
        }, display.Display!);
        Assert.True(program.WaitForOutput(MenuDemoScene.OpenedLine, StartWait), "the menu did not open");
        int x = (button.X0 + button.X1) / 2, y = (button.Y0 + button.Y1) / 2;
        // The pointer rests on the button before the press, so a frame can register it there, and
        // the button stays down long enough to be seen as pressed.
        Xdotool.Run(display.Display!, "mousemove", "--window", window, x.ToString(), y.ToString(), "sleep", "0.3", "mousedown", "1", "sleep", "0.1", "mouseup", "1");
        // The list opens with no line of its own; a second is well past its opening.
        var run = program.End(TimeSpan.FromSeconds(1));
        Assert.True(run.ExitCode == 0 && File.Exists(shot), run.ToString());
        var pic = Picture.Load(shot);

        // The screenshot now shows the load list, so positions come from the scene that opens that
        // list directly, on the same saves.
        var load = Headless(tmp, MenuDemoScene.LoadName);
        var title = Box(load, Find(load, "UIRoot/Save/Bg/Title"));
        Assert.True(Ink(pic, title, DemoLayout.Bytes(EndScreens.Gold)) > 30, "the load list's title is not drawn");
        // A green basement label shows that the list was filled from the stored slots, which the
        // title alone would not prove.
        Assert.True(Ink(pic, Box(load, Find(load, "UIRoot/Save/Bg/List/Viewport/Content/save1/FloorNum")), Green) > 20, "the load list's rows are not drawn");
    }
}
