using Newtonsoft.Json;

/// <summary>One kind of wheel-of-luck segment and its prize.</summary>
public sealed class WheelOfLuckMeta
{
    /// <summary>"Coins", "Box" or another type text (also the icon key of box and unlimited-hearts segments).</summary>
    [JsonProperty("Type")]
    public string Type { get; set; } = "";

    [JsonProperty("goods")]
    public List<Goods> goods { get; set; } = [];
}

/// <summary>The seven-day daily reward: entry d holds the gifts of day d + 1.</summary>
public sealed class DailyBonusMeta
{
    [JsonProperty("DailyBonus")]
    public List<List<Goods>> DailyBonus { get; set; } = [];
}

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

/// <summary>One mission, in the order missions are played.</summary>
public sealed class MissionMeta
{
    /// <summary>"Play" (games played), "Win" (levels passed) or "Win in a row" (consecutive passes).</summary>
    [JsonProperty("Type")]
    public string Type { get; set; } = "";

    [JsonProperty("Count")]
    public int Count { get; set; }

    [JsonProperty("Goods")]
    public Goods Goods { get; set; } = new();

    [JsonProperty("description")]
    public string description { get; set; } = "";
}

/// <summary>The win-streak event.</summary>
public sealed class WinStreakMeta
{
    [JsonProperty("EventDurationHours")]
    public float EventDurationHours { get; set; }

    [JsonProperty("EventActivationGapHours")]
    public float EventActivationGapHours { get; set; }

    [JsonProperty("EventPopupGapDays")]
    public float EventPopupGapDays { get; set; }

    [JsonProperty("Levels")]
    public List<WinStreakLevelMeta> Levels { get; set; } = [];
}

public sealed class WinStreakLevelMeta
{
    /// <summary>The streak step (1 to 200) at which this chest is reached.</summary>
    [JsonProperty("Level")]
    public int Level { get; set; }

    [JsonProperty("Chests")]
    public WinStreakChests Chests { get; set; } = new();
}

public sealed class WinStreakChests
{
    [JsonProperty("Goods")]
    public List<Goods> Goods { get; set; } = [];

    /// <summary>The chest's picture set: "chests/" + code + "/close" and its siblings.</summary>
    [JsonProperty("code")]
    public string code { get; set; } = "";
}
