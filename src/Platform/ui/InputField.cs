/*
 * Keeps one line of text as UTF-16 units, with a caret and an anchor index that bound the
 * selection, and shows it through a separate label. Focus and Unfocus pass the keyboard along
 * through the UiSystem's focusedField, which names a single field at a time. ProcessKeyboard turns
 * a frame's input into Insert, Edit and MoveCaret, and key edits that alter the text end in
 * Changed, while text set from code goes through SetText. OnLateFrame asks for a redraw when the
 * visible state differs from the last one shown. During the canvas walk, EmitBeforeChildren and
 * EmitAfterChildren bracket the label with a clip, the selection below it and the caret above it.
 */
using System.Numerics;
using System.Text;

namespace Tower.Platform.Ui;

/// <summary>
/// A one-line text field: typing (any Unicode the backend delivers as typed text), a caret and a
/// selection, Backspace and Delete, Left, Right, Home and End (Shift extends the selection),
/// Ctrl+A and Ctrl+V, a length limit and a placeholder. While it has the keyboard focus the arrow
/// keys and Return belong to it, and <see cref="UiSystem.TextFieldHasFocus"/> tells game shortcuts to keep quiet.
/// </summary>
public sealed class InputField : Selectable, ISubmitHandler, IUiOverlay
{
    /// <summary>
    /// Seconds: a held key waits half a second, then repeats 20 times a second.
    /// </summary>
    private const float KeyRepeatDelay = 0.5f, KeyRepeatRate = 0.05f;

    private string text = "";
    private bool focused;
    /// <summary>
    /// Indices into text from 0 to its length. The selection lies between them in either order, and
    /// equal values mean there is none.
    /// </summary>
    private int caret, anchor;
    /// <summary>
    /// How far the text is shifted left inside the label, in the label's local units.
    /// </summary>
    private float scrollX;
    private double blinkStart;
    private Key repeatKey;
    private float repeatTimer;

    /// <summary>The label that shows the text (rich text off, so typed tags show as typed).</summary>
    public Text? TextComponent { get; set; }
    /// <summary>Shown while the text is empty.</summary>
    public Graphic? Placeholder { get; set; }
    /// <summary>Most UTF-16 units the text may hold; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }
    public Color CaretColor { get; set; } = Color.White;
    public Color SelectionColor { get; set; } = new(0.66f, 0.81f, 1f, 0.75f);
    public float CaretWidth { get; set; } = 3f;

    public UiEvent<string> OnValueChanged { get; } = new();
    /// <summary>The field lost the keyboard focus.</summary>
    public UiEvent<string> OnEndEdit { get; } = new();
    /// <summary>Return was pressed in the field.</summary>
    public UiEvent<string> OnSubmitted { get; } = new();

    public string Text
    {
        get => text;
        set => SetText(value, true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, false);

    public bool IsFocused => focused && IsActiveAndEnabled;
    /// <summary>
    /// Setting the caret collapses the selection, so to select a range set CaretPosition first and
    /// SelectionAnchor second.
    /// </summary>
    public int CaretPosition { get => caret; set { caret = ClampIndex(value); anchor = caret; } }
    public int SelectionAnchor { get => anchor; set => anchor = ClampIndex(value); }
    public string SelectedText => text.Substring(Math.Min(caret, anchor), Math.Abs(caret - anchor));

    /// <summary>True while the current thread's host has a text field taking the keyboard.</summary>
    public static bool AnyFocused => UiSystem.Current?.TextFieldHasFocus ?? false;

    /// <summary>
    /// Text that is unchanged after cleaning and cutting returns early, with no refresh and no
    /// notice. The new text is stored before the indices are clamped, because ClampIndex checks
    /// against the field.
    /// </summary>
    private void SetText(string? value, bool notify)
    {
        var clean = Sanitize(value ?? "");
        if (CharacterLimit > 0 && clean.Length > CharacterLimit) clean = Cut(clean, CharacterLimit);
        if (clean == text) return;
        text = clean;
        caret = ClampIndex(caret);
        anchor = ClampIndex(anchor);
        Refresh();
        if (notify) OnValueChanged.Invoke(text);
    }

    private int ClampIndex(int i)
    {
        i = Math.Clamp(i, 0, text.Length);
        // Never between the halves of a surrogate pair.
        if (i > 0 && i < text.Length && char.IsLowSurrogate(text[i]) && char.IsHighSurrogate(text[i - 1])) i--;
        return i;
    }

    /// <summary>
    /// Drops control characters, so line breaks and tabs vanish and pasted lines run together. The
    /// builder is created only at the first dropped character, starting with the i characters
    /// already accepted; otherwise the same string is returned.
    /// </summary>
    private static string Sanitize(string s)
    {
        StringBuilder? sb = null;
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            bool keep = c >= 0x20 && c != 0x7F;
            if (!keep) { sb ??= new StringBuilder(s, 0, i, s.Length); continue; }
            sb?.Append(c);
        }
        return sb?.ToString() ?? s;
    }

    /// <summary>
    /// May return one unit fewer than max: when the last kept unit would be the first half of a
    /// surrogate pair, that half goes too.
    /// </summary>
    private static string Cut(string s, int max)
    {
        if (s.Length <= max) return s;
        if (max > 0 && char.IsHighSurrogate(s[max - 1])) max--;
        return s[..max];
    }

    // ---- focus ----

    /// <summary>Selects the field and gives it the keyboard.</summary>
    public void ActivateInputField()
    {
        Select();
        Focus();
    }

    /// <summary>Takes the keyboard away; the field stays selected.</summary>
    public void DeactivateInputField() => Unfocus();

    private void Focus()
    {
        if (!IsInteractable() || focused) return;
        var ui = UiSystem.For(Host);
        // The previous field is released first, so its OnEndEdit runs before this one takes over.
        if (ui.focusedField.IsAlive() && !ReferenceEquals(ui.focusedField, this)) ui.focusedField.Unfocus();
        focused = true;
        ui.focusedField = this;
        caret = anchor = text.Length;
        blinkStart = Host.Time.Elapsed;
        // A key still held from an earlier focus must not go on repeating here.
        repeatKey = Key.None;
        Refresh();
    }

    private void Unfocus()
    {
        // Escape, Return, deselection and disabling all lead here, and this guard makes OnEndEdit
        // fire once per focus. The flag is cleared before the event, so a handler that calls back
        // in does nothing.
        if (!focused) return;
        focused = false;
        var ui = UiSystem.For(Host);
        if (ReferenceEquals(ui.focusedField, this)) ui.focusedField = null;
        anchor = caret;
        OnEndEdit.Invoke(text);
    }

    public override void OnSelect()
    {
        base.OnSelect();
        Focus();
    }

    public override void OnDeselect()
    {
        Unfocus();
        base.OnDeselect();
    }

    /// <summary>Submit on a selected field that lost the keyboard gives it back.</summary>
    public void OnSubmit() => Focus();

    protected internal override void OnDisabled()
    {
        Unfocus();
        base.OnDisabled();
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        // A press on a field that is still selected but lost the keyboard gives it back.
        if (!focused && IsInteractable() && ReferenceEquals(UiSystem.For(Host).EventSystem?.CurrentSelected, Owner)) Focus();
        if (!focused) return;
        // Focus put the caret at the end; the press now moves it to the pointer and drops the
        // selection.
        caret = anchor = IndexAt(e.Position);
        blinkStart = Host.Time.Elapsed;
    }

    // ---- editing ----

    internal void ProcessKeyboard()
    {
        var input = Host.Input;
        bool ctrl = input.GetKey(Key.LeftControl) || input.GetKey(Key.RightControl);
        bool shift = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);

        // Escape keeps the text as edited and does not raise OnSubmitted.
        if (input.GetKeyDown(Key.Escape)) { Unfocus(); return; }
        if (input.GetKeyDown(Key.Return))
        {
            // OnSubmitted comes before the OnEndEdit that Unfocus raises, and the rest of this
            // frame's input is ignored.
            OnSubmitted.Invoke(text);
            Unfocus();
            return;
        }

        if (!ctrl && input.TypedText.Length > 0) Insert(input.TypedText);
        if (ctrl && input.GetKeyDown(Key.A)) { anchor = 0; caret = text.Length; }
        if (ctrl && input.GetKeyDown(Key.V) && input.ReadClipboard() is { Length: > 0 } paste) Insert(paste);
        if (input.GetKeyDown(Key.Home)) MoveCaret(0, shift);
        if (input.GetKeyDown(Key.End)) MoveCaret(text.Length, shift);

        Key[] repeating = [Key.Backspace, Key.Delete, Key.Left, Key.Right];
        foreach (var k in repeating)
        {
            // A fresh press edits at once and becomes the repeating key. If several go down in one
            // frame, each edits, and the last in the array repeats.
            if (!input.GetKeyDown(k)) continue;
            repeatKey = k;
            repeatTimer = KeyRepeatDelay;
            Edit(k, shift);
        }
        if (repeatKey != Key.None && !input.GetKeyDown(repeatKey))
        {
            if (!input.GetKey(repeatKey)) repeatKey = Key.None;
            else
            {
                repeatTimer -= Host.Time.FrameDeltaTime;
                // Catches up after a long frame: with 0.02 s left and a 0.1 s frame the timer
                // falls to -0.08, and two edits bring it back to 0.02. The key is checked again
                // because an edit raises OnValueChanged, whose handler may refocus the field and
                // clear it.
                while (repeatTimer <= 0 && repeatKey != Key.None)
                {
                    repeatTimer += KeyRepeatRate;
                    Edit(repeatKey, shift);
                }
            }
        }
    }

    private void Edit(Key k, bool shift)
    {
        switch (k)
        {
            case Key.Backspace:
                if (caret != anchor) DeleteSelection();
                else if (caret > 0) Remove(caret - StepBack(caret), StepBack(caret));
                break;
            case Key.Delete:
                if (caret != anchor) DeleteSelection();
                else if (caret < text.Length) Remove(caret, StepForward(caret));
                break;
            case Key.Left:
                // Without Shift, a selection collapses to its left edge instead of moving the
                // caret a step: caret 5 and anchor 2 give 2.
                if (caret != anchor && !shift) MoveCaret(Math.Min(caret, anchor), false);
                else MoveCaret(caret - (caret > 0 ? StepBack(caret) : 0), shift);
                break;
            case Key.Right:
                if (caret != anchor && !shift) MoveCaret(Math.Max(caret, anchor), false);
                else MoveCaret(caret + (caret < text.Length ? StepForward(caret) : 0), shift);
                break;
        }
    }

    /// <summary>
    /// Units to step over, 2 for a surrogate pair and otherwise 1. Callers check first that there
    /// is text on that side.
    /// </summary>
    private int StepBack(int at) => at >= 2 && char.IsLowSurrogate(text[at - 1]) && char.IsHighSurrogate(text[at - 2]) ? 2 : 1;
    private int StepForward(int at) => at + 1 < text.Length && char.IsHighSurrogate(text[at]) && char.IsLowSurrogate(text[at + 1]) ? 2 : 1;

    /// <summary>
    /// Restarts the blink so the caret shows right after a move. Scrolling is left to the Refresh
    /// in EmitBeforeChildren.
    /// </summary>
    private void MoveCaret(int to, bool extend)
    {
        caret = ClampIndex(to);
        if (!extend) anchor = caret;
        blinkStart = Host.Time.Elapsed;
    }

    private void DeleteSelection()
    {
        int a = Math.Min(caret, anchor), n = Math.Abs(caret - anchor);
        Remove(a, n);
    }

    private void Remove(int at, int count)
    {
        text = text.Remove(at, count);
        caret = anchor = at;
        Changed();
    }

    /// <summary>
    /// Replaces the selection, cutting the new text to the room left. With limit 5, "abcd" with
    /// "bc" selected and "wxyz" typed, "ad" leaves room for 3, giving "awxyd" with the caret at 4.
    /// </summary>
    private void Insert(string typed)
    {
        var s = Sanitize(typed);
        if (s.Length == 0) return;
        int a = Math.Min(caret, anchor), n = Math.Abs(caret - anchor);
        var without = text.Remove(a, n);
        if (CharacterLimit > 0)
        {
            int room = CharacterLimit - without.Length;
            // A selection can meet this case only when the text is already over the limit, as
            // after CharacterLimit was lowered; it is then deleted and nothing is inserted.
            if (room <= 0) { if (n > 0) { text = without; caret = anchor = a; Changed(); } return; }
            s = Cut(s, room);
        }
        text = without.Insert(a, s);
        caret = anchor = a + s.Length;
        Changed();
    }

    private void Changed()
    {
        blinkStart = Host.Time.Elapsed;
        // The label is brought up to date before handlers run, since they may set the text again.
        Refresh();
        OnValueChanged.Invoke(text);
    }

    // ---- display ----

    private void Refresh()
    {
        if (TextComponent.IsAlive())
        {
            TextComponent.RichText = false;
            TextComponent.HorizontalOverflow = HorizontalWrap.Overflow;
            TextComponent.Content = text;
        }
        if (Placeholder.IsAlive()) Placeholder.Enabled = text.Length == 0;
        KeepCaretInView();
    }

    protected internal override void OnCreate() => Refresh();

    private ITextMeasurer Measurer => UiSystem.For(Host).Measurer;

    private float PrefixWidth(int index) =>
        TextComponent is { } t ? TextLayout.MeasureLine(text[..Math.Clamp(index, 0, text.Length)], t.FontSize, Measurer) : 0;

    /// <summary>
    /// Scrolls just enough to show the caret, then closes any gap at the right end. At width 100, a
    /// caret at 130 gives scroll 30; if deleting leaves caret and total at 110, scroll drops to 10.
    /// </summary>
    private void KeepCaretInView()
    {
        if (!TextComponent.IsAlive() || TextComponent.RectTransform is not { } rt) return;
        float w = rt.Size.X;
        float cx = PrefixWidth(caret);
        float total = PrefixWidth(text.Length);
        if (cx - scrollX > w) scrollX = cx - w;
        if (cx - scrollX < 0) scrollX = cx;
        if (total - scrollX < w) scrollX = Math.Max(0, total - w);
        TextComponent.ScrollX = scrollX;
    }

    /// <summary>The caret index nearest a design point.</summary>
    private int IndexAt(Vector2 design)
    {
        if (TextComponent?.RectTransform is not { } rt) return text.Length;
        var local = rt.InverseTransformPoint(design);
        // Distance from the start of the text: measured from the label's left edge, plus the part
        // scrolled out of view.
        float x = local.X - rt.Rect.X + scrollX;
        int best = 0;
        float bestDist = float.MaxValue;
        for (int i = 0; i <= text.Length; i++)
        {
            if (i > 0 && i < text.Length && char.IsLowSurrogate(text[i])) continue;
            float d = MathF.Abs(PrefixWidth(i) - x);
            // On a tie the lower index wins.
            if (d < bestDist) { bestDist = d; best = i; }
        }
        return best;
    }

    /// <summary>The caret's and the selection's boxes in the text label's local space.</summary>
    private (UiRect caretBox, UiRect? selection) Boxes(RectTransform rt, Text t)
    {
        var r = rt.Rect;
        var m = Measurer;
        float h = m.LineHeight(t.FontSize);
        int v = (int)t.Alignment / 3;
        // Local Y points up, so top is the line's upper edge for top, middle and bottom alignment.
        // With Y 0, height 40 and a line of 20, it is 40, 30 or 20.
        float top = v switch { 0 => r.YMax, 1 => r.Y + r.Height / 2 + h / 2, _ => r.Y + h };
        float cx = r.X + PrefixWidth(caret) - scrollX;
        var caretBox = new UiRect(cx - CaretWidth / 2, top - h, CaretWidth, h);
        UiRect? sel = null;
        if (caret != anchor)
        {
            float x0 = r.X + PrefixWidth(Math.Min(caret, anchor)) - scrollX;
            float x1 = r.X + PrefixWidth(Math.Max(caret, anchor)) - scrollX;
            sel = new UiRect(x0, top - h, x1 - x0, h);
        }
        return (caretBox, sel);
    }

    // What the last drawn frame showed of the field: the draw list is kept while none of it changes.
    private (bool Focused, bool CaretOn, int Caret, int Anchor, string Text) shown;

    protected internal override void OnLateFrame()
    {
        base.OnLateFrame();
        // The caret is on for the first half of each second since blinkStart, so an idle focused
        // field redraws twice a second.
        var now = (IsFocused, (Host.Time.Elapsed - blinkStart) % 1.0 < 0.5, caret, anchor, text);
        if (now == shown) return;
        shown = now;
        Redraw();
    }

    void IUiOverlay.EmitBeforeChildren(UiDrawContext ctx)
    {
        Refresh();
        // Pushed before the early return below, because EmitAfterChildren pops under the same
        // RectTransform condition and not by focus. Changing one condition without the other
        // unbalances the clip stack.
        if (RectTransform is { } own) ctx.PushClip(own.WorldRect);
        if (!IsFocused || !TextComponent.IsAlive() || TextComponent.RectTransform is not { } rt) return;
        var (_, sel) = Boxes(rt, TextComponent);
        if (sel is { } s) ctx.Quad(rt.LocalToWorld, s.X, s.Y, s.Width, s.Height, Texture.White, 0, 0, 1, 1, SelectionColor, rt.RotationZ * MathF.PI / 180f, Abs(rt.LossyScale));
    }

    void IUiOverlay.EmitAfterChildren(UiDrawContext ctx)
    {
        // The caret is hidden while a selection exists.
        if (IsFocused && TextComponent.IsAlive() && TextComponent.RectTransform is { } rt && caret == anchor
            && (ctx.Time - blinkStart) % 1.0 < 0.5)
        {
            var (c, _) = Boxes(rt, TextComponent);
            ctx.Quad(rt.LocalToWorld, c.X, c.Y, c.Width, c.Height, Texture.White, 0, 0, 1, 1, CaretColor, rt.RotationZ * MathF.PI / 180f, Abs(rt.LossyScale));
        }
        if (RectTransform is not null) ctx.PopClip();
    }

    private static Vector2 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y));
}

/// <summary>A component that draws around its object's children (an input field's clip, selection and caret).</summary>
internal interface IUiOverlay
{
    /// <summary>
    /// Whatever clip this pushes must be popped in EmitAfterChildren, as the children are drawn in
    /// between.
    /// </summary>
    void EmitBeforeChildren(UiDrawContext ctx);
    void EmitAfterChildren(UiDrawContext ctx);
}
