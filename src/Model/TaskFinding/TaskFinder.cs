/*
 * Searches the tiles in play for a group that would finish a task, and separately judges whether
 * three ramp tiles form a run or a set. Find picks one search by task type; the search walks cells
 * through shared lazy iterators, gathers points in three working lists and, on success, hands
 * those lists out in a dictionary. The lists are instance state replaced at the start of each
 * attempt, so one instance serves one search at a time. The walking order decides which of several
 * possible answers is returned. The ramp checks leave the lists alone.
 */
using BoardMatrix.GameClasses;

/// <summary>
/// Finds, for the hint and the magnet, tiles anywhere in play (flat grid, revive row, ramp) that would
/// complete the active cart's task: sets of any rank, one-colour runs of any colour, and groups. It reads the
/// model only. Grid tiles are reported as (row, column), revive and ramp tiles as (0, slot).
/// </summary>
public sealed class TaskFinder
{
    public enum CellLocation
    {
        Grid = 0,
        DepthGrid = 1,
        ReviveGrid = 2,
        Ramp = 3,
    }

    private readonly Grid? _grid;
    private readonly Ramp _ramp;
    private List<GridPoint> _taskCellsGrid = [];
    private List<GridPoint> _taskCellsReviveGrid = [];
    private List<GridPoint> _taskCellsRamp = [];
    private Dictionary<CellLocation, List<GridPoint>>? _foundCells;
    /// <summary>
    /// Find sets this before any search runs; the set and run searches read it, while the group
    /// search passes its own flag as a parameter.
    /// </summary>
    private bool _availableOnly;

    /// <param name="grid">The flat grid with its revive row; null on a layered board, where only the ramp is searched.</param>
    public TaskFinder(Grid? grid, Ramp ramp)
    {
        _grid = grid;
        _ramp = ramp;
    }

    /// <summary>
    /// The tiles that complete the task, by place (Grid, ReviveGrid, Ramp, in that order), or null when none
    /// do or the task is of a kind the finder does not search.
    /// </summary>
    public Dictionary<CellLocation, List<GridPoint>>? Find(PlayTask playTask, bool availableOnly)
    {
        _availableOnly = availableOnly;
        ClearCellFoundData();
        return playTask.Type switch
        {
            PlayTaskType.AnyRankNumberSet => FindSetTask(playTask.PlayTaskSize),
            PlayTaskType.RunAnyGroup => FindRunTask(playTask.PlayTaskSize),
            PlayTaskType.SameGroup when playTask is PlayTaskGroup group => FindGroupTask(playTask.PlayTaskSize, group.TaskGroup),
            _ => null,
        };
    }

    // ---- sets ----

    private Dictionary<CellLocation, List<GridPoint>>? FindSetTask(int size)
    {
        // The first start cell that can be completed wins, so grid tiles are tried down each
        // column before the revive row and the ramp. Replacing the working lists inside the loop
        // is harmless, because the walk reads the grid and ramp, not the lists.
        foreach (var (location, point, cell) in StartCellsColumnMajor())
        {
            if (FindSetByCell(location, point, cell, size))
            {
                return CreateCellFoundData();
            }
        }

        // A failed attempt leaves its partial points in the lists; they are dropped before null is
        // returned.
        ClearCellFoundData();
        return null;
    }

    private bool FindSetByCell(CellLocation location, GridPoint point, Cell cell, int size)
    {
        // Points left from the previous start cell would count towards the size, so each attempt
        // begins empty.
        ClearCellFoundData();
        ListOf(location).Add(point);
        return GetCellPawn(cell) is { } pawn && FindSetForPawn(pawn, size);
    }

    private bool FindSetForPawn(Pawn start, int size)
    {
        // Holding the start's colour from the outset also keeps the start tile from being added
        // twice when the walk reaches it again. For size 3 and a start of colour A, rank 7,
        // meeting B7, A7 and C7 adds B7, skips A7 and finishes at C7.
        var colours = new HashSet<Group> { start.Group };
        if (FoundCount >= size)
        {
            return true;
        }

        foreach (var (location, point, cell) in CellsRowMajor())
        {
            var pawn = GetCellPawn(cell);
            if (pawn is null || pawn.RankNumber != start.RankNumber || colours.Contains(pawn.Group) || (_availableOnly && pawn.Blocked))
            {
                continue;
            }

            colours.Add(pawn.Group);
            ListOf(location).Add(point);
            if (FoundCount >= size)
            {
                return true;
            }
        }

        return false;
    }

    // ---- runs ----

    private Dictionary<CellLocation, List<GridPoint>>? FindRunTask(int size)
    {
        var coloursMet = new HashSet<Group>();
        foreach (var (_, _, cell) in GridCellsRowMajor())
        {
            var pawn = GetCellPawn(cell);
            // The colour is recorded last in this condition, so a joker never uses up a colour. A
            // false Add means that colour has already been tried, and since an attempt covers all
            // its tiles, a second one would give the same result.
            if (pawn is null || pawn.IsJoker || !coloursMet.Add(pawn.Group))
            {
                continue;
            }

            if (FindRunForPawn(pawn.Group, size))
            {
                return CreateCellFoundData();
            }
        }

        ClearCellFoundData();
        return null;
    }

    /// <summary>The working list of the last run attempt: the distinct ranks collected, in the order met.</summary>
    public List<int> groupedRanksList { get; private set; } = [];

    private bool FindRunForPawn(Group colour, int size)
    {
        ClearCellFoundData();
        // Maps each rank to the one tile that will stand for it. The first tile met keeps the
        // rank, so a grid tile is preferred to a revive or ramp tile of equal rank.
        var places = new Dictionary<int, (CellLocation Location, GridPoint Point)>();
        groupedRanksList = [];
        foreach (var (location, point, cell) in StartCellsColumnMajor())
        {
            var pawn = GetCellPawn(cell);
            if (pawn is null || pawn.IsJoker || pawn.Group != colour || (_availableOnly && pawn.Blocked) || places.ContainsKey(pawn.RankNumber))
            {
                continue;
            }

            places[pawn.RankNumber] = (location, point);
            groupedRanksList.Add(pawn.RankNumber);
        }

        // Fewer distinct ranks than the run's length cannot hold a run, so the sort and scan are
        // skipped.
        if (size >= 1 && groupedRanksList.Count < size)
        {
            return false;
        }

        // Slides a window of the wanted size over the ascending ranks. Ranks met as 7, 3, 5, 4
        // sort to 3, 4, 5, 7; with size 3 the window at 0 passes, as 4 = 3 + 1 and 5 = 4 + 1. The
        // ranks are distinct, so no repeat can break a window, and the lowest run wins.
        var sorted = groupedRanksList.OrderBy(r => r).ToList();
        for (var start = 0; start + size <= sorted.Count; start++)
        {
            var consecutive = true;
            for (var k = 1; k < size && consecutive; k++)
            {
                consecutive = sorted[start + k] == sorted[start + k - 1] + 1;
            }

            if (!consecutive)
            {
                continue;
            }

            for (var k = 0; k < size; k++)
            {
                var (location, point) = places[sorted[start + k]];
                ListOf(location).Add(point);
            }

            return true;
        }

        return false;
    }

    // ---- groups ----

    private Dictionary<CellLocation, List<GridPoint>>? FindGroupTask(int size, Group colour)
    {
        // The first pass accepts only unblocked partners for the start tile; only if no start
        // succeeds does the second pass accept blocked ones too.
        foreach (var availableOnly in new[] { true, false })
        {
            foreach (var (_, point, cell) in GridCellsColumnMajor())
            {
                if (CellInGroup(cell, colour) && FindGroupForPawn(point, GetCellPawn(cell)!, size, availableOnly))
                {
                    return CreateCellFoundData();
                }
            }
        }

        ClearCellFoundData();
        return null;
    }

    /// <summary>
    /// Collects grid tiles equal to the start in both colour and rank. Only the grid list is
    /// filled, so its count alone tells when the size is reached.
    /// </summary>
    private bool FindGroupForPawn(GridPoint start, Pawn startPawn, int size, bool availableOnly)
    {
        ClearCellFoundData();
        _taskCellsGrid.Add(start);
        if (_taskCellsGrid.Count >= size)
        {
            return true;
        }

        foreach (var (_, point, cell) in GridCellsRowMajor())
        {
            // The row-by-row walk meets the start tile again, and the position check keeps it from
            // being counted twice.
            var pawn = GetCellPawn(cell);
            if (pawn is null || pawn.Group != startPawn.Group || pawn.RankNumber != startPawn.RankNumber ||
                _taskCellsGrid.Any(p => p.SameAs(point)) || (availableOnly && pawn.Blocked))
            {
                continue;
            }

            _taskCellsGrid.Add(point);
            if (_taskCellsGrid.Count >= size)
            {
                return true;
            }
        }

        return false;
    }

    // ---- three tiles on the ramp (the wrong-task warning) ----

    /// <summary>Exactly three tiles on the ramp, one colour, ranks r, r + 1, r + 2.</summary>
    public bool DoesRampFitRunTask()
    {
        if (ThreeRampTiles() is not { } tiles)
        {
            return false;
        }

        // Sorting makes the order on the ramp irrelevant: 6, 4, 5 becomes 4, 5, 6 and passes,
        // while 4, 4, 5 fails at the second rank.
        var ranks = tiles.Select(t => t.RankNumber).Order().ToArray();
        return tiles.All(t => t.Group == tiles[0].Group) && ranks[1] == ranks[0] + 1 && ranks[2] == ranks[0] + 2;
    }

    /// <summary>Exactly three tiles on the ramp, three colours, one rank.</summary>
    public bool DoesRampFitSetTask() =>
        ThreeRampTiles() is { } tiles && tiles.Select(t => t.Group).Distinct().Count() == 3 && tiles.All(t => t.RankNumber == tiles[0].RankNumber);

    /// <summary>
    /// Returns the tiles of slots 0 to 2, or null unless the ramp counts exactly three and each of
    /// those slots holds a tile or joker. The size test keeps the indexing within the ramp.
    /// </summary>
    private Pawn[]? ThreeRampTiles()
    {
        if (_ramp.GetPawnsNumber() != 3 || _ramp.RampSize < 3)
        {
            return null;
        }

        var tiles = new Pawn[3];
        for (var i = 0; i < 3; i++)
        {
            if (_ramp[i].GetGameElement() is not Pawn pawn || !ElementKinds.IsPawnOrJoker(pawn))
            {
                return null;
            }

            tiles[i] = pawn;
        }

        return tiles;
    }

    // ---- helpers ----

    public void ClearCellFoundData()
    {
        // New lists are assigned rather than the old ones emptied, because a dictionary already
        // returned holds these same list objects and must keep its points.
        _taskCellsGrid = [];
        _taskCellsReviveGrid = [];
        _taskCellsRamp = [];
        _foundCells = null;
    }

    public Dictionary<CellLocation, List<GridPoint>> CreateCellFoundData()
    {
        _foundCells = new Dictionary<CellLocation, List<GridPoint>>
        {
            [CellLocation.Grid] = _taskCellsGrid,
            [CellLocation.ReviveGrid] = _taskCellsReviveGrid,
            [CellLocation.Ramp] = _taskCellsRamp,
        };
        return _foundCells;
    }

    /// <summary>
    /// A cell without a tile compares null with the group and fails, which lets FindGroupTask use
    /// the cell's tile without a null check.
    /// </summary>
    public static bool CellInGroup(Cell cell, Group group) => GetCellPawn(cell)?.Group == group;

    public static Pawn? GetCellPawn(Cell? cell) => ElementKinds.AsPawn(cell?.GetGameElement());

    private int FoundCount => _taskCellsGrid.Count + _taskCellsReviveGrid.Count + _taskCellsRamp.Count;

    /// <summary>
    /// The cell walks yield only Grid, ReviveGrid and Ramp, so the default arm stands for the ramp.
    /// </summary>
    private List<GridPoint> ListOf(CellLocation location) => location switch
    {
        CellLocation.Grid => _taskCellsGrid,
        CellLocation.ReviveGrid => _taskCellsReviveGrid,
        _ => _taskCellsRamp,
    };

    /// <summary>
    /// Goes along each row in turn, x being the row and y the column, and skips positions where the
    /// grid has no cell. Without a grid it yields nothing.
    /// </summary>
    private IEnumerable<(CellLocation, GridPoint, Cell)> GridCellsRowMajor()
    {
        if (_grid is null)
        {
            yield break;
        }

        for (var x = 0; x < _grid.Height; x++)
        {
            for (var y = 0; y < _grid.Width; y++)
            {
                if (_grid[x, y] is { } cell)
                {
                    yield return (CellLocation.Grid, new GridPoint(x, y), cell);
                }
            }
        }
    }

    private IEnumerable<(CellLocation, GridPoint, Cell)> GridCellsColumnMajor()
    {
        if (_grid is null)
        {
            yield break;
        }

        for (var y = 0; y < _grid.Width; y++)
        {
            for (var x = 0; x < _grid.Height; x++)
            {
                if (_grid[x, y] is { } cell)
                {
                    yield return (CellLocation.Grid, new GridPoint(x, y), cell);
                }
            }
        }
    }

    /// <summary>
    /// Revive slots come before ramp slots, and both use 0 as the row, so a point is only
    /// meaningful together with its location.
    /// </summary>
    private IEnumerable<(CellLocation, GridPoint, Cell)> ReviveAndRamp()
    {
        if (_grid is not null)
        {
            for (var i = 0; i < _grid.ReviveCells.Length; i++)
            {
                yield return (CellLocation.ReviveGrid, new GridPoint(0, i), _grid.ReviveCells[i]);
            }
        }

        for (var i = 0; i < _ramp.RampSize; i++)
        {
            yield return (CellLocation.Ramp, new GridPoint(0, i), _ramp[i]);
        }
    }

    private IEnumerable<(CellLocation, GridPoint, Cell)> CellsRowMajor() => GridCellsRowMajor().Concat(ReviveAndRamp());

    private IEnumerable<(CellLocation, GridPoint, Cell)> StartCellsColumnMajor() => GridCellsColumnMajor().Concat(ReviveAndRamp());
}
