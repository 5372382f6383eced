using Tower.Platform;
using Tower.Platform.Ui;

namespace Tower.Framework;

/// <summary>Runs its callback once every frame while the pointer holds the button down.</summary>
public sealed class ButtonLongPress : Component, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler
{
    public bool pressing;
    public Action? callback;
    /// <summary>The key the button stands for (set in the template).</summary>
    public Key keyCode;

    public void OnPointerDown(PointerEventData e) => pressing = true;

    public void OnPointerUp(PointerEventData e) => pressing = false;

    public void OnPointerExit(PointerEventData e) => pressing = false;

    protected override void OnFrame()
    {
        if (pressing && callback is not null) callback();
    }

    // A button hidden under the finger never hears the release; shown again it must not repeat on its own.
    protected override void OnDisabled() => pressing = false;
}
