using System.Numerics;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Game;

/// <summary>
/// The level-failed popup: the hearts and the level, the pre-game boosters for the next try, a retry for the
/// level's heart cost (nothing while hearts are unlimited) and the way back to the lobby. Either way the loss is
/// booked once and a running win streak ends; the popup warns of that with the streak's cells.
/// </summary>
public sealed class LevelFailPanel : Popup
{
    public const int BoosterButtonCount = 2;
    public const float RetryDelaySeconds = 0.5f;
    public const float FadeSeconds = 0.5f;

    public Action<bool>? _OnComplete;
    public Button? retryBtn;
    public Button? closeBtn;
    public Label? heartsText;
    public Label? levelText;
    public Label? retryCostText;
    public int hearts;
    public SagaLevels.SagaLevel? _level;

    /// <summary>The slots of the pre-game booster buttons, in order.</summary>
    public List<SceneObject> boosterSlots = [];

    public List<IBoosterButton> booster_buttons = [];

    /// <summary>The opacity group faded out while the heart purchase popup is open.</summary>
    public CanvasGroup? group;

    /// <summary>The text shown when no win streak is at stake, and the streak's cells shown when one is.</summary>
    public SceneObject? subtitle;

    public SceneObject? winStreakContainer;
    public List<Image> winStreakLevelIcons = [];
    public List<Label> winStreakLevelText = [];

    private bool _acting;

    public override ID id => ID.Fail;

    public override void SetBreadcrumbs() => PushBreadcrumb("Level Failed");

    /// <summary>True once the player retried (paid) or left for the lobby; later presses do nothing.</summary>
    public bool Acted => _acting;

    /// <summary>
    /// Opens the popup over the open ones for the level being played; <paramref name="OnComplete"/> hears true
    /// once a retry was paid (or hearts are unlimited), 0.5 s before the popup closes.
    /// </summary>
    public static LevelFailPanel? Open(Action<bool> OnComplete, SagaLevels.SagaLevel? level)
    {
        var panel = PopupManager.Get<LevelFailPanel>(ID.Fail);
        if (panel is null)
        {
            Log.Warning("The level-failed popup has no popup in this scene.");
            return null;
        }

        panel._OnComplete = OnComplete;
        panel._level = level;
        panel.Fill();
        panel.Open();
        panel.SetBreadcrumbs();
        return panel;
    }

    private void Fill()
    {
        var store = DataManager.instance;
        ShowHearts();
        if (levelText is not null)
        {
            levelText.Text = "Level " + PopupKit.Number(Prefs.GetInt("NextLevel") + 1);
        }

        closeBtn?.OnClick.AddListener(CloseBtn);
        retryBtn?.OnClick.AddListener(() => Retry(DataManager.instance?.GetLevelHearts() ?? 0));
        if (retryCostText is not null)
        {
            retryCostText.Text = store?.haveUnlimitedHearts == true ? "" : PopupKit.Number(store?.GetLevelHearts() ?? 0);
        }

        ScenesController.Instance?.LoadLobbyScene(false);
        FillBoosterButtons(store);

        var streak = store?.GetWinStreakCurrent() ?? 0;
        subtitle?.SetActive(streak <= 0);
        winStreakContainer?.SetActive(streak > 0);
        if (streak > 0)
        {
            WinStreakCells.Fill(winStreakLevelIcons, winStreakLevelText, ArtNames.GreenCircle, ArtNames.YellowCircle, streak);
        }
    }

    /// <summary>
    /// The pre-game boosters unlocked at the level fill the buttons from the first, in configuration order; a
    /// name that is no goods code is skipped; buttons left over up to the second are locked slots.
    /// </summary>
    private void FillBoosterButtons(DataManager? store)
    {
        var levelNumber = _level?.LevelNumber ?? store?.LevelNumber ?? 0;
        var slot = 0;
        foreach (var booster in store?.boostersMeta.PreGameBoosters ?? [])
        {
            if (slot >= boosterSlots.Count)
            {
                break;
            }

            if (booster is null || booster.UnlockLevel > levelNumber)
            {
                continue;
            }

            Log.Info(booster.Name);
            if (!Currency.TryParseId(booster.Name, out var id))
            {
                Log.Warning($"The pre-game booster \"{booster.Name}\" is no goods code; it gets no button.");
                continue;
            }

            var button = LobbyCells.BoosterButton(boosterSlots[slot++]);
            button.Init(id, static _ => { });
            booster_buttons.Add(button);
        }

        for (; slot < Math.Min(BoosterButtonCount, boosterSlots.Count); slot++)
        {
            var button = LobbyCells.BoosterButton(boosterSlots[slot]);
            button.initLock();
            booster_buttons.Add(button);
        }
    }

    private void ShowHearts()
    {
        hearts = DataManager.instance?.GetHearts() ?? 0;
        if (heartsText is not null)
        {
            heartsText.Text = PopupKit.Number(hearts);
        }
    }

    /// <summary>The close button: the loss is booked and the lobby (loading since the popup opened) comes up.</summary>
    public void CloseBtn()
    {
        if (_acting || IsClosing)
        {
            return;
        }

        _acting = true;
        LostGame.Book();
        ScenesController.Instance?.ActivateLobbyScene();
    }

    /// <summary>
    /// The retry button. Unlimited hearts retry at once, free. Too few hearts: the popup fades out and the heart
    /// purchase popup opens; whatever it reports, the popup fades back in with the new count and the player
    /// presses again. Otherwise the hearts are taken and the level starts again 0.5 s later.
    /// </summary>
    public void Retry(int costValue)
    {
        if (_acting || IsClosing || DataManager.instance is not { } store)
        {
            return;
        }

        var unlimited = store.haveUnlimitedHearts;
        if (!unlimited && store.GetHearts() < costValue)
        {
            FadeOut();
            LobbyPopups.HeartPurchase(_ =>
            {
                if (IsAlive && !IsClosing)
                {
                    FadeIn();
                    ShowHearts();
                }
            });
            return;
        }

        _acting = true;
        LostGame.Book();
        if (!unlimited)
        {
            store.ConsumeHearts(costValue, Economy.AccrualSource.ConsumedAtRetryGame);
        }

        ShowHearts();
        After(RetryDelaySeconds, () =>
        {
            _OnComplete?.Invoke(true);
            Close();
        });
    }

    private void FadeOut()
    {
        if (group is not null)
        {
            group.BlocksRaycasts = false;
            PopupKit.Fade(group, 0f, FadeSeconds);
        }
    }

    private void FadeIn()
    {
        if (group is not null)
        {
            group.BlocksRaycasts = true;
            PopupKit.Fade(group, 1f, FadeSeconds);
        }
    }

    public static PopupTemplate Template => PopupTemplate.Of<LevelFailPanel>("Level Failed Panel", static (root, panel) =>
    {
        panel.group = PopupKit.Group(root);
        PopupKit.Backdrop(root);
        panel.heartsText = PopupKit.Counter(root, "HeartBar", ArtNames.Icon("Hearts"), PopupKit.CounterPosition);

        var size = new Vector2(960f, 1320f);
        var card = PopupKit.Panel(root, size, -20f, "LEVEL FAILED", out _).Owner;
        panel.closeBtn = PopupKit.CloseButton(card, size);
        panel.levelText = PopupKit.Text(card, "Level", "Level 1", 64f, new Vector2(0f, 480f), new Vector2(700f, 90f), PopupKit.Soft);
        PopupKit.Picture(card, "Heart", ArtNames.BrokenHeart, new Vector2(0f, 305f), new Vector2(220f, 220f));

        panel.subtitle = PopupKit.Text(card, "Subtitle", "No moves left! Try again?", 54f, new Vector2(0f, 60f), new Vector2(840f, 150f)).Owner;
        var streak = PopupKit.Element(card, "WinStreakLost", new Vector2(0f, 60f), new Vector2(860f, 240f));
        panel.winStreakContainer = streak.Owner;
        PopupKit.Text(streak.Owner, "Text", "Your win streak is lost!", 48f, new Vector2(0f, 70f), new Vector2(820f, 70f));
        WinStreakCells.Build(streak.Owner, new Vector2(0f, -45f), panel.winStreakLevelIcons, panel.winStreakLevelText);
        streak.Owner.SetActive(false);

        var boosters = PopupKit.Picture(card, "Boosters", ArtNames.PanelInner, new Vector2(0f, -215f), new Vector2(620f, 260f));
        boosters.Type = ImageType.Sliced;
        PopupKit.Text(boosters.Owner, "Text", "Boosters", 40f, new Vector2(0f, 95f), new Vector2(500f, 60f), PopupKit.Soft);
        for (var i = 0; i < BoosterButtonCount; i++)
        {
            panel.boosterSlots.Add(PopupKit.Element(boosters.Owner, "BoosterSlot" + PopupKit.Number(i), new Vector2(i == 0 ? -120f : 120f, -25f), new Vector2(170f, 170f)).Owner);
        }

        panel.retryBtn = PopupKit.Button(card, "Retry", "Retry", "Green", new Vector2(0f, -490f), new Vector2(480f, 160f), null, 68f);
        var cost = PopupKit.Picture(panel.retryBtn.Owner, "Cost", ArtNames.Icon("Hearts"), new Vector2(160f, 6f), new Vector2(90f, 90f));
        panel.retryCostText = PopupKit.Text(cost.Owner, "Text", "1", 44f, new Vector2(0f, 4f), new Vector2(90f, 90f), Color.White);
        panel.retryCostText.Wrap = false;
        panel.retryBtn.Owner.Find("Text")!.GetBehaviour<Label>()!.RectTransform.Stretch(24f, 130f, 18f, 10f);
        PopupKit.PopIn(card);
    });
}
