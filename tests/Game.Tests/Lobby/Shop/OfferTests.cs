/*
 * Opens a lobby over a scripted store and checks the offers on its home page, the pack popups and
 * what each bought pack grants. The constructor prepares the shop documents, the store and the
 * advertisement flag before the game boots, then runs the world briefly so that the home page
 * makes its first choice. The names chosen for the run live in the store object's posNames; Choose
 * replaces them and has the home page lay its buttons again. Goods are credited when the scripted
 * store reports a purchase, so tests read the balances around ReportBought and again once the
 * panels have ended.
 */
using Quorvel.Game.Services;
using Quorvel.Game.Tests.Kit;
using ID = Currency.ID;

namespace Quorvel.Game.Tests.Lobby.Shop;

/// <summary>
/// The home page's offers: which buttons show (all while the lobby is new, else three a run from the engine's
/// seeded random source), the pack popups' texts, and buying a pack through them (credited once at the store's
/// report; the reward reveal only shows it).
/// </summary>
public sealed class OfferTests : IDisposable
{
    private readonly ScriptedStore _store = new();
    private readonly LobbyWorld _lobby;

    public OfferTests()
    {
        _lobby = LobbyWorld.Open(12, prepare: w =>
        {
            ShopDocs.Prepare(w, _store);
            // Advertisements must be on before the game boots, since the no-ads offer is among
            // those the tests expect to see.
            w.Preferences.SetInt("ShowAds", 1);
        });
        _lobby.RunFor(0.1f);
    }

    public void Dispose()
    {
        _lobby.Dispose();
        PurchasePanels.Reset();
    }

    /// <summary>
    /// Looked up in the active scene at each use, so no test holds on to a manager from a scene
    /// that has gone.
    /// </summary>
    private POSManager Offers => _lobby.Runtime.Scenes.ActiveScene.FindBehaviour<POSManager>()!;

    private List<string> ShownNames => Offers.Shown.Select(static b => b.Name).ToList();

    /// <summary>
    /// Pins the run's offers to the given names. Called without names it leaves the list empty, and
    /// the home page then chooses afresh or, in a new lobby, shows them all.
    /// </summary>
    private void Choose(params string[] names)
    {
        _lobby.Store.posNames.Clear();
        _lobby.Store.posNames.AddRange(names);
        _lobby.Home.ResetPopups();
    }

    [Fact]
    public void A_new_lobby_shows_every_offer_in_two_columns_and_chooses_none()
    {
        // This level makes the lobby count as new. The list of chosen names must then stay empty,
        // because showing every offer is not a choice for the run.
        _lobby.Store.activeLobbyLevel = 13;
        Choose();

        Assert.Equal(["StarterPack", "MegaPack", "AdvancePack", "SteamPack", "AllInOnePack", "NoAds"], ShownNames);
        Assert.All(Offers.Shown, b => Assert.True(_lobby.Ui.IsShown(b)));
        // Six offers stand three to a column: one column is the manager's own object, the other
        // its left container.
        Assert.Equal(3, Offers.Owner.Children.Count(static c => c.ActiveSelf));
        Assert.Equal(3, Offers.leftButtonContainer!.Owner.Children.Count(static c => c.ActiveSelf));
        Assert.Empty(_lobby.Store.posNames);
    }

    [Fact]
    public void Later_three_distinct_offers_are_chosen_once_a_run_and_shown_again_on_the_next_visit()
    {
        var first = ShownNames;
        Assert.Equal(3, first.Distinct().Count());
        // Both sides are sorted because only the set of offers matters here, not the place of each
        // button.
        Assert.Equal(first.Order(), _lobby.Store.posNames.Order());
        Assert.All(Offers.Shown, b => Assert.True(_lobby.Ui.IsShown(b)));

        // Laying the popups again stands for the next visit. The names kept for the run must be
        // used again instead of a new draw.
        _lobby.Home.ResetPopups();
        Assert.Equal(first.Order(), ShownNames.Order());
    }

    [Fact]
    public void The_choice_follows_the_engines_seeded_random_source()
    {
        List<string> ChoiceWith(int seed)
        {
            // Each draw moves the random source on, so it is seeded anew right before the choice;
            // otherwise the result would depend on earlier draws too.
            _lobby.Runtime.Random.Reseed(seed);
            Choose();
            return ShownNames;
        }

        // The list is built at once, so that all twelve first choices are finished before the
        // second round starts.
        var choices = Enumerable.Range(1, 12).Select(ChoiceWith).ToList();
        Assert.Equal(choices.Select(static c => string.Join(",", c)), Enumerable.Range(1, 12).Select(s => string.Join(",", ChoiceWith(s))));
        // Guards against a choice that ignores the seed, which would pass the comparison above.
        Assert.True(choices.Select(static c => string.Join(",", c)).Distinct().Count() > 1, "Every seed gave the same offers.");
    }

    /// <summary>
    /// The names in kept must survive the purchase. The total stays at three, so each dropped offer
    /// is replaced by one that was not chosen before.
    /// </summary>
    [Theory]
    [InlineData("t_coins_500", new[] { "MegaPack", "NoAds" })]
    [InlineData("t_remove_ads", new[] { "MegaPack" })]
    public void A_bought_product_drops_the_starter_pack_and_removed_ads_the_no_ads_offer_for_ones_not_chosen_yet(string product, string[] kept)
    {
        Choose("StarterPack", "MegaPack", "NoAds");
        Assert.Equal(["StarterPack", "MegaPack", "NoAds"], ShownNames);

        _store.ReportBought(product);
        _lobby.RunFor(0.3f);

        Assert.Equal(3, _lobby.Store.posNames.Count);
        Assert.DoesNotContain("StarterPack", _lobby.Store.posNames);
        Assert.All(kept, k => Assert.Contains(k, _lobby.Store.posNames));
        Assert.Equal(_lobby.Store.posNames.Order(), ShownNames.Order());
    }

    /// <summary>
    /// The texts follow from the pack document: 45 minutes of hearts read "45m" and 90 minutes read
    /// "2h". The advance pack holds a single goods, so just one slot may stay visible.
    /// </summary>
    [Theory]
    [InlineData("StarterPack", "Starter Pack", new[] { "500", "x2", "45m" })]
    [InlineData("MegaPack", "Mega Pack", new[] { "2000", "x2", "2h" })]
    [InlineData("AdvancePack", "Advanced Pack", new[] { "x2" })]
    public void A_pack_popup_fills_only_the_slots_it_has_goods_for(string button, string crumb, string[] texts)
    {
        Choose(button);
        _lobby.Tap("Offers/" + button);
        var popup = Assert.IsAssignableFrom<PackPanel>(PopupManager.Top());
        _lobby.RunFor(0.7f);

        Assert.Equal(texts, popup.amounts.Where(a => _lobby.Ui.IsShown(a.Owner)).Select(static a => a.Text));
        // Counts the slots themselves and not their texts, so an unused slot has to be hidden as a
        // whole and not merely left blank.
        Assert.Equal(texts.Length, popup.amounts.Count(static a => a.Owner.Parent!.ActiveSelf));
        Assert.EndsWith(crumb, _lobby.Trail);
        Assert.Equal(_store.GetPriceText(popup.starterPack!.id), popup.cost!.Text);

        // Its close button buys nothing.
        _lobby.Ui.Tap(popup.btnClose!);
        _lobby.Frames(2);
        Assert.Empty(_store.BuyRequests);
        Assert.DoesNotContain(crumb, _lobby.Trail);
    }

    /// <summary>
    /// The coin rows name "Coins" as the booster too and repeat the amount as the count. One coin
    /// pack has "bundle" in its id and must still grant plain coins. The all-in-one row is the sum
    /// of its parts: 500 and 1000 coins, 1 and 2 undos.
    /// </summary>
    [Theory]
    [InlineData("t_coins_500", 500, "Coins", 500, 0)]
    [InlineData("t_coins_bundle_800", 800, "Coins", 800, 0)]
    [InlineData("t_starter", 500, "Undo", 2, 45)]
    [InlineData("t_mega", 2000, "Magnet", 2, 90)]
    [InlineData("t_advance", 0, "Flashlight", 2, 0)]
    [InlineData("t_steam", 0, "Return3", 3, 0)]
    [InlineData("t_part_2", 1000, "Undo", 0, 0)]
    [InlineData("t_all_in_one", 1500, "Undo", 3, 0)]
    public void Each_product_grants_its_goods_once_at_the_report_whatever_its_panel_does(string product, int coins, string booster, int count, int heartMinutes)
    {
        var before = (Coins: _lobby.Store.GetCoins(), Booster: _lobby.Store.GetBooster(booster), Hearts: _lobby.Store.UnlimitedHeartsSecondsLeft());

        _store.ReportBought(product);
        _lobby.Frames(1);
        var after = (Coins: _lobby.Store.GetCoins(), Booster: _lobby.Store.GetBooster(booster), Hearts: _lobby.Store.UnlimitedHeartsSecondsLeft());
        // For the coin rows the extra term is count less coins, 500 - 500 = 0, so the same grant
        // is not expected twice.
        Assert.Equal(before.Coins + coins + (booster == "Coins" ? count - coins : 0), after.Coins);
        if (booster != "Coins")
        {
            Assert.Equal(before.Booster + count, after.Booster);
        }

        // The hearts run down while the frame passes, so up to two seconds may be missing: 45
        // minutes give 2698 to 2700 seconds.
        Assert.InRange(after.Hearts - before.Hearts, heartMinutes * 60 - 2, heartMinutes * 60);

        // Whatever panel shows it runs to its end (a tap where one waits for it) and credits nothing more.
        for (var i = 0; i < 8; i++)
        {
            // The result panel waits for a tap on the button of whichever layout it shows.
            // Products shown by another panel skip this and just run on for the eight seconds.
            if (_lobby.Runtime.Scenes.ActiveScene.FindBehaviour<ShopPurchaseSuccess>() is { } result)
            {
                _lobby.Ui.Tap(result.bundlePanel!.ActiveSelf ? result.bundleContinue! : result.btnContinue!);
            }

            _lobby.RunFor(1f);
        }

        Assert.Null(PopupManager.Top());
        Assert.Null(_lobby.Runtime.Scenes.ActiveScene.FindBehaviour<ShopPurchaseSuccess>());
        Assert.Equal(after.Coins, _lobby.Store.GetCoins());
        Assert.Equal(after.Booster, _lobby.Store.GetBooster(booster));
    }

    [Fact]
    public void A_pack_is_bought_from_its_popup_and_the_reveal_shows_the_map_it_was_granted()
    {
        Choose("StarterPack");
        _lobby.Tap("Offers/StarterPack");
        _lobby.RunFor(0.7f);
        _lobby.Tap("Starter Pack Panel/Panel/Buy");
        _lobby.Frames(2);
        Assert.Equal(["t_starter"], _store.BuyRequests);
        Assert.Null(PopupManager.Top());

        // Read after the buy request but before the report, so the 500 coins checked below can
        // only come from the report.
        var coins = _lobby.Store.GetCoins();
        _store.ReportBought("t_starter");
        _lobby.Frames(2);
        var reveal = Assert.IsType<PurchasePanel>(PopupManager.Top());
        // Hearts enter the reward map with their 45 minutes, not with their amount of 1.
        Assert.Equal([(ID.Coins, 500), (ID.Undo, 2), (ID.InfiniteHearts, 45)], reveal._reward.Select(static e => (e.Key, e.Value)));
        Assert.Equal(coins + 500, _lobby.Store.GetCoins());
    }

    [Fact]
    public void The_all_in_one_popup_buys_each_part_or_all_three_and_its_grant_adds_the_parts_up()
    {
        Choose("AllInOnePack");
        _lobby.Tap("Offers/AllInOnePack");
        var popup = Assert.IsType<AllInOnePackPanel>(PopupManager.Top());
        _lobby.RunFor(0.7f);
        Assert.Equal(["500", "x1"], popup.pack1Amounts.Where(static a => a.Owner.Parent!.ActiveSelf).Select(static a => a.Text));
        Assert.Equal(["1000"], popup.pack2Amounts.Where(static a => a.Owner.Parent!.ActiveSelf).Select(static a => a.Text));
        Assert.Equal(_store.GetPriceText("t_all_in_one"), popup.cost!.Text);

        _lobby.Ui.Tap(popup.pack2BuyBtn!);
        _lobby.Frames(2);
        Assert.Equal(["t_part_2"], _store.BuyRequests);
        Assert.EndsWith("Lobby", _lobby.Trail);

        // The whole pack is reported although only its second part was asked for, since the grant
        // follows the reported product. The equal goods of the parts are merged: 500 + 1000 coins
        // and 1 + 2 undos.
        _store.ReportBought("t_all_in_one");
        _lobby.Frames(2);
        var reveal = Assert.IsType<PurchasePanel>(PopupManager.Top());
        Assert.Equal([(ID.Coins, 1500), (ID.Undo, 3)], reveal._reward.Select(static e => (e.Key, e.Value)));
    }

    /// <summary>
    /// The change comes at exactly 60 minutes: 59 still reads in minutes, 60 is "1h", and a single
    /// minute more rounds up to "2h".
    /// </summary>
    [Theory]
    [InlineData(30, "30m")]
    [InlineData(59, "59m")]
    [InlineData(60, "1h")]
    [InlineData(61, "2h")]
    public void Unlimited_hearts_of_a_pack_read_in_minutes_below_an_hour_and_else_in_hours_rounded_up(int minutes, string text) =>
        Assert.Equal(text, PackPanel.AmountText(new Goods("InfiniteHearts", 1, minutes)));
}
