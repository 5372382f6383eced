using System.Diagnostics;

namespace Tower.Desktop.Tests;

/// <summary>Real pointer and key input for a window on the test display.</summary>
public static class Xdotool
{
    /// <summary>Runs xdotool with the arguments and returns what it printed; a failure fails the test.</summary>
    public static string Run(string displayName, params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = displayName;
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(30_000)) { p.Kill(); Assert.Fail("xdotool " + string.Join(' ', args) + " did not finish"); }
        Assert.True(p.ExitCode == 0, $"xdotool {string.Join(' ', args)} failed: {p.StandardError.ReadToEnd()}");
        return output.Result;
    }

    /// <summary>The id of the visible window of a process, once it shows.</summary>
    public static string WindowOf(string displayName, int pid)
    {
        var found = Run(displayName, "search", "--sync", "--onlyvisible", "--pid", pid.ToString());
        Assert.False(string.IsNullOrWhiteSpace(found), "the window did not show");
        return found.Split('\n', StringSplitOptions.RemoveEmptyEntries)[0].Trim();
    }
}
