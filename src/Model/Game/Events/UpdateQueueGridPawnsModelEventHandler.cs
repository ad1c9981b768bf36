/*
 * Signals that the grid queue's active cell was removed; without a queue it is not raised.
 */
namespace BoardMatrix.Game;

public delegate void UpdateQueueGridPawnsModelEventHandler();
