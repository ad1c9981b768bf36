using System.Numerics;

namespace Quorvel.Engine.UI;

/// <summary>
/// The user interface of one runtime: it hands presses, drags, the mouse wheel and the keyboard to the widgets,
/// and lays out what changed before each frame is drawn.
/// </summary>
/// <remarks>
/// A press goes to the topmost element under the pointer across all canvases (by sorting order, then drawing
/// order); an open <see cref="ModalLayer"/> swallows presses on what lies below it. Once the pointer moves further
/// than <see cref="DragThreshold"/> the press is a drag, locked to the axis of that first movement, and goes to the
/// element or the nearest object above it that handles drags along that axis; it is then no longer a tap. A press
/// that no element takes is left to the rest of the game (<see cref="WorldPressThisFrame"/>,
/// <see cref="UnhandledPress"/>). Escape ends the editing of a text input, or else goes to the top panel of the top
/// modal layer; Tab moves the focus between text inputs.
/// </remarks>
public sealed class UiSystem
{
    private static readonly Comparison<DrawRoot> ByDrawOrder = static (a, b) =>
        a.Rank != b.Rank ? a.Rank.CompareTo(b.Rank)
        : a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth)
        : a.Order != b.Order ? a.Order.CompareTo(b.Order)
        : a.Sequence.CompareTo(b.Sequence);

    private readonly GameRuntime _runtime;
    private readonly List<Canvas> _canvases = [];
    private readonly List<ModalLayer> _modals = [];
    private readonly List<DrawRoot> _order = [];
    private readonly List<InputField> _inputs = [];
    private readonly PointerEventData _data = new();
    private bool _pressActive;
    private InputField? _focused;
    private long _tickFrame = -1;
    private bool _pressTaken;
    private bool _worldPress;
    private long _hoverFrame = -1;
    private Vector2 _hoverPosition;
    private UiHit _hoverHit;
    private int _sequence;

    private UiSystem(GameRuntime runtime)
    {
        _runtime = runtime;
        runtime.AddSystem(FramePhase.Input, Tick, -100);
        runtime.AddSystem(FramePhase.EndOfFrame, LayoutPass, 1000);
    }

    /// <summary>The user interface of a runtime, made on first use.</summary>
    public static UiSystem Of(GameRuntime runtime) => runtime.Service(static r => new UiSystem(r));

    /// <summary>The user interface of the current runtime.</summary>
    public static UiSystem Current => Of(GameRuntime.Current);

    /// <summary>How far (reference units) the pointer must move from the press before it is a drag, not a tap.</summary>
    public float DragThreshold { get; set; } = 20f;

    /// <summary>The state of the current press (or the last one).</summary>
    public PointerEventData Pointer => _data;

    public bool IsPressActive => _pressActive;

    public InputField? FocusedInput => _focused is { IsAlive: true } f ? f : null;

    /// <summary>True while an open modal layer blocks what lies below it.</summary>
    public bool IsModalOpen
    {
        get
        {
            for (var i = 0; i < _modals.Count; i++)
            {
                if (_modals[i].IsBlocking)
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>True when the pointer is over an element that takes presses, or an open modal layer covers it.</summary>
    public bool IsPointerOverUi => HoverHit.IsHit;

    /// <summary>True when the pointer lies over nothing of the user interface but an open modal layer.</summary>
    public bool IsPointerBlockedByModal => HoverHit.IsBlockedByModal;

    /// <summary>True in the frame a press began on the user interface (an element or a modal layer took it).</summary>
    public bool PressTakenThisFrame
    {
        get
        {
            EnsureTicked();
            return _pressTaken;
        }
    }

    /// <summary>True in the frame a press began that the user interface did not take: the game's world may use it.</summary>
    public bool WorldPressThisFrame
    {
        get
        {
            EnsureTicked();
            return _worldPress;
        }
    }

    /// <summary>Raised with the screen position of a press that no element and no modal layer took.</summary>
    public event Action<Vector2>? UnhandledPress;

    /// <summary>The open modal layer drawn on top, when any.</summary>
    public ModalLayer? TopModal
    {
        get
        {
            if (!IsModalOpen)
            {
                return null;
            }

            BuildOrder();
            ModalLayer? top = null;
            var topIndex = -1;
            for (var i = 0; i < _modals.Count; i++)
            {
                var modal = _modals[i];
                if (!modal.IsBlocking)
                {
                    continue;
                }

                var index = DrawRootIndex(modal.Owner);
                if (index >= topIndex)
                {
                    top = modal;
                    topIndex = index;
                }
            }

            return top;
        }
    }

    private UiHit HoverHit
    {
        get
        {
            var input = _runtime.Input;
            var frame = _runtime.Time.FrameCount;
            if (frame != _hoverFrame || input.PointerPosition != _hoverPosition)
            {
                _hoverFrame = frame;
                _hoverPosition = input.PointerPosition;
                _hoverHit = input.PointerInside ? Raycast(input.PointerPosition) : default;
            }

            return _hoverHit;
        }
    }

    /// <summary>What lies under a screen point (reference units, y up): the topmost element or an open modal layer.</summary>
    public UiHit Raycast(Vector2 screen)
    {
        LayoutPass();
        BuildOrder();
        for (var i = _order.Count - 1; i >= 0; i--)
        {
            var canvas = _order[i].Canvas;
            // A camera that draws into an image counts as seen full screen (a map rendered into a screen-sized picture).
            if (!canvas.ReceivesPresses || canvas.ViewCamera is { IsActiveAndEnabled: false })
            {
                continue;
            }

            var hit = default(UiHit);
            canvas.RaycastBranch(screen, ref hit);
            if (hit.IsHit)
            {
                return hit;
            }
        }

        return default;
    }

    /// <summary>Gives the keyboard to a text input (null: to none); the input that had it ends its editing.</summary>
    public void Focus(InputField? input)
    {
        var old = FocusedInput;
        if (old == input)
        {
            return;
        }

        _focused = input;
        old?.Unfocused();
        input?.Focused();
    }

    /// <summary>Lays out now whatever changed: canvases over the screen, fitters and layout groups.</summary>
    public void ForceLayout() => LayoutPass();

    internal void Register(Canvas canvas)
    {
        if (!_canvases.Contains(canvas))
        {
            _canvases.Add(canvas);
        }
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    internal void Register(ModalLayer modal)
    {
        if (!_modals.Contains(modal))
        {
            _modals.Add(modal);
        }
    }

    internal void Unregister(ModalLayer modal) => _modals.Remove(modal);

    // ----- the frame -----

    private void EnsureTicked()
    {
        if (_tickFrame != _runtime.Time.FrameCount)
        {
            // Made during this frame: judge the frame's press as the tick would have.
            _tickFrame = _runtime.Time.FrameCount;
            var input = _runtime.Input;
            var pressed = input.PointerPressed && input.PointerInside;
            var hit = pressed ? Raycast(input.PointerPosition) : default;
            _pressTaken = pressed && hit.IsHit;
            _worldPress = pressed && !hit.IsHit;
        }
    }

    private void Tick()
    {
        var input = _runtime.Input;
        _tickFrame = _runtime.Time.FrameCount;
        _pressTaken = false;
        _worldPress = false;
        if (_focused is not null && (!_focused.IsAlive || !_focused.IsActiveAndEnabled))
        {
            Focus(null);
        }

        if (input.PointerPressed)
        {
            if (_pressActive)
            {
                EndPress(input.PointerPosition);
            }

            if (input.PointerInside)
            {
                BeginPress(input.PointerPosition);
            }
        }
        else if (_pressActive && input.PointerHeld)
        {
            MovePress(input.PointerPosition);
        }

        if (_pressActive && !input.PointerHeld)
        {
            MovePress(input.PointerPosition);
            EndPress(input.PointerPosition);
        }

        if (input.ScrollDelta != 0f && input.PointerInside)
        {
            Scroll(input.PointerPosition, input.ScrollDelta);
        }

        Keyboard(input);
    }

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

        if (_focused is not null && (handler is null || handler != _focused.Owner))
        {
            Focus(null);
        }

        if (handler is not null)
        {
            Send<IPointerDownHandler>(handler, static (h, d) => h.OnPointerDown(d));
        }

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
            _data.Axis = MathF.Abs(moved.X) > MathF.Abs(moved.Y) ? DragAxis.Horizontal : DragAxis.Vertical;
            CancelPressed(_data.PressHandler);
            var dragger = FindDragHandler(_data.PressedElement, _data.Axis);
            if (dragger is not null)
            {
                _data.DragHandler = dragger;
                _data.IsDragging = true;
                Send<IBeginDragHandler>(dragger, static (h, d) => h.OnBeginDrag(d));
            }
        }

        if (_data.IsDragging && _data.Delta != Vector2.Zero && _data.DragHandler is { IsAlive: true } target)
        {
            Send<IDragHandler>(target, static (h, d) => h.OnDrag(d));
        }
    }

    private void EndPress(Vector2 position)
    {
        _data.Position = position;
        _pressActive = false;
        if (_data.PressHandler is { IsAlive: true } handler)
        {
            Send<IPointerUpHandler>(handler, static (h, d) => h.OnPointerUp(d));
            if (!_data.MovedBeyondTap && handler.ActiveInHierarchy)
            {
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
                if (_pressActive)
                {
                    _data.Position = wasPosition;
                }

                return;
            }
        }
    }

    private void Keyboard(InputState input)
    {
        var escapeTaken = false;
        var shift = input.IsKeyHeld(Key.LeftShift) || input.IsKeyHeld(Key.RightShift);
        if (FocusedInput is { } focused)
        {
            if (input.IsKeyPressed(Key.Escape))
            {
                Focus(null);
                escapeTaken = true;
            }
            else if (input.IsKeyPressed(Key.Tab))
            {
                MoveFocus(shift ? -1 : 1);
            }
            else
            {
                focused.ProcessKeys(input, _runtime.Time.UnscaledTime);
            }
        }
        else if (input.IsKeyPressed(Key.Tab))
        {
            MoveFocus(shift ? -1 : 1);
        }

        if (!escapeTaken && input.IsKeyPressed(Key.Escape))
        {
            TopModal?.OfferEscape();
        }
    }

    /// <summary>Moves the focus to the next (or previous) text input that can be used, in drawing order, within the top panel when one is open.</summary>
    private void MoveFocus(int direction)
    {
        _inputs.Clear();
        BuildOrder();
        for (var i = 0; i < _order.Count; i++)
        {
            CollectInputs(_order[i].Canvas.Owner, true);
        }

        if (TopModal?.TopPanel is { } panel)
        {
            _inputs.RemoveAll(f => !IsSelfOrBelow(f.Owner, panel));
        }

        if (_inputs.Count == 0)
        {
            return;
        }

        var index = _focused is null ? -1 : _inputs.IndexOf(_focused);
        var next = index < 0 ? (direction > 0 ? 0 : _inputs.Count - 1) : (index + direction + _inputs.Count) % _inputs.Count;
        Focus(_inputs[next]);
    }

    private void CollectInputs(SceneObject obj, bool isRoot)
    {
        if (!obj.ActiveInHierarchy)
        {
            return;
        }

        var behaviours = obj.Behaviours;
        for (var i = 0; i < behaviours.Count; i++)
        {
            if (behaviours[i] is Canvas { OverrideSorting: true, IsActiveAndEnabled: true } && !isRoot)
            {
                return;
            }

            if (behaviours[i] is CanvasGroup { IsActiveAndEnabled: true, BlocksRaycasts: false })
            {
                return;
            }
        }

        for (var i = 0; i < behaviours.Count; i++)
        {
            if (behaviours[i] is InputField { IsInteractable: true } field)
            {
                _inputs.Add(field);
            }
        }

        var children = obj.Children;
        for (var i = 0; i < children.Count; i++)
        {
            CollectInputs(children[i], false);
        }
    }

    // ----- layout -----

    private void LayoutPass()
    {
        for (var i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            if (!canvas.IsAlive)
            {
                continue;
            }

            if (canvas.IsRootCanvas)
            {
                canvas.PlaceRoot();
            }
            else
            {
                canvas.UpdateProxy();
            }
        }

        // A layout that resized its children may have made their own layouts stale: go again, a few times at most.
        for (var pass = 0; pass < 3; pass++)
        {
            var changed = false;
            for (var i = 0; i < _canvases.Count; i++)
            {
                var canvas = _canvases[i];
                if (canvas.IsAlive && canvas.IsRootCanvas)
                {
                    changed |= LayoutNode(canvas.Owner);
                }
            }

            if (!changed)
            {
                break;
            }
        }
    }

    private static bool LayoutNode(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy)
        {
            return false;
        }

        var changed = false;
        var children = obj.Children;
        for (var i = 0; i < children.Count; i++)
        {
            changed |= LayoutNode(children[i]);
        }

        var behaviours = obj.Behaviours;
        for (var i = 0; i < behaviours.Count; i++)
        {
            if (behaviours[i] is ContentSizeFitter { IsActiveAndEnabled: true } fitter)
            {
                fitter.Fit();
            }
        }

        for (var i = 0; i < behaviours.Count; i++)
        {
            if (behaviours[i] is LayoutGroup { IsActiveAndEnabled: true } group)
            {
                changed |= group.LayoutIfDirty();
            }
        }

        return changed;
    }

    // ----- drawing order of canvases -----

    /// <summary>The canvases that are drawn on their own, in the order the draw system draws them.</summary>
    private void BuildOrder()
    {
        _order.Clear();
        _sequence = 0;
        var kept = _runtime.Scenes.Persistent.Roots;
        for (var i = 0; i < kept.Count; i++)
        {
            Visit(kept[i]);
        }

        var roots = _runtime.Scenes.ActiveScene.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            Visit(roots[i]);
        }

        _order.Sort(ByDrawOrder);
    }

    private void Visit(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy)
        {
            return;
        }

        var stop = false;
        var behaviours = obj.Behaviours;
        for (var i = 0; i < behaviours.Count; i++)
        {
            var b = behaviours[i];
            if (b is Canvas canvas)
            {
                if (canvas.IsActiveAndEnabled)
                {
                    Add(canvas);
                    stop = true;
                }
            }
            else if (b is CanvasProxy proxy)
            {
                if (proxy.IsActiveAndEnabled && proxy.IsShowing)
                {
                    Add(proxy.Canvas);
                }

                stop = true;
            }
            else if (b is IDrawable { DrawsChildren: true } && b.IsActiveAndEnabled)
            {
                stop = true;
            }
        }

        _sequence++;
        if (stop)
        {
            return;
        }

        var children = obj.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Visit(children[i]);
        }
    }

    private void Add(Canvas canvas)
    {
        var inWorld = canvas.IsInWorld;
        var depth = inWorld ? canvas.ViewCamera?.Depth ?? 0f : 0f;
        _order.Add(new DrawRoot(canvas, inWorld ? 0 : 1, depth, canvas.SortingOrder, _sequence));
    }

    /// <summary>Where in the drawing order the canvas that draws an object stands.</summary>
    private int DrawRootIndex(SceneObject obj)
    {
        for (var o = obj; o is not null; o = o.Parent)
        {
            if (o.GetBehaviour<Canvas>() is { } canvas && (canvas.IsRootCanvas || canvas.OverrideSorting))
            {
                for (var i = 0; i < _order.Count; i++)
                {
                    if (_order[i].Canvas == canvas)
                    {
                        return i;
                    }
                }

                return -1;
            }
        }

        return -1;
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

    private readonly record struct DrawRoot(Canvas Canvas, int Rank, float Depth, int Order, int Sequence);
}
