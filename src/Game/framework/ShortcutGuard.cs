using Tower.Platform;
using Tower.Platform.Ui;

namespace Tower.Framework;

/// <summary>
/// Remembers the keys whose press went to a text field. A field gives up the keyboard as Return or
/// Escape goes down, so without this their release would reach the game's shortcuts as if the player
/// had pressed them for the game. Runs before the event system hands the keys to the field.
/// </summary>
[ExecutionOrder(-1001)]
public sealed class ShortcutGuard : MonoSingletonTemplate<ShortcutGuard>
{
    private static readonly Key[] keys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();
    private readonly HashSet<Key> taken = new();

    /// <summary>A new press starts afresh; a released key is forgotten the frame after its release.</summary>
    private void Forget(Input input) => taken.RemoveWhere(k => input.GetKeyDown(k) || (!input.GetKey(k) && !input.GetKeyUp(k)));

    /// <summary>Whether the current press of the key began while a text field had the keyboard.</summary>
    public bool Taken(Key key) => taken.Contains(key);

    protected override void OnFrame()
    {
        var input = Host.Input;
        if (taken.Count > 0) Forget(input);
        if (!UiSystem.For(Host).TextFieldHasFocus) return;
        foreach (var k in keys)
            if (input.GetKeyDown(k)) taken.Add(k);
    }
}
