using Tower.Platform;

namespace Tower.Game;

/// <summary>
/// Walks its object from cell to cell along found paths and draws it facing the way it walks.
/// The fields here are the ones a template sets.
/// </summary>
public sealed partial class MoveableObject : Component
{
    /// <summary>World units per 60 fixed ticks.</summary>
    public float speed = 3f;
    /// <summary>Frames per row of <see cref="frameSprites"/>.</summary>
    public int frameMax = 2;
    /// <summary>Seconds per frame while following a path.</summary>
    public float frameInterval = 0.1f;
    /// <summary>Seconds per frame otherwise.</summary>
    public float idleFrameInterval = 0.1f;
    /// <summary>Rows of <see cref="frameMax"/> sprites: down, left, right, up.</summary>
    public Sprite[] frameSprites = Array.Empty<Sprite>();
    /// <summary>Ask again for a path that stopped being walkable.</summary>
    public bool dynamicRoutes;
    public bool dynamicObstacle = true;
}
