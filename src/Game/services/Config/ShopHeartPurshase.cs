using Newtonsoft.Json;

public sealed class ShopHeartPurshase
{
    /// <summary>How many are granted.</summary>
    [JsonProperty("Amount")]
    public int Amount { get; set; }

    /// <summary>Price in coins; 0 marks the option paid by watching a rewarded video.</summary>
    [JsonProperty("Cost")]
    public int Cost { get; set; }

    [JsonProperty("Duration")]
    public float Duration { get; set; }
}
