/*
 * Drives the purchase manager through a scripted store and compares what the player gets with what
 * was bought. The constructor writes two small documents, and Start then sets up the store
 * service, the player data and the manager. A test makes the store report a success or failure and
 * reads the outcome from the recorded panels and economy changes, the player data, and the
 * transactions the store was told are finished. The economy event and the panel delegates are
 * static, so Dispose must undo them. After a world restart, Start has to be called again to get a
 * new manager.
 */
using Quorvel.Engine;
using Quorvel.Game.Services;
using Quorvel.Game.Tests.Kit;
using Quorvel.Game.Tests.Startup;
using ID = Currency.ID;

namespace Quorvel.Game.Tests.Services;

/// <summary>
/// Purchases from the store's report to the goods: each kind of product granted once, at the report, whatever
/// listens; failures, the retry, the store's time-out and reports from another thread.
/// </summary>
public sealed class PurchaseTests : IDisposable
{
    /// <summary>
    /// For InfiniteHearts the Duration is what counts, so the small bundle grants 120 minutes, not
    /// 1. "q_coins_bundle_800" holds the words of two kinds and must come out as a coin pack.
    /// "q_free_coins" is listed here but is not handed to the store.
    /// </summary>
    private const string ShopDoc = """
        { "IAPPurchase": {
            "Bundles": [
              { "id": "q_bundle_small", "Title": "Small Bundle", "Cost": 4.99, "Coins": { "Code": "Coins", "Amount": 1000 },
                "Boosters": [ { "Code": "Undo", "Amount": 2 }, { "Code": "InfiniteHearts", "Amount": 1, "Duration": 120 } ] },
              { "id": "q_bundle_royal", "Title": "Royal Bundle", "Cost": 24.99, "Coins": { "Code": "Coins", "Amount": 5000 },
                "Boosters": [ { "Code": "Magnet", "Amount": 3 }, { "Code": "NoAds", "Amount": 1 } ] } ],
            "PackofTwo": [ { "id": "q_remove_ads", "Cost": 3 }, { "id": "q_free_coins", "Amount": 50, "Duration": 60 } ],
            "ShopItems": [ { "id": "q_coins_500", "Amount": 500, "Cost": 1.99 }, { "id": "q_coins_bundle_800", "Amount": 800, "Cost": 2.99 } ],
            "SpinWheelItems": [ { "id": "q_wheel_spin", "Amount": 1, "Cost": 0.99 } ] } }
        """;

    /// <summary>
    /// No pack has a price here. The three parts of the all-in-one pack have ids of their own and
    /// are products too; bought together they add up to 500 + 1000 coins and 1 + 2 Undo.
    /// </summary>
    private const string PacksDoc = """
        {
          "StarterPack": { "id": "q_starter", "Goods": [ { "code": "Coins", "amount": 500 }, { "code": "Undo", "amount": 1 }, { "code": "InfiniteHearts", "amount": 1, "Duration": 60 } ] },
          "MegaPack": { "id": "q_mega", "Goods": [ { "code": "Coins", "amount": 2000 }, { "code": "Magnet", "amount": 2 } ] },
          "AdvancePack": { "id": "q_advance", "Goods": [ { "code": "Flashlight", "amount": 2 } ] },
          "SteamPack": { "id": "q_steam", "Goods": [ { "code": "Return3", "amount": 3 }, { "code": "NoAds", "amount": 1 } ] },
          "AllInOnePack": { "id": "q_all_in_one",
            "pack1": { "id": "q_part_1", "Goods": [ { "code": "Coins", "amount": 500 }, { "code": "Undo", "amount": 1 } ] },
            "pack2": { "id": "q_part_2", "Goods": [ { "code": "Coins", "amount": 1000 } ] },
            "pack3": { "id": "q_part_3", "Goods": [ { "code": "Undo", "amount": 2 } ] } }
        }
        """;

    private readonly GameWorld _world;
    /// <summary>
    /// Amount is the new total after the change, not the amount added.
    /// </summary>
    private readonly List<(string Type, int Amount, Economy.AccrualSource Source)> _economy = [];
    private readonly List<(string Panel, PurchaseGrant Grant)> _panels = [];
    /// <summary>
    /// Keeps the retry action with its failure, so a test can press it later, after other purchases
    /// have happened.
    /// </summary>
    private readonly List<(PurchaseFailure Failure, Action TryAgain)> _failPanels = [];

    public PurchaseTests()
    {
        _world = new GameWorld(settings: new Dictionary<string, object?> { [AttributionAnalytics.PaidRemoveAdsSetting] = "paid-remove-ads" });
        // Both documents must be in place before Start, since the manager it creates sells from
        // them.
        _world.Resources.Write("ShopMeta.json", ShopDoc);
        _world.Resources.Write("PacksMeta.json", PacksDoc);
        DataManager.OnEconomyValueUpdate += OnEconomy;
        // The success handlers record the panel and report it closed at once, as though the player
        // had dismissed it without delay.
        PurchasePanels.ShopPurchaseSuccess = (g, closed) => Panel("ShopPurchaseSuccess", g, closed);
        PurchasePanels.NoAdsPurchase = (g, closed) => Panel("NoAdsPurchasePanel", g, closed);
        PurchasePanels.PackReward = (g, closed) => Panel("PurchasePanel", g, closed);
        PurchasePanels.ShopPurchaseFail = (f, tryAgain, closed) =>
        {
            _failPanels.Add((f, tryAgain));
            // Closing does not retry; a second attempt happens only when a test calls the stored
            // action.
            closed();
        };
    }

    /// <summary>
    /// Start registers whichever store is held here. A test that restarts can put in a new one, so
    /// that its lists hold nothing from the earlier run.
    /// </summary>
    private ScriptedStore Store { get; set; } = new();

    private IAPManager Manager { get; set; } = null!;

    public void Dispose()
    {
        // The event is static: left attached, this handler would go on recording changes made by
        // later tests.
        DataManager.OnEconomyValueUpdate -= OnEconomy;
        PurchasePanels.Reset();
        _world.Dispose();
    }

    private void OnEconomy(string type, int amount, Economy.AccrualSource source) => _economy.Add((type, amount, source));

    private void Panel(string name, PurchaseGrant grant, Action closed)
    {
        _panels.Add((name, grant));
        closed();
    }

    /// <summary>The player data store, then the purchase manager over the scripted store, as the boot scene makes them.</summary>
    private IAPManager Start(Action<ScriptedStore>? script = null)
    {
        // Coins are set to 0 on the first start only. After a restart the key exists and the saved
        // balance is kept, which the repeated-report test depends on.
        if (!Prefs.HasKey("Coins"))
        {
            Prefs.SetInt("Coins", 0);
        }

        // The script runs before the manager exists, so purchases reported at start and a store
        // that is not ready yet are already arranged when the manager first meets the store.
        script?.Invoke(Store);
        _world.Runtime.SetService<IStoreService>(Store);
        _world.StartStore();
        Manager = new SceneObject("IAPManager").AddBehaviour<IAPManager>();
        return Manager;
    }

    /// <summary>
    /// Keeps the order of the entries, so comparing with a grant's reward also checks the order of
    /// the goods.
    /// </summary>
    private static List<KeyValuePair<ID, int>> Map(params (ID Code, int Amount)[] entries) => entries.Select(static e => KeyValuePair.Create(e.Code, e.Amount)).ToList();

    /// <summary>
    /// Columns are the id, its kind, the panel expected and the goods. For InfiniteHearts the
    /// amount is in minutes, and the all-in-one row holds the sums over its three parts.
    /// </summary>
    public static TheoryData<string, ProductKind, string, (ID Code, int Amount)[]> Products => new()
    {
        { "q_coins_500", ProductKind.CoinPack, "ShopPurchaseSuccess", [(ID.Coins, 500)] },
        { "q_coins_bundle_800", ProductKind.CoinPack, "ShopPurchaseSuccess", [(ID.Coins, 800)] },
        { "q_bundle_small", ProductKind.Bundle, "ShopPurchaseSuccess", [(ID.Coins, 1000), (ID.Undo, 2), (ID.InfiniteHearts, 120)] },
        { "q_bundle_royal", ProductKind.Bundle, "ShopPurchaseSuccess", [(ID.Coins, 5000), (ID.Magnet, 3), (ID.NoAds, 1)] },
        { "q_remove_ads", ProductKind.RemoveAds, "NoAdsPurchasePanel", [(ID.NoAds, 1)] },
        { "q_starter", ProductKind.Pack, "PurchasePanel", [(ID.Coins, 500), (ID.Undo, 1), (ID.InfiniteHearts, 60)] },
        { "q_mega", ProductKind.Pack, "PurchasePanel", [(ID.Coins, 2000), (ID.Magnet, 2)] },
        { "q_advance", ProductKind.Pack, "PurchasePanel", [(ID.Flashlight, 2)] },
        { "q_steam", ProductKind.Pack, "PurchasePanel", [(ID.Return3, 3), (ID.NoAds, 1)] },
        { "q_part_2", ProductKind.Pack, "PurchasePanel", [(ID.Coins, 1000)] },
        { "q_all_in_one", ProductKind.AllInOnePack, "PurchasePanel", [(ID.Coins, 1500), (ID.Undo, 3)] },
    };

    [Theory]
    [MemberData(nameof(Products))]
    public void A_bought_product_is_credited_by_its_kind_at_the_report_and_shown_on_its_one_panel(string productId, ProductKind kind, string panel, (ID Code, int Amount)[] reward)
    {
        Start();
        var store = DataManager.instance!;
        var coinsBefore = store.GetCoins();

        // No Buy comes first: the report alone must be enough for the goods to be granted.
        Store.ReportBought(productId);

        var (shownOn, grant) = Assert.Single(_panels);
        Assert.Equal(panel, shownOn);
        Assert.Equal(kind, grant.Kind);
        Assert.Equal(Map(reward), grant.Reward.ToList());

        // Everything is credited before the panel: counts, coins, unlimited minutes, no-ads.
        var source = kind is ProductKind.Pack or ProductKind.AllInOnePack ? Economy.AccrualSource.PurchasedFreomPO : Economy.AccrualSource.PurchasedInShop;
        foreach (var (code, amount) in reward)
        {
            switch (code)
            {
                case ID.InfiniteHearts:
                    // Minutes become seconds, with one second allowed for time passing during the
                    // test: 60 minutes must leave 3599 to 3600. The hearts must not also be
                    // counted as a booster.
                    Assert.InRange(store.UnlimitedHeartsSecondsLeft(), amount * 60 - 1, amount * 60);
                    Assert.Equal(0, store.GetBooster("InfiniteHearts"));
                    break;
                case ID.NoAds:
                    // GetAds turns false once advertisements are removed. Like the hearts, this is
                    // a state and leaves no booster count.
                    Assert.False(store.GetAds());
                    Assert.Equal(0, store.GetBooster("NoAds"));
                    break;
                case ID.Coins:
                    Assert.Equal(coinsBefore + amount, store.GetCoins());
                    // The event carries the total, so the expected figure is the balance before
                    // plus the amount bought.
                    Assert.Contains(("Coins", coinsBefore + amount, source), _economy);
                    break;
                default:
                    // Boosters start at zero here, so the amount bought is also the new total.
                    Assert.Equal(amount, store.GetBooster(code.ToString()));
                    Assert.Contains((code.ToString(), amount, source), _economy);
                    break;
            }
        }

        // The reverse check: a product without NoAds must leave advertisements on.
        if (!reward.Any(static r => r.Code == ID.NoAds))
        {
            Assert.True(store.GetAds());
        }

        // Only the remove-ads offer sends the attribution event of a bought removal of advertisements.
        Assert.Equal(kind == ProductKind.RemoveAds ? 1 : 0, _world.Events("attribution", "event").Count);
        // The store is told once, with the transaction of this very grant, that the purchase was
        // delivered.
        Assert.Equal([grant.TransactionId], Store.Finished);
    }

    [Fact]
    public void A_bought_wheel_spin_is_kept_for_the_wheel_across_a_restart_and_taken_once()
    {
        Start();
        var spins = new List<bool>();
        Manager.Buy("q_wheel_spin", spins.Add);
        Store.ReportBought("q_wheel_spin");

        // The asker hears of success, yet no panel opens: the spin is stored for the wheel
        // instead.
        Assert.Equal([true], spins);
        Assert.Empty(_panels);
        Assert.Equal(1, Manager.BoughtWheelSpins);

        // The spin is still unused at this point, so finding it after the restart proves that it
        // was saved.
        _world.Restart();
        Start();
        Assert.True(Manager.TakeBoughtWheelSpin());
        Assert.False(Manager.TakeBoughtWheelSpin());
        Assert.Equal(0, Manager.BoughtWheelSpins);
    }

    /// <summary>
    /// Ids must match exactly: a change of case, a trailing space or an empty text is refused.
    /// "q_coins_999" looks like a coin pack by its text, but no document lists it.
    /// </summary>
    [Theory]
    [InlineData("q_coins_999")]
    [InlineData("q_bundle_missing")]
    [InlineData("Q_COINS_500")]
    [InlineData("q_starter ")]
    [InlineData("")]
    public void A_report_of_an_id_the_game_does_not_sell_exactly_is_logged_and_grants_nothing(string productId)
    {
        Start();
        // Counted after Start, so that changes made while starting up are not taken for a grant.
        var before = _economy.Count;
        using var log = Log.Capture();

        Store.ReportBought(productId);

        Assert.Equal(before, _economy.Count);
        Assert.Empty(_panels);
        // The purchase is not marked finished, so the store is never told that something was
        // delivered when nothing was.
        Assert.Empty(Store.Finished);
        Assert.True(DataManager.instance!.GetAds());
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("does not sell", StringComparison.Ordinal));
    }

    [Fact]
    public void A_purchase_is_granted_once_however_often_it_is_reported_and_whoever_listens()
    {
        // Reported at start, before any shop exists: an unfinished purchase of an earlier run.
        Start(s => s.ReportAtStart.Add(new StorePurchase("q_coins_500", "earlier-run")));
        Assert.Equal(500, DataManager.instance!.GetCoins());
        Assert.Equal(["earlier-run"], Store.Finished);

        // Two shops listening (the lobby's page and a popup) hear one grant, and the coins come once.
        var heard = new List<string>();
        Manager.PurchaseGrantedEvent += g => heard.Add("page " + g.ProductId);
        Manager.PurchaseGrantedEvent += g => heard.Add("popup " + g.ProductId);
        var purchase = Store.ReportBought("q_coins_500");
        // Repeats are recognised by transaction id, not by product. The earlier run's purchase was
        // the same product, yet it did not stop this one; the same transaction a second time adds
        // nothing.
        Store.ReportBought("q_coins_500", purchase.TransactionId);
        Assert.Equal(["page q_coins_500", "popup q_coins_500"], heard);
        Assert.Equal(1000, DataManager.instance.GetCoins());
        // One panel for the purchase reported at start and one for the new one; the repeat shows
        // none.
        Assert.Equal(2, _panels.Count);

        // The store reports the same purchase again in the next run: it is told it was delivered, and nothing more comes.
        _world.Restart();
        // With a new store, the finished list checked below can only hold what this run reported.
        Store = new ScriptedStore();
        Start(s => s.ReportAtStart.Add(purchase));
        Assert.Equal(1000, DataManager.instance!.GetCoins());
        // A repeat grants nothing but is still finished, so the store can stop reporting it.
        Assert.Equal([purchase.TransactionId], Store.Finished);
    }

    [Fact]
    public void Try_again_buys_the_product_that_failed_not_the_last_one_asked_for()
    {
        Start();
        var results = new List<(string, bool)>();
        Manager.Buy("q_mega", ok => results.Add(("mega", ok)));
        Store.ReportFailed("q_mega", PurchaseFailureReason.PaymentDeclined);
        var (failure, tryAgain) = Assert.Single(_failPanels);
        Assert.Equal(new PurchaseFailure("q_mega", PurchaseFailureReason.PaymentDeclined, "PaymentDeclined"), failure);

        // Meanwhile another offer is bought; the failure panel's retry still asks for the pack that failed.
        Manager.Buy("q_coins_500", ok => results.Add(("coins", ok)));
        Store.ReportBought("q_coins_500");
        // The action remembers its own product: "q_mega" is requested again although "q_coins_500"
        // was the last one asked for.
        tryAgain();

        Assert.Equal(["q_mega", "q_coins_500", "q_mega"], Store.BuyRequests);
        // The first asker was answered when the purchase failed, and the retry does not answer it
        // again.
        Assert.Equal([("mega", false), ("coins", true)], results);
        Assert.Equal("q_mega", Manager.PendingProductId);
        // The retry is still waiting for the store, so the pack's magnets have not been granted.
        Assert.Equal(0, DataManager.instance!.GetBooster("Magnet"));
    }

    [Fact]
    public void A_store_that_never_answers_times_out_and_a_late_report_still_grants_the_goods()
    {
        Start();
        var results = new List<bool>();
        Manager.Buy("q_bundle_small", results.Add);
        // Stops one second short of the limit, where the request must still be open and
        // unanswered.
        _world.RunFor(IAPManager.PurchaseTimeoutSeconds - 1f);
        Assert.Empty(results);
        Assert.Equal("q_bundle_small", Manager.PendingProductId);

        // The total is now a tenth of a second past the limit, which avoids testing exactly on the
        // boundary.
        _world.RunFor(1.1f);
        Assert.Equal([false], results);
        Assert.Null(Manager.PendingProductId);
        Assert.Equal(PurchaseFailureReason.TimedOut, Assert.Single(_failPanels).Failure.Reason);

        // The store answers after all: the player paid, so the bundle is granted; the asker was told already.
        Store.ReportBought("q_bundle_small");
        Assert.Equal(1000, DataManager.instance!.GetCoins());
        // The request ended with the time-out, so the late grant counts as one nobody asked for,
        // and the callback keeps its single false.
        Assert.False(Assert.Single(_panels).Grant.Requested);
        Assert.Equal([false], results);

        // A failure the store reports for a purchase that has timed out already changes nothing.
        Store.ReportFailed("q_bundle_small");
        Assert.Single(_failPanels);
    }

    [Fact]
    public void One_purchase_is_asked_at_a_time_and_an_unknown_or_early_one_fails_at_the_next_frame()
    {
        Start(s => s.ReadyAtOnce = false);
        var results = new List<(string, bool)>();
        Manager.Buy("q_mega", ok => results.Add(("early", ok)));
        // The refusal is not given inside the Buy call; the asker hears it once frames run.
        Assert.Empty(results);
        _world.Frames(2);
        Assert.Equal([("early", false)], results);
        Assert.Equal(PurchaseFailureReason.StoreNotReady, Manager.LastFailure!.Reason);

        Store.ReportReady();
        Manager.Buy("q_mega", ok => results.Add(("mega", ok)));
        Manager.Buy("q_steam", ok => results.Add(("steam", ok)));
        // The unknown id fails as ProductUnavailable even while "q_mega" is pending, so the
        // product is looked up before the check for a purchase in progress.
        Manager.Buy("q_nothing", ok => results.Add(("nothing", ok)));
        _world.Frames(2);

        // Refused requests never reach the store, and they leave the pending one untouched.
        Assert.Equal(["q_mega"], Store.BuyRequests);
        Assert.Equal("q_mega", Manager.PendingProductId);
        Assert.Equal([("early", false), ("steam", false), ("nothing", false)], results);
        Assert.Equal([PurchaseFailureReason.StoreNotReady, PurchaseFailureReason.PurchaseInProgress, PurchaseFailureReason.ProductUnavailable], _failPanels.Select(static f => f.Failure.Reason));
    }

    [Fact]
    public void A_report_from_another_thread_is_granted_on_the_main_thread_at_the_next_frame()
    {
        Start();
        var mainThread = Environment.CurrentManagedThreadId;
        var grantedOn = new List<int>();
        Manager.PurchaseGrantedEvent += _ => grantedOn.Add(Environment.CurrentManagedThreadId);

        var reporter = new Thread(() => Store.ReportBought("q_coins_500"));
        reporter.Start();
        // Waiting for the thread makes sure the report has been made, so the empty list below
        // means the grant was held back and not merely late.
        reporter.Join();
        Assert.Empty(grantedOn);
        Assert.Equal(0, DataManager.instance!.GetCoins());

        // One frame is enough for the main thread to pick up the waiting report and grant it.
        _world.Frames(1);
        Assert.Equal([mainThread], grantedOn);
        Assert.Equal(500, DataManager.instance.GetCoins());
    }

    [Fact]
    public void The_store_gets_every_product_with_the_documents_prices_and_stand_in_prices_for_the_packs()
    {
        Start();
        Assert.Equal("$1.99", Manager.GetPriceText("q_coins_500"));
        Assert.Equal("$4.99", Manager.GetPriceText("q_bundle_small"));
        Assert.Equal("$3.00", Manager.GetPriceText("q_remove_ads"));
        Assert.Equal("$0.99", Manager.GetPriceText("q_wheel_spin"));
        // The pack document names no price, so this figure and the all-in-one price do not come
        // from the documents, unlike the four above.
        Assert.Equal("$1.99", Manager.GetPriceText("q_starter"));
        Assert.Equal("$29.99", Manager.GetPriceText("q_all_in_one"));
        // An id that is not on sale gives an empty text rather than an error.
        Assert.Equal("", Manager.GetPriceText("q_free_coins"));
        // Order is checked too: coin packs, bundles, remove-ads, the packs with the three parts
        // ahead of the whole, and the wheel spin last. The free coins are absent.
        Assert.Equal(
            ["q_coins_500", "q_coins_bundle_800", "q_bundle_small", "q_bundle_royal", "q_remove_ads", "q_starter", "q_mega", "q_advance", "q_steam", "q_part_1", "q_part_2", "q_part_3", "q_all_in_one", "q_wheel_spin"],
            Store.Products.Keys);
    }
}
