using Tower.Framework;
using Tower.Platform;

namespace Tower.Game;

/// <summary>A character of the group "NPC" (tag "NPC"); bumping it runs the story block of its object name.</summary>
public sealed class NPC : Component
{
    /// <summary>Its block is running.</summary>
    public bool collided;

    public void OnCollided() => Talk();

    public void OnCollidedEnter() => Talk();

    private void Talk()
    {
        if (collided) return;
        collided = true;
        Host.Log.Info("NPC OnCollided , Name: " + Name);
        // No block ran (none of that name, no story): nothing will end it, so the character stays free.
        if (StoryInterfaceManager.Instance?.Show(Name, OnBlockEnd) != true) collided = false;
    }

    private void OnBlockEnd() => collided = false;
}
