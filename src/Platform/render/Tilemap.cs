using System.Numerics;

namespace Tower.Platform;

/// <summary>
/// A layer of square cells, each showing one sprite (or nothing), laid out in its object's local space:
/// cell (x, y) covers [x, x + size) × [y, y + size) and its sprite is drawn with its pivot on the cell's
/// centre. The world pass draws it like a sprite renderer of its sorting order.
/// </summary>
public sealed class Tilemap : Component
{
    private readonly Dictionary<(int X, int Y), Sprite> tiles = new();
    private (Vector3Int Cell, Sprite Sprite)[]? drawOrder;

    /// <summary>Edge length of a cell in local units.</summary>
    public float CellSize { get => cellSize; set { if (cellSize == value) return; cellSize = value; Redraw(); } }
    public Color Color { get => color; set { if (color == value) return; color = value; Redraw(); } }
    public int SortingOrder { get => sortingOrder; set { if (sortingOrder == value) return; sortingOrder = value; Redraw(); } }
    private float cellSize = 1f;
    private Color color = Color.White;
    private int sortingOrder;

    public int Count => tiles.Count;

    /// <summary>Every tile in no particular order.</summary>
    public IEnumerable<(Vector3Int Cell, Sprite Sprite)> Tiles =>
        tiles.Select(t => (new Vector3Int(t.Key.X, t.Key.Y, 0), t.Value));

    public bool HasTile(Vector3Int cell) => tiles.ContainsKey((cell.x, cell.y));

    public Sprite? GetTile(Vector3Int cell) => tiles.TryGetValue((cell.x, cell.y), out var s) ? s : null;

    /// <summary>Rows from the top down, each from the left: the order the tiles are drawn in, kept until a tile changes.</summary>
    internal (Vector3Int Cell, Sprite Sprite)[] DrawOrder =>
        drawOrder ??= Tiles.OrderByDescending(x => x.Cell.y).ThenBy(x => x.Cell.x).ToArray();

    /// <summary>Null clears the cell.</summary>
    public void SetTile(Vector3Int cell, Sprite? sprite)
    {
        if (sprite is null) tiles.Remove((cell.x, cell.y));
        else tiles[(cell.x, cell.y)] = sprite;
        drawOrder = null;
        Redraw();
    }

    public void ClearAllTiles()
    {
        tiles.Clear();
        drawOrder = null;
        Redraw();
    }

    /// <summary>The cell holding a world point (z is ignored and comes back 0).</summary>
    public Vector3Int WorldToCell(Vector3 world)
    {
        var local = Transform.InverseTransformPoint(new Vector2(world.X, world.Y));
        return new Vector3Int((int)MathF.Floor(local.X / CellSize), (int)MathF.Floor(local.Y / CellSize), 0);
    }

    /// <summary>World position of the cell's bottom-left corner.</summary>
    public Vector3 CellToWorld(Vector3Int cell)
    {
        var p = Transform.TransformPoint(new Vector2(cell.x * CellSize, cell.y * CellSize));
        return new Vector3(p, Transform.Position.Z);
    }

    public Vector3 GetCellCenterWorld(Vector3Int cell)
    {
        var p = Transform.TransformPoint(new Vector2((cell.x + 0.5f) * CellSize, (cell.y + 0.5f) * CellSize));
        return new Vector3(p, Transform.Position.Z);
    }
}
