using Newtonsoft.Json;

public sealed class WinStreakLevelMeta
{
    /// <summary>The streak step (1 to 200) at which this chest is reached.</summary>
    [JsonProperty("Level")]
    public int Level { get; set; }

    [JsonProperty("Chests")]
    public WinStreakChests Chests { get; set; } = new();
}
