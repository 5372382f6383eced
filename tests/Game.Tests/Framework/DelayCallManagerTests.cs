/*
 * Pins down how DelayCallManager counts frames, merges requests, repeats, cancels and copes with
 * failing or destroyed targets. Tests obtain a started manager from Manager, add requests, then
 * step frames while updates counts along. Hit and Again record the update in which they were
 * called, so the expected lists state exactly when each call came. The counter is raised before
 * the frame runs, so a call made in the first update is recorded as 1.
 */
using Tower.Framework;
using Tower.Platform;

namespace Tower.Game.Tests.Framework;

public sealed class DelayCallManagerTests : GameTest
{
    private readonly List<(int update, object? arg)> calls = new();
    private int updates;

    /// <summary>Counts the manager's updates: one per frame once it runs.</summary>
    private void Frame() { updates++; Run.Frame(); }

    public void Hit(object? arg) => calls.Add((updates, arg));

    /// <summary>
    /// Calls still to be made by Again; a test sets it before adding the request. With 3, Again
    /// returns Continue twice and Exit on the third call.
    /// </summary>
    private int repeatsLeft;
    public Repeat Again(object? arg)
    {
        calls.Add((updates, arg));
        return --repeatsLeft > 0 ? Repeat.Continue : Repeat.Exit;
    }

    /// <summary>
    /// The extra frame is not counted in updates, so numbering starts at the first update after the
    /// manager has started.
    /// </summary>
    private DelayCallManager Manager()
    {
        var m = DelayCallManager.Instance();
        Run.Frame(); // the manager starts
        return m;
    }

    /// <summary>
    /// Zero and negative delays behave like 1: the call comes in the next update, not inside
    /// AddDelay.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(5, 5)]
    [InlineData(0, 1)]
    [InlineData(-3, 1)]
    public void A_delay_of_n_is_called_in_the_nth_update(int delay, int expectedUpdate)
    {
        var m = Manager();
        m.AddDelay(Hit, "x", delay);
        for (int i = 0; i < 8; i++) { updates++; Run.Frame(); }
        Assert.Equal(new[] { (expectedUpdate, (object?)"x") }, calls);
    }

    [Fact]
    public void Call_once_requests_merge_and_restart_their_wait_keeping_the_old_argument()
    {
        var m = Manager();
        m.AddDelay(Hit, "old", 5);
        Frame(); Frame();
        m.AddDelay(Hit, "new", 5);
        for (int i = 0; i < 10; i++) Frame();
        // The second request arrives after update 2 and starts the wait of 5 again, so the call
        // comes in update 2 + 5 = 7. The argument stays "old" because changing it has to be asked
        // for.
        Assert.Equal(new[] { (7, (object?)"old") }, calls);
    }

    [Fact]
    public void Without_reset_the_merged_request_keeps_what_remained_of_the_wait()
    {
        var m = Manager();
        m.AddDelay(Hit, "a", 5);
        Frame(); Frame();
        m.AddDelay(Hit, "b", 5, isSameFunctionCallOnce: true, isSameFunctionChangeArg: true, isResetDelay: false);
        for (int i = 0; i < 10; i++) Frame();
        // Two of the five updates had passed, so the remaining three lead to update 5, and the
        // argument is replaced because isSameFunctionChangeArg is set.
        Assert.Equal(new[] { (5, (object?)"b") }, calls);
    }

    [Fact]
    public void Without_call_once_both_requests_run()
    {
        var m = Manager();
        m.AddDelay(Hit, 1, 2, isSameFunctionCallOnce: false);
        m.AddDelay(Hit, 2, 2, isSameFunctionCallOnce: false);
        for (int i = 0; i < 4; i++) Frame();
        // Both run in the same update, in the order they were added.
        Assert.Equal(new[] { (2, (object?)1), (2, (object?)2) }, calls);
    }

    [Fact]
    public void A_repeating_request_runs_every_n_updates_until_it_exits()
    {
        var m = Manager();
        repeatsLeft = 3;
        m.AddDelayRepeat(Again, null, 3);
        for (int i = 0; i < 15; i++) Frame();
        Assert.Equal(new[] { 3, 6, 9 }, calls.Select(c => c.update));
        // With its last request gone the manager disables itself.
        Assert.False(m.Enabled);
    }

    private sealed class SelfCancel
    {
        public int Calls;
        public DelayCallManager M = null!;
        /// <summary>
        /// Removes itself and still returns Continue; the removal must win, or the call would
        /// repeat in each of the five frames.
        /// </summary>
        public Repeat Tick(object? _) { Calls++; M.RemoveDelayRepeat(Tick); return Repeat.Continue; }
    }

    [Fact]
    public void Cancelling_a_repeat_from_inside_its_own_call_ends_it()
    {
        var m = Manager();
        var s = new SelfCancel { M = m };
        m.AddDelayRepeat(s.Tick, null, 1);
        for (int i = 0; i < 5; i++) Frame();
        Assert.Equal(1, s.Calls);
    }

    public sealed class Target : Component
    {
        public int Calls;
        public void Fire(object? _) => Calls++;
    }

    [Fact]
    public void A_call_on_a_destroyed_component_is_dropped()
    {
        var m = Manager();
        var t = Host.CreateObject("t").AddComponent<Target>();
        m.AddDelay(t.Fire, null, 3);
        Frame();
        // Destroyed after one of three updates, so the request is still waiting when its target
        // goes.
        Host.Destroy(t.Owner);
        for (int i = 0; i < 5; i++) Frame();
        Assert.Equal(0, t.Calls);
    }

    public void Throws(object? _) => throw new InvalidOperationException("boom");

    [Fact]
    public void A_failing_callback_is_logged_and_the_others_of_the_frame_still_run()
    {
        var m = Manager();
        // The failing callback is added first, so Hit runs only if the exception is caught per
        // call.
        m.AddDelay(Throws, null, 1);
        m.AddDelay(Hit, "after", 1);
        Frame();
        Assert.Single(calls);
        Assert.True(Host.Log.Contains("CallBack Exception : System.InvalidOperationException: boom", LogLevel.Error));
    }

    [Fact]
    public void A_null_callback_is_an_error_log_and_no_request()
    {
        var m = Manager();
        m.AddDelay(null!);
        Assert.True(Host.Log.Contains("You can not add a null Delay Callback , check your args!", LogLevel.Error));
        Assert.Empty(m.Pending);
    }

    [Fact]
    public void The_manager_survives_a_scene_load_and_switches_itself_off_when_idle()
    {
        Host.RegisterScene("Other", _ => { });
        var m = Manager();
        Assert.False(m.Enabled);
        m.AddDelay(Hit, null, 2);
        // The request is pending across the scene load and must still be called, which shows that
        // both the manager and its queue outlive the scene.
        Host.LoadScene("Other");
        Frame(); Frame(); Frame();
        Assert.True(m.IsAlive());
        Assert.Single(calls);
        Assert.False(m.Enabled);
        Assert.Same(m, DelayCallManager.Instance());
    }
}
