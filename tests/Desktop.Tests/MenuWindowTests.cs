using Tower.Demo;
using Tower.Game;
using Tower.Platform;
using Tower.Platform.Ui;

namespace Tower.Desktop.Tests;

/// <summary>The pause menu, the load list, the settings and the achievement list in the real window.</summary>
public sealed class MenuWindowTests(VirtualDisplay display) : IClassFixture<VirtualDisplay>
{
    private const int Width = 540, Height = 960;
    private static readonly TimeSpan StartWait = TimeSpan.FromSeconds(60);
    private static readonly (int, int, int) Green = (0, 128, 0), Purple = (128, 0, 128), Red = (255, 0, 0), EasyGreen = (0, 234, 54);

    /// <summary>Slots on a basement floor (easy, named with markup), an upper-area floor and a main floor; two achievements; volumes.</summary>
    private static void Prepare(string data) => HeadlessScene.Exclusive(() =>
    {
        var runner = HeadlessScene.Create(data);
        Assert.True(runner.Host.LoadSceneNow(GameScene.Name));
        runner.Frame();
        var saves = SaveManager.Instance!;
        void Slot(string slot, int floor, string difficulty, string name)
        {
            Assert.True(saves.Store.CreateFolder(saves.saveDirectory).Ok);
            var w = saves.Store.CreateWriter(saves.GetSettings(slot));
            w.Write(SaveManager.SaveKey, new SaveStruct
            {
                difficult = difficulty, saveName = name, PlayerFloorNum = floor,
                PlayerAttr = new[] { 1200, 35, 28, 0, 0, 4, 0, 0, 0, 0, 0, 0 },
            });
            Assert.True(w.Commit().Ok);
        }
        Slot("autosave", 0, "classic", "");
        Slot("save1", -3, "easy", "<size=300>大");
        Slot("save2", 103, "classic", "");
        Slot("save3", 12, "classic", "打龙之前");
        GameManager.DIFFICULT = "classic";
        Assert.True(AchievementManager.Instance.Add(1));
        Assert.True(AchievementManager.Instance.Add(2));
        Assert.True(saves.SaveSetting(new SaveSettingInfo { musicVolume = 0.2f, soundVolume = 0.9f }));
        runner.Host.Log.Flush();
    });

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
        var copy = tmp.File("headless-" + scene);
        CopyFolder(tmp.File("data"), copy);
        return HeadlessScene.Exclusive(() => HeadlessScene.Open(scene, Width, Height, 60, copy).Host);
    }

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        if (!Directory.Exists(from)) return;
        foreach (var f in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, f));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(f, target);
        }
    }

    private static (int X0, int Y0, int X1, int Y1) Box(Host host, SceneObject o) => HeadlessScene.WindowBox(host, (RectTransform)o.Transform, outward: true);

    private static int Ink(Picture pic, (int X0, int Y0, int X1, int Y1) b, (int, int, int) colour, int tolerance = 40) =>
        pic.Count(b.X0, b.Y0, b.X1, b.Y1, colour, tolerance);

    private static SceneObject Find(Host host, string path) => host.Find(path) ?? throw new InvalidOperationException("no " + path);

    [WindowFact]
    public void The_pause_menu_shows_its_title_and_every_button_label_over_the_floor()
    {
        using var tmp = new TempDir();
        var pic = Shoot(tmp, MenuDemoScene.Name);
        var host = Headless(tmp, MenuDemoScene.Name);

        var title = Box(host, Find(host, "UIRoot/Menu/GameObject/Title"));
        Assert.True(Ink(pic, title, DemoLayout.Bytes(EndScreens.Gold)) > 30, "the menu's title is not drawn");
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

        Assert.True(Ink(pic, Box(host, Find(host, list + "save1/FloorNum")), Green) > 20, "地下3层 is not green");
        Assert.True(Ink(pic, Box(host, Find(host, list + "save2/FloorNum")), Purple) > 20, "星阙3层 is not purple");
        Assert.True(Ink(pic, Box(host, Find(host, list + "save3/FloorNum")), Red, 60) > 20, "主塔12层 is not red");
        Assert.True(Ink(pic, Box(host, Find(host, list + "save1/Mode")), EasyGreen) > 20, "简单模式 is not bright green");
        Assert.True(Ink(pic, Box(host, Find(host, list + "save2/Mode")), (255, 255, 255), 30) > 20, "经典模式 is not white");
        // The typed markup is drawn at the row's own size, on its own line.
        var name = Find(host, list + "save1/Name");
        Assert.Equal("<size=300>大", name.GetComponent<Text>()!.Content);
        Assert.True(Ink(pic, Box(host, name), DemoLayout.Bytes(UISave.RowInk)) > 30, "the typed name is not drawn");
        var below = Box(host, Find(host, list + "save1/FloorNum"));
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
        var gold = Box(host, panel.items[0].Find("icon")!);
        var grey = Box(host, panel.items[2].Find("icon")!);
        (int, int, int) yellow = (246, 215, 69);
        Assert.True(Ink(pic, gold, yellow, 30) > 20, "the earned medal is not gold");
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
            var track = Box(host, slider.HandleRect.Parent!.Owner);
            float expected = track.X0 + share * (track.X1 - track.X0);
            Assert.InRange((handle.X0 + handle.X1) / 2f, expected - 3, expected + 3);
            // The selected slider's handle carries the selection's tint.
            var tint = slider.IsSelected ? slider.Colors.Selected : Color.White;
            var colour = DemoLayout.Bytes(new Color(EndScreens.Gold.R * tint.R, EndScreens.Gold.G * tint.G, EndScreens.Gold.B * tint.B));
            Assert.True(Ink(pic, handle, colour, 30) > 20, "a slider's handle is not drawn where its value is");
        }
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
        Xdotool.Run(display.Display!, "mousemove", "--window", window, x.ToString(), y.ToString(), "sleep", "0.3", "mousedown", "1", "sleep", "0.1", "mouseup", "1");
        // The list opens with no line of its own; a second is well past its opening.
        var run = program.End(TimeSpan.FromSeconds(1));
        Assert.True(run.ExitCode == 0 && File.Exists(shot), run.ToString());
        var pic = Picture.Load(shot);

        var load = Headless(tmp, MenuDemoScene.LoadName);
        var title = Box(load, Find(load, "UIRoot/Save/Bg/Title"));
        Assert.True(Ink(pic, title, DemoLayout.Bytes(EndScreens.Gold)) > 30, "the load list's title is not drawn");
        Assert.True(Ink(pic, Box(load, Find(load, "UIRoot/Save/Bg/List/Viewport/Content/save1/FloorNum")), Green) > 20, "the load list's rows are not drawn");
    }
}
