using Tower.Platform;

namespace Tower.Game;

public sealed partial class GameManager
{
    /// <summary>The tower is won: the hero moves no more.</summary>
    public void GameWin()
    {
        SetPlayerCanMove(false);
        // The victory screen is not built yet; the locked hero is the end for now.
        Host.Log.Info("GameWin (no victory screen yet)");
    }
}
