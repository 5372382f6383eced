using Tower.Platform;

namespace Tower.Game.Tests.World;

/// <summary>Put on an entity, it records the bumps the hero sends it by name.</summary>
public sealed class Probe : Component
{
    public readonly List<string> Calls = new();

    public void OnCollided() => Calls.Add(nameof(OnCollided));
    public void OnCollidedEnter() => Calls.Add(nameof(OnCollidedEnter));

    public static Probe On(SceneObject entity) => entity.GetComponent<Probe>() ?? entity.AddComponent<Probe>();
}
