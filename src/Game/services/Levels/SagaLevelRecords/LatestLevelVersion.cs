using Newtonsoft.Json;

namespace SagaLevels;

/// <summary>One row of the cloud versions file: the newest version of a level and where to download it.</summary>
public sealed class LatestLevelVersion
{
    [JsonProperty("LevelNumber")]
    public int LevelNumber { get; set; } = -1;

    [JsonProperty("Version")]
    public int Version { get; set; } = -1;

    /// <summary>The full download address of that version's level document.</summary>
    [JsonProperty("Path")]
    public string Path { get; set; } = "";
}
