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
        var (digs, queue) = DigBonus > 0 ? RampRoom.Digs(session.Board) : ([], false);
        for (var i = 0; i < moves.Count; i++)
        {
            var m = moves[i];
            var bonus = (m.Kind == MoveKind.Grid && digs.Contains((m.X, m.Y))) || (m.Kind == MoveKind.Queue && queue) ? DigBonus : 0;
            scored.Add((m, m == first ? double.MaxValue : Score(session, m) + bonus, i));
        }

        scored.Sort((a, b) => b.Score != a.Score ? b.Score.CompareTo(a.Score) : a.Index.CompareTo(b.Index));
        return scored.Select(s => s.Move).ToList();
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

    /// <summary>Whether the tile, put on the ramp now, lets the task fit.</summary>
    public static bool CompletesTask(Board board, PlayTask task, Pawn tile)
    {
        var ramp = board.Ramp;
        var slot = ramp.GetRampFreeSpaceIndex();
        if (slot == -1)
        {
            return false;
        }

        var cells = new Cell[ramp.Cells.Length];
        for (var i = 0; i < cells.Length; i++)
        {
            cells[i] = new Cell(i == slot ? tile : ramp.Cells[i].GetGameElement(), 0, i);
        }

        return task.DoesRampFitsTask(cells);
    }

    /// <summary>How much the tile helps the task along, from 0 (not at all) to 1; below 0 when it spoils it.</summary>
    public static double Relevance(PlayTask task, Pawn tile, Cell[] ramp)
    {
        var onRamp = ramp.Select(c => ElementKinds.AsPawn(c.GetGameElement())).Where(p => p is not null).Select(p => p!).ToList();
        var size = Math.Max(1, task.PlayTaskSize);
        switch (task)
        {
            case PlayTaskGroup group:
                return tile.Group == group.TaskGroup && !tile.IsJoker ? 1 : 0;
            case PlayTaskRankNumberSet set:
                return !tile.IsJoker && tile.RankNumber == set.RankNumber &&
                       !onRamp.Any(p => p.RankNumber == set.RankNumber && p.Group == tile.Group) ? 1 : 0;
            case PlayTaskAnyRankNumberSet:
                {
                    if (tile.IsJoker)
                    {
                        return 0.8;
                    }

                    var same = onRamp.Where(p => !p.IsJoker && p.RankNumber == tile.RankNumber).Select(p => p.Group).Distinct().ToList();
                    return same.Contains(tile.Group) ? 0 : (1.0 + same.Count) / size;
                }

            case PlayTaskRunAnyGroup:
                {
                    if (tile.IsJoker)
                    {
                        return 0.8;
                    }

                    var ranks = onRamp.Where(p => !p.IsJoker && p.Group == tile.Group).Select(p => p.RankNumber).Distinct().ToList();
                    if (ranks.Contains(tile.RankNumber))
                    {
                        return 0;
                    }

                    var near = ranks.Count(r => Math.Abs(r - tile.RankNumber) < size);
                    return (1.0 + near) / size;
                }

            case PlayTaskRunOneGroup run:
                return !tile.IsJoker && tile.Group == run.TaskGroup && run.RequiredRunDictionary.ContainsKey(tile.RankNumber) &&
                       !onRamp.Any(p => p.Group == run.TaskGroup && p.RankNumber == tile.RankNumber) ? 1 : 0;
            case PlayTaskRun run:
                return !tile.IsJoker && run.RequiredRunDictionary.ContainsKey(tile.RankNumber) &&
                       !onRamp.Any(p => p.RankNumber == tile.RankNumber) ? 1 : 0;
            case PlayTaskMatch match:
                {
                    if (tile.IsJoker || match.MatchOf is not { } of)
                    {
                        return 0;
                    }

                    var count = onRamp.Count(p => !p.IsJoker && p.Group == tile.Group) + 1;
                    return count > of ? -1 : (double)count / of;
                }

            default:
                return 0;
        }
    }

    private static int BlockedNeighbours(Grid grid, int x, int y)
    {
        var count = 0;
        foreach (var (dx, dy) in new[] { (-1, 0), (1, 0), (0, 1), (0, -1) })
        {
            if (ElementKinds.AsPawn(grid[x + dx, y + dy]?.GetGameElement()) is { Blocked: true })
            {
                count++;
            }
        }

        return count;
    }
}
