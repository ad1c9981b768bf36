using System.Numerics;

/// <summary>
/// The effects overlay of the core-game scene, as far as the tile handles use it. It keeps the state of
/// curtains, ice covers and bombs under the model's running indexes: curtains by key, ice covers and bombs
/// by their position in the order they were added. Callbacks may be null; removals ignore an index the
/// overlay does not hold.
/// </summary>
public interface IEffectsOverlay
{
    void AddCurtain(int curtainIndex, Action<bool>? action, Vector3 position);

    void ToggleCurtain(Action<bool>? action, int index);

    bool IsCurtainOpen(int index);

    void RemoveCurtain(int index);

    /// <summary>Appends an ice cover of three layers; a dark cover ignores hits until it is lit.</summary>
    void AddIce(Action<bool>? action, Vector3 position, bool isDark);

    /// <summary>One hit; the callback gets true at once when the last layer broke.</summary>
    void BreakIce(Action<bool>? action, int index);

    void LightIce(Action<bool>? action, int index);

    /// <summary>True once the cover is gone.</summary>
    bool IsIceBreak(int index);

    /// <summary>Takes a cover away at once, whatever its state.</summary>
    void RemoveIce(int index);

    void AddBomb(Action<bool>? action, Vector3 position, int counter, bool state);

    void ActiveBomb(Action<bool>? action, int index);

    void RemoveBomb(Action<bool>? action, int index);

    void ExplodBomb(Action<bool>? action, int index);
}

/// <summary>No overlay: curtains read as open, ice as broken, and every operation does nothing.</summary>
public sealed class NoEffectsOverlay : IEffectsOverlay
{
    public static readonly NoEffectsOverlay Instance = new();

    public void AddCurtain(int curtainIndex, Action<bool>? action, Vector3 position) { }

    public void ToggleCurtain(Action<bool>? action, int index) { }

    public bool IsCurtainOpen(int index) => true;

    public void RemoveCurtain(int index) { }

    public void AddIce(Action<bool>? action, Vector3 position, bool isDark) { }

    public void BreakIce(Action<bool>? action, int index) { }

    public void LightIce(Action<bool>? action, int index) { }

    public bool IsIceBreak(int index) => true;

    public void RemoveIce(int index) { }

    public void AddBomb(Action<bool>? action, Vector3 position, int counter, bool state) { }

    public void ActiveBomb(Action<bool>? action, int index) { }

    public void RemoveBomb(Action<bool>? action, int index) { }

    public void ExplodBomb(Action<bool>? action, int index) { }
}
