using Tower.Game;

namespace Tower.RouteReplay;

/// <summary>
/// The game's own fight computation for numbers the hero does not have yet: the live hero and bag take
/// them for the call and get their own back at once, so nothing of the run changes.
/// </summary>
public static class FightOracle
{
    public static BattleResultStruct Cost(Monster monster, int[] attr, IReadOnlyDictionary<int, int> bag)
    {
        var hero = PlayerManager.Instance ?? throw new InvalidOperationException("no hero numbers");
        var items = BagManager.Instance?.items ?? throw new InvalidOperationException("no bag");
        var fight = BattleManager.Instance ?? throw new InvalidOperationException("no fight manager");
        var savedAttr = hero.GetAttr();
        var savedBag = new Dictionary<int, int>(items);
        try
        {
            SetAttr(hero, attr);
            items.Clear();
            foreach (var (id, n) in bag) items[id] = n;
            hero.RefreshAddtions();
            Refresh(monster);
            return fight.SimpleMonsterCost(monster, false);
        }
        finally
        {
            SetAttr(hero, savedAttr);
            items.Clear();
            foreach (var (id, n) in savedBag) items[id] = n;
            hero.RefreshAddtions();
            Refresh(monster);
        }
    }

    /// <summary>The twelve saved numbers written straight into the hero, in their saved order.</summary>
    private static void SetAttr(PlayerManager p, int[] a)
    {
        (p.HP, p.ATK, p.DEF, p.SPEED, p.CRIT, p.LEVEL, p.EXP, p.GOLD) = (a[0], a[1], a[2], a[3], a[4], a[5], a[6], a[7]);
        p.WEEK = a[8] != 0;
        p.POISON = a[9] != 0;
        p.PROOF_TYPE = (ENUM_PROOF_TYPE)a[10];
        p.PROOF_LEVEL = a[11];
    }

    private static void Refresh(Monster m)
    {
        foreach (var v in m.Owner.GetComponents<MonsterVariant>()) v.Refresh();
    }
}
