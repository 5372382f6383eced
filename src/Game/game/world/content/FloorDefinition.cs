using Tower.Framework;

namespace Tower.Game.Content;

/// <summary>A parsed floor file: the tile manager's fields, the wall rows and the entities by group.</summary>
public sealed class FloorDefinition
{
    private readonly char[,] cells = new char[GameDefine.MaxX, GameDefine.MaxY];
    private readonly List<EntityDefinition> entities = new();

    internal FloorDefinition(int number, string file, WrittenObject root)
    {
        Number = number; File = file; Root = root;
        for (int x = 0; x < GameDefine.MaxX; x++)
            for (int y = 0; y < GameDefine.MaxY; y++) cells[x, y] = '.';
    }

    public int Number { get; }
    public string File { get; }
    internal WrittenObject Root { get; }
    /// <summary>Line of the top wall row.</summary>
    public int WallLine { get; internal set; } = 1;

    /// <summary>Every entity, in the order the groups and the file list them.</summary>
    public IReadOnlyList<EntityDefinition> Entities => entities;

    public IEnumerable<EntityDefinition> InGroup(string group) => entities.Where(e => e.Group == group);

    /// <summary>The legend character of a cell; '.' where the rows were missing or broken.</summary>
    public char Cell(int x, int y) => cells[x, y];

    public static bool OnGrid(int x, int y) => x >= 0 && y >= 0 && x < GameDefine.MaxX && y < GameDefine.MaxY;

    /// <summary>Whether the cell is a wall of the grid (cells off the grid are not).</summary>
    public bool IsWall(int x, int y) => OnGrid(x, y) && WallLegend.TryGet(cells[x, y], out var t) && t.Blocks;

    internal void SetCell(int x, int y, char c) => cells[x, y] = c;
    internal void Add(EntityDefinition e) => entities.Add(e);
}
