using System.Collections;
using System.Numerics;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Game;
using SagaLevels;

/// <summary>
/// The chest reward popup: a closed chest waits for a tap, opens, spreads its goods as tiles and flies them one
/// by one to the coin bar, the heart bar or the play button, and then reports to its opener and closes. It only
/// shows goods: a saga chest is credited when its level is passed, a win-streak chest by the win-streak map before
/// it opens this popup. The opener hears once, whichever way the popup goes (its end, a replacing popup, every
/// popup closed, a scene change), so nothing waits on it for ever.
/// </summary>
public sealed class ChestRewardPanel : Popup
{
    /// <summary>Seconds the opening animation runs before the tiles are made (1 s, the prompt's fade, 0.75 s).</summary>
    public const float OpenSeconds = 1f;

    public const float AfterOpenSeconds = 0.75f;

    public const float PromptFadeSeconds = 0.2f;

    /// <summary>Seconds of the spread and the wait after it.</summary>
    public const float SpreadSeconds = 0.5f;

    public const float AfterSpreadSeconds = 0.9f;

    /// <summary>Seconds each tile's turn takes, but coins (whose burst sets its own length).</summary>
    public const float TileTurnSeconds = 0.8f;

    public const float AfterLastTileSeconds = 1f;

    public const int BurstCoins = 5;

    public const string OpenTrigger = "Open";

    public OrderedDictionary<Currency.ID, int> _cost = new();
    public OrderedDictionary<Currency.ID, int> _reward = new();

    // ----- set in the template -----
    public SceneObject? Title;
    public Animator? animator;
    public Button? btnContinue;
    public Chests? chests;
    public Image? TapToContinue;
    public Image? background;
    public Template? purchaseGood;
    public Template? coinTemplate;
    public Template? coinParticleEffect;
    public Template? heartParticleEffect;
    public Template? boosterParticleEffect;
    public List<Vector2> startAnchorPosition = GoodsFlights.DefaultStartAnchors();
    public List<float> moveTimes = GoodsFlights.DefaultMoveTimes();
    public RectTransform? purchaseGoodContainer;

    // ----- state -----

    /// <summary>Set by the tap that opens the chest.</summary>
    public bool _continue;

    public Action<bool>? _OnComplete;

    public List<PurchaseGood> purchaseGoodList = [];

    /// <summary>The saga map whose bars and play button the goods fly to; none outside the lobby.</summary>
    public LevelsLoader? levelsLoader;

    private GoodsFlights? _flights;
    private bool _calledBack;
    private bool _cameraSpace;

    public override ID id => ID.ChestReward;

    /// <summary>True for the win-streak variant.</summary>
    public bool IsWinStreak { get; private set; }

    public bool CalledBack => _calledBack;

    public override void SetBreadcrumbs() => PushBreadcrumb("Chest Reward");

    protected override void OnCreate()
    {
        base.OnCreate();
        btnContinue?.OnClick.AddListener(() => _continue = true);
    }

    // ----- openers -----

    /// <summary>
    /// A chest's goods, as the win-streak map (or any other opener) has them: the popup opens over what is shown
    /// with the art of <paramref name="chestCode"/> and <paramref name="onClosed"/> is called once when it has gone.
    /// </summary>
    public static ChestRewardPanel? Open(IEnumerable<Goods?>? goods, Action? onClosed, string? chestCode = null)
    {
        var map = DataManager.instance?.GetLevelLoader();
        return WInStreakShowChests(ChestGoods.RewardMap(goods), map, chestCode ?? Chests.DefaultCode, _ => onClosed?.Invoke());
    }

    /// <summary>The saga chest of a passed level: the popup replaces the top popup; its goods were credited with the level.</summary>
    public static ChestRewardPanel? ShowChests(IEnumerable<KeyValuePair<Currency.ID, int>>? reward, LevelsLoader? levelsLoader, Action<bool>? onComplete) =>
        Begin(reward, levelsLoader, null, onComplete, replaceTop: true);

    /// <summary>A win-streak chest: the popup goes over the win-streak map, with that chest's art.</summary>
    public static ChestRewardPanel? WInStreakShowChests(IEnumerable<KeyValuePair<Currency.ID, int>>? reward, LevelsLoader? levelsLoader, string chestCode, Action<bool>? onComplete) =>
        Begin(reward, levelsLoader, chestCode, onComplete, replaceTop: false);

    private static ChestRewardPanel? Begin(IEnumerable<KeyValuePair<Currency.ID, int>>? reward, LevelsLoader? levelsLoader, string? chestCode, Action<bool>? onComplete, bool replaceTop)
    {
        var panel = PopupManager.Get<ChestRewardPanel>(ID.ChestReward, replaceTop);
        if (panel is null)
        {
            Log.Warning("The chest reward has no popup in this scene; its goods were credited without it.");
            Guarded.Run(onComplete, true, "chest reward callback");
            return null;
        }

        panel._OnComplete = onComplete;
        panel.levelsLoader = levelsLoader;
        panel._cost = new();
        panel._reward = PurchasePanel.Map(reward);
        panel.Open();
        panel.SetBreadcrumbs();
        if (chestCode is not null)
        {
            panel.IsWinStreak = true;
            panel.chests?.UpdateAnimationSprites(chestCode);
            panel.chests?.ShowFrame(ArtNames.Chest(chestCode, "close"));
        }

        panel.StartSequence(panel.IsWinStreak ? panel.WinStreakSequence() : panel.SagaSequence());
        return panel;
    }

    // ----- the sequences -----

    private IEnumerator SagaSequence()
    {
        yield return Reveal();
        Log.Info("Reveil");
        if (_reward.Count == 4 && purchaseGoodContainer?.Owner.GetBehaviour<GridLayoutGroup>() is { } grid)
        {
            grid.ConstraintCount = 2;
        }

        BuildTiles();
        Log.Info("purchaseGoodList.Count " + PopupKit.Number(purchaseGoodList.Count));
        CameraSpace(true);
        yield return new WaitSeconds(0.01f);
        yield return Flights();
        yield return Completion();
    }

    private IEnumerator WinStreakSequence()
    {
        CameraSpace(true);
        if (Owner.GetBehaviour<FadeEffect>() is { } fade)
        {
            fade.Enabled = false;
        }

        var group = PopupKit.Group(Owner);
        group.Alpha = 0f;
        yield return new WaitSeconds(1f);
        group.FadeTo(1f, 0.5f).SetLink(Owner);
        yield return Reveal();
        Log.Info("Reveil");
        BuildTiles();
        yield return new WaitSeconds(0.01f);
        yield return Flights();
        yield return Completion();
    }

    /// <summary>Waits for the tap, then the chest opens: the title goes, the prompt fades, the button is off.</summary>
    private IEnumerator Reveal()
    {
        yield return new WaitUntil(() => _continue);
        animator?.SetTrigger(OpenTrigger);
        yield return new WaitSeconds(OpenSeconds);
        Title?.SetActive(false);
        if (TapToContinue is { } prompt)
        {
            prompt.FadeTo(0f, PromptFadeSeconds).SetLink(Owner).OnComplete(() => prompt.Owner.SetActive(false));
        }

        if (btnContinue is not null)
        {
            btnContinue.Interactable = false;
        }

        yield return new WaitSeconds(AfterOpenSeconds);
    }

    /// <summary>One tile per reward entry, in the opener's order, all hidden until the spread.</summary>
    private void BuildTiles()
    {
        if (purchaseGood is null || purchaseGoodContainer is null)
        {
            return;
        }

        foreach (var (code, amount) in _reward)
        {
            var tile = Runtime.Instantiate(purchaseGood, purchaseGoodContainer.Owner).GetBehaviour<PurchaseGood>()!;
            tile.PopulateData(code.ToString(), Economy.GetCurrencyIcon(code) ?? ArtNames.Icon(code.ToString()), amount);
            purchaseGoodList.Add(tile);
            tile.icon?.Owner.SetActive(false);
            tile.Ray?.Owner.SetActive(false);
            tile.amountText?.Owner.SetActive(false);
        }
    }

    private IEnumerator Flights()
    {
        // The spread: each tile grows from the chest to its place in the grid.
        TapToContinue?.Owner.SetActive(false);
        UiSystem.Of(Runtime).ForceLayout();
        if (purchaseGoodContainer?.Owner.GetBehaviour<GridLayoutGroup>() is { } grid)
        {
            grid.Enabled = false;
        }

        foreach (var tile in purchaseGoodList)
        {
            var place = tile.Owner.Position;
            tile.Owner.Position = Owner.Position;
            tile.Owner.LocalScale = new Vector2(0.3f, 0.3f);
            if (tile.IsEnlarged && tile.icon is not null)
            {
                tile.icon.Owner.LocalScale = new Vector2(1.2f, 1.2f);
            }

            tile.Owner.ScaleTo(1f, SpreadSeconds).SetLink(tile.Owner);
            tile.Owner.MoveTo(place, SpreadSeconds).SetLink(tile.Owner);
            tile.icon?.Owner.SetActive(true);
            tile.amountText?.Owner.SetActive(true);
        }

        StartSequence(FadeAfterSpread());
        yield return new WaitSeconds(AfterSpreadSeconds);

        // The flights, one tile after the other.
        var flights = FlightsSetUp();
        foreach (var tile in purchaseGoodList.ToList())
        {
            if (!tile.IsAlive)
            {
                continue;
            }

            GoodsFlights.LeaveAmountBehind(tile);
            switch (tile.code)
            {
                case PurchaseGood.CoinsCode:
                    yield return FlyCoins(tile, flights);
                    break;
                case PurchaseGood.HeartsCode:
                case PurchaseGood.InfiniteHeartsCode:
                    flights.Heart(tile);
                    yield return new WaitSeconds(TileTurnSeconds);
                    break;
                default:
                    flights.Goods(tile);
                    yield return new WaitSeconds(TileTurnSeconds);
                    break;
            }
        }
    }

    /// <summary>When the spread has ended the backdrop fades, then the chest.</summary>
    private IEnumerator FadeAfterSpread()
    {
        yield return new WaitSeconds(SpreadSeconds);
        if (background is { IsAlive: true })
        {
            background.FadeTo(0f, 0.5f).SetLink(Owner);
        }

        yield return new WaitSeconds(0.5f);
        if (chests is { IsAlive: true })
        {
            PopupKit.Group(chests.Owner).FadeTo(0f, 0.5f).SetLink(Owner);
        }
    }

    private IEnumerator FlyCoins(PurchaseGood tile, GoodsFlights flights)
    {
        var bar = levelsLoader is { IsAlive: true } map ? map.coinBar : null;
        var amount = tile.shownAmount;
        bar?.BeginCountUp(amount);
        var start = bar is null ? 0 : (int)bar.currentValue;
        yield return flights.Coins(tile, start, bar, amount, BurstCoins, GoodsFlights.BarStep(bar, start + amount));
        tile.Owner.SetActive(false);
    }

    private GoodsFlights FlightsSetUp()
    {
        var flights = _flights ??= new GoodsFlights(this);
        flights.CoinTemplate = coinTemplate;
        flights.CoinEffect = coinParticleEffect;
        flights.ArrivalEffect = heartParticleEffect;
        flights.StartAnchors = startAnchorPosition;
        flights.MoveTimes = moveTimes;
        flights.HeartPoint = PopupKit.CounterPosition;
        flights.CoinPoint = PopupKit.CounterPosition;
        flights.PlayButtonPoint = new Vector2(0f, -760f);
        flights.Map = levelsLoader;
        return flights;
    }

    private IEnumerator Completion()
    {
        yield return new WaitSeconds(AfterLastTileSeconds);
        CameraSpace(false);
        CallBackOnce();
        Close();
    }

    // ----- the end -----

    protected override void OnDestroy()
    {
        // Gone before its end (replaced, every popup closed, a scene change): the count ends and the opener hears.
        _flights?.FinishBursts();
        CameraSpace(false);
        CallBackOnce();
    }

    private void CameraSpace(bool on)
    {
        if (levelsLoader is not { IsAlive: true } map || _cameraSpace == on)
        {
            return;
        }

        _cameraSpace = on;
        map.ActiveCameraSpace(on);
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
        Guarded.Run(callback, true, "chest reward callback");
    }

    // ----- the template -----

    /// <summary>
    /// The popup's layout: the dimming backdrop, the title, the chest with its shine behind it, the prompt, the
    /// goods grid and a screen-wide button that takes the tap; the chest's opening is an animation triggered by
    /// "Open" that steps the chest through its frames and starts the shine.
    /// </summary>
    public static PopupTemplate Template => PopupTemplate.Of<ChestRewardPanel>("Chest Reward Panel", static (root, panel) =>
    {
        panel.background = PopupKit.Backdrop(root);
        root.AddBehaviour<FadeEffect>();
        var ribbon = PopupKit.Picture(root, "Title", ArtNames.Ribbon, new Vector2(0f, 560f), new Vector2(820f, 170f));
        ribbon.Type = ImageType.Sliced;
        PopupKit.Text(ribbon.Owner, "Text", "CHEST REWARD", 72f, new Vector2(0f, 12f), new Vector2(700f, 100f), Color.White).Wrap = false;
        panel.Title = ribbon.Owner;

        var chest = ChestTemplates.ImageChest(root, "Chest", new Vector2(560f, 520f), motion: false);
        chest.Owner.GetBehaviour<RectTransform>()!.AnchoredPosition = new Vector2(0f, 40f);
        chest.bottomShineRay = Behind(chest, "BottomShine", ArtNames.Shine, new Vector2(0f, -120f), new Vector2(760f, 300f));
        chest.shineRay1 = Behind(chest, "ShineRay1", ArtNames.Ray, Vector2.Zero, new Vector2(980f, 980f));
        chest.shineRay2 = Behind(chest, "ShineRay2", ArtNames.RayWhite, Vector2.Zero, new Vector2(820f, 820f));
        foreach (var ray in new[] { chest.shineRay1, chest.shineRay2 })
        {
            ray.FillMethod = FillMethod.Radial360;
            ray.FillAmount = ray == chest.shineRay1 ? 1f : 0f;
        }

        chest.starRay = Behind(chest, "Stars", ArtNames.Sparkles, new Vector2(0f, 40f), new Vector2(700f, 700f));
        panel.chests = chest;

        var prompt = PopupKit.Picture(root, "TapToContinue", ArtNames.HandCursor, new Vector2(150f, -330f), new Vector2(130f, 130f));
        prompt.RaycastTarget = false;
        var label = PopupKit.Text(prompt.Owner, "Text", "Tap to open", 60f, new Vector2(-150f, -110f), new Vector2(600f, 90f), Color.White);
        label.Wrap = false;
        label.RaycastTarget = false;
        Bob(prompt.Owner.AddBehaviour<Animator>(), prompt.Owner);
        panel.TapToContinue = prompt;

        var container = PopupKit.Element(root, "Goods", new Vector2(0f, -420f), new Vector2(960f, 720f));
        var grid = container.Owner.AddBehaviour<GridLayoutGroup>();
        grid.CellSize = PurchaseGood.CellSize;
        grid.Spacing = new Vector2(20f, 30f);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 3;
        grid.ChildAlignment = TextAnchor.MiddleCenter;
        panel.purchaseGoodContainer = container;
        panel.purchaseGood = PurchaseGood.Template("Chest Good", coin: false);
        panel.coinTemplate = PurchaseGood.Template("Coin", coin: true);
        panel.coinParticleEffect = PurchasePanel.Landing("Coin Landed", ArtNames.ParticleCoin, PopupKit.Gold);
        panel.heartParticleEffect = PurchasePanel.Landing("Goods Landed", ArtNames.Sparkles, Color.White);
        panel.boosterParticleEffect = panel.heartParticleEffect;

        panel.btnContinue = Ui.CreateButton(root, "Continue", null, null, GameRuntime.ReferenceSize, Color.Clear);
        panel.btnContinue.RectTransform.Stretch();

        panel.animator = root.AddBehaviour<Animator>();
        BuildOpening(panel.animator, chest);
    });

    /// <summary>The opening: the chest shakes, steps through its frames, pops open with the shine and the stars.</summary>
    public static void BuildOpening(Animator animator, Chests chest)
    {
        var art = chest.image!.Owner;
        animator.AddState("Closed", 0.2f);
        var open = animator.AddState("Opening", OpenSeconds).OnEnter(() => chest.ShowFrame(chest.closeChest)).OnProgress(p =>
        {
            var shake = p < 0.45f ? MathF.Sin(p * 90f) * 6f * (1f - p / 0.45f) : 0f;
            art.LocalRotation = shake;
            var pop = p is > 0.55f and < 0.85f ? 1f + 0.12f * MathF.Sin((p - 0.55f) / 0.3f * MathF.PI) : 1f;
            art.LocalScale = new Vector2(pop, pop);
        });
        open.AddEvent(0.3f, () => chest.ShowFrame(chest.mid1Chest));
        open.AddEvent(0.45f, () => chest.ShowFrame(chest.mid2Chest));
        open.AddEvent(0.55f, () =>
        {
            chest.ShowFrame(chest.openChest);
            chest.RewardPanelChestOpen();
        });
        open.AddEvent(0.7f, chest.ActiveStars);
        animator.AddState("Open", 0.2f);
        animator.AddTransition("Closed", "Opening", AnimatorCondition.Trigger(OpenTrigger));
        animator.AddTransition("Opening", "Open").WithExitTime();
    }

    private static Image Behind(Chests chest, string name, string sprite, Vector2 position, Vector2 size)
    {
        var image = PopupKit.Picture(chest.Owner, name, sprite, position, size);
        image.RaycastTarget = false;
        image.Owner.SetSiblingIndex(0);
        image.Owner.SetActive(false);
        return image;
    }

    /// <summary>The prompt's hand taps in the air.</summary>
    private static Animator Bob(Animator animator, SceneObject hand)
    {
        var rest = hand.GetBehaviour<RectTransform>()!.AnchoredPosition;
        animator.AddState("Tapping", 0.9f, loop: true).OnProgress(p =>
        {
            var dip = MathF.Max(0f, MathF.Sin(p * MathF.Tau));
            hand.GetBehaviour<RectTransform>()!.AnchoredPosition = rest + new Vector2(0f, -24f * dip);
            hand.LocalScale = new Vector2(1f - 0.08f * dip, 1f - 0.08f * dip);
        });
        return animator;
    }
}
