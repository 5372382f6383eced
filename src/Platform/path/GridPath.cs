using System.Collections;
using System.Numerics;

namespace Tower.Platform.Pathfinding;

/// <summary>
/// A found path: the start cell first, then every cell entered, the end cell last. Movers keep the start
/// because their cursor begins on the cell they stand on (or are walking into).
/// </summary>
public sealed class GridPath : IReadOnlyList<CellIndex>
{
    private readonly PathGrid grid;
    private readonly CellIndex[] cells;
    private readonly Vector3[] centres;

    internal GridPath(PathGrid grid, CellIndex[] cells, Vector3[] centres)
    {
        this.grid = grid;
        this.cells = cells;
        this.centres = centres;
    }

    public int Count => cells.Length;
    public CellIndex this[int step] => cells[step];
    public CellIndex First => cells[0];
    public CellIndex Last => cells[^1];

    /// <summary>World centre of the cell at that step, as the grid had it when the path was found.</summary>
    public Vector3 CentreAt(int step) => centres[step];

    /// <summary>
    /// Whether every cell the path enters is still walkable in the grid's current graph; false once the
    /// grid is destroyed or no longer ready. The start cell is not checked: the mover already stands there.
    /// </summary>
    public bool IsFullyWalkable()
    {
        for (int i = 1; i < cells.Length; i++)
            if (!grid.IsWalkableNow(cells[i])) return false;
        return true;
    }

    public IEnumerator<CellIndex> GetEnumerator() => ((IEnumerable<CellIndex>)cells).GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public override string ToString() => string.Join(" ", cells);
}
