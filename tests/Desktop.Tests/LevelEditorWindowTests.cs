/*
 * Plays a designer's session in the real program and then reads the level document it produced.
 * The script goes from the core game through the cheat panel to the editor, paints five cells,
 * edits the train, saves and test-plays. Presses on buttons go through Centre, while board cells
 * and palette faces are tilemap cells, which Tile and Face convert to screen points through the
 * camera. Results come back in the static StaticData and in a local tuple filled during the run,
 * so StaticData is reset around the test.
 */
using System.Numerics;
using Quorvel.Desktop.Tests.Support;
using Quorvel.Engine;
using Quorvel.Engine.UI;

namespace Quorvel.Desktop.Tests;

/// <summary>
/// The level editor in the real program with the developer tools on: from the core game's cheat panel into the
/// editor, a new level made, tiles painted from the palette, the train page with added carts, and the level saved and
/// test-played; pictures are taken of each view.
/// </summary>
public class LevelEditorWindowTests
{
    /// <summary>
    /// Null while no editor exists, which is how the script's wait and the lookups below tell that
    /// it is not open yet.
    /// </summary>
    private static LevelDesign? Editor => LevelDesign.Instance;

    /// <summary>The middle of a shown element of the active scene, on the screen.</summary>
    private static Vector2? Centre(GameRuntime runtime, string name)
    {
        var ui = new UiDriver(runtime);
        return ui.TryFind(name) is { ActiveInHierarchy: true } obj ? ui.VisibleRect(obj).Center : null;
    }

    /// <summary>
    /// A row and column become a map cell, then a world point, then a screen point. Without an
    /// editor, a map or a camera the result is null.
    /// </summary>
    private static Vector2? Tile(GameRuntime runtime, int row, int column) =>
        Editor is { _gridFlat: { } map } editor && runtime.Drawing.MainCamera is { } camera
            ? camera.WorldToScreen(map.GetCellCenterWorld(editor.BoardTileOf(row, column)))
            : null;

    /// <summary>
    /// Searches the palette for the cell that holds the face. When none matches, FirstOrDefault
    /// gives an entry with a null value, and the pattern turns that into null instead of pressing
    /// the default cell.
    /// </summary>
    private static Vector2? Face(GameRuntime runtime, string face) =>
        Editor?._gridElements is { } palette && runtime.Drawing.MainCamera is { } camera && palette.Tiles.FirstOrDefault(t => t.Value == face) is { Value: not null } hit
            ? camera.WorldToScreen(palette.GetCellCenterWorld(hit.Key))
            : null;

    private static ScriptedPlay Press(ScriptedPlay script, string name, int wait = 8) => script.Press(name, r => Centre(r, name)).Wait(wait);

    /// <summary>A board tile, a face (or a special button) and Replace.</summary>
    private static ScriptedPlay Paint(ScriptedPlay script, int row, int column, string face, bool blocked = false, bool hidden = false, string? picture = null)
    {
        // The cell is chosen first and Replace comes last, with the face and its options set in
        // between.
        script.Press($"tile ({row}, {column})", r => Tile(r, row, column)).Wait(8);
        // These two are buttons found by name, whereas a face such as "Green4" has to be found on
        // the palette's tilemap.
        if (face is "EmptyTile" or "BlockerTile")
        {
            Press(script, face);
        }
        else
        {
            script.Press("face " + face, r => Face(r, face)).Wait(6);
        }

        if (blocked)
        {
            Press(script, "ToggleBlocked");
        }

        if (hidden)
        {
            Press(script, "HiddenTile");
        }

        // Taken before Replace, so the picture shows the choices still pending in the palette.
        if (picture is not null)
        {
            script.Wait(10).Picture(picture);
        }

        return Press(script, "Replace");
    }

    [SkippableTheory]
    [InlineData(540, 960, "")]
    [InlineData(1280, 720, "-wide")]
    public void A_designer_makes_paints_and_saves_a_level_in_the_window(int width, int height, string suffix)
    {
        Skip.If(!GalleryHost.CanOpenWindow(out var reason), reason);
        // StaticData outlives a run within the test process, so the document of one window size
        // must not reach the next.
        StaticData.Reset();
        var data = Directory.CreateTempSubdirectory("quorvel-editor-").FullName;
        (int?, int?) played = default;
        // The data folder is left empty, and the script expects the program to reach the core game
        // without a step through the lobby.
        var script = new ScriptedPlay { Folder = GalleryHost.ScreenshotFolder }
            .WaitUntil("the core game with the train in place", r => r.Scenes.ActiveScene.Name == "CoreGameScene" && GameViewController.Instance is { Board: not null, trainView.IsReadyForTiles: true })
            .Wait(10);
        for (var i = 0; i < 5; i++)
        {
            // A wait of 3 instead of the usual 8 keeps the five taps quick enough to open the
            // cheat panel.
            Press(script, "Conductor", 3);
        }

        script.WaitUntil("the cheat panel", r => Centre(r, "LevelDesign") is not null, 200);
        Press(script, "LevelDesign");
        script.WaitUntil("the level editor", r => r.Scenes.ActiveScene.Name == LevelDesignScene.Name && Editor is not null)
            .Wait(20)
            .Picture("editor-empty" + suffix);
        Press(script, "NewLevel", 20).Picture("editor-new-level" + suffix);
        Press(script, "Create", 20).Picture("editor-grid" + suffix);

        // Covers the combinations one by one: blocked and hidden together, a blocker, an empty
        // cell, blocked alone and hidden alone.
        Paint(script, 0, 0, "Green4", blocked: true, hidden: true, picture: "editor-palette" + suffix);
        Paint(script, 1, 2, "BlockerTile");
        Paint(script, 2, 3, "EmptyTile");
        Paint(script, 3, 1, "Red13", blocked: true);
        Paint(script, 4, 4, "Blue1", hidden: true);
        script.Wait(20).Picture("editor-painted" + suffix);

        Press(script, "EditTrain", 15);
        Press(script, "AddCart");
        Press(script, "Cart3Set");
        Press(script, "AddCart", 20);
        script.Picture("editor-train" + suffix);
        // The train page is saved before the level, and the carts are later looked for in the
        // level's document.
        Press(script, "SaveTrain", 15);
        Press(script, "SaveToDev", 20).Picture("editor-saved" + suffix);
        // The test play returns to the core game scene, so the script waits for its board and
        // train again. The size is read while the game still runs; a missing board would give
        // nulls and fail the comparison with (6, 7).
        Press(script, "TestPlay")
            .WaitUntil("the test play", r => r.Scenes.ActiveScene.Name == "CoreGameScene" && GameViewController.Instance is { Board: not null, trainView.IsReadyForTiles: true })
            .Wait(20)
            .Do("the played board's size", _ => played = (GameViewController.Instance?.Board?.Grid?.Width, GameViewController.Instance?.Board?.Grid?.Height))
            .Picture("editor-test-play" + suffix);

        var exit = DesktopHost.RunGame(new HostOptions { Frames = 4000, DataDirectory = data, DeveloperTools = true, WindowWidth = width, WindowHeight = height }, script);

        Assert.Null(script.Failure);
        Assert.Equal(0, exit);
        foreach (var (name, path) in script.Pictures)
        {
            var picture = PngImage.Load(path);
            Assert.True(picture.DistinctColours() > 60, name + " is nearly blank.");
        }

        // What the designer did is in the document: the hidden blocked tile, the blocker, the empty cell and four carts.
        var document = StaticData.JsonLevelsConfigurationStringDevelopment;
        // The text match includes the space after the colon, so it depends on how the document is
        // formatted as well as on its content.
        Assert.Contains("\"Group\": \"Green\"", document);
        Assert.Contains("\"Element\": \"Blocker\"", document);
        // Counts the entries of the first level's train; a missing path makes the test fail too.
        Assert.Equal(4, Newtonsoft.Json.Linq.JObject.Parse(document).SelectToken("Levels[0].Level.Board.Train")!.Count());
        Assert.True(StaticData.testLevel);
        Assert.Equal((6, 7), played);
        // Clears the state for tests that follow. A run that fails earlier does not get here, and
        // the reset at the start covers the next run of this test.
        StaticData.Reset();
    }
}
