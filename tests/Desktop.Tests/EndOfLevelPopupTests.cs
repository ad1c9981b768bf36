/*
 * Opens one end-of-level or level-start popup per case and recognises it by the colours in its
 * picture. Case turns a name into three things: the saved state to prepare, the call that opens
 * the popup and the number of frames to run. Over wraps that call in a small scene, where an
 * Opener delays it until the scene has started. GalleryHost.Run draws the scene and returns the
 * picture's path, and Share measures how much of it lies near an expected colour.
 */
using System.Numerics;
using Quorvel.Desktop.Tests.Support;
using Quorvel.Engine;
using Quorvel.Game;

namespace Quorvel.Desktop.Tests;

/// <summary>
/// The core game's end-of-level and level-start popups in a real window, over a board's background, each in the
/// state a player sees a moment after it opened: saved as pictures and looked at for their panel and buttons.
/// </summary>
public class EndOfLevelPopupTests
{
    /// <summary>
    /// Board is painted by the scene itself, while the other four are colours the popups are
    /// expected to show. A change to a popup's palette must be matched here.
    /// </summary>
    private static readonly Color Board = Color.FromHex("#2E6F9E");
    private static readonly Color PanelCream = Color.FromHex("#FFF4DE");
    private static readonly Color Green = Color.FromHex("#30A46C");
    private static readonly Color Purple = Color.FromHex("#8E4EC6");
    private static readonly Color Red = Color.FromHex("#E5484D");

    /// <summary>The player's state before the popup opens: levels passed, coins, hearts and the streak.</summary>
    private static void Prepare(int levelsPassed, int coins = 1250, int hearts = 3, int streak = 0)
    {
        GamePlatform.Install(GamePlatform.ForTests());
        Economy.Release();
        // Prefs is static, so the five values are written for every case, defaults included, and a
        // streak of 6 from one case cannot linger in the next.
        Prefs.SetInt("NextLevel", levelsPassed);
        Prefs.SetInt("CurrentLevel", levelsPassed);
        Prefs.SetInt("Coins", coins);
        Prefs.SetInt("Hearts", hearts);
        Prefs.SetInt("WinStreakCurrent", streak);
    }

    /// <summary>A board's background with a few tiles, the player data store and the popup host, then the popup.</summary>
    private static Action<Scene> Over(Action<DataManager> open) => _ =>
    {
        new SceneObject("Main Camera").AddBehaviour<Camera>().Background = Board;
        var tiles = new[] { "Red7", "Green3", "Blue9", "Black5", "Red12", "Blue2" };
        for (var i = 0; i < tiles.Length; i++)
        {
            // Lays the tiles in a zigzag 1.5 apart: tile 0 is at (-3.75, 2), tile 1 at (-2.25,
            // 0.5) and tile 5 at (3.75, 0.5).
            var tile = new SceneObject("Tile" + i) { Position = new Vector2(-3.75f + i * 1.5f, 2f - (i % 2) * 1.5f), LocalScale = new Vector2(1.4f, 1.4f) }.AddBehaviour<SpriteRenderer>();
            tile.Image = tiles[i];
        }

        new SceneObject("DataManager").AddBehaviour<DataManager>();
        CoreGamePopups.AddTo(PopupManager.Create());
        // Open is assigned after AddBehaviour returns, which works because OnStart comes later, at
        // the first frame. By then DataManager.instance must be set, as the callback uses it
        // without a null check.
        new SceneObject("Opener").AddBehaviour<Opener>().Open = () =>
        {
            var store = DataManager.instance!;
            // The level is marked as ongoing and a new game started before the popup opens, so it
            // finds a level in play.
            store.levelStats.status = LevelStatus.OnGoing;
            store.StartNewGame();
            open(store);
        };
    };

    /// <summary>Opens the popup at the scene's first frame, once the store and the host have started.</summary>
    private sealed class Opener : Behaviour
    {
        public Action? Open { get; set; }

        protected override void OnStart() => Open?.Invoke();
    }

    /// <summary>
    /// A name added here needs an arm in Case, which throws for one it does not know.
    /// </summary>
    public static TheoryData<string> Popups => ["level-complete", "level-complete-streak", "level-complete-first-levels", "revive", "revive-bomb", "revive-streak", "level-failed", "level-failed-streak", "quit", "feature", "hard-level"];

    /// <summary>
    /// The arms differ in state as well as in popup: "level-failed" and "level-failed-streak" make
    /// the same call, but the second prepares a streak of 4. Frame counts run from 40 to 160 and
    /// decide which moment of the popup is pictured.
    /// </summary>
    private static (Action Prepare, Action<DataManager> Open, int Frames) Case(string name) => name switch
    {
        "level-complete" => (() => Prepare(11), _ => LevelCompletePanel.Open(_ => { }, null, new Dictionary<string, string> { ["Cart"] = "3" }), 100),
        "level-complete-streak" => (() => Prepare(11, streak: 4), s =>
        {
            // Set before the panel opens, so it opens with the streak's end time already in the
            // store.
            s.SetWInStreakEndTime(3600);
            LevelCompletePanel.Open(_ => { }, null, null);
        }, 100),
        "level-complete-first-levels" => (() => Prepare(0), _ => LevelCompletePanel.Open(_ => { }, null, null), 100),
        "revive" => (() => Prepare(11), _ => RevivePanel.Open(LevelStatus.Fail, 0, _ => { }, _ => { }), 40),
        "revive-bomb" => (() => Prepare(11), _ => RevivePanel.Open(LevelStatus.FailBomb, 1, _ => { }, _ => { }), 160),
        "revive-streak" => (() => Prepare(11, streak: 6), _ => RevivePanel.Open(LevelStatus.Fail, 0, _ => { }, _ => { })!.OnContinue(), 40),
        "level-failed" => (() => Prepare(11), s => LevelFailPanel.Open(_ => { }, s.sagaLevel), 40),
        "level-failed-streak" => (() => Prepare(11, streak: 4), s => LevelFailPanel.Open(_ => { }, s.sagaLevel), 40),
        "quit" => (() => Prepare(11), _ => QuitPanel.Open(_ => { }), 40),
        "feature" => (() => Prepare(13), s => FeatureUnlockPanel.Open(null, s.newFeatureMeta.First(f => f.code == "Ice")), 40),
        "hard-level" => (() => Prepare(13), _ => HardLevelPanel.Open(null), 80),
        _ => throw new ArgumentOutOfRangeException(nameof(name)),
    };

    [SkippableTheory]
    [MemberData(nameof(Popups))]
    public void The_popup_is_drawn_over_the_board_with_its_panel_and_buttons(string name)
    {
        Skip.IfNot(GalleryHost.CanOpenWindow(out var reason), reason);
        var (prepare, open, frames) = Case(name);
        var path = GalleryHost.Run("popup-" + name, Over(open), frames, prepare: _ => prepare());
        var picture = PngImage.Load(path);

        Assert.True(picture.DistinctColours() > 40, "The picture is nearly blank.");
        // These two popups are checked only for not being blank, as the panel and ribbon colours
        // below are not asked of them.
        if (name is "feature" or "hard-level")
        {
            return;
        }

        // The thresholds are shares of the picture, so the cream must cover more than 15 percent
        // of it and the ribbon's red more than 0.4 percent.
        Assert.True(Share(picture, PanelCream) > 0.15, "The panel is missing.");
        Assert.True(Share(picture, Red) > 0.004, "The ribbon is missing.");
        // The prefixes also take in the streak and first-levels variants, five names in all.
        if (name.StartsWith("level-complete", StringComparison.Ordinal) || name.StartsWith("level-failed", StringComparison.Ordinal))
        {
            Assert.True(Share(picture, Green) > 0.005, "The green button is missing.");
        }

        // Exact names here, so "level-complete-streak" and "revive-bomb" are not asked for a video
        // button.
        if (name is "revive" or "level-complete")
        {
            Assert.True(Share(picture, Purple) > 0.005, "The video button is missing.");
        }
    }

    /// <summary>
    /// The tolerance lets slightly different shades count as the same colour.
    /// </summary>
    private static double Share(PngImage picture, Color c) => picture.ShareNear(c.R8, c.G8, c.B8, tolerance: 14);
}
