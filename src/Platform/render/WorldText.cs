namespace Tower.Platform;

public enum TextAnchor { Left, Center, Right }

/// <summary>A line of text placed in the world (damage numbers, demo labels).</summary>
public sealed class WorldText : Component, IAlphaTarget
{
    private string text = "";
    private float size = 0.5f;
    private Color color = Color.White;
    private TextAnchor anchor = TextAnchor.Center;
    private int sortingOrder;
    private bool outline;

    public string Text { get => text; set { value ??= ""; if (text == value) return; text = value; Redraw(); } }
    /// <summary>Glyph height in world units.</summary>
    public float Size { get => size; set { if (size == value) return; size = value; Redraw(); } }
    public Color Color { get => color; set { if (color == value) return; color = value; Redraw(); } }
    public TextAnchor Anchor { get => anchor; set { if (anchor == value) return; anchor = value; Redraw(); } }
    public int SortingOrder { get => sortingOrder; set { if (sortingOrder == value) return; sortingOrder = value; Redraw(); } }
    /// <summary>A dark outline keeps small numbers readable on any tile.</summary>
    public bool Outline { get => outline; set { if (outline == value) return; outline = value; Redraw(); } }

    public float Alpha
    {
        get => Color.A;
        set => Color = Color with { A = value };
    }
}
