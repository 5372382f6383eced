using System.Numerics;

namespace Tower.Platform.Ui;

/// <summary>
/// Something a canvas draws in its object's rectangle: a picture or a text. A graphic that is a raycast
/// target catches the pointer, so a full-screen one stops clicks from reaching what lies below.
/// </summary>
public abstract class Graphic : Component, IAlphaTarget
{
    private Color color = Color.White;

    public Color Color { get => color; set { if (color == value) return; color = value; Redraw(); } }

    public float Alpha
    {
        get => color.A;
        set => Color = color with { A = value };
    }

    public bool RaycastTarget { get; set; } = true;

    /// <summary>The colour a selectable's state multiplies in (its button colours).</summary>
    public Color StateTint { get => stateTint; internal set { if (stateTint == value) return; stateTint = value; Redraw(); } }
    private Color stateTint = Color.White;

    public RectTransform? RectTransform => OwnerOrNullTransform as RectTransform;

    private Transform? OwnerOrNullTransform => IsDestroyed ? null : Owner.Transform;

    internal Color DrawColor => color * StateTint;

    /// <summary>Whether a world point hits this graphic (its rectangle).</summary>
    public virtual bool HitTest(Vector2 world) => RectTransform?.ContainsWorldPoint(world) ?? false;

    internal abstract void Emit(UiDrawContext ctx);
}

/// <summary>Anything layout can ask for its natural size (texts measure their content).</summary>
public interface ILayoutSource
{
    float PreferredWidth { get; }
    /// <summary>Height at the rectangle's current width.</summary>
    float PreferredHeight { get; }
}

/// <summary>The state of one canvas walk: the draw list, the clip stack and the text measurer.</summary>
internal sealed class UiDrawContext
{
    public DrawList List = null!;
    public ITextMeasurer Measurer = null!;
    public double Time;
    private readonly List<UiRect> clips = new();

    public UiRect? Clip => clips.Count > 0 ? clips[^1] : null;

    public void PushClip(UiRect r)
    {
        // Nested clips narrow each other; the backend gets the narrowed rectangle.
        var c = clips.Count > 0 ? clips[^1].Intersect(r) : r;
        clips.Add(c);
        List.PushClip(c.X, c.Y, c.Width, c.Height);
    }

    public void PopClip()
    {
        clips.RemoveAt(clips.Count - 1);
        List.PopClip();
    }

    public void Reset(DrawList list, ITextMeasurer m, double time)
    {
        List = list;
        Measurer = m;
        Time = time;
        clips.Clear();
    }

    /// <summary>False when a world box lies wholly outside the current clip.</summary>
    public bool Visible(UiRect worldBox) => Clip is not { } c || c.Overlaps(worldBox) || (worldBox.Width == 0 && worldBox.Height == 0 && c.Contains(worldBox.Center));

    /// <summary>
    /// A textured quad for the local rectangle (x, y bottom-left, w, h) of a transform, taking the
    /// source rectangle in texels from the texture's top left.
    /// </summary>
    public void Quad(in Matrix3x2 m, float x, float y, float w, float h, Texture tex, int sx, int sy, int sw, int sh, Color color, float rotation, Vector2 lossy)
    {
        if (w <= 0 || h <= 0 || sw <= 0 || sh <= 0 || color.A <= 0) return;
        var topLeft = Vector2.Transform(new Vector2(x, y + h), m);
        List.Add(new DrawCommand
        {
            Kind = DrawKind.Sprite, Texture = tex, SrcX = sx, SrcY = sy, SrcW = sw, SrcH = sh,
            Position = topLeft, Origin = Vector2.Zero,
            Scale = new Vector2(w * lossy.X / sw, h * lossy.Y / sh), Rotation = rotation, Color = color,
        });
    }
}
