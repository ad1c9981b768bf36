using System.Globalization;
using Quorvel.Engine;

namespace Quorvel.Game.Services;

/// <summary>What a product of the store is, and so how it is granted.</summary>
public enum ProductKind
{
    /// <summary>A coin pack of the shop (its id holds "coins").</summary>
    CoinPack = 0,

    /// <summary>A bundle of the shop: coins with boosters, unlimited hearts or no-ads (its id holds "bundle").</summary>
    Bundle = 1,

    /// <summary>The removal of advertisements (its id holds "remove_ads").</summary>
    RemoveAds = 2,

    /// <summary>One of the lobby's offer packs, or one part of the all-in-one pack.</summary>
    Pack = 3,

    /// <summary>The three parts of the all-in-one pack together.</summary>
    AllInOnePack = 4,

    /// <summary>The wheel of luck's bought spin.</summary>
    WheelSpin = 5,
}

/// <summary>
/// One product the game sells: its store id, kind, the document entry it comes from ("ShopItems", "Bundles",
/// "PackofTwo", "StarterPack", "AllInOnePack.pack2", "SpinWheelItems"...), the title and icon of the test store,
/// its price in dollars and the goods it grants, in document order.
/// </summary>
public sealed record Product(string Id, ProductKind Kind, string Name, string Title, string Icon, decimal Price, IReadOnlyList<Goods> Goods);

/// <summary>
/// Every product of the store, from the documents "ShopMeta" (coin packs, bundles, the remove-ads offer, the
/// wheel's spin) and "PacksMeta" (the offer packs), each under its exact id. The kind of an id follows the shop's
/// rules on its text, tried in this order: "coins" makes a coin pack, "bundle" a bundle, "remove_ads" the removal
/// of advertisements (case-sensitive, anywhere in the id); a pack's id (and the wheel's spin) must hold none of
/// them. An entry whose id would be read as another kind, an id already taken, an entry without goods and goods
/// with a code that is not a goods code are refused when the catalogue is made, with a warning, so a product is
/// either granted whole or not sold at all. Prices come from the documents; the packs, which have none, take a
/// stand-in price from <see cref="StandInPrices"/>.
/// </summary>
public sealed class ProductCatalogue
{
    /// <summary>Stand-in prices of the products whose document gives none, by document entry.</summary>
    public static readonly IReadOnlyDictionary<string, decimal> StandInPrices = new Dictionary<string, decimal>(StringComparer.Ordinal)
    {
        ["StarterPack"] = 1.99m,
        ["MegaPack"] = 19.99m,
        ["AdvancePack"] = 9.99m,
        ["SteamPack"] = 4.99m,
        ["AllInOnePack.pack1"] = 4.99m,
        ["AllInOnePack.pack2"] = 9.99m,
        ["AllInOnePack.pack3"] = 19.99m,
        ["AllInOnePack"] = 29.99m,
        ["PackofTwo"] = 2.99m,
        ["SpinWheelItems"] = 0.99m,
    };

    /// <summary>The price of a product whose document entry has neither a price nor a stand-in one.</summary>
    public const decimal FallbackPrice = 0.99m;

    private readonly Dictionary<string, Product> _byId = new(StringComparer.Ordinal);
    private readonly List<Product> _products = [];

    private ProductCatalogue()
    {
    }

    public static ProductCatalogue Empty { get; } = new();

    /// <summary>The products in document order: coin packs, bundles, remove-ads, packs, the all-in-one pack, the spin.</summary>
    public IReadOnlyList<Product> Products => _products;

    /// <summary>The product of exactly this id (case-sensitive), or null.</summary>
    public Product? Find(string? productId) => productId is not null && _byId.TryGetValue(productId, out var product) ? product : null;

    /// <summary>The kind an id has by the shop's rules on its text; null for an id that holds none of them (a pack, the spin).</summary>
    public static ProductKind? KindByText(string id)
    {
        if (id.Contains("coins", StringComparison.Ordinal))
        {
            return ProductKind.CoinPack;
        }

        if (id.Contains("bundle", StringComparison.Ordinal))
        {
            return ProductKind.Bundle;
        }

        return id.Contains("remove_ads", StringComparison.Ordinal) ? ProductKind.RemoveAds : null;
    }

    /// <summary>The products the store sells, as the store needs them.</summary>
    public IReadOnlyList<StoreProduct> StoreProducts() => _products.Select(static p => new StoreProduct(p.Id, p.Title, p.Price, p.Icon)).ToList();

    public static ProductCatalogue From(ShopMeta? shop, PacksMeta? packs)
    {
        var catalogue = new ProductCatalogue();
        var iap = shop?.IAPPurchase ?? new ShopIAPPurchase();

        for (var i = 0; i < iap.ShopItems.Count; i++)
        {
            var item = iap.ShopItems[i];
            if (item is null)
            {
                continue;
            }

            var title = item.Amount.ToString("N0", CultureInfo.InvariantCulture) + " Coins";
            var icon = ArtNames.CoinPile(Math.Clamp(i + 1, 1, ArtNames.CoinPileCount));
            catalogue.Add(item.id, ProductKind.CoinPack, "ShopItems", title, icon, (decimal)item.Cost, [new Goods(Currency.ID.Coins.ToString(), item.Amount, 0)]);
        }

        foreach (var bundle in iap.Bundles)
        {
            if (bundle is null)
            {
                continue;
            }

            var goods = new List<Goods>();
            if (bundle.Coins is { Amount: not 0 } coins)
            {
                goods.Add(new Goods(Currency.ID.Coins.ToString(), coins.Amount, 0));
            }

            if (bundle.Boosters.Count == 0)
            {
                Log.Warning($"The bundle \"{bundle.id}\" lists no goods; it is not sold.");
                continue;
            }

            goods.AddRange(bundle.Boosters.Select(static b => new Goods(b?.Code ?? "", b?.Amount ?? 0, b?.Duration ?? 0)));
            var title = string.IsNullOrWhiteSpace(bundle.Title) ? "Bundle" : bundle.Title;
            catalogue.Add(bundle.id, ProductKind.Bundle, "Bundles", title, ArtNames.Icon("Gift"), (decimal)bundle.Cost, goods);
        }

        if (iap.PackofTwo.Count > 0 && iap.PackofTwo[0] is { } noAds)
        {
            catalogue.Add(noAds.id, ProductKind.RemoveAds, "PackofTwo", "Remove Ads", ArtNames.Pack("NoAds"), noAds.Cost, [new Goods(Currency.ID.NoAds.ToString(), 1, 0)]);
        }

        if (packs is not null)
        {
            catalogue.AddPack(packs.StarterPack, "StarterPack", "Starter Pack", "Starter");
            catalogue.AddPack(packs.MegaPack, "MegaPack", "Mega Pack", "Mega");
            catalogue.AddPack(packs.AdvancePack, "AdvancePack", "Advanced Pack", "Advanced");
            catalogue.AddPack(packs.SteamPack, "SteamPack", "Steam Pack", "Steam");
            if (packs.AllInOnePack is { } all)
            {
                OfferPack?[] parts = [all.pack1, all.pack2, all.pack3];
                for (var k = 0; k < parts.Length; k++)
                {
                    var number = (k + 1).ToString(CultureInfo.InvariantCulture);
                    catalogue.AddPack(parts[k], "AllInOnePack.pack" + number, "All In One Pack, part " + number, "AllInOne");
                }

                if (!string.IsNullOrEmpty(all.id))
                {
                    var goods = parts.SelectMany(static p => p?.Goods ?? []).Where(static g => g is not null).ToList();
                    catalogue.Add(all.id, ProductKind.AllInOnePack, "AllInOnePack", "All In One Pack", ArtNames.Pack("AllInOne"), 0m, goods);
                }
            }
        }

        if (iap.SpinWheelItems.Count > 0 && iap.SpinWheelItems[0] is { } spin)
        {
            catalogue.Add(spin.id, ProductKind.WheelSpin, "SpinWheelItems", "Wheel of Luck Spin", ArtNames.Pack("SpinWheel"), (decimal)spin.Cost, []);
        }

        return catalogue;
    }

    private void AddPack(OfferPack? pack, string name, string title, string art)
    {
        if (pack is null || string.IsNullOrEmpty(pack.id))
        {
            return;
        }

        Add(pack.id, ProductKind.Pack, name, title, ArtNames.Pack(art), 0m, pack.Goods.Where(static g => g is not null).ToList());
    }

    private void Add(string? id, ProductKind kind, string name, string title, string icon, decimal price, IReadOnlyList<Goods> goods)
    {
        if (string.IsNullOrEmpty(id))
        {
            Log.Warning($"An entry of \"{name}\" has no product id; it is not sold.");
            return;
        }

        var byText = KindByText(id);
        var expected = kind is ProductKind.Pack or ProductKind.AllInOnePack or ProductKind.WheelSpin ? (ProductKind?)null : kind;
        if (byText != expected)
        {
            Log.Warning($"The product \"{id}\" of \"{name}\" would be taken for {(byText is { } k ? "a " + Describe(k) : "a pack")} by its id; it is not sold.");
            return;
        }

        if (_byId.ContainsKey(id))
        {
            Log.Warning($"The product id \"{id}\" of \"{name}\" is taken already; the first entry keeps it.");
            return;
        }

        if (Refusal(kind, goods) is { } refusal)
        {
            Log.Warning($"The product \"{id}\" of \"{name}\" is not sold: {refusal}.");
            return;
        }

        if (price <= 0m)
        {
            price = StandInPrices.TryGetValue(name, out var standIn) ? standIn : FallbackPrice;
        }

        var product = new Product(id, kind, name, title, icon, decimal.Round(price, 2), goods.Select(static g => g.Copy()).ToList());
        _byId.Add(id, product);
        _products.Add(product);
    }

    private static string? Refusal(ProductKind kind, IReadOnlyList<Goods> goods)
    {
        if (kind == ProductKind.WheelSpin)
        {
            return null;
        }

        if (goods.Count == 0)
        {
            return "it grants no goods";
        }

        foreach (var g in goods)
        {
            if (!Currency.TryParseId(g.code, out var code) || code == Currency.ID.Video)
            {
                return $"\"{g.code}\" is not a goods code";
            }

            if (g.amount < 0 || g.Duration < 0)
            {
                return $"its {g.code} has a negative amount";
            }

            if (code == Currency.ID.InfiniteHearts && g.Duration <= 0)
            {
                return "its unlimited hearts last no minutes";
            }
        }

        var grantsSomething = goods.Any(static g => g.amount > 0 || g.code is nameof(Currency.ID.NoAds) || (g.code == nameof(Currency.ID.InfiniteHearts) && g.Duration > 0));
        return grantsSomething ? null : "it grants no goods";
    }

    private static string Describe(ProductKind kind) => kind switch
    {
        ProductKind.CoinPack => "coin pack",
        ProductKind.Bundle => "bundle",
        ProductKind.RemoveAds => "remove-ads offer",
        _ => "pack",
    };
}
