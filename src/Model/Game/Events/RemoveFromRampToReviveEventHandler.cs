/*
 * Carries the last three ramp slots in ascending order, such as 4, 5, 6, while their tiles still
 * stand there.
 */
namespace BoardMatrix.Game;

public delegate void RemoveFromRampToReviveEventHandler(List<int> pawnsIndexesToRemove);
