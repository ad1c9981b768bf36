using BoardMatrix.GameClasses;

namespace Quorvel.LevelChecker;

/// <summary>
/// Puts the moves worth trying first at the front: a tile that completes the active cart, a lit bomb about to
/// go off, a tile the active cart (then the next one) can use, a tile that frees others; tiles no cart wants
/// come last. The order only speeds the search up; it never decides whether a level is winnable.
/// </summary>
public static class MoveOrdering
{
    public static List<Move> Order(PlaySession session, List<Move> moves, Move? first = null)
    {
        if (moves.Count < 2)
        {
            return moves;
        }

        var scored = new List<(Move Move, double Score, int Index)>(moves.Count);
        var (digs, queue) = RampRoom.Digs(session.Board);
        for (var i = 0; i < moves.Count; i++)
        {
            var m = moves[i];
            var bonus = (m.Kind == MoveKind.Grid && digs.Contains((m.X, m.Y))) || (m.Kind == MoveKind.Queue && queue) ? DigBonus : 0;
            scored.Add((m, m == first ? double.MaxValue : Score(session, m) + bonus, i));
        }

        scored.Sort((a, b) => b.Score != a.Score ? b.Score.CompareTo(a.Score) : a.Index.CompareTo(b.Index));
        var ordered = new List<Move>(scored.Count);
        foreach (var (move, _, _) in scored)
        {
            ordered.Add(move);
        }

        return ordered;
    }

    /// <summary>What a move on the shortest dig to a tile the active or the next cart asks for by rank is worth.</summary>
    private const double DigBonus = 40;

    public static double Score(PlaySession session, Move move)
    {
        var tile = session.TileOf(move);
        if (tile is null)
        {
            return double.MinValue;
        }

        var board = session.Board;
        var ramp = board.Ramp.Cells;
        var train = board.Train;
        var active = train.ActiveCart?.PlayTask;
        var score = 0.0;
        if (active is not null && CompletesTask(board, active, tile))
        {
            score += 1000;
        }

        var now = active is null ? 0 : Relevance(active, tile, ramp);
        var next = train.ActiveCartIndex + 1 < train.CartsNumber && train[train.ActiveCartIndex + 1]?.PlayTask is { } nextTask
            ? Relevance(nextTask, tile, ramp)
            : 0;
        score += 100 * now + 25 * Math.Max(0, next);
        if (now <= 0 && next <= 0)
        {
            score -= 60;
        }

        if (now < 0)
        {
            score -= 200;
        }

        if (move.Kind == MoveKind.Grid && board.Grid is { } grid)
        {
            var bombIndex = tile.WithBomb ? tile.GetBombIndex() : -1;
            if (bombIndex >= 0 && session.Overlay.LitBombCounter(bombIndex) is { } counter)
            {
                score += 400.0 / Math.Max(1, counter);
            }

            score += 6 * BlockedNeighbours(grid, move.X, move.Y);
        }
        else if (move.Kind is MoveKind.Stack or MoveKind.Queue)
        {
            // Taking from a stack or the queue early keeps the grid's tiles for the end.
            score += 3;
        }

        return score;
    }

    [ThreadStatic]
    private static Cell[]? _trial;

    /// <summary>Whether the tile, put on the ramp now, lets the task fit.</summary>
    public static bool CompletesTask(Board board, PlayTask task, Pawn tile)
    {
        var ramp = board.Ramp;
        var slot = ramp.GetRampFreeSpaceIndex();
        if (slot == -1)
        {
            return false;
        }

        // A copy of the ramp with the tile in its slot, in cells kept for the purpose.
        var cells = _trial;
        if (cells is null || cells.Length != ramp.Cells.Length)
        {
            cells = _trial = new Cell[ramp.Cells.Length];
            for (var i = 0; i < cells.Length; i++)
            {
                cells[i] = new Cell(null, 0, i);
            }
        }

        for (var i = 0; i < cells.Length; i++)
        {
            cells[i].SetGameElement(i == slot ? tile : ramp.Cells[i].GetGameElement());
        }

        return task.DoesRampFitsTask(cells);
    }

    /// <summary>How much the tile helps the task along, from 0 (not at all) to 1; below 0 when it spoils it.</summary>
    public static double Relevance(PlayTask task, Pawn tile, Cell[] ramp)
    {
        var size = Math.Max(1, task.PlayTaskSize);
        switch (task)
        {
            case PlayTaskGroup group:
                return tile.Group == group.TaskGroup && !tile.IsJoker ? 1 : 0;
            case PlayTaskRankNumberSet set:
                return !tile.IsJoker && tile.RankNumber == set.RankNumber && !OnRamp(ramp, tile.Group, set.RankNumber) ? 1 : 0;
            case PlayTaskAnyRankNumberSet:
                {
                    if (tile.IsJoker)
                    {
                        return 0.8;
                    }

                    // The colours of the tile's rank already on the ramp.
                    var colours = 0;
                    foreach (var cell in ramp)
                    {
                        if (ElementKinds.AsPawn(cell.GetGameElement()) is { IsJoker: false } p && p.RankNumber == tile.RankNumber)
                        {
                            colours |= 1 << (int)p.Group;
                        }
                    }

                    return (colours & (1 << (int)tile.Group)) != 0 ? 0 : (1.0 + System.Numerics.BitOperations.PopCount((uint)colours)) / size;
                }

            case PlayTaskRunAnyGroup:
                {
                    if (tile.IsJoker)
                    {
                        return 0.8;
                    }

                    // The ranks of the tile's colour already on the ramp (ranks run from 1 to 13).
                    var ranks = 0L;
                    foreach (var cell in ramp)
                    {
                        if (ElementKinds.AsPawn(cell.GetGameElement()) is { IsJoker: false } p && p.Group == tile.Group && p.RankNumber is >= 0 and < 63)
                        {
                            ranks |= 1L << p.RankNumber;
                        }
                    }

                    if (tile.RankNumber is >= 0 and < 63 && (ranks & (1L << tile.RankNumber)) != 0)
                    {
                        return 0;
                    }

                    var near = 0;
                    for (var r = 0; r < 63; r++)
                    {
                        if ((ranks & (1L << r)) != 0 && Math.Abs(r - tile.RankNumber) < size)
                        {
                            near++;
                        }
                    }

                    return (1.0 + near) / size;
                }

            case PlayTaskRunOneGroup run:
                return !tile.IsJoker && tile.Group == run.TaskGroup && run.RequiredRunDictionary.ContainsKey(tile.RankNumber) &&
                       !OnRamp(ramp, run.TaskGroup, tile.RankNumber) ? 1 : 0;
            case PlayTaskRun run:
                return !tile.IsJoker && run.RequiredRunDictionary.ContainsKey(tile.RankNumber) && !OnRamp(ramp, null, tile.RankNumber) ? 1 : 0;
            case PlayTaskMatch match:
                {
                    if (tile.IsJoker || match.MatchOf is not { } of)
                    {
                        return 0;
                    }

                    var count = 1;
                    foreach (var cell in ramp)
                    {
                        if (ElementKinds.AsPawn(cell.GetGameElement()) is { IsJoker: false } p && p.Group == tile.Group)
                        {
                            count++;
                        }
                    }

                    return count > of ? -1 : (double)count / of;
                }

            default:
                return 0;
        }
    }

    /// <summary>A tile of the rank (and colour, when given) stands on the ramp.</summary>
    private static bool OnRamp(Cell[] ramp, Group? colour, int rank)
    {
        foreach (var cell in ramp)
        {
            if (ElementKinds.AsPawn(cell.GetGameElement()) is { } p && p.RankNumber == rank && (colour is null || p.Group == colour))
            {
                return true;
            }
        }

        return false;
    }

    private static readonly (int, int)[] Steps = [(-1, 0), (1, 0), (0, 1), (0, -1)];

    private static int BlockedNeighbours(Grid grid, int x, int y)
    {
        var count = 0;
        foreach (var (dx, dy) in Steps)
        {
            if (ElementKinds.AsPawn(grid[x + dx, y + dy]?.GetGameElement()) is { Blocked: true })
            {
                count++;
            }
        }

        return count;
    }
}
