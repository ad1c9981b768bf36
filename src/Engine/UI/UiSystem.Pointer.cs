/*
 * Carries one pointer press from start to end and sends wheel movement to the object that handles
 * it. Tick calls BeginPress, then MovePress while the pointer is held, and at release a last
 * MovePress before EndPress, so the final movement still counts. They share the single _data
 * object that Send hands to each handler, so its fields must be set before the matching Send.
 * Targets are found by climbing from the hit element through its parents, and the object found at
 * the press stays the target even when the pointer leaves it.
 */
using System.Numerics;

namespace Quorvel.Engine.UI;

/// <summary>The user interface, continued: a press from its start to its end, drags along an axis, the mouse wheel, and the handlers they go to.</summary>
public sealed partial class UiSystem
{
    private void BeginPress(Vector2 position)
    {
        var hit = Raycast(position);
        _data.PressPosition = position;
        _data.Position = position;
        _data.Delta = Vector2.Zero;
        _data.Axis = DragAxis.None;
        _data.IsDragging = false;
        _data.MovedBeyondTap = false;
        _data.PressedElement = hit.Element;
        _data.DragHandler = null;
        _data.ScrollDelta = 0f;
        var handler = FindPressHandler(hit.Element);
        _data.PressHandler = handler;
        _pressActive = true;

        // Done before the pointer-down event, so a handler that takes the focus in OnPointerDown
        // does not lose it again here. A press on a child of the focused input keeps the focus as
        // long as the climb ends at the input's own object.
        if (_focused is not null && (handler is null || handler != _focused.Owner))
        {
            Focus(null);
        }

        if (handler is not null)
        {
            Send<IPointerDownHandler>(handler, static (h, d) => h.OnPointerDown(d));
        }

        // The hit decides here, not the handler: a press on an element with no handler at all is
        // still taken and does not reach the game's world.
        if (hit.IsHit)
        {
            _pressTaken = true;
        }
        else
        {
            _worldPress = true;
            var unhandled = UnhandledPress;
            if (unhandled is not null)
            {
                Guarded.Run(unhandled, position, "unhandled press");
            }
        }
    }

    private void MovePress(Vector2 position)
    {
        _data.Delta = position - _data.Position;
        _data.Position = position;
        if (!_data.MovedBeyondTap && Vector2.Distance(position, _data.PressPosition) >= DragThreshold)
        {
            _data.MovedBeyondTap = true;
            var moved = position - _data.PressPosition;
            // The axis comes from the whole movement since the press, not from the last step, and
            // is set once per press. At the default threshold of 20, a move of (15, -14) is about
            // 20.5 long and gives Horizontal; equal parts give Vertical.
            _data.Axis = MathF.Abs(moved.X) > MathF.Abs(moved.Y) ? DragAxis.Horizontal : DragAxis.Vertical;
            // Needed even when no drag handler is found below, because MovedBeyondTap already
            // rules out the click.
            CancelPressed(_data.PressHandler);
            var dragger = FindDragHandler(_data.PressedElement, _data.Axis);
            if (dragger is not null)
            {
                _data.DragHandler = dragger;
                _data.IsDragging = true;
                Send<IBeginDragHandler>(dragger, static (h, d) => h.OnBeginDrag(d));
            }
        }

        // Also runs in the step that began the drag, so OnBeginDrag is followed at once by OnDrag.
        // Delta then holds only the latest step, not the distance from the press.
        if (_data.IsDragging && _data.Delta != Vector2.Zero && _data.DragHandler is { IsAlive: true } target)
        {
            Send<IDragHandler>(target, static (h, d) => h.OnDrag(d));
        }
    }

    private void EndPress(Vector2 position)
    {
        _data.Position = position;
        // Cleared before any handler runs, so IsPressActive is already false inside OnPointerUp,
        // OnPointerClick and OnEndDrag.
        _pressActive = false;
        if (_data.PressHandler is { IsAlive: true } handler)
        {
            Send<IPointerUpHandler>(handler, static (h, d) => h.OnPointerUp(d));
            if (!_data.MovedBeyondTap && handler.ActiveInHierarchy)
            {
                // Looked up again after OnPointerUp, which may have changed what lies here.
                // Pressing a button's label and releasing on its icon still clicks, since both lie
                // below the handler; releasing over nothing does not.
                var hit = Raycast(position);
                if (IsSelfOrBelow(hit.Element, handler))
                {
                    Send<IPointerClickHandler>(handler, static (h, d) => h.OnPointerClick(d));
                }
            }
        }

        if (_data.IsDragging && _data.DragHandler is { IsAlive: true } dragger)
        {
            Send<IEndDragHandler>(dragger, static (h, d) => h.OnEndDrag(d));
        }

        // PressedElement and MovedBeyondTap are left as they were, so Pointer still describes the
        // finished press until the next BeginPress.
        _data.IsDragging = false;
        _data.Axis = DragAxis.None;
        _data.PressHandler = null;
        _data.DragHandler = null;
    }

    private void Scroll(Vector2 position, float amount)
    {
        var hit = Raycast(position);
        for (var o = hit.Element; o is not null; o = o.Parent)
        {
            if (Has<IScrollHandler>(o))
            {
                var wasPosition = _data.Position;
                _data.Position = position;
                _data.ScrollDelta = amount;
                _data.ResetUse();
                Send<IScrollHandler>(o, static (h, d) => h.OnScroll(d));
                _data.ScrollDelta = 0f;
                // MovePress works out Delta from the stored position, so a wheel turn during a
                // press must put it back.
                if (_pressActive)
                {
                    _data.Position = wasPosition;
                }

                return;
            }
        }
    }

    // ----- handlers -----

    private static bool IsSelfOrBelow(SceneObject? obj, SceneObject ancestor)
    {
        for (var o = obj; o is not null; o = o.Parent)
        {
            if (o == ancestor)
            {
                return true;
            }
        }

        return false;
    }

    private static bool Has<T>(SceneObject obj)
        where T : class
    {
        var behaviours = obj.Behaviours;
        for (var i = 0; i < behaviours.Count; i++)
        {
            if (behaviours[i] is T && behaviours[i].IsActiveAndEnabled)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Any one of the three interfaces is enough, so an object that handles only clicks still keeps
    /// the press from going to a parent.
    /// </summary>
    private static SceneObject? FindPressHandler(SceneObject? start)
    {
        for (var o = start; o is not null; o = o.Parent)
        {
            if (Has<IPointerDownHandler>(o) || Has<IPointerClickHandler>(o) || Has<IPointerUpHandler>(o))
            {
                return o;
            }
        }

        return null;
    }

    /// <summary>
    /// An object whose active filter refuses the axis is passed over and the climb goes on: a
    /// sideways drag on a vertical list inside a horizontal one reaches the outer list. One
    /// refusing filter is enough.
    /// </summary>
    private static SceneObject? FindDragHandler(SceneObject? start, DragAxis axis)
    {
        for (var o = start; o is not null; o = o.Parent)
        {
            if (!Has<IBeginDragHandler>(o) && !Has<IDragHandler>(o) && !Has<IEndDragHandler>(o))
            {
                continue;
            }

            var accepted = true;
            var behaviours = o.Behaviours;
            for (var i = 0; i < behaviours.Count; i++)
            {
                if (behaviours[i] is IDragAxisFilter filter && behaviours[i].IsActiveAndEnabled && !filter.AcceptsDrag(axis))
                {
                    accepted = false;
                }
            }

            if (accepted)
            {
                return o;
            }
        }

        return null;
    }

    private static void CancelPressed(SceneObject? obj)
    {
        if (obj is null)
        {
            return;
        }

        var behaviours = obj.Behaviours;
        for (var i = 0; i < behaviours.Count; i++)
        {
            if (behaviours[i] is Selectable s)
            {
                s.CancelPress();
            }
        }
    }

    /// <summary>
    /// Each active behaviour of the object that implements T gets the event, in list order. The
    /// enabled check comes just before each call, so a handler disabled by an earlier one is
    /// skipped. The tuple carries all that the static lambdas need, so they capture nothing.
    /// </summary>
    private void Send<T>(SceneObject target, Action<T, PointerEventData> call)
        where T : class
    {
        var behaviours = target.Behaviours;
        for (var i = 0; i < behaviours.Count; i++)
        {
            if (behaviours[i] is T handler && behaviours[i].IsActiveAndEnabled)
            {
                Guarded.Run((Call: call, Handler: handler, Data: _data, Target: target), static s => s.Call(s.Handler, s.Data), static s => $"{typeof(T).Name} on '{s.Target.Path}'");
            }
        }
    }
}
