using System.Numerics;

namespace Tower.Platform.Pathfinding;

/// <summary>One cell as the grid sees it. The grid reads these when its graph is built.</summary>
public interface GridNode
{
    /// <summary>False for a wall: the search never enters the node.</summary>
    bool IsWalkable { get; }

    /// <summary>Extra cost of stepping onto the node, multiplied by the grid's influence.</summary>
    float Weighting { get; }

    /// <summary>Centre of the cell in world space; the grid uses x and y.</summary>
    Vector3 WorldPosition { get; }

    DiagonalRule DiagonalMode { get; }
}
