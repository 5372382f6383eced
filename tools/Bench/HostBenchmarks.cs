/*
 * Measures three host costs beside a scene of one camera and 500 turning sprites: a frame step,
 * building the draw list, and making and destroying a template. Setup builds the scene and the
 * template once, and the benchmarks reuse them.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tower.Platform;

namespace Tower.Bench;

/// <summary>The host's own cost: one frame over many objects, and a large template made and destroyed.</summary>
[MemoryDiagnoser]
public class HostBenchmarks
{
    private sealed class Spinner : Component
    {
        protected override void OnFrame() => Transform.LocalRotationZ += 1f;
        protected override void OnFixedTick() { }
    }

    private HeadlessRunner runner = null!;
    private Template big = null!;

    [GlobalSetup]
    public void Setup()
    {
        runner = HeadlessRunner.Create();
        var host = runner.Host;
        // A camera, so the draw list holds the 500 sprites.
        host.CreateObject("Main Camera").AddComponent<Camera>();
        for (int i = 0; i < 500; i++)
        {
            var o = host.CreateObject("obj" + i);
            o.AddComponent<Spinner>();
            o.AddComponent<SpriteRenderer>().Sprite = Sprite.Solid;
        }
        // Runs the first frame outside the measurement. DrawList500 steps no frame itself, so it
        // sees the scene as this one left it.
        runner.Frame();
        // 199 children plus the root make the 200 objects.
        big = new Template("Big", root =>
        {
            for (int i = 0; i < 199; i++)
            {
                var c = root.Host.CreateObject("c" + i, root.Transform);
                c.AddComponent<SpriteRenderer>();
            }
        });
    }

    [Benchmark(Description = "one frame, 500 active objects")]
    public void Frame500() => runner.Frame();

    [Benchmark(Description = "draw list, 500 sprites")]
    public int DrawList500() => runner.Host.Render.Build().Count;

    [Benchmark(Description = "create and destroy a 200-object template")]
    public void Template200()
    {
        var o = runner.Host.Instantiate(big, Vector3.Zero);
        runner.Host.DestroyImmediate(o);
    }
}
