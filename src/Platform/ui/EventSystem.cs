using System.Numerics;

namespace Tower.Platform.Ui;

/// <summary>
/// Turns the pointer and the keys into UI notices once per frame, before the game's own per-frame
/// steps: pointer down, up, click, enter and exit to the topmost raycast target, drags and the wheel,
/// the current selection, directional moves between selectables (arrow keys, or the on-screen pad
/// through <see cref="Move"/>), submit (Return, Space) and cancel (Escape) to the selected object.
/// A canvas adds one to its object when the host has none.
/// </summary>
[ExecutionOrder(-1000)]
public sealed class EventSystem : Component
{
    private SceneObject? selected;
    private bool selecting;
    private readonly PointerEventData pointer = new();
    private readonly List<SceneObject> hoverChain = new();
    private readonly List<SceneObject> chain = new();
    private SceneObject? pressTarget, clickTarget, dragTarget;
    private bool pressed, eligibleForClick;
    private Vector2 lastPosition;
    private MoveDirection? heldDirection;
    private float repeatTimer;

    /// <summary>The event system of the current thread's host.</summary>
    public static EventSystem? Current => UiSystem.Current?.EventSystem;

    /// <summary>Design units the pointer must travel before a press turns into a drag.</summary>
    public float DragThreshold { get; set; } = 10f;
    /// <summary>Seconds an arrow key is held before the move repeats, and then between repeats.</summary>
    public float RepeatDelay { get; set; } = 0.5f;
    public float RepeatRate { get; set; } = 0.1f;

    /// <summary>The selected object, or none once it was destroyed or switched off.</summary>
    public SceneObject? CurrentSelected => selected.IsAlive() && selected.ActiveInHierarchy ? selected : null;

    /// <summary>The topmost raycast target under the pointer at the last update.</summary>
    public SceneObject? Hovered => pointer.Hovered.IsAlive() ? pointer.Hovered : null;

    /// <summary>Whether the pointer is over a UI element that catches it (so a tap is not for the world).</summary>
    public bool IsPointerOverUi => Hovered is not null;

    public void SetSelected(SceneObject? o)
    {
        if (selecting) return;
        if (!o.IsAlive()) o = null;
        if (ReferenceEquals(o, selected) && (o is null || selected.IsAlive())) return;
        selecting = true;
        try
        {
            var old = selected;
            selected = o;
            if (old.IsAlive()) Send<IDeselectHandler>(old, h => h.OnDeselect());
            if (o is not null) Send<ISelectHandler>(o, h => h.OnSelect());
        }
        finally { selecting = false; }
    }

    protected internal override void OnFrame() => Process();

    internal void Process()
    {
        foreach (var c in Canvas.InDrawOrder(Host)) UiLayout.Update(c);
        ProcessPointer();
        ProcessKeys();
    }

    // ---------------------------------------------------------------- raycast

    /// <summary>The object of the topmost raycast target at a design point, or none.</summary>
    public SceneObject? Raycast(Vector2 design)
    {
        Graphic? hit = null;
        foreach (var c in Canvas.InDrawOrder(Host)) Walk(c.Owner, design, null, ref hit);
        return hit?.Owner;
    }

    private static void Walk(SceneObject o, Vector2 p, UiRect? clip, ref Graphic? hit)
    {
        if (!o.ActiveSelf) return;
        var comps = o.AllComponents;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed || !c.Enabled) continue;
            if (c is WorldLayer { BlocksRaycasts: false }) return;
            if (c is RectMask && o.Transform is RectTransform mrt)
            {
                var r = mrt.WorldRect;
                clip = clip is { } k ? k.Intersect(r) : r;
                // Nothing inside a clip can be hit outside it.
                if (!clip.Value.Contains(p)) return;
            }
        }
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic { RaycastTarget: true, Enabled: true, IsDestroyed: false } g && g.HitTest(p)) hit = g;
        var ch = o.Transform.Children;
        for (int i = 0; i < ch.Count; i++) Walk(ch[i].Owner, p, clip, ref hit);
    }

    // ---------------------------------------------------------------- pointer

    private void ProcessPointer()
    {
        var input = Host.Input;
        var screen = Host.Screen;
        var window = input.PointerPosition;
        var pos = screen.WindowToDesign(window);
        var hit = screen.InDesign(window) ? Raycast(pos) : null;
        pointer.Position = pos;
        pointer.Delta = pos - lastPosition;
        pointer.Wheel = 0;
        lastPosition = pos;
        UpdateHover(hit);

        if (input.PointerDown)
        {
            pointer.PressPosition = pos;
            pointer.PressObject = hit;
            pointer.Dragging = false;
            DeselectIfChanged(hit);
            pressTarget = FindHandler<IPointerDownHandler>(hit);
            clickTarget = FindHandler<IPointerClickHandler>(hit);
            dragTarget = FindHandler<IDragHandler>(hit);
            eligibleForClick = true;
            pressed = true;
            if (pressTarget is not null) Send<IPointerDownHandler>(pressTarget, h => h.OnPointerDown(pointer));
            pressTarget ??= clickTarget;
            if (dragTarget is not null && dragTarget.GetComponents<IDragHandler>().Any(d => d.DragWithoutThreshold))
                BeginDrag();
        }
        else if (pressed && input.PointerHeld)
        {
            if (dragTarget.IsAlive() && !pointer.Dragging && Vector2.Distance(pos, pointer.PressPosition) >= DragThreshold)
                BeginDrag();
            if (pointer.Dragging && dragTarget.IsAlive() && pointer.Delta != Vector2.Zero)
                Send<IDragHandler>(dragTarget, h => h.OnDrag(pointer));
        }

        if (input.PointerUp && pressed)
        {
            if (pressTarget.IsAlive()) Send<IPointerUpHandler>(pressTarget, h => h.OnPointerUp(pointer));
            var upClick = FindHandler<IPointerClickHandler>(hit);
            if (eligibleForClick && clickTarget.IsAlive() && ReferenceEquals(upClick, clickTarget))
                Send<IPointerClickHandler>(clickTarget, h => h.OnPointerClick(pointer));
            if (pointer.Dragging && dragTarget.IsAlive()) Send<IEndDragHandler>(dragTarget, h => h.OnEndDrag(pointer));
            pressed = false;
            pointer.Dragging = false;
            pressTarget = clickTarget = dragTarget = null;
            pointer.PressObject = null;
        }

        if (input.Wheel != 0 && FindHandler<IScrollHandler>(hit) is { } scroll)
        {
            pointer.Wheel = input.Wheel;
            Send<IScrollHandler>(scroll, h => h.OnScroll(pointer));
        }
    }

    private void BeginDrag()
    {
        if (!dragTarget.IsAlive()) return;
        pointer.Dragging = true;
        Send<IBeginDragHandler>(dragTarget, h => h.OnBeginDrag(pointer));
        // A drag that belongs to something else (the list under a button) takes the press away.
        if (pressTarget.IsAlive() && !ReferenceEquals(pressTarget, dragTarget))
        {
            Send<IPointerUpHandler>(pressTarget, h => h.OnPointerUp(pointer));
            eligibleForClick = false;
            pressTarget = null;
        }
    }

    private void UpdateHover(SceneObject? hit)
    {
        pointer.Hovered = hit;
        chain.Clear();
        for (var t = hit?.Transform; t is not null; t = t.Parent) chain.Add(t.Owner);
        foreach (var o in hoverChain)
            if (o.IsAlive() && !chain.Contains(o)) Send<IPointerExitHandler>(o, h => h.OnPointerExit(pointer));
        for (int i = chain.Count - 1; i >= 0; i--)
            if (!hoverChain.Contains(chain[i])) Send<IPointerEnterHandler>(chain[i], h => h.OnPointerEnter(pointer));
        hoverChain.Clear();
        hoverChain.AddRange(chain);
        chain.Clear();
    }

    /// <summary>A press outside the selected object's selectable (empty space, a mask) drops the selection.</summary>
    private void DeselectIfChanged(SceneObject? hit)
    {
        var handler = FindHandler<ISelectHandler>(hit);
        if (!ReferenceEquals(handler, CurrentSelected)) SetSelected(null);
    }

    // ---------------------------------------------------------------- keys and the pad

    private void ProcessKeys()
    {
        var input = Host.Input;
        var field = UiSystem.For(Host).FocusedField;
        if (field is not null)
        {
            heldDirection = null;
            field.ProcessKeyboard();
            return;
        }

        MoveDirection? down = input.GetKeyDown(Key.Up) ? MoveDirection.Up
            : input.GetKeyDown(Key.Down) ? MoveDirection.Down
            : input.GetKeyDown(Key.Left) ? MoveDirection.Left
            : input.GetKeyDown(Key.Right) ? MoveDirection.Right : null;
        if (down is { } d)
        {
            heldDirection = d;
            repeatTimer = RepeatDelay;
            Move(d);
        }
        else if (heldDirection is { } h && input.GetKey(KeyOf(h)))
        {
            repeatTimer -= Host.Time.FrameDeltaTime;
            if (repeatTimer <= 0)
            {
                repeatTimer += RepeatRate;
                Move(h);
            }
        }
        else heldDirection = null;

        if (input.GetKeyDown(Key.Return) || input.GetKeyDown(Key.Space)) Submit();
        if (input.GetKeyDown(Key.Escape)) Cancel();
    }

    private static Key KeyOf(MoveDirection d) => d switch
    {
        MoveDirection.Up => Key.Up,
        MoveDirection.Down => Key.Down,
        MoveDirection.Left => Key.Left,
        _ => Key.Right,
    };

    /// <summary>Moves the selection (or a slider's value) in a direction; false when nothing moved.</summary>
    public bool Move(MoveDirection direction)
    {
        var sel = CurrentSelected;
        var s = sel?.GetComponent<Selectable>();
        if (s is null || !s.IsActiveAndEnabled) return false;
        return s.OnMove(direction);
    }

    /// <summary>Submits the selected object (a button clicks); false when nothing is selected.</summary>
    public bool Submit()
    {
        var sel = CurrentSelected;
        if (sel is null) return false;
        return Send<ISubmitHandler>(sel, h => h.OnSubmit()) > 0;
    }

    public bool Cancel()
    {
        var sel = CurrentSelected;
        if (sel is null) return false;
        return Send<ICancelHandler>(sel, h => h.OnCancel()) > 0;
    }

    // ---------------------------------------------------------------- delivery

    /// <summary>The first object from <paramref name="o"/> upward that has an enabled receiver of T.</summary>
    public static SceneObject? FindHandler<T>(SceneObject? o) where T : class
    {
        for (var t = o?.Transform; t is not null; t = t.Parent)
        {
            var comps = t.Owner.AllComponents;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T && comps[i].IsActiveAndEnabled) return t.Owner;
        }
        return null;
    }

    private int Send<T>(SceneObject o, Action<T> call) where T : class
    {
        int n = 0;
        foreach (var c in o.AllComponents.ToArray())
        {
            if (c is not T h || !c.IsActiveAndEnabled) continue;
            n++;
            try { call(h); }
            catch (Exception e) { Host.Log.Error($"[UI] {c.GetType().Name} on {o.Name} failed on {typeof(T).Name}: {e}"); }
        }
        return n;
    }
}
