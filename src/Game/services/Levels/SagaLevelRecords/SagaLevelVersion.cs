using Newtonsoft.Json;

namespace SagaLevels;

/// <summary>The light reading of a level document used by the player data store, override and test levels.</summary>
public sealed class SagaLevelVersion
{
    [JsonProperty("Version")]
    public string Version { get; set; } = "";

    [JsonProperty("Level")]
    public SagaLevel? Level { get; set; }
}
