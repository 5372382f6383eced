using Tower.Platform;

namespace Tower.Game;

public sealed partial class GameManager
{
    /// <summary>
    /// Ends the run: every story block stops and a movement lock is taken that nothing gives back.
    /// </summary>
    public void GameOver(string reason)
    {
        var flow = StoryInterfaceManager.Instance?.flowChat;
        if (flow.IsAlive()) flow.StopAllBlocks();
        SetPlayerCanMove(false);
        // The end screens are not built yet; the locked hero is the end for now.
        Host.Log.Info($"GameOver, reason: \"{reason}\" (no end screen yet)");
    }
}
