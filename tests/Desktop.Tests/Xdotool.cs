using System.Diagnostics;

namespace Tower.Desktop.Tests;

/// <summary>Real pointer and key input for a window on the test display.</summary>
public static class Xdotool
{
    /// <summary>Runs xdotool with the arguments and returns what it printed; a failure fails the test.</summary>
    public static string Run(string displayName, params string[] args)
    {
        var (code, output, error) = Try(displayName, args);
        Assert.True(code == 0, $"xdotool {string.Join(' ', args)} failed: {error}");
        return output;
    }

    private static (int Code, string Output, string Error) Try(string displayName, string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = displayName;
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(30_000)) { p.Kill(); Assert.Fail("xdotool " + string.Join(' ', args) + " did not finish"); }
        return (p.ExitCode, output.Result, error.Result);
    }

    /// <summary>The id of the visible window of a process, once it shows.</summary>
    public static string WindowOf(string displayName, int pid)
    {
        string[] search = ["search", "--sync", "--onlyvisible", "--pid", pid.ToString()];
        var (code, found, error) = Try(displayName, search);
        // The search walks every window; one that a starting program makes and drops meanwhile fails it. Again.
        for (int attempt = 1; code != 0 && error.Contains("BadWindow", StringComparison.Ordinal) && attempt < 5; attempt++)
            (code, found, error) = Try(displayName, search);
        Assert.True(code == 0, $"xdotool {string.Join(' ', search)} failed: {error}");
        Assert.False(string.IsNullOrWhiteSpace(found), "the window did not show");
        return found.Split('\n', StringSplitOptions.RemoveEmptyEntries)[0].Trim();
    }
}
