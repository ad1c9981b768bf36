using Newtonsoft.Json;

public sealed class ShopInterstitialsAdsMeta
{
    /// <summary>Interstitials start at this level.</summary>
    [JsonProperty("FromLevel")]
    public int FromLevel { get; set; }
}
