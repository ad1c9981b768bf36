using Quorvel.Engine;
using Quorvel.Engine.UI;

/// <summary>
/// The places where the later parts of the scene plug in: hints, ramp warnings and toasts; boosters and the
/// extra ramp slot; the cart explanations and the menu; the flashlight and the magnet.
/// Until a part is there its place does nothing (or the least the game needs), and the game never waits on it.
/// </summary>
public sealed partial class GameViewController
{
    public const int MaxLevelForExtraSlotLock = 999;

    // ----- hints, ramp warnings and toasts -----

    /// <summary>Arms the hint timer after a move.</summary>
    public void SetHintForTask() => _currentHintRequired = true;

    /// <summary>Stops the hint timer (any press does).</summary>
    public void StopHintTimer()
    {
    }

    /// <summary>Hides every hint image.</summary>
    public void SetActiveFalseToAllHints()
    {
        foreach (var image in _tileToAnimateHint)
        {
            if (image.IsAlive)
            {
                image.Owner.SetActive(false);
            }
        }
    }

    /// <summary>One line of text that tells the player why a tap did nothing.</summary>
    public void ShowToast(string message)
    {
        LastToast = message;
        Log.Info("Toast: " + message.Replace('\n', ' '));
    }

    /// <summary>The text of the last toast asked for.</summary>
    public string? LastToast { get; private set; }

    /// <summary>Whether the ramp view should give its free slots the almost-full look.</summary>
    public bool ShowRampAlmostFullWarning(int freeSlots) => false;

    /// <summary>Whether the ramp view should take the almost-full look off again.</summary>
    public bool RemoveRampAlmostFullWarning(int freeSlots) => true;

    public void SetRampAlmostFullWarningReceived()
    {
    }

    /// <summary>Asked when exactly three tiles stand on the ramp: the place of the wrong-task explanation.</summary>
    public void CheckTilesNotFitToCartTask()
    {
    }

    // ----- boosters and the extra ramp slot -----

    public int GetBoosterLevelUnlocked(BoosterType boosterType) => _boosters?.GetBoosterLevelUnlocked(boosterType) ?? -1;

    public int GetBoosterInventory(BoosterType boosterType) => _boosters?.GetBoosterInventory(boosterType) ?? 0;

    /// <summary>
    /// Ramp slots not usable now: the last slot stays locked from the extra slot's unlock level up to level 999
    /// until it is won in this game.
    /// </summary>
    public int GetSlotsToRemoveFromRamp()
    {
        if (_levelNumber < GetBoosterLevelUnlocked(BoosterType.ExtraRampSlot) || _levelNumber > MaxLevelForExtraSlotLock)
        {
            return 0;
        }

        return _awardedExtraRampSlot ? 0 : 1;
    }

    /// <summary>The model reads the locked slots from the game's scene signals; they follow the rule above.</summary>
    public void UpdateLockedSlots() => _signals.LockedSlots = GetSlotsToRemoveFromRamp();

    /// <summary>The ramp view has set up a new game: the pre-game extra slot, when it was taken for the level.</summary>
    public void RampIsReady()
    {
        if (DataManager.instance?.sagaLevel?.pregameBoosters is not { } boosters)
        {
            return;
        }

        foreach (var booster in boosters)
        {
            if (booster == Currency.ID.ExtraSlot)
            {
                PreGameBoosterExtraSlotEvent?.Invoke();
            }
        }
    }

    /// <summary>A tap on a ramp slot: the place of the extra slot's rewarded-video offer.</summary>
    public void RampTileClicked(TileCell cell)
    {
    }

    /// <summary>The extra ramp slot is won in this game: the last slot becomes usable and the ramp view places it.</summary>
    public void AddExtraRampSlot()
    {
        Log.Info("Added Extra Ramp Slot");
        _awardedExtraRampSlot = true;
        UpdateLockedSlots();
        AwardedExtraRampSlotEvent?.Invoke();
    }

    public void SetExtraSlotWithVideoAd(System.Numerics.Vector3 rampExtraSlotPositionWorld)
    {
    }

    public void SetPreGameBoosterExtraSlot(System.Numerics.Vector3 rampExtraSlotPositionWorld)
    {
    }

    public void OnUpdatedBoosterInventory(BoosterType boosterType) => UpdatedBoosterInventoryEvent?.Invoke(boosterType);

    /// <summary>Every change the player data store reports; a booster's change refreshes its button.</summary>
    public void EconomyValueUpdate(string type, int amount, Economy.AccrualSource source)
    {
        if (_destroyed)
        {
            return;
        }

        EconomyValueUpdateEvent?.Invoke(type, amount);
        if (_boosters is { } boosters && boosters.GetBoosterEnumByString(type) is var booster and not BoosterType.Unknown)
        {
            boosters.UpdatedBoosterInventory(booster);
        }
    }

    /// <summary>The ads service finished a rewarded video: the place of the boosters' video rewards.</summary>
    public void RewardedAdFinished(bool success)
    {
    }

    // ----- cart explanations, menu, flashlight and magnet -----

    /// <summary>A tap on a cart: outside cart-info mode the active cart's task is handed to the info messages.</summary>
    public void CartClicked()
    {
        if (_inCartInfoMode)
        {
            return;
        }

        Log.Debug("Cart info Toggled to Open");
        if (_board?.Train.ActiveCart?.PlayTask is { } task)
        {
            CartInfoMessageEvent?.Invoke(task);
        }
    }

    public void RightMenuClicked()
    {
        if (!InputLocked)
        {
            RightMenuOpenEvent?.Invoke();
        }
    }

    /// <summary>The board view's blocked-only copy is ready: the place of the flashlight popup.</summary>
    public void BlockedOnlyTilemapReady(TileMap blockedTilemap)
    {
        if (blockedTilemap.IsAlive)
        {
            blockedTilemap.Owner.Destroy();
        }
    }

    /// <summary>Puts the magnet effect on the active cart, or takes it off the one it was put on.</summary>
    public void ShowMagnetAnimation(SceneObject? activeCartObject, bool show)
    {
        if (show && activeCartObject is { IsAlive: true })
        {
            _activeCartObject = activeCartObject;
            Overlay?.ShowMagnetEffect(null, activeCartObject);
        }
        else if (_activeCartObject is { IsAlive: true } remembered)
        {
            Overlay?.HideMagnetEffect(null, remembered);
            _activeCartObject = null;
        }
    }

    /// <summary>The list of hint images, for the parts that lay them over tiles.</summary>
    public IReadOnlyList<Image> HintImages => _tileToAnimateHint;
}
