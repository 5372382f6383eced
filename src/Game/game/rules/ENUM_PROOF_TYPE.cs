namespace Tower.Game;

/// <summary>The hero's profession. The values are saved with the run and name the hero's picture set.</summary>
public enum ENUM_PROOF_TYPE
{
    /// <summary>A profession medal is in the bag; no profession chosen yet.</summary>
    PREVIEW = -1,
    NONE = 0,
    /// <summary>Reflects damage and takes less.</summary>
    TYRANT = 1,
    /// <summary>Strikes twice from level 2.</summary>
    BRAVE = 2,
    /// <summary>Heals after each won fight.</summary>
    SAGE = 3,
}
