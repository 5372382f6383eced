using YamlDotNet.RepresentationModel;

namespace Tower.Game.Content;

/// <summary>One designer field as written: its value node and where it was written.</summary>
internal sealed record FieldSpec(string Name, YamlNode Value, string File, int Line);

/// <summary>One component of an object as written, with its fields in file order.</summary>
internal sealed class ComponentSpec(string name, Type type, string file, int line)
{
    public string Name { get; } = name;
    public Type Type { get; } = type;
    public string File { get; } = file;
    public int Line { get; } = line;
    public List<FieldSpec> Fields { get; } = new();

    public ComponentSpec Copy()
    {
        var c = new ComponentSpec(Name, Type, File, Line);
        c.Fields.AddRange(Fields);
        return c;
    }
}

/// <summary>
/// An object as a template or a floor entity writes it: the template it extends, its tag, whether it
/// starts active, and its components. Later writers override fields of earlier ones by name.
/// </summary>
internal sealed class ObjectSpec(string file, int line)
{
    public string File { get; } = file;
    public int Line { get; } = line;
    public string? Template { get; set; }
    public int TemplateLine { get; set; }
    public string? Tag { get; set; }
    public bool? Active { get; set; }
    public List<ComponentSpec> Components { get; } = new();

    /// <summary>This spec written over <paramref name="baseSpec"/>.</summary>
    public ObjectSpec Over(ObjectSpec baseSpec)
    {
        var merged = new ObjectSpec(File, Line)
        {
            Tag = Tag ?? baseSpec.Tag,
            Active = Active ?? baseSpec.Active,
        };
        foreach (var c in baseSpec.Components) merged.Components.Add(c.Copy());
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
