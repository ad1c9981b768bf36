using Newtonsoft.Json;

public sealed class ShopInterstitialsAdsGapMeta
{
    /// <summary>Games to play between two interstitials.</summary>
    [JsonProperty("GamesBetweenAd")]
    public int GamesBetweenAd { get; set; }
}
