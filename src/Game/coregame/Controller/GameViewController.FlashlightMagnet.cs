using System.Collections;
using System.Numerics;
using BoardMatrix.Game;
using BoardMatrix.GameClasses;
using Quorvel.Engine;
using Quorvel.Engine.UI;

/// <summary>
/// The two boosters that work through a popup of their own: the flashlight (the player picks one of the blocked
/// tiles, which glows and is freed) and the magnet (the tiles that complete the active cart's task fly into it
/// from wherever they are). Each has its own images, apart from the hint's.
/// </summary>
public sealed partial class GameViewController
{
    public const float FlashlightGlowSeconds = 1f;
    public const float MagnetCartDelay = 0.3f;
    public const float MagnetShowSeconds = 1.4f;
    public const float MagnetFlightSeconds = 0.4f;
    public const float MagnetLandWait = 0.3f;
    public const float MagnetTail = 0.7f;

    /// <summary>The flashlight's image, laid over the chosen tile while it glows.</summary>
    public Image? _flashlightTile;

    /// <summary>The magnet's images, one per tile it moves (the scene gives as many as the largest task has tiles).</summary>
    public List<Image> _tilesToAnimateMagnet = [];

    private FlashlightBooster? _flashlightPopup;

    // ----- the flashlight -----

    /// <summary>The grid lists its blocked tiles; when there are any, the flat board view is asked for its blocked-only copy.</summary>
    private IEnumerator UseFlashlight(int flow)
    {
        yield return null;
        _flashlightPopup = null;
        if (_board is { IsFlat: true, Grid: { } grid } && FlowRuns(flow, _gameDirector!) && BlockedTilesShown(grid))
        {
            BlockedOnlyGridRequestEvent?.Invoke();
        }

        // No board view answered: the flow ends with nothing spent.
        if (_flashlightPopup is null)
        {
            EndBooster(flow);
        }
    }

    /// <summary>The board view's blocked-only copy is ready: the flashlight's popup shows it.</summary>
    public void BlockedOnlyTilemapReady(TileMap blockedTilemap)
    {
        var flow = _boosterFlow;
        if (_boosterInPlay != BoosterType.Flashlight || _board?.Grid is not { } grid || _gameDirector is not { } director)
        {
            blockedTilemap.Owner.Destroy();
            return;
        }

        _flashlightPopup = FlashlightBooster.Open((used, cell) => completedFlashlightBooster(flow, director, used, cell), blockedTilemap, grid);
        if (_flashlightPopup is null && blockedTilemap.IsAlive)
        {
            blockedTilemap.Owner.Destroy();
        }
    }

    /// <summary>
    /// The flashlight's ending: the chosen tile glows for a second and is then freed, and one flashlight is spent;
    /// a close without a pick (or a cell that shows no tile) spends nothing. No tap takes the chosen tile meanwhile.
    /// </summary>
    private void completedFlashlightBooster(int flow, GameDirector director, bool usedFlashlight, TileCell tilePosToEnable)
    {
        _flashlightPopup = null;
        if (!usedFlashlight || !FlowRuns(flow, director) || _gridFlat?.GetTile(tilePosToEnable) is not { } tile || director.Board.Grid is not { } grid)
        {
            EndBooster(flow);
            return;
        }

        var cell = new GridPoint(grid.Width - tilePosToEnable.X, tilePosToEnable.Y);
        _protectedCell = cell;
        var shown = new List<SceneObject>(1);
        if (_flashlightTile is { IsAlive: true } image)
        {
            var lit = tile.Replace("Dark", "", StringComparison.Ordinal);
            image.Sprite = TileArt.Default._availableTiles.Contains(lit) ? lit : tile;
            PlaceOver(image, _gridFlat, tilePosToEnable);
            image.Owner.SetActive(true);
            shown.Add(image.Owner);
        }

        Overlay?.ShowTilesEffect(null, shown);
        StartSequence(EndFlashlightEffect(flow, director, cell));
    }

    private IEnumerator EndFlashlightEffect(int flow, GameDirector director, GridPoint cell)
    {
        yield return new WaitSeconds(FlashlightGlowSeconds);
        _flashlightTile?.Owner.SetActive(false);
        Overlay?.HideTilesEffect(null, null);
        if (FlowRuns(flow, director))
        {
            director.LightBlockedTile(cell.X, cell.Y);
            ConsumeBooster(BoosterType.Flashlight);
        }

        EndBooster(flow);
    }

    // ----- the magnet -----

    /// <summary>
    /// The tiles the magnet would move, in the finder's order: a complete task found anywhere (grid, revive row,
    /// ramp; blocked or not), each drawn on the board; null when there is none (or the board is layered).
    /// </summary>
    private List<(TaskFinder.CellLocation Location, GridPoint Point)>? MagnetPlan()
    {
        if (_board is not { IsFlat: true, Grid: { } grid } board || board.Train.ActiveCart is not { Fulfilled: false, PlayTask: { } task })
        {
            return null;
        }

        if (new TaskFinder(grid, board.Ramp).Find(task, false) is not { } found)
        {
            return null;
        }

        var plan = new List<(TaskFinder.CellLocation, GridPoint)>();
        foreach (var (location, points) in found)
        {
            foreach (var point in points)
            {
                var (map, cell) = MapCellOf(location, point);
                if (map?.GetTile(cell) is null || !ElementKinds.IsPawn(GetGameElementFromLocation(location, point.X, point.Y)))
                {
                    return null;
                }

                plan.Add((location, point));
            }
        }

        return plan.Count == task.PlayTaskSize && plan.Count <= _tilesToAnimateMagnet.Count ? plan : null;
    }

    private void UseMagnet(int flow)
    {
        var director = _gameDirector!;
        if (MagnetBooster.Open(confirmed => completedMagnetBooster(flow, director, confirmed)) is null)
        {
            EndBooster(flow);
        }
    }

    /// <summary>
    /// The magnet is confirmed: when the tiles it would move are still there, the cart waits for them alone (it
    /// takes no ramp tile and the board no tap until the magnet is done) and one magnet is spent; otherwise
    /// nothing is spent and the cart stays.
    /// </summary>
    private void completedMagnetBooster(int flow, GameDirector director, bool usedMagnet)
    {
        if (!usedMagnet || !FlowRuns(flow, director) || MagnetPlan() is not { } plan || director.Board.Train.ActiveCart is not { } cart)
        {
            EndBooster(flow);
            return;
        }

        cart.Fulfilled = true;
        _boosterHoldsTaps = true;
        ConsumeBooster(BoosterType.Magnet);
        StartSequence(AnimateMagnet(flow, director, cart, plan));
    }

    /// <summary>
    /// The magnet shows on the cart; the tiles are freed where they lie, go into the cart in the model and leave
    /// their places; their copies wobble and fly into the cart's slots; then the cart is full and its full-cart
    /// step runs (a cart with fills left counts one fill).
    /// </summary>
    private IEnumerator AnimateMagnet(int flow, GameDirector director, Cart cart, List<(TaskFinder.CellLocation Location, GridPoint Point)> plan)
    {
        RequestForActiveCartPositionEvent?.Invoke();
        yield return new WaitSeconds(MagnetCartDelay);
        if (!FlowRuns(flow, director))
        {
            MagnetFinish(flow, director, cart, complete: false);
            yield break;
        }

        var k = 0;
        foreach (var (location, point) in plan)
        {
            if (location == TaskFinder.CellLocation.Grid)
            {
                director.LightBlockedTile(point.X, point.Y);
                director.HandleBlockTileState(false, point.X, point.Y);
            }

            if (!LayOver(_tilesToAnimateMagnet, k, location, point))
            {
                continue;
            }

            var element = GetGameElementFromLocation(location, point.X, point.Y);
            if (element is null || !director.AddGameElementToCart(element))
            {
                continue;
            }

            RemoveTileFromLocation(location, point.X, point.Y);
            k++;
        }

        UpdateTilesByLocation(false);
        var images = _tilesToAnimateMagnet.Take(k).Select(i => i.Owner).ToList();
        if (k == cart.CartSize)
        {
            Overlay?.ShowTilesEffect(null, images);
            foreach (var image in images)
            {
                image.SetActive(true);
                var scale = image.LocalScale;
                Tween.Sequence()
                    .Append(image.ScaleTo(scale * 1.25f, 0.3f).SetEase(Ease.Linear))
                    .Append(image.TurnTo(20f, 0.4f).SetEase(Ease.Linear))
                    .Append(image.TurnTo(-20f, 0.4f).SetEase(Ease.Linear))
                    .Append(image.TurnTo(0f, 0.4f).SetEase(Ease.Linear))
                    .Append(image.ScaleTo(scale, 0.3f).SetEase(Ease.InQuad))
                    .SetLink(image);
            }

            yield return new WaitSeconds(MagnetShowSeconds);
            var strip = _currentCartTilemap;
            yield return WaitEndOfFrame.Instance;
            for (var i = 0; i < images.Count; i++)
            {
                if (strip is { IsAlive: true })
                {
                    images[i].KillTweens();
                    images[i].MoveTo(strip.GetCellCenterWorld(new TileCell(0, i)), MagnetFlightSeconds).SetEase(Ease.InQuad).SetLink(images[i]);
                }
            }

            yield return new WaitSeconds(MagnetLandWait);
            Overlay?.HideTilesEffect(null, null);
            yield return new WaitSeconds(MagnetTail);
        }

        MagnetFinish(flow, director, cart, complete: true);
    }

    /// <summary>The magnet's end, once: the row and ramp close up, the cart is drawn, and a full cart takes its full-cart step.</summary>
    private void MagnetFinish(int flow, GameDirector director, Cart cart, bool complete)
    {
        if (flow != _boosterFlow || _boosterInPlay != BoosterType.Magnet)
        {
            return;
        }

        HideImages(_tilesToAnimateMagnet);
        ShowMagnetAnimation(_activeCartObject, false);
        EndBooster(flow);
        if (director != _gameDirector)
        {
            return;
        }

        UpdateTilesByLocation(true);
        UpdateCartPawnsViewEvent?.Invoke();
        if (complete && cart.IsFull() && director.EndGameStatus == EndGameStatus.GameNotFinished)
        {
            cart.CheckCartFull();
        }
        else
        {
            cart.Fulfilled = false;
        }
    }

    /// <summary>The element at a found place: a grid cell (row, column), a revive slot, a ramp slot.</summary>
    public GameElement? GetGameElementFromLocation(TaskFinder.CellLocation location, int posX, int posY) => location switch
    {
        TaskFinder.CellLocation.Grid => _board?.Grid?[posX, posY]?.GetGameElement(),
        TaskFinder.CellLocation.ReviveGrid when _board?.Grid is { } grid && posY >= 0 && posY < grid.ReviveSize => grid.ReviveCells[posY].GetGameElement(),
        TaskFinder.CellLocation.Ramp when _board?.Ramp is { } ramp && posY >= 0 && posY < ramp.RampSize => ramp[posY].GetGameElement(),
        _ => null,
    };

    /// <summary>Empties a found place (a grid cell loses its curtain, bomb and ice with its tile).</summary>
    public void RemoveTileFromLocation(TaskFinder.CellLocation location, int posX, int posY)
    {
        switch (location)
        {
            case TaskFinder.CellLocation.Grid:
                _gameDirector?.RemoveGameElementFromFlatGrid(posX, posY);
                break;
            case TaskFinder.CellLocation.ReviveGrid:
                _gameDirector?.RemoveGameElementFromReviveGrid(posY);
                break;
            case TaskFinder.CellLocation.Ramp:
                _gameDirector?.RemoveGameElementFromRamp(posY);
                break;
        }
    }

    /// <summary>The board is drawn again; with <paramref name="reorder"/> the revive row and the ramp close up first.</summary>
    public void UpdateTilesByLocation(bool reorder)
    {
        UpdatePawnsBlockedViewEvent?.Invoke();
        if (reorder)
        {
            _gameDirector?.ReorderReviveGrid();
            _gameDirector?.ReorderRamp();
        }
        else
        {
            UpdateReviveGridPawnsModelEvent?.Invoke();
            _gameDirector?.UpdateRampTilesView();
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

    /// <summary>An image over the middle of a map's cell, as large as the map's tiles.</summary>
    private static void PlaceOver(Image image, TileMap? map, TileCell cell)
    {
        if (map is null)
        {
            return;
        }

        image.Owner.KillTweens();
        image.Owner.SetYaw(0f);
        image.Owner.Position = map.GetCellCenterWorld(cell);
        var side = map.Owner.LossyScale.X * map.TileScale.X;
        image.Owner.LocalScale = new Vector2(side, side) / CoreGameLayout.ToWorld(image.RectTransform.Size.X);
    }
}
