using System.Globalization;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Game;
using Quorvel.Game.Services;
using SagaLevels;

/// <summary>
/// The lobby's home page: the saga map, the play button with the level label (raised over the multiplier on a
/// hard level), the avatar, and the buttons of settings, profile, daily reward and no-ads around the places of the
/// mission widget, the win-streak button and the offers. On its first frame it wires the buttons, opens the daily
/// reward once per app run when it is due, and shows the avatar and the level to play.
/// </summary>
public sealed class Home : DragListener, ITab
{
    public const string SettingCrumb = "Setting Panel";
    public const int DefaultAvatar = 3;
    public const float ResetPopupsDelay = 0.2f;

    public Saga? saga;
    public Button? btnplay;
    public Button? setting;
    public Button? noAdsBtn;
    public Button? profileBtn;
    public Button? dailyRewardBtn;

    /// <summary>The place of the offer buttons.</summary>
    public SceneObject? POSManager;

    public List<string> avatarIcons = [];
    public Image? avatarIconsImage;
    public SpriteRenderer? avatarIconsSpriteRenderer;
    public Label? levelText;
    public Image? playButton;
    public string playSprite = ArtNames.Button("Green");
    public string playHardSprite = ArtNames.Button("Red");
    public string playDoneSprite = ArtNames.Button("Gray");
    public SceneObject? hardButtonContainer;
    public Label? hardMultiPlierText;
    public TextMaterial? levelTextMaterial;

    /// <summary>The text of the play button once every level is played.</summary>
    public const string EndOfContentText = "More levels soon";

    private LevelsLoader? Loader => saga?.loader;

    public void Reset()
    {
    }

    protected override void OnStart()
    {
        btnplay?.OnClick.AddListener(() => Loader?.OpenLevelCoroutine());
        setting?.OnClick.AddListener(OpenSettings);
        noAdsBtn?.OnClick.AddListener(() =>
        {
            if (NoAdsProduct is { Length: > 0 } id)
            {
                OnPurchaseBtnClick(id);
            }
        });
        dailyRewardBtn?.OnClick.AddListener(() => OpenPanel(Popup.ID.DailyReward));
        profileBtn?.OnClick.AddListener(() =>
        {
            // The avatar may have been changed there: it is shown again when the profile closes.
            if (OpenPanel(Popup.ID.Profile) is { } profile)
            {
                profile.Owner.Destroyed += _ => ShowAvatar();
            }
        });
        var store = DataManager.instance;
        noAdsBtn?.Owner.SetActive(store?.GetAds() == true && NoAdsProduct is { Length: > 0 });
        if (IAPManager.Instance is { } purchases)
        {
            purchases.PurchaseGrantedEvent += OnPurchased;
        }

        CheckDailyReward(store);
        ShowAvatar();
        ShowLevel(store);
        if (playButton?.RectTransform is { } play)
        {
            play.AnchoredPosition = store?.GetBannerAdsAvailibility() == true ? LobbyLayout.PlayPlaceWithBanner : LobbyLayout.PlayPlace;
        }
    }

    protected override void OnDestroy()
    {
        if (IAPManager.Instance is { } purchases)
        {
            purchases.PurchaseGrantedEvent -= OnPurchased;
        }
    }

    /// <summary>The product of the no-ads button: the first offer of the shop's row of two.</summary>
    public static string? NoAdsProduct => DataManager.instance?.shopMeta.IAPPurchase.PackofTwo.FirstOrDefault()?.id;

    /// <summary>Asks the app store for a product (the no-ads button and the offer buttons).</summary>
    public void OnPurchaseBtnClick(string productId) => IAPManager.Instance?.Buy(productId);

    /// <summary>
    /// A product was bought while the home page stands: the starter pack is no longer offered, a no-ads product
    /// takes the no-ads button away, and the offers choose again a moment later. The store's report is taken as it
    /// comes: only the game's stand-in store reports here, so it is trusted; a real store's purchase would have to
    /// be verified before this (as the purchase manager says where it grants).
    /// </summary>
    private void OnPurchased(PurchaseGrant grant)
    {
        Prefs.SetInt("StarterPack", 1);
        if (NoAdsProduct is { Length: > 0 } noAds && grant.Product.Id.Contains(noAds, StringComparison.Ordinal))
        {
            DataManager.instance?.SetAds(false);
            noAdsBtn?.Owner.SetActive(false);
        }

        CancelInvoke(nameof(ResetPopups));
        Invoke(nameof(ResetPopups), ResetPopupsDelay);
    }

    /// <summary>The offers choose again which buttons they show.</summary>
    public void ResetPopups()
    {
        Log.Info("The offers are reset.");
        POSManager?.GetBehaviour<global::POSManager>()?.ResetPopups();
    }

    /// <summary>The settings popup, under the crumb its opener pushes.</summary>
    public void OpenSettings()
    {
        if (PopupManager.Get(Popup.ID.Setting, false) is not { } panel)
        {
            return;
        }

        DataManager.instance?.LocationBreadcrumbs.Push(SettingCrumb);
        panel.Open();
    }

    private static Popup? OpenPanel(Popup.ID id)
    {
        if (PopupManager.Get(id, false) is not { } panel)
        {
            return null;
        }

        panel.Open();
        panel.SetBreadcrumbs();
        return panel;
    }

    /// <summary>Once per app run: the daily reward opens when it is due, at this very second or before.</summary>
    public void CheckDailyReward(DataManager? store)
    {
        if (store is not { dailyBonusAvailable: true })
        {
            return;
        }

        store.dailyBonusAvailable = false;
        var due = StoredDate.Parse(store.GetNextDailyReward().DueTime);
        if (GameDates.WholeSecondsBetween(Time.UtcNow, due) <= 0)
        {
            OpenPanel(Popup.ID.DailyReward);
        }
    }

    /// <summary>The avatar of the preference "Avatar" (3 when none), kept within the avatars there are.</summary>
    public void ShowAvatar()
    {
        if (avatarIcons.Count == 0)
        {
            return;
        }

        var index = Math.Clamp(Prefs.GetInt("Avatar", DefaultAvatar), 0, avatarIcons.Count - 1);
        if (avatarIconsImage is { IsAlive: true })
        {
            avatarIconsImage.Sprite = avatarIcons[index];
        }

        if (avatarIconsSpriteRenderer is { IsAlive: true })
        {
            avatarIconsSpriteRenderer.Image = avatarIcons[index];
        }
    }

    /// <summary>The level label and, on a hard level, its multiplier and the hard play button; at the end of the map, no level.</summary>
    public void ShowLevel(DataManager? store)
    {
        hardButtonContainer?.SetActive(false);
        if (Loader is { EndOfContent: true })
        {
            SetLabel(EndOfContentText);
            if (playButton is not null)
            {
                playButton.Sprite = playDoneSprite;
            }

            if (btnplay is not null)
            {
                btnplay.Interactable = false;
            }

            return;
        }

        SetLabel("Level " + (LevelsLoader.NextLevel + 1).ToString(CultureInfo.InvariantCulture));
        if (store?.sagaLevel is not { LevelDifficulty: not ELevelDifficulty.Normal } level)
        {
            return;
        }

        var multiplier = Math.Max(1, store.LastTiered(level.LevelNumber, static r => r.HardLevel > 0)?.HardLevel ?? 1);
        hardButtonContainer?.SetActive(true);
        if (hardMultiPlierText is not null)
        {
            hardMultiPlierText.Text = "X" + multiplier.ToString(CultureInfo.InvariantCulture);
        }

        if (levelText is not null)
        {
            levelText.RectTransform.AnchoredPosition = LobbyLayout.HardLevelLabelPlace;
            levelText.Material = levelTextMaterial;
        }

        if (playButton is not null)
        {
            playButton.Sprite = playHardSprite;
        }
    }

    private void SetLabel(string text)
    {
        if (levelText is not null)
        {
            levelText.Text = text;
        }
    }
}
