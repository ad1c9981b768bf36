namespace BoardMatrix.Game;

/// <summary>How a tap ends, as <see cref="TapRules"/> decides it.</summary>
public enum TapVerdict
{
    /// <summary>A mode of the controller ignores the tap (<see cref="TapModes.IgnoresTaps"/>).</summary>
    Ignored,

    /// <summary>A jumping blocker sits on the cell: "Tile is blocked".</summary>
    JumperOnCell,

    /// <summary>
    /// No usable ramp slot is free: nothing is taken. After a board tap the scene checks the full ramp again
    /// 0.2 s later (<see cref="TapRules.FullRampRecheckDelay"/>); queue and revive taps have already checked it.
    /// </summary>
    RampFull,

    /// <summary>The cell holds no element at all (logged as "GameElement clocked is NULL").</summary>
    NoElement,

    /// <summary>Nothing happens and nothing is shown: an empty cell, a brick, a blocker, an emptied stack, a refused tile.</summary>
    Nothing,

    /// <summary>The tile's curtain is closed or its ice is not yet broken: "Tile is blocked".</summary>
    CurtainOrIce,

    /// <summary>The tile is blocked: "Tile not available\nTap near tiles".</summary>
    NotAvailable,

    /// <summary>The tile is taken: off its container at once, then its flight to the ramp.</summary>
    Take,

    /// <summary>The stack's top tile is taken once the overlay releases it (the stack view tilts first).</summary>
    TakeFromStack,
}
