/*
 * Checks RewardedVideoPanel, the popup that stands between a caller wanting a rewarded video and
 * VideoAdsManager, which plays it. Make builds the world and has to come first; Ask opens the gate
 * and logs each answer in _answers. The tests then let the video be watched, skipped, refused,
 * left silent or robbed of its service, and run on for a while. In each case the caller must get
 * its answer once, whatever became of the popup.
 */
using Quorvel.Engine;
using Quorvel.Game.Services;
using Quorvel.Game.Tests.Startup;

namespace Quorvel.Game.Tests.Lobby.Popups;

public sealed class RewardedVideoGateTests : IDisposable
{
    private LobbyPopupWorld? _world;
    /// <summary>
    /// The trail is read inside the callback, so it shows whether the gate had already left the
    /// breadcrumbs when the caller was told.
    /// </summary>
    private readonly List<(bool Success, double At, string Trail)> _answers = [];

    public void Dispose() => _world?.Dispose();

    private LobbyPopupWorld World => _world!;

    /// <summary>
    /// The mediation hook runs before the world boots, so failures set there already apply to the
    /// first load. With adsReady false the manager exists but gets no time to load; with ads false
    /// there is no manager.
    /// </summary>
    private LobbyPopupWorld Make(Action<DesktopMediation>? mediation = null, bool adsReady = true, bool ads = true, Func<DesktopMediation, IMediationService>? service = null) =>
        _world = new LobbyPopupWorld(mediation: mediation, adsReady: adsReady, ads: ads, service: service);

    private RewardedVideoPanel? Ask(string location = "AdForHearts") =>
        RewardedVideoPanel.Open(location, ok => _answers.Add((ok, World.Now, World.Trail)));

    public enum Service
    {
        None,
        NotStarted,
    }

    [Theory]
    [InlineData(Service.None)]
    [InlineData(Service.NotStarted)]
    public void Without_a_ready_service_the_gate_answers_false_three_tenths_of_a_second_after_it_shows(Service service)
    {
        // None leaves out the manager, while NotStarted has one that was given no time to
        // initialize and load. Both must lead to the same delayed refusal.
        Make(adsReady: false, ads: service != Service.None);
        var gate = Ask();
        Assert.NotNull(gate);
        var opened = World.Now;
        Assert.EndsWith("RV Panel", World.Trail);
        Assert.True(World.Shown("Rewarded Video Panel/Panel/Spinner"));

        World.Ui.RunFor(1f);

        var answer = Assert.Single(_answers);
        Assert.False(answer.Success);
        // The gate waits 0.3 s so that it is seen before it refuses; the upper bound allows three
        // frames, 0.05 s.
        Assert.InRange(answer.At - opened, 0.3, 0.3 + 3 * GameWorldStep);
        Assert.DoesNotContain("RV Panel", answer.Trail);
        Assert.Empty(World.Open);
    }

    private const double GameWorldStep = 1.0 / 60;

    [Fact]
    public void A_watched_video_answers_true_once_after_the_gate_left_the_trail()
    {
        Make();
        Ask("AdForHearts");

        World.WatchVideo();
        // Two more seconds give a wrongly repeated answer time to appear.
        World.Ui.RunFor(2f);

        var answer = Assert.Single(_answers);
        Assert.True(answer.Success);
        Assert.DoesNotContain("RV Panel", answer.Trail);
        Assert.Empty(World.Open);
        Assert.Equal("AdForHearts", VideoAdsManager.Instance!._location);
    }

    public enum Ending
    {
        SkippedVideo,
        NoneLoaded,
        DisplayFails,
        Cancelled,
    }

    [Theory]
    [InlineData(Ending.SkippedVideo)]
    [InlineData(Ending.NoneLoaded)]
    [InlineData(Ending.DisplayFails)]
    [InlineData(Ending.Cancelled)]
    public void A_video_not_watched_answers_false_once_and_the_gate_goes(Ending ending)
    {
        Make(m =>
        {
            // With int.MaxValue failures no rewarded video ever loads, which keeps the gate
            // waiting. The single display failure instead strikes a video that has loaded.
            m.RewardedLoadFailures = ending is Ending.NoneLoaded or Ending.Cancelled ? int.MaxValue : 0;
            m.DisplayFailures = ending == Ending.DisplayFails ? 1 : 0;
        });
        Ask();
        World.Ui.Frames(2);
        if (ending == Ending.SkippedVideo)
        {
            World.SkipVideo();
        }
        else if (ending == Ending.Cancelled)
        {
            // A gate whose video is not ready yet: the player gives up waiting.
            World.Ui.Tap("Rewarded Video Panel/Panel/Close");
            Assert.Equal([false], _answers.Select(a => a.Success));
        }

        World.Ui.RunFor(3f);

        // After 3 s there must still be one entry; for the cancelled gate this shows that closing
        // it is not followed by a second refusal.
        Assert.Equal([false], _answers.Select(a => a.Success));
        Assert.Empty(World.Open);
        Assert.DoesNotContain("RV Panel", World.Trail);
    }

    [Fact]
    public void A_popup_opened_from_the_callback_replaces_the_closing_gate_and_the_callers_popup_stays()
    {
        Make();
        var caller = HeartPurchasePanel.Open(null)!;
        RewardedVideoPanel.Open("FreeCoins", ok =>
        {
            _answers.Add((ok, World.Now, World.Trail));
            // Opens a popup while the gate is closing. It must take the gate's place and leave the
            // caller's popup below untouched.
            PurchasePanel.ShowReward(new Dictionary<Currency.ID, int> { [Currency.ID.Coins] = 50 }, null, "FreeCoins");
        });

        World.WatchVideo();
        World.Ui.RunFor(0.5f);

        Assert.True(Assert.Single(_answers).Success);
        Assert.Equal([typeof(HeartPurchasePanel), typeof(PurchasePanel)], World.Open.Select(p => p.GetType()));
        Assert.Same(caller, World.Open[0]);
        Assert.EndsWith("Hearts Panel::Purchase Panel", World.Trail);
    }

    [Fact]
    public void One_gate_at_a_time_and_each_answer_goes_to_its_own_request()
    {
        Make();
        var first = Ask("AdForHearts");
        // The refused request is answered during the Open call. Its entry carries -1 and "second"
        // in place of time and trail, so it cannot be mistaken for the first gate's answer.
        var second = RewardedVideoPanel.Open("FreeCoins", ok => _answers.Add((!ok, -1, "second")));
        Assert.NotNull(first);
        Assert.Null(second);
        Assert.Equal("second", Assert.Single(_answers).Trail);
        _answers.Clear();

        // Another request made straight at the service while the video plays is refused, and its answer reaches
        // only that request: the gate goes on waiting for its own video.
        var other = new List<bool>();
        World.Ui.Frames(2);
        VideoAdsManager.Instance!.StartShowRewardedAd("Elsewhere", other.Add);
        World.Ui.RunFor(0.5f);
        Assert.Equal([false], other);
        Assert.Empty(_answers);
        Assert.True(first!.IsAlive);

        World.WatchVideo();
        World.Ui.RunFor(1f);
        Assert.Equal([true], _answers.Select(a => a.Success));
    }

    [Fact]
    public void A_gate_taken_away_while_its_video_plays_still_passes_the_answer_on_once()
    {
        Make();
        Ask();
        World.Ui.Frames(2);
        // Closing the popup is not a cancellation here: the video goes on, so the caller hears
        // nothing until it ends, and then gets true.
        PopupManager.CloseAll();
        World.Ui.Frames(1);
        Assert.Empty(World.Open);
        Assert.Empty(_answers);

        World.WatchVideo();
        World.Ui.RunFor(1f);

        Assert.Equal([true], _answers.Select(a => a.Success));
        // IsWaiting is static and outlives the panel, so it has to be cleared even when the panel
        // went first.
        Assert.False(RewardedVideoPanel.IsWaiting);
    }

    [Fact]
    public void A_cancelled_gate_lets_the_late_answer_go_and_the_next_gate_hears_only_its_own()
    {
        Make(adsReady: false);
        var late = Ask("AdForHearts")!;
        World.Ui.Frames(1);
        World.Ui.Tap("Rewarded Video Panel/Panel/Close");
        // Plays a late success straight into the cancelled gate; the false given on closing must
        // remain its only answer.
        late.RewardedAdFinished(true);
        Assert.Equal([false], _answers.Select(a => a.Success));

        World.Ui.RunFor(1f);
        _answers.Clear();
        Ask("FreeCoins");
        World.WatchVideo();
        World.Ui.RunFor(1f);

        Assert.Equal([true], _answers.Select(a => a.Success));
    }

    [Fact]
    public void A_service_that_never_answers_ends_the_wait_with_false()
    {
        // The wrapped service still loads and reports videos as ready, so the gate really asks for
        // one and only its own timeout can end the wait.
        Make(service: m => new SilentVideos(m));
        Ask();

        World.World.RunUntilWithin(() => _answers.Count > 0, RewardedVideoPanel.AnswerTimeoutSeconds + 1f);

        Assert.Equal([false], _answers.Select(a => a.Success));
        Assert.Empty(World.Open);
    }

    [Fact]
    public void The_service_going_away_ends_the_wait_with_false()
    {
        Make();
        Ask();
        World.Ui.Frames(2);

        // Destroys the manager during the video, so no answer can come from it; the gate has to
        // notice and refuse within three frames.
        VideoAdsManager.Instance!.Owner.Destroy();
        World.Ui.Frames(3);

        Assert.Equal([false], _answers.Select(a => a.Success));
        Assert.Empty(World.Open);
    }

    /// <summary>A mediation service whose rewarded videos never show and never say so.</summary>
    private sealed class SilentVideos(DesktopMediation inner) : IMediationService
    {
        /// <summary>
        /// Listeners are attached to the inner service, so they hear its start and are included in
        /// its listener count.
        /// </summary>
        public event Action? Initialized
        {
            add => inner.Initialized += value;
            remove => inner.Initialized -= value;
        }

        public bool IsInitialized => inner.IsInitialized;

        public AdFormatEvents Interstitials => inner.Interstitials;

        /// <summary>
        /// Handing out the inner events lets load results reach the manager as usual; only showing
        /// is cut off.
        /// </summary>
        public AdFormatEvents Rewarded => inner.Rewarded;

        public AdFormatEvents Banners => inner.Banners;

        public int InitializedListenerCount => inner.InitializedListenerCount;

        public void Initialize() => inner.Initialize();

        public void LoadInterstitial(string adUnitId) => inner.LoadInterstitial(adUnitId);

        public bool IsInterstitialReady(string adUnitId) => inner.IsInterstitialReady(adUnitId);

        public void ShowInterstitial(string adUnitId) => inner.ShowInterstitial(adUnitId);

        public void LoadRewardedAd(string adUnitId) => inner.LoadRewardedAd(adUnitId);

        public bool IsRewardedAdReady(string adUnitId) => inner.IsRewardedAdReady(adUnitId);

        /// <summary>
        /// Neither shows a panel nor raises an event, not even a failure, so the request stays
        /// open.
        /// </summary>
        public void ShowRewardedAd(string adUnitId)
        {
        }

        public void CreateBanner(string adUnitId, BannerPosition position) => inner.CreateBanner(adUnitId, position);

        public void SetBannerBackgroundColor(string adUnitId, Color color) => inner.SetBannerBackgroundColor(adUnitId, color);

        public void ShowBanner(string adUnitId) => inner.ShowBanner(adUnitId);

        public void HideBanner(string adUnitId) => inner.HideBanner(adUnitId);
    }
}
