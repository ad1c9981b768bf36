namespace BoardMatrix.Game;

/// <summary>What the launch of one tile flight did to the blockers.</summary>
/// <param name="Jumpers">The jumping blockers' step; the scene moves or sends off its frogs by it.</param>
/// <param name="BombsAtZero">Lit bombs whose countdown is at 0 or below after this launch; each goes off.</param>
public readonly record struct FlightLaunchResult(JumperStep Jumpers, int BombsAtZero);
