/*
 * Names a cart's task and carries its parameters; in this namespace it hides System.Type.
 */
using Newtonsoft.Json;

namespace SagaLevels;

public sealed class Type
{
    [JsonProperty("TypeName")]
    public string TypeName { get; set; } = "";

    [JsonProperty("TaskParameters")]
    public TaskParameters TaskParameters { get; set; } = new();
}
