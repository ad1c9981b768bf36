using System.Numerics;

/// <summary>
/// What one game's board reaches of the scene: the controller (locked ramp slots and the two flight signals) and
/// the effects overlay. Every game gets its own link; when the next game starts the old one is retired, so the
/// old board's tiles no longer hear the signals nor act on the next game's overlays (a retired link answers as
/// an empty overlay: curtains closed, covers broken, and nothing else happens).
/// </summary>
public sealed class GameLink(GameViewController controller) : ICoreGameScene, IEffectsOverlay
{
    private bool _retired;

    public event IceBreakEventHandler? IceBreakEvent;

    public event CurtainsToggleEventHandler? CurtainsToggleEvent;

    public bool IsRetired => _retired;

    /// <summary>Tiles of this game that listen to the ice signal.</summary>
    public int IceListeners => IceBreakEvent?.GetInvocationList().Length ?? 0;

    private VFXPanel? Overlay => !_retired && VFXPanel.instance is { IsAlive: true } overlay ? overlay : null;

    public int GetSlotsToRemoveFromRamp() => _retired ? 0 : controller.GetSlotsToRemoveFromRamp();

    /// <summary>The signals of a flight launch, in the game's order: every curtain flips, then every free tile with ice takes a hit.</summary>
    public void RaiseFlightSignals()
    {
        if (_retired)
        {
            return;
        }

        CurtainsToggleEvent?.Invoke();
        IceBreakEvent?.Invoke();
    }

    public void Retire()
    {
        _retired = true;
        IceBreakEvent = null;
        CurtainsToggleEvent = null;
    }

    public void AddCurtain(int curtainIndex, Action<bool>? action, Vector3 position) => Overlay?.AddCurtain(curtainIndex, action, position);

    public void ToggleCurtain(Action<bool>? action, int index) => Overlay?.ToggleCurtain(action, index);

    public bool IsCurtainOpen(int index) => Overlay?.IsCurtainOpen(index) ?? false;

    public void RemoveCurtain(int index) => Overlay?.RemoveCurtain(index);

    public void AddIce(Action<bool>? action, Vector3 position, bool isDark) => Overlay?.AddIce(action, position, isDark);

    public void BreakIce(Action<bool>? action, int index)
    {
        if (Overlay is { } overlay)
        {
            overlay.BreakIce(action, index);
        }
        else
        {
            action?.Invoke(true);
        }
    }

    public void LightIce(Action<bool>? action, int index) => Overlay?.LightIce(action, index);

    public bool IsIceBreak(int index) => Overlay?.IsIceBreak(index) ?? true;

    public void RemoveIce(int index) => Overlay?.RemoveIce(index);

    public void AddBomb(Action<bool>? action, Vector3 position, int counter, bool state) => Overlay?.AddBomb(action, position, counter, state);

    public void ActiveBomb(Action<bool>? action, int index) => Overlay?.ActiveBomb(action, index);

    public void RemoveBomb(Action<bool>? action, int index) => Overlay?.RemoveBomb(action, index);

    public void ExplodBomb(Action<bool>? action, int index) => Overlay?.ExplodBomb(action, index);
}
