/*
 * Signals that the ramp was compacted, lost a tile directly to the cart, or needs redrawing on
 * request.
 */
namespace BoardMatrix.Game;

public delegate void UpdateRampPawnsModelEventHandler();
