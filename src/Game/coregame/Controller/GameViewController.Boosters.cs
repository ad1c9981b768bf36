using System.Collections;
using System.Numerics;
using BoardMatrix.Game;
using BoardMatrix.GameClasses;
using Quorvel.Engine;

/// <summary>
/// The boosters in play: the click rule of the booster bar, what makes each booster usable now, the flows of
/// undo, the joker and return three, and the extra ramp slot (won by a video or brought into the level). One
/// booster flow runs at a time; none runs while tiles are on their way, after the game has ended, or while the
/// active cart waits for its tiles. A booster is spent once its flow has done its work, never below 0.
/// </summary>
public sealed partial class GameViewController
{
    public const int MaxLevelForExtraSlotLock = 999;
    public const float JokerFlightSeconds = 0.4f;
    public const string ExtraRampSlotPlacement = "ExtraRampSlot";

    /// <summary>Where the joker's flight starts when the bar has no joker button (reference to the board, in world units).</summary>
    public static readonly Vector2 JokerStartWorld = new(-0.79f, -4.1f);

    /// <summary>The booster bar's buttons by booster; the joker flies from its own.</summary>
    public readonly Dictionary<BoosterType, SceneObject> _boosterButtons = [];

    private BoosterType _boosterInPlay = BoosterType.Unknown;
    private int _boosterFlow;
    private bool _boosterHoldsTaps;
    private GridPoint? _protectedCell;
    private int _videoRequest;

    /// <summary>The booster whose flow runs now; <see cref="BoosterType.Unknown"/> when none does.</summary>
    public BoosterType BoosterInPlay => _boosterInPlay;

    // ----- the click rule -----

    /// <summary>
    /// A press on a booster's button. Nothing happens while a booster flow runs, tiles are on their way, the
    /// active cart waits for its tiles or the game has ended. Otherwise, in order: a locked booster says so; with
    /// none left the purchase popup opens (a booster that is not sold opens nothing); a booster that cannot act
    /// now says so; else it is played.
    /// </summary>
    public void BoosterClicked(BoosterType boosterType)
    {
        if (_boosters is not { } boosters || BoostersBusy())
        {
            Log.Debug("Booster " + boosterType + " pressed while the game is busy; nothing happens.");
            return;
        }

        if (!boosters.IsBoosterUnlocked(boosterType))
        {
            ShowToast(boosters.GetLockedMessagePerBooster(boosterType));
            return;
        }

        if (GetBoosterInventory(boosterType) <= 0)
        {
            if (boosters.GetBoosterIdByEnum(boosterType) is { } code)
            {
                var id = (Currency.ID)code;
                LobbyPopups.BoosterPurchase(id);
                Log.Info(id.ToString());
            }

            return;
        }

        if (!BoosterPlayValidByBL(boosterType))
        {
            ShowToast(boosters.GetNotValidMessagePerBooster(boosterType));
            return;
        }

        PlayBooster(boosterType);
        BoosterPlayedEvent?.Invoke(boosterType);
        var name = boosters.GetBoosterStringByEnum(boosterType);
        AnalyticsManager.Instance?.SendAnalyticsBoosterUsed(name, DataManager.instance?.GetBooster(name) ?? 0);
    }

    /// <summary>A booster flow runs, a tile is in the air, the active cart's tiles are on their way, or the game is over (or being left).</summary>
    public bool BoostersBusy() =>
        _boosterInPlay != BoosterType.Unknown
        || _destroyed
        || InputLocked
        || _gameDirector is not { EndGameStatus: EndGameStatus.GameNotFinished }
        || _board?.Train.ActiveCart is not { Fulfilled: false }
        || _tilesInFlight > 0;

    /// <summary>Whether a booster can act now (see the table of each booster's rule).</summary>
    public bool BoosterPlayValidByBL(BoosterType boosterType)
    {
        if (_board is not { } board || _gameDirector is not { } director)
        {
            return false;
        }

        return boosterType switch
        {
            BoosterType.Undo => UndoableMove() is not null,
            BoosterType.Joker => RampHasRoomForAnotherTile() && !director.RampContainsJoker(),
            BoosterType.Return3 => board is { IsFlat: true, Grid: { } grid } && grid.NumberOfFreeReviveSlots() >= 3 && board.Ramp.GetPawnsNumber() >= 3,
            BoosterType.Flashlight => board is { IsFlat: true, Grid: { } g } && BlockedTilesShown(g),
            BoosterType.Magnet => MagnetPlan() is not null,
            _ => false,
        };
    }

    private static bool BlockedTilesShown(Grid grid)
    {
        grid.GetAllBlockedPawns();
        return grid.BlockedPawns.Count > 0;
    }

    /// <summary>
    /// The newest undo record whose tile still stands on the ramp. Records of tiles that have gone into a cart
    /// (a multi-fill cart counts its fills without clearing the records) can never be undone and are dropped.
    /// </summary>
    private Move? UndoableMove()
    {
        while (_undoStack.TryPeek(out var move))
        {
            if (move.Tile is { } tile && _board?.Ramp.IndexOf(tile) >= 0)
            {
                return move;
            }

            _undoStack.Pop();
        }

        return null;
    }

    /// <summary>Starts the booster's flow; its own rules (and the click rule) have already let it.</summary>
    public void PlayBooster(BoosterType boosterType)
    {
        switch (boosterType)
        {
            case BoosterType.Undo when UndoableMove() is { } move:
                _undoStack.Pop();
                StartSequence(UndoFlow(BeginBooster(boosterType), move));
                break;
            case BoosterType.Joker:
                StartSequence(JokerToRampWithAnimation(BeginBooster(boosterType)));
                break;
            case BoosterType.Return3:
                ReturnThree(BeginBooster(boosterType));
                break;
            case BoosterType.Flashlight:
                StartSequence(UseFlashlight(BeginBooster(boosterType)));
                break;
            case BoosterType.Magnet:
                UseMagnet(BeginBooster(boosterType));
                break;
            case BoosterType.Shuffle:
                _gameDirector?.ShuffleGrid();
                break;
        }
    }

    /// <summary>One booster less; a count is never taken below 0.</summary>
    public void ConsumeBooster(BoosterType boosterType)
    {
        if (_boosters is { } boosters && boosters.GetBoosterInventory(boosterType) > 0)
        {
            boosters.AddToBoosterInventory(boosterType, -1);
        }
    }

    public int GetBoosterLevelUnlocked(BoosterType boosterType) => _boosters?.GetBoosterLevelUnlocked(boosterType) ?? -1;

    public int GetBoosterInventory(BoosterType boosterType) => _boosters?.GetBoosterInventory(boosterType) ?? 0;

    private int BeginBooster(BoosterType boosterType)
    {
        _boosterInPlay = boosterType;
        StopHintTimer();
        return ++_boosterFlow;
    }

    /// <summary>The flow ends (only the flow that runs now ends it); the taps it held are free again and the hint is armed.</summary>
    private void EndBooster(int flow)
    {
        if (flow != _boosterFlow || _boosterInPlay == BoosterType.Unknown)
        {
            return;
        }

        _boosterInPlay = BoosterType.Unknown;
        _boosterHoldsTaps = false;
        _protectedCell = null;
        if (!_destroyed && _gameDirector is { EndGameStatus: EndGameStatus.GameNotFinished })
        {
            SetHintForTask();
        }
    }

    /// <summary>A flow of the game in play that is still the one running.</summary>
    private bool FlowRuns(int flow, GameDirector director) =>
        flow == _boosterFlow && _boosterInPlay != BoosterType.Unknown && !_destroyed && director == _gameDirector && director.EndGameStatus == EndGameStatus.GameNotFinished;

    /// <summary>A new game: no flow runs, no video request is open.</summary>
    private void ResetBoostersForNewGame()
    {
        _boosterFlow++;
        _boosterInPlay = BoosterType.Unknown;
        _boosterHoldsTaps = false;
        _protectedCell = null;
        boosterTypeToRewardedByVidAd = BoosterType.Unknown;
        _videoRequest++;
        HideImages(_tilesToAnimateMagnet);
        if (_flashlightTile is { IsAlive: true } light)
        {
            light.Owner.SetActive(false);
        }
    }

    /// <summary>Whether a tap is held back by a booster flow: the return of three tiles and the magnet hold every tap, the flashlight its chosen tile.</summary>
    public bool TapHeldByBooster(int row = -1, int column = -1) =>
        _boosterHoldsTaps || (_protectedCell is { } cell && cell.X == row && cell.Y == column);

    // ----- undo -----

    /// <summary>The move's tile leaves the ramp at once and flies back; 0.28 s later it is where it was taken from, and one undo is spent.</summary>
    private IEnumerator UndoFlow(int flow, Move move)
    {
        var director = _gameDirector!;
        var tile = move.Tile!;
        var slot = director.Board.Ramp.IndexOf(tile);
        var image = FlyingTile();
        if (image is not null && _ramp is not null)
        {
            var from = _ramp.GetCellCenterWorld(new TileCell(0, slot));
            image.Image = move.TileSprite;
            image.Owner.Position = from;
            image.Owner.LocalScale = Vector2.One;
            image.Size = new Vector2(RampCellSize(), RampCellSize());
            image.Owner.SetActive(true);
            image.Owner.MoveTo(new Vector2(move.FromPositionTilemapWorldGrid.X, move.FromPositionTilemapWorldGrid.Y), FlightSeconds).SetEase(Ease.InQuad).SetLink(image.Owner);
            image.Owner.ScaleTo(FlightTileSize() / Math.Max(0.01f, RampCellSize()), FlightSeconds).SetLink(image.Owner);
        }

        director.RemoveGameElementFromRamp(slot);
        director.ReorderRamp();
        yield return new WaitSeconds(ReachesModelAfter);
        if (image is not null)
        {
            image.Owner.KillTweens();
            image.Owner.SetActive(false);
        }

        if (!FlowRuns(flow, director))
        {
            EndBooster(flow);
            yield break;
        }

        var point = move.FromPositionModelGrid;
        switch (move.FromGrid)
        {
            case Move.GridType.FlatGrid:
                director.AddGameElementToFlatGrid(point.X, point.Y, tile);
                break;
            case Move.GridType.ReviveGrid when director.Board.Grid is { } grid:
                // The row was closed up when the tile landed: a slot taken meanwhile keeps its tile.
                var back = point.Y >= 0 && point.Y < grid.ReviveSize && ElementKinds.IsEmpty(grid.ReviveCells[point.Y].GetGameElement()) ? point.Y : grid.GetReviveFreeSpaceIndex();
                director.AddGameElementToReviveGrid(back, tile);
                break;
            case Move.GridType.QueueGrid when director.Board.Grid?.GetGridQueue() is { } queue && tile is Pawn pawn:
                queue.Cells.Insert(0, new Cell(pawn, 0, 0));
                UpdateQueueGridPawnsModelEvent?.Invoke();
                break;
        }

        PostUndoAnimationEvent?.Invoke();
        ConsumeBooster(BoosterType.Undo);
        EndBooster(flow);
    }

    // ----- the joker -----

    /// <summary>A joker flies from its button to the next free ramp slot in 0.4 s and lands as a tile; one joker is spent.</summary>
    public IEnumerator JokerToRampWithAnimation(int flow)
    {
        var director = _gameDirector!;
        var slot = Math.Max(0, director.GetRampFreeSpaceIndex() + _tilesInFlight);
        var image = _jokerToAnimate;
        _tilesInFlight++;
        if (image is not null && _ramp is not null)
        {
            var target = _ramp.GetCellCenterWorld(new TileCell(0, slot));
            image.Owner.KillTweens();
            image.Owner.Position = _boosterButtons.TryGetValue(BoosterType.Joker, out var button) && button.IsAlive ? button.Position : JokerStartWorld;
            image.Owner.LocalScale = Vector2.One;
            image.Size = new Vector2(RampCellSize(), RampCellSize());
            image.Owner.SetActive(true);
            image.Owner.MoveTo(target, JokerFlightSeconds).SetEase(Ease.InQuad).SetLink(image.Owner);
        }

        yield return new WaitSeconds(JokerFlightSeconds);
        image?.Owner.KillTweens();
        image?.Owner.SetActive(false);
        _tilesInFlight = Math.Max(0, _tilesInFlight - 1);
        if (FlowRuns(flow, director) && director.MoveChosenElementToRamp(new Pawn(true, false)))
        {
            ConsumeBooster(BoosterType.Joker);
        }

        EndBooster(flow);
    }

    // ----- return three -----

    /// <summary>
    /// The last three ramp tiles fly to the revive row; the undo records go and one return-three is spent at
    /// once. Taps wait until the tiles are there, so no tile lands on the ramp while three leave it.
    /// </summary>
    private void ReturnThree(int flow)
    {
        _boosterHoldsTaps = true;
        void Landed()
        {
            PostRampPawnsRevivedAnimationEvent -= Landed;
            EndBooster(flow);
        }

        PostRampPawnsRevivedAnimationEvent += Landed;
        _gameDirector?.Revive();
        _undoStack.Clear();
        ConsumeBooster(BoosterType.Return3);

        // The game never waits on the ramp view for good.
        After(RampView.ReviveFlightDelay + RampView.ReviveFlightWait + 1f, () =>
        {
            PostRampPawnsRevivedAnimationEvent -= Landed;
            EndBooster(flow);
        });
    }

    // ----- the extra ramp slot -----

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

    /// <summary>
    /// A tap on a ramp slot: a tap on the empty locked last slot asks for a rewarded video, whose own answer alone
    /// opens the slot (the videos other parts ask for grant nothing here).
    /// </summary>
    public void RampTileClicked(TileCell cell)
    {
        if (_awardedExtraRampSlot || _inTutorialMode || _board is not { } board || cell.Y != board.Ramp.RampSize - 1)
        {
            return;
        }

        if (GetSlotsToRemoveFromRamp() == 0 || boosterTypeToRewardedByVidAd != BoosterType.Unknown || InputLocked || _gameDirector is not { EndGameStatus: EndGameStatus.GameNotFinished })
        {
            return;
        }

        if (board.Ramp[cell.Y].GetGameElement() is not { Kind: ElementKind.Empty })
        {
            return;
        }

        boosterTypeToRewardedByVidAd = BoosterType.ExtraRampSlot;
        var request = ++_videoRequest;
        LobbyPopups.RewardedVideo(ExtraRampSlotPlacement, success => ExtraSlotVideoFinished(request, success));
    }

    private void ExtraSlotVideoFinished(int request, bool success)
    {
        Log.Info("Rewarded Booster: " + BoosterType.ExtraRampSlot + " - " + success);
        if (_destroyed || request != _videoRequest || boosterTypeToRewardedByVidAd != BoosterType.ExtraRampSlot)
        {
            return;
        }

        boosterTypeToRewardedByVidAd = BoosterType.Unknown;
        if (success && !_awardedExtraRampSlot && _gameDirector is { EndGameStatus: EndGameStatus.GameNotFinished })
        {
            AddExtraRampSlot();
        }
    }

    /// <summary>The ads service finished a rewarded video; the extra slot hears its own video's answer, so nothing is granted here.</summary>
    public void RewardedAdFinished(bool success) => Log.Debug("Rewarded video finished: " + success);

    /// <summary>The extra ramp slot is won in this game: the last slot becomes usable and the ramp view places it.</summary>
    public void AddExtraRampSlot()
    {
        Log.Info("Added Extra Ramp Slot");
        _awardedExtraRampSlot = true;
        UpdateLockedSlots();
        AwardedExtraRampSlotEvent?.Invoke();
    }

    /// <summary>The ramp view has set up a new game: the pre-game extra slot, once for each taken for the level.</summary>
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

    /// <summary>The won slot glows; a second later the ramp draws it open.</summary>
    public void SetExtraSlotWithVideoAd(Vector3 rampExtraSlotPositionWorld)
    {
        Log.Info("SetExtraSlotWithVideoAd");
        if (Overlay is not { } overlay)
        {
            UpdateRampPawnsViewEvent?.Invoke();
            return;
        }

        overlay.ShowExtraSlotEffect(_ =>
        {
            Log.Info("Back from ShowExtraSlotEffect");
            UpdateRampPawnsViewEvent?.Invoke();
        }, rampExtraSlotPositionWorld);
    }

    /// <summary>The pre-game extra slot: its icon flies in and strikes the slot, which then opens.</summary>
    public void SetPreGameBoosterExtraSlot(Vector3 rampExtraSlotPositionWorld)
    {
        AnalyticsManager.Instance?.SendAnalyticsBoosterUsed(BoosterType.ExtraRampSlot.ToString(), 1);
        if (Overlay is not { } overlay)
        {
            AddExtraRampSlot();
            UpdateRampPawnsViewEvent?.Invoke();
            return;
        }

        overlay.ShowExtraSlotLightEffect(_ =>
        {
            AddExtraRampSlot();
            UpdateRampPawnsViewEvent?.Invoke();
        }, rampExtraSlotPositionWorld);
    }

    // ----- inventory changes -----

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
}
