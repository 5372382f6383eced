using Tower.Framework;
using Tower.Platform;

namespace Tower.Game;

public sealed partial class GameManager
{
    /// <summary>The story's reason for the bad ending.</summary>
    public const string FalsePrincess = "FalsePrincess";

    /// <summary>
    /// Ends the run: every story block stops, a movement lock is taken that nothing gives back, and the
    /// defeat screen (or, for <see cref="FalsePrincess"/>, the bad ending) opens under the UI root.
    /// </summary>
    public void GameOver(string reason)
    {
        var flow = StoryInterfaceManager.Instance?.flowChat;
        if (flow.IsAlive()) flow.StopAllBlocks();
        SetPlayerCanMove(false);
        Host.Log.Info($"GameOver, reason: \"{reason}\"");
        if (reason == FalsePrincess)
        {
            EventManager.Instance.TriggerEvent(EventNames.GameEndNotGood);
            EndScreens.Open(Host, UIGameEndNotGood.TemplatePath);
        }
        else
        {
            EndScreens.Open(Host, UIGameOver.TemplatePath);
        }
    }
}
