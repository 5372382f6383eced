/*
 * Presses the title menu's buttons other than starting a game, and checks what opens, whether the
 * menu stays up behind it and where the keyboard selection goes. The constructor opens the title
 * for each case, so a test begins with the menu showing. Named finds a button by its object's name
 * and Click sends a real pointer click to its middle. Pages are never really opened: the base
 * class's browser records their addresses in Web.Opened.
 */
using Tower.Framework;
using Tower.Platform;
using Tower.Platform.Ui;

namespace Tower.Game.Tests.Screens;

/// <summary>The title's other buttons: panels of other screens, help, the recommended games, the privacy page and quitting.</summary>
public sealed class TitleButtonTests : TitleTest
{
    public TitleButtonTests() => OpenTitle();

    /// <summary>
    /// Inactive buttons are searched too, and Single throws when a name is missing or used twice.
    /// </summary>
    private Button Named(string name) => Menu.Owner.GetComponentsInChildren<Button>(true).Single(b => b.Owner.Name == name);

    [Theory]
    [InlineData("StoreButton", UIStartMenu.StorePanel)]
    [InlineData("LoginButton", UIStartMenu.AccountPanel)]
    public void A_panel_the_game_does_not_have_answers_with_a_tip_and_logs_once(string button, string panel)
    {
        // Dropping the template makes the panel count as missing. The assertion after it proves
        // the set-up, since otherwise the button would simply open the panel.
        Host.Resources.ForgetLoadedTemplates(p => p == panel);
        Assert.False(Host.Resources.HasTemplate(panel));
        Click(Named(button));
        Click(Named(button));

        Assert.Equal(new[] { UIStartMenu.NotOpenTips, UIStartMenu.NotOpenTips }, Tips);
        // The player gets a tip for each click, but the missing panel is logged once, and not as
        // an error.
        Assert.Single(Host.Log.Recent, l => l.Text.Contains(panel));
        Assert.Empty(Errors);
        Assert.True(Menu.Owner.ActiveSelf);
    }

    /// <summary>
    /// The word "first" stands for Menu.buttons[0], whichever button that is. Help alone gives the
    /// selection back to its own button.
    /// </summary>
    public static TheoryData<string, bool, string> Panels => new()
    {
        // button, the menu stays up under the panel, the button selected once the panel is gone
        { "StoreButton", true, "first" },
        { "AchievementButton", true, "first" },
        { "HelpButton", true, "HelpButton" },
        { "LoginButton", false, "first" },
        { "LoadButton", false, "first" },
        { "SettingsButton", false, "first" },
    };

    /// <summary>Each panel opens from its button over the menu or instead of it, and its close gives the menu back with the keyboard.</summary>
    [Theory]
    [MemberData(nameof(Panels))]
    public void A_panel_opens_from_its_button_and_its_close_gives_the_menu_back(string button, bool menuStays, string selectedAfter)
    {
        Click(Named(button));
        // Single also demands that exactly one such panel is open under the UI root.
        Component panel = button switch
        {
            "StoreButton" => UiRoot.Owner.GetComponentsInChildren<UIStore>().Single(),
            "AchievementButton" => UiRoot.Owner.GetComponentsInChildren<UIAchievement>().Single(),
            "HelpButton" => UiRoot.Owner.GetComponentsInChildren<UIHelp>().Single(),
            "LoginButton" => UiRoot.Owner.GetComponentsInChildren<Tower.Online.UISDKLogin>().Single(),
            "LoadButton" => UiRoot.Owner.GetComponentsInChildren<UISave>().Single(),
            _ => UiRoot.Owner.GetComponentsInChildren<UISetting>().Single(),
        };
        Assert.Equal(menuStays, Menu.Owner.ActiveSelf);
        // The open panel has the keyboard, not the menu behind it.
        Assert.DoesNotContain(Menu.Owner.GetComponentsInChildren<Button>(true), b => b.Owner == Selected);
        // Only the store, the help and the save list have checks of their own; the other panels
        // rely on the shared ones.
        switch (panel)
        {
            case UIStore store:
                Assert.Equal(UIStore.StageTitle, store.stage);
                Assert.Null(Selected);
                Assert.False(store.HoldsLock);
                break;
            case UIHelp help:
                Assert.False(help.HoldsLock);
                // Return goes to the help's tabs.
                Assert.Same(help.Transform.Find(UIHelp.TabsName + "/" + UIHelp.Pages[0].Name)!.Owner, Selected);
                break;
            case UISave list:
                Assert.Equal(UISaveType.Load, list.type);
                break;
        }

        // Each panel is closed by a route of its own: help by Escape, the login by its close
        // button and the rest by calling Close. The checks that follow are the same for all of
        // them.
        switch (panel)
        {
            case UIStore store: store.Close(); break;
            case UIAchievement list: list.Close(false); break;
            case UIHelp: Run.Tap(Key.Escape); break;
            case Tower.Online.UISDKLogin login: Click(login.Owner.Find("Bg/CloseButton")!); break;
            case UISave list: list.Close(); break;
            case UISetting settings: settings.Close(); break;
        }
        // Gives the closing time to finish before the menu and the selection are examined.
        Run.Seconds(0.5f);

        Assert.False(panel.IsAlive());
        Assert.Null(UiRoot.Find("AccountManage"));
        Assert.True(Menu.Owner.ActiveSelf);
        Assert.Same(selectedAfter == "first" ? Menu.buttons[0].Owner : Named(selectedAfter).Owner, Selected);
        Assert.Empty(Errors);
        // Offline, only the store has something to say.
        if (panel is not UIStore) Assert.Empty(Tips);
    }

    [Fact]
    public void The_recommended_games_hide_the_menu_follow_their_links_and_bring_it_back()
    {
        // Called directly because the title hides this button, so a pointer click could not reach
        // it.
        Menu.OnRecClick();
        Run.Frame();
        var panel = UiRoot.Owner.GetComponentsInChildren<UIRecGames>().Single();
        Assert.False(Menu.Owner.ActiveSelf);

        Click(panel.Owner.Find("Bg/ZarnmaxButton")!);
        Click(panel.Owner.Find("Bg/ZarnaltButton")!);
        // The comparison is in order, so each button has to open its own page.
        Assert.Equal(new[] { GameSettings.Current.RecommendedGamePage1, GameSettings.Current.RecommendedGamePage2 }, Web.Opened);
        Assert.True(Host.Log.Contains("[Stat] Event: recGames_zarnmax"));
        Assert.True(Host.Log.Contains("[Stat] Event: recGames_zarnalt"));

        Click(panel.Owner.Find("Bg/QuitButton")!);
        Assert.False(panel.IsAlive());
        Assert.True(Menu.Owner.ActiveSelf);
    }

    [Fact]
    public void The_recommended_games_without_a_close_callback_only_go()
    {
        var panel = UIRecGames.Open(Host, UiRoot)!;
        // The menu is hidden by hand so that a panel which wrongly brought it back would be
        // noticed. With no callback given, quitting may only remove the panel.
        Menu.Owner.SetActive(false);
        panel.OnQuitClick();
        Run.Frame();
        Assert.False(panel.IsAlive());
        Assert.False(Menu.Owner.ActiveSelf);
    }

    [Fact]
    public void Privacy_opens_its_page_and_quit_ends_the_game()
    {
        Click(Named("PrivateButton"));
        Assert.Equal(new[] { GameSettings.Current.PrivacyPage }, Web.Opened);

        Click(Menu.QuitButton!);
        Assert.True(Host.Log.Contains("Application Quit"));
        // Quitting is only a request noted on the host, so the test goes on running and can read
        // it.
        Assert.True(Host.QuitRequested);
    }
}
