/*
 * Checks the board part of a level document and turns it into the play model. ToGameBoard is the
 * path through it: Validate walks the document and throws on the first fault it meets, then the
 * train, the ramp and the grid or layers are built from the same properties. The conversion
 * methods lean on those checks, with null-forgiving access and casts to M.Pawn, so calling one on
 * an unvalidated board can end in a bare runtime exception. One BoardContext is handed to the ramp
 * and the grids; the train is built without it.
 */
using System.Globalization;
using Newtonsoft.Json;
using M = BoardMatrix.GameClasses;

namespace JsonDeserialize;

/// <summary>The board of a level document and its conversion into the play model.</summary>
public sealed class Board
{
    /// <summary>
    /// Chooses which other properties count: Flat reads Grid, GridQueue and jumpingBlockers, Depth
    /// reads only depthGridLayers. Train and Ramp are needed either way.
    /// </summary>
    [JsonProperty("BoardType")]
    public BoardType boardType { get; set; }

    [JsonProperty("JumpingBlockers")]
    public JumpingBlockers? jumpingBlockers { get; set; }

    /// <summary>The flat grid, row 0 first.</summary>
    [JsonProperty("Grid")]
    public List<List<Grid?>?>? Grid { get; set; }

    [JsonProperty("GridQueue")]
    public List<Grid?>? GridQueue { get; set; }

    [JsonProperty("GridLayers")]
    public GridLayers? depthGridLayers { get; set; }

    [JsonProperty("Ramp")]
    public Ramp? Ramp { get; set; }

    [JsonProperty("Train")]
    public List<Train?>? Train { get; set; }

    /// <summary>
    /// Checks the whole board before anything is built, so a bad document never leaves half a board (or tiles
    /// listening to the scene) behind. Returns false for a board type that gives no board.
    /// </summary>
    internal bool Validate()
    {
        // Train and ramp are checked before the board type is looked at, so a fault in either
        // throws even for a type that would return false below.
        ValidateTrain();
        if (Ramp is null)
        {
            throw Error("The level has no \"Ramp\".");
        }

        Ramp.Validate();
        switch (boardType)
        {
            case BoardType.Flat:
                ValidateGrid(Grid, "\"Grid\"", flat: true);
                ValidateQueue();
                // A missing blockers object counts as 0, the same default ToGameBoard uses when it
                // sets them.
                var blockers = jumpingBlockers?.JumpingBlockersCount ?? 0;
                if (blockers > LevelDocumentLimits.MaxJumpingBlockers)
                {
                    throw Error(Format("The level asks for {0} jumping blockers; at most {1} are allowed.", blockers, LevelDocumentLimits.MaxJumpingBlockers));
                }

                return true;
            case BoardType.Depth:
                var layers = depthGridLayers?.Grids;
                if (layers is null || layers.Count == 0)
                {
                    throw Error("A layered board has no \"GridLayers\".");
                }

                if (layers.Count > LevelDocumentLimits.MaxLayers)
                {
                    throw Error(Format("A layered board has {0} layers; at most {1} are allowed.", layers.Count, LevelDocumentLimits.MaxLayers));
                }

                for (var i = 0; i < layers.Count; i++)
                {
                    // Each layer is measured against its own row 0, so two layers may differ in
                    // size.
                    ValidateGrid(layers[i], Format("layer {0} of \"GridLayers\"", i), flat: false);
                }

                return true;
            default:
                return false;
        }
    }

    private void ValidateTrain()
    {
        if (Train is null)
        {
            throw Error("The level has no \"Train\".");
        }

        if (Train.Count == 0)
        {
            throw Error("The level's \"Train\" has no cart.");
        }

        if (Train.Count > LevelDocumentLimits.MaxCarts)
        {
            throw Error(Format("The train has {0} carts; at most {1} are allowed.", Train.Count, LevelDocumentLimits.MaxCarts));
        }

        for (var i = 0; i < Train.Count; i++)
        {
            // Covers both a null entry in the list and an entry without a Cart; TrainToGameTrain
            // relies on this when it reads entries[i]!.Cart!.
            var cart = Train[i]?.Cart ?? throw Error(Format("Cart {0} of the train is missing.", i));
            cart.Validate(i);
        }
    }

    /// <summary>
    /// Requires a full rectangle: at least one row, a non-empty row 0, and each later row present,
    /// equally long and without null cells. ToGameGrid takes its width from row 0 and indexes by
    /// it, so a shorter row would run out of range there. The flat flag only picks the wording for
    /// a missing grid.
    /// </summary>
    private static void ValidateGrid(List<List<Grid?>?>? rows, string what, bool flat)
    {
        if (rows is null || rows.Count == 0)
        {
            throw Error(flat ? "A flat board has no \"Grid\" or an empty one." : "The " + what + " has no rows.");
        }

        // A null row 0 becomes width 0 and is refused like an empty one.
        var width = rows[0]?.Count ?? 0;
        if (width == 0)
        {
            throw Error("Row 0 of the " + what + " has no cells.");
        }

        // The side limit is tested before the cells are walked, so an oversized grid costs no work
        // per cell.
        if (width > LevelDocumentLimits.MaxGridSide || rows.Count > LevelDocumentLimits.MaxGridSide)
        {
            throw Error(Format("The {0} is {1} wide and {2} high; at most {3} cells each way are allowed.", what, width, rows.Count, LevelDocumentLimits.MaxGridSide));
        }

        for (var x = 0; x < rows.Count; x++)
        {
            var row = rows[x] ?? throw Error(Format("Row {0} of the {1} is missing.", x, what));
            if (row.Count != width)
            {
                throw Error(Format("Row {0} of the {1} has {2} cells; row 0 has {3}.", x, what, row.Count, width));
            }

            for (var y = 0; y < row.Count; y++)
            {
                var cell = row[y] ?? throw Error(Format("Cell ({0}, {1}) of the {2} is missing.", x, y, what));
                var where = Format("Cell ({0}, {1}) of the {2}", x, y, what);
                switch (cell.Element)
                {
                    case ElementEnum.Counter:
                    case ElementEnum.Placeholder:
                        throw Error(where + " holds a \"" + cell.Element + "\", which belongs in a cart.");
                    case ElementEnum.Stack:
                        ValidateStack(cell, where);
                        break;
                }
            }
        }
    }

    private static void ValidateStack(Grid stack, string where)
    {
        if (stack.pawns is null || stack.pawns.Count == 0)
        {
            throw Error(where + " is a stack without tiles.");
        }

        if (stack.pawns.Count > LevelDocumentLimits.MaxStackTiles)
        {
            throw Error(Format("{0} stacks {1} tiles; at most {2} are allowed.", where, stack.pawns.Count, LevelDocumentLimits.MaxStackTiles));
        }

        for (var i = 0; i < stack.pawns.Count; i++)
        {
            // Only tiles may lie in a stack, so a stack within a stack is refused. This keeps the
            // recursion in GetGameElement one level deep and its cast to M.Pawn valid.
            ValidateTileEntry(stack.pawns[i], Format("Tile {0} of the stack at {1}", i, where.ToLowerInvariant()));
        }
    }

    /// <summary>
    /// A missing queue is allowed and an empty one passes too; GridQueueToGameGridQueue turns both
    /// into null.
    /// </summary>
    private void ValidateQueue()
    {
        if (GridQueue is null)
        {
            return;
        }

        if (GridQueue.Count > LevelDocumentLimits.MaxQueueTiles)
        {
            throw Error(Format("The queue holds {0} tiles; at most {1} are allowed.", GridQueue.Count, LevelDocumentLimits.MaxQueueTiles));
        }

        for (var i = 0; i < GridQueue.Count; i++)
        {
            ValidateTileEntry(GridQueue[i], Format("Entry {0} of the \"GridQueue\"", i));
        }
    }

    /// <summary>
    /// Shared by stacks and the queue. The three kinds allowed are those GetGameElement builds as
    /// M.Pawn, so widening this list without matching that switch would break the casts.
    /// </summary>
    private static void ValidateTileEntry(Grid? entry, string where)
    {
        if (entry is null)
        {
            throw Error(where + " is missing.");
        }

        if (entry.Element is not (ElementEnum.Pawn or ElementEnum.PawnUnknown or ElementEnum.Joker))
        {
            throw Error(where + " is a \"" + entry.Element + "\"; only tiles (\"Pawn\", \"PawnUnknown\", \"Joker\") may stand there.");
        }
    }

    /// <summary>The train: entry i becomes cart i, then cart 0 is made active (before anyone listens).</summary>
    public M.Train TrainToGameTrain()
    {
        var entries = Train ?? [];
        var train = new M.Train(entries.Count);
        for (var i = 0; i < entries.Count; i++)
        {
            train[i] = entries[i]!.Cart!.CartToGameCart();
        }

        train.SetActiveCart();
        return train;
    }

    public M.Ramp RampToGameRamp(BoardContext? context = null) => Ramp!.RampToGameRamp(context);

    public M.Grid GridToGameGrid(BoardContext? context = null) => ToGameGrid(Grid!, context, withOverlays: true);

    /// <summary>The queue's tiles in order, or null when the document has none (an empty list is none too).</summary>
    public M.GridQueue? GridQueueToGameGridQueue(BoardContext? context = null)
    {
        if (GridQueue is null || GridQueue.Count == 0)
        {
            return null;
        }

        // ToList builds the tiles once, here and in order; a lazy sequence would create new ones
        // each time it was enumerated.
        var tiles = GridQueue.Select(entry => (M.Pawn)GetGameElement(entry!, context, withOverlays: false)).ToList();
        return new M.GridQueue(tiles);
    }

    public List<M.Grid> GridLayersToGameGridList(BoardContext? context = null) =>
        depthGridLayers!.Grids!.Select(layer => ToGameGrid(layer!, context, withOverlays: false)).ToList();

    /// <summary>The model element of one document cell, with every flag a tile of the flat grid may carry.</summary>
    public M.GameElement GetGameElement(Grid gridElement) => GetGameElement(gridElement, null, withOverlays: true);

    /// <summary>
    /// The model element of one document cell. Curtains, bombs and ice are kept only on tiles of the flat grid
    /// (<paramref name="withOverlays"/>): the scene lays overlays for those tiles alone and numbers them in
    /// grid order, so a stacked, queued or layered tile carrying such a flag is built without it and takes no
    /// running index.
    /// </summary>
    internal static M.GameElement GetGameElement(Grid gridElement, BoardContext? context, bool withOverlays)
    {
        var colour = ToModelGroup(gridElement.Group);
        // Pawn takes its Unknown flag from the document, while PawnUnknown passes true whatever
        // the document says and drops curtain, bomb and ice. A Joker keeps only Blocked; its rank
        // and colour are not passed on. Counter and Placeholder end in the throwing arm.
        return gridElement.Element switch
        {
            ElementEnum.Empty => new M.EmptyGameElement(),
            ElementEnum.Brick => new M.Brick(),
            ElementEnum.Blocker => new M.Blocker(),
            ElementEnum.Pawn => new M.Pawn(gridElement.Rank, colour, gridElement.Blocked, gridElement.Unknown,
                withOverlays && gridElement.Curtain, withOverlays && gridElement.Bomb, withOverlays && gridElement.Ice, context),
            ElementEnum.PawnUnknown => new M.Pawn(gridElement.Rank, colour, gridElement.Blocked, true, false, false, false, context),
            ElementEnum.Joker => new M.Pawn(true, gridElement.Blocked),
            ElementEnum.Stack => new StackGameElement(gridElement.Name ?? "",
                gridElement.pawns!.Select(tile => (M.Pawn)GetGameElement(tile!, context, withOverlays: false)).ToList()),
            _ => throw Error("A \"" + gridElement.Element + "\" cannot stand in a grid cell."),
        };
    }

    private static M.Grid ToGameGrid(List<List<Grid?>?> rows, BoardContext? context, bool withOverlays)
    {
        var width = rows[0]!.Count;
        // The constructor takes the width first while the indexer takes the row first: 3 rows of 5
        // cells give M.Grid(5, 3, context), with x from 0 to 2 and y from 0 to 4.
        var grid = new M.Grid(width, rows.Count, context);
        for (var x = 0; x < rows.Count; x++)
        {
            var row = rows[x]!;
            for (var y = 0; y < width; y++)
            {
                grid[x, y] = new M.Cell(GetGameElement(row[y]!, context, withOverlays), x, y);
            }
        }

        return grid;
    }

    /// <summary>
    /// Returns null for a board type other than Flat or Depth but throws for a document that breaks
    /// a rule, so callers must be ready for both.
    /// </summary>
    internal M.Board? ToGameBoard(BoardContext? context)
    {
        if (!Validate())
        {
            return null;
        }

        var train = TrainToGameTrain();
        var ramp = RampToGameRamp(context);
        if (boardType == BoardType.Flat)
        {
            var board = new M.Board(BoardType.Flat, GridToGameGrid(context), ramp, train, false, context);
            var queue = GridQueueToGameGridQueue(context);
            if (queue is not null)
            {
                board.Grid!.SetGridQueue(queue);
            }

            board.SetJumpingBlockers(jumpingBlockers?.JumpingBlockersCount ?? 0);
            return board;
        }

        return new M.Board(BoardType.Depth, new M.GridLayers(GridLayersToGameGridList(context), context), ramp, train, context);
    }

    /// <summary>A document colour becomes the model colour of the same name.</summary>
    public static M.Group ToModelGroup(Group group) => group switch
    {
        Group.Black => M.Group.Black,
        Group.Green => M.Group.Green,
        Group.Red => M.Group.Red,
        Group.Blue => M.Group.Blue,
        _ => M.Group.Unknown,
    };

    /// <summary>
    /// A missing colour becomes Unknown, the same result the other overload gives for a value
    /// outside its four names.
    /// </summary>
    public static M.Group ToModelGroup(Group? group) => group is { } value ? ToModelGroup(value) : M.Group.Unknown;

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write it after "?? throw" and
    /// the compiler sees that the path ends.
    /// </summary>
    internal static LevelDocumentException Error(string message) => new(message);

    /// <summary>
    /// Invariant culture keeps numbers in messages the same on each machine. Variable text goes in
    /// as an argument, not as part of the format, where a brace would be parsed.
    /// </summary>
    internal static string Format(string format, params object[] args) => string.Format(CultureInfo.InvariantCulture, format, args);
}

/// <summary>The number of ramp slots.</summary>
public sealed class Ramp
{
    [JsonProperty("Size")]
    public int Size { get; set; }

    /// <summary>
    /// A Size left out of the document stays 0 and is refused by the lower bound.
    /// </summary>
    internal void Validate()
    {
        if (Size < 1 || Size > LevelDocumentLimits.MaxRampSize)
        {
            throw Board.Error(Board.Format("The ramp has size {0}; a ramp has 1 to {1} slots.", Size, LevelDocumentLimits.MaxRampSize));
        }
    }

    public M.Ramp RampToGameRamp(BoardContext? context = null) => new(Size, context);
}
