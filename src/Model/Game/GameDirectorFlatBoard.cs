/*
 * Adds only a flat-grid check to the inherited director.
 */
using BoardMatrix.GameClasses;

namespace BoardMatrix.Game;

/// <summary>The director of a flat board.</summary>
public sealed class GameDirectorFlatBoard : GameDirector
{
    /// <summary>
    /// A layered board has a null Grid, so this throws before the base constructor runs.
    /// </summary>
    public GameDirectorFlatBoard(Board board, bool useDirectRampToCart, IGameScheduler? scheduler = null)
        : base(board.IsFlat ? board : throw new ArgumentException("A flat director needs a flat board.", nameof(board)), useDirectRampToCart, scheduler)
    {
    }
}
