/*
 * Times a path search between opposite corners of a fixed floor. Setup turns the text map into
 * Cell nodes, offers them to the grid through Floor.CreateNodes, builds the graph and checks that
 * a route exists; TapAcrossFloor then repeats the same request.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tower.Platform;
using Tower.Platform.Pathfinding;

namespace Tower.Bench;

/// <summary>A tapped path across a walled 11×11 floor with doors, monsters and items in the way.</summary>
[MemoryDiagnoser]
public class PathBenchmarks
{
    private sealed class Cell : GridNode
    {
        public bool IsWalkable { get; init; }
        public float Weighting { get; init; }
        public Vector3 WorldPosition { get; init; }
        public DiagonalRule DiagonalMode => DiagonalRule.UseGlobal;
    }

    private sealed class Floor : PathGrid
    {
        /// <summary>
        /// Has to be filled before BuildGraph, since CreateNodes only passes on what is here.
        /// </summary>
        public Cell[,] Cells = null!;
        protected override GridNode?[,]? CreateNodes() => Cells;
    }

    // Top row first. '#' wall, 'D' door and 'M' monster (1), 'i' item (0.1), 'S' stairs (10).
    private static readonly string[] Rows =
    {
        "S...#.....S",
        ".##.#.###..",
        ".#..D...#.i",
        ".#.###M.#..",
        ".#...#..##.",
        ".###.#.....",
        "...#.###.#.",
        ".i.#...M.#.",
        ".#.###.#.#.",
        ".#.....#...",
        "...#.i.#..S",
    };

    private Floor floor = null!;
    private Action<GridPath?, PathStatus> onAnswer = null!;
    /// <summary>
    /// Running total over all calls, returned so that the search has a used result.
    /// </summary>
    private int found;

    [GlobalSetup]
    public void Setup()
    {
        var runner = HeadlessRunner.Create();
        floor = runner.Host.CreateObject("Floor").AddComponent<Floor>();
        floor.Cells = new Cell[11, 11];
        for (int y = 0; y < 11; y++)
            for (int x = 0; x < 11; x++)
            {
                // Rows lists the top row first while y grows upward, so y = 0 reads Rows[10]. The
                // start (0, 0) is the '.' at the bottom left and the goal (10, 10) the 'S' at the
                // top right.
                char c = Rows[10 - y][x];
                floor.Cells[x, y] = new Cell
                {
                    IsWalkable = c != '#',
                    Weighting = c switch { 'D' or 'M' => 1f, 'i' => 0.1f, 'S' => 10f, _ => 0f },
                    WorldPosition = new Vector3(x - 4.5f, y - 3.5f, 0f),
                };
            }
        floor.BuildGraph();
        floor.WeightingInfluence = 1000f;
        // Made once: a lambda written inside the benchmark would allocate a delegate on each call
        // and show up in the memory figures. A null path counts as 0 cells.
        onAnswer = (path, status) => found += path?.Count ?? 0;
        // Measure a real search, not an early refusal.
        floor.RequestPath(new CellIndex(0, 0), new CellIndex(10, 10), (path, status) =>
        {
            if (status != PathStatus.PathFound) throw new InvalidOperationException($"bench floor answers {status}");
            Console.WriteLine($"// path of {path!.Count} cells: {path}");
        });
    }

    [Benchmark(Description = "tapped path, corner to corner, 11x11 with walls")]
    public int TapAcrossFloor()
    {
        floor.RequestPath(new CellIndex(0, 0), new CellIndex(10, 10), onAnswer);
        return found;
    }
}
