namespace BoardMatrix.Game;

/// <summary>What one hit did to an ice cover.</summary>
public enum IceHit
{
    /// <summary>Nothing: the cover is dark, or it has already broken.</summary>
    Ignored,

    /// <summary>The cover lost a layer and stays.</summary>
    Hit,

    /// <summary>The last layer broke: the cover is gone and the tile's ice handle is told.</summary>
    Broke,

    /// <summary>
    /// The overlay never held a cover under that index (a tile of the last game, taken off after the overlay
    /// was cleared): it reads as broken and the ice handle is told at once, so the tile's ice removal ends.
    /// </summary>
    NoCover,
}
