using Newtonsoft.Json;

/// <summary>One mission, in the order missions are played.</summary>
public sealed class MissionMeta
{
    /// <summary>"Play" (games played), "Win" (levels passed) or "Win in a row" (consecutive passes).</summary>
    [JsonProperty("Type")]
    public string Type { get; set; } = "";

    [JsonProperty("Count")]
    public int Count { get; set; }

    [JsonProperty("Goods")]
    public Goods Goods { get; set; } = new();

    [JsonProperty("description")]
    public string description { get; set; } = "";
}
