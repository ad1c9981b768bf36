/*
 * Checks how level sets, JSON objects with a Levels list, are searched, merged, saved and
 * exported. The sets are strings in StaticData, so a test stores its set there before it presses a
 * button. SaveToDev writes the merged set back to the development string, while Export leaves that
 * string alone, writes the merged set to a preference and puts the single entry on the clipboard.
 * Input that cannot be used must leave the stored sets, or the level being edited, as they were.
 */
using Newtonsoft.Json.Linq;
using Quorvel.Engine;
using Quorvel.Model.Tests;

namespace Quorvel.Game.Tests.DevTools;

/// <summary>The level editor's level sets: saving into the development set, exporting, loading a level back, and the production set.</summary>
public class LevelSetTests
{
    /// <summary>
    /// The second row and the carts are the same for each level, so tests tell levels apart by the
    /// first row alone.
    /// </summary>
    private static string Level(string firstRow) => Doc.Flat([firstRow, "G1 G2 G3"], [Doc.RunAny(3), Doc.AnySet(3)], ramp: 7);

    /// <summary>
    /// Keeps the order of the list and does not sort, so comparing the numbers also checks where an
    /// entry was placed.
    /// </summary>
    private static List<int> Numbers(string setText) => JObject.Parse(setText)["Levels"]!.Select(e => (int)e["Level"]!["LevelNumber"]!).ToList();

    private static string FirstCell(JToken level) => level.SelectToken("Board.Grid[0][0]")!.ToString(Newtonsoft.Json.Formatting.None);

    [Fact]
    public void Saving_replaces_the_entry_of_the_same_number_in_place_and_adds_a_new_number_last()
    {
        using var editor = EditorWorld.Open();
        StaticData.JsonLevelsConfigurationStringDevelopment = LevelEditorTests.LevelSetText((5, Level("R1 R2 R3")), (7, Level("R4 R5 R6")), (9, Level("R7 R8 R9")));
        // Starts the editor anew once the set is stored, so the set is there when the editor
        // opens.
        editor.Enter();

        editor.MakeLevel(7, 2, 2);
        editor.Tap("SaveToDev");
        var set = JObject.Parse(StaticData.JsonLevelsConfigurationStringDevelopment);
        Assert.Equal([5, 7, 9], Numbers(set.ToString()));
        // Number 7 is the second entry, hence index 1, while the editor's own document holds its
        // one level at index 0 of a Levels list.
        Assert.True(JToken.DeepEquals(editor.Document["Levels"]![0], set["Levels"]![1]));

        editor.MakeLevel(8, 2, 2);
        editor.Tap("SaveToDev");
        // The new 8 goes after 9: entries are appended, not sorted by number.
        Assert.Equal([5, 7, 9, 8], Numbers(StaticData.JsonLevelsConfigurationStringDevelopment));
        Assert.Equal(StaticData.JsonLevelsConfigurationStringDevelopment, editor.Editor._jsonRemoteConfig);
        Assert.Contains("4 levels", editor.Editor.Status);

        // The export merges into the set it reads but keeps that set as it was; the clipboard gets the whole entry.
        var development = StaticData.JsonLevelsConfigurationStringDevelopment;
        editor.MakeLevel(11, 2, 2);
        editor.Tap("Export");
        // The preference gets all five numbers, while the development set must still hold its
        // four.
        Assert.Equal([5, 7, 9, 8, 11], Numbers(editor.World.Preferences.GetString("LevelToTestJSON")));
        Assert.Equal(development, StaticData.JsonLevelsConfigurationStringDevelopment);
        var clipboard = JObject.Parse(DeviceServices.Of(editor.Runtime).Clipboard.GetText());
        Assert.Equal(["Level"], clipboard.Properties().Select(p => p.Name));
    }

    [Fact]
    public void A_set_with_one_number_twice_has_its_first_entry_replaced_and_loaded()
    {
        var set = JObject.Parse(LevelEditorTests.LevelSetText((7, Level("R1 R2 R3")), (7, Level("B4 B5 B6"))));
        // The replacement is cut out of a set of its own, so it has the same shape as the entries
        // it is merged into.
        var entry = JObject.Parse(LevelEditorTests.LevelSetText((7, Level("K9 K9 K9"))))["Levels"]![0]!;

        Assert.Equal("{\"Element\":\"Pawn\",\"Group\":\"Red\",\"Rank\":1}", FirstCell(LevelSets.Find(set, 7)!["Level"]!));
        LevelSets.Merge(set, entry, 7);

        Assert.Equal(2, set["Levels"]!.Count());
        // The first entry turns from red to black and the second stays blue, so a merge touches
        // one entry even when the number occurs twice.
        Assert.Equal(["Black", "Blue"], set["Levels"]!.Select(e => (string)e.SelectToken("Level.Board.Grid[0][0].Group")!));
    }

    [Fact]
    public void A_level_of_the_development_set_is_loaded_for_editing_and_a_missing_number_keeps_the_level()
    {
        using var editor = EditorWorld.Open();
        // Number 9 occurs twice with different first rows, so the Blue7 seen after loading proves
        // that the first match was taken.
        StaticData.JsonLevelsConfigurationStringDevelopment = LevelEditorTests.LevelSetText((5, Level("R1 R2 R3")), (9, Level("B7 B8 B9")), (9, Level("K1 K2 K3")));
        using var log = Log.Capture();

        editor.Fill("EditLevelInput", "9");
        editor.Tap("LoadLevel");

        Assert.Equal(9, editor.Editor.newLevelNumber);
        Assert.Equal("Blue7", editor.BoardImage(0, 0));
        Assert.Equal("{\"Element\":\"Pawn\",\"Group\":\"Blue\",\"Rank\":7}", editor.Cell(0, 0).ToString(Newtonsoft.Json.Formatting.None));
        Assert.Equal(1, (int)editor.Document["Version"]!);
        var before = editor.Document.ToString();

        editor.Fill("EditLevelInput", "4");
        editor.Tap("LoadLevel");
        Assert.True(log.Contains("Level 4 is not in the development set"));
        Assert.Equal((before, 9, "Blue7"), (editor.Document.ToString(), editor.Editor.newLevelNumber, editor.BoardImage(0, 0)));

        // A lone minus sign is no number, and tapping LoadLevel with it must leave the document
        // alone.
        editor.Fill("EditLevelInput", "-");
        editor.Tap("LoadLevel");
        Assert.Equal(before, editor.Document.ToString());
    }

    [Theory]
    [InlineData("[1, 2]", "not a JSON object")]
    [InlineData("{\"Level\": {}}", "no list")]
    [InlineData("{\"Levels\": [", "cannot be read")]
    public void A_development_set_that_is_no_level_set_is_reported_and_nothing_is_written(string setText, string told)
    {
        using var editor = EditorWorld.Open();
        editor.MakeLevel(3, 2, 2);
        StaticData.JsonLevelsConfigurationStringDevelopment = setText;
        // The stored set and the editor's own copy both get the bad text, and both must still hold
        // it after the two buttons.
        editor.Editor._jsonRemoteConfig = setText;

        editor.Tap("SaveToDev");
        Assert.Contains(told, editor.Editor.Status);
        editor.Tap("Export");
        Assert.Contains(told, editor.Editor.Status);

        Assert.Equal((setText, setText), (StaticData.JsonLevelsConfigurationStringDevelopment, editor.Editor._jsonRemoteConfig));
        Assert.False(editor.World.Preferences.HasKey("LevelToTestJSON"));
    }

    [Fact]
    public void The_sets_start_empty_and_the_development_set_outlives_a_new_start_of_the_editor()
    {
        using var editor = EditorWorld.Open();
        Assert.Equal("{\"Levels\":[]}", JObject.Parse(StaticData.JsonLevelsConfigurationStringDevelopment).ToString(Newtonsoft.Json.Formatting.None));

        editor.MakeLevel(1, 2, 2);
        editor.Tap("SaveToDev");
        // The second start lies between two saves. The result [1, 2] shows that the later save
        // builds on the stored set and not on an empty one.
        editor.Enter();
        editor.MakeLevel(2, 2, 2);
        editor.Tap("SaveToDev");

        Assert.Equal([1, 2], Numbers(StaticData.JsonLevelsConfigurationStringDevelopment));
    }

    [Fact]
    public void Without_a_production_set_to_load_a_reset_keeps_the_development_set_and_a_push_makes_it_the_production_set()
    {
        using var editor = EditorWorld.Open();
        editor.MakeLevel(6, 3, 3);
        editor.Tap("SaveToDev");
        var development = StaticData.JsonLevelsConfigurationStringDevelopment;

        editor.Tap("ResetToProd");
        editor.Frames(2);
        // Nine tiles are the 3 by 3 grid of level 6, so the failed reset keeps the board being
        // edited as well as the set.
        Assert.Equal((development, 9), (StaticData.JsonLevelsConfigurationStringDevelopment, editor.Editor._gridFlat!.TileCount));
        Assert.Contains("No production set", editor.Editor.Status);

        editor.Tap("PushToProd");
        Assert.Equal(development, StaticData.JsonLevelsConfigurationStringProduction);
    }
}
