using Tower.Platform;

namespace Tower.Game.Content;

/// <summary>One entity of a floor file: its group, object name, cell and where it was written.</summary>
public sealed class EntityDefinition
{
    internal EntityDefinition(string group, string name, Vector2Int cell, string file, int line, WrittenObject written)
    {
        Group = group; Name = name; Cell = cell; File = file; Line = line; Written = written;
    }

    public string Group { get; }
    public string Name { get; }
    public Vector2Int Cell { get; }
    public string File { get; }
    public int Line { get; }
    internal WrittenObject Written { get; }
}
