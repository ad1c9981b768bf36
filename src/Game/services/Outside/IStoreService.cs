namespace Quorvel.Game.Services;

/// <summary>Why a purchase did not go through.</summary>
public enum PurchaseFailureReason
{
    Unknown = 0,

    /// <summary>The player cancelled the purchase in the store's sheet.</summary>
    UserCancelled = 1,

    /// <summary>The store could not take the payment.</summary>
    PaymentDeclined = 2,

    /// <summary>The store does not sell this product (or the game does not know it).</summary>
    ProductUnavailable = 3,

    /// <summary>The store's products are not ready yet.</summary>
    StoreNotReady = 4,

    /// <summary>Another purchase is still waiting for the store's answer.</summary>
    PurchaseInProgress = 5,

    /// <summary>The store did not answer in time.</summary>
    TimedOut = 6,
}

/// <summary>A product as the game hands it to the store: its id, a title, the price in dollars and an icon to show.</summary>
public sealed record StoreProduct(string Id, string Title, decimal Price, string Icon);

/// <summary>The store's report of a product bought: the product and the store's id of that one purchase.</summary>
public readonly record struct StorePurchase(string ProductId, string TransactionId);

/// <summary>The store's report of a purchase that failed.</summary>
public readonly record struct StoreFailure(string ProductId, PurchaseFailureReason Reason, string Message);

/// <summary>
/// The app store's in-app purchases, as far as the game uses them: the products made ready, the store's price
/// text of a product, a request to buy one, and the reports that the products are ready, that a product was
/// bought and that a purchase failed. A bought product is reported again (at the next start, say) until the game
/// says it was delivered with <see cref="FinishTransaction"/>. A store may report from any thread; the game's
/// purchase manager takes the reports to the main thread.
/// </summary>
public interface IStoreService
{
    bool IsReady { get; }

    event Action? ProductsReady;

    event Action<StorePurchase>? Purchased;

    event Action<StoreFailure>? PurchaseFailed;

    /// <summary>Asks the store to make these products ready; <see cref="ProductsReady"/> follows.</summary>
    void InitializeProducts(IReadOnlyList<StoreProduct> products);

    /// <summary>The store's price text of a product ("$4.99"); empty while the store does not know it.</summary>
    string GetPriceText(string productId);

    /// <summary>Asks the store to sell a product; one report follows, bought or failed.</summary>
    void Buy(string productId);

    /// <summary>The goods of a purchase were delivered: the store stops reporting it.</summary>
    void FinishTransaction(string transactionId);
}
