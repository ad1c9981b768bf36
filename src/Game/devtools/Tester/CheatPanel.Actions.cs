using Quorvel.Engine;
using Quorvel.Game;
using Quorvel.Game.Services;
using Keys = DataManager.Keys;

/// <summary>The tester panel's actions, one per button, each ending with the reload its edit needs.</summary>
public sealed partial class CheatPanel
{
    // ----- levels -----

    /// <summary>The level to play becomes N (levels before it count as passed); the start-up runs again.</summary>
    public void MoveNLevels()
    {
        if (!Whole("xlevelMoveInputField", out var level) || level <= 0 || Store is not { } store)
        {
            return;
        }

        Prefs.SetInt(Keys.CurrentLevel, level - 1);
        Prefs.SetInt(Keys.NextLevel, level - 1);
        store.SetNextLevelData();
        Restart();
    }

    /// <summary>The current level counts as passed, with its payouts.</summary>
    public void MoveNextLevels()
    {
        if (Store is not { } store)
        {
            return;
        }

        store.SetLevelStatus(LevelStatus.Pass, store.GetLevelPayouts(1f), null);
        ReloadLobby();
    }

    /// <summary>Asks before all saved data goes; only <see cref="ConfirmResetLevels"/> erases it.</summary>
    public void ResetLevels()
    {
        resetConfirm?.SetActive(true);
        resetConfirm?.SetAsLastSibling();
    }

    public void CancelResetLevels() => resetConfirm?.SetActive(false);

    /// <summary>Every preference goes; the level keys start again at 0 and the start-up runs again.</summary>
    public void ConfirmResetLevels()
    {
        resetConfirm?.SetActive(false);
        Log.Warning("The tester erases all saved data.");
        Prefs.DeleteAll();
        Prefs.SetInt(Keys.CurrentLevel, 0);
        Prefs.SetInt(Keys.NextLevel, 0);
        Restart();
    }

    // ----- economy -----

    public void UpdateCoins() => WithWhole("updateCoinInputField", n => Store?.SetCoins(n));

    public void UpdateHearts() => WithWhole("updateHeartsInputField", n => Store?.SetHearts(n, Economy.AccrualSource.None));

    /// <summary>Unlimited hearts end N minutes from now.</summary>
    public void UpdateHeartsTimer() => WithWhole("heartTimerInputField", n => Store?.SetUnlimitedHeartTimer(n));

    public void UpdatePregameBoosterPlus1() => SetCount("updatePregameBoosterPlus1InputField", nameof(Currency.ID.ExtraSlot));

    public void UpdateBooster2() => SetCount("updateBooster2InputField", nameof(Currency.ID.Booster2));

    public void UpdateBooster3() => SetCount("updateBooster3InputField", nameof(Currency.ID.Booster3));

    public void UpdateUndoBooster() => SetCount("updateUndoBoosterInputField", nameof(Currency.ID.Undo));

    public void UpdateReturn3Booster() => SetCount("updateReturnBoosterInputField", nameof(Currency.ID.Return3));

    public void UpdateMagnetBooster() => SetCount("updateMagnetBoosterInputField", nameof(Currency.ID.Magnet));

    public void UpdateFlashlightBooster() => SetCount("updateFlashlightBoosterInputField", nameof(Currency.ID.Flashlight));

    /// <summary>Minutes per refilled heart, a decimal number worth at least a second; anything else changes nothing.</summary>
    public void UpdateHeartsDuration()
    {
        const string input = "updateHeartsDurationInputField";
        if (DevTools.TryReadDecimal(Text(input), input, out var minutes) && Store is { } store && store.SetHeartsDuration(minutes))
        {
            ReloadLobby();
        }
    }

    // ----- general -----

    /// <summary>The wheel's free spin is due again: its reset time goes one day back.</summary>
    public void OnSpinSetYestraday()
    {
        Prefs.SetString(Keys.WheelResetTime, Stamp(Time.UtcNow.AddDays(-1)));
        ReloadLobby();
    }

    public void OnRateUsSetYestraday()
    {
        Store?.SetRateUs(0);
        ReloadLobby();
    }

    /// <summary>The daily reward falls due N minutes from now.</summary>
    public void UpdateRewardDay() => WithWhole("updateRewardDayInputField", n => Store?.SetNextDailyReward(GameDates.AddSecondsClamped(Time.UtcNow, n * 60.0)));

    /// <summary>Every later game runs in recording mode (no header, footer or background); the frame counter goes off.</summary>
    public void EnterGameplayRecordingMode()
    {
        if (FPSCounter.instance is { } counter)
        {
            counter.isActive = false;
        }

        if (Store is { } store)
        {
            store.GameplayRecordingMode = true;
        }

        ReloadLobby();
    }

    /// <summary>The tracking-consent request, run to its end.</summary>
    public void AttConsent()
    {
        if (AuthorizationsManager.Instance is { IsAlive: true } authorizations)
        {
            StartSequence(RunToEnd(authorizations.AttConsent(), ReloadLobby));
        }
        else
        {
            ReloadLobby();
        }
    }

    // ----- meta -----

    public void UpdateMission() => WithWhole("updateMissionInputField", n => Store?.SetCurrentMission(n));

    public void UpdateMissionProgress() => WithWhole("updateMissionProgressInputField", n => Store?.SetMissionProgress(n));

    public void UpdateWinStreakCurrentProgress()
    {
        Log.Info("Start");
        WithWhole("updateWinStreakCurrentInputField", n =>
        {
            Log.Info("End");
            Store?.SetWinStreakCurrent(n);
        });
    }

    public void UpdateWinStreakProgress() => WithWhole("updateWinStreakProgressInputField", n => Store?.SetWinStreakProgress(n));

    /// <summary>The streak becomes N all through: current, previous and progress.</summary>
    public void UpdateSetWinStreak() => WithWhole("updateSetWinStreakInputField", n =>
    {
        Store?.SetWinStreakCurrent(n);
        Store?.SetWinStreakPrevious(n);
        Store?.SetWinStreakProgress(n);
    });

    /// <summary>The win-streak introduction is due again.</summary>
    public void UpdateIntroWinStreak()
    {
        Prefs.DeleteKey(Keys.WinstreakPopupTime);
        ReloadLobby();
    }

    // ----- the level store's test modes -----

    /// <summary>
    /// The packaged AB test set of the key typed (read even when empty: no key is a format error). A set the level
    /// store refuses changes nothing, and the tester stays.
    /// </summary>
    public void EnterLevelAB_TestMode()
    {
        const string input = "levelAB_TestModeKeyInputField";
        if (!DevTools.TryReadWhole(Text(input), input, out var key, required: true) || LevelsManager.Instance is not { } levels)
        {
            return;
        }

        if (levels.GetABTestingLevels(key))
        {
            ReloadLobby();
        }
        else
        {
            ShowStatus("AB test set " + Number(key) + " was refused.");
        }
    }

    /// <summary>Downloads the testing level for the next game; the lobby comes back when the level store reports it ready.</summary>
    public void EnterLevelTestMode()
    {
        if (LevelsManager.Instance is { } levels)
        {
            ShowStatus("Downloading the testing level...");
            _ = levels.GetLevelFromTestingFolder();
        }
    }

    public void EnterBetaTestMode() => EnterCloudTestMode(LevelsManager.LevelTestMode.Beta);

    public void EnterReadyForProdTestMode() => EnterCloudTestMode(LevelsManager.LevelTestMode.ReadyForProd);

    private void EnterCloudTestMode(LevelsManager.LevelTestMode mode)
    {
        if (LevelsManager.Instance is { } levels)
        {
            ShowStatus("Downloading the " + mode + " test levels...");
            levels.TestMode = mode;
            _ = levels.GetTestingLevels();
        }
    }

    // ----- helpers -----

    private void WithWhole(string input, Action<int> apply)
    {
        if (Whole(input, out var value))
        {
            apply(value);
            ReloadLobby();
        }
    }

    /// <summary>A booster count, stored as typed (no economy event).</summary>
    private void SetCount(string input, string code) => WithWhole(input, n => Store?.SetBooster(code, n));
}
