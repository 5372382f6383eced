using Tower.Platform;
using Tower.Platform.Ui;

namespace Tower.Framework;

/// <summary>
/// Keyboard shortcuts of the game and its dialogs. They stay quiet while the player types into a
/// text field, and for the whole of a key press that began in one.
/// </summary>
public static class Shortcut
{
    /// <summary>True while a text field has the keyboard.</summary>
    public static bool Quiet => InputField.AnyFocused;

    /// <summary>The key went down this frame, for the game.</summary>
    public static bool Down(Key key) => Allowed(key) is { } input && input.GetKeyDown(key);

    /// <summary>The key was released this frame, for the game.</summary>
    public static bool Up(Key key) => Allowed(key) is { } input && input.GetKeyUp(key);

    private static Input? Allowed(Key key)
    {
        var host = Host.CurrentOrNull;
        if (host is null || UiSystem.For(host).TextFieldHasFocus) return null;
        return ShortcutGuard.Instance.Taken(key) ? null : host.Input;
    }
}
