using System.Globalization;
using Quorvel.Engine;
using Quorvel.Engine.UI;

/// <summary>
/// One button of the booster bar under the board: the booster's icon with the count held, a video badge when none
/// are left (a press then offers the booster for coins or a video), the lock until the level that unlocks it, and
/// a "NEW" banner in that level. A press goes to the controller's click rule; the view decides nothing itself.
/// </summary>
public sealed class BoosterView : Behaviour
{
    /// <summary>How much of the icon shows through while the booster is locked.</summary>
    public const float LockedIconAlpha = 0.35f;

    public BoosterType _boosterType;
    public SceneObject? boosterLock;
    public SceneObject? boosterBadge;
    public Label? boosterBadgeText;
    public SceneObject? boosterBadgeAd;
    public SceneObject? newBanner;
    public Image? icon;
    public Button? button;

    private GameViewController? _controller;

    /// <summary>Whether the button shows its booster as locked at this level.</summary>
    public bool IsLocked => boosterLock?.ActiveSelf == true;

    protected override void OnStart()
    {
        button?.OnClick.RemoveListener(BoosterClicked);
        button?.OnClick.AddListener(BoosterClicked);
        _controller = GameViewController.Instance;
        if (_controller is not { } c)
        {
            return;
        }

        c.UpdatedBoosterInventoryEvent -= OnUpdatedBoosterInventoryEvent;
        c.UpdatedBoosterInventoryEvent += OnUpdatedBoosterInventoryEvent;
        c.StartGameEvent -= StartNewGame;
        c.StartGameEvent += StartNewGame;
        if (c.Board is not null)
        {
            SetBooster();
        }
    }

    protected override void OnDestroy()
    {
        if (_controller is { } c)
        {
            c.UpdatedBoosterInventoryEvent -= OnUpdatedBoosterInventoryEvent;
            c.StartGameEvent -= StartNewGame;
        }
    }

    public void StartNewGame() => SetBooster();

    public void OnUpdatedBoosterInventoryEvent(BoosterType boosterType)
    {
        if (boosterType == _boosterType)
        {
            SetBooster();
        }
    }

    /// <summary>Locked below its unlock level; otherwise the count, or the video badge at 0; the banner in the unlock level.</summary>
    public void SetBooster()
    {
        if (!IsAlive || _controller is not { } c)
        {
            Log.Warning("Boster " + _boosterType + " - is null");
            return;
        }

        var unlock = c.GetBoosterLevelUnlocked(_boosterType);
        var level = c.LevelNumber;
        if (level < unlock)
        {
            boosterLock?.SetActive(true);
            boosterBadge?.SetActive(false);
            boosterBadgeAd?.SetActive(false);
            if (icon is not null)
            {
                icon.Alpha = LockedIconAlpha;
            }
        }
        else
        {
            boosterLock?.SetActive(false);
            var count = c.GetBoosterInventory(_boosterType);
            boosterBadge?.SetActive(count > 0);
            boosterBadgeAd?.SetActive(count <= 0);
            if (boosterBadgeText is not null)
            {
                boosterBadgeText.Text = Math.Max(0, count).ToString(CultureInfo.InvariantCulture);
            }

            if (icon is not null)
            {
                icon.Alpha = 1f;
            }
        }

        newBanner?.SetActive(unlock == level);
    }

    public void BoosterClicked() => _controller?.BoosterClicked(_boosterType);
}
