/*
 * Wraps one cart, matching the nesting of the board's Train list.
 */
using Newtonsoft.Json;

namespace SagaLevels;

public sealed class Train
{
    [JsonProperty("Cart")]
    public Cart Cart { get; set; } = new();
}
