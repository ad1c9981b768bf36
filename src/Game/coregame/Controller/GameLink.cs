using System.Numerics;

/// <summary>
/// The effects overlay as one game's board reaches it. Every game gets its own link; when the next game starts
/// the old one is retired, so the old board's tiles never act on the next game's overlays (a retired link
/// answers as an empty overlay: curtains closed, covers broken, and nothing else happens).
/// </summary>
public sealed class GameLink : IEffectsOverlay
{
    private bool _retired;

    public bool IsRetired => _retired;

    private VFXPanel? Overlay => !_retired && VFXPanel.instance is { IsAlive: true } overlay ? overlay : null;

    public void Retire() => _retired = true;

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
