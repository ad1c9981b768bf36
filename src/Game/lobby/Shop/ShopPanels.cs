using System.Collections;
using System.Numerics;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Game;
using Quorvel.Game.Services;

/// <summary>
/// The shop's panels for the store's reports: a bought coin pack or bundle opens the result panel, the removal
/// of advertisements its own popup, an offer pack the reward reveal (which shows and flies the goods, and
/// credits nothing: the purchase manager credited them at the report), and a failed purchase the purchase-failed
/// popup. They open over whatever scene is on screen; each tells the purchase manager once when it has gone.
/// </summary>
public static class ShopPanels
{
    /// <summary>Puts the shop's panels in the purchase manager's hooks (again, harmlessly, when they are there).</summary>
    public static void Install()
    {
        PurchasePanels.ShopPurchaseSuccess = static (grant, closed) =>
        {
            if (ShopPurchaseSuccess.Show(grant.Reward, _ => closed()) is null)
            {
                closed();
            }
        };
        PurchasePanels.NoAdsPurchase = static (_, closed) => NoAdsPurchasePanel.Open(closed);
        PurchasePanels.PackReward = static (grant, closed) => PurchasePanel.ShowChests(grant.Reward, _ => closed());
        PurchasePanels.ShopPurchaseFail = static (failure, tryAgain, closed) => ShopPurchaseFail.Open(failure, tryAgain, closed);
    }

    /// <summary>Tells a closed callback once, when the panel's object goes (closed, or taken by a scene change).</summary>
    internal static void OnGone(SceneObject panel, Action closed)
    {
        var told = false;
        panel.Destroyed += _ =>
        {
            if (!told)
            {
                told = true;
                Guarded.Run(closed, "purchase panel closed");
            }
        };
    }
}

/// <summary>
/// The shop's result panel of a bought coin pack or bundle, on a canvas of its own above the popups. The goods
/// were credited when the store reported the purchase; this panel only shows them. One goods (a coin pack): its
/// tile waits for a tap, a second later counters count the balance up with coins flying into them, and three
/// seconds after that the canvas goes. More (a bundle): the bundle view lists the coins and an icon per other
/// goods until its continue button.
/// </summary>
public sealed class ShopPurchaseSuccess : Behaviour
{
    public const int CanvasOrder = PopupManager.DefaultSortingOrder + 10;
    public const float RevealWaitSeconds = 1f;
    public const float OutSeconds = 3f;
    public const int IconSlots = 6;

    public OrderedDictionary<Currency.ID, int> _reward = new();
    public RectTransform? InContainer;
    public RectTransform? MidContainer;
    public Button? btnContinue;
    public Label? txtContinue;
    public SceneObject? title;
    public bool _continue;
    public Action<bool>? _OnComplete;
    public Template? purchaseGood;
    public RectTransform? purchaseGoodContainer;
    public List<Image> BoosterIcon = [];
    public SceneObject? bundlePanel;
    public Label? bundleCoins;
    public Button? bundleContinue;
    public List<PurchaseGood> purchaseGoodList = [];

    private bool _told;

    /// <summary>Makes the panel on its own canvas ("New Canvas") and shows the map; null when there is no scene to show it in.</summary>
    public static ShopPurchaseSuccess? Show(IEnumerable<KeyValuePair<Currency.ID, int>> reward, Action<bool>? onComplete)
    {
        if (GameRuntime.Current is not { } runtime)
        {
            return null;
        }

        var canvas = Ui.CreateCanvas("New Canvas", CanvasOrder);
        var panel = runtime.Instantiate(Template, canvas.Owner).GetBehaviour<ShopPurchaseSuccess>()!;
        panel.PopulateData(PurchasePanel.Map(reward), onComplete);
        return panel;
    }

    public void PopulateData(OrderedDictionary<Currency.ID, int> reward, Action<bool>? onComplete)
    {
        _reward = reward;
        _OnComplete = onComplete;
        btnContinue?.OnClick.RemoveAllListeners();
        btnContinue?.OnClick.AddListener(() => _continue = true);
        if (reward.Count > 1)
        {
            ShowBundle();
        }
        else
        {
            StartSequence(Reveal());
        }
    }

    private void ShowBundle()
    {
        Log.Info("BundleCalled");
        bundlePanel?.SetActive(true);
        txtContinue?.Owner.SetActive(false);
        title?.SetActive(false);
        btnContinue?.Owner.SetActive(false);
        var k = 0;
        foreach (var (code, amount) in _reward)
        {
            if (code == Currency.ID.Coins)
            {
                ShopBundle.SetText(bundleCoins, PurchaseGood.AmountText(code.ToString(), amount));
                bundleCoins?.Owner.Parent?.SetActive(true);
                continue;
            }

            if (k >= BoosterIcon.Count)
            {
                continue;
            }

            var image = BoosterIcon[k++];
            image.Owner.Parent?.SetActive(true);
            image.Sprite = Economy.GetCurrencyIcon(code) ?? ArtNames.Icon(code.ToString());
            if (image.Owner.Parent?.Find("Amount")?.GetBehaviour<Label>() is { } label)
            {
                label.Text = PurchaseGood.AmountText(code.ToString(), amount);
            }
        }

        for (var i = 0; i < k; i++)
        {
            if (BoosterIcon[i].Owner.Parent?.GetBehaviour<RectTransform>() is { } holder)
            {
                var row = i < 3 ? 0 : 1;
                var inRow = row == 0 ? Math.Min(k, 3) : k - 3;
                var column = row == 0 ? i : i - 3;
                holder.AnchoredPosition = new Vector2((column - (inRow - 1) / 2f) * 230f, -20f - row * 250f);
            }
        }

        bundleContinue?.OnClick.RemoveAllListeners();
        bundleContinue?.OnClick.AddListener(Continue);
    }

    /// <summary>The bundle view's way out.</summary>
    public void Continue()
    {
        Tell();
        Owner.Parent?.Destroy();
        Owner.Destroy();
    }

    private IEnumerator Reveal()
    {
        txtContinue?.Owner.SetActive(false);
        if (btnContinue is not null)
        {
            btnContinue.Interactable = false;
        }

        foreach (var (code, amount) in _reward)
        {
            if (purchaseGood is null || purchaseGoodContainer is null)
            {
                break;
            }

            var tile = Runtime.Instantiate(purchaseGood, purchaseGoodContainer.Owner).GetBehaviour<PurchaseGood>()!;
            tile.PopulateData(code.ToString(), Economy.GetCurrencyIcon(code) ?? ArtNames.Icon(code.ToString()), amount);
            purchaseGoodList.Add(tile);
        }

        if (btnContinue is not null)
        {
            btnContinue.Interactable = true;
        }

        txtContinue?.Owner.SetActive(true);
        yield return new WaitUntil(() => _continue);
        txtContinue?.Owner.SetActive(false);
        if (btnContinue is not null)
        {
            btnContinue.Interactable = false;
        }

        yield return new WaitSeconds(RevealWaitSeconds);
        title?.SetActive(false);
        yield return Out();
    }

    private IEnumerator Out()
    {
        LobbyTemplates.Package(Runtime);
        var k = 0;
        foreach (var (code, amount) in _reward)
        {
            var tile = k < purchaseGoodList.Count ? purchaseGoodList[k] : null;
            k++;
            if (InContainer is null || TemplateLibrary.Of(Runtime).Instantiate(Runtime, CurrencyCounterDummy.TemplateName, InContainer.Owner) is not { } made
                || made.GetBehaviour<CurrencyCounterDummy>() is not { } counter)
            {
                continue;
            }

            counter.currencyID = code;
            counter.item = tile?.icon;
            if (counter.icon is not null && tile?.icon is { } tileIcon)
            {
                counter.icon.Sprite = tileIcon.Sprite;
            }

            tile?.Ray?.Owner.SetActive(false);
            var point = MidContainer?.Owner.Position ?? InContainer.Owner.Position;
            counter.StartSequence(counter.ChangeValue(new Vector3(point.X, point.Y, 0f), amount));
        }

        if (purchaseGoodContainer?.Owner.GetBehaviour<GridLayoutGroup>() is { } grid)
        {
            grid.Enabled = false;
        }

        yield return new WaitSeconds(OutSeconds);
        Tell();
        Owner.Parent?.Destroy();
        Owner.Destroy();
    }

    protected override void OnDestroy() => Tell();

    private void Tell()
    {
        if (_told)
        {
            return;
        }

        _told = true;
        Guarded.Run(_OnComplete, true, "shop result callback");
    }

    /// <summary>The result panel: a dimmed screen, the title, the row of tiles, the tap-to-continue line, the counters' place and the bundle view.</summary>
    public static readonly Template Template = new("ShopPurchaseSuccess", static root =>
    {
        root.AddBehaviour<RectTransform>().Stretch();
        var panel = root.AddBehaviour<ShopPurchaseSuccess>();
        PopupKit.Backdrop(root);
        var ribbon = PopupKit.Picture(root, "Title", ArtNames.Ribbon, new Vector2(0f, 330f), new Vector2(820f, 170f));
        ribbon.Type = ImageType.Sliced;
        var text = PopupKit.Text(ribbon.Owner, "Text", "PURCHASED!", 72f, new Vector2(0f, 12f), new Vector2(640f, 100f), Color.White);
        text.Wrap = false;
        panel.title = ribbon.Owner;

        var goods = PopupKit.Element(root, "Goods", new Vector2(0f, -60f), new Vector2(960f, 380f));
        var grid = goods.Owner.AddBehaviour<GridLayoutGroup>();
        grid.CellSize = PurchaseGood.CellSize;
        grid.Spacing = new Vector2(20f, 30f);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 3;
        grid.ChildAlignment = TextAnchor.MiddleCenter;
        panel.purchaseGoodContainer = goods;
        panel.purchaseGood = PurchaseGood.Template("Purchase Good", coin: false);

        panel.btnContinue = Ui.CreateButton(root, "Continue", null, null, new Vector2(1080f, 1920f), Color.Clear);
        panel.btnContinue.RectTransform.Stretch();
        panel.txtContinue = PopupKit.Text(root, "TapToContinue", "Tap to continue", 54f, new Vector2(0f, -520f), new Vector2(700f, 100f), Color.White);
        panel.txtContinue.Owner.SetActive(false);

        // The counters count up at the top of the screen, where the coin bar stands; the coins fly there.
        panel.InContainer = PopupKit.Element(root, "InContainer", new Vector2(LobbyLayout.CoinBarPlace.X, 960f + LobbyLayout.CoinBarPlace.Y), new Vector2(380f, 110f));
        panel.MidContainer = PopupKit.Element(root, "MidContainer", new Vector2(LobbyLayout.CoinBarPlace.X, 960f + LobbyLayout.CoinBarPlace.Y), new Vector2(10f, 10f));

        BuildBundleView(root, panel);
    });

    private static void BuildBundleView(SceneObject root, ShopPurchaseSuccess panel)
    {
        var size = new Vector2(960f, 1100f);
        var card = PopupKit.Panel(root, size, 0f, "BUNDLE BOUGHT!", out _).Owner;
        card.Name = "Bundle";
        panel.bundlePanel = card;
        var coins = PopupKit.Picture(card, "Coins", ArtNames.PanelInner, new Vector2(0f, 300f), new Vector2(520f, 140f));
        coins.Type = ImageType.Sliced;
        PopupKit.Picture(coins.Owner, "Icon", ArtNames.Icon("Coins"), new Vector2(-180f, 0f), new Vector2(120f, 120f));
        panel.bundleCoins = PopupKit.Text(coins.Owner, "Amount", "", 68f, new Vector2(50f, 2f), new Vector2(360f, 110f));
        panel.bundleCoins.Wrap = false;
        coins.Owner.SetActive(false);
        var slots = PopupKit.Element(card, "Slots", new Vector2(0f, 60f), new Vector2(900f, 500f));
        for (var i = 0; i < IconSlots; i++)
        {
            var holder = PopupKit.Picture(slots.Owner, "Slot" + PopupKit.Number(i), ArtNames.PanelInner, Vector2.Zero, new Vector2(200f, 220f));
            holder.Type = ImageType.Sliced;
            panel.BoosterIcon.Add(PopupKit.Picture(holder.Owner, "Icon", null, new Vector2(0f, 22f), new Vector2(140f, 140f)));
            var amount = PopupKit.Text(holder.Owner, "Amount", "", 48f, new Vector2(0f, -78f), new Vector2(190f, 60f));
            amount.Wrap = false;
            holder.Owner.SetActive(false);
        }

        panel.bundleContinue = PopupKit.Button(card, "Continue", "Continue", "Green", new Vector2(0f, -430f), new Vector2(460f, 160f), null, 66f);
        card.SetActive(false);
    }
}

/// <summary>The purchase-failed popup: the store's answer in plain words, a close button and "Try again" (which buys the product that failed).</summary>
public sealed class ShopPurchaseFail : Popup
{
    public Button? closeBtn;
    public Button? tryAgainBtn;
    public Label? message;

    public override ID id => ID.PurchaseFail;

    public override void SetBreadcrumbs() => PushBreadcrumb("Purchase Fail Panel");

    /// <summary>Opens the popup for a failure; <paramref name="tryAgain"/> asks the store again for the same product. <paramref name="closed"/> hears once when it has gone.</summary>
    public static ShopPurchaseFail? Open(PurchaseFailure failure, Action tryAgain, Action closed)
    {
        if (PopupManager.Get<ShopPurchaseFail>(ID.PurchaseFail) is not { } panel)
        {
            Log.Info($"No purchase-failed popup in this scene; \"{failure.ProductId}\" failed ({failure.Reason}).");
            closed();
            return null;
        }

        ShopPanels.OnGone(panel.Owner, closed);
        panel.SetBreadcrumbs();
        ShopBundle.SetText(panel.message, Explain(failure.Reason));
        panel.closeBtn?.OnClick.AddListener(panel.Close);
        panel.tryAgainBtn?.OnClick.AddListener(() =>
        {
            if (panel.IsClosing)
            {
                return;
            }

            panel.Close();
            tryAgain();
        });
        return panel;
    }

    /// <summary>What the player reads for each reason the store gives.</summary>
    public static string Explain(PurchaseFailureReason reason) => reason switch
    {
        PurchaseFailureReason.UserCancelled => "The purchase was cancelled.",
        PurchaseFailureReason.TimedOut => "The store did not answer in time.",
        PurchaseFailureReason.StoreNotReady => "The store is not ready yet.",
        PurchaseFailureReason.PurchaseInProgress => "Another purchase is still under way.",
        PurchaseFailureReason.ProductUnavailable => "This offer cannot be bought right now.",
        _ => "The purchase did not go through.",
    };

    public static PopupTemplate Template => PopupTemplate.Of<ShopPurchaseFail>("Purchase Fail Panel", static (root, panel) =>
    {
        PopupKit.Backdrop(root);
        var size = new Vector2(900f, 760f);
        var card = PopupKit.Panel(root, size, 0f, "PURCHASE FAILED", out _).Owner;
        panel.closeBtn = PopupKit.CloseButton(card, size);
        PopupKit.Picture(card, "Icon", ArtNames.Icon("Shop"), new Vector2(0f, 150f), new Vector2(180f, 180f));
        panel.message = PopupKit.Text(card, "Message", "The purchase did not go through.", 50f, new Vector2(0f, -30f), new Vector2(780f, 140f));
        PopupKit.Text(card, "Note", "You were not charged.", 40f, new Vector2(0f, -130f), new Vector2(780f, 60f), PopupKit.Soft);
        panel.tryAgainBtn = PopupKit.Button(card, "TryAgain", "Try again", "Green", new Vector2(0f, -260f), new Vector2(460f, 160f), null, 64f);
        PopupKit.PopIn(card);
    });
}

/// <summary>The popup after the removal of advertisements was bought.</summary>
public sealed class NoAdsPurchasePanel : Popup
{
    public override ID id => ID.NoAds;

    public override void SetBreadcrumbs() => PushBreadcrumb("NoAds Panel");

    /// <summary>Opens the popup; <paramref name="closed"/> hears once when it has gone (at once when it cannot open).</summary>
    public static NoAdsPurchasePanel? Open(Action? closed = null)
    {
        if (PopupManager.Get<NoAdsPurchasePanel>(ID.NoAds) is not { } panel)
        {
            Log.Info("No remove-ads popup in this scene; advertisements are off.");
            closed?.Invoke();
            return null;
        }

        if (closed is not null)
        {
            ShopPanels.OnGone(panel.Owner, closed);
        }

        panel.SetBreadcrumbs();
        return panel;
    }

    public static PopupTemplate Template => PopupTemplate.Of<NoAdsPurchasePanel>("NoAds Panel", static (root, panel) =>
    {
        PopupKit.Backdrop(root);
        var size = new Vector2(900f, 820f);
        var card = PopupKit.Panel(root, size, 0f, "NO MORE ADS", out _).Owner;
        panel.btnClose = PopupKit.CloseButton(card, size);
        PopupKit.Picture(card, "Picture", ArtNames.Pack("NoAds"), new Vector2(0f, 150f), new Vector2(260f, 260f)).PreserveAspect = true;
        PopupKit.Text(card, "Text", "Thank you! Advertisements are gone for good.", 50f, new Vector2(0f, -70f), new Vector2(780f, 140f));
        var ok = PopupKit.Button(card, "Ok", "Great!", "Green", new Vector2(0f, -270f), new Vector2(420f, 160f), null, 64f);
        ok.OnClick.AddListener(panel.Close);
        PopupKit.PopIn(card);
    });
}
