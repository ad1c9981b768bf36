namespace Quorvel.Engine.UI;

/// <summary>
/// The base of the widgets a player presses (buttons, toggles, text inputs): whether it can be used, and the press
/// effect: its target graphic is tinted while pressed and greyed while it cannot be used.
/// </summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    private Graphic? _target;
    private bool _targetSet;

    public RectTransform RectTransform => Owner.RequireBehaviour<RectTransform>();

    /// <summary>Whether the widget reacts; canvas groups above it can also turn it off.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>The graphic that shows the press effect; by default the graphic on the same object.</summary>
    public Graphic? TargetGraphic
    {
        get => _targetSet ? _target : Owner.GetBehaviour<Graphic>();
        set
        {
            if (_target is not null && _target != value)
            {
                _target.Tint = Color.White;
            }

            _target = value;
            _targetSet = true;
        }
    }

    public Color NormalColor { get; set; } = Color.White;

    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);

    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>True while the pointer that went down on the widget is held and has not become a drag.</summary>
    public bool IsPressed { get; private set; }

    /// <summary>Whether the widget can be used now: its own switch, its object active, and every canvas group above it.</summary>
    public bool IsInteractable
    {
        get
        {
            if (!Interactable || !IsActiveAndEnabled)
            {
                return false;
            }

            for (var o = Owner; o is not null; o = o.Parent)
            {
                if (o.GetBehaviour<CanvasGroup>() is { IsActiveAndEnabled: true, Interactable: false })
                {
                    return false;
                }
            }

            return true;
        }
    }

    public virtual void OnPointerDown(PointerEventData data)
    {
        if (IsInteractable)
        {
            IsPressed = true;
        }
    }

    public virtual void OnPointerUp(PointerEventData data) => IsPressed = false;

    /// <summary>The press became a drag: the widget is no longer pressed and will not be tapped.</summary>
    internal void CancelPress() => IsPressed = false;

    protected internal override void OnDisable()
    {
        IsPressed = false;
        if (TargetGraphic is { } g)
        {
            g.Tint = Color.White;
        }
    }

    protected internal override void OnLateUpdate()
    {
        if (TargetGraphic is { } g)
        {
            g.Tint = !IsInteractable ? DisabledColor : IsPressed ? PressedColor : NormalColor;
        }
    }
}

/// <summary>A widget that calls its listeners when it is tapped.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UiEvent OnClick { get; } = new();

    public void OnPointerClick(PointerEventData data)
    {
        if (IsInteractable)
        {
            OnClick.Invoke();
        }
    }
}

/// <summary>An on/off switch: a tap flips it and shows or hides its check graphic.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn;
    private ToggleGroup? _group;

    /// <summary>Shown while the toggle is on.</summary>
    public Graphic? Checkmark { get; set; }

    public UiEvent<bool> OnValueChanged { get; } = new();

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, true);
    }

    /// <summary>Toggles of one group: turning one on turns the others off.</summary>
    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            _group?.Remove(this);
            _group = value;
            _group?.Add(this);
            if (_isOn)
            {
                _group?.TurnedOn(this);
            }
        }
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    public void OnPointerClick(PointerEventData data)
    {
        if (!IsInteractable)
        {
            return;
        }

        if (_isOn && _group is { AllowSwitchOff: false })
        {
            return;
        }

        IsOn = !_isOn;
    }

    protected internal override void OnLateUpdate()
    {
        base.OnLateUpdate();
        ShowCheckmark();
    }

    protected internal override void OnDestroy() => _group?.Remove(this);

    private void Set(bool value, bool notify)
    {
        if (_isOn == value)
        {
            ShowCheckmark();
            return;
        }

        _isOn = value;
        ShowCheckmark();
        if (value)
        {
            _group?.TurnedOn(this);
        }

        if (notify)
        {
            OnValueChanged.Invoke(value);
        }
    }

    private void ShowCheckmark()
    {
        if (Checkmark is { IsAlive: true } check && check.Enabled != _isOn)
        {
            check.Enabled = _isOn;
        }
    }
}

/// <summary>Keeps at most one of its toggles on.</summary>
public sealed class ToggleGroup : Behaviour
{
    private readonly List<Toggle> _toggles = [];

    /// <summary>Whether a tap on the toggle that is on may turn it off, leaving none on.</summary>
    public bool AllowSwitchOff { get; set; }

    public IReadOnlyList<Toggle> Toggles => _toggles;

    public Toggle? ActiveToggle => _toggles.Find(static t => t.IsOn);

    public void SetAllTogglesOff()
    {
        foreach (var t in _toggles.ToArray())
        {
            t.IsOn = false;
        }
    }

    internal void Add(Toggle toggle)
    {
        if (!_toggles.Contains(toggle))
        {
            _toggles.Add(toggle);
        }
    }

    internal void Remove(Toggle toggle) => _toggles.Remove(toggle);

    internal void TurnedOn(Toggle toggle)
    {
        foreach (var t in _toggles.ToArray())
        {
            if (t != toggle && t.IsOn)
            {
                t.IsOn = false;
            }
        }
    }
}
