namespace Quorvel.Engine.UI;

public enum InputContentType
{
    /// <summary>Any characters.</summary>
    Standard = 0,

    /// <summary>Digits, with one minus sign in front.</summary>
    IntegerNumber = 1,

    /// <summary>Digits with one decimal separator ('.' or ','), with one minus sign in front.</summary>
    DecimalNumber = 2,
}

/// <summary>
/// A one-line text input. A tap focuses it and shows a caret; typed characters go in at the caret, Backspace and
/// Delete remove, the arrows, Home and End move the caret; Enter submits and ends the editing, Escape or a press
/// elsewhere ends it; Tab moves on to the next input. The text shows in <see cref="TextComponent"/>, and
/// <see cref="Placeholder"/> shows while the text is empty.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler
{
    private const float RepeatDelay = 0.5f;
    private const float RepeatInterval = 0.05f;

    private string _text = string.Empty;
    private int _caret;
    private Key _heldKey;
    private double _repeatAt;

    public Label? TextComponent { get; set; }

    /// <summary>Shown while the text is empty (a label with a hint, greyed).</summary>
    public Graphic? Placeholder { get; set; }

    /// <summary>The most characters the text may hold; 0 for no limit.</summary>
    public int CharacterLimit
    {
        get;
        set
        {
            field = Math.Max(0, value);
            if (field > 0 && _text.Length > field)
            {
                SetText(_text[..field], true);
            }
        }
    }

    public InputContentType ContentType { get; set; }

    public Color CaretColor { get; set; } = new(0.1f, 0.1f, 0.1f);

    /// <summary>Raised with the text after each edit made by typing or by setting <see cref="Text"/>.</summary>
    public UiEvent<string> OnValueChanged { get; } = new();

    /// <summary>Raised when Enter is pressed while the input has focus (before the editing ends).</summary>
    public UiEvent<string> OnSubmit { get; } = new();

    /// <summary>Raised when the editing ends, by Enter, Escape, Tab or a press elsewhere.</summary>
    public UiEvent<string> OnEndEdit { get; } = new();

    public string Text
    {
        get => _text;
        set => SetText(value, true);
    }

    public bool IsFocused => UiSystem.Of(Runtime).FocusedInput == this;

    /// <summary>The caret's index in the text (0: before the first character).</summary>
    public int CaretPosition
    {
        get => _caret;
        set => _caret = Math.Clamp(value, 0, _text.Length);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, false);

    /// <summary>Gives the input the keyboard, with the caret at the end.</summary>
    public void Focus() => UiSystem.Of(Runtime).Focus(this);

    /// <summary>Ends the editing when the input has focus.</summary>
    public void EndEdit()
    {
        var ui = UiSystem.Of(Runtime);
        if (ui.FocusedInput == this)
        {
            ui.Focus(null);
        }
    }

    public void OnPointerClick(PointerEventData data)
    {
        if (IsInteractable && !IsFocused)
        {
            Focus();
        }
    }

    protected internal override void OnCreate() => Refresh();

    protected internal override void OnDisable()
    {
        base.OnDisable();
        EndEdit();
        Refresh();
    }

    protected internal override void OnLateUpdate()
    {
        base.OnLateUpdate();
        Refresh();
    }

    internal void Focused()
    {
        _caret = _text.Length;
        _heldKey = Key.None;
        Refresh();
    }

    internal void Unfocused()
    {
        Refresh();
        OnEndEdit.Invoke(_text);
    }

    /// <summary>Typing and editing keys of this frame; the event system calls it while the input has focus.</summary>
    internal void ProcessKeys(InputState input, double time)
    {
        if (!IsInteractable)
        {
            EndEdit();
            return;
        }

        if (input.IsKeyPressed(Key.Enter))
        {
            OnSubmit.Invoke(_text);
            EndEdit();
            return;
        }

        var typed = input.TypedText;
        foreach (var c in typed)
        {
            Insert(c);
        }

        if (Repeats(input, Key.Backspace, time) && _caret > 0)
        {
            _caret--;
            SetText(_text.Remove(_caret, 1), true, keepCaret: true);
        }

        if (Repeats(input, Key.Delete, time) && _caret < _text.Length)
        {
            SetText(_text.Remove(_caret, 1), true, keepCaret: true);
        }

        if (Repeats(input, Key.Left, time))
        {
            _caret = Math.Max(0, _caret - 1);
        }

        if (Repeats(input, Key.Right, time))
        {
            _caret = Math.Min(_text.Length, _caret + 1);
        }

        if (input.IsKeyPressed(Key.Home))
        {
            _caret = 0;
        }

        if (input.IsKeyPressed(Key.End))
        {
            _caret = _text.Length;
        }

        Refresh();
    }

    /// <summary>A key pressed in this frame, or held long enough to repeat.</summary>
    private bool Repeats(InputState input, Key key, double time)
    {
        if (input.IsKeyPressed(key))
        {
            _heldKey = key;
            _repeatAt = time + RepeatDelay;
            return true;
        }

        if (_heldKey == key && input.IsKeyHeld(key) && time >= _repeatAt)
        {
            _repeatAt = time + RepeatInterval;
            return true;
        }

        if (_heldKey == key && !input.IsKeyHeld(key))
        {
            _heldKey = Key.None;
        }

        return false;
    }

    private void Insert(char c)
    {
        if (char.IsControl(c) || (CharacterLimit > 0 && _text.Length >= CharacterLimit) || !Accepts(c))
        {
            return;
        }

        var caret = _caret;
        SetText(_text.Insert(caret, c.ToString()), true, keepCaret: true);
        _caret = Math.Min(caret + 1, _text.Length);
    }

    /// <summary>Whether a character may go in at the caret for the content type.</summary>
    private bool Accepts(char c)
    {
        if (ContentType == InputContentType.Standard)
        {
            return true;
        }

        var hasSign = _text.StartsWith('-');
        if (c == '-')
        {
            return _caret == 0 && !hasSign;
        }

        if (_caret == 0 && hasSign)
        {
            return false;
        }

        if (char.IsAsciiDigit(c))
        {
            return true;
        }

        return ContentType == InputContentType.DecimalNumber && (c == '.' || c == ',') && _text.IndexOfAny(['.', ',']) < 0;
    }

    private void SetText(string value, bool notify, bool keepCaret = false)
    {
        value ??= string.Empty;
        if (CharacterLimit > 0 && value.Length > CharacterLimit)
        {
            value = value[..CharacterLimit];
        }

        if (!keepCaret || _caret > value.Length)
        {
            _caret = value.Length;
        }

        if (value == _text)
        {
            return;
        }

        _text = value;
        Refresh();
        if (notify)
        {
            OnValueChanged.Invoke(_text);
        }
    }

    /// <summary>Shows the text or the placeholder, and the caret while focused.</summary>
    private void Refresh()
    {
        if (!Attached)
        {
            return;
        }

        if (TextComponent is { IsAlive: true } label)
        {
            label.Text = _text;
            var focused = IsAlive && Runtime.TryGetService<UiSystem>()?.FocusedInput == this;
            label.CaretIndex = focused ? _caret : -1;
            label.CaretColor = CaretColor;
        }

        if (Placeholder is { IsAlive: true } placeholder)
        {
            var show = _text.Length == 0;
            if (placeholder.Enabled != show)
            {
                placeholder.Enabled = show;
            }
        }
    }
}
