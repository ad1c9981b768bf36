using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Game.Tests.Kit;

namespace Quorvel.Game.Tests.CoreGame.Popups;

/// <summary>
/// The core game's popups on a test world: a player data store over small packaged levels and the test's own
/// configuration, the scene switcher with a lobby to go to, a popup host with the core game's templates, and the
/// lobby's popups scripted: every call is recorded and answered as the test says.
/// </summary>
internal sealed class PopupWorld : IDisposable
{
    /// <summary>Levels 1 to 4 pay 20 coins and a hard level three times that; the x2 video offer comes after 4
    /// levels passed, 60 coins from level 6, the lobby after 10 levels passed.</summary>
    public const string SagaMeta = """
        [ { "Level": 1, "PlayHeart": 1, "HeartCap": 5, "HeartAddTime": 30, "HardLevel": 3, "Theme": "Meadow",
            "Payouts": [ { "code": "Coins", "amount": 20 } ] },
          { "Level": 4, "ShowEndGameAdButton": true },
          { "Level": 6, "Payouts": [ { "code": "Coins", "amount": 60 } ] },
          { "Level": 10, "ActiveLobby": true } ]
        """;

    public PopupWorld(int nextLevel = 0, Action<GameWorld>? prepare = null, int levels = 15)
    {
        World = new GameWorld();
        World.PackageLevels(levels);
        World.Resources.Write("SagaMeta.json", SagaMeta);
        prepare?.Invoke(World);
        World.Runtime.Scenes.Register(ScenesController.LobbySceneName, _ => new SceneObject("Lobby Marker"));
        Prefs.SetInt("NextLevel", nextLevel);
        World.Boot();
        World.Frames(levels + 5);
        Store.SetNextLevelData();
        Prefs.SetInt("CurrentLevel", nextLevel);
        new SceneObject("ScenesController").AddBehaviour<ScenesController>();
        Host = CoreGamePopups.AddTo(PopupManager.Create());
        Ui = new UiDriver(World.Runtime, GameWorld.Step);
        LobbyPopups.RewardedVideo = (location, done) =>
        {
            Videos.Add(location);
            if (VideoAnswer is { } answer)
            {
                done(answer);
            }
            else
            {
                PendingVideo = done;
            }
        };
        LobbyPopups.Shop = done =>
        {
            ShopOpened++;
            PendingShop = done;
        };
        LobbyPopups.HeartPurchase = done =>
        {
            HeartPurchasesOpened++;
            PendingHeartPurchase = done;
        };
        Ui.Frames(1);
    }

    /// <summary>A level document of a difficulty with a number of carts.</summary>
    public static string Level(int number, int difficulty = 0, int carts = 1)
    {
        var text = LevelDocs.Text(number, difficulty: difficulty);
        var start = text.IndexOf("\"Train\":[", StringComparison.Ordinal) + "\"Train\":[".Length;
        var cart = text[start..^4];
        return text[..start] + string.Join(",", Enumerable.Repeat(cart, carts)) + text[^4..];
    }

    public GameWorld World { get; }

    public DataManager Store => World.Store;

    public PopupManager Host { get; }

    public UiDriver Ui { get; }

    /// <summary>What the next rewarded video reports at once; null keeps it open until the test answers.</summary>
    public bool? VideoAnswer { get; set; } = true;

    public List<string> Videos { get; } = [];

    public Action<bool>? PendingVideo { get; set; }

    public int ShopOpened { get; private set; }

    public Action<bool>? PendingShop { get; private set; }

    public int HeartPurchasesOpened { get; private set; }

    public Action<bool>? PendingHeartPurchase { get; private set; }

    public string Trail => Store.LocationBreadcrumbs.GetBreadcrumbs();

    public string ActiveScene => World.Runtime.Scenes.ActiveScene.Name;

    /// <summary>What the core game does when a game starts.</summary>
    public void StartGame()
    {
        Store.levelStats.status = LevelStatus.OnGoing;
        Store.StartNewGame();
    }

    /// <summary>Lets the popup grow into place, so presses land where its buttons settle.</summary>
    public void Settle() => Ui.RunFor(0.35f);

    public string Text(string nameOrPath) => Ui.ReadText(nameOrPath);

    public bool Shown(string nameOrPath) => Ui.IsShown(nameOrPath);

    public T Top<T>()
        where T : Popup => Assert.IsType<T>(PopupManager.Top());

    public void Dispose()
    {
        LobbyPopups.Reset();
        LobbyCells.Reset();
        World.Dispose();
    }
}
