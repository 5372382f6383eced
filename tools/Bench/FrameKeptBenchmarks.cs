using System.Globalization;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tower.Game;
using Tower.Platform;

namespace Tower.Bench;

/// <summary>
/// Frames in which nothing moves, as the window runs them (the host's step, then the draw list): the game scene
/// on floor 0, the widget gallery, and floor 0 with the damage labels on over 121 monsters. Such a frame should
/// cost next to nothing, and the same with 121 labels as with the floor's own few.
/// </summary>
[MemoryDiagnoser]
public class FrameKeptBenchmarks
{
    private HeadlessRunner game = null!, gallery = null!, labels = null!, unlabelled = null!;

    [GlobalSetup]
    public void Setup()
    {
        game = Scene(GameScene.Name);
        gallery = Scene(Demo.UiGalleryScene.Name);
        labels = Crowded(Demo.BattleDemoScene.CostName, true);
        unlabelled = Crowded(GameScene.Name, false);
    }

    /// <summary>Floor 0 with monsters added up to 121, one a cell, with or without their labels.</summary>
    private static HeadlessRunner Crowded(string scene, bool withLabels)
    {
        var run = Scene(scene);
        run.Host.MakeCurrent();
        var map = MapManager.Instance!;
        var first = map.GetAllMonsters().First();
        var group = first.Transform.Parent!;
        var template = run.Host.Resources.LoadTemplate("Prefabs/Monster/Monster_" + first.monsterId.ToString(CultureInfo.InvariantCulture))!;
        for (int i = map.GetAllMonsters().Count(); i < 121; i++)
        {
            var o = run.Host.Instantiate(template, new Vector3(i % 11, i / 11 % 11, 0), group);
            o.Name = "Bench" + i;
        }
        if (withLabels) map.ShowMonsterCost();
        run.Frames(10);
        if (map.GetAllMonsters().Count() < 121) throw new InvalidOperationException("the bench floor did not get its monsters");
        return run;
    }

    private static HeadlessRunner Scene(string name)
    {
        var run = HeadlessRunner.Create(ContentLocator.Find());
        GameSetup.Register(run.Host);
        run.Host.Screen.SetWindowSize(540, 960);
        run.Host.LoadSceneNow(name);
        run.Frames(120);
        run.Host.Render.Build();
        return run;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        foreach (var r in new[] { game, gallery, labels, unlabelled })
            try { Directory.Delete(r.Host.Device.DataDirectory, true); } catch (IOException) { }
    }

    private static int Frame(HeadlessRunner run)
    {
        run.Host.MakeCurrent();
        run.Frame();
        return run.Host.Render.Build().Count;
    }

    [Benchmark(Description = "unchanged frame: game scene")]
    public int GameFloor() => Frame(game);

    [Benchmark(Description = "unchanged frame: gallery")]
    public int Gallery() => Frame(gallery);

    [Benchmark(Description = "unchanged frame: 121 monsters with labels")]
    public int Labels121() => Frame(labels);

    [Benchmark(Description = "unchanged frame: 121 monsters, labels off")]
    public int Unlabelled121() => Frame(unlabelled);
}
