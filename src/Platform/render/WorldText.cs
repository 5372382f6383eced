namespace Tower.Platform;

public enum TextAnchor { Left, Center, Right }

/// <summary>A line of text placed in the world (damage numbers, demo labels).</summary>
public sealed class WorldText : Component, IAlphaTarget
{
    public string Text { get; set; } = "";
    /// <summary>Glyph height in world units.</summary>
    public float Size { get; set; } = 0.5f;
    public Color Color { get; set; } = Color.White;
    public TextAnchor Anchor { get; set; } = TextAnchor.Center;
    public int SortingOrder { get; set; }
    /// <summary>A dark outline keeps small numbers readable on any tile.</summary>
    public bool Outline { get; set; }

    public float Alpha
    {
        get => Color.A;
        set => Color = Color with { A = value };
    }
}
