using Newtonsoft.Json;
using Newtonsoft.Json.Converters;

namespace SagaLevels;

public sealed class Train
{
    [JsonProperty("Cart")]
    public Cart Cart { get; set; } = new();
}
