namespace Tower.Platform;

/// <summary>
/// A recipe for an object tree, registered under a resource path. <see cref="Build"/> fills the new
/// root (already named <see cref="Name"/>) with components and children; creation steps run after it.
/// </summary>
public sealed class Template(string name, Action<SceneObject> build)
{
    public string Name { get; } = name;
    public Action<SceneObject> Build { get; } = build;
    /// <summary>The root gets a UI rect transform, so screens and list rows lay out from their own root.</summary>
    public bool RectRoot { get; init; }
}
