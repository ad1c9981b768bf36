/*
 * Holds one cart slot as Json.NET fills it; an absent key leaves the default, such as Empty or 0.
 */
using Newtonsoft.Json;

namespace JsonDeserialize;

/// <summary>One cart slot.</summary>
public sealed class ElementElement
{
    [JsonProperty("Element")]
    public ElementEnum Element { get; set; }

    [JsonProperty("Group")]
    public Group Group { get; set; }

    [JsonProperty("Rank")]
    public int Rank { get; set; }
}
