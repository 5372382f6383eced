using Tower.Framework;

namespace Tower.Game.Content;

/// <summary>
/// How alike two floors' plans are. A floor's plan is what divides it into rooms: its walls and the doors
/// in them, less the solid rock and sky that touch no open cell (two floors do not look alike for being
/// mostly rock). Two plans are compared by the share of plan cells they have in common (of the cells that
/// are plan in either), in the best of the eight ways one grid can be turned or mirrored onto the other,
/// since a mirrored floor is still the same floor to the player.
/// </summary>
public static class FloorLikeness
{
    /// <summary>
    /// From this share on, two plans are one skeleton with a few doors moved. Floors drawn on their own
    /// share about 40% (half the pairs of the tower share less) and few pass 55%; floors drawn on one grid
    /// of rooms share 60% and more.
    /// </summary>
    public const double NearCopy = 0.6;

    /// <summary>The plan cells of a floor, [x, y].</summary>
    public static bool[,] Plan(FloorDefinition floor)
    {
        int w = GameDefine.MaxX, h = GameDefine.MaxY;
        var barrier = new bool[w, h];
        for (int x = 0; x < w; x++)
            for (int y = 0; y < h; y++) barrier[x, y] = floor.IsWall(x, y);
        foreach (var door in floor.InGroup("Doors"))
            if (FloorDefinition.OnGrid(door.Cell.x, door.Cell.y)) barrier[door.Cell.x, door.Cell.y] = true;

        var plan = new bool[w, h];
        for (int x = 0; x < w; x++)
            for (int y = 0; y < h; y++)
            {
                if (!barrier[x, y]) continue;
                for (int dx = -1; dx <= 1 && !plan[x, y]; dx++)
                    for (int dy = -1; dy <= 1; dy++)
                        if (FloorDefinition.OnGrid(x + dx, y + dy) && !barrier[x + dx, y + dy])
                        {
                            plan[x, y] = true;
                            break;
                        }
            }
        return plan;
    }

    /// <summary>The share of plan cells the two plans have in common, at the best turn or mirror; 0 when neither has any.</summary>
    public static double Likeness(bool[,] a, bool[,] b)
    {
        int n = a.GetLength(0);
        double best = 0;
        for (int turn = 0; turn < 8; turn++)
        {
            int shared = 0, either = 0;
            for (int x = 0; x < n; x++)
                for (int y = 0; y < n; y++)
                {
                    var (tx, ty) = Turn(turn, x, y, n - 1);
                    bool p = a[x, y], q = b[tx, ty];
                    if (p && q) shared++;
                    if (p || q) either++;
                }
            if (either > 0) best = Math.Max(best, (double)shared / either);
        }
        return best;
    }

    // The eight symmetries of the square: four quarter turns, each with and without a mirror.
    private static (int, int) Turn(int turn, int x, int y, int last)
    {
        if (turn >= 4) x = last - x;
        return (turn % 4) switch
        {
            0 => (x, y),
            1 => (y, last - x),
            2 => (last - x, last - y),
            _ => (last - y, x),
        };
    }
}
