using Tower.Framework;

namespace Tower.Game;

/// <summary>What a panel of the game scene holds while it is open: its own movement lock and, for most, the pad hidden.</summary>
public sealed class PanelHold(bool hidesPad)
{
    private readonly MoveLock moveLock = new();

    public void Take()
    {
        moveLock.Take();
        if (hidesPad) UIManager.Instance?.ShowController(false);
    }

    /// <summary>Gives back only the lock this panel took, however often it is called.</summary>
    public void Release()
    {
        moveLock.Release();
        if (hidesPad) UIManager.Instance?.ShowController(true);
    }
}
