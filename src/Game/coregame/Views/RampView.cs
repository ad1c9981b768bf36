/*
 * Connects the ramp model to its tile map through the controller's events. OnStart hooks the
 * game's start and end, and StartGame hooks the in-game events, takes the board's ramp and sizes
 * the map to it. After that each update event repaints the slots from the model and, a moment
 * later, settles the warning look. A flight lifts pictures out of the map into a pool of images
 * shared by both kinds of flight, moves them, and then reports to the controller. Presses go the
 * other way: OnUpdate turns them into map cells and passes them on.
 */
using System.Collections;
using System.Numerics;
using BoardMatrix.GameClasses;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Game;

/// <summary>
/// Shows the ramp of the game in play as one row of slots (slot i is map cell (0, i), slot 0 on the left), turns
/// presses on it into tapped slots, and flies the tiles that leave it: to the active cart when its task is met,
/// and to the revive row when tiles are returned. A move into a cart is committed only when this view calls the
/// controller back at the end of its flight. It gives the free slots their almost-full warning look.
/// </summary>
public sealed class RampView : Behaviour
{
    public const float RedrawWarningDelay = 0.2f;
    public const float CartFlightSeconds = 0.3f;
    /// <summary>
    /// Kept 0.02 s longer than CartFlightSeconds, so the images have landed before the controller
    /// is told to commit the move.
    /// </summary>
    public const float CartFlightWait = 0.32f;
    public const float ReviveFlightDelay = 0.3f;
    public const float ReviveFlightSeconds = 0.4f;
    public const float ReviveFlightWait = 0.37f;

    public TileMap? _ramp;
    public TileArt art = TileArt.Default;
    public string _rampPlaceholder = ArtNames.RampSlot;
    public string _rampPlaceholderWarning = ArtNames.RampSlotWarning;
    public string _rampPlaceholderDarkAd = ArtNames.RampSlotLocked;
    public SceneObject? _rampWarningBanner;

    /// <summary>The flying images; the k-th tile of a flight uses the k-th, and the list grows to the tiles that leave at once.</summary>
    public readonly List<SpriteRenderer> _tilesToAnimate = [];

    /// <summary>Where new flying images are made.</summary>
    public SceneObject? flightLayer;

    public SpriteRenderer? rampTray;

    /// <summary>
    /// Taken from the board in StartGame and null until then; the methods that draw or measure the
    /// ramp return early without it.
    /// </summary>
    public Ramp? _modelRamp;
    /// <summary>
    /// Remembered between redraws: while true the controller is asked whether to end the warning,
    /// otherwise whether to begin it.
    /// </summary>
    public bool _inRampAlmostFullWarningState;
    /// <summary>
    /// While true, new flights to the cart are refused. StartGame and a return of tiles to the
    /// revive row clear it.
    /// </summary>
    public bool _endGame;
    /// <summary>
    /// Held so that OnEndGameEvent can stop a cart flight midway; a revive flight keeps no such
    /// handle.
    /// </summary>
    public StepSequence? _pawnsToCartAnimation;

    private GameViewController? _controller;
    private readonly List<SceneObject> _flying = [];

    /// <summary>
    /// World width of one slot, worked out in GenerateRamp from the number of slots. Flying images
    /// take their size from it, and cart flights their end scale.
    /// </summary>
    public float CellWorld { get; private set; } = 1f;

    protected override void OnStart()
    {
        _controller = GameViewController.Instance;
        Log.Debug("start RAMP view");
        if (_controller is not { } c)
        {
            return;
        }

        // Removing before adding leaves one subscription however often this runs; removing a
        // handler that is not there does nothing.
        c.StartGameEvent -= StartGame;
        c.StartGameEvent += StartGame;
        c.EndGameEvent -= EndGameEvent;
        c.EndGameEvent += EndGameEvent;
        c.AwardedExtraRampSlotEvent -= OnAwardedExtraRampSlotEvent;
        c.AwardedExtraRampSlotEvent += OnAwardedExtraRampSlotEvent;
    }

    /// <summary>
    /// Drops the handlers added in OnStart and in StartGame alike, so the controller's events do
    /// not keep calling a destroyed view.
    /// </summary>
    protected override void OnDestroy()
    {
        Log.Debug("destroy RAMP view");
        if (_controller is not { } c)
        {
            return;
        }

        c.StartGameEvent -= StartGame;
        c.EndGameEvent -= EndGameEvent;
        c.EndGameEvent -= OnEndGameEvent;
        c.AwardedExtraRampSlotEvent -= OnAwardedExtraRampSlotEvent;
        c.UpdateRampPawnsViewEvent -= OnUpdateRampPawnsEvent;
        c.RampPawnsMovingToCartEvent -= OnRampPawnsMovingToCartEvent;
        c.RemoveFromRampToReviveEvent -= OnRemoveFromRampToReviveEventEvent;
        c.PreGameBoosterExtraSlotEvent -= OnPreGameBoosterExtraSlotEvent;
    }

    /// <summary>
    /// Needs a controller with a board; without one nothing is subscribed or drawn. It may run once
    /// per game on the same view, so each handler is removed before it is added and the state of
    /// the last game is reset.
    /// </summary>
    public void StartGame()
    {
        if (_controller is not { } c || c.Board is not { } board)
        {
            return;
        }

        c.UpdateRampPawnsViewEvent -= OnUpdateRampPawnsEvent;
        c.UpdateRampPawnsViewEvent += OnUpdateRampPawnsEvent;
        c.RampPawnsMovingToCartEvent -= OnRampPawnsMovingToCartEvent;
        c.RampPawnsMovingToCartEvent += OnRampPawnsMovingToCartEvent;
        c.RemoveFromRampToReviveEvent -= OnRemoveFromRampToReviveEventEvent;
        c.RemoveFromRampToReviveEvent += OnRemoveFromRampToReviveEventEvent;
        c.AwardedExtraRampSlotEvent -= OnAwardedExtraRampSlotEvent;
        c.AwardedExtraRampSlotEvent += OnAwardedExtraRampSlotEvent;
        c.EndGameEvent -= OnEndGameEvent;
        c.EndGameEvent += OnEndGameEvent;
        c.PreGameBoosterExtraSlotEvent -= OnPreGameBoosterExtraSlotEvent;
        c.PreGameBoosterExtraSlotEvent += OnPreGameBoosterExtraSlotEvent;

        _rampWarningBanner?.SetActive(false);
        _inRampAlmostFullWarningState = false;
        _endGame = false;
        _modelRamp = board.Ramp;
        GenerateRamp();
        // Comes last, so the model, the map size and CellWorld are already set when the controller
        // goes on.
        c.RampIsReady();
    }

    private void GenerateRamp()
    {
        if (_ramp is null || _modelRamp is null)
        {
            return;
        }

        _ramp.ClearAllTiles();
        var size = _modelRamp.RampSize;
        _ramp.SetSize(0, size);
        // The cell size depends on the slot count, so a ramp with another number of slots needs
        // this whole method again, not just a repaint.
        var cell = CellWorld = CoreGameLayout.RampCellWorld(size);
        _ramp.Owner.LocalScale = new Vector2(cell, cell);
        _ramp.Owner.LocalPosition = new Vector2(CoreGameLayout.RampMapX(size, cell), -cell / 2f);
        if (rampTray is not null)
        {
            rampTray.Owner.LocalPosition = new Vector2(-CoreGameLayout.RampPanelOffsetX, 0f);
            // The tray is 0.45 of a cell wider than the row: 5 slots of width 1 give 5.45 by 1.4.
            rampTray.Size = new Vector2(size * cell + cell * 0.45f, cell * 1.4f);
        }

        StartSequence(SetRampTilesAndWait());
    }

    public void OnUpdateRampPawnsEvent() => StartSequence(SetRampTilesAndWait());

    /// <summary>
    /// Repaints first and judges the warning after the delay, because the repaint puts regular
    /// placeholders back in the free slots. The controller's check for tiles that do not fit the
    /// cart runs only with exactly three tiles on the ramp.
    /// </summary>
    private IEnumerator SetRampTilesAndWait()
    {
        SetRampTiles();
        yield return new WaitSeconds(RedrawWarningDelay);
        ShowWarningAlmostFullRamp();
        if (_modelRamp?.GetPawnsNumber() == 3)
        {
            _controller?.CheckTilesNotFitToCartTask();
        }
    }

    /// <summary>Every slot gets its image; the last slot shows the locked look while the extra slot is not usable.</summary>
    public void SetRampTiles()
    {
        if (_ramp is null || _modelRamp is not { } ramp)
        {
            return;
        }

        Log.Debug("Setting tiles in ramp by model");
        for (var i = 0; i < ramp.RampSize; i++)
        {
            if (SlotImage(ramp, i) is { } image)
            {
                // Skipped when SlotImage gives null, so such a slot keeps the image it had.
                _ramp.SetTile(0, i, image);
            }
        }
    }

    /// <summary>
    /// A tile shows its face; an empty or counter slot shows a placeholder. The locked one needs
    /// both the last slot and a removal count of exactly 1: with 5 slots that is slot 4. A missing
    /// controller counts as 0, so nothing looks locked.
    /// </summary>
    private string? SlotImage(Ramp ramp, int slot)
    {
        var element = ramp[slot].GetGameElement();
        return element switch
        {
            { Kind: ElementKind.Pawn } => art.FaceUp(element),
            { Kind: ElementKind.Empty } or { Kind: ElementKind.Counter } => slot == ramp.RampSize - 1 && (_controller?.GetSlotsToRemoveFromRamp() ?? 0) == 1
                ? _rampPlaceholderDarkAd
                : _rampPlaceholder,
            _ => null,
        };
    }

    private void ShowWarningAlmostFullRamp()
    {
        if (_modelRamp is not { } ramp || _controller is not { } c)
        {
            return;
        }

        // A slot still locked does not count as free: 5 slots with 3 tiles and 1 locked leave 1.
        var free = ramp.RampSize - (ramp.GetPawnsNumber() + c.GetSlotsToRemoveFromRamp());
        if (_inRampAlmostFullWarningState)
        {
            if (!c.RemoveRampAlmostFullWarning(free))
            {
                // The repaint before this has drawn regular placeholders, so a warning that goes
                // on must be painted again each time.
                SetWarningOrRegularPlaceholders(_rampPlaceholderWarning, free);
            }
            else
            {
                _rampWarningBanner?.SetActive(false);
                SetWarningOrRegularPlaceholders(_rampPlaceholder, free);
                _inRampAlmostFullWarningState = false;
            }
        }
        else if (c.ShowRampAlmostFullWarning(free))
        {
            _inRampAlmostFullWarningState = true;
            _rampWarningBanner?.SetActive(true);
            SetWarningOrRegularPlaceholders(_rampPlaceholderWarning, free);
            c.SetRampAlmostFullWarningReceived();
        }
    }

    /// <summary>
    /// Paints a run of free slots from the first free one. With 5 slots, tiles in 0 to 2 and the
    /// last locked, the run starts at 3 and free is 1, so slot 4 keeps its locked look.
    /// </summary>
    private void SetWarningOrRegularPlaceholders(string image, int free)
    {
        if (_ramp is null || _modelRamp is not { } ramp)
        {
            return;
        }

        var first = ramp.GetRampFreeSpaceIndex();
        // A negative index means there is no free slot to paint.
        if (first < 0)
        {
            return;
        }

        for (var slot = first; slot < first + free && slot < ramp.RampSize; slot++)
        {
            if (_ramp.HasTile(new TileCell(0, slot)))
            {
                _ramp.SetTile(0, slot, image);
            }
        }
    }

    // ----- flights -----

    public void OnRampPawnsMovingToCartEvent(List<int> fittedPawnsIndexes, TileMap? cartTilemap)
    {
        if (_endGame)
        {
            return;
        }

        // The sequence runs over several frames, so it gets its own copy of the list.
        _pawnsToCartAnimation = StartSequence(FlyToCart(new List<int>(fittedPawnsIndexes), cartTilemap));
    }

    private IEnumerator FlyToCart(List<int> slots, TileMap? cartTilemap)
    {
        var targets = new List<Vector2>(slots.Count);
        var sizes = new List<float>(slots.Count);
        for (var k = 0; k < slots.Count; k++)
        {
            // The k-th tile lands in cart slot k, whatever ramp slot it left. Without a live strip
            // it flies to the world origin at its present scale.
            targets.Add(cartTilemap is { IsAlive: true } cart ? Centre(cart, new TileCell(0, k)) : Vector2.Zero);
            sizes.Add(cartTilemap is { IsAlive: true } c ? CellSizeOf(c) : CellWorld);
        }

        var flying = Prepare(slots);
        _controller?.Overlay?.ShowTrailEffect(null, flying);
        yield return WaitEndOfFrame.Instance;
        for (var k = 0; k < flying.Count; k++)
        {
            flying[k].MoveTo(targets[k], CartFlightSeconds).SetEase(Ease.InQuad).SetLink(flying[k]);
            // The images start at scale 1 with the ramp's cell size, so the end scale is a ratio:
            // a cart size of 0.72 over a ramp cell of 0.9 gives 0.8. The floor of 0.01 prevents a
            // division by zero.
            flying[k].ScaleTo(sizes[k] / Math.Max(0.01f, CellWorld), CartFlightSeconds).SetLink(flying[k]);
        }

        yield return new WaitSeconds(CartFlightWait);
        _controller?.Overlay?.HideTrailEffect(null, flying);
        // The commit point: a sequence stopped before this line leaves the move uncommitted.
        _controller?.PostPawnsAnimationFromRampToCart();
        HideFlying();
    }

    public void OnRemoveFromRampToReviveEventEvent(List<int> pawnsIndexesToRemove)
    {
        // Play goes on after a revive, so cart flights must be accepted again.
        _endGame = false;
        StartSequence(FlyToRevive(new List<int>(pawnsIndexesToRemove)));
    }

    private IEnumerator FlyToRevive(List<int> slots)
    {
        yield return new WaitSeconds(ReviveFlightDelay);
        var targets = _controller?.GetReviveGridPositionsForTiles() ?? [];
        if (slots.Count > targets.Count)
        {
            // Each flying tile needs a target. With 3 slots and 2 targets the last slot is dropped
            // before Prepare, so its picture stays on the ramp. The list is this sequence's own
            // copy, so the caller's is not shortened.
            slots.RemoveRange(targets.Count, slots.Count - targets.Count);
        }

        var flying = Prepare(slots);
        _controller?.Overlay?.ShowTrailEffect(null, flying);
        yield return WaitEndOfFrame.Instance;
        for (var k = 0; k < flying.Count; k++)
        {
            flying[k].MoveTo(new Vector2(targets[k].X, targets[k].Y), ReviveFlightSeconds).SetEase(Ease.InQuad).SetLink(flying[k]);
        }

        yield return new WaitSeconds(ReviveFlightWait);
        _controller?.Overlay?.HideTrailEffect(null, flying);
        HideFlying();
        _controller?.PostPawnsAnimationRemoveFromRampToRevive();
    }

    /// <summary>Flying image k takes the picture of slot k of the list, which shows an empty slot from now on.</summary>
    private List<SceneObject> Prepare(List<int> slots)
    {
        _flying.Clear();
        for (var k = 0; k < slots.Count; k++)
        {
            var image = FlyingImage(k);
            var cell = new TileCell(0, slots[k]);
            // The picture must be read before the placeholder is written to the same cell below,
            // or the flying image would show an empty slot.
            image.Image = _ramp?.GetTile(cell);
            image.Size = new Vector2(CellWorld, CellWorld) * (_ramp?.TileScale ?? Vector2.One);
            image.Owner.LocalScale = Vector2.One;
            image.Owner.Position = _ramp is null ? Vector2.Zero : Centre(_ramp, cell);
            _ramp?.SetTile(cell, _rampPlaceholder);
            image.Owner.SetActive(true);
            _flying.Add(image.Owner);
        }

        // A copy, because the next call clears _flying while an earlier sequence may still be
        // using its list.
        return new List<SceneObject>(_flying);
    }

    /// <summary>
    /// Fills the pool up to index k: with an empty pool, k = 2 makes three images. They start
    /// inactive and are reused by later flights, so Prepare must set picture, size, scale and
    /// position each time.
    /// </summary>
    private SpriteRenderer FlyingImage(int k)
    {
        while (_tilesToAnimate.Count <= k)
        {
            var obj = new SceneObject("FlyingTile" + _tilesToAnimate.Count, flightLayer ?? Owner);
            var sprite = obj.AddBehaviour<SpriteRenderer>();
            sprite.SortingOrder = CoreGameLayout.FlightOrder;
            obj.SetActive(false);
            _tilesToAnimate.Add(sprite);
        }

        return _tilesToAnimate[k];
    }

    /// <summary>
    /// Works on the whole pool, not on one flight. The tweens are killed so that an old movement
    /// cannot carry on in an image that is used again.
    /// </summary>
    private void HideFlying()
    {
        foreach (var image in _tilesToAnimate)
        {
            image.Owner.KillTweens();
            image.Owner.SetActive(false);
        }
    }

    // ----- the end of a game -----

    public void EndGameEvent()
    {
        // OnStart subscribes this only after finding a controller, which is why the field is taken
        // as not null. From here on the ramp is not repainted by update events until StartGame
        // subscribes again.
        _controller!.UpdateRampPawnsViewEvent -= OnUpdateRampPawnsEvent;
    }

    public void OnEndGameEvent()
    {
        _endGame = true;
        if (_pawnsToCartAnimation is { IsRunning: true } flight)
        {
            // Stopping the sequence also skips its call to the controller, so the tiles in flight
            // are not moved in the model. The images are then hidden here, since the sequence no
            // longer reaches its own HideFlying.
            flight.Stop();
            HideFlying();
        }
    }

    // ----- the extra slot -----

    /// <summary>The middle of the last slot, where the extra ramp slot sits.</summary>
    public Vector3 ExtraSlotPosition()
    {
        // Before the first game there is no slot to measure, and the result is the zero vector.
        if (_ramp is null || _modelRamp is null)
        {
            return default;
        }

        var c = Centre(_ramp, new TileCell(0, _modelRamp.RampSize - 1));
        return new Vector3(c.X, c.Y, 0f);
    }

    public void OnAwardedExtraRampSlotEvent()
    {
        if (!IsAlive)
        {
            Log.Warning("NULL RAMP View");
            return;
        }

        _controller?.SetExtraSlotWithVideoAd(ExtraSlotPosition());
    }

    public void OnPreGameBoosterExtraSlotEvent() => _controller?.SetPreGameBoosterExtraSlot(ExtraSlotPosition());

    // ----- presses -----

    protected override void OnUpdate()
    {
        // The cheap tests come first: in a frame without a press, or with a popup open, nothing
        // else is looked up.
        if (!Input.PointerPressed || PopupManager.IsPopupActive() || _ramp is not { IsActiveAndEnabled: true } ramp || _controller is not { } c)
        {
            return;
        }

        if (!UiSystem.Of(Runtime).WorldPressThisFrame || Runtime.Drawing.MainCamera is not { } camera)
        {
            return;
        }

        var cell = ramp.WorldToCell(camera.ScreenToWorld(Input.PointerPosition));
        // This asks only whether the cell has an image. Empty and locked slots have their
        // placeholders, so presses on them reach the controller too; presses beside the row do
        // not.
        if (ramp.HasTile(cell))
        {
            c.RampTileClicked(cell);
            Log.Debug($"Ramp Tile Clicked: {cell.X} {cell.Y}");
        }
    }

    public static Vector2 Centre(TileMap map, TileCell cell) => map.GetCellCenterWorld(cell);

    /// <summary>
    /// Width of a tile as drawn in the world: a cell of 1 under a scale of 0.8 with a tile scale of
    /// 0.9 gives 0.72.
    /// </summary>
    private static float CellSizeOf(TileMap map) => map.CellSize.X * map.Owner.LossyScale.X * map.TileScale.X;
}
