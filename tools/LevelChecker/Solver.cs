namespace Quorvel.LevelChecker;

/// <summary>How far the search may go for one scenario of one level.</summary>
public sealed record SearchLimits(long NodeBudget = 400_000);

/// <summary>What the search made of one scenario.</summary>
public enum Verdict
{
    /// <summary>A winning line was found.</summary>
    Won,

    /// <summary>Every line was tried: none wins.</summary>
    Lost,

    /// <summary>The search reached its budget before it found a winning line or ran out of lines.</summary>
    Undecided,
}

/// <summary>What the search found for one scenario.</summary>
public sealed class SearchResult
{
    public required Scenario Scenario { get; init; }

    /// <summary>The rules the game was played under.</summary>
    public required PlayRules Rules { get; init; }

    public bool Won { get; init; }

    /// <summary>The winning line, move by move; empty when the level was not won.</summary>
    public IReadOnlyList<Move> Line { get; init; } = [];

    /// <summary>Positions looked at.</summary>
    public long Nodes { get; init; }

    /// <summary>Times the search went back to an earlier position.</summary>
    public long Restores { get; init; }

    /// <summary>The search stopped at its budget before it could decide.</summary>
    public bool BudgetExhausted { get; init; }

    public Verdict Verdict => Won ? Verdict.Won : BudgetExhausted ? Verdict.Undecided : Verdict.Lost;

    /// <summary>How the lines tried came to an end (a revive offer, a bomb, no tile left, no move).</summary>
    public IReadOnlyDictionary<string, long> DeadEnds { get; init; } = new Dictionary<string, long>();
}

/// <summary>
/// A depth-first search for a winning line over the model itself. Positions given up on are remembered (by a
/// 128-bit hash of the whole position) and never searched twice; a position is cut short as soon as it is plainly
/// lost: too few tiles left for the carts (<see cref="Feasibility"/>) or too little room on the ramp to fill the
/// active cart (<see cref="RampRoom"/>). Moves are tried in the order <see cref="MoveOrdering"/> gives, the moves
/// of a hint line (the line that won another scenario of the level) first while the line follows it. Going back
/// to an earlier position puts back the snapshot taken there (<see cref="GameSnapshot"/>), so the cost of a
/// position does not grow with the length of the line.
/// </summary>
public sealed class Solver
{
    private readonly LevelDocument _document;
    private readonly Scenario _scenario;
    private readonly PlayRules _rules;
    private readonly SearchLimits _limits;
    private readonly IReadOnlyList<Move> _hint;
    private readonly HashSet<(ulong, ulong)> _lost = [];
    private readonly List<Move> _path = [];
    private readonly Dictionary<string, long> _deadEnds = [];
    private readonly List<GameSnapshot> _snapshots = [];
    private readonly PositionKey _key = new();
    private PlaySession _live = null!;
    private long _nodes;
    private long _restores;

    public Solver(LevelDocument document, Scenario scenario, PlayRules rules, SearchLimits limits, IReadOnlyList<Move>? hint = null)
    {
        _document = document;
        _scenario = scenario;
        _rules = rules;
        _limits = limits;
        _hint = hint ?? [];
    }

    public static SearchResult Solve(LevelDocument document, Scenario scenario, PlayRules rules, SearchLimits limits, IReadOnlyList<Move>? hint = null) =>
        new Solver(document, scenario, rules, limits, hint).Run();

    public SearchResult Run()
    {
        _live = new PlaySession(_document, _scenario, _rules);
        var won = false;
        var exhausted = false;
        try
        {
            won = Visit(0);
        }
        catch (BudgetExhaustedException)
        {
            exhausted = true;
        }
        finally
        {
            RampRoom.AtPosition(0);
        }

        return new SearchResult
        {
            Scenario = _scenario,
            Rules = _rules,
            Won = won,
            Line = won ? _path.ToList() : [],
            Nodes = Math.Min(_nodes, _limits.NodeBudget),
            Restores = _restores,
            BudgetExhausted = exhausted,
            DeadEnds = _deadEnds,
        };
    }

    private bool Visit(int depth)
    {
        if (++_nodes > _limits.NodeBudget)
        {
            throw new BudgetExhaustedException();
        }

        // A position is remembered once every line from it was tried: it can then be met again only by another way.
        var key = _key.Of(_live);
        if (_lost.Contains(key))
        {
            return false;
        }

        if (Play(depth))
        {
            return true;
        }

        _lost.Add(key);
        return false;
    }

    private bool Play(int depth)
    {
        RampRoom.AtPosition(_nodes);
        if (!Feasibility.CanStillWin(_live.Board))
        {
            Count("short of tiles");
            return false;
        }

        if (!RampRoom.Enough(_live.Board))
        {
            Count("short of room");
            return false;
        }

        var moves = MoveOrdering.Order(_live, _live.LegalMoves(), HintAt(depth));
        if (moves.Count == 0)
        {
            Count("no move");
            return false;
        }

        GameSnapshot? snapshot = null;
        var dirty = false;
        for (var i = 0; i < moves.Count; i++)
        {
            // Back to this position first: every move is judged and played from it.
            if (dirty)
            {
                _restores++;
                snapshot!.Restore();
                dirty = false;
            }

            if (CertainLoss(_live, moves[i]) is { } loss)
            {
                Count(loss);
                continue;
            }

            if (snapshot is null && i < moves.Count - 1)
            {
                snapshot = SnapshotAt(depth);
                snapshot.Take(_live);
            }

            dirty = true;
            _live.Apply(moves[i]);
            _path.Add(moves[i]);
            switch (_live.Outcome)
            {
                case Outcome.Won:
                    return true;
                case Outcome.Playing:
                    if (Visit(depth + 1))
                    {
                        return true;
                    }

                    break;
                default:
                    Count(Describe(_live.Outcome));
                    break;
            }

            _path.RemoveAt(_path.Count - 1);
        }

        return false;
    }

    /// <summary>The hint's move at this depth while the line so far is the hint's own, otherwise none.</summary>
    private Move? HintAt(int depth)
    {
        if (depth >= _hint.Count)
        {
            return null;
        }

        for (var i = 0; i < depth; i++)
        {
            if (_path[i] != _hint[i])
            {
                return null;
            }
        }

        return _hint[depth];
    }

    /// <summary>
    /// A move whose loss is plain without playing it: it fills the last free ramp slot with a tile that does not
    /// complete the active cart, or its flight's countdown sets off a lit bomb.
    /// </summary>
    public static string? CertainLoss(PlaySession session, Move move)
    {
        var board = session.Board;
        var tile = session.TileOf(move);
        if (tile is null)
        {
            return null;
        }

        if (FreeUsableSlots(board) == 1 && board.Train.ActiveCart?.PlayTask is { } task && !MoveOrdering.CompletesTask(board, task, tile))
        {
            return "ramp full";
        }

        var own = move.Kind == MoveKind.Grid && tile.WithBomb ? tile.GetBombIndex() : -1;
        return session.Overlay.AnyLitBombAtOrBelow(1, own) ? "bomb" : null;
    }

    private static int FreeUsableSlots(BoardMatrix.GameClasses.Board board)
    {
        var ramp = board.Ramp;
        var free = 0;
        for (var i = 0; i < ramp.UsableSlots; i++)
        {
            if (BoardMatrix.GameClasses.ElementKinds.IsEmpty(ramp.Cells[i].GetGameElement()))
            {
                free++;
            }
        }

        return free;
    }

    /// <summary>One snapshot per depth of the line, used again from position to position.</summary>
    private GameSnapshot SnapshotAt(int depth)
    {
        while (_snapshots.Count <= depth)
        {
            _snapshots.Add(new GameSnapshot());
        }

        return _snapshots[depth];
    }

    private void Count(string reason) => _deadEnds[reason] = _deadEnds.GetValueOrDefault(reason) + 1;

    public static string Describe(Outcome outcome) => outcome switch
    {
        Outcome.RampFull => "ramp full",
        Outcome.NoTilesLeft => "no tiles left",
        Outcome.Bomb => "bomb",
        Outcome.Won => "won",
        _ => "playing",
    };


    private sealed class BudgetExhaustedException : Exception
    {
    }
}

/// <summary>The 128-bit hash of a position's <see cref="PlaySession.StateKey"/>, worked out in a builder used again.</summary>
public sealed class PositionKey
{
    private readonly System.Text.StringBuilder _text = new(512);

    public (ulong, ulong) Of(PlaySession session)
    {
        _text.Clear();
        session.AppendStateKey(_text);
        var a = 0xCBF29CE484222325UL;
        var b = 0x84222325CBF29CE4UL;
        foreach (var chunk in _text.GetChunks())
        {
            foreach (var c in chunk.Span)
            {
                a = (a ^ c) * 0x100000001B3UL;
                b = (b ^ c) * 0x00000100000001B3UL + 0x9E3779B97F4A7C15UL;
            }
        }

        return (SaltedRandom.Mix(a), SaltedRandom.Mix(b ^ (ulong)_text.Length));
    }
}
