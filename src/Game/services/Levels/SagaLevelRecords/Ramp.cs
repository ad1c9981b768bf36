using Newtonsoft.Json;
using Newtonsoft.Json.Converters;

namespace SagaLevels;

public sealed class Ramp
{
    [JsonProperty("Size")]
    public int Size { get; set; }
}
