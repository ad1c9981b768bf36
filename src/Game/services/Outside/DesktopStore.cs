using System.Globalization;
using System.Numerics;
using Quorvel.Engine;
using Quorvel.Engine.UI;

namespace Quorvel.Game.Services;

/// <summary>
/// The desktop's app store. Its products are the ones the game hands it, at the game's prices in dollars; it is
/// ready <see cref="ReadySeconds"/> after it is asked. A purchase opens the test-store panel
/// (<see cref="TestStorePanel"/>), on which the player confirms it, cancels it or makes the payment fail; no money
/// is ever taken. A bought product is reported with a new transaction id and stays unfinished until the game
/// says it was delivered.
/// </summary>
public sealed class DesktopStore(GameRuntime runtime) : IStoreService
{
    public const float ReadySeconds = 0.3f;

    private readonly Dictionary<string, StoreProduct> _products = new(StringComparer.Ordinal);
    private readonly List<StorePurchase> _unfinished = [];
    private bool _initializing;

    public event Action? ProductsReady;

    public event Action<StorePurchase>? Purchased;

    public event Action<StoreFailure>? PurchaseFailed;

    public bool IsReady { get; private set; }

    /// <summary>The panel asking the player, if any.</summary>
    public TestStorePanel? Showing { get; private set; }

    /// <summary>Purchases reported and not yet said delivered.</summary>
    public IReadOnlyList<StorePurchase> Unfinished => _unfinished;

    public void InitializeProducts(IReadOnlyList<StoreProduct> products)
    {
        foreach (var product in products)
        {
            _products[product.Id] = product;
        }

        if (IsReady)
        {
            ProductsReady?.Invoke();
            return;
        }

        if (_initializing)
        {
            return;
        }

        _initializing = true;
        runtime.Timers.Schedule(null, ReadySeconds, () =>
        {
            _initializing = false;
            IsReady = true;
            Log.Info($"Test store: {_products.Count} products ready.");
            ProductsReady?.Invoke();
        });
    }

    public string GetPriceText(string productId) =>
        IsReady && _products.TryGetValue(productId, out var product) ? PriceText(product.Price) : "";

    /// <summary>A price as the test store writes it: "$4.99".</summary>
    public static string PriceText(decimal price) => "$" + price.ToString("0.00", CultureInfo.InvariantCulture);

    public void Buy(string productId)
    {
        if (!IsReady || !_products.TryGetValue(productId, out var product))
        {
            var reason = IsReady ? PurchaseFailureReason.ProductUnavailable : PurchaseFailureReason.StoreNotReady;
            runtime.Timers.Schedule(null, 0f, () => PurchaseFailed?.Invoke(new StoreFailure(productId, reason, "The test store does not sell this product.")));
            return;
        }

        if (Showing is { IsAlive: true })
        {
            runtime.Timers.Schedule(null, 0f, () => PurchaseFailed?.Invoke(new StoreFailure(productId, PurchaseFailureReason.PurchaseInProgress, "A purchase is open already.")));
            return;
        }

        Showing = TestStorePanel.Open(runtime, product, PriceText(product.Price), answer => Answer(product, answer));
    }

    public void FinishTransaction(string transactionId) => _unfinished.RemoveAll(p => p.TransactionId == transactionId);

    private void Answer(StoreProduct product, TestStorePanel.Answer answer)
    {
        Showing = null;
        switch (answer)
        {
            case TestStorePanel.Answer.Confirm:
                var purchase = new StorePurchase(product.Id, "test-" + Guid.NewGuid().ToString("N"));
                _unfinished.Add(purchase);
                Log.Info($"Test store: \"{product.Id}\" bought for {PriceText(product.Price)} (no money taken).");
                Purchased?.Invoke(purchase);
                break;
            case TestStorePanel.Answer.Fail:
                Log.Info($"Test store: the payment for \"{product.Id}\" failed.");
                PurchaseFailed?.Invoke(new StoreFailure(product.Id, PurchaseFailureReason.PaymentDeclined, "The payment was declined."));
                break;
            default:
                Log.Info($"Test store: the purchase of \"{product.Id}\" was cancelled.");
                PurchaseFailed?.Invoke(new StoreFailure(product.Id, PurchaseFailureReason.UserCancelled, "The purchase was cancelled."));
                break;
        }
    }
}

/// <summary>
/// The test store's purchase sheet: a panel over everything (its own canvas, above the popups and the stand-in
/// videos) with the product, its price and three buttons: buy, cancel and make the payment fail. It answers once
/// and goes; it stays through scene loads, and taken away by anything but its buttons it answers as cancelled.
/// </summary>
public sealed class TestStorePanel : Behaviour
{
    public const string ObjectName = "TestStorePanel";
    public const int SortingOrder = 30500;

    private static readonly Vector2 PanelSize = new(920f, 1180f);

    private Action<Answer>? _answered;

    public enum Answer
    {
        Cancel = 0,
        Confirm = 1,
        Fail = 2,
    }

    public StoreProduct Product { get; private set; } = null!;

    public static TestStorePanel Open(GameRuntime runtime, StoreProduct product, string priceText, Action<Answer> answered)
    {
        TestStorePanel panel = null!;
        var root = runtime.Instantiate(ObjectName, obj =>
        {
            obj.AddBehaviour<RectTransform>();
            var canvas = obj.AddBehaviour<Canvas>();
            canvas.SortingOrder = SortingOrder;
            panel = obj.AddBehaviour<TestStorePanel>();
            panel.Product = product;
            panel.Build(obj, product, priceText);
        });
        root.KeepAcrossScenes();
        panel._answered = answered;
        return panel;
    }

    /// <summary>What the buttons do: answer once and close.</summary>
    public void Choose(Answer answer)
    {
        var answered = _answered;
        if (answered is null)
        {
            return;
        }

        _answered = null;
        Owner.Destroy();
        answered(answer);
    }

    protected override void OnDestroy()
    {
        if (_answered is { } answered)
        {
            _answered = null;
            answered(Answer.Cancel);
        }
    }

    private void Build(SceneObject root, StoreProduct product, string priceText)
    {
        root.GetBehaviour<RectTransform>()!.Stretch();
        PopupKit.Backdrop(root);
        var panel = PopupKit.Panel(root, PanelSize, 0f, "Test Store", out _).Owner;
        panel.AddBehaviour<CanvasGroup>();
        PopupKit.PopIn(panel);

        var card = PopupKit.Picture(panel, "Product", ArtNames.PanelInner, new Vector2(0f, 180f), new Vector2(780f, 520f));
        card.Type = ImageType.Sliced;
        PopupKit.Picture(card.Owner, "Icon", product.Icon, new Vector2(0f, 105f), new Vector2(230f, 230f));
        var title = PopupKit.Text(card.Owner, "Title", PopupKit.Plain(product.Title), 56f, new Vector2(0f, -65f), new Vector2(720f, 80f));
        title.BestFit = true;
        title.MinFontSize = 34f;
        title.MaxFontSize = 56f;
        title.Wrap = false;
        PopupKit.Text(card.Owner, "Price", priceText, 72f, new Vector2(0f, -170f), new Vector2(500f, 100f), ArtKit.Green).Wrap = false;

        PopupKit.Text(panel, "Note", "A test purchase: no money is taken.", 38f, new Vector2(0f, -150f), new Vector2(780f, 60f), PopupKit.Soft);

        var buy = PopupKit.Button(panel, "Confirm", "Buy", "Green", new Vector2(0f, -280f), new Vector2(600f, 130f));
        buy.OnClick.AddListener(() => Choose(Answer.Confirm));
        var fail = PopupKit.Button(panel, "Fail", "Fail payment", "Red", new Vector2(-155f, -430f), new Vector2(290f, 110f), fontSize: 44f);
        fail.OnClick.AddListener(() => Choose(Answer.Fail));
        var cancel = PopupKit.Button(panel, "Cancel", "Cancel", "Gray", new Vector2(155f, -430f), new Vector2(290f, 110f), fontSize: 44f);
        cancel.OnClick.AddListener(() => Choose(Answer.Cancel));
    }
}
