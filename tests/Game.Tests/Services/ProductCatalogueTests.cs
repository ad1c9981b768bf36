/*
 * Checks how ProductCatalogue reads a kind from an id and which document entries it accepts. The
 * refusal cases start from a shop with one good coin pack, add one bad entry, and expect From to
 * leave out that entry alone and log the reason. The last test puts the packaged documents through
 * the same From and expects no complaint.
 */
using Quorvel.Engine;
using Quorvel.Game.Services;

namespace Quorvel.Game.Tests.Services;

/// <summary>Which kind a product id is, and the documents' entries the catalogue refuses to sell.</summary>
public class ProductCatalogueTests
{
    /// <summary>
    /// The text is searched for "coins" first, then "bundle", then "remove_ads", and case counts.
    /// So "x_coins_bundle" is a coin pack, "bundle_remove_ads" is a bundle, and "quorvel_COINS" has
    /// no kind.
    /// </summary>
    [Theory]
    [InlineData("quorvel_coins_1000", ProductKind.CoinPack)]
    [InlineData("x_coins_bundle", ProductKind.CoinPack)]
    [InlineData("bundle_of_coins", ProductKind.CoinPack)]
    [InlineData("quorvel_bundle_big", ProductKind.Bundle)]
    [InlineData("bundle_remove_ads", ProductKind.Bundle)]
    [InlineData("quorvel_remove_ads", ProductKind.RemoveAds)]
    [InlineData("quorvel_COINS", null)]
    [InlineData("quorvel_Bundle", null)]
    [InlineData("quorvel_remove-ads", null)]
    [InlineData("quorvel_starter_pack", null)]
    public void The_kind_of_an_id_is_read_from_its_text_in_the_shops_order(string id, ProductKind? kind) =>
        Assert.Equal(kind, ProductCatalogue.KindByText(id));

    /// <summary>
    /// Sets just the coin packs. The bundle case adds to Bundles afterwards and so relies on that
    /// list not being null by default.
    /// </summary>
    private static ShopMeta Shop(params ShopItemMeta[] items) => new() { IAPPurchase = new ShopIAPPurchase { ShopItems = [.. items] } };

    private static StarterPack Pack(string id, params Goods[] goods) => new() { id = id, Goods = [.. goods] };

    /// <summary>
    /// The first text is also the key of the switch in the test below, so both must change
    /// together. The second is a fragment looked for in the warning, which lets two entries share
    /// "grants no goods".
    /// </summary>
    public static TheoryData<string, string> Refused => new()
    {
        { "a coin pack whose id lacks \"coins\"", "not sold" },
        { "a pack whose id would be a coin pack", "would be taken for a coin pack" },
        { "a pack whose id would be the remove-ads offer", "would be taken for a remove-ads offer" },
        { "an id taken already", "taken already" },
        { "a goods code that is not one", "\"Diamonds\" is not a goods code" },
        { "a pack without goods", "grants no goods" },
        { "a pack of nothing", "grants no goods" },
        { "unlimited hearts without minutes", "last no minutes" },
        { "a negative amount", "negative amount" },
        { "a bundle without goods", "lists no goods" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void An_entry_that_could_not_be_granted_whole_is_not_sold_and_says_why(string entry, string warning)
    {
        // This entry is valid and must survive in every case, which shows that one bad entry does
        // not cost the shop its good ones.
        var shop = Shop(new ShopItemMeta { id = "q_coins_100", Amount = 100, Cost = 0.99f });
        var packs = new PacksMeta();
        // There is no default branch: a name without a case here would add nothing bad, and the
        // test would fail for want of a warning.
        switch (entry)
        {
            case "a coin pack whose id lacks \"coins\"":
                shop.IAPPurchase.ShopItems.Add(new ShopItemMeta { id = "q_gold_100", Amount = 100 });
                break;
            case "a pack whose id would be a coin pack":
                packs.StarterPack = Pack("q_starter_coins", new Goods("Coins", 10, 0));
                break;
            case "a pack whose id would be the remove-ads offer":
                packs.StarterPack = Pack("q_starter_remove_ads", new Goods("Coins", 10, 0));
                break;
            case "an id taken already":
                // The amount differs from the first entry's so that the check for 100 below can
                // tell which one was kept: the earlier.
                shop.IAPPurchase.ShopItems.Add(new ShopItemMeta { id = "q_coins_100", Amount = 9999 });
                break;
            case "a goods code that is not one":
                // One good code beside an unknown one. The whole pack is refused, because selling
                // it without the second item would short the buyer.
                packs.StarterPack = Pack("q_starter", new Goods("Coins", 10, 0), new Goods("Diamonds", 1, 0));
                break;
            case "a pack without goods":
                packs.StarterPack = Pack("q_starter");
                break;
            case "a pack of nothing":
                packs.StarterPack = Pack("q_starter", new Goods("Coins", 0, 0));
                break;
            case "unlimited hearts without minutes":
                // An amount of 1 is not enough for unlimited hearts; the last argument holds the
                // minutes, and 0 of them grants nothing.
                packs.StarterPack = Pack("q_starter", new Goods("InfiniteHearts", 1, 0));
                break;
            case "a negative amount":
                packs.StarterPack = Pack("q_starter", new Goods("Undo", -2, 0));
                break;
            case "a bundle without goods":
                // The 500 coins do not save this bundle: with no boosters listed it is still
                // refused.
                shop.IAPPurchase.Bundles.Add(new ShopBundleMeta { id = "q_bundle_empty", Coins = new ShopBoosterMeta { Code = "Coins", Amount = 500 } });
                break;
        }

        using var log = Log.Capture();
        var catalogue = ProductCatalogue.From(shop, packs);

        Assert.Equal(["q_coins_100"], catalogue.Products.Select(static p => p.Id));
        Assert.Equal(100, catalogue.Find("q_coins_100")!.Goods.Single().amount);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains(warning, StringComparison.Ordinal));
    }

    [Fact]
    public void The_packaged_documents_sell_every_offer_of_the_game()
    {
        using var log = Log.Capture();
        var root = Kit.GameWorld.PackagedResources;
        var shop = Newtonsoft.Json.JsonConvert.DeserializeObject<ShopMeta>(File.ReadAllText(Path.Combine(root, "ShopMeta.json")));
        var packs = Newtonsoft.Json.JsonConvert.DeserializeObject<PacksMeta>(File.ReadAllText(Path.Combine(root, "PacksMeta.json")));

        var catalogue = ProductCatalogue.From(shop, packs);

        // A refused entry logs a warning, so an offer that dropped out of the packaged documents
        // would show up here first.
        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Warning);
        var kinds = catalogue.Products.GroupBy(static p => p.Kind).ToDictionary(static g => g.Key, static g => g.Count());
        // Counts are compared with the documents themselves, so adding a coin pack or bundle needs
        // no change here. A kind with no products would fail at the dictionary lookup.
        Assert.Equal(shop!.IAPPurchase.ShopItems.Count, kinds[ProductKind.CoinPack]);
        Assert.Equal(shop.IAPPurchase.Bundles.Count, kinds[ProductKind.Bundle]);
        Assert.Equal(1, kinds[ProductKind.RemoveAds]);
        // The pack counts are literals and must be updated whenever packs are added to or removed
        // from the packaged documents.
        Assert.Equal(7, kinds[ProductKind.Pack]);
        Assert.Equal(1, kinds[ProductKind.AllInOnePack]);
        Assert.Equal(1, kinds[ProductKind.WheelSpin]);
        Assert.All(catalogue.Products, static p => Assert.True(p.Price > 0m, p.Id));
    }
}
