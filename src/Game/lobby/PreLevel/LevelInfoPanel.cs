using System.Globalization;
using System.Numerics;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using SagaLevels;

/// <summary>
/// The pre-level popup: the level's number, the player's coins and hearts, the hearts the level costs, the coins
/// it pays (times a hard level's multiplier) and three pre-game booster slots. It begins to load the core game when
/// it is made; its Play takes the hearts (unless unlimited) and the chosen boosters, hands the boosters to the
/// coming game and lets the core game appear, once: a second Play while the game is on its way does nothing.
/// </summary>
public sealed class LevelInfoPanel : Popup
{
    public const string Crumb = "PreGame Popup";
    public const int SlotCount = 3;
    public const float FadeSeconds = 0.5f;

    public SagaLevel? _level;
    public List<BoosterButton> booster_buttons = [];
    public Label? txtNumber;
    public Label? txtCoins;
    public Label? txtHearts;
    public Label? txtCost;
    public Label? rewardText;
    public Label? hardLevelText;
    public SceneObject? frame;
    public RectTransform? TopItemsContainer;
    public Button? btnPlay;
    public SceneObject? hardLevelContainer1;
    public SceneObject? hardLevelContainer2;
    public CanvasGroup? group;

    /// <summary>The hearts the level costs, worked out when the popup opens.</summary>
    public int playHearts;

    /// <summary>The coin payout the popup previews, and the multiplier it was taken with.</summary>
    public int PreviewedCoins { get; private set; }

    public int Multiplier { get; private set; } = 1;

    /// <summary>Play has handed the game over to the core game; the popup does nothing more.</summary>
    public bool HasStarted { get; private set; }

    public override ID id => ID.Level;

    public override void SetBreadcrumbs() => PushBreadcrumb(Crumb);

    /// <summary>Opens the popup for a level over any open popup; nothing happens when the scene has no such popup.</summary>
    public static LevelInfoPanel? Open(SagaLevel level)
    {
        if (PopupManager.Get(ID.Level, false) is not LevelInfoPanel panel)
        {
            Log.Warning("The pre-level popup is not part of this scene.");
            return null;
        }

        panel._level = level;
        panel.Open();
        panel.SetBreadcrumbs();
        return panel;
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        if (ScenesController.Instance is { } scenes)
        {
            scenes.LoadCoreGameScene(false);
        }

        btnPlay?.OnClick.AddListener(Play);
    }

    protected override void OnEnable()
    {
        DataManager.OnEconomyValueUpdate -= OnEconmyUpdate;
        DataManager.OnEconomyValueUpdate += OnEconmyUpdate;
    }

    protected override void OnDisable() => DataManager.OnEconomyValueUpdate -= OnEconmyUpdate;

    private int LevelNumber => _level?.LevelNumber ?? DataManager.instance?.LevelNumber ?? 0;

    public override void Open()
    {
        OnEconmyUpdate("Hearts", 0, Economy.AccrualSource.None);
        OnEconmyUpdate("Coins", 0, Economy.AccrualSource.None);
        OnEconmyUpdate("Booster", 0, Economy.AccrualSource.None);
        var number = LevelNumber;
        if (txtNumber is not null)
        {
            txtNumber.Text = string.Format(CultureInfo.InvariantCulture, "LEVEL {0}", number);
        }

        var store = DataManager.instance;
        var costRow = store?.LastTiered(number, static r => r.PlayHeart > 0);
        playHearts = costRow?.PlayHeart ?? 0;
        if (txtCost is not null)
        {
            txtCost.Text = playHearts.ToString(CultureInfo.InvariantCulture);
        }

        PopIn();

        // A hard level pays the multiplier of its tier; one without a hard-level row pays 1 times.
        Multiplier = 1;
        var toPlay = store?.sagaLevel;
        var hard = toPlay is { LevelDifficulty: not ELevelDifficulty.Normal };
        if (hard)
        {
            Multiplier = Math.Max(1, store!.LastTiered(toPlay!.LevelNumber, static r => r.HardLevel > 0)?.HardLevel ?? 1);
            if (hardLevelText is not null)
            {
                hardLevelText.Text = "X" + Multiplier.ToString(CultureInfo.InvariantCulture);
            }
        }

        hardLevelContainer1?.SetActive(hard);
        hardLevelContainer2?.SetActive(hard);

        // The payout of the row that sets the cost; a row without payouts previews 0.
        var first = costRow?.Payouts.FirstOrDefault(static g => g is not null);
        PreviewedCoins = (int)Math.Clamp((long)(first?.amount ?? 0) * Multiplier, int.MinValue, int.MaxValue);
        if (rewardText is not null)
        {
            rewardText.Text = PreviewedCoins.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>The pop-in: the card swells to 1.05 and settles as the counters and the close button slide into place.</summary>
    private void PopIn()
    {
        if (frame is null)
        {
            return;
        }

        frame.LocalScale = Vector2.One;
        frame.ScaleTo(1.05f, 0.2f).SetLink(frame).OnComplete(() =>
        {
            frame.ScaleTo(1f, 0.3f).SetLink(frame);
            if (TopItemsContainer is { } top)
            {
                top.AnchorMoveTo(new Vector2(top.AnchoredPosition.X, LobbyLayout.TopItemsY), 0.2f).SetLink(Owner);
            }

            if (btnClose?.RectTransform is { } close)
            {
                close.AnchorMoveTo(new Vector2(close.AnchoredPosition.X, LobbyLayout.CloseButtonY), 0.2f).SetLink(Owner);
            }
        });
    }

    /// <summary>The counters follow the balances; any other change (a booster's count, unlimited hearts) binds the slots again.</summary>
    public void OnEconmyUpdate(string type, int amount, Economy.AccrualSource source)
    {
        var store = DataManager.instance;
        switch (type)
        {
            case "Hearts":
                SetText(txtHearts, store?.GetHearts() ?? 0);
                break;
            case "Coins":
                SetText(txtCoins, store?.GetCoins() ?? 0);
                break;
            default:
                BindSlots(store);
                break;
        }
    }

    /// <summary>The pre-game boosters unlocked at the level, in configuration order, fill the slots; the first three show, the rest of the slots are locked.</summary>
    private void BindSlots(DataManager? store)
    {
        var number = LevelNumber;
        var unlocked = (store?.boostersMeta.PreGameBoosters ?? [])
            .Where(b => b is not null && b.UnlockLevel <= number)
            .Select(static b => Currency.TryParseId(b.Name, out var id) ? id : (Currency.ID?)null)
            .OfType<Currency.ID>()
            .ToList();
        if (unlocked.Count > booster_buttons.Count)
        {
            Log.Info($"{unlocked.Count} pre-game boosters are unlocked; the popup shows the first {booster_buttons.Count}.");
        }

        for (var i = 0; i < booster_buttons.Count; i++)
        {
            var slot = booster_buttons[i];
            slot.Owner.SetActive(true);
            if (i < unlocked.Count)
            {
                slot.Init(unlocked[i], Fade);
            }
            else
            {
                slot.initLock();
            }
        }
    }

    /// <summary>The popup fades out while a purchase popup is up (true) and back in when it ends (false).</summary>
    public void Fade(bool hide)
    {
        if (group is not null)
        {
            PopupKit.Fade(group, hide ? 0f : 1f, FadeSeconds);
        }
    }

    /// <summary>The chosen boosters are taken (each only when one is held), then the level's hearts unless unlimited.</summary>
    public List<Currency.ID> DeductLevelFee()
    {
        var store = DataManager.instance;
        var taken = new List<Currency.ID>();
        if (store is null)
        {
            return taken;
        }

        foreach (var slot in booster_buttons)
        {
            if (!slot.isSelected || slot.IsLocked)
            {
                continue;
            }

            if (store.GetBooster(slot._boosterID.ToString()) < 1)
            {
                Log.Warning($"The chosen {slot._boosterID} is no longer held; it is not taken into the game.");
                slot.SelectionUpdated(false);
                continue;
            }

            store.ConsumeBooster(slot._boosterID.ToString(), 1, Economy.AccrualSource.ConsumedAtPreGame);
            taken.Add(slot._boosterID);
        }

        if (!store.haveUnlimitedHearts && playHearts > 0)
        {
            store.ConsumeHearts(playHearts, Economy.AccrualSource.ConsumedAtPreGame);
        }

        return taken;
    }

    /// <summary>
    /// Play: with too few hearts (and no unlimited hearts) the heart purchase opens over the faded popup and nothing
    /// is taken; otherwise the fee is taken, the chosen boosters go with the level to play, and the core game appears.
    /// </summary>
    public void Play()
    {
        if (HasStarted || IsClosing || DataManager.instance is not { } store)
        {
            return;
        }

        if (!store.haveUnlimitedHearts && store.GetHearts() < playHearts)
        {
            Fade(true);
            HeartPurchasePanel.Open(_ => Fade(false));
            return;
        }

        HasStarted = true;
        var boosters = DeductLevelFee();
        if (store.sagaLevel is { } level)
        {
            level.pregameBoosters.Clear();
            level.pregameBoosters.AddRange(boosters);
        }

        store.playfromLobby = true;
        store.SetBoosterFirstAward();
        if (ScenesController.Instance is { CoreSlotBusy: true } scenes)
        {
            scenes.ActivateCoreGameScene();
        }
        else if (ScenesController.Instance is { } switcher)
        {
            switcher.LoadDirectScene();
        }
        else
        {
            LevelsLoader.LoadCoreGame(Runtime);
        }
    }

    private static void SetText(Label? label, int value)
    {
        if (label is not null)
        {
            label.Text = value.ToString(CultureInfo.InvariantCulture);
        }
    }
}
