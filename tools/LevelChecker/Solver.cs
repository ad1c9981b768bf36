namespace Quorvel.LevelChecker;

/// <summary>How far the search may go for one scenario of one level.</summary>
public sealed record SearchLimits(long NodeBudget = 400_000);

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

    /// <summary>Games replayed from the start to go back to an earlier position.</summary>
    public long Replays { get; init; }

    /// <summary>The search stopped at its budget before it could decide.</summary>
    public bool BudgetExhausted { get; init; }

    /// <summary>How the lines tried came to an end (a revive offer, a bomb, no tile left, no move).</summary>
    public IReadOnlyDictionary<string, long> DeadEnds { get; init; } = new Dictionary<string, long>();
}

/// <summary>
/// A depth-first search for a winning line over the model itself. Positions already given up on are
/// remembered (by a 128-bit hash of the whole position) and never searched twice; moves are tried in the
/// order <see cref="MoveOrdering"/> gives. The model cannot copy a game, so going back to an earlier position
/// replays the line so far on a new game; the first move of every position needs no replay.
/// </summary>
public sealed class Solver
{
    private readonly LevelDocument _document;
    private readonly Scenario _scenario;
    private readonly PlayRules _rules;
    private readonly SearchLimits _limits;
    private readonly HashSet<(ulong, ulong)> _seen = [];
    private readonly List<Move> _path = [];
    private readonly Dictionary<string, long> _deadEnds = [];
    private PlaySession _live = null!;
    private long _nodes;
    private long _replays;

    public Solver(LevelDocument document, Scenario scenario, PlayRules rules, SearchLimits limits)
    {
        _document = document;
        _scenario = scenario;
        _rules = rules;
        _limits = limits;
    }

    public static SearchResult Solve(LevelDocument document, Scenario scenario, PlayRules rules, SearchLimits limits) =>
        new Solver(document, scenario, rules, limits).Run();

    public SearchResult Run()
    {
        _live = new PlaySession(_document, _scenario, _rules);
        var won = false;
        var exhausted = false;
        try
        {
            won = Visit();
        }
        catch (BudgetExhaustedException)
        {
            exhausted = true;
        }

        return new SearchResult
        {
            Scenario = _scenario,
            Rules = _rules,
            Won = won,
            Line = won ? _path.ToList() : [],
            Nodes = _nodes,
            Replays = _replays,
            BudgetExhausted = exhausted,
            DeadEnds = _deadEnds,
        };
    }

    private bool Visit()
    {
        if (++_nodes > _limits.NodeBudget)
        {
            throw new BudgetExhaustedException();
        }

        if (!_seen.Add(KeyHash(_live.StateKey())))
        {
            return false;
        }

        if (!Feasibility.CanStillWin(_live.Board))
        {
            Count("short of tiles");
            return false;
        }

        var moves = MoveOrdering.Order(_live, _live.LegalMoves());
        if (moves.Count == 0)
        {
            Count("no move");
            return false;
        }

        var dirty = false;
        for (var i = 0; i < moves.Count; i++)
        {
            if (CertainLoss(_live, moves[i]) is { } loss)
            {
                Count(loss);
                continue;
            }

            if (dirty)
            {
                Restore();
            }

            dirty = true;

            _live.Apply(moves[i]);
            _path.Add(moves[i]);
            switch (_live.Outcome)
            {
                case Outcome.Won:
                    return true;
                case Outcome.Playing:
                    if (Visit())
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

    /// <summary>
    /// A move whose loss is plain without playing it: it fills the last free ramp slot with a tile that does not
    /// complete the active cart, or its flight's countdown sets off a lit bomb. Skipping it saves a replay.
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

    private void Restore()
    {
        _replays++;
        _live = new PlaySession(_document, _scenario, _rules);
        foreach (var move in _path)
        {
            if (!_live.Apply(move))
            {
                throw new InvalidOperationException("A replayed move was refused: the game did not play the same way twice.");
            }
        }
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

    private static (ulong, ulong) KeyHash(string key)
    {
        var a = 0xCBF29CE484222325UL;
        var b = 0x84222325CBF29CE4UL;
        foreach (var c in key)
        {
            a = (a ^ c) * 0x100000001B3UL;
            b = (b ^ c) * 0x00000100000001B3UL + 0x9E3779B97F4A7C15UL;
        }

        return (SaltedRandom.Mix(a), SaltedRandom.Mix(b ^ (ulong)key.Length));
    }

    private sealed class BudgetExhaustedException : Exception
    {
    }
}
