/*
 * Checks the pad's two jobs: giving a direction in h and v, and moving the focus or pressing the
 * focused button in a panel. The constructor builds that panel as two buttons, one above the
 * other, that count their clicks. The direction tests call the press methods and run frames, as a
 * press lapses with time; the focus tests call the click methods and need no frames.
 */
using System.Numerics;
using Tower.Platform;
using Tower.Platform.Ui;

namespace Tower.Game.Tests.World;

/// <summary>The on-screen pad: a held direction, and focus moves among a panel's buttons.</summary>
public sealed class PadTests : WorldTest
{
    private readonly Button first, second;
    private int firstClicks, secondClicks;

    public PadTests()
    {
        StartGame();
        // A panel's column of two buttons.
        var root = Tower.Framework.UIManager.Instance!.Transform;
        first = MakeButton(root, "First", 1400);
        second = MakeButton(root, "Second", 1200);
        // These are the only links: nothing lies to the left or right, above the first or below
        // the second, and the focus tests rely on that.
        first.Navigation = Navigation.Explicit(down: second);
        second.Navigation = Navigation.Explicit(up: first);
        first.OnClick.AddListener(() => firstClicks++);
        second.OnClick.AddListener(() => secondClicks++);
    }

    private Button MakeButton(Transform parent, string name, float y)
    {
        var o = Host.CreateObject<RectTransform>(name, parent);
        ((RectTransform)o.Transform).Place(Vector2.Zero, new Vector2(300, 100), new Vector2(390, y), Vector2.Zero);
        o.AddComponent<Image>();
        return o.AddComponent<Button>();
    }

    /// <summary>
    /// Null while nothing has the focus.
    /// </summary>
    private SceneObject? Selected => EventSystem.Current!.CurrentSelected;

    [Fact]
    public void A_press_holds_through_the_next_pad_step_and_clears_on_the_one_after()
    {
        Pad.OnUpPress();
        Assert.Equal((0f, 1f), (Pad.h, Pad.v));
        // One press lasts through one frame and is gone after the second, so a held button has to
        // report again before then.
        Run.Frame();
        Assert.Equal((0f, 1f), (Pad.h, Pad.v));
        Run.Frame();
        Assert.Equal((0f, 0f), (Pad.h, Pad.v));
    }

    [Fact]
    public void Two_buttons_held_together_give_the_last_report_never_a_diagonal()
    {
        for (int i = 0; i < 3; i++)
        {
            Pad.OnUpPress();
            Pad.OnRightPress();
            Run.Frame();
            // Right came last and wins: each report sets both axes, so the Up before it leaves no
            // trace in v.
            Assert.Equal((1f, 0f), (Pad.h, Pad.v));
        }
        Pad.OnLeftPress();
        Pad.OnDownPress();
        Assert.Equal((0f, -1f), (Pad.h, Pad.v));
    }

    [Fact]
    public void A_direction_click_moves_the_focus_to_the_neighbour_and_nowhere_else()
    {
        Pad.OnDownClick();                      // nothing selected
        Assert.Null(Selected);

        first.Select();
        Pad.OnDownClick();
        Assert.Same(second.Owner, Selected);
        Pad.OnDownClick();                      // no neighbour below
        Assert.Same(second.Owner, Selected);
        Pad.OnLeftClick();
        Assert.Same(second.Owner, Selected);

        // With the focus on the pad itself there is no panel button to start from, so a direction
        // must leave it alone.
        Pad.up!.Select();                       // the pad's own button
        Pad.OnUpClick();
        Assert.Same(Pad.up.Owner, Selected);
    }

    [Fact]
    public void Enter_presses_the_focused_button_and_nothing_when_it_is_itself_focused()
    {
        second.Select();
        Pad.OnEnterClick();
        Assert.Equal((0, 1), (firstClicks, secondClicks));
        // Enter on its own focus must not press itself; the counts stay as the first press left
        // them.
        Pad.enter!.Select();
        Pad.OnEnterClick();
        Assert.Equal((0, 1), (firstClicks, secondClicks));
    }
}
