/*
 * Presses the title's secondary buttons and checks what becomes of the menu, the keyboard
 * selection and the opened panel. The panels fall into two groups: some open over a menu that
 * stays active, others hide the menu and must show it again when they close. The constructor opens
 * the title, so each test starts from a ready menu. Tests usually click, find the single panel of
 * the expected type under the interface root, close it, and run some time before checking where
 * the selection went.
 */
using Tower.Framework;
using Tower.Platform;
using Tower.Platform.Ui;

namespace Tower.Game.Tests.Screens;

/// <summary>The title's other buttons: panels of other screens, help, the recommended games, the privacy page and quitting.</summary>
public sealed class TitleButtonTests : TitleTest
{
    /// <summary>
    /// The test framework makes a new instance for each test case, so the title is opened afresh
    /// for every one.
    /// </summary>
    public TitleButtonTests() => OpenTitle();

    /// <summary>
    /// Passing true includes inactive buttons in the search. Single throws when no button or more
    /// than one has the name, so an ambiguous name fails the test at once.
    /// </summary>
    private Button Named(string name) => Menu.Owner.GetComponentsInChildren<Button>(true).Single(b => b.Owner.Name == name);

    [Theory]
    [InlineData("StoreButton", UIStartMenu.StorePanel)]
    [InlineData("LoginButton", UIStartMenu.AccountPanel)]
    public void A_panel_the_game_does_not_have_answers_with_a_tip_and_logs_once(string button, string panel)
    {
        // Other tests here open these panels, so their templates do exist. Forgetting them creates
        // the case of a missing panel, and the next line proves that it took effect.
        Host.Resources.ForgetLoadedTemplates(p => p == panel);
        Assert.False(Host.Resources.HasTemplate(panel));
        Click(Named(button));
        // The second click separates the two answers: the player gets a tip each time, but the log
        // gets the panel's name only once.
        Click(Named(button));

        Assert.Equal(new[] { UIStartMenu.NotOpenTips, UIStartMenu.NotOpenTips }, Tips);
        Assert.Single(Host.Log.Recent, l => l.Text.Contains(panel));
        Assert.Empty(Errors);
        Assert.True(Menu.Owner.ActiveSelf);
    }

    [Fact]
    public void The_store_opens_for_the_title_over_the_menu_which_takes_the_keyboard_back_when_it_closes()
    {
        Click(Named("StoreButton"));
        var store = UiRoot.Owner.GetComponentsInChildren<UIStore>().Single();

        Assert.Equal(UIStore.StageTitle, store.stage);
        Assert.True(Menu.Owner.ActiveSelf);
        // The menu stays visible behind the store but must not keep the selection, or keys would
        // still press its buttons.
        Assert.Null(Selected);
        Assert.False(store.HoldsLock);

        store.Close();
        // Closing is not finished at once, so half a second passes before the selection is
        // checked.
        Run.Seconds(0.5f);
        // The selection goes to the first menu button, not back to the store button that was
        // clicked.
        Assert.Same(Menu.buttons[0].Owner, Selected);
    }

    [Fact]
    public void The_account_panel_opens_instead_of_the_menu_and_its_close_brings_the_menu_back()
    {
        Click(Menu.LoginButton!);
        var panel = UiRoot.Owner.GetComponentsInChildren<Tower.Online.UISDKLogin>().Single();
        // Unlike the store, this panel replaces the menu, so closing it has to make the menu
        // active again as well as select a button.
        Assert.False(Menu.Owner.ActiveSelf);

        Click(panel.Owner.Find("Bg/CloseButton")!);
        Run.Frame();

        Assert.False(panel.IsAlive());
        Assert.Null(UiRoot.Find("AccountManage"));
        Assert.True(Menu.Owner.ActiveSelf);
        Assert.Same(Menu.buttons[0].Owner, Selected);
    }

    [Fact]
    public void Load_opens_the_slot_list_in_load_mode_instead_of_the_menu_and_its_close_brings_the_menu_back()
    {
        Click(Menu.LoadButton!);
        var list = UiRoot.Owner.GetComponentsInChildren<UISave>().Single();
        Assert.Equal(UISaveType.Load, list.type);
        Assert.False(Menu.Owner.ActiveSelf);

        list.Close();
        Run.Seconds(0.5f);

        Assert.False(list.IsAlive());
        Assert.True(Menu.Owner.ActiveSelf);
        Assert.Same(Menu.buttons[0].Owner, Selected);
        // Leaving the list without picking a slot is no error, so no tip may appear.
        Assert.Empty(Tips);
    }

    [Fact]
    public void Settings_open_instead_of_the_menu_and_their_close_brings_the_menu_back()
    {
        Click(Menu.SettingsButton!);
        var settings = UiRoot.Owner.GetComponentsInChildren<UISetting>().Single();
        Assert.False(Menu.Owner.ActiveSelf);

        settings.Close();
        Run.Seconds(0.5f);

        Assert.True(Menu.Owner.ActiveSelf);
        Assert.Same(Menu.buttons[0].Owner, Selected);
    }

    [Fact]
    public void The_achievement_list_opens_over_the_menu_and_the_menu_takes_the_keyboard_back_after_it()
    {
        Click(Menu.AchievementButton!);
        var list = UiRoot.Owner.GetComponentsInChildren<UIAchievement>().Single();
        Assert.True(Menu.Owner.ActiveSelf);
        // The menu is still active here, so the selection is what shows that the list took over
        // the keyboard.
        Assert.NotSame(Menu.buttons[0].Owner, Selected);

        list.Close(false);
        Run.Seconds(0.5f);

        Assert.False(list.IsAlive());
        Assert.Same(Menu.buttons[0].Owner, Selected);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Help_opens_over_the_menu_without_a_lock_and_gives_the_keyboard_back()
    {
        Click(Menu.HelpButton!);
        var help = UiRoot.Owner.GetComponentsInChildren<UIHelp>().Single();
        Assert.False(help.HoldsLock);
        Assert.True(Menu.Owner.ActiveSelf);
        // Return goes to the help's tabs, not to the menu behind it.
        Assert.Same(help.Transform.Find(UIHelp.TabsName + "/" + UIHelp.Pages[0].Name)!.Owner, Selected);

        Run.Tap(Key.Escape);
        Run.Frame();

        Assert.False(help.IsAlive());
        // Help returns the selection to the button that opened it, while the store and the
        // achievement list return it to the first button.
        Assert.Same(Menu.HelpButton!.Owner, Selected);
    }

    [Fact]
    public void The_recommended_games_hide_the_menu_follow_their_links_and_bring_it_back()
    {
        Menu.OnRecClick();
        Run.Frame();
        var panel = UiRoot.Owner.GetComponentsInChildren<UIRecGames>().Single();
        Assert.False(Menu.Owner.ActiveSelf);

        Click(panel.Owner.Find("Bg/ZarnmaxButton")!);
        Click(panel.Owner.Find("Bg/ZarnaltButton")!);
        // The list is compared in click order, so swapped links would fail as well as missing
        // ones.
        Assert.Equal(new[] { GameSettings.Current.RecommendedGamePage1, GameSettings.Current.RecommendedGamePage2 }, Web.Opened);
        Assert.True(Host.Log.Contains("[Stat] Event: recGames_zarnmax"));
        Assert.True(Host.Log.Contains("[Stat] Event: recGames_zarnalt"));

        Click(panel.Owner.Find("Bg/QuitButton")!);
        // No frame runs between the click and these checks: the panel is gone and the menu is back
        // within the click itself.
        Assert.False(panel.IsAlive());
        Assert.True(Menu.Owner.ActiveSelf);
    }

    [Fact]
    public void The_recommended_games_without_a_close_callback_only_go()
    {
        var panel = UIRecGames.Open(Host, UiRoot)!;
        // The menu is hidden by hand so that a wrong attempt to show it would be noticed. The
        // panel was opened without a callback, so quitting may only remove the panel.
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
        // Quitting sets a request on the host and does not end the process, which is why the test
        // can still read the flag and the log.
        Assert.True(Host.QuitRequested);
    }
}
