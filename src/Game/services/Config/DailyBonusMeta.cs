using Newtonsoft.Json;

/// <summary>The seven-day daily reward: entry d holds the gifts of day d + 1.</summary>
public sealed class DailyBonusMeta
{
    [JsonProperty("DailyBonus")]
    public List<List<Goods>> DailyBonus { get; set; } = [];
}
