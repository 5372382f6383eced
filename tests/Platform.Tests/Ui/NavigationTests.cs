/*
 * Checks how the UI selection moves, submits, cancels and gets lost, using a grid of nine buttons.
 * Most tests select a button, then send a key through the runner, a click through the kit or a
 * direct call to the event system, and compare CurrentSelected or a counter. The tests of
 * navigation modes ask a button for its neighbour instead, which needs no selection. Every test
 * builds a fresh grid, because many of them disable, destroy or rewire buttons.
 */
using System.Numerics;
using Tower.Platform.Ui;

namespace Tower.Platform.Tests.Ui;

public class NavigationTests
{
    /// <summary>A 3×3 grid of buttons named by row (T, M, B) and column (L, C, R), 300 apart.</summary>
    private static (UiKit kit, Dictionary<string, Button> b) Grid()
    {
        var kit = new UiKit();
        var b = new Dictionary<string, Button>();
        string[] rows = { "T", "M", "B" }, cols = { "L", "C", "R" };
        for (int r = 0; r < 3; r++)
            for (int c = 0; c < 3; c++)
            {
                var name = rows[r] + cols[c];
                // Columns start at x 200, 500 and 800, and rows at y 1400, 1100 and 800 from the
                // top down. TL therefore covers x 200 to 400 and y 1400 to 1500, which the click
                // tests rely on.
                b[name] = kit.Button(name, 200 + 300 * c, 1400 - 300 * r, 200, 100);
            }
        kit.Runner.Frame();
        return (kit, b);
    }

    [Theory]
    [InlineData("MC", Key.Up, "TC")]
    [InlineData("MC", Key.Down, "BC")]
    [InlineData("MC", Key.Left, "ML")]
    [InlineData("MC", Key.Right, "MR")]
    [InlineData("TL", Key.Up, "TL")]        // nothing above: the selection stays
    [InlineData("TL", Key.Left, "TL")]
    [InlineData("BR", Key.Right, "BR")]
    [InlineData("TR", Key.Down, "MR")]
    [InlineData("BL", Key.Right, "BC")]
    public void Arrow_keys_move_to_the_nearest_selectable(string from, Key key, string to)
    {
        var (kit, b) = Grid();
        b[from].Select();
        // Goes through keyboard input and a frame, so the key mapping is tested along with the
        // neighbour search.
        kit.Runner.Tap(key);
        Assert.Same(b[to].Owner, kit.Events.CurrentSelected);
    }

    [Theory]
    [InlineData("explicit", MoveDirection.Down, "TL")]
    [InlineData("explicit", MoveDirection.Up, null)]
    [InlineData("explicit", MoveDirection.Right, null)]
    [InlineData("horizontal", MoveDirection.Down, null)]
    [InlineData("horizontal", MoveDirection.Right, "MR")]
    [InlineData("vertical", MoveDirection.Right, null)]
    [InlineData("none", MoveDirection.Up, null)]
    [InlineData("skip disabled", MoveDirection.Left, "ML")]
    public void Navigation_modes(string mode, MoveDirection d, string? expected)
    {
        var (_, b) = Grid();
        var mc = b["MC"];
        switch (mode)
        {
            // Only down is named. The other directions must give null and not fall back to
            // searching by position, although buttons lie there.
            case "explicit": mc.Navigation = Navigation.Explicit(down: b["TL"]); break;
            case "horizontal": mc.Navigation = new Navigation { Mode = NavigationMode.Horizontal }; break;
            case "vertical": mc.Navigation = new Navigation { Mode = NavigationMode.Vertical }; break;
            case "none": mc.Navigation = Navigation.None; break;
            case "skip disabled": b["TL"].Interactable = false; b["BL"].Interactable = false; break;
        }
        // Null means no move. FindSelectable only answers the question, so nothing has to be
        // selected first.
        Assert.Equal(expected is null ? null : b[expected], mc.FindSelectable(d));
    }

    [Fact]
    public void An_explicit_neighbour_that_cannot_be_used_is_no_move()
    {
        var (_, b) = Grid();
        b["MC"].Navigation = Navigation.Explicit(up: b["TC"]);
        // TL and TR are still usable higher up, but an explicit link must not be replaced by a
        // search for them.
        b["TC"].Owner.SetActive(false);
        Assert.Null(b["MC"].FindSelectableOnUp());
    }

    [Fact]
    public void The_pad_moves_the_selection_and_submits_it()
    {
        var (kit, b) = Grid();
        int clicks = 0;
        b["BC"].OnClick.AddListener(() => clicks++);
        Assert.False(kit.Events.Move(MoveDirection.Down));   // nothing selected
        b["MC"].Select();
        // Move reports whether the selection changed: MC to BC succeeds, and the second call fails
        // because nothing lies below the bottom row.
        Assert.True(kit.Events.Move(MoveDirection.Down));
        Assert.False(kit.Events.Move(MoveDirection.Down));
        Assert.Same(b["BC"].Owner, kit.Events.CurrentSelected);
        // One click comes from Submit, one from Return and one from Space, which makes the three
        // counted below.
        Assert.True(kit.Events.Submit());
        kit.Runner.Tap(Key.Return);
        kit.Runner.Tap(Key.Space);
        Assert.Equal(3, clicks);
    }

    [Fact]
    public void A_held_arrow_repeats_after_a_delay()
    {
        var (kit, b) = Grid();
        b["TL"].Select();
        kit.Runner.Press(Key.Right);
        kit.Runner.Frame();
        Assert.Same(b["TC"].Owner, kit.Events.CurrentSelected);
        // The first press moved the selection at once. After about 0.4 seconds no repeat may have
        // come, and by about 0.6 seconds one must have. TR is the last column, so further repeats
        // would not show.
        kit.Runner.Seconds(0.4f);
        Assert.Same(b["TC"].Owner, kit.Events.CurrentSelected);
        kit.Runner.Seconds(0.2f);
        Assert.Same(b["TR"].Owner, kit.Events.CurrentSelected);
    }

    [Fact]
    public void A_press_on_empty_space_drops_the_selection_and_a_press_on_a_button_takes_it()
    {
        var (kit, b) = Grid();
        b["MC"].Select();
        // Empty space: the grid starts at x 200 and y 800.
        kit.Click(50, 50);
        Assert.Null(kit.Events.CurrentSelected);
        kit.Click(250, 1450);
        Assert.Same(b["TL"].Owner, kit.Events.CurrentSelected);
        // A destroyed selection reads as none.
        kit.Host.Destroy(b["TL"].Owner);
        Assert.Null(kit.Events.CurrentSelected);
    }

    [Fact]
    public void Escape_cancels_on_the_selected_object()
    {
        var (kit, b) = Grid();
        // Shares the selected button's object, because cancel goes to whatever is selected; the
        // count of 1 also shows that one tap cancels once.
        var c = b["MC"].Owner.AddComponent<CancelCounter>();
        b["MC"].Select();
        kit.Runner.Tap(Key.Escape);
        Assert.Equal(1, c.Count);
    }

    private sealed class CancelCounter : Component, ICancelHandler
    {
        public int Count;
        public void OnCancel() => Count++;
    }
}
