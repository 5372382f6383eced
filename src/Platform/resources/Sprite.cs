using System.Numerics;

namespace Tower.Platform;

/// <summary>A rectangle of a texture with a pivot, measured in pixels from the texture's top left.</summary>
public sealed class Sprite
{
    public string Name { get; }
    public Texture Texture { get; }
    public int X { get; }
    public int Y { get; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>0..1 within the rectangle, from its bottom left.</summary>
    public Vector2 Pivot { get; }
    public float PixelsPerUnit { get; }
    /// <summary>Left, bottom, right, top borders in pixels for nine-slice drawing; zero when not sliced.</summary>
    public (int Left, int Bottom, int Right, int Top) Border { get; }

    public Sprite(string name, Texture texture, int x, int y, int width, int height, Vector2? pivot = null,
        float pixelsPerUnit = 32f, (int, int, int, int) border = default)
    {
        Name = name; Texture = texture; X = x; Y = y; Width = width; Height = height;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        PixelsPerUnit = pixelsPerUnit;
        Border = border;
    }

    /// <summary>Size in world units.</summary>
    public Vector2 WorldSize => new(Width / PixelsPerUnit, Height / PixelsPerUnit);

    public static Sprite Solid { get; } = new("white", Texture.White, 0, 0, 1, 1, null, 1f);

    public override string ToString() => Name;
}
