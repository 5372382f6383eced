/*
 * Checks the path search of PathGrid on floors drawn as text: the status of a request, the choice
 * between crossing a weighted cell and going round it, repeatability, and the lookup of the cell
 * nearest to a world position. Tests build a TextGrid, usually through Make, and read the answer
 * with Ask, which relies on the grid answering during the request. The cost rule behind the
 * expectations is that entering a cell costs 1 plus its weighting times WeightingInfluence, and
 * the start cell is free. Random floors are compared with a slow reference search that applies the
 * same rule.
 */
using System.Numerics;
using Tower.Platform.Pathfinding;
using static Tower.Platform.Tests.PathFinding.GridFixture;

namespace Tower.Platform.Tests.PathFinding;

public class PathGridTests
{
    // (2, 2) is walled in; (1, 1) is a wall.
    private static readonly string[] Ring =
    {
        ".....",
        ".###.",
        ".#.#.",
        ".###.",
        ".....",
    };

    public enum GridState { NeverBuilt, Built, Destroyed, RebuiltWithMissingNode }

    /// <summary>
    /// Some rows fix the order of the checks. Start and end both at (-1, -1) give InvalidIndex and
    /// not SameStartEnd, so the range is checked first. A walled end and a free cell shut in by
    /// walls both count as PathNotFound.
    /// </summary>
    public static TheoryData<GridState, int, int, int, int, PathStatus> StatusCases => new()
    {
        { GridState.Built, 0, 0, 4, 4, PathStatus.PathFound },
        { GridState.Built, 0, 0, 0, 0, PathStatus.SameStartEnd },
        { GridState.Built, -1, 0, 1, 0, PathStatus.InvalidIndex },
        { GridState.Built, 0, 0, 5, 0, PathStatus.InvalidIndex },
        { GridState.Built, 0, 0, 0, 5, PathStatus.InvalidIndex },
        { GridState.Built, -1, -1, -1, -1, PathStatus.InvalidIndex },
        { GridState.Built, 0, 0, 2, 2, PathStatus.PathNotFound },
        { GridState.Built, 0, 0, 1, 1, PathStatus.PathNotFound },
        { GridState.Built, 2, 2, 0, 0, PathStatus.PathNotFound },
        { GridState.NeverBuilt, 0, 0, 4, 4, PathStatus.GridNotReady },
        { GridState.Destroyed, 0, 0, 4, 4, PathStatus.GridNotReady },
        { GridState.RebuiltWithMissingNode, 0, 0, 4, 4, PathStatus.GridNotReady },
    };

    [Theory]
    [MemberData(nameof(StatusCases))]
    public void Requests_answer_with_their_status(GridState state, int sx, int sy, int ex, int ey, PathStatus expected)
    {
        var runner = HeadlessRunner.Create();
        var obj = runner.Host.CreateObject("Floor");
        var grid = obj.AddComponent<TextGrid>();
        grid.Draw(Ring);
        // NeverBuilt still has its cells drawn, so what it lacks is the graph and not the nodes.
        if (state != GridState.NeverBuilt) Assert.True(grid.BuildGraph());
        if (state == GridState.Destroyed) runner.Host.DestroyImmediate(obj);
        if (state == GridState.RebuiltWithMissingNode)
        {
            // The first build succeeded, so this shows that a failed rebuild leaves the grid not
            // ready instead of letting it answer from the earlier graph.
            grid.Cells![3, 0] = null;
            Assert.False(grid.BuildGraph());
            Assert.True(runner.Host.Log.Contains("node (3, 0) is missing", LogLevel.Error));
        }

        var (status, path) = grid.Ask(sx, sy, ex, ey);

        Assert.Equal(expected, status);
        if (expected != PathStatus.PathFound)
        {
            Assert.Null(path);
            return;
        }
        Assert.NotNull(path);
        Assert.Equal(C(sx, sy), path.First);
        Assert.Equal(C(ex, ey), path.Last);
        AssertFourWayOverWalkable(grid, path);
    }

    private static readonly Dictionary<string, string[]> Corridors = new()
    {
        // A free route around the occupied cell exists.
        ["open"] = new[] { ".......", "...M...", "......." },
        ["open-stairs"] = new[] { ".......", "...S...", "......." },
        // The occupied cell is the only way through.
        ["closed"] = new[] { "#######", "...M...", "#######" },
    };

    /// <summary>
    /// Straight on is 7 cells, so 6 steps plus the weighting; the detour is 9 cells, so 8 steps. A
    /// monster at influence 1 makes 6 + 1 = 7 and is crossed, at 1000 it makes 1006 and is avoided.
    /// Stairs at influence 1 make 16 and lose to the detour. In the closed corridor there is no
    /// detour, so the price does not matter.
    /// </summary>
    [Theory]
    [InlineData("open", 1000f, false, 9)]   // the shortest detour: two extra steps
    [InlineData("open", 1f, true, 7)]       // a monster costs 1, a detour 2: straight on
    [InlineData("open-stairs", 1f, false, 9)] // stairs cost 10 even at influence 1
    [InlineData("closed", 1000f, true, 7)]
    public void Weighting_times_influence_decides_between_crossing_and_detour(string corridor, float influence, bool crosses, int cells)
    {
        var (_, grid) = Make(Corridors[corridor]);
        grid.WeightingInfluence = influence;

        var (status, path) = grid.Ask(0, 1, 6, 1);

        Assert.Equal(PathStatus.PathFound, status);
        Assert.NotNull(path);
        Assert.Equal(crosses, path.Contains(C(3, 1)));
        Assert.Equal(cells, path.Count);
        AssertFourWayOverWalkable(grid, path);
    }

    [Fact]
    public void Walls_are_never_entered_even_when_every_other_route_is_dear()
    {
        // The wall at (3, 0) is the straight way; going round means crossing the stairs row twice.
        var (_, grid) = Make(
            ".......",
            "SSSSSSS",
            "...#...");
        grid.WeightingInfluence = 1000f;

        var (status, path) = grid.Ask(0, 0, 6, 0);

        Assert.Equal(PathStatus.PathFound, status);
        Assert.NotNull(path);
        Assert.DoesNotContain(C(3, 0), path);
        AssertFourWayOverWalkable(grid, path);
        // One stairs cell on the way up and one on the way down. At 10,000 extra per cell, walking
        // along the stairs row would be far dearer than using the free top row.
        Assert.Equal(2, path.Count(c => c.Y == 1));
    }

    [Fact]
    public void Found_paths_are_as_cheap_as_the_cheapest_route()
    {
        // Random floors against a plain reference search: catches a heap or estimate that settles nodes too early.
        var rng = new Random(20260101);
        // The fixed seed gives the same sequence of floors on each run with the same generator, so
        // the round number in a failure message is enough to find the case again.
        for (int round = 0; round < 300; round++)
        {
            var rows = new string[11];
            for (int y = 0; y < 11; y++)
            {
                var row = new char[11];
                for (int x = 0; x < 11; x++)
                {
                    int r = rng.Next(100);
                    // The thresholds are cumulative: 22 % walls, 8 % monsters, 4 % stairs, 6 %
                    // items and 60 % free cells.
                    row[x] = r < 22 ? '#' : r < 30 ? 'M' : r < 34 ? 'S' : r < 40 ? 'i' : '.';
                }
                rows[y] = new string(row);
            }
            var (_, grid) = Make(rows);
            // A third of the rounds use influence 1, where weights are close to the price of a
            // step and detours are a near thing. At 1000 the weights dominate.
            float influence = round % 3 == 0 ? 1f : 1000f;
            grid.WeightingInfluence = influence;
            int sx = rng.Next(11), sy = rng.Next(11), ex = rng.Next(11), ey = rng.Next(11);
            // Equal ends are answered with SameStartEnd and no path, so there is no cost to
            // compare. Ends on walls are kept: a walled end is unreachable, while a walled start
            // can still be left.
            if (sx == ex && sy == ey) continue;

            var (status, path) = grid.Ask(sx, sy, ex, ey);
            double best = ReferenceCost(grid, influence, sx, sy, ex, ey);

            if (double.IsPositiveInfinity(best))
            {
                Assert.Equal(PathStatus.PathNotFound, status);
                continue;
            }
            Assert.Equal(PathStatus.PathFound, status);
            AssertFourWayOverWalkable(grid, path!);
            double cost = 0;
            // Counts from index 1 because the start cell is not entered. A monster at influence
            // 1000 adds 1001, a free cell 1.
            for (int i = 1; i < path!.Count; i++) cost += 1 + grid.Cells![path[i].X, path[i].Y]!.Weighting * (double)influence;
            // Costs are compared and not cells, since several routes can be equally cheap and
            // either search may pick another one.
            Assert.True(Math.Abs(cost - best) < 1e-6, $"round {round}: path costs {cost}, cheapest is {best}");
        }
    }

    /// <summary>
    /// Gives the cheapest cost from start to end by repeated relaxation, or positive infinity when
    /// the end cannot be reached. It shares no search code with the grid, so a mistake there is not
    /// repeated here.
    /// </summary>
    private static double ReferenceCost(TextGrid grid, float influence, int sx, int sy, int ex, int ey)
    {
        var cells = grid.Cells!;
        int w = cells.GetLength(0), h = cells.GetLength(1);
        var dist = new double[w, h];
        foreach (var x in Enumerable.Range(0, w))
            foreach (var y in Enumerable.Range(0, h))
                dist[x, y] = double.PositiveInfinity;
        dist[sx, sy] = 0;
        // Relax until nothing changes: slow, obviously right.
        bool changed = true;
        while (changed)
        {
            changed = false;
            for (int x = 0; x < w; x++)
                for (int y = 0; y < h; y++)
                {
                    // A cell not reached yet has no cost to pass on to its neighbours.
                    if (double.IsPositiveInfinity(dist[x, y])) continue;
                    foreach (var (dx, dy) in new[] { (1, 0), (-1, 0), (0, 1), (0, -1) })
                    {
                        int nx = x + dx, ny = y + dy;
                        // Walkability is tested on the cell being entered, never on the start,
                        // which matches how the grid treats a walled start.
                        if (nx < 0 || ny < 0 || nx >= w || ny >= h || !cells[nx, ny]!.IsWalkable) continue;
                        double d = dist[x, y] + 1 + cells[nx, ny]!.Weighting * (double)influence;
                        // The small margin keeps differences of rounding size from counting as an
                        // improvement and causing another pass.
                        if (d < dist[nx, ny] - 1e-9) { dist[nx, ny] = d; changed = true; }
                    }
                }
        }
        return dist[ex, ey];
    }

    [Fact]
    public void The_same_request_gives_the_same_path_whatever_came_before()
    {
        var rows = new[]
        {
            "...........",
            "..i....M...",
            "...........",
            "....#......",
            "...........",
        };
        var (_, first) = Make(rows);
        first.WeightingInfluence = 1000f;
        // Copied to an array so that later answers are compared cell by cell. The floor has many
        // equally cheap routes, so equality also pins down how ties are broken.
        var reference = first.Ask(0, 0, 10, 4).Path!.ToArray();

        // Other searches leave state behind in the reused buffers; a rebuild and a second grid start clean.
        first.Ask(10, 4, 0, 0);
        first.Ask(3, 3, 3, 3);
        first.Ask(0, 4, 10, 0);
        Assert.Equal(reference, first.Ask(0, 0, 10, 4).Path!.ToArray());
        first.BuildGraph();
        Assert.Equal(reference, first.Ask(0, 0, 10, 4).Path!.ToArray());
        var (_, second) = Make(rows);
        second.WeightingInfluence = 1000f;
        Assert.Equal(reference, second.Ask(0, 0, 10, 4).Path!.ToArray());
    }

    /// <summary>
    /// Centres lie at (x - 4.5, y - 3.5), so adding the offsets back gives the index: (0.4, 0.6)
    /// becomes (4.9, 4.1) and rounds to (5, 4). An x of 0 becomes 4.5, a tie that goes to 4.
    /// Positions outside are clamped to the range 0 to 10.
    /// </summary>
    public static TheoryData<float, float, float, int, int> NearestCases => new()
    {
        { -4.5f, -3.5f, 0f, 0, 0 },   // a centre
        { 0.4f, 0.6f, 0f, 5, 4 },     // inside a cell, off centre
        { 0.5f, 0.5f, 9f, 5, 4 },     // z does not count
        { 0f, 0.5f, 0f, 4, 4 },       // halfway between two centres: the lower x
        { -20f, 0.5f, 0f, 0, 4 },     // left of the grid
        { 0.5f, -10f, 0f, 5, 0 },     // below
        { 30f, 30f, 0f, 10, 10 },     // beyond the top right corner
        { 5.2f, 6.6f, 0f, 10, 10 },   // just outside the last cell
    };

    [Theory]
    [MemberData(nameof(NearestCases))]
    public void Nearest_index_of_a_world_position(float x, float y, float z, int cx, int cy)
    {
        // (0, 0) is a wall: walls are nodes too.
        var rows = Enumerable.Repeat("...........", 10).Append("#..........").ToArray();
        // Rows are drawn top first, so the appended row is y = 0 and its wall sits at (0, 0), the
        // cell the first case expects.
        var (_, grid) = Make(rows);

        Assert.Equal(C(cx, cy), grid.NearestIndex(new Vector3(x, y, z)));
    }

    [Fact]
    public void Nearest_index_is_invalid_before_the_grid_is_built()
    {
        var runner = HeadlessRunner.Create();
        var grid = runner.Host.CreateObject("Floor").AddComponent<TextGrid>();
        // The cells exist but BuildGraph is not called, so there is no graph to look the position
        // up in.
        grid.Draw("...");

        Assert.Equal(CellIndex.Invalid, grid.NearestIndex(Vector3.Zero));
    }
}
