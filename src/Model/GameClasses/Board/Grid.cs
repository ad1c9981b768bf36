using System.Numerics;

namespace BoardMatrix.GameClasses;

public delegate void PostAddingToReviveEventHandler();

/// <summary>
/// The cells of a flat board indexed [row, column], row 0 being the first row of the level document, with
/// the seven-slot revive row and an optional queue. A layered board keeps one grid per layer.
/// </summary>
public sealed class Grid
{
    public const int ReviveRowSize = 7;

    private readonly Cell?[,] _cells;

    // Empty cells made with the grid, one per position, for the taps to come: not part of a position in play.
    [NonSerialized]
    private readonly Cell?[,] _spareCells;
    private readonly int _width;
    private readonly int _height;
    private List<Vector2> _nonBlockedPawns;
    private readonly List<Vector2> _blockedPawns;
    private readonly Cell[] _reviveCells;
    private readonly int _reviveSize;
    private GridQueue? _gridQueue;
    private readonly IModelLog _log;
    private readonly Random _random;

    public Grid(int width, int height, BoardContext? context = null)
    {
        _width = width;
        _height = height;
        _log = (context ?? BoardContext.Detached).Log;
        _random = (context ?? BoardContext.Detached).Random;
        _nonBlockedPawns = [];
        _blockedPawns = [];
        _reviveSize = ReviveRowSize;
        _cells = new Cell?[height, width];
        _spareCells = new Cell?[height, width];
        for (var x = 0; x < height; x++)
        {
            for (var y = 0; y < width; y++)
            {
                _spareCells[x, y] = new Cell(new EmptyGameElement(), x, y);
            }
        }

        _reviveCells = new Cell[_reviveSize];
        for (var i = 0; i < _reviveSize; i++)
        {
            _reviveCells[i] = new Cell(new EmptyGameElement(), 0, i);
        }
    }

    /// <summary>Declared for the views; nothing raises it.</summary>
#pragma warning disable CS0067
    public event PostAddingToReviveEventHandler? PostAddingToReviveEvent;
#pragma warning restore CS0067

    public int Width => _width;

    public int Height => _height;

    public int ReviveSize => _reviveSize;

    public Cell?[,] Cells => _cells;

    public Cell[] ReviveCells => _reviveCells;

    public List<Vector2> NonBlockedPawns => _nonBlockedPawns;

    public List<Vector2> BlockedPawns => _blockedPawns;

    /// <summary>A copy of the queue's cells, or null without a queue.</summary>
    public Cell[]? QueueCells => _gridQueue?.Cells.ToArray();

    /// <summary>The cell at row x, column y; null outside the grid. Writing outside does nothing.</summary>
    public Cell? this[int x, int y]
    {
        get => Contains(x, y) ? _cells[x, y] : null;
        set
        {
            if (Contains(x, y))
            {
                _cells[x, y] = value;
            }
        }
    }

    public bool Contains(int x, int y) => x >= 0 && y >= 0 && x < _height && y < _width;

    /// <summary>
    /// A new empty cell for the position, to take the place of a cell whose tile was taken (the old cell keeps
    /// its tile). The grid holds one ready for every position, so a tap in play makes nothing new; a position
    /// emptied a second time (after an undo) gets a cell made then.
    /// </summary>
    public Cell NewEmptyCell(int x, int y)
    {
        if (Contains(x, y) && _spareCells[x, y] is { } spare)
        {
            _spareCells[x, y] = null;
            return spare;
        }

        return new Cell(new EmptyGameElement(), x, y);
    }

    public void SetGridQueue(GridQueue? gridQueue) => _gridQueue = gridQueue;

    public GridQueue? GetGridQueue() => _gridQueue;

    /// <summary>The first free revive slot from 0 up, or -1.</summary>
    public int GetReviveFreeSpaceIndex()
    {
        for (var i = 0; i < _reviveCells.Length; i++)
        {
            if (ElementKinds.IsEmpty(_reviveCells[i].GetGameElement()))
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>Puts the element into the first free revive slot; -1 and nothing put when none is free.</summary>
    public int AddGameElementToRevive(GameElement gameElement)
    {
        var index = GetReviveFreeSpaceIndex();
        if (index != -1)
        {
            _reviveCells[index].SetGameElement(gameElement);
        }

        return index;
    }

    /// <summary>Moves the revive row's tiles to the front, keeping their order.</summary>
    public void OrderReviveGrid() => Compact(_reviveCells);

    /// <summary>
    /// True when at least three revive slots are free, counted over the whole row (a gap at the front does not
    /// make a row free enough).
    /// </summary>
    public bool ReviveGridHaveFreeSpace() => NumberOfFreeReviveSlots() >= 3;

    public int NumberOfFreeReviveSlots()
    {
        var count = 0;
        foreach (var cell in _reviveCells)
        {
            if (ElementKinds.IsEmpty(cell.GetGameElement()))
            {
                count++;
            }
        }

        return count;
    }

    /// <summary>Some grid cell or revive slot holds a tile; queue and stacked tiles do not count.</summary>
    public bool PawnsLeft() => NumberOfPawnsLeft() > 0 || PawnsLeftAtRevive();

    /// <summary>The grid cells holding a tile (the revive row not counted).</summary>
    public int NumberOfPawnsLeft()
    {
        var count = 0;
        foreach (var cell in _cells)
        {
            if (ElementKinds.IsPawn(cell?.GetGameElement()))
            {
                count++;
            }
        }

        return count;
    }

    public bool PawnsLeftAtRevive()
    {
        foreach (var cell in _reviveCells)
        {
            if (ElementKinds.IsPawn(cell.GetGameElement()))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The shuffle booster's step: collects and shuffles the tiles' positions; the board stays as it is.</summary>
    public List<Vector2> GenerateExtraShuffledGrid()
    {
        var positions = new List<Vector2>();
        ForEachCell((x, y, cell) =>
        {
            if (ElementKinds.IsPawn(cell.GetGameElement()))
            {
                positions.Add(new Vector2(x, y));
            }
        });
        _random.Shuffle(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(positions));
        return positions;
    }

    /// <summary>Frees the tile at (x, y): its bomb ignites and its ice lights when it was blocked, its face shows.</summary>
    public void UnblockCell(int x, int y)
    {
        var pawn = ElementKinds.AsPawn(this[x, y]?.GetGameElement());
        if (pawn is null)
        {
            return;
        }

        pawn.SetBlocked(false);
        pawn.IsUnknown = false;
    }

    /// <summary>Frees the four neighbours of a tapped cell: up, down, right, left. The cell itself is untouched.</summary>
    public void UnblockNeighbors(int x, int y)
    {
        if (!Contains(x, y))
        {
            return;
        }

        if (x > 0)
        {
            UnblockCell(x - 1, y);
        }

        if (x < _height - 1)
        {
            UnblockCell(x + 1, y);
        }

        if (y < _width - 1)
        {
            UnblockCell(x, y + 1);
        }

        if (y != 0)
        {
            UnblockCell(x, y - 1);
        }
    }

    public void LightBlockedCell(int x, int y) => UnblockCell(x, y);

    /// <summary>
    /// Under the path-to-top rule every tile's state is computed again; otherwise nothing happens. A tile is free
    /// in the first row, or next to an empty cell that empty cells join to an empty cell of the first row (the
    /// path search of <see cref="BlockedPawnBFS"/>, done once for the whole grid).
    /// </summary>
    public void DiscoverPawnsBlockedState(bool vessickStyle)
    {
        if (!vessickStyle)
        {
            return;
        }

        var open = OpenToTop();
        _nonBlockedPawns.Clear();
        for (var x = 0; x < _height; x++)
        {
            for (var y = 0; y < _width; y++)
            {
                var pawn = ElementKinds.AsPawn(_cells[x, y]?.GetGameElement());
                if (pawn is null)
                {
                    continue;
                }

                var free = x == 0 || (x > 0 && open[x - 1, y]) || (x < _height - 1 && open[x + 1, y]) ||
                           (y < _width - 1 && open[x, y + 1]) || (y > 0 && open[x, y - 1]);
                pawn.SetBlocked(!free);
                if (!pawn.Blocked)
                {
                    _nonBlockedPawns.Add(new Vector2(x, y));
                }
            }
        }

        _log.Log("Update all grid pawn blocked state");
    }

    private bool[,]? _openToTop;
    private Queue<(int X, int Y)>? _openQueue;

    /// <summary>The empty cells that empty cells join to an empty cell of the first row.</summary>
    private bool[,] OpenToTop()
    {
        var open = _openToTop ??= new bool[_height, _width];
        var queue = _openQueue ??= new Queue<(int X, int Y)>();
        Array.Clear(open);
        queue.Clear();
        for (var y = 0; y < _width; y++)
        {
            if (ElementKinds.IsEmpty(_cells[0, y]?.GetGameElement()))
            {
                open[0, y] = true;
                queue.Enqueue((0, y));
            }
        }

        while (queue.TryDequeue(out var at))
        {
            Open(at.X - 1, at.Y);
            Open(at.X + 1, at.Y);
            Open(at.X, at.Y + 1);
            Open(at.X, at.Y - 1);
        }

        return open;

        void Open(int x, int y)
        {
            if (Contains(x, y) && !open[x, y] && ElementKinds.IsEmpty(_cells[x, y]?.GetGameElement()))
            {
                open[x, y] = true;
                queue.Enqueue((x, y));
            }
        }
    }

    /// <summary>Rebuilds <see cref="BlockedPawns"/>: blocked tiles whose face is shown, row by row.</summary>
    public void GetAllBlockedPawns()
    {
        // The list is the grid's own: rebuilt in place.
        _blockedPawns.Clear();
        for (var x = 0; x < _height; x++)
        {
            for (var y = 0; y < _width; y++)
            {
                var pawn = ElementKinds.AsPawn(_cells[x, y]?.GetGameElement());
                if (pawn is not null && pawn.Blocked && !pawn.IsUnknown)
                {
                    _blockedPawns.Add(new Vector2(x, y));
                }
            }
        }
    }

    /// <summary>Rebuilds <see cref="NonBlockedPawns"/>: the free tiles, row by row.</summary>
    public void GetAllNonBlockedPawns()
    {
        var list = new List<Vector2>();
        ForEachCell((x, y, cell) =>
        {
            var pawn = ElementKinds.AsPawn(cell.GetGameElement());
            if (pawn is not null && !pawn.Blocked)
            {
                list.Add(new Vector2(x, y));
            }
        });
        _nonBlockedPawns = list;
    }

    /// <summary>Visits every cell that exists, row by row, each row from column 0.</summary>
    public void ForEachCell(Action<int, int, Cell> visit)
    {
        for (var x = 0; x < _height; x++)
        {
            for (var y = 0; y < _width; y++)
            {
                var cell = _cells[x, y];
                if (cell is not null)
                {
                    visit(x, y, cell);
                }
            }
        }
    }

    /// <summary>
    /// One pass from slot 0: a free slot takes the nearest later slot holding a tile (the two cells trade
    /// places); the pass ends at the first free slot with no such later slot.
    /// </summary>
    internal static void Compact(Cell[] slots)
    {
        for (var i = 0; i < slots.Length; i++)
        {
            if (!ElementKinds.IsEmpty(slots[i].GetGameElement()))
            {
                continue;
            }

            var j = i + 1;
            while (j < slots.Length && !ElementKinds.IsPawnOrJoker(slots[j].GetGameElement()))
            {
                j++;
            }

            if (j >= slots.Length)
            {
                return;
            }

            (slots[i], slots[j]) = (slots[j], slots[i]);
        }
    }

    public override string ToString()
    {
        var text = new System.Text.StringBuilder("(GRID)");
        for (var x = 0; x < _height; x++)
        {
            for (var y = 0; y < _width; y++)
            {
                text.Append(_cells[x, y]?.ToString() ?? "[]");
            }
        }

        return text.ToString();
    }
}

/// <summary>The grids of a layered board, index 0 on top.</summary>
public sealed class GridLayers
{
    private readonly List<Grid> _gridList;
    private readonly IModelLog _log;

    public GridLayers(List<Grid> gridList, BoardContext? context = null)
    {
        _gridList = gridList;
        _log = (context ?? BoardContext.Detached).Log;
    }

    public List<Grid> GridList => _gridList;

    /// <summary>The layer pass: a tile is free when nothing on a higher layer covers it.</summary>
    public void DiscoverPawnsBlockedState()
    {
        for (var layer = 0; layer < _gridList.Count; layer++)
        {
            var grid = _gridList[layer];
            grid.ForEachCell((x, y, cell) =>
            {
                var pawn = ElementKinds.AsPawn(cell.GetGameElement());
                pawn?.SetBlocked(new BlockedPawnDepth(_gridList, x, y, layer).IsBlocked());
            });
            _log.Log("Update all grid pawn blocked state");
        }
    }

    /// <summary>The tiles left over all layers.</summary>
    public int NumberOfPawnsLeft() => _gridList.Sum(g => g.NumberOfPawnsLeft());
}
