/*
 * Checks the JSON documents that configure the game. Two tests go through the packaged documents:
 * one loads them into typed classes and collects their goods codes, the other parses the raw JSON,
 * where a list that was left out can still be told from an empty default. A third compares the
 * packaged currency registry with the Currency.ID enum. The remaining tests feed small
 * hand-written texts to ConfigJson.Read and a temporary folder to ConfigDocuments.Load, to pin
 * what missing members, odd key casing and unreadable files turn into.
 */
using Newtonsoft.Json.Linq;
using Quorvel.Engine;
using Quorvel.Game.Services;
using Quorvel.Game.Tests.Kit;

namespace Quorvel.Game.Tests.Services;

public sealed class ConfigurationDocumentTests
{
    private static readonly ResourceStore Packaged = new(GameWorld.PackagedResources);

    /// <summary>
    /// Parses without the typed classes, so a member absent from the JSON shows up as null here and
    /// not as the empty value ConfigJson.Read would supply. A name for which the store returns null
    /// fails the test with that name in the message.
    /// </summary>
    private static JToken Document(string name) => JToken.Parse(Packaged.LoadText(name) ?? throw new Xunit.Sdk.XunitException($"\"{name}\" is not packaged."));

    [Fact]
    public void Every_shipped_document_reads_and_every_goods_code_names_a_currency()
    {
        // Capturing has to begin before the loads. ConfigDocuments.Load answers a missing or
        // unreadable document with an empty object and a log entry, so the check for warnings
        // below is what tells a failed read from a document without rows.
        using var log = Log.Capture();
        var saga = ConfigDocuments.Load<List<SagaMeta>>(Packaged, ConfigDocuments.SagaMeta);
        var shop = ConfigDocuments.Load<ShopMeta>(Packaged, ConfigDocuments.ShopMeta);
        var boosters = ConfigDocuments.Load<BoosterMeta>(Packaged, ConfigDocuments.BoosterMeta);
        var wheel = ConfigDocuments.Load<List<WheelOfLuckMeta>>(Packaged, ConfigDocuments.WheelOfLuckMeta);
        var daily = ConfigDocuments.Load<DailyBonusMeta>(Packaged, ConfigDocuments.DailyBonus);
        var features = ConfigDocuments.Load<List<NewFeatureMeta>>(Packaged, ConfigDocuments.NewFeatures);
        var packs = ConfigDocuments.Load<PacksMeta>(Packaged, ConfigDocuments.PacksMeta);
        var missions = ConfigDocuments.Load<List<MissionMeta>>(Packaged, ConfigDocuments.MissionMeta);
        var streak = ConfigDocuments.Load<WinStreakMeta>(Packaged, ConfigDocuments.WinStreakMeta);
        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Warning);

        // Keeps the place beside the code, so a bad code can be found in its document from the
        // failure message alone.
        var codes = new List<(string Where, string Code)>();
        void Add(string where, IEnumerable<Goods> goods) => codes.AddRange(goods.Select(g => (where, g.code)));

        foreach (var row in saga)
        {
            Add($"SagaMeta {row.Level} payouts", row.Payouts);
            Add($"SagaMeta {row.Level} chest", row.Chests.Goods);
        }

        codes.AddRange(shop.BoosterPurshase.Select(b => ("ShopMeta booster prices", b.Code)));
        foreach (var bundle in shop.IAPPurchase.Bundles)
        {
            codes.Add(($"bundle {bundle.id}", bundle.Coins.Code));
            codes.AddRange(bundle.Boosters.Select(b => ($"bundle {bundle.id}", b.Code)));
        }

        codes.AddRange(boosters.PreGameBoosters.Select(b => ("pre-game booster", b.Name)));
        foreach (var segment in wheel)
        {
            Add("wheel", segment.goods);
        }

        foreach (var day in daily.DailyBonus)
        {
            Add("daily reward", day);
        }

        // The packs are separate members and not a list, so a pack added to PacksMeta is checked
        // once it is named here too.
        foreach (var pack in new OfferPack[] { packs.StarterPack, packs.MegaPack, packs.AdvancePack, packs.SteamPack, packs.AllInOnePack.pack1, packs.AllInOnePack.pack2, packs.AllInOnePack.pack3 })
        {
            Add($"pack {pack.id}", pack.Goods);
        }

        Add("missions", missions.Select(m => m.Goods));
        foreach (var step in streak.Levels)
        {
            Add($"win streak {step.Level}", step.Chests.Goods);
        }

        // Assert.All passes on an empty sequence; this line keeps the next one from succeeding
        // without having looked at a code.
        Assert.NotEmpty(codes);
        Assert.All(codes, c => Assert.True(Currency.IsId(c.Code), $"{c.Where}: \"{c.Code}\" is no goods code"));
        Assert.All(wheel.SelectMany(s => s.goods).Concat(saga.SelectMany(r => r.Chests.Goods)).Where(g => g.code == "InfiniteHearts"),
            g => Assert.True(g.Duration > 0, "unlimited hearts without minutes"));
        Assert.All(features, f => Assert.False(string.IsNullOrEmpty(f.code)));
        Assert.All(missions, m => Assert.Contains(m.Type, new[] { "Play", "Win", "Win in a row" }));
    }

    [Fact]
    public void Every_list_the_game_reads_is_in_the_shipped_documents()
    {
        // SelectToken gives null for a path that does not exist, and the array pattern rejects
        // that just as it rejects a non-array or an empty array. The path "$" selects the token
        // itself, for documents whose root is the list.
        static void NonEmpty(JToken document, string path, int atLeast = 1)
        {
            var token = document.SelectToken(path);
            Assert.True(token is JArray { Count: > 0 } list && list.Count >= atLeast, $"\"{path}\" needs at least {atLeast} entries");
        }

        var saga = Document(ConfigDocuments.SagaMeta);
        var first = Assert.IsType<JObject>(saga.FirstOrDefault(r => (int?)r["Level"] == 1));
        // Level 1 has no lower tier to fall back on, so these members must be set in its row. A
        // JSON null also fails, since its text is empty, while false passes as "False".
        foreach (var member in new[] { "PlayHeart", "HeartCap", "HeartAddTime", "Theme", "HardLevel" })
        {
            Assert.True(first[member] is { } value && value.ToString() is not ("" or "0"), $"the level 1 row sets {member}");
        }

        NonEmpty(first, "Payouts");
        Assert.Contains(saga, r => (bool?)r["ActiveLobby"] == true);
        Assert.Contains(saga, r => (bool?)r["ShowEndGameAdButton"] == true);
        Assert.Contains(saga, r => (bool?)r["WinStreak"] == true);
        Assert.Contains(saga, r => r.SelectToken("Chests.Goods") is JArray { Count: > 0 });

        var shop = Document(ConfigDocuments.ShopMeta);
        NonEmpty(shop, "RevivePurshase");
        NonEmpty(shop, "HeartPurshase", 3);
        NonEmpty(shop, "BoosterPurshase");
        NonEmpty(shop, "IAPPurchase.Bundles");
        NonEmpty(shop, "IAPPurchase.PackofTwo", 2);
        NonEmpty(shop, "IAPPurchase.ShopItems");
        NonEmpty(shop, "IAPPurchase.SpinWheelItems");
        Assert.All(shop["RevivePurshase"]!, r => NonEmpty(r, "Value"));
        Assert.All(shop["BoosterPurshase"]!, r => NonEmpty(r, "Value"));
        // The ids are matched by substring, so "coins" or "bundle" may stand anywhere in them.
        Assert.All(shop["IAPPurchase"]!["ShopItems"]!, i => Assert.Contains("coins", (string)i["id"]!));
        Assert.All(shop["IAPPurchase"]!["Bundles"]!, i => Assert.Contains("bundle", (string)i["id"]!));
        // Addressed by position: the remove_ads entry has to stay first in PackofTwo.
        Assert.Contains("remove_ads", (string)shop.SelectToken("IAPPurchase.PackofTwo[0].id")!);
        foreach (var sold in new[] { "Undo", "Return3", "Shuffle", "Flashlight", "Magnet", "ExtraSlot" })
        {
            Assert.Contains(shop["BoosterPurshase"]!, b => (string?)b["Code"] == sold);
        }

        var boosters = Document(ConfigDocuments.BoosterMeta);
        NonEmpty(boosters, "InGameBoosters");
        NonEmpty(boosters, "PreGameBoosters");
        // In-game booster names are a different set from the goods codes. Joker is allowed here
        // although Currency.TryParseId refuses it, and the test above collects names from the
        // pre-game boosters and not from this list.
        var boosterTypes = new[] { "Undo", "Joker", "Shuffle", "Return3", "ExtraRampSlot", "MagicWand", "Revive", "X2Reward", "Flashlight", "Magnet" };
        Assert.All(boosters["InGameBoosters"]!, b => Assert.Contains((string)b["Name"]!, boosterTypes));

        NonEmpty(Document(ConfigDocuments.WheelOfLuckMeta), "$", 8);
        Assert.All(Document(ConfigDocuments.WheelOfLuckMeta), s => NonEmpty(s, "goods", (string?)s["Type"] == "Box" ? 2 : 1));
        NonEmpty(Document(ConfigDocuments.DailyBonus), "DailyBonus", 7);
        Assert.All(Document(ConfigDocuments.DailyBonus)["DailyBonus"]!, day => NonEmpty(day, "$"));
        NonEmpty(Document(ConfigDocuments.NewFeatures), "$");
        NonEmpty(Document(ConfigDocuments.MissionMeta), "$");
        NonEmpty(Document(ConfigDocuments.WinStreakMeta), "Levels");
        Assert.All(Document(ConfigDocuments.WinStreakMeta)["Levels"]!, s => Assert.InRange((int)s["Level"]!, 1, 200));

        var packs = Document(ConfigDocuments.PacksMeta);
        foreach (var path in new[] { "StarterPack.Goods", "MegaPack.Goods", "AdvancePack.Goods", "SteamPack.Goods", "AllInOnePack.pack1.Goods", "AllInOnePack.pack2.Goods", "AllInOnePack.pack3.Goods" })
        {
            NonEmpty(packs, path);
        }
    }

    [Fact]
    public void The_currency_registry_has_each_goods_code_once()
    {
        var registry = Economy.Load(Packaged);

        // Comparing sorted sequences and not sets makes a missing id and a repeated id both fail,
        // while the order of the rows stays free.
        Assert.Equal(Enum.GetValues<Currency.ID>().Order(), registry.currencies.Select(c => c.id).Order());
        Assert.All(registry.currencies, c => Assert.True(c.range.min <= c.range.max, $"{c.id} range"));
        Assert.Equal(Currency.Type.Booster, registry.Find(Currency.ID.Magnet)!.type);
    }

    [Fact]
    public void Lists_and_records_a_document_leaves_out_read_as_empty()
    {
        // An array with one empty object: the row exists, so what is tested is the value a member
        // takes when its key is absent.
        var row = ConfigJson.Read<List<SagaMeta>>("[{}]")[0];
        Assert.Empty(row.Payouts);
        Assert.Empty(row.Booster);
        Assert.Empty(row.Chests.Goods);
        Assert.Equal("", row.Theme);

        // Covers a record given as an explicit null as well as keys left out, including Value
        // inside a booster row that does exist. Callers can then walk nested lists such as
        // IAPPurchase.Bundles without a null check.
        var shop = ConfigJson.Read<ShopMeta>("{\"IAPPurchase\": null, \"BoosterPurshase\": [{\"Code\": \"Undo\"}]}");
        Assert.Empty(shop.IAPPurchase.Bundles);
        Assert.Empty(shop.IAPPurchase.SpinWheelItems);
        Assert.Empty(shop.RevivePurshase);
        Assert.Empty(shop.BoosterPurshase[0].Value);
        Assert.Equal(0, shop.InterstitialsAdsGap.GamesBetweenAd);

        var packs = ConfigJson.Read<PacksMeta>("{}");
        Assert.Empty(packs.AllInOnePack.pack3.Goods);
        Assert.Equal("", packs.StarterPack.id);

        Assert.Empty(ConfigJson.Read<MissionMeta>("{}").Goods.code);
        Assert.Empty(ConfigJson.Read<WinStreakMeta>("{}").Levels);
        Assert.Empty(ConfigJson.Read<DailyBonusMeta>("{}").DailyBonus);
        Assert.Empty(ConfigJson.Read<BoosterMeta>("{}").PreGameBoosters);
    }

    /// <summary>
    /// The three rows describe the same level. The first varies the casing, the second adds an
    /// unknown key holding an object, and the third starts with $type and $id, which Json.NET can
    /// treat as metadata, and has a null Theme. The result must be the same plain SagaMeta, with
    /// the null read as an empty string.
    /// </summary>
    [Theory]
    [InlineData("{\"level\": 7, \"playheart\": 2, \"HEARTADDTIME\": 12.5, \"payouts\": [{\"CODE\": \"Coins\", \"Amount\": 3}]}")]
    [InlineData("{\"Level\": 7, \"PlayHeart\": 2, \"HeartAddTime\": 12.5, \"Payouts\": [{\"code\": \"Coins\", \"amount\": 3}], \"Unknown\": {\"x\": 1}}")]
    [InlineData("{\"$type\": \"System.IO.FileInfo, System.IO\", \"$id\": \"1\", \"Level\": 7, \"PlayHeart\": 2, \"HeartAddTime\": 12.5, \"Theme\": null, \"Payouts\": [{\"code\": \"Coins\", \"amount\": 3}]}")]
    public void Keys_match_member_names_in_any_case_and_other_keys_are_ignored(string row)
    {
        var read = ConfigJson.Read<SagaMeta>(row);

        Assert.Equal(7, read.Level);
        Assert.Equal(2, read.PlayHeart);
        Assert.Equal(12.5f, read.HeartAddTime);
        Assert.Equal("Coins", Assert.Single(read.Payouts).code);
        Assert.Equal(3, read.Payouts[0].amount);
        Assert.Equal("", read.Theme);
    }

    [Fact]
    public void A_missing_or_broken_document_is_logged_and_read_as_empty()
    {
        using var folder = new TempFolder();
        // "many" cannot become a number, and that makes the whole document unreadable:
        // HeartPurshase comes back empty and not with one partial row. MissionMeta.json is not
        // written, so the same store also meets the missing case.
        folder.Write("ShopMeta.json", "{ \"HeartPurshase\": [ { \"Amount\": \"many\" } ] }");
        var store = new ResourceStore(folder.Path);
        using var log = Log.Capture();

        var shop = ConfigDocuments.Load<ShopMeta>(store, ConfigDocuments.ShopMeta);
        var missions = ConfigDocuments.Load<List<MissionMeta>>(store, ConfigDocuments.MissionMeta);

        Assert.Empty(shop.HeartPurshase);
        Assert.Empty(missions);
        Assert.True(log.Contains("\"ShopMeta\" cannot be read"));
        Assert.True(log.Contains("\"MissionMeta\" is missing"));
    }
}
