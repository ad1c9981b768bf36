/*
 * Checks which tiles TaskFinder picks for a cart's task from the grid, the revive row and the
 * ramp, and how it tells a run from a set on the ramp. Read builds a board with a single cart, Put
 * places extra tiles straight into slots without playing, and Find searches for that cart's task
 * and turns the answer into one line of text. Points are written as row and column in the order
 * found, so the expected strings fix the search order as well as the tiles.
 */
using BoardMatrix.GameClasses;
using BoardMatrix.Utilities;
using Board = BoardMatrix.GameClasses.Board;
using Location = TaskFinder.CellLocation;

namespace Quorvel.Model.Tests;

public class TaskFinderTests
{
    private static Board Read(string[] rows, string cart, int ramp = 5) =>
        new BoardGenerator().GenerateBoardFronJSON(1, Doc.Flat(rows, [cart], ramp))!;

    private static void Put(Cell[] slots, int slot, string code) => slots[slot].SetGameElement(Codes.Element(code));

    /// <summary>
    /// The locations are listed in a fixed order so that the text does not depend on the
    /// dictionary's. A non-null result must hold all three keys, even with empty lists, or the
    /// lookup throws.
    /// </summary>
    private static string Show(Dictionary<Location, List<GridPoint>>? found) => found is null
        ? "none"
        : string.Join(" | ", new[] { Location.Grid, Location.ReviveGrid, Location.Ramp }.Select(l => l + ":" + string.Concat(found[l].Select(p => p.ToString()))));

    private static string Find(Board board, bool availableOnly) =>
        Show(new TaskFinder(board.Grid, board.Ramp).Find(board.Train.ActiveCart!.PlayTask!, availableOnly));

    [Fact]
    public void A_set_for_the_hint_skips_blocked_tiles_but_may_start_on_one()
    {
        var board = Read(["R5 K2", "B5b K3"], Doc.AnySet(3));
        Put(board.Ramp.Cells, 0, "G5");

        // Starting from R5 gives two tiles, since the blocked B5 is skipped. The starting tile
        // itself is not tested for being blocked, so starting from B5 gives three, and (1, 0)
        // comes first.
        Assert.Equal("Grid:(1, 0)(0, 0) | ReviveGrid: | Ramp:(0, 0)", Find(board, availableOnly: true));
        Assert.Equal("Grid:(0, 0)(1, 0) | ReviveGrid: | Ramp:(0, 0)", Find(board, availableOnly: false));
    }

    [Fact]
    public void A_run_is_found_across_grid_revive_row_and_ramp()
    {
        var board = Read([". .", ". R4"], Doc.RunAny(3));
        Put(board.Grid!.ReviveCells, 2, "R5");
        Put(board.Ramp.Cells, 0, "R6");

        Assert.Equal("Grid:(1, 1) | ReviveGrid:(0, 2) | Ramp:(0, 0)", Find(board, availableOnly: true));
    }

    [Fact]
    public void A_run_takes_the_lowest_consecutive_ranks_of_its_colour()
    {
        var board = Read(["R2 R3 R5", "R6 R7 G1"], Doc.RunAny(3));

        // Ranks 2 and 3 have no 4 after them, so the search moves on to 5, 6 and 7.
        Assert.Equal("Grid:(0, 2)(1, 0)(1, 1) | ReviveGrid: | Ramp:", Find(board, availableOnly: false));
    }

    [Fact]
    public void A_run_in_a_colour_seen_only_on_the_ramp_is_not_found()
    {
        // The ramp alone holds a complete blue run, but the colours to try come from outside it,
        // and the grid offers only green.
        var board = Read(["G1 ."], Doc.RunAny(3));
        foreach (var (slot, code) in new[] { (0, "B4"), (1, "B5"), (2, "B6") })
        {
            Put(board.Ramp.Cells, slot, code);
        }

        Assert.Equal("none", Find(board, availableOnly: false));
    }

    [Fact]
    public void A_group_is_searched_among_free_tiles_first_then_among_all()
    {
        var free = Read(["R5 R5b", "R5 R2"], Doc.Group("Red", 2));
        // The only free red is R2, one short of two, so the search widens to blocked tiles. It
        // scans column by column, so (1, 0) is reached before R2 at (0, 1).
        var blocked = Read(["R5b R2", "R5b K2"], Doc.Group("Red", 2));

        Assert.Equal("Grid:(0, 0)(1, 0) | ReviveGrid: | Ramp:", Find(free, availableOnly: true));
        Assert.Equal("Grid:(0, 0)(1, 0) | ReviveGrid: | Ramp:", Find(blocked, availableOnly: true));
    }

    /// <summary>
    /// The set and the group follow the column scan, so (8, 4) precedes (7, 5). The set takes one
    /// tile per colour and leaves out the second K9 at (8, 5). The run is listed by rank: 9, 10,
    /// 11.
    /// </summary>
    public static TheoryData<string, string> FarCorner => new()
    {
        { Doc.AnySet(3), "Grid:(8, 4)(7, 5)(8, 6) | ReviveGrid: | Ramp:" },
        { Doc.RunAny(3), "Grid:(8, 6)(7, 6)(6, 6) | ReviveGrid: | Ramp:" },
        { Doc.Group("Black", 2), "Grid:(7, 5)(8, 5) | ReviveGrid: | Ramp:" },
    };

    [Theory]
    [MemberData(nameof(FarCorner))]
    public void A_seven_by_nine_grid_is_searched_to_its_last_cell(string cart, string expected)
    {
        // The tiles sit in the last rows and columns, so a scan that stopped early or swapped
        // width and height would miss some.
        var cells = new Dictionary<(int, int), string> { [(8, 4)] = "B9", [(8, 5)] = "K9", [(8, 6)] = "G9", [(7, 6)] = "G10", [(6, 6)] = "G11", [(7, 5)] = "K9" };
        var rows = Enumerable.Range(0, 9).Select(x => string.Join(" ", Enumerable.Range(0, 7).Select(y => cells.GetValueOrDefault((x, y), ".")))).ToArray();

        Assert.Equal(expected, Find(Read(rows, cart), availableOnly: false));
    }

    [Theory]
    [InlineData(PlayTaskType.RankNumberSet)]
    [InlineData(PlayTaskType.Run)]
    [InlineData(PlayTaskType.RunOneGroup)]
    [InlineData(PlayTaskType.Match3AnyGroup)]
    public void Other_task_kinds_are_not_searched(PlayTaskType type)
    {
        PlayTask task = type switch
        {
            PlayTaskType.RankNumberSet => new PlayTaskRankNumberSet(type, 1, 1),
            PlayTaskType.Run => new PlayTaskRun(type, 2, new OrderedDictionary<int, int> { [2] = 1 }, 1, 2),
            PlayTaskType.RunOneGroup => new PlayTaskRunOneGroup(type, Group.Red, 2, new OrderedDictionary<int, int> { [2] = 1 }, 1, 2),
            _ => new PlayTaskMatch3AnyGroup(type, 1, 1, 1),
        };
        var board = Read(["R1 R2 R3"], Doc.Group("Red", 1));

        // Null is also the answer when a search finds no match, so a caller cannot tell the two
        // apart.
        Assert.Null(new TaskFinder(board.Grid, board.Ramp).Find(task, false));
    }

    /// <summary>
    /// Exactly three tiles are needed, in any order. A joker does not stand in for a missing tile,
    /// and consecutive ranks in mixed colours are neither a run nor a set.
    /// </summary>
    [Theory]
    [InlineData("R4 R5 R6", true, false)]
    [InlineData("R6 R4 R5", true, false)]
    [InlineData("R4 B4 G4", false, true)]
    [InlineData("R4 R5 J", false, false)]
    [InlineData("R4 B4 J", false, false)]
    [InlineData("R4 R5 R6 R7", false, false)]
    [InlineData("R4 R5", false, false)]
    [InlineData("R4 B5 G6", false, false)]
    public void Three_ramp_tiles_are_told_apart_as_a_run_or_a_set(string ramp, bool run, bool set)
    {
        // The grid may be null here because these two questions are answered from the ramp alone.
        var finder = new TaskFinder(null, Codes.Ramp(5, ramp));

        Assert.Equal((run, set), (finder.DoesRampFitRunTask(), finder.DoesRampFitSetTask()));
    }
}
