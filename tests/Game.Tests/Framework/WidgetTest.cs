/*
 * Gives widget tests a canvas and an 800 by 1000 panel, a way to add buttons to it, and helpers
 * that read the current selection and find the point at which to aim the pointer.
 */
using System.Numerics;
using Tower.Framework;
using Tower.Platform;
using Tower.Platform.Ui;

namespace Tower.Game.Tests.Framework;

/// <summary>A canvas with one panel holding buttons, driven through the real pointer.</summary>
public abstract class WidgetTest : GameTest
{
    protected readonly Canvas Canvas;
    protected readonly Image Panel;

    protected WidgetTest()
    {
        Canvas = Canvas.Create(Host);
        Panel = UiBuilder.Rect(Canvas.Transform, "Panel", new Vector2(800, 1000), Vector2.Zero).Owner.AddComponent<Image>();
    }

    protected Button MakeButton(string name, float y)
    {
        var rt = UiBuilder.Rect(Panel.Transform, name, new Vector2(400, 100), new Vector2(0, y));
        rt.Owner.AddComponent<Image>();
        return rt.Owner.AddComponent<Button>();
    }

    /// <summary>
    /// Null both when there is no event system and when nothing is selected.
    /// </summary>
    protected SceneObject? Selected => UiSystem.For(Host).EventSystem?.CurrentSelected;

    /// <summary>
    /// The component must sit on a RectTransform, or the cast throws.
    /// </summary>
    protected static Vector2 Centre(Component c) => ((RectTransform)c.Transform).WorldRect.Center;
}
