using System.Collections;
using BoardMatrix.GameClasses;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Game;

/// <summary>
/// The aids that guide the player without changing the game: the hint a few seconds after each move, the
/// ramp's almost-full rule, the explanation of a wrong pair of tiles on the ramp, and the toasts.
/// </summary>
public sealed partial class GameViewController
{
    public const int MAX_LEVEL_FOR_RAMP_ALMOST_FULL_WARNINGS = 15;
    public const int MAX_RAMP_ALMOST_FULL_WARNINGS = 2000;
    public const int SHOW_WARNING_ON_RAMP_FREE_SPACE = 1;
    public const int MAX_LEVEL_FOR_RAMP_TILES_NOT_FIT_TASK_WARNINGS = 40;
    public const int MAX_RAMP_TILES_NOT_FIT_TASK_WARNINGS_IN_GAME = 1;

    /// <summary>The first hint of a game comes this long after the move that armed it; each hint shown adds <see cref="HintDelayStep"/>.</summary>
    public const float HintFirstDelay = 4.5f;

    public const float HintDelayStep = 0.5f;

    /// <summary>The hint images' wobble: swell, turn one way, the other, back, shrink (2.1 s in all).</summary>
    public const float HintSwell = 1.3f;

    /// <summary>The armed hint timer, or the last one that ran; null after <see cref="StopHintTimer"/>.</summary>
    public StepSequence? _hintTimer;

    private long _hintArmedFrame = -1;

    /// <summary>The text of the last toast asked for.</summary>
    public string? LastToast { get; private set; }

    // ----- the hint -----

    /// <summary>Arms the hint timer after a move, when the level, the game's hints so far and the tutorial allow one.</summary>
    public void SetHintForTask()
    {
        StopHintTimer();
        if (_levelNumber < 2)
        {
            return;
        }

        if (currentLevelHints < _hintsPerLevel && _levelNumber <= _maxLevelToShowHint && !_inTutorialMode)
        {
            _currentHintRequired = true;
            _hintArmedFrame = Time.FrameCount;
            _hintTimer = StartSequence(HintWaitAndShow(HintFirstDelay + HintDelayStep * currentLevelHints));
        }
    }

    /// <summary>Cancels an armed hint timer and hides the hint images; a hint on show goes too.</summary>
    public void StopHintTimer()
    {
        if (_hintTimer is not { } timer)
        {
            return;
        }

        timer.Stop();
        _hintTimer = null;
        SetActiveFalseToAllHints();
    }

    /// <summary>Hides every hint image (and only those: the flashlight's and the magnet's are their own).</summary>
    public void SetActiveFalseToAllHints() => HideImages(_tileToAnimateHint);

    private static void HideImages(List<Image> images)
    {
        foreach (var image in images)
        {
            if (image.IsAlive)
            {
                image.Owner.KillTweens();
                image.Owner.SetActive(false);
            }
        }
    }

    /// <summary>The hint timer: after the wait, the tiles that would complete the active task now are shown.</summary>
    public IEnumerator HintWaitAndShow(float waitDuration)
    {
        yield return new WaitSeconds(waitDuration);

        // A layered board has no flat grid to look in.
        if (_board is not { IsFlat: true, Grid: { } grid } board || board.Train.ActiveCart?.PlayTask is not { } task)
        {
            yield break;
        }

        var found = new TaskFinder(grid, board.Ramp).Find(task, true);
        if (found is null || !_currentHintRequired)
        {
            yield break;
        }

        TileAnimationForHint(found);
        currentLevelHints++;
    }

    /// <summary>Lays hint image n over the n-th found tile (grid, then revive row, then ramp) and wobbles them.</summary>
    public void TileAnimationForHint(Dictionary<TaskFinder.CellLocation, List<GridPoint>> pawnsIndexesToHint)
    {
        var n = 0;
        foreach (var (location, points) in pawnsIndexesToHint)
        {
            foreach (var point in points)
            {
                if (!LayOver(_tileToAnimateHint, n, location, point))
                {
                    SetActiveFalseToAllHints();
                    StopHintTimer();
                    return;
                }

                n++;
            }
        }

        for (var i = 0; i < n; i++)
        {
            var image = _tileToAnimateHint[i].Owner;
            image.SetActive(true);
            var scale = image.LocalScale;
            var last = Tween.Sequence()
                .Append(image.ScaleTo(scale * HintSwell, 0.4f).SetEase(Ease.Linear))
                .Append(image.TurnTo(20f, 0.4f).SetEase(Ease.Linear))
                .Append(image.TurnTo(-20f, 0.5f).SetEase(Ease.Linear))
                .Append(image.TurnTo(0f, 0.4f).SetEase(Ease.Linear))
                .Append(image.ScaleTo(scale, 0.4f).SetEase(Ease.InQuad))
                .SetLink(image);
            if (i == n - 1)
            {
                last.OnComplete(() =>
                {
                    SetActiveFalseToAllHints();
                    StopHintTimer();
                });
            }
        }
    }

    /// <summary>
    /// Puts image <paramref name="index"/> of a list (still hidden) over the tile drawn for a found place, with the
    /// tile's picture and size; false when the place's cell shows no tile or the list has no such image.
    /// </summary>
    private bool LayOver(List<Image> images, int index, TaskFinder.CellLocation location, GridPoint point)
    {
        var (map, cell) = MapCellOf(location, point);
        if (map?.GetTile(cell) is not { } tile || index >= images.Count || !images[index].IsAlive)
        {
            return false;
        }

        images[index].Sprite = tile;
        PlaceOver(images[index], map, cell);
        return true;
    }

    /// <summary>The map and cell a found place is drawn in: a grid tile (row, column) at (W - row, column), a slot at (0, slot).</summary>
    private (TileMap? Map, TileCell Cell) MapCellOf(TaskFinder.CellLocation location, GridPoint point) => location switch
    {
        TaskFinder.CellLocation.Grid when _board?.Grid is { } grid => (_gridFlat, new TileCell(grid.Width - point.X, point.Y)),
        TaskFinder.CellLocation.ReviveGrid => (_gridRevive, new TileCell(point.X, point.Y)),
        TaskFinder.CellLocation.Ramp => (_ramp, new TileCell(point.X, point.Y)),
        _ => (null, default),
    };

    // ----- the ramp's almost-full warning -----

    /// <summary>The warning shows in the first fifteen levels while at most one usable slot is free, until 2000 were seen.</summary>
    public bool ShowRampAlmostFullWarning(int rampFreeSpace) =>
        _levelNumber <= MAX_LEVEL_FOR_RAMP_ALMOST_FULL_WARNINGS && rampFreeSpace <= SHOW_WARNING_ON_RAMP_FREE_SPACE && _rampAlmostFullWarningReceived < MAX_RAMP_ALMOST_FULL_WARNINGS;

    public bool RemoveRampAlmostFullWarning(int rampFreeSpace) => rampFreeSpace > SHOW_WARNING_ON_RAMP_FREE_SPACE;

    /// <summary>One more warning seen, stored at once.</summary>
    public void SetRampAlmostFullWarningReceived()
    {
        Prefs.SetInt(RampAlmostFullWarningKey, _rampAlmostFullWarningReceived + 1);
        _rampAlmostFullWarningReceived = Prefs.GetInt(RampAlmostFullWarningKey);
    }

    // ----- the wrong-task explanation -----

    /// <summary>Asked when exactly three tiles stand on the ramp: the first three tiles of a game that make a run for a set cart, or the reverse, are explained.</summary>
    public void CheckTilesNotFitToCartTask()
    {
        if (_tilesWentToRamp <= 3 && ShowWarningTilesNotFitToCartTask())
        {
            _rampTilesNotFitTaskWarningReceivedInGame++;
            TilesNotFitToCartTaskWarning();
        }
    }

    /// <summary>Below level 40, once a game, with three tiles on the ramp: a run for a set cart, or a set for a run cart.</summary>
    public bool ShowWarningTilesNotFitToCartTask()
    {
        if (_levelNumber >= MAX_LEVEL_FOR_RAMP_TILES_NOT_FIT_TASK_WARNINGS || _rampTilesNotFitTaskWarningReceivedInGame >= MAX_RAMP_TILES_NOT_FIT_TASK_WARNINGS_IN_GAME)
        {
            return false;
        }

        if (_board is not { } board || board.Ramp.GetPawnsNumber() != 3 || _gameDirector?.EndGameStatus != EndGameStatus.GameNotFinished)
        {
            return false;
        }

        // Only the ramp is read, so a layered board is explained too.
        var finder = new TaskFinder(board.Grid, board.Ramp);
        return board.Train.ActiveCart?.PlayTask?.Type switch
        {
            PlayTaskType.AnyRankNumberSet => finder.DoesRampFitRunTask(),
            PlayTaskType.RunAnyGroup => finder.DoesRampFitSetTask(),
            _ => false,
        };
    }

    /// <summary>The explanation: the three ramp tiles and the active cart are lifted over the dimmed game and the cart shows what it needs.</summary>
    public void TilesNotFitToCartTaskWarning()
    {
        var type = _board?.Train.ActiveCart?.PlayTask?.Type;
        var (youHaveX, youNeedY) = type switch
        {
            PlayTaskType.RunAnyGroup => ("SET", "RUN"),
            PlayTaskType.AnyRankNumberSet => ("RUN", "SET"),
            _ => ("", ""),
        };
        if (type == PlayTaskType.RunAnyGroup)
        {
            Log.Info("Player picked SET tiles instead of RUN");
        }
        else if (type == PlayTaskType.AnyRankNumberSet)
        {
            Log.Info("Player picked RUN tiles instead of SET");
        }

        if (trainView?.ActiveCartArt() is not { } cartArt || cartArt.Find("Tilemap/CartTilemap")?.GetBehaviour<TileMap>() is not { } cartTilemap)
        {
            Log.Warning("The active cart has no parts to explain its task on.");
            return;
        }

        SetActiveFalseToAllHints();
        StopHintTimer();
        var tiles = CreateObjectsFromRampFirstTiles(3);
        RampTilesDontFitTask.Open(tiles, cartArt, cartTilemap, youHaveX, youNeedY, () =>
        {
            SetActiveFalseToAllHints();
            UpdateCartPawnsViewEvent?.Invoke();
            SetHintForTask();
        });
    }

    /// <summary>Hint images 0 to <paramref name="count"/> - 1 (still hidden) over the first ramp slots' tiles.</summary>
    public List<Image> CreateObjectsFromRampFirstTiles(int count)
    {
        var images = new List<Image>(count);
        for (var i = 0; i < count; i++)
        {
            if (LayOver(_tileToAnimateHint, i, TaskFinder.CellLocation.Ramp, new GridPoint(0, i)))
            {
                images.Add(_tileToAnimateHint[i]);
            }
        }

        return images;
    }

    // ----- toasts -----

    /// <summary>One line of text that tells the player why a tap or a booster did nothing; a text the documents leave empty shows nothing.</summary>
    public void ShowToast(string message)
    {
        LastToast = message;
        Log.Info("Toast: " + message.Replace('\n', ' '));
        if (!string.IsNullOrWhiteSpace(message))
        {
            ToastMessage.Open(message, null);
        }
    }
}
