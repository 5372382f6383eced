using System.Runtime.CompilerServices;
using Tower.Platform;

namespace Tower.Platform.Tests.Core;

/// <summary>The calls a host made, in order, as "Object.step" words; "|" marks the end of a frame.</summary>
internal static class Journal
{
    private static readonly ConditionalWeakTable<Host, List<string>> logs = new();

    public static List<string> Of(Host host) => logs.GetValue(host, _ => new List<string>());

    public static void Write(Host host, string line) => Of(host).Add(line);

    public static string Text(Host host) => string.Join(" ", Of(host));

    /// <summary>Runs frames, writing "|" after each, and gives back everything written.</summary>
    public static string Run(HeadlessRunner runner, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            runner.Frame();
            Write(runner.Host, "|");
        }
        return Text(runner.Host);
    }
}

/// <summary>Writes every lifecycle step it gets; optional actions run once at a given step.</summary>
internal class Rec : Component
{
    public Action<Rec>? AtStart, AtFixed, AtFrame, AtLate;
    /// <summary>Actions run in the per-frame call of the frame with that number (the first frame is 0).</summary>
    public readonly Dictionary<int, Action<Rec>> AtFrameNo = new();

    protected void Say(string step) => Journal.Write(Host, $"{Name}.{step}");

    protected internal override void OnCreate() => Say("create");
    protected internal override void OnEnabled() => Say("enable");
    protected internal override void OnStart() { Say("start"); Once(ref AtStart); }
    protected internal override void OnFixedTick() { Say("fixed"); Once(ref AtFixed); }
    protected internal override void OnFrame()
    {
        Say("frame");
        Once(ref AtFrame);
        if (AtFrameNo.Remove(Host.Time.FrameCount, out var a)) a(this);
    }
    protected internal override void OnLateFrame() { Say("late"); Once(ref AtLate); }
    protected internal override void OnDisabled() => Say("disable");
    protected internal override void OnDestroyed() => Say("destroy");
    protected internal override void OnQuit() => Say("quit");

    private void Once(ref Action<Rec>? action)
    {
        var a = action;
        action = null;
        a?.Invoke(this);
    }

    /// <summary>Reached by name from delayed calls.</summary>
    public void Mark() => Say("call");

    /// <summary>Reached by name: makes an object "B" with a recorder.</summary>
    public void Spawn() => Host.CreateObject("B").AddComponent<Rec>();
}

[ExecutionOrder(-10)]
internal sealed class EarlyRec : Rec { }

[ExecutionOrder(10)]
internal sealed class LateRec : Rec { }

/// <summary>Only the destroy step, counted.</summary>
internal sealed class DestroyCounter : Component
{
    public int Destroyed;
    protected internal override void OnDestroyed() => Destroyed++;
}

internal static class Hosts
{
    public static HeadlessRunner Runner(float delta = 0.02f) => HeadlessRunner.Create(delta: delta);
}
