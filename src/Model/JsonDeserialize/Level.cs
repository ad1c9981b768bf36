using Newtonsoft.Json;

namespace JsonDeserialize;

/// <summary>One level: its number and its board.</summary>
public sealed class Level
{
    [JsonProperty("LevelNumber")]
    public int LevelNumber { get; set; }

    [JsonProperty("Board")]
    public Board? Board { get; set; }
}
