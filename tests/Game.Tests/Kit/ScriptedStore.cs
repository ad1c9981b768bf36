using Quorvel.Game.Services;

namespace Quorvel.Game.Tests.Kit;

/// <summary>
/// An app store that a test scripts: it records what it was asked and reports only what the test tells it to,
/// at once, on the calling thread (or from another thread, when the test reports from one). Products are ready
/// at once unless <see cref="ReadyAtOnce"/> is off; prices are the game's, written "$4.99".
/// </summary>
public sealed class ScriptedStore : IStoreService
{
    private readonly Dictionary<string, StoreProduct> _products = new(StringComparer.Ordinal);
    private int _nextTransaction = 1;

    public event Action? ProductsReady;

    public event Action<StorePurchase>? Purchased;

    public event Action<StoreFailure>? PurchaseFailed;

    public bool ReadyAtOnce { get; set; } = true;

    public bool IsReady { get; private set; }

    /// <summary>Purchases reported at the first <see cref="InitializeProducts"/>, as a store does with the unfinished ones of an earlier run.</summary>
    public List<StorePurchase> ReportAtStart { get; } = [];

    public List<string> BuyRequests { get; } = [];

    public List<string> Finished { get; } = [];

    public IReadOnlyDictionary<string, StoreProduct> Products => _products;

    public void InitializeProducts(IReadOnlyList<StoreProduct> products)
    {
        foreach (var product in products)
        {
            _products[product.Id] = product;
        }

        foreach (var purchase in ReportAtStart)
        {
            Purchased?.Invoke(purchase);
        }

        ReportAtStart.Clear();
        if (ReadyAtOnce)
        {
            ReportReady();
        }
    }

    public void ReportReady()
    {
        IsReady = true;
        ProductsReady?.Invoke();
    }

    public string GetPriceText(string productId) => IsReady && _products.TryGetValue(productId, out var p) ? DesktopStore.PriceText(p.Price) : "";

    public void Buy(string productId) => BuyRequests.Add(productId);

    public void FinishTransaction(string transactionId) => Finished.Add(transactionId);

    /// <summary>Reports a product bought, with a new transaction id (or the one given); returns the purchase.</summary>
    public StorePurchase ReportBought(string productId, string? transactionId = null)
    {
        var purchase = new StorePurchase(productId, transactionId ?? "t" + _nextTransaction++);
        Purchased?.Invoke(purchase);
        return purchase;
    }

    public void ReportFailed(string productId, PurchaseFailureReason reason = PurchaseFailureReason.PaymentDeclined) =>
        PurchaseFailed?.Invoke(new StoreFailure(productId, reason, reason.ToString()));
}
