using Quorvel.Engine;

namespace Quorvel.Game.Services;

/// <summary>
/// One bought product, granted: the product, the store's id of the purchase, and the goods as a reward map (one
/// entry per goods code, in the order of the product's goods; unlimited hearts in minutes, no-ads as 1). Every
/// entry is credited already when the grant is announced: a panel shows it and flies it, and credits nothing.
/// <see cref="Requested"/> is true when it answers a purchase asked for in this run (and not a report that came
/// at start or after its request had timed out).
/// </summary>
public sealed record PurchaseGrant(Product Product, string TransactionId, OrderedDictionary<Currency.ID, int> Reward, bool Requested)
{
    public string ProductId => Product.Id;

    public ProductKind Kind => Product.Kind;
}

/// <summary>A purchase that did not go through: the product asked for and why. Nothing was granted.</summary>
public sealed record PurchaseFailure(string ProductId, PurchaseFailureReason Reason, string Message);

/// <summary>
/// Where the shop's result panels open: the lobby puts its own panels here when it is built. Each hook gets what
/// its panel shows and a callback to call once when the panel has closed. A grant is announced to exactly one of
/// them, once, whatever the number of shops; until the lobby sets them they log what they would show and close
/// at once, so nothing waits on them.
/// </summary>
public static class PurchasePanels
{
    /// <summary>A coin pack or a bundle was bought: the shop's result panel (<c>ShopPurchaseSuccess</c>).</summary>
    public static Action<PurchaseGrant, Action> ShopPurchaseSuccess { get; set; } = LogGrant;

    /// <summary>The removal of advertisements was bought (<c>NoAdsPurchasePanel</c>).</summary>
    public static Action<PurchaseGrant, Action> NoAdsPurchase { get; set; } = LogGrant;

    /// <summary>An offer pack (or the all-in-one pack, or one of its parts) was bought: the reward reveal (<c>PurchasePanel</c>).</summary>
    public static Action<PurchaseGrant, Action> PackReward { get; set; } = LogGrant;

    /// <summary>
    /// A purchase failed (<c>ShopPurchaseFail</c>): the failure, the "try again" action (it buys the product that
    /// failed) and the callback for when the panel has closed.
    /// </summary>
    public static Action<PurchaseFailure, Action, Action> ShopPurchaseFail { get; set; } = LogFailure;

    /// <summary>Puts every hook back to the logging stand-in (tests, and a lobby that goes away).</summary>
    public static void Reset()
    {
        ShopPurchaseSuccess = LogGrant;
        NoAdsPurchase = LogGrant;
        PackReward = LogGrant;
        ShopPurchaseFail = LogFailure;
    }

    private static void LogGrant(PurchaseGrant grant, Action closed)
    {
        Log.Info($"No purchase panel in this scene; \"{grant.ProductId}\" was credited: {Describe(grant.Reward)}.");
        closed();
    }

    private static void LogFailure(PurchaseFailure failure, Action tryAgain, Action closed)
    {
        Log.Info($"No purchase-failed panel in this scene; \"{failure.ProductId}\" failed ({failure.Reason}).");
        closed();
    }

    internal static string Describe(OrderedDictionary<Currency.ID, int> reward) =>
        reward.Count == 0 ? "nothing" : string.Join(", ", reward.Select(static e => $"{e.Key} {e.Value}"));
}
