/*
 * Pairs a bundle's item type with an amount; absent keys leave "" and 0.
 */
using Newtonsoft.Json;

public sealed class ShopBundleItemMeta
{
    [JsonProperty("Type")]
    public string Type { get; set; } = "";

    [JsonProperty("Amount")]
    public int Amount { get; set; }
}
