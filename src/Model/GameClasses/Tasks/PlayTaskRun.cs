namespace BoardMatrix.GameClasses;

/// <summary>
/// A run around a tile the cart already holds: the run map gives, for every missing rank, the cart slot it
/// goes to; the missing ranks are wanted in any colour.
/// </summary>
public class PlayTaskRun : PlayTask
{
    protected OrderedDictionary<int, int> _requiredRunDictionary;
    protected readonly int _minRank;
    protected readonly int _maxRank;
    protected List<int> _emptyCellsList = [];

    public PlayTaskRun(PlayTaskType taskType, int playTaskSize, OrderedDictionary<int, int> requiredRunDictionary, int minRank, int maxRank)
        : base(taskType, playTaskSize)
    {
        _requiredRunDictionary = requiredRunDictionary;
        _minRank = minRank;
        _maxRank = maxRank;
    }

    /// <summary>Required rank → cart slot, in the order the level reader inserted them.</summary>
    public IReadOnlyDictionary<int, int> RequiredRunDictionary => _requiredRunDictionary;

    public int MinRank => _minRank;

    public int MaxRank => _maxRank;

    /// <summary>Any tile fits, after the run map is rebuilt from the cart.</summary>
    public override bool IsGameElementFitsTask(GameElement gameElement, Cell[] activeCartCells, Cell[] rampCells)
    {
        _emptyCellsList = GetEmptyCellsList(activeCartCells);
        _requiredRunDictionary = GetRequiredRunDictionary(activeCartCells, _emptyCellsList);
        return true;
    }

    /// <summary>Each required rank in map order takes the first ramp tile of that rank, whatever its colour.</summary>
    public override bool DoesRampFitsTask(Cell[] rampCells)
    {
        _taskFittedPawns.Clear();
        foreach (var (rank, _) in _requiredRunDictionary)
        {
            var slot = FindTile(rampCells, rank);
            if (slot == -1)
            {
                return false;
            }

            _taskFittedPawns.Add(slot);
        }

        return true;
    }

    protected virtual int FindTile(Cell[] rampCells, int rank)
    {
        for (var i = 0; i < rampCells.Length; i++)
        {
            if (TileAt(rampCells, i) is { } pawn && pawn.RankNumber == rank && !_taskFittedPawns.Contains(i))
            {
                return i;
            }
        }

        return -1;
    }

    public override bool TaskAccomplished() => true;

    /// <summary>The slot the run map gives the tile's rank; -1 for another rank or an element that is not a tile.</summary>
    public override int GetNewGameElementLocationIndex(GameElement gameElement, Cell[] activeCartCells) =>
        ElementKinds.AsPawn(gameElement) is { } pawn && _requiredRunDictionary.TryGetValue(pawn.RankNumber, out var slot) ? slot : -1;

    public static List<int> GetEmptyCellsList(Cell[] activeCartCells)
    {
        var list = new List<int>();
        for (var i = 0; i < activeCartCells.Length; i++)
        {
            if (ElementKinds.IsEmpty(activeCartCells[i]?.GetGameElement()))
            {
                list.Add(i);
            }
        }

        return list;
    }

    /// <summary>With i the first cart slot holding a tile of rank r, every empty slot j wants rank r + j - i.</summary>
    public static OrderedDictionary<int, int> GetRequiredRunDictionary(Cell[] activeCartCells, List<int> emptyCellsList)
    {
        var first = activeCartCells.Length;
        var rank = 0;
        for (var i = 0; i < activeCartCells.Length; i++)
        {
            if (ElementKinds.AsPawn(activeCartCells[i]?.GetGameElement()) is { } pawn)
            {
                first = i;
                rank = pawn.RankNumber;
                break;
            }
        }

        var map = new OrderedDictionary<int, int>();
        foreach (var slot in emptyCellsList)
        {
            map.TryAdd(rank + slot - first, slot);
        }

        return map;
    }

    public override string ToString() => "Run: " + _minRank + " to " + _maxRank;
}

/// <summary>A run whose missing ranks are wanted in one colour.</summary>
public sealed class PlayTaskRunOneGroup : PlayTaskRun
{
    private readonly Group _taskGroup;

    public PlayTaskRunOneGroup(PlayTaskType taskType, Group taskGroup, int playTaskSize, OrderedDictionary<int, int> requiredRunDictionary, int minRank, int maxRank)
        : base(taskType, playTaskSize, requiredRunDictionary, minRank, maxRank)
    {
        _taskGroup = taskGroup;
    }

    public Group TaskGroup => _taskGroup;

    protected override int FindTile(Cell[] rampCells, int rank)
    {
        for (var i = 0; i < rampCells.Length; i++)
        {
            if (TileAt(rampCells, i) is { } pawn && pawn.Group == _taskGroup && pawn.RankNumber == rank && !_taskFittedPawns.Contains(i))
            {
                return i;
            }
        }

        return -1;
    }
}

/// <summary>Any run of consecutive ranks in one colour, jokers filling in; a cart may ask for several fills.</summary>
public sealed class PlayTaskRunAnyGroup : PlayTask
{
    private static readonly Group[] ColourOrder = [Group.Red, Group.Green, Group.Black, Group.Blue];
    private readonly Group _taskGroup = Group.Unknown;
    private readonly int? _requiredCount;

    public PlayTaskRunAnyGroup(PlayTaskType taskType, int playTaskSize, int? requiredCount)
        : base(taskType, playTaskSize)
    {
        _requiredCount = requiredCount;
    }

    public Group TaskGroup => _taskGroup;

    public int? RequiredCount => _requiredCount;

    public override bool IsGameElementFitsTask(GameElement gameElement, Cell[] activeCartCells, Cell[] rampCells) => false;

    // Scratch lists of the searches, kept so that a ramp test makes nothing new.
    private readonly List<int> _jokers = new(4);
    private readonly List<int> _ranks = new(8);
    private readonly List<int> _sorted = new(8);
    private readonly List<int> _run = new(8);

    public override bool DoesRampFitsTask(Cell[] rampCells) => FindGroupedRun(rampCells, _taskFittedPawns);

    public override bool TaskAccomplished() => true;

    /// <summary>The grouped-run search: colours Red, Green, Black, Blue in turn; null when none gives a run.</summary>
    public List<int>? FindGroupedRunListIndexes(Cell[] rampCells)
    {
        var list = new List<int>();
        return FindGroupedRun(rampCells, list) ? list : null;
    }

    /// <summary>The grouped-run search into a list of the caller's, left empty when no colour gives a run.</summary>
    private bool FindGroupedRun(Cell[] rampCells, List<int> list)
    {
        JokerSlots(rampCells, _jokers);
        var hasJoker = _jokers.Count > 0;
        foreach (var colour in ColourOrder)
        {
            _ranks.Clear();
            for (var i = 0; i < rampCells.Length; i++)
            {
                if (TileAt(rampCells, i) is { IsJoker: false } pawn && pawn.Group == colour && !_ranks.Contains(pawn.RankNumber))
                {
                    _ranks.Add(pawn.RankNumber);
                }
            }

            if (_ranks.Count < (hasJoker ? _playTaskSize - 1 : _playTaskSize))
            {
                continue;
            }

            if (!FindSequence(_ranks, hasJoker, _run))
            {
                continue;
            }

            Slots(rampCells, colour, _run, list);
            if (list.Count == _playTaskSize)
            {
                return true;
            }

            var missing = _playTaskSize - list.Count;
            if (missing > 0 && _jokers.Count >= missing)
            {
                for (var j = 0; j < missing; j++)
                {
                    list.Add(_jokers[j]);
                }

                return true;
            }

            if (_playTaskSize >= 1 && _jokers.Count + _ranks.Count < _playTaskSize)
            {
                continue;
            }

            if (!FindStretch(_ranks, _jokers.Count, _run))
            {
                continue;
            }

            Slots(rampCells, colour, _run, list);
            var next = 0;
            while (list.Count < _playTaskSize && next < _jokers.Count)
            {
                list.Add(_jokers[next++]);
            }

            return true;
        }

        list.Clear();
        return false;
    }

    private static void Slots(Cell[] rampCells, Group colour, List<int> ranks, List<int> into)
    {
        into.Clear();
        foreach (var rank in ranks)
        {
            into.Add(FirstSlot(rampCells, colour, rank));
        }
    }

    /// <summary>
    /// From each start in the sorted ranks, a climb by one (or, for a run of 3 with a joker on the ramp, one
    /// gap of one rank), accepted as soon as it is long enough for the tiles and jokers to complete it.
    /// </summary>
    public List<int>? FindSequenceOfRanksWithJoker(List<int> ranks, bool jokerExists)
    {
        var sequence = new List<int>();
        return FindSequence(ranks, jokerExists, sequence) ? sequence : null;
    }

    private bool FindSequence(List<int> ranks, bool jokerExists, List<int> sequence)
    {
        var sorted = Sorted(ranks);
        if (sorted.Count == 0)
        {
            return false;
        }

        for (var s = 0; s < sorted.Count; s++)
        {
            sequence.Clear();
            sequence.Add(sorted[s]);
            for (var i = 1; i <= _playTaskSize; i++)
            {
                bool done;
                if (s + i >= sorted.Count)
                {
                    done = i == _playTaskSize - 1;
                }
                else
                {
                    var prev = sorted[s + i - 1];
                    var cur = sorted[s + i];
                    bool gap;
                    if (cur == prev + 1)
                    {
                        gap = false;
                    }
                    else if (cur == prev + 2 && jokerExists && _playTaskSize == 3)
                    {
                        gap = true;
                    }
                    else
                    {
                        break;
                    }

                    sequence.Add(cur);
                    done = gap || (jokerExists && i == sorted.Count - 2);
                    done = done || i == _playTaskSize - 1;
                }

                if (done)
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>
    /// The stretch search over the sorted ranks: a stretch of consecutive ranks is chosen when it reaches the
    /// task size, or when a break ends it while the jokers make up the rest.
    /// </summary>
    private bool FindStretch(List<int> ranks, int jokerCount, List<int> stretch)
    {
        var sorted = Sorted(ranks);
        if (sorted.Count == 0)
        {
            return false;
        }

        stretch.Clear();
        stretch.Add(sorted[0]);
        if (stretch.Count == _playTaskSize)
        {
            return true;
        }

        for (var k = 1; k < sorted.Count; k++)
        {
            if (sorted[k] == stretch[^1] + 1)
            {
                stretch.Add(sorted[k]);
                if (stretch.Count == _playTaskSize)
                {
                    return true;
                }
            }
            else
            {
                if (stretch.Count + jokerCount >= _playTaskSize)
                {
                    return true;
                }

                stretch.Clear();
                stretch.Add(sorted[k]);
                if (stretch.Count == _playTaskSize)
                {
                    return true;
                }
            }
        }

        return false;
    }

    private List<int> Sorted(List<int> ranks)
    {
        _sorted.Clear();
        _sorted.AddRange(ranks);
        _sorted.Sort();
        return _sorted;
    }

    private static int FirstSlot(Cell[] rampCells, Group colour, int rank)
    {
        for (var i = 0; i < rampCells.Length; i++)
        {
            if (TileAt(rampCells, i) is { IsJoker: false } pawn && pawn.Group == colour && pawn.RankNumber == rank)
            {
                return i;
            }
        }

        return -1;
    }

    public override string ToString() => string.Format(System.Globalization.CultureInfo.InvariantCulture, "Run, Goal: {0}", CountText(_requiredCount));
}
