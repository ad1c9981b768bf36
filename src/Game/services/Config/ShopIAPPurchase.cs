using Newtonsoft.Json;

public sealed class ShopIAPPurchase
{
    [JsonProperty("Bundles")]
    public List<ShopBundleMeta> Bundles { get; set; } = [];

    /// <summary>The shop's row of two: entry 0 the remove-ads offer, entry 1 the free-coins offer.</summary>
    [JsonProperty("PackofTwo")]
    public List<ShopPackofTwoMeta> PackofTwo { get; set; } = [];

    /// <summary>The coin packs.</summary>
    [JsonProperty("ShopItems")]
    public List<ShopItemMeta> ShopItems { get; set; } = [];

    /// <summary>The bought spin of the wheel of luck (the first entry).</summary>
    [JsonProperty("SpinWheelItems")]
    public List<ShopItemMeta> SpinWheelItems { get; set; } = [];
}
