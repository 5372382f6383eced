/*
 * Maps each event name to a Chain of delegates that share one exact type. The typed
 * AddEventListener and RemoveEventListener overloads funnel into Add and Remove, which guard that
 * type, while the TriggerEvent overloads call a copy of the chain made by Snapshot. Publisher and
 * listener must therefore agree on the number and the declared types of the arguments. The chains
 * hold strong references, so a listener's object stays reachable until it is removed or CleanUp
 * runs.
 */
using Tower.Platform;

namespace Tower.Framework;

/// <summary>
/// The process-wide notice board: event name to one chain of listeners of one type, called in order
/// of registration. Type mismatches are programming errors and throw; a failing listener is logged.
/// </summary>
public sealed class EventManager : SingletonTemplate<EventManager>
{
    public sealed class Chain
    {
        internal readonly List<Delegate> listeners = new();
        /// <summary>
        /// Set by the first listener and left in place when the chain empties; ListenerType hides
        /// the stale value, and the next first listener overwrites it.
        /// </summary>
        internal Type? type;
        public Type? ListenerType => listeners.Count > 0 ? type : null;
        public int Count => listeners.Count;
    }

    private readonly Dictionary<string, Chain> mEventDic = new();

    public IReadOnlyDictionary<string, Chain> EventDic => mEventDic;

    /// <summary>
    /// Stays true after the last listener is removed, since Remove empties the chain but keeps its
    /// entry; only CleanUp drops entries.
    /// </summary>
    public bool ContainsEvent(string eventType) => mEventDic.ContainsKey(eventType);

    public void CleanUp() => mEventDic.Clear();

    public void AddEventListener(string eventType, Action listener) => Add(eventType, listener);
    public void AddEventListener<T>(string eventType, Action<T> listener) => Add(eventType, listener);
    public void AddEventListener<T1, T2>(string eventType, Action<T1, T2> listener) => Add(eventType, listener);
    public void AddEventListener<T1, T2, T3>(string eventType, Action<T1, T2, T3> listener) => Add(eventType, listener);

    public void RemoveEventListener(string eventType, Action listener) => Remove(eventType, listener);
    public void RemoveEventListener<T>(string eventType, Action<T> listener) => Remove(eventType, listener);
    public void RemoveEventListener<T1, T2>(string eventType, Action<T1, T2> listener) => Remove(eventType, listener);
    public void RemoveEventListener<T1, T2, T3>(string eventType, Action<T1, T2, T3> listener) => Remove(eventType, listener);

    /// <summary>
    /// Does not look for duplicates: a listener added twice is called twice and needs two removals.
    /// </summary>
    private void Add(string eventType, Delegate listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        CallbackIdentity.Require(listener, $"listener of {eventType}");
        if (!mEventDic.TryGetValue(eventType, out var chain)) mEventDic[eventType] = chain = new Chain();
        var given = listener.GetType();
        // Only a chain with listeners enforces its type, so an emptied one accepts a different
        // signature.
        if (chain.listeners.Count > 0 && chain.type != given)
            throw new InvalidOperationException(
                $"try to add incorrect eventtype {eventType}. needed listener type is {TypeName(chain.type)}, given listener type is {TypeName(given)}.");
        if (chain.listeners.Count == 0) chain.type = given;
        chain.listeners.Add(listener);
    }

    /// <summary>
    /// A null listener, an unknown event or an empty chain is ignored, so removing twice does no
    /// harm; a wrong type on a filled chain still throws.
    /// </summary>
    private void Remove(string eventType, Delegate listener)
    {
        if (listener is null || !mEventDic.TryGetValue(eventType, out var chain) || chain.listeners.Count == 0) return;
        var given = listener.GetType();
        if (chain.type != given)
            throw new InvalidOperationException(
                $"try to remove incorrect eventtype {eventType}. needed listener type is {TypeName(chain.type)}, given listener type is {TypeName(given)}.");
        // Searches from the end, so of several equal registrations the latest goes first and the
        // earlier ones keep their place.
        for (int i = chain.listeners.Count - 1; i >= 0; i--)
            if (CallbackIdentity.Same(chain.listeners[i], listener)) { chain.listeners.RemoveAt(i); return; }
    }

    /// <summary>
    /// Copying lets listeners add or remove during a trigger without breaking the loop. One added
    /// meanwhile waits for the next trigger; one removed meanwhile is still called in this round.
    /// Null means there is nobody to call.
    /// </summary>
    private Delegate[]? Snapshot(string eventType)
    {
        if (!mEventDic.TryGetValue(eventType, out var chain) || chain.listeners.Count == 0) return null;
        return chain.listeners.ToArray();
    }

    public void TriggerEvent(string eventType)
    {
        var copy = Snapshot(eventType);
        if (copy is null) return;
        foreach (var d in copy)
        {
            // Thrown outside the try, so a mismatch reaches the publisher, while an exception
            // inside a listener is logged and the next listener still runs.
            if (d is not Action a)
                throw new InvalidOperationException($"triggerEvnet {eventType} error : types of parameters are not match.");
            try { a(); }
            catch (Exception e) { HostLog.Error(e.ToString()); }
        }
    }

    public void TriggerEvent<T>(string eventType, T params01)
    {
        var copy = Snapshot(eventType);
        if (copy is null) return;
        foreach (var d in copy)
        {
            // T is the type the compiler sees at the call, and it must match exactly: an int
            // argument needs Action<int>, and passing a long to that listener throws instead of
            // converting.
            if (d.GetType() != typeof(Action<T>))
                throw new InvalidOperationException(
                    $"triggerEvnet {eventType} error : types of parameters are not match. Needed type {TypeName(d.GetType())}, given p1 type {ValueType(params01)}.");
            try { ((Action<T>)d)(params01); }
            catch (Exception e) { HostLog.Error(e.ToString()); }
        }
    }

    public void TriggerEvent<T1, T2>(string eventType, T1 params01, T2 params02)
    {
        var copy = Snapshot(eventType);
        if (copy is null) return;
        foreach (var d in copy)
        {
            if (d.GetType() != typeof(Action<T1, T2>))
                throw new InvalidOperationException(
                    $"triggerEvnet {eventType} error : types of parameters are not match. Needed type{TypeName(d.GetType())}, given p1 p2 type [{ValueType(params01)}], [type{ValueType(params02)}].");
            try { ((Action<T1, T2>)d)(params01, params02); }
            catch (Exception e) { HostLog.Error(e.ToString()); }
        }
    }

    public void TriggerEvent<T1, T2, T3>(string eventType, T1 params01, T2 params02, T3 params03)
    {
        var copy = Snapshot(eventType);
        if (copy is null) return;
        foreach (var d in copy)
        {
            if (d.GetType() != typeof(Action<T1, T2, T3>))
                throw new InvalidOperationException(
                    $"triggerEvnet {eventType} error : types of parameters are not match. Needed type{TypeName(d.GetType())}, given p1 p2 p3 type [{ValueType(params01)}], [{ValueType(params02)}], [{ValueType(params03)}].");
            try { ((Action<T1, T2, T3>)d)(params01, params02, params03); }
            catch (Exception e) { HostLog.Error(e.Message); }
        }
    }

    /// <summary>
    /// Builds readable names for the error texts by cutting the arity mark and recursing into the
    /// arguments: Action&lt;List&lt;int&gt;&gt; becomes "Action&lt;List&lt;Int32&gt;&gt;".
    /// </summary>
    private static string TypeName(Type? t)
    {
        if (t is null) return "none";
        if (!t.IsGenericType) return t.Name;
        var name = t.Name[..t.Name.IndexOf('`')];
        return $"{name}<{string.Join(",", t.GetGenericArguments().Select(TypeName))}>";
    }

    /// <summary>
    /// Names the runtime type of the value, or the declared type when the value is null and has
    /// none to ask.
    /// </summary>
    private static string ValueType<T>(T value) => value is null ? typeof(T).Name : value.GetType().Name;
}
