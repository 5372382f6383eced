namespace Tower.Game;

/// <summary>The outcome of one computed fight. A new one per computation; whoever keeps it owns it.</summary>
public sealed class BattleResultStruct
{
    /// <summary>Hit points the hero loses; −1 when he cannot hurt the monster or the fight is refused.</summary>
    public int cost = -1;
    /// <summary>Turns of the fight, at least 1 for a computed fight.</summary>
    public int turn;
    /// <summary>Hit points a sage heals after the fight.</summary>
    public int recover;
    /// <summary>The hero's damage per turn, a brave's second strike included, reflection not.</summary>
    public float hero_per_damage;

    public override string ToString() => $"cost {cost}, turn {turn}, recover {recover}, hero_per_damage {hero_per_damage}";
}
