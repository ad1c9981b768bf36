using Newtonsoft.Json;

namespace JsonDeserialize;

/// <summary>Each parameter may be absent or null, and then has no value.</summary>
public sealed class TaskParameters
{
    [JsonProperty("Group")]
    public Group? Group { get; set; }

    [JsonProperty("RankNumber")]
    public int? RankNumber { get; set; }

    [JsonProperty("MatchOf")]
    public int? MatchOf { get; set; }

    [JsonProperty("Count")]
    public int? Count { get; set; }
}
