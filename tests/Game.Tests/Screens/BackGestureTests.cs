/*
 * Drives Escape through the running game and checks what each press closes and what lock count,
 * pad and focus it leaves behind. Every test begins a run with Started, puts one or more panels
 * up, then calls Escape, which taps the key and waits out the closing animation. Game.LockCount is
 * the common measure: an open panel holds the hero with locks, and a close must return exactly the
 * ones it took. Where panels are stacked, the tests expect one press to act on the top one alone.
 */
using Tower.Framework;
using Tower.Platform;
using Tower.Platform.Ui;

namespace Tower.Game.Tests.Screens;

/// <summary>Escape as the back gesture: the topmost panel's own close or back button, or the pause menu over the floor.</summary>
public sealed class BackGestureTests : PanelTest
{
    private void Escape()
    {
        Run.Tap(Key.Escape);
        // Closing animations end and their panels go.
        Run.Seconds(0.4f);
    }

    /// <summary>A panel opened as a player opens it, its opening animation over.</summary>
    private Component Opened(string kind)
    {
        var panel = OpenPanel(kind);
        Run.Seconds(0.4f);
        return panel;
    }

    [Fact]
    public void Over_the_bare_floor_it_opens_the_pause_menu_and_then_closes_it()
    {
        Started();
        Escape();
        var menu = Open<UIMenu>();
        Assert.NotNull(menu);
        Assert.Equal(1, Game.LockCount);
        Assert.True(PadShown);

        Escape();
        Assert.False(menu.IsAlive());
        Assert.Null(Open<UIMenu>());
        Assert.Equal(0, Game.LockCount);
    }

    [Theory]
    [InlineData(nameof(UIHandbook))]
    [InlineData(nameof(UINotepad))]
    [InlineData(nameof(UIFly))]
    [InlineData(nameof(UIGift))]
    [InlineData(nameof(UIQuickShop))]
    [InlineData(nameof(UIHelp))]
    [InlineData(nameof(UIShop))]
    [InlineData(nameof(UISave))]
    public void It_closes_the_topmost_panel_as_its_close_button_does(string kind)
    {
        Started();
        var panel = Opened(kind);
        // Only non-zero is asked for, because the number depends on the panel: one that opens over
        // another adds its lock to the one below.
        Assert.NotEqual(0, Game.LockCount);

        Escape();
        Assert.False(panel.IsAlive());
        // Every lock the panel (and the shop behind it) took is back, the pad shows, and the one press opened nothing else.
        Assert.Equal(0, Game.LockCount);
        Assert.True(PadShown);
        Assert.Null(Open<UIMenu>());
    }

    [Fact]
    public void The_settings_hand_back_to_the_pause_menu_they_opened_over()
    {
        Started();
        var menu = UIMenu.Open()!;
        Run.Seconds(0.4f);
        menu.OnSettingsClick();
        Run.Frame();
        var settings = Open<UISetting>()!;
        // The stored settings are read back after the Escape, to 3 decimals, so closing by key
        // must not lose a changed volume.
        settings.musicVolumeSlide!.Value = 0.8f;

        Escape();
        Assert.False(settings.IsAlive());
        Assert.Equal(0.8f, Saves.LoadSetting().musicVolume, 3);
        Assert.True(menu.Owner.ActiveSelf);
        Assert.True(PadShown);
        // The settings are gone and the one lock left belongs to the pause menu, which is active
        // again.
        Assert.Equal(1, Game.LockCount);
    }

    [Fact]
    public void The_save_lists_pop_up_closes_before_the_list()
    {
        Started();
        Assert.True(Saves.SaveFile("save1"));
        var panel = (UISave)Opened(nameof(UISave));
        // Calls the row's handler directly with index 2 and that row's object, as a click on the
        // third row would.
        panel.OnItemClick(new DelegateParamsInfo(2, panel.buttons[2].Owner));
        Run.Frame();
        Assert.True(panel.popObject!.ActiveSelf);

        Escape();
        Assert.True(panel.IsAlive());
        Assert.False(panel.popObject.ActiveSelf);
        // Focus must return to the row that raised the pop-up, so that keyboard use goes on from
        // there.
        Assert.Same(panel.buttons[2].Owner, UiSystem.For(Host).EventSystem!.CurrentSelected);

        Escape();
        Assert.False(panel.IsAlive());
    }

    [Fact]
    public void In_the_rename_box_the_first_escape_leaves_the_field_and_the_second_cancels_the_box()
    {
        Started();
        Assert.True(Saves.SaveFile("save1"));
        var panel = UIMenu.Open()!;
        panel.OnSaveClick();
        Run.Seconds(0.4f);
        var list = Open<UISave>()!;
        list.OnItemClick(new DelegateParamsInfo(0, list.buttons[0].Owner));
        list.OnRenameButtonClick();
        Run.Seconds(0.4f);
        var box = Open<UIInputBox>()!;
        // A precondition: with the field unfocused, the first Escape would already cancel the box
        // and the two steps could not be told apart.
        Assert.True(box.contentText!.IsFocused);

        Escape();
        Assert.False(box.contentText.IsFocused);
        // IsClosing is checked as well as the focus, since a box that had only begun to close
        // would also mean the press did both jobs.
        Assert.False(box.IsClosing);

        Escape();
        Assert.False(box.IsAlive());
        Assert.True(list.IsAlive());
        Assert.True(list.GetComponent<HoldFocus>()!.Enabled);
    }

    [Theory]
    [InlineData(UIConfirmBox.ConfirmType)]
    [InlineData(UIConfirmBox.AlertType)]
    public void A_box_over_a_panel_keeps_the_gesture_to_itself(string type)
    {
        Started();
        var panel = Opened(nameof(UINotepad));
        int cancelled = 0;
        var box = type == UIConfirmBox.ConfirmType ? UIManager.Instance!.Confirm("确定吗？") : UIManager.Instance!.Alert("提示");
        // Counts calls instead of setting a flag, so a cancel that ran twice would fail: a confirm
        // box must give exactly 1 and an alert 0.
        box!.cancelCallback = () => cancelled++;
        Run.Seconds(0.4f);

        Escape();
        Assert.True(panel.IsAlive());
        // A confirm box cancels, an alert stays; neither lets the press through to the panel below.
        Assert.Equal(type == UIConfirmBox.ConfirmType, !box.IsAlive());
        Assert.Equal(type == UIConfirmBox.ConfirmType ? 1 : 0, cancelled);
    }

    [Fact]
    public void While_the_story_mask_covers_the_floor_it_opens_no_menu()
    {
        Started();
        // The mask goes up after Started and no panel is open, so it alone can keep the menu from
        // appearing.
        UIManager.Instance!.ShowMainMask(true);
        Escape();
        Assert.Null(Open<UIMenu>());
    }
}
