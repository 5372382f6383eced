using Tower.Game;
using Tower.Platform;

namespace Tower.Framework;

/// <summary>
/// The movement lock of one holder (a dialog, a panel). It is taken at most once, and only where a
/// live game manager exists; it goes back once, to the game manager that gave it, and only when it
/// was taken: a holder that goes before its first frame, or after its scene's game manager, gives
/// back nothing.
/// </summary>
public sealed class MoveLock
{
    private GameManager? holder;

    public bool Held => holder is not null;

    public void Take()
    {
        if (holder is not null) return;
        holder = GameManager.Instance;
        holder?.SetPlayerCanMove(false);
    }

    public void Release()
    {
        var h = holder;
        holder = null;
        if (h.IsAlive()) h.SetPlayerCanMove(true);
    }
}
