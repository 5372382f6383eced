namespace Tower.RouteReplay;

/// <summary>The hero's numbers as he reached a floor: the start of a run counts as reaching its first floor.</summary>
public sealed record FloorVisit(int Floor, int Line, int Frame, GameState Arrival);

/// <summary>One won fight: what it cost and the numbers it was fought with.</summary>
public sealed record FightRecord(
    int Floor, int Line, int Frame, string Monster, string MonsterName, int MonsterId,
    int Cost, int Recover, int Turns, int HpBefore, int HpAfter, int ATK, int DEF);

/// <summary>What a replay saw happen, for the balance report.</summary>
public sealed class RunRecord
{
    public List<FloorVisit> Visits { get; } = new();
    public List<FightRecord> Fights { get; } = new();
}
