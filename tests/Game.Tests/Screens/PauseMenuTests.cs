/*
 * Follows the hero's lock through everything the pause menu can lead to. Tests open the menu with
 * OpenMenu, press an entry found by Entry, and let frames or seconds pass before they read Locks,
 * PadShown and the live panels. Save, load, achievements and help replace the menu, settings only
 * hides it, and the main menu entry changes the scene. Closing takes time, so a press can still
 * arrive in between and must then do nothing.
 */
using Tower.Framework;
using Tower.Platform;
using Tower.Platform.Ui;

namespace Tower.Game.Tests.Screens;

/// <summary>The pause menu: its hand-overs keep exactly one lock, its close, and the parts not built yet.</summary>
public sealed class PauseMenuTests : MenuPanelTest
{
    private UIMenu OpenMenu()
    {
        var menu = UIMenu.Open();
        Assert.NotNull(menu);
        Settle();
        return menu!;
    }

    /// <summary>
    /// The entries sit under the child named GameObject, the same node whose scale the closing test
    /// reads.
    /// </summary>
    private static Button Entry(UIMenu menu, string name) => ButtonAt(menu, "GameObject/" + name);

    [Fact]
    public void The_menu_holds_one_lock_keeps_the_pad_and_takes_the_keys_from_its_first_button()
    {
        StartGame();
        var menu = OpenMenu();

        Assert.Equal(1, Locks);
        Assert.True(PadShown);
        Assert.Same(menu.buttons[0].Owner, Selected);
        // The buttons follow UIMenu.Entries in order, so adding or moving an entry changes which
        // one the keys start from.
        Assert.Equal(UIMenu.Entries.Select(e => e.Name), menu.buttons.Select(b => b.Owner.Name));
        Run.Tap(Key.Down);
        Assert.Same(menu.buttons[1].Owner, Selected);
    }

    [Theory]
    [InlineData("SaveButton", typeof(UISave))]
    [InlineData("LoadButton", typeof(UISave))]
    [InlineData("AchievementButton", typeof(UIAchievement))]
    [InlineData("HelpButton", typeof(UIHelp))]
    public void A_hand_over_leaves_exactly_one_lock_held_until_the_new_panel_closes(string button, Type panelType)
    {
        StartGame();
        var menu = OpenMenu();
        // The watch starts before the click so it sees the hand-over itself: a gap between the two
        // panels would show as 0 and an overlap as 2.
        var watch = WatchLocks();
        Click(Entry(menu, button));
        Run.Frames(3);

        Assert.False(menu.IsAlive());
        var panel = (Component)Assert.Single(Host.FindComponents<Component>(), c => c.GetType() == panelType);
        // Assert.All passes on an empty list, so this makes sure that counts were recorded at all.
        Assert.NotEmpty(watch.Seen);
        Assert.All(watch.Seen, n => Assert.Equal(1, n));
        Assert.False(PadShown);
        if (panel is UISave save)
        {
            // Save and load open the same panel type, and only its mode tells them apart.
            Assert.Equal(button == "SaveButton" ? UISaveType.Save : UISaveType.Load, save.type);
            save.Close();
        }
        else if (panel is UIAchievement list) list.Close(false);
        else ((UIHelp)panel).Close();
        Run.Seconds(0.4f);

        Assert.Equal(0, Locks);
        Assert.True(PadShown);
    }

    [Fact]
    public void Settings_open_over_the_hidden_menu_which_keeps_its_lock_and_comes_back_with_the_pad()
    {
        StartGame();
        var menu = OpenMenu();
        Click(Entry(menu, "SettingsButton"));
        var settings = Assert.Single(All<UISetting>());
        Run.Frames(3);

        Assert.False(menu.Owner.ActiveSelf);
        Assert.False(PadShown);
        // The one count is still the hidden menu's; settings adds none of its own.
        Assert.Equal(1, Locks);

        settings.Close();
        Run.Frame();
        Assert.True(menu.Owner.ActiveSelf);
        Assert.True(PadShown);
        Assert.Equal(1, Locks);
        Assert.False(Game.playerCanMove);

        Click(Entry(menu, "CloseButton"));
        Run.Seconds(0.4f);
        Assert.False(menu.IsAlive());
        Assert.Equal(0, Locks);
    }

    [Fact]
    public void Closing_shrinks_the_menu_in_a_fifth_of_a_second_and_removes_it_at_three_tenths()
    {
        StartGame();
        var menu = OpenMenu();
        menu.Close(false);
        Run.Seconds(0.2f);
        // At 0.2 seconds the menu is already too small to see but alive and locked; the next 0.12
        // seconds reach 0.32, past the removal at 0.3.
        Assert.Equal(0f, menu.Owner.Find("GameObject")!.Transform.LocalScale.X, 3);
        Assert.True(menu.IsAlive());
        Assert.Equal(1, Locks);
        Run.Seconds(0.12f);
        Assert.False(menu.IsAlive());
        Assert.Equal(0, Locks);
    }

    [Theory]
    [InlineData("SaveButton")]
    [InlineData("LoadButton")]
    [InlineData("AchievementButton")]
    [InlineData("SettingsButton")]
    [InlineData("HelpButton")]
    [InlineData("CloseButton")]
    public void A_press_while_the_menu_closes_opens_nothing_and_never_gives_back_another_holders_lock(string button)
    {
        StartGame();
        Game.SetPlayerCanMove(false); // another holder
        var menu = OpenMenu();
        Assert.Equal(2, Locks);

        menu.Close(false);
        Run.Seconds(0.1f);
        // Invoking the event directly reaches the handler of a menu that is already closing, a
        // tenth of a second in.
        Entry(menu, button).OnClick.Invoke();
        menu.OnCloseClick();
        Run.Seconds(0.5f);

        Assert.False(menu.IsAlive());
        Assert.Empty(All<UISave>());
        Assert.Empty(All<UIAchievement>());
        Assert.Empty(All<UISetting>());
        Assert.Empty(All<UIHelp>());
        // Two locks were held and the menu owned one; releasing again on the late presses would
        // bring this to 0.
        Assert.Equal(1, Locks);
    }

    [Fact]
    public void Going_back_to_the_title_saves_nothing()
    {
        bool built = false;
        // A bare scene under the title's name is enough here, as the test only needs to know that
        // it was built.
        Host.RegisterScene(UIMenu.TitleScene, _ => built = true);
        StartGame();
        // The floor change writes the run; the gold taken after it is not saved.
        GoTo(World.WorldContent.RoomFloor, 3, 3);
        var live = File.ReadAllBytes(Path.Combine(DataDirectory, SaveManager.LiveFile.Path));
        PlayerManager.Instance!.AddGold(500);
        var menu = OpenMenu();
        Click(Entry(menu, "MainMenuButton"));

        Assert.True(built);
        Assert.Equal(UIMenu.TitleScene, Host.ActiveScene);
        // Equal bytes show that the 500 gold never reached the live file.
        Assert.Equal(live, File.ReadAllBytes(Path.Combine(DataDirectory, SaveManager.LiveFile.Path)));
    }
}
