/*
 * Runs the desktop program with command lines or displays it must refuse, and checks the exit code
 * and the message on standard error. Exit code 2 stands for a bad command line, including a scene
 * that does not exist, and 1 for a window that cannot open.
 */
namespace Tower.Desktop.Tests;

/// <summary>Command lines the window refuses before it opens: no display needed.</summary>
public sealed class LaunchFlagTests
{
    /// <summary>
    /// Zero and -4 are refused along with a missing value, so a frame count starts at 1; likewise a
    /// size of 0x960 has the right shape but a zero width.
    /// </summary>
    [Theory]
    [InlineData("unknown option: --fullscreen", "--fullscreen")]
    [InlineData("unknown option: frames", "frames", "3")]
    [InlineData("--frames needs a value", "--frames")]
    [InlineData("--frames needs a whole number", "--frames", "0")]
    [InlineData("--frames needs a whole number", "--frames", "-4")]
    [InlineData("--size needs WIDTHxHEIGHT", "--size", "540")]
    [InlineData("--size needs WIDTHxHEIGHT", "--size", "0x960")]
    [InlineData("--server needs an http or https address", "--server", "file:///etc/passwd")]
    [InlineData("--data-dir needs a value", "--data-dir=")]
    public void Bad_flags_print_usage_and_exit_2(string message, params string[] args)
    {
        var run = DesktopProgram.Run(args);
        Assert.True(run.ExitCode == 2, run.ToString());
        Assert.Contains(message, run.Stderr);
        Assert.Contains("usage: Tower.Desktop", run.Stderr);
    }

    [Fact]
    public void Unknown_scene_is_named_and_exits_2()
    {
        using var tmp = new TempDir();
        var run = DesktopProgram.Run(["--scene", "NoSuchScene", "--data-dir", tmp.File("data")]);
        Assert.True(run.ExitCode == 2, run.ToString());
        Assert.Contains("unknown scene: NoSuchScene", run.Stderr);
    }

    [Theory]
    [InlineData(null, "cannot open the window: there is no display")]
    // A display named but not there: the window would open nowhere, which is no window either.
    [InlineData(":8097", "cannot open the window")]
    public void Without_a_display_the_window_says_so_and_exits_1(string? display, string message)
    {
        using var tmp = new TempDir();
        // The blank WAYLAND_DISPLAY keeps a Wayland session on the test machine from standing in
        // for the missing display.
        var run = DesktopProgram.Run(["--data-dir", tmp.File("data"), "--frames", "5"], display,
            new Dictionary<string, string> { ["WAYLAND_DISPLAY"] = "", ["ALSOFT_DRIVERS"] = "none" });
        Assert.True(run.ExitCode == 1, run.ToString());
        Assert.Contains(message, run.Stderr);
        // Stack trace lines in .NET start with this text, so the failure must be reported as a
        // message and not as an unhandled exception.
        Assert.DoesNotContain("   at ", run.Stderr);
    }
}
