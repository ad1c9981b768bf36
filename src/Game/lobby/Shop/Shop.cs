using System.Collections;
using System.Numerics;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Game;
using Quorvel.Game.Services;

/// <summary>
/// The shop: the bundles, the row of two offers (remove ads, free coins for a video) and the coin packs, from the
/// top. It serves as the lobby's first page, for the life of the lobby, and as a popup over another screen (the
/// core game's "coins short"). A fifth of a second after it is made it listens to the store: the products ready
/// lay the rows, a bought product hides the loading cover (and a bundle or the removal of advertisements lays the
/// rows again), a failed one hides it too. The store's purchase manager credits what was bought and opens its
/// one result panel; the shop only asks for the products and shows them. A store that never gets its products
/// ready leaves a note in place of the rows.
/// </summary>
public sealed class Shop : Popup, ITab
{
    public const float PopulateDelay = 0.2f;

    /// <summary>Seconds the shop waits for the store's products before it says the store cannot be reached.</summary>
    public const float StoreWaitSeconds = 20f;

    public const float RowSpacing = 30f;
    public const string Crumb = "Shop";
    public const string WaitingText = "Connecting to the store...";
    public const string UnavailableText = "The store cannot be reached right now.\nPlease try again later.";

    /// <summary>The popup's callback: true once coins or a bundle bought through it were shown; empty on the lobby page.</summary>
    public Action<bool>? _OnComplete;

    public Template? shopBundleTemplate;
    public Template? shopPackOfTwo;
    public Template? shopItemTemplate;

    /// <summary>The list the rows are made in, top down.</summary>
    public RectTransform? container;

    /// <summary>The badge on the shop's navigation (lobby page only).</summary>
    public SceneObject? Notification;

    /// <summary>The cover shown from a buy request until the store answers.</summary>
    public SceneObject? Loading;

    /// <summary>The note shown while there are no rows.</summary>
    public Label? status;

    private IAPManager? _store;
    private bool _listening;
    private StepSequence? _storeWait;

    public override ID id => ID.Shop;

    /// <summary>The rows laid, top down.</summary>
    public IReadOnlyList<SceneObject> Rows => container is null ? [] : container.Owner.Children.Where(static c => c.IsAlive).ToList();

    public bool IsLoading => Loading is { ActiveSelf: true };

    public override void SetBreadcrumbs() => PushBreadcrumb(Crumb);

    public void Reset()
    {
    }

    // ----- opening -----

    /// <summary>Turns the lobby's pager to the shop; outside the lobby, where there is no pager, nothing happens.</summary>
    public static void Open(Currency.ID currency)
    {
        if (TabsController.Inst is { IsAlive: true } tabs)
        {
            tabs.nextPos = LobbyLayout.ShopPage;
        }
    }

    /// <summary>Opens the shop as a popup over the open ones; <paramref name="onComplete"/> hears true after coins or a bundle bought here were shown.</summary>
    public static Shop? Open(Action<bool>? onComplete)
    {
        if (PopupManager.Get<Shop>(ID.Shop) is not { } panel)
        {
            Log.Warning("This scene has no shop popup; nothing can be bought here.");
            return null;
        }

        panel.SetBreadcrumbs();
        if (panel.Owner.GetBehaviour<RectTransform>() is { } rect)
        {
            rect.AnchoredPosition = Vector2.Zero;
        }

        panel._OnComplete = onComplete;
        if (panel.btnClose is { } close)
        {
            close.Owner.SetActive(true);
            close.OnClick.RemoveAllListeners();
            close.OnClick.AddListener(panel.CloseShop);
        }

        return panel;
    }

    public void CloseShop() => Close();

    /// <summary>Closes the shop popup on top, if one is open (after its coins were bought for the popup that opened it).</summary>
    public static void CloseShopPopup()
    {
        if (PopupManager.Top() is Shop { IsClosing: false } shop)
        {
            shop.Close();
        }
    }

    // ----- life -----

    protected override void OnCreate()
    {
        // The close button is bound by the popup's opener; the lobby page has none.
        ShopPanels.Install();
        After(PopulateDelay, PopulateData);
    }

    protected override void OnDestroy()
    {
        if (_listening && _store is not null)
        {
            _store.ProductsReadyEvent -= BuildRows;
            _store.PurchaseGrantedEvent -= InstanceOnOnPurchaseSuccessEvent;
            _store.PurchaseFailedEvent -= OnPurchaseFailed;
        }

        _listening = false;
    }

    /// <summary>Starts listening to the store and lays the rows when its products are ready.</summary>
    public void PopulateData()
    {
        _store = IAPManager.Instance;
        if (_store is { IsAlive: true } store)
        {
            store.ProductsReadyEvent += BuildRows;
            store.PurchaseGrantedEvent += InstanceOnOnPurchaseSuccessEvent;
            store.PurchaseFailedEvent += OnPurchaseFailed;
            _listening = true;
        }

        if (_store?.IsReady == true)
        {
            BuildRows();
        }
        else
        {
            ShowStatus(_store is null ? UnavailableText : WaitingText);
            if (_store is not null)
            {
                _storeWait = StartSequence(WaitForStore());
            }
        }

        GetNotficationStatus();
    }

    private IEnumerator WaitForStore()
    {
        yield return new WaitRealSeconds(StoreWaitSeconds);
        if (Rows.Count == 0)
        {
            Log.Warning($"The store did not get its products ready in {StoreWaitSeconds} s; the shop shows no offers.");
            ShowStatus(UnavailableText);
        }
    }

    private void ShowStatus(string? text)
    {
        if (status is null)
        {
            return;
        }

        status.Owner.SetActive(text is not null);
        status.Text = text ?? "";
    }

    // ----- the rows -----

    /// <summary>
    /// Lays the rows anew: the bundles, the row of two offers, the coin packs. An offer the store's catalogue
    /// refused (a bundle without goods, an id of another kind) gets no row, nor does a row of two offers whose
    /// list has fewer than two entries.
    /// </summary>
    public void BuildRows()
    {
        if (container is null || !IsAlive)
        {
            return;
        }

        StopSequence(_storeWait);
        _storeWait = null;
        foreach (var child in container.Owner.Children.ToList())
        {
            child.DestroyImmediate();
        }

        var iap = DataManager.instance?.shopMeta.IAPPurchase ?? new ShopIAPPurchase();
        var y = 0f;
        var made = 0;
        foreach (var record in iap.Bundles)
        {
            if (record is null || !Sells(record.id, ProductKind.Bundle))
            {
                continue;
            }

            // The coin piles go round row by row, so a refused bundle leaves no gap in the pattern.
            if (Make(shopBundleTemplate, ref y)?.GetBehaviour<ShopBundle>() is { } row)
            {
                row.PopulateDta(record, Price(record.id), this, made++);
            }
        }

        if (iap.PackofTwo.Count < 2 || iap.PackofTwo[0] is null || iap.PackofTwo[1] is null)
        {
            Log.Warning($"The shop's row of two offers needs two entries, it has {iap.PackofTwo.Count}; the row is left out.");
        }
        else if (Make(shopPackOfTwo, ref y)?.GetBehaviour<ShopPackOfTwo>() is { } pair)
        {
            pair.PopulateDta(iap.PackofTwo, Price(iap.PackofTwo[0].id), this);
        }

        foreach (var record in iap.ShopItems)
        {
            if (record is null || !Sells(record.id, ProductKind.CoinPack))
            {
                continue;
            }

            if (Make(shopItemTemplate, ref y)?.GetBehaviour<ShopItem>() is { } row)
            {
                row.PopulateDta(record, Price(record.id), this);
            }
        }

        container.SizeDelta = new Vector2(container.SizeDelta.X, Math.Max(0f, y - RowSpacing));
        ShowStatus(Rows.Count == 0 ? UnavailableText : null);
    }

    private bool Sells(string? productId, ProductKind kind)
    {
        if (_store?.Catalogue.Find(productId) is { } product && product.Kind == kind)
        {
            return true;
        }

        Log.Warning($"The shop's offer \"{productId}\" is not sold by the store; it gets no row.");
        return false;
    }

    private string Price(string? productId) => _store?.GetPriceText(productId ?? "") ?? "";

    /// <summary>A row from its template, placed under the rows above it.</summary>
    private SceneObject? Make(Template? template, ref float y)
    {
        if (template is null || container is null)
        {
            return null;
        }

        var row = Runtime.Instantiate(template, container.Owner);
        if (row.GetBehaviour<RectTransform>() is { } rect)
        {
            var size = rect.SizeDelta;
            rect.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -y), size);
            y += size.Y + RowSpacing;
        }

        return row;
    }

    // ----- buying -----

    public void OnPurchaseBtnClick(ShopItemMeta record) => Buy(record.id);

    public void OnPurchaseBtnClick(ShopBundleMeta record) => Buy(record.id);

    public void OnPurchaseBtnClick(ShopPackofTwoMeta record) => Buy(record.id);

    /// <summary>
    /// Shows the loading cover and asks the store for the product. The cover goes when the store answers (or
    /// times out); a popup shop hears true once coins or a bundle bought here were shown.
    /// </summary>
    private void Buy(string productId)
    {
        if (IsLoading || IsClosing)
        {
            return;
        }

        if (IAPManager.Instance is not { IsAlive: true } store)
        {
            Log.Warning($"No store runs; \"{productId}\" cannot be bought.");
            return;
        }

        Loading?.SetActive(true);
        var kind = store.Catalogue.Find(productId)?.Kind;
        store.Buy(productId, bought =>
        {
            HideLoading();
            if (bought && kind is ProductKind.CoinPack or ProductKind.Bundle)
            {
                ReportComplete();
            }
        });
    }

    /// <summary>A product was bought (and credited by the store's purchase manager): the cover goes, and the rows follow a bundle or the removal of advertisements.</summary>
    public void InstanceOnOnPurchaseSuccessEvent(PurchaseGrant grant)
    {
        HideLoading();
        if (grant.Kind is ProductKind.Bundle or ProductKind.RemoveAds)
        {
            BuildRows();
        }
    }

    private void OnPurchaseFailed(PurchaseFailure failure) => HideLoading();

    private void HideLoading()
    {
        if (IsAlive)
        {
            Loading?.SetActive(false);
        }
    }

    private void ReportComplete()
    {
        var callback = _OnComplete;
        Guarded.Run(callback, true, "shop callback");
    }

    // ----- the badge -----

    /// <summary>The shop page was opened: the badge goes for this app run.</summary>
    public void OnShopPanelOpen()
    {
        if (DataManager.instance is { } store)
        {
            store.shopReward = true;
        }

        Notification?.SetActive(false);
    }

    /// <summary>The badge shows while the free coins are ready and the shop page was not opened in this app run.</summary>
    public void GetNotficationStatus()
    {
        if (Notification is null || Prefs.HasKey(ShopPackOfTwo.RewardKey) || DataManager.instance is not { shopReward: false } store)
        {
            return;
        }

        if (store.shopMeta.IAPPurchase.PackofTwo.Count >= 2)
        {
            Notification.SetActive(true);
        }
    }
}
