/*
 * Checks that the lock count on the game manager matches the dialogs on screen. Open and
 * CloseNormally hide the differences between the three kinds so that theories can run over them. A
 * dialog takes its lock when it starts, in its first frame, and returns it when destroyed, so the
 * tests step frames between opening, closing and reading LockCount. Several cases add a lock of
 * their own to show that a dialog never gives back one it did not take.
 */
using Tower.Framework;
using Tower.Platform;

namespace Tower.Game.Tests.Framework;

/// <summary>Alerts, confirm boxes and spinners hold one movement lock each while they exist; tips and the input box none.</summary>
public sealed class DialogLockTests : DialogTest
{
    /// <summary>Opens a dialog of a kind and returns the component whose object is the dialog.</summary>
    private Component Open(string kind) => kind switch
    {
        "Alert" => Ui.Alert("提示")!,
        "Confirm" => Ui.Confirm("确定吗？")!,
        "Loading" => OpenLoading(),
        _ => throw new ArgumentException(kind),
    };

    /// <summary>
    /// Loading hands nothing back to the caller here, so the component is read from Ui.loading
    /// afterwards.
    /// </summary>
    private Component OpenLoading()
    {
        Ui.Loading();
        return Ui.loading!;
    }

    private void CloseNormally(Component dialog)
    {
        switch (dialog)
        {
            // Must stand before the general UIConfirmBox case, which would otherwise answer
            // confirm boxes with OK as well.
            case UIConfirmBox { type: "Confirm" } c: c.OnClickCancel(); break;
            case UIConfirmBox a: a.OnClickOk(); break;
            default: Ui.closeLoading(); break;
        }
    }

    [Theory]
    [InlineData("Alert", true)]
    [InlineData("Confirm", true)]
    [InlineData("Loading", true)]
    [InlineData("Alert", false)]
    [InlineData("Confirm", false)]
    [InlineData("Loading", false)]
    public void A_dialog_holds_one_lock_from_its_first_frame_until_it_is_destroyed(string kind, bool withGameManager)
    {
        var gm = withGameManager ? AddGameManager() : null;
        var dialog = Open(kind);
        Run.Frame();
        Assert.Equal(withGameManager ? 1 : 0, gm?.LockCount ?? 0);
        Assert.False(gm?.playerCanMove ?? false);

        CloseNormally(dialog);
        Run.Seconds(0.2f);
        // A spinner is left out because it has no closing tween to wait for and is gone by now.
        if (kind != "Loading") Assert.Equal(withGameManager ? 1 : 0, gm?.LockCount ?? 0); // still closing
        Run.Seconds(0.2f);
        // 0.4 s have passed since the close, more than the 0.3 s a box needs to disappear.
        Assert.False(dialog.IsAlive());
        Assert.Equal(0, gm?.LockCount ?? 0);
        // Without a game manager the lock counts above are 0 by default, so for those rows the
        // point is that the dialog opens and closes without logging an error.
        Assert.False(LoggedErrors);
    }

    [Fact]
    public void Tips_and_the_input_box_take_no_lock()
    {
        var gm = AddGameManager();
        Ui.ShowTips("获得 黄钥匙");
        Ui.InputBox("存档一");
        Run.Frames(3);
        Assert.True(gm.playerCanMove);
    }

    [Fact]
    public void Two_confirm_boxes_hold_two_locks_and_one_Return_presses_OK_on_both()
    {
        var gm = AddGameManager();
        int ok = 0;
        Ui.Confirm("第一个", () => ok++);
        Ui.Confirm("第二个", () => ok++);
        Run.Frame();
        Assert.Equal(2, gm.LockCount);

        // Both boxes listen to the key themselves, so one release answers the two of them and
        // returns both locks.
        Run.Tap(Key.Return);
        Assert.Equal(2, ok);
        Run.Seconds(0.3f);
        Assert.Empty(Boxes());
        Assert.Equal(0, gm.LockCount);
    }

    [Fact]
    public void A_second_Loading_closes_the_first_and_one_lock_is_held_while_the_second_exists()
    {
        var gm = AddGameManager();
        Ui.Loading();
        // Kept because Ui.loading points to the new spinner after the next call.
        var first = Ui.loading!;
        Run.Frame();
        Assert.Equal(1, gm.LockCount);

        Ui.Loading();
        var second = Ui.loading!;
        // The count passes over from the first spinner to the second and must end at 1, neither 2
        // from a leftover nor 0 from a double release.
        Run.Frames(2);
        Assert.False(first.IsAlive());
        Assert.True(second.IsAlive());
        Assert.Equal(1, gm.LockCount);
        Assert.Single(Host.FindComponents<UILoading>());

        Ui.closeLoading();
        Run.Frame();
        Assert.Equal(0, gm.LockCount);
    }

    [Fact]
    public void A_spinner_replaced_before_its_first_frame_takes_the_second_spinners_lock_with_it_no_more()
    {
        // The first spinner never starts; giving a lock back on its way out would free the hero
        // while the second one is still shown.
        var gm = AddGameManager();
        Ui.Loading();
        Ui.Loading();
        Run.Frames(2);
        Assert.Single(Host.FindComponents<UILoading>());
        Assert.Equal(1, gm.LockCount);
    }

    [Theory]
    [InlineData("Alert")]
    [InlineData("Confirm")]
    [InlineData("Loading")]
    public void A_dialog_destroyed_before_its_first_frame_gives_back_no_lock(string kind)
    {
        var gm = AddGameManager();
        gm.SetPlayerCanMove(false); // somebody else's lock (a fight, a story block)
        var dialog = Open(kind);
        // No frame has run since Open, so the dialog never took a lock. Giving one back would drop
        // the count from 1 to 0 and end somebody else's lock.
        Host.Destroy(dialog.Owner);
        Run.Frames(3);
        Assert.Equal(1, gm.LockCount);
    }

    [Fact]
    public void The_lock_goes_back_only_to_the_game_manager_that_gave_it()
    {
        var first = AddGameManager();
        var box = Ui.Confirm("确定吗？")!;
        Run.Frame();
        Assert.Equal(1, first.LockCount);

        // The box outlives the manager whose lock it holds.
        Host.Destroy(first.Owner);
        Run.Frame();
        var second = AddGameManager();
        second.SetPlayerCanMove(false);
        box.OnClickCancel();
        Run.Seconds(0.4f);
        Assert.False(box.IsAlive());
        // The remaining lock is the one set by hand on the second manager; the closing box must
        // not spend its release there.
        Assert.Equal(1, second.LockCount);
    }
}
