using Tower.Platform;
using Tower.Platform.Ui;

namespace Tower.Desktop.Tests;

/// <summary>The window where the machine is unfriendly: no sound card, a second copy on the same data, a kill.</summary>
[Collection(WindowCollection.Name)]
public sealed class RobustnessWindowTests(VirtualDisplay display)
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
        Assert.True(game.WaitForOutput("SaveLoad Start!", Patience), "the game did not start");
        // The file is flushed at least once a second; three seconds leave room on a busy machine.
        Thread.Sleep(TimeSpan.FromSeconds(3));
        game.Kill();
        var log = File.ReadAllText(tmp.File("data/tower.log"));
        Assert.Contains("[Desktop] data directory", log);
        Assert.Contains("SaveLoad Start!", log);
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
        Assert.Equal(200, figures.GetProperty("frames").GetInt32());
        foreach (var name in new[] { "frameMsMedian", "frameMsP95", "cpuMsPerFrame", "allocBytesPerFrame", "drawCallsPerFrame", "firstFrameMs" })
            Assert.True(figures.GetProperty(name).GetDouble() >= 0, name);
        // Pictures and glyphs share the atlas: the floor, the display and the pad draw in a few batches.
        Assert.InRange(figures.GetProperty("drawCallsPerFrame").GetDouble(), 1, 5);
    }
}
