/*
 * Signals a cart update; in AddPawnsToCart it comes before the full-cart check, which may empty
 * the cart.
 */
namespace BoardMatrix.Game;

public delegate void UpdateTrainCartPawnsModelEventHandler();
