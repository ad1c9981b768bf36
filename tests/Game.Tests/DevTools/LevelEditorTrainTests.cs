/*
 * Drives the level editor's train page through its buttons and rows, then checks the row texts,
 * the row heights and the train JSON. The page tests start in WithTrain, which stores a set
 * holding level 3 and loads it by input and button, as a user would. Edits stay in the page's rows
 * until SaveTrain succeeds, so tests compare the document with a deep clone taken before the page
 * was opened. One theory tests the parser of row texts by itself.
 */
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Quorvel.Model.Tests;

namespace Quorvel.Game.Tests.DevTools;

/// <summary>The train page of the level editor: the rows it lists, adds, deletes and drags, and the train it writes.</summary>
public class LevelEditorTrainTests
{
    /// <summary>A level with a run of 4, a set of 3 and a group of 5, as the editor's development set holds it.</summary>
    private static EditorWorld WithTrain(params string[] carts)
    {
        var editor = EditorWorld.Open();
        // Carts passed in replace the whole default train; the row texts and heights of tests that
        // pass none rest on these three sizes, in this order.
        var level = Doc.Flat(["R1 R2 R3 R4 G1", "G2 G3 B1 B2 B3"], carts.Length > 0 ? carts : [Doc.RunAny(4, 2), Doc.AnySet(3), Doc.Group("Red", 5)], ramp: 7);
        // The set has to be stored before LoadLevel is tapped, and its number 3 must match the one
        // typed below, since the level is looked up by number.
        StaticData.JsonLevelsConfigurationStringDevelopment = LevelEditorTests.LevelSetText((3, level));
        editor.Fill("EditLevelInput", "3");
        editor.Tap("LoadLevel");
        Assert.True(editor.Editor.HasLevel, editor.Editor.Status);
        return editor;
    }

    /// <summary>
    /// Compared as exact text, so the order of properties counts, and Elements needs one Empty for
    /// each seat.
    /// </summary>
    private const string NewRunOf4 = "{\"Cart\":{\"Size\":4,\"Task\":{\"Type\":{\"TypeName\":\"RunAnyGroup\",\"TaskParameters\":{\"Count\":1}},\"Elements\":[{\"Element\":\"Empty\"},{\"Element\":\"Empty\"},{\"Element\":\"Empty\"},{\"Element\":\"Empty\"}]}}}";
    private const string NewSetOf3 = "{\"Cart\":{\"Size\":3,\"Task\":{\"Type\":{\"TypeName\":\"AnyRankNumberSet\",\"TaskParameters\":{\"Count\":1}},\"Elements\":[{\"Element\":\"Empty\"},{\"Element\":\"Empty\"},{\"Element\":\"Empty\"}]}}}";

    [Fact]
    public void The_page_lists_each_cart_by_its_task_and_seats_and_saving_keeps_the_loaded_carts_as_they_were()
    {
        using var editor = WithTrain();
        var loaded = editor.Train.DeepClone();

        editor.Tap("EditTrain");

        Assert.True(editor.Editor.CartsShown);
        Assert.False(editor.Ui.IsShown("Grid"));
        Assert.Equal(["Run - Cart 4", "Set - Cart 3", " - Cart 5"], editor.RowTexts());
        // Rows go down from 0 in steps of 0.6, so the third is at 2 × -0.6 = -1.2.
        Assert.Equal([0f, -0.6f, -1.2f], editor.RowYs());

        // Kinds of cart by the toggles; with none on, an empty row.
        editor.Tap("AddCart");
        // The run toggle is already on when the page opens, so the first AddCart gave a run of 4.
        // This tap selects the set of 3 instead, and the second tap turns it off again, which
        // leaves no toggle on for the sixth row.
        editor.Tap("Cart3Set");
        editor.Tap("AddCart");
        editor.Tap("Cart3Set");
        editor.Tap("AddCart");
        Assert.Equal(["Run - Cart 4", "Set - Cart 3", " - Cart 5", "Run - Cart 4", "Set - Cart 3", ""], editor.RowTexts());
        Assert.Equal(-3.0f, editor.RowYs()[^1], 4);

        // The empty row is reported and nothing is written.
        editor.Tap("SaveTrain");
        Assert.Contains("Cart 6 has no task", editor.Editor.Status);
        Assert.True(editor.Editor.CartsShown);
        Assert.True(JToken.DeepEquals(loaded, editor.Train));

        editor.Ui.Tap(editor.Editor.CartRows[5].Find("Delete")!);
        editor.Tap("SaveTrain");

        Assert.False(editor.Editor.CartsShown);
        var train = editor.Train;
        Assert.Equal(5, train.Count);
        // The group of 5 has no task name in its row, yet it must come back whole, so a loaded
        // cart cannot be rebuilt from its row text alone.
        for (var i = 0; i < 3; i++)
        {
            Assert.True(JToken.DeepEquals(loaded[i], train[i]), "cart " + i + " changed");
        }

        Assert.Equal((NewRunOf4, NewSetOf3), (train[3].ToString(Formatting.None), train[4].ToString(Formatting.None)));
        Assert.Equal(5, editor.Editor._newBoard!.Train.CartsNumber);
        Assert.Contains("5 carts", editor.Ui.ReadText("LevelInfo"));
    }

    [Fact]
    public void Twelve_seats_stay_twelve_and_the_page_lists_the_train_anew_each_time()
    {
        using var editor = WithTrain(Doc.RunAny(12), Doc.AnySet(3));
        editor.Tap("EditTrain");
        Assert.Equal(["Run - Cart 12", "Set - Cart 3"], editor.RowTexts());
        editor.Tap("AddCart");
        editor.Tap("CloseTrain");

        // Closing drops the unsaved row, and reopening must clear the old rows first: two rows are
        // expected, not the three of before or those plus two more.
        editor.Tap("EditTrain");
        Assert.Equal(["Run - Cart 12", "Set - Cart 3"], editor.RowTexts());
    }

    [Theory]
    [InlineData("Run - Cart 12", true, "Run", 12)]
    [InlineData("Set - Cart 3", true, "Set", 3)]
    [InlineData("Run - Cart 32", true, "Run", 32)]
    [InlineData(" - Cart 5", false, "", 0)]
    [InlineData("", false, "", 0)]
    [InlineData("Run - Cart 0", false, "Run", 0)]
    [InlineData("Run - Cart 33", false, "Run", 33)]
    [InlineData("Run - Cart x", false, "Run", 0)]
    [InlineData("Run - Cart 4 ", false, "Run", 0)]
    [InlineData("Group - Cart 3", false, "Group", 3)]
    public void A_rows_seats_are_the_number_after_its_cart_mark(string text, bool read, string task, int seats)
    {
        // The task is given back even when the read fails, as "Run" is for 33 seats. Seats of 3,
        // 12 and 32 are read while 0 and 33 are refused, a trailing space spoils the number, and
        // "Group" is refused in spite of its valid 3.
        Assert.Equal(read, LevelDesign.TryReadRow(text, out var t, out var s));
        Assert.Equal(task, t);
        if (read)
        {
            Assert.Equal(seats, s);
        }
    }

    [Fact]
    public void Deleting_a_row_leaves_its_gap_and_a_new_row_goes_below_the_last()
    {
        using var editor = WithTrain();
        editor.Tap("EditTrain");

        editor.Ui.Tap(editor.Editor.CartRows[1].Find("Delete")!);
        Assert.Equal(["Run - Cart 4", " - Cart 5"], editor.RowTexts());
        Assert.Equal([0f, -1.2f], editor.RowYs());

        editor.Tap("AddCart");
        // Counted from the last row's height, -1.2 - 0.6 = -1.8. Counting rows instead would give
        // 2 × -0.6 = -1.2, on top of the group's row.
        Assert.Equal(-1.8f, editor.RowYs()[^1], 4);
    }

    [Fact]
    public void Dragging_a_row_onto_the_next_swaps_them_and_saving_writes_the_new_order()
    {
        using var editor = WithTrain();
        var loaded = editor.Train.DeepClone();
        editor.Tap("EditTrain");
        var second = editor.Editor.CartRows[1];

        editor.DragRow(1, -0.6f);
        // The swap happens during the drag, before the release; the release then only settles the
        // rows on their regular heights.
        Assert.Equal(2, second.SiblingIndex);
        Assert.Equal(["Run - Cart 4", " - Cart 5", "Set - Cart 3"], editor.RowTexts());
        editor.Ui.Release();

        Assert.Equal([0f, -0.6f, -1.2f], editor.RowYs());
        Assert.Equal(-1.2f, LevelDesign.RowY(second), 4);

        editor.Tap("SaveTrain");
        Assert.True(JToken.DeepEquals(new JArray(loaded[0]!, loaded[2]!, loaded[1]!), editor.Train));
    }

    [Fact]
    public void A_row_dragged_short_of_another_goes_back_to_its_place()
    {
        using var editor = WithTrain();
        editor.Tap("EditTrain");
        var first = editor.Editor.CartRows[0];

        // This is past half of the 0.6 step but still 0.25 short of the next row, so crossing the
        // midpoint must not be enough to swap.
        editor.DragRow(0, -0.35f);
        Assert.Equal(-0.35f, LevelDesign.RowY(first), 2);
        editor.Ui.Release();

        Assert.Equal(0, first.SiblingIndex);
        Assert.Equal([0f, -0.6f, -1.2f], editor.RowYs());
    }

    [Fact]
    public void A_train_with_every_cart_deleted_is_refused_and_the_level_keeps_its_train()
    {
        using var editor = WithTrain();
        var loaded = editor.Train.DeepClone();
        editor.Tap("EditTrain");
        // Index 0 is taken each time because every delete shortens the list and moves the next row
        // to the front.
        while (editor.Editor.CartRows.Count > 0)
        {
            editor.Ui.Tap(editor.Editor.CartRows[0].Find("Delete")!);
        }

        editor.Tap("SaveTrain");

        Assert.Contains("no cart", editor.Editor.Status);
        Assert.True(JToken.DeepEquals(loaded, editor.Train));
    }
}
