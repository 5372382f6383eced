using Tower.Platform;
using Tower.Platform.Storage;

namespace Tower.Game;

/// <summary>The run in progress, its slots, and the small records that outlive a run.</summary>
public sealed partial class SaveManager : Component
{
    private static SaveManager? _instance;

    public static SaveManager? Instance => _instance.IsAlive() && _instance.Host == Host.CurrentOrNull ? _instance : null;

    private SaveStore? store;

    /// <summary>The save files below the data directory.</summary>
    public SaveStore Store => store ??= SaveStore.ForHost(Host);

    protected override void OnCreate()
    {
        _instance = this;
        OnCreated();
    }

    partial void OnCreated();
}
