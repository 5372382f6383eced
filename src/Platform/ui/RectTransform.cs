using System.Numerics;

namespace Tower.Platform.Ui;

/// <summary>
/// A transform with a rectangle laid out against its parent's: anchors (fractions of the parent's
/// rectangle), a pivot (fraction of its own), a size difference to the anchored area, and the pivot's
/// offset from the anchors. The anchored values are the truth; the local position follows them, and
/// setting the local position moves the anchored position with it, so tweens and screens may use either.
/// </summary>
public class RectTransform : Transform
{
    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);
    private Vector2 pivot = new(0.5f, 0.5f);
    private Vector2 sizeDelta = new(100, 100);
    private Vector2 anchoredPosition;
    private Vector2 size = new(100, 100);
    private Transform? syncedParent;
    private bool syncedOnce;
    private bool applying;
    /// <summary>The layout clock when this rectangle, or one below it, last changed.</summary>
    internal int layoutStamp;

    public Vector2 AnchorMin { get => anchorMin; set { Sync(); if (anchorMin == value) return; anchorMin = value; Relayout(); } }
    public Vector2 AnchorMax { get => anchorMax; set { Sync(); if (anchorMax == value) return; anchorMax = value; Relayout(); } }
    public Vector2 Pivot { get => pivot; set { Sync(); if (pivot == value) return; pivot = value; Relayout(); } }

    /// <summary>Size less the anchored area (equal to the size when both anchors meet).</summary>
    public Vector2 SizeDelta { get { Sync(); return sizeDelta; } set { Sync(); if (sizeDelta == value) return; sizeDelta = value; Relayout(); } }

    /// <summary>The pivot's offset from the anchor point.</summary>
    public Vector2 AnchoredPosition { get { Sync(); return anchoredPosition; } set { Sync(); if (anchoredPosition == value) return; anchoredPosition = value; ApplyPosition(); } }

    /// <summary>Width and height of the rectangle in local units.</summary>
    public Vector2 Size
    {
        get { Sync(); return size; }
        set { Sync(); SizeDelta = value - ParentSize * (anchorMax - anchorMin); }
    }

    public float Width { get => Size.X; set => Size = new Vector2(value, Size.Y); }
    public float Height { get => Size.Y; set => Size = new Vector2(Size.X, value); }

    /// <summary>The rectangle in local space: its pivot sits at the origin.</summary>
    public UiRect Rect
    {
        get
        {
            var s = Size;
            return new UiRect(-pivot.X * s.X, -pivot.Y * s.Y, s.X, s.Y);
        }
    }

    /// <summary>Lower-left corner's offset from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - SizeDelta * pivot;
        set
        {
            var max = OffsetMax;
            SetOffsets(value, max);
        }
    }

    /// <summary>Upper-right corner's offset from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + SizeDelta * (Vector2.One - pivot);
        set
        {
            var min = OffsetMin;
            SetOffsets(min, value);
        }
    }

    public void SetOffsets(Vector2 min, Vector2 max)
    {
        Sync();
        sizeDelta = max - min;
        anchoredPosition = min + sizeDelta * pivot;
        Relayout();
    }

    /// <summary>Anchors and pivot in one go, without moving through intermediate states.</summary>
    public void SetAnchors(Vector2 min, Vector2 max, Vector2? newPivot = null)
    {
        Sync();
        anchorMin = min;
        anchorMax = max;
        if (newPivot is { } p) pivot = p;
        Relayout();
    }

    /// <summary>Fills the parent's rectangle, inset by the given margins.</summary>
    public void Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        Sync();
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        sizeDelta = new Vector2(-(left + right), -(bottom + top));
        anchoredPosition = new Vector2(left * (1 - pivot.X) - right * pivot.X, bottom * (1 - pivot.Y) - top * pivot.Y);
        Relayout();
    }

    /// <summary>Places the rectangle: anchors and pivot at one point of the parent, a size and an offset.</summary>
    public void Place(Vector2 anchor, Vector2 newSize, Vector2 offset, Vector2? newPivot = null)
    {
        Sync();
        anchorMin = anchorMax = anchor;
        pivot = newPivot ?? anchor;
        sizeDelta = newSize;
        anchoredPosition = offset;
        Relayout();
    }

    // ---- world space (the canvas's design coordinates) ----

    /// <summary>Corners in world space: lower left, upper left, upper right, lower right.</summary>
    public void GetWorldCorners(Span<Vector2> corners)
    {
        var r = Rect;
        var m = LocalToWorld;
        corners[0] = Vector2.Transform(new Vector2(r.X, r.Y), m);
        corners[1] = Vector2.Transform(new Vector2(r.X, r.YMax), m);
        corners[2] = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        corners[3] = Vector2.Transform(new Vector2(r.XMax, r.Y), m);
    }

    /// <summary>The axis-aligned box around the rectangle in world space.</summary>
    public UiRect WorldRect
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            GetWorldCorners(c);
            float x0 = MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X));
            float x1 = MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X));
            float y0 = MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y));
            float y1 = MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y));
            return new UiRect(x0, y0, x1 - x0, y1 - y0);
        }
    }

    /// <summary>Whether a world point lies on the rectangle (rotation and scale taken into account).</summary>
    public bool ContainsWorldPoint(Vector2 world)
    {
        if (!Matrix3x2.Invert(LocalToWorld, out var inv)) return false;
        var l = Vector2.Transform(world, inv);
        return Rect.Contains(l);
    }

    // ---- keeping the local position and the size in step with the anchors ----

    private Vector2 ParentSize => Parent is RectTransform p ? p.Size : Vector2.Zero;

    /// <summary>The anchor point in the parent's local space (relative to the parent's pivot).</summary>
    private Vector2 AnchorReference()
    {
        if (Parent is not RectTransform p) return Vector2.Zero;
        var ps = p.Size;
        var pmin = -p.pivot * ps;
        return pmin + ps * (anchorMin + (anchorMax - anchorMin) * pivot);
    }

    /// <summary>First use, or a new parent: the size follows the new parent and the local position stays.</summary>
    private void Sync()
    {
        if (syncedOnce && ReferenceEquals(syncedParent, Parent)) return;
        syncedOnce = true;
        syncedParent = Parent;
        MarkLayout();
        var local = LocalPosition;
        size = ParentSize * (anchorMax - anchorMin) + sizeDelta;
        anchoredPosition = new Vector2(local.X, local.Y) - AnchorReference();
        foreach (var c in children) if (c is RectTransform r) r.ParentRectChanged();
    }

    private void Relayout()
    {
        size = ParentSize * (anchorMax - anchorMin) + sizeDelta;
        MarkLayout();
        ApplyPosition();
        // Children anchored to this rectangle move (and stretch) with it; the pivot moves them too.
        foreach (var c in children) if (c is RectTransform r) r.ParentRectChanged();
    }

    private void ParentRectChanged()
    {
        if (!syncedOnce || !ReferenceEquals(syncedParent, Parent)) { Sync(); return; }
        var newSize = ParentSize * (anchorMax - anchorMin) + sizeDelta;
        bool changed = newSize != size;
        size = newSize;
        if (changed) MarkLayout();
        ApplyPosition();
        if (changed)
            foreach (var c in children) if (c is RectTransform r) r.ParentRectChanged();
    }

    private void ApplyPosition()
    {
        var p = AnchorReference() + anchoredPosition;
        var local = LocalPosition;
        if (local.X == p.X && local.Y == p.Y) return;
        MarkLayout();
        applying = true;
        try { LocalPosition = new Vector3(p, local.Z); }
        finally { applying = false; }
    }

    protected override void Changed()
    {
        if (applying) return;
        MarkLayout();
        if (!syncedOnce || !ReferenceEquals(syncedParent, Parent)) { Sync(); return; }
        var local = LocalPosition;
        anchoredPosition = new Vector2(local.X, local.Y) - AnchorReference();
    }

    internal override void MarkLayout()
    {
        if (OwnerOrNull is not { } owner) return;
        // Whatever layout reads, the picture shows.
        MarkRender();
        int now = owner.Host.layoutClock;
        // Up to the canvas, stopping where this clock already stands: its parents are marked then too.
        for (var t = this; t is not null && t.layoutStamp != now; t = t.Parent as RectTransform) t.layoutStamp = now;
    }

    internal override void MarkLayoutSubtree()
    {
        if (OwnerOrNull is not { } owner) return;
        MarkLayout();
        Stamp(this, owner.Host.layoutClock);

        static void Stamp(Transform t, int now)
        {
            foreach (var c in t.children)
                if (c is RectTransform r)
                {
                    r.layoutStamp = now;
                    Stamp(r, now);
                }
        }
    }

    /// <summary>Layout groups place children from the parent's upper-left corner, one axis at a time.</summary>
    internal void SetLayoutAxis(int axis, float inset, float length)
    {
        Sync();
        var (oldMin, oldMax, oldDelta, oldPos) = (anchorMin, anchorMax, sizeDelta, anchoredPosition);
        if (axis == 0)
        {
            anchorMin.X = anchorMax.X = 0;
            sizeDelta.X = length;
            anchoredPosition.X = inset + pivot.X * length;
        }
        else
        {
            anchorMin.Y = anchorMax.Y = 1;
            sizeDelta.Y = length;
            anchoredPosition.Y = -(inset + (1 - pivot.Y) * length);
        }
        // Placing a child where it already is asks for no further layout.
        if (anchorMin == oldMin && anchorMax == oldMax && sizeDelta == oldDelta && anchoredPosition == oldPos) return;
        Relayout();
    }

    /// <summary>Sets the size along one axis, keeping the anchors.</summary>
    public void SetSizeAlong(int axis, float length)
    {
        var s = Size;
        if (axis == 0) s.X = length; else s.Y = length;
        if (s != Size) Size = s;
    }
}

/// <summary>A rectangle: lower-left corner, width and height (y up).</summary>
public readonly record struct UiRect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);

    public bool Contains(Vector2 p) => p.X >= X && p.X <= XMax && p.Y >= Y && p.Y <= YMax;

    public bool Overlaps(UiRect o) => o.X < XMax && o.XMax > X && o.Y < YMax && o.YMax > Y;

    public UiRect Intersect(UiRect o)
    {
        float x0 = MathF.Max(X, o.X), y0 = MathF.Max(Y, o.Y);
        float x1 = MathF.Min(XMax, o.XMax), y1 = MathF.Min(YMax, o.YMax);
        return new UiRect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }
}
