using Newtonsoft.Json;

/// <summary>The three packs sold together under one product id.</summary>
public sealed class AllInOnePack
{
    [JsonProperty("id")]
    public string id { get; set; } = "";

    [JsonProperty("pack1")]
    public SteamPack pack1 { get; set; } = new();

    [JsonProperty("pack2")]
    public SteamPack pack2 { get; set; } = new();

    [JsonProperty("pack3")]
    public SteamPack pack3 { get; set; } = new();
}
