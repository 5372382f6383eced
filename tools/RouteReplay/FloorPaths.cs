using Tower.Framework;
using Tower.Game;
using Tower.Platform;

namespace Tower.RouteReplay;

/// <summary>Cell arithmetic over a floor's walls.</summary>
public static class FloorPaths
{
    public static Vector2Int Step(Direction d) => d switch
    {
        Direction.Up => new Vector2Int(0, 1),
        Direction.Down => new Vector2Int(0, -1),
        Direction.Left => new Vector2Int(-1, 0),
        _ => new Vector2Int(1, 0),
    };

    public static readonly Vector2Int[] Neighbours = { new(1, 0), new(-1, 0), new(0, 1), new(0, -1) };

    public static bool OnFloor(Vector2Int c) => c.x >= 0 && c.y >= 0 && c.x < GameDefine.MaxX && c.y < GameDefine.MaxY;

    /// <summary>Whether a walk over cells that are not walls leads from one cell to the other, whatever stands on the way.</summary>
    public static bool Connected(TilemapManager grid, Vector2Int from, Vector2Int to)
    {
        var seen = new HashSet<Vector2Int> { from };
        var queue = new Queue<Vector2Int>();
        queue.Enqueue(from);
        while (queue.Count > 0)
        {
            var c = queue.Dequeue();
            if (c == to) return true;
            foreach (var d in Neighbours)
            {
                var n = c + d;
                if (OnFloor(n) && !grid.HasTile(n) && seen.Add(n)) queue.Enqueue(n);
            }
        }
        return false;
    }
}
