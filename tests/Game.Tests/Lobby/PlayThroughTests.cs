using Quorvel.Engine.UI;
using Quorvel.Game.Tests.CoreGame;
using Quorvel.Game.Tests.Kit;
using Quorvel.Game.Tests.Startup;
using Quorvel.LevelChecker;
using SagaLevels;
using Source = Economy.AccrualSource;

namespace Quorvel.Game.Tests.Lobby;

/// <summary>
/// A new player's first day: the first levels won in the core game up to the lobby's unlock, the lobby with its
/// walk to the next level, that level started from the pre-level popup with a booster got from the booster
/// purchase, won, and the lobby again with the coins, hearts and progress the results booked.
/// </summary>
public sealed class PlayThroughTests : IDisposable
{
    private static readonly Dictionary<string, object?> AdUnits = new()
    {
        ["Ads.InterstitialAdUnitId"] = "0123456789abcdef",
        ["Ads.RewardedAdUnitId"] = "fedcba9876543210",
        ["Ads.BannerAdUnitId"] = "00112233445566aa",
    };

    private readonly GameWorld _world = new(settings: AdUnits);
    private readonly SaltedRandom _jumps = new(1);
    private readonly List<(string Code, int Value, Source Source)> _changes = [];

    public void Dispose()
    {
        DataManager.OnEconomyValueUpdate -= Record;
        _world.Dispose();
    }

    private void Record(string code, int value, Source source) => _changes.Add((code, value, source));

    private UiDriver Ui => _field ??= new UiDriver(_world.Runtime, GameWorld.Step);

    private UiDriver? _field;

    private string Scene => _world.ActiveScene();

    private static string LevelPath(int level) => Path.Combine(GameWorld.PackagedResources, "levels", $"level_{level}.json");

    private void RunUntil(Func<bool> condition, float seconds) => _world.RunUntilWithin(condition, seconds);

    /// <summary>
    /// Plays the level on screen to a win, as the player does: a new feature's popup at its start is acknowledged,
    /// the winning line is pressed, and the player goes on from the level-complete popup (to the next level in the
    /// same scene, or to the lobby).
    /// </summary>
    private void Win(int level)
    {
        var game = CoreGameWorld.Over(_world);
        RunUntil(() => GameViewController.Instance is { Board: not null } controller && controller.LevelNumber == level, 8f);
        RunUntil(() =>
        {
            if (PopupManager.Top() is FeatureUnlockPanel { IsClosing: false } && Ui.CanTap("Redeem"))
            {
                Ui.Tap("Redeem");
            }

            return GameViewController.Instance is { trainView.IsReadyForTiles: true } && PopupManager.Top() is null;
        }, 8f);
        game.WinByCheckersLine(LevelPath(level), _jumps);

        RunUntil(() => PopupManager.Top() is LevelCompletePanel { IsClosing: false }, 5f);
        Ui.RunFor(0.4f);
        Assert.Equal(level, LevelsLoader.NextLevel);
        Ui.Tap("Continue");
        RunUntil(() => Scene == "Lobby" || GameViewController.Instance is { LevelNumber: var next } && next == level + 1, 6f);
    }

    [Fact]
    public void A_new_player_wins_into_the_lobby_walks_the_map_and_plays_on_from_the_pre_level_popup_with_a_booster()
    {
        CoreGameWorld.PackageGameLevels(_world);
        var boosters = File.ReadAllText(Path.Combine(GameWorld.PackagedResources, "BoosterMeta.json"));
        _world.Resources.Write("BoosterMeta.json", boosters.Replace("\"UnlockLevel\": 7", "\"UnlockLevel\": 6", StringComparison.Ordinal));
        BootKit.Prepare(_world);
        _world.Runtime.Scenes.SceneLoaded += scene =>
        {
            if (scene.Name == CoreGameScene.Name && GameViewController.Instance is { } controller)
            {
                controller.boardRandomSource = () => _jumps;
            }
        };
        DataManager.OnEconomyValueUpdate += Record;
        _world.StartGame();

        // The first levels, in the core game: no lobby before its unlock after level 5.
        RunUntil(() => Scene == CoreGameScene.Name, 8f);
        for (var level = 1; level <= 5; level++)
        {
            Assert.Equal(CoreGameScene.Name, Scene);
            Win(level);
        }

        Assert.Equal("Lobby", Scene);
        Assert.Equal(5, LevelsLoader.NextLevel);
        var lobby = _world.Runtime.Scenes.ActiveScene;
        var map = lobby.FindBehaviour<LevelsLoader>()!;
        Ui.Frames(2);
        Assert.False(map.WalkFinished);

        // The payouts fly in, the walk starts, and on its way the chest of level 5 waits for a tap to open.
        RunUntil(() => PopupManager.Top() is ChestRewardPanel, 5f);
        Assert.False(map.WalkFinished);
        Ui.RunFor(0.3f);
        Ui.Tap("Chest Reward Panel/Continue");
        RunUntil(() => map.WalkFinished, 9f);
        Assert.Null(PopupManager.Top());
        Assert.True(map.ButtonAt(4)!.ChestsScript!.isLevelComplete);
        Assert.Equal(5, LevelsLoader.CurrentLevel);
        Assert.Equal(ArtNames.LevelNodeDone, map.ButtonAt(4)!.ren!.Image);
        Assert.True(map.ButtonAt(5)!.Current);
        Assert.Equal(map.ButtonAt(5)!.Owner.Position, map.ProfileIcon!.Position);
        Assert.Equal(_world.Store.GetCoins().ToString(System.Globalization.CultureInfo.InvariantCulture), Ui.ReadText("Header/CoinBar/Value"));
        Assert.Equal("Level 6", Ui.ReadText("Home/Play/LevelText"));

        // The pre-level popup: no extra slot held, so one is got from the booster purchase for a video.
        _world.Mediation().VideoSeconds = 1f;
        Ui.Tap("Home/Play");
        RunUntil(() => PopupManager.Top() is LevelInfoPanel, 1f);
        Ui.RunFor(0.6f);
        const string slot = "Level Info Panel/Panel/Boosters/BoosterSlot0/BoosterButton";
        Assert.True(Ui.IsShown(slot + "/More"));
        Ui.Tap(slot);
        RunUntil(() => PopupManager.Top() is GetBoosterPanel, 1f);
        Ui.RunFor(0.4f);
        Ui.Tap("Booster Purchase Panel/Panel/Rows/Row0/VideoButton");
        RunUntil(() => _world.Mediation().Showing is { IsAlive: true }, 3f);
        var video = _world.Mediation().Showing!;
        RunUntil(() => video.Finished, 3f);
        Ui.Tap(video.Owner.Find("Close")!);
        RunUntil(() => PopupManager.Top() is LevelInfoPanel { IsClosing: false }, 10f);
        Ui.RunFor(0.6f);
        Assert.Equal(1, _world.Store.GetBooster("ExtraSlot"));
        Ui.Tap(slot);
        Assert.True(Ui.IsShown(slot + "/Selected"));
        var hearts = _world.Store.GetHearts();
        Ui.Tap("Level Info Panel/Panel/Play");
        RunUntil(() => Scene == CoreGameScene.Name, 2f);

        // The one bought went into the game; the booster's first award came with its first level.
        Assert.Contains(("ExtraSlot", 0, Source.ConsumedAtPreGame), _changes);
        Assert.Contains(("ExtraSlot", 1, Source.InitialInventory), _changes);
        Assert.Equal([Currency.ID.ExtraSlot], _world.Store.sagaLevel!.pregameBoosters);
        Assert.Equal(hearts - 1, _world.Store.GetHearts());
        Win(6);

        // Back in the lobby: the progress, the payouts booked and the heart fee given back.
        Assert.Equal("Lobby", Scene);
        map = _world.Runtime.Scenes.ActiveScene.FindBehaviour<LevelsLoader>()!;
        RunUntil(() => map.WalkFinished, 5f);
        Assert.Equal(6, LevelsLoader.NextLevel);
        Assert.Equal(6, LevelsLoader.CurrentLevel);
        Assert.Equal(7, _world.Store.sagaLevel!.LevelNumber);
        Assert.Equal(hearts, _world.Store.GetHearts());
        Assert.Equal(LevelStatus.OnGoing, _world.Store.levelStats.status);

        var earned = _changes.Where(c => c.Code == "Coins" && c.Source is Source.EarnedFromGamePayout or Source.EarnedFromSagaChest).ToList();
        Assert.Equal(6, _changes.Count(c => c.Code == "Coins" && c.Source == Source.EarnedFromGamePayout));
        Assert.Contains(earned, c => c.Source == Source.EarnedFromSagaChest);
        var coins = _world.Store.GetCoins();
        Assert.Equal(earned[^1].Value, coins);
        Assert.Equal(coins.ToString(System.Globalization.CultureInfo.InvariantCulture), Ui.ReadText("Header/CoinBar/Value"));
        Assert.Equal(hearts.ToString(System.Globalization.CultureInfo.InvariantCulture), Ui.ReadText("Header/HeartBar/Icon/Count"));
        Assert.Equal("Level 7", Ui.ReadText("Home/Play/LevelText"));
    }
}
