/*
 * Drives the whole desktop program through one recorded script and then judges what the run left
 * behind. The test seeds a throwaway data folder, queues steps on a ScriptedPlay and hands both to
 * DesktopHost.RunGame, which carries the steps out. Controls are looked up by OnPanel and Centre
 * when a step runs, so they need not exist while the script is being written. Three local flags
 * carry findings out of the run, and the saved pictures are checked afterwards. The order of steps
 * matters, because later ones start from the state that earlier ones leave.
 */
using System.Numerics;
using Quorvel.Desktop.Tests.Support;
using Quorvel.Engine;
using Quorvel.Engine.UI;

namespace Quorvel.Desktop.Tests;

/// <summary>
/// The developer tools in the real program, with the tools on: the lobby's tester panel on each of its tabs and
/// with its erase question, the exception page over everything after a fault in a hook (and gone after a tap),
/// the core game's cheat panel after five quick taps on the conductor and its recording with the hand pointer, and
/// the mock core-game playground.
/// </summary>
public class DeveloperToolsWindowTests
{
    /// <summary>A hook that fails on its first frame, as a real fault in the game would.</summary>
    private sealed class FaultyHook : Behaviour
    {
        /// <summary>
        /// Throwing from OnStart makes the fault surface in an engine hook, not in the script step
        /// that adds the behaviour.
        /// </summary>
        protected override void OnStart() => throw new InvalidOperationException("The train left without its carts.");
    }

    /// <summary>
    /// The scene's name alone is not enough: the Saga must also report IsReady before the script
    /// goes on.
    /// </summary>
    private static bool InLobby(GameRuntime runtime) =>
        runtime.Scenes.ActiveScene.Name == "Lobby" && runtime.Scenes.FindBehaviour<Saga>() is { IsReady: true };

    /// <summary>The middle of a shown element, on the screen.</summary>
    private static Vector2? Centre(GameRuntime runtime, string name)
    {
        // A missing or inactive element gives null, which the wait for the cheat panel reads as
        // not shown yet.
        var ui = new UiDriver(runtime);
        return ui.TryFind(name) is { ActiveInHierarchy: true } obj ? ui.VisibleRect(obj).Center : null;
    }

    /// <summary>A control of the tester panel, found under the panel (the lobby has names of its own).</summary>
    private static Vector2? OnPanel(string name) =>
        PopupManager.Top() is CheatPanel { IsAlive: true } panel && panel.Owner.FindDeep(name) is { ActiveInHierarchy: true } obj
            ? obj.GetBehaviour<RectTransform>()?.ScreenRect.Center
            : null;

    /// <summary>
    /// ScriptedPlay adds steps to itself, so a caller may chain a picture onto the result or ignore
    /// it.
    /// </summary>
    private static ScriptedPlay Press(ScriptedPlay script, string name, int wait = 10) => script.Press(name, _ => OnPanel(name)).Wait(wait);

    [SkippableTheory]
    [InlineData(540, 960)]
    [InlineData(720, 1000)]
    public void The_tester_panel_the_exception_page_the_cheat_panel_and_the_mock_scene_in_the_window(int width, int height)
    {
        Skip.If(!GalleryHost.CanOpenWindow(out var reason), reason);
        var data = Directory.CreateTempSubdirectory("quorvel-devtools-").FullName;
        // The block closes the store before the game opens the same folder.
        using (var preferences = SqlitePreferences.OpenInFolder(data))
        {
            preferences.SetInt("NextLevel", 12);
            preferences.SetInt("Coins", 1250);
        }

        // Keeps the two window sizes from overwriting each other's pictures: 540 gives no suffix,
        // 720 by 1000 gives "-720x1000".
        var suffix = width == 540 ? "" : $"-{width}x{height}";
        var pageShown = false;
        var pageHidden = false;
        var handShown = false;
        var script = new ScriptedPlay { Folder = GalleryHost.ScreenshotFolder }
            .WaitUntil("the lobby with its map", InLobby, 900)
            .Wait(20)
            .Do("the settings' hidden entry", _ => TesterPanel.Open())
            .WaitUntil("the tester panel", _ => OnPanel("xlevelMoveBtn") is not null, 120)
            .Wait(70)
            .Picture("tester-level" + suffix);
        Press(script, "EconomyBtn").Picture("tester-economy" + suffix);
        Press(script, "GenralBtn").Picture("tester-general" + suffix);
        Press(script, "MetaBtn").Picture("tester-meta" + suffix);
        // Goes back to the level tab first, since OnPanel finds nothing for a control that is
        // inactive in the hierarchy.
        Press(script, "LevelBtn");
        Press(script, "resetMoveBtn", 20).Picture("tester-erase-question" + suffix);
        // Answers the erase question with its cancel button, found under the same panel, which
        // must still be the top popup.
        Press(script, "CancelReset");

        // The mode and the page object are checked separately, the page while it is up and the
        // mode again after the tap. The tap is at (540, 960), the middle of the 1080 by 1920
        // screen. A missing manager leaves either flag false, so the test fails instead of passing
        // by default.
        script.Do("a fault in a hook", _ => new SceneObject("FaultyHook").AddBehaviour<FaultyHook>())
            .WaitUntil("the exception page", _ => ExceptionsManager.Instance is { ExceptionMode: true }, 60)
            .Wait(10)
            .Do("the page is up", _ => pageShown = ExceptionsManager.Instance?.exceptionPage is { ActiveInHierarchy: true })
            .Picture("exception-page" + suffix)
            .Press("anywhere on the page", _ => new Vector2(540f, 960f))
            .Wait(5)
            .Do("the page is gone", _ => pageHidden = ExceptionsManager.Instance is { ExceptionMode: false });

        script.Do("into a level", _ => ScenesController.Instance!.LoadDirectScene())
            .WaitUntil("the core game with the train in place", r => r.Scenes.ActiveScene.Name == "CoreGameScene" && GameViewController.Instance is { Board: not null, trainView.IsReadyForTiles: true }, 900)
            .Wait(10);
        // Queues five presses with short waits between them, because the panel answers to quick
        // taps in a row.
        for (var i = 0; i < 5; i++)
        {
            script.Press("the conductor", r => Centre(r, "Conductor")).Wait(3);
        }

        // The LevelDesign button serves as the sign that the cheat panel is open. Close is
        // searched for under the Cheats owner, so another object of that name elsewhere in the
        // scene is not pressed.
        script.WaitUntil("the cheat panel", r => Centre(r, "LevelDesign") is not null, 200)
            .Wait(30)
            .Picture("cheat-panel" + suffix)
            .Press("the recording with the hand", r => Centre(r, "RecordingHand"))
            .Wait(5)
            .Press("close", r => r.Scenes.FindBehaviour<Cheats>()?.Owner.FindDeep("Close")?.GetBehaviour<RectTransform>()?.ScreenRect.Center)
            .Wait(30)
            .Do("the pointer over the board (the picture is of this same frame)", r =>
            {
                r.Input.PointerInside = true;
                r.Input.SetPointer(new Vector2(540f, 900f), false);
                // Read in the step that moves the pointer, so the flag and the picture that
                // follows describe the same frame.
                handShown = PointerStyle.Of(r).DrawsImage;
            })
            .Picture("core-game-recording-hand" + suffix);

        script.Do("the mock core game", r => r.Scenes.LoadScene(MockCoreGameScene.Name))
            .WaitUntil("the mock scene", r => r.Scenes.ActiveScene.Name == MockCoreGameScene.Name && r.Scenes.FindBehaviour<GamePlayPanel>() is not null, 300)
            .Wait(40)
            .Picture("mock-core-game" + suffix);
        // The waits between presses are short and the picture comes after the last one, so it
        // shows what the five effects have left together.
        foreach (var effect in new[] { "ShowFlash", "ActiveBomb0", "AddFrog", "AddHand", "AddCurtain" })
        {
            script.Press(effect, r => Centre(r, effect)).Wait(8);
        }

        script.Wait(60)
            .Picture("mock-core-game-effects" + suffix)
            .Press("the second page", r => Centre(r, "FlowsTab"))
            .Wait(10)
            .Picture("mock-core-game-flows" + suffix)
            .Press("the revive offer", r => Centre(r, "OnRevive"))
            .WaitUntil("the revive popup", _ => PopupManager.Top() is RevivePanel, 120)
            .Wait(40)
            .Picture("mock-core-game-revive" + suffix);

        // The queued steps are played inside this call, so the flags and the picture list mean
        // something only after it returns.
        var exit = DesktopHost.RunGame(new HostOptions { Frames = 5000, DataDirectory = data, DeveloperTools = true, WindowWidth = width, WindowHeight = height }, script);

        // Checked before the exit code, so a failed step is reported by its own message.
        Assert.Null(script.Failure);
        Assert.Equal(0, exit);
        Assert.True(pageShown);
        Assert.True(pageHidden);
        Assert.True(handShown);
        foreach (var (name, path) in script.Pictures)
        {
            var picture = PngImage.Load(path);
            // Pictures are 1080 by 1920 whatever the window's size, so 540 by 960 and 720 by 1000
            // must both give that.
            Assert.Equal((1080, 1920), (picture.Width, picture.Height));
            Assert.True(picture.DistinctColours() > 40, name + " is nearly blank.");
        }
    }
}
