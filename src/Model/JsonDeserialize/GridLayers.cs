using Newtonsoft.Json;

namespace JsonDeserialize;

public sealed class GridLayers
{
    /// <summary>The layers, each a list of rows of cells; index 0 on top.</summary>
    [JsonProperty("Grid")]
    public List<List<List<Grid?>?>?>? Grids { get; set; }
}
