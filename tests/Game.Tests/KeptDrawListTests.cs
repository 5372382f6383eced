using Tower.Framework;
using Tower.Platform;

namespace Tower.Game.Tests;

/// <summary>
/// Every scene played at random with the kept draw list checked against a fresh build each frame: whatever the
/// game changes (moves, tweens, animations, panels, scrolling, texts) reaches the list in the frame it happens.
/// </summary>
public sealed class KeptDrawListTests : IDisposable
{
    private const int Frames = 1500;

    private readonly HeadlessRunner run = HeadlessRunner.Create(ContentLocator.Find());

    public KeptDrawListTests() => EventManager.Instance.CleanUp();

    public void Dispose()
    {
        EventManager.Instance.CleanUp();
        try { Directory.Delete(run.Host.Device.DataDirectory, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [Theory]
    [MemberData(nameof(RandomInputTests.Scenes), MemberType = typeof(RandomInputTests))]
    public void The_kept_list_matches_a_fresh_one_every_frame(string scene)
    {
        var host = run.Host;
        GameSetup.Register(host);
        host.Screen.SetWindowSize(540, 960);
        Assert.True(host.LoadSceneNow(scene));
        host.Render.VerifyKept = true;
        var summary = new RandomInputRun(host, seed: scene.Length + 11, DesignedLogLines.IsDesigned).Run(Frames);

        Assert.True(host.Render.KeptMismatches == 0, $"{scene}: {host.Render.KeptMismatches} frames differ\n" + string.Join("\n", summary.FirstProblems));
    }
}
