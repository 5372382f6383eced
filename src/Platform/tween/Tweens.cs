using System.Numerics;

namespace Tower.Platform;

/// <summary>Anything whose opacity a tween can fade.</summary>
public interface IAlphaTarget
{
    float Alpha { get; set; }
}

/// <summary>One running tween; dropped without its callback when its target is destroyed.</summary>
public sealed class Tween
{
    internal readonly Component Target;
    internal readonly Action<float> Apply;
    internal readonly float Duration;
    /// <summary>Host time at which it was made.</summary>
    internal double Start;
    internal float Delay;
    internal Action? Completed;
    public Ease Ease { get; private set; }
    private bool playing = true;

    /// <summary>False once it ended or was killed, and at once when its target is destroyed.</summary>
    public bool IsPlaying
    {
        get => playing && Target.IsAlive();
        internal set => playing = value;
    }

    internal Tween(Component target, float duration, Ease ease, Action<float> apply)
    {
        Target = target;
        Duration = duration;
        Ease = ease;
        Apply = apply;
    }

    public Tween SetEase(Ease e) { Ease = e; return this; }
    public Tween SetDelay(float seconds) { Delay = seconds; return this; }
    public Tween OnComplete(Action callback) { Completed += callback; return this; }
    /// <summary>Stops where it is; the completion callback does not run.</summary>
    public void Kill() => IsPlaying = false;
}

public sealed class Tweens
{
    private readonly Host host;
    private readonly FrameList<Tween> tweens = new(static t => !t.IsPlaying);
    private readonly Action<Tween> step;

    private List<Tween> running => tweens.Items;

    internal Tweens(Host host)
    {
        this.host = host;
        step = Step;
    }

    public int Count => tweens.Live;

    public Tween Scale(Transform t, Vector3 to, float duration, Ease ease = Ease.Default)
    {
        var from = t.LocalScale;
        return Add(new Tween(t, duration, ease, k => t.LocalScale = Vector3.Lerp(from, to, k)));
    }

    public Tween Scale(Transform t, float to, float duration, Ease ease = Ease.Default) => Scale(t, new Vector3(to, to, to), duration, ease);

    public Tween LocalMove(Transform t, Vector3 to, float duration, Ease ease = Ease.Default)
    {
        var from = t.LocalPosition;
        return Add(new Tween(t, duration, ease, k => t.LocalPosition = Vector3.Lerp(from, to, k)));
    }

    public Tween LocalMoveY(Transform t, float to, float duration, Ease ease = Ease.Default)
    {
        var from = t.LocalPosition.Y;
        return Add(new Tween(t, duration, ease, k => { var p = t.LocalPosition; p.Y = from + (to - from) * k; t.LocalPosition = p; }));
    }

    /// <summary>Fades a component that has an alpha (a sprite renderer, an image, a text).</summary>
    public Tween Fade<T>(T target, float to, float duration, Ease ease = Ease.Default) where T : Component, IAlphaTarget
    {
        var from = target.Alpha;
        return Add(new Tween(target, duration, ease, k => target.Alpha = from + (to - from) * k));
    }

    /// <summary>A plain value from one number to another, owned by a component.</summary>
    public Tween Value(Component owner, float from, float to, float duration, Action<float> apply, Ease ease = Ease.Default)
        => Add(new Tween(owner, duration, ease, k => apply(from + (to - from) * k)));

    /// <summary>Stops every tween of this component or of any component of its object.</summary>
    public void KillAll(SceneObject o)
    {
        foreach (var t in running) if (t.Target.OwnerOrNull == o) t.IsPlaying = false;
    }

    private Tween Add(Tween t)
    {
        // Progress is host time since it was made, like a delayed call: made during a frame, it
        // stands at its start in that frame and ends in the frame a delay of its duration would.
        t.Start = host.Time.Elapsed;
        running.Add(t);
        return t;
    }

    /// <summary>Tweens made by a callback wait for the next frame.</summary>
    internal void Run() => tweens.Walk(step);

    private void Step(Tween t)
    {
        if (!t.IsPlaying) return; // killed, or its target destroyed: dropped without its callback
        var elapsed = host.Time.Elapsed - t.Start - t.Delay;
        if (elapsed < -Time.Slack) return; // still in its delay
        float k = t.Duration <= 0 || elapsed + Time.Slack >= t.Duration ? 1f : (float)Math.Max(0, elapsed / t.Duration);
        t.Apply(Easing.Evaluate(t.Ease, k));
        if (k >= 1f)
        {
            t.IsPlaying = false;
            try { t.Completed?.Invoke(); }
            catch (Exception e) { host.Log.Error($"Tween callback failed: {e}"); }
        }
    }

    /// <summary>Forgets the component's tweens at once, so a destroyed one is not held.</summary>
    internal void DropFor(Component c) => tweens.RemoveWhere(static (t, target) => t.Target == target, c, static t => t.IsPlaying = false);
}
