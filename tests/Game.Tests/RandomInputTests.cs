/*
 * Plays each registered scene headlessly with seeded random input and fails on any problem the run
 * collects, then checks that one seed gives the same game twice. Scene names come from a runner
 * built just to list them, while each test instance plays on its own. EventManager is shared
 * through its Instance, so it is cleaned before and after each test to keep listeners from leaking
 * into the next.
 */
using Tower.Framework;
using Tower.Platform;

namespace Tower.Game.Tests;

/// <summary>Every scene of the game played a few thousand frames with random input: nothing is thrown, no error is logged.</summary>
public sealed class RandomInputTests : IDisposable
{
    private const int Frames = 3000;

    private readonly HeadlessRunner run = HeadlessRunner.Create(ContentLocator.Find());

    public RandomInputTests() => EventManager.Instance.CleanUp();

    public void Dispose()
    {
        EventManager.Instance.CleanUp();
        // A data folder that is locked or already gone must not turn a passed test into a failed
        // one.
        try { Directory.Delete(run.Host.Device.DataDirectory, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    public static TheoryData<string> Scenes()
    {
        var host = HeadlessRunner.Create().Host;
        GameSetup.Register(host);
        var names = new TheoryData<string>();
        // Ordinal order keeps the list of cases the same whatever the culture or the order of
        // registration.
        foreach (var n in host.SceneNames.Order(StringComparer.Ordinal)) names.Add(n);
        return names;
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void A_scene_played_at_random_throws_nothing_and_logs_no_error(string scene)
    {
        var host = run.Host;
        GameSetup.Register(host);
        host.Screen.SetWindowSize(540, 960);
        Assert.True(host.LoadSceneNow(scene));
        // The name's length gives a seed that repeats from run to run; names of equal length share
        // it.
        var summary = new RandomInputRun(host, seed: scene.Length, DesignedLogLines.IsDesigned).Run(Frames);

        Assert.True(summary.Clean, $"{scene}: {summary}\n" + string.Join("\n", summary.FirstProblems));
        // A run may stop short of 3000 frames only when the game quit.
        Assert.True(summary.Frames == Frames || summary.Quit, summary.ToString());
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
