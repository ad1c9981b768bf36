using Newtonsoft.Json;
using Quorvel.Engine;

namespace Quorvel.Game.Services;

/// <summary>What became of one report of a bought product.</summary>
public enum FulfilmentResult
{
    /// <summary>The goods were credited now.</summary>
    Granted = 0,

    /// <summary>This purchase was granted before; nothing more is given.</summary>
    AlreadyGranted = 1,

    /// <summary>No product of the catalogue has this id; nothing is given.</summary>
    UnknownProduct = 2,

    /// <summary>No player data store runs; nothing is given and the store keeps the purchase for later.</summary>
    NoPlayerData = 3,
}

/// <summary>
/// Grants bought products: the one place where a store's report of a purchase becomes goods. The product is
/// found by its exact id in the catalogue and granted by its kind, at once, before any panel shows it: coins and
/// boosters are credited (source PurchasedInShop for the shop's coin packs and bundles, PurchasedFreomPO for the
/// offer packs), unlimited hearts are extended by their minutes, no-ads turns advertisements off, the remove-ads
/// offer sends its attribution event, and a bought wheel spin is kept until the wheel takes it. Each purchase is
/// granted once: its transaction id is stored before anything is credited, and a report of a stored id gives
/// nothing, in this run or a later one.
/// </summary>
public sealed class PurchaseFulfilment(ProductCatalogue catalogue)
{
    /// <summary>The ids of the purchases granted lately, a JSON list of texts, newest last.</summary>
    public const string GrantedTransactionsKey = "PurchasedTransactions";

    /// <summary>Wheel spins bought and not yet taken by the wheel.</summary>
    public const string BoughtWheelSpinsKey = "WheelSpinsBought";

    /// <summary>How many granted ids are kept; a store reports a purchase again only until it is told it was delivered.</summary>
    public const int KeptTransactions = 200;

    public ProductCatalogue Catalogue { get; } = catalogue;

    public int BoughtWheelSpins => Math.Max(0, Prefs.GetInt(BoughtWheelSpinsKey));

    /// <summary>Takes one bought wheel spin; false when none is waiting.</summary>
    public bool TakeBoughtWheelSpin()
    {
        var spins = BoughtWheelSpins;
        if (spins <= 0)
        {
            return false;
        }

        Prefs.SetInt(BoughtWheelSpinsKey, spins - 1);
        return true;
    }

    public bool WasGranted(string transactionId) => transactionId.Length > 0 && ReadLedger().Contains(transactionId, StringComparer.Ordinal);

    /// <summary>Grants one reported purchase; the grant comes back when the goods were credited now.</summary>
    public FulfilmentResult Fulfil(StorePurchase purchase, bool requested, out PurchaseGrant? grant)
    {
        grant = null;
        var productId = purchase.ProductId ?? "";
        var transactionId = purchase.TransactionId ?? "";
        var product = Catalogue.Find(productId);
        if (product is null)
        {
            Log.Warning($"The store reported a purchase of \"{productId}\", which the game does not sell; nothing was granted.");
            return FulfilmentResult.UnknownProduct;
        }

        var store = DataManager.instance;
        if (store is null)
        {
            Log.Warning($"A purchase of \"{productId}\" came before the player data store; it stays with the store for later.");
            return FulfilmentResult.NoPlayerData;
        }

        if (transactionId.Length == 0)
        {
            Log.Warning($"The store reported a purchase of \"{productId}\" without a transaction id; it is granted, but a repeat could not be told apart.");
        }
        else
        {
            var ledger = ReadLedger();
            if (ledger.Contains(transactionId, StringComparer.Ordinal))
            {
                Log.Info($"The purchase {transactionId} of \"{productId}\" was granted before; it gives nothing again.");
                return FulfilmentResult.AlreadyGranted;
            }

            ledger.Add(transactionId);
            WriteLedger(ledger);
        }

        grant = new PurchaseGrant(product, transactionId, Credit(store, product), requested);
        Log.Info($"Purchase of \"{productId}\" granted ({transactionId}): {PurchasePanels.Describe(grant.Reward)}.");
        return FulfilmentResult.Granted;
    }

    private OrderedDictionary<Currency.ID, int> Credit(DataManager store, Product product)
    {
        var reward = new OrderedDictionary<Currency.ID, int>();
        foreach (var goods in product.Goods)
        {
            if (!Currency.TryParseId(goods.code, out var code))
            {
                continue;
            }

            switch (code)
            {
                case Currency.ID.InfiniteHearts:
                    store.AddUnlimitedHeartTimer(goods.Duration);
                    Add(reward, code, goods.Duration);
                    break;
                case Currency.ID.NoAds:
                    store.SetAds(false);
                    reward[code] = 1;
                    break;
                default:
                    Add(reward, code, goods.amount);
                    break;
            }
        }

        var source = product.Kind is ProductKind.Pack or ProductKind.AllInOnePack ? Economy.AccrualSource.PurchasedFreomPO : Economy.AccrualSource.PurchasedInShop;
        foreach (var (code, amount) in reward)
        {
            if (code is not (Currency.ID.InfiniteHearts or Currency.ID.NoAds) && amount != 0)
            {
                store.AddBooster(code.ToString(), amount, source);
            }
        }

        switch (product.Kind)
        {
            case ProductKind.RemoveAds:
                AttributionAnalytics.SendAttributionEventForPaidRemoveAds();
                break;
            case ProductKind.WheelSpin:
                Prefs.SetInt(BoughtWheelSpinsKey, BoughtWheelSpins + 1);
                break;
        }

        return reward;
    }

    private static void Add(OrderedDictionary<Currency.ID, int> reward, Currency.ID code, int amount) =>
        reward[code] = (int)Math.Clamp((long)reward.GetValueOrDefault(code) + amount, int.MinValue, int.MaxValue);

    private static List<string> ReadLedger()
    {
        var text = Prefs.GetString(GrantedTransactionsKey);
        if (text.Length == 0)
        {
            return [];
        }

        try
        {
            return JsonConvert.DeserializeObject<List<string>>(text)?.Where(static id => !string.IsNullOrEmpty(id)).ToList() ?? [];
        }
        catch (JsonException)
        {
            Log.Warning($"The stored \"{GrantedTransactionsKey}\" cannot be read; it starts again empty.");
            return [];
        }
    }

    private static void WriteLedger(List<string> ledger)
    {
        if (ledger.Count > KeptTransactions)
        {
            ledger.RemoveRange(0, ledger.Count - KeptTransactions);
        }

        Prefs.SetString(GrantedTransactionsKey, JsonConvert.SerializeObject(ledger));
    }
}
