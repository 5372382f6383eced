using System.Numerics;

namespace Tower.Platform;

public enum DrawKind { Clear, Sprite, Text, PushClip, PopClip, BeginTarget, EndTarget }

public enum TextAlign { Left, Center, Right }

/// <summary>
/// One thing to draw, in design-screen pixels (origin bottom left, y up) or, between
/// BeginTarget and EndTarget, in the target's pixels.
/// </summary>
public struct DrawCommand
{
    public DrawKind Kind;
    public Texture? Texture;
    /// <summary>Source rectangle in texels from the texture's top left.</summary>
    public int SrcX, SrcY, SrcW, SrcH;
    /// <summary>Where the origin lands.</summary>
    public Vector2 Position;
    /// <summary>Texels from the source rectangle's top left that sit on <see cref="Position"/>.</summary>
    public Vector2 Origin;
    /// <summary>Pixels per texel.</summary>
    public Vector2 Scale;
    /// <summary>Radians, counter-clockwise.</summary>
    public float Rotation;
    public Color Color;
    public bool FlipX, FlipY;
    public string? Text;
    /// <summary>Glyph size in pixels.</summary>
    public float FontSize;
    public TextAlign Align;
    public bool Outline;
    /// <summary>The outline's colour; a clear one means the usual dark edge.</summary>
    public Color OutlineColor;
    /// <summary>Text drawn heavier (rich-text bold).</summary>
    public bool Bold;
    /// <summary>Clip rectangle (x, y of the bottom left, width, height) for PushClip; the clear area for Clear.</summary>
    public float RectX, RectY, RectW, RectH;
}

/// <summary>The frame's draw commands, in order.</summary>
public sealed class DrawList
{
    private readonly List<DrawCommand> commands = new();
    public IReadOnlyList<DrawCommand> Commands => commands;
    public int Count => commands.Count;

    /// <summary>Moved on by every change to the list: the same list at the same version holds the same commands.</summary>
    public int Version { get; private set; }

    public void Clear() { commands.Clear(); Version++; }
    public void Add(in DrawCommand c) { commands.Add(c); Version++; }
    public void AddRange(DrawList other) { commands.AddRange(other.commands); Version++; }

    public void AddClear(Color color, float x, float y, float w, float h) =>
        commands.Add(new DrawCommand { Kind = DrawKind.Clear, Color = color, RectX = x, RectY = y, RectW = w, RectH = h });

    public void AddSprite(Sprite s, Vector2 position, Vector2 pixelsPerTexel, float rotation, Color color, bool flipX = false, bool flipY = false)
    {
        commands.Add(new DrawCommand
        {
            Kind = DrawKind.Sprite, Texture = s.Texture, SrcX = s.X, SrcY = s.Y, SrcW = s.Width, SrcH = s.Height,
            Position = position, Origin = new Vector2(s.Pivot.X * s.Width, (1 - s.Pivot.Y) * s.Height),
            Scale = pixelsPerTexel, Rotation = rotation, Color = color, FlipX = flipX, FlipY = flipY,
        });
    }

    /// <summary>A solid rectangle (x, y of its bottom left).</summary>
    public void AddRect(float x, float y, float w, float h, Color color)
    {
        commands.Add(new DrawCommand
        {
            Kind = DrawKind.Sprite, Texture = Texture.White, SrcW = 1, SrcH = 1,
            Position = new Vector2(x, y + h), Origin = Vector2.Zero, Scale = new Vector2(w, h), Color = color,
        });
    }

    /// <summary>Text whose baseline box starts at <paramref name="position"/> (the top of the line, aligned as asked).</summary>
    public void AddText(string text, Vector2 position, float fontSize, Color color, TextAlign align = TextAlign.Left, bool outline = false)
    {
        commands.Add(new DrawCommand { Kind = DrawKind.Text, Text = text, Position = position, FontSize = fontSize, Color = color, Align = align, Outline = outline });
    }

    public void PushClip(float x, float y, float w, float h) =>
        commands.Add(new DrawCommand { Kind = DrawKind.PushClip, RectX = x, RectY = y, RectW = w, RectH = h });

    public void PopClip() => commands.Add(new DrawCommand { Kind = DrawKind.PopClip });

    public void BeginTarget(Texture target) => commands.Add(new DrawCommand { Kind = DrawKind.BeginTarget, Texture = target });
    public void EndTarget() => commands.Add(new DrawCommand { Kind = DrawKind.EndTarget });
}

/// <summary>A stage of the frame's drawing; the world is drawn first, then the UI.</summary>
public interface IRenderPass
{
    int Order { get; }
    void Emit(Host host, DrawList list);
}

/// <summary>
/// A pass that keeps what it emitted and emits again only for the parts that changed since; the pipeline
/// keeps the whole list while nothing changed at all.
/// </summary>
internal interface IKeptPass : IRenderPass
{
    /// <summary>Emits every part afresh into the list, keeping nothing and touching no kept part.</summary>
    void EmitFresh(Host host, DrawList list);
}
