using System.Numerics;
using Tower.Framework;
using Tower.Platform;

namespace Tower.Game.Tests.World;

/// <summary>The floor's cells: walls, weights and entities from the floor's objects, rebuilt when they change.</summary>
public sealed class GridTests : WorldTest
{
    public GridTests()
    {
        StartGame();
        GoTo(WorldContent.TableFloor, 0, 10);
    }

    [Theory]
    [InlineData(1, 1, 1f, "Door1")]          // door
    [InlineData(2, 1, 0f, null)]             // a hidden door marks nothing
    [InlineData(3, 1, 1f, "Slime1")]         // a one-cell monster marks its own cell
    [InlineData(4, 1, 0f, null)]             // ...and not its neighbour
    [InlineData(5, 1, 0.1f, "Key1")]         // item
    [InlineData(8, 1, 10f, "KeyOnStairs")]   // an item on stairs keeps its entity, the stairs their weight
    [InlineData(9, 3, 10f, null)]            // stairs: weight, no entity
    [InlineData(1, 3, 0.1f, "OldMan")]       // character
    [InlineData(3, 3, 0.1f, "Secret")]       // hidden wall
    [InlineData(5, 3, 0f, null)]             // a step trigger is an empty cell to taps and the pad
    [InlineData(7, 3, 5f, null)]             // lava: weight, no entity
    [InlineData(0, 0, 0f, null)]             // nothing
    public void Each_kind_of_entity_weighs_on_its_cell(int x, int y, float weight, string? entity)
    {
        var tile = Grid.GetGameTile(new Vector2Int(x, y))!;
        Assert.Equal(weight, tile.Weighting);
        Assert.Equal(entity, tile.Entity?.Name);
        Assert.Equal(weight > 0, Grid.HasEntity(new Vector2Int(x, y)));
        Assert.True(tile.IsWalkable);
        Assert.Equal(new Vector3(Utils.GridToXY(new Vector2Int(x, y)), 0), tile.WorldPosition);
    }

    [Theory]
    // Every picture bigger than a cell marks the 3×3 block around the cell it stands on.
    [InlineData("Dragon", "6,6 7,6 8,6 6,7 7,7 8,7 6,8 7,8 8,8")]
    [InlineData("Octopus", "1,7 2,7 3,7 1,8 2,8 3,8 1,9 2,9 3,9")]
    // Cut by the floor's corner: only the cells on the grid.
    [InlineData("EdgeOctopus", "9,0 10,0 9,1 10,1")]
    public void A_big_monster_marks_the_block_around_its_cell(string name, string cells)
    {
        var expected = Cells(cells);
        Assert.Equal(expected, Marked(name));
        foreach (var c in expected) Assert.Equal(1f, Grid.GetGameTile(c)!.Weighting);
    }

    [Theory]
    [InlineData(1f, 1f, "3,1")]
    // A little wider than its cell already reaches one cell either side.
    [InlineData(1.2f, 1f, "2,1 3,1 4,1")]
    [InlineData(1f, 1.2f, "3,0 3,1 3,2")]
    [InlineData(1.2f, 1.2f, "2,0 3,0 4,0 2,1 3,1 4,1 2,2 3,2 4,2")]
    [InlineData(3f, 3f, "2,0 3,0 4,0 2,1 3,1 4,1 2,2 3,2 4,2")]
    // Five units across: two cells either side, one row; the key on (5, 1) comes later and writes over its cell.
    [InlineData(5f, 0.5f, "1,1 2,1 3,1 4,1")]
    public void A_scaled_monster_marks_the_cells_its_size_gives(float scaleX, float scaleY, string cells)
    {
        Map.Find("Monsters/Slime1")!.Transform.LocalScale = new Vector3(scaleX, scaleY, 1);
        Grid.DoRefresh();
        Assert.Equal(Cells(cells), Marked("Slime1"));
    }

    private static List<Vector2Int> Cells(string cells) =>
        cells.Split(' ').Select(c => c.Split(',')).Select(p => new Vector2Int(int.Parse(p[0]), int.Parse(p[1]))).OrderBy(c => (c.x, c.y)).ToList();

    private List<Vector2Int> Marked(string name)
    {
        var marked = new List<Vector2Int>();
        for (int x = 0; x < 11; x++)
            for (int y = 0; y < 11; y++)
                if (Grid.GetGameTile(new Vector2Int(x, y))!.Entity?.Name == name) marked.Add(new Vector2Int(x, y));
        return marked.OrderBy(c => (c.x, c.y)).ToList();
    }

    [Fact]
    public void Walls_come_from_the_wall_layer_and_are_never_entered()
    {
        var wall = new Vector2Int(5, 5);
        Assert.True(Grid.HasTile(wall));
        Assert.False(Grid.GetGameTile(wall)!.IsWalkable);
        Assert.Null(Grid.GetTile(wall));
        Assert.NotNull(Grid.GetTile(new Vector2Int(5, 4)));
        Assert.Equal(1000f, Grid.WeightingInfluence);
    }

    [Fact]
    public void A_change_is_rebuilt_a_tenth_of_a_second_after_the_last_one()
    {
        var door = new Vector2Int(1, 1);
        Host.Destroy(Map.Find("Doors/Door1"));
        Grid.Refresh();
        Run.Frames(3);
        // A second change within the wait pushes the rebuild back: 6 frames of 1/60 s from now.
        Grid.Refresh();
        Run.Frames(5);
        Assert.Equal(1f, Grid.GetGameTile(door)!.Weighting);
        Run.Frame();
        Assert.Equal(0f, Grid.GetGameTile(door)!.Weighting);
        Assert.Null(Grid.GetGameTile(door)!.Entity);
    }

    [Fact]
    public void A_rebuild_asked_of_a_floor_that_is_going_away_is_dropped()
    {
        var old = Grid;
        var tile = old.GetGameTile(new Vector2Int(0, 0));
        old.Refresh();
        GoTo(WorldContent.RoomFloor, 2, 2);
        Run.Seconds(0.3f);
        old.DoRefresh();
        old.Refresh();
        Run.Seconds(0.3f);
        Assert.Same(tile, old.GetGameTile(new Vector2Int(0, 0)));
        Assert.False(old.IsReady);
        Assert.DoesNotContain(Host.Log.Recent, l => l.Level == LogLevel.Error);
    }
}
