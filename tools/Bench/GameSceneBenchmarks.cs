using BenchmarkDotNet.Attributes;
using Tower.Game;
using Tower.Platform;

namespace Tower.Bench;

/// <summary>One settled frame of the game scene on floor 0: the host's step and the draw list, as the window runs them.</summary>
[MemoryDiagnoser]
public class GameSceneBenchmarks
{
    private HeadlessRunner runner = null!;

    [GlobalSetup]
    public void Setup()
    {
        runner = HeadlessRunner.Create(ContentLocator.Find());
        GameSetup.Register(runner.Host);
        runner.Host.Screen.SetWindowSize(540, 960);
        runner.Host.LoadSceneNow(GameScene.Name);
        runner.Frames(120);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        try { Directory.Delete(runner.Host.Device.DataDirectory, true); } catch (IOException) { }
    }

    [Benchmark(Description = "game scene: one frame and its draw list")]
    public int GameSceneFrame()
    {
        runner.Host.MakeCurrent();
        runner.Frame();
        return runner.Host.Render.Build().Count;
    }
}
