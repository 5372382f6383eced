using Tower.Platform;
using Tower.Platform.Story;

namespace Tower.Game;

/// <summary>
/// The bridge between story blocks and the game: the scene's flowchart, and the operations blocks call.
/// </summary>
public sealed partial class StoryInterfaceManager : Component
{
    private static StoryInterfaceManager? _instance;

    public static StoryInterfaceManager? Instance => _instance.IsAlive() && _instance.Host == Host.CurrentOrNull ? _instance : null;

    /// <summary>The scene's one flowchart; set in the scene.</summary>
    public Flowchart? flowChat;

    protected override void OnCreate()
    {
        _instance = this;
        OnCreated();
    }

    partial void OnCreated();
}
