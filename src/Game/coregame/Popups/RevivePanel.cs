using System.Numerics;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Game;

/// <summary>
/// The revive offer: when the ramp is full (or a bomb went off) the player may go on with the same game for a
/// rewarded video, for coins or for one heart, or give up and see the level-failed popup. The bomb variant shows the bomb count
/// down and explode. The k-th revive of a game is priced by entry k - 1 of the shop's revive offers (the last
/// entry for later ones).
/// </summary>
public sealed class RevivePanel : WinStreakWarningPopup
{
    public const string VideoPlacement = "Revive";
    public const float BombStartDelay = 1f;

    public Action<bool>? _Revive;
    public Action<bool>? _Retry;

    /// <summary>Whether a revive can still move tiles now; a revive is charged only when it can.</summary>
    public Func<bool>? _CanRevive;

    public BoosterPurshase? boosterPurshase;
    public Button? videoBtn;
    public Button? coinBtn;
    public Button? continueBtn;

    /// <summary>Revive for one heart (booked as a failed try of the level).</summary>
    public Button? heartBtn;
    public Label? coinText;
    public Label? costText;
    public Label? levelText;
    public Label? title;
    public int cost;

    public SceneObject? bombReviveContainer;
    public SceneObject? reviveContainer;
    public ReviveBombView? bomb;
    public Image? tile;

    /// <summary>The bomb countdown, from 4.</summary>
    public int counter = 4;

    /// <summary>The opacity group of the whole offer, faded out when the player gives up.</summary>
    public CanvasGroup? content;

    private bool _revived;
    private bool _waitingForVideo;
    private bool _gaveUp;

    public override ID id => ID.Revive;

    public override void SetBreadcrumbs() => PushBreadcrumb("Revive Panel");

    /// <summary>True once a revive was paid for (the offer then closes).</summary>
    public bool Revived => _revived;

    /// <summary>
    /// Opens the offer over the open popups. <paramref name="revive"/> hears true once a revive was paid for;
    /// <paramref name="retry"/> hears true when the player gave up and retried from the level-failed popup.
    /// <paramref name="canRevive"/>, when given, tells whether a revive can move tiles now; while it cannot,
    /// nothing is charged and only the give-up is offered.
    /// </summary>
    public static RevivePanel? Open(LevelStatus levelStatus, int purchaseIndex, Action<bool> revive, Action<bool> retry, Func<bool>? canRevive = null)
    {
        var panel = PopupManager.Get<RevivePanel>(ID.Revive);
        if (panel is null)
        {
            Log.Warning("The revive offer has no popup in this scene.");
            return null;
        }

        panel._Revive = revive;
        panel._Retry = retry;
        panel._CanRevive = canRevive;
        panel.boosterPurshase = PriceEntry(DataManager.instance?.shopMeta.RevivePurshase, purchaseIndex);
        panel.Fill();
        panel.Open();
        panel.SetBreadcrumbs();
        if (levelStatus == LevelStatus.FailBomb)
        {
            panel.bombReviveContainer?.SetActive(true);
            panel.reviveContainer?.SetActive(false);
            if (panel.title is not null)
            {
                panel.title.Text = "BOOM!";
            }

            panel.bomb?.AddBomb(panel.counter);
            panel.After(BombStartDelay, panel.Timer, nameof(Timer));
        }

        return panel;
    }

    /// <summary>The price entry of an offer: the index kept inside the list; none when the list is missing or empty.</summary>
    public static BoosterPurshase? PriceEntry(IReadOnlyList<BoosterPurshase?>? entries, int purchaseIndex)
    {
        if (entries is null || entries.Count == 0)
        {
            Log.Warning("The shop has no revive offers; the revive is offered for a video.");
            return null;
        }

        return entries[Math.Clamp(purchaseIndex, 0, entries.Count - 1)];
    }

    private bool CanRevive() => _CanRevive?.Invoke() ?? true;

    /// <summary>
    /// The buttons and the price. One row: the video button for a row that costs nothing, the coin button for one
    /// that costs coins. More rows: both, priced by row 1 when row 0 is the free one, else by row 0. No row at all:
    /// the video button alone.
    /// </summary>
    private void Fill()
    {
        var rows = boosterPurshase?.Value.Where(static r => r is not null).ToList() ?? [];
        bool video;
        bool coins;
        ShopHeartPurshase? price;
        if (rows.Count == 0)
        {
            (video, coins, price) = (true, false, null);
        }
        else if (rows.Count == 1)
        {
            price = rows[0];
            (video, coins) = (price.Cost <= 0, price.Cost > 0);
        }
        else
        {
            price = rows[0].Cost <= 0 ? rows[1] : rows[0];
            (video, coins) = (true, true);
        }

        cost = Math.Max(0, price?.Cost ?? 0);
        if (costText is not null)
        {
            costText.Text = PopupKit.Number(cost);
        }

        ShowPayButtons(video, coins);
        videoBtn?.OnClick.AddListener(VideoRevive);
        coinBtn?.OnClick.AddListener(() => UseCoins(cost, Economy.AccrualSource.ConsumedAtReviveGame));
        heartBtn?.OnClick.AddListener(UseHeart);
        continueBtn?.OnClick.AddListener(OnContinue);
        if (!CanRevive())
        {
            Log.Info("A revive cannot move tiles now; only the give-up is offered.");
            ShowPayButtons(false, false);
        }

        ShowCoins();
        if (levelText is not null)
        {
            levelText.Text = "LEVEL " + PopupKit.Number(Prefs.GetInt("NextLevel") + 1);
        }
    }

    private void ShowPayButtons(bool video, bool coins)
    {
        videoBtn?.Owner.SetActive(video);
        coinBtn?.Owner.SetActive(coins);
        heartBtn?.Owner.SetActive(video || coins);

        // One button stands in the middle of the row.
        if (videoBtn is not null)
        {
            videoBtn.RectTransform.AnchoredPosition = new Vector2(coins ? -220f : 0f, videoBtn.RectTransform.AnchoredPosition.Y);
        }

        if (coinBtn is not null)
        {
            coinBtn.RectTransform.AnchoredPosition = new Vector2(video ? 220f : 0f, coinBtn.RectTransform.AnchoredPosition.Y);
        }
    }

    private void ShowCoins()
    {
        if (coinText is not null)
        {
            coinText.Text = PopupKit.Number(DataManager.instance?.GetCoins() ?? 0);
        }
    }

    /// <summary>May a revive be paid now? Not twice, not while a video is on, not when it would move no tile.</summary>
    private bool MayPay()
    {
        if (_revived || _waitingForVideo || _gaveUp || IsClosing)
        {
            return false;
        }

        if (!CanRevive())
        {
            Log.Warning("A revive cannot move tiles now; nothing is charged.");
            ShowPayButtons(false, false);
            return false;
        }

        return true;
    }

    /// <summary>The video button: a watched video revives; a failed or closed one leaves the offer as it was.</summary>
    public void VideoRevive()
    {
        if (!MayPay())
        {
            return;
        }

        _waitingForVideo = true;
        LobbyPopups.RewardedVideo(VideoPlacement, success =>
        {
            _waitingForVideo = false;
            if (success && IsAlive && !IsClosing && !_revived && CanRevive())
            {
                Revive();
            }
        });
    }

    /// <summary>The coin button: too few coins opens the shop over the offer; otherwise the price is taken and the game goes on.</summary>
    public void UseCoins(int costValue, Economy.AccrualSource source)
    {
        if (!MayPay() || DataManager.instance is not { } store)
        {
            return;
        }

        Log.Info(PopupKit.Number(store.GetCoins()) + "                     " + PopupKit.Number(costValue));
        if (store.GetCoins() < costValue)
        {
            OpenShop();
            return;
        }

        store.levelStats.status = LevelStatus.OnGoing;
        store.ConsumeCoins(costValue, source);
        AnalyticsManager.Instance?.SendAnalyticsVirtualCurrencyPayment("Revive", "Revive", 1, costValue, "Coins");
        Revive();
    }

    /// <summary>A revive for one heart, booked as a failed try of the level; no heart left opens the shop.</summary>
    public void UseHeart()
    {
        if (!MayPay() || DataManager.instance is not { } store)
        {
            return;
        }

        if (store.GetHearts() <= 0)
        {
            OpenShop();
            return;
        }

        store.SetLevelStatus(LevelStatus.Fail);
        store.levelStats.status = LevelStatus.OnGoing;
        store.ConsumeHearts(1, Economy.AccrualSource.ConsumedAtEndGame);
        Revive();
    }

    private void OpenShop()
    {
        Log.Info("Shop");
        LobbyPopups.Shop(_ =>
        {
            if (IsAlive)
            {
                ShowCoins();
            }
        });
    }

    private void Revive()
    {
        _revived = true;
        if (DataManager.instance is { } store)
        {
            store.levelStats.status = LevelStatus.OnGoing;
        }

        CancelInvoke(nameof(Timer));
        _Revive?.Invoke(true);
        Close();
    }

    /// <summary>
    /// The give-up button: while a win streak runs, the first press only warns that it will be lost; then the
    /// streak ends, the offer fades out and the level-failed popup opens over it.
    /// </summary>
    public void OnContinue()
    {
        if (_revived || _gaveUp || IsClosing)
        {
            return;
        }

        if (!StreakMayBeLost())
        {
            ShowWinStreakWarning();
            return;
        }

        _gaveUp = true;
        if (content is not null)
        {
            PopupKit.Fade(content, 0f, 0.5f);
            content.BlocksRaycasts = false;
        }

        DataManager.instance?.SetWinStreakCurrent(0);
        LevelFailPanel.Open(retried =>
        {
            if (!retried)
            {
                return;
            }

            LostGame.Book();
            if (DataManager.instance is { } store)
            {
                store.levelStats.status = LevelStatus.OnGoing;
            }

            _Retry?.Invoke(true);
            Close();
        }, DataManager.instance?.sagaLevel);
    }

    /// <summary>Leaves for the lobby without a revive: the loss is booked and the streak ends.</summary>
    public void CloseBtn()
    {
        if (_revived || IsClosing)
        {
            return;
        }

        LostGame.Book();
        ScenesController.Instance?.ActivateLobbyScene();
    }

    /// <summary>One step of the bomb countdown; from 4 the bomb shows 3, 2, 1 and 0 at 1 to 4 s and explodes at 5 s.</summary>
    public void Timer()
    {
        if (bomb is null)
        {
            return;
        }

        bomb.counter = counter;
        counter -= 1;
        bomb.ActiveBomb(static _ => { });
        if (counter < 0)
        {
            tile?.Owner.SetActive(false);
            bomb.Explosion(static _ => { }, 0.4f);
            return;
        }

        bomb.UpdateCounter(static _ => { });
        After(1f, Timer, nameof(Timer));
    }

    /// <summary>The offer's layout: the ordinary and the bomb body, the pay buttons, the give-up and the warning.</summary>
    public static PopupTemplate Template => PopupTemplate.Of<RevivePanel>("Revive Panel", static (root, panel) =>
    {
        panel.content = PopupKit.Group(root);
        PopupKit.Backdrop(root);
        panel.coinText = PopupKit.Counter(root, "CoinBar", ArtNames.Icon("Coins"), PopupKit.CounterPosition);

        var size = new Vector2(960f, 1240f);
        var card = PopupKit.Panel(root, size, -20f, "OUT OF SPACE!", out panel.title).Owner;
        panel.levelText = PopupKit.Text(card, "Level", "LEVEL 1", 58f, new Vector2(0f, 460f), new Vector2(700f, 80f), PopupKit.Soft);

        var other = PopupKit.Element(card, "Content", new Vector2(0f, 150f), new Vector2(900f, 520f)).Owner;
        panel.other = other;
        var ordinary = PopupKit.Element(other, "Revive", Vector2.Zero, new Vector2(900f, 520f)).Owner;
        panel.reviveContainer = ordinary;
        PopupKit.Picture(ordinary, "Ramp", ArtNames.RampFull, new Vector2(0f, 100f), new Vector2(820f, 250f));
        PopupKit.Text(ordinary, "Text", "The ramp is full! Clear three tiles off it and keep playing.", 48f, new Vector2(0f, -150f), new Vector2(840f, 180f));

        var bombBody = PopupKit.Element(other, "BombRevive", Vector2.Zero, new Vector2(900f, 520f)).Owner;
        panel.bombReviveContainer = bombBody;
        panel.tile = PopupKit.Picture(bombBody, "Tile", "Red7", new Vector2(0f, 90f), new Vector2(250f, 250f));
        panel.bomb = ReviveBombView.Build(bombBody, new Vector2(0f, 100f), 240f);
        PopupKit.Text(bombBody, "Text", "A bomb went off! Bring its tiles back and keep playing.", 48f, new Vector2(0f, -150f), new Vector2(840f, 180f));
        bombBody.SetActive(false);

        panel.BuildWinStreakWarning(card, 150f, "Give up now and you lose your win streak!");

        panel.videoBtn = PopupKit.Button(card, "Video", "FREE", "Purple", new Vector2(-220f, -215f), new Vector2(400f, 160f), ArtNames.Icon("Video"), 64f);
        panel.coinBtn = PopupKit.Button(card, "Coins", "0", "Green", new Vector2(220f, -215f), new Vector2(400f, 160f), ArtNames.Icon("Coins"), 64f);
        panel.costText = panel.coinBtn.Owner.Find("Text")!.GetBehaviour<Label>();
        panel.heartBtn = PopupKit.Button(card, "Heart", "1", "Blue", new Vector2(0f, -390f), new Vector2(400f, 140f), ArtNames.Icon("Hearts"), 60f);
        panel.continueBtn = PopupKit.Button(card, "GiveUp", "Give up", "Gray", new Vector2(0f, -545f), new Vector2(360f, 110f), null, 50f);
        PopupKit.PopIn(card);
    });
}
