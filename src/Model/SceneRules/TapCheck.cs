using BoardMatrix.GameClasses;

namespace BoardMatrix.Game;

/// <summary>The answer of <see cref="TapRules"/> to one tap.</summary>
/// <param name="Verdict">How the tap ends.</param>
/// <param name="Source">Where the tap landed.</param>
/// <param name="X">The model row of a board or layer cell; 0 for the queue and the revive row.</param>
/// <param name="Y">The model column of a board or layer cell, or the revive slot; 0 for the queue.</param>
/// <param name="Layer">The layer of a layered board's cell; 0 otherwise.</param>
/// <param name="Element">The element in the tapped cell or slot, when there is one.</param>
/// <param name="Tile">The tile that goes to the ramp when <see cref="Takes"/>: the element itself, or a stack's top tile.</param>
/// <param name="UpdatesAvailability">
/// The tap frees the tapped cell's neighbours (or, under the path-to-top rule, recomputes every tile's state)
/// although it takes nothing (<see cref="TapRules.UpdateAvailability"/>); no tap of the game's rules does, since
/// only a tile that leaves frees the cells around it. Taking taps do it as one of their steps.
/// </param>
public readonly record struct TapCheck(
    TapVerdict Verdict,
    TapSource Source,
    int X = 0,
    int Y = 0,
    int Layer = 0,
    GameElement? Element = null,
    Pawn? Tile = null,
    bool UpdatesAvailability = false)
{
    /// <summary>A tile goes to the ramp.</summary>
    public bool Takes => Verdict is TapVerdict.Take or TapVerdict.TakeFromStack;

    /// <summary>The toast the scene shows, or null for none.</summary>
    public string? Toast => Verdict switch
    {
        TapVerdict.JumperOnCell or TapVerdict.CurtainOrIce => TapRules.TileBlocked,
        TapVerdict.NotAvailable => TapRules.TileNotAvailable,
        _ => null,
    };
}
