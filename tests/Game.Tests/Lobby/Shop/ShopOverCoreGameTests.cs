/*
 * Checks the shop when it lies as a popup over the core game, where no lobby page stands behind
 * it. The constructor builds the world with 100 coins, adds the purchase manager and gives it one
 * frame before any test reports a purchase. Two tests come to the shop through the booster popup,
 * so the popups are stacked, and they also check what returns to the popup below. The last one
 * reports a purchase with no shop open.
 */
using Quorvel.Engine;
using Quorvel.Game.Services;
using Quorvel.Game.Tests.Kit;
using Quorvel.Game.Tests.Lobby.Popups;
using Quorvel.Game.Tests.Startup;

namespace Quorvel.Game.Tests.Lobby.Shop;

/// <summary>The shop as a popup over the core game: opened when coins are short, buying there, and its free coins.</summary>
public sealed class ShopOverCoreGameTests : IDisposable
{
    private const string BoosterPanel = "Booster Purchase Panel";
    private readonly ScriptedStore _store = new();
    private readonly LobbyPopupWorld _world;

    public ShopOverCoreGameTests()
    {
        // The one priced undo offer in the shop document costs 250, so 100 coins are too few and
        // its button leads to the shop.
        _world = new LobbyPopupWorld(ScenesController.CoreGameSceneName, coins: 100, prepare: w => ShopDocs.Prepare(w, _store));
        LobbyPopups.Reset();
        new SceneObject("IAPManager").AddBehaviour<IAPManager>();
        _world.Ui.Frames(1);
    }

    public void Dispose()
    {
        _world.Dispose();
        PurchasePanels.Reset();
    }

    /// <summary>
    /// Asks for a booster the player cannot pay for; the tap on its coin button then puts the shop
    /// on top. The wait lets the shop lay its rows, which the callers need.
    /// </summary>
    private global::Shop OpenShopFromTheBoosterPopup()
    {
        GetBoosterPanel.CoreGameOpen(Currency.ID.Undo);
        _world.Settle();
        _world.Ui.Tap(BoosterPanel + "/Panel/Rows/Row1/CoinButton");
        var shop = _world.Top<global::Shop>();
        _world.Ui.RunFor(0.3f);
        Assert.NotEmpty(shop.Rows);
        return shop;
    }

    [Fact]
    public void Coins_short_open_the_shop_over_the_core_game_and_coins_bought_there_reach_the_popup_below()
    {
        var shop = OpenShopFromTheBoosterPopup();
        Assert.EndsWith("Shop", _world.Trail);
        Assert.True(_world.Ui.IsShown(shop.btnClose!.Owner));
        Assert.Equal("100", _world.Text("Shop Panel/CoinBar/Value"));

        var row = shop.Row<ShopItem>();
        shop.ScrollTo(row);
        _world.Ui.Frames(1);
        _world.Ui.Tap(row.Find("Buy")!);
        _store.ReportBought("t_coins_500");
        _world.Ui.Frames(2);
        // The store already holds 100 + 500 coins here, before the result panel has been tapped.
        Assert.Equal(600, _world.Store.GetCoins());

        var panel = _world.World.Runtime.Scenes.ActiveScene.FindBehaviour<ShopPurchaseSuccess>()!;
        _world.Ui.Tap(panel.btnContinue!);
        // The time covers the coins' flight after the tap. Both counters, in the shop and in the
        // popup below, must then show the new balance, while the balance itself no longer changes.
        _world.Ui.RunFor(4.5f);
        Assert.Equal("600", _world.Text(BoosterPanel + "/CoinBar/Value"));
        Assert.Equal("600", _world.Text("Shop Panel/CoinBar/Value"));
        Assert.Equal(600, _world.Store.GetCoins());

        _world.Ui.Tap(shop.btnClose!);
        _world.Ui.Frames(2);
        Assert.IsType<GetBoosterPanel>(PopupManager.Top());
        Assert.DoesNotContain("Shop", _world.Trail);
    }

    [Fact]
    public void Free_coins_over_the_core_game_fly_to_the_popups_coin_counter_and_the_reveal_ends()
    {
        var shop = OpenShopFromTheBoosterPopup();
        var row = shop.Row<ShopPackOfTwo>();
        shop.ScrollTo(row);
        _world.Ui.Frames(1);
        _world.Ui.Tap(row.Find("FreeCoins/Watch")!);
        _world.WatchVideo();
        _world.World.RunUntilWithin(() => PopupManager.Top() is PurchasePanel, 2f);
        var reveal = (PurchasePanel)PopupManager.Top()!;
        // The coins have to fly to the counter of the popup, as the lobby's own is not there in
        // this scene.
        Assert.Equal(PopupKit.CounterPosition, reveal.coinPosition);
        Assert.True(Prefs.HasKey(ShopPackOfTwo.RewardKey));

        _world.World.RunUntilWithin(() => !reveal.IsAlive, 8f);
        // The starting 100 coins and the 50 of the free offer.
        Assert.Equal(150, _world.Store.GetCoins());
        Assert.Same(shop, PopupManager.Top());
        Assert.True(row.GetBehaviour<ShopPackOfTwo>()!.IsCooling);
    }

    [Fact]
    public void A_purchase_reported_while_no_shop_is_open_is_credited_once_and_shown_over_the_core_game()
    {
        _store.ReportBought("t_coins_500", "t-late");
        _world.Ui.Frames(2);
        Assert.Equal(600, _world.Store.GetCoins());
        var panel = _world.World.Runtime.Scenes.ActiveScene.FindBehaviour<ShopPurchaseSuccess>()!;

        // The same transaction is reported again while its panel is still open. It is recognised
        // by its id, so the balance stays at 600.
        _store.ReportBought("t_coins_500", "t-late");
        _world.Ui.Tap(panel.btnContinue!);
        _world.Ui.RunFor(4.5f);
        Assert.False(panel.IsAlive);
        Assert.Equal(600, _world.Store.GetCoins());
    }
}
