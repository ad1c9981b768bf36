using Newtonsoft.Json;

public sealed class InGameBooster
{
    /// <summary>The booster's name, a booster type name ("Undo", "Joker", "Magnet" ...).</summary>
    [JsonProperty("Name")]
    public string Name { get; set; } = "";

    [JsonProperty("Title")]
    public string Title { get; set; } = "";

    /// <summary>First level at which the booster can be used; its first award comes when that level starts.</summary>
    [JsonProperty("UnlockLevel")]
    public int UnlockLevel { get; set; }

    [JsonProperty("FirstAward")]
    public int FirstAward { get; set; }

    [JsonProperty("Description")]
    public string Description { get; set; } = "";

    /// <summary>Shown when the booster cannot act now.</summary>
    [JsonProperty("OnNoValidBoosterClick")]
    public string OnNoValidBoosterClick { get; set; } = "";

    /// <summary>Shown while the booster is still locked.</summary>
    [JsonProperty("OnLockedBoosterClick")]
    public string OnLockedBoosterClick { get; set; } = "";
}
