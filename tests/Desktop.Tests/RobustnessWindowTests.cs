using Tower.Platform;
using Tower.Platform.Ui;

namespace Tower.Desktop.Tests;

/// <summary>The window where the machine is unfriendly: no sound card, a second copy on the same data, a kill.</summary>
public sealed class RobustnessWindowTests(VirtualDisplay display) : IClassFixture<VirtualDisplay>
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    [WindowFact]
    public void Without_a_sound_card_the_console_shows_one_warning_and_the_sound_library_talks_to_the_log()
    {
        using var tmp = new TempDir();
        // ALSA with a configuration that is not there fails on every machine, and says so on its own.
        var run = DesktopProgram.Run(["--data-dir", tmp.File("data"), "--frames", "5"], display.Display,
            new Dictionary<string, string> { ["ALSOFT_DRIVERS"] = "alsa", ["ALSA_CONFIG_PATH"] = tmp.File("no-such.conf") });
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.DoesNotContain("ALSA lib", run.Stdout + run.Stderr);
        Assert.Single(run.Stdout.Split('\n'), l => l.Contains("[Audio]", StringComparison.Ordinal));
        Assert.Contains("[Audio] sound library: ALSA lib", File.ReadAllText(tmp.File("data/tower.log")));
    }

    [WindowFact]
    public void A_second_copy_on_the_same_data_folder_is_told_so_and_the_first_goes_on()
    {
        using var tmp = new TempDir();
        var data = tmp.File("data");
        var first = DesktopProgram.Start(["--data-dir", data, "--frames", "100000"], display.Display, DesktopProgram.NoSoundDevice);
        try
        {
            Assert.True(first.WaitForOutput("SaveLoad Start!", Patience), "the first copy did not start");
            var second = DesktopProgram.Run(["--data-dir", data, "--frames", "5"], display.Display, DesktopProgram.NoSoundDevice);
            Assert.True(second.ExitCode == 3, second.ToString());
            Assert.Contains($"another copy of the game is already using the data folder {data}", second.Stderr);
            Assert.False(first.HasExited);
        }
        finally { first.Kill(); }
    }

    /// <summary>A content folder that is the game's own but for its font, emptied or overwritten with random bytes.</summary>
    private static string WithBrokenFont(TempDir tmp, string damage)
    {
        var own = ContentLocator.Find();
        var content = tmp.File("content");
        Directory.CreateDirectory(Path.Combine(content, "fonts"));
        foreach (var dir in Directory.GetDirectories(own).Where(d => Path.GetFileName(d) != "fonts"))
            Directory.CreateSymbolicLink(Path.Combine(content, Path.GetFileName(dir)), dir);
        File.WriteAllBytes(Path.Combine(content, UiSystem.FontPath), damage == "emptied" ? [] : new Random(7).GetItems<byte>(Enumerable.Range(0, 256).Select(b => (byte)b).ToArray(), 200_000));
        return content;
    }

    [WindowTheory]
    [InlineData("emptied")]
    [InlineData("random bytes")]
    public void A_broken_font_falls_back_to_another_Chinese_font_or_ends_with_a_message(string damage)
    {
        using var tmp = new TempDir();
        var env = new Dictionary<string, string>(DesktopProgram.NoSoundDevice)
        {
            ["TOWER_CONTENT"] = WithBrokenFont(tmp, damage),
            // Only the folders the test makes: the machine's own fonts stay out of it.
            ["HOME"] = tmp.File("home"),
            ["XDG_DATA_DIRS"] = tmp.File("none"),
            ["XDG_DATA_HOME"] = tmp.File("fonts-here"),
        };
        // The player's own font folder holds a Chinese font.
        Directory.CreateDirectory(tmp.File("fonts-here/fonts"));
        File.Copy(Path.Combine(ContentLocator.Find(), UiSystem.FontPath), tmp.File("fonts-here/fonts/chinese.ttf"));
        var shot = tmp.File("title.png");

        var run = DesktopProgram.Run(["--data-dir", tmp.File("data"), "--scene", "StartScene", "--frames", "30", "--screenshot", shot], display.Display, env);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("the text is drawn with " + tmp.File("fonts-here/fonts/chinese.ttf") + " instead", run.Stdout);
        var layout = TitleLayout.For(540, 960);
        var label = Tower.Game.UIStartMenu.ObjectName + "/Buttons/PlayButton/Text";
        var (x0, y0, x1, y1) = layout.Box(label);
        int ink = Picture.Load(shot).Count(x0, y0, x1, y1, layout.ColourOf(label), 40);
        Assert.True(ink >= 15 && ink < (x1 - x0) * (y1 - y0) * 0.6, $"{ink} ink pixels: the menu's Chinese label is not drawn");

        // With no other font at all the game says why and ends, without a stack trace.
        env["XDG_DATA_HOME"] = tmp.File("no-fonts");
        var none = DesktopProgram.Run(["--data-dir", tmp.File("data2"), "--frames", "30"], display.Display, env);
        Assert.True(none.ExitCode == 4, none.ToString()); // no usable font
        Assert.Contains("Tower.Desktop: the game's font " + Path.Combine(env["TOWER_CONTENT"], UiSystem.FontPath) + " cannot be used", none.Stderr);
        Assert.DoesNotContain("   at ", none.Stdout + none.Stderr);
    }

    [WindowFact]
    public void A_killed_game_leaves_its_log_lines_in_the_file()
    {
        using var tmp = new TempDir();
        var game = DesktopProgram.Start(["--data-dir", tmp.File("data"), "--frames", "100000"], display.Display, DesktopProgram.NoSoundDevice);
        Assert.True(game.WaitForOutput(DesktopProgram.FirstFrameLine, Patience), "the game did not start");
        // The running game flushes its log on its own (at least once a second): the lines reach the file with no exit.
        var file = tmp.File("data/tower.log");
        bool InFile(string line) => File.Exists(file) && ReadShared(file).Contains(line, StringComparison.Ordinal);
        var until = DateTime.UtcNow + Patience;
        while (!InFile(DesktopProgram.FirstFrameLine) && DateTime.UtcNow < until && !game.HasExited) Thread.Sleep(50);
        var run = game.Kill();
        Assert.True(run.ExitCode != 0, "the game ended on its own\n" + run);
        var log = ReadShared(file);
        Assert.Contains("[Desktop] data directory", log);
        Assert.Contains("SaveLoad Start!", log);
        Assert.Contains(DesktopProgram.FirstFrameLine, log);
    }

    [WindowFact]
    public void Asked_to_stop_the_game_ends_as_after_its_last_frame_with_its_screenshot_and_figures()
    {
        using var tmp = new TempDir();
        var (shot, stats) = (tmp.File("stopped.png"), tmp.File("stopped.json"));
        var game = DesktopProgram.Start(["--data-dir", tmp.File("data"), "--scene", "GameScene", "--frames", DesktopProgram.UntilEnded,
            "--screenshot", shot, "--stats", stats], display.Display, DesktopProgram.NoSoundDevice);
        Assert.True(game.WaitForOutput(DesktopProgram.FirstFrameLine, Patience), "the game did not start");

        var run = game.End();

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.True(File.Exists(shot) && Picture.Load(shot).DistinctColours() > 20, "no screenshot of the floor\n" + run);
        using var json = System.Text.Json.JsonDocument.Parse(File.ReadAllText(stats));
        Assert.True(json.RootElement.GetProperty("frames").GetInt32() >= 1);
        // The quit steps ran: the log is closed with the last line in it.
        Assert.Contains("[Desktop] screenshot written to " + shot, File.ReadAllText(tmp.File("data/tower.log")));
    }

    [WindowFact]
    public void The_figures_of_an_uncapped_run_are_written_on_exit_and_a_game_frame_takes_a_handful_of_draw_calls()
    {
        using var tmp = new TempDir();
        var stats = tmp.File("figures/run.json");
        var run = DesktopProgram.Run(["--data-dir", tmp.File("data"), "--frames", "200", "--uncapped", "--stats", stats], display.Display, DesktopProgram.NoSoundDevice);
        Assert.True(run.ExitCode == 0, run.ToString());
        using var json = System.Text.Json.JsonDocument.Parse(File.ReadAllText(stats));
        var figures = json.RootElement;
        double Figure(string name) => figures.GetProperty(name).GetDouble();
        // The first 120 frames warm up and are left out of the per-frame figures.
        Assert.Equal((200, 80), (figures.GetProperty("frames").GetInt32(), figures.GetProperty("steadyFrames").GetInt32()));
        foreach (var name in new[] { "frameMsMedian", "cpuMsPerFrame", "firstFrameMs" })
            Assert.True(Figure(name) > 0, $"{name} is {Figure(name)}");
        Assert.True(Figure("frameMsP95") >= Figure("frameMsMedian"), $"p95 {Figure("frameMsP95")} is below the median {Figure("frameMsMedian")}");
        Assert.True(Figure("allocBytesPerFrame") >= 0, "allocBytesPerFrame");
        // Pictures and glyphs share the atlas: the floor, the display and the pad draw in a few batches.
        Assert.InRange(figures.GetProperty("drawCallsPerFrame").GetDouble(), 1, 5);
    }

    /// <summary>A file another process still writes.</summary>
    private static string ReadShared(string path)
    {
        using var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(s).ReadToEnd();
    }
}
