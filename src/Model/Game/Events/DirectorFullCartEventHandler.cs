/*
 * Signals that the active cart is full with no refill due; it is already marked fulfilled.
 */
namespace BoardMatrix.Game;

public delegate void DirectorFullCartEventHandler();
