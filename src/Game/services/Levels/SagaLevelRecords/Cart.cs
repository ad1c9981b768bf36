/*
 * Pairs one train cart's size with the task it carries.
 */
using Newtonsoft.Json;

namespace SagaLevels;

public sealed class Cart
{
    [JsonProperty("Size")]
    public int Size { get; set; }

    [JsonProperty("Task")]
    public Task Task { get; set; } = new();
}
