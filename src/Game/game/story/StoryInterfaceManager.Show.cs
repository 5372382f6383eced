using Tower.Framework;
using Tower.Platform;

namespace Tower.Game;

/// <summary>Running a block for an entity: a movement lock and the input mask while it runs.</summary>
public sealed partial class StoryInterfaceManager
{
    /// <summary>The scene's dialog layer, for the input mask; the scene's UIManager when not set.</summary>
    public UIManager? uIManager;

    private UIManager? Ui => uIManager.IsAlive() ? uIManager : UIManager.Instance;

    /// <summary>
    /// Runs the block; false when there is no flowchart (logged) or no such block (silent: no story there).
    /// The callback runs when the block has ended; the lock goes back 5 frames later.
    /// </summary>
    public bool Show(string blockId, Action? callback = null)
    {
        if (!flowChat.IsAlive())
        {
            HostLog.Error("No Flowchart");
            return false;
        }
        if (!flowChat.HasBlock(blockId)) return false;
        OnBlockBegin();
        var started = flowChat.StartBlock(blockId, () =>
        {
            OnBlockEnd();
            callback?.Invoke();
        });
        if (!started)
        {
            // The runtime refused: nothing will end it, so its lock goes back through the same road.
            OnBlockEnd();
            return false;
        }
        return true;
    }

    private void OnBlockBegin()
    {
        GameManager.Instance?.SetPlayerCanMove(false);
        Ui?.ShowMainMask(true);
    }

    private void OnBlockEnd() =>
        // Each ended block schedules its own release: never merged with one already pending.
        DelayCallManager.Instance().AddDelay(ReleaseBlock, null, 5, isSameFunctionCallOnce: false);

    private void ReleaseBlock(object? _)
    {
        GameManager.Instance?.SetPlayerCanMove(true);
        Ui?.ShowMainMask(false);
    }
}
