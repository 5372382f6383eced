using System.Numerics;
using Tower.Platform;
using Tower.Platform.Ui;

namespace Tower.Framework;

/// <summary>Shows a button's pressed picture while it is held, its label sunk with it.</summary>
public sealed class PressedSprite : Component
{
    public Image? image;
    public Sprite? normal;
    public Sprite? pressed;
    public RectTransform? label;
    /// <summary>How far the label sinks: the pressed art's top edge is one texel lower.</summary>
    public float sink = UiBuilder.PixelScale;

    private Selectable? button;
    private bool shown;

    protected override void OnCreate() => button = GetComponent<Selectable>();

    protected override void OnLateFrame()
    {
        bool now = button is not null && button.IsPressed;
        if (now == shown) return;
        shown = now;
        if (image is not null) image.Sprite = now ? pressed : normal;
        if (label is not null)
        {
            var p = label.LocalPosition;
            label.LocalPosition = p with { Y = p.Y + (now ? -sink : sink) };
        }
    }

    protected override void OnDisabled()
    {
        // A button switched off mid-press comes back up.
        if (!shown) return;
        shown = false;
        if (image is not null) image.Sprite = normal;
        if (label is not null) label.LocalPosition += new Vector3(0, sink, 0);
    }
}
