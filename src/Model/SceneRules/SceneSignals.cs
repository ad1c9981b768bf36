namespace BoardMatrix.Game;

/// <summary>
/// The core-game scene's side of a board's context, as the model asks it: how many ramp slots are locked now
/// and the two signals raised at the launch of every tile flight. The scene keeps one per game and raises the
/// signals through <see cref="FlightLaunch"/>; the level checker and the tests use it as it stands.
/// </summary>
public sealed class SceneSignals : ICoreGameScene
{
    /// <summary>Ramp slots not usable now, counted from the end of the ramp (the extra slot until it is bought).</summary>
    public int LockedSlots { get; set; }

    /// <inheritdoc/>
    public event IceBreakEventHandler? IceBreakEvent;

    /// <inheritdoc/>
    public event CurtainsToggleEventHandler? CurtainsToggleEvent;

    /// <summary>Tiles listening to the ice signal.</summary>
    public int IceSubscribers => IceBreakEvent?.GetInvocationList().Length ?? 0;

    /// <summary>Curtains listening to the curtain signal.</summary>
    public int CurtainSubscribers => CurtainsToggleEvent?.GetInvocationList().Length ?? 0;

    /// <inheritdoc/>
    public int GetSlotsToRemoveFromRamp() => LockedSlots;

    /// <summary>Every curtain still on the board flips.</summary>
    public void RaiseCurtainsToggle() => CurtainsToggleEvent?.Invoke();

    /// <summary>Every free tile with ice hits its cover once.</summary>
    public void RaiseIceBreak() => IceBreakEvent?.Invoke();

    /// <summary>The signals of one flight launch, in the game's order: curtains first, then ice.</summary>
    public void RaiseFlightSignals()
    {
        RaiseCurtainsToggle();
        RaiseIceBreak();
    }
}
