/*
 * Opens a lobby at level 12 and checks what its heart bar, coin bar and currency counters display.
 * Each test changes the store, the preferences or the registry, runs frames or lets time pass, and
 * then reads labels, visibility and scale back by object path. RunFor moves animations and
 * refreshes on while the wall clock stays put, whereas World.Wait also carries the clock forward,
 * which is why the expected countdown texts can be exact. The test class is built anew for each
 * case, so every case starts with its own lobby, which Dispose releases.
 */
using System.Numerics;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Source = Economy.AccrualSource;

namespace Quorvel.Game.Tests.Lobby;

/// <summary>The lobby's coin and heart bars as a player sees them, and the counters of the shop's purchase result.</summary>
public sealed class BarTests : IDisposable
{
    /// <summary>
    /// Five stored hearts put the bar at its cap from the start, so no refill countdown runs until
    /// a test lowers the number.
    /// </summary>
    private readonly LobbyWorld _lobby = LobbyWorld.Open(nextLevel: 12, prepare: w => w.Preferences.SetInt("Hearts", 5));

    public void Dispose() => _lobby.Dispose();

    private string Timer => _lobby.Text("HeartBar/Value");

    private DateTime Now => _lobby.Runtime.Time.UtcNow;

    /// <summary>Unlimited hearts end this many seconds from now, as a purchase tells the bar.</summary>
    private void UnlimitedFor(int seconds)
    {
        // The end time goes into the preferences first; the call with 0 then makes the store act
        // on it without adding any time, and the frame lets the bar redraw before the caller reads
        // it.
        Prefs.SetString("InfiniteHeartsTimeEnd", StoredDate.Format(Now.AddSeconds(seconds)));
        _lobby.Store.AddUnlimitedHeartTimer(0);
        _lobby.Frames(1);
    }

    /// <summary>
    /// The two largest units that fit are shown and the rest is dropped: 183,659 seconds are 2
    /// days, 3 hours and 59 seconds, which reads "02d:03h", and 3,930 seconds read "01h:05m"
    /// without their last 30. Below an hour the text changes to minutes and seconds with no
    /// letters.
    /// </summary>
    [Theory]
    [InlineData(2 * 86400 + 3 * 3600 + 59, "02d:03h")]
    [InlineData(86400, "01d:00h")]
    [InlineData(3600, "01h:00m")]
    [InlineData(3600 + 5 * 60 + 30, "01h:05m")]
    [InlineData(59 * 60 + 7, "59:07")]
    [InlineData(8, "00:08")]
    public void Unlimited_hearts_show_their_mark_and_the_time_left(int seconds, string shown)
    {
        UnlimitedFor(seconds);

        Assert.Equal(shown, Timer);
        Assert.True(_lobby.Shown("HeartBar/Icon/Infinite"));
        Assert.False(_lobby.Shown("HeartBar/Icon/Count"));
        Assert.False(_lobby.Shown("HeartBar/Plus"));
        Assert.True(_lobby.Store.haveUnlimitedHearts);
    }

    [Fact]
    public void The_unlimited_view_ends_within_a_second_of_its_end_and_one_refresh_follows_it()
    {
        // Three hearts lie below the cap, so the ordinary view that comes back at the end has a
        // count and a plus to show; a full bar would hide the plus.
        _lobby.Store.SetHearts(3, Source.None);
        UnlimitedFor(61);
        // Counted once the timer is running, so that the five coin events below can be shown to
        // start no further refresh sequence beside it.
        var running = _lobby.Runtime.Sequences.Count;
        for (var i = 0; i < 5; i++)
        {
            _lobby.Store.AddBooster("Coins", 1, Source.None);
        }

        Assert.True(_lobby.HeartBar.IsRefreshing);
        Assert.Equal(running, _lobby.Runtime.Sequences.Count);
        Assert.Equal("01:01", Timer);

        // Of 61 seconds, 60 pass here and one is left on display. The next wait reaches the end,
        // and the second of running after it is the bar's allowance for noticing.
        _lobby.World.Wait(TimeSpan.FromSeconds(60));
        Assert.Equal("00:01", Timer);
        _lobby.World.Wait(TimeSpan.FromSeconds(1));
        _lobby.RunFor(1f);

        Assert.False(_lobby.HeartBar.IsRefreshing);
        Assert.False(_lobby.Store.haveUnlimitedHearts);
        Assert.False(_lobby.Shown("HeartBar/Icon/Infinite"));
        Assert.Equal("3", _lobby.Text("HeartBar/Icon/Count"));
        Assert.True(_lobby.Shown("HeartBar/Plus"));
        // The refill countdown has spaces around its colon and the unlimited timer has none, so
        // the pattern also proves which of the two is showing.
        Assert.Matches(@"^\d\d : \d\d$", Timer);
    }

    /// <summary>
    /// A heart takes 1800 seconds to refill, and the text is what remains of them: 1555 elapsed
    /// leave 245, which is 4 minutes and 5 seconds.
    /// </summary>
    [Theory]
    [InlineData(1800 - 245, "04 : 05")]
    [InlineData(0, "30 : 00")]
    [InlineData(1799, "00 : 01")]
    public void Below_the_cap_the_bar_counts_down_to_the_next_heart(int elapsed, string shown)
    {
        _lobby.Store.SetHearts(2, Source.None);
        Prefs.SetString("LastTime", StoredDate.Format(Now.AddSeconds(-elapsed)));
        _lobby.RunFor(1.1f);

        Assert.Equal(shown, Timer);
        Assert.Equal("2", _lobby.Text("HeartBar/Icon/Count"));
        Assert.True(_lobby.Shown("HeartBar/Plus"));
    }

    [Fact]
    public void The_countdown_never_shows_a_time_below_zero()
    {
        _lobby.Store.SetHearts(2, Source.None);
        // 5000 seconds is more than the 1800 a heart takes, so a plain subtraction would give
        // -3200; both the store's pair and the bar's text have to stop at zero.
        _lobby.Store.secondsDifference = 5000;
        _lobby.Frames(1);

        Assert.Equal((0, 0), _lobby.Store.GetHeartGettingTime());
        Assert.Equal("00 : 00", Timer);
    }

    /// <summary>
    /// Five is the cap itself and eight lies above it, so the check covers the boundary as well as
    /// a surplus.
    /// </summary>
    [Theory]
    [InlineData(5)]
    [InlineData(8)]
    public void At_or_above_the_cap_the_bar_shows_full_and_a_tap_does_nothing(int hearts)
    {
        _lobby.Store.SetHearts(hearts, Source.None);
        _lobby.Frames(2);

        Assert.Equal("Full", Timer);
        Assert.False(_lobby.Shown("HeartBar/Plus"));
        _lobby.Tap("Header/HeartBar");
        _lobby.Frames(2);
        Assert.Null(PopupManager.Top());
        Assert.Equal("Lobby", _lobby.Trail);
    }

    [Fact]
    public void A_tap_while_hearts_refill_opens_the_heart_purchase_and_its_crumb_goes_when_it_closes()
    {
        _lobby.Store.SetHearts(2, Source.None);
        _lobby.Frames(1);
        _lobby.Tap("Header/HeartBar");
        _lobby.Frames(1);

        var panel = Assert.IsType<HeartPurchasePanel>(PopupManager.Top());
        Assert.Equal("Lobby::Heart Purchase::Hearts Panel", _lobby.Trail);
        _lobby.RunFor(0.3f);
        _lobby.Tap("Heart Purchase Panel/Panel/Close");
        // The panel is kept in a variable because closing takes it off the popup stack: Top is
        // already null here while the object can still be asked for its state.
        _lobby.Frames(2);
        Assert.Null(PopupManager.Top());
        Assert.True(panel.IsClosing);
        Assert.Equal("Lobby", _lobby.Trail);
    }

    [Fact]
    public void A_count_up_climbs_in_whole_coins_pops_the_bar_and_ends_on_the_balance_at_its_size()
    {
        var bar = _lobby.CoinBar;
        bar.UpdateCoinValue(100);
        var shown = new List<string>();
        for (var i = 0; i < 5; i++)
        {
            // The fraction is carried from step to step and only the text drops it: 101.4, 102.8,
            // 104.2, 105.6 and 107 read as 101, 102, 104, 105 and 107.
            bar.UpdateCoin(false, 1.4f, 0);
            shown.Add(bar.Shown);
        }

        Assert.Equal(["101", "102", "104", "105", "107"], shown);
        _lobby.RunFor(0.3f);
        Assert.Equal(1.1f, bar.Icon!.LocalScale.X, 3);

        // Passing true ends the count: the given balance replaces the running 107, and the
        // enlarged icon goes back to its normal size.
        bar.UpdateCoin(true, 0f, _lobby.Store.GetCoins());
        _lobby.RunFor(0.3f);
        Assert.Equal(_lobby.Store.GetCoins().ToString(System.Globalization.CultureInfo.InvariantCulture), bar.Shown);
        Assert.Equal(1f, bar.Icon.LocalScale.X, 3);
        Assert.Equal(1f, bar.txt!.Owner.LocalScale.X, 3);

        // A coin event while nothing counts shows the new balance at once; the running value stays.
        _lobby.Store.AddCoins(33);
        Assert.Equal(_lobby.Store.GetCoins().ToString(System.Globalization.CultureInfo.InvariantCulture), bar.Shown);
        Assert.Equal(_lobby.Store.GetCoins() - 33, (int)bar.currentValue);
    }

    [Fact]
    public void Coins_of_a_reward_count_up_from_the_balance_less_them_to_the_exact_balance()
    {
        _lobby.Store.SetCoins(1000);
        // 640 is deliberately not the balance. The count has to start at 1250 - 250 = 1000,
        // whatever the bar showed last.
        _lobby.CoinBar.UpdateCoinValue(640);
        PurchasePanel.ShowDailyReward(new Dictionary<Currency.ID, int> { [Currency.ID.Coins] = 250 }, null);
        var shown = new List<int>();
        // The condition doubles as a sampler: each time it is evaluated it notes the label, until
        // the reward popup has closed.
        _lobby.RunUntil(() =>
        {
            shown.Add(int.Parse(_lobby.CoinBar.Shown, System.Globalization.CultureInfo.InvariantCulture));
            return PopupManager.Top() is null;
        }, 10f);
        _lobby.RunFor(0.3f);

        Assert.Equal(1250, _lobby.Store.GetCoins());
        // Readings before the first 1000 belong to the old 640 and are dropped. The rest must
        // never fall, and more than three distinct values rule out a single jump to 1250.
        var counting = shown.SkipWhile(v => v != 1000).ToList();
        Assert.NotEmpty(counting);
        Assert.Equal(1250, counting[^1]);
        Assert.Equal(counting.OrderBy(v => v), counting);
        Assert.True(counting.Distinct().Count() > 3, "The bar did not count up: " + string.Join(",", counting.Distinct()));
        Assert.Equal(1f, _lobby.CoinBar.Icon!.LocalScale.X, 3);
    }

    [Fact]
    public void The_purchase_results_counter_counts_coins_up_under_a_trail_and_flies_other_goods_in()
    {
        var parent = Ui.CreateCanvas("Result", 200).Owner;
        var library = TemplateLibrary.Of(_lobby.Runtime);
        // Checked first, so that a missing template fails here and not as a null further down.
        Assert.True(library.Contains("CurrencyCounterDummy") && library.Contains("TrailItem"));

        var coins = library.Instantiate(_lobby.Runtime, "CurrencyCounterDummy", parent)!.GetBehaviour<CurrencyCounterDummy>()!;
        coins.currencyID = Currency.ID.Coins;
        _lobby.Frames(1);
        coins.StartSequence(coins.ChangeValue(new Vector3(0f, 300f, 0f), 0));
        _lobby.RunFor(0.5f);
        Assert.Contains(parent.Descendants(), o => o.GetBehaviour<TrailItem>() is not null);
        _lobby.RunFor(1.8f);
        // The counter's own tally is used because the trails themselves have gone from the canvas
        // by now.
        Assert.InRange(coins.TrailsSpawned, 9, 11);
        Assert.Equal(_lobby.Store.GetCoins().ToString(System.Globalization.CultureInfo.InvariantCulture), coins.txtCount!.Text);
        Assert.DoesNotContain(parent.Descendants(), o => o.GetBehaviour<TrailItem>() is not null);

        // The three are credited before the counter runs, so it first has to show the balance less
        // the 3 passed to ChangeValue, and the full balance once the item has flown in.
        _lobby.Store.AddBooster("Undo", 3, Source.PurchasedInShop);
        var undo = library.Instantiate(_lobby.Runtime, "CurrencyCounterDummy", parent)!.GetBehaviour<CurrencyCounterDummy>()!;
        undo.currencyID = Currency.ID.Undo;
        var tile = Ui.CreateElement(parent, "Tile", new Vector2(200f, 200f));
        undo.item = Ui.CreateImage(tile.Owner, "Item", ArtNames.Icon("Undo"), new Vector2(150f, 150f));
        _lobby.Frames(1);
        undo.StartSequence(undo.ChangeValue(Vector3.Zero, 3));
        _lobby.RunFor(0.3f);
        Assert.Equal((_lobby.Store.GetBooster("Undo") - 3).ToString(System.Globalization.CultureInfo.InvariantCulture), undo.txtCount!.Text);
        _lobby.RunFor(1f);
        Assert.Equal(_lobby.Store.GetBooster("Undo").ToString(System.Globalization.CultureInfo.InvariantCulture), undo.txtCount.Text);
        Assert.False(undo.item.Owner.ActiveSelf);
    }

    [Fact]
    public void A_currency_counter_shows_the_registry_value_over_its_maximum()
    {
        var parent = Ui.CreateCanvas("Counters", 200).Owner;
        var counter = Ui.CreateElement(parent, "Counter").Owner.AddBehaviour<CurrencyCounter>();
        counter.currencyID = Currency.ID.ExtraSlot;
        counter.ShowMax = true;
        counter.txtCount = Ui.CreateLabel(counter.Owner, "Count", "");
        _lobby.Frames(1);

        // No frame runs between this change and the check, so the label has to follow the registry
        // at once.
        Economy.SetCurrencyValue(Currency.ID.ExtraSlot, 250);
        Assert.Equal("250/999", counter.txtCount.Text);
    }
}
