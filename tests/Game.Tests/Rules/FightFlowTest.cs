using Tower.Framework;
using Tower.Game.Tests.World;
using Tower.Platform;

namespace Tower.Game.Tests.Rules;

/// <summary>
/// The game scene on the walled room floor with the hero at (7, 5), just left of its slime "Slime1" at
/// (8, 5), and a story whose blocks leave marks in variables.
/// </summary>
public abstract class FightFlowTest : WorldTest
{
    protected const string HookStory = """
        public int MARK = 0
        public text DIE_MONSTERS = ""
        public bool B25_Unmasked = false
        == Hooked_BEFORE ==
        MARK = 1
        == DieHook_DIE ==
        MARK = 2
        == AfterHook_AFTER_DIE ==
        MARK = 3
        == Picked_GAIN ==
        MARK = 4
        """;

    protected FightFlowTest()
    {
        StartGame(HookStory);
        GoTo(WorldContent.RoomFloor, 7, 5);
        // A still hero: the room's arrival settles before a test bumps anything.
        Run.Frames(10);
    }

    protected PlayerManager Numbers => PlayerManager.Instance!;
    protected BattleManager Fight => BattleManager.Instance!;
    protected Monster Slime => Map.Find("Monsters/Slime1")!.GetComponent<Monster>()!;
    protected int Mark => Flow.GetIntegerVariable("MARK");

    /// <summary>A monster of a real template on a free cell of the room, with the grid rebuilt.</summary>
    protected Monster Place(string template, int x, int y, string name)
    {
        var at = Utils.GridToXY(new Vector2Int(x, y));
        var o = Map.NewEntity("monster", template, at.X, at.Y, name)!;
        Grid.DoRefresh();
        return o.GetComponent<Monster>()!;
    }

    protected void SetHero(int hp, int atk, int def)
    {
        Numbers.HP = hp;
        Numbers.ATK = atk;
        Numbers.DEF = def;
    }
}
