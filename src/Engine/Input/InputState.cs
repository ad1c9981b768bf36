using System.Numerics;
using System.Text;

namespace Quorvel.Engine;

public enum Key
{
    None = 0,
    Escape,
    Tab,
    Enter,
    Backspace,
    Delete,
    Left,
    Right,
    Up,
    Down,
    Home,
    End,
    Space,
    LeftShift,
    RightShift,
    LeftControl,
    RightControl,
    F1,
    F2,
    F3,
    F4,
    F5,
    F6,
    F7,
    F8,
    F9,
    F10,
    F11,
    F12,
}

/// <summary>
/// Pointer and keyboard state of the current frame. The host (or a test) sets the raw state before a frame;
/// the engine works out what was pressed or released in that frame. The pointer is in screen units of the
/// 1080 x 1920 reference area, y pointing up.
/// </summary>
public sealed class InputState
{
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;
    private readonly bool[] _rawKeys = new bool[KeyCount];
    private readonly bool[] _keys = new bool[KeyCount];
    private readonly bool[] _previousKeys = new bool[KeyCount];
    private readonly bool[] _pressedLatch = new bool[KeyCount];
    private readonly StringBuilder _typedRaw = new();
    private bool _rawPointerDown;
    private bool _pointerDownLatch;
    private Vector2 _rawPointer;
    private float _rawScroll;
    private bool _previousPointerDown;

    public Vector2 PointerPosition { get; private set; }

    public Vector2 PointerDelta { get; private set; }

    /// <summary>True in the frame the pointer went down.</summary>
    public bool PointerPressed { get; private set; }

    /// <summary>True while the pointer is held down.</summary>
    public bool PointerHeld { get; private set; }

    /// <summary>True in the frame the pointer was let go.</summary>
    public bool PointerReleased { get; private set; }

    public float ScrollDelta { get; private set; }

    /// <summary>The characters typed in this frame.</summary>
    public string TypedText { get; private set; } = string.Empty;

    /// <summary>Set by the host when the pointer is outside the window, so hover and presses are ignored.</summary>
    public bool PointerInside { get; set; } = true;

    public bool IsKeyHeld(Key key) => _keys[(int)key];

    public bool IsKeyPressed(Key key) => _keys[(int)key] && !_previousKeys[(int)key];

    public bool IsKeyReleased(Key key) => !_keys[(int)key] && _previousKeys[(int)key];

    // ----- raw state, set by the host or a test before a frame -----

    public void SetPointer(Vector2 position, bool down)
    {
        _rawPointer = position;
        if (down && !_rawPointerDown)
        {
            _pointerDownLatch = true;
        }

        _rawPointerDown = down;
    }

    public void MovePointer(Vector2 position) => _rawPointer = position;

    public void SetKey(Key key, bool down)
    {
        if (down && !_rawKeys[(int)key])
        {
            _pressedLatch[(int)key] = true;
        }

        _rawKeys[(int)key] = down;
    }

    public void AddScroll(float amount) => _rawScroll += amount;

    public void Type(string text) => _typedRaw.Append(text);

    public void Type(char c) => _typedRaw.Append(c);

    /// <summary>Turns the raw state into this frame's state; called by the runtime at the start of a frame.</summary>
    internal void BeginFrame()
    {
        var previousPosition = PointerPosition;
        PointerPosition = _rawPointer;
        PointerDelta = _rawPointer - previousPosition;

        // A press and release between two frames still counts: held and pressed in this frame, released in the next.
        PointerHeld = _rawPointerDown || _pointerDownLatch;
        PointerPressed = _pointerDownLatch;
        PointerReleased = !PointerHeld && _previousPointerDown;
        _pointerDownLatch = false;
        _previousPointerDown = PointerHeld;

        Array.Copy(_keys, _previousKeys, KeyCount);
        for (var i = 0; i < KeyCount; i++)
        {
            _keys[i] = _rawKeys[i] || _pressedLatch[i];
            _pressedLatch[i] = false;
        }

        ScrollDelta = _rawScroll;
        _rawScroll = 0f;
        TypedText = _typedRaw.Length == 0 ? string.Empty : _typedRaw.ToString();
        _typedRaw.Clear();
    }
}
