using System.Numerics;

namespace Tower.Platform.Ui;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> (0 and 1 by default) set by
/// pressing or dragging along it, or by Left and Right while selected (a tenth of the range a press).
/// The fill grows from the left edge and the handle sits at the value.
/// </summary>
public sealed class Slider : Selectable, IDragHandler
{
    private float value;
    private float min, max = 1;

    public RectTransform? FillRect { get; set; }
    public RectTransform? HandleRect { get; set; }
    /// <summary>Fraction of the range one key press moves.</summary>
    public float KeyStep { get; set; } = 0.1f;
    public UiEvent<float> OnValueChanged { get; } = new();

    public float MinValue { get => min; set { min = value; Set(this.value, false); } }
    public float MaxValue { get => max; set { max = value; Set(this.value, false); } }

    public float Value { get => value; set => Set(value, true); }

    /// <summary>The value as a fraction of the range.</summary>
    public float NormalizedValue
    {
        get => max == min ? 0 : (value - min) / (max - min);
        set => Value = min + (max - min) * Math.Clamp(value, 0, 1);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    private void Set(float v, bool notify)
    {
        if (float.IsNaN(v)) return;
        v = Math.Clamp(v, Math.Min(min, max), Math.Max(min, max));
        bool changed = v != value;
        value = v;
        UpdateVisuals();
        if (changed && notify) OnValueChanged.Invoke(value);
    }

    private void UpdateVisuals()
    {
        float k = NormalizedValue;
        if (FillRect.IsAlive()) FillRect.SetAnchors(Vector2.Zero, new Vector2(k, 1));
        if (HandleRect.IsAlive()) HandleRect.SetAnchors(new Vector2(k, 0), new Vector2(k, 1));
    }

    protected internal override void OnCreate() => UpdateVisuals();

    /// <summary>The rectangle the value runs along: the handle's area when there is one, else the slider.</summary>
    private RectTransform? Track => HandleRect?.Parent as RectTransform ?? FillRect?.Parent as RectTransform ?? RectTransform;

    private void SetFromPointer(Vector2 design)
    {
        if (Track is not { } t) return;
        var local = t.InverseTransformPoint(design);
        var r = t.Rect;
        if (r.Width <= 0) return;
        NormalizedValue = Math.Clamp((local.X - r.X) / r.Width, 0, 1);
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (IsInteractable()) SetFromPointer(e.Position);
    }

    public void OnDrag(PointerEventData e)
    {
        if (IsInteractable()) SetFromPointer(e.Position);
    }

    bool IDragHandler.DragWithoutThreshold => true;

    public override bool OnMove(MoveDirection d)
    {
        if (IsInteractable() && Navigation.Mode is NavigationMode.Automatic or NavigationMode.Horizontal && d is MoveDirection.Left or MoveDirection.Right)
        {
            NormalizedValue += d == MoveDirection.Right ? KeyStep : -KeyStep;
            return true;
        }
        return base.OnMove(d);
    }

    /// <summary>Left and right change the value, so they lead nowhere else.</summary>
    public override Selectable? FindSelectable(MoveDirection d)
    {
        if (Navigation.Mode is NavigationMode.Automatic or NavigationMode.Horizontal && d is MoveDirection.Left or MoveDirection.Right) return null;
        return base.FindSelectable(d);
    }
}
