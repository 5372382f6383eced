using System.Collections;
using System.Reflection;

namespace Tower.Platform;

/// <summary>
/// A behaviour attached to a scene object. The host calls the hooks below; a hook that a class
/// does not override costs nothing per frame.
/// </summary>
public abstract class Component : HostObject
{
    private SceneObject? owner;
    private bool enabled = true;
    internal bool created;
    internal bool started;
    internal bool enabledCalled;
    internal bool startQueued;
    /// <summary>Destroyed, with its disable or destroy step still to run.</summary>
    internal bool pendingSteps;
    internal long sequence;
    internal HookInfo hooks = null!;

    public SceneObject Owner => owner ?? throw new InvalidOperationException("component is not attached");
    internal SceneObject? OwnerOrNull => owner;
    public Transform Transform => Owner.Transform;
    public Host Host => Owner.Host;
    public string Name => Owner.Name;
    public string Tag => Owner.Tag;

    internal void Attach(SceneObject o) => owner = o;

    /// <summary>Switching a component off stops its per-frame calls; its delayed calls still run.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (owner is null || destroyed) return;
            Host.OnComponentEnabledChanged(this);
        }
    }

    public bool IsActiveAndEnabled => !destroyed && enabled && owner is not null && owner.ActiveInHierarchy && created;

    public T? GetComponent<T>() where T : class => Owner.GetComponent<T>();

    /// <summary>Something this component draws changed: its part of the frame's draw list is built again.</summary>
    protected internal void Redraw()
    {
        if (owner is not null && !destroyed) owner.Transform.MarkRender();
    }
    public T AddComponent<T>() where T : Component, new() => Owner.AddComponent<T>();

    // ---- lifecycle hooks ----
    /// <summary>Creation step: runs when the component is added (once the object it sits on is active).</summary>
    protected internal virtual void OnCreate() { }
    protected internal virtual void OnEnabled() { }
    /// <summary>Runs once, before the first per-frame call.</summary>
    protected internal virtual void OnStart() { }
    protected internal virtual void OnFixedTick() { }
    protected internal virtual void OnFrame() { }
    protected internal virtual void OnLateFrame() { }
    protected internal virtual void OnDisabled() { }
    /// <summary>Destroy step: runs once, for components whose creation step ran.</summary>
    protected internal virtual void OnDestroyed() { }
    protected internal virtual void OnQuit() { }

    // ---- delayed calls by name ----
    /// <summary>Calls the public method <paramref name="methodName"/> of this component after <paramref name="seconds"/>.</summary>
    public bool CallLater(string methodName, float seconds) => Host.Timers.Schedule(this, methodName, seconds);
    /// <summary>Cancels pending calls of that method, or all of this component's when no name is given.</summary>
    public void CancelCallLater(string? methodName = null) => Host.Timers.Cancel(this, methodName);
    public bool IsCallPending(string methodName) => Host.Timers.IsPending(this, methodName);

    // ---- calls by name ----
    /// <summary>
    /// Calls this component's public method <paramref name="methodName"/> that takes <paramref name="arg"/>;
    /// false when it has none. A failure inside the method is logged, not thrown.
    /// </summary>
    public bool CallMethod(string methodName, object arg)
    {
        if (destroyed) return false;
        var m = MethodLookup.Find(GetType(), methodName, 1, arg);
        if (m is null) return false;
        try { m.Invoke(this, new[] { arg }); }
        catch (TargetInvocationException e) { Host.Log.Error($"{GetType().Name}.{methodName} failed: {e.InnerException}"); }
        return true;
    }

    // ---- routines ----
    public Routine StartRoutine(IEnumerator body) => Host.Routines.Start(this, body);
    public void StopRoutine(Routine? routine) => Host.Routines.Stop(routine);
    public void StopAllRoutines() => Host.Routines.StopAll(this);

    public override string ToString() => $"{GetType().Name} on {owner?.Name ?? "(detached)"}";

    // ---- hook discovery ----
    internal sealed class HookInfo
    {
        public bool Create, Enable, Start, Fixed, Frame, Late, Disable, Destroy, Quit;
        public int Order;
    }

    private static readonly Dictionary<Type, HookInfo> hookCache = new();

    internal static HookInfo HooksOf(Type t)
    {
        lock (hookCache)
        {
            if (hookCache.TryGetValue(t, out var h)) return h;
            bool Over(string name)
            {
                var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
                return m is not null && m.DeclaringType != typeof(Component);
            }
            h = new HookInfo
            {
                Create = Over(nameof(OnCreate)), Enable = Over(nameof(OnEnabled)), Start = Over(nameof(OnStart)),
                Fixed = Over(nameof(OnFixedTick)), Frame = Over(nameof(OnFrame)), Late = Over(nameof(OnLateFrame)),
                Disable = Over(nameof(OnDisabled)), Destroy = Over(nameof(OnDestroyed)), Quit = Over(nameof(OnQuit)),
                Order = t.GetCustomAttribute<ExecutionOrderAttribute>(true)?.Order ?? 0,
            };
            hookCache[t] = h;
            return h;
        }
    }
}
