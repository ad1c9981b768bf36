using BoardMatrix.GameClasses;

namespace Quorvel.LevelChecker;

/// <summary>
/// A quick test that the active cart can still be filled before the ramp runs out of room. No tile leaves the
/// ramp until the cart's task fits, so the tiles on the ramp and every tile taken until then must all fit on
/// it together. The test puts a lower bound on the tiles still to take: the ones the task lacks, and before
/// the deepest of them every tile that must go first to free it (its dig depth: the tiles in front of it in
/// the queue or in its stack, or the tiles to take before it is free on the grid). A position whose bound does
/// not fit into the free slots is lost for sure; every other one may still be won or lost.
/// </summary>
public static class RampRoom
{
    private const int Far = int.MaxValue / 4;
    private static readonly Group[] Colours = [Group.Red, Group.Green, Group.Black, Group.Blue];

    public static bool Enough(Board board)
    {
        if (board.Grid is not { } grid || board.Train.ActiveCart is not { PlayTask: { } task, Fulfilled: false })
        {
            return true;
        }

        var ramp = board.Ramp.Cells;
        var usable = board.Ramp.UsableSlots;
        var onRamp = 0;
        for (var i = 0; i < ramp.Length; i++)
        {
            if (!ElementKinds.IsEmpty(ramp[i].GetGameElement()))
            {
                onRamp++;
            }
        }

        var room = usable - onRamp;
        return room <= 0 || TilesToTake(board, grid, task, ramp) <= room;
    }

    /// <summary>The fewest tiles that must still be taken before the task can fit the ramp.</summary>
    public static int TilesToTake(Board board, Grid grid, PlayTask task, Cell[] ramp)
    {
        var tiles = Reachable(board, grid);
        if (tiles.Exists(t => t.Tile.IsJoker) || Array.Exists(ramp, c => ElementKinds.AsPawn(c.GetGameElement())?.IsJoker == true))
        {
            // Jokers stand in for anything: only the one tile that must land is counted.
            return 1;
        }

        switch (task)
        {
            case PlayTaskGroup group:
                return Several(tiles, ramp, group.PlayTaskSize, p => p.Group == group.TaskGroup, exactly: false);
            case PlayTaskRankNumberSet set:
                return Colourful(tiles, ramp, set.PlayTaskSize, set.RankNumber);
            case PlayTaskAnyRankNumberSet set:
                {
                    var best = Far;
                    for (var rank = 1; rank <= 13; rank++)
                    {
                        best = Math.Min(best, Colourful(tiles, ramp, set.PlayTaskSize, rank));
                    }

                    return best;
                }

            case PlayTaskRunOneGroup run:
                return Ranks(tiles, ramp, run.RequiredRunDictionary.Keys, run.TaskGroup);
            case PlayTaskRun run:
                return Ranks(tiles, ramp, run.RequiredRunDictionary.Keys, null);
            case PlayTaskRunAnyGroup run:
                {
                    var best = Far;
                    var size = Math.Max(1, run.PlayTaskSize);
                    foreach (var colour in Colours)
                    {
                        for (var low = 1; low + size - 1 <= 13; low++)
                        {
                            best = Math.Min(best, Ranks(tiles, ramp, Enumerable.Range(low, size), colour));
                        }
                    }

                    return best;
                }

            case PlayTaskMatch { MatchOf: { } of } match:
                {
                    var best = Far;
                    foreach (var colour in match is PlayTaskMatch3OneGroup one ? [one.RequiredGroup] : Colours)
                    {
                        // A merge takes exactly that many tiles of a colour: a colour with more on the ramp never merges.
                        best = Math.Min(best, Several(tiles, ramp, of, p => p.Group == colour, exactly: true));
                    }

                    return best;
                }

            default:
                return 1;
        }
    }

    /// <summary>The tiles the task lacks, all alike: at least that many, and at least the dig of the nearest ones.</summary>
    private static int Several(List<(Pawn Tile, int Depth)> tiles, Cell[] ramp, int count, Func<Pawn, bool> fits, bool exactly)
    {
        var have = 0;
        foreach (var cell in ramp)
        {
            if (ElementKinds.AsPawn(cell.GetGameElement()) is { } pawn && fits(pawn))
            {
                have++;
            }
        }

        var lacking = count - have;
        if (lacking < 0 && exactly)
        {
            return Far;
        }

        if (lacking <= 0)
        {
            return 1;
        }

        var depths = tiles.Where(t => fits(t.Tile)).Select(t => t.Depth).Order().Take(lacking).ToList();
        return depths.Count < lacking ? Far : Math.Max(lacking, depths[^1] + 1);
    }

    /// <summary>One rank in as many colours as the set lacks.</summary>
    private static int Colourful(List<(Pawn Tile, int Depth)> tiles, Cell[] ramp, int size, int rank)
    {
        var present = new HashSet<Group>();
        foreach (var cell in ramp)
        {
            if (ElementKinds.AsPawn(cell.GetGameElement()) is { IsJoker: false } pawn && pawn.RankNumber == rank)
            {
                present.Add(pawn.Group);
            }
        }

        var lacking = size - present.Count;
        if (lacking <= 0)
        {
            return 1;
        }

        var depths = tiles.Where(t => t.Tile.RankNumber == rank && !present.Contains(t.Tile.Group))
            .GroupBy(t => t.Tile.Group)
            .Select(g => g.Min(t => t.Depth))
            .Order()
            .Take(lacking)
            .ToList();
        return depths.Count < lacking ? Far : Math.Max(lacking, depths[^1] + 1);
    }

    /// <summary>Given ranks, in one colour or any: every missing rank must be dug for.</summary>
    private static int Ranks(List<(Pawn Tile, int Depth)> tiles, Cell[] ramp, IEnumerable<int> ranks, Group? colour)
    {
        var lacking = 0;
        var deepest = 0;
        foreach (var rank in ranks)
        {
            if (Array.Exists(ramp, c => ElementKinds.AsPawn(c.GetGameElement()) is { } p && p.RankNumber == rank && (colour is null || p.Group == colour)))
            {
                continue;
            }

            var depth = Far;
            foreach (var (tile, d) in tiles)
            {
                if (tile.RankNumber == rank && (colour is null || tile.Group == colour))
                {
                    depth = Math.Min(depth, d);
                }
            }

            if (depth >= Far)
            {
                return Far;
            }

            lacking++;
            deepest = Math.Max(deepest, depth);
        }

        return lacking == 0 ? 1 : Math.Max(lacking, deepest + 1);
    }

    /// <summary>
    /// Cells on the shortest digs to the tiles the active and the next cart ask for by rank (runs around a known
    /// tile, sets of one rank), and whether the queue holds such a tile behind others.
    /// </summary>
    public static (HashSet<(int X, int Y)> Cells, bool Queue) Digs(Board board)
    {
        var cells = new HashSet<(int, int)>();
        var queue = false;
        if (board.Grid is not { } grid)
        {
            return (cells, queue);
        }

        var train = board.Train;
        var needs = new List<(int Rank, Group? Colour)>();
        for (var i = Math.Max(0, train.ActiveCartIndex); i < Math.Min(train.CartsNumber, train.ActiveCartIndex + 2); i++)
        {
            switch (train[i]?.PlayTask)
            {
                case PlayTaskRunOneGroup run:
                    needs.AddRange(run.RequiredRunDictionary.Keys.Select(r => (r, (Group?)run.TaskGroup)));
                    break;
                case PlayTaskRun run:
                    needs.AddRange(run.RequiredRunDictionary.Keys.Select(r => (r, (Group?)null)));
                    break;
            }
        }

        if (needs.Count == 0)
        {
            return (cells, queue);
        }

        var clear = board.VessickStyle ? ClearCosts(grid) : null;
        var depth = board.VessickStyle ? Depths(grid, clear!) : NeighbourDepths(grid);
        foreach (var (rank, colour) in needs)
        {
            bool Fits(Pawn? p) => p is not null && p.RankNumber == rank && (colour is null || p.Group == colour);
            var best = Far;
            (int X, int Y) target = (-1, -1);
            for (var x = 0; x < grid.Height; x++)
            {
                for (var y = 0; y < grid.Width; y++)
                {
                    if (depth[x, y] < best && Fits(ElementKinds.AsPawn(grid[x, y]?.GetGameElement())))
                    {
                        best = depth[x, y];
                        target = (x, y);
                    }
                }
            }

            var inQueue = grid.GetGridQueue()?.Cells.FindIndex(c => Fits(ElementKinds.AsPawn(c.GetGameElement()))) ?? -1;
            if (inQueue >= 1 && inQueue < best)
            {
                queue = true;
                continue;
            }

            if (best is 0 or >= Far)
            {
                continue;
            }

            if (clear is not null)
            {
                MarkPath(grid, clear, target, cells);
                continue;
            }

            // Back from the tile along ever shallower neighbours: every such cell lies on a shortest dig.
            var frontier = new List<(int X, int Y)> { target };
            for (var d = best - 1; d >= 0; d--)
            {
                var next = new List<(int X, int Y)>();
                foreach (var (x, y) in frontier)
                {
                    foreach (var (nx, ny) in Neighbours(x, y))
                    {
                        if (grid.Contains(nx, ny) && depth[nx, ny] == d && cells.Add((nx, ny)))
                        {
                            next.Add((nx, ny));
                        }
                    }
                }

                frontier = next;
            }
        }

        return (cells, queue);
    }

    /// <summary>Every tile not yet taken that can still be, with the number of tiles that must be taken before it.</summary>
    public static List<(Pawn Tile, int Depth)> Reachable(Board board, Grid grid)
    {
        var depth = board.VessickStyle ? PathDepths(grid) : NeighbourDepths(grid);
        var tiles = new List<(Pawn, int)>();
        for (var x = 0; x < grid.Height; x++)
        {
            for (var y = 0; y < grid.Width; y++)
            {
                if (depth[x, y] >= Far)
                {
                    continue;
                }

                switch (grid[x, y]?.GetGameElement())
                {
                    case StackGameElement { Kind: ElementKind.Stack } stack:
                        var below = 0;
                        foreach (var pawn in stack.pawnsStack)
                        {
                            tiles.Add((pawn, depth[x, y] + below++));
                        }

                        break;
                    case var element when ElementKinds.AsPawn(element) is { } pawn:
                        tiles.Add((pawn, depth[x, y]));
                        break;
                }
            }
        }

        if (grid.GetGridQueue() is { } queue)
        {
            for (var i = 0; i < queue.Cells.Count; i++)
            {
                if (ElementKinds.AsPawn(queue.Cells[i].GetGameElement()) is { } pawn)
                {
                    tiles.Add((pawn, i));
                }
            }
        }

        return tiles;
    }

    /// <summary>Taking a tile frees its four neighbours: a blocked tile is one tile further than its nearest neighbour.</summary>
    private static int[,] NeighbourDepths(Grid grid)
    {
        var depth = new int[grid.Height, grid.Width];
        var queue = new Queue<(int X, int Y)>();
        for (var x = 0; x < grid.Height; x++)
        {
            for (var y = 0; y < grid.Width; y++)
            {
                depth[x, y] = Far;
                if (Top(grid, x, y) is { Blocked: false })
                {
                    depth[x, y] = 0;
                    queue.Enqueue((x, y));
                }
            }
        }

        while (queue.Count > 0)
        {
            var (x, y) = queue.Dequeue();
            foreach (var (nx, ny) in Neighbours(x, y))
            {
                // Only a tile in the cell itself is freed; the tiles of a stack keep their own state.
                if (grid.Contains(nx, ny) && ElementKinds.AsPawn(grid[nx, ny]?.GetGameElement()) is not null && depth[nx, ny] > depth[x, y] + 1)
                {
                    depth[nx, ny] = depth[x, y] + 1;
                    queue.Enqueue((nx, ny));
                }
            }
        }

        return depth;
    }

    /// <summary>
    /// A tile is free when empty cells join it to the first row: a blocked tile's depth is the fewest tiles to
    /// clear from a neighbour of it to the first row (a stack counts all its tiles; bricks and blockers stay).
    /// </summary>
    private static int[,] PathDepths(Grid grid) => Depths(grid, ClearCosts(grid));

    /// <summary>For every cell, the fewest tiles to take to empty it and join it to the first row by empty cells.</summary>
    private static int[,] ClearCosts(Grid grid)
    {
        var clear = new int[grid.Height, grid.Width];
        var queue = new PriorityQueue<(int X, int Y), int>();
        for (var x = 0; x < grid.Height; x++)
        {
            for (var y = 0; y < grid.Width; y++)
            {
                clear[x, y] = Far;
                if (x == 0 && Cost(grid, x, y) is var cost and < Far)
                {
                    clear[x, y] = cost;
                    queue.Enqueue((x, y), cost);
                }
            }
        }

        while (queue.TryDequeue(out var at, out var cost))
        {
            if (cost > clear[at.X, at.Y])
            {
                continue;
            }

            foreach (var (nx, ny) in Neighbours(at.X, at.Y))
            {
                if (grid.Contains(nx, ny) && Cost(grid, nx, ny) is var step and < Far && cost + step < clear[nx, ny])
                {
                    clear[nx, ny] = cost + step;
                    queue.Enqueue((nx, ny), cost + step);
                }
            }
        }

        return clear;
    }

    private static int[,] Depths(Grid grid, int[,] clear)
    {
        var depth = new int[grid.Height, grid.Width];
        for (var x = 0; x < grid.Height; x++)
        {
            for (var y = 0; y < grid.Width; y++)
            {
                var top = Top(grid, x, y);
                depth[x, y] = top is null ? Far : !top.Blocked ? 0 : grid[x, y]?.GetGameElement() is StackGameElement ? Far : Nearest(clear, grid, x, y);
            }
        }

        return depth;
    }

    /// <summary>The cells to clear on one cheapest way from a blocked tile to the first row.</summary>
    private static void MarkPath(Grid grid, int[,] clear, (int X, int Y) target, HashSet<(int, int)> cells)
    {
        var at = (X: -1, Y: -1);
        var best = Far;
        foreach (var (nx, ny) in Neighbours(target.X, target.Y))
        {
            if (grid.Contains(nx, ny) && clear[nx, ny] < best)
            {
                best = clear[nx, ny];
                at = (nx, ny);
            }
        }

        for (var guard = 0; at.X >= 0 && guard < grid.Width * grid.Height; guard++)
        {
            var cost = Cost(grid, at.X, at.Y);
            if (cost > 0)
            {
                cells.Add(at);
            }

            if (at.X == 0)
            {
                return;
            }

            var previous = (X: -1, Y: -1);
            foreach (var (nx, ny) in Neighbours(at.X, at.Y))
            {
                if (grid.Contains(nx, ny) && clear[nx, ny] == clear[at.X, at.Y] - cost)
                {
                    previous = (nx, ny);
                    break;
                }
            }

            at = previous;
        }
    }

    private static int Nearest(int[,] clear, Grid grid, int x, int y)
    {
        var best = Far;
        foreach (var (nx, ny) in Neighbours(x, y))
        {
            if (grid.Contains(nx, ny))
            {
                best = Math.Min(best, clear[nx, ny]);
            }
        }

        return best;
    }

    /// <summary>Tiles to take before a cell is empty: none for an empty cell, every tile of a tile or a stack.</summary>
    private static int Cost(Grid grid, int x, int y) => grid[x, y]?.GetGameElement() switch
    {
        null => Far,
        { Kind: ElementKind.Empty } => 0,
        StackGameElement { Kind: ElementKind.Stack } stack => stack.pawnsStack.Count,
        var element when ElementKinds.AsPawn(element) is not null => 1,
        _ => Far,
    };

    /// <summary>The tile a tap on the cell would take: the cell's tile, or the top of its stack.</summary>
    private static Pawn? Top(Grid grid, int x, int y) => grid[x, y]?.GetGameElement() switch
    {
        StackGameElement { Kind: ElementKind.Stack } stack => stack.Peak(),
        var element => ElementKinds.AsPawn(element),
    };

    private static (int, int)[] Neighbours(int x, int y) => [(x - 1, y), (x + 1, y), (x, y + 1), (x, y - 1)];
}
