namespace Tower.Game.Content;

/// <summary>One component of an object as written, with its fields in file order.</summary>
internal sealed class WrittenComponent(string name, Type type, string file, int line)
{
    public string Name { get; } = name;
    public Type Type { get; } = type;
    public string File { get; } = file;
    public int Line { get; } = line;
    public List<WrittenField> Fields { get; } = new();

    public WrittenComponent Copy()
    {
        var c = new WrittenComponent(Name, Type, File, Line);
        c.Fields.AddRange(Fields);
        return c;
    }
}
