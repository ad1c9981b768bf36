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
public sealed partial class UiSystem
{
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
}
