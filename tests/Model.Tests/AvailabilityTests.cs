/*
 * Checks which tiles a player may take and where jumping blockers land. Boards are parsed from
 * short cell codes, one availability step is run on them, and the result is read back as strings
 * of b, f and - or from single cells. Three rules are covered: a taken tile frees its neighbours,
 * VessickStyle demands a way up to row 0, and upper layers cover lower ones. The blocker tests
 * mostly build their grids by hand and pass seeded random sources, so that a failing run can be
 * repeated.
 */
using BoardMatrix.Game;
using BoardMatrix.GameClasses;
using BoardMatrix.Utilities;
using Board = BoardMatrix.GameClasses.Board;

namespace Quorvel.Model.Tests;

public class AvailabilityTests
{
    /// <summary>
    /// The exclamation mark only quiets the compiler: should the generator return null, the test
    /// fails at its first use of the board.
    /// </summary>
    private static Board Read(string json, BoardContext? context = null) => new BoardGenerator().GenerateBoardFronJSON(1, json, context)!;

    /// <summary>
    /// Each string is one grid row with its cells split by spaces. The group of three reds is fixed
    /// because these tests look at blocked states and fill no cart.
    /// </summary>
    private static Board Flat(params string[] rows) => Read(Doc.Flat(rows, [Doc.Group("Red", 3)]));

    /// <summary>The grid as rows of "b" (blocked tile), "f" (free tile) or "-" (anything else).</summary>
    private static string[] States(Grid grid) => Enumerable.Range(0, grid.Height)
        .Select(x => string.Concat(Enumerable.Range(0, grid.Width).Select(y => ElementKinds.AsPawn(grid[x, y]!.GetGameElement()) is { } p ? (p.Blocked ? 'b' : 'f') : '-')))
        .ToArray();

    [Theory]
    [InlineData(0, 0, new[] { "bfb", "fbb", "bbb" })]
    [InlineData(2, 2, new[] { "bbb", "bbf", "bfb" })]
    [InlineData(1, 1, new[] { "bfb", "fbf", "bfb" })]
    public void Taking_a_tile_frees_its_four_neighbours_and_not_itself(int x, int y, string[] expected)
    {
        // Nine tiles start blocked, so an f in the expected rows can only come from the call. At
        // the corner (0, 0) just (0, 1) and (1, 0) exist, which gives bfb, fbb, bbb; neighbours
        // off the grid are skipped without an error.
        var board = Flat("R1b R2b R3b", "R4b R5b R6b", "R7b R8b R9b");

        board.UnblockNeighbors(x, y);

        Assert.Equal(expected, States(board.Grid!));
    }

    [Fact]
    public void Freeing_a_tile_shows_its_face_and_leaves_bricks_and_stacks_alone()
    {
        var board = Flat("?R1b #", "S1[R2b] .");

        // Both calls have the hidden tile at (0, 0) as a neighbour. It is reached twice and has to
        // end up free and face up after the second call too.
        board.UnblockNeighbors(0, 1);
        board.UnblockNeighbors(1, 0);

        var hidden = (Pawn)board.Grid![0, 0]!.GetGameElement()!;
        Assert.False(hidden.Blocked || hidden.IsUnknown);
        Assert.True(board.Grid[0, 1]!.GetGameElement()!.Blocked);
        Assert.True(((StackGameElement)board.Grid[1, 0]!.GetGameElement()!).Peak()!.Blocked);
    }

    /// <summary>
    /// The way up may turn sideways. In the second case R4 at (1, 1) lies under R2 but is free
    /// through the empty cells (1, 0) and (0, 0), while R6 at (2, 1) has tiles above and beside it
    /// and is blocked. A brick, an X or a stack closes the way just as a tile does.
    /// </summary>
    [Theory]
    [InlineData(new[] { "R1b R2b", "R3b R4b" }, new[] { "ff", "bb" })]
    [InlineData(new[] { ". R2", ". R4", "R5b R6" }, new[] { "-f", "-f", "fb" })]
    [InlineData(new[] { "# R2", ". R4", "R5 R6" }, new[] { "-f", "-b", "bb" })]
    [InlineData(new[] { "# .", ". .", "R5 R6" }, new[] { "--", "--", "ff" })]
    [InlineData(new[] { "X S1[R9]", ". .", "R5 R6" }, new[] { "--", "--", "bb" })]
    public void Under_the_path_to_top_rule_a_tile_is_free_in_row_0_or_when_empty_cells_lead_there(string[] rows, string[] expected)
    {
        var board = Flat(rows);
        // The rule is switched on before the pass, which then replaces the states given by the
        // codes: in the first case row 0 is written as blocked and comes out free.
        board.VessickStyle = true;

        board.DiscoverPawnsBlockedState();

        Assert.Equal(expected, States(board.Grid!));
    }

    [Fact]
    public void A_path_to_top_pass_ignites_a_freed_bomb_and_does_not_put_it_out_when_blocking_again()
    {
        var overlay = new FakeOverlay();
        var board = Read(Doc.Flat(["R1 R2", "R3bm R4"], [Doc.Group("Red", 3)]), new BoardContext(overlay: overlay));
        // The bomb tile is still blocked when its overlay is laid, so laying it lights nothing and
        // the single ActiveBomb call counted below must come from the pass.
        EffectsOverlayState.LayOverlays(board.Grid!);
        board.VessickStyle = true;
        // Emptying the cell above the bomb opens its way to the top. The brick put there later
        // closes it again, as R4 on its right is a tile.
        board.Grid![0, 0] = new Cell(new EmptyGameElement(), 0, 0);

        board.DiscoverPawnsBlockedState();
        board.Grid[0, 0] = new Cell(new Brick(), 0, 0);
        board.DiscoverPawnsBlockedState();

        Assert.Equal(1, overlay.Calls.Count(c => c == "ActiveBomb 0"));
        Assert.True(board.Grid[1, 0]!.GetGameElement()!.Blocked);
        Assert.Equal(true, overlay.State.Bombs[0]?.Ignited);
    }

    [Fact]
    public void The_blocked_list_leaves_out_hidden_faces()
    {
        var board = Flat("R1b ?R2b", "R3 R4b");

        board.DiscoverPawnsBlockedState();

        // Three tiles are blocked here, but (0, 1) has a hidden face and is left out, while R3 at
        // (1, 0) is free.
        Assert.Equal([new(0, 0), new(1, 1)], board.Grid!.BlockedPawns);
    }

    [Fact]
    public void On_a_layered_board_a_tile_is_covered_by_anything_on_the_layers_above()
    {
        // R2 on layer 1 is covered by R1, one cell up and left on layer 0. R3 is written as
        // blocked but has nothing near it above, so the pass frees it. R4 lies right under R3 and
        // stays blocked, even though R3 itself can be taken.
        var board = Read(Doc.Layered(
        [
            [". . . .", ". R1 . .", ". . . .", ". . . ."],
            [". . . .", ". . . .", ". . R2b .", ". . . R3b"],
            [". . . .", ". . . .", ". . . .", ". . . R4b"],
        ], [Doc.Group("Red", 3)]));

        board.DiscoverPawnsBlockedState();

        var layers = board.GridLayers!.GridList;
        Assert.False(layers[0][1, 1]!.GetGameElement()!.Blocked);
        Assert.True(layers[1][2, 2]!.GetGameElement()!.Blocked);
        Assert.False(layers[1][3, 3]!.GetGameElement()!.Blocked);
        Assert.True(layers[2][3, 3]!.GetGameElement()!.Blocked);
    }

    [Theory]
    [InlineData(1, 2, true)]
    [InlineData(2, 2, true)]
    [InlineData(1, 1, true)]
    [InlineData(2, 1, true)]
    [InlineData(3, 2, false)]
    [InlineData(2, 3, false)]
    public void An_odd_layer_tile_is_covered_from_up_and_left(int x, int y, bool covered)
    {
        // One brick is placed on the upper layer and the cell (2, 2) of layer 1 is asked about. It
        // is covered from rows 1 to 2 and columns 1 to 2, not from row 3 or column 3. A brick is
        // enough, so the cover need not be a tile.
        var top = new Grid(4, 4);
        var bottom = new Grid(4, 4);
        for (var i = 0; i < 4; i++)
        {
            for (var j = 0; j < 4; j++)
            {
                top[i, j] = new Cell(i == x && j == y ? new Brick() : new EmptyGameElement(), i, j);
                bottom[i, j] = new Cell(new EmptyGameElement(), i, j);
            }
        }

        Assert.Equal(covered, new BlockedPawnDepth([top, bottom], 2, 2, 1).IsBlocked());
        // Layer 0 has nothing above it, so the answer is false even in the case where the brick
        // stands at (2, 2) itself.
        Assert.False(new BlockedPawnDepth([top, bottom], 2, 2, 0).IsBlocked());
    }
}

public class JumpingBlockerTests
{
    private static Grid GridOf(int tiles, int width = 5)
    {
        // The division rounds up to the rows needed for the tiles, and one more row stays empty.
        // Six tiles at width 3 give (6 + 2) / 3 = 2 rows plus 1, so blockers also meet cells they
        // must not land on.
        var grid = new Grid(width, (tiles + width - 1) / width + 1);
        for (var x = 0; x < grid.Height; x++)
        {
            for (var y = 0; y < width; y++)
            {
                var n = x * width + y;
                grid[x, y] = new Cell(n < tiles ? new Pawn(1, Group.Red, false, false, false, false, false) : new EmptyGameElement(), x, y);
            }
        }

        return grid;
    }

    /// <summary>
    /// The limits are tested from both sides: one blocker needs at least 5 tiles, two or three need
    /// at least 9.
    /// </summary>
    [Theory]
    [InlineData(1, 5, true)]
    [InlineData(1, 4, false)]
    [InlineData(2, 9, true)]
    [InlineData(2, 8, false)]
    [InlineData(3, 9, true)]
    [InlineData(3, 8, false)]
    public void Blockers_may_jump_only_while_more_tiles_remain_than_their_minimum(int blockers, int tiles, bool available)
    {
        Assert.Equal(available, new JumpingBlockers(blockers).JumpingBlockerAvailable(GridOf(tiles)));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Seeded_jumps_land_on_tiles_never_share_a_cell_and_never_stay(int seed)
    {
        var grid = GridOf(6, width: 3);
        // The brick leaves five tiles for two blockers. That is below the minimum for
        // JumpingBlockerAvailable, yet Jump still moves them, so checking the minimum is up to the
        // caller.
        grid[0, 1] = new Cell(new Brick(), 0, 1);
        var blockers = new JumpingBlockers(2, new Random(seed));

        for (var jump = 0; jump < 25; jump++)
        {
            blockers.Jump(grid);
            var a = blockers.GetBlockerLocation(0);
            var b = blockers.GetBlockerLocation(1);
            Assert.False(a.SameAs(b));
            Assert.IsType<Pawn>(grid[a.X, a.Y]!.GetGameElement());
            Assert.IsType<Pawn>(grid[b.X, b.Y]!.GetGameElement());
            Assert.False(a.SameAs(blockers.GetPreviousBlockerLocation(0)));
            Assert.False(b.SameAs(blockers.GetPreviousBlockerLocation(1)));
            Assert.True(blockers.HitJumpingBlocker(a));
        }
    }

    [Fact]
    public void The_same_seed_gives_the_same_jumps()
    {
        // The iterator body runs when enumerated, so each sequence builds its own grid and Random,
        // and the two runs share no state.
        IEnumerable<string> Jumps(int seed)
        {
            var grid = GridOf(12);
            var blockers = new JumpingBlockers(2, new Random(seed));
            for (var i = 0; i < 10; i++)
            {
                blockers.Jump(grid);
                yield return blockers.GetBlockerLocation(0) + " " + blockers.GetBlockerLocation(1);
            }
        }

        Assert.Equal(Jumps(42), Jumps(42));
    }

    [Fact]
    public void A_board_draws_its_jumps_and_its_shuffle_from_its_context_s_random_source()
    {
        // One Random in the context feeds the blocker and the shuffle, and the returned string
        // joins both results, so a draw from another source would break the first assertion.
        string Play(int seed)
        {
            var json = Doc.Flat(["R1 R2 R3 R4", "G1 G2 G3 G4"], [Doc.Group("Red", 3)], blockers: 1);
            var board = new BoardGenerator().GenerateBoardFronJSON(1, json, new BoardContext(random: new Random(seed)))!;
            var shuffled = board.Grid!.GenerateExtraShuffledGrid();
            return board.JumpingBlockersElements!.GetBlockerLocation(0) + " " + string.Join(";", shuffled);
        }

        Assert.Equal(Play(7), Play(7));
        // A different seed could give the same result by chance. Seeds 8 to 27 are tried and a
        // single difference is enough.
        Assert.Contains(Enumerable.Range(8, 20), seed => Play(seed) != Play(7));
    }

    [Fact]
    public void A_blocker_with_no_tile_to_land_on_stays_where_it_is()
    {
        // The first blocker takes the one tile at (0, 0), which leaves none for the second. It
        // keeps (-1, -1), the location of a blocker that has not landed yet.
        var grid = GridOf(1);
        var blockers = new JumpingBlockers(2, new Random(1));

        blockers.Jump(grid);
        var first = blockers.GetBlockerLocation(0);
        Assert.Equal((0, 0), (first.X, first.Y));
        Assert.Equal((-1, -1), (blockers.GetBlockerLocation(1).X, blockers.GetBlockerLocation(1).Y));

        // On a grid without tiles a blocker that has landed keeps its old cell and is not reset to
        // (-1, -1).
        blockers.Jump(new Grid(2, 2));
        Assert.Equal((0, 0), (blockers.GetBlockerLocation(0).X, blockers.GetBlockerLocation(0).Y));
    }

    [Fact]
    public void No_blockers_never_jump()
    {
        var blockers = new JumpingBlockers(0);

        blockers.Jump(GridOf(10));

        Assert.False(blockers.HitJumpingBlocker(0, 0));
        Assert.Empty(blockers.BlockersLocation);
    }
}
