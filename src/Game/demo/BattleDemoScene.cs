using System.Numerics;
using Tower.Framework;
using Tower.Game;
using Tower.Platform;

namespace Tower.Demo;

/// <summary>
/// The game scene on floor 0 with the damage labels switched on ("MonsterCostDemo"), and the same with the
/// battle window open against the floor's first monster ("BattleDemo").
/// </summary>
public static class BattleDemoScene
{
    public const string CostName = "MonsterCostDemo";
    public const string Name = "BattleDemo";

    public static void Register(Host host)
    {
        host.RegisterScene(CostName, h => Build(h, window: false));
        host.RegisterScene(Name, h => Build(h, window: true));
    }

    private static void Build(Host host, bool window)
    {
        GameScene.Build(host);
        host.CreateObject("DemoOpener").AddComponent<Opener>().window = window;
    }

    /// <summary>Waits for the floor, then turns the labels on (and opens the window).</summary>
    public sealed class Opener : Component
    {
        public bool window;
        private bool done;

        protected override void OnFrame()
        {
            if (done || MapManager.Instance is not { curMap: not null } map) return;
            done = true;
            map.hasShowMonsterCost = true;
            map.ShowMonsterCost();
            if (!window) return;
            var monster = map.GetAllMonsters().FirstOrDefault();
            var ui = UIManager.Instance;
            if (monster is null || ui is null) return;
            var o = Host.Instantiate(UIBattle.TemplatePath, Vector3.Zero, ui.Transform);
            o?.GetComponent<UIBattle>()?.SetData(PlayerManager.Instance?.GetPlayer(), monster);
        }
    }
}
