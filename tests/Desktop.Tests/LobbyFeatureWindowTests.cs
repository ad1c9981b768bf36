/*
 * Plays three lobby features in the real window, each from a saved player made for it. Player
 * writes a data folder with common values plus those of the test, and the program reads that
 * folder when DesktopHost.RunGame starts. Two tests call the controller's step directly in place
 * of winning a level, then follow the popups by asking which one is on top. The third lets the
 * win-streak intro open by itself. AssertPictures makes the shared checks once the run is over.
 */
using System.Numerics;
using Quorvel.Desktop.Tests.Support;
using Quorvel.Engine;
using Quorvel.Engine.UI;

namespace Quorvel.Desktop.Tests;

/// <summary>
/// The lobby's features in the real window: the mission widget's celebration of a completed mission (the trophy,
/// the lifted reward and its flight), the mission list, the win-streak button, its intro and its map with a chest.
/// </summary>
public class LobbyFeatureWindowTests
{
    /// <summary>
    /// Three conditions must hold together, the last being that the walk on the map has finished,
    /// so the pictures and steps that follow start from a lobby at rest.
    /// </summary>
    private static bool InLobby(GameRuntime runtime) =>
        runtime.Scenes.ActiveScene.Name == "Lobby" && runtime.Scenes.FindBehaviour<Saga>() is { IsReady: true } && runtime.Scenes.FindBehaviour<SagaLevels.LevelsLoader>() is { WalkFinished: true };

    /// <summary>
    /// Searches under the popup canvas alone, so a lobby object of the same name is not picked up.
    /// No canvas gives null.
    /// </summary>
    private static SceneObject? Popup(GameRuntime runtime, string name) => runtime.Scenes.ActiveScene.Find("Popup Canvas")?.FindDeep(name);

    /// <summary>
    /// An inactive object counts as absent, so waiting for a non-null centre means waiting until
    /// the element is really shown.
    /// </summary>
    private static Vector2? Centre(SceneObject? obj) => obj is { ActiveInHierarchy: true } ? obj.GetBehaviour<RectTransform>()?.ScreenRect.Center : null;

    private static void AssertPictures(ScriptedPlay script)
    {
        // Comes first because a script that stopped early leaves fewer pictures, and the failed
        // step explains more than they do.
        Assert.Null(script.Failure);
        foreach (var (name, path) in script.Pictures)
        {
            var picture = PngImage.Load(path);
            Assert.Equal((1080, 1920), (picture.Width, picture.Height));
            Assert.True(picture.DistinctColours() > 60, name + " is nearly blank.");
        }
    }

    private static string Player(Action<SqlitePreferences> more, int nextLevel = 20)
    {
        var data = Directory.CreateTempSubdirectory("quorvel-features-").FullName;
        // Disposed when the method returns, so the store is closed before the game opens the
        // folder.
        using var preferences = SqlitePreferences.OpenInFolder(data);
        preferences.SetInt("NextLevel", nextLevel);
        preferences.SetInt("Coins", 1250);
        // Today's daily gift is taken, so nothing stands over the home page.
        preferences.SetString("NextDailyReward", StoredDate.Format(DateTime.UtcNow.AddDays(1)));
        // Runs last, so a test can replace the common values as well as add its own.
        more(preferences);
        return data;
    }

    [SkippableTheory]
    [InlineData(540, 960)]
    [InlineData(720, 1000)]
    public void A_completed_mission_is_celebrated_and_the_list_shows_the_ladder(int width, int height)
    {
        Skip.If(!GalleryHost.CanOpenWindow(out var reason), reason);
        // The popup time is set to now to keep the win-streak intro away; the intro test below
        // leaves it out and gets the intro.
        var data = Player(p =>
        {
            p.SetInt("MissionIndex", 1);
            p.SetInt("MissionProgress", 3);
            p.SetString("WinstreakPopupTime", StoredDate.Format(DateTime.UtcNow));
        });
        var suffix = width == 540 ? "" : $"-{width}x{height}";
        // The controller's step starts the celebration, and the script then waits for the tap
        // prompt, since it appears only after the trophy. An empty popup stack marks the end of
        // the celebration, and only then can the widget on the home page be pressed to open the
        // list.
        var script = new ScriptedPlay { Folder = GalleryHost.ScreenshotFolder }
            .WaitUntil("the lobby with its map", InLobby, 900)
            .Wait(20)
            .Picture("mission-widget" + suffix)
            .Do("the mission step", r => r.Scenes.FindBehaviour<MissionController>()!.OnMissionComplete(_ => { }))
            .Wait(60)
            .Picture("mission-trophy" + suffix)
            .WaitUntil("the tap to collect", r => Centre(Popup(r, "TapToCollect")) is not null, 400)
            .Wait(10)
            .Picture("mission-collect" + suffix)
            .Press("tap to collect", r => Centre(Popup(r, "TapToCollect")))
            .Wait(40)
            .Picture("mission-flight" + suffix)
            .WaitUntil("the celebration's end", _ => PopupManager.Top() is null, 600)
            .Wait(10)
            .Press("the mission widget", r => Centre(r.Scenes.ActiveScene.Find("MainCanvas/Body/Tabs/Home/Missions")))
            .WaitUntil("the mission list", _ => PopupManager.Top() is MissionPanel, 120)
            .Wait(30)
            .Picture("mission-list" + suffix);

        var exit = DesktopHost.RunGame(new HostOptions { Frames = 3000, DataDirectory = data, WindowWidth = width, WindowHeight = height }, script);

        Assert.Equal(0, exit);
        AssertPictures(script);
    }

    [SkippableTheory]
    [InlineData(540, 960)]
    [InlineData(720, 1000)]
    public void The_win_streak_map_walks_the_icon_up_to_a_chest_and_opens_it(int width, int height)
    {
        Skip.If(!GalleryHost.CanOpenWindow(out var reason), reason);
        // The end time lies 30 hours ahead, so the streak is still running. The current streak of
        // 5 stands above the previous 3, which gives the icon a way to walk.
        var data = Player(p =>
        {
            p.SetString("WinstreakPopupTime", StoredDate.Format(DateTime.UtcNow));
            p.SetString("WinstreakEndTime", StoredDate.Format(DateTime.UtcNow.AddHours(30)));
            p.SetInt("WinStreakCurrent", 5);
            p.SetInt("WinStreakCurrentCounter", 4);
            p.SetInt("WinStreakPrevious", 3);
            p.SetInt("WinStreakProgress", 3);
        });
        var suffix = width == 540 ? "" : $"-{width}x{height}";
        // The chest popup opens over the map, so the top popup changes from the map to the chest.
        // After both have gone, the map is opened again from its button, and that picture shows it
        // standing without the walk.
        var script = new ScriptedPlay { Folder = GalleryHost.ScreenshotFolder }
            .WaitUntil("the lobby with its map", InLobby, 900)
            .Wait(20)
            .Picture("winstreak-button" + suffix)
            .Do("the win-streak step", r => r.Scenes.FindBehaviour<WinStreakController>()!.LevelUpgrade(_ => { }))
            .WaitUntil("the map", _ => PopupManager.Top() is WinStreakPanel, 200)
            .Wait(70)
            .Picture("winstreak-map" + suffix)
            .WaitUntil("the chest popup", _ => PopupManager.Top() is ChestRewardPanel, 400)
            .Wait(60)
            .Picture("winstreak-chest" + suffix)
            .Press("the chest", r => Centre(Popup(r, "Continue")))
            .WaitUntil("the map's end", _ => PopupManager.Top() is null, 900)
            .Wait(10)
            .Press("the win-streak button", r => Centre(r.Scenes.ActiveScene.Find("MainCanvas/Body/Tabs/Home/WinStreak/Button")))
            .WaitUntil("the map again", _ => PopupManager.Top() is WinStreakPanel, 200)
            .Wait(90)
            .Picture("winstreak-standing" + suffix);

        var exit = DesktopHost.RunGame(new HostOptions { Frames = 3000, DataDirectory = data, WindowWidth = width, WindowHeight = height }, script);

        Assert.Equal(0, exit);
        AssertPictures(script);
    }

    [SkippableFact]
    public void The_win_streak_intro_scrolls_down_the_map_to_the_icon_and_offers_start()
    {
        Skip.If(!GalleryHost.CanOpenWindow(out var reason), reason);
        // Adds nothing to the common values, so no popup time is stored and the intro is due.
        var data = Player(_ => { });
        // Waits for the panel itself and not for InLobby, because the intro comes up unasked. The
        // Start button counts once it is active, which marks the end of the scroll; pressing it
        // must leave no popup.
        var script = new ScriptedPlay { Folder = GalleryHost.ScreenshotFolder }
            .WaitUntil("the intro", _ => PopupManager.Top() is WinStreakPanel, 900)
            .Wait(60)
            .Picture("winstreak-intro-top")
            .WaitUntil("the Start button", r => Centre(Popup(r, "StartButton")) is not null, 900)
            .Wait(10)
            .Picture("winstreak-intro-start")
            .Press("Start", r => Centre(Popup(r, "StartButton")))
            .WaitUntil("the lobby", _ => PopupManager.Top() is null, 200)
            .Wait(70)
            .Picture("winstreak-running");

        // No window size is given, so this run uses the host's default.
        var exit = DesktopHost.RunGame(new HostOptions { Frames = 2400, DataDirectory = data }, script);

        Assert.Equal(0, exit);
        AssertPictures(script);
    }
}
