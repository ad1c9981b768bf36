/*
 * Drives the booster purchase popup through a simulated lobby or core game and checks what is
 * shown, booked and reported. A test builds its own world, mostly through Shown, taps a row by its
 * object path, then runs simulated time until the wait, fade or reveal has happened. The popup has
 * a lobby opener, which takes a report callback, and a core game opener, which takes none; many
 * tests run both and expect different fading, closing and reporting. Coin purchases, coin
 * shortages, closing early and videos are covered in turn.
 */
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Game.Tests.Startup;
using Source = Economy.AccrualSource;

namespace Quorvel.Game.Tests.Lobby.Popups;

public sealed class BoosterPurchaseTests : IDisposable
{
    private LobbyPopupWorld? _world;
    /// <summary>
    /// Filled by the lobby opener's callback. The asserted reports are all false, even after a paid
    /// purchase or a watched video, so false here does not mean that nothing was bought.
    /// </summary>
    private readonly List<bool> _reports = [];

    /// <summary>
    /// A test that fails before building its world leaves the field null, hence the conditional
    /// call.
    /// </summary>
    public void Dispose() => _world?.Dispose();

    private LobbyPopupWorld World => _world!;

    private const string Panel = "Booster Purchase Panel";

    /// <summary>
    /// Rows count from zero: Row0 carries the video button, and Row1 is the first one with a coin
    /// price.
    /// </summary>
    private static string Row(int i) => Panel + "/Panel/Rows/Row" + i;

    /// <summary>
    /// Builds the world in the scene that matches the variant unless one is given, opens the popup
    /// and lets it settle before returning. Changes are cleared before the opening, so Booked later
    /// lists what the popup caused and not the starting coins. With coreGameVariant the callback is
    /// not passed, so _reports stays empty.
    /// </summary>
    private GetBoosterPanel Shown(bool coreGameVariant = false, string? scene = null, int coins = 1000, Currency.ID booster = Currency.ID.Undo)
    {
        _world = new LobbyPopupWorld(scene ?? (coreGameVariant ? ScenesController.CoreGameSceneName : ScenesController.LobbySceneName), coins: coins);
        World.ClearChanges();
        var panel = coreGameVariant ? GetBoosterPanel.CoreGameOpen(booster) : GetBoosterPanel.Open(booster, _reports.Add);
        Assert.NotNull(panel);
        World.Settle();
        return panel;
    }

    /// <summary>
    /// Read from the popup's own canvas group: 1 is fully visible and 0 fully faded.
    /// </summary>
    private float Opacity(Popup panel) => panel.Owner.GetBehaviour<CanvasGroup>()!.Alpha;

    [Theory]
    [InlineData(false, Currency.ID.Undo, "Undo")]
    [InlineData(true, Currency.ID.Undo, "Undo")]
    [InlineData(false, Currency.ID.ExtraSlot, "EXTRA SLOT")]
    [InlineData(true, Currency.ID.ExtraSlot, "Extra Slot")]
    public void Each_price_step_is_a_row_with_a_video_or_a_coin_button_and_a_pre_game_boosters_title_is_in_capitals_in_the_lobby(bool coreGameVariant, Currency.ID booster, string title)
    {
        Shown(coreGameVariant, booster: booster);

        Assert.Equal(title, World.Text(Panel + "/Panel/Ribbon/Title"));
        var rows = World.Top<GetBoosterPanel>().rows;
        // Undo has three price steps and the extra slot two, so the expected list depends on the
        // booster, not on the variant.
        Assert.Equal(booster == Currency.ID.Undo ? ["x1", "x3", "x5"] : ["x1", "x3"], rows.Select(r => r.amountText!.Text));
        Assert.True(World.Shown(Row(0) + "/VideoButton"));
        Assert.False(World.Shown(Row(0) + "/CoinButton"));
        Assert.False(World.Shown(Row(1) + "/VideoButton"));
        Assert.Equal(booster == Currency.ID.Undo ? "250" : "350", World.Text(Row(1) + "/CoinButton/Text"));
        Assert.Equal("1000", World.Text(Panel + "/CoinBar/Value"));
        Assert.EndsWith("Boosters Panel", World.Trail);
    }

    [Fact]
    public void A_booster_the_shop_has_no_prices_for_is_refused_at_the_opening()
    {
        _world = new LobbyPopupWorld();
        using var log = Log.Capture();

        Assert.Null(GetBoosterPanel.Open(Currency.ID.Magnet, _reports.Add));
        Assert.Null(GetBoosterPanel.CoreGameOpen(Currency.ID.Magnet));

        // Two openings are refused but one report arrives, because the core game opener has no
        // callback to tell.
        Assert.Equal([false], _reports);
        Assert.Empty(World.Open);
        Assert.True(log.Contains("no prices for the booster Magnet"));
    }

    [Fact]
    public void Lobby_coin_purchase_fades_out_at_the_press_and_the_reveal_charges_and_credits_half_a_second_later()
    {
        var panel = Shown();
        var pressed = World.Now;

        World.Ui.Tap(Row(1) + "/CoinButton");
        // The bar drops at the press, 1000 - 250 = 750, although nothing is booked until the
        // reveal half a second later.
        Assert.Equal("750", World.Text(Panel + "/CoinBar/Value"));
        // A second press during the wait must be ignored; the bookings below hold the 250 of row 1
        // and nothing of row 2.
        World.Ui.Tap(Row(2) + "/CoinButton");
        World.Ui.RunFor(0.3f);
        // The wide range proves that the fade is under way at 0.3 s without tying the test to its
        // exact curve.
        Assert.InRange(Opacity(panel), 0.02f, 0.7f);
        Assert.Empty(World.Booked());

        World.World.RunUntilWithin(() => PopupManager.Top() is PurchasePanel, 0.5f);
        // The lower bound catches a reveal that comes too early, the upper one allows a few frames
        // of delay.
        Assert.InRange(World.Now - pressed, 0.5, 0.55);
        Assert.Equal([("Coins", -250, Source.ConsumedAtInGame), ("Undo", 3, Source.PurchasedInGame)], World.Booked());
        // The booster popup is already gone when the reveal stands on top, unlike the video path,
        // where it stays underneath.
        Assert.Equal([typeof(PurchasePanel)], World.Open.Select(p => p.GetType()));

        World.Ui.RunFor(4f);
        Assert.Equal([false], _reports);
        Assert.Equal([("Undo", "Booster", 3, 250, "Coins")], World.Payments());
        Assert.Empty(World.Open);
    }

    [Fact]
    public void Core_game_coin_purchase_keeps_the_balance_shown_until_the_reveal_and_pays_once()
    {
        var panel = Shown(coreGameVariant: true);

        World.Ui.Tap(Row(2) + "/CoinButton");
        // 0.4 s is still inside the wait, so an early change of the balance or an early fade would
        // show here.
        World.Ui.RunFor(0.4f);
        Assert.Equal("1000", World.Text(Panel + "/CoinBar/Value"));
        Assert.Equal(1f, Opacity(panel));

        World.Ui.RunFor(5f);
        // The third row gives five boosters for 400 coins. Running 5 s leaves time for a second
        // charge to appear if the purchase were repeated.
        Assert.Equal([("Coins", -400, Source.ConsumedAtInGame), ("Undo", 5, Source.PurchasedInGame)], World.Booked());
        Assert.Equal([("Undo", "Booster", 5, 400, "Coins")], World.Payments());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Closing_during_the_wait_cancels_the_purchase_and_the_popup_below_stays(bool coreGameVariant)
    {
        _world = new LobbyPopupWorld(coreGameVariant ? ScenesController.CoreGameSceneName : ScenesController.LobbySceneName);
        World.ClearChanges();
        // An unrelated popup is opened first, to prove that closing the booster popup removes that
        // one alone.
        var below = HeartPurchasePanel.Open(null)!;
        var panel = coreGameVariant ? GetBoosterPanel.CoreGameOpen(Currency.ID.Undo)! : GetBoosterPanel.Open(Currency.ID.Undo, _reports.Add)!;
        World.Settle();

        World.Ui.Tap(Row(1) + "/CoinButton");
        World.Ui.RunFor(0.2f);
        // The close comes 0.2 s into the wait, before the charge is due; the 2 s that follow would
        // expose a purchase that was still pending.
        World.Ui.Tap(Panel + "/Panel/Close");
        World.Ui.RunFor(2f);

        Assert.Empty(World.Booked());
        Assert.False(panel.IsAlive);
        Assert.Equal([below], World.Open);
        Assert.Equal(coreGameVariant ? [] : [false], _reports);
    }

    [Fact]
    public void Lobby_coins_short_show_the_shop_page_and_close_every_popup()
    {
        // One coin below the 250 of the first coin row, which is the tightest shortage.
        Shown(coins: 249);

        World.Ui.Tap(Row(1) + "/CoinButton");
        World.Ui.Frames(1);

        Assert.Equal([Currency.ID.Coins], World.ShopPages);
        Assert.Empty(World.Host.OpenPanels());
        Assert.Equal(249, World.Store.GetCoins());
        Assert.Equal([false], _reports);
    }

    [Fact]
    public void Lobby_variant_over_the_core_game_coins_short_open_the_shop_popup_and_close_only_itself()
    {
        _world = new LobbyPopupWorld(ScenesController.CoreGameSceneName, coins: 100);
        // The level-fail popup must survive: over the core game the shortage closes the booster
        // popup and opens a shop popup, where the lobby would switch to the shop page and close
        // everything.
        var failed = LevelFailPanel.Open(_ => { }, World.Store.sagaLevel)!;
        GetBoosterPanel.Open(Currency.ID.Undo, _reports.Add);
        World.Settle();

        World.Ui.Tap(Row(1) + "/CoinButton");
        World.Ui.Frames(1);

        Assert.Equal(1, World.ShopPopups);
        Assert.Empty(World.ShopPages);
        Assert.Equal([failed], World.Open);
        Assert.Equal([false], _reports);
    }

    [Fact]
    public void Core_game_coins_short_open_the_shop_over_it_and_a_sale_there_lets_the_rows_answer_again()
    {
        var panel = Shown(coreGameVariant: true, coins: 100);

        World.Ui.Tap(Row(1) + "/CoinButton");
        // The first press has opened the shop and set isClicked, so this second press must not
        // open another one.
        World.Ui.Tap(Row(2) + "/CoinButton");
        Assert.Equal(1, World.ShopPopups);
        Assert.True(panel.isClicked);

        World.Store.AddCoins(500);
        // Calling the pending shop callback with true plays the part of a completed sale. The bar
        // then has to re-read the balance, 100 + 500 = 600, and the next purchase leaves 600 - 250
        // = 350.
        World.PendingShop!(true);
        Assert.Equal("600", World.Text(Panel + "/CoinBar/Value"));
        World.Ui.Tap(Row(1) + "/CoinButton");
        World.Ui.RunFor(5f);
        Assert.Equal(350, World.Store.GetCoins());
        Assert.Equal(3, World.Store.GetBooster("Undo"));
    }

    [Theory]
    [InlineData(false, "PreGameBoosterUndo")]
    [InlineData(true, "InGameBoosterUndo")]
    public void A_watched_video_reveals_the_booster_over_the_faded_popup_which_then_closes(bool coreGameVariant, string placement)
    {
        var panel = Shown(coreGameVariant);

        World.Ui.Tap(Row(0) + "/VideoButton");
        World.WatchVideo();
        World.World.RunUntilWithin(() => PopupManager.Top() is PurchasePanel, 1f);
        Assert.Equal(placement, VideoAdsManager.Instance!._location);
        // A video purchase books the booster alone, with no coin entry, and further down no
        // payment is recorded either.
        Assert.Equal([("Undo", 1, Source.PurchasedInGame)], World.Booked());
        Assert.Equal([typeof(GetBoosterPanel), typeof(PurchasePanel)], World.Open.Select(p => p.GetType()));

        World.Ui.RunFor(4f);
        Assert.False(panel.IsAlive);
        Assert.Empty(World.Open);
        Assert.Equal(coreGameVariant ? [] : [false], _reports);
        Assert.Empty(World.Payments());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void After_a_failed_or_skipped_video_the_rows_answer_again(bool skipped)
    {
        var panel = Shown();
        // One display failure makes the video fail by itself; with zero it is shown, and the test
        // has to skip it.
        World.Mediation.DisplayFailures = skipped ? 0 : 1;

        World.Ui.Tap(Row(0) + "/VideoButton");
        if (skipped)
        {
            World.SkipVideo();
        }

        World.Ui.RunFor(2f);
        Assert.False(panel.isClicked);
        Assert.Empty(World.Booked());
        Assert.Equal(1f, Opacity(panel));

        // A cleared isClicked flag is not enough: a real purchase from another row proves that the
        // popup still works.
        World.Ui.Tap(Row(1) + "/CoinButton");
        World.Ui.RunFor(5f);
        Assert.Equal(3, World.Store.GetBooster("Undo"));
    }
}
