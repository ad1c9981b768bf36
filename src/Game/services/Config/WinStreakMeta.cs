/*
 * Sets the win-streak event's timing and chest steps.
 */
using Newtonsoft.Json;

/// <summary>The win-streak event.</summary>
public sealed class WinStreakMeta
{
    [JsonProperty("EventDurationHours")]
    public float EventDurationHours { get; set; }

    [JsonProperty("EventActivationGapHours")]
    public float EventActivationGapHours { get; set; }

    /// <summary>
    /// Compared strictly with whole elapsed days: a gap of 1 brings the popup back after 2 full
    /// days.
    /// </summary>
    [JsonProperty("EventPopupGapDays")]
    public float EventPopupGapDays { get; set; }

    [JsonProperty("Levels")]
    public List<WinStreakLevelMeta> Levels { get; set; } = [];
}
