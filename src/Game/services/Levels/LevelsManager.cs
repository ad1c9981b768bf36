using System.Collections;
using System.Globalization;
using System.Reflection;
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
    public void SetLevelToPreferences(SagaStageLevel record)
    {
        if (record.level is not { } level)
        {
            return;
        }

        Prefs.SetString(Keys.JsonLevel + Number(level.LevelNumber), record.LevelJsonRaw);
        Prefs.SetInt(Keys.VersionLevel + Number(level.LevelNumber), record.Version);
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
    /// Copies the packaged levels into the store, one per frame from level 1 until a file is missing. The copy
    /// counts as unfinished from its start and stores the game's version only at its end, so a copy cut short by a
    /// quit is done again at the next start.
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
            var record = LoadLevelFromLocalResourcesFolder(levelNumber);
            if (record?.level is null)
            {
                break;
            }

            SetLevelToPreferences(record);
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

    private static string DefaultAppVersion()
    {
        var assembly = typeof(LevelsManager).Assembly;
        return assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
               ?? assembly.GetName().Version?.ToString()
               ?? "0";
    }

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
