using System.Numerics;
using BoardMatrix.GameClasses;
using Quorvel.Desktop.Tests.Support;
using Quorvel.Engine;
using Quorvel.Engine.UI;

namespace Quorvel.Desktop.Tests;

/// <summary>
/// The aids and boosters of the core game in the real program's window: a player at level 18 (the flashlight's
/// first level, which gives two) waits for the hint, taps a blocked tile and reads the toast, then plays the
/// flashlight, picks a blocked tile and watches it glow. Pictures are taken of each.
/// </summary>
public class CoreGameBoosterWindowTests
{
    private static GameViewController? Controller => GameViewController.Instance;

    private static bool Playing(GameRuntime runtime) =>
        runtime.Scenes.ActiveScene.Name == "CoreGameScene" && Controller is { Board: not null, trainView.IsReadyForTiles: true };

    /// <summary>The screen point of the first blocked tile of the board, row by row.</summary>
    private static Vector2? BlockedTile(GameRuntime runtime)
    {
        if (Controller is not { _gridFlat: { } map, Board.Grid: { } grid } || runtime.Drawing.MainCamera is not { } camera)
        {
            return null;
        }

        Vector2? found = null;
        grid.ForEachCell((row, column, cell) =>
        {
            if (found is null && ElementKinds.AsPawn(cell.GetGameElement()) is { Blocked: true, IsUnknown: false })
            {
                found = camera.WorldToScreen(map.GetCellCenterWorld(new TileCell(grid.Width - row, column)));
            }
        });
        return found;
    }

    private static Vector2? Button(BoosterType booster) =>
        Controller?._boosterButtons.GetValueOrDefault(booster)?.GetBehaviour<RectTransform>()?.ScreenRect.Center;

    /// <summary>A player who has passed <paramref name="levelsPassed"/> levels, holding the boosters given, in the window.</summary>
    private static (string Data, ScriptedPlay Script) Start(int levelsPassed, params (string Booster, int Held)[] held)
    {
        var data = Directory.CreateTempSubdirectory("quorvel-boosters-").FullName;
        using (var preferences = SqlitePreferences.OpenInFolder(data))
        {
            preferences.SetInt("NextLevel", levelsPassed);
            foreach (var (booster, count) in held)
            {
                preferences.SetInt(booster, count);
            }
        }

        var script = new ScriptedPlay { Folder = GalleryHost.ScreenshotFolder }
            .WaitUntil("the game's first scene", r => r.Scenes.ActiveScene.Name is "Lobby" or "CoreGameScene", 900)
            .Do("the level started from the map", r =>
            {
                if (r.Scenes.ActiveScene.Name == "Lobby")
                {
                    ScenesController.Instance!.LoadDirectScene();
                }
            })
            .WaitUntil("the core game with the train in place", Playing);
        return (data, script);
    }

    private static void Run(string data, ScriptedPlay script, int width = 540, int height = 960)
    {
        var exit = DesktopHost.RunGame(new HostOptions { Frames = 2400, DataDirectory = data, WindowWidth = width, WindowHeight = height }, script);
        Assert.Null(script.Failure);
        Assert.Equal(0, exit);
        foreach (var (name, path) in script.Pictures)
        {
            var picture = PngImage.Load(path);
            Assert.True(picture.DistinctColours() > 60, name + " is nearly blank.");
        }
    }

    [SkippableTheory]
    [InlineData(540, 960, "")]
    [InlineData(900, 1000, "-900x1000")]
    public void A_hint_a_toast_and_the_flashlight_as_a_player_meets_them(int width, int height, string suffix)
    {
        Skip.If(!GalleryHost.CanOpenWindow(out var reason), reason);
        var (data, script) = Start(17);
        script
            .WaitUntil("the hint", _ => Controller?._tileToAnimateHint[0].Owner.ActiveSelf == true, 600)
            .Wait(40)
            .Picture("core-hint" + suffix)
            .Wait(110)
            .Press("a blocked tile", BlockedTile)
            .Wait(50)
            .Picture("core-toast" + suffix)
            .WaitUntil("the toast gone", _ => !PopupManager.IsPopupActive(), 300)
            .Press("the flashlight", _ => Button(BoosterType.Flashlight))
            .WaitUntil("the flashlight's popup", _ => PopupManager.Top() is FlashlightBooster, 60)
            .Wait(70)
            .Picture("core-flashlight" + suffix)
            .Press("a blocked tile on the flashlight's copy", BlockedTile)
            .Wait(20)
            .Picture("core-flashlight-glow" + suffix)
            .Wait(90);

        Run(data, script, width, height);

        // The toast is the dark pill; the flashlight's backdrop dims the game.
        var toast = PngImage.Load(script.Pictures["core-toast" + suffix]);
        var flashlight = PngImage.Load(script.Pictures["core-flashlight" + suffix]);
        Assert.True(toast.ShareNear(0x1B, 0x1F, 0x3B, tolerance: 30) > 0.01, "No toast is shown.");
        Assert.True(flashlight.ShareNear(0x1B, 0x1F, 0x3B, tolerance: 40) > toast.ShareNear(0x1B, 0x1F, 0x3B, tolerance: 40), "The flashlight does not dim the game.");
        using var stored = SqlitePreferences.OpenInFolder(data);
        Assert.Equal(1, stored.GetInt("Flashlight"));
    }

    /// <summary>Level 9 wants a run first; its free fours of three colours make a set, which is explained on the cart.</summary>
    [SkippableFact]
    public void Three_tiles_of_the_wrong_kind_are_explained_on_the_cart()
    {
        Skip.If(!GalleryHost.CanOpenWindow(out var reason), reason);
        var (data, script) = Start(8);
        foreach (var (row, column) in new[] { (0, 0), (2, 0), (2, 3) })
        {
            script.Press($"the four at ({row}, {column})", r => TileOnScreen(r, row, column)).Wait(20);
        }

        script.WaitUntil("the explanation", _ => PopupManager.Top() is RampTilesDontFitTask, 120)
            .Wait(150)
            .Picture("core-wrong-task")
            .Press("anywhere", _ => new Vector2(540f, 700f))
            .Wait(20)
            .Picture("core-wrong-task-closed");

        Run(data, script);
    }

    /// <summary>Level 25 wants a set twice; the magnet pulls one into the cart from wherever its tiles are, and the cart counts it.</summary>
    [SkippableFact]
    public void The_magnet_pulls_a_set_into_the_cart()
    {
        Skip.If(!GalleryHost.CanOpenWindow(out var reason), reason);
        var (data, script) = Start(24, ("Magnet", 2));
        int? fillsLeft = null;
        script.Press("the magnet", _ => Button(BoosterType.Magnet))
            .Wait(70)
            .Picture("core-magnet-popup")
            .WaitUntil("the magnet's popup gone", _ => !PopupManager.IsPopupActive(), 200)
            .Wait(50)
            .Picture("core-magnet-tiles")
            .WaitUntil("the magnet done", _ => Controller?.BoosterInPlay == BoosterType.Unknown, 400)
            .Do("the cart's fills left", _ => fillsLeft = Controller?.Board?.Train.ActiveCart?.Counter)
            .Wait(40)
            .Picture("core-magnet-done");

        Run(data, script);
        Assert.Equal(1, fillsLeft);
        using var stored = SqlitePreferences.OpenInFolder(data);
        Assert.Equal(1, stored.GetInt("Magnet"));
    }

    private static Vector2? TileOnScreen(GameRuntime runtime, int row, int column) =>
        Controller is { _gridFlat: { } map, Board.Grid: { } grid } && runtime.Drawing.MainCamera is { } camera
            ? camera.WorldToScreen(map.GetCellCenterWorld(new TileCell(grid.Width - row, column)))
            : null;
}
