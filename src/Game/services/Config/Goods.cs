using Newtonsoft.Json;

/// <summary>One amount of one goods code: coins, hearts, a booster, minutes of unlimited hearts, no-ads.</summary>
public sealed class Goods
{
    public Goods()
    {
    }

    public Goods(string code, int amount, int duration)
    {
        this.code = code ?? "";
        this.amount = amount;
        Duration = duration;
    }

    /// <summary>A goods code: the name of a <see cref="Currency.ID"/> member ("Coins", "Undo", "InfiniteHearts").</summary>
    [JsonProperty("code")]
    public string code { get; set; } = "";

    [JsonProperty("amount")]
    public int amount { get; set; }

    /// <summary>Minutes of unlimited hearts granted by an "InfiniteHearts" goods; 0 for other goods.</summary>
    [JsonProperty("Duration")]
    public int Duration { get; set; }

    public Goods Copy() => new(code, amount, Duration);

    public override string ToString() => Duration > 0 ? $"{code} x{amount} ({Duration} min)" : $"{code} x{amount}";
}
