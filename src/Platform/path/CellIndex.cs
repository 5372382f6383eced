namespace Tower.Platform.Pathfinding;

/// <summary>A cell's grid coordinates. (−1, −1) is the invalid index.</summary>
public readonly struct CellIndex : IEquatable<CellIndex>
{
    public static readonly CellIndex Invalid = new(-1, -1);

    public short X { get; }
    public short Y { get; }

    /// <summary>Coordinates outside the 16-bit range are a programming error.</summary>
    public CellIndex(int x, int y)
    {
        X = checked((short)x);
        Y = checked((short)y);
    }

    public bool Equals(CellIndex other) => X == other.X && Y == other.Y;
    public override bool Equals(object? obj) => obj is CellIndex c && Equals(c);
    public override int GetHashCode() => (X << 16) ^ (ushort)Y;
    public static bool operator ==(CellIndex a, CellIndex b) => a.Equals(b);
    public static bool operator !=(CellIndex a, CellIndex b) => !a.Equals(b);
    public override string ToString() => $"({X}, {Y})";
}
