using Newtonsoft.Json;

/// <summary>The offer packs of the lobby.</summary>
public sealed class PacksMeta
{
    [JsonProperty("StarterPack")]
    public StarterPack StarterPack { get; set; } = new();

    [JsonProperty("MegaPack")]
    public MegaPack MegaPack { get; set; } = new();

    [JsonProperty("AdvancePack")]
    public AdvancePack AdvancePack { get; set; } = new();

    [JsonProperty("SteamPack")]
    public SteamPack SteamPack { get; set; } = new();

    [JsonProperty("AllInOnePack")]
    public AllInOnePack AllInOnePack { get; set; } = new();
}

/// <summary>What every offer pack has: the store product id and its goods.</summary>
public abstract class OfferPack
{
    [JsonProperty("id")]
    public string id { get; set; } = "";

    [JsonProperty("Goods")]
    public List<Goods> Goods { get; set; } = [];
}

public sealed class StarterPack : OfferPack
{
}

public sealed class MegaPack : OfferPack
{
}

public sealed class AdvancePack : OfferPack
{
}

public sealed class SteamPack : OfferPack
{
}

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
