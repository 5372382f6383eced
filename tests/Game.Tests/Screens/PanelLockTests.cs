/*
 * Opens panels through the heads-up display and checks how they change the lock count and the pad,
 * that a bag item the hero does not hold opens nothing, and what the notepad lists. The lock
 * theory takes its cases from Panels, whose names are the strings OpenPanel switches on, and gets
 * each panel with its own Close from OpenWithClose. Every test calls Started first, since the
 * display and the bag it uses exist only with the game scene running.
 */
using Tower.Framework;
using Tower.Platform;
using Tower.Platform.Ui;

namespace Tower.Game.Tests.Screens;

/// <summary>What every panel of the display does with the hero's lock and the pad, and the bag items that open them.</summary>
public sealed class PanelLockTests : PanelTest
{
    /// <summary>
    /// A new entry also needs a case in OpenPanel, which throws ArgumentException for an unknown
    /// name, and an arm in OpenWithClose, where anything unlisted is cast to UIQuickShop.
    /// </summary>
    public static TheoryData<string, bool> Panels => new()
    {
        // panel, hides the pad
        { nameof(UIHandbook), true },
        { nameof(UINotepad), true },
        { nameof(UIFly), true },
        { nameof(UIGift), true },
        { nameof(UIQuickShop), false },
        { nameof(UIHelp), true },
        { nameof(UIStore), true },
    };

    /// <summary>Opens the panel the way a player does, and gives its close.</summary>
    private (Component Panel, Action Close) OpenWithClose(string kind)
    {
        var panel = OpenPanel(kind);
        Action close = panel switch
        {
            UIHandbook h => h.Close,
            UINotepad n => n.Close,
            UIFly f => f.Close,
            UIGift g => g.Close,
            UIHelp h => h.Close,
            UIStore s => s.Close,
            _ => ((UIQuickShop)panel).Close,
        };
        return (panel, close);
    }

    [Theory]
    [MemberData(nameof(Panels))]
    public void A_panel_holds_one_lock_while_open_and_gives_back_only_its_own(string kind, bool hidesPad)
    {
        Started();
        var (panel, close) = OpenWithClose(kind);
        Assert.Equal(1, Game.LockCount);
        Assert.Equal(!hidesPad, PadShown);

        // Another holder takes a lock; closing twice in a row hands back only the panel's.
        Game.SetPlayerCanMove(false);
        close();
        close();
        Run.Seconds(0.5f);
        Assert.False(panel.IsAlive());
        // Two locks were out before the first close, the panel's and the other holder's, so one
        // must remain. A second close that released again would leave 0.
        Assert.Equal(1, Game.LockCount);
        Assert.True(PadShown);
    }

    [Theory]
    [InlineData(10011)]
    [InlineData(10012)]
    [InlineData(10013)]
    public void A_bag_item_not_held_opens_nothing(int item)
    {
        Started();
        Hud.OnBagItemClick(item);
        Run.Frames(2);
        Assert.Equal("还没有获得该道具", Tips[0]);
        Assert.Equal(0, Game.LockCount);
    }

    [Fact]
    public void The_notepad_lists_the_pages_in_the_order_the_story_unlocked_them()
    {
        Started();
        Bag.Increase(10012, 1);
        // Four adds give three rows: the repeated 3 keeps its first place, and 99 has no text of
        // its own, so it shows as UnreadablePage.
        foreach (var page in new[] { 3, 1, 99, 3 }) NotepadManager.Instance!.Add(page);
        Hud.OnBagItemClick(10012);
        Run.Frame();
        var panel = Open<UINotepad>()!;
        var pages = panel.content!.Transform.Children.Select(c => c.Owner.GetComponent<Text>()!.Content).ToList();
        Assert.Equal(new[] { "1. " + UINotepad.Pages[3], "2. " + UINotepad.Pages[1], "3. " + UINotepad.UnreadablePage }, pages);
        Assert.False(panel.emptyText!.Owner.ActiveSelf);
    }

    [Fact]
    public void An_empty_notepad_says_so()
    {
        Started();
        Bag.Increase(10012, 1);
        Hud.OnBagItemClick(10012);
        Run.Frame();
        var panel = Open<UINotepad>()!;
        Assert.Equal(0, panel.content!.Transform.ChildCount);
        Assert.True(panel.emptyText!.Owner.ActiveSelf);
    }
}
