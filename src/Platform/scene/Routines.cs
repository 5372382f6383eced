using System.Collections;

namespace Tower.Platform;

/// <summary>What a routine may yield: null (next frame), <see cref="Wait"/>, another enumerator or routine to wait for.</summary>
public abstract class Wait
{
    public static Wait Seconds(float s) => new WaitSeconds(s);
    public static Wait Frames(int n) => new WaitFrames(n);
    public static Wait Until(Func<bool> condition) => new WaitUntil(condition);
    internal abstract bool Begin(Host host);
    internal abstract bool Done(Host host);
}

internal sealed class WaitSeconds(float seconds) : Wait
{
    private double until;
    internal override bool Begin(Host host) { until = host.Time.Elapsed + seconds; return false; }
    internal override bool Done(Host host) => host.Time.Elapsed + Time.Slack >= until;
}

internal sealed class WaitFrames(int frames) : Wait
{
    private int left;
    internal override bool Begin(Host host) { left = Math.Max(1, frames); return false; }
    internal override bool Done(Host host) => --left <= 0;
}

internal sealed class WaitUntil(Func<bool> condition) : Wait
{
    internal override bool Begin(Host host) => false;
    internal override bool Done(Host host) => condition();
}

/// <summary>A running routine; resumed by the host once per frame until it finishes.</summary>
public sealed class Routine
{
    internal readonly Component Owner;
    internal readonly Stack<IEnumerator> Stack = new();
    internal Wait? Waiting;
    internal Routine? WaitingFor;
    /// <summary>The host frame in which it last ran; it runs at most once a frame.</summary>
    internal long LastStep;
    private bool running = true;

    /// <summary>False once it finished, failed or was stopped, and at once when its owner is destroyed.</summary>
    public bool IsRunning
    {
        get => running && Owner.IsAlive();
        internal set => running = value;
    }

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        Stack.Push(body);
    }
}

public sealed class Routines
{
    private readonly Host host;
    private readonly FrameList<Routine> routines = new(static r => !r.IsRunning);
    private readonly Action<Routine> step;

    private List<Routine> running => routines.Items;

    internal Routines(Host host)
    {
        this.host = host;
        step = Step;
    }

    public int Count => routines.Live;

    internal Routine Start(Component owner, IEnumerator body)
    {
        var r = new Routine(owner, body);
        if (!owner.IsAlive()) { r.IsRunning = false; return r; }
        if (!owner.Owner.ActiveInHierarchy)
        {
            // Switching an object off ends its routines, so one cannot start on an object that is off.
            host.Log.Warning($"Routine not started: {owner.Owner.Name} is inactive");
            r.IsRunning = false;
            return r;
        }
        // Runs at once up to its first yield, like a call; the rest waits for the next frame's turn,
        // even when it was started inside a frame before the routines ran.
        r.LastStep = host.StepSerial;
        Advance(r);
        if (r.IsRunning) running.Add(r);
        return r;
    }

    internal void Stop(Routine? r)
    {
        if (r is not null) r.IsRunning = false;
    }

    /// <summary>Forgets the component's routines at once, so a destroyed one is not held.</summary>
    internal void StopAll(Component owner) => routines.RemoveWhere(static (r, o) => r.Owner == o, owner, static r => r.IsRunning = false);

    /// <summary>Routines started by a running one wait for the next frame.</summary>
    internal void Run() => routines.Walk(step);

    private void Step(Routine r)
    {
        if (!r.IsRunning) return;
        if (r.LastStep == host.StepSerial) return;
        r.LastStep = host.StepSerial;
        if (r.WaitingFor is not null)
        {
            if (r.WaitingFor.IsRunning) return;
            r.WaitingFor = null;
        }
        if (r.Waiting is not null)
        {
            if (!r.Waiting.Done(host)) return;
            r.Waiting = null;
        }
        Advance(r);
    }

    private void Advance(Routine r)
    {
        while (r.IsRunning)
        {
            if (r.Stack.Count == 0) { r.IsRunning = false; return; }
            var top = r.Stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                host.Log.Error($"Routine of {r.Owner} failed: {e}");
                r.IsRunning = false;
                return;
            }
            if (!more) { r.Stack.Pop(); continue; }
            switch (top.Current)
            {
                case null: return;
                case Wait w:
                    if (!w.Begin(host)) r.Waiting = w;
                    return;
                case Routine other:
                    if (other.IsRunning) { r.WaitingFor = other; return; }
                    continue;
                case IEnumerator nested:
                    r.Stack.Push(nested);
                    continue;
                default:
                    return;
            }
        }
    }
}
