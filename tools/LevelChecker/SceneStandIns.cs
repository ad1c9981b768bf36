using System.Numerics;

namespace Quorvel.LevelChecker;

/// <summary>
/// The core-game controller as far as the model asks it: the locked ramp slots and the two signals the scene
/// raises at the launch of every tile flight.
/// </summary>
public sealed class CheckerScene : ICoreGameScene
{
    public int LockedSlots { get; init; }

    public event IceBreakEventHandler? IceBreakEvent;

    public event CurtainsToggleEventHandler? CurtainsToggleEvent;

    public int GetSlotsToRemoveFromRamp() => LockedSlots;

    /// <summary>Every curtain flips, then every free tile with ice takes a hit.</summary>
    public void LaunchFlight()
    {
        CurtainsToggleEvent?.Invoke();
        IceBreakEvent?.Invoke();
    }
}

/// <summary>
/// The effects overlay of the core-game scene without pictures: curtains by index with their open flag, ice
/// covers and bombs by the position in which they were added. A curtain opens or stays closed at the start as
/// the scenario says (the game leaves it to chance); a clear ice cover breaks on its third hit; a lit bomb
/// counts down at every flight launch and goes off at zero.
/// </summary>
public sealed class CheckerOverlay : IEffectsOverlay
{
    private sealed class IceCover
    {
        public bool Dark;
        public int Hits;
    }

    private sealed class Bomb
    {
        public int Counter;
        public bool Ignited;
    }

    private readonly Func<int, bool> _curtainStartsOpen;
    private readonly SortedDictionary<int, bool> _curtains = [];
    private readonly List<IceCover?> _ices = [];
    private readonly List<Bomb?> _bombs = [];
    private int _curtainsAdded;

    public CheckerOverlay(Func<int, bool> curtainStartsOpen)
    {
        _curtainStartsOpen = curtainStartsOpen;
    }

    public int CurtainsAdded => _curtainsAdded;

    public void AddCurtain(int curtainIndex, Action<bool>? action, Vector3 position)
    {
        _curtains[curtainIndex] = _curtainStartsOpen(curtainIndex);
        _curtainsAdded++;
    }

    public void ToggleCurtain(Action<bool>? action, int index)
    {
        if (_curtains.TryGetValue(index, out var open))
        {
            _curtains[index] = !open;
        }
    }

    public bool IsCurtainOpen(int index) => _curtains.TryGetValue(index, out var open) && open;

    public void RemoveCurtain(int index) => _curtains.Remove(index);

    public void AddIce(Action<bool>? action, Vector3 position, bool isDark) => _ices.Add(new IceCover { Dark = isDark });

    public void BreakIce(Action<bool>? action, int index)
    {
        if (index < 0 || index >= _ices.Count)
        {
            action?.Invoke(true);
            return;
        }

        if (_ices[index] is not { Dark: false } ice)
        {
            return;
        }

        if (++ice.Hits >= IceBlocker.Layers)
        {
            _ices[index] = null;
            action?.Invoke(true);
        }
    }

    public void LightIce(Action<bool>? action, int index)
    {
        if (index >= 0 && index < _ices.Count && _ices[index] is { } ice)
        {
            ice.Dark = false;
            action?.Invoke(true);
        }
    }

    public bool IsIceBreak(int index) => index < 0 || index >= _ices.Count || _ices[index] is null;

    public void RemoveIce(int index)
    {
        if (index >= 0 && index < _ices.Count)
        {
            _ices[index] = null;
        }
    }

    public void AddBomb(Action<bool>? action, Vector3 position, int counter, bool state)
    {
        _bombs.Add(new Bomb { Counter = counter, Ignited = state });
        action?.Invoke(true);
    }

    public void ActiveBomb(Action<bool>? action, int index)
    {
        if (index >= 0 && index < _bombs.Count && _bombs[index] is { } bomb)
        {
            bomb.Ignited = true;
            action?.Invoke(true);
        }
    }

    public void RemoveBomb(Action<bool>? action, int index)
    {
        if (index >= 0 && index < _bombs.Count)
        {
            _bombs[index] = null;
        }
    }

    public void ExplodBomb(Action<bool>? action, int index)
    {
    }

    /// <summary>One countdown pass, as at every flight launch: true when some lit bomb reached zero.</summary>
    public bool CountBombsDown()
    {
        var wentOff = false;
        foreach (var bomb in _bombs)
        {
            if (bomb is { Ignited: true })
            {
                bomb.Counter--;
                wentOff |= bomb.Counter <= 0;
            }
        }

        return wentOff;
    }

    /// <summary>Whether a lit bomb other than <paramref name="except"/> has a countdown at or below the value.</summary>
    public bool AnyLitBombAtOrBelow(int counter, int except)
    {
        for (var i = 0; i < _bombs.Count; i++)
        {
            if (i != except && _bombs[i] is { Ignited: true } bomb && bomb.Counter <= counter)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The countdown of the lit bomb with that index, or null when it is not lit or gone.</summary>
    public int? LitBombCounter(int index) =>
        index >= 0 && index < _bombs.Count && _bombs[index] is { Ignited: true } bomb ? bomb.Counter : null;

    /// <summary>Everything the overlay keeps, for the search's state key.</summary>
    public void AppendState(System.Text.StringBuilder key)
    {
        key.Append("|c");
        foreach (var (_, open) in _curtains)
        {
            key.Append(open ? 'o' : 'x');
        }

        key.Append("|i");
        foreach (var ice in _ices)
        {
            key.Append(ice is null ? '-' : (char)('0' + ice.Hits)).Append(ice is { Dark: true } ? "d" : "");
        }

        key.Append("|m");
        foreach (var bomb in _bombs)
        {
            if (bomb is null)
            {
                key.Append('-');
            }
            else
            {
                key.Append(bomb.Counter).Append(bomb.Ignited ? '!' : '.');
            }
        }
    }
}

/// <summary>
/// The jumping blockers' random source. Every draw is a hash of the scenario's seed, a salt the player session
/// sets from the board before each jump, and the draw's number since then, so the same board always sees the
/// same jump: the search may then remember boards it has given up on.
/// </summary>
public sealed class SaltedRandom : Random
{
    private readonly ulong _seed;
    private ulong _salt;
    private ulong _draws;

    public SaltedRandom(int seed)
    {
        _seed = (ulong)seed * 0x9E3779B97F4A7C15UL + 0x632BE59BD9B4E019UL;
    }

    public void SetSalt(ulong salt)
    {
        _salt = salt;
        _draws = 0;
    }

    public override int Next() => (int)(NextBits() >> 33);

    public override int Next(int maxValue) => maxValue <= 1 ? 0 : (int)(NextBits() % (ulong)maxValue);

    public override int Next(int minValue, int maxValue) => maxValue <= minValue ? minValue : minValue + Next(maxValue - minValue);

    public override double NextDouble() => Sample();

    protected override double Sample() => (NextBits() >> 11) * (1.0 / (1UL << 53));

    private ulong NextBits() => Mix(_seed ^ Mix(_salt + 0xD1B54A32D192ED03UL * ++_draws));

    public static ulong Mix(ulong z)
    {
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>A stable 64-bit hash of a text (FNV-1a, then mixed).</summary>
    public static ulong Hash(string text)
    {
        var hash = 0xCBF29CE484222325UL;
        foreach (var c in text)
        {
            hash = (hash ^ c) * 0x100000001B3UL;
        }

        return Mix(hash);
    }
}
