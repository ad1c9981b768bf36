using System.Globalization;
using System.Numerics;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Game;

/// <summary>
/// A pre-game booster toggle: the booster's icon with the count held, selected for the coming game by a tap, and,
/// with none left, a "more" badge whose tap opens the booster purchase instead. A locked slot shows the lock and
/// takes no taps. The pre-level popup shows three; the core game's level-failed popup shows them too.
/// </summary>
public sealed class BoosterButton : Behaviour, IBoosterButton
{
    public Button? btn;
    public Currency.ID _boosterID;
    public Image? icon;
    public Image? bg;
    public Label? text;
    public string lockIcon = ArtNames.Icon("Lock");
    public string Normal = ArtNames.ButtonRound;
    public string Selected = ArtNames.SelectedFrame;
    public SceneObject? countView;
    public SceneObject? moreView;
    public SceneObject? selectedView;

    /// <summary>Chosen for the coming game.</summary>
    public bool isSelected;

    /// <summary>The owner's reaction to the purchase popup: true when this button opens it, false when it ends.</summary>
    public Action<bool>? OnPurchase;

    /// <summary>Raised when the count is refreshed and when a tap selects the button.</summary>
    public event Action<BoosterButton>? OnClick;

    public bool IsLocked { get; private set; }

    public bool IsBound { get; private set; }

    /// <summary>Builds a button inside a slot of a popup (the level-failed popup's slots) and returns it.</summary>
    public static IBoosterButton CreateIn(SceneObject slot)
    {
        var size = slot.GetBehaviour<RectTransform>()?.Size ?? LobbyLayout.BoosterSlotSize;
        var made = slot.Runtime.Instantiate(LobbyTemplates.BoosterButton, slot);
        made.GetBehaviour<RectTransform>()!.SizeDelta = size;
        return made.GetBehaviour<BoosterButton>()!;
    }

    /// <summary>Binds the button to a booster: its icon, the count held, the selection kept; a tap runs <see cref="Clicked"/>.</summary>
    public void Init(Currency.ID boosterID, Action<bool> onPurchase)
    {
        _boosterID = boosterID;
        OnPurchase = onPurchase;
        IsLocked = false;
        IsBound = true;
        if (icon is not null)
        {
            icon.Sprite = Economy.GetCurrencyIcon(boosterID) ?? ArtNames.Icon(boosterID.ToString());
            icon.RectTransform.SizeDelta = IconSize;
        }

        UpdateCount(Count);
        SelectionUpdated(isSelected);
        btn?.OnClick.RemoveAllListeners();
        btn?.OnClick.AddListener(Clicked);
        if (btn is not null)
        {
            btn.Interactable = true;
        }
    }

    public int Count => DataManager.instance?.GetBooster(_boosterID.ToString()) ?? 0;

    public void UpdateCount(int count)
    {
        if (text is not null)
        {
            text.Text = count.ToString(CultureInfo.InvariantCulture);
        }

        Guarded.Run(OnClick, this, "booster button listener");
    }

    public void SelectionUpdated(bool selected)
    {
        isSelected = selected;
        if (bg is not null)
        {
            bg.Sprite = selected ? Selected : Normal;
        }

        var count = Count;
        moreView?.SetActive(count == 0 && !selected);
        countView?.SetActive(!selected && count > 0);
        selectedView?.SetActive(selected);
    }

    /// <summary>A tap: selects a booster in stock, deselects a selected one, and sends one without stock to the purchase.</summary>
    public void Clicked()
    {
        if (IsLocked)
        {
            return;
        }

        if (selectedView is not { ActiveSelf: true })
        {
            if (moreView is { ActiveSelf: true })
            {
                OnPurchase?.Invoke(true);
                GetBoosterPanel.Open(_boosterID, OnPurchase);
                return;
            }

            Guarded.Run(OnClick, this, "booster button listener");
        }

        SelectionUpdated(!isSelected);
    }

    /// <summary>A slot without a booster: the lock, no count, no taps.</summary>
    public void initLock()
    {
        IsLocked = true;
        IsBound = false;
        isSelected = false;
        if (icon is not null)
        {
            icon.Sprite = lockIcon;
            icon.RectTransform.SizeDelta = new Vector2(LobbyLayout.LockIconSize, LobbyLayout.LockIconSize);
        }

        if (bg is not null)
        {
            bg.Sprite = Normal;
        }

        countView?.SetActive(false);
        moreView?.SetActive(false);
        selectedView?.SetActive(false);
        btn?.OnClick.RemoveAllListeners();
        if (btn is not null)
        {
            btn.Interactable = false;
        }
    }

    private Vector2 IconSize => (Owner.GetBehaviour<RectTransform>()?.Size ?? LobbyLayout.BoosterSlotSize) * LobbyLayout.BoosterIconShare;
}
