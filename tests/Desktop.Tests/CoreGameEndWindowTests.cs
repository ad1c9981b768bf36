/*
 * Builds one script of waits, presses and pictures, hands it to DesktopHost.RunGame, and checks
 * the saved pictures once the run has ended. The lambdas in the script run during the game, so
 * they look up the controller, tiles and popups afresh at each step. The order of steps matters:
 * every press relies on the state the wait before it has reached.
 */
using System.Numerics;
using Quorvel.Desktop.Tests.Support;
using Quorvel.Engine;
using Quorvel.Engine.UI;

namespace Quorvel.Desktop.Tests;

/// <summary>
/// The ends of a game in the real program's window, played with the mouse: a new player fills the ramp on level 1
/// (the revive offer), gives up (the level-failed popup), retries, and wins (the level-complete popup). Each popup
/// is pictured over the scene a moment after it has settled.
/// </summary>
public class CoreGameEndWindowTests
{
    private static readonly Color PanelCream = Color.FromHex("#FFF4DE");
    private static readonly Color Green = Color.FromHex("#30A46C");
    private static readonly Color Purple = Color.FromHex("#8E4EC6");

    private static GameViewController? Controller => GameViewController.Instance;

    /// <summary>
    /// Gives null until the board, its map and a main camera exist. The map's rows run opposite to
    /// the level's, hence Width - row: on a grid of width 3, level row 0 is map row 3 and row 1 is
    /// map row 2.
    /// </summary>
    private static Vector2? TileOnScreen(GameRuntime runtime, int row, int column)
    {
        if (Controller is not { _gridFlat: { } map, Board.Grid: { } grid } || runtime.Drawing.MainCamera is not { } camera)
        {
            return null;
        }

        return camera.WorldToScreen(map.GetCellCenterWorld(new TileCell(grid.Width - row, column)));
    }

    /// <summary>The middle of a shown button of the open popups.</summary>
    private static Vector2? ButtonOnScreen(GameRuntime runtime, string path)
    {
        var ui = new UiDriver(runtime);
        return ui.TryFind(path) is { ActiveInHierarchy: true } button ? ui.ScreenRect(button).Center : null;
    }

    /// <summary>
    /// InputLocked must be false too, because the tile presses follow soon after this wait, both at
    /// the start and after the retry.
    /// </summary>
    private static bool Playing(GameRuntime runtime) =>
        runtime.Scenes.ActiveScene.Name == "CoreGameScene" && Controller is { Board: not null, trainView.IsReadyForTiles: true, InputLocked: false };

    /// <summary>
    /// A popup that is closing no longer counts, so the wait after the retry can go on while the
    /// panel is still on its way out. With no popup manager the answer is false.
    /// </summary>
    private static bool Showing<T>()
        where T : Popup => PopupManager.Inst?.OpenPanels().OfType<T>().Any(static p => !p.IsClosing) == true;

    /// <summary>
    /// Only adds steps to the script it is given, which changes in place; callers may therefore
    /// ignore the result. Each tile gets its own press and a wait of 14 before the next.
    /// </summary>
    private static ScriptedPlay PressTiles(ScriptedPlay script, params (int Row, int Column)[] tiles)
    {
        foreach (var (row, column) in tiles)
        {
            script.Press($"tile ({row}, {column})", r => TileOnScreen(r, row, column)).Wait(14);
        }

        return script;
    }

    [SkippableFact]
    public void The_revive_level_failed_and_level_complete_popups_over_the_game_played_with_the_mouse()
    {
        Skip.If(!GalleryHost.CanOpenWindow(out var reason), reason);
        var folder = Directory.CreateTempSubdirectory("quorvel-end-");
        var script = new ScriptedPlay { Folder = GalleryHost.ScreenshotFolder }
            .WaitUntil("the core game with the train in place", Playing)
            .Wait(20);

        // The blue tiles and two red ones fill the ramp while the red cart waits.
        PressTiles(script, (1, 0), (1, 1), (1, 2), (0, 0), (0, 1))
            .WaitUntil("the revive offer", _ => Showing<RevivePanel>(), 300)
            .Wait(40)
            .Picture("core-end-revive")
            .Press("give up", r => ButtonOnScreen(r, "Revive Panel/Panel/GiveUp"))
            .WaitUntil("the level-failed popup", _ => Showing<LevelFailPanel>(), 120)
            .Wait(40)
            .Picture("core-end-level-failed")
            .Press("retry", r => ButtonOnScreen(r, "Level Failed Panel/Panel/Retry"))
            .WaitUntil("the level again", r => !Showing<LevelFailPanel>() && Playing(r), 600)
            .Wait(20);
        // The retry lays the level anew, so the same coordinates hold tiles again. This time the
        // red row goes first and fills the red cart, moving the active index from 0 to 1 before
        // the blue row is pressed.
        PressTiles(script, (0, 0), (0, 1), (0, 2))
            .WaitUntil("the first cart full", _ => Controller?.Board?.Train.ActiveCartIndex == 1, 300)
            .Wait(70);
        PressTiles(script, (1, 0), (1, 1), (1, 2))
            .WaitUntil("the level-complete popup", _ => Showing<LevelCompletePanel>(), 600)
            .Wait(90)
            .Picture("core-end-level-complete");

        // The data folder lies in a temporary directory made for this run, so no progress is
        // stored and the game opens on level 1, whose layout the coordinates above assume.
        var exit = DesktopHost.RunGame(new HostOptions { Frames = 3000, DataDirectory = Path.Combine(folder.FullName, "data") }, script);

        // Checked before the pictures, since a script that stopped early may lack the entries
        // looked up by name below.
        Assert.Null(script.Failure);
        Assert.Equal(0, exit);
        foreach (var (name, path) in script.Pictures)
        {
            var picture = PngImage.Load(path);
            Assert.Equal((1080, 1920), (picture.Width, picture.Height));
            Assert.True(picture.DistinctColours() > 60, name + " is nearly blank.");
            Assert.True(Share(picture, PanelCream) > 0.15, name + " shows no popup panel.");
        }

        Assert.True(Share(PngImage.Load(script.Pictures["core-end-revive"]), Purple) > 0.005, "The revive offer has no video button.");
        Assert.True(Share(PngImage.Load(script.Pictures["core-end-level-failed"]), Green) > 0.002, "The level-failed popup has no retry button.");
        Assert.True(Share(PngImage.Load(script.Pictures["core-end-level-complete"]), Green) > 0.002, "The level-complete popup has no continue button.");
    }

    private static double Share(PngImage picture, Color c) => picture.ShareNear(c.R8, c.G8, c.B8, tolerance: 14);
}
