/// <summary>Signal of the core-game scene: a tile flight was launched, every free tile with ice takes a hit.</summary>
public delegate void IceBreakEventHandler();

/// <summary>Signal of the core-game scene: a tile flight was launched, every curtain flips.</summary>
public delegate void CurtainsToggleEventHandler();

/// <summary>
/// What the puzzle model asks of the core-game controller: how many ramp slots are locked right now
/// (always the last ones) and the two signals raised at the launch of every tile flight.
/// </summary>
public interface ICoreGameScene
{
    /// <summary>Ramp slots not usable now, counted from the end of the ramp (0 or 1 in the game).</summary>
    int GetSlotsToRemoveFromRamp();

    event IceBreakEventHandler? IceBreakEvent;

    event CurtainsToggleEventHandler? CurtainsToggleEvent;
}

/// <summary>No scene: every ramp slot is usable and no signal ever comes.</summary>
public sealed class NoCoreGameScene : ICoreGameScene
{
    public static readonly NoCoreGameScene Instance = new();

    public int GetSlotsToRemoveFromRamp() => 0;

    public event IceBreakEventHandler? IceBreakEvent
    {
        add { }
        remove { }
    }

    public event CurtainsToggleEventHandler? CurtainsToggleEvent
    {
        add { }
        remove { }
    }
}
