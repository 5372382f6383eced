using Tower.Platform;

namespace Tower.Game;

/// <summary>A monster variant whose attack follows the hero's once the hero's attack passes <see cref="MIN_ATK"/>.</summary>
public sealed class AutoATKMonster : Component
{
    public int MIN_ATK;
}
