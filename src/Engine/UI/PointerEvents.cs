using System.Numerics;

namespace Quorvel.Engine.UI;

/// <summary>The axis a drag is locked to; its first movement beyond the drag threshold decides it.</summary>
public enum DragAxis
{
    None = 0,
    Horizontal = 1,
    Vertical = 2,
}

/// <summary>
/// What the event system knows of the pointer while it is pressed: where the press began, where it is now, the
/// movement of this frame and the axis of the drag. One instance per event system, handed to every handler.
/// Positions are screen positions in reference units, y up.
/// </summary>
public sealed class PointerEventData
{
    public Vector2 Position { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    /// <summary>Movement of the pointer in this frame.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Movement since the press.</summary>
    public Vector2 TotalDelta => Position - PressPosition;

    /// <summary>The axis of the current drag: fixed at its beginning, None before and after.</summary>
    public DragAxis Axis { get; internal set; }

    public bool IsDragging { get; internal set; }

    /// <summary>True once the pointer moved further than the drag threshold: the press is no longer a tap.</summary>
    public bool MovedBeyondTap { get; internal set; }

    /// <summary>The element the press landed on (the topmost one under the pointer).</summary>
    public SceneObject? PressedElement { get; internal set; }

    /// <summary>The object that handles the press (a button, a toggle...), when any.</summary>
    public SceneObject? PressHandler { get; internal set; }

    /// <summary>The object that handles the drag, when a drag began.</summary>
    public SceneObject? DragHandler { get; internal set; }

    /// <summary>Wheel movement for scroll events.</summary>
    public float ScrollDelta { get; internal set; }

    /// <summary>A handler marks the event used, so that a parent does not handle it again.</summary>
    public bool Used { get; private set; }

    public void Use() => Used = true;

    internal void ResetUse() => Used = false;
}

/// <summary>Told when the pointer goes down on the element (or a child without a handler of its own).</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData data);
}

/// <summary>Told when the pointer that went down on the element comes up, wherever it is.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData data);
}

/// <summary>Told of a tap: down and up on the element without moving further than the drag threshold.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData data);
}

public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData data);
}

public interface IDragHandler
{
    void OnDrag(PointerEventData data);
}

public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData data);
}

/// <summary>Told of the mouse wheel over the element.</summary>
public interface IScrollHandler
{
    void OnScroll(PointerEventData data);
}

/// <summary>
/// A drag handler that takes drags along some axes only: a drag along another axis goes on to the next drag
/// handler above it (a vertical list inside a sideways pager).
/// </summary>
public interface IDragAxisFilter
{
    bool AcceptsDrag(DragAxis axis);
}

/// <summary>A panel under a <see cref="ModalLayer"/> that may close when Escape is pressed; true when it did.</summary>
public interface IEscapeHandler
{
    bool OnEscape();
}
