using BoardMatrix.GameClasses;

namespace Quorvel.LevelChecker;

/// <summary>
/// A quick test that a position can still be won at all: the tiles left anywhere (grid, layers, stacks,
/// queue, ramp) must be able to fill every cart still to come, cart by cart, and together as far as their
/// counts go. Every condition is necessary, so a position that fails it is lost for sure; one that passes may
/// still be lost.
/// </summary>
public static class Feasibility
{
    private static readonly Group[] Colours = [Group.Red, Group.Green, Group.Black, Group.Blue];

    public static bool CanStillWin(Board board)
    {
        var pool = Pool(board);
        var jokers = pool.Count(p => p.IsJoker);
        var tiles = pool.Where(p => !p.IsJoker).ToList();
        var train = board.Train;
        var needed = 0;
        var groups = new Dictionary<Group, int>();
        for (var i = Math.Max(0, train.ActiveCartIndex); i < train.CartsNumber; i++)
        {
            var cart = train[i];
            if (cart?.PlayTask is not { } task)
            {
                continue;
            }

            var active = i == train.ActiveCartIndex;
            var size = task.PlayTaskSize;
            switch (task)
            {
                case PlayTaskGroup group:
                    groups[group.TaskGroup] = groups.GetValueOrDefault(group.TaskGroup) + size;
                    needed += size;
                    break;
                case PlayTaskRankNumberSet set:
                    if (tiles.Where(p => p.RankNumber == set.RankNumber).Select(p => p.Group).Distinct().Count() < size)
                    {
                        return false;
                    }

                    needed += size;
                    break;
                case PlayTaskAnyRankNumberSet set:
                    {
                        var fills = Fills(cart, set.RequiredCount, active);
                        if (!tiles.GroupBy(p => p.RankNumber).Any(g => g.Select(p => p.Group).Distinct().Count() + jokers >= size) && jokers < size)
                        {
                            return false;
                        }

                        needed += size * fills;
                        break;
                    }

                case PlayTaskRunAnyGroup run:
                    {
                        var fills = Fills(cart, run.RequiredCount, active);
                        if (!Colours.Any(c => HasRun(tiles.Where(p => p.Group == c).Select(p => p.RankNumber).ToHashSet(), size, jokers)))
                        {
                            return false;
                        }

                        needed += size * fills;
                        break;
                    }

                case PlayTaskRunOneGroup run:
                    if (run.RequiredRunDictionary.Keys.Any(rank => !tiles.Any(p => p.Group == run.TaskGroup && p.RankNumber == rank)))
                    {
                        return false;
                    }

                    needed += run.RequiredRunDictionary.Count;
                    break;
                case PlayTaskRun run:
                    if (run.RequiredRunDictionary.Keys.Any(rank => !tiles.Any(p => p.RankNumber == rank)))
                    {
                        return false;
                    }

                    needed += run.RequiredRunDictionary.Count;
                    break;
                case PlayTaskMatch match when match.MatchOf is { } of and > 0 && match.RequiredCount is { } count:
                    {
                        var left = count - Math.Max(0, active ? cart.Counter : 0);
                        if (Colours.Sum(c => tiles.Count(p => p.Group == c) / of) < left)
                        {
                            return false;
                        }

                        needed += of * Math.Max(0, left);
                        break;
                    }
            }
        }

        if (needed > pool.Count)
        {
            return false;
        }

        foreach (var (colour, count) in groups)
        {
            // A joker fits only a group whose colour has no value.
            if ((colour == Group.Unknown ? jokers : tiles.Count(p => p.Group == colour)) < count)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Fills still to make: the counter of the active multi-fill cart, otherwise the whole count.</summary>
    private static int Fills(Cart cart, int? required, bool active)
    {
        var total = required is > 1 ? required.Value : 1;
        return active && total > 1 ? Math.Max(1, cart.Counter) : total;
    }

    private static bool HasRun(HashSet<int> ranks, int size, int jokers)
    {
        if (ranks.Count + jokers < size)
        {
            return false;
        }

        foreach (var start in ranks)
        {
            for (var low = start - size + 1; low <= start; low++)
            {
                var missing = 0;
                for (var r = low; r < low + size; r++)
                {
                    if (!ranks.Contains(r))
                    {
                        missing++;
                    }
                }

                if (missing <= jokers)
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>Every tile still in the game: on the grid or the layers, in stacks, in the queue and on the ramp.</summary>
    public static List<Pawn> Pool(Board board)
    {
        var pool = new List<Pawn>();
        void Take(GameElement? element)
        {
            if (ElementKinds.AsPawn(element) is { } pawn)
            {
                pool.Add(pawn);
            }
            else if (element is StackGameElement { Kind: ElementKind.Stack } stack)
            {
                pool.AddRange(stack.pawnsStack);
            }
        }

        if (board.Grid is { } grid)
        {
            grid.ForEachCell((_, _, cell) => Take(cell.GetGameElement()));
            foreach (var cell in grid.GetGridQueue()?.Cells ?? [])
            {
                Take(cell.GetGameElement());
            }

            foreach (var cell in grid.ReviveCells)
            {
                Take(cell.GetGameElement());
            }
        }
        else if (board.GridLayers is { } layers)
        {
            foreach (var layer in layers.GridList)
            {
                layer.ForEachCell((_, _, cell) => Take(cell.GetGameElement()));
            }
        }

        foreach (var cell in board.Ramp.Cells)
        {
            Take(cell.GetGameElement());
        }

        return pool;
    }
}
