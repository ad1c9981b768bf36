using Newtonsoft.Json;

public sealed class BoosterPurshase
{
    /// <summary>A goods code or booster name.</summary>
    [JsonProperty("Code")]
    public string Code { get; set; } = "";

    /// <summary>The options offered for it, in row order.</summary>
    [JsonProperty("Value")]
    public List<ShopHeartPurshase> Value { get; set; } = [];
}
