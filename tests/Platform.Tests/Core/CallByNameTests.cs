/*
 * Pins down how component methods are reached by name, at once through CallMethod on an object or
 * later through CallLater on a component. Receiver and Chain note their calls in lists of their
 * own, from which the tests read what ran and on which component. The immediate tests cover
 * overload choice, the returned count and a throwing receiver. The delayed ones schedule first and
 * then step the runner, since a delayed call runs during a frame, and cover timing, cancelling,
 * refusal and rescheduling.
 */
using Tower.Platform;

namespace Tower.Platform.Tests.Core;

public class CallByNameTests
{
    /// <summary>
    /// Offers one method for each kind of match or refusal: overloads, an interface parameter,
    /// non-public, static, generic and throwing. What ran is noted with its argument, so a test can
    /// tell which overload was picked.
    /// </summary>
    private class Receiver : Component
    {
        public readonly List<string> Got = new();

        public void Ping() => Got.Add("Ping");
        public void Take(int n) => Got.Add($"Take(int {n})");
        public void Take(string s) => Got.Add($"Take(string {s})");
        public void Reward(bool rewarded) => Got.Add($"Reward({rewarded})");
        public void Table(IDictionary<string, string> values) => Got.Add($"Table({values.Count})");
        private void Secret() => Got.Add("Secret");
        protected void Guarded() => Got.Add("Guarded");
        internal void Inner() => Got.Add("Inner");
        public static void Shared() { }
        public void Boom() => throw new InvalidOperationException("receiver broke");
        public void Generic<T>() => Got.Add("Generic");

        // Keep the compiler from flagging the unreachable ones as unused.
        internal void Touch() { _ = (Action)Secret; _ = (Action)Guarded; }
    }

    /// <summary>
    /// Inherits the public methods, so a call by name must reach it through its base class as well.
    /// Its own type also lets it sit beside plain receivers on one object.
    /// </summary>
    private sealed class SecondReceiver : Receiver { }

    /// <summary>
    /// The columns are method name, argument, whether an argument is passed, and the expected note.
    /// The flag is separate because a null argument alone would not say whether one was meant. An
    /// empty note means that nothing may be called.
    /// </summary>
    public static IEnumerable<object?[]> Calls => new[]
    {
        new object?[] { "Ping", null, false, "Ping" },
        new object?[] { "Take", 5, true, "Take(int 5)" },
        new object?[] { "Take", "five", true, "Take(string five)" },
        new object?[] { "Take", 5.0, true, "" },          // no overload takes a double
        new object?[] { "Reward", true, true, "Reward(True)" },
        new object?[] { "Table", new Dictionary<string, string> { ["a"] = "1" }, true, "Table(1)" },
        new object?[] { "Ping", 1, true, "" },            // an argument needs a method that takes one
        new object?[] { "Secret", null, false, "" },
        new object?[] { "Guarded", null, false, "" },
        new object?[] { "Inner", null, false, "" },
        new object?[] { "Shared", null, false, "" },
        new object?[] { "Generic", null, false, "" },
        new object?[] { "Missing", null, false, "" },
    };

    [Theory]
    [MemberData(nameof(Calls))]
    public void Only_public_methods_that_take_the_argument_are_called(string method, object? arg, bool hasArg, string expected)
    {
        var runner = Hosts.Runner();
        var o = runner.Host.CreateObject("O");
        var r = o.AddComponent<Receiver>();
        // CallMethod returns how many components it called. There is one receiver here, so the
        // count is 1 on a match and 0 otherwise.
        int called = o.CallMethod(method, arg, hasArg);
        Assert.Equal(expected, string.Join(",", r.Got));
        Assert.Equal(expected.Length == 0 ? 0 : 1, called);
    }

    [Fact]
    public void A_failing_receiver_is_logged_and_the_others_are_still_called()
    {
        var runner = Hosts.Runner();
        var h = runner.Host;
        var o = h.CreateObject("O");
        o.AddComponent<Receiver>();
        var second = o.AddComponent<SecondReceiver>();
        var tail = o.AddComponent<Receiver>();
        var boom = o.CallMethod("Boom");
        // A receiver that throws still counts as called: all three throw, and the count is 3
        // rather than 0.
        Assert.Equal(3, boom);
        Assert.True(h.Log.Contains("receiver broke", LogLevel.Error));

        // No frame runs between Destroy and the next call, so the component must be passed over
        // from the moment it is destroyed. The first and the last remain, which makes 2.
        h.Destroy(second);
        Assert.Equal(2, o.CallMethod("Ping")); // the destroyed one is skipped
        Assert.Equal(new[] { "Ping" }, tail.Got);
        Assert.Empty(second.Got);
    }

    /// <summary>
    /// With frames of 0.02 s, a delay of 0.05 s is not yet over after two frames (0.04) and runs in
    /// the third (0.06). Zero and negative delays run in the first frame. The exact multiples must
    /// not slip a frame through rounding: 0.1 s is frame 5 and 0.5 s is frame 25.
    /// </summary>
    [Theory]
    [InlineData(0f, 1)]
    [InlineData(0.02f, 1)]
    [InlineData(0.05f, 3)]
    [InlineData(0.1f, 5)]
    [InlineData(0.5f, 25)]
    [InlineData(-1f, 1)]
    public void A_delayed_call_runs_once_in_the_first_frame_its_time_has_come(float seconds, int frame)
    {
        var runner = Hosts.Runner(0.02f);
        var r = runner.Host.CreateObject("O").AddComponent<Receiver>();
        Assert.True(r.CallLater(nameof(Receiver.Ping), seconds));
        var calledAt = new List<int>();
        // Five frames more than needed are run, so that a call repeated by mistake would show up
        // as a second entry.
        for (int i = 1; i <= frame + 5; i++)
        {
            // Asked before the frame runs: the call is pending until the frame that makes it, and
            // no longer after that.
            Assert.Equal(calledAt.Count == 0, r.IsCallPending(nameof(Receiver.Ping)));
            int before = r.Got.Count;
            runner.Frame();
            if (r.Got.Count > before) calledAt.Add(i);
        }
        Assert.Equal(new[] { frame }, calledAt);
    }

    [Fact]
    public void A_delayed_call_made_during_a_frame_counts_from_that_frame()
    {
        var runner = Hosts.Runner(0.1f);
        var h = runner.Host;
        var r = h.CreateObject("O").AddComponent<Receiver>();
        var rec = h.CreateObject("R").AddComponent<Rec>();
        // The call is made inside the first frame and lasts exactly one frame of 0.1 s. It must
        // wait for the second frame, not be credited with the time of the frame it was made in.
        rec.AtFrame = _ => r.CallLater(nameof(Receiver.Ping), 0.1f);
        runner.Frame();
        Assert.Empty(r.Got);
        runner.Frame();
        Assert.Equal(new[] { "Ping" }, r.Got);
    }

    [Fact]
    public void Cancel_and_pending_follow_the_method_name()
    {
        var runner = Hosts.Runner();
        var r = runner.Host.CreateObject("O").AddComponent<Receiver>();
        r.CallLater(nameof(Receiver.Ping), 0.1f);
        r.CallLater(nameof(Receiver.Ping), 0.2f);
        r.CallLater(nameof(Receiver.Boom), 0.1f);
        // One cancel by name removes both pending Pings, whatever their delays, and leaves Boom.
        // The cancel without a name then clears what is left.
        r.CancelCallLater(nameof(Receiver.Ping));
        Assert.False(r.IsCallPending(nameof(Receiver.Ping)));
        Assert.True(r.IsCallPending(nameof(Receiver.Boom)));
        r.CancelCallLater();
        Assert.False(r.IsCallPending(nameof(Receiver.Boom)));
        // Runs on so that a call that outlived its cancelling would show, Ping in the list and
        // Boom in the log.
        runner.Frames(20);
        Assert.Empty(r.Got);
        Assert.False(runner.Host.Log.Contains("receiver broke"));
    }

    /// <summary>
    /// Take is public but is refused too, because a delayed call carries no argument and both
    /// overloads need one.
    /// </summary>
    [Theory]
    [InlineData("Secret")]
    [InlineData("Guarded")]
    [InlineData("Take")]
    [InlineData("Missing")]
    public void A_delayed_call_of_a_method_it_cannot_reach_is_refused_and_logged(string method)
    {
        var runner = Hosts.Runner();
        var r = runner.Host.CreateObject("O").AddComponent<Receiver>();
        // Refusal comes at scheduling time: the result is false, nothing is left pending, and the
        // error names the method.
        Assert.False(r.CallLater(method, 0));
        Assert.False(r.IsCallPending(method));
        Assert.True(runner.Host.Log.Contains(method, LogLevel.Error));
        runner.Frame();
        Assert.Empty(r.Got);
    }

    /// <summary>
    /// Step writes a running number, Fail throws, and Again schedules itself anew from inside its
    /// own call.
    /// </summary>
    private sealed class Chain : Component
    {
        public readonly List<string> Order = new();
        public int Index;
        public void Step() => Order.Add((Index++).ToString());
        public void Fail() => throw new InvalidOperationException("delayed call broke");
        public void Again()
        {
            Order.Add("again");
            CallLater(nameof(Again), 0);
        }
    }

    [Fact]
    public void Calls_due_together_run_in_the_order_they_were_made_and_a_failure_stops_none()
    {
        var runner = Hosts.Runner();
        var c = runner.Host.CreateObject("O").AddComponent<Chain>();
        // Call 7 of the 40 throws, so 39 steps are left to write 0 to 38. Index rises as a step
        // runs, so the failed call leaves no gap in the numbers.
        for (int i = 0; i < 40; i++)
            c.CallLater(i == 7 ? nameof(Chain.Fail) : nameof(Chain.Step), 0.1f);
        runner.Frames(5);
        Assert.Equal(Enumerable.Range(0, 39).Select(i => i.ToString()), c.Order);
        Assert.True(runner.Host.Log.Contains("delayed call broke", LogLevel.Error));
    }

    [Fact]
    public void A_call_that_schedules_itself_at_zero_runs_once_per_frame()
    {
        var runner = Hosts.Runner();
        var c = runner.Host.CreateObject("O").AddComponent<Chain>();
        c.CallLater(nameof(Chain.Again), 0);
        // A zero delay set from inside a delayed call must wait for the next frame. Were it served
        // in the same frame, Again would keep that frame from ending. Three frames give three
        // entries, with the fourth call pending.
        runner.Frames(3);
        Assert.Equal(3, c.Order.Count);
        Assert.True(c.IsCallPending(nameof(Chain.Again)));
    }

    [Fact]
    public void Delayed_calls_run_on_a_switched_off_component_and_an_inactive_object()
    {
        var runner = Hosts.Runner();
        var h = runner.Host;
        var off = h.CreateObject("Off").AddComponent<Receiver>();
        var hidden = h.CreateObject("Hidden").AddComponent<Receiver>();
        off.CallLater(nameof(Receiver.Ping), 0.02f);
        hidden.CallLater(nameof(Receiver.Ping), 0.02f);
        // Both are switched off after scheduling and before the call is due. Neither a disabled
        // component nor an inactive owner cancels or holds back a pending call.
        off.Enabled = false;
        hidden.Owner.SetActive(false);
        runner.Frames(2);
        Assert.Single(off.Got);
        Assert.Single(hidden.Got);
    }
}
