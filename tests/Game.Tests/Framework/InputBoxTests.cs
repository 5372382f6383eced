/*
 * Covers the text input box: what OK hands back, what cancel does, and when the box holds the
 * keyboard. Open collects confirmed text in entered and counts cancels, then waits for the opening
 * tween. Shortcut.Quiet is on while the box is open and off once it is gone.
 */
using Tower.Framework;
using Tower.Platform;
using Tower.Platform.Ui;

namespace Tower.Game.Tests.Framework;

public sealed class InputBoxTests : DialogTest
{
    private readonly List<string> entered = new();
    private int cancelled;

    private UIInputBox Open(string content)
    {
        Ui.InputBox(content, entered.Add, () => cancelled++);
        // InputBox gives nothing back here, so the box is looked up, taking the last one found.
        var box = Host.FindComponents<UIInputBox>().Last();
        Run.Seconds(0.3f);
        return box;
    }

    [Fact]
    public void OK_without_an_edit_hands_back_the_content_it_opened_with()
    {
        var box = Open("勇者的存档");
        Assert.True(box.contentText!.IsFocused);
        Assert.True(Shortcut.Quiet);
        Run.Click(Centre(box.okButton!));
        Assert.Equal(new[] { "勇者的存档" }, entered);
        Run.Seconds(0.3f);
        Assert.False(box.IsAlive());
        Assert.False(Shortcut.Quiet);
    }

    [Fact]
    public void Typing_goes_into_the_field_and_OK_hands_back_what_was_typed()
    {
        var box = Open("存档");
        Run.Type("二号");
        box.okButton!.OnClick.Invoke();
        // The typed text is appended to the opening content, not put in its place.
        Assert.Equal(new[] { "存档二号" }, entered);
        Assert.Equal(0, cancelled);
    }

    [Fact]
    public void Cancel_runs_the_cancel_callback_and_closes()
    {
        var box = Open("");
        Run.Click(Centre(box.cancelButton!));
        Assert.Equal(1, cancelled);
        Assert.Empty(entered);
        Assert.True(box.IsClosing);
    }

    [Fact]
    public void A_closing_input_box_answers_nothing_and_lets_the_keyboard_go()
    {
        var box = Open("存档");
        box.okButton!.OnClick.Invoke();
        // Focus is dropped as soon as OK is pressed, before the closing tween ends.
        Assert.False(box.contentText!.IsFocused);

        box.okButton.OnClick.Invoke();
        box.cancelButton!.OnClick.Invoke();
        Run.Type("字");
        Assert.Equal(new[] { "存档" }, entered);
        Assert.Equal(0, cancelled);
        // Typing after the close no longer reaches the field.
        Assert.Equal("存档", box.contentText.Text);
    }
}
