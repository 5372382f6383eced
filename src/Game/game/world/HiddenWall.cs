using Tower.Platform;

namespace Tower.Game;

/// <summary>An entity of the group "HiddenWall": a wall that looks like floor until the hero bumps into it.</summary>
public sealed class HiddenWall : Component
{
    /// <summary>Story integer counted up when the wall shows itself; empty counts nothing.</summary>
    public string countTo = "";
    /// <summary>The wall's look once shown.</summary>
    public Sprite? collidedSprite;
    public AudioClip? OpenAudio;
}
