using Newtonsoft.Json;

public sealed class ShopBoosterMeta
{
    [JsonProperty("Code")]
    public string Code { get; set; } = "";

    [JsonProperty("Amount")]
    public int Amount { get; set; }

    /// <summary>Minutes, for timed goods such as unlimited hearts.</summary>
    [JsonProperty("Duration")]
    public int Duration { get; set; }
}
