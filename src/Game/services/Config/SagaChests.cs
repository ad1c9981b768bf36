using Newtonsoft.Json;

public sealed class SagaChests
{
    [JsonProperty("Goods")]
    public List<Goods> Goods { get; set; } = [];

    /// <summary>Where the chest stands beside its level button on the saga map; "Right" puts it on the right.</summary>
    [JsonProperty("Alignment")]
    public string Alignment { get; set; } = "";
}
