using Quorvel.Game;
using Quorvel.Game.Services;

/// <summary>
/// The service keys. They are settings of the build (settings.json beside the program or the environment), never
/// program text; their names end in "Key", so the settings keep them out of every log line.
/// </summary>
public static class CoreGameConfiguration
{
    public const string AdMediationKeySetting = "AdMediationKey";
    public const string AnalyticsAndroidKeySetting = "AnalyticsAndroidKey";
    public const string AnalyticsIosKeySetting = "AnalyticsIosKey";
    public const string QuorvelGoogleAPIKeySetting = CloudDrive.ApiKeySetting;

    /// <summary>The mediation service's own key; the advertisement service starts without it.</summary>
    public static string AdMediationKey => Setting(AdMediationKeySetting);

    /// <summary>The analytics service's application key, given when it starts.</summary>
    public static string AnalyticsAndroidKey => Setting(AnalyticsAndroidKeySetting);

    /// <summary>The analytics key of the other phone platform; unused here.</summary>
    public static string AnalyticsIosKey => Setting(AnalyticsIosKeySetting);

    /// <summary>The cloud-drive key of the level store's folder listing.</summary>
    public static string QuorvelGoogleAPIKey => Setting(QuorvelGoogleAPIKeySetting);

    private static string Setting(string name) => GamePlatform.IsInstalled ? GamePlatform.Current.Settings.GetString(name) : "";
}
