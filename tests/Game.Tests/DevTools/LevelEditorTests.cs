/*
 * Drives the level editor by taps and typing at the places it draws, then compares the copies of a
 * level it keeps: the JSON document, the board's tile map and the texts in StaticData. The usual
 * path is EditorWorld.Open, MakeLevel, a tap on a board tile, a face from the palette and Replace,
 * which writes the cell and redraws it. New grids are random, so tests either derive the expected
 * face from the document or paint the cells they rely on. StaticData is shared by the whole
 * process; Open resets it at the start and disposing the editor resets it again.
 */
using BoardMatrix.GameClasses;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Quorvel.Engine;
using Quorvel.Game.Tests.Kit;
using Quorvel.Game.Tests.Startup;
using Quorvel.LevelChecker;
using Quorvel.Model.Tests;

namespace Quorvel.Game.Tests.DevTools;

/// <summary>The level editor's board, palette and new-level form, driven as a level designer uses them.</summary>
public class LevelEditorTests
{
    /// <summary>
    /// Written without indentation, so a cell is compared as exact text, the order of its
    /// properties included.
    /// </summary>
    private static string Flat(JToken cell) => cell.ToString(Formatting.None);

    /// <summary>The face a document cell should be drawn with: its colour and rank, "Dark" when blocked.</summary>
    private static string FaceOf(JToken cell) => (string)cell["Group"]! + (int)cell["Rank"]! + ((bool?)cell["blocked"] == true ? "Dark" : "");

    [Fact]
    public void A_designer_makes_a_level_paints_it_and_saves_it()
    {
        using var editor = EditorWorld.Open();
        // Capturing starts before the taps, because the tile's log line is looked for further
        // down.
        using var log = Log.Capture();

        editor.MakeLevel(7, 3, 5);

        // Rows 0 to 4 of a grid 3 wide are drawn at tile x = 3, 2, 1, 0, -1; columns at y = 0 to 2.
        Assert.Equal(7, editor.Editor.newLevelNumber);
        Assert.Equal(7, (int)editor.Document.SelectToken(LevelDesignPaths.LevelNumber)!);
        var map = editor.Editor._gridFlat!;
        // Five rows of three columns.
        Assert.Equal(15, map.TileCount);
        for (var r = 0; r < 5; r++)
        {
            for (var c = 0; c < 3; c++)
            {
                Assert.Equal(FaceOf(editor.Cell(r, c)), map.GetTile(3 - r, c));
            }
        }

        // A tap on tile (0, 2) opens the palette for the cell at row 3, column 2.
        editor.TapTile(new TileCell(0, 2));
        Assert.True(editor.Editor.PaletteShown);
        Assert.Contains("Grid Tile Clicked: 02", log.Lines);
        Assert.Equal(FaceOf(editor.Cell(3, 2)), editor.Editor._imageToReplace!.Sprite);
        // The palette opens with Red1 as the replacement, whatever face the tapped tile has, and
        // the board is hidden meanwhile.
        Assert.Equal("Red1", editor.Editor._imageReplaceWith!.Sprite);
        Assert.False(editor.Ui.IsShown("Grid"));

        editor.TapFace("Green4");
        // Hidden first, blocked second: the mark already on show has to turn dark together with
        // the face.
        editor.Tap("HiddenTile");
        editor.Tap("ToggleBlocked");
        Assert.Equal(("Green4Dark", "UnknownDark"), (editor.Editor._imageReplaceWith.Sprite, editor.Editor._unknownBadge!.Sprite));
        editor.Tap("Replace");

        Assert.False(editor.Editor.PaletteShown);
        // The document keeps the real face and both flags, while the board draws just the dark
        // unknown mark.
        Assert.Equal("{\"Element\":\"Pawn\",\"Group\":\"Green\",\"Rank\":4,\"blocked\":true,\"Unknown\":true}", Flat(editor.Cell(3, 2)));
        Assert.Equal("UnknownDark", map.GetTile(0, 2));
        // Replace also refreshes the test-level text in StaticData, so it must match the document
        // right after the edit.
        Assert.Equal(editor.Document.ToString(), StaticData.JsonTestLevelConfigString);

        // Tapped again, the hidden tile shows its mark and its real face.
        editor.TapTile(new TileCell(0, 2));
        Assert.True(editor.Ui.IsShown("ImageToReplaceBadge"));
        Assert.Equal(("UnknownDark", "Green4Dark"), (editor.Editor._unknownBadgeToReplace!.Sprite, editor.Editor._imageToReplace.Sprite));
        // The hidden choice of the previous edit is not carried over to the next opening of the
        // palette.
        Assert.False(editor.Ui.IsShown("ImageReplaceWithBadge"));
        editor.Tap("ClosePalette");

        editor.Paint(0, 0, "Bush1");
        editor.Paint(1, 1, "Empty");
        Assert.Equal(("{\"Element\":\"Blocker\"}", "{\"Element\":\"Empty\"}"), (Flat(editor.Cell(0, 0)), Flat(editor.Cell(1, 1))));
        Assert.Equal(("Bush1", "Empty"), (editor.BoardImage(0, 0), editor.BoardImage(1, 1)));

        editor.Tap("SaveToDev");
        // Single also proves that the saved set holds this one level and nothing else.
        var set = JObject.Parse(StaticData.JsonLevelsConfigurationStringDevelopment);
        Assert.True(JToken.DeepEquals(editor.Document["Levels"]![0], set["Levels"]!.Single()));

        editor.Tap("Export");
        // Export puts the level's own entry on the clipboard, whereas the preference receives the
        // whole set.
        var clipboard = JObject.Parse(DeviceServices.Of(editor.Runtime).Clipboard.GetText());
        Assert.Equal(7, (int)clipboard["Level"]!["LevelNumber"]!);
        Assert.True(JToken.DeepEquals(set, JObject.Parse(editor.World.Preferences.GetString("LevelToTestJSON"))));
        Assert.Contains("exported", editor.Editor.Status);
    }

    [Fact]
    public void The_random_grid_is_inserted_after_the_board_type_with_tiles_of_the_four_colours_and_ranks_1_to_13()
    {
        using var editor = EditorWorld.Open();

        // The grid has 12 × 20 = 240 cells. If ranks are drawn evenly, a given rank is missing
        // with a chance of (12/13)^240, less than one in a hundred million, so the check for all
        // 13 ranks holds in practice.
        editor.MakeLevel(3, 20, 12);

        var board = (JObject)editor.Document.SelectToken(LevelDesignPaths.Board)!;
        // The order matters here: the grid goes directly behind BoardType and is not appended at
        // the end.
        Assert.Equal(["BoardType", "Grid", "Ramp", "Train"], board.Properties().Select(p => p.Name));
        var rows = (JArray)board["Grid"]!;
        Assert.Equal(12, rows.Count);
        var cells = rows.SelectMany(r => (JArray)r).Cast<JObject>().ToList();
        Assert.All(rows, r => Assert.Equal(20, ((JArray)r).Count));
        Assert.All(cells, c => Assert.Equal(["Element", "Group", "Rank"], c.Properties().Select(p => p.Name)));
        Assert.Equal(["Black", "Blue", "Green", "Red"], cells.Select(c => (string)c["Group"]!).Distinct().Order());
        Assert.Equal(Enumerable.Range(1, 13), cells.Select(c => (int)c["Rank"]!).Distinct().Order());

        // The first argument is the width and the second the height: width 0 and height 2 give two
        // empty rows, while height 0 gives no rows at all.
        Assert.Equal(2, new JSONGridCreator(0, 2, new Random(1)).Rows.Count(r => !r.HasValues));
        Assert.Empty(new JSONGridCreator(3, 0, new Random(1)).Rows);
    }

    [Theory]
    [InlineData("0", "5", "1 to 64")]
    [InlineData("65", "5", "1 to 64")]
    [InlineData("3", "-2", "1 to 64")]
    [InlineData("x", "5", "whole numbers")]
    [InlineData("-", "5", "whole numbers")]
    [InlineData("", "5", "whole numbers")]
    public void A_grid_size_that_is_no_number_or_outside_the_readers_limit_changes_nothing(string width, string height, string told)
    {
        using var editor = EditorWorld.Open();
        // A valid level comes first, so a refused form has a document, a number and 16 tiles that
        // it could damage.
        editor.MakeLevel(2, 4, 4);
        var before = editor.Document.ToString();

        editor.Tap("NewLevel");
        editor.Fill("InputLevel", "9");
        editor.Fill("InputWidth", width);
        editor.Fill("InputHeight", height);
        editor.Tap("Create");

        Assert.Contains(told, editor.Editor.Status);
        // The 9 typed into the form must not be taken over either: the level number stays 2.
        Assert.Equal((before, 2, 16), (editor.Document.ToString(), editor.Editor.newLevelNumber, editor.Editor._gridFlat!.TileCount));
        // The form stays open, so the designer can correct the entry.
        Assert.True(editor.Editor.CreationShown);
    }

    [Theory]
    [InlineData("\"BoardType\": 0,", "\"BoardType\": 0, \"Grid\": [],", "same name")]
    [InlineData("\"RunAnyGroup\"", "\"Runs\"", "unknown task type")]
    public void A_template_the_reader_cannot_build_leaves_the_level_before_it_as_it_was(string part, string broken, string told)
    {
        using var editor = EditorWorld.Open();
        editor.MakeLevel(2, 3, 3);
        var before = editor.Document.ToString();
        // The template is broken only now, because the first level needs a working one. One case
        // already holds a Grid, so inserting another clashes; the other names a task type the
        // reader does not know.
        editor.Editor._jsonTemplate = editor.Editor._jsonTemplate.Replace(part, broken, StringComparison.Ordinal);

        editor.MakeLevel(5, 4, 4);

        Assert.Contains(told, editor.Editor.Status);
        // The board still has the 9 tiles of the 3 × 3 level, not the 16 of the refused one.
        Assert.Equal((before, 2, 9), (editor.Document.ToString(), editor.Editor.newLevelNumber, editor.Editor._gridFlat!.TileCount));
        Assert.Equal(before, StaticData.JsonTestLevelConfigString);
    }

    [Theory]
    [InlineData("Red12Dark", 12, Group.Red, true)]
    [InlineData("Green4", 4, Group.Green, false)]
    [InlineData("Blue13", 13, Group.Blue, false)]
    [InlineData("Black1Dark", 1, Group.Black, true)]
    [InlineData("Empty", 0, null, false)]
    [InlineData("Bush1", 0, null, false)]
    [InlineData("Unknown", 0, null, false)]
    [InlineData("UnknownDark", 0, null, false)]
    [InlineData("Unknown5", 0, null, false)]
    [InlineData("red3", 0, null, false)]
    [InlineData("Pink3", 0, null, false)]
    [InlineData("Dark3", 0, null, false)]
    [InlineData("7", 0, null, false)]
    public void A_face_name_stands_for_the_tile_of_its_colour_rank_and_dark_mark(string name, int rank, Group? colour, bool blocked)
    {
        var pawn = TileNames.SpriteNameToPawn(name);

        // A null colour in the data marks a name that stands for no numbered tile; there the
        // result must be null, and the other expectations do not apply.
        if (colour is null)
        {
            Assert.Null(pawn);
            return;
        }

        Assert.Equal((rank, colour.Value, blocked, false), (pawn!.RankNumber, pawn.Group, pawn.Blocked, pawn.IsUnknown));
        // The way back from rank and colour gives the name without its dark mark: Red12Dark
        // becomes rank 12 of Red and then Red12.
        Assert.Equal(name.Replace("Dark", "", StringComparison.Ordinal), TileNames.TileNameToCardName(pawn.RankNumber, pawn.Group.ToString()));
        Assert.Equal("", TileNames.TileNameToCardName(rank, "Unknown"));
    }

    /// <summary>
    /// Each row holds the face, the blocked and hidden switches, and the exact cell expected.
    /// Blocker and empty cells carry just their element, while a painted pawn writes both flags
    /// even when they are false.
    /// </summary>
    public static TheoryData<string, bool, bool, string> Replacements => new()
    {
        { "Bush1", false, false, "{\"Element\":\"Blocker\"}" },
        { "Empty", false, false, "{\"Element\":\"Empty\"}" },
        { "Red1", false, false, "{\"Element\":\"Pawn\",\"Group\":\"Red\",\"Rank\":1,\"blocked\":false,\"Unknown\":false}" },
        { "Blue13", true, false, "{\"Element\":\"Pawn\",\"Group\":\"Blue\",\"Rank\":13,\"blocked\":true,\"Unknown\":false}" },
        { "Black7", false, true, "{\"Element\":\"Pawn\",\"Group\":\"Black\",\"Rank\":7,\"blocked\":false,\"Unknown\":true}" },
    };

    [Theory]
    [MemberData(nameof(Replacements))]
    public void Replace_writes_the_chosen_face_into_the_tapped_cell_exactly(string face, bool blocked, bool hidden, string cell)
    {
        using var editor = EditorWorld.Open();
        editor.MakeLevel(4, 4, 3);

        editor.Paint(2, 1, face, blocked, hidden);

        Assert.Equal(cell, Flat(editor.Cell(2, 1)));
        // Hiding wins over the face on the board; no row of the data combines hidden with blocked,
        // which would draw the dark mark.
        var drawn = hidden ? "Unknown" : face + (blocked ? "Dark" : "");
        Assert.Equal(drawn, editor.BoardImage(2, 1));
        // A name that is neither a pawn nor a special tile gives an empty object.
        Assert.Equal("{}", Flat(editor.Editor.NewCell("Joker", hidden: false)));
    }

    [Fact]
    public void The_blocked_switch_turns_a_face_dark_and_back_and_leaves_other_faces_alone()
    {
        using var editor = EditorWorld.Open();
        editor.MakeLevel(4, 2, 2);
        editor.TapBoard(0, 0);
        var chosen = editor.Editor._imageReplaceWith!;
        var badge = editor.Editor._unknownBadge!;

        // The steps cover both orders: a mark switched on over a dark face starts plain, follows
        // the face from the next blocked switch on, and disappears with a second tap on
        // HiddenTile.
        editor.Tap("ToggleBlocked");
        Assert.Equal("Red1Dark", chosen.Sprite);
        editor.Tap("HiddenTile");
        Assert.Equal("Unknown", badge.Sprite);
        editor.Tap("ToggleBlocked");
        Assert.Equal(("Red1", "Unknown"), (chosen.Sprite, badge.Sprite));
        editor.Tap("ToggleBlocked");
        Assert.Equal(("Red1Dark", "UnknownDark"), (chosen.Sprite, badge.Sprite));
        editor.Tap("HiddenTile");
        Assert.False(badge.Owner.ActiveSelf);

        // Empty and blocker tiles have no dark form, so the switch must leave their picture as it
        // is.
        foreach (var special in new[] { "EmptyTile", "BlockerTile" })
        {
            editor.Tap(special);
            var face = chosen.Sprite;
            editor.Tap("ToggleBlocked");
            Assert.Equal(face, chosen.Sprite);
        }
    }

    [Fact]
    public void The_palette_gives_each_colour_two_rows_and_a_missing_face_leaves_no_gap()
    {
        using var editor = EditorWorld.Open();
        var palette = editor.Editor._gridElements!;

        Assert.Equal(52, palette.TileCount);
        // Tile rows 6 and 5 stay free; Red, the first colour, begins at row 4.
        Assert.DoesNotContain(palette.Tiles.Keys, c => c.X is 6 or 5);
        foreach (var (colour, k) in new[] { ("Red", 1), ("Green", 2), ("Black", 3), ("Blue", 4) })
        {
            for (var rank = 1; rank <= 13; rank++)
            {
                // Ranks 1 to 7 fill a colour's upper row and 8 to 13 the lower one. Green 9, with
                // k = 2, lies at (5 - 4, 9 - 8) = (1, 1).
                var cell = rank <= 7 ? new TileCell(6 - 2 * k, rank - 1) : new TileCell(5 - 2 * k, rank - 8);
                Assert.Equal(colour + rank, palette.GetTile(cell));
            }
        }

        // Tapping a face chooses it.
        editor.MakeLevel(1, 2, 2);
        editor.TapBoard(1, 1);
        editor.TapFace("Black11");
        Assert.Equal("Black11", editor.Editor._imageReplaceWith!.Sprite);

        // A list of free faces without Red8 puts Red9 first in Red's second row.
        palette.ClearAllTiles();
        // The map is emptied and sized again before the second layout, so no tile of the first can
        // be mistaken for a new one.
        palette.SetSize(LevelDesign.PaletteRows, LevelDesign.PaletteColumns);
        editor.Editor.art = new TileArt { _availableTiles = new TilePalette(TileArt.Default._availableTiles.Names.Where(n => n != "Red8")) };
        editor.Editor.SetElementsTilemap();
        // Without Red8 twelve red faces remain: seven in the first row and Red9 to Red13 in
        // columns 0 to 4 of the second, which leaves column 5 empty.
        Assert.Equal(("Red9", "Red13", null), (palette.GetTile(3, 0), palette.GetTile(3, 4), palette.GetTile(3, 5)));
    }

    [Fact]
    public void Board_taps_are_ignored_while_a_form_or_the_train_page_is_open()
    {
        using var editor = EditorWorld.Open();
        editor.MakeLevel(1, 3, 3);
        // The point is worked out once and tapped three times; the last tap opens the palette,
        // which shows that the earlier ones were ignored because of the open page and not because
        // they missed.
        var tile = editor.ScreenOf(editor.Editor._gridFlat!, editor.Editor.BoardTileOf(1, 1));

        editor.Tap("NewLevel");
        editor.Ui.TapAt(tile);
        Assert.False(editor.Editor.PaletteShown);
        editor.Editor.CloseModal();

        editor.Tap("EditTrain");
        editor.Ui.TapAt(tile);
        Assert.False(editor.Editor.PaletteShown);
        // An ignored tap must not leave a position behind either, since that is the cell a later
        // Replace would be aimed at.
        Assert.Null(editor.Editor._positionToReplace);
        editor.Tap("CloseTrain");

        editor.Ui.TapAt(tile);
        Assert.True(editor.Editor.PaletteShown);
        // Row 1, column 1 of a board 3 wide is tile (3 - 1, 1).
        Assert.Equal(new TileCell(2, 1), editor.Editor._positionToReplace);
    }

    [Fact]
    public void Without_a_level_test_play_the_train_page_and_saving_do_nothing()
    {
        using var editor = EditorWorld.Open();

        foreach (var button in new[] { "TestPlay", "EditTrain", "SaveToDev", "Export" })
        {
            editor.Tap(button);
            Assert.Equal("Make or load a level first.", editor.Editor.Status);
        }

        // Called directly, because neither the palette nor the train page is open without a level;
        // both calls have to return without touching anything.
        editor.Editor.ReplaceTile();
        editor.Editor.SaveCarts();
        // Gives a scene change time to happen, so staying in the editor is a real result.
        editor.Frames(3);
        Assert.Equal(LevelDesignScene.Name, editor.ActiveScene);
        Assert.False(StaticData.testLevel);
        Assert.Equal(-1, StaticData.levelNumber);
        Assert.False(editor.Editor.CartsShown);
        Assert.Equal("{\"Levels\":[]}", JObject.Parse(StaticData.JsonLevelsConfigurationStringDevelopment).ToString(Formatting.None));
        Assert.False(editor.World.Preferences.HasKey("LevelToTestJSON"));
        Assert.True(editor.Ui.IsShown("EmptyHint"));
    }

    [Fact]
    public void The_board_is_built_with_no_core_game_controller_alive_even_with_ice_curtains_and_bombs()
    {
        var level = Doc.Flat(["R1i R2c R3m", "G1 G2i G3"], [Doc.RunAny(3), Doc.AnySet(3)], ramp: 7);
        using var editor = EditorWorld.Open();
        Assert.Null(GameViewController.Instance);
        // Set after Open, which resets StaticData and would wipe a set stored earlier.
        StaticData.JsonLevelsConfigurationStringDevelopment = LevelSetText((4, level));

        editor.Fill("EditLevelInput", "4");
        editor.Tap("LoadLevel");

        Assert.True(editor.Editor.HasLevel, editor.Editor.Status);
        Assert.Equal(6, editor.Editor._gridFlat!.TileCount);
        // The first cell must arrive with its ice, which shows that the special tiles were built
        // and not just counted.
        Assert.True(ElementKinds.AsPawn(editor.Editor._newBoard!.Grid![0, 0]!.GetGameElement())!.WithIce);
    }

    [Fact]
    public void Without_the_developer_tools_the_editor_scene_does_not_exist()
    {
        // Built by hand, because EditorWorld.Open turns the developer tools on and enters the
        // editor at once.
        var world = new GameWorld(developerTools: false);
        using var _ = world;
        BootKit.Prepare(world);

        Assert.False(world.Runtime.Scenes.Has(LevelDesignScene.Name));
        Assert.Throws<ArgumentException>(() => world.Runtime.Scenes.LoadScene(LevelDesignScene.Name));
    }

    [Fact]
    public void A_level_the_editor_saves_reads_back_and_is_proved_winnable_by_the_level_checker()
    {
        using var editor = EditorWorld.Open();
        editor.MakeLevel(12, 3, 2);
        // All six cells of the 3 × 2 board are painted over, so the verdict does not depend on the
        // random grid: one row is the run Red 1, 2, 3 and the other is three fives of different
        // colours.
        foreach (var (row, column, face) in new[] { (0, 0, "Red1"), (0, 1, "Red2"), (0, 2, "Red3"), (1, 0, "Red5"), (1, 1, "Green5"), (1, 2, "Blue5") })
        {
            editor.Paint(row, column, face);
        }

        editor.Tap("Export");

        var entry = JObject.Parse(DeviceServices.Of(editor.Runtime).Clipboard.GetText());
        // The exported entry has no version of its own here, so its level is wrapped in a
        // single-level document before the board generator and the checker read it.
        var single = new JObject { ["Version"] = 1, ["Level"] = entry["Level"] }.ToString();
        Assert.NotNull(new BoardMatrix.Utilities.BoardGenerator().GenerateBoardFronJSON(12, single));
        // Lint is off, so the verdict rests on the checker's remaining checks; a failure prints
        // the read error or the faults.
        var report = LevelCheck.Check(LevelDocument.Parse("level_12.json", single), new CheckOptions { Lint = false });
        Assert.True(report.Passed, report.ReadError ?? string.Join("; ", report.Faults));
    }

    /// <summary>A level set holding these levels (single-level documents of the test kit), each under its number.</summary>
    internal static string LevelSetText(params (int Number, string Level)[] levels)
    {
        var set = new JArray();
        foreach (var (number, text) in levels)
        {
            var level = (JObject)JObject.Parse(text)["Level"]!;
            // The number is set before the level is added, because Json.NET copies a token that
            // already has a parent, and a later change would miss the copy in the set.
            level["LevelNumber"] = number;
            set.Add(new JObject { ["Level"] = level });
        }

        return new JObject { ["Levels"] = set }.ToString();
    }
}
