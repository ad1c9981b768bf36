using System.Numerics;
using BoardMatrix.GameClasses;

namespace BoardMatrix.Game;

/// <summary>
/// The state rules of the effects overlay: which curtains are open, how many hits each ice cover has left,
/// each bomb's countdown, and what the overlay answers for an index it does not hold. The model keeps only
/// an index per curtain, cover and bomb; this is the one record of their state. The core-game scene's
/// overlay keeps one of these and draws what it says, and the level checker and the tests use it as their
/// overlay as it stands, with no pictures.
/// <para>
/// Curtains are keyed by their index. Ice covers and bombs are kept by position: the n-th cover (bomb) added
/// since the last <see cref="Clear"/> is the one with index n, and an entry stays, emptied, once its cover
/// broke or its bomb went, so an index stays valid for the whole game.
/// </para>
/// <para>
/// Unknown indexes: a curtain that was never added (or was removed) reads as closed, and toggling or removing
/// it does nothing. An ice cover beyond the ones added reads as broken and a hit on it reports the break at
/// once; lighting it, and lighting, igniting or removing an emptied or unknown entry, does nothing.
/// </para>
/// <para>
/// As an <see cref="IEffectsOverlay"/> it calls back within the call where the game's overlay does
/// (<c>AddBomb</c>, <c>ActiveBomb</c>, <c>LightIce</c>, the breaking <c>BreakIce</c>); what the game's overlay
/// reports later (a bomb's countdown at zero, the end of an explosion) is the scene's to report, from
/// <see cref="CountDown"/> and <see cref="FinishExplosion"/>.
/// </para>
/// </summary>
public sealed class EffectsOverlayState : IEffectsOverlay
{
    private readonly Func<int, bool>? _curtainStartsOpen;
    private readonly SortedDictionary<int, bool> _curtains = [];
    private readonly List<IceCover?> _ices = [];
    private readonly List<BombState?> _bombs = [];

    /// <param name="curtainStartsOpen">
    /// Whether the curtain with a given index is open when it is added. Without it a curtain reads as closed
    /// until the scene decides, at the curtain's first frame, with <see cref="SetCurtainOpen"/>.
    /// </param>
    public EffectsOverlayState(Func<int, bool>? curtainStartsOpen = null)
    {
        _curtainStartsOpen = curtainStartsOpen;
    }

    /// <summary>The curtains on the board and whether each is open, in index order.</summary>
    public IReadOnlyDictionary<int, bool> Curtains => _curtains;

    /// <summary>Every ice cover added since the last <see cref="Clear"/>, by index; null once it is gone.</summary>
    public IReadOnlyList<IceCover?> Ices => _ices;

    /// <summary>Every bomb added since the last <see cref="Clear"/>, by index; null once it is gone.</summary>
    public IReadOnlyList<BombState?> Bombs => _bombs;

    /// <summary>Empties every registry; done at the start of every game, before the board is built.</summary>
    public void Clear()
    {
        _curtains.Clear();
        _ices.Clear();
        _bombs.Clear();
    }

    /// <summary>
    /// What the board view does at the start of a game: the curtain, ice and bomb overlays of every grid tile,
    /// row by row, each row from its first column, so that covers and bombs are added in index order. A bomb on
    /// a free tile is lit at once.
    /// </summary>
    /// <param name="positionOf">The world position of a model cell (row, column); the origin without it.</param>
    public static void LayOverlays(Grid grid, Func<int, int, Vector3>? positionOf = null) => grid.ForEachCell((x, y, cell) =>
    {
        if (ElementKinds.AsPawn(cell.GetGameElement()) is { } pawn)
        {
            var position = positionOf?.Invoke(x, y) ?? default;
            pawn.AddCurtainOverlay(position);
            pawn.AddIceOverlay(position);
            pawn.AddBombOverlay(position);
        }
    });

    // ---- curtains ----

    /// <summary>Registers a curtain under its index, open or closed as the start rule says.</summary>
    public void AddCurtain(int index) => _curtains[index] = _curtainStartsOpen?.Invoke(index) ?? false;

    /// <summary>Sets a registered curtain's state (the scene's choice at the curtain's first frame).</summary>
    public void SetCurtainOpen(int index, bool open)
    {
        if (_curtains.ContainsKey(index))
        {
            _curtains[index] = open;
        }
    }

    /// <summary>Flips a registered curtain; false (and nothing changes) for an index not held.</summary>
    public bool ToggleCurtain(int index)
    {
        if (!_curtains.TryGetValue(index, out var open))
        {
            return false;
        }

        _curtains[index] = !open;
        return true;
    }

    /// <summary>The curtain's open flag; a curtain not held reads as closed.</summary>
    public bool IsCurtainOpen(int index) => _curtains.TryGetValue(index, out var open) && open;

    /// <summary>Forgets the curtain; false when the index was not held.</summary>
    public bool RemoveCurtain(int index) => _curtains.Remove(index);

    // ---- ice ----

    /// <summary>Appends an ice cover, dark over a blocked tile; returns its index.</summary>
    public int AddIce(bool dark)
    {
        _ices.Add(new IceCover(dark, 0));
        return _ices.Count - 1;
    }

    /// <summary>
    /// One hit: a dark cover and an emptied entry ignore it; a clear cover breaks on its third hit (its entry
    /// is emptied); an index beyond the covers added answers <see cref="IceHit.NoCover"/>.
    /// </summary>
    public IceHit BreakIce(int index)
    {
        if (index < 0 || index >= _ices.Count)
        {
            return IceHit.NoCover;
        }

        if (_ices[index] is not { Dark: false } ice)
        {
            return IceHit.Ignored;
        }

        if (ice.Hits + 1 >= IceBlocker.Layers)
        {
            _ices[index] = null;
            return IceHit.Broke;
        }

        _ices[index] = ice with { Hits = ice.Hits + 1 };
        return IceHit.Hit;
    }

    /// <summary>A dark cover turns clear, its hits so far kept; false for an emptied or unknown entry.</summary>
    public bool LightIce(int index)
    {
        if (index < 0 || index >= _ices.Count || _ices[index] is not { } ice)
        {
            return false;
        }

        _ices[index] = ice with { Dark = false };
        return true;
    }

    /// <summary>True once the cover broke or was removed, and for an index beyond the covers added.</summary>
    public bool IsIceBreak(int index) => index < 0 || index >= _ices.Count || _ices[index] is null;

    /// <summary>Takes a cover away at once, dark or clear; false when there was none.</summary>
    public bool RemoveIce(int index)
    {
        if (index < 0 || index >= _ices.Count || _ices[index] is null)
        {
            return false;
        }

        _ices[index] = null;
        return true;
    }

    // ---- bombs ----

    /// <summary>Appends a bomb with its countdown, lit or not; returns its index.</summary>
    public int AddBomb(int counter, bool ignited)
    {
        _bombs.Add(new BombState(counter, ignited, false));
        return _bombs.Count - 1;
    }

    /// <summary>Lights a bomb; false for an emptied or unknown entry.</summary>
    public bool IgniteBomb(int index)
    {
        if (BombAt(index) is not { } bomb)
        {
            return false;
        }

        _bombs[index] = bomb with { Ignited = true };
        return true;
    }

    /// <summary>
    /// One countdown pass, as at the launch of every tile flight: every lit bomb still present counts down by
    /// one, in index order; unlit bombs keep their count. A bomb at 0 or below reports in this pass and in
    /// every later one while it is present.
    /// </summary>
    /// <param name="reachedZero">Gets the index of every bomb that reports; may be null.</param>
    /// <returns>How many bombs report.</returns>
    public int CountDown(List<int>? reachedZero = null)
    {
        var reported = 0;
        for (var i = 0; i < _bombs.Count; i++)
        {
            if (_bombs[i] is not { Ignited: true } bomb)
            {
                continue;
            }

            var counter = bomb.Counter - 1;
            _bombs[i] = bomb with { Counter = counter };
            if (counter <= 0)
            {
                reported++;
                reachedZero?.Add(i);
            }
        }

        return reported;
    }

    /// <summary>Takes a bomb away with its tile; an exploding bomb stays until its explosion is over.</summary>
    public bool RemoveBomb(int index)
    {
        if (BombAt(index) is not { Exploding: false })
        {
            return false;
        }

        _bombs[index] = null;
        return true;
    }

    /// <summary>The bomb's explosion begins; false for an emptied or unknown entry.</summary>
    public bool ExplodeBomb(int index)
    {
        if (BombAt(index) is not { } bomb)
        {
            return false;
        }

        _bombs[index] = bomb with { Exploding = true };
        return true;
    }

    /// <summary>The explosion is over (1 s after it began in the game): the entry is emptied. False when the bomb was not exploding.</summary>
    public bool FinishExplosion(int index)
    {
        if (BombAt(index) is not { Exploding: true })
        {
            return false;
        }

        _bombs[index] = null;
        return true;
    }

    private BombState? BombAt(int index) => index >= 0 && index < _bombs.Count ? _bombs[index] : null;

    // ---- the overlay as the model's tile handles call it ----

    void IEffectsOverlay.AddCurtain(int curtainIndex, Action<bool>? action, Vector3 position) => AddCurtain(curtainIndex);

    void IEffectsOverlay.ToggleCurtain(Action<bool>? action, int index) => ToggleCurtain(index);

    void IEffectsOverlay.RemoveCurtain(int index) => RemoveCurtain(index);

    void IEffectsOverlay.AddIce(Action<bool>? action, Vector3 position, bool isDark) => AddIce(isDark);

    void IEffectsOverlay.BreakIce(Action<bool>? action, int index)
    {
        if (BreakIce(index) is IceHit.Broke or IceHit.NoCover)
        {
            action?.Invoke(true);
        }
    }

    void IEffectsOverlay.LightIce(Action<bool>? action, int index)
    {
        if (LightIce(index))
        {
            action?.Invoke(true);
        }
    }

    void IEffectsOverlay.RemoveIce(int index) => RemoveIce(index);

    void IEffectsOverlay.AddBomb(Action<bool>? action, Vector3 position, int counter, bool state)
    {
        AddBomb(counter, state);
        action?.Invoke(true);
    }

    void IEffectsOverlay.ActiveBomb(Action<bool>? action, int index)
    {
        if (IgniteBomb(index))
        {
            action?.Invoke(true);
        }
    }

    void IEffectsOverlay.RemoveBomb(Action<bool>? action, int index) => RemoveBomb(index);

    void IEffectsOverlay.ExplodBomb(Action<bool>? action, int index) => ExplodeBomb(index);
}
