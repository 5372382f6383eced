/*
 * Opens the help panel and checks which page is active, how the panel closes and what it does to
 * the hero's lock. Open creates the panel and lets one frame pass, and Shown reads the active
 * pages back by name prefix. The tests run either in the game scene after StartGame, where the
 * panel holds a lock until it closes, or in a demo scene without a GameManager, where it must work
 * with no lock at all.
 */
using Tower.Framework;
using Tower.Game.Tests.World;
using Tower.Platform;
using Tower.Platform.Ui;

namespace Tower.Game.Tests.Screens;

/// <summary>The help panel: its pages by tab, a page that does not exist, and the hero it holds in the game scene.</summary>
public sealed class HelpTests : WorldTest
{
    private UIHelp Open()
    {
        var help = UIHelp.Open(Host, UIManager.Instance)!;
        Assert.NotNull(help);
        Run.Frame();
        return help;
    }

    /// <summary>
    /// Returns every active page, so comparing the result with a single name proves both that this
    /// page is up and that no other is.
    /// </summary>
    private static string[] Shown(UIHelp help) =>
        help.Transform.Children.Where(c => c.Owner.Name.StartsWith(UIHelp.PagePrefix) && c.Owner.ActiveSelf).Select(c => c.Owner.Name).ToArray();

    private bool PadShown => UIManager.Instance!.Owner.Find("Controller")!.ActiveSelf;

    /// <summary>
    /// The cases come from UIHelp.Pages, so a page added there is tested without a change here.
    /// </summary>
    public static IEnumerable<object[]> PageNames => UIHelp.Pages.Select(p => new object[] { p.Name });

    [Theory]
    [MemberData(nameof(PageNames))]
    public void A_tab_shows_its_page_alone(string page)
    {
        StartGame();
        var help = Open();
        Assert.Equal(new[] { UIHelp.Pages[0].Name }, Shown(help));

        // A tab has the same name as its page but sits under the tabs' parent, so one name finds
        // both. For the first page the click lands on the tab already chosen, and the page must
        // stay.
        var tab = (RectTransform)help.Transform.Find(UIHelp.TabsName + "/" + page)!;
        Run.Click(tab.WorldRect.Center);
        Run.Frame();

        Assert.Equal(new[] { page }, Shown(help));
        var text = help.Transform.Find(page + "/Text")!.Owner.GetComponent<Text>()!;
        Assert.False(string.IsNullOrWhiteSpace(text.Content));
    }

    [Fact]
    public void A_page_that_does_not_exist_is_logged_and_the_shown_page_stays()
    {
        StartGame();
        var help = Open();
        // A page other than the first is shown beforehand, so a fall back to the first page on the
        // bad name would be noticed.
        help.ShowMenu("MenuShop");
        help.ShowMenu("MenuNowhere");
        Assert.Equal(new[] { "MenuShop" }, Shown(help));
        Assert.Contains(Host.Log.Recent, l => l.Level == LogLevel.Error && l.Text == "MenuNowhere Not Exists");
        // The page already shown stays, and every other page is hidden again.
        help.Transform.Find("MenuMove")!.Owner.SetActive(true);
        help.ShowMenu("MenuShop");
        Assert.Equal(new[] { "MenuShop" }, Shown(help));
    }

    [Theory]
    [InlineData("button")]
    [InlineData("escape")]
    public void In_the_game_its_close_button_and_Escape_close_it_and_give_its_lock_back(string how)
    {
        StartGame();
        var help = Open();
        Assert.True(help.HoldsLock);

        // Both ways go through real input, a click at the button's drawn centre or a key tap, so
        // they also test that the panel receives it.
        if (how == "button") Run.Click(((RectTransform)help.Transform.Find("CloseButton")!).WorldRect.Center);
        else Run.Tap(Key.Escape);
        Run.Frame();

        Assert.False(help.IsAlive());
        Assert.True(PadShown);
        Assert.Equal(0, Game.LockCount);
    }

    [Fact]
    public void Where_no_game_runs_it_touches_no_lock()
    {
        Host.LoadSceneNow(Demo.DialogDemoScene.Name);
        Run.Frame();
        var help = Open();
        // Confirms the premise: without a manager there is nothing to lock, and the Close below
        // must cope with that without logging an error.
        Assert.Null(GameManager.Instance);
        Assert.False(help.HoldsLock);
        help.Close();
        Run.Frame();
        Assert.False(help.IsAlive());
        Assert.DoesNotContain(Host.Log.Recent, l => l.Level == LogLevel.Error);
    }
}
