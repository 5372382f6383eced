using Tower.Platform;

namespace Tower.Game;

/// <summary>The hero's own component beside his mover; the hero object carries the tag "Player".</summary>
public sealed class Player : Component
{
}
