using System.Diagnostics;
using System.Reflection;
using System.Runtime.InteropServices;
using System.Text;

namespace Tower.Desktop.Tests;

public sealed record RunResult(int ExitCode, string Stdout, string Stderr)
{
    public override string ToString() => $"exit {ExitCode}\n--- stdout\n{Stdout}\n--- stderr\n{Stderr}";
}

/// <summary>Starts the built window program as a player would and waits for it to end.</summary>
public static class DesktopProgram
{
    /// <summary>No sound backend at all: the machine's sound card, if it has one, stays out of the tests.</summary>
    public static readonly IReadOnlyDictionary<string, string> NoSoundDevice = new Dictionary<string, string> { ["ALSOFT_DRIVERS"] = "none" };

    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);

    /// <summary>Tower.Desktop.dll as built beside these tests (recorded by the test project at build time).</summary>
    public static string AssemblyPath
    {
        get
        {
            var path = typeof(DesktopProgram).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
                .FirstOrDefault(a => a.Key == "DesktopProgram")?.Value;
            Assert.False(string.IsNullOrEmpty(path), "the test assembly does not name the window program; rebuild the tests");
            Assert.True(File.Exists(path), $"the window program is not built: {path}");
            return path!;
        }
    }

    public static RunResult Run(IEnumerable<string> args, string? display = null, IReadOnlyDictionary<string, string>? env = null) =>
        Start(args, display, env).WaitForExit();

    /// <summary>Starts the window program and returns at once, so a test can act on the open window.</summary>
    public static RunningProgram Start(IEnumerable<string> args, string? display = null, IReadOnlyDictionary<string, string>? env = null)
    {
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
        };
        psi.ArgumentList.Add(AssemblyPath);
        foreach (var a in args) psi.ArgumentList.Add(a);
        var list = psi.ArgumentList.ToList();
        int shotAt = list.IndexOf("--screenshot");
        if (display is null) psi.Environment.Remove("DISPLAY");
        else psi.Environment["DISPLAY"] = display;
        // Mesa's software GL draws each small window on one thread: windows side by side would otherwise each
        // start a thread per core and slow one another down.
        psi.Environment["LP_NUM_THREADS"] = "1";
        if (env is not null) foreach (var (k, v) in env) psi.Environment[k] = v;
        return new RunningProgram(Process.Start(psi)!, Timeout, shotAt >= 0 && shotAt + 1 < list.Count ? list[shotAt + 1] : null);
    }

    /// <summary>
    /// Starts the window program and returns once it takes input: its window shows and its loop has drawn the
    /// first frame (before that, a click or key could land in the same frame as its release, or in none).
    /// </summary>
    public static (RunningProgram Program, string Window) StartForInput(IEnumerable<string> args, string display, IReadOnlyDictionary<string, string>? env = null)
    {
        var program = Start(args, display, env ?? NoSoundDevice);
        var window = Xdotool.WindowOf(display, program.Id);
        Assert.True(program.WaitForOutput(FirstFrameLine, TimeSpan.FromSeconds(60)), "the window drew no frame\n" + program.OutputSoFar);
        return (program, window);
    }

    /// <summary>What the window logs once its loop runs.</summary>
    public const string FirstFrameLine = "[Desktop] first frame drawn";

    /// <summary>A frame count for runs the test ends itself (<see cref="RunningProgram.End"/>): only a cap for one that goes wrong.</summary>
    public const string UntilEnded = "100000";
}

/// <summary>A started window program whose output is collected until it exits.</summary>
public sealed class RunningProgram
{
    private readonly Process p;
    private readonly TimeSpan timeout;
    private readonly StringBuilder stdout = new();
    private readonly StringBuilder stderr = new();
    private readonly string? screenshot;

    internal RunningProgram(Process process, TimeSpan timeout, string? screenshot)
    {
        p = process;
        this.timeout = timeout;
        this.screenshot = screenshot;
        p.StandardInput.Close();
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            lock (stdout)
            {
                stdout.AppendLine(e.Data);
                Monitor.PulseAll(stdout);
            }
        };
        p.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (stderr) stderr.AppendLine(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
    }

    public int Id => p.Id;

    /// <summary>Waits until the program has written a line holding <paramref name="text"/>; false when it did not in time.</summary>
    public bool WaitForOutput(string text, TimeSpan within)
    {
        var until = DateTime.UtcNow + within;
        lock (stdout)
        {
            while (!stdout.ToString().Contains(text, StringComparison.Ordinal))
            {
                var left = until - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || p.HasExited) return false;
                Monitor.Wait(stdout, left);
            }
            return true;
        }
    }
    public bool HasExited => p.HasExited;

    /// <summary>Waits for a line holding <paramref name="text"/>; without one in time the run is ended and the test fails with its output.</summary>
    public void Await(string text, TimeSpan within, string what)
    {
        if (WaitForOutput(text, within)) return;
        Assert.Fail($"{what}: no \"{text}\" within {within.TotalSeconds} s\n{End()}");
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    /// <summary>
    /// Asks the program to end as after its last frame (SIGTERM: the screenshot and figures are written, the quit
    /// steps run) and waits for it. <paramref name="settle"/> first lets what has no log line of its own finish
    /// (a walk, a panel opening); where a line says the state is reached, await it instead.
    /// </summary>
    public RunResult End(TimeSpan settle = default)
    {
        if (settle > TimeSpan.Zero) Thread.Sleep(settle);
        if (!p.HasExited) Assert.True(kill(p.Id, 15) == 0 || p.HasExited, $"cannot signal the window: error {Marshal.GetLastPInvokeError()}");
        return WaitForExit();
    }

    /// <summary>Ends the program at once, as a kill from outside would (no quit steps, no flush of its own).</summary>
    public RunResult Kill()
    {
        using (p)
        {
            if (!p.HasExited) p.Kill(entireProcessTree: true);
            p.WaitForExit();
            return new RunResult(p.ExitCode, stdout.ToString(), stderr.ToString());
        }
    }

    /// <summary>Setting TOWER_TEST_SHOTS to a folder keeps every run's screenshot there for a look, named by the process.</summary>
    private void KeepScreenshot()
    {
        if (screenshot is null || !File.Exists(screenshot) || Environment.GetEnvironmentVariable("TOWER_TEST_SHOTS") is not { Length: > 0 } keep) return;
        Directory.CreateDirectory(keep);
        File.Copy(screenshot, Path.Combine(keep, $"{p.Id}-{Path.GetFileName(screenshot)}"), true);
    }

    /// <summary>What the program has written so far.</summary>
    public string OutputSoFar
    {
        get { lock (stdout) return stdout.ToString(); }
    }

    public RunResult WaitForExit()
    {
        using (p)
        {
            if (!p.WaitForExit(timeout))
            {
                p.Kill(entireProcessTree: true);
                p.WaitForExit();
                Assert.Fail($"the window program did not exit within {timeout.TotalSeconds} s\n{stdout}\n{stderr}");
            }
            p.WaitForExit(); // drains the output readers
            KeepScreenshot();
            return new RunResult(p.ExitCode, stdout.ToString(), stderr.ToString());
        }
    }
}

/// <summary>A folder under the system's temporary folder, removed afterwards.</summary>
public sealed class TempDir : IDisposable
{
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "tower-desktop-test-" + Guid.NewGuid().ToString("N"));

    public TempDir() => Directory.CreateDirectory(Path);

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
