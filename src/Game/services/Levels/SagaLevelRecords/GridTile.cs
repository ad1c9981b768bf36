/*
 * Describes one cell of the board's grid; keys missing from the JSON leave empty texts, zero or
 * false.
 */
using Newtonsoft.Json;

namespace SagaLevels;

public sealed class GridTile
{
    [JsonProperty("Element")]
    public string Element { get; set; } = "";

    [JsonProperty("Group")]
    public string Group { get; set; } = "";

    [JsonProperty("Rank")]
    public int Rank { get; set; }

    [JsonProperty("blocked")]
    public bool blocked { get; set; }
}
