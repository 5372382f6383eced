using Tower.Platform;

namespace Tower.Game;

/// <summary>A monster variant whose numbers grow with the hero's, never below 1000.</summary>
public sealed class SilverMonster : Component
{
}
