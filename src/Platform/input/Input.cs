using System.Numerics;
using System.Text;

namespace Tower.Platform;

/// <summary>
/// This frame's input. The backend (or a test) writes the raw state of keys and pointer; the host
/// turns it into held, down-this-frame and up-this-frame at the start of each frame.
/// </summary>
public sealed class Input
{
    private readonly HashSet<Key> raw = new();
    private readonly HashSet<Key> held = new();
    private readonly HashSet<Key> down = new();
    private readonly HashSet<Key> up = new();
    private readonly Queue<(Key key, bool pressed)> queued = new();
    private readonly List<(Key, bool)> deferredScratch = new();
    private readonly HashSet<Key> seenScratch = new();
    private readonly StringBuilder typedPending = new();
    private bool pointerRaw;
    private bool pointerHeld, pointerDown, pointerUp;
    private readonly Queue<bool> pointerQueued = new();
    private float wheelPending;

    /// <summary>Pointer position in window pixels, origin at the top left.</summary>
    public Vector2 PointerPosition { get; set; }
    public bool PointerHeld => pointerHeld;
    public bool PointerDown => pointerDown;
    public bool PointerUp => pointerUp;
    /// <summary>Wheel movement this frame; positive scrolls content up.</summary>
    public float Wheel { get; private set; }
    /// <summary>Characters typed this frame, in order.</summary>
    public string TypedText { get; private set; } = "";
    /// <summary>Text the backend read from the clipboard when paste keys were pressed.</summary>
    public Func<string?>? ClipboardReader { get; set; }

    // ---- written by the backend or by tests ----

    /// <summary>Raw key state; a press and release queued in one frame still shows as down then up.</summary>
    public void SetKey(Key key, bool pressed) => queued.Enqueue((key, pressed));
    public void SetPointerButton(bool pressed) => pointerQueued.Enqueue(pressed);
    public void AddTyped(string text) => typedPending.Append(text);
    public void AddTyped(char c) => typedPending.Append(c);
    public void AddWheel(float delta) => wheelPending += delta;

    // ---- read by components ----

    public bool GetKey(Key k) => held.Contains(k);
    public bool GetKeyDown(Key k) => down.Contains(k);
    public bool GetKeyUp(Key k) => up.Contains(k);
    public bool AnyKeyDown => down.Count > 0;

    /// <summary>"Horizontal" (Left, A: −1; Right, D: +1) or "Vertical" (Down, S: −1; Up, W: +1); no smoothing.</summary>
    public float GetAxisRaw(string axis) => axis switch
    {
        "Horizontal" => Axis(Key.Left, Key.A, Key.Right, Key.D),
        "Vertical" => Axis(Key.Down, Key.S, Key.Up, Key.W),
        _ => throw new ArgumentException($"unknown axis {axis}"),
    };

    public float GetAxis(string axis) => GetAxisRaw(axis);

    private float Axis(Key neg1, Key neg2, Key pos1, Key pos2)
    {
        float v = 0;
        if (held.Contains(neg1) || held.Contains(neg2)) v -= 1;
        if (held.Contains(pos1) || held.Contains(pos2)) v += 1;
        return v;
    }

    public string? ReadClipboard() => ClipboardReader?.Invoke();

    internal void BeginFrame()
    {
        down.Clear();
        up.Clear();
        // One change per key per frame, so a tap held for no frame still reads as down then up.
        var deferred = deferredScratch;
        var seen = seenScratch;
        deferred.Clear();
        seen.Clear();
        while (queued.Count > 0)
        {
            var (k, p) = queued.Dequeue();
            if (seen.Contains(k)) { deferred.Add((k, p)); while (queued.Count > 0) deferred.Add(queued.Dequeue()); break; }
            seen.Add(k);
            if (p) raw.Add(k); else raw.Remove(k);
        }
        foreach (var d in deferred) queued.Enqueue(d);
        foreach (var k in raw) if (!held.Contains(k)) down.Add(k);
        foreach (var k in held) if (!raw.Contains(k)) up.Add(k);
        held.Clear();
        held.UnionWith(raw);

        pointerDown = pointerUp = false;
        if (pointerQueued.Count > 0) pointerRaw = pointerQueued.Dequeue();
        if (pointerRaw && !pointerHeld) pointerDown = true;
        if (!pointerRaw && pointerHeld) pointerUp = true;
        pointerHeld = pointerRaw;

        TypedText = typedPending.ToString();
        typedPending.Clear();
        Wheel = wheelPending;
        wheelPending = 0;
    }

    internal void EndFrame() { }
}
