/*
 * Checks that tweens move values by the host's clock, start from the current value, and end with
 * one callback or none. Make gives a host with one object; each test starts a tween, runs a
 * counted number of frames, then reads the value or the callback count. Rec supplies the hooks for
 * acting inside a frame, and the Journal shows when a delayed call ran.
 */
using System.Numerics;
using Tower.Platform;

namespace Tower.Platform.Tests.Core;

public class TweenTests
{
    /// <summary>
    /// The durations used below are whole numbers of frames at this step: 0.2 seconds is 4 frames,
    /// 0.5 is 10 and 1 is 20.
    /// </summary>
    private const float Delta = 0.05f;

    private static (HeadlessRunner runner, Transform t) Make()
    {
        var runner = Hosts.Runner(Delta);
        var t = runner.Host.CreateObject("O").Transform;
        return (runner, t);
    }

    /// <summary>
    /// Default at 0.25 gives 1 - 0.75² = 0.4375, and InFlash gives 0.25² = 0.0625. At 2, twice the
    /// duration, the value stays at the end.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.Linear, 0.75f, 0.75f)]
    [InlineData(Ease.Default, 0.25f, 0.4375f)]
    [InlineData(Ease.Default, 0.5f, 0.75f)]
    [InlineData(Ease.Default, 0.75f, 0.9375f)]
    [InlineData(Ease.InFlash, 0.25f, 0.0625f)]
    [InlineData(Ease.InFlash, 0.5f, 0.25f)]
    [InlineData(Ease.InFlash, 0.75f, 0.5625f)]
    [InlineData(Ease.OutBack, 0.25f, 0.8174097f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)] // overshoots, then settles on the end value
    [InlineData(Ease.OutBack, 0.75f, 1.0641366f)]
    [InlineData(Ease.Linear, 1f, 1f)]
    [InlineData(Ease.Default, 1f, 1f)]
    [InlineData(Ease.InFlash, 1f, 1f)]
    [InlineData(Ease.OutBack, 1f, 1f)]
    [InlineData(Ease.OutBack, 2f, 1f)]
    public void A_tween_follows_its_ease_in_host_time(Ease ease, float at, float expected)
    {
        var (runner, t) = Make();
        runner.Host.Tweens.LocalMove(t, new Vector3(1, 0, 0), 1f, ease);
        // A float division such as 0.75 / 0.05 may come out just under the whole number, and a
        // bare cast would then drop a frame.
        runner.Frames((int)MathF.Round(at / Delta));
        Assert.Equal(expected, t.LocalPosition.X, 4);
        Assert.Equal(expected, Easing.Evaluate(ease, at), 4);
    }

    [Theory]
    [InlineData("scale")]
    [InlineData("local position")]
    [InlineData("alpha")]
    public void Scale_position_and_alpha_tween_from_their_current_value(string kind)
    {
        var (runner, t) = Make();
        var h = runner.Host;
        var sr = t.Owner.AddComponent<SpriteRenderer>();
        Func<float> read;
        switch (kind)
        {
            case "scale":
                t.LocalScale = Vector3.Zero;
                h.Tweens.Scale(t, 1f, 0.5f, Ease.Linear);
                read = () => t.LocalScale.Y;
                break;
            case "local position":
                t.LocalPosition = new Vector3(5, 0, 0);
                h.Tweens.LocalMove(t, new Vector3(5, 1, 0), 0.5f, Ease.Linear);
                read = () => t.LocalPosition.Y;
                break;
            default:
                sr.Alpha = 0;
                h.Tweens.Fade(sr, 1f, 0.5f, Ease.Linear);
                read = () => sr.Alpha;
                break;
        }
        // Five frames are 0.25 of 0.5 seconds, half way. Ten more go past the end, where the value
        // has to stay.
        runner.Frames(5);
        Assert.Equal(0.5f, read(), 4);
        runner.Frames(10);
        Assert.Equal(1f, read(), 4);
    }

    [Fact]
    public void The_completion_callback_runs_once_when_the_end_is_reached()
    {
        var (runner, t) = Make();
        int done = 0;
        var tween = runner.Host.Tweens.Scale(t, 0f, 0.2f).OnComplete(() => done++);
        runner.Frames(3);
        Assert.Equal(0, done);
        Assert.True(tween.IsPlaying);
        runner.Frame();
        Assert.Equal(1, done);
        Assert.Equal(Vector3.Zero, t.LocalScale);
        runner.Frames(10);
        Assert.Equal(1, done);
        Assert.False(tween.IsPlaying);
        Assert.Equal(0, runner.Host.Tweens.Count);
    }

    [Fact]
    public void A_tween_started_during_a_frame_counts_from_that_frame_like_a_delayed_call()
    {
        var (runner, t) = Make();
        var h = runner.Host;
        var rec = t.Owner.AddComponent<Rec>();
        int tweenDoneAt = -1, callAt = -1;
        rec.AtFrame = _ =>
        {
            h.Tweens.LocalMove(t, new Vector3(1, 0, 0), 0.2f, Ease.Linear).OnComplete(() => tweenDoneAt = h.Time.FrameCount);
            rec.CallLater(nameof(Rec.Mark), 0.2f);
        };
        // The tween starts inside frame 0 and does not count that frame: it is at 0 after frame 0,
        // at a quarter after frame 1 and at the end in frame 4.
        runner.Frame();
        Assert.Equal(0f, t.LocalPosition.X, 4);
        runner.Frame();
        Assert.Equal(0.25f, t.LocalPosition.X, 4);
        for (int i = 0; i < 6; i++)
        {
            runner.Frame();
            // This reads the counter after the frame, when it has already moved on, so 1 is taken
            // off; the tween's callback reads it inside the frame.
            if (callAt < 0 && Journal.Of(h).Contains("O.call")) callAt = h.Time.FrameCount - 1;
        }
        Assert.Equal(4, tweenDoneAt);
        Assert.Equal(4, callAt);
    }

    [Fact]
    public void A_delay_holds_the_tween_at_its_start()
    {
        var (runner, t) = Make();
        runner.Host.Tweens.LocalMove(t, new Vector3(1, 0, 0), 0.5f, Ease.Linear).SetDelay(0.25f);
        // The first five frames use up the delay of 0.25 seconds; the next five cover half of the
        // 0.5 second move.
        runner.Frames(5);
        Assert.Equal(0f, t.LocalPosition.X, 4);
        runner.Frames(5);
        Assert.Equal(0.5f, t.LocalPosition.X, 4);
    }

    [Theory]
    [InlineData("object destroyed midway")]
    [InlineData("object destroyed at once")]
    [InlineData("target component destroyed")]
    [InlineData("destroyed in the frame it would end")]
    [InlineData("killed")]
    public void A_tween_whose_target_is_gone_never_calls_back(string how)
    {
        var (runner, t) = Make();
        var h = runner.Host;
        var sr = t.Owner.AddComponent<SpriteRenderer>();
        var rec = h.CreateObject("Watcher").AddComponent<Rec>();
        int done = 0;
        // Only the component case fades the renderer; its object stays alive, so the loss of the
        // component alone has to stop the tween.
        var tween = how == "target component destroyed"
            ? h.Tweens.Fade(sr, 0f, 0.2f).OnComplete(() => done++)
            : h.Tweens.Scale(t, 2f, 0.2f).OnComplete(() => done++);
        runner.Frames(2);
        switch (how)
        {
            case "object destroyed midway": h.Destroy(t.Owner); break;
            case "object destroyed at once": h.DestroyImmediate(t.Owner); break;
            case "target component destroyed": h.Destroy(sr); break;
            // Frames 0 and 1 have run, so frame 3 is the tween's fourth, in which 0.2 seconds are
            // reached. The object goes in the per-frame call, and the completion must not follow.
            case "destroyed in the frame it would end": rec.AtFrameNo[3] = _ => h.Destroy(t.Owner); break;
            case "killed": tween.Kill(); break;
        }
        runner.Frames(10);
        Assert.Equal(0, done);
        Assert.False(tween.IsPlaying);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_other_tweens_go_on()
    {
        var (runner, t) = Make();
        var h = runner.Host;
        var other = h.CreateObject("Other").Transform;
        int done = 0;
        // Both tweens end in the same frame and the failing one was started first, so the second
        // callback shows that the host carries on after the exception.
        h.Tweens.Scale(t, 2f, 0.1f).OnComplete(() => throw new InvalidOperationException("callback broke"));
        h.Tweens.Scale(other, 2f, 0.1f).OnComplete(() => done++);
        runner.Frames(3);
        Assert.Equal(1, done);
        Assert.True(h.Log.Contains("callback broke", LogLevel.Error));
    }
}
