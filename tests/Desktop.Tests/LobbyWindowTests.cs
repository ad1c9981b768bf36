/*
 * Plays the lobby as a scripted run of the game in a window, once for each of two window sizes.
 * The test seeds a preferences database in a fresh temporary folder and closes it before
 * DesktopHost.RunGame opens the game on that folder. The script's steps then run in order, with
 * InLobby, Settled and the popup stack telling when the next one may start. The results are judged
 * after the run has ended, from the script's failure, the exit code and the saved pictures.
 */
using System.Numerics;
using Quorvel.Desktop.Tests.Support;
using Quorvel.Engine;
using Quorvel.Engine.UI;

namespace Quorvel.Desktop.Tests;

/// <summary>
/// The real program in its window, a player past the lobby's unlock: the home page with the saga map, the shop and
/// the wheel of luck reached by dragging the pages sideways, and the pre-level popup opened from the play button.
/// </summary>
public class LobbyWindowTests
{
    /// <summary>
    /// A missing saga or loader gives false instead of throwing, so this can be polled while the
    /// scene is still loading.
    /// </summary>
    private static bool InLobby(GameRuntime runtime) =>
        runtime.Scenes.ActiveScene.Name == "Lobby" && runtime.Scenes.FindBehaviour<Saga>() is { IsReady: true } && runtime.Scenes.FindBehaviour<SagaLevels.LevelsLoader>() is { WalkFinished: true };

    private static Vector2? Centre(GameRuntime runtime, string path) =>
        runtime.Scenes.ActiveScene.Find(path)?.GetBehaviour<RectTransform>()?.ScreenRect.Center;

    /// <summary>
    /// Page 0 is the shop, 1 home and 2 the wheel; IsSettled keeps a page still sliding from
    /// passing.
    /// </summary>
    private static bool Settled(GameRuntime runtime, int page) => TabsController.Inst is { } tabs && tabs.IsSettled && tabs.prevPos == page;

    [SkippableTheory]
    [InlineData(540, 960)]
    [InlineData(720, 1000)]
    public void The_home_page_the_shop_and_the_wheel_by_dragging_and_the_pre_level_popup(int width, int height)
    {
        Skip.If(!GalleryHost.CanOpenWindow(out var reason), reason);
        var data = Directory.CreateTempSubdirectory("quorvel-lobby-").FullName;
        using (var preferences = SqlitePreferences.OpenInFolder(data))
        {
            preferences.SetInt("NextLevel", 12);
            preferences.SetInt("Hearts", 3);
            preferences.SetInt("Coins", 1250);

            // Today's daily gift is taken, so nothing stands over the pages.
            preferences.SetString("NextDailyReward", StoredDate.Format(DateTime.UtcNow.AddDays(1)));
        }

        // Both sizes save into one folder, so the second adds "-720x1000" to keep its pictures
        // apart.
        var suffix = width == 540 ? "" : $"-{width}x{height}";
        // From x = 540 a drag of 500 either way ends at 1040 or 40, within a width of 1080.
        var middle = new Vector2(540f, 1100f);
        var script = new ScriptedPlay { Folder = GalleryHost.ScreenshotFolder }
            .WaitUntil("the lobby with its map", InLobby, 900)
            .Wait(30)
            .Picture("lobby-home" + suffix)
            .Drag("to the shop", middle, new Vector2(500f, 0f))
            .WaitUntil("the shop page", r => Settled(r, 0), 120)
            .Wait(10)
            .Picture("lobby-shop" + suffix)
            .Drag("back home", middle, new Vector2(-500f, 0f))
            .WaitUntil("the home page", r => Settled(r, 1), 120)
            .Drag("to the wheel", middle, new Vector2(-500f, 0f))
            .WaitUntil("the wheel page", r => Settled(r, 2), 120)
            .Wait(10)
            .Picture("lobby-wheel" + suffix)
            .Drag("back home", middle, new Vector2(500f, 0f))
            .WaitUntil("the home page", r => Settled(r, 1), 120)
            .Press("the play button", r => Centre(r, "MainCanvas/Body/Tabs/Home/Play"))
            .WaitUntil("the pre-level popup", _ => PopupManager.Top() is LevelInfoPanel, 120)
            .Wait(40)
            .Picture("lobby-pre-level" + suffix);

        // The script's waits and limits add up to 1590 frames, so 4000 leaves room for the drags
        // and presses.
        var exit = DesktopHost.RunGame(new HostOptions { Frames = 4000, DataDirectory = data, WindowWidth = width, WindowHeight = height }, script);

        Assert.Null(script.Failure);
        Assert.Equal(0, exit);
        foreach (var (name, path) in script.Pictures)
        {
            var picture = PngImage.Load(path);
            Assert.Equal((1080, 1920), (picture.Width, picture.Height));
            Assert.True(picture.DistinctColours() > 60, name + " is nearly blank.");
        }
    }
}
