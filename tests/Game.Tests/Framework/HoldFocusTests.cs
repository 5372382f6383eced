/*
 * Checks that HoldFocus keeps the selection inside a group of buttons and links them for up and
 * down keys. The constructor places three buttons in a column, one outside it, and the component
 * on the panel; Group then fills the component's public fields and calls GroupButtons. Corrections
 * to the selection are made in a frame, so tests run one before reading Selected.
 */
using System.Numerics;
using Tower.Framework;
using Tower.Platform;
using Tower.Platform.Ui;

namespace Tower.Game.Tests.Framework;

public sealed class HoldFocusTests : WidgetTest
{
    private readonly Button[] column;
    private readonly Button outside;
    private readonly HoldFocus hold;

    public HoldFocusTests()
    {
        column = new[] { MakeButton("A", 300), MakeButton("B", 150), MakeButton("C", 0) };
        outside = MakeButton("Outside", -300);
        hold = Panel.Owner.AddComponent<HoldFocus>();
        Run.Frame();
    }

    private void Group(Button? selected)
    {
        // The list order decides the links, so it runs from the top button to the bottom one.
        hold.buttons = column.Cast<Selectable>().ToList();
        hold.selectedButton = selected?.Owner;
        hold.GroupButtons();
    }

    [Fact]
    public void Grouped_buttons_navigate_up_and_down_without_wrapping_and_never_sideways()
    {
        Group(column[0]);
        for (int i = 0; i < column.Length; i++)
        {
            var nav = column[i].Navigation;
            Assert.Equal(NavigationMode.Explicit, nav.Mode);
            Assert.Same(i > 0 ? column[i - 1] : null, nav.SelectOnUp);
            Assert.Same(i < column.Length - 1 ? column[i + 1] : null, nav.SelectOnDown);
            Assert.Null(nav.SelectOnLeft);
            Assert.Null(nav.SelectOnRight);
        }
    }

    [Fact]
    public void A_click_on_empty_space_selects_the_last_group_button_again()
    {
        Group(column[0]);
        column[0].Select();
        Run.Tap(Key.Down);
        // The move to B matters: the later check then shows that the latest selection is restored,
        // not the button given to Group.
        Assert.Same(column[1].Owner, Selected);

        Run.Click(Centre(Panel) + new Vector2(300, -450)); // the panel, off every button
        Run.Frame();
        Assert.Same(column[1].Owner, Selected);
    }

    [Fact]
    public void A_selection_leaving_the_group_comes_back_and_an_empty_group_button_means_no_selection()
    {
        Group(column[2]);
        outside.Select();
        Run.Frame();
        Assert.Same(column[2].Owner, Selected);

        // With no button to return to, leaving the group clears the selection instead of keeping
        // the outside button.
        Group(null);
        outside.Select();
        Run.Frame();
        Assert.Null(Selected);
    }

    [Fact]
    public void An_empty_list_never_touches_the_selection()
    {
        // Group was not called, so the component has no buttons and must leave both this selection
        // and the later clearing click alone.
        outside.Select();
        Run.Frames(2);
        Assert.Same(outside.Owner, Selected);
        Run.Click(Centre(Panel) + new Vector2(300, -450));
        Run.Frames(2);
        Assert.Null(Selected);
    }
}
