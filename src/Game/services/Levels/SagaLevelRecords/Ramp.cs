/*
 * Holds the board's ramp settings, a size of zero when absent.
 */
using Newtonsoft.Json;

namespace SagaLevels;

public sealed class Ramp
{
    [JsonProperty("Size")]
    public int Size { get; set; }
}
