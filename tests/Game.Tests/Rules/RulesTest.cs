using System.Numerics;
using Tower.Framework;
using Tower.Game.Content;
using Tower.Platform;

namespace Tower.Game.Tests.Rules;

/// <summary>
/// A live floor with the hero avatar of the real template on it, and the hero's, the bag's and the fight's
/// managers, as the game scene has them.
/// </summary>
public abstract class RulesTest : GameTest
{
    protected readonly PlayerManager Hero;
    protected readonly BagManager Bag;
    protected readonly BattleManager Fight;
    protected readonly SceneObject Floor;
    protected readonly SceneObject Avatar;
    protected int Announced;

    protected RulesTest()
    {
        ContentLibrary.Install(Host);
        var managers = Host.CreateObject("GameManager");
        Hero = managers.AddComponent<PlayerManager>();
        Bag = managers.AddComponent<BagManager>();
        Fight = managers.AddComponent<BattleManager>();
        Bag.Init();
        Floor = Host.CreateObject("Floor_0");
        Avatar = Host.Instantiate("Prefabs/Player", Vector3.Zero, Floor.Transform)!;
        PlayerManager.LiveFloor = () => Floor;
        EventManager.Instance.AddEventListener(EventNames.OnPlayerAttributeChanged, CountAnnounce);
    }

    private void CountAnnounce() => Announced++;

    public override void Dispose()
    {
        PlayerManager.LiveFloor = null;
        base.Dispose();
    }

    protected MoveableObject Mover => Avatar.GetComponent<MoveableObject>()!;

    protected Monster NewMonster(string name = "Monster")
    {
        var o = Host.CreateObject(name);
        return o.AddComponent<Monster>();
    }
}
