using Tower.Framework;
using Tower.Platform;
using Tower.Platform.Pathfinding;

namespace Tower.Game;

/// <summary>
/// The floor's cell grid on the floor template's root: its name and music, and the 11×11 cells that
/// the wall layer (child "Wall") and the entities under the group objects make.
/// </summary>
public sealed class TilemapManager : PathGrid
{
    /// <summary>Shown by the heads-up display; empty shows the floor number instead.</summary>
    public string floorName = "";
    /// <summary>The floor's music.</summary>
    public AudioClip? BGM;

    /// <summary>The cells, indexed [x, y]; filled by each rebuild.</summary>
    public readonly GameTile?[,] tiles = new GameTile?[GameDefine.MaxX, GameDefine.MaxY];

    /// <summary>The group objects a rebuild scans, in this order.</summary>
    public readonly List<string> floorElements = new() { "Doors", "Monsters", "Items", "NPC", "Stairs", "HiddenWall", "GridTrigger" };

    /// <summary>The tile layer of the child "Wall"; a cell is a wall where it has a tile.</summary>
    public Tilemap? wallTilemap;

    protected override GridNode?[,]? CreateNodes() => tiles;
}
