namespace BoardMatrix.Game;

/// <summary>One bomb as the effects overlay keeps it.</summary>
/// <param name="Counter">The countdown; a lit bomb at 0 or below reports at every countdown pass.</param>
/// <param name="Ignited">Lit: only a lit bomb counts down.</param>
/// <param name="Exploding">Its explosion has begun; it can no longer be removed and goes when the explosion is over.</param>
public readonly record struct BombState(int Counter, bool Ignited, bool Exploding);
