/*
 * Loads the fixture's Floor_0 through a headless host and inspects the resulting objects. The
 * constructor writes the content, creates the runner on that folder, installs the content library
 * and only then instantiates the floor, which the tests read through Find and GetComponent. xUnit
 * makes a new instance per test, so a test may change its objects without affecting another.
 * Dispose removes both the content folder and the runner's data folder.
 */
using System.Numerics;
using Tower.Framework;
using Tower.Game.Content;
using Tower.Platform;

namespace Tower.Game.Tests.Content;

/// <summary>A floor file becomes the object tree the game expects, at the floor's place in the world.</summary>
public sealed class FloorLoadTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the files exist by the time the
    /// runner is given the root.
    /// </summary>
    private readonly ContentFixture fixture = new();
    private readonly HeadlessRunner run;
    private readonly SceneObject floor;

    public FloorLoadTests()
    {
        run = HeadlessRunner.Create(fixture.Root);
        ContentLibrary.Install(run.Host);
        // The height of 3 is deliberate: with an offset floor, a mix-up of local and world
        // positions shows in the tests.
        floor = run.Host.Instantiate("Prefabs/Floors/Floor_0", new Vector3(0, 3, 0))!;
    }

    public void Dispose()
    {
        fixture.Dispose();
        try { Directory.Delete(run.Host.Device.DataDirectory, true); } catch (IOException) { }
    }

    [Fact]
    public void The_root_holds_the_tile_manager_the_layers_and_the_seven_groups_in_scan_order()
    {
        Assert.NotNull(floor);
        var tm = floor.GetComponent<TilemapManager>()!;
        Assert.Equal("大厅", tm.floorName);
        Assert.Equal("Audio/door", tm.BGM?.ResourcePath);
        var children = floor.Transform.Children.Select(c => c.Owner.Name).ToArray();
        Assert.Equal(new[] { "Wall", "Ground", "Doors", "Monsters", "Items", "NPC", "Stairs", "HiddenWall", "GridTrigger" }, children);
        // The manager's list must match the children's order after the two tile layers, so a group
        // that is added or moved has to change in both.
        Assert.Equal(tm.floorElements, children.Skip(2));
        // Groups at zero offset let an entity's local position count directly from the floor.
        foreach (var g in children.Skip(2)) Assert.Equal(Vector3.Zero, floor.Find(g)!.Transform.LocalPosition);
    }

    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(10, 10, true)]
    [InlineData(0, 5, true)]
    [InlineData(1, 1, false)]
    [InlineData(5, 5, false)]
    public void The_wall_layer_has_a_tile_exactly_on_the_wall_cells(int x, int y, bool wall)
    {
        var walls = floor.Find("Wall")!.GetComponent<Tilemap>()!;
        var ground = floor.Find("Ground")!.GetComponent<Tilemap>()!;
        var tile = Utils.GridToTilePosition(new Vector2Int(x, y));
        Assert.Equal(wall, walls.HasTile(tile));
        // Ground is the exact complement of wall: each tested cell has a tile in one of the layers
        // and not in both.
        Assert.Equal(!wall, ground.HasTile(tile));
        // The layer's cell under the cell's centre is that tile, as the tap handling reads it.
        var centre = Utils.GridToXY(new Vector2Int(x, y));
        Assert.Equal(tile, walls.WorldToCell(new Vector3(centre, 0)));
        Assert.True(walls.SortingOrder < 0 && ground.SortingOrder < walls.SortingOrder);
    }

    [Fact]
    public void Entities_stand_on_their_cell_centres_with_tags_and_fields()
    {
        var slime = floor.Find("Monsters/Slime1")!;
        Assert.Equal("Monster", slime.Tag);
        // Cell (2, 3) gives the local position (-2.5, -3.5). The floor's height of 3 makes that
        // (-2.5, -0.5) in the world, which the next check turns back into (2, 3).
        Assert.Equal(new Vector3(2 - 4.5f, 3 - 6.5f, 0), slime.Transform.LocalPosition);
        Assert.Equal(new Vector2Int(2, 3), Utils.XYtoGrid(slime.Transform.Position));
        var m = slime.GetComponent<Monster>()!;
        Assert.Equal((20001, "绿史莱姆", 35, 18, 1, true), (m.monsterId, m.monsterName, m.HP, m.ATK, m.DEF, m.ADD_TO_DIE_LIST));
        Assert.Equal(1, m.SPEED); // not written anywhere: the component's default
        var mover = slime.GetComponent<MoveableObject>()!;
        Assert.Equal((2, 2), (mover.frameMax, mover.frameSprites.Length));
        // The template names Sprites/two without a frame number, which yields frame 0, and both
        // components hold the same sprite object.
        Assert.Same(mover.frameSprites[0], slime.GetComponent<SpriteRenderer>()!.Sprite);

        var stairs = floor.Find("Stairs/StairsUp")!.GetComponent<Stairs>()!;
        Assert.Equal((1, new Vector2(1, 1)), (stairs.toFloorNum, stairs.toGrid));
        Assert.Equal("Audio/door", stairs.audio?.ResourcePath);

        // Names are unique per group only: an item may share a door's name.
        var key = floor.Find("Items/Door1")!;
        Assert.Equal(("Item", 10001), (key.Tag, key.GetComponent<Item>()!.ITEMID));
        // The template asks for "Sprites/two#1", so this is the second frame, named after its
        // sheet and index.
        Assert.Equal("two_1", key.GetComponent<SpriteRenderer>()!.Sprite!.Name);
    }

    [Fact]
    public void Doors_of_one_template_share_no_list_and_a_hidden_one_starts_switched_off()
    {
        var d1 = floor.Find("Doors/Door1")!;
        var d2 = floor.Find("Doors/Door2")!;
        Assert.Equal(("Door", DoorEvents.NEED_ITEM), (d1.Tag, d1.GetComponent<Door>()!.eventName));
        // Changing one door's list shows whether the template's list was shared: the second door
        // must still hold only "10001".
        d1.GetComponent<Door>()!.eventParams.Add("changed");
        Assert.Equal(new[] { "10001" }, d2.GetComponent<Door>()!.eventParams);
        var anim = d1.GetComponent<SimpleFrameAnimation>()!;
        Assert.Equal((2, false, false), (anim.sprites.Length, anim.loop, anim.auto));
        Assert.True(d1.ActiveSelf);
        // The switched-off door is still built and can be found by path; only its active flag
        // differs.
        Assert.False(d2.ActiveSelf);
    }

    [Fact]
    public void A_monster_template_builds_alone_for_monsters_made_while_playing()
    {
        var m = run.Host.Instantiate("Prefabs/Monster/Monster_20001", new Vector3(1, 2, 0))!;
        Assert.Equal(("Monster_20001", "Monster", 20001), (m.Name, m.Tag, m.GetComponent<Monster>()!.monsterId));
        Assert.Equal(new Vector3(1, 2, 0), m.Transform.Position);
        // An unknown template or floor gives null instead of an exception, so callers have to
        // check the result.
        Assert.Null(run.Host.Instantiate("Prefabs/Monster/Monster_99", Vector3.Zero));
        Assert.Null(run.Host.Instantiate("Prefabs/Floors/Floor_9", Vector3.Zero));
    }
}
