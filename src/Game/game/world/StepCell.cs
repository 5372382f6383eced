using Tower.Platform;

namespace Tower.Game;

/// <summary>The test every step listener makes: the hero's last reached position is the listener's own.</summary>
public static class StepCell
{
    public static bool IsOn(Component listener)
    {
        var mover = PlayerManager.Instance?.GetPlayer()?.moveableObj;
        if (mover is null) return false;
        var own = listener.Transform.Position;
        // Both are cell centres; rounding to one decimal, as the mover does, hides float noise.
        return mover.pos.X == MathF.Round(own.X, 1) && mover.pos.Y == MathF.Round(own.Y, 1);
    }
}
