/*
 * Tracks pointer, press and selection state for controls and turns it into a tint on a graphic.
 * The pointer and selection callbacks only set flags and then call UpdateTint, which asks
 * CurrentState for one state, picks its colour and either applies it at once or starts a fade that
 * StepTint advances on each late frame. The selection itself is held by the event system, and
 * hasSelection is a local copy that StepTint corrects when the two disagree. Directional moves go
 * through OnMove to FindSelectable, which obeys the navigation mode and may fall back on a
 * geometric search. An override of a pointer or selection callback must call its base, or the
 * flags and tint go stale.
 */
using System.Numerics;

namespace Tower.Platform.Ui;

public enum NavigationMode { None, Horizontal, Vertical, Automatic, Explicit }

/// <summary>
/// Where the arrow keys and the pad go from a selectable: the nearest one in that direction
/// (automatic, or on one axis only), named neighbours (explicit; none named means no move), or nowhere.
/// </summary>
public struct Navigation
{
    /// <summary>
    /// A default-initialised Navigation has mode None, the first enum value, so it leads nowhere.
    /// </summary>
    public NavigationMode Mode;
    /// <summary>
    /// Read by FindSelectable in Explicit mode only; the other modes ignore them.
    /// </summary>
    public Selectable? SelectOnUp, SelectOnDown, SelectOnLeft, SelectOnRight;

    public static Navigation Automatic => new() { Mode = NavigationMode.Automatic };
    public static Navigation None => new() { Mode = NavigationMode.None };

    public static Navigation Explicit(Selectable? up = null, Selectable? down = null, Selectable? left = null, Selectable? right = null) =>
        new() { Mode = NavigationMode.Explicit, SelectOnUp = up, SelectOnDown = down, SelectOnLeft = left, SelectOnRight = right };
}

public enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }

/// <summary>The colours a selectable tints its graphic with in each state.</summary>
public struct ColorBlock
{
    public Color Normal, Highlighted, Pressed, Selected, Disabled;
    /// <summary>
    /// Multiplies alpha as well as red, green and blue. A block built without Default has 0 here,
    /// which makes every state's tint zero in all four channels.
    /// </summary>
    public float ColorMultiplier;
    /// <summary>Seconds a colour change takes.</summary>
    public float FadeDuration;

    public static ColorBlock Default => new()
    {
        Normal = Color.White,
        Highlighted = Color.FromBytes(245, 245, 245),
        Pressed = Color.FromBytes(200, 200, 200),
        Selected = Color.FromBytes(245, 245, 245),
        Disabled = Color.FromBytes(200, 200, 200, 128),
        ColorMultiplier = 1,
        FadeDuration = 0.1f,
    };

    public readonly Color For(SelectionState s) => s switch
    {
        SelectionState.Highlighted => Highlighted,
        SelectionState.Pressed => Pressed,
        SelectionState.Selected => Selected,
        SelectionState.Disabled => Disabled,
        _ => Normal,
    };
}

/// <summary>
/// A control the pointer presses and the keys select: state colours on its target graphic, selection
/// on pointer down, and navigation to its neighbours. Buttons, sliders and input fields build on it.
/// </summary>
public class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler,
    ISelectHandler, IDeselectHandler
{
    private bool interactable = true;
    private bool pointerInside, pointerDown, hasSelection;
    private Color tintFrom = Color.White, tintTo = Color.White;
    /// <summary>
    /// Seconds into the running fade; negative means no fade is running.
    /// </summary>
    private float tintTime = -1;
    /// <summary>
    /// False until a tint has been applied to the current graphic; while false, UpdateTint cannot
    /// skip its work because the target colour is unchanged.
    /// </summary>
    private bool tintKnown;

    public bool Interactable
    {
        get => interactable;
        set
        {
            if (interactable == value) return;
            interactable = value;
            UpdateTint(instant: false);
        }
    }

    private EventSystem? Events => IsDestroyed ? null : UiSystem.For(Host).EventSystem;

    public Navigation Navigation { get; set; } = Navigation.Automatic;
    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    private Graphic? targetGraphic;
    /// <summary>The graphic tinted by state; the object's own graphic unless set.</summary>
    public Graphic? TargetGraphic
    {
        // The lookup is cached, and repeated when the cached graphic is no longer alive.
        get => targetGraphic.IsAlive() ? targetGraphic : targetGraphic = IsDestroyed ? null : Owner.GetComponent<Graphic>();
        // Clearing tintKnown makes the new graphic take the state colour even when that colour
        // equals the last target.
        set { targetGraphic = value; tintKnown = false; UpdateTint(instant: true); }
    }

    public bool IsInteractable() => interactable && IsActiveAndEnabled;
    /// <summary>
    /// Leaving the control while holding ends the pressed look, and coming back restores it,
    /// because pointerDown stays set until release or disabling.
    /// </summary>
    public bool IsPressed => pointerDown && pointerInside;
    public bool IsPointerInside => pointerInside;

    public SelectionState CurrentState
    {
        // The order of the tests is the priority: a selected control under the pointer reads as
        // Selected, not Highlighted, and a disabled one hides every other state.
        get
        {
            if (!IsInteractable()) return SelectionState.Disabled;
            if (IsPressed) return SelectionState.Pressed;
            if (hasSelection) return SelectionState.Selected;
            if (pointerInside) return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    public RectTransform? RectTransform => IsDestroyed ? null : Owner.Transform as RectTransform;

    // ---- selection ----

    public void Select()
    {
        if (Events is { } es) es.SetSelected(Owner);
    }

    public bool IsSelected => hasSelection && Events is { } es && ReferenceEquals(es.CurrentSelected, Owner);

    public virtual void OnSelect()
    {
        hasSelection = true;
        UpdateTint(false);
    }

    public virtual void OnDeselect()
    {
        hasSelection = false;
        UpdateTint(false);
    }

    // ---- pointer ----

    public virtual void OnPointerDown(PointerEventData e)
    {
        // With mode None the control can still be pressed, but pressing it does not take the
        // selection.
        if (IsInteractable() && Navigation.Mode != NavigationMode.None) Select();
        pointerDown = true;
        UpdateTint(false);
    }

    public virtual void OnPointerUp(PointerEventData e)
    {
        pointerDown = false;
        UpdateTint(false);
    }

    public virtual void OnPointerEnter(PointerEventData e)
    {
        pointerInside = true;
        UpdateTint(false);
    }

    public virtual void OnPointerExit(PointerEventData e)
    {
        pointerInside = false;
        UpdateTint(false);
    }

    protected internal override void OnDisabled()
    {
        // Without this reset, a control switched off in mid-press could come back looking pressed.
        pointerDown = pointerInside = false;
        UpdateTint(true);
    }

    protected internal override void OnEnabled() => UpdateTint(true);

    // ---- colour ----

    protected internal override void OnLateFrame() => StepTint(Host.Time.FrameDeltaTime);

    private void UpdateTint(bool instant)
    {
        var g = TargetGraphic;
        if (g is null) return;
        var c = Colors;
        var target = c.For(CurrentState);
        target = new Color(target.R * c.ColorMultiplier, target.G * c.ColorMultiplier, target.B * c.ColorMultiplier, target.A * c.ColorMultiplier);
        // StepTint calls this every frame, so returning on an unchanged target is what lets a
        // running fade go on instead of restarting at zero.
        if (tintKnown && target == tintTo) return;
        tintKnown = true;
        if (instant || c.FadeDuration <= 0 || IsDestroyed || !Owner.ActiveInHierarchy)
        {
            tintTo = target;
            tintTime = -1;
            g.StateTint = target;
            return;
        }
        // Starting from the colour now shown keeps an interrupted fade from jumping.
        tintFrom = g.StateTint;
        tintTo = target;
        tintTime = 0;
    }

    private void StepTint(float dt)
    {
        // The state may have changed without a notice (switched off, deselected by a destroyed object).
        if (hasSelection && Events is { } es && !ReferenceEquals(es.CurrentSelected, Owner)) hasSelection = false;
        // Recomputing each frame also picks up changes that call nothing here, such as a new
        // Colors value.
        UpdateTint(false);
        if (tintTime < 0) return;
        var g = TargetGraphic;
        if (g is null) return;
        tintTime += dt;
        // With a duration of 0.1 and 0.025 seconds elapsed, k is 0.25. A duration set to zero in
        // mid-fade gives 1 and finishes it.
        float k = Colors.FadeDuration <= 0 ? 1 : Math.Min(1, tintTime / Colors.FadeDuration);
        g.StateTint = k >= 1 ? tintTo : Color.Lerp(tintFrom, tintTo, k);
        if (k >= 1) tintTime = -1;
    }

    // ---- navigation ----

    /// <summary>A directional move while selected: by default the selection goes to the neighbour.</summary>
    public virtual bool OnMove(MoveDirection d)
    {
        var next = FindSelectable(d);
        // False tells the caller that the selection did not move.
        if (next is null) return false;
        next.Select();
        return true;
    }

    public Selectable? FindSelectableOnUp() => FindSelectable(MoveDirection.Up);
    public Selectable? FindSelectableOnDown() => FindSelectable(MoveDirection.Down);
    public Selectable? FindSelectableOnLeft() => FindSelectable(MoveDirection.Left);
    public Selectable? FindSelectableOnRight() => FindSelectable(MoveDirection.Right);

    public virtual Selectable? FindSelectable(MoveDirection d)
    {
        var nav = Navigation;
        switch (nav.Mode)
        {
            case NavigationMode.None:
                return null;
            case NavigationMode.Explicit:
                var e = d switch
                {
                    MoveDirection.Up => nav.SelectOnUp,
                    MoveDirection.Down => nav.SelectOnDown,
                    MoveDirection.Left => nav.SelectOnLeft,
                    _ => nav.SelectOnRight,
                };
                // A named neighbour that is dead or not interactable blocks the move; no nearest
                // one is searched for instead.
                return e.IsAlive() && e.IsInteractable() ? e : null;
            // Moves along the allowed axis match no case and fall through to FindNearest, as
            // Automatic does.
            case NavigationMode.Horizontal when d is MoveDirection.Up or MoveDirection.Down:
                return null;
            case NavigationMode.Vertical when d is MoveDirection.Left or MoveDirection.Right:
                return null;
        }
        return FindNearest(d);
    }

    private static Vector2 Dir(MoveDirection d) => d switch
    {
        MoveDirection.Up => Vector2.UnitY,
        MoveDirection.Down => -Vector2.UnitY,
        MoveDirection.Left => -Vector2.UnitX,
        _ => Vector2.UnitX,
    };

    /// <summary>
    /// The interactable selectable that lies most nearly straight ahead: from the edge of this rectangle
    /// in that direction, the one whose centre scores highest on alignment over squared distance.
    /// </summary>
    private Selectable? FindNearest(MoveDirection d)
    {
        var rt = RectTransform;
        if (rt is null) return null;
        var dir = Dir(d);
        var box = rt.WorldRect;
        // The middle of the edge faced: a box 100 wide centred on (0, 0) gives (50, 0) for Right.
        var from = box.Center + new Vector2(dir.X * box.Width / 2, dir.Y * box.Height / 2);
        Selectable? best = null;
        float bestScore = 0;
        foreach (var s in Host.FindComponents<Selectable>())
        {
            if (ReferenceEquals(s, this) || !s.IsInteractable() || s.Navigation.Mode == NavigationMode.None) continue;
            if (s.RectTransform is not { } srt) continue;
            var to = srt.WorldRect.Center - from;
            float dot = Vector2.Dot(dir, to);
            // Drops centres behind or level with the edge, and also keeps the division below from
            // meeting a zero length.
            if (dot <= 0) continue;
            // A centre 100 straight ahead scores 100 / 10000 = 0.01; one 100 ahead and 100 aside
            // scores 100 / 20000 = 0.005. One 50 ahead and 50 aside also scores 0.01, and on such
            // a tie the first found stays.
            float score = dot / to.LengthSquared();
            if (score > bestScore) { bestScore = score; best = s; }
        }
        return best;
    }
}
