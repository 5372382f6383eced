using Tower.Platform;
using Tower.Platform.Story;

namespace Tower.Game;

/// <summary>Loading the tower's story scripts into the scene's flowchart, with the calls they may make.</summary>
public sealed partial class StoryInterfaceManager
{
    public const string StoryFolder = "story";

    /// <summary>
    /// The operations blocks call by name: the bridge's own public operations and the few of other
    /// managers. The content checker registers the same set, so a script that loads there loads here.
    /// </summary>
    public static IReadOnlyList<string> RegisterOperations(StoryOperations ops, StoryInterfaceManager bridge)
    {
        var skipped = ops.RegisterMethods(bridge);
        ops.Register("NotepadManager.Add", (int index) => NotepadManager.Instance?.Add(index));
        ops.Register("GameManager.GameOver", (string reason) => GameManager.Instance?.GameOver(reason));
        ops.Register("GameManager.GameWin", () => GameManager.Instance?.GameWin());
        return skipped;
    }

    partial void OnCreated()
    {
        // A flowchart that already has its operations was loaded by its own scene.
        if (!flowChat.IsAlive() || flowChat.Operations.All.Count > 0) return;
        RegisterOperations(flowChat.Operations, this);
        var sources = new List<StorySource>();
        foreach (var path in Host.Resources.List(StoryFolder, ".story"))
            if (Host.Resources.LoadText(path + ".story") is { } text) sources.Add(new StorySource(path + ".story", text));
        // Errors are logged by the load with file and line; the blocks without errors still run.
        flowChat.Load(sources);
    }
}
