using System.Diagnostics;
using System.Reflection;
using Tower.Framework;
using Tower.Platform;

namespace Tower.Game.Tests;

/// <summary>
/// Every scene of the game played a few thousand frames with random input: nothing is thrown, no error is logged.
/// Each scene plays in a process of its own (the Monkey tool, on the same random run), all at once: the game's
/// singletons keep two scenes from sharing a process.
/// </summary>
public sealed class RandomInputTests : IDisposable
{
    private const int Frames = 3000;
    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(3);

    private readonly HeadlessRunner run = HeadlessRunner.Create(ContentLocator.Find());

    public RandomInputTests() => EventManager.Instance.CleanUp();

    public void Dispose()
    {
        EventManager.Instance.CleanUp();
        // A data folder that is locked or already gone must not turn a passed test into a failed
        // one.
        try { Directory.Delete(run.Host.Device.DataDirectory, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private static IReadOnlyList<string> SceneNames()
    {
        var host = HeadlessRunner.Create().Host;
        GameSetup.Register(host);
        return host.SceneNames.Order(StringComparer.Ordinal).ToList();
    }

    public static TheoryData<string> Scenes() => new(SceneNames());

    /// <summary>Every scene's run, started together the first time one is asked for.</summary>
    private static readonly Lazy<IReadOnlyDictionary<string, Task<(int ExitCode, string Output)>>> monkeys = new(() =>
        SceneNames().ToDictionary(scene => scene, scene => Monkey(scene, seed: scene.Length)));

    private static async Task<(int ExitCode, string Output)> Monkey(string scene, int seed)
    {
        var tool = typeof(RandomInputTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == "MonkeyProgram").Value!;
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet")
        {
            UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true,
        };
        foreach (var a in new[] { tool, "--scene", scene, "--frames", Frames.ToString(), "--seed", seed.ToString() }) psi.ArgumentList.Add(a);
        // Short runs, as the tests' own process (see Directory.Build.props).
        psi.Environment["DOTNET_TieredPGO"] = "0";
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        using var patience = new CancellationTokenSource(Patience);
        try { await p.WaitForExitAsync(patience.Token); }
        catch (OperationCanceledException) { p.Kill(entireProcessTree: true); return (-1, $"no end within {Patience}\n{await stdout}{await stderr}"); }
        return (p.ExitCode, await stdout + await stderr);
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void A_scene_played_at_random_throws_nothing_and_logs_no_error(string scene)
    {
        var (exitCode, output) = monkeys.Value[scene].GetAwaiter().GetResult();

        // The tool's last line is the summary; it exits with 0 only when no error was logged and nothing was thrown.
        Assert.True(exitCode == 0, $"{scene}: exit {exitCode}\n{output}");
        var summary = $"monkey {scene} seed {scene.Length}: frames ";
        Assert.True(output.Contains(summary + Frames + ", errors 0, exceptions 0", StringComparison.Ordinal)
            || output.Contains(summary, StringComparison.Ordinal) && output.Contains("(the game quit)", StringComparison.Ordinal), output);
    }

    [Fact]
    public void The_same_seed_plays_the_same_game()
    {
        string Play()
        {
            using var again = new RandomInputTests();
            var host = again.run.Host;
            GameSetup.Register(host);
            host.LoadSceneNow(Demo.UiGalleryScene.Name);
            new RandomInputRun(host, seed: 5).Run(1200);
            var counter = host.Find("Counter")!.GetComponent<Platform.Ui.Text>()!.Content;
            return counter + "\n" + string.Join("\n", host.Log.Recent.Select(l => l.Text));
        }
        var first = Play();
        // The counter must have moved, or two runs in which no input arrived would count as equal.
        Assert.NotEqual("点击次数：0", first[..first.IndexOf('\n')]);
        Assert.Equal(first, Play());
    }
}
