/*
 * Rules out hopeless positions by counting tiles, without playing a move. CanStillWin fills a
 * tally through ForEachTile, then goes through the carts from the active one on: each is tested
 * alone against the full tally, and its demand is added to running totals that are compared with
 * the supply at the end. Tiles are not taken off the tally between carts, so two carts may rely on
 * the same tile; that keeps each condition necessary. A condition stricter than the game's rules
 * would make the search drop positions that can be won. Pool lists the tiles found by the same
 * walk.
 */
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
    /// <summary>
    /// The colours in which runs and merges are looked for; Group.Unknown is not among them.
    /// </summary>
    private static readonly Group[] Colours = [Group.Red, Group.Green, Group.Black, Group.Blue];

    /// <summary>Ranks counted from -1 (a tile without rank) to 14.</summary>
    private const int Ranks = 16;

    /// <summary>The tiles left, counted by colour and rank, without jokers; and the jokers.</summary>
    private sealed class Tally
    {
        /// <summary>
        /// Indexed by colour, then by rank + 1: a tile without rank is in column 0, rank 14 in
        /// column 15.
        /// </summary>
        public readonly int[,] Count = new int[5, Ranks];
        /// <summary>
        /// Made once per tally, so that counting a position does not create a new delegate each
        /// time.
        /// </summary>
        public readonly Action<Pawn> AddTile;
        public int Jokers;
        /// <summary>
        /// Counts jokers and tiles outside the table too, so it can exceed the sum of Count.
        /// </summary>
        public int All;

        public Tally()
        {
            AddTile = Add;
        }

        public void Clear()
        {
            Array.Clear(Count);
            Jokers = 0;
            All = 0;
        }

        public void Add(Pawn pawn)
        {
            All++;
            if (pawn.IsJoker)
            {
                Jokers++;
            }
            else if ((int)pawn.Group is >= 0 and < 5 && pawn.RankNumber is >= -1 and < Ranks - 1)
            {
                Count[(int)pawn.Group, pawn.RankNumber + 1]++;
            }
            else
            {
                // A tile no cart can ask for still takes part in the counts of all tiles.
            }
        }

        /// <summary>
        /// A rank outside the table gives false instead of an exception; HasRun relies on this when
        /// its windows reach past either end. The colour is not checked.
        /// </summary>
        public bool Has(Group colour, int rank) => rank is >= -1 and < Ranks - 1 && Count[(int)colour, rank + 1] > 0;

        public bool HasRank(int rank)
        {
            for (var c = 0; c < 5; c++)
            {
                if (Has((Group)c, rank))
                {
                    return true;
                }
            }

            return false;
        }

        /// <summary>The colours in which tiles of the rank are left.</summary>
        public int ColoursOf(int rank)
        {
            // Counts colours, not tiles: two red 7s and a blue 7 give 2.
            var colours = 0;
            for (var c = 0; c < 5; c++)
            {
                if (Has((Group)c, rank))
                {
                    colours++;
                }
            }

            return colours;
        }

        public int OfColour(Group colour)
        {
            var count = 0;
            for (var r = 0; r < Ranks; r++)
            {
                count += Count[(int)colour, r];
            }

            return count;
        }
    }

    /// <summary>
    /// One tally per thread, so searches on several threads do not mix their counts. It is created
    /// on first use because an initializer on a thread-static field runs for one thread only.
    /// </summary>
    [ThreadStatic]
    private static Tally? _tally;

    public static bool CanStillWin(Board board)
    {
        var tally = _tally ??= new Tally();
        tally.Clear();
        ForEachTile(board, tally.AddTile);
        var jokers = tally.Jokers;
        var train = board.Train;
        var needed = 0;
        Span<int> groups = stackalloc int[5];
        // A negative active index means starting at the first cart, and then no cart is treated as
        // active.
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
                    groups[(int)group.TaskGroup] += size;
                    needed += size;
                    break;
                case PlayTaskRankNumberSet set:
                    // A set of a given rank needs as many different colours as it has places;
                    // jokers are not counted towards it.
                    if (tally.ColoursOf(set.RankNumber) < size)
                    {
                        return false;
                    }

                    needed += size;
                    break;
                case PlayTaskAnyRankNumberSet set:
                    {
                        var fills = Fills(cart, set.RequiredCount, active);
                        var any = false;
                        for (var rank = -1; rank < Ranks - 1 && !any; rank++)
                        {
                            // At least one real tile must carry the rank, and jokers fill the
                            // rest: for size 3, a rank in two colours plus one joker is enough. A
                            // set of jokers alone is handled by the test after the loop.
                            any = tally.ColoursOf(rank) > 0 && tally.ColoursOf(rank) + jokers >= size;
                        }

                        if (!any && jokers < size)
                        {
                            return false;
                        }

                        // A set of 3 with two fills to make asks for 6 tiles, although only one
                        // possible fill was looked for above.
                        needed += size * fills;
                        break;
                    }

                case PlayTaskRunAnyGroup run:
                    {
                        var fills = Fills(cart, run.RequiredCount, active);
                        var any = false;
                        foreach (var colour in Colours)
                        {
                            any |= HasRun(tally, colour, size, jokers);
                        }

                        if (!any)
                        {
                            return false;
                        }

                        needed += size * fills;
                        break;
                    }

                case PlayTaskRunOneGroup run:
                    foreach (var rank in run.RequiredRunDictionary.Keys)
                    {
                        // Each required rank must be there as a real tile of the task's own
                        // colour; jokers do not stand in.
                        if (!tally.Has(run.TaskGroup, rank))
                        {
                            return false;
                        }
                    }

                    needed += run.RequiredRunDictionary.Count;
                    break;
                case PlayTaskRun run:
                    foreach (var rank in run.RequiredRunDictionary.Keys)
                    {
                        // Unlike the one-colour run above, the rank may come from any colour.
                        if (!tally.HasRank(rank))
                        {
                            return false;
                        }
                    }

                    needed += run.RequiredRunDictionary.Count;
                    break;
                // A match task without a positive MatchOf or without a required count adds no
                // condition and no demand.
                case PlayTaskMatch match when match.MatchOf is { } of and > 0 && match.RequiredCount is { } count:
                    {
                        // Here the active cart's counter is subtracted as merges already made,
                        // whereas Fills reads it as fills still to make.
                        var left = count - Math.Max(0, active ? cart.Counter : 0);
                        var merges = 0;
                        foreach (var colour in Colours)
                        {
                            // Rounded down per colour, because leftovers of two colours do not
                            // merge: with 3 to a merge, 7 red and 2 blue give 2 + 0 = 2, not 3.
                            merges += tally.OfColour(colour) / of;
                        }

                        if (merges < left)
                        {
                            return false;
                        }

                        // The counter may have reached the count or passed it; a negative demand
                        // would hide what other carts need.
                        needed += of * Math.Max(0, left);
                        break;
                    }
            }
        }

        // Catches carts that are each possible alone but not together: a group of 3 and a set of 3
        // need 6 tiles, so 5 left is a loss.
        if (needed > tally.All)
        {
            return false;
        }

        // Group carts of one colour compete for the same tiles: two red carts of 3 need 6 reds,
        // however many tiles of other colours are left.
        for (var colour = 0; colour < 5; colour++)
        {
            // A joker fits only a group whose colour has no value.
            if (groups[colour] > 0 && (colour == (int)Group.Unknown ? jokers : tally.OfColour((Group)colour)) < groups[colour])
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Fills still to make: the counter of the active multi-fill cart, otherwise the whole count.</summary>
    private static int Fills(Cart cart, int? required, bool active)
    {
        // A missing count, 0 and 1 all mean a single fill.
        var total = required is > 1 ? required.Value : 1;
        // With three fills required, a waiting cart counts 3 and an active one with its counter at
        // 2 counts 2. The active cart never counts less than 1.
        return active && total > 1 ? Math.Max(1, cart.Counter) : total;
    }

    /// <summary>Whether the tiles of the colour, with the jokers, can make a run of the size.</summary>
    private static bool HasRun(Tally tally, Group colour, int size, int jokers)
    {
        var distinct = 0;
        for (var rank = -1; rank < Ranks - 1; rank++)
        {
            if (tally.Has(colour, rank))
            {
                distinct++;
            }
        }

        // A cheap way out before the windows are tried; duplicates of a rank do not help a run.
        if (distinct + jokers < size)
        {
            return false;
        }

        for (var start = -1; start < Ranks - 1; start++)
        {
            if (!tally.Has(colour, start))
            {
                continue;
            }

            // Tries each window of the size that contains the held rank: for size 3 and rank 5
            // these are 3 to 5, 4 to 6 and 5 to 7.
            for (var low = start - size + 1; low <= start; low++)
            {
                var missing = 0;
                for (var r = low; r < low + size; r++)
                {
                    if (!tally.Has(colour, r))
                    {
                        missing++;
                    }
                }

                // With 5 and 7 held, the window 5 to 7 lacks only the 6, so one joker completes
                // it.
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
        ForEachTile(board, pool.Add);
        return pool;
    }

    /// <summary>
    /// CanStillWin and Pool share this walk, so a new place for tiles has to be added here: a tile
    /// left out could make a winnable position look lost.
    /// </summary>
    private static void ForEachTile(Board board, Action<Pawn> take)
    {
        void Take(GameElement? element)
        {
            // Stacks are opened and each tile inside is handed on; null and other elements, such
            // as bricks, are passed over.
            if (ElementKinds.AsPawn(element) is { } pawn)
            {
                take(pawn);
            }
            else if (element is StackGameElement { Kind: ElementKind.Stack } stack)
            {
                foreach (var inStack in stack.pawnsStack)
                {
                    take(inStack);
                }
            }
        }

        // The layers are read only when the board has no single grid; the queue and the revive
        // cells belong to that grid.
        if (board.Grid is { } grid)
        {
            foreach (var cell in grid.Cells)
            {
                Take(cell?.GetGameElement());
            }

            if (grid.GetGridQueue() is { } queue)
            {
                foreach (var cell in queue.Cells)
                {
                    Take(cell.GetGameElement());
                }
            }

            foreach (var cell in grid.ReviveCells)
            {
                Take(cell.GetGameElement());
            }
        }
        else if (board.GridLayers is { } layers)
        {
            // Covered layers count as well, since their tiles may still come into play.
            foreach (var layer in layers.GridList)
            {
                foreach (var cell in layer.Cells)
                {
                    Take(cell?.GetGameElement());
                }
            }
        }

        // The ramp is read for both kinds of board, because its tiles can still go to a cart.
        foreach (var cell in board.Ramp.Cells)
        {
            Take(cell.GetGameElement());
        }
    }
}
