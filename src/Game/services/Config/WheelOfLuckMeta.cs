using Newtonsoft.Json;

/// <summary>One kind of wheel-of-luck segment and its prize.</summary>
public sealed class WheelOfLuckMeta
{
    /// <summary>"Coins", "Box" or another type text (also the icon key of box and unlimited-hearts segments).</summary>
    [JsonProperty("Type")]
    public string Type { get; set; } = "";

    [JsonProperty("goods")]
    public List<Goods> goods { get; set; } = [];
}
