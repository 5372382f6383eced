using System.Numerics;

namespace Tower.Platform.Ui;

public enum MoveDirection { Left, Up, Right, Down }

/// <summary>What the event system knows of the pointer when it tells a component; positions in design coordinates.</summary>
public sealed class PointerEventData
{
    public Vector2 Position { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    /// <summary>Movement since the last frame.</summary>
    public Vector2 Delta { get; internal set; }
    /// <summary>Wheel movement (scroll notices only); positive moves toward the top of the content.</summary>
    public float Wheel { get; internal set; }
    /// <summary>The object the pointer went down on.</summary>
    public SceneObject? PressObject { get; internal set; }
    /// <summary>The topmost raycast target under the pointer, or none.</summary>
    public SceneObject? Hovered { get; internal set; }
    public bool Dragging { get; internal set; }
}

// Components receive the notices whose interfaces they implement. Pointer notices go to the first
// object, from the raycast target upward, that has a receiver for them; all its receivers hear it.

public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData e); }
public interface IPointerExitHandler { void OnPointerExit(PointerEventData e); }
public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }

public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }

public interface IDragHandler
{
    void OnDrag(PointerEventData e);
    /// <summary>True for controls that follow the pointer from the first frame (a slider) rather than after a small move.</summary>
    bool DragWithoutThreshold => false;
}

public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }
public interface IScrollHandler { void OnScroll(PointerEventData e); }

public interface ISelectHandler { void OnSelect(); }
public interface IDeselectHandler { void OnDeselect(); }
/// <summary>Submit (Return, Space, the pad's enter) on the selected object.</summary>
public interface ISubmitHandler { void OnSubmit(); }
/// <summary>Cancel (Escape) on the selected object.</summary>
public interface ICancelHandler { void OnCancel(); }
