/*
 * Holds the look of one sprite for the camera walk to read; each setter returns early on an equal
 * value, so repeating an assignment asks for no redraw.
 */
namespace Tower.Platform;

/// <summary>Draws a sprite at its object's transform; lower sorting orders are drawn first.</summary>
public sealed class SpriteRenderer : Component, IAlphaTarget
{
    private Sprite? sprite;
    private Color color = Color.White;
    /// <summary>
    /// Ties draw in scene-walk order, a parent before its children.
    /// </summary>
    private int sortingOrder;
    private bool flipX, flipY;

    /// <summary>
    /// Compared by reference, so another instance of the same picture counts as a change; with null
    /// the camera walk skips this renderer.
    /// </summary>
    public Sprite? Sprite { get => sprite; set { if (ReferenceEquals(sprite, value)) return; sprite = value; Redraw(); } }
    public Color Color { get => color; set { if (color == value) return; color = value; Redraw(); } }
    public int SortingOrder { get => sortingOrder; set { if (sortingOrder == value) return; sortingOrder = value; Redraw(); } }
    public bool FlipX { get => flipX; set { if (flipX == value) return; flipX = value; Redraw(); } }
    public bool FlipY { get => flipY; set { if (flipY == value) return; flipY = value; Redraw(); } }

    public float Alpha
    {
        get => Color.A;
        // Goes through the Color setter, which keeps the other channels and does the change check
        // and redraw.
        set => Color = Color with { A = value };
    }
}
