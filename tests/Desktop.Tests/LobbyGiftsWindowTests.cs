/*
 * Follows one player through the lobby's gifts and popups in a single run. The seeded preferences
 * make a daily reward due, and the script collects it, drags to the wheel, spins, and returns home
 * for the settings and the profile. Home is the resting point between these parts: it requires the
 * tabs to be settled and no popup to be open. The two Centre overloads turn a widget or a scene
 * path into a point to press.
 */
using System.Numerics;
using Quorvel.Desktop.Tests.Support;
using Quorvel.Engine;
using Quorvel.Engine.UI;

namespace Quorvel.Desktop.Tests;

/// <summary>
/// The real program in its window on a player's first lobby: the daily reward that greets them, collected; the
/// wheel of luck turning after the free spin; then the settings and the profile opened from the home page.
/// </summary>
public class LobbyGiftsWindowTests
{
    /// <summary>
    /// A finished walk is required too, so the wait for the daily reward begins with the map at
    /// rest.
    /// </summary>
    private static bool InLobby(GameRuntime runtime) =>
        runtime.Scenes.ActiveScene.Name == "Lobby" && runtime.Scenes.FindBehaviour<SagaLevels.LevelsLoader>() is { WalkFinished: true };

    /// <summary>
    /// A popup that has closed or is of another type gives null here, as the callers pass the
    /// widget through a null-conditional cast or lookup.
    /// </summary>
    private static Vector2? Centre(Behaviour? widget) => widget is { IsAlive: true } ? widget.Owner.GetBehaviour<RectTransform>()?.ScreenRect.Center : null;

    private static Vector2? Centre(GameRuntime runtime, string path) =>
        runtime.Scenes.ActiveScene.Find(path)?.GetBehaviour<RectTransform>()?.ScreenRect.Center;

    /// <summary>
    /// Position 1 is the home tab and 2 the wheel. IsSettled rules out a page still sliding.
    /// </summary>
    private static bool Home(GameRuntime runtime) => TabsController.Inst is { IsSettled: true, prevPos: 1 } && PopupManager.Top() is null;

    [SkippableTheory]
    [InlineData(540, 960)]
    [InlineData(720, 1000)]
    public void The_daily_reward_the_wheel_mid_spin_the_settings_and_the_profile(int width, int height)
    {
        Skip.If(!GalleryHost.CanOpenWindow(out var reason), reason);
        var data = Directory.CreateTempSubdirectory("quorvel-lobby-features-").FullName;
        using (var preferences = SqlitePreferences.OpenInFolder(data))
        {
            preferences.SetInt("NextLevel", 12);
            preferences.SetInt("Hearts", 5);
            preferences.SetInt("Coins", 1250);
            preferences.SetInt("DayDailyReward", 3);
            // Five minutes in the past, so the gift is already due when the lobby opens.
            preferences.SetString("NextDailyReward", StoredDate.Format(DateTime.UtcNow.AddMinutes(-5)));
        }

        var suffix = width == 540 ? "" : $"-{width}x{height}";
        // The drag starts here, near the middle of the 1080-wide screen, and goes left, which
        // moves the tabs from position 1 to 2.
        var middle = new Vector2(540f, 1100f);
        // The reward must have flown and closed before the drag, or the popup would still cover
        // the tabs. No step drags back from the wheel: after the prize the script waits for Home,
        // so the program has to return there by itself. The settings are closed again before the
        // profile is pressed.
        var script = new ScriptedPlay { Folder = GalleryHost.ScreenshotFolder }
            .WaitUntil("the lobby with its map", InLobby, 900)
            .WaitUntil("the daily reward", _ => PopupManager.Top() is DailyRewardPanel, 120)
            .Wait(50)
            .Picture("lobby-daily-reward" + suffix)
            .Press("collect", _ => Centre((PopupManager.Top() as DailyRewardPanel)?.TapToContinueBtn))
            .WaitUntil("the gift revealed and flown", Home, 600)
            .Drag("to the wheel", middle, new Vector2(-500f, 0f))
            .WaitUntil("the wheel page", _ => TabsController.Inst is { IsSettled: true, prevPos: 2 }, 120)
            .Wait(10)
            .Press("the free spin", r => Centre(r.Scenes.FindBehaviour<WheelOfLuck>()?.spinBtn))
            .Wait(80)
            .Picture("lobby-wheel-spin" + suffix)
            .WaitUntil("the prize revealed", _ => PopupManager.Top() is PurchasePanel, 600)
            .Wait(30)
            .Picture("lobby-wheel-prize" + suffix)
            .WaitUntil("back home", Home, 600)
            .Press("the settings", r => Centre(r, "MainCanvas/Body/Tabs/Home/Settings"))
            .WaitUntil("the settings popup", _ => PopupManager.Top() is LobbySettingPanel, 120)
            .Wait(30)
            .Picture("lobby-settings" + suffix)
            .Press("close the settings", _ => Centre(PopupManager.Top()?.btnClose))
            .WaitUntil("home again", Home, 120)
            .Press("the profile", r => Centre(r, "MainCanvas/Body/Tabs/Home/Profile"))
            .WaitUntil("the profile popup", _ => PopupManager.Top() is ProfilePanel, 120)
            .Wait(30)
            .Picture("lobby-profile" + suffix);

        // Returns once the run is over; Failure and Pictures are read from the script only after
        // that.
        var exit = DesktopHost.RunGame(new HostOptions { Frames = 5000, DataDirectory = data, WindowWidth = width, WindowHeight = height }, script);

        Assert.Null(script.Failure);
        Assert.Equal(0, exit);
        foreach (var (name, path) in script.Pictures)
        {
            var picture = PngImage.Load(path);
            // The size does not follow the window: both window sizes must give 1080 by 1920.
            Assert.Equal((1080, 1920), (picture.Width, picture.Height));
            // More than 60 distinct colours are needed, so an empty or plainly filled page fails
            // with the picture's name.
            Assert.True(picture.DistinctColours() > 60, name + " is nearly blank.");
        }
    }
}
