using BoardMatrix.GameClasses;

namespace Quorvel.LevelChecker;

/// <summary>
/// A quick test that the active cart can still be filled before the ramp runs out of room. No tile leaves the
/// ramp until the cart's task fits, so the tiles on the ramp and every tile taken until then must all fit on
/// it together. The test puts a lower bound on the tiles still to take: the ones the task lacks, and before
/// the deepest of them every tile that must go first to free it (its dig depth: the tiles in front of it in
/// the queue or in its stack, or the tiles to take before it is free on the grid). A position whose bound does
/// not fit into the free slots is lost for sure; every other one may still be won or lost.
/// <para>
/// The same depths point the search at the digs the next carts need (<see cref="Digs"/>).
/// </para>
/// </summary>
public static class RampRoom
{
    private const int Far = int.MaxValue / 4;
    private static readonly Group[] Colours = [Group.Red, Group.Green, Group.Black, Group.Blue];
    private static readonly (int X, int Y)[] Steps = [(-1, 0), (1, 0), (0, 1), (0, -1)];

    /// <summary>The working space of one thread: kept from position to position.</summary>
    private sealed class Work
    {
        public readonly List<(Pawn Tile, int Depth)> Tiles = [];
        public readonly Queue<(int X, int Y)> Queue = new();
        public readonly PriorityQueue<(int X, int Y), int> Cheapest = new();
        public readonly HashSet<(int X, int Y)> DigCells = [];
        public readonly List<(int X, int Y)> Frontier = [];
        public readonly List<(int X, int Y)> Next = [];
        public readonly List<(int Rank, Group? Colour)> Needs = [];
        public int[,] Depth = new int[0, 0];
        public int[,] Clear = new int[0, 0];

        /// <summary>The board and the moves made on it when the depths were last worked out.</summary>
        public Board? Board;
        public long Stamp = -1;
        public bool HasClear;

        public int[,] Sized(ref int[,] array, Grid grid)
        {
            if (array.GetLength(0) != grid.Height || array.GetLength(1) != grid.Width)
            {
                array = new int[grid.Height, grid.Width];
            }

            return array;
        }
    }

    [ThreadStatic]
    private static Work? _work;

    private static Work Scratch => _work ??= new Work();

    /// <summary>
    /// Says that the position the depths were worked out for is still the one in play, so <see cref="Enough"/> and
    /// <see cref="Digs"/> for it share them: the caller passes a number that changes whenever the position does.
    /// </summary>
    public static void AtPosition(long stamp) => _position = stamp;

    [ThreadStatic]
    private static long _position;

    /// <summary>The depths of the position in play, worked out once for it.</summary>
    private static int[,] DepthsOf(Board board, Grid grid, out int[,]? clear)
    {
        var work = Scratch;
        if (_position <= 0 || work.Stamp != _position || !ReferenceEquals(work.Board, board))
        {
            work.HasClear = board.VessickStyle;
            var depth = board.VessickStyle ? Depths(grid, ClearCosts(grid)) : NeighbourDepths(grid);
            work.Board = board;
            work.Stamp = _position;
            clear = work.HasClear ? work.Clear : null;
            return depth;
        }

        clear = work.HasClear ? work.Clear : null;
        return work.Depth;
    }

    public static bool Enough(Board board)
    {
        if (board.Grid is not { } grid || board.Train.ActiveCart is not { PlayTask: { } task, Fulfilled: false })
        {
            return true;
        }

        var ramp = board.Ramp.Cells;
        var onRamp = 0;
        foreach (var cell in ramp)
        {
            if (!ElementKinds.IsEmpty(cell.GetGameElement()))
            {
                onRamp++;
            }
        }

        var room = board.Ramp.UsableSlots - onRamp;
        return room <= 0 || TilesToTake(board, grid, task, ramp) <= room;
    }

    /// <summary>The fewest tiles that must still be taken before the task can fit the ramp.</summary>
    public static int TilesToTake(Board board, Grid grid, PlayTask task, Cell[] ramp)
    {
        var tiles = Reachable(board, grid);
        foreach (var (tile, _) in tiles)
        {
            if (tile.IsJoker)
            {
                // Jokers stand in for anything: only the one tile that must land is counted.
                return 1;
            }
        }

        foreach (var cell in ramp)
        {
            if (ElementKinds.AsPawn(cell.GetGameElement())?.IsJoker == true)
            {
                return 1;
            }
        }

        switch (task)
        {
            case PlayTaskGroup group:
                return Several(tiles, ramp, group.PlayTaskSize, group.TaskGroup, exactly: false);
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
                            best = Math.Min(best, Window(tiles, ramp, low, size, colour));
                        }
                    }

                    return best;
                }

            case PlayTaskMatch3OneGroup { MatchOf: { } of } one:
                return Several(tiles, ramp, of, one.RequiredGroup, exactly: true);
            case PlayTaskMatch { MatchOf: { } of }:
                {
                    // A merge takes exactly that many tiles of a colour: a colour with more on the ramp never merges.
                    var best = Far;
                    foreach (var colour in Colours)
                    {
                        best = Math.Min(best, Several(tiles, ramp, of, colour, exactly: true));
                    }

                    return best;
                }

            default:
                return 1;
        }
    }

    /// <summary>Tiles of a colour the task lacks: at least that many, and at least the dig of the nearest ones.</summary>
    private static int Several(List<(Pawn Tile, int Depth)> tiles, Cell[] ramp, int count, Group colour, bool exactly)
    {
        var have = 0;
        foreach (var cell in ramp)
        {
            if (ElementKinds.AsPawn(cell.GetGameElement()) is { } pawn && pawn.Group == colour)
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

        // The lacking-th smallest dig among the tiles of the colour, kept in a short sorted list.
        Span<int> nearest = stackalloc int[Math.Min(lacking, 16)];
        nearest.Fill(Far);
        if (lacking > nearest.Length)
        {
            return Far;
        }

        foreach (var (tile, depth) in tiles)
        {
            if (tile.Group != colour || depth >= nearest[^1])
            {
                continue;
            }

            var at = nearest.Length - 1;
            while (at > 0 && nearest[at - 1] > depth)
            {
                nearest[at] = nearest[at - 1];
                at--;
            }

            nearest[at] = depth;
        }

        return nearest[^1] >= Far ? Far : Math.Max(lacking, nearest[^1] + 1);
    }

    /// <summary>One rank in as many colours as the set lacks.</summary>
    private static int Colourful(List<(Pawn Tile, int Depth)> tiles, Cell[] ramp, int size, int rank)
    {
        var present = 0;
        foreach (var cell in ramp)
        {
            if (ElementKinds.AsPawn(cell.GetGameElement()) is { IsJoker: false } pawn && pawn.RankNumber == rank)
            {
                present |= 1 << (int)pawn.Group;
            }
        }

        var lacking = size - System.Numerics.BitOperations.PopCount((uint)present);
        if (lacking <= 0)
        {
            return 1;
        }

        // The nearest tile of the rank in each colour still wanted.
        Span<int> nearest = [Far, Far, Far, Far, Far];
        foreach (var (tile, depth) in tiles)
        {
            var c = (int)tile.Group;
            if (tile.RankNumber == rank && c is >= 0 and < 5 && (present & (1 << c)) == 0)
            {
                nearest[c] = Math.Min(nearest[c], depth);
            }
        }

        nearest.Sort();
        return nearest[lacking - 1] >= Far ? Far : Math.Max(lacking, nearest[lacking - 1] + 1);
    }

    /// <summary>Given ranks, in one colour or any: every missing rank must be dug for.</summary>
    private static int Ranks(List<(Pawn Tile, int Depth)> tiles, Cell[] ramp, IEnumerable<int> ranks, Group? colour)
    {
        var lacking = 0;
        var deepest = 0;
        foreach (var rank in ranks)
        {
            var depth = Need(tiles, ramp, rank, colour);
            if (depth >= Far)
            {
                return Far;
            }

            if (depth >= 0)
            {
                lacking++;
                deepest = Math.Max(deepest, depth);
            }
        }

        return lacking == 0 ? 1 : Math.Max(lacking, deepest + 1);
    }

    /// <summary>A window of consecutive ranks in one colour.</summary>
    private static int Window(List<(Pawn Tile, int Depth)> tiles, Cell[] ramp, int low, int size, Group colour)
    {
        var lacking = 0;
        var deepest = 0;
        for (var rank = low; rank < low + size; rank++)
        {
            var depth = Need(tiles, ramp, rank, colour);
            if (depth >= Far)
            {
                return Far;
            }

            if (depth >= 0)
            {
                lacking++;
                deepest = Math.Max(deepest, depth);
            }
        }

        return lacking == 0 ? 1 : Math.Max(lacking, deepest + 1);
    }

    /// <summary>-1 when a fitting tile stands on the ramp, else the dig of the nearest one (<see cref="Far"/> when none is left).</summary>
    private static int Need(List<(Pawn Tile, int Depth)> tiles, Cell[] ramp, int rank, Group? colour)
    {
        foreach (var cell in ramp)
        {
            if (ElementKinds.AsPawn(cell.GetGameElement()) is { } p && p.RankNumber == rank && (colour is null || p.Group == colour))
            {
                return -1;
            }
        }

        var best = Far;
        foreach (var (tile, depth) in tiles)
        {
            if (tile.RankNumber == rank && (colour is null || tile.Group == colour))
            {
                best = Math.Min(best, depth);
            }
        }

        return best;
    }

    /// <summary>
    /// Cells on the shortest digs to the tiles the active and the next cart ask for by rank (runs around a known
    /// tile), and whether the queue holds such a tile behind others. The set is the thread's own, used again.
    /// </summary>
    public static (HashSet<(int X, int Y)> Cells, bool Queue) Digs(Board board)
    {
        var work = Scratch;
        var cells = work.DigCells;
        cells.Clear();
        var queue = false;
        if (board.Grid is not { } grid)
        {
            return (cells, queue);
        }

        var train = board.Train;
        var needs = work.Needs;
        needs.Clear();
        for (var i = Math.Max(0, train.ActiveCartIndex); i < Math.Min(train.CartsNumber, train.ActiveCartIndex + 2); i++)
        {
            switch (train[i]?.PlayTask)
            {
                case PlayTaskRunOneGroup run:
                    foreach (var rank in run.RequiredRunDictionary.Keys)
                    {
                        needs.Add((rank, run.TaskGroup));
                    }

                    break;
                case PlayTaskRun run:
                    foreach (var rank in run.RequiredRunDictionary.Keys)
                    {
                        needs.Add((rank, null));
                    }

                    break;
            }
        }

        if (needs.Count == 0)
        {
            return (cells, queue);
        }

        var depth = DepthsOf(board, grid, out var clear);
        foreach (var (rank, colour) in needs)
        {
            var best = Far;
            (int X, int Y) target = (-1, -1);
            for (var x = 0; x < grid.Height; x++)
            {
                for (var y = 0; y < grid.Width; y++)
                {
                    if (depth[x, y] < best && Fits(ElementKinds.AsPawn(grid[x, y]?.GetGameElement()), rank, colour))
                    {
                        best = depth[x, y];
                        target = (x, y);
                    }
                }
            }

            var inQueue = -1;
            if (grid.GetGridQueue() is { } line)
            {
                for (var i = 0; i < line.Cells.Count && inQueue < 0; i++)
                {
                    if (Fits(ElementKinds.AsPawn(line.Cells[i].GetGameElement()), rank, colour))
                    {
                        inQueue = i;
                    }
                }
            }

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
            var frontier = work.Frontier;
            frontier.Clear();
            frontier.Add(target);
            for (var d = best - 1; d >= 0; d--)
            {
                var next = work.Next;
                next.Clear();
                foreach (var (x, y) in frontier)
                {
                    foreach (var (dx, dy) in Steps)
                    {
                        var (nx, ny) = (x + dx, y + dy);
                        if (grid.Contains(nx, ny) && depth[nx, ny] == d && cells.Add((nx, ny)))
                        {
                            next.Add((nx, ny));
                        }
                    }
                }

                frontier.Clear();
                frontier.AddRange(next);
            }
        }

        return (cells, queue);
    }

    private static bool Fits(Pawn? pawn, int rank, Group? colour) => pawn is not null && pawn.RankNumber == rank && (colour is null || pawn.Group == colour);

    /// <summary>Every tile not yet taken that can still be, with the number of tiles that must be taken before it.</summary>
    public static List<(Pawn Tile, int Depth)> Reachable(Board board, Grid grid)
    {
        var depth = DepthsOf(board, grid, out _);
        var tiles = Scratch.Tiles;
        tiles.Clear();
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
        var work = Scratch;
        var depth = work.Sized(ref work.Depth, grid);
        var queue = work.Queue;
        queue.Clear();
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

        while (queue.TryDequeue(out var at))
        {
            foreach (var (dx, dy) in Steps)
            {
                var (nx, ny) = (at.X + dx, at.Y + dy);

                // Only a tile in the cell itself is freed; the tiles of a stack keep their own state.
                if (grid.Contains(nx, ny) && ElementKinds.AsPawn(grid[nx, ny]?.GetGameElement()) is not null && depth[nx, ny] > depth[at.X, at.Y] + 1)
                {
                    depth[nx, ny] = depth[at.X, at.Y] + 1;
                    queue.Enqueue((nx, ny));
                }
            }
        }

        return depth;
    }

    /// <summary>For every cell, the fewest tiles to take to empty it and join it to the first row by empty cells.</summary>
    private static int[,] ClearCosts(Grid grid)
    {
        var work = Scratch;
        var clear = work.Sized(ref work.Clear, grid);
        var queue = work.Cheapest;
        queue.Clear();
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

            foreach (var (dx, dy) in Steps)
            {
                var (nx, ny) = (at.X + dx, at.Y + dy);
                if (grid.Contains(nx, ny) && Cost(grid, nx, ny) is var step and < Far && cost + step < clear[nx, ny])
                {
                    clear[nx, ny] = cost + step;
                    queue.Enqueue((nx, ny), cost + step);
                }
            }
        }

        return clear;
    }

    /// <summary>
    /// A tile is free when empty cells join it to the first row: a blocked tile's depth is the fewest tiles to
    /// clear from a neighbour of it to the first row (a stack counts all its tiles; bricks and blockers stay).
    /// </summary>
    private static int[,] Depths(Grid grid, int[,] clear)
    {
        var work = Scratch;
        var depth = work.Sized(ref work.Depth, grid);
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
    private static void MarkPath(Grid grid, int[,] clear, (int X, int Y) target, HashSet<(int X, int Y)> cells)
    {
        var at = (X: -1, Y: -1);
        var best = Far;
        foreach (var (dx, dy) in Steps)
        {
            var (nx, ny) = (target.X + dx, target.Y + dy);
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
            foreach (var (dx, dy) in Steps)
            {
                var (nx, ny) = (at.X + dx, at.Y + dy);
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
        foreach (var (dx, dy) in Steps)
        {
            if (grid.Contains(x + dx, y + dy))
            {
                best = Math.Min(best, clear[x + dx, y + dy]);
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
}
