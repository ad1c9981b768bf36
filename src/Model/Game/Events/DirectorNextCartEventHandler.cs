/*
 * Signals a new active cart, before the tiles waiting on the ramp are tested against it.
 */
namespace BoardMatrix.Game;

public delegate void DirectorNextCartEventHandler();
