using Tower.Platform;

namespace Tower.Game;

/// <summary>An invisible cell of the group "GridTrigger" that runs the story block of its own name when stepped on.</summary>
public sealed class GridTrigger : Component
{
}
