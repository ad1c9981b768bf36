using BoardMatrix.GameClasses;

namespace BoardMatrix.Game;

/// <summary>
/// The rules of a tap, written once for the core-game scene, the level checker and the tests: which checks a
/// tap on the board, the queue, the revive row or a layer goes through and in which order, and what taking the
/// tile changes in the model. Positions are model cells (row, column); the scene maps its tile-map cells to
/// them. The checks change nothing, except that a queue or revive tap asks the ramp whether it is full (which
/// ends the game with a revive offer when it is full and its tiles do not fit).
/// <para>
/// The steps of a taking tap, which <see cref="PlayAtOnce"/> runs with no time between them and the scene runs
/// around its animations: a board tile leaves the board (<see cref="TakeFromBoard"/>), its flight starts
/// (<see cref="FlightLaunch.Run"/>), then the availability is updated (<see cref="UpdateAvailability"/>); a
/// stack tap updates the availability at once, and once the overlay has released the stack's top tile its
/// flight starts and the stack gives the tile up (<see cref="GameDirector.PopGameElementFromStack"/>); a queue,
/// revive or layer tile leaves its container (<see cref="TakeFromQueue"/>, <see cref="TakeFromRevive"/>,
/// <see cref="TakeFromLayer"/>), then its flight starts. The tile reaches the ramp when its flight lands
/// (<see cref="GameDirector.MoveChosenElementToRamp"/>). A tap that takes nothing changes nothing on the board:
/// only a tile that leaves frees the cells around it.
/// </para>
/// </summary>
public static class TapRules
{
    /// <summary>The toast of a tile under a jumping blocker, a closed curtain or unbroken ice.</summary>
    public const string TileBlocked = "Tile is blocked";

    /// <summary>The toast of a blocked tile.</summary>
    public const string TileNotAvailable = "Tile not available\nTap near tiles";

    /// <summary>How long after a board tap on a full ramp the ramp is checked again.</summary>
    public static readonly TimeSpan FullRampRecheckDelay = TimeSpan.FromSeconds(0.2);

    /// <summary>
    /// A tap on a grid cell, every check in the game's order: the controller's modes; a jumping blocker on
    /// the cell; a full ramp; no element; an element that is neither a tile nor a stack; a closed curtain or
    /// unbroken ice; then an available tile is taken, a stack gives its top tile, and a blocked tile is
    /// refused. A refused tap frees no neighbours.
    /// <para>
    /// A stack whose top tile the ramp would refuse (a tile marked blocked inside a stack) keeps it: in the
    /// game the tile would fly, be refused at the ramp and be lost.
    /// </para>
    /// </summary>
    public static TapCheck CheckBoardTap(GameDirector director, int x, int y, TapModes modes = default)
    {
        TapCheck Answer(TapVerdict verdict, GameElement? element = null, Pawn? tile = null, bool updates = false) =>
            new(verdict, TapSource.Board, x, y, 0, element, tile, updates);

        if (modes.IgnoresTaps)
        {
            return Answer(TapVerdict.Ignored);
        }

        var board = director.Board;
        if (board.WithBlockingJumpers && board.JumpingBlockersElements is { } jumpers && jumpers.HitJumpingBlocker(x, y))
        {
            return Answer(TapVerdict.JumperOnCell);
        }

        if (director.GetRampFreeSpaceIndex() == -1)
        {
            return Answer(TapVerdict.RampFull);
        }

        var element = board.Grid?[x, y]?.GetGameElement();
        if (element is null)
        {
            return Answer(TapVerdict.NoElement);
        }

        if (director.IsEmptyGameElemenmt(element))
        {
            return Answer(TapVerdict.Nothing, element);
        }

        if (!director.IsPawnCurtainOpen(element) || !director.IsPawnIceBreak(element))
        {
            return Answer(TapVerdict.CurtainOrIce, element);
        }

        if (director.AvailablePawnChosen(element))
        {
            return Answer(TapVerdict.Take, element, (Pawn)element);
        }

        if (element is StackGameElement { Kind: ElementKind.Stack } stack && stack.Peak() is { } top && director.AvailablePawnChosen(top))
        {
            return Answer(TapVerdict.TakeFromStack, element, top);
        }

        return Answer(ElementKinds.IsPawn(element) ? TapVerdict.NotAvailable : TapVerdict.Nothing, element);
    }

    /// <summary>
    /// A tap on the queue strip, wherever on it: the controller's modes; the full ramp (asked of the model,
    /// which may end the game); then the queue's active tile is taken when it is exactly a tile and available.
    /// </summary>
    public static TapCheck CheckQueueTap(GameDirector director, TapModes modes = default)
    {
        if (modes.IgnoresTaps)
        {
            return new TapCheck(TapVerdict.Ignored, TapSource.Queue);
        }

        if (director.IsFullRamp())
        {
            return new TapCheck(TapVerdict.RampFull, TapSource.Queue);
        }

        var element = director.GetActiveFromQueue()?.GetGameElement();
        return ElementKinds.AsPawn(element) is { } tile && director.AvailablePawnChosen(tile)
            ? new TapCheck(TapVerdict.Take, TapSource.Queue, Element: element, Tile: tile)
            : new TapCheck(TapVerdict.Nothing, TapSource.Queue, Element: element);
    }

    /// <summary>
    /// A tap on a revive slot; no mode ignores it: the full ramp (asked of the model, which may end the game),
    /// then the slot's tile is taken when it is available.
    /// </summary>
    public static TapCheck CheckReviveTap(GameDirector director, int slot)
    {
        if (director.IsFullRamp())
        {
            return new TapCheck(TapVerdict.RampFull, TapSource.Revive, Y: slot);
        }

        var cells = director.Board.Grid?.ReviveCells;
        var element = cells is not null && slot >= 0 && slot < cells.Length ? cells[slot].GetGameElement() : null;
        if (element is null)
        {
            return new TapCheck(TapVerdict.NoElement, TapSource.Revive, Y: slot);
        }

        return director.AvailablePawnChosen(element)
            ? new TapCheck(TapVerdict.Take, TapSource.Revive, Y: slot, Element: element, Tile: (Pawn)element)
            : new TapCheck(TapVerdict.Nothing, TapSource.Revive, Y: slot, Element: element);
    }

    /// <summary>
    /// A tap on a cell of one layer of a layered board, with the checks of a flat board's tap: the controller's
    /// modes, then a full ramp (a tile taken then would land nowhere and be lost); otherwise an available tile is
    /// taken and anything else does nothing.
    /// </summary>
    public static TapCheck CheckLayerTap(GameDirector director, int x, int y, int layer, TapModes modes = default)
    {
        if (modes.IgnoresTaps)
        {
            return new TapCheck(TapVerdict.Ignored, TapSource.Layer, x, y, layer);
        }

        if (director.GetRampFreeSpaceIndex() == -1)
        {
            return new TapCheck(TapVerdict.RampFull, TapSource.Layer, x, y, layer);
        }

        var layers = director.Board.GridLayers?.GridList;
        var element = layers is not null && layer >= 0 && layer < layers.Count ? layers[layer][x, y]?.GetGameElement() : null;
        if (element is null)
        {
            return new TapCheck(TapVerdict.NoElement, TapSource.Layer, x, y, layer);
        }

        return director.AvailablePawnChosen(element)
            ? new TapCheck(TapVerdict.Take, TapSource.Layer, x, y, layer, element, (Pawn)element)
            : new TapCheck(TapVerdict.Nothing, TapSource.Layer, x, y, layer, element);
    }

    /// <summary>Takes a tapped grid tile off the board at once: its curtain, then its bomb, then the tile (and its ice).</summary>
    public static void TakeFromBoard(GameDirector director, int x, int y)
    {
        director.RemoveCurtain(x, y);
        director.RemoveBomb(x, y);
        director.RemoveGameElementFromFlatGrid(x, y);
    }

    /// <summary>Takes the queue's active tile; the next one moves up.</summary>
    public static void TakeFromQueue(GameDirector director) => director.RemoveActiveFromQueue();

    /// <summary>Takes the tile out of its revive slot.</summary>
    public static void TakeFromRevive(GameDirector director, int slot) => director.RemoveGameElementFromReviveGrid(slot);

    /// <summary>Takes a layer's tile, then updates the availability of the layers; the flight starts after.</summary>
    public static void TakeFromLayer(GameDirector director, int x, int y, int layer)
    {
        director.RemoveGameElementFromDepthGrid(x, y, layer);
        UpdateAvailability(director, x, y);
    }

    /// <summary>
    /// After a board tap: under the board's path-to-top rule every tile's state is computed again, otherwise the
    /// tapped cell's four neighbours are freed.
    /// </summary>
    public static void UpdateAvailability(GameDirector director, int x, int y) =>
        director.HandleBlockTileState(director.Board.VessickStyle, x, y);

    /// <summary>
    /// Plays a checked tap with no time between its steps, for play without a scene (the level checker, the
    /// tests): a taking tap runs its steps in the game's order with <paramref name="launch"/> where the flight
    /// starts, and its tile lands on the ramp; a tap that only <see cref="TapCheck.UpdatesAvailability"/> does
    /// that. Any other tap changes nothing here (a board tap on a full ramp leaves its later check to the caller).
    /// </summary>
    /// <param name="launch">The flight's launch, usually <see cref="FlightLaunch.Run"/>.</param>
    /// <returns>True when a tile reached the ramp; false when nothing was taken, or the ramp refused the tile.</returns>
    public static bool PlayAtOnce(GameDirector director, in TapCheck check, Action launch)
    {
        if (!check.Takes)
        {
            if (check.UpdatesAvailability)
            {
                UpdateAvailability(director, check.X, check.Y);
            }

            return false;
        }

        switch (check.Source)
        {
            case TapSource.Board when check.Verdict == TapVerdict.TakeFromStack:
                UpdateAvailability(director, check.X, check.Y);
                launch();
                director.PopGameElementFromStack(check.X, check.Y);
                break;
            case TapSource.Board:
                TakeFromBoard(director, check.X, check.Y);
                launch();
                UpdateAvailability(director, check.X, check.Y);
                break;
            case TapSource.Queue:
                TakeFromQueue(director);
                launch();
                break;
            case TapSource.Revive:
                TakeFromRevive(director, check.Y);
                launch();
                break;
            case TapSource.Layer:
                TakeFromLayer(director, check.X, check.Y, check.Layer);
                launch();
                break;
        }

        return director.MoveChosenElementToRamp(check.Tile!);
    }
}
