/*
 * Describes one offer in the shop's row of two, where the position in ShopIAPPurchase.PackofTwo
 * decides whether it is remove-ads or free coins.
 */
using Newtonsoft.Json;

public sealed class ShopPackofTwoMeta
{
    [JsonProperty("id")]
    public string id { get; set; } = "";

    [JsonProperty("type")]
    public string type { get; set; } = "";

    [JsonProperty("Amount")]
    public int Amount { get; set; }

    [JsonProperty("Cost")]
    public int Cost { get; set; }

    /// <summary>Minutes; for the free-coins offer its cool-down.</summary>
    [JsonProperty("Duration")]
    public int Duration { get; set; }
}
