using Tower.Platform;

namespace Tower.Game;

/// <summary>A monster variant whose attack is 5000 less the hero's attack and defence.</summary>
public sealed class GoldMonster : Component
{
}
