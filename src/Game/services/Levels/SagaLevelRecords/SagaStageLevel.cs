using Newtonsoft.Json;

namespace SagaLevels;

/// <summary>The level store's reading of a stored level document: its version, its level and the whole text.</summary>
public sealed class SagaStageLevel
{
    [JsonProperty("Version")]
    public int Version { get; set; }

    [JsonProperty("Level")]
    public SagaLevel? level { get; set; }

    /// <summary>The whole document text the record was read from.</summary>
    [JsonIgnore]
    public string LevelJsonRaw { get; set; } = "";
}
