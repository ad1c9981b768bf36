using Quorvel.Engine;
using Quorvel.Game.Services;

/// <summary>The three ad-unit identifiers, settings of the build ("Ads.InterstitialAdUnitId" and the others).</summary>
public sealed record AdUnits(string Interstitial, string Rewarded, string Banner)
{
    public const string InterstitialSetting = "Ads.InterstitialAdUnitId";
    public const string RewardedSetting = "Ads.RewardedAdUnitId";
    public const string BannerSetting = "Ads.BannerAdUnitId";

    public static AdUnits FromSettings(Settings settings) =>
        new(settings.GetString(InterstitialSetting), settings.GetString(RewardedSetting), settings.GetString(BannerSetting));
}

/// <summary>
/// The interstitial format: holds its ad unit, listens to the service's interstitial callbacks for that unit
/// and turns them into its own events. It asks for a new load after every close and every display failure; a
/// failed load only counts the attempt (the adapter decides when to try again).
/// </summary>
public sealed class MediationInterstitials
{
    public delegate void InterstitialLoadFailedEventHandler(int retryAttempt);

    private readonly IMediationService _service;

    public MediationInterstitials(IMediationService service, string adUnitId)
    {
        _service = service;
        this.adUnitId = adUnitId;
    }

    public string adUnitId;

    /// <summary>Failed loads since the last successful one.</summary>
    public int retryAttempt;

    public event InterstitialLoadFailedEventHandler? InterstitialLoadFailedEvent;

    public event Action? InterstitialDisplayedEvent;

    public event Action? InterstitialDisplayedFailedEvent;

    public event Action? InterstitialHiddenEvent;

    public bool IsReady => _service.IsInterstitialReady(adUnitId);

    /// <summary>Listens to the service (each handler once) and asks for the first load.</summary>
    public void InitializeInterstitialAds()
    {
        Release();
        var e = _service.Interstitials;
        e.Loaded += OnLoaded;
        e.LoadFailed += OnLoadFailed;
        e.Displayed += OnDisplayed;
        e.Clicked += OnClicked;
        e.Hidden += OnHidden;
        e.DisplayFailed += OnDisplayFailed;
        e.RevenuePaid += OnRevenuePaid;
        LoadInterstitial();
    }

    public void LoadInterstitial() => _service.LoadInterstitial(adUnitId);

    public void ShowInterstitial() => _service.ShowInterstitial(adUnitId);

    /// <summary>Lets go of the service's callbacks.</summary>
    public void Release()
    {
        var e = _service.Interstitials;
        e.Loaded -= OnLoaded;
        e.LoadFailed -= OnLoadFailed;
        e.Displayed -= OnDisplayed;
        e.Clicked -= OnClicked;
        e.Hidden -= OnHidden;
        e.DisplayFailed -= OnDisplayFailed;
        e.RevenuePaid -= OnRevenuePaid;
    }

    private void OnLoaded(string adUnit, AdInfo info)
    {
        if (adUnit == adUnitId)
        {
            retryAttempt = 0;
        }
    }

    private void OnLoadFailed(string adUnit, AdErrorInfo error)
    {
        if (adUnit != adUnitId)
        {
            return;
        }

        retryAttempt++;
        InterstitialLoadFailedEvent?.Invoke(retryAttempt);
    }

    private void OnDisplayed(string adUnit, AdInfo info)
    {
        if (adUnit == adUnitId)
        {
            InterstitialDisplayedEvent?.Invoke();
        }
    }

    private void OnDisplayFailed(string adUnit, AdErrorInfo error, AdInfo info)
    {
        if (adUnit != adUnitId)
        {
            return;
        }

        LoadInterstitial();
        InterstitialDisplayedFailedEvent?.Invoke();
    }

    private void OnHidden(string adUnit, AdInfo info)
    {
        if (adUnit != adUnitId)
        {
            return;
        }

        InterstitialHiddenEvent?.Invoke();
        LoadInterstitial();
    }

    private void OnClicked(string adUnit, AdInfo info)
    {
    }

    private void OnRevenuePaid(string adUnit, AdInfo info)
    {
        if (adUnit == adUnitId)
        {
            AttributionAnalytics.SendAttributionEventForPaidAd(info.Revenue, info.NetworkName, info.AdUnitIdentifier, info.Placement);
        }
    }
}

/// <summary>
/// The rewarded-video format: like the interstitials, and it tells when the player earned the reward and when
/// the video was closed, so that the adapter can end a request whose video closed without a reward.
/// </summary>
public sealed class MediationRewarded
{
    public delegate void RewardedAdLoadFailedEventHandler(int retryAttempt);

    public delegate void RewardedAdDisplayedFailedEventHandler(AdErrorInfo error);

    public delegate void RewardedAdReceiveRewqrdEventHandler();

    private readonly IMediationService _service;

    public MediationRewarded(IMediationService service, string adUnitId)
    {
        _service = service;
        this.adUnitId = adUnitId;
    }

    public string adUnitId;

    /// <summary>Failed loads since the last successful one.</summary>
    public int retryAttempt;

    public event RewardedAdLoadFailedEventHandler? RewardedAdLoadFailedEvent;

    public event Action? RewardedAdDisplayedEvent;

    public event RewardedAdDisplayedFailedEventHandler? RewardedAdDisplayedFailedEvent;

    public event RewardedAdReceiveRewqrdEventHandler? RewardedAdReceiveRewardEvent;

    /// <summary>The video was closed (after its reward or without one).</summary>
    public event Action? RewardedAdHiddenEvent;

    public bool IsReady => _service.IsRewardedAdReady(adUnitId);

    public void InitializeRewardedAds()
    {
        Release();
        var e = _service.Rewarded;
        e.Loaded += OnLoaded;
        e.LoadFailed += OnLoadFailed;
        e.Displayed += OnDisplayed;
        e.Clicked += OnClicked;
        e.RevenuePaid += OnRevenuePaid;
        e.Hidden += OnHidden;
        e.DisplayFailed += OnDisplayFailed;
        e.ReceivedReward += OnReceivedReward;
        LoadRewardedAd();
    }

    public void LoadRewardedAd() => _service.LoadRewardedAd(adUnitId);

    public void ShowRewardedAd() => _service.ShowRewardedAd(adUnitId);

    public void Release()
    {
        var e = _service.Rewarded;
        e.Loaded -= OnLoaded;
        e.LoadFailed -= OnLoadFailed;
        e.Displayed -= OnDisplayed;
        e.Clicked -= OnClicked;
        e.RevenuePaid -= OnRevenuePaid;
        e.Hidden -= OnHidden;
        e.DisplayFailed -= OnDisplayFailed;
        e.ReceivedReward -= OnReceivedReward;
    }

    private void OnLoaded(string adUnit, AdInfo info)
    {
        if (adUnit == adUnitId)
        {
            retryAttempt = 0;
        }
    }

    private void OnLoadFailed(string adUnit, AdErrorInfo error)
    {
        if (adUnit != adUnitId)
        {
            return;
        }

        retryAttempt++;
        RewardedAdLoadFailedEvent?.Invoke(retryAttempt);
    }

    private void OnDisplayed(string adUnit, AdInfo info)
    {
        if (adUnit == adUnitId)
        {
            RewardedAdDisplayedEvent?.Invoke();
        }
    }

    private void OnDisplayFailed(string adUnit, AdErrorInfo error, AdInfo info)
    {
        if (adUnit != adUnitId)
        {
            return;
        }

        LoadRewardedAd();
        RewardedAdDisplayedFailedEvent?.Invoke(error);
    }

    private void OnHidden(string adUnit, AdInfo info)
    {
        if (adUnit != adUnitId)
        {
            return;
        }

        LoadRewardedAd();
        RewardedAdHiddenEvent?.Invoke();
    }

    private void OnReceivedReward(string adUnit, AdInfo info)
    {
        if (adUnit == adUnitId)
        {
            RewardedAdReceiveRewardEvent?.Invoke();
        }
    }

    private void OnClicked(string adUnit, AdInfo info)
    {
    }

    private void OnRevenuePaid(string adUnit, AdInfo info)
    {
        if (adUnit == adUnitId)
        {
            AttributionAnalytics.SendAttributionEventForPaidAd(info.Revenue, info.NetworkName, info.AdUnitIdentifier, info.Placement);
        }
    }
}

/// <summary>The bottom banner: made at the bottom centre on an opaque white background, shown and hidden on the facade's word.</summary>
public sealed class MediationBanner
{
    private readonly IMediationService _service;
    private VideoAdsManager? _facade;

    public MediationBanner(IMediationService service, string bannerAdUnitId)
    {
        _service = service;
        this.bannerAdUnitId = bannerAdUnitId;
    }

    public string bannerAdUnitId;

    public void InitializeBannerAds(VideoAdsManager facade)
    {
        Release();
        _facade = facade;
        _service.CreateBanner(bannerAdUnitId, BannerPosition.BottomCenter);
        _service.SetBannerBackgroundColor(bannerAdUnitId, Color.White);
        facade.ShowBannerEvent += OnShowBanner;
        facade.HideBannerEvent += OnHideBanner;
    }

    public void Release()
    {
        if (_facade is null)
        {
            return;
        }

        _facade.ShowBannerEvent -= OnShowBanner;
        _facade.HideBannerEvent -= OnHideBanner;
        _facade = null;
    }

    private void OnShowBanner() => _service.ShowBanner(bannerAdUnitId);

    private void OnHideBanner() => _service.HideBanner(bannerAdUnitId);
}
