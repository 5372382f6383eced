using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tower.Framework;
using Tower.Game;
using Tower.Platform;
using Tower.Platform.Ui;

namespace Tower.Bench;

/// <summary>
/// The damage labels' per-frame work: 120 labels each placed at their monster's screen point, as the monsters
/// do every frame, in scenes of growing size. The cost should not grow with the scene.
/// </summary>
[MemoryDiagnoser]
public class LabelBenchmarks
{
    private const int Labels = 120;

    [Params(1_000, 8_600)]
    public int Objects { get; set; }

    private HeadlessRunner runner = null!;
    private readonly List<UIMonsterCost> labels = new();

    [GlobalSetup]
    public void Setup()
    {
        runner = HeadlessRunner.Create();
        var host = runner.Host;
        GameSetup.Register(host);
        host.CreateObject("Main Camera").AddComponent<Camera>().OrthographicSize = GameScene.CameraSize;
        Canvas.Create(host, "UIRoot").Owner.AddComponent<UIManager>();
        var floor = host.CreateObject("Floor");
        for (int i = 0; i < Objects - Labels * 3; i++)
            host.CreateObject("Filler" + i, floor.Transform).AddComponent<SpriteRenderer>();
        var costs = host.CreateObject("MonstersCost", floor.Transform);
        for (int i = 0; i < Labels; i++)
        {
            var o = host.Instantiate(UIMonsterCost.TemplatePath, Vector3.Zero, costs.Transform)!;
            labels.Add(o.GetComponent<UIMonsterCost>()!);
        }
        runner.Frame();
    }

    [Benchmark(Description = "120 damage labels follow their monsters")]
    public void PlaceLabels()
    {
        runner.Host.MakeCurrent();
        for (int i = 0; i < labels.Count; i++) labels[i].UpdatePosition(new Vector2(i % 11 - 5, i / 11 - 3.45f));
    }
}
