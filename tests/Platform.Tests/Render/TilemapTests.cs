/*
 * Checks tile layers at two levels: the layer's own cell maths and storage, and the draw commands
 * a camera emits for it. xUnit builds a new instance of the class for each case, so every test
 * gets its own headless host and objects do not leak between them. The drawing test skips the
 * screen and reads the command list that RenderPipeline.EmitCamera fills.
 */
using System.Numerics;

namespace Tower.Platform.Tests.Render;

/// <summary>A tile layer maps world points to its cells through its object's transform, and the world pass draws it.</summary>
public class TilemapTests
{
    private readonly Host host = HeadlessRunner.Create().Host;
    private readonly Sprite tile = new("t", Texture.White, 0, 0, 32, 32);

    [Theory]
    [InlineData(0.5f, 3.5f, 0, 0)]
    [InlineData(-0.01f, 3.99f, -1, 0)]
    [InlineData(-4.5f, -3.5f, -5, -7)] // a floor at (0, 3): the centre of its cell (0, 0) is on tile (-5, -7)
    [InlineData(5.5f, 6.5f, 5, 3)]
    public void World_points_fall_in_the_cell_under_them(float x, float y, int cx, int cy)
    {
        var floor = host.CreateObject("floor");
        floor.Transform.LocalPosition = new Vector3(0, 3, 0);
        // The layer's own position is left alone, so the offset of 3 reaches it through its
        // parent. For (-4.5, -3.5) the local y is -3.5 - 3 = -6.5, and rounding down gives -7;
        // cutting towards zero would give -6.
        var layer = host.CreateObject("Wall", floor.Transform).AddComponent<Tilemap>();
        var cell = new Vector3Int(cx, cy, 0);
        Assert.Equal(cell, layer.WorldToCell(new Vector3(x, y, 0)));
        Assert.Equal(new Vector3(cx + 0.5f, cy + 3.5f, 0), layer.GetCellCenterWorld(cell));
    }

    [Fact]
    public void Tiles_are_set_read_and_cleared_by_cell()
    {
        var layer = host.CreateObject("Wall").AddComponent<Tilemap>();
        layer.SetTile(new Vector3Int(2, -1, 0), tile);
        Assert.True(layer.HasTile(new Vector3Int(2, -1, 0)));
        Assert.Same(tile, layer.GetTile(new Vector3Int(2, -1, 0)));
        // The same two numbers swapped, which would be found if x and y were mixed up in the
        // lookup.
        Assert.False(layer.HasTile(new Vector3Int(-1, 2, 0)));
        layer.SetTile(new Vector3Int(2, -1, 0), null);
        Assert.Equal(0, layer.Count);
    }

    [Fact]
    public void The_world_pass_draws_each_tile_on_its_cell_centre_in_sorting_order()
    {
        var cam = host.CreateObject("cam").AddComponent<Camera>();
        // Half the view height is 5.5 units, so 11 units fill 352 pixels, or 32 per unit, and the
        // world origin lands on pixel (176, 176).
        cam.OrthographicSize = 5.5f;
        cam.Target = Texture.RenderTarget(352, 352);
        var floor = host.CreateObject("floor");
        var ground = host.CreateObject("Ground", floor.Transform).AddComponent<Tilemap>();
        var walls = host.CreateObject("Wall", floor.Transform).AddComponent<Tilemap>();
        ground.SortingOrder = -20;
        walls.SortingOrder = -10;
        var sprite = host.CreateObject("hero", floor.Transform).AddComponent<SpriteRenderer>();
        sprite.Sprite = tile;
        var wallSprite = new Sprite("w", Texture.White, 0, 0, 32, 32);
        walls.SetTile(new Vector3Int(0, 0, 0), wallSprite);
        walls.SetTile(new Vector3Int(-1, 1, 0), wallSprite);
        var groundSprite = new Sprite("g", Texture.White, 0, 0, 32, 32);
        ground.SetTile(new Vector3Int(0, 0, 0), groundSprite);

        var list = new DrawList();
        RenderPipeline.EmitCamera(host, cam, list);
        var sprites = list.Commands.Where(c => c.Kind == DrawKind.Sprite).ToList();
        Assert.Equal(4, sprites.Count);
        // Ground, then the walls (top row first), then the sprite of order 0.
        Assert.Equal(new[] { 32f, 32f, 32f, 32f }, sprites.Select(c => c.SrcW * c.Scale.X));
        Assert.Equal(new Vector2(176 + 16, 176 + 16), sprites[0].Position);
        // Cell (-1, 1) has its centre at (-0.5, 1.5), which is -16 and +48 pixels from the middle.
        // It comes before cell (0, 0) although it was set after it.
        Assert.Equal(new Vector2(176 - 16, 176 + 48), sprites[1].Position);
        Assert.Equal(new Vector2(176 + 16, 176 + 16), sprites[2].Position);
        Assert.Equal(new Vector2(176, 176), sprites[3].Position);
    }
}
