/*
 * Tests the popup that sells hearts for coins or a video, in the lobby and over the core game.
 * Shown builds the world, opens the popup with a callback that fills _reports and lets it settle;
 * the tests then tap a card and run simulated time. A coin purchase is booked after a wait of half
 * a second, when a PurchasePanel reveals the hearts, and the opener hears true once that has
 * finished. Closing or running short of coins in the lobby reports false, while a shop visit over
 * the core game or an unwatched video reports nothing and frees the cards again.
 */
using Quorvel.Engine.UI;
using Quorvel.Game.Tests.Startup;
using Source = Economy.AccrualSource;

namespace Quorvel.Game.Tests.Lobby.Popups;

public sealed class HeartPurchaseTests : IDisposable
{
    private LobbyPopupWorld? _world;
    private readonly List<bool> _reports = [];

    public void Dispose() => _world?.Dispose();

    private LobbyPopupWorld World => _world!;

    /// <summary>
    /// The prepare hook can replace resources and the mediation hook can set up the video service,
    /// and both are handed to the world as it is built. Clearing the changes leaves Booked with
    /// what happens after the opening.
    /// </summary>
    private HeartPurchasePanel Shown(string scene = ScenesController.LobbySceneName, int coins = 1000, Action<Quorvel.Game.Tests.Kit.GameWorld>? prepare = null,
        Action<Quorvel.Game.Services.DesktopMediation>? mediation = null)
    {
        _world = new LobbyPopupWorld(scene, coins: coins, prepare: prepare, mediation: mediation);
        World.ClearChanges();
        var panel = HeartPurchasePanel.Open(_reports.Add);
        Assert.NotNull(panel);
        World.Settle();
        return panel;
    }

    private static string Card(int i) => "Heart Purchase Panel/Panel/Card" + i;

    private float Opacity(Popup panel) => panel.Owner.GetBehaviour<CanvasGroup>()!.Alpha;

    [Fact]
    public void Each_card_shows_its_offer_a_video_card_keeps_its_free_label_and_a_card_without_an_offer_is_hidden()
    {
        // Two offers for three cards: the one with cost 0 becomes the video card, and the third
        // card has nothing to show and must be hidden.
        Shown(prepare: w => w.Resources.Write("ShopMeta.json", """{ "HeartPurshase": [ { "Amount": 1, "Cost": 0 }, { "Amount": 3, "Cost": 300 } ] }"""));

        Assert.Equal(["1", "3"], new[] { 0, 1 }.Select(i => World.Text(Card(i) + "/Amount")));
        Assert.Equal(["FREE", "300"], new[] { 0, 1 }.Select(i => World.Text(Card(i) + "/Buy/Text")));
        Assert.Equal([ArtNames.Icon("Video"), ArtNames.Icon("Coins")], new[] { 0, 1 }.Select(i => World.Ui.Find<Image>(Card(i) + "/Buy/Icon").Sprite));
        Assert.False(World.Shown(Card(2)));
        Assert.Equal("1000", World.Text("Heart Purchase Panel/CoinBar/Value"));
        Assert.EndsWith("Hearts Panel", World.Trail);
    }

    [Fact]
    public void Hearts_for_coins_are_charged_revealed_and_credited_once_and_the_opener_hears_true_after_the_flight()
    {
        var panel = Shown();
        var pressed = World.Now;

        World.Ui.Tap(Card(1));
        // The card and its button are pressed one after the other, yet a single charge of 300 may
        // result.
        World.Ui.Tap(Card(1) + "/Buy");
        Assert.Equal("700", World.Text("Heart Purchase Panel/CoinBar/Value"));
        // The bar already shows 1000 - 300 = 700, but the store is not touched until the reveal.
        Assert.Empty(World.Booked());
        Assert.Equal(1f, Opacity(panel));

        World.World.RunUntilWithin(() => PopupManager.Top() is PurchasePanel, 0.6f);
        Assert.InRange(World.Now - pressed, 0.5, 0.5 + 0.05);
        Assert.Equal([("Coins", -300, Source.PurchasedInShop), ("Hearts", 3, Source.PurchasedInGame)], World.Booked());
        Assert.Equal(["x3"], World.Top<PurchasePanel>().purchaseGoodList.Select(t => t.amountText!.Text));
        Assert.Equal([typeof(PurchasePanel)], World.Open.Select(p => p.GetType()));
        // The hearts are credited by now, but the opener must not hear of it until the reveal has
        // played out.
        Assert.Empty(_reports);

        World.Ui.RunFor(4f);
        Assert.Equal([true], _reports);
        Assert.Equal([("hearts", "Hearts", 3, 300, "Coins")], World.Payments());
        Assert.Equal(700, World.Store.GetCoins());
        Assert.Equal(5, World.Store.GetHearts());
        Assert.Empty(World.Open);
    }

    [Fact]
    public void Coins_short_in_the_lobby_show_the_shop_page_close_every_popup_and_take_nothing()
    {
        // One coin below the price of 300. The booster popup underneath is there to prove that the
        // shortage closes it too.
        _world = new LobbyPopupWorld(coins: 299);
        var below = GetBoosterPanel.Open(Currency.ID.Undo, _ => { });
        HeartPurchasePanel.Open(_reports.Add);
        World.Settle();

        World.Ui.Tap(Card(1) + "/Buy");
        World.Ui.Frames(1);

        Assert.Equal([Currency.ID.Coins], World.ShopPages);
        Assert.Empty(World.Host.OpenPanels());
        Assert.Equal(299, World.Store.GetCoins());
        Assert.Equal([false], _reports);
        Assert.False(below!.IsAlive);
    }

    [Fact]
    public void Coins_short_over_the_core_game_open_the_shop_and_after_a_sale_the_cards_answer_again_without_telling_the_opener()
    {
        var panel = Shown(ScenesController.CoreGameSceneName, coins: 100);

        World.Ui.Tap(Card(1) + "/Buy");
        Assert.Equal(1, World.ShopPopups);
        Assert.False(panel.IsClosing);
        Assert.True(panel.isClicked);
        // While the shop is open the cards are locked, so a press on another card must not open a
        // second shop.
        World.Ui.Tap(Card(2) + "/Buy");
        Assert.Equal(1, World.ShopPopups);

        World.Store.AddCoins(1000);
        // Stands for a completed sale: the balance is read again, 100 + 1000 = 1100, and the cards
        // are unlocked. The opener hears nothing yet, because the popup is still open and no
        // hearts were bought.
        World.PendingShop!(true);
        Assert.Equal("1100", World.Text("Heart Purchase Panel/CoinBar/Value"));
        Assert.False(panel.isClicked);
        Assert.Empty(_reports);

        World.Ui.Tap(Card(1) + "/Buy");
        World.Ui.RunFor(5f);
        Assert.Equal([true], _reports);
        Assert.Equal(5, World.Store.GetHearts());
    }

    [Fact]
    public void The_balance_is_read_at_the_press_not_when_the_popup_opened()
    {
        Shown(coins: 1000);
        // Spending 800 behind the open popup leaves 200, less than the 300 needed. A popup that
        // trusted the balance from its opening would still sell.
        World.Store.ConsumeCoins(800, Source.None);
        // Cleared again, otherwise the 800 coins just spent would appear among the bookings
        // checked below.
        World.ClearChanges();

        World.Ui.Tap(Card(1) + "/Buy");
        World.Ui.RunFor(1f);

        Assert.Empty(World.Booked());
        Assert.Equal(200, World.Store.GetCoins());
        Assert.Equal([Currency.ID.Coins], World.ShopPages);
    }

    [Fact]
    public void A_watched_video_reveals_the_hearts_over_the_faded_popup_which_then_closes()
    {
        var panel = Shown();

        World.Ui.Tap(Card(0) + "/Buy");
        Assert.True(World.Shown("Rewarded Video Panel"));
        World.WatchVideo();
        World.World.RunUntilWithin(() => PopupManager.Top() is PurchasePanel, 1f);

        Assert.Equal([("Hearts", 1, Source.PurchasedInGame)], World.Booked());
        // After a video the popup stays open beneath the reveal; a coin purchase removes it first.
        Assert.Equal([typeof(HeartPurchasePanel), typeof(PurchasePanel)], World.Open.Select(p => p.GetType()));
        World.Ui.RunFor(0.6f);
        // It is fully faded but still open, and it reports after the reveal has ended.
        Assert.Equal(0f, Opacity(panel));
        Assert.Empty(_reports);

        World.Ui.RunFor(4f);
        Assert.Equal([true], _reports);
        Assert.Empty(World.Open);
        Assert.Empty(World.Payments());
        Assert.Equal("AdForHearts", VideoAdsManager.Instance!._location);
    }

    /// <summary>
    /// The three ways a video attempt can end without a reward; each must leave the popup usable.
    /// </summary>
    public enum NoVideo
    {
        Skipped,
        Failed,
        GateClosed,
    }

    [Theory]
    [InlineData(NoVideo.Skipped)]
    [InlineData(NoVideo.Failed)]
    [InlineData(NoVideo.GateClosed)]
    public void A_video_not_watched_leaves_the_cards_answering_again(NoVideo how)
    {
        // A gate closed by the player is one whose video is not ready yet.
        var panel = Shown(mediation: m => m.RewardedLoadFailures = how == NoVideo.GateClosed ? int.MaxValue : 0);
        World.Mediation.DisplayFailures = how == NoVideo.Failed ? 1 : 0;
        World.Ui.Tap(Card(0) + "/Buy");
        if (how == NoVideo.Skipped)
        {
            World.SkipVideo();
        }
        else if (how == NoVideo.GateClosed)
        {
            // The video never loads in this case, so the player leaves through the gate's own
            // close button.
            World.Ui.Tap("Rewarded Video Panel/Panel/Close");
        }

        World.Ui.RunFor(2f);
        Assert.False(panel.isClicked);
        Assert.Empty(World.Booked());
        Assert.Empty(_reports);
        Assert.Equal(1f, Opacity(panel));
        // Checks that the other card can really be pressed, since a leftover cover could block it
        // even with isClicked cleared.
        Assert.True(World.Ui.CanTap(Card(1) + "/Buy"));
    }

    [Fact]
    public void Closing_during_the_wait_after_the_press_buys_nothing_and_the_opener_hears_false()
    {
        Shown();

        World.Ui.Tap(Card(2) + "/Buy");
        World.Ui.Tap("Heart Purchase Panel/Panel/Close");
        // Two seconds go well past the half-second wait, so a purchase that survived the closing
        // would be booked by now.
        World.Ui.RunFor(2f);

        Assert.Empty(World.Booked());
        Assert.Empty(World.Open);
        Assert.Equal([false], _reports);
    }

    [Fact]
    public void The_core_games_retry_opens_it_and_comes_back_when_it_closes_without_hearts()
    {
        _world = new LobbyPopupWorld(ScenesController.CoreGameSceneName);
        // With no hearts left, Retry has to offer the purchase instead of starting the level.
        World.Store.SetHearts(0, Source.None);
        var results = new List<bool>();
        var failed = LevelFailPanel.Open(results.Add, World.Store.sagaLevel)!;
        World.Settle();

        World.Ui.Tap("Retry");
        World.Settle();
        Assert.IsType<HeartPurchasePanel>(PopupManager.Top());
        World.Ui.Tap("Heart Purchase Panel/Panel/Close");
        World.Ui.RunFor(0.6f);

        Assert.Equal(1f, Opacity(failed));
        Assert.True(World.Ui.CanTap("Retry"));
        // The level-fail popup has not answered its own opener: it is visible again and waits for
        // another choice.
        Assert.Empty(results);
    }
}
