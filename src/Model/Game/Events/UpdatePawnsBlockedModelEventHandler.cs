/*
 * Signals that blocked states were recomputed, or that neighbours or a single cell were freed.
 */
namespace BoardMatrix.Game;

public delegate void UpdatePawnsBlockedModelEventHandler();
