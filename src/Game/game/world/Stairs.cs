using System.Numerics;
using Tower.Platform;

namespace Tower.Game;

/// <summary>An entity of the group "Stairs": stepping on it loads another floor.</summary>
public sealed class Stairs : Component
{
    public int toFloorNum = -1;
    /// <summary>The arrival cell on that floor; negative means not configured.</summary>
    public Vector2 toGrid = new(-1f, -1f);
    public AudioClip? audio;
}
