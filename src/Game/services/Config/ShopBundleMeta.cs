/*
 * Describes one store bundle: coins, a list of boosters and a single item sold under one product
 * id. Sections absent from the JSON stay default objects or an empty list, not null.
 */
using Newtonsoft.Json;

public sealed class ShopBundleMeta
{
    /// <summary>The app store's product id.</summary>
    [JsonProperty("id")]
    public string id { get; set; } = "";

    [JsonProperty("Coins")]
    public ShopBoosterMeta Coins { get; set; } = new();

    [JsonProperty("Boosters")]
    public List<ShopBoosterMeta> Boosters { get; set; } = [];

    [JsonProperty("Item")]
    public ShopBundleItemMeta Item { get; set; } = new();

    [JsonProperty("Cost")]
    public float Cost { get; set; }

    [JsonProperty("Title")]
    public string Title { get; set; } = "";
}
