using System.Numerics;

namespace Tower.Platform.Ui;

/// <summary>Margins inside a layout group.</summary>
public record struct Padding(float Left, float Right, float Top, float Bottom)
{
    public static Padding All(float v) => new(v, v, v, v);
}

/// <summary>Overrides the size a layout group gives this object, or keeps it out of the layout.</summary>
public sealed class LayoutElement : Component
{
    private float preferredWidth = -1, preferredHeight = -1;
    private bool ignoreLayout;

    /// <summary>Negative: not set.</summary>
    public float PreferredWidth { get => preferredWidth; set => UiLayout.Set(this, ref preferredWidth, value); }
    public float PreferredHeight { get => preferredHeight; set => UiLayout.Set(this, ref preferredHeight, value); }
    public bool IgnoreLayout { get => ignoreLayout; set => UiLayout.Set(this, ref ignoreLayout, value); }

    internal float Preferred(int axis) => axis == 0 ? PreferredWidth : PreferredHeight;
}

public enum FitMode { Unconstrained, PreferredSize }

/// <summary>Sizes its own rectangle to its content (a list's content to its rows, a label to its text).</summary>
public sealed class ContentSizeFitter : Component
{
    private FitMode horizontalFit, verticalFit;

    public FitMode HorizontalFit { get => horizontalFit; set => UiLayout.Set(this, ref horizontalFit, value); }
    public FitMode VerticalFit { get => verticalFit; set => UiLayout.Set(this, ref verticalFit, value); }

    internal bool Fits(int axis) => (axis == 0 ? HorizontalFit : VerticalFit) == FitMode.PreferredSize;
}

/// <summary>
/// Places the active children of its object one after another. Children keep their own size unless
/// the group controls it; a controlled child takes its preferred size (a layout element, its text, or
/// its current size), and with force-expand the group's free room as well.
/// </summary>
public abstract class LayoutGroup : Component
{
    private readonly int[] prefPass = { -1, -1 };
    private readonly float[] prefValue = new float[2];
    private readonly List<RectTransform> kids = new();
    private Padding padding;
    private float spacing;
    private Alignment childAlignment = Alignment.UpperLeft;
    private bool controlChildWidth, controlChildHeight, forceExpandWidth, forceExpandHeight;

    public Padding Padding { get => padding; set => UiLayout.Set(this, ref padding, value); }
    public float Spacing { get => spacing; set => UiLayout.Set(this, ref spacing, value); }
    public Alignment ChildAlignment { get => childAlignment; set => UiLayout.Set(this, ref childAlignment, value); }
    public bool ControlChildWidth { get => controlChildWidth; set => UiLayout.Set(this, ref controlChildWidth, value); }
    public bool ControlChildHeight { get => controlChildHeight; set => UiLayout.Set(this, ref controlChildHeight, value); }
    public bool ForceExpandWidth { get => forceExpandWidth; set => UiLayout.Set(this, ref forceExpandWidth, value); }
    public bool ForceExpandHeight { get => forceExpandHeight; set => UiLayout.Set(this, ref forceExpandHeight, value); }

    internal bool Controls(int axis) => axis == 0 ? ControlChildWidth : ControlChildHeight;
    internal bool Expands(int axis) => axis == 0 ? ForceExpandWidth : ForceExpandHeight;

    protected RectTransform Rect => (RectTransform)Transform;

    /// <summary>The children the group places; the list is the group's own, refilled on every call.</summary>
    protected internal List<RectTransform> LaidOutChildren()
    {
        kids.Clear();
        foreach (var c in Transform.Children)
        {
            if (c is not RectTransform rt || !c.Owner.ActiveSelf) continue;
            if (c.Owner.GetComponent<LayoutElement>() is { Enabled: true, IgnoreLayout: true }) continue;
            kids.Add(rt);
        }
        return kids;
    }

    protected float ChildSize(RectTransform c, int axis) => Controls(axis) ? UiLayout.Preferred(c, axis) : c.Size[axis];

    /// <summary>Preferred size along an axis, worked out once per layout pass.</summary>
    internal float Preferred(int axis)
    {
        if (prefPass[axis] == UiLayout.Pass) return prefValue[axis];
        prefValue[axis] = ComputePreferred(axis);
        prefPass[axis] = UiLayout.Pass;
        return prefValue[axis];
    }

    protected abstract float ComputePreferred(int axis);
    internal abstract void Arrange(int axis);

    protected float PadStart(int axis) => axis == 0 ? Padding.Left : Padding.Top;
    protected float PadTotal(int axis) => axis == 0 ? Padding.Left + Padding.Right : Padding.Top + Padding.Bottom;

    /// <summary>0 for left or upper, 0.5 for centre, 1 for right or lower.</summary>
    protected float AlignFactor(int axis) => axis == 0 ? ((int)ChildAlignment % 3) * 0.5f : ((int)ChildAlignment / 3) * 0.5f;
}

/// <summary>A row (horizontal) or a column (vertical) of children.</summary>
public abstract class LinearLayoutGroup : LayoutGroup
{
    private float[] sizes = Array.Empty<float>();

    protected abstract int MainAxis { get; }

    protected override float ComputePreferred(int axis)
    {
        var kids = LaidOutChildren();
        if (axis == MainAxis)
        {
            float sum = 0;
            foreach (var k in kids) sum += ChildSize(k, axis);
            return PadTotal(axis) + sum + Spacing * Math.Max(0, kids.Count - 1);
        }
        float max = 0;
        foreach (var k in kids) max = MathF.Max(max, ChildSize(k, axis));
        return PadTotal(axis) + max;
    }

    internal override void Arrange(int axis)
    {
        var kids = LaidOutChildren();
        if (kids.Count == 0) return;
        float avail = Rect.Size[axis] - PadTotal(axis);
        if (axis == MainAxis)
        {
            if (sizes.Length < kids.Count) sizes = new float[kids.Count];
            float total = Spacing * (kids.Count - 1);
            for (int i = 0; i < kids.Count; i++) total += sizes[i] = ChildSize(kids[i], axis);
            if (Controls(axis) && Expands(axis) && total < avail)
            {
                float extra = (avail - total) / kids.Count;
                for (int i = 0; i < kids.Count; i++) sizes[i] += extra;
                total = avail;
            }
            float pos = PadStart(axis) + (total < avail ? (avail - total) * AlignFactor(axis) : 0);
            for (int i = 0; i < kids.Count; i++)
            {
                kids[i].SetLayoutAxis(axis, pos, sizes[i]);
                pos += sizes[i] + Spacing;
            }
        }
        else
        {
            foreach (var k in kids)
            {
                float size = Controls(axis) ? (Expands(axis) ? avail : UiLayout.Preferred(k, axis)) : k.Size[axis];
                k.SetLayoutAxis(axis, PadStart(axis) + (avail - size) * AlignFactor(axis), size);
            }
        }
    }
}

public sealed class VerticalLayoutGroup : LinearLayoutGroup
{
    protected override int MainAxis => 1;
}

public sealed class HorizontalLayoutGroup : LinearLayoutGroup
{
    protected override int MainAxis => 0;
}

public enum GridConstraint { Flexible, FixedColumnCount, FixedRowCount }

/// <summary>Cells of one size in rows from the upper left, as many columns as fit unless fixed.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    private Vector2 cellSize = new(100, 100), cellSpacing;
    private GridConstraint constraint;
    private int constraintCount = 2;

    public Vector2 CellSize { get => cellSize; set => UiLayout.Set(this, ref cellSize, value); }
    public Vector2 CellSpacing { get => cellSpacing; set => UiLayout.Set(this, ref cellSpacing, value); }
    public GridConstraint Constraint { get => constraint; set => UiLayout.Set(this, ref constraint, value); }
    public int ConstraintCount { get => constraintCount; set => UiLayout.Set(this, ref constraintCount, value); }

    private int Columns(int count, float width)
    {
        switch (Constraint)
        {
            case GridConstraint.FixedColumnCount: return Math.Max(1, ConstraintCount);
            case GridConstraint.FixedRowCount: return Math.Max(1, (count + Math.Max(1, ConstraintCount) - 1) / Math.Max(1, ConstraintCount));
        }
        float inner = width - PadTotal(0);
        return Math.Max(1, (int)MathF.Floor((inner + CellSpacing.X + 0.001f) / (CellSize.X + CellSpacing.X)));
    }

    protected override float ComputePreferred(int axis)
    {
        int n = LaidOutChildren().Count;
        if (axis == 0)
        {
            int cols = Constraint == GridConstraint.Flexible ? Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(n))) : Columns(n, 0);
            return PadTotal(0) + cols * CellSize.X + Math.Max(0, cols - 1) * CellSpacing.X;
        }
        int c = Columns(n, Rect.Size.X);
        int rows = (n + c - 1) / c;
        return PadTotal(1) + rows * CellSize.Y + Math.Max(0, rows - 1) * CellSpacing.Y;
    }

    internal override void Arrange(int axis)
    {
        var kids = LaidOutChildren();
        if (kids.Count == 0) return;
        int cols = Columns(kids.Count, Rect.Size.X);
        int rows = (kids.Count + cols - 1) / cols;
        int usedCols = Math.Min(cols, kids.Count);
        float cell = axis == 0 ? CellSize.X : CellSize.Y;
        float gap = axis == 0 ? CellSpacing.X : CellSpacing.Y;
        int lines = axis == 0 ? usedCols : rows;
        float block = lines * cell + Math.Max(0, lines - 1) * gap;
        float avail = Rect.Size[axis] - PadTotal(axis);
        float start = PadStart(axis) + (block < avail ? (avail - block) * AlignFactor(axis) : 0);
        for (int i = 0; i < kids.Count; i++)
        {
            int index = axis == 0 ? i % cols : i / cols;
            kids[i].SetLayoutAxis(axis, start + index * (cell + gap), cell);
        }
    }
}

/// <summary>
/// Lays a canvas out, one axis at a time (widths first, so texts know their width before their height):
/// fitters size their objects, groups place their children. Also keeps world layers on their camera and
/// scroll views within bounds. Runs before input is handled and before the canvas is drawn, and only
/// where something changed since it last ran: a rectangle that changes is stamped, and so are the
/// rectangles above it, so a run visits only the paths that lead to a change.
/// </summary>
public static class UiLayout
{
    internal static int Pass;
    private const int MaxRuns = 4;

    public static void Update(Host host)
    {
        foreach (var c in Canvas.InDrawOrder(host)) Update(c);
    }

    public static void Update(Canvas canvas)
    {
        if (canvas.Transform is not RectTransform root) return;
        var host = canvas.Host;
        UiSystem.For(host).SyncWorldLayers();
        // A run moves what it places, which may call for another; a few runs settle any layout.
        for (int run = 0; run < MaxRuns; run++)
        {
            int since = canvas.laidOutAt;
            if (canvas.laidOutReset != UiSystem.For(host).layoutReset)
            {
                canvas.laidOutReset = UiSystem.For(host).layoutReset;
                since = -1;
            }
            else if (root.layoutStamp <= since) return;
            canvas.laidOutAt = host.layoutClock;
            host.layoutClock++;
            for (int axis = 0; axis < 2; axis++)
            {
                Pass++;
                Apply(root, axis, since);
            }
        }
    }

    /// <summary>Sets a layout field, and asks for a layout when its value changed.</summary>
    internal static void Set<T>(Component c, ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        Changed(c);
    }

    /// <summary>Asks for a layout of the component's object.</summary>
    internal static void Changed(Component c)
    {
        if (c.OwnerOrNull is { } o) o.Transform.MarkLayout();
    }

    /// <summary>The size a layout would like an object to have along an axis.</summary>
    public static float Preferred(RectTransform rt, int axis)
    {
        var o = rt.Owner;
        if (o.GetComponent<LayoutElement>() is { Enabled: true } le && le.Preferred(axis) >= 0) return le.Preferred(axis);
        if (o.GetComponent<LayoutGroup>() is { Enabled: true } g) return g.Preferred(axis);
        foreach (var c in o.AllComponents)
            if (c is ILayoutSource src && c.Enabled && !c.IsDestroyed) return axis == 0 ? src.PreferredWidth : src.PreferredHeight;
        return rt.Size[axis];
    }

    private static void Apply(RectTransform rt, int axis, int since)
    {
        // Nothing at or below this rectangle changed since the last run.
        if (rt.layoutStamp <= since) return;
        var o = rt.Owner;
        if (!o.ActiveSelf) return;
        ContentSizeFitter? fitter = null;
        LayoutGroup? group = null;
        ScrollView? scroll = null;
        var comps = o.AllComponents;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed || !c.Enabled) continue;
            switch (c)
            {
                case ContentSizeFitter f: fitter = f; break;
                case LayoutGroup g: group ??= g; break;
                case ScrollView s: scroll = s; break;
            }
        }
        if (fitter is not null && fitter.Fits(axis)) rt.SetSizeAlong(axis, Preferred(rt, axis));
        group?.Arrange(axis);
        var ch = rt.Children;
        for (int i = 0; i < ch.Count; i++)
            if (ch[i] is RectTransform c) Apply(c, axis, since);
        if (axis == 1) scroll?.Clamp();
    }
}
