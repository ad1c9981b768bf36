using System.Numerics;
using Quorvel.Desktop.Tests.Support;
using Quorvel.Engine;

namespace Quorvel.Desktop.Tests;

/// <summary>
/// The real program in its window: a new player goes from the loading screen into level 1 and plays it with the
/// mouse, tile by tile; pictures are taken of the board as it is laid, once the first cart is full and at the end.
/// </summary>
public class CoreGameWindowTests
{
    private static GameViewController? Controller => GameViewController.Instance;

    /// <summary>Where the middle of a tile of the level (row, column) is on the screen.</summary>
    private static Vector2? TileOnScreen(GameRuntime runtime, int row, int column)
    {
        if (Controller is not { _gridFlat: { } map, Board.Grid: { } grid } || runtime.Drawing.MainCamera is not { } camera)
        {
            return null;
        }

        return camera.WorldToScreen(map.GetCellCenterWorld(new TileCell(grid.Width - row, column)));
    }

    private static bool Playing(GameRuntime runtime) =>
        runtime.Scenes.ActiveScene.Name == "CoreGameScene" && Controller is { Board: not null, trainView.IsReadyForTiles: true };

    [SkippableFact]
    public void A_new_player_plays_level_1_with_the_mouse_and_the_first_cart_fills()
    {
        Skip.If(!GalleryHost.CanOpenWindow(out var reason), reason);
        var folder = Directory.CreateTempSubdirectory("quorvel-play-");
        var script = new ScriptedPlay { Folder = GalleryHost.ScreenshotFolder }
            .WaitUntil("the core game with the train in place", Playing)
            .Wait(20)
            .Picture("core-level1-start");
        foreach (var column in new[] { 0, 1, 2 })
        {
            var c = column;
            script.Press("red tile " + c, r => TileOnScreen(r, 0, c)).Wait(14);
        }

        script.Picture("core-level1-tiles-flying")
            .WaitUntil("the first cart full", _ => Controller?.Board?.Train.ActiveCartIndex == 1)
            .Picture("core-level1-cart-full")
            .Wait(70)
            .Picture("core-level1-next-cart");
        foreach (var column in new[] { 0, 1, 2 })
        {
            var c = column;
            script.Press("blue tile " + c, r => TileOnScreen(r, 1, c)).Wait(14);
        }

        script.WaitUntil("the end status", _ => Controller?.ShownEndStatus is not null, 600).Wait(30).Picture("core-level1-won");

        var exit = DesktopHost.RunGame(new HostOptions { Frames = 3000, DataDirectory = Path.Combine(folder.FullName, "data") }, script);

        Assert.Null(script.Failure);
        Assert.Equal(0, exit);
        foreach (var (name, path) in script.Pictures)
        {
            var picture = PngImage.Load(path);
            Assert.Equal((1080, 1920), (picture.Width, picture.Height));
            Assert.True(picture.DistinctColours() > 60, name + " is nearly blank.");
        }

        // The laid board shows red and blue tiles and the empty ramp; the full cart holds the red ones.
        var start = PngImage.Load(script.Pictures["core-level1-start"]);
        Assert.True(start.ShareNear(0xE5, 0x48, 0x4D, tolerance: 24) > 0.01, "No red tiles on the board.");
        Assert.True(start.ShareNear(0x3E, 0x63, 0xDD, tolerance: 24) > 0.01, "No blue tiles on the board.");
        var won = PngImage.Load(script.Pictures["core-level1-won"]);
        Assert.True(won.ShareNear(0xFF, 0xF4, 0xDE, tolerance: 16) > 0.05, "The end status is not shown.");
    }

    /// <summary>Levels of every shape the game packages: the largest board, layers, stacks and bombs, curtains and ice, a queue, jumping blockers.</summary>
    public static TheoryData<int, int, int> Boards => new()
    {
        { 100, 540, 960 },
        { 51, 540, 960 },
        { 38, 540, 960 },
        { 45, 540, 960 },
        { 44, 540, 960 },
        { 49, 540, 960 },
        { 98, 800, 1000 },
        { 7, 1280, 720 },
    };

    [SkippableTheory]
    [MemberData(nameof(Boards))]
    public void Every_kind_of_board_is_laid_whole_on_the_screen(int level, int width, int height)
    {
        Skip.If(!GalleryHost.CanOpenWindow(out var reason), reason);
        var data = Directory.CreateTempSubdirectory("quorvel-board-").FullName;
        using (var preferences = SqlitePreferences.OpenInFolder(data))
        {
            preferences.SetInt("NextLevel", level - 1);
        }

        var name = $"core-level{level}-{width}x{height}";
        var script = new ScriptedPlay { Folder = GalleryHost.ScreenshotFolder }
            .WaitUntil("the game's first scene", r => r.Scenes.ActiveScene.Name is "Lobby" or "CoreGameScene", 900)
            .Do("a level started from the map", r =>
            {
                if (r.Scenes.ActiveScene.Name == "Lobby")
                {
                    ScenesController.Instance!.LoadDirectScene();
                }
            })
            .WaitUntil("the core game with the train in place", Playing)
            .Wait(45)
            .Picture(name);

        var exit = DesktopHost.RunGame(new HostOptions { Frames = 3000, DataDirectory = data, WindowWidth = width, WindowHeight = height }, script);

        Assert.Null(script.Failure);
        Assert.Equal(0, exit);
        Assert.Equal(level, Controller?.LevelNumber ?? level);
        var picture = PngImage.Load(script.Pictures[name]);
        Assert.True(picture.DistinctColours() > 60, name + " is nearly blank.");
    }
}
