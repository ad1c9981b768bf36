using System.Collections;
using System.Numerics;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Game;

/// <summary>
/// The reward reveal popup: the one popup through which the lobby shows goods, takes their price and credits
/// them. Each use goes through one class-wide opener with a reward map (and for purchases a cost map): the goods
/// are charged and credited at once, when the opener is called, and only then shown: one tile per entry stands
/// for a second, and the fly-out sends each tile to where it lives (coins burst into the coin bar, hearts to the
/// heart bar, everything else to the play button), calls the opener back with true and closes the popup. A
/// reveal cut short (replaced, closed, a scene change) has therefore lost nothing, and still calls back, once.
/// </summary>
public sealed partial class PurchasePanel : Popup
{
    /// <summary>The ways the popup runs, one per opener.</summary>
    public enum Sequence
    {
        Purchase,
        Bundle,
        BoosterPurchase,
        Reward,
        DailyReward,
        Payout,
        Chest,
    }

    /// <summary>How long the revealed goods stand before the fly-out.</summary>
    public const float RevealSeconds = 1f;

    /// <summary>How long the chest sequence shows its middle container first.</summary>
    public const float ChestOpenSeconds = 0.3f;

    public OrderedDictionary<Currency.ID, int> _cost = new();
    public OrderedDictionary<Currency.ID, int> _reward = new();

    /// <summary>The opener's callback; called with true, at most once.</summary>
    public Action<bool>? _OnComplete;

    /// <summary>The placement name of the doubling video (none for the daily reward).</summary>
    public string? _location;

    /// <summary>The continue flag that the reveal waits on (it is set at once: no tap is awaited).</summary>
    public bool _continue;

    /// <summary>The tiles made, in entry order.</summary>
    public List<PurchaseGood> purchaseGoodList = [];

    /// <summary>The saga map of the open scene, looked up by the fly-out; none outside the lobby.</summary>
    public SagaLevels.LevelsLoader? levelsLoader;

    // ----- set in the template -----
    public Template? purchaseGood;
    public RectTransform? purchaseGoodContainer;
    public Template? coinTemplate;
    public Button? btnContinue;
    public Label? txtContinue;
    public Image? Chest;
    public SceneObject? purchaseTitle;
    public SceneObject? videoTitle;
    public Button? reward2Times;
    public SceneObject? bundlePanel;

    /// <summary>The bundle view's icon slots; each image sits in a holder that is shown when its slot is used.</summary>
    public List<Image> BoosterIcon = [];

    public Label? bundleCoins;
    public SceneObject? MidContainer;

    /// <summary>The popup's own background, which dims the screen behind it.</summary>
    public Image? background;

    private bool _doublingAsked;
    private bool _doubled;

    public override ID id => ID.Purchase;

    /// <summary>Which opener started the popup.</summary>
    public Sequence Kind { get; private set; }

    /// <summary>True once the opener was called back.</summary>
    public bool CalledBack => _calledBack;

    private bool _calledBack;

    public override void SetBreadcrumbs() => PushBreadcrumb("Purchase Panel");

    // ----- openers -----

    /// <summary>
    /// A purchase (hearts for coins or a video): the cost's amounts are taken as coins (PurchasedInShop), the
    /// reward credited (PurchasedInGame). A reward of two goods or more opens the bundle view instead.
    /// </summary>
    public static PurchasePanel? Open(IEnumerable<KeyValuePair<Currency.ID, int>>? cost, IEnumerable<KeyValuePair<Currency.ID, int>>? reward, Action<bool>? onComplete)
    {
        var rewardMap = Map(reward);
        return Begin(rewardMap.Count >= 2 ? Sequence.Bundle : Sequence.Purchase, Map(cost), rewardMap, onComplete);
    }

    /// <summary>A bought offer pack: nothing is charged; a pack of two goods or more opens the bundle view.</summary>
    public static PurchasePanel? Open(IEnumerable<KeyValuePair<Currency.ID, int>>? reward, Action<bool>? onComplete) => Open(null, reward, onComplete);

    /// <summary>A booster bought with coins or a video: the cost as coins (ConsumedAtInGame), the booster credited (PurchasedInGame).</summary>
    public static PurchasePanel? PurchaseBooster(IEnumerable<KeyValuePair<Currency.ID, int>>? cost, IEnumerable<KeyValuePair<Currency.ID, int>>? reward, Action<bool>? onComplete) =>
        Begin(Sequence.BoosterPurchase, Map(cost), Map(reward), onComplete);

    /// <summary>
    /// A reward (the wheel's prize, free coins): credited with PurchasedInShop, unlimited hearts excepted (the caller
    /// credits their time); a video under <paramref name="location"/> doubles it.
    /// </summary>
    public static PurchasePanel? ShowReward(IEnumerable<KeyValuePair<Currency.ID, int>>? reward, Action<bool>? onComplete, string location) =>
        Begin(Sequence.Reward, new(), Map(reward), onComplete, location);

    /// <summary>The daily reward: as <see cref="ShowReward(IEnumerable{KeyValuePair{Currency.ID, int}}?, Action{bool}?, string)"/>, with a doubling video of no placement.</summary>
    public static PurchasePanel? ShowDailyReward(IEnumerable<KeyValuePair<Currency.ID, int>>? reward, Action<bool>? onComplete) =>
        Begin(Sequence.DailyReward, new(), Map(reward), onComplete);

    /// <summary>
    /// The payouts of a won level, already credited when the level was passed: the coins burst into
    /// <paramref name="coinBar"/> counting up from <paramref name="startValue"/> by their amount, over the undimmed
    /// lobby (so coins credited with them but still to fly in, a saga chest's, are not shown before their turn). The
    /// callback comes when the last coin lands; a payout without coins flies its goods out and then calls back.
    /// </summary>
    public static PurchasePanel? ShowPayouts(IGoodsBar? healthBar, ICoinBar? coinBar, int startValue, SceneObject? profileIcon, IEnumerable<KeyValuePair<Currency.ID, int>>? reward, Action<bool>? onComplete)
    {
        return Begin(Sequence.Payout, new(), Map(reward), onComplete, payoutBar: coinBar, payoutStart: startValue);
    }

    /// <summary>A chest's goods, shown and flown out; nothing is credited here.</summary>
    public static PurchasePanel? ShowChests(IEnumerable<KeyValuePair<Currency.ID, int>>? reward, Action<bool>? onComplete) =>
        Begin(Sequence.Chest, new(), Map(reward), onComplete);

    /// <summary>
    /// A reward or cost map in entry order, one entry per code: a code given twice counts once with the amounts
    /// added, so no goods are lost and every entry keeps its tile.
    /// </summary>
    public static OrderedDictionary<Currency.ID, int> Map(IEnumerable<KeyValuePair<Currency.ID, int>>? entries)
    {
        var map = new OrderedDictionary<Currency.ID, int>();
        foreach (var (code, amount) in entries ?? [])
        {
            if (map.TryGetValue(code, out var before))
            {
                Log.Warning($"The goods {code} are listed twice; the amounts are added.");
                map[code] = (int)Math.Clamp((long)before + amount, int.MinValue, int.MaxValue);
            }
            else
            {
                map.Add(code, amount);
            }
        }

        return map;
    }

    private ICoinBar? _payoutBar;
    private int _payoutStart;

    private static PurchasePanel? Begin(Sequence kind, OrderedDictionary<Currency.ID, int> cost, OrderedDictionary<Currency.ID, int> reward, Action<bool>? onComplete,
        string? location = null, ICoinBar? payoutBar = null, int payoutStart = 0)
    {
        ChargeAndCredit(kind, cost, reward);
        var panel = PopupManager.Get<PurchasePanel>(ID.Purchase, true);
        if (panel is null)
        {
            Log.Warning("The reward reveal has no popup in this scene; the goods were credited without it.");
            Guarded.Run(onComplete, true, "reward reveal callback");
            return null;
        }

        panel.Kind = kind;
        panel._cost = cost;
        panel._reward = reward;
        panel._OnComplete = onComplete;
        panel._location = location;
        panel._payoutBar = payoutBar;
        panel._payoutStart = payoutStart;
        if (kind == Sequence.Payout && panel.background is not null)
        {
            panel.background.Enabled = false;
        }

        panel.Open();
        panel.SetBreadcrumbs();
        panel.StartSequence(panel.Run());
        return panel;
    }

    /// <summary>
    /// Takes the price and credits the goods of one opening, at the moment of opening. Purchases take each cost
    /// amount as coins; the bundle view leaves no-ads and unlimited hearts to the grant of the bought offer, the
    /// rewards leave unlimited hearts to their caller; payouts (credited with the level) and chests credit nothing.
    /// </summary>
    public static void ChargeAndCredit(Sequence kind, IReadOnlyDictionary<Currency.ID, int> cost, IReadOnlyDictionary<Currency.ID, int> reward)
    {
        if (DataManager.instance is not { } store)
        {
            if (cost.Count + reward.Count > 0 && kind is not (Sequence.Payout or Sequence.Chest))
            {
                Log.Error("No player data store runs; the goods of the reward reveal cannot be credited.");
            }

            return;
        }

        var (charge, credit) = kind switch
        {
            Sequence.Purchase => (Economy.AccrualSource.PurchasedInShop, Economy.AccrualSource.PurchasedInGame),
            Sequence.Bundle => (Economy.AccrualSource.None, Economy.AccrualSource.PurchasedInShop),
            Sequence.BoosterPurchase => (Economy.AccrualSource.ConsumedAtInGame, Economy.AccrualSource.PurchasedInGame),
            Sequence.Reward or Sequence.DailyReward => (Economy.AccrualSource.None, Economy.AccrualSource.PurchasedInShop),
            _ => (Economy.AccrualSource.None, Economy.AccrualSource.None),
        };

        if (kind is Sequence.Purchase or Sequence.BoosterPurchase)
        {
            foreach (var amount in cost.Values)
            {
                store.ConsumeCoins(amount, charge);
            }
        }

        if (credit == Economy.AccrualSource.None)
        {
            return;
        }

        foreach (var (code, amount) in reward)
        {
            var creditedElsewhere = kind switch
            {
                Sequence.Bundle => code is Currency.ID.NoAds or Currency.ID.InfiniteHearts,
                Sequence.Reward or Sequence.DailyReward => code is Currency.ID.InfiniteHearts,
                _ => false,
            };
            if (!creditedElsewhere)
            {
                store.AddBooster(code.ToString(), amount, credit);
            }
        }
    }

    // ----- the sequences -----

    private IEnumerator Run() => Kind switch
    {
        Sequence.Bundle => ShowBundle(),
        Sequence.Purchase => ShowPurchase(enlarged: false),
        Sequence.BoosterPurchase => ShowPurchase(enlarged: true),
        Sequence.Reward => ShowReward(daily: false),
        Sequence.DailyReward => ShowReward(daily: true),
        Sequence.Payout => ShowPayouts(),
        _ => ShowChests(),
    };

    private IEnumerator ShowPurchase(bool enlarged)
    {
        Show(purchaseTitle, true);
        Show(videoTitle, false);
        HideRevealParts();
        Fill(enlarged);
        yield return Reveil();
        Show(purchaseTitle, false);
        yield return Out(false);
    }

    private IEnumerator ShowReward(bool daily)
    {
        if (reward2Times is not null)
        {
            reward2Times.OnClick.RemoveAllListeners();
            reward2Times.OnClick.AddListener(PlayVideo);
            reward2Times.Owner.SetActive(!_reward.ContainsKey(Currency.ID.InfiniteHearts));
        }

        Show(purchaseTitle, false);
        Show(videoTitle, true);
        HideRevealParts();
        Fill(enlarged: !daily);
        yield return Reveil();
        Show(videoTitle, false);
        if (!daily)
        {
            yield return WaitEndOfFrame.Instance;
        }

        yield return Out(false);
    }

    private IEnumerator ShowChests()
    {
        Show(MidContainer, true);
        Show(purchaseTitle, false);
        Show(videoTitle, false);
        HideRevealParts();
        yield return new WaitSeconds(ChestOpenSeconds);
        Show(MidContainer, false);
        Fill(enlarged: false);
        Show(purchaseTitle, _cost.Count > 0);
        Show(videoTitle, _cost.Count == 0);
        yield return Reveil();
        Show(purchaseTitle, false);
        Show(videoTitle, false);
        yield return Out(false);
    }

    /// <summary>The payouts: coins burst into the coin bar (the last landing coin calls back and closes); other goods stand by.</summary>
    private IEnumerator ShowPayouts()
    {
        Show(purchaseTitle, false);
        Show(videoTitle, false);
        HideRevealParts();
        yield return new WaitSeconds(0.01f);
        var coins = false;
        foreach (var (code, amount) in _reward)
        {
            if (code == Currency.ID.Coins && coinTemplate is not null)
            {
                coins = true;
                var coin = Runtime.Instantiate(coinTemplate, Owner).GetBehaviour<PurchaseGood>()!;
                coin.PopulateData(code.ToString(), Economy.GetCurrencyIcon(code), amount);
                coin.Owner.GetBehaviour<RectTransform>()!.AnchoredPosition = Vector2.Zero;
                purchaseGoodList.Add(coin);
                StartSequence(CoinEffect(coin, _payoutStart, _payoutBar, amount, PayoutCoins, GoodsFlights.BarStep(_payoutBar, _payoutStart + amount, fixedEnd: true)));
            }
            else
            {
                AddTile(code, amount, enlarged: false);
            }
        }

        yield return new WaitSeconds(0.01f);
        StopGridLayout();
        if (!coins)
        {
            // Nothing will land to end the popup: the other goods fly out after their reveal, and it calls back.
            yield return new WaitSeconds(RevealSeconds);
            yield return Out(false);
        }
    }

    /// <summary>
    /// The bundle view of a bought pack: one icon slot per goods but coins (whose amount shows on its own line),
    /// and no fly-out; <see cref="Continue"/> ends it. Goods beyond the slots get no icon (they were credited).
    /// </summary>
    private IEnumerator ShowBundle()
    {
        Log.Info("BundleCalled");
        Show(bundlePanel, true);
        Show(txtContinue?.Owner, false);
        Show(purchaseTitle, false);
        Show(videoTitle, false);
        Show(Chest?.Owner, false);
        Show(btnContinue?.Owner, false);
        var slot = 0;
        foreach (var (code, amount) in _reward)
        {
            if (code == Currency.ID.Coins)
            {
                if (bundleCoins is not null)
                {
                    bundleCoins.Text = PurchaseGood.AmountText(code.ToString(), amount);
                    bundleCoins.Owner.Parent?.SetActive(true);
                }

                continue;
            }

            if (slot >= BoosterIcon.Count)
            {
                Log.Warning($"The bundle view has {BoosterIcon.Count} icon slots; {code} x{amount} is shown without one.");
                continue;
            }

            var image = BoosterIcon[slot++];
            image.Owner.Parent?.SetActive(true);
            image.Sprite = Economy.GetCurrencyIcon(code) ?? ArtNames.Icon(code.ToString());
            if (image.Owner.Parent?.Find("Amount")?.GetBehaviour<Label>() is { } label)
            {
                label.Text = PurchaseGood.AmountText(code.ToString(), amount);
            }
        }

        CentreSlots(slot);
        yield break;
    }

    /// <summary>The used icon slots stand in a row centred in the bundle view.</summary>
    private void CentreSlots(int used)
    {
        for (var i = 0; i < used; i++)
        {
            if (BoosterIcon[i].Owner.Parent?.GetBehaviour<RectTransform>() is { } holder)
            {
                holder.AnchoredPosition = new Vector2((i - (used - 1) / 2f) * BundleSlotSpacing, holder.AnchoredPosition.Y);
            }
        }
    }

    /// <summary>The bundle view's way out: the opener hears true and the popup closes.</summary>
    public void Continue()
    {
        CallBackOnce();
        Close();
    }

    /// <summary>Goods stand on screen for a second with the chest shown; no tap is awaited.</summary>
    public IEnumerator Reveil()
    {
        Show(btnContinue?.Owner, true);
        Show(txtContinue?.Owner, true);
        Show(Chest?.Owner, true);
        _continue = true;
        yield return new WaitUntil(() => _continue);
        Show(txtContinue?.Owner, false);
        Show(btnContinue?.Owner, false);
        yield return new WaitSeconds(RevealSeconds);
    }

    private void HideRevealParts()
    {
        Show(Chest?.Owner, false);
        Show(txtContinue?.Owner, false);
        Show(btnContinue?.Owner, false);
    }

    /// <summary>One tile per reward entry, in entry order.</summary>
    private void Fill(bool enlarged)
    {
        foreach (var (code, amount) in _reward)
        {
            AddTile(code, amount, enlarged);
        }
    }

    private void AddTile(Currency.ID code, int amount, bool enlarged)
    {
        if (purchaseGood is null || purchaseGoodContainer is null)
        {
            return;
        }

        var tile = Runtime.Instantiate(purchaseGood, purchaseGoodContainer.Owner).GetBehaviour<PurchaseGood>()!;
        tile.PopulateData(code.ToString(), Economy.GetCurrencyIcon(code), amount);
        if (enlarged)
        {
            tile.Enlarge();
        }

        purchaseGoodList.Add(tile);
    }

    private void StopGridLayout()
    {
        if (purchaseGoodContainer?.Owner.GetBehaviour<GridLayoutGroup>() is { } grid)
        {
            UiSystem.Of(Runtime).ForceLayout();
            grid.Enabled = false;
        }
    }

    // ----- doubling -----

    /// <summary>The double-reward button: a watched video credits every entry again (EarnedFromAd) and doubles the tiles' texts.</summary>
    public void PlayVideo()
    {
        if (_doublingAsked || _doubled)
        {
            return;
        }

        _doublingAsked = true;
        RewardedVideoPanel.Open(_location ?? "", OnDoublingVideo);
    }

    private void OnDoublingVideo(bool success)
    {
        _doublingAsked = false;
        if (!success || _doubled)
        {
            return;
        }

        _doubled = true;
        var store = DataManager.instance;
        var i = 0;
        foreach (var (code, amount) in _reward)
        {
            // Unlimited-hearts time and no-ads belong to their callers; a reward holding them offers no doubling.
            if (code is not (Currency.ID.InfiniteHearts or Currency.ID.NoAds))
            {
                store?.AddBooster(code.ToString(), amount, Economy.AccrualSource.EarnedFromAd);
                if (i < purchaseGoodList.Count && purchaseGoodList[i] is { IsAlive: true } tile)
                {
                    tile.ShowDoubled();
                }
            }

            i++;
        }

        if (reward2Times is { IsAlive: true })
        {
            reward2Times.Owner.SetActive(false);
        }
    }

    // ----- the end -----

    protected override void OnDestroy()
    {
        // Cut short (replaced, closed, a scene change): the goods were credited, so the opener hears so.
        FinishBursts();
        if (_cameraSpace && levelsLoader is { IsAlive: true } map)
        {
            _cameraSpace = false;
            map.ActiveCameraSpace(false);
        }

        CallBackOnce();
    }

    private void CallBackOnce()
    {
        if (_calledBack)
        {
            return;
        }

        _calledBack = true;
        var callback = _OnComplete;
        _OnComplete = null;
        Guarded.Run(callback, true, "reward reveal callback");
    }

    private static void Show(SceneObject? part, bool shown)
    {
        if (part is { IsAlive: true })
        {
            part.SetActive(shown);
        }
    }
}
