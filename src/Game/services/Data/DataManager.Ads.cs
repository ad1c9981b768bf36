using Quorvel.Engine;
using Quorvel.Game;

public sealed partial class DataManager
{
    /// <summary>A/B values handed in by the analytics manager's remote configuration; nothing reads them.</summary>
    public Dictionary<AnalyticsManager.ConfigKey, int> abTests = [];

    public void SetAbTests(AnalyticsManager.ConfigKey key, int value) => abTests[key] = value;

    // ----- interstitial pacing -----

    /// <summary>
    /// Whether an interstitial may follow the game just played: never while the review prompt is due, below the
    /// first level with interstitials, after the advertisements were removed or when the player took the
    /// level-complete video; otherwise once the games since the last request reach the configured gap.
    /// </summary>
    public bool GetAdsAvailibility()
    {
        Log.Info($"Interstitials - ShowAds = {Prefs.GetInt(Keys.ShowAds)}, ShowedRVAtLevelCompleted = {ShowedRVAtLevelCompleted}");
        if (GetRateUsAVailibilty() || LevelNumber < shopMeta.InterstitialsAds.FromLevel || !GetAds() || ShowedRVAtLevelCompleted)
        {
            return false;
        }

        var games = GetGamesSinceLastInterstitialAd();
        var gap = shopMeta.InterstitialsAdsGap.GamesBetweenAd;
        Log.Info("Interstitials - Inside GetAdsAvailibility,  gamesSinceLastAd = " + games + ", GamesBetweenAd = " + gap);
        return games >= gap;
    }

    /// <summary>An interstitial was asked for: the count of games starts again.</summary>
    public void ShowInterstitials() => SetGamesSinceLastInterstitialAd(0);

    public int GetGamesSinceLastInterstitialAd() => Prefs.GetInt(Keys.GamesSinceLastAd);

    public void SetGamesSinceLastInterstitialAd(int gamesNumber) => Prefs.SetInt(Keys.GamesSinceLastAd, gamesNumber);
}
