using Tower.Platform;
using Tower.Platform.Ui;

namespace Tower.Framework;

/// <summary>
/// Keeps the keyboard and pad selection inside a panel's column of buttons: a selection that leaves
/// the column, or goes to nothing, comes back to the button selected last.
/// </summary>
public sealed class HoldFocus : Component
{
    private List<Selectable> _buttons = new();
    private SceneObject? _selectedButton;

    public List<Selectable> buttons { set => _buttons = value ?? new List<Selectable>(); }

    public SceneObject? selectedButton { set => _selectedButton = value; }

    /// <summary>Up and down go to the neighbours in the list, with no wrap-around; left and right go nowhere.</summary>
    public void GroupButtons()
    {
        for (int i = 0; i < _buttons.Count; i++)
        {
            var up = i > 0 ? _buttons[i - 1] : null;
            var down = i < _buttons.Count - 1 ? _buttons[i + 1] : null;
            _buttons[i].Navigation = Navigation.Explicit(up, down);
        }
    }

    protected override void OnFrame()
    {
        if (_buttons.Count == 0) return;
        var events = UiSystem.For(Host).EventSystem;
        if (events is null) return;
        var current = events.CurrentSelected;
        if (ReferenceEquals(current, _selectedButton)) return;
        if (current is not null && _buttons.Exists(b => b.IsAlive() && ReferenceEquals(b.Owner, current)))
        {
            _selectedButton = current;
            return;
        }
        events.SetSelected(_selectedButton.IsAlive() ? _selectedButton : null);
    }
}
