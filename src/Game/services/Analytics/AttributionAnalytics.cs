using System.Globalization;
using Quorvel.Engine;
using Quorvel.Game;
using Quorvel.Game.Services;

/// <summary>
/// The install-attribution events: the tutorial's end, the completion of levels 2, 5, 10, 15, 20 and 40, a
/// bought removal of advertisements, and ad revenue. Each event is named by a token that the attribution
/// service issued; the tokens are settings ("Attribution.TutorialComplete", "Attribution.LevelComplete5",
/// "Attribution.PaidRemoveAds"). An event whose token is not set is not sent.
/// </summary>
public static class AttributionAnalytics
{
    public const string TutorialCompleteSetting = "Attribution.TutorialComplete";
    public const string LevelCompleteSettingPrefix = "Attribution.LevelComplete";
    public const string PaidRemoveAdsSetting = "Attribution.PaidRemoveAds";

    /// <summary>The attribution service's name for revenue that came through the mediation service.</summary>
    public const string MediationRevenueSource = "mediation";

    public const string RevenueCurrency = "USD";

    /// <summary>The levels whose completion is an attribution event.</summary>
    public static readonly IReadOnlyList<int> TrackedLevels = [2, 5, 10, 15, 20, 40];

    public static string LevelCompleteSetting(int level) => LevelCompleteSettingPrefix + level.ToString(CultureInfo.InvariantCulture);

    public static void SendAttributionEvent(string token)
    {
        if (string.IsNullOrEmpty(token) || !GameRuntime.HasCurrent)
        {
            return;
        }

        OutsideServices.Attribution(GameRuntime.Current).TrackEvent(token);
    }

    public static void SendAttributionEventForTutorialComplete() => SendTokenOf(TutorialCompleteSetting);

    /// <summary>Tracks the completion of levels 2, 5, 10, 15, 20 and 40; any other level sends nothing.</summary>
    public static void SendAttributionEventForLevelComplete(int level)
    {
        if (TrackedLevels.Contains(level))
        {
            SendTokenOf(LevelCompleteSetting(level));
        }
    }

    public static void SendAttributionEventForPaidRemoveAds() => SendTokenOf(PaidRemoveAdsSetting);

    public static void SendAttributionEventForPaidAd(double revenue, string networkName, string adUnitIdentifier, string placement)
    {
        if (!GameRuntime.HasCurrent)
        {
            return;
        }

        OutsideServices.Attribution(GameRuntime.Current)
            .TrackAdRevenue(new AdRevenue(MediationRevenueSource, revenue, RevenueCurrency, networkName ?? "", adUnitIdentifier ?? "", placement ?? ""));
    }

    private static void SendTokenOf(string setting)
    {
        var token = GamePlatform.IsInstalled ? GamePlatform.Current.Settings.GetString(setting) : "";
        if (token.Length == 0)
        {
            Log.Debug($"No attribution token is set in \"{setting}\"; the event is not sent.");
            return;
        }

        SendAttributionEvent(token);
    }
}
