/*
 * Supplies the input from which the forge makes level files: two ordered lists of plans, and a
 * table of hand-built drafts keyed by level number. Forge.Run picks Game or TestSets, filters it
 * by number and hands each plan to Forge.Make. For a plan without a TestSet, Make looks in Fixed
 * first; a hit calls the factory found there, which builds a new draft on each call. In the other
 * cases the plan goes to the Generator with one seed after another. A number may stand in both
 * lists, because test plans are written to the folder of their own set.
 */
namespace Quorvel.LevelForge;

/// <summary>
/// The plans of the game's levels, in play order, and of the test level sets. The curve: one idea per level
/// at first (a colour group, a set of equal numbers, a run, a merge, carts filled more than once, four-seat
/// carts), then blocked tiles, hidden faces, curtains, ice, bombs, stacks, the queue, jumping blockers and
/// layered boards one by one, then the rarer carts and tiles, and everything mixed. Every fifth level or so
/// is harder.
/// </summary>
public static class LevelPlans
{
    /// <summary>Levels written by hand rather than grown from a plan.</summary>
    public static readonly IReadOnlyDictionary<int, Func<LevelDraft>> Fixed = new Dictionary<int, Func<LevelDraft>>
    {
        [1] = Level1,
    };

    /// <summary>
    /// Level 1 is the one the scripted tutorial teaches: its hand always points at the top-right tile still on
    /// the board, so taking the tiles in that order (row 0 from the right, then row 1) wins: three reds fill
    /// the red cart, three blues the blue one. Nothing is blocked, nothing needs choosing.
    /// </summary>
    public static LevelDraft Level1()
    {
        // Make finds this method by the number of the plan in Game, and the file name comes from
        // that plan too, so the 1 here, the key in Fixed and the plan's number have to stay the
        // same. The plan still supplies the difficulty and note that the forge prints, but its
        // carts "G3R G3B" and its default size and ramp are not read on this path: the ramp is the
        // 5 set here, not the plan's default of 6. A change to the board or the carts therefore
        // has to be made in this method.
        var draft = new LevelDraft { Number = 1, Difficulty = 0, Ramp = 5 };
        // Two by three gives six cells, exactly what two carts of three seats take, so no tile is
        // left over when both are full. The size is repeated in the tiles table, in both loop
        // bounds and in the cart sizes below, and these have to change together: a loop bound
        // larger than the table would throw an IndexOutOfRangeException.
        var grid = new CellDraft[2, 3];
        (string Colour, int Rank)[,] tiles = { { ("Red", 5), ("Red", 2), ("Red", 8) }, { ("Blue", 3), ("Blue", 7), ("Blue", 1) } };
        // The first index picks the colour and the second the tile within it: x = 0 gives Red 5, 2
        // and 8, and x = 1 gives Blue 3, 7 and 1. Keeping each colour on one value of x is what
        // lets the tutorial's order finish the reds before it reaches the first blue; mixing
        // colours within a row would break that.
        for (var x = 0; x < 2; x++)
        {
            for (var y = 0; y < 3; y++)
            {
                // Each of the six cells is set to a tile, so the board has no hole for the
                // tutorial's hand to skip. The ranks 5, 2, 8, 3, 7 and 1 are all different and
                // play no part in filling the carts, which ask for a colour only; the colour is
                // what has to be right here.
                grid[x, y] = new CellDraft { Kind = CellKind.Tile, Tile = new TileDraft { Colour = tiles[x, y].Colour, Rank = tiles[x, y].Rank } };
            }
        }

        // This is the only grid the draft gets. It agrees with the plan in Game, which leaves
        // Layers at 0, the value for a flat board.
        draft.Grids.Add(grid);
        // Red comes before blue to match the order in which the tutorial takes the tiles. The two
        // names have to be spelled exactly as in the tiles table, since they are plain strings
        // that the compiler does not compare: a cart asking for a colour that no tile has could
        // not be filled from this board.
        foreach (var colour in new[] { "Red", "Blue" })
        {
            // A new cart is made on each pass, so the red and the blue cart each have their own
            // parameters and seats. The type name alone does not say which colour is wanted; the
            // "Group" parameter added next does, with "Red" on the first pass and "Blue" on the
            // second.
            var cart = new CartDraft { TypeName = "Group", Size = 3 };
            cart.Parameters.Add(("Group", colour));
            // Adds one element for each seat, so this bound has to stay equal to the Size set
            // above and to the number of tiles of the colour. With 3 in all three places, the last
            // tile of a colour takes the last seat of its cart.
            for (var i = 0; i < 3; i++)
            {
                // The seats start as "Empty", with no tile placed in advance, so the player has to
                // bring all three tiles of the colour.
                cart.Elements.Add(("Empty", null, 0));
            }

            draft.Carts.Add(cart);
        }

        // Nothing is verified here. Make turns the draft into JSON, parses it and runs the checker
        // on it, as it does for a generated board. There is no other seed to fall back on, so an
        // edit that makes this level fail the check is reported as NOT MADE and no text is written
        // for it.
        return draft;
    }

    /// <summary>
    /// The main game's plans, numbered 1 to 100 without gaps. A property left out keeps the default
    /// in Plan, such as a 4 by 4 board, ramp 6 and difficulty 0, so changing a default there
    /// changes the entries that rely on it. No entry sets Seed, so each search starts at seed 1.
    /// Level 2, for example, has 4 x 3 = 12 cells and three groups of three, so 9 tiles are wanted
    /// and 3 are left. At difficulty 0, plans up to number 10 need an ease of 0.45 and later ones
    /// 0.25, so renumbering can change which seed is kept.
    /// </summary>
    public static readonly IReadOnlyList<Plan> Game =
    [
        // One idea at a time, on open boards.
        new(1, "G3R G3B") { Note = "tutorial: a red group, then a blue one" },
        new(2, "G3 G3 G3") { Width = 4, Height = 3, Ramp = 5, Note = "three colour groups, a few tiles to leave" },
        new(3, "G3 G4 G3") { Width = 4, Height = 4, Ramp = 5, Note = "a four-seat group" },
        new(4, "S3 S3") { Width = 4, Height = 3, Ramp = 7, Holes = 2, Note = "sets of equal numbers" },
        new(5, "G3 S3 G3 S3") { Width = 5, Height = 4, Ramp = 6, Holes = 4, Note = "groups and sets" },
        new(6, "R3 R3") { Width = 4, Height = 3, Ramp = 7, Holes = 2, Note = "runs in one colour" },
        new(7, "M3x2 G3") { Width = 4, Height = 3, Ramp = 6, Note = "merges of three" },
        new(8, "S3x2 G3") { Width = 4, Height = 4, Ramp = 7, Holes = 3, Note = "a set cart filled twice" },
        new(9, "R3x2 S3") { Width = 4, Height = 4, Ramp = 7, Holes = 3, Note = "a run cart filled twice" },
        new(10, "G4 S4 R4") { Difficulty = 1, Width = 5, Height = 4, Ramp = 7, Note = "four-seat carts of every kind" },

        // Blocked tiles: the top row is free, taking a tile frees its neighbours.
        new(11, "G3 G3 S3") { Width = 5, Height = 4, Dig = true, Note = "blocked tiles" },
        new(12, "G3 R3 G3 S3") { Width = 5, Height = 5, Dig = true, Note = "digging down" },
        new(13, "G4 S3 R3") { Width = 5, Height = 5, Dig = true, Bricks = 3, Note = "bricks" },
        new(14, "G3 S3x2 R3 G3") { Width = 5, Height = 6, Dig = true, Lookahead = 1, Note = "keeping a tile for later" },
        new(15, "M3x2 G4 R3 S3") { Difficulty = 1, Width = 6, Height = 6, Ramp = 7, Dig = true, Lookahead = 2, Note = "merges below the top" },

        // Hidden faces, shown once the tile is freed.
        new(16, "G3 S3 R3") { Width = 5, Height = 5, Dig = true, Hidden = 4, Note = "hidden faces" },
        new(17, "G4 R3 S3 G3") { Width = 5, Height = 6, Dig = true, Hidden = 6, HiddenKind = true, Note = "more hidden faces" },
        new(18, "S3x2 R4 G3") { Width = 6, Height = 6, Ramp = 7, Dig = true, Hidden = 8, Note = "a hidden lower half" },
        new(19, "M3x2 R3 S4") { Width = 6, Height = 6, Dig = true, Hidden = 6, Bricks = 2, Note = "hidden merges" },
        new(20, "G4 R3x2 S3 G3") { Difficulty = 1, Width = 6, Height = 7, Ramp = 7, Dig = true, Hidden = 10, Lookahead = 2, Note = "hidden and deep" },

        // Curtains open and close with every tap.
        new(21, "G3 G3 S3") { Width = 4, Height = 4, Curtains = 2, Holes = 2, Note = "curtains" },
        new(22, "G3 R3 S3") { Width = 5, Height = 5, Dig = true, Curtains = 3, Note = "curtains on blocked tiles" },
        new(23, "G4 S3 R3 G3") { Width = 5, Height = 6, Dig = true, Curtains = 4, Hidden = 3, Note = "curtains and hidden faces" },
        new(24, "M3x2 R3 G3") { Width = 6, Height = 6, Ramp = 7, Dig = true, Curtains = 4, Note = "timing merges with curtains" },
        new(25, "S3x2 R4 G3") { Difficulty = 1, Width = 6, Height = 6, Ramp = 7, Dig = true, Curtains = 5, Lookahead = 2, Note = "many curtains" },

        // Ice breaks after three taps while its tile is free.
        new(26, "G3 S3 G3") { Width = 4, Height = 4, Ice = 2, Holes = 2, Note = "ice" },
        new(27, "R3 G3 S3") { Width = 5, Height = 5, Dig = true, Ice = 3, Note = "ice on blocked tiles" },
        new(28, "G4 R3 S3") { Width = 5, Height = 6, Dig = true, Ice = 4, Curtains = 2, Note = "ice and curtains" },
        new(29, "M3x2 S3 R3") { Width = 6, Height = 6, Ramp = 7, Dig = true, Ice = 5, Hidden = 4, Note = "ice and hidden faces" },
        new(30, "R3x2 G4 S3 G3") { Difficulty = 2, Width = 6, Height = 7, Ramp = 7, Dig = true, Ice = 6, Lookahead = 2, Note = "a frozen board" },

        // Bombs count down once their tile is free.
        new(31, "G3 G3 S3") { Width = 4, Height = 4, Bombs = 1, Holes = 2, Note = "a bomb" },
        new(32, "G3 R3 S3") { Width = 5, Height = 5, Dig = true, Bombs = 2, Note = "bombs below the top" },
        new(33, "S3 G4 R3") { Width = 5, Height = 6, Dig = true, Bombs = 2, Ice = 2, Note = "bombs and ice" },
        new(34, "M3x2 R3 G3") { Width = 6, Height = 6, Ramp = 7, Dig = true, Bombs = 3, Curtains = 2, Note = "bombs and curtains" },
        new(35, "G4 S3x2 R3") { Difficulty = 1, Width = 6, Height = 6, Ramp = 7, Dig = true, Bombs = 3, Hidden = 4, Ice = 2, Note = "bombs in the dark" },

        // Stacks: only the top tile shows; a stack can always be tapped.
        new(36, "G3 S3 G3") { Width = 4, Height = 4, Stacks = 1, Holes = 1, Note = "a stack" },
        new(37, "G3 R3 S3 G3") { Width = 5, Height = 5, Dig = true, Stacks = 2, Note = "stacks open the board" },
        new(38, "R4 G3 S3 M3x1") { Width = 5, Height = 6, Ramp = 7, Dig = true, Stacks = 2, StackSize = 4, Bombs = 1, Note = "tall stacks and a bomb" },
        new(39, "G4 S3 R3 S3") { Width = 6, Height = 6, Ramp = 7, Dig = true, Stacks = 3, Hidden = 4, Note = "stacks and hidden faces" },
        new(40, "M3x2 R3x2 G3") { Difficulty = 2, Width = 6, Height = 6, Ramp = 7, Dig = true, Stacks = 2, StackSize = 4, Curtains = 3, Ice = 2, Note = "stacks behind curtains and ice" },

        // The queue: a line of tiles beside the board, first come first taken.
        new(41, "G3 S3 G3") { Width = 4, Height = 4, Queue = 4, Holes = 3, Note = "the queue" },
        new(42, "G3 R3 S3 G3") { Width = 5, Height = 5, Dig = true, Queue = 5, Note = "the queue and blocked tiles" },
        new(43, "R3 G4 S3 R3") { Width = 5, Height = 6, Dig = true, Queue = 6, Bombs = 1, Note = "the queue and a bomb" },
        new(44, "G3 S3x2 R3 G4") { Width = 6, Height = 6, Ramp = 7, Dig = true, Queue = 6, Stacks = 1, Note = "the queue and a stack" },
        new(45, "M3x2 S3 R4") { Difficulty = 1, Width = 6, Height = 6, Ramp = 7, Dig = true, Queue = 7, Ice = 3, Curtains = 2, Note = "a long queue" },

        // Jumping blockers sit on a tile and jump after every tap.
        new(46, "G3 G3 S3") { Width = 5, Height = 4, Jumpers = 1, Note = "a jumping blocker" },
        new(47, "G3 R3 S3 G3") { Width = 5, Height = 5, Dig = true, Jumpers = 1, Note = "a blocker on blocked ground" },
        new(48, "R3 G4 S3 G3") { Width = 6, Height = 6, Ramp = 7, Dig = true, Jumpers = 1, Hidden = 4, Note = "a blocker and hidden faces" },
        new(49, "G3 S3 R3 G3 S3") { Width = 6, Height = 6, Ramp = 7, Dig = true, Jumpers = 2, Ice = 2, Note = "two blockers" },
        new(50, "M3x2 R3 G4 S3") { Difficulty = 2, Width = 6, Height = 7, Ramp = 7, Dig = true, Jumpers = 2, Bombs = 2, Note = "blockers and bombs" },

        // Layered boards: a tile is free when nothing above covers it.
        new(51, "G3 G3 S3") { Width = 3, Height = 3, Layers = 2, Holes = 4, Note = "two layers" },
        new(52, "G3 R3 S3 G3") { Width = 4, Height = 4, Layers = 2, Holes = 10, Note = "a wider pile" },
        new(53, "G4 S3 R3") { Width = 3, Height = 3, Ramp = 7, Layers = 3, Holes = 6, Note = "three layers" },
        new(54, "M3x2 R3 G3") { Width = 4, Height = 4, Ramp = 7, Layers = 2, Holes = 8, Note = "merges in a pile" },
        new(55, "S3x2 R4 G3 G3") { Difficulty = 1, Width = 4, Height = 4, Ramp = 7, Layers = 3, Holes = 17, Note = "a deep pile" },

        // The rarer carts and tiles.
        new(56, "S3 R3 S3 R3") { Width = 5, Height = 5, Ramp = 7, Dig = true, Jokers = 2, Note = "jokers fit any set or run" },
        new(57, "G3 S3 R3 G3") { Width = 5, Height = 6, Dig = true, Blockers = 3, Bricks = 2, Note = "fixed blockers" },
        new(58, "N3 G3 N3 S3") { Width = 5, Height = 5, Dig = true, Note = "a set of one number" },
        new(59, "K4 G3 K3 S3") { Width = 5, Height = 5, Dig = true, Note = "a run around a known tile" },
        new(60, "C4 G3 C3 S3") { Difficulty = 1, Width = 5, Height = 6, Dig = true, Note = "a one-colour run around a known tile" },
        new(61, "P3 G3 P4 S3") { Width = 5, Height = 6, Dig = true, Note = "a run that shows the tiles it waits for" },

        // Everything mixed, growing.
        new(62, "G4 R3 N3 S3") { Width = 6, Height = 6, Ramp = 7, Dig = true, Hidden = 4, Curtains = 2 },
        new(63, "S3x2 R3 G3") { Width = 6, Height = 6, Ramp = 7, Dig = true, Ice = 3, Jokers = 1 },
        new(64, "K4 G3 S3 R3") { Width = 6, Height = 6, Dig = true, Bombs = 2, Stacks = 1 },
        new(65, "M3x2 C4 G3 S3") { Difficulty = 1, Width = 6, Height = 7, Ramp = 7, Dig = true, Curtains = 3, Ice = 3, Queue = 4 },
        new(66, "P4 S3 G3 R3") { Width = 6, Height = 6, Ramp = 7, Dig = true, Blockers = 2, Hidden = 4 },
        new(67, "G3 S3 R3x2") { Width = 6, Height = 6, Ramp = 7, Dig = true, Jumpers = 1, Curtains = 2 },
        new(68, "N3 R3 G3 K3") { Width = 4, Height = 4, Ramp = 7, Layers = 2, Holes = 8 },
        new(69, "G4 S3 R3 G3 S3") { Width = 6, Height = 7, Ramp = 7, Dig = true, Stacks = 2, Queue = 4, Bombs = 1 },
        new(70, "R3x2 M3x2 G4") { Difficulty = 2, Width = 6, Height = 7, Ramp = 7, Dig = true, Hidden = 6, Ice = 3, Bombs = 2, Lookahead = 1 },
        new(71, "S4 R4 S3 G3") { Width = 6, Height = 6, Ramp = 7, Dig = true, Jokers = 2, Bricks = 2 },
        new(72, "C3 G4 S3 R3") { Width = 6, Height = 7, Ramp = 7, Dig = true, Curtains = 4, Stacks = 2 },
        new(73, "G3 R3 S3x2 G3") { Width = 6, Height = 7, Ramp = 7, Dig = true, Queue = 5, Jumpers = 1 },
        new(74, "M3x2 S3 G3 R3") { Width = 4, Height = 4, Ramp = 7, Layers = 3, Holes = 18 },
        new(75, "G4 S3 R4 S3 G3") { Difficulty = 1, Width = 7, Height = 7, Ramp = 7, Dig = true, Hidden = 8, Curtains = 3, Ice = 3 },
        new(76, "N4 R3 G4 K4") { Width = 6, Height = 7, Ramp = 7, Dig = true, Blockers = 3, Bombs = 2 },
        new(77, "P3 S3 G3 R3x2") { Width = 6, Height = 7, Ramp = 7, Dig = true, Stacks = 3, Ice = 3 },
        new(78, "G3 M3x2 R3 S3") { Width = 6, Height = 7, Ramp = 7, Dig = true, Queue = 6, Curtains = 3, Hidden = 4 },
        new(79, "G4 S3 R3 G4 S3") { Width = 7, Height = 7, Ramp = 7, Dig = true, Jumpers = 2, Ice = 3 },
        new(80, "M3x2 R3x2 S3 G4") { Difficulty = 3, Width = 7, Height = 8, Ramp = 7, Dig = true, Hidden = 8, Bombs = 3, Curtains = 3, Lookahead = 2, Junk = 1 },
        new(81, "R3 S3 G3 R3") { Width = 6, Height = 6, Dig = true, Jokers = 1, Stacks = 2 },
        new(82, "G3 S3 R3 G3") { Width = 5, Height = 5, Ramp = 7, Layers = 2, Holes = 24 },
        new(83, "K4 C3 S3 G3") { Width = 6, Height = 7, Ramp = 7, Dig = true, Curtains = 3, Ice = 2, Bombs = 1 },
        new(84, "G4 R3 S3x2 G3") { Width = 7, Height = 7, Ramp = 7, Dig = true, Queue = 6, Stacks = 2, Hidden = 4 },
        new(85, "M3x2 S4 R3 G4") { Difficulty = 2, Width = 7, Height = 8, Ramp = 7, Dig = true, Jumpers = 2, Curtains = 3, Ice = 3 },
        new(86, "P4 N3 G3 R3") { Width = 6, Height = 7, Ramp = 7, Dig = true, Blockers = 2, Bricks = 2, Hidden = 6 },
        new(87, "S3x2 R3 G4 S3") { Difficulty = 1, Width = 7, Height = 7, Ramp = 7, Dig = true, Bombs = 3, Ice = 3 },
        new(88, "G4 R3 S3 M3x2") { Width = 4, Height = 4, Ramp = 7, Layers = 3, Holes = 16 },
        new(89, "G3 R3x2 S3 G4") { Width = 7, Height = 8, Ramp = 7, Dig = true, Stacks = 3, Queue = 5, Curtains = 3 },
        new(90, "M3x2 R4 S3x2 G4") { Difficulty = 3, Width = 7, Height = 8, Ramp = 7, Dig = true, Hidden = 8, Jumpers = 2, Bombs = 2, Ice = 3, Junk = 1 },
        new(91, "S3 R3 S4 R4") { Difficulty = 1, Width = 6, Height = 7, Ramp = 7, Dig = true, Jokers = 2, Curtains = 3 },
        new(92, "C4 G3 S3 R3 G3") { Difficulty = 1, Width = 7, Height = 7, Ramp = 7, Dig = true, Queue = 6, Bombs = 2, Hidden = 6 },
        new(93, "K4 S3 M3x2 G3") { Width = 7, Height = 8, Ramp = 7, Dig = true, Stacks = 3, Ice = 4, Blockers = 2 },
        new(94, "S3x2 R3 G4 G3") { Width = 4, Height = 4, Ramp = 7, Layers = 3, Holes = 12 },
        new(95, "G4 R3x2 S3 N3 G3") { Difficulty = 2, Width = 7, Height = 8, Ramp = 7, Dig = true, Curtains = 4, Ice = 4, Hidden = 6 },
        new(96, "R3 S3 G4 R3 S3") { Difficulty = 1, Width = 7, Height = 8, Ramp = 7, Dig = true, Jumpers = 2, Queue = 5, Stacks = 2 },
        new(97, "M3x2 P3 S3 G4") { Width = 7, Height = 8, Ramp = 7, Dig = true, Bombs = 3, Curtains = 3, Blockers = 2 },
        new(98, "G4 S3x2 R3x2 G3") { Difficulty = 2, Width = 7, Height = 9, Ramp = 7, Dig = true, Hidden = 10, Ice = 4, Stacks = 2 },
        new(99, "R4 S4 G4 M3x2") { Difficulty = 2, Width = 7, Height = 8, Ramp = 7, Dig = true, Queue = 6, Jumpers = 1, Bombs = 2, Curtains = 2 },
        new(100, "M3x2 R3x2 S3x2 G4 G4") { Difficulty = 3, Width = 7, Height = 9, Ramp = 7, Dig = true, Hidden = 10, Curtains = 4, Ice = 4, Bombs = 3, Stacks = 2, Queue = 5, Lookahead = 2, Junk = 1 },
    ];

    /// <summary>
    /// The packaged test level sets of the A/B test mode ("testLevels/" + set): set 1 tries other versions of
    /// levels 2 and 3, set 2 adds levels 101 and 102 beyond the last level, set 3 tries levels 5 and 6.
    /// </summary>
    public static readonly IReadOnlyList<Plan> TestSets =
    [
        new(2, "G3 S3 G3") { TestSet = 1, Width = 4, Height = 3, Ramp = 6, Note = "a set among the groups" },
        new(3, "G3 G4 G3") { TestSet = 1, Width = 4, Height = 4, Ramp = 6, Note = "a roomier ramp" },
        new(101, "M3x2 R3 S3x2 G4") { TestSet = 2, Difficulty = 1, Width = 7, Height = 8, Ramp = 7, Dig = true, Hidden = 6, Curtains = 3, Ice = 3, Stacks = 2, Note = "a level beyond the last" },
        new(102, "G4 S3 R3 M3x2") { TestSet = 2, Width = 4, Height = 4, Ramp = 7, Layers = 3, Holes = 14, Note = "a layered level beyond the last" },
        new(5, "G3 S3 G3") { TestSet = 3, Width = 5, Height = 4, Ramp = 6, Holes = 6, Note = "fewer carts" },
        new(6, "R3 R3 G3") { TestSet = 3, Width = 4, Height = 4, Ramp = 7, Holes = 3, Note = "runs and a group" },
    ];
}
