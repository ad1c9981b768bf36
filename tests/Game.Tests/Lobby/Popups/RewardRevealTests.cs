/*
 * Drives PurchasePanel through its public openings on a LobbyPopupWorld and checks what a caller
 * and a player would notice: the goods booked, the tile texts, the coin bar's steps and the
 * callback. A test calls Make first, since World has no value before it, then opens the panel and
 * advances game time by frames. Done stores each callback with its game time, so a test can
 * compare it with the moment of opening. Opening lets the data-driven tests pick an entry point by
 * name. The last test leaves the panel aside and checks how Ray turns.
 */
using System.Numerics;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Game.Tests.Kit;
using Quorvel.Game.Tests.Startup;
using Source = Economy.AccrualSource;

namespace Quorvel.Game.Tests.Lobby.Popups;

public sealed class RewardRevealTests : IDisposable
{
    /// <summary>
    /// Timing assertions allow a few of these steps around the exact value, because a sequence can
    /// only move on at a frame.
    /// </summary>
    private const float Frame = GameWorld.Step;
    private LobbyPopupWorld? _world;
    /// <summary>
    /// A list rather than a flag, so that a second callback shows up as an extra entry; comparing
    /// it with [true] checks the value and the count together.
    /// </summary>
    private readonly List<(bool Result, double At)> _callbacks = [];

    /// <summary>
    /// Disposing the world detaches its handler from the static economy event and resets the static
    /// lobby hooks, which would otherwise reach into the next test. The field is still null if a
    /// test ends before Make.
    /// </summary>
    public void Dispose() => _world?.Dispose();

    private LobbyPopupWorld World => _world!;

    /// <summary>
    /// ClearChanges has to run before the first opening because it stores the present balances. A
    /// change is recorded as new value minus last known value, and an unknown code counts from its
    /// new value: coins going from 100 to 107 are booked as 7 with the stored balance, but as 0
    /// without it.
    /// </summary>
    private LobbyPopupWorld Make(bool sagaMap = true, string scene = ScenesController.LobbySceneName, int coins = 100)
    {
        _world = new LobbyPopupWorld(scene, sagaMap, coins);
        World.ClearChanges();
        return World;
    }

    private void Done(bool result) => _callbacks.Add((result, World.Now));

    /// <summary>
    /// A currency given twice throws in ToDictionary. Tests that compare tiles or bookings in
    /// sequence rely on the entries being enumerated in the order they are written here.
    /// </summary>
    private static Dictionary<Currency.ID, int> Goods(params (Currency.ID Code, int Amount)[] entries) => entries.ToDictionary(e => e.Code, e => e.Amount);

    /// <summary>
    /// Works only while the panel is the top popup, because Top asserts the type; once the panel
    /// has closed this fails instead of returning an empty list.
    /// </summary>
    private List<string> TileTexts() => World.Top<PurchasePanel>().purchaseGoodList.Select(t => t.amountText!.Text).ToList();

    /// <summary>
    /// Unlimited hearts are given in minutes: up to 60 they read as minutes, above that as hours
    /// rounded up, so 61 gives "2h" and 121 gives "3h". Coins take a plus sign and counted goods an
    /// "x".
    /// </summary>
    [Theory]
    [InlineData(Currency.ID.InfiniteHearts, 60, "60m", true)]
    [InlineData(Currency.ID.InfiniteHearts, 61, "2h", true)]
    [InlineData(Currency.ID.InfiniteHearts, 120, "2h", true)]
    [InlineData(Currency.ID.InfiniteHearts, 121, "3h", true)]
    [InlineData(Currency.ID.Coins, 50, "+50", false)]
    [InlineData(Currency.ID.Undo, 3, "x3", false)]
    [InlineData(Currency.ID.Hearts, 5, "x5", false)]
    public void A_tile_shows_its_amount_as_its_kind_reads(Currency.ID code, int amount, string text, bool unlimitedMark)
    {
        Make();
        PurchasePanel.ShowChests(Goods((code, amount)), Done);
        World.Ui.RunFor(0.4f);

        Assert.Equal(text, World.Text("Purchase Panel/Goods/Purchase Good/AmountHolder/Amount"));
        Assert.Equal(unlimitedMark, World.Shown("Purchase Panel/Goods/Purchase Good/Infinite"));
        Assert.True(World.Shown("Purchase Panel/Chest"));
    }

    /// <summary>
    /// Each row holds the opening, its cost, its reward and the bookings expected in order, with
    /// costs first and negative. The source depends on the case: a purchase of one good books it as
    /// PurchasedInGame, while a pack books its goods as PurchasedInShop. NoAds and InfiniteHearts
    /// are credited without a booking, so they are missing from the expected lists, and payouts and
    /// chests book nothing.
    /// </summary>
    public static TheoryData<string, (Currency.ID, int)[], (Currency.ID, int)[], (string, int, Source)[]> Openings => new()
    {
        { "purchase", [(Currency.ID.Coins, 300)], [(Currency.ID.Hearts, 3)], [("Coins", -300, Source.PurchasedInShop), ("Hearts", 3, Source.PurchasedInGame)] },
        { "purchase", [], [(Currency.ID.Undo, 2)], [("Undo", 2, Source.PurchasedInGame)] },
        {
            "purchase", [], [(Currency.ID.Coins, 500), (Currency.ID.Undo, 2), (Currency.ID.NoAds, 1), (Currency.ID.InfiniteHearts, 60)],
            [("Coins", 500, Source.PurchasedInShop), ("Undo", 2, Source.PurchasedInShop)]
        },
        { "booster", [(Currency.ID.Coins, 250)], [(Currency.ID.Magnet, 3)], [("Coins", -250, Source.ConsumedAtInGame), ("Magnet", 3, Source.PurchasedInGame)] },
        { "booster", [], [(Currency.ID.Undo, 1)], [("Undo", 1, Source.PurchasedInGame)] },
        { "reward", [], [(Currency.ID.Coins, 50), (Currency.ID.InfiniteHearts, 60)], [("Coins", 50, Source.PurchasedInShop)] },
        { "daily", [], [(Currency.ID.Coins, 20), (Currency.ID.Undo, 1)], [("Coins", 20, Source.PurchasedInShop), ("Undo", 1, Source.PurchasedInShop)] },
        { "payout", [], [(Currency.ID.Coins, 40)], [] },
        { "chest", [], [(Currency.ID.Coins, 40), (Currency.ID.Undo, 1)], [] },
    };

    /// <summary>
    /// The payout case reads the bars from World.Map, so it needs a world made with the saga map. A
    /// name without a case of its own, such as "chest", goes to ShowChests.
    /// </summary>
    private void Opening(string sequence, Dictionary<Currency.ID, int> cost, Dictionary<Currency.ID, int> reward)
    {
        switch (sequence)
        {
            case "purchase":
                PurchasePanel.Open(cost, reward, Done);
                break;
            case "booster":
                PurchasePanel.PurchaseBooster(cost, reward, Done);
                break;
            case "reward":
                PurchasePanel.ShowReward(reward, Done, "WheelOfLuckDuplicate");
                break;
            case "daily":
                PurchasePanel.ShowDailyReward(reward, Done);
                break;
            case "payout":
                PurchasePanel.ShowPayouts(World.Map!.healthBar, World.Map.coinBar, 60, null, reward, Done);
                break;
            default:
                PurchasePanel.ShowChests(reward, Done);
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Openings))]
    public void Each_opening_charges_and_credits_its_goods_with_their_sources_at_once_and_never_again(string sequence, (Currency.ID, int)[] cost, (Currency.ID, int)[] reward, (string, int, Source)[] booked)
    {
        // 1000 coins cover the dearest cost in the rows, 300.
        Make(coins: 1000);

        Opening(sequence, Goods(cost), Goods(reward));

        // Compared before a single frame has run, so the booking must happen inside the opening
        // call itself. The same comparison after 8 s catches goods that are credited again when
        // their tiles land.
        Assert.Equal(booked, World.Booked());
        World.Ui.RunFor(8f);
        Assert.Equal(booked, World.Booked());
        // A purchase of two or more goods opens the bundle view, which waits for Collect, so no
        // callback can be expected from it here.
        if (reward.Length < 2 || sequence != "purchase")
        {
            Assert.Equal([true], _callbacks.Select(c => c.Result));
        }
    }

    public enum Cut
    {
        ReplacedByAnotherPopup,
        EveryPopupClosed,
        SceneChanged,
    }

    [Theory]
    [InlineData(Cut.ReplacedByAnotherPopup)]
    [InlineData(Cut.EveryPopupClosed)]
    [InlineData(Cut.SceneChanged)]
    public void A_reveal_cut_short_has_credited_its_goods_once_and_calls_back_once(Cut cut)
    {
        Make();
        World.World.Runtime.Scenes.Register("Elsewhere", _ => PopupManager.Create());
        PurchasePanel.Open(Goods((Currency.ID.Coins, 100)), Goods((Currency.ID.Hearts, 3)), Done);
        // Half a second is inside the one-second reveal, so the cut comes before a tile has
        // started to fly.
        World.Ui.RunFor(0.5f);

        switch (cut)
        {
            case Cut.ReplacedByAnotherPopup:
                // The replacing popup gets no callback, so whatever is in _callbacks belongs to
                // the reveal that was cut short.
                PurchasePanel.ShowChests(Goods((Currency.ID.Undo, 1)), null);
                break;
            case Cut.EveryPopupClosed:
                PopupManager.CloseAll();
                break;
            default:
                World.World.Runtime.Scenes.LoadScene("Elsewhere");
                break;
        }

        World.Ui.RunFor(5f);

        // The world starts with 100 coins and 2 hearts: 100 - 100 = 0 and 2 + 3 = 5. A lost credit
        // would leave 2 hearts and a repeated one would give 8.
        Assert.Equal(0, World.Store.GetCoins());
        Assert.Equal(5, World.Store.GetHearts());
        Assert.Equal([true], _callbacks.Select(c => c.Result));
    }

    [Fact]
    public void Coins_a_booster_and_hearts_fly_in_turn_to_the_coin_bar_the_play_button_and_the_heart_bar()
    {
        Make(coins: 100);
        var opened = World.Now;
        PurchasePanel.ShowDailyReward(Goods((Currency.ID.Coins, 7), (Currency.ID.Undo, 2), (Currency.ID.Hearts, 1)), Done);
        // The store already holds 100 + 7 coins here, while the bar only catches up when the burst
        // lands; the flights are display only.
        Assert.Equal(107, World.Store.GetCoins());

        // Read between the end of the reveal at 1 s and the first flight at 1.1 s, while all three
        // tiles are still in place.
        World.Ui.RunFor(1.05f);
        Assert.Equal(["+7", "x2", "x1"], TileTexts());
        var playIcon = World.Map!.playButtonIcon!;
        var scales = new List<float>();
        var landedAtHeart = 0;
        // Stepping frame by frame is needed to see the icon's largest scale and the brief landing
        // effect. The limit of 8 s makes a missing callback fail the test instead of looping
        // forever.
        while (_callbacks.Count == 0 && World.Now - opened < 8)
        {
            World.Ui.Frames(1);
            scales.Add(playIcon.LocalScale.X);
            // Keeps the highest number seen in one frame, so an effect that has vanished by the
            // end still counts, and two at the heart icon at once would give 2.
            landedAtHeart = Math.Max(landedAtHeart, World.Ui.FindAll("Goods Landed").Count(o => Vector2.Distance(o.Position, World.Map.healthBar!.GetIcon()!.Position) < 1f));
        }

        // Reveal 1 s, 0.1 s before the flights, the burst 1.2 s, the booster 0.8 s, the hearts 0.8 s, then 1 s.
        var callback = Assert.Single(_callbacks);
        Assert.InRange(callback.At - opened, 4.9 - Frame, 4.9 + 3 * Frame);
        Assert.Empty(World.Open);

        // The 7 coins are spread over five landings of 7 / 5 = 1.4 each, and only the last one is
        // marked as the end, carrying the full balance of 107.
        var steps = World.CoinBar.Steps;
        Assert.Equal([false, false, false, false, true], steps.Select(s => s.End));
        Assert.All(steps, s => Assert.Equal(1.4f, s.Addon, 3));
        Assert.Equal(107, steps[^1].EndValue);
        Assert.Equal("107", World.CoinBar.Text.Text);
        Assert.Equal(1f, World.CoinBar.Icon.LocalScale.X, 3);
        // The play button's icon swells to 1.1 and returns to 1. The lower bound is slack because
        // no frame has to fall exactly on the peak.
        Assert.InRange(scales.Max(), 1.09f, 1.1001f);
        Assert.Equal(1f, playIcon.LocalScale.X, 3);
        Assert.Equal(1, landedAtHeart);
    }

    [Fact]
    public void The_payout_burst_of_ten_coins_lands_each_coin_on_its_time_and_the_last_one_closes_the_popup()
    {
        // The balance of 140 already contains the 40 being paid out: ShowPayouts only shows coins
        // that were credited before, which is why nothing is booked and the bar ends at 140.
        Make(coins: 140);
        var panel = PurchasePanel.ShowPayouts(World.Map!.healthBar, World.Map.coinBar, 100, null, Goods((Currency.ID.Coins, 40)), Done)!;
        var opened = World.Now;
        Assert.Empty(World.Booked());
        Assert.False(World.Shown("Purchase Panel/Backdrop"));

        World.World.RunUntilWithin(() => _callbacks.Count > 0, 4f);

        // Coin i leaves 0.01 + 0.2 + 0.1 i s after the opening and lands moveTimes[i] + 1 s later.
        var expected = Enumerable.Range(0, 10).Select(i => 0.21 + 0.1 * i + panel.moveTimes[i] + 1.0).Order().ToList();
        // Steps are in order of landing, not of leaving. Flight times differ from coin to coin, so
        // a later coin may overtake an earlier one, and the expected times are sorted to match.
        var landed = World.CoinBar.Steps.Select(s => s.At - opened).ToList();
        Assert.Equal(10, landed.Count);
        for (var i = 0; i < 10; i++)
        {
            Assert.InRange(landed[i], expected[i] - Frame, expected[i] + 3 * Frame);
        }

        // A payout has no closing second: its callback falls in the frame of the last landing,
        // unlike the daily reward, which waits 1 s after its last flight.
        Assert.Equal(landed[^1], _callbacks.Single().At - opened, 3);
        Assert.True(World.CoinBar.Steps[^1].End);
        World.Ui.RunFor(0.3f);
        Assert.Equal("140", World.CoinBar.Text.Text);
        Assert.Equal(1f, World.CoinBar.Icon.LocalScale.X, 3);
        Assert.Empty(World.Open);
    }

    [Fact]
    public void A_burst_of_five_ends_after_one_point_two_seconds_with_its_coins_leaving_a_tenth_apart()
    {
        Make();
        // The panel serves only as owner of the coin and runner of the sequence. CoinEffect is
        // started directly, so the burst is timed without the reveal around it.
        var panel = PurchasePanel.ShowChests(Goods((Currency.ID.Undo, 1)), null)!;
        World.Ui.Frames(1);
        var coin = World.World.Runtime.Instantiate(panel.coinTemplate!, panel.Owner).GetBehaviour<PurchaseGood>()!;
        var started = World.Now;
        var burst = panel.StartSequence(panel.CoinEffect(coin, 100, World.CoinBar, 10, 5, null));
        var left = new List<double>();
        while (burst.IsRunning)
        {
            // Counts the living coins by their names, 0 to 4, before and after one frame; a rise
            // marks a departure. Two coins leaving in the same frame would be noted once and so
            // miss the count of five below.
            var before = World.Ui.FindAll("Burst Coin 0").Count + Enumerable.Range(1, 4).Sum(i => World.Ui.FindAll("Burst Coin " + i).Count);
            World.Ui.Frames(1);
            var after = World.Ui.FindAll("Burst Coin 0").Count + Enumerable.Range(1, 4).Sum(i => World.Ui.FindAll("Burst Coin " + i).Count);
            if (after > before)
            {
                left.Add(World.Now - started);
            }
        }

        // The last coin leaves at 0.2 + 0.1 * 4 = 0.6 s, but the sequence runs on to 1.2 s.
        Assert.InRange(World.Now - started, 1.2 - Frame, 1.2 + 2 * Frame);
        Assert.Equal(5, left.Count);
        for (var i = 0; i < 5; i++)
        {
            Assert.InRange(left[i], 0.2 + 0.1 * i - 2 * Frame, 0.2 + 0.1 * i + 2 * Frame);
        }
    }

    [Fact]
    public void A_payout_without_coins_still_calls_back_and_finds_the_coins_by_code_wherever_they_stand()
    {
        Make(coins: 160);
        PurchasePanel.ShowPayouts(World.Map!.healthBar, World.Map.coinBar, 100, null, Goods((Currency.ID.Undo, 1)), Done);
        World.Ui.RunFor(4f);
        Assert.Equal([true], _callbacks.Select(c => c.Result));
        Assert.Empty(World.Open);

        // Cleared so that the second payout is judged by its own callback. Its coins stand second
        // among the goods, which would fail if the panel took the first entry for the coins.
        _callbacks.Clear();
        PurchasePanel.ShowPayouts(World.Map.healthBar, World.Map.coinBar, 100, null, Goods((Currency.ID.Undo, 1), (Currency.ID.Coins, 60)), Done);
        World.Ui.RunFor(4f);
        Assert.Equal([true], _callbacks.Select(c => c.Result));
        Assert.Equal("160", World.CoinBar.Text.Text);
        Assert.Empty(World.Booked());
    }

    [Fact]
    public void A_doubling_video_credits_the_reward_again_and_the_burst_counts_the_doubled_number()
    {
        Make(coins: 0);
        // A short video brings the second credit in before the coins fly; the burst can then still
        // count the doubled number.
        World.Mediation.VideoSeconds = 0.5f;
        PurchasePanel.ShowReward(Goods((Currency.ID.Undo, 1), (Currency.ID.Coins, 50)), Done, "FreeCoins");
        World.Ui.RunFor(0.2f);
        Assert.True(World.Shown("Double"));

        World.Ui.Tap("Double");
        World.WatchVideo();
        World.Ui.RunFor(0.4f);

        Assert.Equal([("Undo", 1, Source.PurchasedInShop), ("Coins", 50, Source.PurchasedInShop), ("Undo", 1, Source.EarnedFromAd), ("Coins", 50, Source.EarnedFromAd)], World.Booked());
        Assert.False(World.Shown("Double"));
        World.World.RunUntilWithin(() => _callbacks.Count > 0, 6f);
        // The doubled 100 coins arrive in steps of 100 / 5 = 20; without the doubling they would
        // be 50 / 5 = 10.
        Assert.All(World.CoinBar.Steps, s => Assert.Equal(20f, s.Addon, 3));
        Assert.Equal("100", World.CoinBar.Text.Text);
    }

    [Fact]
    public void The_doubled_tile_reads_twice_its_amount()
    {
        Make(coins: 0);
        PurchasePanel.ShowReward(Goods((Currency.ID.Coins, 50), (Currency.ID.Undo, 3)), Done, "FreeCoins");
        World.Ui.RunFor(0.2f);

        World.Ui.Tap("Double");
        World.WatchVideo();
        World.Ui.RunFor(0.35f);
        // Waits for the ad's credit, 3 + 3 = 6, before reading the tiles, because the doubling
        // arrives some frames after the video is closed.
        World.World.RunUntilWithin(() => World.Store.GetBooster("Undo") == 6, 1f);

        // The doubled coin tile loses its plus sign, "+50" becoming "100", while the booster keeps
        // its "x".
        Assert.Equal(["100", "x6"], TileTexts());
    }

    [Fact]
    public void A_doubling_that_ends_after_the_popup_has_gone_still_credits_and_a_failed_one_leaves_the_button()
    {
        Make(coins: 0);
        // Six seconds outlast the whole reveal, so the popup finishes and calls back while its
        // video is still playing.
        World.Mediation.VideoSeconds = 6f;
        PurchasePanel.ShowReward(Goods((Currency.ID.Undo, 2)), Done, "WheelOfLuckDuplicate");
        World.Ui.RunFor(0.2f);
        World.Ui.Tap("Double");
        World.World.RunUntilWithin(() => _callbacks.Count > 0, 6f);
        Assert.DoesNotContain(World.Ui.FindAll("Purchase Panel"), o => o.IsAlive);

        World.WatchVideo();
        World.Ui.RunFor(1f);
        Assert.Equal([("Undo", 2, Source.PurchasedInShop), ("Undo", 2, Source.EarnedFromAd)], World.Booked());

        // Makes the next video fail to show. Coins must then stay at the single credit of 10, and
        // the button must remain for another try.
        World.Mediation.DisplayFailures = 1;
        PurchasePanel.ShowReward(Goods((Currency.ID.Coins, 10)), null, "FreeCoins");
        World.Ui.RunFor(0.2f);
        World.Ui.Tap("Double");
        World.Ui.RunFor(0.5f);
        Assert.True(World.Shown("Double"));
        Assert.Equal(10, World.Store.GetCoins());
    }

    [Fact]
    public void A_prize_of_unlimited_hearts_offers_no_doubling_and_counts_nothing()
    {
        Make();
        // Uses the same location that offers doubling for a booster in another test, so it is the
        // kind of prize that hides the button.
        PurchasePanel.ShowReward(Goods((Currency.ID.InfiniteHearts, 60)), Done, "WheelOfLuckDuplicate");
        World.Ui.RunFor(0.3f);

        Assert.False(World.Shown("Double"));
        Assert.Empty(World.Booked());
        Assert.Equal(["60m"], TileTexts());
    }

    [Fact]
    public void A_pack_of_goods_shows_the_bundle_view_and_calls_back_only_when_collected()
    {
        Make(coins: 0);
        PurchasePanel.Open(Goods((Currency.ID.Coins, 500), (Currency.ID.Undo, 2), (Currency.ID.NoAds, 1)), Done);
        World.Settle();

        Assert.True(World.Shown("Bundle"));
        // Coins have a place of their own in the bundle view; the other goods fill the slots in
        // order, so two of them leave Slot2 hidden.
        Assert.Equal("+500", World.Text("Bundle/Coins/Amount"));
        Assert.Equal(["x2", "x1"], new[] { "Slot0", "Slot1" }.Select(s => World.Text("Bundle/" + s + "/Amount")));
        Assert.Equal([ArtNames.Icon("Undo"), ArtNames.Icon("NoAds")], new[] { "Slot0", "Slot1" }.Select(s => World.Ui.Find<Image>("Bundle/" + s + "/Icon").Sprite));
        Assert.False(World.Shown("Bundle/Slot2"));
        World.Ui.RunFor(5f);
        Assert.Empty(_callbacks);

        World.Ui.Tap("Collect");
        // The callback has already arrived when the tap returns, and the popup is gone one frame
        // later.
        Assert.Equal([true], _callbacks.Select(c => c.Result));
        World.Ui.Frames(1);
        Assert.Empty(World.Open);
    }

    [Fact]
    public void Goods_beyond_the_bundle_views_slots_are_credited_and_shown_without_an_icon()
    {
        Make();
        using var log = Log.Capture();
        PurchasePanel.Open(Goods((Currency.ID.Undo, 1), (Currency.ID.Return3, 1), (Currency.ID.Shuffle, 1), (Currency.ID.Flashlight, 1), (Currency.ID.Magnet, 1), (Currency.ID.ExtraSlot, 1)), Done);
        World.Settle();

        Assert.Equal(6, World.Booked().Count);
        Assert.True(World.Shown("Bundle/Slot3"));
        // Four slots take the first four of six goods, and each of the 6 - 4 = 2 left over writes
        // one log entry, though all six are booked.
        Assert.Equal(2, log.Entries.Count(e => e.Text.Contains("icon slots", StringComparison.Ordinal)));
    }

    [Fact]
    public void Over_the_core_game_goods_fly_to_fixed_points_fading_and_the_callback_still_comes()
    {
        // Without a saga map there are no bars to aim at, so the panel uses its own fixed
        // positions.
        Make(sagaMap: false, scene: ScenesController.CoreGameSceneName);
        var opened = World.Now;
        PurchasePanel.PurchaseBooster(Goods((Currency.ID.Coins, 50)), Goods((Currency.ID.Undo, 1)), Done);
        World.Ui.RunFor(1.15f);
        // Tile and target are fetched while the panel is open and kept, since the target is a
        // panel position converted to world space.
        var tile = World.Top<PurchasePanel>().purchaseGoodList.Single();
        var target = World.Top<PurchasePanel>().Owner.TransformPoint(World.Top<PurchasePanel>().playButtonPosition);

        // The booster's turn began at 1.1 s; it lands about 1.05 s later.
        World.Ui.RunFor(1.05f);
        Assert.True(Vector2.Distance(tile.Owner.Position, target) < 1f);
        Assert.True(tile.icon!.Alpha < 0.2f);

        World.World.RunUntilWithin(() => _callbacks.Count > 0, 3f);
        // Reveal 1 s, 0.1 s, the booster's turn 0.8 s, then 1 s.
        Assert.InRange(_callbacks[0].At - opened, 2.9 - Frame, 2.9 + 3 * Frame);

        // Coins take their own path through the panel, and it too must finish without a coin bar.
        _callbacks.Clear();
        PurchasePanel.Open(Goods((Currency.ID.Coins, 30)), Done);
        World.World.RunUntilWithin(() => _callbacks.Count > 0, 5f);
        Assert.Equal([true], _callbacks.Select(c => c.Result));
    }

    [Theory]
    [InlineData("purchase")]
    [InlineData("booster")]
    [InlineData("reward")]
    [InlineData("daily")]
    [InlineData("chest")]
    public void An_empty_reward_shows_no_tile_credits_nothing_and_still_calls_back(string sequence)
    {
        // Payouts are not among the cases; the test of a payout without coins covers their
        // callback.
        Make();
        Opening(sequence, [], []);
        World.Ui.RunFor(0.5f);
        Assert.Empty(World.Top<PurchasePanel>().purchaseGoodList);

        World.Ui.RunFor(3f);

        Assert.Empty(World.Booked());
        Assert.Equal([true], _callbacks.Select(c => c.Result));
    }

    [Theory]
    [InlineData(1f / 120f)]
    [InlineData(1f / 60f)]
    [InlineData(1f / 20f)]
    public void The_light_ray_turns_by_the_frame_time_whatever_the_frame_rate(float frameSeconds)
    {
        Make();
        var ray = new SceneObject("Ray").AddBehaviour<Ray>();
        // One frame runs before the angle is read, so the measured second starts with the ray
        // already running.
        World.World.Runtime.Frame(frameSeconds);
        var start = ray.Owner.LocalRotation;

        // The small margin absorbs float error: sixty additions of 1/60 may stop just short of 1
        // and would otherwise add a frame.
        for (var t = 0f; t < 1f - 1e-4f; t += frameSeconds)
        {
            World.World.Runtime.Frame(frameSeconds);
        }

        // One second of frames must turn the ray by its speed, be it in 20 steps or 120, which
        // holds only if each step is scaled by the frame time.
        Assert.Equal(ray.speed, ray.Owner.LocalRotation - start, 1);
    }
}
