namespace Tower.Game;

/// <summary>Terrain kinds of the per-floor wall table, which no floor fills yet.</summary>
public enum TileTerrian
{
    Terrian_0 = 0,
    Terrian_1 = 1,
    Terrian_2 = 2,
    Terrian_3 = 3,
    Terrian_4 = 4,
    Terrian_5 = 5,
    None = 99,
}
