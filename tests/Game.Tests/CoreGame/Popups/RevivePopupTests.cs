/*
 * Checks the revive offer shown on a lost level: its prices, its three ways to pay (coins, video,
 * heart), giving up, and the bomb variant. Offer builds a world on level 7 with the given price
 * table, coins and streak, opens the panel and notes the time of opening. The panel reports
 * through two callbacks, one for a revive and one for a retry, and asks _canRevive whether a
 * revive would help. Several tests call the panel's methods directly after a tap, to show that a
 * settled or impossible offer charges nothing more.
 */
using System.Numerics;
using Quorvel.Game.Tests.Kit;

namespace Quorvel.Game.Tests.CoreGame.Popups;

public sealed class RevivePopupTests : IDisposable
{
    private PopupWorld? _world;
    /// <summary>
    /// A true answer adds 1 and a false one 100, so a total of 1 proves one true answer and no
    /// false one; _retried counts the same way.
    /// </summary>
    private int _revived;
    private int _retried;
    /// <summary>
    /// The panel gets this through a lambda, so a test can change it while the offer is open.
    /// </summary>
    private bool _canRevive = true;

    public void Dispose() => _world?.Dispose();

    private PopupWorld World => _world!;

    /// <summary>
    /// The argument is pasted in as raw JSON, which lets a test pass an empty list or null as the
    /// whole table. It must be written before the world boots, so it goes in as prepare.
    /// </summary>
    private static Action<GameWorld> Prices(string revivePurshase) =>
        w => w.Resources.Write("ShopMeta.json", "{ \"RevivePurshase\": " + revivePurshase + " }");

    private RevivePanel Offer(LevelStatus status = LevelStatus.Fail, int purchaseIndex = 0, Action<GameWorld>? prepare = null, int coins = 1000, int streak = 0)
    {
        _world = new PopupWorld(6, prepare);
        World.Store.SetCoins(coins);
        World.Store.SetWinStreakCurrent(streak);
        World.StartGame();
        var panel = RevivePanel.Open(status, purchaseIndex, r => _revived += r ? 1 : 100, r => _retried += r ? 1 : 100, () => _canRevive);
        Assert.NotNull(panel);
        // Taken before Settle runs its 0.35 seconds, so times in the bomb test count from the
        // opening itself.
        _opened = World.World.Runtime.Time.Time;
        World.Settle();
        return panel;
    }

    /// <summary>
    /// The cost text is read even when the coin button is hidden, which is why a video-only offer
    /// still yields "0".
    /// </summary>
    private (bool Video, bool Coins, string Cost) Buttons() =>
        (World.Shown("Video"), World.Shown("Coins"), World.Text("Revive Panel/Panel/Coins/Text"));

    /// <summary>
    /// A single price of 0 gives the video alone and any other single price the coins alone. Two
    /// prices show both buttons, and the coins cost the first price that is not 0: 0 and 300 give
    /// 300, 200 and 300 give 200. With no prices, no entries or a null table, only the video is
    /// offered.
    /// </summary>
    [Theory]
    [InlineData("[ { \"Value\": [ { \"Cost\": 0 } ] } ]", true, false, "0")]
    [InlineData("[ { \"Value\": [ { \"Cost\": 300 } ] } ]", false, true, "300")]
    [InlineData("[ { \"Value\": [ { \"Cost\": 0 }, { \"Cost\": 300 } ] } ]", true, true, "300")]
    [InlineData("[ { \"Value\": [ { \"Cost\": 200 }, { \"Cost\": 300 } ] } ]", true, true, "200")]
    [InlineData("[ { \"Value\": [] } ]", true, false, "0")]
    [InlineData("[ { } ]", true, false, "0")]
    [InlineData("[]", true, false, "0")]
    [InlineData("null", true, false, "0")]
    public void The_price_entry_decides_which_buttons_show_and_what_the_coins_cost(string entries, bool video, bool coins, string cost)
    {
        Offer(prepare: Prices(entries));

        Assert.Equal((video, coins, cost), Buttons());
        Assert.True(World.Shown("Revive Panel/Panel/Heart"));
        Assert.True(World.Shown("GiveUp"));
        Assert.Equal("LEVEL 7", World.Text("Revive Panel/Panel/Level"));
        Assert.Equal("1000", World.Text("CoinBar/Value"));
    }

    private const string ThreeEntries = """
        [ { "Value": [ { "Cost": 0 }, { "Cost": 300 } ] }, { "Value": [ { "Cost": 0 }, { "Cost": 600 } ] }, { "Value": [ { "Cost": 0 }, { "Cost": 900 } ] } ]
        """;

    /// <summary>
    /// The index is held within the table: 3 is past the last of three entries and takes 900, while
    /// -1 takes the first, 300.
    /// </summary>
    [Theory]
    [InlineData(0, "300")]
    [InlineData(1, "600")]
    [InlineData(2, "900")]
    [InlineData(3, "900")]
    [InlineData(-1, "300")]
    public void Later_revives_of_a_game_take_later_price_entries_up_to_the_last(int purchaseIndex, string cost)
    {
        Offer(purchaseIndex: purchaseIndex, prepare: Prices(ThreeEntries));

        Assert.Equal(cost, Buttons().Cost);
    }

    [Fact]
    public void Coins_enough_pay_the_revive_once_and_the_offer_closes()
    {
        var panel = Offer(prepare: Prices(ThreeEntries));
        // Starting the game left the status at OnGoing, so it is set to Fail here to show that the
        // revive puts it back.
        World.Store.levelStats.status = LevelStatus.Fail;

        World.Ui.Tap("Coins");
        // The offer is already paid, 1000 - 300 = 700, so a second coin payment and a video must
        // both do nothing.
        panel.UseCoins(panel.cost, Economy.AccrualSource.ConsumedAtReviveGame);
        panel.VideoRevive();

        Assert.Equal(700, World.Store.GetCoins());
        Assert.Equal(1, _revived);
        Assert.Equal(0, _retried);
        Assert.True(panel.IsClosing);
        Assert.Equal(LevelStatus.OnGoing, World.Store.levelStats.status);
        Assert.Empty(World.Videos);
        Assert.DoesNotContain("Revive Panel", World.Trail);
    }

    [Fact]
    public void Too_few_coins_open_the_shop_over_the_offer_and_charge_nothing()
    {
        var panel = Offer(prepare: Prices(ThreeEntries), coins: 120);

        World.Ui.Tap("Coins");

        Assert.Equal(1, World.ShopOpened);
        Assert.Equal(120, World.Store.GetCoins());
        Assert.Equal(0, _revived);
        Assert.False(panel.IsClosing);

        // The shop's answer refreshes the coin bar, 120 + 500 = 620, but does not buy the revive.
        // The player presses again and 620 - 300 = 320 remain.
        World.Store.AddCoins(500);
        World.PendingShop!(true);
        Assert.Equal("620", World.Text("CoinBar/Value"));
        World.Ui.Tap("Coins");
        Assert.Equal(320, World.Store.GetCoins());
        Assert.Equal(1, _revived);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void A_watched_video_revives_and_one_not_watched_leaves_the_offer_open(bool watched, int revives)
    {
        var panel = Offer(prepare: Prices(ThreeEntries));
        // The scripted video answers during the press itself, so the result can be checked without
        // running the clock.
        World.VideoAnswer = watched;

        World.Ui.Tap("Video");

        Assert.Equal(["Revive"], World.Videos);
        Assert.Equal(revives, _revived);
        Assert.Equal(watched, panel.IsClosing);
        Assert.Equal(1000, World.Store.GetCoins());
    }

    [Fact]
    public void A_revive_that_could_move_no_tile_is_not_offered_and_never_charged()
    {
        // Set before the offer opens, so the three paying buttons are hidden from the start and
        // only giving up is left.
        _canRevive = false;
        var panel = Offer(prepare: Prices(ThreeEntries));

        Assert.False(World.Shown("Video"));
        Assert.False(World.Shown("Coins"));
        Assert.False(World.Shown("Revive Panel/Panel/Heart"));
        // Direct calls get past the hidden buttons, so each way of paying has to ask again before
        // it takes coins or a heart or starts a video.
        panel.UseCoins(300, Economy.AccrualSource.ConsumedAtReviveGame);
        panel.VideoRevive();
        panel.UseHeart();

        Assert.Equal(1000, World.Store.GetCoins());
        Assert.Equal(5, World.Store.GetHearts());
        Assert.Empty(World.Videos);
        Assert.Equal(0, _revived);
        Assert.True(World.Shown("GiveUp"));
    }

    [Fact]
    public void The_offer_stops_charging_when_a_revive_could_no_longer_move_tiles()
    {
        var panel = Offer(prepare: Prices(ThreeEntries));
        // The offer opened with its buttons showing; the answer is asked for again at the press,
        // which then hides the coin button instead of charging.
        _canRevive = false;

        World.Ui.Tap("Coins");

        Assert.Equal(1000, World.Store.GetCoins());
        Assert.Equal(0, _revived);
        Assert.False(World.Shown("Coins"));
        Assert.False(panel.IsClosing);
    }

    [Fact]
    public void A_heart_revive_takes_one_heart_and_books_the_failed_try()
    {
        var panel = Offer(prepare: Prices(ThreeEntries));

        World.Ui.Tap("Revive Panel/Panel/Heart");
        // The repeated call must not take a second heart, so 5 becomes 4 and no less.
        panel.UseHeart();

        Assert.Equal(4, World.Store.GetHearts());
        Assert.Equal(7, Prefs.GetInt("FirstTryLevel"));
        Assert.Equal(LevelStatus.OnGoing, World.Store.levelStats.status);
        Assert.Equal(1, _revived);
        Assert.Equal(1000, World.Store.GetCoins());
    }

    [Fact]
    public void No_heart_left_opens_the_shop_and_charges_nothing()
    {
        var panel = Offer(prepare: Prices(ThreeEntries));
        // Emptied after the offer has opened, so the press has to look at the store's present
        // count.
        World.Store.SetHearts(0, Economy.AccrualSource.None);

        World.Ui.Tap("Revive Panel/Panel/Heart");

        Assert.Equal(1, World.ShopOpened);
        Assert.Equal(0, _revived);
        Assert.False(panel.IsClosing);
        // Nothing was paid, so the try is not booked as failed either.
        Assert.Equal(0, Prefs.GetInt("FirstTryLevel"));
    }

    [Fact]
    public void Giving_up_without_a_streak_fades_the_offer_under_the_level_failed_popup_whose_retry_retries_once()
    {
        var revive = Offer(prepare: Prices(ThreeEntries));

        World.Ui.Tap("GiveUp");
        World.Ui.RunFor(0.6f);

        var fail = World.Top<LevelFailPanel>();
        Assert.Equal(0f, revive.content!.Alpha);
        // The offer stays open, though transparent, under the failed popup, because it still has
        // to pass on that popup's answer.
        Assert.False(revive.IsClosing);
        Assert.EndsWith("::Revive Panel::Level Failed", World.Trail);
        // Giving up again while the failed popup is open must not stack a second one.
        revive.OnContinue();
        Assert.Single(World.Host.OpenPanels().OfType<LevelFailPanel>());

        World.Ui.Tap("Retry");
        // Just past the half-second wait of the failed popup's retry, which closes both panels and
        // reports a retry, not a revive.
        World.Ui.RunFor(0.55f);

        Assert.Equal(1, _retried);
        Assert.Equal(0, _revived);
        Assert.True(revive.IsClosing);
        Assert.True(fail.IsClosing);
        Assert.Equal(4, World.Store.GetHearts());
        Assert.Equal(7, Prefs.GetInt("FirstTryLevel"));
        Assert.Equal(LevelStatus.OnGoing, World.Store.levelStats.status);
    }

    /// <summary>
    /// Cells start at the streak minus 2 but not below 1, so 10 starts at 8 while 1 and 3 start at
    /// 1. Those up to the streak are green, and the streak's own cell is enlarged: index 2 for 3
    /// and 10, index 0 for 1.
    /// </summary>
    [Theory]
    [InlineData(3, "1,2,3,4,5", "GGGYY", 2)]
    [InlineData(10, "8,9,10,11,12", "GGGYY", 2)]
    [InlineData(1, "1,2,3,4,5", "GYYYY", 0)]
    public void With_a_streak_the_first_give_up_warns_with_the_streaks_cells_and_the_second_gives_up(int streak, string numbers, string circles, int enlarged)
    {
        var revive = Offer(prepare: Prices(ThreeEntries), streak: streak);

        World.Ui.Tap("GiveUp");

        Assert.True(World.Shown("WinStreakWarning"));
        Assert.False(World.Shown("Revive Panel/Panel/Content"));
        Assert.Equal(numbers, string.Join(",", revive.winStreakLevelText.Select(t => t.Text)));
        Assert.Equal(circles, string.Concat(revive.winStreakLevelIcons.Select(i => i.Sprite == ArtNames.GreenCircle ? "G" : "Y")));
        Assert.Equal(new Vector2(1.2f, 1.2f), revive.winStreakLevelIcons[enlarged].Owner.LocalScale);
        Assert.Equal(4, revive.winStreakLevelIcons.Count(i => i.Owner.LocalScale == Vector2.One));
        Assert.Equal(streak, World.Store.GetWinStreakCurrent());
        Assert.Null(World.Host.OpenPanels().OfType<LevelFailPanel>().FirstOrDefault());
        // The warning does not withdraw the offer, so the player can still revive and keep the
        // streak.
        Assert.True(World.Shown("Video"));

        World.Ui.Tap("GiveUp");

        Assert.Equal(0, World.Store.GetWinStreakCurrent());
        World.Top<LevelFailPanel>();
    }

    [Fact]
    public void The_bomb_offer_counts_its_bomb_down_once_a_second_explodes_at_five_and_can_still_be_taken()
    {
        var revive = Offer(LevelStatus.FailBomb, prepare: Prices(ThreeEntries));
        Assert.True(World.Shown("BombRevive"));
        Assert.False(World.Shown("Revive Panel/Panel/Content/Revive"));
        Assert.Equal("BOOM!", World.Text("Ribbon/Title"));

        var counts = new List<string>();
        for (var second = 1; second <= 4; second++)
        {
            // Reading 0.3 seconds after each full second keeps clear of the tick itself: 3 at 1.3
            // seconds, down to 0 at 4.3.
            RunUntil(second + 0.3);
            counts.Add(World.Text("Bomb/Counter"));
        }

        Assert.Equal(["3", "2", "1", "0"], counts);
        Assert.False(revive.bomb!.Exploded);
        // The checks at 4.9 and 5.1 bracket the explosion, which comes a moment after the counter
        // has reached 0.
        RunUntil(4.9);
        Assert.False(revive.bomb.Exploded);
        RunUntil(5.1);
        Assert.True(revive.bomb.Exploded);
        Assert.False(World.Shown("BombRevive/Tile"));

        // The explosion only changes the picture; the video still revives.
        World.Ui.Tap("Video");
        Assert.Equal(1, _revived);
    }

    /// <summary>
    /// World clock time at which the offer opened. RunUntil works out its step from this and the
    /// current time, so successive targets do not add up their rounding, and a target must lie
    /// ahead of the time already run.
    /// </summary>
    private double _opened;

    /// <summary>Runs the clock to that many seconds after the offer opened.</summary>
    private void RunUntil(double secondsAfterOpening) => World.Ui.RunFor((float)(_opened + secondsAfterOpening - World.World.Runtime.Time.Time));
}
