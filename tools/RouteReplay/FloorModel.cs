using Tower.Framework;
using Tower.Game;
using Tower.Platform;

namespace Tower.RouteReplay;

public enum EntityKind { Item, Door, Monster, StairsUp, StairsDown, Blocker }

/// <summary>An entity of the live floor as the search sees it: what it is, where it stands, what it asks.</summary>
public sealed record FloorEntity(int Index, EntityKind Kind, string Name, string Label, Vector2Int[] Cells, SceneObject Object)
{
    public Item? Item => Object.GetComponent<Item>();
    public Door? Door => Object.GetComponent<Door>();
    public Monster? Monster => Object.GetComponent<Monster>();
}

/// <summary>
/// The live floor reduced to what the route search plans with: walls, and the entities that are targets
/// (items, doors, monsters, the stairs up) or that only stand in the way (characters, hidden walls, lava,
/// step triggers that start a story).
/// </summary>
public sealed class FloorModel
{
    public int Floor { get; }
    public bool[,] Wall { get; } = new bool[GameDefine.MaxX, GameDefine.MaxY];
    /// <summary>The entity standing on each cell, by index into <see cref="Entities"/>; −1 for none.</summary>
    public int[,] Occupant { get; } = new int[GameDefine.MaxX, GameDefine.MaxY];
    public List<FloorEntity> Entities { get; } = new();

    private FloorModel(int floor) => Floor = floor;

    public static FloorModel Read()
    {
        var map = MapManager.Instance ?? throw new InvalidOperationException("no map manager");
        var floor = map.curMap ?? throw new InvalidOperationException("no live floor");
        var grid = map.tilemapManager ?? throw new InvalidOperationException("no grid");
        var story = StoryInterfaceManager.Instance?.flowChat;
        var m = new FloorModel(map.curFloorNum);
        for (int x = 0; x < GameDefine.MaxX; x++)
            for (int y = 0; y < GameDefine.MaxY; y++)
            {
                m.Wall[x, y] = grid.HasTile(new Vector2Int(x, y));
                m.Occupant[x, y] = -1;
            }
        foreach (var group in grid.floorElements)
        {
            if (floor.Find(group) is not { } g) continue;
            foreach (var child in g.Transform.Children)
            {
                var o = child.Owner;
                if (!o.ActiveInHierarchy) continue;
                var p = o.Transform.Position;
                var cell = Utils.XYtoGrid(p);
                var (kind, label) = Classify(group, o, story);
                if (kind is not { } kk) continue;
                var cells = group == "Monsters" ? TilemapManager.CoveredCells(o, cell).ToArray() : new[] { cell };
                var e = new FloorEntity(m.Entities.Count, kk, o.Name, label, cells, o);
                m.Entities.Add(e);
                foreach (var c in cells) m.Occupant[c.x, c.y] = e.Index;
            }
        }
        if (m.Entities.Count > 128) throw new InvalidOperationException($"floor {m.Floor} has {m.Entities.Count} entities; the search plans with 128 at most");
        return m;
    }

    /// <summary>What an entity is to the search; none for a step trigger without a story, which a walk crosses freely.</summary>
    private static (EntityKind?, string) Classify(string group, SceneObject o, Platform.Story.Flowchart? story) => group switch
    {
        "Items" when o.GetComponent<Item>() is { } i => (EntityKind.Item, i.itemName),
        "Doors" when o.GetComponent<Door>() is not null => (EntityKind.Door, "门"),
        "Monsters" when o.GetComponent<Monster>() is { } m => (EntityKind.Monster, m.monsterName),
        "Stairs" when o.Name == "StairsUp" => (EntityKind.StairsUp, "上楼"),
        "Stairs" when o.Name == "StairsDown" => (EntityKind.StairsDown, "下楼"),
        "GridTrigger" when !o.Name.Contains("Lava", StringComparison.Ordinal) && story?.HasBlock(o.Name) != true => (null, ""),
        _ => (EntityKind.Blocker, o.Name),
    };
}
