using System.Reflection;

namespace Tower.Platform;

/// <summary>Delayed calls of a component's public method by name, in seconds of frame time.</summary>
public sealed class Timers
{
    private sealed class Entry
    {
        public required Component Target;
        public required string Method;
        public required MethodInfo Info;
        public double Due;
        public long Order;
        public bool Dead;
    }

    private readonly Host host;
    private readonly List<Entry> entries = new();
    private readonly List<Entry> due = new();
    private static readonly Comparison<Entry> ByDue = (a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Order.CompareTo(b.Order);
    private long made;

    internal Timers(Host host) => this.host = host;

    public int Count
    {
        get
        {
            int n = 0;
            foreach (var e in entries) if (!e.Dead && e.Target.IsAlive()) n++;
            return n;
        }
    }

    internal bool Schedule(Component target, string method, float seconds)
    {
        if (!target.IsAlive()) return false;
        var info = MethodLookup.Find(target.GetType(), method, 0);
        if (info is null)
        {
            host.Log.Error($"CallLater: {target.GetType().Name} has no public method {method}()");
            return false;
        }
        entries.Add(new Entry { Target = target, Method = method, Info = info, Due = host.Time.Elapsed + Math.Max(0, seconds), Order = made++ });
        return true;
    }

    internal void Cancel(Component target, string? method)
    {
        foreach (var e in entries)
            if (e.Target == target && (method is null || e.Method == method)) e.Dead = true;
    }

    internal bool IsPending(Component target, string method)
    {
        if (!target.IsAlive()) return false; // dropped with its component, at once
        foreach (var e in entries)
            if (!e.Dead && e.Target == target && e.Method == method) return true;
        return false;
    }

    internal void Run()
    {
        if (entries.Count == 0) return;
        var now = host.Time.Elapsed + Time.Slack;
        // Snapshot: calls scheduled by a running call wait at least until the next frame.
        due.Clear();
        foreach (var e in entries)
            if (!e.Dead && e.Due <= now) due.Add(e);
        if (due.Count == 0) return;
        // Calls due at the same time run in the order they were made.
        due.Sort(ByDue);
        try
        {
            foreach (var e in due)
            {
                if (e.Dead) continue;
                e.Dead = true;
                if (!e.Target.IsAlive()) continue;
                try { e.Info.Invoke(e.Target, null); }
                catch (TargetInvocationException ex) { host.Log.Error($"{e.Target.GetType().Name}.{e.Method} failed: {ex.InnerException}"); }
            }
        }
        finally { due.Clear(); }
        entries.RemoveAll(IsDead);
    }

    private static readonly Predicate<Entry> IsDead = e => e.Dead;

    /// <summary>Forgets the component's calls at once, so a destroyed one is not held.</summary>
    internal void DropFor(Component c)
    {
        for (int i = entries.Count - 1; i >= 0; i--)
            if (entries[i].Target == c) { entries[i].Dead = true; entries.RemoveAt(i); }
    }
}
