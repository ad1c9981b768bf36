using Newtonsoft.Json;
using Newtonsoft.Json.Converters;

namespace SagaLevels;

public sealed class TaskParameters
{
    [JsonProperty("Count")]
    public int Count { get; set; }
}
