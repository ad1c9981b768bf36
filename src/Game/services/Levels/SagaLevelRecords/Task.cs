using Newtonsoft.Json;
using Newtonsoft.Json.Converters;

namespace SagaLevels;

public sealed class Task
{
    [JsonProperty("Type")]
    public Type Type { get; set; } = new();
}
