using System.Collections;
using System.Globalization;
using BoardMatrix.GameClasses;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Game;

/// <summary>
/// The end of a game. The end sequence runs as the game's end sequence will; the result popup is the place of the
/// level-complete, level-failed and revive popups: until those are there the end shows its status over the
/// scene, books the result and goes on through the scene switcher (to the lobby once it is unlocked, otherwise
/// to the level to play next in a new copy of this scene).
/// </summary>
public sealed partial class GameViewController
{
    public const float WinEndEventDelay = 1f;
    public const float WinPopupDelay = 0.1f;
    public const float ReviveOfferDelay = 1f;
    public const float TestPlayReturnDelay = 0.2f;
    public const float StatusBannerSeconds = 2.6f;

    public SceneObject? _endStatusPanel;
    public Label? _endStatusTitle;
    public Label? _endStatusDetail;

    /// <summary>The end status the scene showed last, for the parts that follow it (and for tests).</summary>
    public EndGameStatus? ShownEndStatus { get; private set; }

    public void OnGameEndedEvent(EndGameStatus status) => StartSequence(EndGameShowModal(status));

    /// <summary>The end sequence: a won level waits 1 s and 0.1 s before its result, a lost one none, a revive offer 1 s.</summary>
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

    /// <summary>The result of a finished game; for now its status, then the result booked and the way on.</summary>
    public void ShowEndGamePopupByStatus(EndGameStatus status)
    {
        StopHintTimer();
        if (status == EndGameStatus.GameNotFinished)
        {
            return;
        }

        ShownEndStatus = status;
        var next = DataManager.instance?.LevelNumber ?? _levelNumber;
        var (title, detail) = status switch
        {
            EndGameStatus.Win => ("Level complete!", "Well done"),
            EndGameStatus.ReviveOption => ("The ramp is full", "Try level " + next.ToString(CultureInfo.InvariantCulture) + " again"),
            EndGameStatus.ReviveOptionBomb => ("A bomb went off", "Try level " + next.ToString(CultureInfo.InvariantCulture) + " again"),
            EndGameStatus.Lose => ("Out of tiles", "Try level " + next.ToString(CultureInfo.InvariantCulture) + " again"),
            _ => ("Level left", ""),
        };
        ShowStatusBanner(title, detail);
        After(StatusBannerSeconds, () => LeaveFinishedGame(status));
    }

    /// <summary>Books the result in the player data store and goes on through the scene switcher.</summary>
    private void LeaveFinishedGame(EndGameStatus status)
    {
        if (DataManager.instance is { } store)
        {
            if (status == EndGameStatus.Win)
            {
                var carts = (_board?.Train.CartsNumber ?? 0).ToString(CultureInfo.InvariantCulture);
                store.SetLevelStatus(LevelStatus.Pass, null, new Dictionary<string, string> { ["Cart"] = carts });
            }
            else
            {
                store.SetLevelStatus(status == EndGameStatus.Quit ? LevelStatus.Quit : LevelStatus.Fail);
            }
        }

        if (ScenesController.Instance is not { } scenes)
        {
            return;
        }

        if (DataManager.instance?.GoBackToLobby() == true)
        {
            scenes.LoadLobbyScene(true);
        }
        else
        {
            scenes.LoadDirectScene();
        }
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

    /// <summary>The ads service finished an interstitial: the place of the way on after a result.</summary>
    public void InterstitialFinished()
    {
    }

    public void HideCoreGame() => _gameBoard?.SetActive(false);

    public void ShowCoreGame() => _gameBoard?.SetActive(true);
}
