using System.Numerics;
using Quorvel.Desktop.Tests.Support;
using Quorvel.Engine;
using Quorvel.Engine.UI;

namespace Quorvel.Desktop.Tests;

/// <summary>
/// The real program in its window, a player coming back to the lobby from level 10, won: the payout's coins on
/// their way to the coin bar, then the chest of level 10 on the walk, waiting for its tap, opening and spreading
/// its goods; saved as pictures.
/// </summary>
public class PostLevelWindowTests
{
    private static bool InLobby(GameRuntime runtime) =>
        runtime.Scenes.ActiveScene.Name == "Lobby" && runtime.Scenes.FindBehaviour<Saga>() is { IsReady: true } && runtime.Scenes.FindBehaviour<SagaLevels.LevelsLoader>() is { WalkFinished: true };

    private static ChestRewardPanel? Chest() => PopupManager.Top() as ChestRewardPanel;

    [SkippableTheory]
    [InlineData(540, 960)]
    [InlineData(720, 1000)]
    public void The_payout_flies_in_and_the_passed_levels_chest_opens(int width, int height)
    {
        Skip.If(!GalleryHost.CanOpenWindow(out var reason), reason);
        var data = Directory.CreateTempSubdirectory("quorvel-postlevel-").FullName;
        using (var preferences = SqlitePreferences.OpenInFolder(data))
        {
            preferences.SetInt("NextLevel", 9);
            preferences.SetInt("Hearts", 4);
            preferences.SetInt("Coins", 1250);
        }

        var suffix = width == 540 ? "" : $"-{width}x{height}";
        var script = new ScriptedPlay { Folder = GalleryHost.ScreenshotFolder }
            .WaitUntil("the lobby with its map", InLobby, 900)
            .Do("level 10 is won", r =>
            {
                DataManager.instance!.SetLevelStatus(LevelStatus.Pass, [new Goods("Coins", 40, 0)]);
                r.Scenes.LoadScene("Lobby");
            })
            .WaitUntil("the payouts", _ => PopupManager.Top() is PurchasePanel, 120)
            .Wait(72)
            .Picture("post-level-payout" + suffix)
            .WaitUntil("the chest of level 10", _ => Chest() is not null, 400)
            .Wait(40)
            .Picture("chest-reward" + suffix)
            .Press("the chest", r => r.Scenes.ActiveScene.FindBehaviour<ChestRewardPanel>()?.chests?.Owner.GetBehaviour<RectTransform>()?.ScreenRect.Center)
            .Wait(48)
            .Picture("chest-reward-opening" + suffix)
            .Wait(96)
            .Picture("chest-reward-goods" + suffix)
            .WaitUntil("the walk to level 11", InLobby, 900)
            .Wait(20)
            .Picture("post-level-done" + suffix);

        var exit = DesktopHost.RunGame(new HostOptions { Frames = 5000, DataDirectory = data, WindowWidth = width, WindowHeight = height }, script);

        Assert.Null(script.Failure);
        Assert.Equal(0, exit);
        foreach (var (name, path) in script.Pictures)
        {
            var picture = PngImage.Load(path);
            Assert.Equal((1080, 1920), (picture.Width, picture.Height));
            Assert.True(picture.DistinctColours() > 60, name + " is nearly blank.");
        }
    }

    /// <summary>Where the saga map shows a map point on the screen (through the home page's picture of the nodes' camera).</summary>
    private static Vector2? MapScreenPoint(GameRuntime runtime, Vector2 mapPoint)
    {
        if (runtime.Scenes.FindBehaviour<Saga>() is not { cam1: { } camera, img1: { } view })
        {
            return null;
        }

        var rect = view.RectTransform.ScreenRect;
        return rect.Min + camera.WorldToScreen(mapPoint) / camera.ViewSize * rect.Size;
    }

    [SkippableFact]
    public void A_tap_on_a_chest_of_the_map_lists_its_goods()
    {
        Skip.If(!GalleryHost.CanOpenWindow(out var reason), reason);
        var data = Directory.CreateTempSubdirectory("quorvel-maptooltip-").FullName;
        using (var preferences = SqlitePreferences.OpenInFolder(data))
        {
            preferences.SetInt("NextLevel", 19);
            preferences.SetInt("Hearts", 5);

            // The win streak's intro was seen today, so the map lies open under the finger.
            preferences.SetString("WinstreakPopupTime", StoredDate.Format(DateTime.UtcNow));

            // Today's daily gift is taken, so nothing stands over the map.
            preferences.SetString("NextDailyReward", StoredDate.Format(DateTime.UtcNow.AddDays(1)));
        }

        Chests? chest = null;
        var script = new ScriptedPlay { Folder = GalleryHost.ScreenshotFolder }
            .WaitUntil("the lobby with its map", InLobby, 900)
            .Do("find level 20's chest", r => chest = r.Scenes.FindBehaviour<SagaLevels.LevelsLoader>()!.Buttons.Single(b => b.LevelNumber == 20).ChestsScript)
            .Press("the chest", r => MapScreenPoint(r, chest!.worldSprite!.Owner.Position))
            .Wait(20)
            .Picture("saga-chest-tooltip");

        var exit = DesktopHost.RunGame(new HostOptions { Frames = 2000, DataDirectory = data }, script);

        Assert.Null(script.Failure);
        Assert.Equal(0, exit);
        Assert.True(chest!.isOpen);
        Assert.True(PngImage.Load(script.Pictures["saga-chest-tooltip"]).DistinctColours() > 60);
    }
}
