/*
 * Times a UI scene without a window: setup runs once and leaves one runner that both benchmarks
 * share, so the gap between their results is roughly the cost of stepping a frame.
 */
using BenchmarkDotNet.Attributes;
using Tower.Platform;

namespace Tower.Bench;

/// <summary>The UI's cost per frame: the widget gallery stepped (layout and input) and drawn.</summary>
[MemoryDiagnoser]
public class UiBenchmarks
{
    private HeadlessRunner runner = null!;

    [GlobalSetup]
    public void Setup()
    {
        runner = HeadlessRunner.Create();
        GameSetup.Register(runner.Host);
        runner.Host.LoadSceneNow(Demo.UiGalleryScene.Name);
        // Frames run here, so the timed ones are not the scene's first.
        runner.Frames(5);
    }

    [Benchmark(Description = "gallery: one frame and its draw list")]
    public int GalleryFrame()
    {
        runner.Frame();
        return runner.Host.Render.Build().Count;
    }

    [Benchmark(Description = "gallery: draw list only")]
    public int GalleryDraw() => runner.Host.Render.Build().Count;
}
