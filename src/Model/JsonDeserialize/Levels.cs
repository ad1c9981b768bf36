using Newtonsoft.Json;

namespace JsonDeserialize;

/// <summary>An entry of the several-levels form.</summary>
public sealed class Levels
{
    [JsonProperty("Level")]
    public Level? GameLevel { get; set; }
}
