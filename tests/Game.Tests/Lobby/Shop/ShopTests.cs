/*
 * Plays the lobby's shop page against a scripted store that records buy requests and answers only
 * when a test tells it to. Open puts the shop documents and the store in place before the game
 * boots, and most tests then turn to the page and tap buttons in its rows. A tap only sends a
 * request; the credit, the loading cover's end and the result panel follow from the report. Tests
 * therefore compare balances before the report, after it and once the panel has closed. The free
 * coins go another way, through a video service and a stored claim time that drives the cooldown.
 */
using System.Numerics;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Game.Services;
using Quorvel.Game.Tests.Kit;

namespace Quorvel.Game.Tests.Lobby.Shop;

/// <summary>
/// The lobby's shop page as a player meets it, over a scripted store: its rows, their cells and texts, buying
/// each kind of product (credited once, at the store's report, and shown by one panel), failures with their
/// retry, a store that never answers, and the free coins with their cooldown.
/// </summary>
public sealed class ShopTests : IDisposable
{
    private readonly ScriptedStore _store = new();
    /// <summary>
    /// Opened by each test and not in the constructor, since tests change the store or the world
    /// before the game boots.
    /// </summary>
    private LobbyWorld? _lobby;

    public void Dispose()
    {
        _lobby?.Dispose();
        PurchasePanels.Reset();
    }

    /// <summary>
    /// The test's own preparation runs after the standard one, so it can overwrite a document that
    /// was just written.
    /// </summary>
    private LobbyWorld Open(Action<GameWorld>? prepare = null) => _lobby = LobbyWorld.Open(12, prepare: w =>
    {
        ShopDocs.Prepare(w, _store);
        prepare?.Invoke(w);
    });

    private static string Label(SceneObject row, string path) => row.Find(path)!.GetBehaviour<Label>()!.Text;

    private static RectTransform Rect(SceneObject obj) => obj.GetBehaviour<RectTransform>()!;

    // ----- rows and cells -----

    [Fact]
    public void The_rows_stand_bundles_first_then_the_two_offers_then_the_coin_packs_one_under_another()
    {
        var shop = Open().OpenShopPage();

        // The document holds five bundles, but the one without goods gets no row, which leaves
        // four bundles and seven rows in all.
        Assert.Equal(["ShopBundle", "ShopBundle", "ShopBundle", "ShopBundle", "ShopPackOfTwo", "ShopItem", "ShopItem"], shop.Rows.Select(static r => r.Name));
        // Rows that are not bundles give null here, and OfType drops them, leaving the ids in row
        // order.
        Assert.Equal(["t_bundle_one", "t_bundle_two", "t_bundle_five", "t_bundle_six"], shop.Rows.Select(static r => r.GetBehaviour<ShopBundle>()?.shopBundleMeta?.id).OfType<string>());
        Assert.Equal(["Heart Bundle", "Small Bundle", "Five Bundle", "Six Bundle"], shop.Rows.Take(4).Select(r => Label(r, "Band/Title")));
        Assert.Equal(["$1.99", "$4.99", "$9.99", "$19.99"], shop.Rows.Take(4).Select(r => Label(r, "Buy/Text")));
        Assert.Equal(["100", "1000", "3000", "6000"], shop.Rows.Take(4).Select(r => Label(r, "CoinsPanel/CoinText")));

        // The coin piles go round the three pictures, row by row (the refused bundle has no row), so the fourth row shows the first again.
        var piles = shop.Rows.Take(4).Select(static r => r.GetBehaviour<ShopBundle>()!.coinsImage!.Sprite).ToList();
        Assert.Equal([ShopTemplates.CoinIcons[0], ShopTemplates.CoinIcons[1], ShopTemplates.CoinIcons[2], ShopTemplates.CoinIcons[0]], piles);

        var pair = shop.Row<ShopPackOfTwo>();
        Assert.Equal("$3.00", Label(pair, "NoAds/Buy/Text"));
        Assert.Equal("50", Label(pair, "FreeCoins/Amount"));
        Assert.Equal(["Buy 500 coins", "Buy 800 coins"], shop.Rows.Skip(5).Select(r => Label(r, "CoinText")));
        Assert.Equal(["$1.99", "$2.99"], shop.Rows.Skip(5).Select(r => Label(r, "Buy/Text")));

        // Each row's top is under the one above, and the list is as long as its rows.
        var rects = shop.Rows.Select(static r => Rect(r).ScreenRect).ToList();
        for (var i = 1; i < rects.Count; i++)
        {
            // Screen heights grow upwards, so a lower row's top edge may at most touch the bottom
            // edge of the row above.
            Assert.True(rects[i].YMax <= rects[i - 1].Y, $"Row {i} overlaps the row above it.");
        }

        Assert.Equal(rects[0].YMax - rects[^1].Y, shop.container!.Size.Y, 1);
    }

    /// <summary>
    /// The row index counts only bundles that have a row, so index 2 is the bundle of five goods
    /// although it comes fourth in the document.
    /// </summary>
    public static TheoryData<int, string, int, int, float> Layouts => new()
    {
        // bundle row, the grid holding the first goods, cells in it, cells in holders, the grid's cell side
        { 0, "Bundle2SectionContainer", 1, 0, 250f },
        { 1, "Bundle2SectionContainer", 2, 0, 200f },
        { 2, "Bundle3Section1_4Container", 4, 1, 140f },
        { 3, "Bundle3Section1_4Container", 4, 2, 140f },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void A_bundle_lays_its_goods_by_their_count(int rowIndex, string grid, int inGrid, int inHolders, float side)
    {
        var shop = Open().OpenShopPage();
        var row = shop.Row<ShopBundle>(rowIndex).GetBehaviour<ShopBundle>()!;
        var n = inGrid + inHolders;
        // The alignments are stored by number of goods starting at one, so five goods use entry 4.
        var layout = row.BundleAlignments[n - 1];

        var gridObject = row.Owner.Find("Goods/" + grid)!;
        Assert.Equal(inGrid, gridObject.Children.Count);
        Assert.Equal(layout.cellSize, gridObject.GetBehaviour<GridLayoutGroup>()!.CellSize);
        Assert.Equal(layout.ColumCount, gridObject.GetBehaviour<GridLayoutGroup>()!.ConstraintCount);
        Assert.Equal(side, Rect(row.Cells[0].Owner).Size.X, 1);
        // Only cells in the grid take the layout's scale; those in a holder keep a scale of one,
        // as checked below.
        Assert.All(row.Cells.Take(inGrid), c => Assert.Equal(layout.scale, c.Owner.LocalScale));

        // The grid takes at most four goods. A fifth alone and a sixth go to single holders, and
        // which holder the fifth uses depends on whether there is a sixth.
        string[] holders = n == 5 ? ["Bundle3Section5_5Container"] : n == 6 ? ["Bundle3Section6_5Container", "Bundle3Section6_6Container"] : [];
        Assert.Equal(inHolders, holders.Length);
        foreach (var holder in holders)
        {
            var cell = Assert.Single(row.Owner.Find("Goods/" + holder)!.Children);
            Assert.True(cell.ActiveInHierarchy);
            Assert.Equal(Vector2.One, cell.LocalScale);
        }

        // The goods keep their order: the cells' icons are the goods' own.
        Assert.Equal(row.shopBundleMeta!.Boosters.Select(static b => ArtNames.Icon(b.Code)), row.Cells.Select(static c => c.icon!.Sprite));
    }

    [Fact]
    public void A_goods_cell_shows_its_count_timed_goods_their_hours_and_a_goods_of_no_amount_only_its_icon()
    {
        var shop = Open().OpenShopPage();
        // All cells in one list: index 0 is the heart bundle, 1 and 2 the small one, 3 to 7 the
        // five goods, and the rest the six.
        var cells = shop.Rows.Take(4).SelectMany(static r => r.GetBehaviour<ShopBundle>()!.Cells).ToList();
        // A text that is hidden is noted as null, so a stale text on an inactive label does not
        // count as shown.
        var shown = cells.Select(static c => (
            Count: c.countText!.Owner.ActiveInHierarchy ? c.countText.Text : null,
            Hours: c.Timer!.ActiveInHierarchy ? c.TimerText!.Text : null)).ToList();

        // One bundle of unlimited hearts for 61 minutes: a 250 cell, "2h" at the large place, the mark scaled with it.
        var heart = cells[0];
        Assert.Equal((null, "2h"), shown[0]);
        Assert.Equal(new Vector2(-97f, -48f), Rect(heart.Timer!).AnchoredPosition);
        Assert.Equal(250f / 110f, heart.Infinite!.LocalScale.X, 3);

        // Two goods: the cell is measured as it is made, before the grid sizes it, so the hours take the small place.
        Assert.Equal([("x2", (string?)null), (null, "2h")], shown.Skip(1).Take(2));
        Assert.Equal(new Vector2(-65f, -36f), Rect(cells[2].Timer!).AnchoredPosition);

        // Five: four counts, then the no-ads goods of no amount with its icon alone.
        Assert.Equal([("x1", (string?)null), ("x2", null), ("x3", null), ("x4", null), (null, null)], shown.Skip(3).Take(5));
        Assert.True(cells[7].icon!.Owner.ActiveInHierarchy && cells[7].icon!.Enabled);
    }

    /// <summary>
    /// Unlike the pack popups, which read 30 minutes as "30m", the shop's cells know only hours: 30
    /// gives "1h" and 61 gives "2h".
    /// </summary>
    [Theory]
    [InlineData(30, "1h")]
    [InlineData(60, "1h")]
    [InlineData(61, "2h")]
    [InlineData(90, "2h")]
    [InlineData(720, "12h")]
    public void Timed_goods_show_whole_hours_rounded_up(int minutes, string text) => Assert.Equal(text, ShopBooster.HoursText(minutes));

    [Fact]
    public void A_row_of_two_offers_with_one_entry_is_left_out_and_no_badge_calls_for_it()
    {
        // The first replacement takes out the free coins entry, the second the comma left behind
        // it, so the document stays valid JSON with one entry in the row.
        var lobby = Open(static w => w.Resources.Write("ShopMeta.json", ShopDocs.Shop.Replace(
            """{ "id": "t_free_coins", "Amount": 50, "Duration": 60 }""", "", StringComparison.Ordinal).Replace("""{ "id": "t_remove_ads", "Cost": 3 }, """, """{ "id": "t_remove_ads", "Cost": 3 }""", StringComparison.Ordinal)));
        // Logging is captured before the page is opened, because the refusal is written while the
        // rows are being laid.
        using var log = Log.Capture();
        var shop = lobby.OpenShopPage();

        Assert.Equal(["ShopBundle", "ShopBundle", "ShopBundle", "ShopBundle", "ShopItem", "ShopItem"], shop.Rows.Select(static r => r.Name));
        Assert.Contains(log.Lines, static l => l.Contains("row of two offers needs two entries", StringComparison.Ordinal));
        Assert.False(lobby.Shown("Navbar/Buttons/Shop/Notification"));
    }

    [Fact]
    public void The_coin_bar_turns_the_pager_to_the_shop_and_once_the_lobby_is_gone_the_shop_turn_does_nothing()
    {
        var lobby = Open();
        lobby.Tap("Header/CoinBar");
        lobby.RunUntil(() => lobby.Tabs is { IsSettled: true, prevPos: 0 }, 3f);

        // Leaving the lobby clears the static tabs controller. Both ways of opening the shop must
        // then return without an error and without changing the scene.
        lobby.Runtime.Scenes.LoadScene("Test");
        lobby.Frames(2);
        Assert.Null(TabsController.Inst);
        global::Shop.Open(Currency.ID.Coins);
        LobbyPages.OpenShop(Currency.ID.Coins);
        lobby.Frames(1);
        Assert.Equal("Test", lobby.Runtime.Scenes.ActiveScene.Name);
    }

    // ----- buying -----

    [Fact]
    public void A_coin_pack_is_credited_once_at_the_report_and_its_panel_flies_the_coins_after_a_tap()
    {
        var lobby = Open();
        var shop = lobby.OpenShopPage();
        var coins = lobby.Store.GetCoins();

        // The second coin pack is used on purpose: its id contains "bundle", yet it must end in a
        // coin tile and not in the bundle layout.
        lobby.TapIn(shop, shop.Row<ShopItem>(1));
        Assert.True(lobby.Shown("Tabs/Shop/Loading"));
        Assert.Equal(["t_coins_bundle_800"], _store.BuyRequests);

        _store.ReportBought("t_coins_bundle_800");
        lobby.Frames(2);
        Assert.False(lobby.Shown("Tabs/Shop/Loading"));
        // The credit is there two frames after the report, long before the player taps the panel.
        Assert.Equal(coins + 800, lobby.Store.GetCoins());
        var panel = Assert.Single(lobby.Runtime.Scenes.ActiveScene.FindBehaviours<ShopPurchaseSuccess>());
        var tile = Assert.Single(panel.purchaseGoodList);
        Assert.Equal(("Coins", "+800"), (tile.code, tile.amountText!.Text));
        Assert.Equal("New Canvas", panel.Owner.Parent!.Name);

        // It waits for the tap; a second after it the counter counts up, three more and the canvas is gone.
        lobby.RunFor(3f);
        // Three seconds without a tap must not close the panel; the flight of the coins starts
        // only with the tap.
        Assert.True(panel.IsAlive);
        lobby.Ui.Tap(panel.btnContinue!);
        lobby.RunFor(1.2f);
        Assert.NotNull(lobby.Runtime.Scenes.ActiveScene.FindBehaviour<CurrencyCounterDummy>());
        lobby.RunFor(3f);
        Assert.False(panel.IsAlive);
        Assert.Null(lobby.Runtime.Scenes.ActiveScene.Find("New Canvas"));
        // The flight is only shown, so the balance is the same as right after the report.
        Assert.Equal(coins + 800, lobby.Store.GetCoins());
        Assert.Equal(["t1"], _store.Finished);
    }

    [Fact]
    public void A_bundle_credits_its_goods_and_hearts_at_once_lays_the_rows_again_and_shows_its_icons_until_continue()
    {
        var lobby = Open();
        var shop = lobby.OpenShopPage();
        var before = (Coins: lobby.Store.GetCoins(), Undo: lobby.Store.GetBooster("Undo"), Hearts: lobby.Store.UnlimitedHeartsSecondsLeft());
        // A copy is needed, since the purchase lays the rows anew and the old objects could not be
        // found through the shop afterwards.
        var oldRows = shop.Rows.ToList();

        lobby.TapIn(shop, shop.Row<ShopBundle>(1));
        _store.ReportBought("t_bundle_two");
        lobby.Frames(1);

        Assert.Equal(before.Coins + 1000, lobby.Store.GetCoins());
        Assert.Equal(before.Undo + 2, lobby.Store.GetBooster("Undo"));
        // Two hours are 7200 seconds, less the moment that passes during the frame.
        Assert.InRange(lobby.Store.UnlimitedHeartsSecondsLeft() - before.Hearts, 120 * 60 - 2, 120 * 60);
        // The rows are replaced and not reused. A test that holds a row across such a purchase
        // would be looking at a dead object.
        Assert.All(oldRows, static r => Assert.False(r.IsAlive));
        Assert.Equal(7, shop.Rows.Count);

        var panel = lobby.Runtime.Scenes.ActiveScene.FindBehaviour<ShopPurchaseSuccess>()!;
        Assert.True(lobby.Shown(panel.bundlePanel!.Path));
        Assert.Equal("+1000", panel.bundleCoins!.Text);
        // The panel has more icon places than this bundle needs, so only those actually visible
        // are compared, in the order of the goods.
        Assert.Equal([ArtNames.Icon("Undo"), ArtNames.Icon("InfiniteHearts")], panel.BoosterIcon.Where(i => lobby.Shown(i.Owner.Path)).Select(static i => i.Sprite));

        lobby.Ui.Tap(panel.bundleContinue!);
        lobby.Frames(2);
        Assert.False(panel.IsAlive);
        Assert.Equal(before.Coins + 1000, lobby.Store.GetCoins());
        Assert.Equal(before.Undo + 2, lobby.Store.GetBooster("Undo"));
    }

    [Fact]
    public void The_remove_ads_offer_turns_advertisements_off_opens_its_popup_and_its_button_no_longer_answers()
    {
        // With advertisements on before the start, the offer's button answers at first; the first
        // check makes sure of that, so its later change means something.
        var lobby = Open(w => w.Preferences.SetInt("ShowAds", 1));
        var shop = lobby.OpenShopPage();
        Assert.True(lobby.Ui.IsInteractable(shop.Row<ShopPackOfTwo>().Find("NoAds/Buy")!.Path));

        lobby.TapIn(shop, shop.Row<ShopPackOfTwo>(), "NoAds/Buy");
        _store.ReportBought("t_remove_ads");
        lobby.Frames(2);

        Assert.Equal(0, Prefs.GetInt("ShowAds"));
        Assert.IsType<NoAdsPurchasePanel>(PopupManager.Top());
        Assert.EndsWith("NoAds Panel", lobby.Trail);
        // The row is looked up again after the purchase, so the check does not depend on the old
        // row having survived it.
        var button = shop.Row<ShopPackOfTwo>().GetBehaviour<ShopPackOfTwo>()!.noAdsButton!;
        Assert.False(button.Interactable);
        // The button stays in view and only stops answering.
        Assert.True(lobby.Shown(button.Owner.Path));
    }

    [Fact]
    public void A_product_the_game_does_not_sell_grants_nothing_and_shows_nothing()
    {
        var lobby = Open();
        lobby.OpenShopPage();
        var coins = lobby.Store.GetCoins();
        using var log = Log.Capture();

        // The store reports a product that is in none of the documents. Nothing may be credited or
        // shown, and the id must appear in the log so that the purchase can be traced.
        _store.ReportBought("t_coins_9999");
        lobby.RunFor(1f);

        Assert.Equal(coins, lobby.Store.GetCoins());
        Assert.Null(lobby.Runtime.Scenes.ActiveScene.FindBehaviour<ShopPurchaseSuccess>());
        Assert.Null(PopupManager.Top());
        Assert.Contains(log.Lines, static l => l.Contains("t_coins_9999", StringComparison.Ordinal) && l.Contains("nothing was granted", StringComparison.Ordinal));
    }

    [Fact]
    public void With_the_page_and_a_shop_popup_open_a_purchase_is_credited_once_shown_once_and_told_to_the_popup_that_asked()
    {
        var lobby = Open();
        var page = lobby.OpenShopPage();
        var told = new List<bool>();
        // The popup lies over the page, so two shops are open at once and both could react to the
        // same report. The callback belongs to the popup alone.
        var popup = global::Shop.Open(told.Add)!;
        lobby.RunUntil(() => popup.Rows.Count > 0, 1f);
        Assert.EndsWith("Shop", lobby.Trail);
        var coins = lobby.Store.GetCoins();

        lobby.TapIn(popup, popup.Row<ShopItem>());
        _store.ReportBought("t_coins_500");
        lobby.Frames(2);

        Assert.Equal(coins + 500, lobby.Store.GetCoins());
        Assert.False(page.IsLoading);
        Assert.False(popup.IsLoading);
        var panel = Assert.Single(lobby.Runtime.Scenes.ActiveScene.FindBehaviours<ShopPurchaseSuccess>());
        // The caller is not told at the report but only after the result panel has ended, and then
        // exactly once with true.
        Assert.Empty(told);

        lobby.Ui.Tap(panel.btnContinue!);
        lobby.RunFor(4.5f);
        Assert.Equal([true], told);
        Assert.Equal(coins + 500, lobby.Store.GetCoins());

        lobby.Ui.Tap(popup.btnClose!);
        lobby.Frames(2);
        Assert.False(popup.IsAlive);
        Assert.True(page.IsAlive);
    }

    [Fact]
    public void A_purchase_the_store_reports_at_start_is_credited_once_before_any_shop_and_never_again()
    {
        // Must be queued before the world opens, because the store hands it over while the game
        // starts.
        _store.ReportAtStart.Add(new StorePurchase("t_coins_500", "t-start"));
        var lobby = Open(static w => w.Preferences.SetInt("Coins", 1000));
        lobby.OpenShopPage();
        lobby.RunFor(1f);
        // The 1000 coins set before the start plus the 500 of the pack, credited although no shop
        // was open at the time.
        Assert.Equal(1500, lobby.Store.GetCoins());

        _store.ReportBought("t_coins_500", "t-start");
        lobby.RunFor(1f);
        Assert.Equal(1500, lobby.Store.GetCoins());
        // The repeated report is finished with the store a second time but not credited again.
        // Finishing and granting are separate steps, and only the grant depends on the transaction
        // being new.
        Assert.Equal(["t-start", "t-start"], _store.Finished);
    }

    [Fact]
    public void A_failed_purchase_shows_its_popup_and_try_again_buys_the_product_that_failed_not_the_last_one_asked_for()
    {
        var lobby = Open();
        var shop = lobby.OpenShopPage();
        lobby.TapIn(shop, shop.Row<ShopItem>());
        Assert.True(shop.IsLoading);

        // Meanwhile the home page asks for the no-ads offer: refused, another purchase is under way.
        lobby.Home.OnPurchaseBtnClick("t_remove_ads");
        lobby.Frames(2);
        Assert.Equal("Another purchase is still under way.", lobby.Text("Purchase Fail Panel/Panel/Message"));
        lobby.Ui.Tap("Purchase Fail Panel/Panel/Close");
        lobby.Frames(1);

        var coins = lobby.Store.GetCoins();
        // Names the first product as the failed one, and the retry has to take its product from
        // this report.
        _store.ReportFailed("t_coins_500");
        lobby.Frames(2);
        Assert.False(shop.IsLoading);
        Assert.IsType<ShopPurchaseFail>(PopupManager.Top());
        Assert.EndsWith("Purchase Fail Panel", lobby.Trail);
        Assert.Equal("The purchase did not go through.", lobby.Text("Purchase Fail Panel/Panel/Message"));

        lobby.Ui.Tap("Purchase Fail Panel/Panel/TryAgain");
        lobby.Frames(2);
        // Two requests for the same coin pack and none for the no-ads offer.
        Assert.Equal(["t_coins_500", "t_coins_500"], _store.BuyRequests);
        Assert.Null(PopupManager.Top());
        Assert.DoesNotContain("Purchase Fail Panel", lobby.Trail);
        Assert.Equal(coins, lobby.Store.GetCoins());
    }

    [Fact]
    public void A_store_that_never_answers_times_out_the_cover_goes_and_a_late_report_still_grants_once()
    {
        var lobby = Open();
        var shop = lobby.OpenShopPage();
        var coins = lobby.Store.GetCoins();
        lobby.TapIn(shop, shop.Row<ShopItem>());

        // One second before the limit the cover must still be up; the two seconds that follow go
        // past the limit by one.
        lobby.RunFor(IAPManager.PurchaseTimeoutSeconds - 1f);
        Assert.True(shop.IsLoading);
        lobby.RunFor(2f);
        Assert.False(shop.IsLoading);
        Assert.Equal("The store did not answer in time.", lobby.Text("Purchase Fail Panel/Panel/Message"));

        // The time limit only ends the waiting on screen. A report that comes later is still a
        // paid purchase and is credited in full.
        _store.ReportBought("t_coins_500");
        lobby.Frames(2);
        Assert.Equal(coins + 500, lobby.Store.GetCoins());
    }

    [Fact]
    public void While_the_store_has_no_products_the_page_says_so_and_lays_its_rows_when_they_come()
    {
        // Set before the world opens, since the store would otherwise have its products at the
        // start.
        _store.ReadyAtOnce = false;
        var lobby = Open();
        // The page is opened by a plain tap, because OpenShopPage waits for rows and none can come
        // yet.
        lobby.Tap("Navbar/Buttons/Shop");
        lobby.RunFor(1f);
        var shop = lobby.Page();
        Assert.Empty(shop.Rows);
        Assert.Equal(global::Shop.WaitingText, lobby.Text("Tabs/Shop/Status"));

        // Together with the second already passed, this goes beyond the waiting time, so the text
        // changes from waiting to unavailable.
        lobby.RunFor(global::Shop.StoreWaitSeconds);
        Assert.Equal(global::Shop.UnavailableText, lobby.Text("Tabs/Shop/Status"));

        // Products that arrive after the page has given up are still taken: the rows are laid and
        // the status text goes away.
        _store.ReportReady();
        lobby.Frames(2);
        Assert.Equal(7, shop.Rows.Count);
        Assert.False(lobby.Shown("Tabs/Shop/Status"));
    }

    // ----- free coins -----

    [Fact]
    public void Free_coins_store_their_claim_when_the_video_succeeds_and_the_cooldown_counts_down_to_the_video_button()
    {
        var lobby = Open(PrepareVideos);
        var shop = lobby.OpenShopPage();
        var row = shop.Row<ShopPackOfTwo>();
        var pair = row.GetBehaviour<ShopPackOfTwo>()!;
        var coins = lobby.Store.GetCoins();
        lobby.TapIn(shop, row, "FreeCoins/Watch");
        WatchVideo(lobby);

        // The claim is stored as the video answers, before the reveal has shown the coins.
        lobby.RunUntil(() => PopupManager.Top() is PurchasePanel, 2f);
        lobby.Frames(1);
        Assert.True(Prefs.HasKey(ShopPackOfTwo.RewardKey));
        Assert.Equal(coins + 50, lobby.Store.GetCoins());
        Assert.True(pair.IsCooling);
        // The offer's duration is 60 minutes, and the timer shows them as minutes even for a full
        // hour.
        Assert.Equal("60:00", pair.timerText!.Text);

        lobby.RunUntil(() => PopupManager.Top() is null, 10f);
        Assert.Equal(coins + 50, lobby.Store.GetCoins());
        lobby.World.Wait(TimeSpan.FromMinutes(30));
        // The range allows for the few seconds the reveal took. It is compared as text, which
        // works because both ends have two digits on each side of the colon.
        Assert.InRange(pair.timerText.Text, "29:57", "30:00");

        // The extra second carries the clock past the end. The cooldown then removes its stored
        // claim and the video button returns.
        lobby.World.Wait(TimeSpan.FromMinutes(30) + TimeSpan.FromSeconds(1));
        Assert.False(pair.IsCooling);
        Assert.True(lobby.Shown(pair.showAdsButton!.Owner.Path));
        Assert.False(Prefs.HasKey(ShopPackOfTwo.RewardKey));
    }

    [Fact]
    public void A_cancelled_video_leaves_the_free_coins_ready()
    {
        var lobby = Open(PrepareVideos);
        var shop = lobby.OpenShopPage();
        var row = shop.Row<ShopPackOfTwo>();
        var coins = lobby.Store.GetCoins();
        lobby.TapIn(shop, row, "FreeCoins/Watch");
        lobby.RunUntil(() => Video(lobby) is not null, 3f);
        // The video is closed as soon as it shows, before it has finished, so it counts as
        // cancelled: no claim, no cooldown and no coins.
        lobby.Ui.Tap(Video(lobby)!.Owner.Find("Close")!);
        lobby.RunFor(1f);

        Assert.False(Prefs.HasKey(ShopPackOfTwo.RewardKey));
        Assert.False(row.GetBehaviour<ShopPackOfTwo>()!.IsCooling);
        Assert.Equal(coins, lobby.Store.GetCoins());
    }

    [Fact]
    public void The_cooldown_resumes_from_the_stored_claim_after_a_restart_and_the_badge_returns_when_it_ends()
    {
        // A claim made 20 minutes ago on the world's clock leaves 40 of the 60 minutes, and while
        // they run the shop's badge is off.
        var lobby = Open(w => w.Preferences.SetString(ShopPackOfTwo.RewardKey, StoredDate.Format(w.Clock.Now.AddMinutes(-20))));
        Assert.False(lobby.Shown("Navbar/Buttons/Shop/Notification"));
        // Waits for the rows without turning to the page, because opening it would take the badge
        // away for the run and spoil the last part of the test.
        lobby.RunUntil(() => lobby.Page().Rows.Count > 0, 1f);
        var pair = lobby.Page().Row<ShopPackOfTwo>().GetBehaviour<ShopPackOfTwo>()!;
        lobby.RunFor(1.1f);
        Assert.True(pair.IsCooling);
        Assert.InRange(pair.timerText!.Text, "39:57", "40:00");

        // The restarted lobby also replaces the field, so Dispose closes the world that is running
        // now. The documents and the store have to be put in place again before this second start.
        lobby = _lobby = lobby.Restarted(w => ShopDocs.Prepare(w, _store));
        lobby.RunUntil(() => lobby.Page().Rows.Count > 0, 1f);
        pair = lobby.Page().Row<ShopPackOfTwo>().GetBehaviour<ShopPackOfTwo>()!;
        lobby.RunFor(1.1f);
        // The same range as before the restart: the time left comes from the stored claim and does
        // not begin again at 60 minutes.
        Assert.InRange(pair.timerText!.Text, "39:57", "40:00");

        lobby.World.Wait(TimeSpan.FromMinutes(40) + TimeSpan.FromSeconds(1));
        Assert.False(pair.IsCooling);
        lobby.RunFor(1.1f);
        Assert.True(lobby.Shown("Navbar/Buttons/Shop/Notification"));

        // Opening the page takes the badge away for the rest of the run.
        lobby.OpenShopPage();
        Assert.False(lobby.Shown("Navbar/Buttons/Shop/Notification"));
        // This flag remembers for the run that the page was opened, which keeps the badge away
        // even though the free coins are ready.
        Assert.True(lobby.Store.shopReward);
    }

    /// <summary>
    /// Minutes are not turned into hours, so 5400 seconds read "90:00". 245 seconds are 4 minutes
    /// and 5 seconds, each padded to two digits, and a time already past reads as zero.
    /// </summary>
    [Theory]
    [InlineData(3600, "60:00")]
    [InlineData(5400, "90:00")]
    [InlineData(245, "04:05")]
    [InlineData(0, "00:00")]
    [InlineData(-3, "00:00")]
    public void The_cooldown_reads_minutes_and_seconds(int secondsLeft, string text) => Assert.Equal(text, ShopPackOfTwo.CooldownText(secondsLeft));

    /// <summary>
    /// Puts in a video service whose videos last one second, so the tests can watch one to its end
    /// quickly.
    /// </summary>
    private static void PrepareVideos(GameWorld world) => world.Runtime.SetService<IMediationService>(new DesktopMediation(world.Runtime) { VideoSeconds = 1f });

    /// <summary>
    /// Gives the panel of the video now playing, or null when there is none or it has been
    /// destroyed, so callers can poll it while they wait.
    /// </summary>
    private static AdvertisementPanel? Video(LobbyWorld lobby) => ((DesktopMediation)OutsideServices.Mediation(lobby.Runtime)).Showing is { IsAlive: true } panel ? panel : null;

    /// <summary>
    /// Waits for the video to appear, then to finish, and only then closes it. This order is what
    /// makes it a success; closing earlier is the cancelled case.
    /// </summary>
    private static void WatchVideo(LobbyWorld lobby)
    {
        lobby.RunUntil(() => Video(lobby) is not null, 3f);
        lobby.RunUntil(() => Video(lobby)!.Finished, 3f);
        lobby.Ui.Tap(Video(lobby)!.Owner.Find("Close")!);
    }
}
