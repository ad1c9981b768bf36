using Newtonsoft.Json;

public sealed class WinStreakChests
{
    [JsonProperty("Goods")]
    public List<Goods> Goods { get; set; } = [];

    /// <summary>The chest's picture set: "chests/" + code + "/close" and its siblings.</summary>
    [JsonProperty("code")]
    public string code { get; set; } = "";
}
