/*
 * Holds the task's count, which stays zero when the JSON omits it.
 */
using Newtonsoft.Json;

namespace SagaLevels;

public sealed class TaskParameters
{
    [JsonProperty("Count")]
    public int Count { get; set; }
}
