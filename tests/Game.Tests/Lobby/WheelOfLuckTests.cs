/*
 * Drives the wheel of luck through a simulated lobby and checks both what the player sees and what
 * is stored. A spin test first calls Open, which seeds the spin count and reset date before the
 * lobby starts, then ToWheelPage, taps a button, and waits for the reveal popup. The helpers share
 * the lobby that Open stores, so they need that call first. Spin count and pending prize are read
 * from static state, which lets a test follow them across a scene reload. The remaining tests
 * check the wheel's static arithmetic, its needle, its prize records and its tooltips.
 */
using System.Numerics;
using Quorvel.Engine;
using Quorvel.Game.Services;
using Quorvel.Game.Tests.Kit;
using Quorvel.Game.Tests.Startup;

namespace Quorvel.Game.Tests.Lobby;

/// <summary>The wheel of luck on its page, spun as a player spins it: the day's counter, the videos, the bought spin, the stop and the prize.</summary>
public sealed class WheelOfLuckTests : IDisposable
{
    /// <summary>
    /// The one-second video lets WatchVideo reach the end well within its three-second limit.
    /// </summary>
    private static readonly Dictionary<string, object?> Ads = new()
    {
        ["Ads.InterstitialAdUnitId"] = "0123456789abcdef",
        ["Ads.RewardedAdUnitId"] = "fedcba9876543210",
        ["Ads.BannerAdUnitId"] = "00112233445566aa",
        ["Ads.VideoSeconds"] = 1,
    };

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so purchase requests recorded
    /// by one test don't reach another.
    /// </summary>
    private readonly ScriptedStore _store = new();
    private LobbyWorld? _lobby;

    /// <summary>
    /// The null check matters for the theories that call just static functions and never open a
    /// lobby.
    /// </summary>
    public void Dispose() => _lobby?.Dispose();

    /// <summary>
    /// Both preferences must be written before the lobby opens, because the wheel judges the stored
    /// day as it starts. With daysSinceReset 1 the stamp is the world clock's UTC time minus one
    /// day. The caller's own preparation runs last, so it can override these values.
    /// </summary>
    private LobbyWorld Open(int chance = 0, int daysSinceReset = 0, Action<GameWorld>? prepare = null) => _lobby = LobbyWorld.Open(12, settings: Ads, prepare: w =>
    {
        w.Runtime.SetService<IStoreService>(_store);
        w.Preferences.SetInt("WheelChance", chance);
        w.Preferences.SetString("WheelResetTime", StoredDate.Format(w.Clock.Now.ToUniversalTime().AddDays(-daysSinceReset)));
        prepare?.Invoke(w);
    });

    /// <summary>
    /// Looked up afresh on each use, so after a scene reload it gives the new scene's wheel and not
    /// the destroyed one.
    /// </summary>
    private WheelOfLuck Wheel => _lobby!.Runtime.Scenes.ActiveScene.FindBehaviour<WheelOfLuck>(includeInactive: true)!;

    private static int Chance => Prefs.GetInt("WheelChance");

    /// <summary>
    /// A drag of 500 to the left turns the pager to page 2. Waiting until it has settled keeps the
    /// next tap from landing on a moving page.
    /// </summary>
    private void ToWheelPage()
    {
        _lobby!.Drag(LobbyWorld.Middle, new Vector2(-500f, 0f));
        _lobby.RunUntil(() => _lobby.Tabs.IsSettled && _lobby.Tabs.prevPos == 2, 3f);
    }

    /// <summary>
    /// The stop is recognised by the reveal popup on top. The limit starts from the paid spin's
    /// delay, so it covers that slower start as well as the turn itself.
    /// </summary>
    private void WaitForStop() => _lobby!.RunUntil(() => PopupManager.Top() is PurchasePanel, WheelOfLuck.PaidSpinDelay + 6f);

    private void WatchVideo()
    {
        var ads = _lobby!.World.Mediation() as DesktopMediation;
        _lobby.RunUntil(() => ads!.Showing is { IsAlive: true }, 3f);
        _lobby.RunUntil(() => ads!.Showing!.Finished, 3f);
        _lobby.Tap(ads!.Showing!.Owner.Find("Close")!.Path);
    }

    /// <summary>
    /// Closes the video without waiting for it to finish, which counts as declining it, then waits
    /// until the wheel has released its click lock.
    /// </summary>
    private void SkipVideo()
    {
        var ads = _lobby!.World.Mediation() as DesktopMediation;
        _lobby.RunUntil(() => ads!.Showing is { IsAlive: true }, 3f);
        _lobby.Tap(ads!.Showing!.Owner.Find("Close")!.Path);
        _lobby.RunUntil(() => !Wheel.isClicked, 3f);
    }

    /// <summary>
    /// Four spins stored yesterday come back as 0 with the free button, while four stored today
    /// stay 4 with the other button. Five stored today leave that button visible but not
    /// interactable.
    /// </summary>
    [Theory]
    [InlineData(4, 1, 0, true)]
    [InlineData(4, 0, 4, false)]
    [InlineData(5, 0, 5, false)]
    [InlineData(5, 3, 0, true)]
    public void The_page_starts_the_days_spins_again_only_on_a_later_calendar_day(int stored, int daysSinceReset, int chance, bool free)
    {
        var lobby = Open(stored, daysSinceReset);

        Assert.Equal(chance, Chance);
        Assert.Equal(free, Wheel.spinBtn!.Owner.ActiveSelf);
        Assert.Equal(!free, Wheel.spinAgainBtn!.Owner.ActiveSelf);
        Assert.Equal(chance, Wheel.wheelchanceIcon.Count(static i => i.Sprite == ArtNames.SpinProgressDone));
        Assert.Equal(free, Wheel.Notification!.GetBool(WheelOfLuck.NotificationFlag));
        Assert.Equal(chance < 5, (free ? Wheel.spinBtn : Wheel.spinAgainBtn).Interactable);

        ToWheelPage();
        // The notification goes off once the page is opened, even though the free spin is still
        // unused.
        Assert.False(Wheel.Notification!.GetBool(WheelOfLuck.NotificationFlag));
        Assert.True(lobby.Store.wheelChance);
    }

    [Fact]
    public void The_free_spin_stores_its_step_and_prize_at_once_turns_to_that_segment_and_hands_it_to_the_reveal_as_the_pager_goes_home()
    {
        var lobby = Open();
        ToWheelPage();
        var coins = lobby.Store.GetCoins();
        using var log = Log.Capture();

        lobby.Tap("PanelContainer/Spin");
        Assert.Equal(1, Chance);
        var prize = WheelOfLuck.PendingPrize;
        Assert.InRange(prize, 0, 7);
        lobby.RunFor(1f);
        // The second tap comes while the wheel is turning and must not count, so the stored count
        // stays 1.
        lobby.Tap("PanelContainer/Spin");
        Assert.True(Wheel.isRotating);
        Assert.Equal(1, Chance);

        WaitForStop();
        Assert.Equal(WheelPage.StopAngles[prize], Wheel.wheel!.LocalRotation);
        Assert.Contains(log.Lines, l => l.Contains($"Target stop angle: {WheelPage.StopAngles[prize]}", StringComparison.Ordinal));
        // -1 means no prize is pending. It was set at the tap and is cleared by the time the
        // reveal shows, so the prize can't be paid again.
        Assert.Equal(-1, WheelOfLuck.PendingPrize);
        Assert.Equal(1, lobby.Tabs.nextPos);
        Assert.Equal(ArtNames.SpinProgressDone, Wheel.wheelchanceIcon[0].Sprite);
        Assert.Equal(0f, Wheel.lights!.LocalRotation);
        var record = lobby.Store.wheelOfLuckMeta[prize];
        var reveal = (PurchasePanel)PopupManager.Top()!;
        Assert.Equal(record.Type == "Box" ? 2 : 1, reveal._reward.Count);
        // The prize isn't fixed in this test, so the balance is compared just when coins were won.
        if (record.goods[0].code == "Coins")
        {
            Assert.Equal(coins + record.goods[0].amount, lobby.Store.GetCoins());
        }

        // The click lock outlasts the stop and is released a little later, within six seconds
        // here.
        Assert.True(Wheel.isClicked);
        lobby.RunUntil(() => !Wheel.isClicked, 6f);
    }

    [Fact]
    public void A_spin_cut_short_by_leaving_the_lobby_turns_again_to_the_same_prize_and_pays_it_once()
    {
        var lobby = Open(prepare: w => w.Resources.Write("WheelOfLuckMeta.json", CoinsOnly));
        ToWheelPage();
        lobby.Tap("PanelContainer/Spin");
        var prize = WheelOfLuck.PendingPrize;
        lobby.RunFor(1.5f);
        // Read in mid-spin. The same balance after the reload shows that the interrupted spin has
        // not paid yet.
        var coins = lobby.Store.GetCoins();

        lobby.Runtime.Scenes.LoadScene("Lobby");
        lobby.RunUntil(() => lobby.Runtime.Scenes.ActiveScene.FindBehaviour<Saga>() is { IsReady: true }, 5f);
        lobby.WaitForWalk();
        Assert.Equal(coins, lobby.Store.GetCoins());
        Assert.Equal(prize, WheelOfLuck.PendingPrize);
        Assert.Equal(1, Chance);

        // No button is tapped this time: opening the page is enough to resume the pending spin,
        // and the count stays 1. Prize index 3, for example, adds 40 coins.
        ToWheelPage();
        WaitForStop();
        Assert.Equal(WheelPage.StopAngles[prize], Wheel.wheel!.LocalRotation);
        Assert.Equal(coins + (prize + 1) * 10, lobby.Store.GetCoins());
        Assert.Equal(1, Chance);
        Assert.Equal(-1, WheelOfLuck.PendingPrize);
    }

    /// <summary>Segment i pays (i + 1) × 10 coins, so the prize tells which segment was won.</summary>
    private static string CoinsOnly => "[" + string.Join(",", Enumerable.Range(1, 8).Select(static i => $$"""{ "Type": "Coins", "goods": [{ "code": "Coins", "amount": {{i * 10}} }] }""")) + "]";

    [Fact]
    public void A_video_spin_asks_for_its_own_placement_a_declined_video_grants_nothing_and_the_wheel_takes_taps_again()
    {
        var lobby = Open(chance: 2);
        ToWheelPage();

        // With two spins already stored, the panel must ask for the placement ending in 2.
        lobby.Tap("PanelContainer/SpinAgain");
        Assert.Equal("WheelOfLuck2", Assert.IsType<RewardedVideoPanel>(PopupManager.Top())._rewardedVideoLocation);
        SkipVideo();
        Assert.Equal(2, Chance);
        Assert.Equal(-1, WheelOfLuck.PendingPrize);
        Assert.False(Wheel.isClicked);

        lobby.Tap("PanelContainer/SpinAgain");
        WatchVideo();
        lobby.RunUntil(() => Chance == 3, 3f);
        Assert.NotEqual(-1, WheelOfLuck.PendingPrize);
        WaitForStop();
    }

    [Fact]
    public void The_fifth_spin_is_bought_a_failed_purchase_grants_nothing_and_after_it_the_button_takes_no_taps()
    {
        // Four stored spins make the next one the fifth, which goes to the store and not to a
        // video.
        var lobby = Open(chance: 4);
        ToWheelPage();
        var product = WheelOfLuck.SpinProduct!;

        lobby.Tap("PanelContainer/SpinAgain");
        Assert.Equal([product], _store.BuyRequests);
        _store.ReportFailed(product);
        lobby.RunFor(0.5f);
        // The notice is closed if it is on top, since an open popup would be in the way of the
        // second tap.
        if (PopupManager.Top() is ShopPurchaseFail { closeBtn: { } close })
        {
            // The store's failure notice is closed first.
            lobby.Ui.Tap(close);
        }

        lobby.RunUntil(() => !Wheel.isClicked, 3f);
        Assert.Equal(4, Chance);
        Assert.False(Wheel.isClicked);

        lobby.Tap("PanelContainer/SpinAgain");
        Assert.Equal(2, _store.BuyRequests.Count);
        _store.ReportBought(product);
        lobby.RunUntil(() => Chance == 5, 3f);
        WaitForStop();
        // The bought spin has been used up, so none is left over to be granted again.
        Assert.Equal(0, IAPManager.Instance!.BoughtWheelSpins);
        Assert.False(lobby.Ui.IsInteractable("PanelContainer/SpinAgain"));
        Assert.True(lobby.Shown("PanelContainer/SpinAgain"));
    }

    /// <summary>
    /// From 350 to 10 the forward way is 20 degrees, and two whole turns make 740. From 10 back to
    /// 350 it is 340, giving 1060. Equal angles add nothing beyond the whole turns.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 2, 740f)]
    [InlineData(10f, 350f, 2, 1060f)]
    [InlineData(90f, 90f, 2, 720f)]
    [InlineData(0f, 337.5f, 0, 337.5f)]
    public void A_spin_turns_forward_to_its_stop_with_whole_turns_added(float start, float stop, int turns, float total)
    {
        Assert.Equal(total, WheelOfLuck.TurnBy(start, stop, turns), 3);
        Assert.Equal(1f, WheelOfLuck.EaseOutCubic(1f));
        // Halfway through, the ease gives 1 - 0.5³ = 0.875, so the wheel covers most of its way
        // early and slows into the stop.
        Assert.Equal(0.875f, WheelOfLuck.EaseOutCubic(0.5f));
    }

    [Fact]
    public void Each_stop_angle_brings_its_segment_under_the_needle()
    {
        var lobby = Open();
        var needle = lobby.Runtime.Scenes.ActiveScene.FindBehaviour<WheelNeedle>()!;
        for (var i = 0; i < WheelOfLuck.Segments; i++)
        {
            Wheel.wheel!.LocalRotation = WheelPage.StopAngles[i];
            var segment = Wheel.wheelOfLuckItems[i].Owner.Position - Wheel.wheel.Position;
            var tip = needle.Owner.Position - Wheel.wheel.Position;
            // Both vectors start at the wheel's centre and are normalised, so the dot product is
            // the cosine of the angle between them. Above 0.99 means within about 8 degrees, well
            // inside one of eight equal segments.
            Assert.True(Vector2.Dot(Vector2.Normalize(segment), Vector2.Normalize(tip)) > 0.99f, $"segment {i}");
        }
    }

    [Fact]
    public void A_new_peg_knocks_the_needle_to_270_it_swings_back_to_360_in_a_fifth_of_a_second_and_the_same_peg_again_does_not()
    {
        var lobby = Open();
        var needle = lobby.Runtime.Scenes.ActiveScene.FindBehaviour<WheelNeedle>()!;
        var wheel = Wheel.wheel!;
        wheel.LocalRotation = 40f;
        lobby.Frames(2);
        Assert.Equal(360f, needle.Owner.LocalRotation);

        wheel.LocalRotation = 50f;
        lobby.Frames(1);
        // The needle may already have swung back for one frame at 500 degrees a second. At that
        // speed the 90 degrees take 0.18 seconds, so the 0.19 run next is enough.
        Assert.InRange(needle.Owner.LocalRotation, 270f, 270f + 500f * GameWorld.Step + 0.01f);
        lobby.RunFor(0.19f);
        Assert.Equal(360f, needle.Owner.LocalRotation);

        // Turning back and passing the same peg again must leave the needle at rest; 95 then meets
        // a new peg and knocks it.
        wheel.LocalRotation = 40f;
        lobby.Frames(1);
        wheel.LocalRotation = 50f;
        lobby.Frames(1);
        Assert.Equal(360f, needle.Owner.LocalRotation);

        wheel.LocalRotation = 95f;
        lobby.Frames(1);
        Assert.True(needle.Owner.LocalRotation < 300f);
    }

    [Fact]
    public void Refused_records_stay_empty_and_are_never_won()
    {
        // Records 1 to 4 are refused: a booster of Gems, an empty box, unlimited hearts with no
        // time given, and a box holding Coins twice. That leaves indices 0 and 5.
        const string meta = """
            [ { "Type": "Coins", "goods": [{ "code": "Coins", "amount": 25 }] },
              { "Type": "Booster", "goods": [{ "code": "Gems", "amount": 1 }] },
              { "Type": "Box", "goods": [] },
              { "Type": "InfiniteHearts", "goods": [{ "code": "InfiniteHearts", "amount": 1 }] },
              { "Type": "Box", "goods": [{ "code": "Coins", "amount": 100 }, { "code": "Coins", "amount": 5 }] },
              { "Type": "Coins", "goods": [{ "code": "Coins", "amount": 75 }] } ]
            """;
        var lobby = Open(prepare: w => w.Resources.Write("WheelOfLuckMeta.json", meta));

        Assert.Equal([0, 5], Wheel.Prizes);
        Assert.Null(Wheel.wheelOfLuckItems[1].Icon!.Sprite);
        Assert.Equal("25", Wheel.wheelOfLuckItems[0].amountText!.Text);
    }

    /// <summary>
    /// 370 wraps to 10 and -22.5 to 337.5. An index past the end of the list gives null, just as
    /// NaN does.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, null)]
    [InlineData(370f, 10f)]
    [InlineData(-22.5f, 337.5f)]
    [InlineData(180f, 180f)]
    public void Stop_angles_are_taken_within_a_turn_and_one_that_is_not_a_number_is_refused(float angle, float? taken)
    {
        Assert.Equal(taken, WheelOfLuck.StopOf([angle], 0));
        Assert.Null(WheelOfLuck.StopOf([angle], 1));
    }

    [Fact]
    public void Segment_labels_and_tooltips_write_unlimited_hearts_one_way_and_a_box_of_two_shows_both_goods()
    {
        var lobby = Open();
        var item = Wheel.wheelOfLuckItems[4];

        item.PopulateData(new WheelOfLuckMeta { Type = "InfiniteHearts", goods = [new Goods("InfiniteHearts", 1, 90)] }, "", null, false, true);
        Assert.Equal("2h", item.amountText!.Text);
        // The amount is 0 here and the label still reads 2h, so it comes from the time of 90,
        // rounded up to whole hours.
        item.PopulateData(new WheelOfLuckMeta { Type = "Box", goods = [new Goods("InfiniteHearts", 0, 90)] }, "", null, false, false);
        Assert.Equal("2h", item.singleCoinText!.Text);
        Assert.True(item.singleInfinityIcon!.ActiveSelf);
        item.PopulateData(new WheelOfLuckMeta { Type = "Box", goods = [new Goods("Coins", 100, 0), new Goods("Undo", 2, 0)] }, "", null, false, false);
        Assert.False(item.isSingleReward);
        Assert.Equal(("100", "X2"), (item.doubleCoinText!.Text, item.doubleBoosterText!.Text));
        Assert.Equal(item.doubleBoosterText.Text, item.doubleBoosterTextShadow!.Text);
    }

    [Fact]
    public void A_tap_on_a_box_opens_its_tooltip_and_the_next_tap_on_it_or_anywhere_closes_it()
    {
        var lobby = Open();
        ToWheelPage();
        var box = Wheel.wheelOfLuckItems[3];
        Assert.True(box.haveToolTip);
        var icon = box.Icon!.RectTransform.ScreenRect.Center;

        lobby.Ui.TapAt(icon);
        Assert.True(box.isOpen);
        // Opening and closing are animated on the vertical scale, while isOpen changes at once;
        // 0.2 seconds lets the scale arrive.
        lobby.RunFor(0.2f);
        Assert.Equal(1f, box.doubleReward!.LocalScale.Y);
        lobby.Ui.TapAt(icon);
        Assert.False(box.isOpen);

        lobby.Ui.TapAt(icon);
        lobby.Ui.TapAt(new Vector2(100f, 1700f));
        Assert.False(box.isOpen);
        lobby.RunFor(0.2f);
        Assert.Equal(0f, box.doubleReward.LocalScale.Y);
    }

    /// <summary>
    /// The ratio of height to width decides: 1.77 gives 1, and 2.0, which is 0.23 more, gives
    /// 1.115.
    /// </summary>
    [Theory]
    [InlineData(1080f, 2160f, 1.115f)]
    [InlineData(1000f, 1770f, 1f)]
    public void The_page_scale_follows_the_frames_shape(float width, float height, float scale)
    {
        Assert.Equal(scale, WheelOfLuck.FitScale(width, height), 3);
    }
}
