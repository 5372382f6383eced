/*
 * Chains the sprite groups into one lazy sequence: a group's All is called only when enumeration
 * reaches it, a second enumeration calls them again, and loop order sets output order.
 */
namespace Tower.ArtGen;

/// <summary>Every picture the game uses, in manifest order.</summary>
public static class Catalog
{
    public static IEnumerable<SpriteOut> All(Art a)
    {
        foreach (var s in Tiles.All(a)) yield return s;
        foreach (var s in Doors.All(a)) yield return s;
        foreach (var s in Items.All(a)) yield return s;
        foreach (var s in Figures.All(a)) yield return s;
        foreach (var s in Bosses.All(a)) yield return s;
        foreach (var s in Deep.All(a)) yield return s;
        foreach (var s in Effects.All(a)) yield return s;
        foreach (var s in Ui.All(a)) yield return s;
    }
}
