using Newtonsoft.Json;

/// <summary>
/// One row of the saga configuration: a level tier. A tiered value for level L comes from the last row at or below L
/// that sets it; chests, the review prompt and the tutorial belong to the row of exactly that level.
/// </summary>
public sealed class SagaMeta
{
    /// <summary>First level of the tier (levels count from 1).</summary>
    [JsonProperty("Level")]
    public int Level { get; set; }

    /// <summary>Hearts a level of this tier costs; 0 = not set.</summary>
    [JsonProperty("PlayHeart")]
    public int PlayHeart { get; set; }

    /// <summary>Hearts cap, at which the timed refill stops; 0 = not set.</summary>
    [JsonProperty("HeartCap")]
    public int HeartCap { get; set; }

    /// <summary>Minutes to refill one heart; 0 = not set.</summary>
    [JsonProperty("HeartAddTime")]
    public float HeartAddTime { get; set; }

    [JsonProperty("ShowEndGameAdButton")]
    public bool ShowEndGameAdButton { get; set; }

    [JsonProperty("Tutorial")]
    public bool Tutorial { get; set; }

    [JsonProperty("ActiveLobby")]
    public bool ActiveLobby { get; set; }

    [JsonProperty("Booster")]
    public List<string> Booster { get; set; } = [];

    /// <summary>The saga chest granted when this very level is passed.</summary>
    [JsonProperty("Chests")]
    public SagaChests Chests { get; set; } = new();

    /// <summary>Goods paid for passing a level of this tier; empty = not set.</summary>
    [JsonProperty("Payouts")]
    public List<Goods> Payouts { get; set; } = [];

    /// <summary>Background theme of the core game and the saga map; "" = not set.</summary>
    [JsonProperty("Theme")]
    public string Theme { get; set; } = "";

    [JsonProperty("WinStreak")]
    public bool WinStreak { get; set; }

    [JsonProperty("RateUs")]
    public bool RateUs { get; set; }

    /// <summary>Payout multiplier of levels whose difficulty is not Normal; 0 = not set.</summary>
    [JsonProperty("HardLevel")]
    public int HardLevel { get; set; }
}
