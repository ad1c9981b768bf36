using Newtonsoft.Json;

/// <summary>Prices and pacing of the shop, the purchase popups and the videos.</summary>
public sealed class ShopMeta
{
    [JsonProperty("InterstitialsAds")]
    public ShopInterstitialsAdsMeta InterstitialsAds { get; set; } = new();

    [JsonProperty("InterstitialsAdsGap")]
    public ShopInterstitialsAdsGapMeta InterstitialsAdsGap { get; set; } = new();

    /// <summary>The revive offers; the k-th revive of a game uses entry min(k - 1, count - 1).</summary>
    [JsonProperty("RevivePurshase")]
    public List<BoosterPurshase> RevivePurshase { get; set; } = [];

    /// <summary>The cards of the heart purchase popup, in card order.</summary>
    [JsonProperty("HeartPurshase")]
    public List<ShopHeartPurshase> HeartPurshase { get; set; } = [];

    /// <summary>The purchase options of each booster, found by <see cref="global::BoosterPurshase.Code"/>.</summary>
    [JsonProperty("BoosterPurshase")]
    public List<BoosterPurshase> BoosterPurshase { get; set; } = [];

    [JsonProperty("IAPPurchase")]
    public ShopIAPPurchase IAPPurchase { get; set; } = new();
}

public sealed class ShopInterstitialsAdsMeta
{
    /// <summary>Interstitials start at this level.</summary>
    [JsonProperty("FromLevel")]
    public int FromLevel { get; set; }
}

public sealed class ShopInterstitialsAdsGapMeta
{
    /// <summary>Games to play between two interstitials.</summary>
    [JsonProperty("GamesBetweenAd")]
    public int GamesBetweenAd { get; set; }
}

public sealed class BoosterPurshase
{
    /// <summary>A goods code or booster name.</summary>
    [JsonProperty("Code")]
    public string Code { get; set; } = "";

    /// <summary>The options offered for it, in row order.</summary>
    [JsonProperty("Value")]
    public List<ShopHeartPurshase> Value { get; set; } = [];
}

public sealed class ShopHeartPurshase
{
    /// <summary>How many are granted.</summary>
    [JsonProperty("Amount")]
    public int Amount { get; set; }

    /// <summary>Price in coins; 0 marks the option paid by watching a rewarded video.</summary>
    [JsonProperty("Cost")]
    public int Cost { get; set; }

    [JsonProperty("Duration")]
    public float Duration { get; set; }
}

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

public sealed class ShopBoosterMeta
{
    [JsonProperty("Code")]
    public string Code { get; set; } = "";

    [JsonProperty("Amount")]
    public int Amount { get; set; }

    /// <summary>Minutes, for timed goods such as unlimited hearts.</summary>
    [JsonProperty("Duration")]
    public int Duration { get; set; }
}

public sealed class ShopBundleItemMeta
{
    [JsonProperty("Type")]
    public string Type { get; set; } = "";

    [JsonProperty("Amount")]
    public int Amount { get; set; }
}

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
