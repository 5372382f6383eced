using System.Numerics;

namespace Tower.Platform.Ui;

/// <summary>
/// A content rectangle moved inside a clipping viewport by dragging and by the wheel, kept within
/// bounds: content shorter than the viewport stays at its top (or left). The content must be a direct
/// child of the viewport; lay it out with a layout group and size it with a content size fitter.
/// </summary>
public sealed class ScrollView : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private Vector2 dragStartContent, dragStartPointer;
    private RectTransform? viewport, content;
    private bool horizontal, vertical = true;

    /// <summary>The clipping area; the scroll view's own rectangle when not set.</summary>
    public RectTransform? Viewport { get => viewport; set => UiLayout.Set(this, ref viewport, value); }
    public RectTransform? Content { get => content; set => UiLayout.Set(this, ref content, value); }
    public bool Horizontal { get => horizontal; set => UiLayout.Set(this, ref horizontal, value); }
    public bool Vertical { get => vertical; set => UiLayout.Set(this, ref vertical, value); }
    /// <summary>Design units one wheel step moves.</summary>
    public float ScrollSensitivity { get; set; } = 80f;
    public UiEvent<Vector2> OnValueChanged { get; } = new();

    private RectTransform? View => Viewport.IsAlive() ? Viewport : Owner.Transform as RectTransform;

    /// <summary>Builds the usual tree under an object: a clipping viewport filling it, and a content anchored to its top.</summary>
    public static ScrollView Create(SceneObject o)
    {
        var host = o.Host;
        var sv = o.AddComponent<ScrollView>();
        var vp = host.CreateObject<RectTransform>("Viewport", o.Transform);
        var vrt = (RectTransform)vp.Transform;
        vrt.Stretch();
        vp.AddComponent<RectMask>();
        // An invisible picture over the viewport catches drags between items.
        vp.AddComponent<Image>().Color = Color.Clear;
        var content = host.CreateObject<RectTransform>("Content", vp.Transform);
        var crt = (RectTransform)content.Transform;
        crt.SetAnchors(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1));
        crt.SizeDelta = new Vector2(0, 0);
        crt.AnchoredPosition = Vector2.Zero;
        sv.Viewport = vrt;
        sv.Content = crt;
        return sv;
    }

    /// <summary>Content and viewport edges in the viewport's space: (content, view).</summary>
    private bool Bounds(out UiRect content, out UiRect view)
    {
        content = view = default;
        var v = View;
        if (v is null || !Content.IsAlive() || !ReferenceEquals(Content.Parent, v)) return false;
        view = v.Rect;
        var c = Content;
        var r = c.Rect;
        var p = c.LocalPosition;
        content = new UiRect(p.X + r.X, p.Y + r.Y, r.Width, r.Height);
        return true;
    }

    /// <summary>Keeps the content over the viewport; runs after every layout pass.</summary>
    internal void Clamp()
    {
        if (!Bounds(out var c, out var v)) return;
        var delta = Vector2.Zero;
        if (c.Height <= v.Height) delta.Y = v.YMax - c.YMax;
        else if (c.YMax < v.YMax) delta.Y = v.YMax - c.YMax;
        else if (c.Y > v.Y) delta.Y = v.Y - c.Y;
        if (c.Width <= v.Width) delta.X = v.X - c.X;
        else if (c.X > v.X) delta.X = v.X - c.X;
        else if (c.XMax < v.XMax) delta.X = v.XMax - c.XMax;
        if (MathF.Abs(delta.X) < 1e-3f) delta.X = 0;
        if (MathF.Abs(delta.Y) < 1e-3f) delta.Y = 0;
        if (delta != Vector2.Zero) Content!.AnchoredPosition += delta;
    }

    private void MoveContent(Vector2 by)
    {
        if (!Content.IsAlive()) return;
        if (!Horizontal) by.X = 0;
        if (!Vertical) by.Y = 0;
        if (by == Vector2.Zero) return;
        var before = Content.AnchoredPosition;
        Content.AnchoredPosition += by;
        Clamp();
        if (Content.AnchoredPosition != before) OnValueChanged.Invoke(NormalizedPosition);
    }

    /// <summary>Vertical: 1 at the top of the content, 0 at its bottom. Horizontal: 0 at the left.</summary>
    public Vector2 NormalizedPosition
    {
        get
        {
            if (!Bounds(out var c, out var v)) return new Vector2(0, 1);
            float hx = c.Width - v.Width, hy = c.Height - v.Height;
            float x = hx <= 0 ? 0 : (v.X - c.X) / hx;
            float y = hy <= 0 ? 1 : 1 - (c.YMax - v.YMax) / hy;
            return new Vector2(Math.Clamp(x, 0, 1), Math.Clamp(y, 0, 1));
        }
        set
        {
            UiLayout.Update(Host);
            if (!Bounds(out var c, out var v)) return;
            float hx = MathF.Max(0, c.Width - v.Width), hy = MathF.Max(0, c.Height - v.Height);
            float wantX = v.X - Math.Clamp(value.X, 0, 1) * hx;
            float wantTop = v.YMax + (1 - Math.Clamp(value.Y, 0, 1)) * hy;
            MoveContent(new Vector2(wantX - c.X, wantTop - c.YMax));
        }
    }

    public float VerticalNormalizedPosition
    {
        get => NormalizedPosition.Y;
        set => NormalizedPosition = new Vector2(NormalizedPosition.X, value);
    }

    /// <summary>Moves the content the least needed to show a descendant of it whole.</summary>
    public void ScrollTo(RectTransform item)
    {
        UiLayout.Update(Host);
        var v = View;
        if (v is null || !Content.IsAlive() || !item.IsAlive() || !item.IsChildOf(Content)) return;
        Span<Vector2> w = stackalloc Vector2[4];
        item.GetWorldCorners(w);
        var a = v.InverseTransformPoint(w[0]);
        var b = v.InverseTransformPoint(w[2]);
        var box = new UiRect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
        var view = v.Rect;
        var by = Vector2.Zero;
        if (box.YMax > view.YMax) by.Y = view.YMax - box.YMax;
        else if (box.Y < view.Y) by.Y = view.Y - box.Y;
        if (box.X < view.X) by.X = view.X - box.X;
        else if (box.XMax > view.XMax) by.X = view.XMax - box.XMax;
        MoveContent(by);
    }

    public void OnBeginDrag(PointerEventData e)
    {
        if (!Content.IsAlive() || View is not { } v) return;
        dragStartContent = Content.AnchoredPosition;
        dragStartPointer = v.InverseTransformPoint(e.Position);
    }

    public void OnDrag(PointerEventData e)
    {
        if (!Content.IsAlive() || View is not { } v) return;
        var now = v.InverseTransformPoint(e.Position);
        var target = dragStartContent + (now - dragStartPointer);
        MoveContent(target - Content.AnchoredPosition);
    }

    public void OnEndDrag(PointerEventData e) { }

    /// <summary>A positive wheel moves toward the top of the content.</summary>
    public void OnScroll(PointerEventData e)
    {
        if (Vertical) MoveContent(new Vector2(0, -e.Wheel * ScrollSensitivity));
        else if (Horizontal) MoveContent(new Vector2(e.Wheel * ScrollSensitivity, 0));
    }
}
