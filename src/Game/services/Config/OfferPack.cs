using Newtonsoft.Json;

/// <summary>What every offer pack has: the store product id and its goods.</summary>
public abstract class OfferPack
{
    [JsonProperty("id")]
    public string id { get; set; } = "";

    [JsonProperty("Goods")]
    public List<Goods> Goods { get; set; } = [];
}
