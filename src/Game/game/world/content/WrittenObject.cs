namespace Tower.Game.Content;

/// <summary>
/// An object as a template or a floor entity writes it: the template it extends, its tag, whether it
/// starts active, and its components. Later writers override fields of earlier ones by name.
/// </summary>
internal sealed class WrittenObject(string file, int line)
{
    public string File { get; } = file;
    public int Line { get; } = line;
    public string? Template { get; set; }
    public int TemplateLine { get; set; }
    public string? Tag { get; set; }
    public bool? Active { get; set; }
    public List<WrittenComponent> Components { get; } = new();

    /// <summary>This object written over <paramref name="baseObject"/>.</summary>
    public WrittenObject Over(WrittenObject baseObject)
    {
        var merged = new WrittenObject(File, Line)
        {
            Tag = Tag ?? baseObject.Tag,
            Active = Active ?? baseObject.Active,
        };
        foreach (var c in baseObject.Components) merged.Components.Add(c.Copy());
        foreach (var c in Components)
        {
            var target = merged.Components.FirstOrDefault(m => m.Type == c.Type);
            if (target is null) { merged.Components.Add(c.Copy()); continue; }
            foreach (var f in c.Fields)
            {
                target.Fields.RemoveAll(x => x.Name == f.Name);
                target.Fields.Add(f);
            }
        }
        return merged;
    }
}
