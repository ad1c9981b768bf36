/*
 * Signals that a multi-fill cart was emptied and its counter lowered, before the ramp is retested.
 */
namespace BoardMatrix.Game;

public delegate void CartPawnsToCounterEventHandler();
