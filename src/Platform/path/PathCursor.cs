using System.Numerics;

namespace Tower.Platform.Pathfinding;

/// <summary>
/// Walks a found path node by node. It starts on the path's first node, the cell the mover stands on.
/// </summary>
public sealed class PathCursor
{
    /// <summary>How close (world units, in x and y) an object must be to a node's centre to have reached it.</summary>
    public const float ReachDistance = 0.003f;

    public GridPath Path { get; }

    /// <summary>Place of the current node in the path; 0 is the start.</summary>
    public int Step { get; private set; }

    public PathCursor(GridPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (path.Count == 0) throw new ArgumentException("a cursor needs a path with at least one node", nameof(path));
        Path = path;
    }

    public CellIndex Current => Path[Step];
    public Vector3 CurrentCentre => Path.CentreAt(Step);

    public bool HasNext => Step + 1 < Path.Count;

    /// <summary>The next node's cell, or the invalid index at the last node.</summary>
    public CellIndex Next => HasNext ? Path[Step + 1] : CellIndex.Invalid;

    /// <summary>The next node's centre, or none at the last node.</summary>
    public Vector3? NextCentre => HasNext ? Path.CentreAt(Step + 1) : null;

    /// <summary>Moves on to the next node; false (staying put) at the last node.</summary>
    public bool Advance()
    {
        if (!HasNext) return false;
        Step++;
        return true;
    }

    public bool IsAtLast => Step == Path.Count - 1;

    /// <summary>Whether the node at <paramref name="step"/> is the path's last.</summary>
    public bool IsLast(int step) => step == Path.Count - 1;

    /// <summary>Whether a position lies within <see cref="ReachDistance"/> of the current node's centre.</summary>
    public bool HasReached(Vector3 position)
    {
        var c = CurrentCentre;
        float dx = position.X - c.X, dy = position.Y - c.Y;
        return dx * dx + dy * dy <= ReachDistance * ReachDistance;
    }
}
