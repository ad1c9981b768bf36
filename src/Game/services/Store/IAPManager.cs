using System.Collections;
using Quorvel.Engine;
using Quorvel.Game.Services;

/// <summary>
/// The game's in-app purchases: one long-lived manager, made in the boot scene, over the app store. It makes the
/// catalogue's products ready in the store, gives the store's price texts, asks the store to sell a product, and
/// takes every report of the store to the main thread. A bought product is granted here, by the one
/// <see cref="PurchaseFulfilment"/>, the moment the store reports it, whether a shop is open or not, and once per
/// purchase; then <see cref="PurchaseGrantedEvent"/> tells the observers and one result panel shows it
/// (<see cref="PurchasePanels"/>). A failed purchase raises <see cref="PurchaseFailedEvent"/> and opens the
/// purchase-failed panel, whose "try again" buys the product that failed. One purchase is asked at a time; a store
/// that does not answer within <see cref="PurchaseTimeoutSeconds"/> counts as a failure (a late report of the
/// purchase still grants it).
/// </summary>
public sealed class IAPManager : Behaviour
{
    /// <summary>Seconds (unscaled) a purchase waits for the store's answer.</summary>
    public const float PurchaseTimeoutSeconds = 120f;

    private Request? _pending;
    private IStoreService? _store;
    private bool _isCopy;

    private static IAPManager? _instance;

    public static IAPManager? Instance => _instance;

    /// <summary>The store's products are ready: price texts can be read and products bought.</summary>
    public event Action? ProductsReadyEvent;

    /// <summary>A bought product was credited (once per purchase; before any panel shows it).</summary>
    public event Action<PurchaseGrant>? PurchaseGrantedEvent;

    /// <summary>A purchase asked for in this run failed or timed out; nothing was granted.</summary>
    public event Action<PurchaseFailure>? PurchaseFailedEvent;

    public ProductCatalogue Catalogue { get; private set; } = ProductCatalogue.Empty;

    public PurchaseFulfilment Fulfilment { get; private set; } = new(ProductCatalogue.Empty);

    public bool IsReady => _store?.IsReady == true;

    /// <summary>The product of the purchase that waits for the store's answer, if any.</summary>
    public string? PendingProductId => _pending?.ProductId;

    /// <summary>The last purchase that failed in this run, if any.</summary>
    public PurchaseFailure? LastFailure { get; private set; }

    /// <summary>Wheel spins bought and not yet taken by the wheel (they survive a restart).</summary>
    public int BoughtWheelSpins => Fulfilment.BoughtWheelSpins;

    protected override void OnCreate()
    {
        if (!FirstCopyWins.Claim(ref _instance, this))
        {
            _isCopy = true;
            Log.Info("The boot scene made a second purchase manager; the first one stays.");
            Owner.RemoveBehaviour(this);
            return;
        }

        var data = DataManager.instance;
        Catalogue = ProductCatalogue.From(data?.shopMeta, data?.packsMeta);
        Fulfilment = new PurchaseFulfilment(Catalogue);
        _store = OutsideServices.Store(Runtime);
        _store.ProductsReady += OnProductsReady;
        _store.Purchased += OnPurchased;
        _store.PurchaseFailed += OnPurchaseFailed;
        _store.InitializeProducts(Catalogue.StoreProducts());
    }

    protected override void OnDestroy()
    {
        if (_isCopy)
        {
            return;
        }

        if (_store is not null)
        {
            _store.ProductsReady -= OnProductsReady;
            _store.Purchased -= OnPurchased;
            _store.PurchaseFailed -= OnPurchaseFailed;
        }

        FirstCopyWins.Release(ref _instance, this);
    }

    /// <summary>The store's price text of a product ("$4.99"); empty until the store knows it.</summary>
    public string GetPriceText(string productId) => _store is { } store && !string.IsNullOrEmpty(productId) ? store.GetPriceText(productId) : "";

    /// <summary>
    /// Asks the store to sell a product. <paramref name="onFinished"/> hears once: true when the product was granted
    /// and its panel has closed, false when the purchase failed, timed out or could not be asked for.
    /// </summary>
    public void Buy(string productId, Action<bool>? onFinished = null)
    {
        productId ??= "";
        if (_store is null)
        {
            Refuse(productId, onFinished, PurchaseFailureReason.StoreNotReady, "No store runs.");
            return;
        }

        if (Catalogue.Find(productId) is null)
        {
            Log.Warning($"A purchase of \"{productId}\" was asked for; the game does not sell it.");
            Refuse(productId, onFinished, PurchaseFailureReason.ProductUnavailable, "The game does not sell this product.");
            return;
        }

        if (_pending is not null)
        {
            Log.Warning($"A purchase of \"{productId}\" was asked for while \"{_pending.ProductId}\" waits for the store; it is refused.");
            Refuse(productId, onFinished, PurchaseFailureReason.PurchaseInProgress, "Another purchase is under way.");
            return;
        }

        if (!_store.IsReady)
        {
            _store.InitializeProducts(Catalogue.StoreProducts());
            Refuse(productId, onFinished, PurchaseFailureReason.StoreNotReady, "The store is not ready.");
            return;
        }

        var request = new Request(productId, onFinished);
        _pending = request;
        request.TimeOut = StartSequence(TimeOut(request));
        Log.Info($"Purchase of \"{productId}\" asked for.");
        _store.Buy(productId);
    }

    /// <summary>Buys again the product of a failed purchase (the failure panel's "try again").</summary>
    public void TryAgain(PurchaseFailure failure) => Buy(failure.ProductId);

    /// <summary>Takes one bought wheel spin for the wheel; false when none is waiting.</summary>
    public bool TakeBoughtWheelSpin() => Fulfilment.TakeBoughtWheelSpin();

    // The reports of the store. The store's word that a product was bought is trusted as it stands, because no
    // real store is used: the stand-ins of the desktop and of the tests are part of the game. A real store's
    // reports would have to be verified (the receipt's signature, or by a server) here, before anything is granted.

    private void OnProductsReady() => OnMainThread(() =>
    {
        Log.Info($"The store's products are ready ({Catalogue.Products.Count}).");
        Raise(ProductsReadyEvent, "products ready");
    });

    private void OnPurchased(StorePurchase purchase) => OnMainThread(() =>
    {
        var request = _pending is { } p && p.ProductId == purchase.ProductId ? p : null;
        var result = Fulfilment.Fulfil(purchase, request is not null, out var grant);
        if (result == FulfilmentResult.AlreadyGranted && purchase.TransactionId.Length > 0)
        {
            _store?.FinishTransaction(purchase.TransactionId);
        }

        if (grant is null)
        {
            return;
        }

        if (request is not null)
        {
            End(request);
        }

        if (grant.TransactionId.Length > 0)
        {
            _store?.FinishTransaction(grant.TransactionId);
        }

        Guarded.Each(PurchaseGrantedEvent, handler => handler(grant), "purchase granted listener");

        Show(grant, () => request?.Finish(true));
    });

    private void OnPurchaseFailed(StoreFailure failure) => OnMainThread(() =>
    {
        if (_pending is not { } request || request.ProductId != failure.ProductId)
        {
            Log.Info($"The store reported a failed purchase of \"{failure.ProductId}\" ({failure.Reason}) that no request waits for.");
            return;
        }

        Fail(request, failure.Reason, failure.Message ?? "");
    });

    private IEnumerator TimeOut(Request request)
    {
        yield return new WaitRealSeconds(PurchaseTimeoutSeconds);
        if (_pending == request)
        {
            Log.Warning($"The store did not answer the purchase of \"{request.ProductId}\" in {PurchaseTimeoutSeconds} s; it counts as failed.");
            Fail(request, PurchaseFailureReason.TimedOut, "The store did not answer.");
        }
    }

    /// <summary>A purchase that could not even be asked for fails at the next frame, as a store's answer would.</summary>
    private void Refuse(string productId, Action<bool>? onFinished, PurchaseFailureReason reason, string message) =>
        After(0f, () => Fail(new Request(productId, onFinished), reason, message));

    private void Fail(Request request, PurchaseFailureReason reason, string message)
    {
        End(request);
        var failure = new PurchaseFailure(request.ProductId, reason, message);
        LastFailure = failure;
        Log.Info($"Purchase of \"{request.ProductId}\" failed: {reason}.");
        request.Finish(false);
        Guarded.Each(PurchaseFailedEvent, handler => handler(failure), "purchase failed listener");

        try
        {
            PurchasePanels.ShopPurchaseFail(failure, () => TryAgain(failure), static () => { });
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "purchase-failed panel");
        }
    }

    private void End(Request request)
    {
        if (_pending == request)
        {
            _pending = null;
        }

        StopSequence(request.TimeOut);
        request.TimeOut = null;
    }

    /// <summary>Opens the one result panel of a grant; a bought wheel spin needs none (the wheel spins).</summary>
    private static void Show(PurchaseGrant grant, Action closed)
    {
        var once = false;
        void Closed()
        {
            if (!once)
            {
                once = true;
                closed();
            }
        }

        try
        {
            switch (grant.Kind)
            {
                case ProductKind.CoinPack or ProductKind.Bundle:
                    PurchasePanels.ShopPurchaseSuccess(grant, Closed);
                    break;
                case ProductKind.RemoveAds:
                    PurchasePanels.NoAdsPurchase(grant, Closed);
                    break;
                case ProductKind.Pack or ProductKind.AllInOnePack:
                    PurchasePanels.PackReward(grant, Closed);
                    break;
                default:
                    Closed();
                    break;
            }
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "purchase panel");
            Closed();
        }
    }

    private void OnMainThread(Action action)
    {
        if (!IsAlive)
        {
            return;
        }

        if (Runtime.MainThread.IsMainThread)
        {
            action();
        }
        else
        {
            Runtime.MainThread.Post(_ => action(), null);
        }
    }

    private static void Raise(Action? handler, string what) => Guarded.Run(handler, what + " listener");

    private sealed class Request(string productId, Action<bool>? onFinished)
    {
        private Action<bool>? _onFinished = onFinished;

        public string ProductId { get; } = productId;

        public StepSequence? TimeOut { get; set; }

        /// <summary>Tells the asker once.</summary>
        public void Finish(bool success)
        {
            var callback = _onFinished;
            _onFinished = null;
            Guarded.Run(callback, success, $"purchase listener of \"{ProductId}\"");
        }
    }
}
