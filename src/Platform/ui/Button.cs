namespace Tower.Platform.Ui;

/// <summary>
/// A selectable that runs its click listeners on a tap (pointer down and up on it) or on submit while
/// selected. Other components on the same object hear the same pointer notices (a long press does).
/// </summary>
public class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    public UiEvent OnClick { get; } = new();

    public virtual void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable()) return;
        OnClick.Invoke();
    }

    public virtual void OnSubmit()
    {
        if (!IsInteractable()) return;
        OnClick.Invoke();
    }
}
