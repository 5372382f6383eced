/*
 * Drives a text field and a slider through pointer and key input on a headless runner, then checks
 * text, caret, value, events, focus and draw commands. InputFieldTests builds its field with Field
 * and plays short step scripts through Do; SliderTests builds its slider with Make. Both helpers
 * place the control at fixed coordinates, from which the clicks and expected positions are worked
 * out, and run a frame before returning. Input is taken up frame by frame, so presses, moves and
 * releases are each followed by a frame.
 */
using System.Numerics;
using Tower.Platform.Ui;

namespace Tower.Platform.Tests.Ui;

public class InputFieldTests
{
    /// <summary>
    /// The text starts at x = 110, 10 inside the panel, in a label 580 wide. At size 40 each
    /// Chinese character is 40 wide, which the position checks rely on. A limit of 0 leaves the
    /// length free.
    /// </summary>
    private static (UiKit kit, InputField f) Field(string initial = "", int limit = 0)
    {
        var kit = new UiKit();
        var bg = kit.Panel("Input", 100, 1000, 600, 80);
        var f = bg.Owner.AddComponent<InputField>();
        var text = kit.Label("Text", "", 10, 0, 580, 80, size: 40, parent: bg.Transform);
        text.Alignment = Alignment.MiddleLeft;
        var ph = kit.Label("Placeholder", "请输入名字", 10, 0, 580, 80, size: 40, parent: bg.Transform);
        f.TextComponent = text;
        f.Placeholder = ph;
        f.CharacterLimit = limit;
        f.Text = initial;
        kit.Runner.Frame();
        return (kit, f);
    }

    /// <summary>Runs one step: "abc" types, "[Key]" taps a key, "^A" holds Control, "+Left" holds Shift, "paste:…" pastes.</summary>
    private static void Do(UiKit kit, string op)
    {
        var r = kit.Runner;
        // The prefix chooses the step, and anything without a known prefix is typed as it stands.
        if (op.StartsWith("paste:"))
        {
            // A step writes a line break as a backslash and an n; here it becomes a real break, as
            // a clipboard would hold it.
            var clip = op["paste:".Length..].Replace("\\n", "\n");
            kit.Host.Input.ClipboardReader = () => clip;
            // Control gets a frame of its own, so it already counts as held when V arrives.
            r.Press(Key.LeftControl); r.Frame();
            r.Tap(Key.V);
            r.Release(Key.LeftControl); r.Frame();
        }
        else if (op.StartsWith('^')) { r.Press(Key.LeftControl); r.Frame(); r.Tap(Enum.Parse<Key>(op[1..])); r.Release(Key.LeftControl); r.Frame(); }
        else if (op.StartsWith('+')) { r.Press(Key.LeftShift); r.Frame(); r.Tap(Enum.Parse<Key>(op[1..])); r.Release(Key.LeftShift); r.Frame(); }
        else if (op.StartsWith('[')) r.Tap(Enum.Parse<Key>(op[1..^1]));
        else r.Type(op);
    }

    /// <summary>
    /// The columns are the initial text, the steps split at '|', the expected text, the expected
    /// caret and the limit. With "abcd", two '+Left' steps select "cd" and Z replaces it, giving
    /// "abZ" with the caret at 3. Caret and limit count UTF-16 units: the emoji takes two, so after
    /// "ab" a limit of 3 has room for only half of it, and it is left out.
    /// </summary>
    [Theory]
    [InlineData("", "勇者", "勇者", 2, 0)]
    [InlineData("", "ab|[Left]|X", "aXb", 2, 0)]
    [InlineData("abc", "[Backspace]", "ab", 2, 0)]
    [InlineData("abc", "[Home]|[Delete]", "bc", 0, 0)]
    [InlineData("abc", "[Home]|[Backspace]", "abc", 0, 0)]
    [InlineData("abcd", "+Left|+Left|Z", "abZ", 3, 0)]
    [InlineData("abcd", "^A|新", "新", 1, 0)]
    [InlineData("abcd", "+Left|[Left]", "abcd", 3, 0)]   // Left collapses a selection to its start
    [InlineData("ab", "paste:x\\ny", "abxy", 4, 0)]      // one line: breaks are dropped
    [InlineData("", "a\tb\u0001c", "abc", 3, 0)]           // control characters are not typed
    [InlineData("", "123456789", "12345", 5, 5)]
    [InlineData("1234", "paste:abc", "1234a", 5, 5)]
    [InlineData("12345", "+Left|Z", "1234Z", 5, 5)]        // typing over a selection when full
    [InlineData("a", "😀|[Backspace]", "a", 1, 0)]          // a surrogate pair goes as one
    [InlineData("", "ab😀", "ab", 2, 3)]                    // never half a pair at the limit
    [InlineData("x😀", "[Left]|[Left]|[Delete]", "😀", 0, 0)]
    public void Edits(string initial, string ops, string expected, int caret, int limit)
    {
        var (kit, f) = Field(initial, limit);
        // Focus starts with the caret at the end of the text, which the steps build on: one
        // Backspace turns "abc" into "ab".
        f.ActivateInputField();
        foreach (var op in ops.Split('|')) Do(kit, op);
        Assert.Equal(expected, f.Text);
        Assert.Equal(caret, f.CaretPosition);
        Assert.Equal(expected, f.TextComponent!.Content);
    }

    [Fact]
    public void Focus_flag_follows_the_keyboard_and_arrows_stay_in_the_field()
    {
        var (kit, f) = Field("名字");
        var other = kit.Button("Other", 100, 700);
        // Gives the Down key somewhere to go: the button lies below the field, so an unchanged
        // selection shows that the field kept the key.
        other.Navigation = Navigation.Automatic;
        Assert.False(UiSystem.For(kit.Host).TextFieldHasFocus);
        kit.Click(300, 1040);
        Assert.True(f.IsFocused);
        Assert.True(UiSystem.For(kit.Host).TextFieldHasFocus);
        kit.Runner.Tap(Key.Down);
        Assert.Same(f.Owner, kit.Events.CurrentSelected);   // arrows edit, they do not navigate
        string? submitted = null, ended = null;
        f.OnSubmitted.AddListener(t => submitted = t);
        f.OnEndEdit.AddListener(t => ended = t);
        // Return submits, ends the edit and gives up the keyboard, so both events carry the same
        // text.
        kit.Runner.Tap(Key.Return);
        Assert.Equal(("名字", "名字"), (submitted, ended));
        Assert.False(UiSystem.For(kit.Host).TextFieldHasFocus);
        kit.Click(300, 1040);
        Assert.True(f.IsFocused);
        kit.Click(150, 750);   // another control takes the selection and the keyboard
        Assert.False(f.IsFocused);
        Assert.False(UiSystem.For(kit.Host).TextFieldHasFocus);
        f.ActivateInputField();
        // Switching off a focused field must clear the flag too, or the UI would go on reporting a
        // text field that no longer takes keys.
        f.Owner.SetActive(false);
        Assert.False(UiSystem.For(kit.Host).TextFieldHasFocus);
    }

    [Fact]
    public void Placeholder_shows_while_empty_and_the_caret_blinks_while_focused()
    {
        var (kit, f) = Field();
        Assert.True(f.Placeholder!.Enabled);
        Assert.Contains(kit.Commands(DrawKind.Text), c => c.Text == "请输入名字");
        f.ActivateInputField();
        kit.Runner.Type("勇");
        Assert.False(f.Placeholder.Enabled);
        var texts = kit.Commands(DrawKind.Text);
        // A single text command also proves that the placeholder is no longer drawn.
        Assert.Equal("勇", Assert.Single(texts).Text);
        // Caret: a thin quad right of the glyph (10 + 40 from the field's left edge), inside the field's clip.
        var caret = kit.Commands(DrawKind.Sprite).Last();
        // The boundary after the glyph is at 150, and the caret quad starts 1.5 to the left of it.
        Assert.Equal(100 + 10 + 40 - 1.5f, caret.Position.X, 3);
        var push = Assert.Single(kit.Commands(DrawKind.PushClip));
        Assert.Equal((100f, 1000f, 600f, 80f), (push.RectX, push.RectY, push.RectW, push.RectH));
        kit.Runner.Seconds(0.6f);
        // The quad that remains is the field's background panel.
        Assert.Single(kit.Commands(DrawKind.Sprite));   // the caret is off for half a second
    }

    [Fact]
    public void Long_text_scrolls_to_keep_the_caret_in_view()
    {
        var (kit, f) = Field();
        f.ActivateInputField();
        kit.Runner.Type(new string('字', 20));   // 800 wide in a 580 label
        var run = Assert.Single(kit.Commands(DrawKind.Text));
        // The text is 800 - 580 = 220 too wide, so it shifts left by that much and its end, with
        // the caret, meets the right edge of the label.
        Assert.Equal(100 + 10 - 220f, run.Position.X, 3);
        kit.Runner.Tap(Key.Home);
        // At Home the caret is at index 0, so the shift returns to 0 and the text starts at 110
        // again.
        Assert.Equal(110f, Assert.Single(kit.Commands(DrawKind.Text)).Position.X, 3);
    }

    [Fact]
    public void A_click_puts_the_caret_at_the_nearest_boundary()
    {
        var (kit, f) = Field("一二三四");
        kit.Click(100 + 10 + 85, 1040);   // just past the middle of the third character... nearest boundary 80
        // Boundaries are 40 apart. The click is 85 into the text, 5 past boundary 2 and 35 short
        // of boundary 3.
        Assert.Equal(2, f.CaretPosition);
        kit.Runner.Type("X");
        Assert.Equal("一二X三四", f.Text);
    }

    [Fact]
    public void Value_events_report_edits_only()
    {
        var (kit, f) = Field("a");
        var seen = new List<string>();
        f.OnValueChanged.AddListener(seen.Add);
        f.SetTextWithoutNotify("b");
        f.ActivateInputField();
        kit.Runner.Type("c");
        kit.Runner.Tap(Key.Left);
        // Only typing reports. The quiet set to "b" and the caret move are silent, and the typed c
        // lands after that b.
        Assert.Equal(new[] { "bc" }, seen);
    }
}

public class SliderTests
{
    /// <summary>
    /// The track runs from x = 100 to 600, so a value v in the range 0 to 1 lies at 100 + 500 * v.
    /// Tests start from 0.5.
    /// </summary>
    private static (UiKit kit, Slider s) Make()
    {
        var kit = new UiKit();
        var root = kit.Panel("Slider", 100, 500, 500, 40);
        var s = root.Owner.AddComponent<Slider>();
        var fillArea = kit.Rect("Fill Area", 0, 0, 500, 40, root.Transform);
        var fill = kit.Panel("Fill", 0, 0, 0, 0, fillArea);
        // The fill is made with no size and stretched over its area; its width then follows the
        // slider's value.
        fill.RectTransform!.Stretch();
        var handleArea = kit.Rect("Handle Area", 0, 0, 500, 40, root.Transform);
        var handle = kit.Panel("Handle", 0, 0, 20, 0, handleArea);
        s.FillRect = fill.RectTransform;
        s.HandleRect = handle.RectTransform;
        // With the pivot in the middle, the handle's centre lies on the value's point, where the
        // tests look for it.
        handle.RectTransform!.Pivot = new Vector2(0.5f, 0.5f);
        handle.RectTransform.SizeDelta = new Vector2(20, 0);
        s.Value = 0.5f;
        kit.Runner.Frame();
        return (kit, s);
    }

    [Theory]
    [InlineData(100, 0f)]
    [InlineData(225, 0.25f)]
    [InlineData(600, 1f)]
    [InlineData(590, 0.98f)]
    [InlineData(1000, 1f)]     // beyond the end: clamped
    public void Pressing_sets_the_value_from_the_position(float x, float expected)
    {
        var (kit, s) = Make();
        // Beyond the end the press starts on the slider and drags out.
        kit.Runner.PointAt(new Vector2(Math.Min(x, 590), 520));
        kit.Host.Input.SetPointerButton(true);
        kit.Runner.Frame();
        kit.Runner.PointAt(new Vector2(x, 520));
        kit.Runner.Frame();
        kit.Host.Input.SetPointerButton(false);
        kit.Runner.Frame();
        // The value is (x - 100) / 500, so 225 gives 0.25 and 590 gives 0.98. For 1000 the result
        // would be 1.8, which is cut to 1.
        Assert.Equal(expected, s.Value, 3);
        Assert.Equal(new UiRect(100, 500, 500 * expected, 40).Width, s.FillRect!.WorldRect.Width, 2);
        Assert.Equal(100 + 500 * expected, s.HandleRect!.WorldRect.Center.X, 2);
    }

    [Fact]
    public void Dragging_follows_the_pointer_from_the_first_frame()
    {
        var (kit, s) = Make();
        var seen = new List<float>();
        s.OnValueChanged.AddListener(seen.Add);
        kit.Runner.PointAt(new Vector2(350, 520));
        kit.Host.Input.SetPointerButton(true);
        kit.Runner.Frame();
        kit.Runner.PointAt(new Vector2(353, 520));   // below the drag threshold
        kit.Runner.Frame();
        kit.Host.Input.SetPointerButton(false);
        kit.Runner.Frame();
        // The press at 350 gives 0.5, the value already set, so it raises no event. The move to
        // 353 gives 253 / 500 = 0.506 although it is too short to count as a drag elsewhere.
        Assert.Equal(new[] { 0.506f }, seen.Select(v => MathF.Round(v, 3)));
    }

    [Fact]
    public void Left_and_right_step_the_value_while_up_and_down_navigate()
    {
        var (kit, s) = Make();
        var below = kit.Button("Below", 100, 300);
        s.Select();
        kit.Runner.Tap(Key.Right);
        // One key press moves the value by a tenth of the range, from 0.5 to 0.6; six presses of
        // Left then bring it to 0.
        Assert.Equal(0.6f, s.Value, 3);
        for (int i = 0; i < 6; i++) kit.Runner.Tap(Key.Left);
        Assert.Equal(0f, s.Value, 3);
        // At 0 the Left key has nothing more to lower, and it must not turn into navigation
        // instead.
        Assert.Null(s.FindSelectableOnLeft());
        kit.Runner.Tap(Key.Down);
        Assert.Same(below.Owner, kit.Events.CurrentSelected);
    }

    [Fact]
    public void A_range_other_than_zero_to_one_and_quiet_setting()
    {
        var (_, s) = Make();
        int events = 0;
        s.OnValueChanged.AddListener(_ => events++);
        // For a moment the minimum 10 lies above the maximum, still 1, so the slider has to bear a
        // reversed range until the next line.
        s.MinValue = 10;
        s.MaxValue = 20;
        Assert.Equal(10f, s.Value);      // clamped into the new range, quietly
        // Half of the range from 10 to 20 is 15. This is the one change that raises the event.
        s.NormalizedValue = 0.5f;
        Assert.Equal(15f, s.Value);
        s.SetValueWithoutNotify(30);
        Assert.Equal(20f, s.Value);
        // Neither the clamping by the new range nor the quiet set, where 30 is cut to 20, may add
        // to the count.
        Assert.Equal(1, events);
    }
}
