using System.Numerics;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Game;

/// <summary>
/// The level-complete popup. It shows the coins (before the payout), the level's payout (times the hard-level
/// multiplier), books the pass at once, offers a rewarded video that multiplies the payout (by the sector of a
/// swinging meter once the lobby is unlocked, by a fixed x2 before), shows the progress towards the next feature
/// and, while a win streak runs, the streak's row for 4 s, and continues when the player asks.
/// </summary>
public sealed class LevelCompletePanel : Popup
{
    public const string VideoPlacement = "LevelCompleted";
    public const float CelebrationDelay = 0.6f;
    public const float VideoDelay = 0.7f;
    public const float CountStepSeconds = 0.03f;
    public const float StreakRowSeconds = 4f;
    public const int StreakCells = 5;

    /// <summary>The meter's fixed sector while it is off.</summary>
    public const int FixedSector = 2;

    public static readonly Vector2 FeatureShown = new(0f, 164f);
    public static readonly Vector2 Hidden = new(0f, -330f);

    public Action<bool>? _completed;
    public Action? _watchedRewardedVideo;
    public Dictionary<string, string> rewardItems = [];

    public Label? coinText;
    public Label? xrewardcoinText;
    public Label? xMultplierHeaderText;
    public Label? xMultpliercoinText;
    public Button? watchAddBtn;
    public Button? rewardBtn;
    public SceneObject? videoObject;
    public SceneObject? meter;
    public SceneObject? needle;

    public bool isMoving = true;
    public float timer;
    public float timermin = -84f;
    public float timermax = 84f;
    public float direction = 110f;

    /// <summary>Upper bounds of the meter's sectors by the needle's angle from upright: x5, x3, x2.</summary>
    public List<float> meterValueDistribution = [18f, 54f, 90f];

    public List<float> meterMultiPlier = [5f, 3f, 2f];
    public int index;
    public int amount;
    public int hardLevel = 1;
    public List<Goods> listOfGoods = [];

    public RectTransform? newFeature;
    public Image? icon;
    public Image? featureBar;
    public Label? featureProgress;
    public List<FeatureKeyValuePair> featureKeyValuePairs = FeatureKeyValuePair.Defaults();
    public RectTransform? winStreakLevelCompleteParent;
    public SceneObject? winStreakLevelCompleteContainer;
    public List<IWinStreakLevelCompleteIcon> winStreakIcons = [];
    public SceneObject? celebration;
    public Label? levelMessage;

    /// <summary>The message of a level, by its number; a level without one shows none.</summary>
    public List<string> levelMessages = DefaultLevelMessages();

    private bool _videoPending;
    private bool _videoWatched;
    private bool _continued;

    public override ID id => ID.Complete;

    public override void SetBreadcrumbs() => PushBreadcrumb("Level Completed");

    /// <summary>The meter swings (it is on once the lobby is unlocked) and can still pay its sector.</summary>
    public bool MeterOn => meter is { ActiveSelf: true };

    /// <summary>
    /// Opens the popup for the game just won and books the pass with <paramref name="rewardItems"/> ("Cart" is
    /// the level's own cart count); <paramref name="completed"/> hears true when the player goes on, and
    /// <paramref name="watchedRewardedVideo"/> runs when the multiplying video was watched.
    /// </summary>
    public static LevelCompletePanel? Open(Action<bool> completed, Action? watchedRewardedVideo, IReadOnlyDictionary<string, string>? rewardItems)
    {
        var panel = PopupManager.Get<LevelCompletePanel>(ID.Complete);
        if (panel is null)
        {
            Log.Warning("The level-complete popup has no popup in this scene.");
            return null;
        }

        panel._completed = completed;
        panel._watchedRewardedVideo = watchedRewardedVideo;
        panel.rewardItems = rewardItems is null ? [] : new Dictionary<string, string>(rewardItems);
        panel.Fill();
        panel.Open();
        panel.SetBreadcrumbs();
        return panel;
    }

    /// <summary>The reward items a won level books: its own number of carts.</summary>
    public static Dictionary<string, string> RewardItemsFor(SagaLevels.SagaLevel? level, IReadOnlyDictionary<string, string>? given = null)
    {
        var items = given is null ? new Dictionary<string, string>() : new Dictionary<string, string>(given);
        if (level?.Board.Train is { Count: > 0 } train)
        {
            items["Cart"] = PopupKit.Number(train.Count);
        }

        return items;
    }

    private void Fill()
    {
        if (DataManager.instance is not { } store)
        {
            return;
        }

        var levelNumber = store.LevelNumber;
        hardLevel = HardLevelMultiplier(store, levelNumber);
        if (coinText is not null)
        {
            coinText.Text = PopupKit.Number(store.GetCoins());
        }

        var single = store.GetLevelPayouts(1f);
        amount = single.Count > 0 ? single[0].amount * hardLevel : 0;
        ShowPayout(amount);
        After(CelebrationDelay, () => celebration?.SetActive(true));

        listOfGoods = store.GetLevelPayouts(hardLevel);
        videoObject?.SetActive(true);
        if (!store.GoBackToLobby())
        {
            MeterOff();
            if (store.ShowEndGameAdButton())
            {
                index = FixedSector;
                ShowMultiplied();
            }
            else
            {
                ShowLevelMessage(levelNumber);
            }
        }

        ShowNextFeature(store, levelNumber);
        store.SetLevelStatus(LevelStatus.Pass, listOfGoods, RewardItemsFor(store.sagaLevel, rewardItems));
        ShowWinStreakRow(store);
        LayOutButtons();
    }

    /// <summary>Continue stands beside the video button, or alone in the middle.</summary>
    private void LayOutButtons()
    {
        if (rewardBtn is not null && watchAddBtn is not null)
        {
            var y = rewardBtn.RectTransform.AnchoredPosition.Y;
            rewardBtn.RectTransform.AnchoredPosition = new Vector2(watchAddBtn.Owner.ActiveSelf ? 220f : 0f, y);
        }
    }

    /// <summary>The multiplier of a level that is not Normal: the last saga row at or below it that sets one, else 1.</summary>
    public static int HardLevelMultiplier(DataManager store, int levelNumber)
    {
        if (store.sagaLevel is not { LevelDifficulty: not SagaLevels.ELevelDifficulty.Normal })
        {
            return 1;
        }

        var row = store.sagaMeta.LastOrDefault(r => r is not null && r.Level <= levelNumber && r.HardLevel > 0);
        return row?.HardLevel ?? 1;
    }

    private void ShowPayout(int value)
    {
        if (xrewardcoinText is not null)
        {
            xrewardcoinText.Text = PopupKit.Number(value);
        }
    }

    private float Multiplier(int sector) =>
        meterMultiPlier.Count == 0 ? 1f : meterMultiPlier[Math.Clamp(sector, 0, meterMultiPlier.Count - 1)];

    private void ShowMultiplied()
    {
        if (xMultpliercoinText is not null)
        {
            xMultpliercoinText.Text = PopupKit.Number(Multiplier(index) * amount);
        }
    }

    /// <summary>Before the lobby is unlocked the offer is a fixed one: no meter, the "x2 Value" header.</summary>
    private void MeterOff()
    {
        meter?.SetActive(false);
        isMoving = false;
        if (xMultplierHeaderText is not null)
        {
            xMultplierHeaderText.Text = "x2 Value";
            xMultplierHeaderText.RectTransform.AnchoredPosition = new Vector2(0f, 110f);
        }

        if (xMultpliercoinText?.Owner.Parent?.GetBehaviour<RectTransform>() is { } amountPill)
        {
            amountPill.AnchoredPosition = new Vector2(0f, 10f);
        }
    }

    /// <summary>The level's message in place of the video offer; a level without one shows neither.</summary>
    private void ShowLevelMessage(int levelNumber)
    {
        watchAddBtn?.Owner.SetActive(false);
        videoObject?.SetActive(false);
        var message = levelNumber >= 0 && levelNumber < levelMessages.Count ? levelMessages[levelNumber] : null;
        var parent = levelMessage?.Owner.Parent;
        if (string.IsNullOrWhiteSpace(message))
        {
            parent?.SetActive(false);
            return;
        }

        if (levelMessage is not null)
        {
            levelMessage.Text = PopupKit.Plain(message.Replace("[NEWLINE]", "\n", StringComparison.Ordinal));
        }

        parent?.SetActive(true);
    }

    /// <summary>The bar towards the next feature: the levels done since the last feature out of those between.</summary>
    private void ShowNextFeature(DataManager store, int levelNumber)
    {
        var features = store.newFeatureMeta.Where(static f => f is not null).ToList();
        var next = features.Find(f => f.Level > levelNumber);
        if (next is null)
        {
            newFeature?.Owner.SetActive(false);
            return;
        }

        var last = features.LastOrDefault(f => f.Level <= levelNumber);
        var start = last is null ? 0 : last.Level - 1;
        var total = Math.Max(1, next.Level - start - 1);
        var done = Math.Clamp(levelNumber - start, 0, total);
        if (featureBar is not null)
        {
            PopupKit.SetFill(featureBar, (float)done / total);
        }

        if (featureProgress is not null)
        {
            featureProgress.Text = PopupKit.Number(done) + "/" + PopupKit.Number(total);
        }

        if (icon is not null && featureKeyValuePairs.Find(p => p.Key == next.code) is { } pair)
        {
            icon.Sprite = pair.Icon;
        }
    }

    /// <summary>
    /// Read after the booking, so the level just won counts: with a streak the row slides in for 4 s in place of
    /// the feature bar, its first cell the step just reached, then the next four (a chest where one is won).
    /// </summary>
    private void ShowWinStreakRow(DataManager store)
    {
        var streak = store.GetWinStreakCurrent();
        if (streak <= 0 || winStreakLevelCompleteParent is null || winStreakLevelCompleteContainer is null)
        {
            newFeature?.AnchorMoveTo(FeatureShown, 1f).SetLink(Owner);
            return;
        }

        if (newFeature is not null)
        {
            newFeature.AnchoredPosition = FeatureShown;
            newFeature.AnchorMoveTo(Hidden, 1f).SetLink(Owner);
        }

        winStreakLevelCompleteParent.AnchorMoveTo(Vector2.Zero, 1f).SetLink(Owner);
        var slots = winStreakLevelCompleteContainer.Children.ToList();
        for (var i = 0; i < Math.Min(StreakCells, slots.Count); i++)
        {
            var cell = LobbyCells.WinStreakIcon(slots[i]);
            winStreakIcons.Add(cell);
            if (i == 0)
            {
                cell.PopulateIcon();
                continue;
            }

            var step = streak + i;
            var chest = store.winStreakMeta.Levels.Find(l => l is not null && l.Level == step);
            if (chest is { Chests.code: { Length: > 0 } code })
            {
                cell.PopulateChest(code);
            }
            else
            {
                cell.PopulateNumber(step);
            }
        }

        After(StreakRowSeconds, () =>
        {
            newFeature?.AnchorMoveTo(FeatureShown, 1f).SetLink(Owner);
            winStreakLevelCompleteParent.AnchorMoveTo(Hidden, 1f).SetLink(Owner);
        });
    }

    protected override void OnUpdate()
    {
        if (!isMoving)
        {
            return;
        }

        timer += Time.DeltaTime * direction;
        if ((direction > 0f && timer > timermax) || (direction < 0f && timer < timermin))
        {
            timer = direction > 0f ? timermax : timermin;
            direction = -direction;
        }

        if (needle is not null)
        {
            needle.LocalRotation = timer;
        }

        index = SectorAt(timer);
        ShowMultiplied();
    }

    /// <summary>The first sector whose bound lies beyond the needle's angle; past the last bound, the last sector.</summary>
    public int SectorAt(float angle)
    {
        var magnitude = Math.Abs(angle);
        for (var i = 0; i < meterValueDistribution.Count; i++)
        {
            if (meterValueDistribution[i] > magnitude)
            {
                return i;
            }
        }

        return Math.Max(0, meterValueDistribution.Count - 1);
    }

    /// <summary>The watch-a-video button: the needle stops, and 0.7 s later the video gate opens.</summary>
    public void PlayVideo()
    {
        if (_videoPending || _videoWatched || _continued || IsClosing)
        {
            return;
        }

        _videoPending = true;
        isMoving = false;
        After(VideoDelay, () => LobbyPopups.RewardedVideo(VideoPlacement, OnVideoResult));
    }

    private void OnVideoResult(bool success)
    {
        _videoPending = false;
        if (!IsAlive || IsClosing || _continued || DataManager.instance is not { } store)
        {
            return;
        }

        if (!success)
        {
            isMoving = MeterOn;
            return;
        }

        _videoWatched = true;
        _watchedRewardedVideo?.Invoke();
        var multiplier = Multiplier(index);
        listOfGoods = store.GetLevelPayouts(multiplier * hardLevel);
        MeterOff();
        rewardBtn?.Owner.SetActive(false);
        var target = (int)(multiplier * amount);
        var seconds = Math.Max(0, target - amount) * CountStepSeconds;
        Tween.Value(amount, target, seconds, ShowPayout).SetLink(Owner);
        After(Math.Max(seconds + 0.1f, 1f), OnLevelSuccess);
        watchAddBtn?.Owner.SetActive(false);
        store.ShowedRVAtLevelCompleted = true;
        store.SetLevelStatus(LevelStatus.Pass, listOfGoods);
    }

    /// <summary>The continue button (and the end of the count after a video): the caller goes on, once.</summary>
    public void OnLevelSuccess()
    {
        if (_continued || IsClosing)
        {
            return;
        }

        _continued = true;
        isMoving = false;
        _completed?.Invoke(true);
        base.Close();
    }

    /// <summary>The first levels' tips, shown after a win while the lobby is still locked.</summary>
    public static List<string> DefaultLevelMessages() =>
    [
        "",
        "Well done!\nEvery cart takes the tiles its task asks for.",
        "Great!\nLook at the next cart before you tap.",
        "Nice work!\nKeep the ramp clear: tiles that fit no cart fill it up.",
        "Superb!\nDark tiles are blocked until a neighbour is taken.",
        "Brilliant!\nThe map of levels opens after the next win.",
    ];

    public static PopupTemplate Template => PopupTemplate.Of<LevelCompletePanel>("Level Complete Panel", static (root, panel) =>
    {
        PopupKit.Backdrop(root);
        PopupKit.Rays(root, new Vector2(0f, 560f), 1000f, ArtNames.Ray);
        panel.coinText = PopupKit.Counter(root, "CoinBar", ArtNames.Icon("Coins"), PopupKit.CounterPosition);

        var size = new Vector2(960f, 1400f);
        var card = PopupKit.Panel(root, size, -40f, "LEVEL COMPLETE!", out _).Owner;
        PopupKit.Picture(card, "Star Left", ArtNames.Icon("Star"), new Vector2(-170f, 470f), new Vector2(130f, 130f));
        PopupKit.Picture(card, "Star", ArtNames.Icon("Star"), new Vector2(0f, 500f), new Vector2(170f, 170f));
        PopupKit.Picture(card, "Star Right", ArtNames.Icon("Star"), new Vector2(170f, 470f), new Vector2(130f, 130f));

        var payout = PopupKit.Element(card, "Payout", new Vector2(0f, 335f), new Vector2(600f, 130f)).Owner;
        PopupKit.Picture(payout, "Coin", ArtNames.Icon("Coins"), new Vector2(-110f, 0f), new Vector2(120f, 120f));
        panel.xrewardcoinText = PopupKit.Text(payout, "Amount", "0", 100f, new Vector2(70f, 4f), new Vector2(260f, 120f));
        panel.xrewardcoinText.Wrap = false;
        panel.xrewardcoinText.Alignment = TextAnchor.MiddleLeft;

        var video = PopupKit.Element(card, "VideoOffer", new Vector2(0f, 60f), new Vector2(900f, 420f)).Owner;
        panel.videoObject = video;
        panel.xMultplierHeaderText = PopupKit.Text(video, "Header", "Watch and multiply!", 46f, new Vector2(0f, 175f), new Vector2(800f, 70f), PopupKit.Soft);
        var meter = PopupKit.Picture(video, "Meter", ArtNames.Meter, new Vector2(0f, 40f), new Vector2(440f, 240f));
        panel.meter = meter.Owner;
        var needle = PopupKit.Picture(meter.Owner, "Needle", ArtNames.MeterNeedle, Vector2.Zero, new Vector2(34f, 190f));
        needle.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0.09f), new Vector2(0f, 21f), new Vector2(34f, 190f));
        panel.needle = needle.Owner;
        var pill = PopupKit.Picture(video, "Multiplied", ArtNames.PanelPill, new Vector2(0f, -120f), new Vector2(300f, 90f));
        pill.Type = ImageType.Sliced;
        PopupKit.Picture(pill.Owner, "Coin", ArtNames.Icon("Coins"), new Vector2(-100f, 0f), new Vector2(80f, 80f));
        panel.xMultpliercoinText = PopupKit.Text(pill.Owner, "Amount", "0", 56f, new Vector2(40f, 2f), new Vector2(200f, 80f), Color.White);
        panel.xMultpliercoinText.Wrap = false;

        var message = PopupKit.Picture(card, "Message", ArtNames.PanelInner, new Vector2(0f, 60f), new Vector2(840f, 320f));
        message.Type = ImageType.Sliced;
        panel.levelMessage = PopupKit.Text(message.Owner, "Text", "", 50f, Vector2.Zero, new Vector2(780f, 280f));
        message.Owner.SetActive(false);

        // The feature bar and the win-streak row share a strip; each slides out of it below.
        var strip = PopupKit.Element(card, "Progress", new Vector2(0f, -370f), new Vector2(900f, 328f));
        strip.Owner.AddBehaviour<RectMask>();
        var feature = PopupKit.Picture(strip.Owner, "NextFeature", ArtNames.PanelInner, Vector2.Zero, new Vector2(820f, 250f));
        feature.Type = ImageType.Sliced;
        feature.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0.5f), Hidden, new Vector2(820f, 250f));
        panel.newFeature = feature.RectTransform;
        panel.icon = PopupKit.Picture(feature.Owner, "Icon", ArtNames.Feature("Multi"), new Vector2(-290f, 0f), new Vector2(170f, 170f));
        PopupKit.Text(feature.Owner, "Title", "Next feature", 44f, new Vector2(90f, 55f), new Vector2(560f, 60f), PopupKit.Soft);
        var back = PopupKit.Picture(feature.Owner, "Bar", ArtNames.BarBack, new Vector2(90f, -35f), new Vector2(540f, 70f));
        back.Type = ImageType.Sliced;
        panel.featureBar = PopupKit.Picture(back.Owner, "Fill", ArtNames.BarFillGreen, Vector2.Zero, new Vector2(540f, 70f));
        panel.featureBar.Type = ImageType.Sliced;
        panel.featureProgress = PopupKit.Text(back.Owner, "Progress", "0/0", 44f, new Vector2(0f, 2f), new Vector2(520f, 64f), Color.White);
        panel.featureProgress.Wrap = false;

        var streak = PopupKit.Picture(strip.Owner, "WinStreakRow", ArtNames.PanelInner, Hidden, new Vector2(820f, 250f));
        streak.Type = ImageType.Sliced;
        panel.winStreakLevelCompleteParent = streak.RectTransform;
        PopupKit.Text(streak.Owner, "Title", "Win streak", 44f, new Vector2(0f, 85f), new Vector2(560f, 60f), PopupKit.Soft);
        var track = PopupKit.Picture(streak.Owner, "Track", ArtNames.BarBack, new Vector2(0f, -30f), new Vector2(620f, 30f));
        track.Type = ImageType.Sliced;
        var cells = PopupKit.Element(streak.Owner, "Cells", new Vector2(0f, -30f), new Vector2(760f, 140f)).Owner;
        panel.winStreakLevelCompleteContainer = cells;
        for (var i = 0; i < StreakCells; i++)
        {
            PopupKit.Element(cells, "Cell" + PopupKit.Number(i), new Vector2((i - 2) * 150f, 0f), new Vector2(i == 0 ? 140f : 120f, i == 0 ? 140f : 120f));
        }

        panel.watchAddBtn = PopupKit.Button(card, "WatchVideo", "Claim", "Purple", new Vector2(-220f, -615f), new Vector2(400f, 150f), ArtNames.Icon("Video"), 62f);
        panel.watchAddBtn.OnClick.AddListener(panel.PlayVideo);
        panel.rewardBtn = PopupKit.Button(card, "Continue", "Continue", "Green", new Vector2(220f, -615f), new Vector2(400f, 150f), null, 62f);
        panel.rewardBtn.OnClick.AddListener(panel.OnLevelSuccess);

        panel.celebration = Celebration.Build(root).Owner;
        panel.celebration.SetActive(false);
        PopupKit.PopIn(card);
    });
}
