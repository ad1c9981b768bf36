/*
 * Carries the fitting ramp slots; the tiles stay on the ramp until AddPawnsToCart runs.
 */
namespace BoardMatrix.Game;

public delegate void RampPawnsMovingToCartEventHandler(List<int> fittedPawnsIndexes);
