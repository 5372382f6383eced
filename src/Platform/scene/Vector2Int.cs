namespace Tower.Platform;

/// <summary>A pair of integers: a floor cell, a tilemap cell without depth.</summary>
public readonly record struct Vector2Int(int x, int y)
{
    public static readonly Vector2Int zero = new(0, 0);
    public static Vector2Int operator +(Vector2Int a, Vector2Int b) => new(a.x + b.x, a.y + b.y);
    public static Vector2Int operator -(Vector2Int a, Vector2Int b) => new(a.x - b.x, a.y - b.y);
    public override string ToString() => $"({x}, {y})";
}

/// <summary>Three integers: a wall-tilemap cell (z is always 0 on a floor).</summary>
public readonly record struct Vector3Int(int x, int y, int z)
{
    public override string ToString() => $"({x}, {y}, {z})";
}
