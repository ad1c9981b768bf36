using Newtonsoft.Json;

/// <summary>The booster configuration: boosters used during a level and boosters chosen before one.</summary>
public sealed class BoosterMeta
{
    [JsonProperty("InGameBoosters")]
    public List<InGameBooster> InGameBoosters { get; set; } = [];

    [JsonProperty("PreGameBoosters")]
    public List<PreGameBooster> PreGameBoosters { get; set; } = [];
}
