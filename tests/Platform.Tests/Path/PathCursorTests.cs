/*
 * Checks PathCursor, which walks a found path cell by cell, and GridPath.IsFullyWalkable, which
 * tells whether a path still holds after the grid has changed. Paths come from small drawn grids
 * through Ask, so cells and their centres are known in advance.
 */
using System.Numerics;
using Tower.Platform.Pathfinding;
using static Tower.Platform.Tests.PathFinding.GridFixture;

namespace Tower.Platform.Tests.PathFinding;

public class PathCursorTests
{
    [Fact]
    public void Cursor_starts_on_the_start_cell_and_walks_to_the_end()
    {
        var (_, grid) = Make("....");
        var cursor = new PathCursor(grid.Ask(0, 0, 3, 0).Path!);

        Assert.Equal(0, cursor.Step);
        Assert.Equal(C(0, 0), cursor.Current);
        Assert.Equal(new Vector3(-4.5f, -3.5f, 0f), cursor.CurrentCentre);
        Assert.Equal(C(1, 0), cursor.Next);
        Assert.Equal(new Vector3(-3.5f, -3.5f, 0f), cursor.NextCentre);
        Assert.False(cursor.IsAtLast);

        var visited = new List<CellIndex> { cursor.Current };
        while (cursor.Advance()) visited.Add(cursor.Current);

        Assert.Equal(new[] { C(0, 0), C(1, 0), C(2, 0), C(3, 0) }, visited);
        Assert.True(cursor.IsAtLast);
        Assert.True(cursor.IsLast(3));
        Assert.False(cursor.IsLast(2));
        Assert.False(cursor.HasNext);
        Assert.Equal(CellIndex.Invalid, cursor.Next);
        Assert.Null(cursor.NextCentre);
        // At the last cell Advance returns false and leaves the step where it is, so calling it
        // once too often does no harm.
        Assert.False(cursor.Advance());
        Assert.Equal(3, cursor.Step);
    }

    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(0.002f, 0f, true)]
    [InlineData(0f, -0.002f, true)]
    [InlineData(0.004f, 0f, false)]
    [InlineData(0.0025f, 0.0025f, false)] // 0.0035 away along the diagonal
    [InlineData(0.5f, 0f, false)]
    public void A_node_is_reached_within_three_thousandths_of_its_centre(float dx, float dy, bool reached)
    {
        var (_, grid) = Make("...");
        var cursor = new PathCursor(grid.Ask(0, 0, 2, 0).Path!);
        // Moves to the middle cell, so the distance is measured from the current node's centre and
        // not from the start.
        cursor.Advance();
        var centre = cursor.CurrentCentre;

        // The z offset of 5 would put each position out of reach if it counted, so the rows also
        // show that distance is taken in x and y.
        Assert.Equal(reached, cursor.HasReached(centre + new Vector3(dx, dy, 5f)));
    }

    [Fact]
    public void A_path_stops_being_walkable_when_a_rebuild_walls_a_cell_it_enters()
    {
        var (runner, grid) = Make("....", "....");
        var path = grid.Ask(0, 0, 3, 0).Path!;
        Assert.True(path.IsFullyWalkable());

        // Walling only the start cell changes nothing: the mover is already there.
        grid.Cells![0, 0]!.IsWalkable = false;
        grid.BuildGraph();
        Assert.True(path.IsFullyWalkable());

        grid.Cells![2, 0]!.IsWalkable = false;
        Assert.True(path.IsFullyWalkable()); // not until the grid is rebuilt
        grid.BuildGraph();
        Assert.False(path.IsFullyWalkable());

        // The verdict is not remembered: the same path object turns walkable again once a rebuild
        // has opened the cell.
        grid.Cells![2, 0]!.IsWalkable = true;
        grid.BuildGraph();
        Assert.True(path.IsFullyWalkable());
        runner.Host.DestroyImmediate(grid.Owner);
        // Without a live grid the path cannot be vouched for, even though its cells were free at
        // the last build.
        Assert.False(path.IsFullyWalkable());
    }
}
