/*
 * Runs the inherited director rules unchanged, for layered boards only.
 */
using BoardMatrix.GameClasses;

namespace BoardMatrix.Game;

/// <summary>The director of a layered board.</summary>
public sealed class GameDirectorDepthBoard : GameDirector
{
    /// <summary>
    /// The check is evaluated before the base constructor runs, so a flat board never reaches it.
    /// </summary>
    public GameDirectorDepthBoard(Board board, bool useDirectRampToCart, IGameScheduler? scheduler = null)
        : base(board.GridLayers is not null ? board : throw new ArgumentException("A layered director needs a layered board.", nameof(board)), useDirectRampToCart, scheduler)
    {
    }
}
