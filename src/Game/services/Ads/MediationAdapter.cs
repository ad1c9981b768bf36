/*
 * Carries show requests from the facade's events to the current format object, and that object's
 * events back as calls that end the facade's request. Init comes first: nothing can be shown until
 * the service reports ready and OnSdkInitialized has built and wired the formats. Each failed load
 * starts its own wait, and the format fields tell a finished wait whether its format is still
 * current. Release is final, because neither the token source nor the _released flag is renewed.
 */
using Quorvel.Engine;
using Quorvel.Game.Services;

/// <summary>
/// Between the advertisement facade and the mediation service: starts the service, makes the three formats once
/// it is ready, turns their events into the facade's outcomes and the "Video-Ads" analytics events, and loads a
/// format again after a failed load, waiting 2, 4, 8, 16, 32 and then 64 s.
/// </summary>
public sealed class MediationAdapter
{
    public const string VIDEO_ADS = "Video-Ads";
    public const string SERVED = "Served";
    public const string LOADED = "Loaded";
    public const string REWARDED = "Rewarded";
    public const string INTERSTITIAL = "Interstitial";

    /// <summary>The longest wait before a failed load is tried again.</summary>
    public const float MaxRetryDelaySeconds = 64f;

    private readonly VideoAdsManager _facade;
    private readonly IMediationService _service;
    private readonly AdUnits _units;
    private readonly CancellationTokenSource _life = new();

    public MediationInterstitials? mediationInterstitials;
    public MediationRewarded? mediationRewarded;
    public MediationBanner? mediationBanner;

    private bool sdkInitialized;
    /// <summary>
    /// Limits the rewarded LOADED event to the adapter's first failed load; a later successful load
    /// does not clear it.
    /// </summary>
    private bool _loadingRewardedAdFailureReported;
    private bool _released;

    public MediationAdapter(VideoAdsManager facade, IMediationService service, AdUnits units)
    {
        _facade = facade;
        _service = service;
        _units = units;
    }

    public bool SDKInitialized => sdkInitialized;

    /// <summary>2 to the power of the attempt (at most 6): 2, 4, 8, 16, 32, 64, 64... seconds.</summary>
    public static float RetryDelaySeconds(int attempt) => MathF.Pow(2f, Math.Clamp(attempt, 1, 6));

    public void Init()
    {
        // Removing first keeps a second Init from adding a second handler, and subscribing before
        // Initialize catches a service that reports ready during that call.
        _service.Initialized -= OnSdkInitialized;
        _service.Initialized += OnSdkInitialized;
        _service.Initialize();
    }

    /// <summary>Lets go of the service and the facade; waits in progress end without loading.</summary>
    public void Release()
    {
        if (_released)
        {
            return;
        }

        // Set before the cancel, so a wait that resumes inside Cancel already finds the adapter
        // released.
        _released = true;
        _life.Cancel();
        _service.Initialized -= OnSdkInitialized;
        ReleaseFormats();
    }

    private void OnSdkInitialized()
    {
        if (_released)
        {
            return;
        }

        sdkInitialized = true;

        // A service that reports ready again gets new formats, never a second set listening beside the first.
        ReleaseFormats();

        mediationInterstitials = new MediationInterstitials(_service, _units.Interstitial);
        mediationInterstitials.InitializeInterstitialAds();
        mediationInterstitials.InterstitialLoadFailedEvent += OnInterstitialLoadFailedEvent;
        mediationInterstitials.InterstitialDisplayedEvent += OnInterstitialDisplayedEvent;
        mediationInterstitials.InterstitialDisplayedFailedEvent += OnInterstitialDisplayedFailedEvent;
        mediationInterstitials.InterstitialHiddenEvent += OnInterstitialHiddenEvent;
        _facade.ShowInterstitialEvent += ShowInterstitialEvent;

        mediationRewarded = new MediationRewarded(_service, _units.Rewarded);
        mediationRewarded.InitializeRewardedAds();
        mediationRewarded.RewardedAdLoadFailedEvent += OnRewardedAdLoadFailedEvent;
        mediationRewarded.RewardedAdDisplayedEvent += OnRewardedAdDisplayedEvent;
        mediationRewarded.RewardedAdDisplayedFailedEvent += OnRewardedAdDisplayedFailedEvent;
        mediationRewarded.RewardedAdReceiveRewardEvent += RewardedAdReceiveRewardEvent;
        mediationRewarded.RewardedAdHiddenEvent += OnRewardedAdHiddenEvent;
        _facade.ShowRewardedAdEvent += ShowRewardedAdEvent;

        mediationBanner = new MediationBanner(_service, _units.Banner);
        mediationBanner.InitializeBannerAds(_facade);
    }

    private void ReleaseFormats()
    {
        // On the first ready report no handler is attached and the format fields are null;
        // removing an absent handler does nothing, so the same method serves a first start, a
        // restart and Release.
        _facade.ShowInterstitialEvent -= ShowInterstitialEvent;
        _facade.ShowRewardedAdEvent -= ShowRewardedAdEvent;
        if (mediationInterstitials is { } interstitials)
        {
            interstitials.InterstitialLoadFailedEvent -= OnInterstitialLoadFailedEvent;
            interstitials.InterstitialDisplayedEvent -= OnInterstitialDisplayedEvent;
            interstitials.InterstitialDisplayedFailedEvent -= OnInterstitialDisplayedFailedEvent;
            interstitials.InterstitialHiddenEvent -= OnInterstitialHiddenEvent;
            interstitials.Release();
        }

        if (mediationRewarded is { } rewarded)
        {
            rewarded.RewardedAdLoadFailedEvent -= OnRewardedAdLoadFailedEvent;
            rewarded.RewardedAdDisplayedEvent -= OnRewardedAdDisplayedEvent;
            rewarded.RewardedAdDisplayedFailedEvent -= OnRewardedAdDisplayedFailedEvent;
            rewarded.RewardedAdReceiveRewardEvent -= RewardedAdReceiveRewardEvent;
            rewarded.RewardedAdHiddenEvent -= OnRewardedAdHiddenEvent;
            rewarded.Release();
        }

        mediationBanner?.Release();
    }

    // ----- interstitials -----

    private void ShowInterstitialEvent()
    {
        if (sdkInitialized)
        {
            ShowInterstitial();
        }
        else
        {
            _facade.InterstitialFinished();
        }
    }

    public void ShowInterstitial()
    {
        if (mediationInterstitials is { IsReady: true } interstitials)
        {
            interstitials.ShowInterstitial();
        }
        else
        {
            // A missing format lands here as well as an unready one. The request is finished at
            // once, so a caller waiting for the facade's InterstitialFinishedEvent can go on.
            _facade.InterstitialFinished();
        }
    }

    private async void OnInterstitialLoadFailedEvent(int retryAttempt)
    {
        // Kept from before the wait for comparison after it. If the service reports ready again
        // during, say, the 16 s wait after a fourth failure, the field holds a new object that has
        // asked for its own first load, and this retry is dropped.
        var interstitials = mediationInterstitials;
        if (!await WaitBeforeRetry(retryAttempt) || interstitials != mediationInterstitials || interstitials is null)
        {
            return;
        }

        interstitials.LoadInterstitial();
        // Goes out with each retry, after the wait, so a failure whose wait is cancelled sends
        // nothing.
        _facade.SendAnalyticsVideoAdCustomEvent(VIDEO_ADS, INTERSTITIAL, LOADED, false, 0);
    }

    private void OnInterstitialDisplayedEvent()
    {
    }

    private void OnInterstitialDisplayedFailedEvent()
    {
        _facade.InterstitialFinished();
        _facade.SendAnalyticsVideoAdCustomEvent(VIDEO_ADS, INTERSTITIAL, SERVED, false, 0);
    }

    private void OnInterstitialHiddenEvent()
    {
        _facade.InterstitialFinished();
        _facade.SendAnalyticsVideoAdCustomEvent(VIDEO_ADS, INTERSTITIAL, SERVED, true, 0);
    }

    // ----- rewarded videos -----

    private void ShowRewardedAdEvent() => ShowRewardedAd();

    /// <summary>Shows the rewarded video when one is ready; otherwise the request ends at once without a reward.</summary>
    public void ShowRewardedAd()
    {
        if (mediationRewarded is { IsReady: true } rewarded)
        {
            rewarded.ShowRewardedAd();
        }
        else
        {
            _facade.CannotRewardByRewardedAd();
        }
    }

    private async void OnRewardedAdLoadFailedEvent(int retryAttempt)
    {
        // A load failing in the background ends nobody's request: a request meets an unready video at once.
        if (!_loadingRewardedAdFailureReported)
        {
            _loadingRewardedAdFailureReported = true;
            _facade.SendAnalyticsVideoAdCustomEvent(VIDEO_ADS, REWARDED, LOADED, false, 0);
        }

        var rewarded = mediationRewarded;
        if (!await WaitBeforeRetry(retryAttempt) || rewarded != mediationRewarded || rewarded is null)
        {
            return;
        }

        rewarded.LoadRewardedAd();
    }

    private void OnRewardedAdDisplayedEvent()
    {
    }

    private void OnRewardedAdDisplayedFailedEvent(AdErrorInfo error)
    {
        _facade.CannotRewardByRewardedAd();
        // The facade holds back the request's false result for 0.3 s, so this event still carries
        // the placement of the failed video, before the callback can start another request.
        _facade.SendAnalyticsVideoAdCustomEvent(VIDEO_ADS, REWARDED, SERVED, false, error.Code);
    }

    private void RewardedAdReceiveRewardEvent()
    {
        // The reward does not close the request: the facade keeps it open until the close report
        // or CloseWaitSeconds, and refuses other rewarded requests meanwhile.
        _facade.RewardedAdFinished();
        _facade.SendAnalyticsVideoAdCustomEvent(VIDEO_ADS, REWARDED, SERVED, true, 0);
    }

    /// <summary>
    /// The facade decides what a close means: after a reward it ends the request, otherwise it
    /// allows 1 s for a late reward and then reports false.
    /// </summary>
    private void OnRewardedAdHiddenEvent() => _facade.RewardedVideoClosed();

    private async Task<bool> WaitBeforeRetry(int retryAttempt)
    {
        try
        {
            // The format raises its count before passing it on, so the first failure arrives as 1
            // and waits 2 s, and the third waits 8 s. A ninth is clamped to 6 and waits 64 s,
            // which equals MaxRetryDelaySeconds, so the clamp and that constant have to change
            // together.
            await _facade.Runtime.Delay(RetryDelaySeconds(retryAttempt), _life.Token);
            // Covers a delay that had already run out when Release was called, where no
            // cancellation is thrown.
            return !_released;
        }
        catch (OperationCanceledException)
        {
            return false;
        }
        catch (Exception ex)
        {
            // The callers are async void, so they have no awaiting code to receive an exception;
            // it is logged and this failure gets no retry.
            Log.Exception(ex, "advertisement reload");
            return false;
        }
    }
}
