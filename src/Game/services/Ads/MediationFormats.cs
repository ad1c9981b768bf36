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
/// One full-screen format of the mediation service (interstitials or rewarded videos): holds its ad unit, listens
/// to the service's callbacks of that format, passes on only those of its own unit, counts failed loads since the
/// last good one, asks for a new load after every display failure (and, each in its own order, after every close), and reports the revenue of
/// each shown advertisement to the attribution service.
/// </summary>
public abstract class MediationFormat
{
    private readonly IMediationService _service;

    protected MediationFormat(IMediationService service, string adUnitId)
    {
        _service = service;
        this.adUnitId = adUnitId;
    }

    public string adUnitId;

    /// <summary>Failed loads since the last successful one.</summary>
    public int retryAttempt;

    protected IMediationService Service => _service;

    /// <summary>This format's callbacks on the service.</summary>
    protected abstract AdFormatEvents Events { get; }

    /// <summary>Asks the service for the next advertisement of this format.</summary>
    protected abstract void Load();

    /// <summary>Listens to the service (each handler once) and asks for the first load.</summary>
    protected void Initialize()
    {
        Release();
        var e = Events;
        e.Loaded += OnLoaded;
        e.LoadFailed += OnLoadFailed;
        e.Displayed += OnDisplayed;
        e.Hidden += OnHidden;
        e.DisplayFailed += OnDisplayFailed;
        e.RevenuePaid += OnRevenuePaid;
        e.ReceivedReward += OnReceivedReward;
        Load();
    }

    /// <summary>Lets go of the service's callbacks.</summary>
    public void Release()
    {
        var e = Events;
        e.Loaded -= OnLoaded;
        e.LoadFailed -= OnLoadFailed;
        e.Displayed -= OnDisplayed;
        e.Hidden -= OnHidden;
        e.DisplayFailed -= OnDisplayFailed;
        e.RevenuePaid -= OnRevenuePaid;
        e.ReceivedReward -= OnReceivedReward;
    }

    protected abstract void LoadFailed(int attempt);

    protected abstract void Displayed();

    protected abstract void DisplayFailed(AdErrorInfo error);

    /// <summary>The advertisement was closed; the format asks for the next one here, in its own order.</summary>
    protected abstract void Hidden();

    protected virtual void ReceivedReward()
    {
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
        if (adUnit == adUnitId)
        {
            retryAttempt++;
            LoadFailed(retryAttempt);
        }
    }

    private void OnDisplayed(string adUnit, AdInfo info)
    {
        if (adUnit == adUnitId)
        {
            Displayed();
        }
    }

    private void OnDisplayFailed(string adUnit, AdErrorInfo error, AdInfo info)
    {
        if (adUnit == adUnitId)
        {
            Load();
            DisplayFailed(error);
        }
    }

    private void OnHidden(string adUnit, AdInfo info)
    {
        if (adUnit == adUnitId)
        {
            Hidden();
        }
    }

    private void OnReceivedReward(string adUnit, AdInfo info)
    {
        if (adUnit == adUnitId)
        {
            ReceivedReward();
        }
    }

    private void OnRevenuePaid(string adUnit, AdInfo info)
    {
        if (adUnit == adUnitId)
        {
            AttributionAnalytics.SendAttributionEventForPaidAd(info.Revenue, info.NetworkName, info.AdUnitIdentifier, info.Placement);
        }
    }
}

/// <summary>The interstitial format; a failed load only counts the attempt (the adapter decides when to try again).</summary>
public sealed class MediationInterstitials(IMediationService service, string adUnitId) : MediationFormat(service, adUnitId)
{
    public delegate void InterstitialLoadFailedEventHandler(int retryAttempt);

    public event InterstitialLoadFailedEventHandler? InterstitialLoadFailedEvent;

    public event Action? InterstitialDisplayedEvent;

    public event Action? InterstitialDisplayedFailedEvent;

    public event Action? InterstitialHiddenEvent;

    public bool IsReady => Service.IsInterstitialReady(adUnitId);

    protected override AdFormatEvents Events => Service.Interstitials;

    public void InitializeInterstitialAds() => Initialize();

    public void LoadInterstitial() => Service.LoadInterstitial(adUnitId);

    public void ShowInterstitial() => Service.ShowInterstitial(adUnitId);

    protected override void Load() => LoadInterstitial();

    protected override void LoadFailed(int attempt) => InterstitialLoadFailedEvent?.Invoke(attempt);

    protected override void Displayed() => InterstitialDisplayedEvent?.Invoke();

    protected override void DisplayFailed(AdErrorInfo error) => InterstitialDisplayedFailedEvent?.Invoke();

    protected override void Hidden()
    {
        InterstitialHiddenEvent?.Invoke();
        LoadInterstitial();
    }
}

/// <summary>
/// The rewarded-video format: like the interstitials, and it tells when the player earned the reward and when
/// the video was closed, so that the adapter can end a request whose video closed without a reward.
/// </summary>
public sealed class MediationRewarded(IMediationService service, string adUnitId) : MediationFormat(service, adUnitId)
{
    public delegate void RewardedAdLoadFailedEventHandler(int retryAttempt);

    public delegate void RewardedAdDisplayedFailedEventHandler(AdErrorInfo error);

    public delegate void RewardedAdReceiveRewqrdEventHandler();

    public event RewardedAdLoadFailedEventHandler? RewardedAdLoadFailedEvent;

    public event Action? RewardedAdDisplayedEvent;

    public event RewardedAdDisplayedFailedEventHandler? RewardedAdDisplayedFailedEvent;

    public event RewardedAdReceiveRewqrdEventHandler? RewardedAdReceiveRewardEvent;

    /// <summary>The video was closed (after its reward or without one).</summary>
    public event Action? RewardedAdHiddenEvent;

    public bool IsReady => Service.IsRewardedAdReady(adUnitId);

    protected override AdFormatEvents Events => Service.Rewarded;

    public void InitializeRewardedAds() => Initialize();

    public void LoadRewardedAd() => Service.LoadRewardedAd(adUnitId);

    public void ShowRewardedAd() => Service.ShowRewardedAd(adUnitId);

    protected override void Load() => LoadRewardedAd();

    protected override void LoadFailed(int attempt) => RewardedAdLoadFailedEvent?.Invoke(attempt);

    protected override void Displayed() => RewardedAdDisplayedEvent?.Invoke();

    protected override void DisplayFailed(AdErrorInfo error) => RewardedAdDisplayedFailedEvent?.Invoke(error);

    protected override void Hidden()
    {
        LoadRewardedAd();
        RewardedAdHiddenEvent?.Invoke();
    }

    protected override void ReceivedReward() => RewardedAdReceiveRewardEvent?.Invoke();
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
