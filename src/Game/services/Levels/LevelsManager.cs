using System.Collections;
using System.Globalization;
using Quorvel.Engine;
using Quorvel.Game;
using Quorvel.Game.Services;
using SagaStageLevel = SagaLevels.SagaStageLevel;

/// <summary>
/// The level store: the text of every level document in the preferences store under the level's number, seeded
/// from the packaged files one level per frame, refreshed from a cloud versions file, and replaced for the run by
/// override levels of a cloud-drive folder whenever a game of that level starts. It also runs the level test
/// modes. One long-lived component of the boot scene, made before the player data store, which reads through it.
/// </summary>
public sealed partial class LevelsManager : Behaviour
{
    public enum LevelTestMode
    {
        None = 0,
        AB = 1,
        Beta = 2,
        ReadyForProd = 3,
    }

    public delegate void TestingLevelReadyEventHandler(bool success);

    // Setting names of the cloud-drive files and folders.
    public const string LevelVersionsFileSetting = "LevelsManager.LevelVersionsJsonFileID";
    public const string LevelTestingFolderSetting = "LevelsManager.LevelTestingFolderID";
    public const string BetaTestsFolderSetting = "LevelsManager.BetaTestsFolderID";
    public const string ReadyForProdTestsFolderSetting = "LevelsManager.ReadyForProdTestsFolderID";
    public const string OverrideLevelsFolderSetting = "LevelsManager.OverrideLevelsFolderID";

    /// <summary>The first store component created; the one every other part uses.</summary>
    private static LevelsManager? _instance;

    public static LevelsManager? Instance => _instance;

    /// <summary>The version text of the installed game; a change re-seeds the stored levels.</summary>
    public static Func<string> AppVersion { get; set; } = DefaultAppVersion;

    public string levelVersionsJsonFileID = "";

    /// <summary>The copy of the packaged levels starts the version refresh once it stores a level above this number.</summary>
    public int minimumLevelsToLoadOnFirstBoot = 20;

    public string levelTestingFolderID = "";
    public string betaTestsFolderID = "";
    public string readyForProdTestsFolderID = "";
    public string overrideLevelsFolderID = "";

    public LevelTestMode TestMode = LevelTestMode.None;

    /// <summary>The replacement "NewFeatures" document of a test mode ("" until one is loaded).</summary>
    public string TestingNewFeaturesFile = "";

    /// <summary>The replacement "BoosterMeta" document of a test mode ("" until one is loaded).</summary>
    public string TestingNewBoostersFile = "";

    /// <summary>Id of the test folder's features file ("" until one is listed).</summary>
    public string testingNewFeaturesFileId = "";

    private int _localLevelsAlreadyStored;
    private CloudDrive _cloud = null!;

    /// <summary>Raised on the main thread when test levels are ready (true) or could not all be had (false).</summary>
    public event TestingLevelReadyEventHandler? TestingLevelReadyEvent;

    // ----- stored levels -----

    /// <summary>The stored text of a level ("JSONLevel" + n), "" when none is stored.</summary>
    public string GetLevelFromPreferenceString(int levelNumber) => StoredLevelText(levelNumber);

    public static string StoredLevelText(int levelNumber) => Prefs.GetString(Keys.JsonLevel + Number(levelNumber));

    /// <summary>The stored text of a level read as a record; null when none is stored or it cannot be read.</summary>
    public SagaStageLevel? GetLevelFromPreference(int levelNumber) => LevelTexts.ReadStage(StoredLevelText(levelNumber));

    public SagaStageLevel? GetSagaStageLevelFromJson(string text) => LevelTexts.ReadStage(text);

    public SagaStageLevel? GetLevelFromJsonString(string text) => LevelTexts.ReadStage(text);

    /// <summary>Stores a level under the number its own document gives, with the document's version.</summary>
    public void SetLevelToPreferences(SagaStageLevel record) => StoreLevel(record);

    private static void StoreLevel(SagaStageLevel record)
    {
        if (record.level is not { } level)
        {
            return;
        }

        Prefs.SetString(Keys.JsonLevel + Number(level.LevelNumber), record.LevelJsonRaw);
        Prefs.SetInt(Keys.VersionLevel + Number(level.LevelNumber), record.Version);
    }

    /// <summary>
    /// The text of a level to play, never waited for: its stored text when the level reader makes a board of it;
    /// otherwise the packaged level of that number, which is stored again; otherwise the last stored level before
    /// it that plays. A fallback is logged in one line; null (logged) when no level can be had at all.
    /// </summary>
    public static (string Text, SagaLevels.SagaLevel Level)? PlayableLevel(int number, bool logWhenNone = true)
    {
        var stored = StoredLevelText(number);
        if (LevelTexts.TryAccept(stored, number, out var summary, out var storedProblem))
        {
            return (stored, summary.Level!);
        }

        var why = stored.Length == 0 ? $"Level {number} is not stored" : $"The stored text of level {number} cannot be played ({storedProblem})";
        var packaged = GamePlatform.Current.Resources.LoadText(PackagedLevelPath(number));
        if (packaged is not null && LevelTexts.TryAccept(packaged, number, out summary, out _) && LevelTexts.ReadStage(packaged) is { } record)
        {
            StoreLevel(record);
            Log.Warning($"{why}; the packaged level {number} is used and stored again.");
            return (packaged, summary.Level!);
        }

        for (var n = number - 1; n >= 1; n--)
        {
            var text = StoredLevelText(n);
            if (text.Length > 0 && LevelTexts.TryAccept(text, n, out summary, out _))
            {
                Log.Warning($"{why} and not packaged; the game goes on with level {n}, the last stored level that plays.");
                return (text, summary.Level!);
            }
        }

        if (logWhenNone)
        {
            Log.Error($"{why}, not packaged, and no stored level before it plays: there is no level to play.");
        }

        return null;
    }

    /// <summary>The packaged text "levels/level_" + n read as a record; null when there is none.</summary>
    public SagaStageLevel? LoadLevelFromLocalResourcesFolder(int levelNumber) =>
        LevelTexts.ReadStage(GamePlatform.Current.Resources.LoadText(PackagedLevelPath(levelNumber)));

    public static string PackagedLevelPath(int levelNumber) => "levels/level_" + Number(levelNumber);

    public bool AppVersionDifferFromLastStoredVersion() => AppVersion() != Prefs.GetString(Keys.LastStoredVersion);

    public void StoreAppVersionInPreferences() => Prefs.SetString(Keys.LastStoredVersion, AppVersion());

    // ----- creation -----

    protected override void OnCreate()
    {
        var platform = GamePlatform.Current;
        _cloud = new CloudDrive(platform.Http, platform.Settings);
        levelVersionsJsonFileID = platform.Settings.GetString(LevelVersionsFileSetting);
        levelTestingFolderID = platform.Settings.GetString(LevelTestingFolderSetting);
        betaTestsFolderID = platform.Settings.GetString(BetaTestsFolderSetting);
        readyForProdTestsFolderID = platform.Settings.GetString(ReadyForProdTestsFolderSetting);
        overrideLevelsFolderID = platform.Settings.GetString(OverrideLevelsFolderSetting);

        if (FirstCopyWins.Claim(ref _instance, this))
        {
            _localLevelsAlreadyStored = Prefs.GetInt(Keys.LocalLevelsStored);
            if (!AppVersionDifferFromLastStoredVersion() && _localLevelsAlreadyStored != 0)
            {
                return;
            }

            StartSequence(SetLevelsInPreferences());
            return;
        }

        // The boot scene was entered again: this copy only re-runs the copy for the instance when it is due.
        _instance!._localLevelsAlreadyStored = Prefs.GetInt(Keys.LocalLevelsStored);
        if (AppVersionDifferFromLastStoredVersion() || _instance._localLevelsAlreadyStored == 0)
        {
            StartSequence(SetLevelsInPreferences());
        }
    }

    protected override void OnStart() => RunOnMainThread(GetOverrideLevels);

    protected override void OnDestroy()
    {
        FirstCopyWins.Release(ref _instance, this);
    }

    /// <summary>
    /// Copies the packaged levels into the store, one per frame from level 1 until a file is missing. A file that
    /// cannot be read as a level is skipped with a warning and the copy goes on with the next one, so every
    /// readable level is in when the copy is marked done. The copy counts as unfinished from its start and stores
    /// the game's version only at its end, so a copy cut short by a quit is done again at the next start.
    /// </summary>
    public IEnumerator SetLevelsInPreferences()
    {
        Log.Info("Start");
        Prefs.SetInt(Keys.LocalLevelsStored, 0);
        var levelNumber = 1;
        var refreshStarted = false;
        yield return null;

        while (true)
        {
            var path = PackagedLevelPath(levelNumber);
            var text = GamePlatform.Current.Resources.LoadText(path);
            if (text is null)
            {
                break;
            }

            if (LevelTexts.ReadStage(text) is { level: not null } record)
            {
                SetLevelToPreferences(record);
            }
            else
            {
                Log.Warning($"The packaged level \"{path}\" cannot be read as a level; it is skipped and the copy goes on.");
            }

            if (!refreshStarted && levelNumber > minimumLevelsToLoadOnFirstBoot)
            {
                (Instance ?? this).StartSequence((Instance ?? this).GetLatestLevelVersions());
                refreshStarted = true;
            }

            levelNumber++;
            yield return null;
        }

        Prefs.SetInt(Keys.LocalLevelsStored, 1);
        StoreAppVersionInPreferences();
        if (Instance is { } store)
        {
            store._localLevelsAlreadyStored = 1;
        }

        Log.Info("End");
    }

    // ----- the run's own thread discipline -----

    /// <summary>Runs an awaited operation on the main thread, so that every await of it resumes there too.</summary>
    private Task RunOnMainThread(Func<Task> operation)
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        async void Run()
        {
            try
            {
                await operation();
                done.TrySetResult();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, "level store");
                done.TrySetResult();
            }
        }

        if (SynchronizationContext.Current == Runtime.MainThread)
        {
            Run();
        }
        else
        {
            Runtime.MainThread.Post(_ => Run(), null);
        }

        return done.Task;
    }

    private Task<T> RunOnMainThread<T>(Func<Task<T>> operation, T onError)
    {
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        async void Run()
        {
            try
            {
                done.TrySetResult(await operation());
            }
            catch (Exception ex)
            {
                Log.Exception(ex, "level store");
                done.TrySetResult(onError);
            }
        }

        if (SynchronizationContext.Current == Runtime.MainThread)
        {
            Run();
        }
        else
        {
            Runtime.MainThread.Post(_ => Run(), null);
        }

        return done.Task;
    }

    private void RaiseTestingLevelReady(bool success)
    {
        Guarded.Each(TestingLevelReadyEvent, handler => handler(success), "testing level ready listener");
    }

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static string DefaultAppVersion() => AppInfo.BuildText;

    /// <summary>The preference keys of the level store.</summary>
    internal static class Keys
    {
        public const string LocalLevelsStored = "LocalLevelsStored";
        public const string LastStoredVersion = "LastStoredVersion";
        public const string JsonLevel = "JSONLevel";
        public const string VersionLevel = "VersionLevel";
        public const string JsonLevelTesting = "JSONLevelTesting";
    }
}
