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
