/*
 * Describes one purchasable entry; ShopIAPPurchase uses the same shape for coin packs and the
 * wheel's bought spin.
 */
using Newtonsoft.Json;

public sealed class ShopItemMeta
{
    [JsonProperty("id")]
    public string id { get; set; } = "";

    [JsonProperty("type")]
    public string type { get; set; } = "";

    /// <summary>Coins (or spins) granted.</summary>
    [JsonProperty("Amount")]
    public int Amount { get; set; }

    [JsonProperty("Cost")]
    public float Cost { get; set; }
}
