/*
 * Drives VideoAdsManager over DesktopMediation, a scripted mediation service, to check what
 * callers, observers and analytics are told about rewarded and interstitial videos. The nested Ads
 * fixture installs the mediation before the game boots, then adds the analytics and video
 * managers; tests set failure counts or raise the service's reports, and step game time between.
 * Most of the checks depend on timing: load time, retry waits, the window for a late reward and
 * the delay before a result. One test boots the whole game to press the panel itself, and the last
 * checks the player store's pacing rule without any video.
 */
using System.Numerics;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Game.Services;
using Quorvel.Game.Tests.Kit;
using Format = Quorvel.Game.Services.DesktopMediation.AdFormat;

namespace Quorvel.Game.Tests.Startup;

public class AdsTests
{
    /// <summary>
    /// The tests repeat these ids as literals when they ask for readiness or raise reports, so a
    /// changed id must be changed there too.
    /// </summary>
    private static readonly Dictionary<string, object?> AdUnits = new()
    {
        ["Ads.InterstitialAdUnitId"] = "0123456789abcdef",
        ["Ads.RewardedAdUnitId"] = "fedcba9876543210",
        ["Ads.BannerAdUnitId"] = "00112233445566aa",
    };

    /// <summary>The player data store, analytics and the advertisement service over a scripted stand-in.</summary>
    private sealed class Ads : IDisposable
    {
        public Ads(Action<DesktopMediation>? script = null, bool waitForService = true)
        {
            World = new GameWorld(settings: AdUnits);
            World.PackageLevels(1);
            BootKit.Prepare(World);
            Mediation = new DesktopMediation(World.Runtime);
            // Runs before the service is registered and the managers exist, so scripted failures
            // already apply to the first load.
            script?.Invoke(Mediation);
            World.Runtime.SetService<IMediationService>(Mediation);
            World.Boot();
            new SceneObject("AnalyticsManager").AddBehaviour<AnalyticsManager>();
            Manager = new SceneObject("VideoAdsManager").AddBehaviour<VideoAdsManager>();
            if (waitForService)
            {
                // Long enough for initialization and one load to finish, plus a small margin for
                // frame steps. Without this wait the service is not ready when the constructor
                // returns.
                World.RunFor(Mediation.InitializeSeconds + Mediation.LoadSeconds + 0.05f);
            }
        }

        public GameWorld World { get; }

        public DesktopMediation Mediation { get; }

        public VideoAdsManager Manager { get; }

        /// <summary>The "Video-Ads" events as (ad type, status, value, error code or null, location).</summary>
        public List<(string Type, string Status, int Value, int? Error, string Location)> VideoAds() =>
            World.Events("analytics", "Video-Ads")
                .Select(e => e["values"]!)
                .Select(v => ((string)v["Ad-Type"]!, (string)v["Status-Name"]!, (int)v["StatusValue"]!, (int?)v["ErrorCode"], (string)v["Location"]!))
                .ToList();

        public void Dispose() => World.Dispose();
    }

    public enum Outcome
    {
        Granted,
        ClosedEarly,
        DisplayFails,
        NoneReady,
        ServiceNotReady,
    }

    [Theory]
    [InlineData(Outcome.Granted, true)]
    [InlineData(Outcome.ClosedEarly, false)]
    [InlineData(Outcome.DisplayFails, false)]
    [InlineData(Outcome.NoneReady, false)]
    [InlineData(Outcome.ServiceNotReady, false)]
    public void A_rewarded_request_reports_its_outcome_once_three_tenths_of_a_second_after_it(Outcome outcome, bool expected)
    {
        using var ads = new Ads(
            m =>
            {
                // These are counts of coming failures: 1 spoils the single display of this test,
                // while int.MaxValue keeps a rewarded video from ever loading.
                m.DisplayFailures = outcome == Outcome.DisplayFails ? 1 : 0;
                m.RewardedLoadFailures = outcome == Outcome.NoneReady ? int.MaxValue : 0;
            },
            waitForService: outcome != Outcome.ServiceNotReady);
        var world = ads.World;
        var reports = new List<(bool Success, double At)>();

        ads.Manager.StartShowRewardedAd("Revive", s => reports.Add((s, world.Runtime.Time.UnscaledTime)));
        // The starting point for the cases decided by the request itself: display failure, none
        // ready and service not ready. The two branches below move it for a video that plays.
        var outcomeAt = world.Runtime.Time.UnscaledTime;
        if (outcome == Outcome.Granted)
        {
            world.RunUntilWithin(() => ads.Mediation.Showing!.Finished, ads.Mediation.VideoSeconds + 0.1f);
            // For a granted reward the clock starts when the video finishes, not when it is
            // closed. The close comes a second later, after the report is due, so a result tied to
            // the close would miss the range below.
            outcomeAt = world.Runtime.Time.UnscaledTime;
            world.RunFor(1f);
            ads.Mediation.Showing!.Close();
        }
        else if (outcome == Outcome.ClosedEarly)
        {
            world.RunFor(1f);
            ads.Mediation.Showing!.Close();

            // A close counts as one without a reward once no late reward report has followed it.
            outcomeAt = world.Runtime.Time.UnscaledTime + VideoAdsManager.LateRewardSeconds;
        }

        world.RunFor(2f);
        var report = Assert.Single(reports);
        Assert.Equal(expected, report.Success);
        // The lower bound allows for rounding, the upper one for up to a frame and a half, as time
        // advances in steps of GameWorld.Step.
        Assert.InRange(report.At - outcomeAt, VideoAdsManager.RewardedResultDelaySeconds - 1e-6, VideoAdsManager.RewardedResultDelaySeconds + GameWorld.Step * 1.5);
        Assert.False(ads.Manager.IsShowingRewardedAd);

        // A video closed early and a service that is not ready both expect no event at all, which
        // is the default arm. None ready logs the failed load with an empty location, not the
        // request's placement.
        var expectedEvents = outcome switch
        {
            Outcome.Granted => [("Rewarded", "Served", 1, (int?)null, "Revive")],
            Outcome.DisplayFails => [("Rewarded", "Served", 0, DesktopMediation.DisplayErrorCode, "Revive")],
            Outcome.NoneReady => [("Rewarded", "Loaded", 0, null, "")],
            _ => new List<(string, string, int, int?, string)>(),
        };
        Assert.Equal(expectedEvents, ads.VideoAds());
        // The placement is stored only once the service is ready; a request made before that
        // leaves it empty.
        Assert.Equal(outcome == Outcome.ServiceNotReady ? "" : "Revive", ads.Manager._location);
    }

    public enum Reports
    {
        RewardThenClose,
        CloseThenReward,
        RewardWithoutClose,
        Nothing,
    }

    [Theory]
    [InlineData(Reports.RewardThenClose, true)]
    [InlineData(Reports.CloseThenReward, true)]
    [InlineData(Reports.RewardWithoutClose, true)]
    [InlineData(Reports.Nothing, false)]
    public void Success_follows_the_reward_in_either_order_and_no_request_stays_open(Reports order, bool expected)
    {
        // The stand-in's own countdown never ends here: the test sends the service's reports itself.
        using var ads = new Ads(m => m.VideoSeconds = 10000f);
        var world = ads.World;
        const string unit = "fedcba9876543210";
        var info = new AdInfo(unit, DesktopMediation.NetworkName);
        var reports = new List<bool>();

        ads.Manager.StartShowRewardedAd("Revive", reports.Add);
        // Gives the video time to be on screen before reports about it are raised.
        world.RunFor(1f);
        switch (order)
        {
            case Reports.RewardThenClose:
                ads.Mediation.Rewarded.RaiseReceivedReward(unit, info);
                ads.Mediation.Rewarded.RaiseHidden(unit, info);
                break;
            case Reports.CloseThenReward:
                ads.Mediation.Rewarded.RaiseHidden(unit, info);
                // Ten frames put the reward clearly after the close, yet must stay within
                // LateRewardSeconds, or the request would already have ended without a reward.
                world.Frames(10);
                ads.Mediation.Rewarded.RaiseReceivedReward(unit, info);
                break;
            case Reports.RewardWithoutClose:
                ads.Mediation.Rewarded.RaiseReceivedReward(unit, info);
                break;
        }

        world.RunFor(VideoAdsManager.LateRewardSeconds + 0.5f);
        // With no report from the service the request is still open here, so the list is empty; in
        // the other three orders the result has come by now.
        Assert.Equal(order == Reports.Nothing ? [] : [expected], reports);

        world.RunFor(VideoAdsManager.MaxRequestSeconds);
        // After MaxRequestSeconds a silent request is ended with false. For the other orders this
        // also shows that no second result follows, even for a reward whose close never came.
        Assert.Equal([expected], reports);
        Assert.False(ads.Manager.IsShowingRewardedAd);
    }

    [Fact]
    public void The_video_covers_the_screen_counts_down_and_its_close_button_ends_it()
    {
        using var world = BootKit.World(levels: 1, settings: AdUnits);
        world.StartGame();
        // The game must be in the core scene, since the panel is checked over a running game.
        world.RunUntilWithin(() => world.ActiveScene() == "CoreGameScene", 4f);
        var ui = new UiDriver(world.Runtime);
        var reports = new List<bool>();

        VideoAdsManager.Instance!.StartShowRewardedAd("InGameBoosterUndo", reports.Add);
        ui.Frames(1);
        Assert.Contains("Reward in 5 s", ui.ShownTexts());
        Assert.Equal("Skip, no reward", ui.ReadText("AdvertisementPanel/Close"));
        // A point away from the button must hit the advertisement panel, so that taps do not reach
        // the game beneath.
        Assert.Same(ui.Find("AdvertisementPanel"), ui.HitAt(new Vector2(540f, 1500f)).Element?.Root);

        ui.Tap("AdvertisementPanel/Close");
        // A skip becomes false only after the late reward window, so the wait has to outlast it.
        // After the granted video below half a second is enough, because the reward is already
        // known.
        ui.RunFor(VideoAdsManager.LateRewardSeconds + 0.5f);
        Assert.False(ui.Exists("AdvertisementPanel"));
        Assert.Equal([false], reports);

        // The first video is used up by the skip, so the next one must be loaded before it can be
        // requested.
        world.RunUntilWithin(() => world.Mediation().IsRewardedAdReady("fedcba9876543210"), 2f);
        VideoAdsManager.Instance.StartShowRewardedAd("InGameBoosterUndo", reports.Add);
        // Just past the five seconds of the countdown, so the text and the button have changed but
        // the panel is still open.
        ui.RunFor(5.1f);
        Assert.Contains("Reward granted", ui.ShownTexts());
        Assert.Equal("Close", ui.ReadText("AdvertisementPanel/Close"));
        ui.Tap("AdvertisementPanel/Close");
        ui.RunFor(0.5f);
        Assert.Equal([false, true], reports);
    }

    [Fact]
    public void A_result_goes_only_to_the_request_that_asked_for_it()
    {
        using var ads = new Ads();
        var world = ads.World;
        var revive = new List<bool>();
        var coins = new List<bool>();
        var notices = new List<(bool, string)>();
        // The location is read inside the handler, because it describes the outcome being reported
        // at that moment and the next report replaces it.
        ads.Manager.RewardedAdFinishedEvent += success => notices.Add((success, ads.Manager.LastReportedLocation));

        ads.Manager.StartShowRewardedAd("Revive", revive.Add);
        // Asked for while the first video is playing: this request gets false, and the first one
        // stays open.
        ads.Manager.StartShowRewardedAd("FreeCoins", coins.Add);
        world.RunFor(0.5f);
        Assert.Equal([false], coins);
        Assert.Empty(revive);

        // A load failing in the background while the video plays cancels nobody.
        ads.Mediation.Rewarded.RaiseLoadFailed("fedcba9876543210", new AdErrorInfo(DesktopMediation.NoFillCode));
        world.RunFor(ads.Mediation.VideoSeconds);
        ads.Mediation.Showing!.Close();
        world.RunFor(1f);
        Assert.Equal([true], revive);
        Assert.Equal([false], coins);
        // The refused FreeCoins request must not overwrite the placement of the video being shown.
        Assert.Equal("Revive", ads.Manager._location);

        // Observers hear each outcome once, after the requester, with its placement.
        Assert.Equal([(false, "FreeCoins"), (true, "Revive")], notices);
    }

    [Fact]
    public void Failed_loads_are_tried_again_after_2_4_8_16_32_and_then_64_seconds()
    {
        using var ads = new Ads(m => m.InterstitialLoadFailures = 7);
        var world = ads.World;
        var mediation = ads.Mediation;

        // The seven waits add up to 2 + 4 + 8 + 16 + 32 + 64 + 64 = 190 s, which leaves 10 s of
        // the limit for initialization and the eight loads.
        world.RunUntilWithin(() => mediation.IsInterstitialReady("0123456789abcdef"), 200f);
        var loads = mediation.Loads.Where(l => l.Format == Format.Interstitial).Select(l => l.Time).ToList();
        // Each load is paired with the next one, and the wait is counted from the moment the
        // earlier load failed, LoadSeconds after its recorded time. Eight loads give seven waits;
        // rounding removes the frame steps.
        var waits = loads.Zip(loads.Skip(1), (a, b) => Math.Round(b - (a + mediation.LoadSeconds))).ToList();
        Assert.Equal([2, 4, 8, 16, 32, 64, 64], waits);
        // Interstitials log an event for each failed load, unlike rewarded videos, whose run of
        // failures is logged once.
        Assert.Equal(7, ads.VideoAds().Count(e => e == ("Interstitial", "Loaded", 0, null, "")));

        // After a successful load the count starts again: a closed interstitial's reload that fails waits 2 s.
        mediation.InterstitialLoadFailures = 1;
        ads.Manager.StartShowInterstitial();
        mediation.Showing!.Close();
        world.RunFor(5f);
        loads = mediation.Loads.Where(l => l.Format == Format.Interstitial).Select(l => l.Time).ToList();
        // The last two loads are the reload after the close, which fails, and its retry. A wait of
        // 2 s and not 64 shows that the success in between reset the backoff.
        Assert.Equal(2, Math.Round(loads[^1] - (loads[^2] + mediation.LoadSeconds)));
    }

    [Fact]
    public void Rewarded_load_failures_are_reported_once_and_end_no_request()
    {
        using var ads = new Ads(m => m.RewardedLoadFailures = 3);
        var world = ads.World;
        var reports = new List<bool>();

        world.RunUntilWithin(() => ads.Mediation.IsRewardedAdReady("fedcba9876543210"), 30f);
        // Three loads failed before this one succeeded, but only one event was sent for them.
        Assert.Equal([("Rewarded", "Loaded", 0, null, "")], ads.VideoAds());

        ads.Manager.StartShowRewardedAd("LevelCompleted", reports.Add);
        world.RunUntilWithin(() => reports.Count > 0, ads.Mediation.VideoSeconds + 1f);
        Assert.Equal([true], reports);
    }

    [Fact]
    public void An_interstitial_request_ends_with_its_finished_event_and_resets_the_game_count()
    {
        using var ads = new Ads(m => m.InterstitialLoadFailures = int.MaxValue);
        var world = ads.World;
        var finished = 0;
        ads.Manager.InterstitialFinishedEvent += () => finished++;
        world.Preferences.SetInt("GamesSinceLastAd", 4);

        // None is ready: the request ends at once, and the count starts again all the same.
        ads.Manager.StartShowInterstitial();
        // No frame has run since the request, so the finished event is raised within the call.
        Assert.Equal(1, finished);
        Assert.Equal(0, world.Store.GetGamesSinceLastInterstitialAd());

        ads.Mediation.InterstitialLoadFailures = 0;
        // Covers the longest retry wait of 64 s, with room for the load.
        world.RunUntilWithin(() => ads.Mediation.IsInterstitialReady("0123456789abcdef"), 70f);
        ads.Manager.StartShowInterstitial();
        // Still 1, as a request whose video is playing ends only when the video is closed.
        Assert.Equal(1, finished);
        world.RunFor(1f);
        ads.Mediation.Showing!.Close();
        Assert.Equal(2, finished);
        Assert.Equal(("Interstitial", "Served", 1, (int?)null, ""), ads.VideoAds()[^1]);

        // A video that cannot be shown ends the request too, and is loaded again.
        world.RunUntilWithin(() => ads.Mediation.IsInterstitialReady("0123456789abcdef"), 2f);
        ads.Mediation.DisplayFailures = 1;
        // Taken before the failing display, so the last check can tell its reload from earlier
        // loads.
        var loads = ads.Mediation.Loads.Count;
        ads.Manager.StartShowInterstitial();
        Assert.Equal(3, finished);
        Assert.Equal(("Interstitial", "Served", 0, (int?)null, ""), ads.VideoAds()[^1]);
        // The reload starts within the same call, with no retry wait, since it was the display
        // that failed and not a load.
        Assert.Equal(loads + 1, ads.Mediation.Loads.Count);
    }

    [Fact]
    public void Before_the_service_is_ready_an_interstitial_request_ends_at_once_and_counts_nothing()
    {
        using var ads = new Ads(waitForService: false);
        var finished = 0;
        ads.Manager.InterstitialFinishedEvent += () => finished++;
        ads.World.Preferences.SetInt("GamesSinceLastAd", 4);

        ads.Manager.StartShowInterstitial();
        Assert.Equal(1, finished);
        // The count stays at 4, whereas a ready service with no video loaded sets it to 0.
        Assert.Equal(4, ads.World.Store.GetGamesSinceLastInterstitialAd());
    }

    [Theory]
    // next level (the level to play is one more), "ShowAds", games played since the last request, level-complete video taken
    [InlineData(4, 1, 1, false, false)]
    [InlineData(4, 1, 2, false, true)]
    [InlineData(4, 1, 5, false, true)]
    [InlineData(4, 1, 2, true, false)]
    [InlineData(4, 0, 2, false, false)]
    [InlineData(1, 1, 2, false, false)]
    [InlineData(11, 1, 2, false, false)]
    public void The_pacing_rule_allows_an_interstitial_after_the_gap_above_the_first_level(int nextLevel, int showAds, int games, bool levelCompleteVideo, bool expected)
    {
        using var world = new GameWorld();
        world.PackageLevels(1);
        var (_, store) = world.Boot();
        // With FromLevel at 3, NextLevel 1 means playing level 2, which is too early. The row with
        // 11 is refused although level, gap and ShowAds would all allow it, so these settings are
        // not the whole rule.
        store.shopMeta.InterstitialsAds.FromLevel = 3;
        store.shopMeta.InterstitialsAdsGap.GamesBetweenAd = 2;
        world.Preferences.SetInt("NextLevel", nextLevel);
        world.Preferences.SetInt("ShowAds", showAds);
        // Starting from zero, the loop alone sets the count: with a gap of 2, one game is too few,
        // while two or five are enough.
        store.SetGamesSinceLastInterstitialAd(0);

        for (var i = 0; i < games; i++)
        {
            store.StartNewGame();
        }

        store.ShowedRVAtLevelCompleted = levelCompleteVideo;
        Assert.Equal(expected, store.GetAdsAvailibility());
    }
}
