/*
 * Checks in which frame a routine resumes and what ends it. Runner's routines write words stamped
 * with the frame number, and the timing tests compare the list in Said. Make runs one frame first,
 * so the counter stands at 1 when a routine starts. StartRoutine runs the first step at once,
 * which is why a start and a resume in the next frame can both be stamped 1.
 */
using System.Collections;
using Tower.Platform;

namespace Tower.Platform.Tests.Core;

public class RoutineTests
{
    private sealed class Runner : Component
    {
        public readonly List<string> Said = new();

        private void Say(string s) => Said.Add($"{s}@{Host.Time.FrameCount}");

        public IEnumerator WaitSeconds(float s)
        {
            Say("begin");
            yield return Wait.Seconds(s);
            Say("end");
        }

        public IEnumerator WaitFrames(int n)
        {
            Say("begin");
            yield return Wait.Frames(n);
            Say("end");
        }

        /// <summary>
        /// Takes n + 1 steps: one tick in each of the first n, then the end.
        /// </summary>
        public IEnumerator Nulls(int n)
        {
            for (int i = 0; i < n; i++)
            {
                Say("tick");
                yield return null;
            }
            Say("end");
        }

        public IEnumerator Outer()
        {
            Say("outer");
            yield return Inner();
            Say("outer back");
            yield return Wait.Frames(1);
            Say("outer end");
        }

        private IEnumerator Inner()
        {
            Say("inner");
            yield return Wait.Frames(2);
            Say("inner end");
        }

        /// <summary>
        /// The throw comes on the second step, so it happens inside a frame and not within the
        /// StartRoutine call.
        /// </summary>
        public IEnumerator Failing()
        {
            Say("before");
            yield return null;
            throw new InvalidOperationException("routine broke");
        }
    }

    private static (HeadlessRunner runner, Runner r) Make(float delta = 0.02f)
    {
        var runner = Hosts.Runner(delta);
        var r = runner.Host.CreateObject("O").AddComponent<Runner>();
        runner.Frame(); // frame 0 passes; routines below start between frames 0 and 1
        return (runner, r);
    }

    /// <summary>
    /// A step of 0.02 passes 0.05 seconds on the third frame, at 0.06, and a wait of 0 still takes
    /// one frame.
    /// </summary>
    [Theory]
    [InlineData(0.02f, 0.02f, 1)]
    [InlineData(0.02f, 0.1f, 5)]
    [InlineData(0.02f, 0.05f, 3)]
    [InlineData(0.1f, 0.1f, 1)]
    [InlineData(0.1f, 0.25f, 3)]
    [InlineData(0.02f, 0f, 1)]
    public void Waiting_seconds_resumes_in_the_first_frame_the_time_has_passed(float delta, float seconds, int frames)
    {
        var (runner, r) = Make(delta);
        r.StartRoutine(r.WaitSeconds(seconds));
        // The three spare frames show that the routine ends once and writes nothing more.
        runner.Frames(frames + 3);
        Assert.Equal(new[] { "begin@1", $"end@{frames}" }, r.Said);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 3)]
    [InlineData(0, 1)]
    public void Waiting_frames_resumes_that_many_frames_later(int n, int frames)
    {
        var (runner, r) = Make();
        r.StartRoutine(r.WaitFrames(n));
        runner.Frames(frames + 3);
        Assert.Equal(new[] { "begin@1", $"end@{frames}" }, r.Said);
    }

    [Theory]
    [InlineData("per-frame call")]
    [InlineData("start step")]
    [InlineData("fixed tick")]
    [InlineData("delayed call")]
    public void A_routine_started_inside_a_frame_resumes_in_the_next_frame(string where)
    {
        // Make is not used here, because the routine has to start inside frame 0 itself. Whichever
        // hook starts it, the first tick is written in frame 0 and the second in frame 1, with no
        // double step.
        var runner = Hosts.Runner();
        var h = runner.Host;
        var r = h.CreateObject("O").AddComponent<Runner>();
        var rec = h.CreateObject("Starter").AddComponent<StartsRoutine>();
        rec.Target = r;
        switch (where)
        {
            case "per-frame call": rec.AtFrame = _ => rec.Go(); break;
            case "start step": rec.AtStart = _ => rec.Go(); break;
            case "fixed tick": rec.AtFixed = _ => rec.Go(); break;
            case "delayed call": rec.CallLater(nameof(StartsRoutine.Go), 0); break;
        }
        runner.Frames(4);
        Assert.Equal(new[] { "tick@0", "tick@1", "end@2" }, r.Said);
    }

    private sealed class StartsRoutine : Rec
    {
        public Runner Target = null!;
        public void Go() => Target.StartRoutine(Target.Nulls(2));
    }

    [Fact]
    public void A_nested_routine_runs_inside_its_caller_and_the_caller_resumes_after_it()
    {
        var (runner, r) = Make();
        var routine = r.StartRoutine(r.Outer());
        runner.Frames(5);
        // Inner begins in the same step in which Outer yields it. Its two-frame wait covers frames
        // 1 and 2, and Outer goes on in frame 2 without losing a frame; its own wait then ends in
        // frame 3.
        Assert.Equal(new[] { "outer@1", "inner@1", "inner end@2", "outer back@2", "outer end@3" }, r.Said);
        Assert.False(routine.IsRunning);
    }

    [Fact]
    public void A_routine_can_wait_for_another()
    {
        var (runner, r) = Make();
        var first = r.StartRoutine(r.WaitFrames(2));
        var second = r.StartRoutine(WaitFor(first, r));
        runner.Frames(5);
        Assert.Equal(new[] { "begin@1", "end@2", "after@2" }, r.Said);
        Assert.False(second.IsRunning);

        static IEnumerator WaitFor(Routine other, Runner r)
        {
            // Yielding a handle waits for a routine that runs on its own, unlike yielding an
            // IEnumerator, which runs it nested.
            yield return other;
            r.Said.Add($"after@{r.Host.Time.FrameCount}");
        }
    }

    [Fact]
    public void Routines_stop_with_their_owner_on_request_and_on_failure()
    {
        var (runner, r) = Make();
        var h = runner.Host;
        var other = h.CreateObject("Other").AddComponent<Runner>();
        var stopped = r.StartRoutine(r.Nulls(10));
        var failing = other.StartRoutine(other.Failing());
        // Shares its component with the failing routine, to show that a failure ends one routine
        // and not its neighbour.
        var survivor = other.StartRoutine(other.Nulls(10));
        runner.Frame();
        r.StopRoutine(stopped);
        Assert.False(stopped.IsRunning);
        runner.Frame();
        Assert.False(failing.IsRunning);
        Assert.True(h.Log.Contains("routine broke", LogLevel.Error));
        Assert.True(survivor.IsRunning);

        var owned = r.StartRoutine(r.Nulls(10));
        h.Destroy(r.Owner);
        Assert.False(owned.IsRunning);
        int said = r.Said.Count;
        runner.Frames(3);
        Assert.Equal(said, r.Said.Count);
        // Starting on a destroyed owner gives back a handle that is not running, and not even the
        // first step has run, so the count stays the same.
        Assert.False(r.StartRoutine(r.Nulls(1)).IsRunning);
        Assert.Equal(said, r.Said.Count);
    }

    [Fact]
    public void Routines_end_when_their_object_is_switched_off_but_not_when_the_component_is()
    {
        var (runner, r) = Make();
        var onObject = r.StartRoutine(r.Nulls(10));
        r.Enabled = false;
        runner.Frame();
        Assert.True(onObject.IsRunning);
        r.Owner.SetActive(false);
        Assert.False(onObject.IsRunning);
        Assert.False(r.StartRoutine(r.Nulls(3)).IsRunning);
        Assert.True(r.Host.Log.Contains("Routine not started: O is inactive", LogLevel.Warning));
        // Switching the object on again does not revive the ended routine, and the refused one
        // left nothing behind to resume.
        r.Owner.SetActive(true);
        int said = r.Said.Count;
        runner.Frames(3);
        Assert.Equal(said, r.Said.Count);
    }
}
