using Tower.Platform;

namespace Tower.Game;

/// <summary>A monster variant whose defence follows the hero's attack once that passes <see cref="MIN_DEF"/>.</summary>
public sealed class AutoDEFMonster : Component
{
    public int MIN_DEF;
}
