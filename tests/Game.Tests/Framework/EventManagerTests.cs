/*
 * Describes the contract of the event bus: listeners are kept per name in a chain of one delegate
 * type, run in order, and are matched for removal by target and method. The small public methods
 * serve as listeners and write to calls, so order and arguments can be compared as text. Type
 * mismatches throw to the caller, while an exception inside a listener is logged and does not stop
 * the dispatch.
 */
using Tower.Framework;
using Tower.Platform;

namespace Tower.Game.Tests.Framework;

public sealed class EventManagerTests : GameTest
{
    private readonly List<string> calls = new();
    private EventManager Bus => EventManager.Instance;

    public void A() => calls.Add("A");
    public void B() => calls.Add("B");
    public void Int(int v) => calls.Add("int " + v);
    public void Str(string v) => calls.Add("str " + v);
    public void Pair(int a, string b) => calls.Add($"pair {a} {b}");
    public void Fails() => throw new InvalidOperationException("listener broke");

    [Fact]
    public void Listeners_run_in_order_of_registration_and_twice_when_added_twice()
    {
        Bus.AddEventListener("E", A);
        Bus.AddEventListener("E", B);
        Bus.AddEventListener("E", A);
        Bus.TriggerEvent("E");
        Assert.Equal(new[] { "A", "B", "A" }, calls);

        calls.Clear();
        // Removes one registration, the last match: A, B, A becomes A, B. Removing the first would
        // have left B, A.
        Bus.RemoveEventListener("E", A);
        Bus.TriggerEvent("E");
        Assert.Equal(new[] { "A", "B" }, calls);
    }

    [Fact]
    public void A_fresh_delegate_for_the_same_method_removes_the_listener()
    {
        Bus.AddEventListener<int>("E", Int);
        // A different delegate object, but equal to the registered one because target and method
        // are the same.
        Action<int> again = Int;
        Bus.RemoveEventListener("E", again);
        Bus.TriggerEvent("E", 3);
        Assert.Empty(calls);
        // The name stays known after its last listener is gone, and triggering it does nothing.
        Assert.True(Bus.ContainsEvent("E"));
    }

    [Fact]
    public void Capturing_lambdas_are_refused_because_they_could_never_be_removed()
    {
        int local = 0;
        // The lambda's target is a closure object made by the compiler, so writing the same lambda
        // elsewhere would give a delegate that is not equal.
        Assert.Throws<ArgumentException>(() => Bus.AddEventListener("E", () => local++));
    }

    [Fact]
    public void Type_errors_throw_with_the_given_texts_and_leave_the_chain_as_it_was()
    {
        Bus.AddEventListener<int>("E", Int);
        var add = Assert.Throws<InvalidOperationException>(() => Bus.AddEventListener<string>("E", Str));
        Assert.StartsWith("try to add incorrect eventtype E. needed listener type is Action<Int32>, given listener type is Action<String>.", add.Message);
        var remove = Assert.Throws<InvalidOperationException>(() => Bus.RemoveEventListener("E", A));
        Assert.StartsWith("try to remove incorrect eventtype E.", remove.Message);
        var trig = Assert.Throws<InvalidOperationException>(() => Bus.TriggerEvent("E", "x"));
        Assert.Equal("triggerEvnet E error : types of parameters are not match. Needed type Action<Int32>, given p1 type String.", trig.Message);
        // Too few and too many arguments are type errors too, not only a wrong argument type.
        Assert.Throws<InvalidOperationException>(() => Bus.TriggerEvent("E"));
        Assert.Throws<InvalidOperationException>(() => Bus.TriggerEvent("E", 1, "x"));
        // Shows that none of the refused calls changed the chain: Int is still registered, and
        // only once.
        Bus.TriggerEvent("E", 7);
        Assert.Equal(new[] { "int 7" }, calls);
    }

    [Fact]
    public void After_all_listeners_go_another_type_may_take_the_name()
    {
        Bus.AddEventListener<int>("E", Int);
        Bus.RemoveEventListener<int>("E", Int);
        // The name remains from the Int listener, but with an empty chain it no longer fixes the
        // delegate type.
        Bus.AddEventListener<int, string>("E", Pair);
        Bus.TriggerEvent("E", 2, "b");
        Assert.Equal(new[] { "pair 2 b" }, calls);
    }

    [Fact]
    public void A_failing_listener_is_logged_and_the_rest_still_run()
    {
        // Added before B, so B is reached only if the exception is caught per listener.
        Bus.AddEventListener("E", Fails);
        Bus.AddEventListener("E", B);
        Bus.TriggerEvent("E");
        Assert.Equal(new[] { "B" }, calls);
        Assert.True(Host.Log.Contains("listener broke", LogLevel.Error));
    }

    private sealed class Reentrant
    {
        public readonly List<string> Log = new();
        public EventManager Bus = null!;
        /// <summary>
        /// Changes the chain while it is being dispatched: Second is removed before its turn and
        /// Third is added.
        /// </summary>
        public void First() { Log.Add("first"); Bus.RemoveEventListener("E", Second); Bus.AddEventListener("E", Third); }
        public void Second() => Log.Add("second");
        public void Third() => Log.Add("third");
    }

    [Fact]
    public void A_dispatch_works_on_its_own_copy_of_the_chain()
    {
        var r = new Reentrant { Bus = Bus };
        Bus.AddEventListener("E", r.First);
        Bus.AddEventListener("E", r.Second);
        Bus.TriggerEvent("E");
        // The running dispatch still calls Second and does not yet call Third; the changes count
        // from the next trigger on.
        Assert.Equal(new[] { "first", "second" }, r.Log);
        r.Log.Clear();
        // The chain is now First, Third. First goes as well so that the next trigger does not
        // change the chain again.
        Bus.RemoveEventListener("E", r.First);
        Bus.TriggerEvent("E");
        Assert.Equal(new[] { "third" }, r.Log);
    }

    [Fact]
    public void CleanUp_drops_every_entry()
    {
        Bus.AddEventListener("E", A);
        Bus.CleanUp();
        Bus.TriggerEvent("E");
        // An unknown name is ignored whatever the arguments, without an exception.
        Bus.TriggerEvent("never registered", 5);
        Assert.Empty(calls);
        Assert.False(Bus.ContainsEvent("E"));
    }
}
