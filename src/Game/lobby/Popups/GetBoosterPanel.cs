using System.Collections;
using System.Numerics;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Game;

/// <summary>
/// The booster purchase popup: one booster, with a row per price step of the shop's configuration, each bought
/// with coins or a rewarded video; the reveal charges, credits and shows it. Two variants: the lobby's (opened by
/// the pre-level booster toggles, also on the core game's level-failed popup), whose opener hears false once when
/// the popup ends, and the core game's (a booster run out in play), with no opener to tell.
/// </summary>
public sealed class GetBoosterPanel : Popup
{
    public const float PurchaseWaitSeconds = 0.5f;
    public const float FadeSeconds = 0.5f;

    public Currency.ID _currencyID;
    public Label? coinText;
    public Template? boosterPanelItem;
    public RectTransform? boosterPanelItemContainer;
    public BoosterPurshase? _boosterPurchase;
    public Label? description;
    public Label? title;
    public Image? boosterIcon;

    /// <summary>The opener's callback (lobby variant only).</summary>
    public Action<bool>? _OnComplete;

    /// <summary>The purchase lock: while set, the rows do nothing.</summary>
    public bool isClicked;

    /// <summary>The opacity group of the whole popup.</summary>
    public CanvasGroup? group;

    /// <summary>The rows made, in price order.</summary>
    public List<BoosterPanelItem> rows = [];

    private bool _coreGame;
    private bool _reported;
    private bool _handedOver;

    public override ID id => ID.OutOfCurrency;

    /// <summary>The booster's goods code.</summary>
    public string Code => _currencyID.ToString();

    public override void SetBreadcrumbs() => PushBreadcrumb("Boosters Panel");

    /// <summary>
    /// The lobby variant over the open popups. A booster the shop has no prices for is refused: no popup, and the
    /// opener hears false at once (as it does when the popup closes).
    /// </summary>
    public static GetBoosterPanel? Open(Currency.ID currencyID, Action<bool>? OnComplete)
    {
        if (PriceList(currencyID) is null)
        {
            OnComplete?.Invoke(false);
            return null;
        }

        var panel = PopupManager.Get<GetBoosterPanel>(ID.OutOfCurrency);
        if (panel is null)
        {
            Log.Warning("The booster purchase has no popup in this scene.");
            OnComplete?.Invoke(false);
            return null;
        }

        panel._OnComplete = OnComplete;
        panel._currencyID = currencyID;
        panel.Open();
        panel.SetBreadcrumbs();
        return panel;
    }

    /// <summary>The core-game variant (a booster run out in play); refused like the lobby's for a booster without prices.</summary>
    public static GetBoosterPanel? CoreGameOpen(Currency.ID currencyID)
    {
        if (PriceList(currencyID) is null)
        {
            return null;
        }

        var panel = PopupManager.Get<GetBoosterPanel>(ID.OutOfCurrency);
        if (panel is null)
        {
            Log.Warning("The booster purchase has no popup in this scene.");
            return null;
        }

        panel._currencyID = currencyID;
        panel.CoreGameOpen();
        panel.SetBreadcrumbs();
        return panel;
    }

    /// <summary>The shop's price list of a booster: its first entry; none (with a log line) when it has no rows.</summary>
    public static BoosterPurshase? PriceList(Currency.ID currencyID)
    {
        var code = currencyID.ToString();
        var entry = DataManager.instance?.shopMeta.BoosterPurshase.Find(b => b is not null && b.Code == code);
        if (entry is null || !entry.Value.Exists(static r => r is not null))
        {
            Log.Error($"The shop has no prices for the booster {code}; it cannot be sold.");
            return null;
        }

        return entry;
    }

    /// <summary>Fills the lobby variant: rows that buy through the lobby, the title in capitals.</summary>
    public override void Open()
    {
        base.Open();
        Fill(coreGame: false);
    }

    /// <summary>Fills the core-game variant: rows that buy in the core game, the title as configured.</summary>
    public void CoreGameOpen() => Fill(coreGame: true);

    protected override void OnCreate()
    {
        base.OnCreate();
        ShowCoins(DataManager.instance?.GetCoins() ?? 0);
    }

    private void Fill(bool coreGame)
    {
        _coreGame = coreGame;
        _boosterPurchase = PriceList(_currencyID);
        var icon = Economy.GetCurrencyIcon(_currencyID) ?? ArtNames.Icon(Code);
        if (boosterIcon is not null)
        {
            boosterIcon.Sprite = icon;
        }

        foreach (var row in rows)
        {
            row.Owner.Destroy();
        }

        rows.Clear();
        if (_boosterPurchase is not null && boosterPanelItem is not null && boosterPanelItemContainer is not null)
        {
            foreach (var price in _boosterPurchase.Value)
            {
                if (price is null)
                {
                    continue;
                }

                var row = Runtime.Instantiate(boosterPanelItem, boosterPanelItemContainer.Owner).GetBehaviour<BoosterPanelItem>()!;
                row.Owner.Name = "Row" + PopupKit.Number(rows.Count);
                row.PopulateData(icon, price.Amount, price.Cost, coreGame ? RowActionCoreGame : RowActionLobby);
                rows.Add(row);
            }
        }

        var store = DataManager.instance;
        if (store?.boostersMeta.PreGameBoosters.Find(b => b is not null && b.Name == Code) is { } pre)
        {
            SetTexts(coreGame ? pre.Title : pre.Title.ToUpperInvariant(), pre.Description);
        }
        else if (store?.boostersMeta.InGameBoosters.Find(b => b is not null && b.Name == Code) is { } inGame)
        {
            SetTexts(inGame.Title, inGame.Description);
        }
        else
        {
            Log.Warning($"No booster record names {Code}; its popup shows the code as its title.");
            SetTexts(Code, "");
        }
    }

    private void RowActionLobby(int cost, int amount)
    {
        if (cost > 0)
        {
            UseCoins(cost, amount);
        }
        else
        {
            PlayVideo(amount);
        }
    }

    private void RowActionCoreGame(int cost, int amount)
    {
        if (cost > 0)
        {
            UseCoinsFromCoreGame(cost, amount);
        }
        else
        {
            PlayVideoCoreGame(amount);
        }
    }

    /// <summary>
    /// The lobby variant's coin purchase. The balance is read at the press. Coins short: in the lobby the shop page
    /// shows and every popup closes; over the core game (the level-failed popup's toggles) the shop opens as a
    /// popup and only this popup closes. Otherwise the popup fades out showing the balance less the price, and
    /// 0.5 s after the press the reveal takes its place; closing it in between buys nothing.
    /// </summary>
    public void UseCoins(int cost, int amount)
    {
        if (!Lock())
        {
            return;
        }

        var balance = DataManager.instance?.GetCoins() ?? 0;
        if (balance < cost)
        {
            isClicked = false;
            if (LobbyPages.InLobby(Runtime))
            {
                LobbyPages.OpenShop(Currency.ID.Coins);
                PopupManager.CloseAll();
            }
            else
            {
                Close();
                LobbyPopups.Shop(static _ => { });
            }

            return;
        }

        // It fades while it waits, and still takes presses: its close button cancels the purchase until the reveal comes.
        FadeOut(keepPresses: true);
        ShowCoins(balance - cost);
        StartSequence(BuyWithCoins(cost, amount));
    }

    /// <summary>
    /// The core-game variant's coin purchase: coins short open the shop popup over this one (a sale there shows the
    /// new balance and lets the rows answer again); otherwise 0.5 s after the press the popup fades and the reveal
    /// takes its place.
    /// </summary>
    public void UseCoinsFromCoreGame(int cost, int amount)
    {
        if (!Lock())
        {
            return;
        }

        var balance = DataManager.instance?.GetCoins() ?? 0;
        if (balance < cost)
        {
            Log.Info("Shop");
            LobbyPopups.Shop(bought =>
            {
                if (bought && IsAlive && !IsClosing)
                {
                    ShowCoins(DataManager.instance?.GetCoins() ?? 0);
                    isClicked = false;
                }
            });
            return;
        }

        ShowCoins(balance);
        StartSequence(BuyWithCoins(cost, amount));
    }

    private IEnumerator BuyWithCoins(int cost, int amount)
    {
        yield return new WaitSeconds(PurchaseWaitSeconds);
        if (_coreGame)
        {
            FadeOut();
        }

        _handedOver = true;
        var costMap = new Dictionary<Currency.ID, int> { [Currency.ID.Coins] = cost };
        var reward = new Dictionary<Currency.ID, int> { [_currencyID] = amount };
        PurchasePanel.PurchaseBooster(costMap, reward, done =>
        {
            if (!done)
            {
                return;
            }

            AnalyticsManager.Instance?.SendAnalyticsVirtualCurrencyPayment(Code, "Booster", amount, cost, "Coins");
            isClicked = false;
            Report();
        });
    }

    /// <summary>The lobby variant's video row ("PreGameBooster" and the code).</summary>
    public void PlayVideo(int amount) => BuyWithVideo("PreGameBooster" + Code, amount);

    /// <summary>The core-game variant's video row ("InGameBooster" and the code).</summary>
    public void PlayVideoCoreGame(int amount) => BuyWithVideo("InGameBooster" + Code, amount);

    /// <summary>
    /// A watched video fades this popup out under the reveal, which credits and shows the booster, and then this
    /// popup closes; a failed or cancelled one lets the rows answer again.
    /// </summary>
    private void BuyWithVideo(string location, int amount)
    {
        if (!Lock())
        {
            return;
        }

        RewardedVideoPanel.Open(location, watched =>
        {
            if (!watched)
            {
                isClicked = false;
                return;
            }

            var reward = new Dictionary<Currency.ID, int> { [_currencyID] = amount };
            if (!IsAlive || IsClosing)
            {
                // The popup went while the video ran: the booster was earned all the same.
                PurchasePanel.ChargeAndCredit(PurchasePanel.Sequence.BoosterPurchase, new Dictionary<Currency.ID, int>(), reward);
                return;
            }

            FadeOut();
            PurchasePanel.PurchaseBooster(new Dictionary<Currency.ID, int>(), reward, done =>
            {
                isClicked = false;
                if (!done)
                {
                    return;
                }

                Report();
                if (IsAlive)
                {
                    base.Close();
                }
            });
        });
    }

    /// <summary>The close button: the opener hears false, and the popup goes.</summary>
    public override void Close()
    {
        Report();
        base.Close();
    }

    protected override void OnDestroy()
    {
        if (!_handedOver)
        {
            Report();
        }
    }

    private bool Lock()
    {
        if (isClicked || IsClosing)
        {
            return false;
        }

        isClicked = true;
        return true;
    }

    /// <summary>The lobby variant's opener hears false, once (it never hears true: the toggle tells its popup itself).</summary>
    private void Report()
    {
        if (_reported)
        {
            return;
        }

        _reported = true;
        var callback = _OnComplete;
        _OnComplete = null;
        try
        {
            callback?.Invoke(false);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "booster purchase callback");
        }
    }

    private void FadeOut(bool keepPresses = false)
    {
        if (group is not null)
        {
            group.BlocksRaycasts = keepPresses;
            PopupKit.Fade(group, 0f, FadeSeconds);
        }
    }

    private void ShowCoins(int value)
    {
        if (coinText is not null)
        {
            coinText.Text = PopupKit.Number(value);
        }
    }

    private void SetTexts(string titleText, string descriptionText)
    {
        if (title is not null)
        {
            title.Text = PopupKit.Plain(titleText);
        }

        if (description is not null)
        {
            description.Text = PopupKit.Plain(descriptionText);
        }
    }

    public static PopupTemplate Template => PopupTemplate.Of<GetBoosterPanel>("Booster Purchase Panel", static (root, panel) =>
    {
        panel.group = PopupKit.Group(root);
        PopupKit.Backdrop(root);
        panel.coinText = PopupKit.Counter(root, "CoinBar", ArtNames.Icon("Coins"), PopupKit.CounterPosition);

        var size = new Vector2(960f, 1360f);
        var card = PopupKit.Panel(root, size, -20f, "BOOSTER", out panel.title).Owner;
        panel.btnClose = PopupKit.CloseButton(card, size);
        PopupKit.Rays(card, new Vector2(0f, 420f), 460f, ArtNames.Ray).Owner.SetAsFirstSibling();
        panel.boosterIcon = PopupKit.Picture(card, "Icon", null, new Vector2(0f, 420f), new Vector2(230f, 230f));
        panel.description = PopupKit.Text(card, "Description", "", 46f, new Vector2(0f, 215f), new Vector2(820f, 140f));

        var rows = PopupKit.Element(card, "Rows", new Vector2(0f, -250f), new Vector2(860f, 720f));
        var layout = rows.Owner.AddBehaviour<VerticalLayoutGroup>();
        layout.Spacing = 20f;
        layout.ChildAlignment = TextAnchor.UpperCenter;
        layout.ControlChildWidth = false;
        layout.ControlChildHeight = false;
        layout.ChildForceExpandWidth = false;
        layout.ChildForceExpandHeight = false;
        panel.boosterPanelItemContainer = rows;
        panel.boosterPanelItem = BoosterPanelItem.Template;
        PopupKit.PopIn(card);
    });
}

/// <summary>One price step of the booster purchase popup: the booster, "x" and its amount, and a coin or a video button.</summary>
public sealed class BoosterPanelItem : Behaviour
{
    public Button? VideoButton;
    public Button? CoinButton;
    public Image? Icon;
    public Label? amountText;
    public Label? costText;

    public int amount;
    public int cost;

    /// <summary>Fills the row: a price other than 0 shows the coin button, 0 the video button; both call <paramref name="action"/>.</summary>
    public void PopulateData(string? sprite, int amountValue, int costValue, Action<int, int>? action)
    {
        amount = amountValue;
        cost = costValue;
        if (Icon is not null)
        {
            Icon.Sprite = sprite;
        }

        if (amountText is not null)
        {
            amountText.Text = "x" + PopupKit.Number(amountValue);
        }

        if (costText is not null)
        {
            costText.Text = PopupKit.Number(costValue);
        }

        VideoButton?.Owner.SetActive(costValue == 0);
        CoinButton?.Owner.SetActive(costValue != 0);
        foreach (var button in new[] { VideoButton, CoinButton })
        {
            button?.OnClick.RemoveAllListeners();
            button?.OnClick.AddListener(() => OnBtnClicked(amountValue, costValue, action));
        }
    }

    public void OnBtnClicked(int amountValue, int costValue, Action<int, int>? action) => action?.Invoke(costValue, amountValue);

    public static Template Template => new("Booster Row", static root =>
    {
        var frame = root.AddBehaviour<RectTransform>();
        frame.SizeDelta = new Vector2(860f, 210f);
        var back = root.AddBehaviour<Image>();
        back.Sprite = ArtNames.PanelRow;
        back.Type = ImageType.Sliced;
        back.RaycastTarget = false;
        var row = root.AddBehaviour<BoosterPanelItem>();
        row.Icon = PopupKit.Picture(root, "Icon", null, new Vector2(-330f, 0f), new Vector2(150f, 150f));
        row.amountText = PopupKit.Text(root, "Amount", "x1", 76f, new Vector2(-140f, 4f), new Vector2(200f, 110f));
        row.amountText.Wrap = false;
        row.amountText.Alignment = TextAnchor.MiddleLeft;
        row.CoinButton = PopupKit.Button(root, "CoinButton", "0", "Green", new Vector2(220f, 0f), new Vector2(340f, 150f), ArtNames.Icon("Coins"), 60f);
        row.costText = row.CoinButton.Owner.Find("Text")!.GetBehaviour<Label>();
        row.VideoButton = PopupKit.Button(root, "VideoButton", "FREE", "Purple", new Vector2(220f, 0f), new Vector2(340f, 150f), ArtNames.Icon("Video"), 60f);
    });
}
