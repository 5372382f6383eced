using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tower.Platform;

namespace Tower.Bench;

/// <summary>
/// Many objects made and destroyed at once with no frame between (a checker building every template, a
/// scene load): what the host keeps of the destroyed ones makes every later cycle slower.
/// </summary>
[MemoryDiagnoser]
public class LifecycleBenchmarks
{
    [Params(2_000, 20_000)]
    public int Cycles { get; set; }

    private Host host = null!;

    [IterationSetup]
    public void Setup() => host = HeadlessRunner.Create().Host;

    [Benchmark(Description = "create and destroy a 200-object template, no frames")]
    public void CreateDestroy()
    {
        var template = Retention.Template;
        for (int i = 0; i < Cycles; i++) host.DestroyImmediate(host.Instantiate(template, Vector3.Zero));
    }
}

/// <summary>
/// The managed heap while templates are made and destroyed with no frame between, printed every 2 000 cycles:
///   dotnet run -c Release --project tools/Bench -- retained
/// </summary>
public static class Retention
{
    public static readonly Template Template = new("Big", root =>
    {
        for (int i = 0; i < 199; i++)
            root.Host.CreateObject("c" + i, root.Transform).AddComponent<SpriteRenderer>();
    });

    public static void Run(int cycles = 20_000)
    {
        foreach (var (what, destroy) in new (string, Action<Host, SceneObject>)[]
                 {
                     ("destroyed at once", (h, o) => h.DestroyImmediate(o)),
                     ("destroyed at the end of the frame", (h, o) => h.Destroy(o)),
                 })
        {
            var host = HeadlessRunner.Create().Host;
            long start = Live();
            Console.Write($"{what}: live heap after");
            for (int i = 1; i <= cycles; i++)
            {
                destroy(host, host.Instantiate(Template, Vector3.Zero));
                if (i % 2_000 == 0) Console.Write($" {i}: {(Live() - start) / 1e6:F1} MB;");
            }
            Console.WriteLine();
            host.Step(0.02f);
            Console.WriteLine($"{what}: after one frame {(Live() - start) / 1e6:F1} MB");
            GC.KeepAlive(host);
        }
    }

    private static long Live()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(true);
    }
}
