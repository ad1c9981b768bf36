namespace BoardMatrix.Game;

/// <summary>One ice cover as the effects overlay keeps it.</summary>
/// <param name="Dark">The tile under it is blocked: the cover ignores hits until it is lit.</param>
/// <param name="Hits">Hits taken while clear; the cover breaks at <see cref="IceBlocker.Layers"/>.</param>
public readonly record struct IceCover(bool Dark, int Hits)
{
    /// <summary>Hits still needed to break the cover.</summary>
    public int HitsLeft => IceBlocker.Layers - Hits;
}
