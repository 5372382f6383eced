/*
 * Drives the confirm and alert boxes through simulated keys, clicks and time, and counts the
 * answers that come back. Open shows a box wired to the ok and cancel counters and lets it finish
 * growing; a test then acts on it and compares both counters and whether the box is closing or
 * gone. The second class measures the panel, text and buttons for messages of different lengths.
 */
using Tower.Framework;
using Tower.Platform;
using Tower.Platform.Ui;

namespace Tower.Game.Tests.Framework;

public sealed class ConfirmBoxTests : DialogTest
{
    /// <summary>
    /// Answers counted over a whole test, across every box it opens, so a second box adds to the
    /// first one's numbers.
    /// </summary>
    private int ok, cancel;

    private UIConfirmBox Open(string type)
    {
        var box = type == UIConfirmBox.ConfirmType ? Ui.Confirm("确定吗？", () => ok++)! : Ui.Alert("提示", () => ok++)!;
        // Set on alerts too, so that a cancel count of 0 there means the alert did not cancel, not
        // that nobody was listening.
        box.cancelCallback = () => cancel++;
        // Longer than the growth, which the overshoot test below finds settled after 15 frames.
        Run.Seconds(0.3f);
        return box;
    }

    [Theory]
    [InlineData("Confirm", Key.Escape, 0, 1, true)]
    [InlineData("Alert", Key.Escape, 0, 0, false)]
    [InlineData("Confirm", Key.Space, 1, 0, true)]
    [InlineData("Confirm", Key.Return, 1, 0, true)]
    [InlineData("Alert", Key.Space, 1, 0, true)]
    [InlineData("Alert", Key.Return, 1, 0, true)]
    public void Keys_answer_on_release(string type, Key key, int oks, int cancels, bool closes)
    {
        var box = Open(type);
        Run.Press(key);
        Run.Frames(5);
        Assert.Equal((0, 0), (ok, cancel)); // held, not yet released

        Run.Release(key);
        Run.Frame();
        Assert.Equal((oks, cancels), (ok, cancel));
        Assert.Equal(closes, box.IsClosing);
        Run.Seconds(0.3f);
        // Closing takes time, so the box is marked as closing first and is gone only after this
        // wait; an alert that ignored Escape is still there.
        Assert.Equal(!closes, box.IsAlive());
    }

    [Fact]
    public void The_buttons_of_the_template_press_OK_and_Cancel()
    {
        var box = Open("Confirm");
        Assert.True(box.cancelButton!.Owner.ActiveSelf);
        Run.Click(Centre(box.okButton!));
        Assert.Equal((1, 0), (ok, cancel));

        var other = Open("Confirm");
        Run.Click(Centre(other.cancelButton!));
        Assert.Equal((1, 1), (ok, cancel));
    }

    [Fact]
    public void A_confirm_box_moves_its_buttons_apart_and_shows_cancel_while_an_alert_shows_only_OK()
    {
        var alert = Open("Alert");
        var confirm = Open("Confirm");
        Assert.Equal(0, alert.okButton!.Transform.LocalPosition.X);
        Assert.False(alert.cancelButton!.Owner.ActiveSelf);
        Assert.Equal(-220, confirm.okButton!.Transform.LocalPosition.X);
        Assert.Equal(220, confirm.cancelButton!.Transform.LocalPosition.X);
        Assert.Equal("提示", alert.contentText!.Content);
        Assert.Equal("Alert", alert.type);
        Assert.Equal("Confirm", confirm.type);
    }

    [Fact]
    public void The_box_grows_with_an_overshoot_and_shrinks_away_before_it_goes()
    {
        var box = Ui.Confirm("确定吗？")!;
        // Read before a frame has run: the box starts at scale 0.
        Assert.Equal(0, ScaleOfBox(box).X);
        float peak = 0;
        // Fifteen frames are 0.25 s at the 60 a second used here. The peak has to be caught frame
        // by frame, because the scale is back at 1 by the end.
        for (int i = 0; i < 15; i++)
        {
            Run.Frame();
            peak = MathF.Max(peak, ScaleOfBox(box).X);
        }
        Assert.True(peak > 1.02f, $"no overshoot: peak {peak}");
        Assert.Equal(1, ScaleOfBox(box).X, 4);

        box.Close();
        // The shrinking ends after 0.2 s, but the box object lives on to 0.3 s: five more frames
        // leave it alive and the sixth removes it.
        Run.Seconds(0.2f);
        Assert.Equal(0, ScaleOfBox(box).X, 4);
        Run.Frames(5);
        Assert.True(box.IsAlive());
        Run.Frame(); // 0.3 s after the close began
        Assert.False(box.IsAlive());
    }

    [Fact]
    public void An_alert_that_does_not_close_itself_answers_every_OK_until_it_is_closed_by_force()
    {
        var box = Ui.Alert("请稍候", () => ok++, autoClose: false)!;
        Run.Seconds(0.3f);
        // Three taps and the direct OnClickOk below make four answers from a single box, as
        // nothing closes it in between.
        for (int i = 0; i < 3; i++) Run.Tap(Key.Return);
        box.OnClickOk();
        Assert.Equal(4, ok);

        // Without force, Close does nothing to a box opened with autoClose off, even after a full
        // second. With force it closes, and the count stays at 4 because closing is not an answer.
        box.Close(false);
        Run.Seconds(1);
        Assert.True(box.IsAlive());

        box.Close(true);
        Assert.Equal(4, ok);
        Run.Seconds(0.3f);
        Assert.False(box.IsAlive());
    }

    [Theory]
    [InlineData("Confirm")]
    [InlineData("Alert")]
    public void A_closing_box_answers_neither_buttons_nor_keys(string type)
    {
        var box = Open(type);
        Run.Tap(Key.Return);
        Assert.Equal(1, ok);
        Assert.True(box.IsClosing);

        // Invoking OnClick directly skips the pointer, so this reaches the handlers even of the
        // alert's hidden cancel button; the closing box itself has to refuse them.
        box.okButton!.OnClick.Invoke();
        box.cancelButton!.OnClick.Invoke();
        Run.Tap(Key.Space);
        Run.Tap(Key.Escape);
        Assert.Equal((1, 0), (ok, cancel));
    }

    [Fact]
    public void A_box_closed_by_force_answers_nothing_during_its_close()
    {
        var box = Ui.Alert("请稍候", () => ok++, autoClose: false)!;
        Run.Seconds(0.3f);
        box.Close(true);
        Run.Tap(Key.Return);
        // Called while the box is still shrinking. The callback has not run before, so a count of
        // 0 shows that neither the key nor the direct call got through.
        box.OnClickOk();
        Assert.Equal(0, ok);
    }

    [Fact]
    public void Escape_and_Return_released_in_one_frame_cancel_and_press_nothing_more()
    {
        Open("Confirm");
        Run.Press(Key.Escape);
        Run.Press(Key.Return);
        Run.Frame();
        Run.Release(Key.Escape);
        // Both releases fall into the same frame. Escape wins, and the close it starts keeps
        // Return from counting as OK.
        Run.Release(Key.Return);
        Run.Frame();
        Assert.Equal((0, 1), (ok, cancel));
    }
}

public sealed class ConfirmBoxSizeTests : DialogTest
{
    [Theory]
    [InlineData(1, false)]     // a short message: the panel as built
    [InlineData(60, true)]     // a notice of several paragraphs: taller, still on the screen
    [InlineData(400, true)]    // far more than a screen: capped, the rest cut at the panel's edge
    public void A_long_message_grows_the_panel_and_never_runs_over_its_buttons(int sentences, bool grows)
    {
        // The sentence has 13 characters, so the cases are 13, 780 and 5200 characters long.
        string content = string.Concat(Enumerable.Repeat("服务器的公告写得很长很长。", sentences));
        // Both boxes are opened before the loop starts, so they are on screen together. They get
        // no OK callback, since only their layout is measured.
        foreach (var box in new[] { Ui.Alert(content, null)!, Ui.Confirm(content, null)! })
        {
            Run.Seconds(0.3f);
            var text = (RectTransform)box.contentText!.Transform;
            var panel = (RectTransform)box.Owner.Find("Bg")!.Transform;
            // A panel up to 401 high counts as not grown.
            Assert.Equal(grows, panel.WorldRect.Height > 401);
            Assert.Equal(panel.WorldRect, ((RectTransform)panel.Owner.Find("Skin")!.Transform).WorldRect); // the drawn frame too
            // The cap: 90% of a height of 1920, which is 1728.
            Assert.True(panel.WorldRect.Height < 1920 * 0.9f, "the panel leaves the screen");
            Assert.True(text.WorldRect.YMax <= panel.WorldRect.YMax && text.WorldRect.Y >= panel.WorldRect.Y, "the text leaves its panel");
            // The cancel button is measured for the alert as well, where it is hidden, so its
            // place has to be right in both kinds of box.
            foreach (var b in new[] { box.okButton!, box.cancelButton! })
            {
                var r = ((RectTransform)b.Transform).WorldRect;
                // Y grows upward here: a button's top edge must not pass the text's bottom edge,
                // and its own bottom must stay inside the panel.
                Assert.True(r.YMax <= text.WorldRect.Y && r.Y >= panel.WorldRect.Y, "a button overlaps the text or leaves the panel");
            }
        }
    }
}
