using Tower.Platform;

namespace Tower.Game;

/// <summary>A lava cell of the group "GridTrigger" (its object name holds "Lava") that burns the hero.</summary>
public sealed class LavaTrigger : Component
{
}
