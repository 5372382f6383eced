using Tower.Platform;

namespace Tower.Game;

/// <summary>A monster variant that strikes several times per turn.</summary>
public sealed class ComboMonster : Component
{
    /// <summary>Strikes per turn; below 2 means once.</summary>
    public int combo_times = 1;
}
