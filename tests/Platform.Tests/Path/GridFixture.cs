using System.Numerics;
using Tower.Platform.Pathfinding;

namespace Tower.Platform.Tests.PathFinding;

/// <summary>A cell of a test grid.</summary>
internal sealed class TestCell : GridNode
{
    public bool IsWalkable { get; set; } = true;
    public float Weighting { get; set; }
    public Vector3 WorldPosition { get; set; }
    public DiagonalRule DiagonalMode => DiagonalRule.UseGlobal;
}

/// <summary>
/// A grid drawn as text, top row first: '.' free, '#' wall, 'M' a monster (weight 1), 'S' stairs (10),
/// 'i' an item (0.1). Cell centres sit where the floor puts them: (x − 4.5, y − 3.5).
/// </summary>
internal sealed class TextGrid : PathGrid
{
    public TestCell?[,]? Cells;

    protected override GridNode?[,]? CreateNodes() => Cells;

    public void Draw(params string[] rows)
    {
        int h = rows.Length, w = rows[0].Length;
        Cells = new TestCell[w, h];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                char c = rows[h - 1 - y][x];
                Cells[x, y] = new TestCell
                {
                    IsWalkable = c != '#',
                    Weighting = c switch { 'M' => 1f, 'S' => 10f, 'i' => 0.1f, _ => 0f },
                    WorldPosition = new Vector3(x - 4.5f, y - 3.5f, 0f),
                };
            }
    }

    /// <summary>Asks for a path and returns the answer given during the request.</summary>
    public (PathStatus Status, GridPath? Path) Ask(int sx, int sy, int ex, int ey)
    {
        (PathStatus, GridPath?)? answer = null;
        RequestPath(new CellIndex(sx, sy), new CellIndex(ex, ey), (p, s) => answer = (s, p));
        Assert.True(answer.HasValue, "an immediate grid must answer during the request");
        return answer.Value;
    }
}

internal static class GridFixture
{
    /// <summary>A host with one built grid on it.</summary>
    public static (HeadlessRunner Runner, TextGrid Grid) Make(params string[] rows)
    {
        var runner = HeadlessRunner.Create();
        var grid = runner.Host.CreateObject("Floor").AddComponent<TextGrid>();
        grid.Draw(rows);
        Assert.True(grid.BuildGraph());
        return (runner, grid);
    }

    /// <summary>Every step of the path moves one cell up, down, left or right onto a walkable cell.</summary>
    public static void AssertFourWayOverWalkable(TextGrid grid, GridPath path)
    {
        for (int i = 1; i < path.Count; i++)
        {
            var a = path[i - 1];
            var b = path[i];
            Assert.Equal(1, Math.Abs(a.X - b.X) + Math.Abs(a.Y - b.Y));
            Assert.True(grid.Cells![b.X, b.Y]!.IsWalkable, $"path enters the wall {b}");
        }
    }

    public static CellIndex C(int x, int y) => new(x, y);
}
