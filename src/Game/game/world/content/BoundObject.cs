using Tower.Platform;

namespace Tower.Game.Content;

/// <summary>An object written with every field converted: applied to each new object a template makes.</summary>
internal sealed class BoundObject(string? tag, bool active, List<(Type Type, Action<Component> Set)> components)
{
    public void ApplyTo(SceneObject o)
    {
        if (tag is not null) o.Tag = tag;
        foreach (var (type, set) in components)
            set(o.GetComponent(type) ?? o.AddComponent(type));
        if (!active) o.SetActive(false);
    }
}
