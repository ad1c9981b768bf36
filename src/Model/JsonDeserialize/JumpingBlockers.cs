/*
 * Carries a single number from the board's JSON, 0 when its key is absent.
 */
using Newtonsoft.Json;

namespace JsonDeserialize;

public sealed class JumpingBlockers
{
    [JsonProperty("JumpingBlockersCount")]
    public int JumpingBlockersCount { get; set; }
}
