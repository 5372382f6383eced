namespace Tower.RouteReplay;

/// <summary>The hero's numbers as he reached a floor: the start of a run counts as reaching its first floor.</summary>
public sealed record FloorVisit(int Floor, int Line, int Frame, GameState Arrival);

/// <summary>One won fight: what it cost and the numbers it was fought with.</summary>
public sealed record FightRecord(
    int Floor, int Line, int Frame, string Monster, string MonsterName, int MonsterId,
    int Cost, int Recover, int Turns, int HpBefore, int HpAfter, int ATK, int DEF)
{
    /// <summary>What the fight took from the hero: its cost less a sage's recovery, never below 0.</summary>
    public int Lost => Math.Max(0, Cost - Recover);
}

/// <summary>Keys that came into the bag on a floor; bought when gold or experience went in the same frame.</summary>
public sealed record KeyGain(int Floor, int Line, int Frame, int ItemId, int Count, bool Bought);

/// <summary>What a replay saw happen, for the balance report.</summary>
public sealed class RunRecord
{
    public List<FloorVisit> Visits { get; } = new();
    public List<FightRecord> Fights { get; } = new();
    public List<KeyGain> Keys { get; } = new();
}
