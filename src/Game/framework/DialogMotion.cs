using System.Numerics;
using Tower.Platform;

namespace Tower.Framework;

/// <summary>How dialogs open and close: their box grows with an overshoot and shrinks away.</summary>
public static class DialogMotion
{
    public const float OpenSeconds = 0.25f;
    public const float CloseSeconds = 0.2f;
    /// <summary>A closed dialog's object goes this long after the close began.</summary>
    public const float DestroyDelay = 0.3f;

    /// <summary>Sets the box to scale 0 and grows it to full size.</summary>
    public static Tween? Open(SceneObject? box)
    {
        if (box is null) return null;
        box.Transform.LocalScale = Vector3.Zero;
        return box.Host.Tweens.Scale(box.Transform, 1f, OpenSeconds, Ease.OutBack);
    }

    /// <summary>Stops an opening still under way and shrinks the box to nothing.</summary>
    public static void Shrink(SceneObject? box, Tween? opening)
    {
        opening?.Kill();
        if (box is null) return;
        box.Host.Tweens.Scale(box.Transform, 0f, CloseSeconds);
    }
}
