using BenchmarkDotNet.Attributes;
using Tower.Game;
using Tower.Platform;

namespace Tower.Bench;

/// <summary>
/// A floor change in the running game scene: the autosave (the live file written and copied into its slot,
/// with every floor visited so far), the old floor destroyed, the new one built, restored and its grid
/// rebuilt, and the hero made on it. The run goes back and forth between floors 1 and 2.
/// </summary>
[MemoryDiagnoser]
public class WorldBenchmarks
{
    private HeadlessRunner runner = null!;
    private MapManager map = null!;
    private int next = 1;

    [GlobalSetup]
    public void Setup()
    {
        runner = HeadlessRunner.Create(ContentLocator.Find());
        GameSetup.Register(runner.Host);
        runner.Host.LoadSceneNow(GameScene.Name);
        runner.Frame();
        map = MapManager.Instance ?? throw new InvalidOperationException("the game scene has no map manager");
        // Floors 0 to 3 visited once, so the save carries their states as a run would.
        for (int n = 1; n <= 3; n++) map.LoadMap(n, new Vector2Int(5, 5));
        runner.Frame();
        if (SaveManager.Instance?.Exists(SaveManager.AutoSaveSlot) != true) throw new InvalidOperationException("the floor changes wrote no autosave");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        try { Directory.Delete(runner.Host.Device.DataDirectory, true); } catch (IOException) { }
    }

    [Benchmark]
    public bool LoadMap_with_autosave()
    {
        // The game's managers are found through the host of the calling thread.
        runner.Host.MakeCurrent();
        next = next == 1 ? 2 : 1;
        return map.LoadMap(next, new Vector2Int(5, 5));
    }
}
