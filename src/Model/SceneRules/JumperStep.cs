namespace BoardMatrix.Game;

/// <summary>What the jumping blockers did at the launch of a tile flight.</summary>
public enum JumperStep
{
    /// <summary>The board has no jumping blockers (any more).</summary>
    None,

    /// <summary>Every blocker jumped to another tile.</summary>
    Jumped,

    /// <summary>Too few tiles are left for them: the blockers leave the board for good.</summary>
    Left,
}
