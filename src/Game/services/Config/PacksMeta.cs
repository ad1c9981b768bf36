/*
 * Groups the lobby's offer packs under fixed JSON keys. Each property starts as a new object, so a
 * key absent from the JSON leaves a default pack instead of null.
 */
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
