using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Tower.Platform;
using XnaKeys = Microsoft.Xna.Framework.Input.Keys;

namespace Tower.Desktop;

/// <summary>
/// Turns the window's keyboard, mouse and typed text into the host's input. Keys and, where SDL
/// lets us watch them, mouse buttons come as events, so a tap shorter than a frame still counts.
/// While the button is held the pointer's position comes from the move events too: under X11 the
/// polled position stands still then, which would freeze every drag and the hover.
/// </summary>
public sealed class InputFeeder
{
    private static readonly Dictionary<XnaKeys, Key> KeyMap = BuildKeyMap();

    private readonly Input input;
    private readonly HashSet<Key> held = new();
    private bool buttonHeld;
    private int? lastWheel;
    private System.Numerics.Vector2? movedTo;

    public InputFeeder(Input input) => this.input = input;

    /// <summary>True once button and move events arrive from <see cref="OnPointerButton"/> and <see cref="OnPointerMoved"/>; the button is then not polled.</summary>
    public bool ButtonEvents { get; set; }

    private static Dictionary<XnaKeys, Key> BuildKeyMap()
    {
        var map = new Dictionary<XnaKeys, Key>();
        for (int i = 0; i < 26; i++) map[XnaKeys.A + i] = Key.A + i;
        for (int i = 0; i < 10; i++) map[XnaKeys.D0 + i] = Key.D0 + i;
        for (int i = 0; i < 12; i++) map[XnaKeys.F1 + i] = Key.F1 + i;
        map[XnaKeys.Up] = Key.Up; map[XnaKeys.Down] = Key.Down; map[XnaKeys.Left] = Key.Left; map[XnaKeys.Right] = Key.Right;
        map[XnaKeys.Space] = Key.Space; map[XnaKeys.Enter] = Key.Return; map[XnaKeys.Escape] = Key.Escape;
        map[XnaKeys.Back] = Key.Backspace; map[XnaKeys.Delete] = Key.Delete; map[XnaKeys.Tab] = Key.Tab;
        map[XnaKeys.Home] = Key.Home; map[XnaKeys.End] = Key.End; map[XnaKeys.PageUp] = Key.PageUp; map[XnaKeys.PageDown] = Key.PageDown;
        map[XnaKeys.LeftShift] = Key.LeftShift; map[XnaKeys.RightShift] = Key.RightShift;
        map[XnaKeys.LeftControl] = Key.LeftControl; map[XnaKeys.RightControl] = Key.RightControl;
        map[XnaKeys.LeftAlt] = Key.LeftAlt; map[XnaKeys.RightAlt] = Key.RightAlt;
        return map;
    }

    public void OnKeyDown(object? sender, InputKeyEventArgs e)
    {
        // Auto-repeat sends more downs for a held key; the host wants one.
        if (KeyMap.TryGetValue(e.Key, out var k) && held.Add(k)) input.SetKey(k, true);
    }

    public void OnKeyUp(object? sender, InputKeyEventArgs e)
    {
        if (KeyMap.TryGetValue(e.Key, out var k) && held.Remove(k)) input.SetKey(k, false);
    }

    /// <summary>The window's text event: printable characters only, the keys carry the editing ones.</summary>
    public void OnTextInput(object? sender, TextInputEventArgs e)
    {
        if (!char.IsControl(e.Character)) input.AddTyped(e.Character);
    }

    public void OnPointerButton(bool pressed)
    {
        if (pressed == buttonHeld) return;
        buttonHeld = pressed;
        input.SetPointerButton(pressed);
    }

    /// <summary>The pointer's position in window pixels, as the window's events report it.</summary>
    public void OnPointerMoved(int x, int y) => movedTo = new System.Numerics.Vector2(x, y);

    /// <summary>The window lost focus: nothing may stay held, since its release goes elsewhere.</summary>
    public void ReleaseAll()
    {
        foreach (var k in held) input.SetKey(k, false);
        held.Clear();
        OnPointerButton(false);
    }

    public void Update(MouseState mouse, bool windowActive)
    {
        input.PointerPosition = ButtonEvents && buttonHeld && movedTo is { } at ? at : new System.Numerics.Vector2(mouse.X, mouse.Y);
        if (!ButtonEvents) OnPointerButton(windowActive && mouse.LeftButton == ButtonState.Pressed);

        // One notch is 120; forward (away from the player) is positive.
        if (lastWheel is { } last && mouse.ScrollWheelValue != last && windowActive)
            input.AddWheel((mouse.ScrollWheelValue - last) / 120f);
        lastWheel = mouse.ScrollWheelValue;
    }
}
