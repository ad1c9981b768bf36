using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Game.Services;
using Quorvel.Game.Tests.Kit;
using Quorvel.Game.Tests.Startup;
using Quorvel.Tests.Lobby;

namespace Quorvel.Game.Tests.Lobby.Popups;

/// <summary>
/// The lobby's shared popups on a test world: the player data store over small packaged levels, analytics, the
/// advertisement service over the desktop stand-in (its videos are the real full-screen panel, pressed through
/// the input path), and a scene ("Lobby" or the core game's) whose popup host has the popups' templates; in the
/// lobby, optionally the saga map's bars. Every economy change is recorded with its source.
/// </summary>
internal sealed class LobbyPopupWorld : IDisposable
{
    public const string ShopMeta = """
        { "HeartPurshase": [ { "Amount": 1, "Cost": 0 }, { "Amount": 3, "Cost": 300 }, { "Amount": 5, "Cost": 450 } ],
          "BoosterPurshase": [
            { "Code": "Undo", "Value": [ { "Amount": 1, "Cost": 0 }, { "Amount": 3, "Cost": 250 }, { "Amount": 5, "Cost": 400 } ] },
            { "Code": "ExtraSlot", "Value": [ { "Amount": 1, "Cost": 0 }, { "Amount": 3, "Cost": 350 } ] } ] }
        """;

    private static readonly Dictionary<string, object?> AdUnits = new()
    {
        ["Ads.InterstitialAdUnitId"] = "0123456789abcdef",
        ["Ads.RewardedAdUnitId"] = "fedcba9876543210",
        ["Ads.BannerAdUnitId"] = "00112233445566aa",
    };

    public LobbyPopupWorld(string scene = ScenesController.LobbySceneName, bool sagaMap = false, int coins = 1000, Action<GameWorld>? prepare = null,
        Action<DesktopMediation>? mediation = null, bool adsReady = true, bool ads = true, Func<DesktopMediation, IMediationService>? service = null)
    {
        World = new GameWorld(settings: AdUnits);
        World.PackageLevels(8);
        World.Resources.Write("ShopMeta.json", ShopMeta);
        prepare?.Invoke(World);
        Mediation = new DesktopMediation(World.Runtime) { VideoSeconds = 2f };
        mediation?.Invoke(Mediation);
        World.Runtime.SetService(service?.Invoke(Mediation) ?? Mediation);
        Prefs.SetInt("NextLevel", 3);
        World.Boot();
        World.Frames(12);
        Store.SetNextLevelData();
        Store.SetCoins(coins);
        Store.SetHearts(2, Economy.AccrualSource.None);
        new SceneObject("AnalyticsManager").AddBehaviour<AnalyticsManager>();
        if (ads)
        {
            new SceneObject("VideoAdsManager").AddBehaviour<VideoAdsManager>();
            if (adsReady)
            {
                World.RunFor(Mediation.InitializeSeconds + Mediation.LoadSeconds + 0.05f);
            }
        }

        World.Runtime.Scenes.Register(scene, _ =>
        {
            var host = PopupManager.Create();
            Host = scene == ScenesController.LobbySceneName ? LobbyPopupTemplates.AddTo(host) : CoreGamePopups.AddTo(host);
            if (sagaMap)
            {
                Map = StandInLobby.Build(coins);
            }
        });
        World.Runtime.Scenes.LoadScene(scene);
        Ui = new UiDriver(World.Runtime, GameWorld.Step);
        Ui.Frames(2);
        DataManager.OnEconomyValueUpdate += Record;
        LobbyPages.OpenShop = currency => ShopPages.Add(currency);
        LobbyPopups.Shop = done =>
        {
            ShopPopups++;
            PendingShop = done;
        };
    }

    public GameWorld World { get; }

    public DesktopMediation Mediation { get; }

    public DataManager Store => World.Store;

    public PopupManager Host { get; private set; } = null!;

    public SagaLevels.LevelsLoader? Map { get; private set; }

    public StandInCoinBar CoinBar => (StandInCoinBar)Map!.coinBar!;

    public UiDriver Ui { get; }

    public double Now => World.Runtime.Time.Time;

    /// <summary>Every economy change since the world was made: (code, change, source, game time).</summary>
    public List<(string Code, int Change, Economy.AccrualSource Source, double At)> Changes { get; } = [];

    public List<Currency.ID> ShopPages { get; } = [];

    public int ShopPopups { get; private set; }

    public Action<bool>? PendingShop { get; private set; }

    public string Trail => Store.LocationBreadcrumbs.GetBreadcrumbs();

    public List<Popup> Open => Host.OpenPanels().Where(static p => !p.IsClosing).ToList();

    public T Top<T>()
        where T : Popup => Assert.IsType<T>(PopupManager.Top());

    public string Text(string nameOrPath) => Ui.ReadText(nameOrPath);

    public bool Shown(string nameOrPath) => Ui.IsShown(nameOrPath);

    /// <summary>The changes without their times.</summary>
    public List<(string Code, int Change, Economy.AccrualSource Source)> Booked() => Changes.ConvertAll(static c => (c.Code, c.Change, c.Source));

    /// <summary>The "VirtualCurrencyPaid" events as (purchase id, type, amount, price, currency).</summary>
    public List<(string Id, string Type, int Amount, int Price, string Currency)> Payments() =>
        World.Events("analytics", "VirtualCurrencyPaid")
            .Select(static e => e["values"]!)
            .Select(static v => ((string)v["purchaseId"]!, (string)v["purchaseType"]!, (int)v["purchaseAmount"]!, (int)v["purchasePrice"]!, (string)v["purchaseCurrency"]!))
            .ToList();

    /// <summary>The stand-in video on screen.</summary>
    public AdvertisementPanel? Video => Mediation.Showing is { IsAlive: true } panel ? panel : null;

    /// <summary>Watches the video on screen to its end and closes it with its button, as a player does.</summary>
    public void WatchVideo()
    {
        World.RunUntilWithin(() => Video is not null, 2f);
        World.RunUntilWithin(() => Video!.Finished, Mediation.VideoSeconds + 0.2f);
        Ui.Tap(Video!.Owner.Find("Close")!);
    }

    /// <summary>Closes the video on screen before its reward.</summary>
    public void SkipVideo()
    {
        World.RunUntilWithin(() => Video is not null, 2f);
        Ui.Tap(Video!.Owner.Find("Close")!);
    }

    /// <summary>Lets a popup grow into place, so presses land where its buttons settle.</summary>
    public void Settle() => Ui.RunFor(0.3f);

    private int Balance(string code) => code switch
    {
        "Coins" => Store.GetCoins(),
        "Hearts" => Store.GetHearts(),
        _ => Store.GetBooster(code),
    };

    private readonly Dictionary<string, int> _last = [];

    private void Record(string code, int value, Economy.AccrualSource source)
    {
        var before = _last.TryGetValue(code, out var b) ? b : value;
        _last[code] = value;
        Changes.Add((code, value - before, source, Now));
    }

    /// <summary>Starts recording from the balances as they stand.</summary>
    public void ClearChanges()
    {
        Changes.Clear();
        foreach (var code in new[] { "Coins", "Hearts", "Undo", "ExtraSlot", "Magnet", "NoAds", "InfiniteHearts", "Return3", "Flashlight", "Shuffle" })
        {
            _last[code] = Balance(code);
        }
    }

    public void Dispose()
    {
        DataManager.OnEconomyValueUpdate -= Record;
        LobbyPopups.Reset();
        LobbyPages.Reset();
        World.Dispose();
    }
}
