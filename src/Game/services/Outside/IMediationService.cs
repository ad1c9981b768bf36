using Quorvel.Engine;

namespace Quorvel.Game.Services;

/// <summary>What the mediation service tells about one advertisement: its unit, network, placement and revenue.</summary>
public sealed record AdInfo(string AdUnitIdentifier, string NetworkName = "", string Placement = "", double Revenue = 0);

/// <summary>Why a load or a display failed: the service's numeric code and its message.</summary>
public sealed record AdErrorInfo(int Code, string Message = "");

public enum BannerPosition
{
    BottomCenter = 0,
    TopCenter = 1,
}

/// <summary>
/// The callbacks of one advertisement format, each with the ad unit it concerns. A service raises them on the
/// main thread through the Raise methods; a listener adds and removes its handlers at any time.
/// </summary>
public sealed class AdFormatEvents
{
    public event Action<string, AdInfo>? Loaded;

    public event Action<string, AdErrorInfo>? LoadFailed;

    public event Action<string, AdInfo>? Displayed;

    public event Action<string, AdErrorInfo, AdInfo>? DisplayFailed;

    public event Action<string, AdInfo>? Clicked;

    public event Action<string, AdInfo>? Hidden;

    public event Action<string, AdInfo>? RevenuePaid;

    /// <summary>Rewarded videos only: the player earned the reward.</summary>
    public event Action<string, AdInfo>? ReceivedReward;

    /// <summary>Banners only.</summary>
    public event Action<string, AdInfo>? Expanded;

    /// <summary>Banners only.</summary>
    public event Action<string, AdInfo>? Collapsed;

    public void RaiseLoaded(string adUnit, AdInfo info) => Raise(Loaded, adUnit, info, nameof(Loaded));

    public void RaiseLoadFailed(string adUnit, AdErrorInfo error) => Guard(() => LoadFailed?.Invoke(adUnit, error), nameof(LoadFailed));

    public void RaiseDisplayed(string adUnit, AdInfo info) => Raise(Displayed, adUnit, info, nameof(Displayed));

    public void RaiseDisplayFailed(string adUnit, AdErrorInfo error, AdInfo info) => Guard(() => DisplayFailed?.Invoke(adUnit, error, info), nameof(DisplayFailed));

    public void RaiseClicked(string adUnit, AdInfo info) => Raise(Clicked, adUnit, info, nameof(Clicked));

    public void RaiseHidden(string adUnit, AdInfo info) => Raise(Hidden, adUnit, info, nameof(Hidden));

    public void RaiseRevenuePaid(string adUnit, AdInfo info) => Raise(RevenuePaid, adUnit, info, nameof(RevenuePaid));

    public void RaiseReceivedReward(string adUnit, AdInfo info) => Raise(ReceivedReward, adUnit, info, nameof(ReceivedReward));

    public void RaiseExpanded(string adUnit, AdInfo info) => Raise(Expanded, adUnit, info, nameof(Expanded));

    public void RaiseCollapsed(string adUnit, AdInfo info) => Raise(Collapsed, adUnit, info, nameof(Collapsed));

    /// <summary>Handlers still attached to any callback (a listener that forgot to let go shows here).</summary>
    public int ListenerCount =>
        Count(Loaded) + Count(LoadFailed) + Count(Displayed) + Count(DisplayFailed) + Count(Clicked) + Count(Hidden)
        + Count(RevenuePaid) + Count(ReceivedReward) + Count(Expanded) + Count(Collapsed);

    private static int Count(Delegate? d) => d?.GetInvocationList().Length ?? 0;

    private static void Raise(Action<string, AdInfo>? handler, string adUnit, AdInfo info, string name) => Guard(() => handler?.Invoke(adUnit, info), name);

    private static void Guard(Action raise, string name) => Guarded.Run(raise, "advertisement callback " + name);
}

/// <summary>
/// The advertisement mediation service: it starts without a key or a list of ad units (its own configuration
/// holds them), then loads, reports and shows banners, interstitials and rewarded videos by ad-unit identifier.
/// Every callback comes on the main thread.
/// </summary>
public interface IMediationService
{
    /// <summary>Raised once the service is ready to load advertisements.</summary>
    event Action? Initialized;

    bool IsInitialized { get; }

    void Initialize();

    AdFormatEvents Interstitials { get; }

    AdFormatEvents Rewarded { get; }

    AdFormatEvents Banners { get; }

    void LoadInterstitial(string adUnitId);

    bool IsInterstitialReady(string adUnitId);

    void ShowInterstitial(string adUnitId);

    void LoadRewardedAd(string adUnitId);

    bool IsRewardedAdReady(string adUnitId);

    void ShowRewardedAd(string adUnitId);

    void CreateBanner(string adUnitId, BannerPosition position);

    void SetBannerBackgroundColor(string adUnitId, Color color);

    void ShowBanner(string adUnitId);

    void HideBanner(string adUnitId);

    /// <summary>Listeners attached to the service's initialised callback (for checks that nothing is doubled).</summary>
    int InitializedListenerCount { get; }
}
