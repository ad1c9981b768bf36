using BoardMatrix.GameClasses;

namespace BoardMatrix.Game;

/// <summary>
/// What the launch of every tile flight does to the board's blockers, in the game's order: the jumping
/// blockers jump (or leave the board once too few tiles are left for them), every curtain flips, every free
/// tile with ice hits its cover, and every lit bomb counts down. It happens when the flight starts, before
/// the tile reaches the ramp; a tile that is taken loses its curtain and bomb before its flight starts, so
/// neither takes part in that flight's launch.
/// </summary>
public static class FlightLaunch
{
    /// <summary>
    /// The jumping blockers' step: with blockers on the board and enough tiles left they all jump; otherwise
    /// they leave the board for good. The log gets "JumpingBlockerNoBlockingJumpers" when they leave and
    /// "JumpingBlockerNotAvailable" when there are none.
    /// </summary>
    /// <param name="beforeJump">Runs just before the blockers jump (the level checker seeds its random source there).</param>
    public static JumperStep MoveJumpingBlockers(Board board, Action? beforeJump = null)
    {
        if (!board.WithBlockingJumpers || board.JumpingBlockersElements is not { } jumpers || board.Grid is not { } grid)
        {
            board.Context.Log.Log("JumpingBlockerNotAvailable");
            return JumperStep.None;
        }

        if (jumpers.JumpingBlockerAvailable(grid))
        {
            beforeJump?.Invoke();
            jumpers.Jump(grid);
            return JumperStep.Jumped;
        }

        board.SetJumpingBlockers(0);
        board.Context.Log.Log("JumpingBlockerNoBlockingJumpers");
        return JumperStep.Left;
    }

    /// <summary>The whole launch: the jumping blockers' step, the curtain and ice signals, one bomb countdown pass.</summary>
    /// <param name="bombsAtZero">Gets the index of every lit bomb at 0 or below; may be null.</param>
    /// <param name="beforeJump">As for <see cref="MoveJumpingBlockers"/>.</param>
    public static FlightLaunchResult Run(Board board, SceneSignals signals, EffectsOverlayState overlay, List<int>? bombsAtZero = null, Action? beforeJump = null)
    {
        var jumpers = MoveJumpingBlockers(board, beforeJump);
        signals.RaiseFlightSignals();
        return new FlightLaunchResult(jumpers, overlay.CountDown(bombsAtZero));
    }
}
