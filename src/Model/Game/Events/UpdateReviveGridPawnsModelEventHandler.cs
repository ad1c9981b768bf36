/*
 * Signals that the revive row was compacted, which happens only on a board with a flat grid.
 */
namespace BoardMatrix.Game;

public delegate void UpdateReviveGridPawnsModelEventHandler();
