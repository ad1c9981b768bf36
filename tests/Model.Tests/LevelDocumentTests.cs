/*
 * Checks how level JSON turns into a game board, and how bad JSON is turned down. Most tests build
 * a document from short cell codes or a hand-written fragment, pass it through the board generator
 * or through Deserializer.FromJson followed by a board call, and then compare the board's cells,
 * carts and counters with codes or numbers. Reading has two stages that can both raise
 * LevelDocumentException: parsing the text, and building the board from the parsed root. A
 * BoardContext holds the running indexes for bombs, ice and curtains, so tests that pass one in
 * can watch numbering carry over between boards. The refusal tables put a fault into each document
 * and pair it with a piece of the message expected for it.
 */
using BoardMatrix.Game;
using BoardMatrix.GameClasses;
using BoardMatrix.Utilities;
using JsonDeserialize;
using Board = BoardMatrix.GameClasses.Board;
using Group = BoardMatrix.GameClasses.Group;

namespace Quorvel.Model.Tests;

public class LevelDocumentTests
{
    /// <summary>
    /// A valid red cart of size 3, for tests that are not about the train. A document with no cart
    /// is refused, so even a test of a single cell has to supply one.
    /// </summary>
    private static readonly string OneCart = Doc.Group("Red", 3);

    /// <summary>
    /// Asks for level 1 and turns a null board into a test failure. Tests that expect null must
    /// therefore call the generator or the root directly. With no context given, null is passed on
    /// and the board gets a context of its own.
    /// </summary>
    private static Board Read(string json, BoardContext? context = null) =>
        new BoardGenerator().GenerateBoardFronJSON(1, json, context) ?? throw new Xunit.Sdk.XunitException("no board");

    /// <summary>
    /// Wraps one raw cell in a 1 by 1 grid, with only the ramp and train that a board needs
    /// besides. BoardType and LevelNumber are left out on purpose-neutral grounds: tests reading
    /// this form still find a flat grid for level 1, so both keys may be missing.
    /// </summary>
    private static string WithCell(string cellJson) =>
        "{\"Level\":{\"Board\":{\"Grid\":[[" + cellJson + "]],\"Ramp\":{\"Size\":5},\"Train\":[{\"Cart\":" + OneCart + "}]}}}";

    [Fact]
    public void A_flat_document_becomes_a_board_with_grid_revive_row_queue_ramp_and_train()
    {
        // In the cell codes a leading ? hides a tile, a trailing b blocks it, and brackets list
        // the tiles of a stack. The double blank in the first row adds no cell: both rows have
        // three cells, as the width check below confirms.
        var json = Doc.Flat(["R5 #  X", "?G7b . S3[K1,B2]"], [Doc.Group("Blue", 3), Doc.AnySet(3, count: 2)], ramp: 6, queue: ["R9", "J"]);

        var board = Read(json);

        Assert.Equal(JsonDeserialize.BoardType.Flat, board.BoardType);
        var grid = board.Grid!;
        Assert.Equal((3, 2), (grid.Width, grid.Height));
        // The grid is indexed [row, column], so x runs over the 2 rows and y over the 3 columns,
        // although Width is 3 and Height is 2. The code of an element leaves out its marks and
        // contents: ?G7b comes back as G7, and the stack as S3 without its tiles.
        Assert.Equal("R5 # X G7 . S3", string.Join(" ", Enumerable.Range(0, 2).SelectMany(x => Enumerable.Range(0, 3).Select(y => Codes.Code(grid[x, y]!.GetGameElement())))));
        var hidden = (Pawn)grid[1, 0]!.GetGameElement()!;
        Assert.True(hidden.IsUnknown);
        Assert.True(hidden.Blocked);
        // Position follows the same order as the indexer, row first: the cell in row 1, column 2
        // has the vector (1, 2), not (2, 1).
        Assert.Equal(new System.Numerics.Vector2(1, 2), grid[1, 2]!.Position);
        var stack = (StackGameElement)grid[1, 2]!.GetGameElement()!;
        Assert.Equal(["K1", "B2"], stack.GetPawnList().Select(Codes.Code));
        Assert.Equal("R9 J", Codes.Join(grid.QueueCells!));
        Assert.Equal(7, grid.ReviveCells.Length);
        Assert.All(grid.ReviveCells, c => Assert.IsType<EmptyGameElement>(c.GetGameElement()));
        Assert.Equal(6, board.Ramp.RampSize);
        Assert.Equal(2, board.Train.CartsNumber);
        Assert.Equal(0, board.Train.ActiveCartIndex);
        Assert.Same(board.Train[0], board.Train.ActiveCart);
        Assert.IsType<PlayTaskGroup>(board.Train[0]!.PlayTask);
        Assert.Equal(Group.Blue, ((PlayTaskGroup)board.Train[0]!.PlayTask!).TaskGroup);
        // The second cart was written with count 2, and its counter starts at that number.
        Assert.Equal(2, board.Train[1]!.Counter);
        Assert.False(board.VessickStyle);
        Assert.False(board.WithBlockingJumpers);
    }

    /// <summary>
    /// Blocked has a default that depends on the kind: without the key, a Pawn or Joker is free,
    /// while Empty, Brick and Blocker are blocked. An explicit value wins, as the green tile shows.
    /// A missing or null Element reads as Empty, and a missing Group gives the colour coded K. Keys
    /// may differ in case, and a "$type" key has no influence on what is created: that cell is
    /// still a plain Blocker.
    /// </summary>
    [Theory]
    [InlineData("{\"Element\":\"Pawn\",\"Rank\":7}", "K7", false)]
    [InlineData("{}", ".", true)]
    [InlineData("{\"Element\":\"Pawn\",\"Group\":\"Green\",\"Rank\":3,\"Blocked\":true}", "G3", true)]
    [InlineData("{\"Element\":\"Pawn\",\"Group\":\"Red\",\"Rank\":3,\"blocked\":false}", "R3", false)]
    [InlineData("{\"Element\":\"Joker\",\"Group\":\"Red\",\"Rank\":5}", "J", false)]
    [InlineData("{\"Element\":null,\"Group\":null}", ".", true)]
    [InlineData("{\"element\":\"Brick\"}", "#", true)]
    [InlineData("{\"Element\":\"Blocker\",\"$type\":\"System.IO.FileInfo, System.IO.FileSystem\"}", "X", true)]
    public void Cells_read_with_their_defaults_and_a_case_free_key_fallback(string cellJson, string expected, bool blocked)
    {
        var element = Read(WithCell(cellJson)).Grid![0, 0]!.GetGameElement()!;

        Assert.Equal(expected, Codes.Code(element));
        Assert.Equal(blocked, element.Blocked);
    }

    /// <summary>
    /// The colour must arrive under the same name in the game's own Group enum. Converting by
    /// numeric value would tie the result to the order in which the members are declared, so each
    /// of the four names has its own row.
    /// </summary>
    [Theory]
    [InlineData("Black", Group.Black)]
    [InlineData("Green", Group.Green)]
    [InlineData("Red", Group.Red)]
    [InlineData("Blue", Group.Blue)]
    public void Document_colours_map_by_name_not_by_number(string name, Group expected)
    {
        var pawn = (Pawn)Read(WithCell("{\"Element\":\"Pawn\",\"Group\":\"" + name + "\",\"Rank\":1}")).Grid![0, 0]!.GetGameElement()!;

        Assert.Equal(expected, pawn.Group);
    }

    /// <summary>
    /// The hidden tile is written with curtain and ice marks (c and i), yet the board's tile
    /// carries neither, because being hidden wins over them. A joker gets rank -1 and the colour
    /// Unknown, so code that compares ranks or colours has to check IsJoker first.
    /// </summary>
    [Fact]
    public void A_hidden_tile_reads_no_curtain_bomb_or_ice_and_a_joker_has_no_rank_or_colour()
    {
        var board = Read(Doc.Flat(["?R5ci J"], [OneCart]));

        var hidden = (Pawn)board.Grid![0, 0]!.GetGameElement()!;
        var joker = (Pawn)board.Grid[0, 1]!.GetGameElement()!;
        Assert.True(hidden.IsUnknown);
        Assert.False(hidden.WithCurtain || hidden.WithIce || hidden.WithBomb);
        Assert.Equal((-1, Group.Unknown, true), (joker.RankNumber, joker.Group, joker.IsJoker));
    }

    /// <summary>
    /// Only the two "any" tasks yield a counter here. A count of 3 gives 3, but a count of 1 gives
    /// 0, the same as no count at all. Other tasks give -1, and that includes the merge cart, whose
    /// required count of 2 is kept on its task instead.
    /// </summary>
    public static TheoryData<string, int> CartCounters => new()
    {
        { Doc.AnySet(3, count: 3), 3 },
        { Doc.AnySet(3, count: 1), 0 },
        { Doc.AnySet(3), 0 },
        { Doc.RunAny(3, count: 2), 2 },
        { Doc.Group("Red", 3), -1 },
        { Doc.Merge(3, 2), -1 },
    };

    [Theory]
    [MemberData(nameof(CartCounters))]
    public void Cart_counters_come_from_the_task(string cart, int counter)
    {
        Assert.Equal(counter, Read(Doc.Flat(["R1"], [cart])).Train[0]!.Counter);
    }

    /// <summary>
    /// The order of the carts in the document is the order of the tasks array, so each index below
    /// refers to the cart at that place in the list.
    /// </summary>
    [Fact]
    public void Every_task_kind_is_read_with_its_parameters()
    {
        var board = Read(Doc.Flat(["R1"],
        [
            Doc.Group("Green", 3), Doc.RankSet(7, 3), Doc.AnySet(4, 2), Doc.Run("Run", null, ".", "5", ".", "."),
            Doc.Run("RunOneGroup", "Red", "P3", "P4", "P5"), Doc.RunAny(3, 2), Doc.Merge(3, 2),
        ]));

        var tasks = board.Train.Carts.Select(c => c!.PlayTask!).ToArray();
        Assert.Equal("Green Tiles", tasks[0].ToString());
        Assert.Equal(7, ((PlayTaskRankNumberSet)tasks[1]).RankNumber);
        Assert.Equal((4, 2), (tasks[2].PlayTaskSize, ((PlayTaskAnyRankNumberSet)tasks[2]).RequiredCount));
        var run = (PlayTaskRun)tasks[3];
        // The map goes from the rank still needed to the slot that waits for it. Rank 5 is known
        // in slot 1, so slot 0 needs 4, slot 2 needs 6 and slot 3 needs 7. The known slot has no
        // entry, though its rank counts in the "4 to 7" text.
        Assert.Equal([(4, 0), (6, 2), (7, 3)], run.RequiredRunDictionary.Select(p => (p.Key, p.Value)));
        Assert.Equal("Run: 4 to 7", run.ToString());
        Assert.Equal("R5", Codes.Code(board.Train[3]!.Cells[1].GetGameElement()));
        var placeholders = (PlayTaskRunOneGroup)tasks[4];
        // With placeholders no tile is known yet, so all three slots are in the map, each under
        // the rank its placeholder names.
        Assert.Equal([(3, 0), (4, 1), (5, 2)], placeholders.RequiredRunDictionary.Select(p => (p.Key, p.Value)));
        Assert.Equal((3, 5, Group.Red), (placeholders.MinRank, placeholders.MaxRank, placeholders.TaskGroup));
        Assert.IsType<Placeholder>(board.Train[4]!.Cells[0].GetGameElement());
        Assert.Equal("Run, Goal: 2", tasks[5].ToString());
        var merge = (PlayTaskMatch3AnyGroup)tasks[6];
        Assert.Equal((3, 2), (merge.MatchOf, merge.RequiredCount));
        // The merge cart's counter element starts at 0, while the goal of 2 is held by the task.
        Assert.Equal(0, ((CounterElement)board.Train[6]!.Cells[0].GetGameElement()!).Count);
    }

    /// <summary>
    /// The map is a flat list of rank and slot pairs, since attribute arguments cannot hold tuples;
    /// Chunk(2) pairs them up again. With 9 known in slot 2, slot 0 needs 7 and slot 1 needs 8,
    /// giving 7, 0, 8, 1. MinRank and MaxRank span the whole run including the known tile, here 7
    /// to 9.
    /// </summary>
    [Theory]
    [InlineData(new[] { "5", ".", "." }, new[] { 6, 1, 7, 2 }, 5, 7)]
    [InlineData(new[] { ".", ".", "9" }, new[] { 7, 0, 8, 1 }, 7, 9)]
    public void Run_maps_climb_by_one_around_the_known_tile(string[] slots, int[] map, int min, int max)
    {
        var run = (PlayTaskRun)Read(Doc.Flat(["R1"], [Doc.Run("Run", null, slots)])).Train[0]!.PlayTask!;

        Assert.Equal(map.Chunk(2).Select(p => (p[0], p[1])), run.RequiredRunDictionary.Select(p => (p.Key, p.Value)));
        Assert.Equal((min, max), (run.MinRank, run.MaxRank));
    }

    /// <summary>
    /// A one-colour run may leave out its colour even when no slot shows a tile to take it from. It
    /// is then accepted with Unknown rather than refused.
    /// </summary>
    [Fact]
    public void A_placeholder_run_without_colour_has_colour_unknown()
    {
        var task = (PlayTaskRunOneGroup)Read(Doc.Flat(["R1"], [Doc.Run("RunOneGroup", null, "P3", "P4", "P5")])).Train[0]!.PlayTask!;

        Assert.Equal(Group.Unknown, task.TaskGroup);
    }

    /// <summary>
    /// An empty list, a null and a missing key must all end as a null queue, so callers need only
    /// one check. The document is written by hand to control exactly how the key appears.
    /// </summary>
    [Theory]
    [InlineData(",\"GridQueue\":[]", false)]
    [InlineData(",\"GridQueue\":null", false)]
    [InlineData("", false)]
    [InlineData(",\"GridQueue\":[{\"Element\":\"Pawn\",\"Rank\":1}]", true)]
    public void An_empty_queue_is_no_queue(string queue, bool hasQueue)
    {
        var json = "{\"Level\":{\"Board\":{\"Grid\":[[{}]]" + queue + ",\"Ramp\":{\"Size\":5},\"Train\":[{\"Cart\":" + OneCart + "}]}}}";

        Assert.Equal(hasQueue, Read(json).Grid!.GetGridQueue() is not null);
    }

    /// <summary>
    /// A negative count is treated like zero and not refused, unlike a count that is too high,
    /// which is among the refused documents.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData(0)]
    [InlineData(-3)]
    public void No_or_zero_jumping_blockers_give_a_board_without_them(int? count)
    {
        var board = Read(Doc.Flat(["R1 R2 R3 R4 R5 R6"], [OneCart], blockers: count));

        Assert.False(board.WithBlockingJumpers);
        Assert.Null(board.JumpingBlockersElements);
    }

    /// <summary>
    /// The row mixes tiles with an empty cell and a brick, and the blocker must land on a tile. The
    /// seed only makes the run repeatable: the check is on the kind of cell reached, so it does not
    /// depend on which tile was picked.
    /// </summary>
    [Fact]
    public void Jumping_blockers_are_made_and_jump_once_onto_a_tile()
    {
        var board = Read(Doc.Flat(["R1 . R3 # R5 R6"], [OneCart], blockers: 1), new BoardContext(random: new Random(7)));

        Assert.True(board.WithBlockingJumpers);
        var at = board.JumpingBlockersElements!.GetBlockerLocation(0);
        Assert.IsType<Pawn>(board.Grid![at.X, at.Y]!.GetGameElement());
    }

    [Fact]
    public void The_several_levels_form_is_searched_by_number()
    {
        var level = Doc.Flat(["R1"], [OneCart]);
        // Cuts out the level object itself: 8 is the length of the text "Level": with its quotes
        // and colon, and ^1 drops the closing brace of the document. This works only while the
        // level is the last key that the helper writes.
        var inner = level[(level.IndexOf("\"Level\":", StringComparison.Ordinal) + 8)..^1];
        var json = "{\"Levels\":[{\"Level\":" + inner.Replace("\"LevelNumber\":1", "\"LevelNumber\":4") + "},{\"Level\":" + inner.Replace("\"LevelNumber\":1", "\"LevelNumber\":9") + "}]}";
        var root = Deserializer.FromJson(json);

        // The generator gives null for the several-levels form even though level 9 is in it. Such
        // a document has to be read with FromJson and searched with ToGameBoard, which gives null
        // for a number that is not in the list, such as 5.
        Assert.Null(new BoardGenerator().GenerateBoardFronJSON(9, json));
        Assert.NotNull(root.ToGameBoard(9));
        Assert.Null(root.ToGameBoard(5));
    }

    /// <summary>
    /// An unknown board type ends in null, not in an exception, so callers have to handle both
    /// outcomes. The replacement depends on the helper writing the key without blanks; if it
    /// matched nothing, a board would come back and the test would fail.
    /// </summary>
    [Fact]
    public void An_unknown_board_type_gives_no_board()
    {
        Assert.Null(new BoardGenerator().GenerateBoardFronJSON(1, Doc.Flat(["R1"], [OneCart]).Replace("\"BoardType\":0", "\"BoardType\":7")));
    }

    [Fact]
    public void A_layered_document_becomes_a_board_of_layers_without_a_flat_grid()
    {
        var board = Read(Doc.Layered([["R1 R2", "R3 R4"], ["G1 G2", "G3 G4"]], [OneCart]));

        Assert.Equal(JsonDeserialize.BoardType.Depth, board.BoardType);
        Assert.Null(board.Grid);
        Assert.Equal(2, board.GridLayers!.GridList.Count);
        // The list index is the layer and the grid index is row, then column: layer 1, row 1,
        // column 1 is G4. A layered board leaves Grid null, so code must look at the board type
        // before using it.
        Assert.Equal("G4", Codes.Code(board.GridLayers.GridList[1][1, 1]!.GetGameElement()));
    }

    /// <summary>
    /// Bombs (m) are numbered along the rows: R1 gets 0, G4 gets 1 and K6 gets 2, which leaves the
    /// context at 3. Ice (i) and curtain (c) have separate counts, each at 1 after this grid. The
    /// marks on tiles in the stack and the queue take no number; if they did, the counts would be
    /// higher and the numbers of later grid tiles would shift.
    /// </summary>
    [Fact]
    public void Running_indexes_follow_grid_order_and_only_flat_grid_tiles_take_them()
    {
        var context = new BoardContext();
        var board = Read(Doc.Flat(["R1m S1[R2m,R3i] G4mi", "B5c K6m ."], [OneCart], queue: ["R7m", "R8i"]), context);

        var grid = board.Grid!;
        Assert.Equal([0, 1, 2], new[] { (0, 0), (0, 2), (1, 1) }.Select(p => ((Pawn)grid[p.Item1, p.Item2]!.GetGameElement()!).GetBombIndex()));
        var stackTile = ((StackGameElement)grid[0, 1]!.GetGameElement()!).Peak()!;
        var queueTile = (Pawn)grid.QueueCells![0].GetGameElement()!;
        Assert.False(stackTile.WithBomb || queueTile.WithBomb);
        Assert.Equal((3, 1, 1), (context.BombRunningIndex, context.IceRunningIndex, context.CurtainRunningIndex));
    }

    /// <summary>
    /// The first board takes 0 and 1, so the second one, read with the same context, starts at 2.
    /// Numbers restart at 0 only after ResetRunningIndexes, which the caller has to call between
    /// boards that should not share one sequence.
    /// </summary>
    [Fact]
    public void Running_indexes_go_on_from_the_context_until_it_is_reset()
    {
        var context = new BoardContext();
        var json = Doc.Flat(["R1m R2m"], [OneCart]);
        Read(json, context);

        var second = Read(json, context);
        context.ResetRunningIndexes();
        var third = Read(json, context);

        Assert.Equal(2, ((Pawn)second.Grid![0, 0]!.GetGameElement()!).GetBombIndex());
        Assert.Equal(0, ((Pawn)third.Grid![0, 0]!.GetGameElement()!).GetBombIndex());
    }

    [Fact]
    public void Every_board_read_without_a_context_gets_a_fresh_one_with_indexes_from_0()
    {
        var json = Doc.Flat(["R1m R2mic"], [OneCart]);
        // Wraps the same level in the several-levels form by taking the text from the "Level" key
        // up to the document's last brace.
        var several = "{\"Levels\":[{" + json[json.IndexOf("\"Level\":", StringComparison.Ordinal)..^1] + "}]}";

        // Covers the ways to get a board without passing a context: both calls on the root and the
        // generator. The first is done twice, so that a context shared between calls would show up
        // as indexes starting at 2.
        var boards = new[]
        {
            Deserializer.FromJson(json).LevelToGameBoard()!,
            Deserializer.FromJson(json).LevelToGameBoard()!,
            Deserializer.FromJson(several).ToGameBoard(1)!,
            Read(json),
        };

        Assert.All(boards, board =>
        {
            var tiles = new[] { (Pawn)board.Grid![0, 0]!.GetGameElement()!, (Pawn)board.Grid[0, 1]!.GetGameElement()! };
            Assert.Equal([0, 1], tiles.Select(t => t.GetBombIndex()));
            // Tiles and board must hold the same context object; otherwise the counts read from
            // the board would not be those that numbered its tiles.
            Assert.All(tiles, t => Assert.Same(board.Context, t.Context));
            Assert.Equal((2, 1, 1), (board.Context.BombRunningIndex, board.Context.IceRunningIndex, board.Context.CurtainRunningIndex));
        });
        Assert.Equal(boards.Length, boards.Select(b => b.Context).Distinct().Count());
    }

    /// <summary>
    /// Each row pairs a document with a fragment of the expected message. Faults can surface at
    /// either stage, in parsing or in building the board. Rows, carts, slots and entries are
    /// counted from 0 in the messages. Names used as values are case-sensitive, so "pawn" and "red"
    /// are refused although keys may differ in case. A null Rank is refused too, whereas a null
    /// Element or Group falls back to a default.
    /// </summary>
    public static TheoryData<string, string> RefusedDocuments => new()
    {
        { "not json", "cannot be read" },
        { "", "empty" },
        { "null", "holds no object" },
        { "{\"Level\":{}}", "no \"Board\"" },
        { WithCell("{\"Element\":\"pawn\"}"), "Cannot unmarshal type ElementEnum" },
        { WithCell("{\"Element\":3}"), "Cannot unmarshal type ElementEnum" },
        { WithCell("{\"Element\":\"Pawn\",\"Group\":\"Purple\"}"), "Cannot unmarshal type Group" },
        { Doc.Flat(["R1"], [Doc.Cart(3, "Group", "\"Group\":\"red\"", ["{}", "{}", "{}"])]), "Cannot unmarshal type Group" },
        { WithCell("{\"Element\":\"Pawn\",\"Rank\":\"seven\"}"), "cannot be read" },
        { WithCell("{\"Element\":\"Pawn\",\"Rank\":null}"), "cannot be read" },
        { Doc.Flat(["R1 R2", "R3"], [OneCart]), "Row 1 of the \"Grid\" has 1 cells; row 0 has 2." },
        { Doc.Flat(["R1", "R3 R4"], [OneCart]), "Row 1 of the \"Grid\" has 2 cells; row 0 has 1." },
        { "{\"Level\":{\"Board\":{\"Ramp\":{\"Size\":5},\"Train\":[{\"Cart\":" + OneCart + "}]}}}", "no \"Grid\"" },
        { "{\"Level\":{\"Board\":{\"Grid\":[],\"Ramp\":{\"Size\":5},\"Train\":[{\"Cart\":" + OneCart + "}]}}}", "no \"Grid\"" },
        { "{\"Level\":{\"Board\":{\"Grid\":[[]],\"Ramp\":{\"Size\":5},\"Train\":[{\"Cart\":" + OneCart + "}]}}}", "Row 0 of the \"Grid\" has no cells." },
        { "{\"Level\":{\"Board\":{\"BoardType\":1,\"Ramp\":{\"Size\":5},\"Train\":[{\"Cart\":" + OneCart + "}]}}}", "no \"GridLayers\"" },
        { Doc.Flat(["R1"], [OneCart], ramp: 0), "The ramp has size 0" },
        { Doc.Flat(["R1"], [OneCart], ramp: 33), "The ramp has size 33" },
        { Doc.Flat(["R1"], [Doc.Group("Red", 0)]), "Cart 0 has size 0" },
        { Doc.Flat(["R1"], [Doc.Group("Red", 40)]), "Cart 0 has size 40" },
        { Doc.Flat(["R1"], []), "has no cart" },
        { Doc.Flat([string.Join(" ", Enumerable.Repeat("R1", 65))], [OneCart]), "at most 64 cells each way" },
        { Doc.Flat(["R1"], [OneCart], blockers: 17), "17 jumping blockers" },
        { WithCell("{\"Element\":\"Stack\",\"Name\":\"S1\"}"), "stack without tiles" },
        { WithCell("{\"Element\":\"Stack\",\"Name\":\"S1\",\"Pawns\":[]}"), "stack without tiles" },
        { WithCell("{\"Element\":\"Stack\",\"Name\":\"S1\",\"Pawns\":[{\"Element\":\"Brick\"}]}"), "only tiles" },
        { Doc.Flat(["R1"], [OneCart], queue: ["#"]), "Entry 0 of the \"GridQueue\" is a \"Brick\"" },
        { WithCell("{\"Element\":\"Counter\"}"), "belongs in a cart" },
        { Doc.Flat(["R1"], [Doc.Cart(3, "Group", "\"Group\":\"Red\"", ["{}", "{}"])]), "lists 2 slots in \"Elements\" but its size is 3" },
        { Doc.Flat(["R1"], [Doc.Cart(2, "Group", "\"Group\":\"Red\"", ["{}", "{}", "{}"])]), "lists 3 slots" },
        { Doc.Flat(["R1"], [Doc.Cart(1, "Group", "\"Group\":\"Red\"", ["{\"Element\":\"Joker\"}"])]), "a cart slot holds" },
        { Doc.Flat(["R1"], [Doc.Cart(3, "Sum", "", ["{}", "{}", "{}"])]), "unknown task type \"Sum\"" },
        { Doc.Flat(["R1"], [Doc.Cart(3, "Group", null, ["{}", "{}", "{}"])]), "without \"TaskParameters\"" },
        { Doc.Flat(["R1"], [Doc.Cart(3, "RankNumberSet", "", ["{}", "{}", "{}"])]), "without \"RankNumber\"" },
        { Doc.Flat(["R1"], [Doc.Run("Run", null, ".", ".", ".")]), "without a \"Pawn\" slot" },
        { Doc.Flat(["R1"], [Doc.Run("Run", null, "5")]), "fewer than two slots" },
        { Doc.Flat(["R1"], [Doc.Run("RunOneGroup", "Red", "P3", "P3")]), "two placeholders of one rank" },
        { Doc.Flat(["R1"], [Doc.Cart(3, "Match3AnyGroup", "\"MatchOf\":3", ["{}", "{}", "{}"])]), "a merge cart has one slot holding a \"Counter\"" },
        { "{\"Levels\":[null,{\"Level\":{\"LevelNumber\":1}}]}", "Entry 0 of \"Levels\" has no \"Level\"" },
        { Doc.Flat(["R1"], [Doc.Cart(3, "Group", "\"Group\":\"Red\"", [Counter, Counter, Counter])]), "Slot 0 of cart 0 holds a \"Counter\", which a \"Group\" task does not use: its slots are all \"Empty\"." },
        { Doc.Flat(["R1"], [OneCart, Doc.Cart(3, "AnyRankNumberSet", "", [Empty, Slot("Pawn", 4), Empty])]), "Slot 1 of cart 1 holds a \"Pawn\", which an \"AnyRankNumberSet\" task" },
        { Doc.Flat(["R1"], [Doc.Cart(3, "RankNumberSet", "\"RankNumber\":4", [Empty, Empty, Slot("Placeholder", 4)])]), "Slot 2 of cart 0 holds a \"Placeholder\"" },
        { Doc.Flat(["R1"], [Doc.Cart(3, "RunAnyGroup", "", [Counter, Empty, Empty])]), "Slot 0 of cart 0 holds a \"Counter\", which a \"RunAnyGroup\" task" },
        { Doc.Flat(["R1"], [Doc.Cart(3, "Run", null, [Empty, Slot("Pawn", 5), Counter])]), "Slot 2 of cart 0 holds a \"Counter\", which a \"Run\" task does not use: a run holds its one known tile" },
        { Doc.Flat(["R1"], [Doc.Run("Run", null, "5", "6", ".")]), "Slot 1 of cart 0 holds a \"Pawn\", which a \"Run\" task" },
        { Doc.Flat(["R1"], [Doc.Cart(3, "RunOneGroup", "\"Group\":\"Red\"", [Slot("Placeholder", 3), Counter, Counter])]), "Slot 1 of cart 0 holds a \"Counter\", which a \"RunOneGroup\" task does not use: a placeholder run waits with \"Placeholder\" slots only." },
        { Doc.Flat(["R1"], [Doc.Run("RunOneGroup", "Red", "P3", "P4", ".")]), "Slot 2 of cart 0 holds an \"Empty\", which a \"RunOneGroup\" task" },
    };

    /// <summary>
    /// Raw slot texts for carts whose slots do not suit their task, which the cart helpers would
    /// not write in that mix.
    /// </summary>
    private const string Empty = "{\"Element\":\"Empty\"}";
    private const string Counter = "{\"Element\":\"Counter\"}";

    /// <summary>
    /// The slot is red whatever its kind, matching the red one-colour runs it is used in. The kind
    /// is inserted as it stands, so it must be an exact element name.
    /// </summary>
    private static string Slot(string kind, int rank) => "{\"Element\":\"" + kind + "\",\"Group\":\"Red\",\"Rank\":" + rank + "}";

    /// <summary>
    /// A known tile makes the difference. With R5 in the run, placeholders and empty slots may
    /// stand side by side, because the other ranks follow from the tile. Without a known tile each
    /// slot needs its own placeholder, so P3, P4 and an empty slot are refused.
    /// </summary>
    [Fact]
    public void Runs_around_a_known_tile_may_show_the_tiles_they_wait_for()
    {
        var board = Read(Doc.Flat(["R1"], [Doc.Cart(3, "RunOneGroup", "\"Group\":\"Red\"", [Slot("Placeholder", 4), Slot("Pawn", 5), Empty])]));

        Assert.Equal("P4 R5 .", Codes.Join(board.Train[0]!.Cells));
    }

    [Theory]
    [MemberData(nameof(RefusedDocuments))]
    public void Bad_documents_are_refused_with_one_exception_type_and_a_clear_message(string json, string message)
    {
        // Both stages run inside the check because a row may fail in either. The form of the
        // document picks the call, level 1 being asked for when there is a list. Assert.Throws
        // wants exactly this type, so a parser exception that got through would fail the test.
        var error = Assert.Throws<LevelDocumentException>(() =>
        {
            var root = Deserializer.FromJson(json);
            _ = root.Levels is null ? root.LevelToGameBoard() : root.ToGameBoard(1);
        });

        Assert.Contains(message, error.Message, StringComparison.Ordinal);
        // Fragments that would show up if a .NET type name or the JSON library's own message text
        // were passed on to the reader of the error.
        foreach (var jargon in new[] { "System.", "JsonDeserialize.", "Newtonsoft", "Int32", "Boolean", "Path '", "To fix", "(e.g." })
        {
            Assert.DoesNotContain(jargon, error.Message, StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// Pins the full texts, which the tables only check in part. These messages open with "Cannot
    /// unmarshal type" instead of the general opening that the wrong-kind test requires, and they
    /// come from FromJson alone, before any board is built.
    /// </summary>
    [Fact]
    public void The_name_readers_keep_their_messages_and_add_where()
    {
        Assert.Equal("Cannot unmarshal type ElementEnum: the key \"Element\" of cell (0, 0) of the grid holds the text \"Tile\"; an element kind name " +
            "(Empty, Brick, Pawn, PawnUnknown, Counter, Joker, Placeholder, Blocker or Stack) belongs there.",
            Assert.Throws<LevelDocumentException>(() => Deserializer.FromJson(WithCell("{\"Element\":\"Tile\"}"))).Message);
        Assert.Equal("Cannot unmarshal type Group: the key \"Group\" of the task parameters of cart 0 holds the text \"red\"; a colour name (Black, Green, Red or Blue) belongs there.",
            Assert.Throws<LevelDocumentException>(() => Deserializer.FromJson(Doc.Flat(["R1"], [Doc.Cart(3, "Group", "\"Group\":\"red\"", ["{}", "{}", "{}"])]))).Message);
    }

    /// <summary>
    /// The fragments name the key as the document wrote it, even in lower case, and then its place.
    /// Several rows change one value in helper output with Replace, choosing a value that occurs
    /// only where the message points: only R4 has a curtain, so only cell (1, 1) changes. Were the
    /// text not found, the document would stay valid and the row would fail. A number too large for
    /// an int gets the allowed range in its message; a fraction does not.
    /// </summary>
    public static TheoryData<string, string> ValuesOfTheWrongKind => new()
    {
        { WithCell("{\"Element\":\"Pawn\",\"Rank\":\"7\"}"), "the key \"Rank\" of cell (0, 0) of the grid holds the text \"7\"; a whole number belongs there." },
        { WithCell("{\"Element\":\"Pawn\",\"blocked\":\"true\"}"), "the key \"blocked\" of cell (0, 0) of the grid holds the text \"true\"; true or false belongs there." },
        { WithCell("{\"Element\":\"Pawn\",\"Ice\":1}"), "the key \"Ice\" of cell (0, 0) of the grid holds the number 1; true or false belongs there." },
        { WithCell("{\"Element\":\"Pawn\",\"Rank\":7.5}"), "holds the number 7.5; a whole number belongs there." },
        { WithCell("{\"Element\":\"Pawn\",\"Rank\":99999999999}"), "holds the number 99999999999; a whole number from -2147483648 to 2147483647 belongs there." },
        { WithCell("{\"Element\":\"Pawn\",\"Rank\":null}"), "the key \"Rank\" of cell (0, 0) of the grid holds null; a whole number belongs there." },
        { Doc.Flat(["R1 R2", "R3 R4c"], [OneCart]).Replace("\"Curtain\":true", "\"Curtain\":\"yes\"", StringComparison.Ordinal), "the key \"Curtain\" of cell (1, 1) of the grid holds the text \"yes\"" },
        { Doc.Flat(["R1"], [OneCart], ramp: 5).Replace("\"Size\":5", "\"Size\":\"5\"", StringComparison.Ordinal), "the key \"Size\" of the ramp holds the text \"5\"" },
        { Doc.Flat(["R1"], [OneCart]).Replace("\"BoardType\":0", "\"BoardType\":\"Flat\"", StringComparison.Ordinal), "the key \"BoardType\" of the board holds the text \"Flat\"; a whole number belongs there." },
        { Doc.Flat(["R1"], [OneCart]).Replace("\"LevelNumber\":1", "\"LevelNumber\":\"1\"", StringComparison.Ordinal), "the key \"LevelNumber\" of the level holds the text \"1\"" },
        { Doc.Flat(["R1"], [OneCart]).Replace("\"Version\":1", "\"Version\":true", StringComparison.Ordinal), "the key \"Version\" of the document holds true; a whole number belongs there." },
        { Doc.Flat(["R1"], [Doc.AnySet(3, 2), Doc.AnySet(3).Replace("\"TaskParameters\":{}", "\"TaskParameters\":{\"Count\":\"3\"}", StringComparison.Ordinal)]), "the key \"Count\" of the task parameters of cart 1 holds the text \"3\"" },
        { Doc.Flat(["R1"], [Doc.Run("Run", null, ".", "5").Replace("\"Rank\":5", "\"Rank\":[5]", StringComparison.Ordinal)]), "the key \"Rank\" of slot 1 of cart 0 holds a list; a whole number belongs there." },
        { WithCell("{\"Element\":\"Stack\",\"Name\":\"S1\",\"Pawns\":[{\"Element\":\"Pawn\"},{\"Element\":\"Pawn\",\"Rank\":\"2\"}]}"), "the key \"Rank\" of tile 1 of the stack in cell (0, 0) of the grid" },
        { Doc.Flat(["R1"], [OneCart], queue: ["R2", "R3"]).Replace("\"Rank\":3", "\"Rank\":\"3\"", StringComparison.Ordinal), "the key \"Rank\" of entry 1 of the queue" },
        { Doc.Layered([["R1"], ["R2"]], [OneCart]).Replace("\"Rank\":2", "\"Rank\":false", StringComparison.Ordinal), "the key \"Rank\" of cell (0, 0) of layer 1 holds false" },
        { "{\"Levels\":[{\"Level\":{\"LevelNumber\":\"4\"}}]}", "the key \"LevelNumber\" of the level in entry 0 of \"Levels\" holds the text \"4\"" },
        { "{\"Level\":{\"Board\":{\"Ramp\":[5]}}}", "the key \"Ramp\" of the board holds a list; an object belongs there." },
        { "{\"Level\":{\"Board\":{\"Grid\":[{\"Element\":\"Pawn\"}]}}}", "row 0 of the grid holds an object; a list belongs there." },
        { "{\"Level\":{\"Board\":{\"Train\":[{\"Cart\":{\"Task\":\"Group\"}}]}}}", "the key \"Task\" of cart 0 holds the text \"Group\"; an object belongs there." },
        { "[1, 2]", "the document holds a list; an object belongs there." },
        { "{\"Level\":{\"LevelNumber\":1,}", "it is not valid JSON: it breaks off or holds an unexpected character at line 1" },
        { "{\"Level\":{}} trailing", "more text follows the end of the document at line 1" },
        { new string('[', 70) + new string(']', 70), "nest more than 64 deep" },
    };

    /// <summary>
    /// Only FromJson is called, so these faults must be found while reading and not be left for the
    /// board builder.
    /// </summary>
    [Theory]
    [MemberData(nameof(ValuesOfTheWrongKind))]
    public void A_value_of_the_wrong_kind_is_refused_with_its_place_in_words(string json, string message)
    {
        var error = Assert.Throws<LevelDocumentException>(() => Deserializer.FromJson(json));

        Assert.StartsWith("The level document cannot be read: ", error.Message, StringComparison.Ordinal);
        Assert.Contains(message, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_document_over_the_size_cap_is_refused_before_it_is_read()
    {
        // The fixed text, {"Level": and {}}, takes 12 characters, so filling with length - 12
        // blanks gives exactly the length asked for.
        static string Padded(int length) => "{\"Level\":" + new string(' ', length - 12) + "{}}";
        var cap = LevelDocumentLimits.MaxDocumentLength;

        // The appended text is not valid JSON, so getting the length message proves that the cap
        // is checked before parsing. It adds 15 characters to cap + 1, hence the cap + 16 in the
        // expected text.
        var error = Assert.Throws<LevelDocumentException>(() => Deserializer.FromJson(Padded(cap + 1) + "{ not even JSON"));

        Assert.Equal(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"The level document cannot be read: it is {cap + 16} characters long; a level document has at most {cap}."), error.Message);
        // The cap is inclusive: a document of exactly that length is still read.
        Assert.NotNull(Deserializer.FromJson(Padded(cap)).Level);
    }

    /// <summary>
    /// The grid is valid and has an ice and a curtain tile; only the cart, with size 0, is at
    /// fault. Had those tiles been set up before the cart was checked, they would stay subscribed
    /// to the scene and have used up indexes, and the next board read with this context would not
    /// start at 0.
    /// </summary>
    [Fact]
    public void A_refused_document_leaves_no_tile_listening_to_the_scene_and_takes_no_running_index()
    {
        var scene = new SceneSignals();
        var context = new BoardContext(scene);
        var json = Doc.Flat(["R1i R2c"], [Doc.Group("Red", 0)]);

        Assert.Throws<LevelDocumentException>(() => Read(json, context));

        Assert.Equal((0, 0), (scene.IceSubscribers, scene.CurtainSubscribers));
        Assert.Equal((0, 0), (context.IceRunningIndex, context.CurtainRunningIndex));
    }
}
