using System.Numerics;
using Quorvel.Engine;

/// <summary>What the tutorial, the info messages and the menu ask of the controller.</summary>
public sealed partial class GameViewController
{
    /// <summary>The how-to-play popup is never opened by the game itself: zero times on its level.</summary>
    public const int LEVEL_TO_SHOW_HOW_TO_PLAY = 8;

    public const int MAX_TIMES_SHOW_OF_HOW_TO_PLAY = 0;

    /// <summary>
    /// The hand is placed below and right of the place it is given, with its fingertip high in its picture: a
    /// place this far up and left of a tile's middle (in cells) puts the fingertip on the tile.
    /// </summary>
    public static readonly Vector2 HandPlaceInCell = new(-0.25f, 0.6f);

    /// <summary>
    /// Where the tutorial's hand points: the board's top-right tile. The board map is read from its highest x
    /// (the top row) down and, in each, from its highest y (the right) down; the first cell that shows a tile
    /// gives the place. With no tile on the board the place is the origin.
    /// </summary>
    public Vector3 getTopRightTileLocation()
    {
        if (_gridFlat is not { } map)
        {
            return Vector3.Zero;
        }

        // Rows are drawn at x = width - row, which may lie past the map's set size: the tiles themselves are read.
        TileCell? best = null;
        foreach (var (cell, tile) in map.Tiles)
        {
            if (tile == Quorvel.Game.ArtNames.Empty || string.IsNullOrEmpty(tile))
            {
                continue;
            }

            if (best is not { } b || cell.X > b.X || (cell.X == b.X && cell.Y > b.Y))
            {
                best = cell;
            }
        }

        if (best is not { } found)
        {
            return Vector3.Zero;
        }

        var place = map.GetCellCenterWorld(found) + HandPlaceInCell * map.Owner.LossyScale.X;
        return new Vector3(place.X, place.Y, 0f);
    }

    /// <summary>The how-to-play popup, from the given page; the game stays in menu mode while it is open.</summary>
    public void ShowShowHowToPlay(int startingPanelIndex)
    {
        if (TutorialPanel.Open(_ => { }, startingPanelIndex) is not null)
        {
            _howToPlayShowed++;
        }
    }
}
