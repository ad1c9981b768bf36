/*
 * Turns a plan and a seed into a complete LevelDraft, in a fixed order: MakeCarts writes the carts
 * and returns their fills, MakeLine orders those tiles into a line, and LayLayers or LayFlat
 * places the line and fills the gaps with decoys. One Random runs through all steps, so adding,
 * removing or moving a draw changes the level that a given seed produces. Tiles are passed by
 * reference from fill to line to cell, so a flag set on a cell's tile marks that same object. When
 * a step cannot meet the plan, it throws LayoutFailedException and no draft is returned.
 */
namespace Quorvel.LevelForge;

/// <summary>The plan cannot be laid out with this seed (no free cell left for a tile the line needs, and the like).</summary>
public sealed class LayoutFailedException(string message) : Exception(message);

/// <summary>
/// Makes a level from its plan. The carts come first, each with the tiles that fill it; those tiles, in cart
/// order (some of a later cart pulled forward, some useless tiles put in), form the line a player could take.
/// The board is then grown along that line from the cells that start free: each tile of the line goes to a
/// cell that is free at that point of the line, and taking it frees its neighbours (on a layered board, the
/// cells it covered). Cells the line never reaches get tiles no cart needs. Curtains, ice, bombs and hidden
/// faces are laid on top. The checker then decides whether the result is really winnable.
/// </summary>
public static class Generator
{
    /// <summary>
    /// Junk marks a decoy that MakeLine put into the line. LayFlat lays such tiles only in grid
    /// cells, never in the queue or a stack.
    /// </summary>
    private sealed record Item(TileDraft Tile, bool Junk);

    public static LevelDraft Make(Plan plan, int seed)
    {
        // Mixing in the plan number gives levels different draws for the same seed: seed 1 and
        // level 2 make 7919 + 209458 = 217377. Overflow simply wraps, which unchecked guarantees.
        var rng = new Random(unchecked(seed * 7919 + plan.Number * 104729));
        var draft = new LevelDraft { Number = plan.Number, Difficulty = plan.Difficulty, Ramp = plan.Ramp, Layered = plan.Layers > 0, Jumpers = plan.Jumpers };
        var fills = MakeCarts(plan, draft, rng);
        var line = MakeLine(plan, fills, rng);
        // Only LayFlat handles stacks, the queue, bombs, curtains, ice and hidden faces; a layered
        // board takes just its size, layers and holes from the plan.
        if (plan.Layers > 0)
        {
            LayLayers(plan, draft, line, rng);
        }
        else
        {
            LayFlat(plan, draft, line, rng);
        }

        return draft;
    }

    // ---- carts and the tiles that fill them ----

    private static List<(char Kind, List<TileDraft> Tiles)> MakeCarts(Plan plan, LevelDraft draft, Random rng)
    {
        // One entry per fill, not per cart: "S3x2" adds one cart to the draft but two entries of
        // three tiles here.
        var fills = new List<(char, List<TileDraft>)>();
        foreach (var cartCode in CartCode.Parse(plan.Carts))
        {
            // 'C' and 'P' share a type name and differ only in the slots added below. The last arm
            // is 'M', the one kind left that the code pattern admits.
            var cart = cartCode.Kind switch
            {
                'G' => new CartDraft { TypeName = "Group", Size = cartCode.Size },
                'S' => new CartDraft { TypeName = "AnyRankNumberSet", Size = cartCode.Size },
                'N' => new CartDraft { TypeName = "RankNumberSet", Size = cartCode.Size },
                'R' => new CartDraft { TypeName = "RunAnyGroup", Size = cartCode.Size },
                'K' => new CartDraft { TypeName = "Run", Size = cartCode.Size },
                'C' or 'P' => new CartDraft { TypeName = "RunOneGroup", Size = cartCode.Size },
                _ => new CartDraft { TypeName = "Match3AnyGroup", Size = 1 },
            };
            // Fresh for each cart, so ranks are kept apart within a group, or between the fills of
            // one 'S' cart, but may come back in the next cart.
            var usedRanks = new List<int>();
            switch (cartCode.Kind)
            {
                case 'G':
                    {
                        var colour = cartCode.Colour ?? Pick(TileDraft.Colours, rng);
                        cart.Parameters.Add(("Group", colour));
                        Empties(cart, cartCode.Size);
                        // ToList runs the draws now and once; a lazy sequence would draw new ranks
                        // and make new tiles each time it was read.
                        fills.Add(('G', Enumerable.Range(0, cartCode.Size).Select(_ => Tile(colour, Rank(plan, rng, usedRanks))).ToList()));
                        break;
                    }

                case 'S':
                case 'N':
                    {
                        // An 'N' cart settles one rank here for all its fills, from the code or at
                        // random. For 'S' it stays null, and each fill draws its own rank below.
                        var fixedRank = cartCode.Kind == 'N' ? cartCode.Rank ?? rng.Next(1, plan.MaxRank + 1) : (int?)null;
                        if (cartCode.Kind == 'N')
                        {
                            cart.Parameters.Add(("RankNumber", fixedRank!.Value));
                        }
                        else if (cartCode.Fills > 1)
                        {
                            cart.Parameters.Add(("Count", cartCode.Fills));
                        }

                        Empties(cart, cartCode.Size);
                        for (var f = 0; f < cartCode.Fills; f++)
                        {
                            var rank = fixedRank ?? Rank(plan, rng, usedRanks);
                            // Taking from the shuffled colours gives each tile of the set a
                            // different one. With four colours, a fill can hold at most four
                            // tiles.
                            fills.Add((cartCode.Kind, Shuffled(TileDraft.Colours, rng).Take(cartCode.Size).Select(c => Tile(c, rank)).ToList()));
                        }

                        break;
                    }

                case 'R':
                    {
                        if (cartCode.Fills > 1)
                        {
                            cart.Parameters.Add(("Count", cartCode.Fills));
                        }

                        Empties(cart, cartCode.Size);
                        for (var f = 0; f < cartCode.Fills; f++)
                        {
                            var colour = Pick(TileDraft.Colours, rng);
                            // The upper bound of Next is exclusive, so the last start is MaxRank -
                            // Size + 1. With MaxRank 10 and Size 3, starts go from 1 to 8, and the
                            // highest run is 8, 9, 10.
                            var start = rng.Next(1, plan.MaxRank - cartCode.Size + 2);
                            fills.Add(('R', Enumerable.Range(start, cartCode.Size).Select(r => Tile(colour, r)).ToList()));
                        }

                        break;
                    }

                case 'K':
                case 'C':
                    {
                        // A null colour means 'K': each tile of the run then draws its own colour,
                        // and no "Group" parameter is written.
                        var colour = cartCode.Kind == 'C' ? cartCode.Colour ?? Pick(TileDraft.Colours, rng) : null;
                        if (colour is not null)
                        {
                            cart.Parameters.Add(("Group", colour));
                        }

                        // One slot shows its tile from the start, so the fill has one tile fewer
                        // than the cart has slots. A "C4" starting at 3 with known = 1 shows rank
                        // 4 and needs 3, 5 and 6.
                        var known = rng.Next(cartCode.Size);
                        var start = rng.Next(1, plan.MaxRank - cartCode.Size + 2);
                        var tiles = new List<TileDraft>();
                        for (var i = 0; i < cartCode.Size; i++)
                        {
                            if (i == known)
                            {
                                cart.Elements.Add(("Pawn", colour ?? Pick(TileDraft.Colours, rng), start + i));
                            }
                            else
                            {
                                cart.Elements.Add(("Empty", null, 0));
                                tiles.Add(Tile(colour ?? Pick(TileDraft.Colours, rng), start + i));
                            }
                        }

                        fills.Add((cartCode.Kind, tiles));
                        break;
                    }

                case 'P':
                    {
                        var colour = cartCode.Colour ?? Pick(TileDraft.Colours, rng);
                        cart.Parameters.Add(("Group", colour));
                        var start = rng.Next(1, plan.MaxRank - cartCode.Size + 2);
                        for (var i = 0; i < cartCode.Size; i++)
                        {
                            // A placeholder only shows which tile belongs in the slot, so unlike a
                            // known "Pawn" it leaves the fill at full size.
                            cart.Elements.Add(("Placeholder", colour, start + i));
                        }

                        fills.Add(('P', Enumerable.Range(start, cartCode.Size).Select(r => Tile(colour, r)).ToList()));
                        break;
                    }

                default:
                    {
                        // "M3x2" becomes MatchOf 3 and Count 2, with two fills of three tiles.
                        // Each fill has a single colour, while its ranks are drawn freely and may
                        // repeat.
                        cart.Parameters.Add(("MatchOf", cartCode.Size));
                        cart.Parameters.Add(("Count", cartCode.Fills));
                        cart.Elements.Add(("Counter", null, 0));
                        for (var f = 0; f < cartCode.Fills; f++)
                        {
                            var colour = Pick(TileDraft.Colours, rng);
                            fills.Add(('M', Enumerable.Range(0, cartCode.Size).Select(_ => Tile(colour, rng.Next(1, plan.MaxRank + 1))).ToList()));
                        }

                        break;
                    }
            }

            draft.Carts.Add(cart);
        }

        // Jokers stand in for a tile of a set or a run, one per fill.
        var wild = fills.Where(f => f.Item1 is 'S' or 'R').Select(f => f.Item2).ToList();
        // Shuffling the fills and taking the first few gives no fill more than one joker. The
        // lists are those inside fills, so the swap reaches MakeLine.
        foreach (var tiles in Shuffled(wild, rng).Take(plan.Jokers))
        {
            tiles[rng.Next(tiles.Count)] = new TileDraft { Joker = true };
        }

        // Take stops quietly when the fills run out, so the shortage has to be caught here. It
        // depends on the plan alone: another seed will not help.
        if (plan.Jokers > wild.Count)
        {
            throw new LayoutFailedException("more jokers than set and run fills");
        }

        return fills;
    }

    private static void Empties(CartDraft cart, int size)
    {
        for (var i = 0; i < size; i++)
        {
            cart.Elements.Add(("Empty", null, 0));
        }
    }

    /// <summary>
    /// Tries 20 times for a rank not yet in used, then accepts any rank. The limit keeps it from
    /// looping forever when all are used, such as a fourth tile with MaxRank 3.
    /// </summary>
    private static int Rank(Plan plan, Random rng, List<int> used)
    {
        for (var attempt = 0; attempt < 20; attempt++)
        {
            var rank = rng.Next(1, plan.MaxRank + 1);
            if (!used.Contains(rank))
            {
                used.Add(rank);
                return rank;
            }
        }

        return rng.Next(1, plan.MaxRank + 1);
    }

    private static TileDraft Tile(string colour, int rank) => new() { Colour = colour, Rank = rank };

    /// <summary>
    /// Drawn without a look at the carts, so a decoy can still happen to fit one.
    /// </summary>
    private static TileDraft Decoy(Plan plan, Random rng) => Tile(Pick(TileDraft.Colours, rng), rng.Next(1, plan.MaxRank + 1));

    /// <summary>
    /// Tiles are shuffled within their fill, while the fills stay in cart order until the lookahead
    /// step mixes neighbours.
    /// </summary>
    private static List<Item> MakeLine(Plan plan, List<(char Kind, List<TileDraft> Tiles)> fills, Random rng)
    {
        var line = new List<Item>();
        foreach (var (_, tiles) in fills)
        {
            line.AddRange(Shuffled(tiles, rng).Select(t => new Item(t, false)));
        }

        if (plan.Lookahead > 0)
        {
            for (var i = 0; i < line.Count - 1; i++)
            {
                if (rng.NextDouble() < 0.35)
                {
                    // Picks a tile 1 to Lookahead places ahead, capped at the end of the line.
                    // With i = 2 and a draw of 1, the tile at 4 moves to 2, and those at 2 and 3
                    // each slip back one place.
                    var j = Math.Min(line.Count - 1, i + 1 + rng.Next(plan.Lookahead));
                    var item = line[j];
                    line.RemoveAt(j);
                    line.Insert(i, item);
                }
            }
        }

        for (var k = 0; k < plan.Junk; k++)
        {
            // Decoys go in after the lookahead step and never before index 2, so the line opens
            // with two tiles from the carts. With 12 tiles the index runs from 2 to 9; the line
            // needs at least two tiles for the insert to work.
            line.Insert(rng.Next(2, Math.Max(3, line.Count - 2)), new Item(Decoy(plan, rng), true));
        }

        return line;
    }

    // ---- a flat board ----

    private static void LayFlat(Plan plan, LevelDraft draft, List<Item> line, Random rng)
    {
        var (w, h) = (plan.Width, plan.Height);
        var grid = new CellDraft[h, w];
        for (var x = 0; x < h; x++)
        {
            for (var y = 0; y < w; y++)
            {
                grid[x, y] = new CellDraft { Kind = CellKind.Tile };
            }
        }

        draft.Grids.Add(grid);
        var positions = Cells(h, w).ToList();
        // On a digging board row 0 is where the player starts, so bricks, blockers and holes are
        // kept out of it.
        var inner = Shuffled(positions.Where(p => !plan.Dig || p.X > 0).ToList(), rng);
        var queueOfInner = new Queue<(int X, int Y)>(inner);
        foreach (var (count, kind) in new[] { (plan.Bricks, CellKind.Brick), (plan.Blockers, CellKind.Blocker), (plan.Holes, CellKind.Empty) })
        {
            for (var i = 0; i < count; i++)
            {
                if (queueOfInner.Count == 0)
                {
                    throw new LayoutFailedException("the board is too small for its bricks and holes");
                }

                var (x, y) = queueOfInner.Dequeue();
                grid[x, y].Kind = kind;
            }
        }

        var stacks = new List<(int X, int Y)>();
        // Stacks may stand in any row, row 0 included. If fewer tile cells remain than
        // plan.Stacks, fewer stacks are made, without an exception.
        foreach (var (x, y) in Shuffled(positions.Where(p => grid[p.X, p.Y].Kind == CellKind.Tile).ToList(), rng).Take(plan.Stacks))
        {
            grid[x, y].Kind = CellKind.Stack;
            grid[x, y].StackName = "S" + (stacks.Count + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            stacks.Add((x, y));
        }

        // free holds the open cells the line can use now; freedAt and takenAt record the step at
        // which a cell became free and got its tile. Their difference later decides where bombs
        // may go.
        var free = new HashSet<(int, int)>();
        var freedAt = new Dictionary<(int, int), int>();
        var takenAt = new Dictionary<(int, int), int>();
        // Without digging, every plain tile cell is free from step 0 and Free has nothing to add.
        foreach (var p in positions.Where(p => grid[p.X, p.Y].Kind == CellKind.Tile && (!plan.Dig || p.X == 0)))
        {
            free.Add(p);
            freedAt[p] = 0;
        }

        // A snapshot, because free shrinks and grows as the line is laid, and the starting cells
        // are needed later to decide which tiles are blocked.
        var initiallyFree = free.ToHashSet();
        var queueRoom = plan.Queue;
        var step = 0;
        foreach (var item in line)
        {
            step++;
            // Counts the tiles still to be laid, this one included, so it is never below 1 and can
            // be divided by.
            var left = line.Count - step + 1;
            var stackRoom = stacks.Sum(s => Math.Max(0, plan.StackSize - grid[s.X, s.Y].Stack.Count));
            var candidates = free.Where(p => grid[p.Item1, p.Item2].Tile is null).ToList();
            var roll = rng.NextDouble();
            // The chance is 1.3 times an even share, so the queue tends to fill before the line
            // ends: room for 4 with 20 tiles left gives 0.26. With no free cell, the queue takes
            // the tile for certain.
            if (queueRoom > 0 && !item.Junk && (roll < 1.3 * queueRoom / left || candidates.Count == 0))
            {
                draft.Queue.Add(item.Tile);
                queueRoom--;
                continue;
            }

            if (stackRoom > 0 && !item.Junk && (rng.NextDouble() < 1.3 * stackRoom / left || candidates.Count == 0))
            {
                var stack = Pick(stacks.Where(s => grid[s.X, s.Y].Stack.Count < plan.StackSize).ToList(), rng);
                // Stacks are listed top first, so adding in line order puts the tile needed
                // earlier above the later one.
                grid[stack.X, stack.Y].Stack.Add(item.Tile);
                Free(plan, grid, stack.X, stack.Y, free, freedAt, step);
                continue;
            }

            // Reached when neither queue nor stack took the tile; a decoy lands here even if they
            // have room.
            if (candidates.Count == 0)
            {
                throw new LayoutFailedException("no free cell left for tile " + step);
            }

            var (cx, cy) = Pick(candidates, rng);
            grid[cx, cy].Tile = item.Tile;
            takenAt[(cx, cy)] = step;
            free.Remove((cx, cy));
            Free(plan, grid, cx, cy, free, freedAt, step);
        }

        // Cells the line never reached, and the room left in stacks and the queue, get tiles no cart needs.
        foreach (var (x, y) in positions)
        {
            if (grid[x, y].Kind == CellKind.Tile && grid[x, y].Tile is null)
            {
                grid[x, y].Tile = Decoy(plan, rng);
            }
        }

        foreach (var (x, y) in stacks)
        {
            // Decoys go underneath the line's tiles and bring a stack up to two tiles, not up to
            // StackSize.
            while (grid[x, y].Stack.Count < 2)
            {
                grid[x, y].Stack.Add(Decoy(plan, rng));
            }
        }

        while (draft.Queue.Count < plan.Queue)
        {
            draft.Queue.Add(Decoy(plan, rng));
        }

        // Stack cells are left out, so the flags below go only to plain tiles of the grid, not to
        // tiles in stacks or the queue.
        var tiles = positions.Where(p => grid[p.X, p.Y].Kind == CellKind.Tile).ToList();
        if (plan.Dig)
        {
            foreach (var (x, y) in tiles.Where(p => !initiallyFree.Contains(p)))
            {
                grid[x, y].Tile!.Blocked = true;
            }
        }

        var onLine = tiles.Where(takenAt.ContainsKey).ToList();
        var flagged = new HashSet<(int, int)>();
        var hidden = Shuffled(tiles.Where(p => grid[p.X, p.Y].Tile is { Blocked: true, Joker: false }).ToList(), rng).Take(plan.Hidden).ToList();
        // Only blocked tiles qualify, and only digging boards have them, so a plan with hidden
        // faces but no Dig ends here.
        if (hidden.Count < plan.Hidden)
        {
            throw new LayoutFailedException("too few blocked tiles to hide");
        }

        foreach (var (x, y) in hidden)
        {
            grid[x, y].Tile!.Unknown = !plan.HiddenKind;
            grid[x, y].Tile!.HiddenKind = plan.HiddenKind;
        }

        // Bombs go on tiles of the line taken soon after they are freed, so a player who plans can defuse them.
        var bombable = onLine.Where(p => takenAt[p] - freedAt.GetValueOrDefault(p) <= 3 && grid[p.X, p.Y].Tile is { HiddenKind: false, Joker: false }).ToList();
        // A cell freed at step 5 qualifies if taken by step 8. Without digging all cells count as
        // freed at 0, so only those taken in steps 1 to 3 qualify.
        var bombs = Shuffled(bombable, rng).Take(plan.Bombs).ToList();
        if (bombs.Count < plan.Bombs)
        {
            throw new LayoutFailedException("too few tiles for bombs");
        }

        foreach (var (x, y) in bombs)
        {
            grid[x, y].Tile!.Bomb = true;
            flagged.Add((x, y));
        }

        // Bombs are already in flagged, and each call adds its own cells, so a tile carries at
        // most one of bomb, curtain and ice. A tile hidden by the Unknown flag can still get one.
        Flag(plan.Curtains, t => t.Curtain = true);
        Flag(plan.Ice, t => t.Ice = true);

        // Two thirds of count, rounded up, are sought on the line first: 4 of 5, or 3 of 4. All
        // other tiles follow as a reserve, Distinct drops those named twice, and tiles hidden by
        // their element kind are passed over.
        void Flag(int count, Action<TileDraft> set)
        {
            // Most of them on the line, where they matter; the rest anywhere.
            var pool = Shuffled(onLine.Where(p => !flagged.Contains(p)).ToList(), rng).Take((count * 2 + 2) / 3)
                .Concat(Shuffled(tiles.Where(p => !flagged.Contains(p)).ToList(), rng)).Distinct()
                .Where(p => grid[p.X, p.Y].Tile is { HiddenKind: false }).Take(count).ToList();
            if (pool.Count < count)
            {
                throw new LayoutFailedException("too few tiles for the flags");
            }

            foreach (var (x, y) in pool)
            {
                set(grid[x, y].Tile!);
                flagged.Add((x, y));
            }
        }
    }

    /// <summary>
    /// Opens the four side neighbours of a cell whose tile is taken at this step. Bricks, blockers,
    /// stacks and cells that already have a tile stay as they are.
    /// </summary>
    private static void Free(Plan plan, CellDraft[,] grid, int x, int y, HashSet<(int, int)> free, Dictionary<(int, int), int> freedAt, int step)
    {
        if (!plan.Dig)
        {
            return;
        }

        foreach (var (dx, dy) in new[] { (-1, 0), (1, 0), (0, 1), (0, -1) })
        {
            var (nx, ny) = (x + dx, y + dy);
            // free.Add comes last and returns false for a cell already free, so freedAt keeps the
            // first step at which it opened.
            if (nx >= 0 && ny >= 0 && nx < grid.GetLength(0) && ny < grid.GetLength(1) &&
                grid[nx, ny].Kind == CellKind.Tile && grid[nx, ny].Tile is null && free.Add((nx, ny)))
            {
                freedAt[(nx, ny)] = step;
            }
        }
    }

    // ---- a layered board ----

    private static void LayLayers(Plan plan, LevelDraft draft, List<Item> line, Random rng)
    {
        var layers = new List<CellDraft[,]>();
        for (var layer = 0; layer < plan.Layers; layer++)
        {
            // Odd layers have one row and one column more, so their cells sit half a cell off the
            // layers next to them. A 4 by 5 plan gives 4 by 5, 5 by 6, 4 by 5, and so on.
            var (h, w) = layer % 2 == 0 ? (plan.Height, plan.Width) : (plan.Height + 1, plan.Width + 1);
            var grid = new CellDraft[h, w];
            foreach (var (x, y) in Cells(h, w))
            {
                grid[x, y] = new CellDraft { Kind = CellKind.Tile };
            }

            layers.Add(grid);
        }

        // The draft gets the same arrays, so everything written to layers from here on shows up in
        // it.
        draft.Grids.AddRange(layers);
        var all = layers.SelectMany((g, l) => Cells(g.GetLength(0), g.GetLength(1)).Select(p => (L: l, p.X, p.Y))).ToList();
        foreach (var (l, x, y) in Shuffled(all, rng).Take(plan.Holes))
        {
            layers[l][x, y].Kind = CellKind.Empty;
        }

        // Cells whose tile the line has already taken. Covered treats them as gone, so each tile
        // laid may open cells below it for the next.
        var taken = new HashSet<(int, int, int)>();
        foreach (var item in line)
        {
            var candidates = all.Where(c => layers[c.L][c.X, c.Y] is { Kind: CellKind.Tile, Tile: null } && !Covered(layers, taken, c.L, c.X, c.Y)).ToList();
            if (candidates.Count == 0)
            {
                throw new LayoutFailedException("no free cell left on the layers");
            }

            // Dig down rather than clear the top layer first.
            var weighted = candidates.SelectMany(c => Enumerable.Repeat(c, 1 + 2 * c.L)).ToList();
            // Repeating a cell 1 + 2 * L times weights the draw: a cell on layer 2 is five times
            // as likely as one on layer 0.
            var (cl, cx, cy) = Pick(weighted, rng);
            layers[cl][cx, cy].Tile = item.Tile;
            taken.Add((cl, cx, cy));
        }

        // These decoys never lie over a tile of the line, since a line cell is chosen only when
        // all cells above it are empty or taken.
        foreach (var (l, x, y) in all)
        {
            if (layers[l][x, y] is { Kind: CellKind.Tile, Tile: null })
            {
                layers[l][x, y].Tile = Decoy(plan, rng);
            }
        }
    }

    /// <summary>The layer rule: a tile below is covered by any tile still standing at four positions above it.</summary>
    private static bool Covered(List<CellDraft[,]> layers, HashSet<(int, int, int)> taken, int layer, int x, int y)
    {
        if (layer == 0)
        {
            return false;
        }

        (int, int)[] above = layer % 2 == 1 ? [(x - 1, y), (x, y), (x - 1, y - 1), (x, y - 1)] : [(x + 1, y), (x, y), (x + 1, y + 1), (x, y + 1)];
        // All higher layers are checked with the same four offsets, not just the next one up. Cell
        // (2, 3) on layer 1 looks at (1, 3), (2, 3), (1, 2) and (2, 2).
        for (var upper = layer - 1; upper >= 0; upper--)
        {
            var grid = layers[upper];
            foreach (var (ax, ay) in above)
            {
                // Positions outside the smaller grid count as uncovered, so an edge or corner cell
                // has fewer tiles to wait for. A cell with no tile yet does cover, because a decoy
                // may still land there.
                if (ax >= 0 && ay >= 0 && ax < grid.GetLength(0) && ay < grid.GetLength(1) &&
                    grid[ax, ay].Kind != CellKind.Empty && !taken.Contains((upper, ax, ay)))
                {
                    return true;
                }
            }
        }

        return false;
    }

    // ---- helpers ----

    private static IEnumerable<(int X, int Y)> Cells(int h, int w)
    {
        for (var x = 0; x < h; x++)
        {
            for (var y = 0; y < w; y++)
            {
                yield return (x, y);
            }
        }
    }

    /// <summary>
    /// Fails on an empty list, so callers make sure there is something to choose from first.
    /// </summary>
    private static T Pick<T>(IReadOnlyList<T> items, Random rng) => items[rng.Next(items.Count)];

    private static List<T> Shuffled<T>(IEnumerable<T> items, Random rng)
    {
        var list = items.ToList();
        // The span is a view of the list's own storage, so the shuffle reorders the new list in
        // place and leaves the source alone.
        rng.Shuffle(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list));
        return list;
    }
}
