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
