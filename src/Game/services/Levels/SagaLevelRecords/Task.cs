/*
 * Wraps a cart's task type; here Task hides the threading class.
 */
using Newtonsoft.Json;

namespace SagaLevels;

public sealed class Task
{
    [JsonProperty("Type")]
    public Type Type { get; set; } = new();
}
