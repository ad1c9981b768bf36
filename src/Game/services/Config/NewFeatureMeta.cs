using Newtonsoft.Json;

/// <summary>The popup that presents a feature when its level starts.</summary>
public sealed class NewFeatureMeta
{
    [JsonProperty("Level")]
    public int Level { get; set; }

    /// <summary>Key of the feature's icon and title pictures; "Ice" also switches the popup's ray to white.</summary>
    [JsonProperty("code")]
    public string code { get; set; } = "";

    [JsonProperty("subdescription")]
    public string subdescription { get; set; } = "";

    [JsonProperty("description")]
    public string description { get; set; } = "";
}
