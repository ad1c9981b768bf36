using System.Collections;
using System.Numerics;
using BoardMatrix.Game;
using BoardMatrix.GameClasses;
using Quorvel.Engine;

/// <summary>Taps, tile flights, the blockers' steps at every launch, and the relays of the rules engine's events.</summary>
public sealed partial class GameViewController
{
    public const float FlightSeconds = 0.3f;
    public const float ReachesModelAfter = 0.28f;
    public const float FullRampRecheckSeconds = 0.2f;
    public const float JumpingBlockersDelay = 0.2f;
    public const float NextStackTileDelay = 0.2f;
    public const float CartHandOverDelay = 0.15f;
    public const float TrainHoldPoll = 0.3f;
    public const int TrainHoldPolls = 20;
    public const float FrogOffsetShare = 0.5f;

    /// <summary>The longest a flight into the cart waits for the train to stand still; the game never hangs on the train.</summary>
    public const float TrainWaitLimit = 4f;

    private readonly HashSet<int> _busyStacks = [];
    private readonly List<int> _bombsAtZero = [];
    private readonly EffectsOverlayState _noOverlay = new();
    private int _tilesInFlight;
    private int _flightNumber;

    /// <summary>Tiles taken off the board, queue or revive row that have not reached the ramp yet (stack tiles count from the tap).</summary>
    public int TilesInFlight => _tilesInFlight;

    private void ResetMoves()
    {
        _busyStacks.Clear();
        _tilesInFlight = 0;
        foreach (var image in _tileToAnimate)
        {
            image.Owner.KillTweens();
            image.Owner.SetActive(false);
        }
    }

    /// <summary>
    /// Whether one more tile may be sent to the ramp: a usable slot is free for it after the tiles already in the
    /// air have landed. A tap that finds none takes nothing, so no tile is ever taken that the ramp cannot hold.
    /// </summary>
    public bool RampHasRoomForAnotherTile()
    {
        if (_board is not { } board)
        {
            return false;
        }

        var ramp = board.Ramp;
        var free = 0;
        for (var i = 0; i < ramp.UsableSlots; i++)
        {
            if (ElementKinds.IsEmpty(ramp[i].GetGameElement()))
            {
                free++;
            }
        }

        return free - _tilesInFlight > 0;
    }

    // ----- taps -----

    /// <summary>The controller's modes as the tap rules read them.</summary>
    public TapModes Modes => new(_inTutorialMode, _inTutorialModeAllowGridClick, _inMenuMode, _inCartInfoMode);

    /// <summary>A tap on the board map of a flat board; the checks in the game's order (the shared tap rules).</summary>
    public void tilemapFlatTileClicked(TileCell tilemapPos)
    {
        if (InputLocked || _gameDirector is not { } director || _board?.Grid is not { } grid)
        {
            return;
        }

        var row = grid.Width - tilemapPos.X;
        var column = tilemapPos.Y;
        if (TapHeldByBooster(row, column))
        {
            return;
        }

        var check = TapRules.CheckBoardTap(director, row, column, Modes);
        if (check.Verdict is not (TapVerdict.Ignored or TapVerdict.JumperOnCell) && !RampHasRoomForAnotherTile())
        {
            check = check with { Verdict = TapVerdict.RampFull };
        }

        switch (check.Verdict)
        {
            case TapVerdict.Ignored:
                return;
            case TapVerdict.JumperOnCell or TapVerdict.CurtainOrIce:
                ShowToast(check.Toast!);
                return;
            case TapVerdict.RampFull:
                StartSequence(WaitAndCheckFullRamp(FullRampRecheckSeconds));
                return;
            case TapVerdict.NoElement:
                Log.Debug("GameElement clocked is NULL");
                return;
            case TapVerdict.Nothing:
                return;
            case TapVerdict.NotAvailable:
                ShowToast(check.Toast!);
                break;
            case TapVerdict.Take:
                var tileSprite = _gridFlat?.GetTile(tilemapPos);
                var start = CellCentre(_gridFlat, tilemapPos);
                TapRules.TakeFromBoard(director, row, column);
                _undoStack.Push(new Move(Move.GridType.FlatGrid, new GridPoint(row, column), start, tileSprite, false) { Tile = check.Tile });
                _tilesWentToRamp++;
                LaunchTile(check.Tile!, start, tileSprite);
                TapRules.UpdateAvailability(director, row, column);
                break;
            case TapVerdict.TakeFromStack:
                if (!TakeFromStack((StackGameElement)check.Element!, row, column, tilemapPos))
                {
                    return;
                }

                TapRules.UpdateAvailability(director, row, column);
                break;
        }

        _currentHintRequired = false;
        SetHintForTask();
    }

    /// <summary>
    /// A stack's top tile is asked of the overlay; it flies once the stack has let it go, and the next one shows
    /// 0.2 s later. The stack takes no further tap until then. No undo record is kept for a stack's tile, so the
    /// undo record is cleared: an undo never puts a tile where it did not come from.
    /// </summary>
    private bool TakeFromStack(StackGameElement stack, int row, int column, TileCell tilemapPos)
    {
        var id = stack.GetId();
        if (_busyStacks.Contains(id) || Overlay is not { } overlay)
        {
            return false;
        }

        _busyStacks.Add(id);
        _tilesInFlight++;
        _undoStack.Clear();
        overlay.GetTopStack(id, tileObject => OnStackTileReleased(stack, id, row, column, tilemapPos, tileObject));
        return true;
    }

    private void OnStackTileReleased(StackGameElement stack, int id, int row, int column, TileCell tilemapPos, SceneObject? tileObject)
    {
        var director = _gameDirector;
        var element = stack.Peak();
        if (_destroyed || director is null || tileObject is null || element is null || _board?.Grid?[row, column]?.GetGameElement() != stack)
        {
            _tilesInFlight = Math.Max(0, _tilesInFlight - 1);
            _busyStacks.Remove(id);
            return;
        }

        var start = CellCentre(_gridFlat, tilemapPos);
        var sprite = tileObject.GetBehaviour<Quorvel.Engine.UI.Image>()?.Sprite;
        _tilesInFlight--;
        LaunchTile(element, start, sprite);
        tileObject.SetActive(false);
        StartSequence(GetNewStackPawnAnimation(id));
        director.PopGameElementFromStack(row, column);
    }

    private IEnumerator GetNewStackPawnAnimation(int id)
    {
        yield return new WaitSeconds(NextStackTileDelay);
        if (Overlay is { } overlay)
        {
            overlay.GetNewTopStack(id, _ => _busyStacks.Remove(id));
        }
        else
        {
            _busyStacks.Remove(id);
        }
    }

    /// <summary>A tap on the queue strip takes the queue's active tile, from wherever on the strip it was tapped.</summary>
    public void tilemapFlatTileQueueClicked(TileCell tilemapPos)
    {
        if (InputLocked || _gameDirector is not { } director || _gridQueue is null || TapHeldByBooster())
        {
            return;
        }

        var check = TapRules.CheckQueueTap(director, Modes);
        if (check.Verdict != TapVerdict.Take || !RampHasRoomForAnotherTile())
        {
            return;
        }

        SetActiveFalseToAllHints();
        StopHintTimer();
        for (var i = 0; i < _gridQueue.Size.Y; i++)
        {
            // The active tile flies from the first strip cell that shows a tile, where the player sees it.
            var cell = new TileCell(0, i);
            var image = _gridQueue.GetTile(cell);
            if (image is null || image == TileArt.Default._emptyTile)
            {
                continue;
            }

            TapRules.TakeFromQueue(director);
            var start = CellCentre(_gridQueue, cell);
            _undoStack.Push(new Move(Move.GridType.QueueGrid, new GridPoint(0, tilemapPos.Y), start, image, false) { Tile = check.Tile });
            LaunchTile(check.Tile!, start, image);
            _currentHintRequired = false;
            SetHintForTask();
            return;
        }
    }

    /// <summary>A tap on the revive strip; no mode refuses it.</summary>
    public void tilemapFlatTileReviveClicked(TileCell tilemapPos)
    {
        if (InputLocked || _gameDirector is not { } director || TapHeldByBooster())
        {
            return;
        }

        var slot = tilemapPos.Y;
        var check = TapRules.CheckReviveTap(director, slot);
        if (check.Verdict == TapVerdict.NoElement)
        {
            Log.Debug("GameElement clocked is NULL");
        }

        if (check.Verdict != TapVerdict.Take || !RampHasRoomForAnotherTile())
        {
            return;
        }

        var tileSprite = _gridRevive?.GetTile(tilemapPos);
        SetActiveFalseToAllHints();
        StopHintTimer();
        TapRules.TakeFromRevive(director, slot);
        var start = CellCentre(_gridRevive, tilemapPos);
        _undoStack.Push(new Move(Move.GridType.ReviveGrid, new GridPoint(0, slot), start, tileSprite, false) { Tile = check.Tile });
        SetHintForTask();
        LaunchTile(check.Tile!, start, tileSprite);
    }

    /// <summary>
    /// A tap on a layer of a layered board, with the mode and full-ramp checks of a flat board's tap. The tile's
    /// picture and the flight's start come from the tapped layer's map; no undo record is kept for it, so the
    /// undo record is cleared.
    /// </summary>
    public void tilemapDepthTileClicked(TileCell tilemapPos, int layer)
    {
        if (InputLocked || _gameDirector is not { } director || _board?.GridLayers?.GridList is not { } layers || layer < 0 || layer >= layers.Count || TapHeldByBooster())
        {
            return;
        }

        var row = layers[layer].Width - tilemapPos.X;
        var column = tilemapPos.Y;
        var check = TapRules.CheckLayerTap(director, row, column, layer, Modes);
        if (check.Verdict is not TapVerdict.Ignored && !RampHasRoomForAnotherTile())
        {
            check = check with { Verdict = TapVerdict.RampFull };
        }

        switch (check.Verdict)
        {
            case TapVerdict.RampFull:
                StartSequence(WaitAndCheckFullRamp(FullRampRecheckSeconds));
                return;
            case TapVerdict.NoElement:
                Log.Debug("GameElement clocked is NULL");
                return;
            case not TapVerdict.Take:
                return;
        }

        var map = depthView is not null && layer < depthView._gridDepthList.Count ? depthView._gridDepthList[layer] : null;
        var tileSprite = map?.GetTile(tilemapPos);
        var start = CellCentre(map, tilemapPos);
        TapRules.TakeFromLayer(director, row, column, layer);
        _undoStack.Clear();
        _tilesWentToRamp++;
        LaunchTile(check.Tile!, start, tileSprite);
        _currentHintRequired = false;
        SetHintForTask();
    }

    /// <summary>Waits, then asks the rules engine whether the ramp is still full (a full ramp whose tiles do not fit ends the game with a revive offer).</summary>
    public IEnumerator WaitAndCheckFullRamp(float waitDuration)
    {
        yield return new WaitSeconds(waitDuration);
        _gameDirector?.IsFullRamp();
    }

    // ----- the flight of a tile -----

    private void LaunchTile(GameElement element, Vector3 start, string? sprite)
    {
        _tilesInFlight++;
        StartSequence(TileAnimationFromGridToRamp(element, start, sprite));
    }

    /// <summary>
    /// The tile flies from where it was to the ramp slot it will take, in 0.3 s; at the launch the jumping
    /// blockers jump, curtains flip, ice takes a hit and lit bombs count down; 0.28 s after the launch the tile
    /// reaches the ramp in the model and the rules run.
    /// </summary>
    public IEnumerator TileAnimationFromGridToRamp(GameElement gameElement, Vector3 worldPoint, string? tileSprite)
    {
        var image = FlyingTile();
        var director = _gameDirector;
        if (image is not null)
        {
            image.Image = tileSprite;
            image.Owner.Position = new Vector2(worldPoint.X, worldPoint.Y);
            image.Owner.LocalScale = Vector2.One;
            image.Size = new Vector2(FlightTileSize(), FlightTileSize());
            image.Owner.SetActive(true);
            var slot = Math.Max(0, (director?.GetRampFreeSpaceIndex() ?? 0) + _tilesInFlight - 1);
            var target = _ramp is null ? image.Owner.Position : _ramp.GetCellCenterWorld(new TileCell(0, Math.Min(slot, (_board?.Ramp.UsableSlots ?? 1) - 1)));
            image.Owner.MoveTo(target, FlightSeconds).SetEase(Ease.InQuad).SetLink(image.Owner);
            var rampCell = RampCellSize();
            image.Owner.ScaleTo(rampCell / Math.Max(0.01f, FlightTileSize()), FlightSeconds).SetLink(image.Owner);
        }

        LaunchSignals();

        yield return new WaitSeconds(ReachesModelAfter);
        if (image is not null)
        {
            image.Owner.KillTweens();
            image.Owner.SetActive(false);
        }

        _tilesInFlight = Math.Max(0, _tilesInFlight - 1);
        if (director is null || director != _gameDirector)
        {
            yield break;
        }

        if (!director.MoveChosenElementToRamp(gameElement))
        {
            Log.Error("A tile found no free ramp slot when it landed.");
        }
    }

    /// <summary>A flying image that is not in the air; one more is made when every one is.</summary>
    private SpriteRenderer? FlyingTile()
    {
        foreach (var image in _tileToAnimate)
        {
            if (image.IsAlive && !image.Owner.ActiveSelf)
            {
                return image;
            }
        }

        if (_flightLayer is null)
        {
            return null;
        }

        var obj = new SceneObject("FlyingTile" + (++_flightNumber).ToString(System.Globalization.CultureInfo.InvariantCulture), _flightLayer);
        var made = obj.AddBehaviour<SpriteRenderer>();
        made.SortingOrder = CoreGameLayout.FlightOrder;
        _tileToAnimate.Add(made);
        return made;
    }

    private float FlightTileSize() => _board?.IsFlat == false ? depthView?.CellWorld ?? 1f : _gridFlat?.Owner.LossyScale.X ?? 1f;

    private float RampCellSize() => _ramp?.Owner.LossyScale.X ?? 1f;

    private static Vector3 CellCentre(TileMap? map, TileCell cell)
    {
        if (map is null)
        {
            return default;
        }

        var c = map.GetCellCenterWorld(cell);
        return new Vector3(c.X, c.Y, 0f);
    }

    // ----- the jumping blockers -----

    /// <summary>0.2 s after the start a frog sits on every jumping blocker's tile.</summary>
    public IEnumerator SetJumpingBlockers()
    {
        yield return new WaitSeconds(JumpingBlockersDelay);
        if (_board is not { WithBlockingJumpers: true, JumpingBlockersElements: { } jumpers, Grid: { } grid } || !jumpers.JumpingBlockerAvailable(grid) || Overlay is not { } overlay)
        {
            yield break;
        }

        for (var k = 0; k < jumpers.Count; k++)
        {
            overlay.AddFrog(null, FrogPlace(grid, jumpers.GetBlockerLocation(k)));
        }
    }

    /// <summary>
    /// What the launch of a flight does to the blockers (the shared flight-launch rules): the jumping blockers
    /// jump, or leave once too few tiles are left, curtains flip, ice takes a hit and lit bombs count down; the
    /// frogs and bombs on the overlay show it.
    /// </summary>
    private void LaunchSignals()
    {
        if (_board is not { } board)
        {
            return;
        }

        _bombsAtZero.Clear();
        var overlay = Overlay;
        var result = FlightLaunch.Run(board, _signals, overlay?.State ?? _noOverlay, _bombsAtZero);
        CurtainsToggleEvent?.Invoke();
        IceBreakEvent?.Invoke();
        if (overlay is null)
        {
            return;
        }

        switch (result.Jumpers)
        {
            case JumperStep.Jumped when board is { JumpingBlockersElements: { } jumpers, Grid: { } grid }:
                for (var k = 0; k < jumpers.Count; k++)
                {
                    overlay.MoveFrog(null, k, FrogPlace(grid, jumpers.GetBlockerLocation(k)));
                }

                break;
            case JumperStep.Left:
                overlay.ExitFrogs(null);
                break;
        }

        overlay.ShowCountDown(_bombsAtZero, BombExploded);
    }

    private Vector3 FrogPlace(Grid grid, GridPoint location) => CellCentre(_gridFlat, new TileCell(grid.Width - location.X, location.Y));

    // ----- bombs -----

    /// <summary>The grid tile that carries the bomb explodes, is remembered for a bomb revive and leaves the grid.</summary>
    public void BombExploded(bool exploded, int bombIndex)
    {
        if (!exploded || _gameDirector is not { } director || _board?.Grid is not { } grid)
        {
            return;
        }

        for (var row = 0; row < grid.Height; row++)
        {
            for (var column = 0; column < grid.Width; column++)
            {
                var cell = grid[row, column];
                if (ElementKinds.AsPawn(cell?.GetGameElement()) is { WithBomb: true } pawn && pawn.GetBombIndex() == bombIndex)
                {
                    pawn.BombExplode();
                    director.AddExplodedCellsToList(cell!);
                    director.RemoveGameElementFromFlatGrid(row, column);
                    UpdatePawnsBlockedViewEvent?.Invoke();
                }
            }
        }
    }

    public void InstanceOnBombExplodeFinishedEvent(int bombindex)
    {
        Log.Info("Bomb Exploded, Index = " + bombindex.ToString(System.Globalization.CultureInfo.InvariantCulture));
        _gameDirector?.BombExploded();
    }

    // ----- relays of the rules engine's events -----

    public void OnUpdatePawnsBlockedEvent() => UpdatePawnsBlockedViewEvent?.Invoke();

    public void OnUpdateRampPawnsEvent()
    {
        if (DataManager.instance?.GetHeptic() == true)
        {
            DeviceServices.Of(Runtime).Haptics.LightPulse();
        }

        SoundManager.Instance?.TileClickSound();
        UpdateRampPawnsViewEvent?.Invoke();
    }

    public void OnUpdateReviveGridPawnsModelEvent() => UpdateReviveGridPawnsModelEvent?.Invoke();

    public void OnUpdateQueueGridPawnsModelEvent() => UpdateQueueGridPawnsModelEvent?.Invoke();

    public void GameDirectorOnUpdateTrainCartPawnsModelEvent() => UpdateCartPawnsViewEvent?.Invoke();

    public void GameDirectorOnRampPawnsMovingToCartEvent(List<int> fittedPawnsIndexes) =>
        StartSequence(WaitAndSendRampPawnsMovingToCartEvent(new List<int>(fittedPawnsIndexes)));

    public void GameDirectorOnRemoveFromRampToReviveEvent(List<int> pawnsIndexesToRemove)
    {
        _reviveFlightSent = true;
        RemoveFromRampToReviveEvent?.Invoke(pawnsIndexesToRemove);
    }

    public void GameDirectorOnCartPawnsToCounterEvent() => CartPawnsToCounterEvent?.Invoke();

    /// <summary>
    /// 0.15 s after the rules engine announced the fitting tiles (0.15 s more while no cart strip is known), and
    /// once the train stands with the active cart in place, the ramp view is told to fly them into the cart.
    /// </summary>
    public IEnumerator WaitAndSendRampPawnsMovingToCartEvent(List<int> fittedPawnsIndexes)
    {
        yield return new WaitSeconds(CartHandOverDelay);
        if (_currentCartTilemap is null)
        {
            yield return new WaitSeconds(CartHandOverDelay);
        }

        var limit = Time.Time + TrainWaitLimit;
        while ((trainView is { IsReadyForTiles: false } || _currentCartTilemap is null) && !Time.HasReached(limit))
        {
            yield return null;
        }

        _cartFlightSent = true;
        RampPawnsMovingToCartEvent?.Invoke(fittedPawnsIndexes, _currentCartTilemap);
    }

    /// <summary>The ramp view's flight into the cart is over: the tiles move into the cart's slots and the ramp closes its gaps.</summary>
    public void PostPawnsAnimationFromRampToCart()
    {
        _cartFlightSent = false;
        _gameDirector?.AddPawnsToCart();
        _gameDirector?.ReorderRamp();
    }

    /// <summary>The train view hands over the strip of each newly active cart; it is kept from the end of this frame.</summary>
    public void SetPositionCartTilemap(TileMap cartTilemap) => StartSequence(WaitAndSetPositionCartTilemap(cartTilemap));

    public IEnumerator WaitAndSetPositionCartTilemap(TileMap cartTilemap)
    {
        yield return WaitEndOfFrame.Instance;
        _currentCartTilemap = cartTilemap;
    }

    /// <summary>Where the tiles returned from the ramp fly: the revive strip's cells 0, 1 and 2.</summary>
    public List<Vector3> GetReviveGridPositionsForTiles() =>
    [
        CellCentre(_gridRevive, new TileCell(0, 0)),
        CellCentre(_gridRevive, new TileCell(0, 1)),
        CellCentre(_gridRevive, new TileCell(0, 2)),
    ];

    public void PostPawnsAnimationRemoveFromRampToRevive()
    {
        _reviveFlightSent = false;
        _gameDirector?.RemovePawnsFromRamp();
        PostRampPawnsRevivedAnimationEvent?.Invoke();
        _gameDirector?.ReorderRamp();
    }

    /// <summary>A full cart: the undo record is cleared and the train moves on once the tutorial's hold, if any, is over.</summary>
    public void OnFullCartEvent()
    {
        _undoStack.Clear();
        StartSequence(WaitForTutorialToReleaseTheTrain());
    }

    public IEnumerator WaitForTutorialToReleaseTheTrain()
    {
        for (var poll = 0; _tutorialStoppedTheTrain; poll++)
        {
            if (poll == TrainHoldPolls)
            {
                StopTutorialEvent?.Invoke();
                break;
            }

            yield return new WaitSeconds(TrainHoldPoll);
        }

        FullCartViewEvent?.Invoke();
    }

    /// <summary>The next cart is active: the train view shows its badge, the header counts the carts left and the hint timer starts again.</summary>
    public void OnNextCartEvent()
    {
        NextCartViewEvent?.Invoke();
        if (_board?.Train is { } train)
        {
            ShowCartsLeft(train.CartsNumber - train.ActiveCartIndex);
        }

        SetHintForTask();
    }
}
