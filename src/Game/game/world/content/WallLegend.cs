namespace Tower.Game.Content;

/// <summary>
/// The characters of a floor's wall rows. Blocking tiles go to the wall layer (the grid's walls); the
/// others to the ground layer under the entities.
/// </summary>
public static class WallLegend
{
    public readonly record struct Tile(string Sprite, bool Blocks);

    private static readonly Dictionary<char, Tile> tiles = new()
    {
        ['#'] = new("Sprites/Tiles/wall", true),
        ['='] = new("Sprites/Tiles/wall2", true),
        ['%'] = new("Sprites/Tiles/wall3", true),
        ['*'] = new("Sprites/Tiles/star", true),     // the sky around the tower
        ['.'] = new("Sprites/Tiles/ground", false),
        [','] = new("Sprites/Tiles/ground2", false),
        [';'] = new("Sprites/Tiles/ground3", false),
    };

    public static IReadOnlyDictionary<char, Tile> Tiles => tiles;

    public static bool TryGet(char c, out Tile tile) => tiles.TryGetValue(c, out tile);
}
