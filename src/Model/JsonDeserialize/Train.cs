/*
 * Wraps one cart of the train list; Cart stays null when its key is absent.
 */
using Newtonsoft.Json;

namespace JsonDeserialize;

public sealed class Train
{
    [JsonProperty("Cart")]
    public Cart? Cart { get; set; }
}
