/*
 * Holds one pre-game booster's texts and award rule, which DataManager.SetBoosterFirstAward reads.
 */
using Newtonsoft.Json;

public sealed class PreGameBooster
{
    /// <summary>The booster's goods code (a <see cref="Currency.ID"/> member name).</summary>
    [JsonProperty("Name")]
    public string Name { get; set; } = "";

    [JsonProperty("Title")]
    public string Title { get; set; } = "";

    [JsonProperty("Description")]
    public string Description { get; set; } = "";

    /// <summary>
    /// Matched by equality with the level to play, so a level already past this one triggers no
    /// first award.
    /// </summary>
    [JsonProperty("UnlockLevel")]
    public int UnlockLevel { get; set; }

    [JsonProperty("FirstAward")]
    public int FirstAward { get; set; }
}
