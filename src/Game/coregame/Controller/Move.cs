using System.Numerics;
using BoardMatrix.GameClasses;

/// <summary>The undo record of one tile a tap sent to the ramp: the tile itself, where it came from and the picture that flew.</summary>
public sealed class Move
{
    public enum GridType
    {
        FlatGrid = 0,
        ReviveGrid = 1,
        QueueGrid = 2,
    }

    public Move(GridType fromGrid, GridPoint fromPositionModelGrid, Vector3 fromPositionTilemapWorldGrid, string? tileSprite, bool isStack)
    {
        FromGrid = fromGrid;
        FromPositionModelGrid = fromPositionModelGrid;
        FromPositionTilemapWorldGrid = fromPositionTilemapWorldGrid;
        TileSprite = tileSprite;
    }

    public GridType FromGrid { get; }

    /// <summary>(row, column) on the board; (0, slot) in the revive row; (0, tapped strip position) for the queue.</summary>
    public GridPoint FromPositionModelGrid { get; }

    /// <summary>The world position of the cell the flight started from.</summary>
    public Vector3 FromPositionTilemapWorldGrid { get; }

    public string? TileSprite { get; }

    /// <summary>The tile that was taken; an undo returns exactly this tile, while it stands on the ramp.</summary>
    public GameElement? Tile { get; init; }
}
