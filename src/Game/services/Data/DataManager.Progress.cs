using System.Globalization;
using Quorvel.Engine;
using Quorvel.Game;
using Quorvel.Game.Services;

public sealed partial class DataManager
{
    /// <summary>The level document text of the level to play ("" when none is stored yet).</summary>
    public string levelJsonRaw = "";

    /// <summary>The light reading of the level to play; the saga map replaces it when it moves on.</summary>
    public SagaLevels.SagaLevel? sagaLevel;

    /// <summary>The number of the level being played: the one of <see cref="sagaLevel"/>, else "NextLevel" + 1.</summary>
    public int LevelNumber => sagaLevel?.LevelNumber ?? Prefs.GetInt(Keys.NextLevel) + 1;

    partial void LoadLevelToPlayAtStartUp()
    {
        // On the first start nothing is stored yet: the boot scene reads the level once the copy has begun.
        var number = Prefs.GetInt(Keys.NextLevel) + 1;
        levelJsonRaw = LevelsManager.Instance?.GetLevelFromPreferenceString(number) ?? LevelsManager.StoredLevelText(number);
        if (levelJsonRaw.Length == 0)
        {
            return;
        }

        // A damaged stored text is replaced from the packaged level (or the last one that plays) at once.
        var playable = LevelsManager.PlayableLevel(number);
        levelJsonRaw = playable?.Text ?? "";
        sagaLevel = playable?.Level;
    }

    /// <summary>In a level test mode, the test copies of "NewFeatures" and "BoosterMeta" replace the packaged ones.</summary>
    public void SetTestingData()
    {
        if (LevelsManager.Instance is not { TestMode: not LevelsManager.LevelTestMode.None } levels)
        {
            return;
        }

        if (levels.TestingNewFeaturesFile.Length > 0 && ConfigJson.TryRead<List<NewFeatureMeta>>(levels.TestingNewFeaturesFile, "test NewFeatures", out var features))
        {
            newFeatureMeta = features.Where(static f => f is not null).ToList();
        }

        if (levels.TestingNewBoostersFile.Length > 0 && ConfigJson.TryRead<BoosterMeta>(levels.TestingNewBoostersFile, "test BoosterMeta", out var boosters))
        {
            boosters.InGameBoosters.RemoveAll(static b => b is null);
            boosters.PreGameBoosters.RemoveAll(static b => b is null);
            boostersMeta = boosters;
        }
    }

    /// <summary>The saga map of the lobby, when a loaded scene holds one.</summary>
    public SagaLevels.LevelsLoader? GetLevelLoader() => Scenes.FindBehaviour<SagaLevels.LevelsLoader>();

    // ----- the level to play -----

    /// <summary>The next level to play: the stored text of "NextLevel" + 1, while the game packages that level.</summary>
    public void SetNextLevelData()
    {
        var number = Prefs.GetInt(Keys.NextLevel) + 1;
        if (!GamePlatform.Current.Resources.Exists(LevelsManager.PackagedLevelPath(number)))
        {
            return;
        }

        levelJsonRaw = LevelsManager.Instance?.GetLevelFromPreferenceString(number) ?? LevelsManager.StoredLevelText(number);
        sagaLevel = LevelTexts.ReadVersion(levelJsonRaw)?.Level;
    }

    /// <summary>True when the player goes through the lobby ("NextLevel" at or above the lobby unlock level).</summary>
    public bool GoBackToLobby() => Prefs.GetInt(Keys.NextLevel) >= activeLobbyLevel;

    public bool ShowEndGameAdButton() => Prefs.GetInt(Keys.NextLevel) >= showEndGameAdButtonLevel;

    /// <summary>The hearts a level of the player's tier costs (0 when no row sets a cost).</summary>
    public int GetLevelHearts() => LastTiered(Prefs.GetInt(Keys.NextLevel) + 1, static r => r.PlayHeart > 0)?.PlayHeart ?? 0;

    /// <summary>The payouts of the tier of "CurrentLevel" + 1, each amount times the multiplier (truncated).</summary>
    public List<Goods> GetLevelPayouts(float multiplier)
    {
        var row = LastTiered(Prefs.GetInt(Keys.CurrentLevel) + 1, static r => r.Payouts.Count > 0);
        return row?.Payouts.Where(static g => g is not null).Select(g => new Goods(g.code, (int)(g.amount * multiplier), g.Duration)).ToList() ?? [];
    }

    /// <summary>The theme of the last tier at or below the level, set or not ("" when none).</summary>
    public string CurrentLevelTheme() => LastTiered(LevelNumber, static _ => true)?.Theme ?? "";

    /// <summary>The hearts paid as the fee of the game being played (0 when none was paid, as under unlimited hearts).</summary>
    public int HeartFeePaid => _feeOfThisGame;

    private int _feeForComingGame;
    private int _feeOfThisGame;

    /// <summary>
    /// Called by the core game at every game start, after the level start or the retry has taken its fee: that
    /// fee becomes the fee of this game, and a game started without one has none to refund.
    /// </summary>
    public void StartNewGame()
    {
        _feeOfThisGame = _feeForComingGame;
        _feeForComingGame = 0;
        AddToGamesSinceLastAd();
        LocationBreadcrumbs.NewGame();
        ShowedRVAtLevelCompleted = false;
    }

    /// <summary>Counts one game for the interstitial pacing.</summary>
    public void AddToGamesSinceLastAd()
    {
        var games = Prefs.GetInt(Keys.GamesSinceLastAd);
        Log.Info("Interstitials - Inside AddToGamesSinceLastAd, @START gamesSinceLastAd = " + games);
        Prefs.SetInt(Keys.GamesSinceLastAd, SaturatedSum(games, 1));
        Log.Info("Interstitials - Inside AddToGamesSinceLastAd, @END gamesSinceLastAd = " + Prefs.GetInt(Keys.GamesSinceLastAd));
    }

    /// <summary>The feature popup of this level's start, or null; shown once per level, at every start in a test mode.</summary>
    public NewFeatureMeta? OpenNewFeatureMeta()
    {
        var level = LevelNumber;
        if (Prefs.GetInt(Keys.FeatureUnlockLevel) == level && LevelsManager.Instance is not { TestMode: not LevelsManager.LevelTestMode.None })
        {
            return null;
        }

        var feature = newFeatureMeta.Find(f => f is not null && f.Level == level);
        if (feature is not null)
        {
            Prefs.SetInt(Keys.FeatureUnlockLevel, level);
        }

        return feature;
    }

    public bool OpenHardLevel() => sagaLevel is { } level && level.LevelDifficulty != SagaLevels.ELevelDifficulty.Normal;

    /// <summary>The in-game booster record of that name, or null.</summary>
    public InGameBooster? GetIngameBootser(string name) => boostersMeta.InGameBoosters.Find(b => b is not null && b.Name == name);

    /// <summary>True once: at the tutorial level of the saga configuration, while the tutorial was never shown.</summary>
    public bool ShowTutorial(int level)
    {
        if (LastExact(level, static _ => true) is not { Tutorial: true } || Prefs.GetInt(Keys.Tutorial) != 0)
        {
            return false;
        }

        Prefs.SetInt(Keys.Tutorial, 1);
        return true;
    }

    /// <summary>Grants, once each, the first awards of the boosters whose unlock level is the level to play.</summary>
    public void SetBoosterFirstAward()
    {
        var level = LevelNumber;
        var boosters = boostersMeta.InGameBoosters.Where(static b => b is not null).Select(static b => (b.Name, b.UnlockLevel, b.FirstAward))
            .Concat(boostersMeta.PreGameBoosters.Where(static b => b is not null).Select(static b => (b.Name, b.UnlockLevel, b.FirstAward)))
            .ToList();
        foreach (var (name, unlockLevel, firstAward) in boosters)
        {
            if (unlockLevel != level || string.IsNullOrEmpty(name) || Prefs.GetInt(name + Keys.FirstAwardSuffix) != 0)
            {
                continue;
            }

            AddBooster(name, firstAward, Economy.AccrualSource.InitialInventory);
            Prefs.SetInt(name + Keys.FirstAwardSuffix, 1);
        }
    }

    // ----- level results -----

    /// <summary>
    /// Books the result of the game being played. The first Pass of a game moves the player on and credits the
    /// payouts, the saga chest, the heart fee refund, the carts, the first-try count, the mission and the win streak;
    /// a second Pass (the reward video's doubling) credits only what the new payouts add, code by code; Fail and
    /// Quit mark the level as tried, and a Quit of a level not started from the saga map costs its fee.
    /// Every value is read before anything is changed.
    /// </summary>
    public void SetLevelStatus(LevelStatus status, List<Goods>? payouts = null, IReadOnlyDictionary<string, string>? keyValuePairs = null)
    {
        Log.Info("Status " + status);
        var given = (payouts ?? GetLevelPayouts(1f)).Where(static g => g is not null && !string.IsNullOrEmpty(g.code)).Select(static g => g.Copy()).ToList();
        var carts = keyValuePairs is not null && keyValuePairs.TryGetValue("Cart", out var cartText) ? ReadCount(cartText, "Cart") : (int?)null;
        var level = LevelNumber;
        var old = levelStats.status;

        if (status == LevelStatus.Pass && old == LevelStatus.OnGoing)
        {
            BookFirstPass(level, given, carts);
        }
        else if (old == LevelStatus.Pass)
        {
            BookAgain(status, given);
        }
        else if (status is LevelStatus.Fail or LevelStatus.Quit)
        {
            if (GetFirstTryLevel() < level)
            {
                SetFirstTryLevel(level);
            }

            levelStats.status = status;
            if (status == LevelStatus.Quit && !playfromLobby && !haveUnlimitedHearts)
            {
                ConsumeHearts(GetLevelHearts(), Economy.AccrualSource.ConsumedAtEndGame);
            }

            SetMissionProgress(false);
        }
    }

    private void BookFirstPass(int level, List<Goods> payouts, int? carts)
    {
        // The refund is the fee paid for this game, if one was: a game started under unlimited hearts paid none,
        // even when the unlimited time ended while it was played.
        var fee = _feeOfThisGame;
        _feeOfThisGame = 0;
        if (GetFirstTryLevel() == level - 1)
        {
            SetFirstTryLevel(level);
            AddFirstTryWIn(1);
        }

        var nextLevel = Prefs.GetInt(Keys.NextLevel);
        Prefs.SetInt(Keys.PreviousLevel, nextLevel);
        levelStats = new LevelStats(LevelStatus.Pass);
        Prefs.SetInt(Keys.NextLevel, SaturatedSum(nextLevel, 1));

        if (GoBackToLobby() && playfromLobby && !haveUnlimitedHearts && fee > 0)
        {
            AddHearts(fee);
        }

        if (carts is { } count)
        {
            AddTotalCarts(count);
        }

        foreach (var goods in payouts)
        {
            Log.Info("Amount  " + goods.amount);
            AddBooster(goods.code, goods.amount, Economy.AccrualSource.EarnedFromGamePayout);
            levelStats.payouts.Add(goods.Copy());
        }

        if (LastExact(Prefs.GetInt(Keys.NextLevel), static r => r.Chests.Goods.Count > 0) is { } chestRow)
        {
            // The chest pays with the level, its unlimited-hearts minutes too: what its popup shows is already the player's.
            foreach (var goods in chestRow.Chests.Goods.Where(static g => g is not null))
            {
                if (goods.code == nameof(Currency.ID.InfiniteHearts))
                {
                    if (goods.Duration > 0)
                    {
                        AddUnlimitedHeartTimer(goods.Duration);
                    }
                }
                else
                {
                    AddBooster(goods.code, goods.amount, Economy.AccrualSource.EarnedFromSagaChest);
                }
            }
        }

        SetNextLevelData();
        SetMissionProgress(true);
        if (GetWinStreakStatus())
        {
            SetWinStreakCurrent(GetWinStreakCurrent() + 1);
        }
    }

    /// <summary>A later booking of a passed game pays what the new payouts add to what was paid, per goods code, never less.</summary>
    private void BookAgain(LevelStatus status, List<Goods> payouts)
    {
        var paid = new Dictionary<string, Goods>(StringComparer.Ordinal);
        foreach (var goods in levelStats.payouts)
        {
            if (paid.TryGetValue(goods.code, out var sum))
            {
                sum.amount = (int)Math.Clamp((long)sum.amount + goods.amount, int.MinValue, int.MaxValue);
            }
            else
            {
                paid[goods.code] = goods.Copy();
            }
        }

        var wanted = new Dictionary<string, Goods>(StringComparer.Ordinal);
        foreach (var goods in payouts)
        {
            if (wanted.TryGetValue(goods.code, out var sum))
            {
                sum.amount = (int)Math.Clamp((long)sum.amount + goods.amount, int.MinValue, int.MaxValue);
            }
            else
            {
                wanted[goods.code] = goods.Copy();
            }
        }

        var record = new List<Goods>();
        foreach (var (code, goods) in wanted)
        {
            var before = paid.TryGetValue(code, out var p) ? p.amount : 0;
            if (goods.amount > before)
            {
                AddBooster(code, goods.amount - before, Economy.AccrualSource.EarnedFromGamePayout);
            }

            record.Add(new Goods(code, Math.Max(goods.amount, before), goods.Duration));
        }

        record.AddRange(paid.Values.Where(p => !wanted.ContainsKey(p.code)));
        levelStats = new LevelStats(status, record);
    }

    /// <summary>A count handed in as text: a whole or decimal number in the invariant form, truncated; anything else counts 0.</summary>
    private static int ReadCount(string? text, string what)
    {
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var whole))
        {
            return whole;
        }

        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var number) && double.IsFinite(number))
        {
            return (int)Math.Clamp(Math.Truncate(number), int.MinValue, int.MaxValue);
        }

        Log.Warning($"The \"{what}\" value \"{text}\" is not a number; it counts 0.");
        return 0;
    }

    // ----- counters -----

    public int GetFirstTryLevel() => Prefs.GetInt(Keys.FirstTryLevel);

    public void SetFirstTryLevel(int level) => Prefs.SetInt(Keys.FirstTryLevel, level);

    public int GetFirstTryWin() => Prefs.GetInt(Keys.FirstTryWins);

    public void AddFirstTryWIn(int count) => Prefs.SetInt(Keys.FirstTryWins, SaturatedSum(GetFirstTryWin(), count));

    public int GetTotalCarts() => Prefs.GetInt(Keys.TotalCarts);

    public void AddTotalCarts(int count) => Prefs.SetInt(Keys.TotalCarts, SaturatedSum(GetTotalCarts(), count));

    // ----- review prompt -----

    /// <summary>The review prompt is due: this level is flagged for it, the player never answered, and it was not shown at this level.</summary>
    public bool GetRateUsAVailibilty()
    {
        var level = LevelNumber;
        return sagaMeta.Exists(r => r.Level == level && r.RateUs) && GetRateUs() == 0 && Prefs.GetInt(Keys.RateUsLevel) != level;
    }

    public void SetRateUsShown() => SetRateUsLevel(LevelNumber);

    public void SetRateUsLevel(int level) => Prefs.SetInt(Keys.RateUsLevel, level);

    public int GetRateUs() => Prefs.GetInt(Keys.RateUs);

    /// <summary>0 lets the prompt come again; any other value stops it.</summary>
    public void SetRateUs(int value) => Prefs.SetInt(Keys.RateUs, value);

    public void ShowRateUsPanel() => RateUs.Open(static () => { });

    // ----- daily reward -----

    /// <summary>(day of the cycle, 1 when none is stored; the due time's text, "" when none).</summary>
    public (int Day, string DueTime) GetNextDailyReward() => (Prefs.GetInt(Keys.DayDailyReward, 1), Prefs.GetString(Keys.NextDailyReward));

    public void SetNextDailyReward(string dueTime) => Prefs.SetString(Keys.NextDailyReward, dueTime ?? "");

    /// <summary>Stores a due time in the game's one stored form.</summary>
    public void SetNextDailyReward(DateTime dueTime) => Prefs.SetString(Keys.NextDailyReward, StoredDate.Format(dueTime));

    public void SetDailyRewardDay(int day) => Prefs.SetInt(Keys.DayDailyReward, day);

    // ----- missions -----

    /// <summary>The current mission's index; one past the list (or below 0) starts the list again.</summary>
    public int GetCurrentMission()
    {
        var index = Prefs.GetInt(Keys.MissionIndex);
        if (index >= missionMeta.Count || index < 0)
        {
            Prefs.SetInt(Keys.MissionIndex, 0);
        }

        return Prefs.GetInt(Keys.MissionIndex);
    }

    public void SetCurrentMission(int index)
    {
        Prefs.SetInt(Keys.MissionIndex, Math.Max(0, index));
        Prefs.SetInt(Keys.MissionProgress, 0);
    }

    /// <summary>(progress, the count the current mission needs).</summary>
    public (int Progress, int Count) GetMissionProgress() => (Prefs.GetInt(Keys.MissionProgress), CurrentMission()?.Count ?? 0);

    /// <summary>Tester panel: the progress, below the current mission's count.</summary>
    public void SetMissionProgress(int value)
    {
        var count = CurrentMission()?.Count ?? 0;
        Prefs.SetInt(Keys.MissionProgress, value >= count ? count - 1 : value);
    }

    public void ResetMissionProgress() => Prefs.SetInt(Keys.MissionProgress, 0);

    /// <summary>The mission step of a booked result (true for a first pass); nothing before the lobby is unlocked.</summary>
    public void SetMissionProgress(bool passed)
    {
        if (CurrentMission() is not { } mission)
        {
            return;
        }

        Log.Info("missionMeta[GetCurrentMission()].Typ             " + mission.Type);
        if (LevelNumber <= activeLobbyLevel)
        {
            return;
        }

        var progress = Prefs.GetInt(Keys.MissionProgress);
        switch (mission.Type)
        {
            case "Play":
                Prefs.SetInt(Keys.MissionProgress, SaturatedSum(progress, 1));
                break;
            case "Win" when passed:
                Prefs.SetInt(Keys.MissionProgress, SaturatedSum(progress, 1));
                break;
            case "Win in a row":
                Prefs.SetInt(Keys.MissionProgress, passed ? SaturatedSum(progress, 1) : 0);
                break;
        }
    }

    private MissionMeta? CurrentMission() => missionMeta.Count == 0 ? null : missionMeta[GetCurrentMission()];

    // ----- win streak -----

    /// <summary>A win-streak event is running ("WinstreakEndTime" exists).</summary>
    public bool GetWinStreakStatus() => Prefs.HasKey(Keys.WinstreakEndTime);

    public string GetWInStreakEndTime() => Prefs.GetString(Keys.WinstreakEndTime);

    public void SetWInStreakEndTime(double seconds)
    {
        Log.Info("SetWInStreakEndTime " + seconds.ToString(CultureInfo.InvariantCulture));
        Prefs.SetString(Keys.WinstreakEndTime, StoredDate.Format(GameDates.AddSecondsClamped(Now, seconds)));
        Log.Info("WinstreakEndTime " + Prefs.GetString(Keys.WinstreakEndTime));
    }

    /// <summary>The win streak is on: some tier at or below the level to play sets it.</summary>
    public bool GetWInStreakEnableStatus()
    {
        var level = Prefs.GetInt(Keys.NextLevel) + 1;
        Log.Info("GetWInStreakEnableStatus " + level);
        return sagaMeta.Exists(r => r.Level <= level && r.WinStreak);
    }

    public int GetWinStreakCurrent() => Prefs.GetInt(Keys.WinStreakCurrent);

    public void SetWinStreakCurrent(int value)
    {
        Prefs.SetInt(Keys.WinStreakCurrentCounter, value > GetWinStreakPrevious() ? value - 1 : value);
        Prefs.SetInt(Keys.WinStreakCurrent, value);
    }

    public int GetWinStreakPrevious() => Prefs.GetInt(Keys.WinStreakPrevious);

    public void SetWinStreakPrevious(int value) => Prefs.SetInt(Keys.WinStreakPrevious, value);

    public int GetWinStreakCurrentCounter() => Prefs.GetInt(Keys.WinStreakCurrentCounter);

    public void SetWinStreakCurrentCounter(int value) => Prefs.SetInt(Keys.WinStreakCurrentCounter, value);

    public int GetWinStreakProgress() => Prefs.GetInt(Keys.WinStreakProgress);

    public void SetWinStreakProgress(int value) => Prefs.SetInt(Keys.WinStreakProgress, Math.Max(value, GetWinStreakPrevious()));

    public void ClearAllWinSttreaKData()
    {
        foreach (var key in new[] { Keys.WinStreakPrevious, Keys.WinStreakCurrent, Keys.WinStreakCurrentCounter, Keys.WinStreakProgress, Keys.WinstreakActivationTime, Keys.WinstreakEndTime, Keys.WinstreakPopupTime })
        {
            Prefs.DeleteKey(key);
        }
    }

    public void SetWinStreakActivationState(double seconds) =>
        Prefs.SetString(Keys.WinstreakActivationTime, StoredDate.Format(GameDates.AddSecondsClamped(Now, seconds)));

    /// <summary>A new event may start: the gap after the last one has passed (an absent or unreadable time counts as long ago).</summary>
    public bool GetWinStreakActivationState()
    {
        var text = Prefs.GetString(Keys.WinstreakActivationTime);
        var elapsed = GameDates.WholeSecondsBetween(StoredDate.Parse(text), Now);
        Log.Info(elapsed + "    " + text);
        if (winStreakMeta.EventActivationGapHours * 3600.0 < elapsed)
        {
            Prefs.DeleteKey(Keys.WinstreakActivationTime);
            return true;
        }

        return false;
    }

    public void SetWinStreakPopupState() => Prefs.SetString(Keys.WinstreakPopupTime, StoredDate.Format(Now));

    /// <summary>The win-streak introduction is due: never shown, or shown more whole days ago than the gap.</summary>
    public bool GetWinStreakPopupState()
    {
        if (!GetWInStreakEnableStatus())
        {
            return false;
        }

        if (!Prefs.HasKey(Keys.WinstreakPopupTime))
        {
            return true;
        }

        var days = GameDates.WholeSecondsBetween(StoredDate.Parse(Prefs.GetString(Keys.WinstreakPopupTime)), Now) / 86400;
        return days > winStreakMeta.EventPopupGapDays;
    }
}
