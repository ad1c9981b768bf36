/*
 * Carries the end status, already stored by then; the director's GameEnded flag is set only after
 * the handlers return.
 */
using BoardMatrix.GameClasses;

namespace BoardMatrix.Game;

public delegate void GameEndedEventHandler(EndGameStatus status);
