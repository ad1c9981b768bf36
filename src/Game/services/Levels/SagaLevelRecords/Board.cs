/*
 * Holds the board section of a level document; both the grid's rows and the cells inside them may
 * be null.
 */
using Newtonsoft.Json;

namespace SagaLevels;

public sealed class Board
{
    [JsonProperty("BoardType")]
    public string BoardType { get; set; } = "";

    [JsonProperty("Grid")]
    public List<List<GridTile?>?> Grid { get; set; } = [];

    [JsonProperty("Ramp")]
    public Ramp Ramp { get; set; } = new();

    [JsonProperty("Train")]
    public List<Train?> Train { get; set; } = [];
}
