using System.Numerics;

namespace Tower.Platform.Ui;

/// <summary>Where content sits in a rectangle.</summary>
public enum Alignment
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

public enum HorizontalWrap { Wrap, Overflow }
public enum VerticalWrap { Truncate, Overflow }

/// <summary>A link in a label: its place among the label's links and the id the markup gave it.</summary>
public readonly record struct TextLink(int Index, string Id);

/// <summary>
/// A text label: font size, colour, alignment, wrapping and overflow, and rich-text markup with
/// colours, sizes, bold and clickable links. Each styled run becomes one text command positioned here.
/// </summary>
public sealed class Text : Graphic, ILayoutSource
{
    private string content = "";
    private float fontSize = 36;
    private bool richText = true;
    private bool bold;
    private float lineSpacing = 1f;
    private List<TextSpan>? spans;
    private List<string> linkIds = new();
    private TextLayout? layout;
    private (float width, ITextMeasurer m) layoutKey;
    private TextLayout? unbroken;
    private ITextMeasurer? unbrokenMeasurer;
    private HorizontalWrap horizontalOverflow = HorizontalWrap.Wrap;

    public string Content { get => content; set { value ??= ""; if (content == value) return; content = value; Invalidate(true); } }
    public float FontSize { get => fontSize; set { if (fontSize == value) return; fontSize = value; Invalidate(false); } }
    public bool RichText { get => richText; set { if (richText == value) return; richText = value; Invalidate(true); } }
    public bool Bold { get => bold; set { if (bold == value) return; bold = value; Invalidate(false); } }
    public float LineSpacing { get => lineSpacing; set { if (lineSpacing == value) return; lineSpacing = value; Invalidate(false); } }
    public Alignment Alignment { get => alignment; set { if (alignment == value) return; alignment = value; Redraw(); } }
    public HorizontalWrap HorizontalOverflow { get => horizontalOverflow; set { if (horizontalOverflow == value) return; horizontalOverflow = value; Invalidate(false); } }
    public VerticalWrap VerticalOverflow { get => verticalOverflow; set { if (verticalOverflow == value) return; verticalOverflow = value; Redraw(); } }
    /// <summary>Draws an edge round every glyph, so the text reads on any background.</summary>
    public bool Outline { get => outline; set { if (outline == value) return; outline = value; Redraw(); } }
    /// <summary>The edge's colour; clear means the usual dark edge.</summary>
    public Color OutlineColor { get => outlineColor; set { if (outlineColor == value) return; outlineColor = value; Redraw(); } }

    /// <summary>Shifts the text left by this much (an input field keeps its caret in view with it).</summary>
    internal float ScrollX { get => scrollX; set { if (scrollX == value) return; scrollX = value; Redraw(); } }

    private Alignment alignment = Alignment.UpperLeft;
    private VerticalWrap verticalOverflow = VerticalWrap.Overflow;
    private bool outline;
    private Color outlineColor = Color.Clear;
    private float scrollX;

    public IReadOnlyList<TextLink> Links
    {
        get
        {
            EnsureSpans();
            return linkIds.Select((id, i) => new TextLink(i, id)).ToList();
        }
    }

    private void Invalidate(bool markup)
    {
        if (markup) spans = null;
        layout = null;
        unbroken = null;
        Redraw();
        // Its preferred size may have changed: the groups and fitters above it look again.
        UiLayout.Changed(this);
    }

    private void EnsureSpans()
    {
        if (spans is not null) return;
        if (richText) spans = global::Tower.Platform.Ui.RichText.Parse(content, out linkIds);
        else
        {
            spans = content.Length == 0 ? new List<TextSpan>() : new List<TextSpan> { new(content, null, null, false, -1) };
            linkIds = new List<string>();
        }
    }

    private ITextMeasurer Measurer => UiSystem.For(Host).Measurer;

    /// <summary>The lines at the rectangle's width (or unbroken when the text overflows sideways).</summary>
    public TextLayout Layout
    {
        get
        {
            var width = HorizontalOverflow == HorizontalWrap.Wrap ? (RectTransform?.Size.X ?? float.PositiveInfinity) : float.PositiveInfinity;
            return LayoutAt(width);
        }
    }

    private TextLayout LayoutAt(float width)
    {
        EnsureSpans();
        var m = Measurer;
        if (layout is not null && layoutKey.width == width && ReferenceEquals(layoutKey.m, m)) return layout;
        var l = TextLayout.Build(spans!, fontSize, bold, width, lineSpacing, m);
        layout = l;
        layoutKey = (width, m);
        return l;
    }

    public float PreferredWidth
    {
        get
        {
            // Measuring unbroken must not throw away the layout drawn at the rectangle's width.
            EnsureSpans();
            var m = Measurer;
            if (unbroken is null || !ReferenceEquals(unbrokenMeasurer, m))
            {
                unbroken = TextLayout.Build(spans!, fontSize, bold, float.PositiveInfinity, lineSpacing, m);
                unbrokenMeasurer = m;
            }
            return unbroken.Width;
        }
    }

    public float PreferredHeight => Layout.Height;

    /// <summary>How many of the layout's lines are shown, and the block's top-left corner in local space.</summary>
    private (int Shown, Vector2 Origin) Placed(TextLayout l)
    {
        var rt = RectTransform;
        var lines = l.Lines;
        if (rt is null) return (lines.Count, Vector2.Zero);
        var r = rt.Rect;
        int shown = lines.Count;
        float height = l.Height;
        if (VerticalOverflow == VerticalWrap.Truncate)
        {
            shown = 0;
            while (shown < lines.Count && lines[shown].Top + lines[shown].Height <= r.Height + 0.01f) shown++;
            height = shown > 0 ? lines[shown - 1].Top + lines[shown - 1].Height : 0;
        }
        int v = (int)Alignment / 3;
        float top = v switch
        {
            0 => r.YMax,
            1 => r.Y + r.Height / 2 + height / 2,
            _ => r.Y + height,
        };
        return (shown, new Vector2(r.X, top));
    }

    private float LineOffset(TextLine line, float rectWidth) => ((int)Alignment % 3) switch
    {
        0 => 0,
        1 => (rectWidth - line.Width) / 2,
        _ => rectWidth - line.Width,
    };

    internal override void Emit(UiDrawContext ctx)
    {
        var rt = RectTransform;
        if (rt is null || content.Length == 0) return;
        var baseColor = DrawColor;
        if (baseColor.A <= 0) return;
        var lossy = rt.LossyScale;
        if (lossy.X == 0 || lossy.Y == 0) return;
        var m = rt.LocalToWorld;
        float rot = rt.RotationZ * MathF.PI / 180f;
        var layout = Layout;
        var (shown, origin) = Placed(layout);
        float rw = rt.Rect.Width;
        for (int li = 0; li < shown; li++)
        {
            var line = layout.Lines[li];
            float dx = LineOffset(line, rw) - ScrollX;
            foreach (var run in line.Runs)
            {
                if (run.Text.Length == 0 || string.IsNullOrWhiteSpace(run.Text)) continue;
                var localTopLeft = new Vector2(origin.X + dx + run.X, origin.Y - run.Top);
                var world = Vector2.Transform(localTopLeft, m);
                var box = new UiRect(world.X, world.Y - run.Height * MathF.Abs(lossy.Y), run.Width * MathF.Abs(lossy.X), run.Height * MathF.Abs(lossy.Y));
                if (!ctx.Visible(box)) continue;
                // A colour tag replaces the label's colour; the label's alpha (fades) still applies.
                var c = run.Color is { } rc ? rc with { A = rc.A * Color.A } * StateTint : baseColor;
                if (c.A <= 0) continue;
                ctx.List.Add(new DrawCommand
                {
                    Kind = DrawKind.Text, Text = run.Text, Position = world, FontSize = run.Size * MathF.Abs(lossy.Y),
                    Color = c, Align = TextAlign.Left, Bold = run.Bold, Rotation = rot, Scale = Vector2.One,
                    Outline = Outline, OutlineColor = OutlineColor with { A = OutlineColor.A * c.A },
                });
            }
        }
    }

    /// <summary>The index of the link under a point of the design screen, or −1.</summary>
    public int FindLinkAt(Vector2 designPoint)
    {
        var rt = RectTransform;
        if (rt is null) return -1;
        if (!Matrix3x2.Invert(rt.LocalToWorld, out var inv)) return -1;
        var p = Vector2.Transform(designPoint, inv);
        var layout = Layout;
        var (shown, origin) = Placed(layout);
        float rw = rt.Rect.Width;
        for (int li = 0; li < shown; li++)
        {
            var line = layout.Lines[li];
            float dx = LineOffset(line, rw) - ScrollX;
            foreach (var run in line.Runs)
            {
                if (run.Link < 0) continue;
                float x0 = origin.X + dx + run.X;
                // The whole line box counts, so a small link in a tall line is easy to hit.
                float y1 = origin.Y - line.Top, y0 = y1 - line.Height;
                if (p.X >= x0 && p.X <= x0 + run.Width && p.Y >= y0 && p.Y <= y1) return run.Link;
            }
        }
        return -1;
    }

    /// <summary>The link under a window pixel (through the letterbox), or −1.</summary>
    public int FindLinkAtWindow(Vector2 windowPixel) => FindLinkAt(Host.Screen.WindowToDesign(windowPixel));

    /// <summary>The id of the link with that index, or null.</summary>
    public string? LinkId(int index)
    {
        EnsureSpans();
        return index >= 0 && index < linkIds.Count ? linkIds[index] : null;
    }
}
