/*
 * Checks that a held button repeats its callback once a frame and that releasing, sliding off or
 * hiding the button ends the repeats. The constructor builds one button with ButtonLongPress on it
 * and counts callbacks in calls; Down starts a hold, and each test then ends it in its own way.
 */
using System.Numerics;
using Tower.Framework;
using Tower.Platform;
using Tower.Platform.Ui;

namespace Tower.Game.Tests.Framework;

public sealed class ButtonLongPressTests : WidgetTest
{
    private readonly ButtonLongPress press;
    private readonly Button button;
    private int calls;

    public ButtonLongPressTests()
    {
        button = MakeButton("Up", 0);
        press = button.Owner.AddComponent<ButtonLongPress>();
        press.callback = () => calls++;
        Run.Frame();
    }

    /// <summary>
    /// Runs one frame after pressing, and that frame already makes the first call, so calls is 1 on
    /// return.
    /// </summary>
    private void Down()
    {
        Run.PointAt(Centre(button));
        Host.Input.SetPointerButton(true);
        Run.Frame();
    }

    [Fact]
    public void The_callback_runs_once_a_frame_while_held_and_stops_on_release()
    {
        Down();
        Assert.Equal(1, calls);
        // The press frame plus nine more gives 10.
        Run.Frames(9);
        Assert.Equal(10, calls);
        Host.Input.SetPointerButton(false);
        Run.Frames(3);
        Assert.Equal(10, calls);
        Assert.False(press.pressing);
    }

    [Fact]
    public void Sliding_off_the_button_stops_the_repeats_at_once_and_sliding_back_does_not_restart_them()
    {
        Down();
        Run.Frames(4);
        Assert.Equal(5, calls);
        // The pointer button stays down here, so it is leaving the button that ends the hold.
        Run.PointAt(new Vector2(100, 100));
        Run.Frame();
        Assert.Equal(5, calls);
        Run.PointAt(Centre(button));
        Run.Frames(3);
        Assert.Equal(5, calls);
    }

    [Fact]
    public void A_pad_hidden_under_the_finger_does_not_repeat_by_itself_when_shown_again()
    {
        Down();
        button.Owner.SetActive(false);
        // The release happens while the button is inactive, so the hold has to be ended by the
        // hiding itself.
        Host.Input.SetPointerButton(false);
        Run.Frames(2);
        button.Owner.SetActive(true);
        int before = calls;
        Run.Frames(5);
        Assert.Equal(before, calls);
    }
}
