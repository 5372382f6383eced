/*
 * Queues callbacks and runs them from the component's frame hooks. Add wraps a request in a
 * DelayMsgHandler, OnFrame counts handlers down and calls those that are due, and OnLateFrame
 * sweeps out the ones marked Remove. Requests are cancelled or replaced by marking their state,
 * not by taking them off the list, so a callback can add or cancel requests while the list is
 * being walked. Adding or cancelling switches Enabled on, and a sweep that leaves the list empty
 * switches it off.
 */
using Tower.Platform;

namespace Tower.Framework;

public delegate void MsgCallback(object? arg);
public delegate Repeat MsgCallbackRepeat(object? arg);

public enum Repeat { Continue = 0, Exit = 1 }

/// <summary>
/// None is counting down, Handle lasts while the callback runs, and Remove waits for the sweep in
/// OnLateFrame.
/// </summary>
public enum OperateState { None = 0, Handle = 1, Remove = 2 }

/// <summary>One waiting request of the delayed-call manager.</summary>
public sealed class DelayMsgHandler
{
    public OperateState state = OperateState.None;
    public MsgCallback? callback;
    public MsgCallbackRepeat? callbackRepeat;
    public object? msgArg;
    public int delayframe = 1;
    public int maxframe = 1;
    public bool isNeedCheckTarget;

    private Component? Target => (callback?.Target ?? callbackRepeat?.Target) as Component;

    /// <summary>
    /// Needs the callback field set first. Static methods and targets that are not components leave
    /// the flag false, so OnUpdate skips the liveness test for them.
    /// </summary>
    public void Initialization()
    {
        Delegate? d = callback is not null ? callback : callbackRepeat;
        isNeedCheckTarget = d?.Target is Component;
    }

    public void OnUpdate()
    {
        if (state != OperateState.None) return;
        // With a delay of 3, two passes lower it to 2 and 1, and the third makes the call.
        if (delayframe >= 2) { delayframe--; return; }
        state = OperateState.Handle;
        // Refilled before the call: a repeating request with maxframe 3 runs on passes 3, 6 and 9,
        // and a callback that adds itself again without resetting the delay inherits the full
        // count.
        delayframe = maxframe;
        if (isNeedCheckTarget && !Target.IsAlive()) { state = OperateState.Remove; return; }
        try
        {
            if (callback is not null)
            {
                callback(msgArg);
                state = OperateState.Remove;
            }
            else if (callbackRepeat is not null)
            {
                var r = callbackRepeat(msgArg);
                // A callback that cancels or re-adds itself while running has set Remove here;
                // only an untouched Handle returns to None, so the cancellation holds.
                if (r == Repeat.Exit) state = OperateState.Remove;
                else if (state == OperateState.Handle) state = OperateState.None;
            }
        }
        catch (Exception e)
        {
            // A callback that throws is dropped, so a repeating one does not fail again on later
            // passes.
            state = OperateState.Remove;
            HostLog.Error("CallBack Exception : " + e);
        }
    }
}

/// <summary>
/// Runs callbacks a number of its own frames later, optionally merging a repeated request for the same
/// callback into one (a debouncer). It lives on its own object across scene loads and switches its
/// per-frame work off while nothing waits.
/// </summary>
public sealed class DelayCallManager : Component
{
    private static DelayCallManager? gInstance;
    private readonly List<DelayMsgHandler> delayHandlerList = new();

    public IReadOnlyList<DelayMsgHandler> Pending => delayHandlerList;

    public static DelayCallManager Instance()
    {
        // A new host is a new run of the game: its manager is its own.
        if (gInstance.IsAlive() && gInstance.Host == Host.CurrentOrNull) return gInstance;
        var host = Host.Current;
        var go = host.CreateObject("DelayCallManager");
        host.KeepAcrossLoads(go);
        gInstance = go.GetComponent<DelayCallManager>() ?? go.AddComponent<DelayCallManager>();
        return gInstance;
    }

    protected override void OnCreate()
    {
        gInstance = this;
        Enabled = delayHandlerList.Count > 0;
    }

    protected override void OnDestroyed()
    {
        // A manager made for a newer host may already hold the field, and must not be cleared by
        // the old one going away.
        if (gInstance == this) gInstance = null;
    }

    protected override void OnQuit()
    {
        delayHandlerList.Clear();
        Enabled = false;
    }

    public void AddDelay(MsgCallback callback, object? msgArg = null, int delayFrame = 1,
        bool isSameFunctionCallOnce = true, bool isSameFunctionChangeArg = false, bool isResetDelay = true)
        => Add(callback, null, msgArg, delayFrame, isSameFunctionCallOnce, isSameFunctionChangeArg, isResetDelay);

    public void AddDelayRepeat(MsgCallbackRepeat callbackRepeat, object? msgArg = null, int delayFrame = 1,
        bool isSameFunctionCallOnce = true, bool isSameFunctionChangeArg = false, bool isResetDelay = true)
        => Add(null, callbackRepeat, msgArg, delayFrame, isSameFunctionCallOnce, isSameFunctionChangeArg, isResetDelay);

    private void Add(MsgCallback? callback, MsgCallbackRepeat? repeat, object? msgArg, int delayFrame,
        bool callOnce, bool changeArg, bool resetDelay)
    {
        if (callback is null && repeat is null)
        {
            HostLog.Error("You can not add a null Delay Callback , check your args!");
            return;
        }
        // Checked even when merging is off, because RemoveDelay and RemoveDelayRepeat also find
        // requests by equality.
        CallbackIdentity.Require((Delegate?)callback ?? repeat!, "delayed call");
        if (callOnce)
        {
            foreach (var h in delayHandlerList)
            {
                if (h.state == OperateState.Remove) continue;
                bool same = callback is not null ? CallbackIdentity.Same(h.callback, callback) : CallbackIdentity.Same(h.callbackRepeat, repeat);
                if (!same) continue;
                h.state = OperateState.Remove;
                if (!changeArg) msgArg = h.msgArg;
                // A request of 5 that has waited 2 passes hands on the remaining 3.
                if (!resetDelay) delayFrame = h.delayframe;
                break;
            }
        }
        // Zero, negative and 1 all mean the first pass that reaches the request.
        var delay = delayFrame < 2 ? 1 : delayFrame;
        var handler = new DelayMsgHandler
        {
            callback = callback, callbackRepeat = repeat, msgArg = msgArg, delayframe = delay, maxframe = delay,
        };
        handler.Initialization();
        delayHandlerList.Add(handler);
        Enabled = true;
    }

    public void RemoveDelay(MsgCallback? callback)
    {
        if (callback is null) return;
        foreach (var h in delayHandlerList)
            if (h.state != OperateState.Remove && CallbackIdentity.Same(h.callback, callback)) h.state = OperateState.Remove;
        // Marked entries leave only in OnLateFrame, so the component must be on for the sweep.
        Enabled = true;
    }

    public void RemoveDelayRepeat(MsgCallbackRepeat? callbackRepeat)
    {
        if (callbackRepeat is null) return;
        foreach (var h in delayHandlerList)
            if (h.state != OperateState.Remove && CallbackIdentity.Same(h.callbackRepeat, callbackRepeat)) h.state = OperateState.Remove;
        Enabled = true;
    }

    protected override void OnFrame()
    {
        // Requests added by callbacks running now wait for the next frame.
        int n = delayHandlerList.Count;
        for (int i = 0; i < n && i < delayHandlerList.Count; i++) delayHandlerList[i].OnUpdate();
    }

    protected override void OnLateFrame()
    {
        // Walks backwards so that RemoveAt shifts only entries already checked.
        for (int i = delayHandlerList.Count - 1; i >= 0; i--)
            if (delayHandlerList[i].state == OperateState.Remove) delayHandlerList.RemoveAt(i);
        if (delayHandlerList.Count == 0) Enabled = false;
    }
}

/// <summary>The one-line form of a call-once delayed call.</summary>
public static class SimpleDelayCall
{
    /// <summary>
    /// Repeating a call that still waits restarts its delay but keeps the first argument: args 1
    /// and then 2 deliver 1.
    /// </summary>
    public static void AddDelay(MsgCallback callback, object? args, int delayFrame) =>
        DelayCallManager.Instance().AddDelay(callback, args, delayFrame, true, false, true);
}
