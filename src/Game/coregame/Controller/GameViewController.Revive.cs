using BoardMatrix.GameClasses;
using Quorvel.Engine;

/// <summary>
/// The revive offer and the leave-level confirmation. A revive lets the same game go on: a full ramp sends its
/// last three tiles to the revive row, a bomb gives back the tiles it destroyed. The k-th revive of a game is
/// priced by the k-th of the shop's revive offers (the last one for later revives), and it is charged only when
/// it can move tiles. The menu's quit asks first; coming back from the question goes on with the game where it
/// was, and no end of the game is shown beneath it.
/// <para>
/// While a popup covers the game the board is hidden, and a hidden board drops the ramp view's flights: coming
/// back, the board finishes what was cut short (a flight into the cart is sent again, a flight to the revive row
/// is committed) and the ramp is drawn again.
/// </para>
/// </summary>
public sealed partial class GameViewController
{
    /// <summary>The revive of the present offer ran; an offer revives once.</summary>
    private bool _reviveTaken;

    private QuitPanel? _quitPanel;

    /// <summary>An end that the rules engine reported while the leave-level confirmation was open.</summary>
    private EndGameStatus? _endHeldUnderQuit;

    // ----- the revive offer -----

    /// <summary>
    /// The revive offer of a full ramp or a bomb, priced by the revives already taken in this game. Without the
    /// offer the level-failed popup comes, as for a loss.
    /// </summary>
    public void OpenRevivePanel(EndGameStatus status)
    {
        var entries = DataManager.instance?.shopMeta.RevivePurshase;
        var purchaseIndex = Math.Min(currentGameReviveCount, Math.Max(0, (entries?.Count ?? 0) - 1));
        var levelStatus = status == EndGameStatus.ReviveOptionBomb ? LevelStatus.FailBomb : LevelStatus.Fail;
        var game = _gameNumber;
        var panel = RevivePanel.Open(
            levelStatus,
            purchaseIndex,
            revive =>
            {
                if (revive && game == _gameNumber)
                {
                    ReviveTheGame(status);
                }
            },
            retry =>
            {
                if (game == _gameNumber)
                {
                    DoneReviveTheGame(retry);
                }
            },
            () => game == _gameNumber && CanRevive(status));
        if (panel is null)
        {
            Log.Warning("The revive offer cannot open; the level-failed popup comes instead.");
            OpenLevelFailPanel();
        }
    }

    /// <summary>
    /// Whether a revive of this end would move tiles now: the end still stands and was not revived, and for a
    /// full ramp three tiles stand on it and the revive row has room for them.
    /// </summary>
    public bool CanRevive(EndGameStatus status)
    {
        if (!_gameOver || _reviveTaken || _leavingGame || _gameDirector is not { } director || director.EndGameStatus != status)
        {
            return false;
        }

        return status switch
        {
            EndGameStatus.ReviveOption => director.Board.Ramp.GetPawnsNumber() >= 3 && director.ReviveGridHaveFreeSpace(),
            EndGameStatus.ReviveOptionBomb => true,
            _ => false,
        };
    }

    /// <summary>A paid revive: the same game goes on (once per offer).</summary>
    public void ReviveTheGame(EndGameStatus status)
    {
        if (!CanRevive(status))
        {
            Log.Warning("A revive that cannot move tiles is not run.");
            return;
        }

        _reviveTaken = true;
        _gameOver = false;
        ShownEndStatus = null;
        currentGameReviveCount += 1;
        Log.Info("ReviveComplete");
        if (status == EndGameStatus.ReviveOptionBomb)
        {
            BombReviveExecute();
        }
        else
        {
            ReviveExecute();
        }
    }

    /// <summary>The full-ramp revive: the board comes back and the last three ramp tiles fly to the revive row.</summary>
    public void ReviveExecute()
    {
        ResumeBoard();
        RemoveTilesFromRamp();
        SetHintForTask();
    }

    /// <summary>The bomb revive: the board comes back with the tiles the bomb destroyed.</summary>
    public void BombReviveExecute()
    {
        ResumeBoard();
        ReturnExplodedTiles();
        SetHintForTask();
    }

    /// <summary>The last three ramp tiles go to the revive row (the revive, and the booster that returns three tiles).</summary>
    public void RemoveTilesFromRamp()
    {
        _gameDirector?.Revive();
        _undoStack.Clear();
    }

    /// <summary>Every tile a bomb destroyed comes back, with the overlay's effect; then the board is drawn again.</summary>
    public void ReturnExplodedTiles()
    {
        _gameDirector?.ReviveBombExplodedTiles();
        _undoStack.Clear();
        if (Overlay is { } overlay)
        {
            overlay.ResetBombTile(_ => UpdatePawnsBlockedViewEvent?.Invoke());
        }
        else
        {
            UpdatePawnsBlockedViewEvent?.Invoke();
        }
    }

    /// <summary>The revive offer's give-up ended in a retry (true) or not.</summary>
    public void DoneReviveTheGame(bool retry)
    {
        Log.Info("RetryComplete");
        AnalyticsManager.Instance?.SendAnalyticsFinishLevelEvent(false);
        if (retry)
        {
            RetryInThisScene();
        }
        else
        {
            BackToLobby(LevelStatus.Fail);
        }
    }

    // ----- the leave-level confirmation -----

    /// <summary>
    /// The menu's quit: the board is hidden and the leave-level confirmation asks first. Nothing happens once the
    /// game has ended, while the question is already open, or while a level-start popup holds the start. A test
    /// play goes back to the level editor.
    /// </summary>
    public void MenuItemQuitGameClicked()
    {
        if (_destroyed || InputLocked || _gameDirector is not { EndGameStatus: EndGameStatus.GameNotFinished } || PopupManager.Top() is FeatureUnlockPanel or HardLevelPanel)
        {
            return;
        }

        Log.Info("Quit the level from the menu");
        if (StaticData.testLevel)
        {
            _leavingGame = true;
            CheatLevelDesign();
            return;
        }

        HideCoreGame();
        ShowEndGamePopupByStatus(EndGameStatus.Quit);
    }

    /// <summary>The leave-level confirmation; without it the game simply goes on.</summary>
    public void OpenQuitPanel()
    {
        var game = _gameNumber;
        _quitPanel = QuitPanel.Open(quit =>
        {
            if (game == _gameNumber)
            {
                QuitAnswered(quit);
            }
        });
        if (_quitPanel is null)
        {
            Log.Warning("The leave-level confirmation cannot open; the game goes on.");
            ShownEndStatus = null;
            ResumeBoard();
        }
    }

    /// <summary>
    /// A confirmed quit (booked by the confirmation) goes back to the lobby; a closed confirmation shows the board
    /// again and the game goes on, ending now if it ended beneath the question.
    /// </summary>
    private void QuitAnswered(bool quit)
    {
        if (quit)
        {
            _endHeldUnderQuit = null;
            BackToLobby(LevelStatus.Quit);
            return;
        }

        _quitPanel = null;
        ShownEndStatus = null;
        ResumeBoard();
        if (_endHeldUnderQuit is { } held)
        {
            _endHeldUnderQuit = null;
            OnGameEndedEvent(held);
        }
    }

    // ----- the board comes back -----

    /// <summary>
    /// Shows the board again and finishes what its hiding cut short: the ramp is drawn again, a flight to the
    /// revive row is committed, and a flight into the cart is sent again from where its tiles stand now (or
    /// committed at once when one of them has left the ramp, so the ramp is tested again).
    /// </summary>
    private void ResumeBoard()
    {
        ShowCoreGame();
        _rampPanel?.GetBehaviour<RampView>()?.SetRampTiles();
        if (_reviveFlightSent)
        {
            Log.Info("The flight to the revive row was cut short; its tiles are put there.");
            PostPawnsAnimationRemoveFromRampToRevive();
        }

        if (!_cartFlightSent)
        {
            return;
        }

        _cartFlightSent = false;
        if (_gameDirector?.AnnouncedSlots() is not { } slots)
        {
            return;
        }

        Log.Info("The flight into the cart was cut short; it is sent again.");
        if (slots.Contains(-1))
        {
            PostPawnsAnimationFromRampToCart();
        }
        else
        {
            StartSequence(WaitAndSendRampPawnsMovingToCartEvent(new List<int>(slots)));
        }
    }
}
