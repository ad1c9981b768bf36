namespace BoardMatrix.GameClasses;

public enum PlayTaskType
{
    SameGroup = 0,
    RankNumberSet = 1,
    AnyRankNumberSet = 2,
    Run = 3,
    RunOneGroup = 4,
    RunAnyGroup = 5,
    Sum = 6,
    GroupSum = 7,
    Match3AnyGroup = 8,
    Match3OneGroup = 9,
}

/// <summary>
/// A cart's task: what the tiles that fill the cart must have in common. Every ramp walk goes from slot 0
/// upward and sees only elements that are exactly tiles; the first tile met wins ties.
/// </summary>
public abstract class PlayTask
{
    public delegate void TaskAccomplishedEventHandler();

    protected readonly PlayTaskType _taskType;
    protected readonly int _playTaskSize;
    protected List<int> _taskFittedPawns = new(8);

    protected PlayTask(PlayTaskType taskType, int playTaskSize)
    {
        _taskType = taskType;
        _playTaskSize = playTaskSize;
    }

    /// <summary>Declared for the views; never raised.</summary>
#pragma warning disable CS0067
    public event TaskAccomplishedEventHandler? TaskAccomplishedEvent;
#pragma warning restore CS0067

    public PlayTaskType Type => _taskType;

    public int PlayTaskSize => _playTaskSize;

    /// <summary>The ramp slots found by the last ramp test, in the order they fill the cart.</summary>
    public List<int> TaskFittedPawns => _taskFittedPawns;

    /// <summary>Whether one tile just placed on the ramp fits (the single-tile mode only).</summary>
    public abstract bool IsGameElementFitsTask(GameElement gameElement, Cell[] activeCartCells, Cell[] rampCells);

    /// <summary>Whether the tiles on the ramp fulfil one fill; leaves the fitting slots in <see cref="TaskFittedPawns"/>.</summary>
    public abstract bool DoesRampFitsTask(Cell[] rampCells);

    public virtual bool DoesRampContainsConfusedTask(Cell[] rampCells) => false;

    public abstract bool TaskAccomplished();

    /// <summary>The first cart slot holding exactly a free element; -1 when there is none.</summary>
    public virtual int GetNewGameElementLocationIndex(GameElement gameElement, Cell[] activeCartCells)
    {
        for (var i = 0; i < activeCartCells.Length; i++)
        {
            if (ElementKinds.IsEmpty(activeCartCells[i]?.GetGameElement()))
            {
                return i;
            }
        }

        return -1;
    }

    public virtual GameElement? UpdateGameElementInRamp(GameElement gameElement, Cell[] activeCartCells, Cell[] rampCells) => gameElement;

    /// <summary>One of the first <see cref="PlayTaskSize"/> cells holds a tile of the same rank and colour.</summary>
    public bool CartContainsSamePawn(Pawn pawn, Cell[] cells)
    {
        var n = Math.Min(_playTaskSize, cells.Length);
        for (var i = 0; i < n; i++)
        {
            var other = ElementKinds.AsPawn(cells[i]?.GetGameElement());
            if (other is not null && other.RankNumber == pawn.RankNumber && other.Group == pawn.Group)
            {
                return true;
            }
        }

        return false;
    }

    protected static Pawn? TileAt(Cell[] cells, int slot) => ElementKinds.AsPawn(cells[slot]?.GetGameElement());

    /// <summary>The slots of all jokers on the ramp, in ramp order.</summary>
    protected static List<int> JokerSlots(Cell[] rampCells)
    {
        var jokers = new List<int>();
        JokerSlots(rampCells, jokers);
        return jokers;
    }

    /// <summary>The slots of all jokers on the ramp, in ramp order, into a list of the caller's.</summary>
    protected static void JokerSlots(Cell[] rampCells, List<int> into)
    {
        into.Clear();
        for (var i = 0; i < rampCells.Length; i++)
        {
            if (TileAt(rampCells, i)?.IsJoker == true)
            {
                into.Add(i);
            }
        }
    }

    /// <summary>One bit per colour, for sets of colours kept without a collection.</summary>
    protected static int ColourBit(Group group) => 1 << (int)group;

    protected static string CountText(int? count) => count?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "";
}

/// <summary>Tiles of one colour.</summary>
public sealed class PlayTaskGroup : PlayTask
{
    private readonly Group _taskGroup;

    public PlayTaskGroup(PlayTaskType taskType, Group taskGroup, int playTaskSize)
        : base(taskType, playTaskSize)
    {
        _taskGroup = taskGroup;
    }

    public Group TaskGroup => _taskGroup;

    public override bool IsGameElementFitsTask(GameElement gameElement, Cell[] activeCartCells, Cell[] rampCells) =>
        ElementKinds.AsPawn(gameElement)?.Group == _taskGroup;

    public override bool DoesRampFitsTask(Cell[] rampCells)
    {
        _taskFittedPawns.Clear();
        for (var i = 0; i < rampCells.Length; i++)
        {
            if (TileAt(rampCells, i)?.Group == _taskGroup)
            {
                _taskFittedPawns.Add(i);
                if (_taskFittedPawns.Count >= _playTaskSize)
                {
                    return true;
                }
            }
        }

        return false;
    }

    public override bool TaskAccomplished() => true;

    public override string ToString() => string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} Tiles", _taskGroup);
}

/// <summary>One given rank in different colours.</summary>
public sealed class PlayTaskRankNumberSet : PlayTask
{
    private readonly int _rankNumber;

    public PlayTaskRankNumberSet(PlayTaskType taskType, int rankNumber, int playTaskSize)
        : base(taskType, playTaskSize)
    {
        _rankNumber = rankNumber;
    }

    public int RankNumber => _rankNumber;

    public override bool IsGameElementFitsTask(GameElement gameElement, Cell[] activeCartCells, Cell[] rampCells) =>
        ElementKinds.AsPawn(gameElement) is { } pawn && pawn.RankNumber == _rankNumber && !CartContainsSamePawn(pawn, activeCartCells);

    public override bool DoesRampFitsTask(Cell[] rampCells)
    {
        _taskFittedPawns.Clear();
        var taken = 0;
        for (var i = 0; i < rampCells.Length; i++)
        {
            var pawn = TileAt(rampCells, i);
            if (pawn is not null && !pawn.IsJoker && pawn.RankNumber == _rankNumber && (taken & ColourBit(pawn.Group)) == 0)
            {
                taken |= ColourBit(pawn.Group);
                _taskFittedPawns.Add(i);
                if (_taskFittedPawns.Count >= _playTaskSize)
                {
                    return true;
                }
            }
        }

        return false;
    }

    public override bool TaskAccomplished() => true;

    public override string ToString() => string.Format(System.Globalization.CultureInfo.InvariantCulture, "Set of {0}", _rankNumber);
}

/// <summary>Any one rank in different colours, jokers filling in; a cart may ask for several fills.</summary>
public sealed class PlayTaskAnyRankNumberSet : PlayTask
{
    private readonly int? _requiredCount;

    public PlayTaskAnyRankNumberSet(PlayTaskType taskType, int playTaskSize, int? requiredCount)
        : base(taskType, playTaskSize)
    {
        _requiredCount = requiredCount;
    }

    public int? RequiredCount => _requiredCount;

    public override bool IsGameElementFitsTask(GameElement gameElement, Cell[] activeCartCells, Cell[] rampCells) => false;

    private readonly List<int> _jokers = new(4);

    public override bool DoesRampFitsTask(Cell[] rampCells) => FindSet(rampCells, _taskFittedPawns);

    /// <summary>
    /// The lowest rank from 1 to 13 that the ramp can complete: the first tile of each colour in ramp order,
    /// then jokers in ramp order for what is missing. Null when no rank can be completed.
    /// </summary>
    public List<int>? FindSetListIndexes(Cell[] rampCells)
    {
        var found = new List<int>();
        return FindSet(rampCells, found) ? found : null;
    }

    /// <summary>The set search, into a list of the caller's (left empty when no rank can be completed).</summary>
    private bool FindSet(Cell[] rampCells, List<int> found)
    {
        JokerSlots(rampCells, _jokers);
        for (var rank = 1; rank <= 13; rank++)
        {
            found.Clear();
            var colours = 0;
            for (var i = 0; i < rampCells.Length; i++)
            {
                var pawn = TileAt(rampCells, i);
                if (pawn is not null && !pawn.IsJoker && pawn.RankNumber == rank && (colours & ColourBit(pawn.Group)) == 0)
                {
                    colours |= ColourBit(pawn.Group);
                    found.Add(i);
                }
            }

            if (_playTaskSize >= 1 && found.Count >= _playTaskSize)
            {
                found.RemoveRange(_playTaskSize, found.Count - _playTaskSize);
                return true;
            }

            if (found.Count + _jokers.Count >= _playTaskSize)
            {
                var j = 0;
                while (found.Count < _playTaskSize)
                {
                    found.Add(_jokers[j++]);
                }

                return true;
            }
        }

        found.Clear();
        return false;
    }

    public override bool DoesRampContainsConfusedTask(Cell[] rampCells) => false;

    public override bool TaskAccomplished() => true;

    public override string ToString() => string.Format(System.Globalization.CultureInfo.InvariantCulture, "Set, Goal: {0}", CountText(_requiredCount));
}
