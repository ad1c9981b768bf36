using Newtonsoft.Json;

namespace JsonDeserialize;

/// <summary>The type of a task and its parameters.</summary>
public sealed class TypeClass
{
    [JsonProperty("TypeName")]
    public string? TypeName { get; set; }

    [JsonProperty("TaskParameters")]
    public TaskParameters? TaskParameters { get; set; }
}
