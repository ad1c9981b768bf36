namespace BoardMatrix.Game;

/// <summary>Where a tap landed.</summary>
public enum TapSource
{
    /// <summary>A cell of the flat grid (a tile or a stack).</summary>
    Board,

    /// <summary>The queue strip; whatever cell is tapped, the queue's active tile is meant.</summary>
    Queue,

    /// <summary>A slot of the revive row.</summary>
    Revive,

    /// <summary>A cell of one layer of a layered board.</summary>
    Layer,
}
