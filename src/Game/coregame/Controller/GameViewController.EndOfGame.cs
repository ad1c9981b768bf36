using System.Collections;
using System.Globalization;
using BoardMatrix.GameClasses;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Game;

/// <summary>
/// The end of a game: the short result sequence, the popup that fits the end status, and the way on from it: the
/// next level or the same level again in this scene, or the lobby (loading in the background from the moment the
/// player leaves the result), with an interstitial in between when the pacing allows one. A test play goes back
/// to the level editor instead. The revive offer and the leave-level confirmation are in
/// <c>GameViewController.Revive.cs</c>.
/// <para>
/// Input is locked from the moment a game ends: no tap, booster or menu changes the board between the end and its
/// popup, and every choice the player makes on a result acts once, for the game it was made in.
/// </para>
/// </summary>
public sealed partial class GameViewController
{
    public const float WinEndEventDelay = 1f;
    public const float WinPopupDelay = 0.1f;
    public const float ReviveOfferDelay = 1f;
    public const float TestPlayReturnDelay = 0.2f;
    public const float InterstitialStepDelay = 0.1f;
    public const float InterstitialRequestDelay = 0.2f;
    public const float StatusBannerSeconds = 2.6f;

    public SceneObject? _endStatusPanel;
    public Label? _endStatusTitle;
    public Label? _endStatusDetail;

    /// <summary>Counts the games of this scene; a popup's answer for an earlier game does nothing.</summary>
    private int _gameNumber;

    /// <summary>An end status was raised and not revived away.</summary>
    private bool _gameOver;

    /// <summary>The player chose the way on from the result (a retry, the next level, the lobby).</summary>
    private bool _leavingGame;

    private bool _waitingForInterstitial;
    private StepSequence? _endSequence;

    /// <summary>The flight into the cart was handed to the ramp view and has not called back yet.</summary>
    private bool _cartFlightSent;

    /// <summary>The flight to the revive row was handed to the ramp view and has not called back yet.</summary>
    private bool _reviveFlightSent;

    /// <summary>The end status whose result popup is up (the leave-level confirmation included); null while the game goes on.</summary>
    public EndGameStatus? ShownEndStatus { get; private set; }

    /// <summary>
    /// True from the moment a game ends until a revive or the next game, and while the leave-level confirmation is
    /// open or the player is on the way out: then no tap, booster or menu may change the board.
    /// </summary>
    public bool InputLocked => _gameOver || _leavingGame || _quitPanel is not null;

    /// <summary>A new game of this scene: nothing of the last game's end is left.</summary>
    private void ResetEndOfGame()
    {
        _gameNumber++;
        _endSequence?.Stop();
        _endSequence = null;
        _gameOver = _leavingGame = _waitingForInterstitial = false;
        _cartFlightSent = _reviveFlightSent = false;
        _reviveTaken = false;
        _quitPanel = null;
        _endHeldUnderQuit = null;
        ShownEndStatus = null;
    }

    /// <summary>
    /// The rules engine reports the end of the game (only its first end counts, until a revive). Input locks at
    /// once; under the leave-level confirmation the end waits until the player comes back to the game.
    /// </summary>
    public void OnGameEndedEvent(EndGameStatus status)
    {
        if (_destroyed || status == EndGameStatus.GameNotFinished)
        {
            return;
        }

        if (_quitPanel is not null)
        {
            Log.Info("The game ended under the leave-level confirmation (" + status + "); the end waits for the player.");
            _endHeldUnderQuit ??= status;
            return;
        }

        _gameOver = true;
        _reviveTaken = false;
        _endSequence = StartSequence(EndGameShowModal(status));
    }

    /// <summary>The end sequence: a won level waits 1 s and 0.1 s before its popup, a lost one none, a revive offer 1 s.</summary>
    public IEnumerator EndGameShowModal(EndGameStatus status)
    {
        Log.Info("Inside EndGameShowModal. Status : " + status);
        SetActiveFalseToAllHints();
        StopHintTimer();
        if (StaticData.testLevel)
        {
            yield return new WaitSeconds(TestPlayReturnDelay);
            CheatLevelDesign();
            yield break;
        }

        switch (status)
        {
            case EndGameStatus.Win:
                _HeaderCartsCheckmark?.SetActive(true);
                if (_HeaderCartsCounter is not null)
                {
                    _HeaderCartsCounter.Text = "";
                }

                AttributionAnalytics.SendAttributionEventForLevelComplete(_levelNumber);
                AnalyticsManager.Instance?.SendAnalyticsFinishLevelEvent(true);
                AnalyticsManager.Instance?.LevelUp(DataManager.instance?.sagaLevel?.LevelNumber ?? _levelNumber);
                yield return new WaitSeconds(WinEndEventDelay);
                EndGameEvent?.Invoke();
                Prefs.SetInt(RetryLevelKey, 0);
                yield return new WaitSeconds(WinPopupDelay);
                ShowEndGamePopupByStatus(status);
                HideCoreGame();
                break;
            case EndGameStatus.Lose:
                EndGameEvent?.Invoke();
                Prefs.SetInt(RetryLevelKey, _levelNumber);
                ShowEndGamePopupByStatus(status);
                HideCoreGame();
                break;
            case EndGameStatus.ReviveOption or EndGameStatus.ReviveOptionBomb:
                yield return new WaitSeconds(ReviveOfferDelay);
                Prefs.SetInt(RetryLevelKey, _levelNumber);
                ShowEndGamePopupByStatus(status);
                HideCoreGame();
                break;
        }
    }

    /// <summary>
    /// The popup of an end status: the level-complete popup for a win; the revive offer for a full ramp (when the
    /// revive row has room for three tiles, else the level-failed popup) and for a bomb; the level-failed popup
    /// for a loss; the leave-level confirmation for a quit.
    /// </summary>
    public void ShowEndGamePopupByStatus(EndGameStatus status)
    {
        StopHintTimer();
        if (status == EndGameStatus.GameNotFinished)
        {
            return;
        }

        ShownEndStatus = status;
        switch (status)
        {
            case EndGameStatus.Win:
                OpenLevelCompletePanel();
                break;
            case EndGameStatus.ReviveOption when _gameDirector?.ReviveGridHaveFreeSpace() != true:
                OpenLevelFailPanel();
                break;
            case EndGameStatus.ReviveOption or EndGameStatus.ReviveOptionBomb:
                OpenRevivePanel(status);
                break;
            case EndGameStatus.Lose:
                OpenLevelFailPanel();
                break;
            case EndGameStatus.Quit:
                OpenQuitPanel();
                break;
        }
    }

    /// <summary>The result of a declined revive: the level-failed popup.</summary>
    public void DeclinedReviveClick() => ShowEndGamePopupByStatus(EndGameStatus.Lose);

    // ----- a won level -----

    /// <summary>
    /// The level-complete popup books the pass with the level's own cart count; going on from it preloads the
    /// lobby and runs the interstitial step. Without the popup the pass is booked here and the game goes on.
    /// </summary>
    private void OpenLevelCompletePanel()
    {
        SoundManager.Instance?.PauseMusic();
        SoundManager.Instance?.PlayLevelPassedSound();
        var items = new Dictionary<string, string> { ["Cart"] = (_board?.Train.CartsNumber ?? 0).ToString(CultureInfo.InvariantCulture) };
        var game = _gameNumber;
        if (LevelCompletePanel.Open(_ => LeaveWonLevel(game), static () => { }, items) is not null)
        {
            return;
        }

        Log.Warning("The level-complete popup cannot open; the pass is booked and the game goes on.");
        if (DataManager.instance is { } store)
        {
            var payouts = store.GetLevelPayouts(LevelCompletePanel.HardLevelMultiplier(store, store.LevelNumber));
            store.SetLevelStatus(LevelStatus.Pass, payouts, LevelCompletePanel.RewardItemsFor(store.sagaLevel, items));
        }

        LeaveWonLevel(game);
    }

    private void LeaveWonLevel(int game)
    {
        if (game != _gameNumber || !BeginLeaving())
        {
            return;
        }

        ScenesController.Instance?.LoadLobbyScene(false);
        StartSequence(ShowInterstitials());
    }

    // ----- a lost level -----

    /// <summary>
    /// The level-failed popup: a paid retry (or one with unlimited hearts) plays the level again in this scene;
    /// its close button books the loss and brings up the lobby by itself. Without the popup the loss is booked
    /// and the way goes on as after a close.
    /// </summary>
    public void OpenLevelFailPanel()
    {
        var game = _gameNumber;
        if (LevelFailPanel.Open(retry => LevelFailClosed(game, retry), DataManager.instance?.sagaLevel) is not null)
        {
            return;
        }

        Log.Warning("The level-failed popup cannot open; the loss is booked and the game goes on.");
        LostGame.Book();
        BackToLobby(LevelStatus.Fail);
    }

    private void LevelFailClosed(int game, bool retry)
    {
        if (game != _gameNumber)
        {
            return;
        }

        Log.Info("RetryComplete");
        if (retry)
        {
            RetryInThisScene();
        }
        else
        {
            BackToLobby(LevelStatus.Fail);
        }
    }

    /// <summary>The same level again, in this scene, once.</summary>
    private void RetryInThisScene()
    {
        if (BeginLeaving())
        {
            StartNewGame();
        }
    }

    private bool BeginLeaving()
    {
        if (_leavingGame || _destroyed)
        {
            return false;
        }

        _leavingGame = true;
        return true;
    }

    // ----- the way on -----

    /// <summary>The lobby starts loading in the background, the level record takes the status, and the interstitial step runs.</summary>
    public void BackToLobby(LevelStatus status)
    {
        if (!BeginLeaving())
        {
            return;
        }

        ScenesController.Instance?.LoadLobbyScene(false);
        if (DataManager.instance is { } store)
        {
            store.levelStats.status = status;
        }

        StartSequence(ShowInterstitials());
    }

    /// <summary>
    /// 0.1 s after leaving the result, an interstitial when the pacing allows one (0.2 s later); the step then goes
    /// on when the ads service reports the interstitial over, or at once when none is asked for.
    /// </summary>
    public IEnumerator ShowInterstitials()
    {
        Log.Info("Interstitials - Inside ShowInterstitials");
        yield return new WaitSeconds(InterstitialStepDelay);
        if (DataManager.instance?.GetAdsAvailibility() == true)
        {
            Log.Info("Interstitials - Inside ShowInterstitials, _collectedX2Reward = " + (_collectedX2Reward ? "True" : "False"));
            if (!_collectedX2Reward && _adsSubscribed is { IsAlive: true } ads)
            {
                Log.Info("Interstitials - Inside ShowInterstitials, StartShowInterstitial");
                yield return new WaitSeconds(InterstitialRequestDelay);
                _waitingForInterstitial = true;
                ads.StartShowInterstitial();
                yield break;
            }
        }

        _waitingForInterstitial = true;
        InterstitialFinished();
    }

    /// <summary>
    /// The interstitial step is over: after a quit, or once the lobby is unlocked, the lobby loading in the
    /// background comes up; otherwise the next game starts in this scene (the next level after a win, the same
    /// level after a loss). An ads report that this scene did not wait for does nothing.
    /// </summary>
    public void InterstitialFinished()
    {
        if (!_waitingForInterstitial || _destroyed)
        {
            return;
        }

        _waitingForInterstitial = false;
        var store = DataManager.instance;
        if (store is null || store.levelStats.status == LevelStatus.Quit || store.GoBackToLobby())
        {
            BackToLobbyScene();
        }
        else
        {
            StartNewGame();
        }
    }

    /// <summary>Brings up the lobby that is loading in the background (or loads it, when no load is waiting).</summary>
    public void BackToLobbyScene()
    {
        if (ScenesController.Instance is not { } scenes)
        {
            return;
        }

        if (scenes.LobbySlotBusy)
        {
            scenes.ActivateLobbyScene();
        }
        else
        {
            scenes.LoadLobbyScene(true);
        }
    }

    // ----- the board and the status banner -----

    /// <summary>The board goes while a result popup covers the game, and the header with it, so the popup's counters stand alone.</summary>
    public void HideCoreGame()
    {
        _gameBoard?.SetActive(false);
        _GameHeader?.SetActive(false);
    }

    /// <summary>The board and the header come back (the header not in recording mode).</summary>
    public void ShowCoreGame()
    {
        _gameBoard?.SetActive(true);
        _GameHeader?.SetActive(!_inRecordingMode);
    }

    /// <summary>The dimmed status over the scene, which takes every press while it shows.</summary>
    public void ShowStatusBanner(string title, string detail)
    {
        if (_endStatusTitle is not null)
        {
            _endStatusTitle.Text = title;
        }

        if (_endStatusDetail is not null)
        {
            _endStatusDetail.Text = detail;
        }

        if (_endStatusPanel is { } panel)
        {
            panel.SetActive(true);
            if (panel.GetBehaviour<CanvasGroup>() is { } group)
            {
                group.Alpha = 0f;
                group.FadeTo(1f, 0.25f).SetLink(panel);
            }
        }
    }
}
