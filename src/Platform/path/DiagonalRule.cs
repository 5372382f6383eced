namespace Tower.Platform.Pathfinding;

/// <summary>
/// A node's say on diagonal steps. The grid only ever moves four ways (our movers and the pad know
/// four directions), so both values mean the same today; the numbers are fixed because floor data carries them.
/// </summary>
public enum DiagonalRule
{
    /// <summary>No diagonal steps from this node.</summary>
    None = 0,
    /// <summary>The grid's own setting decides (four-way).</summary>
    UseGlobal = 3,
}
