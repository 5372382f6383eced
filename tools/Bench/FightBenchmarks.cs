using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tower.Game;
using Tower.Game.Content;
using Tower.Platform;

namespace Tower.Bench;

/// <summary>
/// The damage labels of a floor full of monsters: the fight worked out against 30 of the tower's own
/// monster templates (magic and combo ones among them) by a level-3 tyrant holding the amulet, the
/// hero for whom every rule of the computation runs.
/// </summary>
[MemoryDiagnoser]
public class FightBenchmarks
{
    private BattleManager fight = null!;
    private Monster[] monsters = null!;

    [GlobalSetup]
    public void Setup()
    {
        var runner = HeadlessRunner.Create(ContentLocator.Find());
        var host = runner.Host;
        var library = ContentLibrary.Install(host);
        var managers = host.CreateObject("GameManager");
        var hero = managers.AddComponent<PlayerManager>();
        var bag = managers.AddComponent<BagManager>();
        fight = managers.AddComponent<BattleManager>();
        bag.Init();
        bag.Increase(10065, 1);
        (hero.HP, hero.ATK, hero.DEF, hero.LEVEL) = (5000, 400, 400, 20);
        (hero.PROOF_TYPE, hero.PROOF_LEVEL) = (ENUM_PROOF_TYPE.TYRANT, 3);
        hero.RefreshAddtions();

        var floor = host.CreateObject("Floor");
        host.Instantiate("Prefabs/Player", Vector3.Zero, floor.Transform);
        PlayerManager.LiveFloor = () => floor;

        var group = host.CreateObject("Monsters", floor.Transform);
        monsters = library.TemplatePaths
            .Where(p => p.StartsWith("Prefabs/Monster/Monster_", StringComparison.Ordinal))
            .Take(30)
            .Select(p => host.Instantiate(p, Vector3.Zero, group.Transform)!.GetComponent<Monster>()!)
            .ToArray();
        if (monsters.Length != 30) throw new InvalidOperationException($"expected 30 monster templates, found {monsters.Length}");
        runner.Frame();
    }

    [Benchmark]
    public int SimpleMonsterCost_30_monsters()
    {
        int sum = 0;
        foreach (var m in monsters) sum += fight.SimpleMonsterCost(m, true).cost;
        return sum;
    }
}
