using Newtonsoft.Json;

namespace JsonDeserialize;

/// <summary>One cell of the grid, the queue, a layer or a stack.</summary>
public sealed class Grid
{
    [JsonProperty("Element")]
    public ElementEnum Element { get; set; }

    [JsonProperty("Group")]
    public Group Group { get; set; }

    [JsonProperty("Rank")]
    public int Rank { get; set; }

    [JsonProperty("blocked")]
    public bool Blocked { get; set; }

    [JsonProperty("Unknown")]
    public bool Unknown { get; set; }

    [JsonProperty("Curtain")]
    public bool Curtain { get; set; }

    [JsonProperty("Bomb")]
    public bool Bomb { get; set; }

    [JsonProperty("Ice")]
    public bool Ice { get; set; }

    [JsonProperty("Name")]
    public string? Name { get; set; }

    /// <summary>A stack's tiles, first entry on top.</summary>
    [JsonProperty("Pawns")]
    public List<Grid?>? pawns { get; set; }
}
