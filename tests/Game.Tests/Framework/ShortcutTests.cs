/*
 * Puts a confirm box or the game manager next to an input box whose field holds the keyboard, then
 * sends keys through the runner. The counters ok and cancel, together with IsClosing, show whether
 * the confirm box acted on a key. The tests cover a focused field, a key already down when the
 * field takes focus, and the return of the shortcuts once the input box is gone.
 */
using Tower.Framework;
using Tower.Platform;
using Tower.Platform.Ui;

namespace Tower.Game.Tests.Framework;

/// <summary>Shortcuts of the confirm box and the game manager keep quiet while the player types.</summary>
public sealed class ShortcutTests : DialogTest
{
    private int ok, cancel;

    /// <summary>
    /// The confirm box opens first so that the input box comes over it. The assert on focus
    /// matters: without a focused field the tests for ignored keys would not test what they claim.
    /// </summary>
    private UIConfirmBox OpenConfirmUnderAnInputBox()
    {
        var box = Ui.Confirm("确定吗？", () => ok++)!;
        box.cancelCallback = () => cancel++;
        Ui.InputBox("存档");
        Run.Seconds(0.3f);
        Assert.True(InputField.AnyFocused);
        return box;
    }

    [Theory]
    [InlineData(Key.Space)]
    [InlineData(Key.Return)] // the field gives up the keyboard as Return goes down; the release is still the field's
    [InlineData(Key.Escape)] // likewise
    public void A_confirm_box_under_a_focused_input_box_ignores_its_keys(Key key)
    {
        var box = OpenConfirmUnderAnInputBox();
        Run.Tap(key);
        // Two more frames give a late reaction to the release time to show up.
        Run.Frames(2);
        Assert.Equal((0, 0), (ok, cancel));
        Assert.False(box.IsClosing);
    }

    [Fact]
    public void A_key_held_from_before_the_field_took_the_keyboard_is_quiet_on_release()
    {
        var box = Ui.Confirm("确定吗？", () => ok++)!;
        Run.Frame();
        // Space goes down while the confirm box is alone and comes up after the field has focus,
        // so a check made only at key down would miss this case.
        Run.Press(Key.Space);
        Run.Frame();
        Ui.InputBox("存档");
        Run.Frames(3);
        Run.Release(Key.Space);
        Run.Frame();
        Assert.Equal(0, ok);
        Assert.False(box.IsClosing);
    }

    [Fact]
    public void The_keys_work_again_once_the_input_box_is_gone()
    {
        var box = OpenConfirmUnderAnInputBox();
        Run.Tap(Key.Return); // into the field, which lets go
        Host.FindComponents<UIInputBox>().Single().OnClickCancel();
        Run.Seconds(0.3f);
        Run.Tap(Key.Return);
        Assert.Equal(1, ok);
        Assert.True(box.IsClosing);
    }

    [Fact]
    public void The_debug_key_opens_a_confirm_box_unless_a_field_has_the_keyboard()
    {
        var gm = AddGameManager();
        Ui.InputBox("");
        Run.Seconds(0.3f);
        Run.Tap(Key.T);
        Assert.Empty(Boxes());

        var input = Host.FindComponents<UIInputBox>().Single();
        input.OnClickCancel();
        Run.Seconds(0.3f);
        Run.Tap(Key.T);
        var box = Assert.Single(Boxes());
        Assert.Equal("HAHA，测试!", box.contentText!.Content);
        Assert.Equal("Confirm", box.type);
        // One lock is left, matching the one confirm box; the cancelled input box must hold none.
        Assert.Equal(1, gm.LockCount);
    }
}
