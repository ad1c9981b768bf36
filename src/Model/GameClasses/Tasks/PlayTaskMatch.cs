namespace BoardMatrix.GameClasses;

/// <summary>
/// Merges: a given number of same-coloured tiles on the ramp become one counted element, and the cart fills
/// after a required number of merges. A merge cart has a single slot holding a <see cref="CounterElement"/>.
/// </summary>
public abstract class PlayTaskMatch : PlayTask
{
    protected readonly int? _requiredCount;
    protected readonly int? _matchOf;

    protected PlayTaskMatch(PlayTaskType taskType, int? requiredCount, int? matchOf, int playTaskSize)
        : base(taskType, playTaskSize)
    {
        _requiredCount = requiredCount;
        _matchOf = matchOf;
    }

    public int? RequiredCount => _requiredCount;

    public int? MatchOf => _matchOf;

    public override bool TaskAccomplished() => true;

    public override int GetNewGameElementLocationIndex(GameElement gameElement, Cell[] activeCartCells) => 0;

    /// <summary>The slots of all tiles of that colour, in ramp order.</summary>
    public static List<int> GetMatchedList(Group matchGroup, Cell[] rampCells)
    {
        var list = new List<int>();
        GetMatchedList(matchGroup, rampCells, list);
        return list;
    }

    /// <summary>The slots of all tiles of that colour, in ramp order, into a list of the caller's.</summary>
    protected static void GetMatchedList(Group matchGroup, Cell[] rampCells, List<int> into)
    {
        into.Clear();
        for (var i = 0; i < rampCells.Length; i++)
        {
            var pawn = TileAt(rampCells, i);
            if (pawn is not null && pawn.Group == matchGroup)
            {
                into.Add(i);
            }
        }
    }

    private readonly List<int> _matched = new(8);
    private CounterElement? _merge;

    /// <summary>
    /// The merge of the tile's colour, done on the whole ramp: when exactly <see cref="MatchOf"/> tiles of that
    /// colour stand there, their slots are emptied and one counter of 1 takes the first of them.
    /// </summary>
    public override GameElement? UpdateGameElementInRamp(GameElement gameElement, Cell[] activeCartCells, Cell[] rampCells)
    {
        var pawn = ElementKinds.AsPawn(gameElement);
        if (pawn is null)
        {
            return null;
        }

        GetMatchedList(pawn.Group, rampCells, _matched);
        return MergeTiles(_matched, rampCells);
    }

    /// <summary>
    /// The merge of exactly the given slots: they must hold <see cref="MatchOf"/> tiles of one colour. The
    /// slots are emptied and one counter of 1 takes the first of them and is returned; otherwise nothing
    /// changes and null is returned.
    /// </summary>
    public CounterElement? MergeTiles(IReadOnlyList<int> slots, Cell[] rampCells)
    {
        if (_matchOf is not { } matchOf || slots.Count == 0 || slots.Count != matchOf)
        {
            return null;
        }

        Group? colour = null;
        foreach (var slot in slots)
        {
            if (slot < 0 || slot >= rampCells.Length || TileAt(rampCells, slot) is not { } tile || (colour is not null && tile.Group != colour))
            {
                return null;
            }

            colour = tile.Group;
        }

        foreach (var slot in slots)
        {
            rampCells[slot].SetEmpty();
        }

        // The merge stands on the ramp only until it is counted into the cart: one element serves every merge.
        var counter = _merge ??= new CounterElement(1);
        counter.SetCount(1);
        rampCells[slots[0]].SetGameElement(counter);
        return counter;
    }

    protected bool ColourHasMatchOfTiles(Pawn pawn, Cell[] rampCells)
    {
        GetMatchedList(pawn.Group, rampCells, _matched);
        return _matchOf is { } matchOf && _matched.Count == matchOf;
    }
}

/// <summary>Merges of any one colour.</summary>
public sealed class PlayTaskMatch3AnyGroup : PlayTaskMatch
{
    private static readonly Group[] MergeOrder = [Group.Black, Group.Blue, Group.Green, Group.Red];

    public PlayTaskMatch3AnyGroup(PlayTaskType taskType, int? requiredCount, int? matchOf, int playTaskSize)
        : base(taskType, requiredCount, matchOf, playTaskSize)
    {
    }

    public override bool IsGameElementFitsTask(GameElement gameElement, Cell[] activeCartCells, Cell[] rampCells) =>
        ElementKinds.AsPawn(gameElement) is { } pawn && ColourHasMatchOfTiles(pawn, rampCells);

    /// <summary>Black, Blue, Green, Red in this order: the first colour with exactly <see cref="PlayTaskMatch.MatchOf"/> tiles.</summary>
    public override bool DoesRampFitsTask(Cell[] rampCells)
    {
        foreach (var colour in MergeOrder)
        {
            GetMatchedList(colour, rampCells, _taskFittedPawns);
            if (_matchOf is { } matchOf && _taskFittedPawns.Count == matchOf)
            {
                return true;
            }
        }

        return false;
    }

    public override string ToString() => string.Format(System.Globalization.CultureInfo.InvariantCulture, "Merge Any 3 - {0} times", CountText(_requiredCount));
}

/// <summary>Merges of one given colour; no level document makes it.</summary>
public sealed class PlayTaskMatch3OneGroup : PlayTaskMatch
{
    private readonly Group _requiredGroup;

    public PlayTaskMatch3OneGroup(PlayTaskType taskType, int? requiredCount, int? matchOf, Group requiredGroup, int playTaskSize)
        : base(taskType, requiredCount, matchOf, playTaskSize)
    {
        _requiredGroup = requiredGroup;
    }

    public Group RequiredGroup => _requiredGroup;

    public int? RequiredCount1 => _requiredCount;

    public override bool IsGameElementFitsTask(GameElement gameElement, Cell[] activeCartCells, Cell[] rampCells) =>
        ElementKinds.AsPawn(gameElement) is { } pawn && pawn.Group == _requiredGroup && ColourHasMatchOfTiles(pawn, rampCells);

    public override bool DoesRampFitsTask(Cell[] rampCells)
    {
        _taskFittedPawns.Clear();
        return false;
    }
}
