using Tower.Platform;

namespace Tower.Game;

/// <summary>A character of the group "NPC" (tag "NPC"); bumping it runs the story block of its object name.</summary>
public sealed class NPC : Component
{
}
