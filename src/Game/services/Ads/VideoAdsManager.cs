using System.Collections;
using Quorvel.Engine;
using Quorvel.Game;
using Quorvel.Game.Services;

/// <summary>
/// The advertisement service the game calls: interstitials between levels, rewarded videos that pay for extras,
/// and the bottom banner (which is switched off). One long-lived copy, made in the boot scene; a copy made when
/// the boot scene is entered again removes itself, so the mediation service is started once and every callback
/// reaches one adapter.
///
/// A rewarded request reports exactly once, to the callback that asked, 0.3 s after its outcome: true when the
/// reward was granted; false when the service was not ready, no video was ready, another video was on screen,
/// the display failed or the video was closed without its reward. Nothing else ever reports to it: a failed
/// background load or another placement's video does not.
///
/// The service's reward and close reports may come in either order: a close waits
/// <see cref="LateRewardSeconds"/> for a reward that follows it before it counts as closed without one. A
/// request never stays open on a missing report: after its reward it ends when the close comes or
/// <see cref="CloseWaitSeconds"/> later, and a video that reports nothing ends without a reward after
/// <see cref="MaxRequestSeconds"/>.
/// </summary>
public sealed class VideoAdsManager : Behaviour
{
    public delegate void InterstitialFinishedEventHandler();

    public delegate void RewardedAdFinishedEventHandler(bool success);

    /// <summary>Seconds from a rewarded video's outcome to its report.</summary>
    public const float RewardedResultDelaySeconds = 0.3f;

    /// <summary>Seconds a closed video waits for a reward report that comes after the close.</summary>
    public const float LateRewardSeconds = 1f;

    /// <summary>Seconds a rewarded video's request stays open after its reward, waiting for the close.</summary>
    public const float CloseWaitSeconds = 5f;

    /// <summary>The longest a request waits for its video to report anything; it then ends without a reward.</summary>
    public const float MaxRequestSeconds = 180f;

    /// <summary>The placement of the last rewarded request that reached the service ("" before the first).</summary>
    public string _location = "";

    public MediationAdapter? mediationAdapter;

    private RewardedRequest? _active;
    private bool _isCopy;

    private static VideoAdsManager? _instance;

    public static VideoAdsManager? Instance => _instance;

    public event Action? ShowInterstitialEvent;

    public event Action? ShowRewardedAdEvent;

    public event Action? ShowBannerEvent;

    public event Action? HideBannerEvent;

    /// <summary>Ends every interstitial request: after it was closed, at once when none is ready or the service is not ready, after a display failure.</summary>
    public event InterstitialFinishedEventHandler? InterstitialFinishedEvent;

    /// <summary>
    /// A notice for observers (currency bars, analytics) raised after each rewarded request's own callback, with the
    /// same outcome; <see cref="LastReportedLocation"/> names its placement. Goods are granted only through the
    /// callback of the request that asked, never from this notice, so one placement's reward cannot pay another's.
    /// </summary>
    public event RewardedAdFinishedEventHandler? RewardedAdFinishedEvent;

    /// <summary>The placement of the last rewarded request that was reported.</summary>
    public string LastReportedLocation { get; private set; } = "";

    /// <summary>Whether a rewarded request is under way (its video on screen).</summary>
    public bool IsShowingRewardedAd => _active is not null;

    protected override void OnCreate()
    {
        if (!FirstCopyWins.Claim(ref _instance, this))
        {
            _isCopy = true;
            Log.Info("The boot scene made a second advertisement service; the first one stays.");
            Owner.RemoveBehaviour(this);
            return;
        }

        var platform = GamePlatform.Current;
        mediationAdapter = new MediationAdapter(this, OutsideServices.Mediation(Runtime), AdUnits.FromSettings(platform.Settings));
        mediationAdapter.Init();
    }

    protected override void OnDestroy()
    {
        if (_isCopy)
        {
            return;
        }

        mediationAdapter?.Release();
        FirstCopyWins.Release(ref _instance, this);
    }

    /// <summary>Asks for an interstitial; <see cref="InterstitialFinishedEvent"/> tells when the request is over.</summary>
    public void StartShowInterstitial()
    {
        if (mediationAdapter is { SDKInitialized: true })
        {
            DataManager.instance?.ShowInterstitials();
            ShowInterstitialEvent?.Invoke();
        }
        else
        {
            InterstitialFinished();
        }
    }

    /// <summary>Asks for a rewarded video under a placement; <paramref name="onFinished"/> hears the outcome once.</summary>
    public void StartShowRewardedAd(string location, RewardedAdFinishedEventHandler onFinished)
    {
        ArgumentNullException.ThrowIfNull(onFinished);
        var request = new RewardedRequest(location ?? "", onFinished);
        if (mediationAdapter is not { SDKInitialized: true })
        {
            Report(request, false);
            return;
        }

        if (_active is not null)
        {
            Log.Warning($"A rewarded video is on screen; the request for '{request.Location}' gets no video.");
            Report(request, false);
            return;
        }

        _location = request.Location;
        _active = request;
        StartSequence(EndUnanswered(request, MaxRequestSeconds, $"The rewarded video for '{request.Location}' reported nothing in {MaxRequestSeconds} s; its request ends without a reward."));
        if (ShowRewardedAdEvent is null)
        {
            CannotRewardByRewardedAd();
            return;
        }

        ShowRewardedAdEvent.Invoke();
    }

    public void ShowBanner()
    {
        if (DataManager.instance?.GetBannerAdsAvailibility() == true)
        {
            ShowBannerEvent?.Invoke();
        }
    }

    public void HideBanner() => HideBannerEvent?.Invoke();

    /// <summary>The reward of the video on screen was granted (before its close, or just after it).</summary>
    public void RewardedAdFinished()
    {
        if (_active is not { Rewarded: false } request)
        {
            return;
        }

        request.Rewarded = true;
        Report(request, true);
        if (request.Closed)
        {
            End(request);
        }
        else
        {
            StartSequence(EndUnanswered(request, CloseWaitSeconds, $"The rewarded video for '{request.Location}' was not reported closed; its request ends."));
        }
    }

    /// <summary>The video on screen could not be shown (or none was ready): its request ends without a reward.</summary>
    public void CannotRewardByRewardedAd()
    {
        if (_active is { } request)
        {
            End(request);
            Report(request, false);
        }
    }

    /// <summary>
    /// The video on screen was closed. After its reward the request ends; without one it waits a moment for a
    /// reward report that comes after the close, and then ends without a reward.
    /// </summary>
    public void RewardedVideoClosed()
    {
        if (_active is not { Closed: false } request)
        {
            return;
        }

        request.Closed = true;
        if (request.Rewarded)
        {
            End(request);
        }
        else
        {
            StartSequence(EndWithoutLateReward(request));
        }
    }

    public void InterstitialFinished() => RaiseInterstitialFinished();

    public void CannotShowInterstitial() => RaiseInterstitialFinished();

    public void SendAnalyticsVideoAdCustomEvent(string eventName, string adType, string statusName, bool success, int errorCode) =>
        AnalyticsManager.Instance?.SendAnalyticsVideoAdCustomEvent(_location, eventName, adType, statusName, success, errorCode);

    private void RaiseInterstitialFinished()
    {
        Guarded.Run(() => InterstitialFinishedEvent?.Invoke(), "interstitial finished listener");
    }

    private void End(RewardedRequest request)
    {
        if (_active == request)
        {
            _active = null;
        }
    }

    private IEnumerator EndWithoutLateReward(RewardedRequest request)
    {
        yield return new WaitRealSeconds(LateRewardSeconds);
        if (_active == request && !request.Rewarded)
        {
            End(request);
            Report(request, false);
        }
    }

    /// <summary>Ends a request that is still open after the wait; one without its reward reports false.</summary>
    private IEnumerator EndUnanswered(RewardedRequest request, float seconds, string warning)
    {
        yield return new WaitRealSeconds(seconds);
        if (_active != request)
        {
            yield break;
        }

        Log.Warning(warning);
        End(request);
        Report(request, false);
    }

    private void Report(RewardedRequest request, bool success)
    {
        if (request.Reported || !IsAlive)
        {
            return;
        }

        request.Reported = true;
        StartSequence(SendRVFinishedEvent(request, success));
    }

    private IEnumerator SendRVFinishedEvent(RewardedRequest request, bool success)
    {
        yield return new WaitRealSeconds(RewardedResultDelaySeconds);
        Guarded.Run(() => request.OnFinished(success), $"rewarded video listener of '{request.Location}'");

        LastReportedLocation = request.Location;
        Guarded.Run(() => RewardedAdFinishedEvent?.Invoke(success), "rewarded video notice");
    }

    private sealed class RewardedRequest(string location, RewardedAdFinishedEventHandler onFinished)
    {
        public string Location { get; } = location;

        public RewardedAdFinishedEventHandler OnFinished { get; } = onFinished;

        public bool Reported { get; set; }

        public bool Rewarded { get; set; }

        public bool Closed { get; set; }
    }
}
