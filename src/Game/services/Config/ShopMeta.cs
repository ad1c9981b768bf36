using Newtonsoft.Json;

/// <summary>Prices and pacing of the shop, the purchase popups and the videos.</summary>
public sealed class ShopMeta
{
    [JsonProperty("InterstitialsAds")]
    public ShopInterstitialsAdsMeta InterstitialsAds { get; set; } = new();

    [JsonProperty("InterstitialsAdsGap")]
    public ShopInterstitialsAdsGapMeta InterstitialsAdsGap { get; set; } = new();

    /// <summary>The revive offers; the k-th revive of a game uses entry min(k - 1, count - 1).</summary>
    [JsonProperty("RevivePurshase")]
    public List<BoosterPurshase> RevivePurshase { get; set; } = [];

    /// <summary>The cards of the heart purchase popup, in card order.</summary>
    [JsonProperty("HeartPurshase")]
    public List<ShopHeartPurshase> HeartPurshase { get; set; } = [];

    /// <summary>The purchase options of each booster, found by <see cref="global::BoosterPurshase.Code"/>.</summary>
    [JsonProperty("BoosterPurshase")]
    public List<BoosterPurshase> BoosterPurshase { get; set; } = [];

    [JsonProperty("IAPPurchase")]
    public ShopIAPPurchase IAPPurchase { get; set; } = new();
}
