/*
 * Drives pointer input through a UI kit one frame at a time while the button stays down. Each test
 * places the pointer, sets the button and runs a frame, and only then reads the outcome. One
 * gathers a slider's reported values through a listener; the other checks hover, press state and
 * clicks on two buttons.
 */
using System.Numerics;
using Tower.Platform.Ui;

namespace Tower.Platform.Tests.Ui;

/// <summary>What the event system does while the button is held and the pointer moves: drags and the hover.</summary>
public class HeldPointerTests
{
    [Fact]
    public void A_slider_pressed_and_dragged_in_steps_reports_every_value_on_the_way()
    {
        var kit = new UiKit();
        var slider = kit.Panel("Track", 100, 100, 400, 40).Owner.AddComponent<Slider>();
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);

        // The press alone already reports a value: x 150 lies 50 into a track that starts at 100
        // and is 400 wide, so 50 / 400 = 0.125.
        kit.Runner.PointAt(new Vector2(150, 120));
        kit.Host.Input.SetPointerButton(true);
        kit.Runner.Frame();
        // Past the right end the value stops at the top.
        foreach (var x in new[] { 250f, 350f, 450f, 600f })
        {
            kit.Runner.PointAt(new Vector2(x, 130));
            kit.Runner.Frame();
        }
        kit.Host.Input.SetPointerButton(false);
        kit.Runner.Frame();

        // The whole list is compared, so a repeated value or an extra report from the release
        // frame would fail too.
        Assert.Equal(new[] { 0.125f, 0.375f, 0.625f, 0.875f, 1f }, seen);
    }

    [Fact]
    public void While_the_button_is_held_the_hover_follows_the_pointer_and_no_button_is_clicked()
    {
        var kit = new UiKit();
        var a = kit.Button("A", 100, 100);
        var b = kit.Button("B", 400, 100);
        int clicks = 0;
        a.OnClick.AddListener(() => clicks++);
        b.OnClick.AddListener(() => clicks++);

        kit.Runner.PointAt(new Vector2(150, 150));
        kit.Host.Input.SetPointerButton(true);
        kit.Runner.Frame();
        Assert.Equal(SelectionState.Pressed, a.CurrentState);

        kit.Runner.PointAt(new Vector2(450, 150));
        kit.Runner.Frame();
        Assert.Same(b.Owner, kit.Events.Hovered);
        Assert.True(b.IsPointerInside);
        Assert.False(a.IsPointerInside);
        Assert.False(a.IsPressed);

        // The press began on A and the release comes over B, so neither button has both halves of
        // a click.
        kit.Host.Input.SetPointerButton(false);
        kit.Runner.Frame();
        Assert.Equal(0, clicks);
    }
}
