using System.Collections;
using Quorvel.Engine;
using Quorvel.Game;
using Quorvel.Game.Services;
using SagaStageLevel = SagaLevels.SagaStageLevel;

public sealed partial class LevelsManager
{
    /// <summary>The download wait of the Beta and ReadyForProd modes, in one-second checks (at most 19).</summary>
    public const int TestDownloadWaitSeconds = 20;

    /// <summary>How long the testing-level request waits before it answers.</summary>
    public const float TestingLevelAnswerDelaySeconds = 1.5f;

    private bool _testingLevelMode;
    private bool _testingLevelModeReady;
    private readonly List<string> _testsFileIds = [];
    private readonly List<bool> _testsFileIdsDownloaded = [];
    private int _testsFileFailures;
    private Dictionary<int, string> _testsLevel = [];

    // Each entry of a cloud test mode counts up; the downloads of an earlier entry then change nothing.
    private int _testEntry;

    /// <summary>The test levels by number.</summary>
    public IReadOnlyDictionary<int, string> TestLevels => _testsLevel;

    /// <summary>A testing level waits for the next game.</summary>
    public bool TestingLevelReady => _testingLevelModeReady;

    public bool TestingLevelExist(int levelNumber) => _testsLevel.ContainsKey(levelNumber);

    public SagaStageLevel? GetTestingLevel(int levelNumber) =>
        _testsLevel.TryGetValue(levelNumber, out var text) ? LevelTexts.ReadStage(text) : null;

    /// <summary>
    /// The AB mode with the packaged set k: the test levels of "testLevels/k" and the documents of "testMeta/k".
    /// Every text is checked first; a text that is no level, a number met twice (in the set, or already a test
    /// level) or a document that cannot be read refuses the whole entry, which then changes nothing. False then.
    /// </summary>
    public bool GetABTestingLevels(int abTestConfigKey)
    {
        var resources = GamePlatform.Current.Resources;
        var key = Number(abTestConfigKey);
        var staged = new Dictionary<int, string>();
        foreach (var resource in resources.LoadAllTexts("testLevels/" + key))
        {
            if (!LevelTexts.TryAccept(resource.Text, null, out var summary, out var reason))
            {
                Log.Error($"AB test set {key}: {resource.Path} is refused ({reason}); the test mode is not entered.");
                return false;
            }

            var number = summary.Level!.LevelNumber;
            if (_testsLevel.ContainsKey(number) || !staged.TryAdd(number, resource.Text))
            {
                Log.Error($"AB test set {key}: level {number} is a test level already; the test mode is not entered.");
                return false;
            }
        }

        var features = resources.LoadText("testMeta/" + key + "/NewFeatures");
        var boosters = resources.LoadText("testMeta/" + key + "/BoosterMeta");
        if ((features is not null && !ConfigJson.TryRead<List<NewFeatureMeta>>(features, "testMeta/" + key + "/NewFeatures", out _))
            || (boosters is not null && !ConfigJson.TryRead<BoosterMeta>(boosters, "testMeta/" + key + "/BoosterMeta", out _)))
        {
            Log.Error($"AB test set {key}: a test document cannot be read; the test mode is not entered.");
            return false;
        }

        TestMode = LevelTestMode.AB;
        foreach (var (number, text) in staged)
        {
            _testsLevel[number] = text;
        }

        if (features is not null)
        {
            TestingNewFeaturesFile = features;
        }

        if (boosters is not null)
        {
            TestingNewBoostersFile = boosters;
        }

        DataManager.instance?.SetTestingData();
        return true;
    }

    /// <summary>
    /// The Beta or ReadyForProd mode (set by the caller first): lists that mode's folder, downloads every level file
    /// and the features file, applies them, and raises <see cref="TestingLevelReadyEvent"/>: true once every level
    /// file is in, false when one could not be had or they are not all in within about 20 s. Each entry starts
    /// afresh: the test levels, file ids and flags of an earlier entry are gone.
    /// </summary>
    public Task GetTestingLevels()
    {
        var entry = ++_testEntry;
        _testsLevel = [];
        _testsFileIds.Clear();
        _testsFileIdsDownloaded.Clear();
        _testsFileFailures = 0;
        testingNewFeaturesFileId = "";
        return RunOnMainThread(async () =>
        {
            if (await GetTestingLevelsFileIds(entry) && IsAlive && entry == _testEntry)
            {
                StartSequence(GetTestingLevelsFromFolder(entry));
            }
        });
    }

    private string TestFolder => TestMode switch
    {
        LevelTestMode.Beta => betaTestsFolderID,
        LevelTestMode.ReadyForProd => readyForProdTestsFolderID,
        _ => "",
    };

    private async Task<bool> GetTestingLevelsFileIds(int entry)
    {
        if (TestMode is not (LevelTestMode.Beta or LevelTestMode.ReadyForProd))
        {
            return false;
        }

        var ids = new List<string>();
        var featuresId = "";
        var listing = await _cloud.ListAsync(TestFolder, files =>
        {
            foreach (var file in files)
            {
                Log.Info("Test File Name = " + file.Name);
                if (file.Name == "NewFeatures.json")
                {
                    featuresId = file.Id;
                }
                else if (IsLevelFileName(file.Name))
                {
                    ids.Add(file.Id);
                    Log.Info("Test File Id = " + file.Id);
                }
            }

            return true;
        });
        if (!listing.Ok)
        {
            Log.Error("The test levels cannot be listed: " + listing.Error);
            return false;
        }

        if (entry != _testEntry)
        {
            return false;
        }

        testingNewFeaturesFileId = featuresId;
        _testsFileIds.AddRange(ids);
        _testsFileIdsDownloaded.AddRange(ids.Select(static _ => false));
        Log.Info("Total test file Ids = " + ids.Count);
        return true;
    }

    private IEnumerator GetTestingLevelsFromFolder(int entry)
    {
        for (var i = 0; i < _testsFileIds.Count; i++)
        {
            _ = GetOneTestingLevelFromFolder(i, _testsFileIds[i], entry);
        }

        if (testingNewFeaturesFileId.Length > 0)
        {
            var download = _cloud.DownloadAsync(testingNewFeaturesFileId);
            yield return download;
            if (entry != _testEntry)
            {
                yield break;
            }

            var result = download.Result;
            if (!result.IsSuccess)
            {
                Log.Warning("Cannot download testing level JSON - NetworkError or HttpError");
            }
            else if (ConfigJson.TryRead<List<NewFeatureMeta>>(result.Text, "NewFeatures.json", out _))
            {
                TestingNewFeaturesFile = result.Text!;
            }
        }

        DataManager.instance?.SetTestingData();
        StartSequence(WaitForLevelsDownloadToFinish(TestDownloadWaitSeconds, entry));
    }

    private async Task GetOneTestingLevelFromFolder(int index, string fileId, int entry)
    {
        var ok = await DownloadTestingLevelFile(fileId, entry);
        if (entry != _testEntry || index >= _testsFileIdsDownloaded.Count)
        {
            return;
        }

        if (!ok)
        {
            _testsFileFailures++;
        }

        _testsFileIdsDownloaded[index] = true;
    }

    /// <summary>One test level download; it enters the test map only when it is a level whose number the map has not.</summary>
    private async Task<bool> DownloadTestingLevelFile(string fileId, int entry)
    {
        var result = await _cloud.DownloadAsync(fileId);
        if (entry != _testEntry)
        {
            return false;
        }

        if (!result.IsSuccess)
        {
            Log.Warning("Cannot download testing level JSON - NetworkError or HttpError");
            return false;
        }

        if (!LevelTexts.TryAccept(result.Text, null, out var summary, out var reason))
        {
            Log.Warning($"The test level file {fileId} is refused: {reason}.");
            return false;
        }

        if (!_testsLevel.TryAdd(summary.Level!.LevelNumber, result.Text!))
        {
            Log.Warning($"The test level file {fileId} is refused: level {summary.Level.LevelNumber} is a test level already.");
            return false;
        }

        return true;
    }

    /// <summary>Checks once a second whether every level download has ended; reports at most <paramref name="duration"/> - 1 times.</summary>
    private IEnumerator WaitForLevelsDownloadToFinish(int duration, int entry)
    {
        for (var s = 1; s < duration; s++)
        {
            yield return new WaitRealSeconds(1f);
            if (entry != _testEntry)
            {
                yield break;
            }

            if (_testsFileIdsDownloaded.TrueForAll(static done => done))
            {
                RaiseTestingLevelReady(_testsFileFailures == 0);
                yield break;
            }
        }

        RaiseTestingLevelReady(false);
    }

    /// <summary>
    /// Lists the testing folder and downloads its first file as the level of the next game. The answer comes no
    /// sooner than 1.5 s after the download started and says whether the level arrived and was taken.
    /// </summary>
    public Task<bool> GetLevelFromTestingFolder()
    {
        _testingLevelMode = true;
        return RunOnMainThread(async () =>
        {
            CloudFile? first = null;
            var listing = await _cloud.ListAsync(levelTestingFolderID, files =>
            {
                first = files.Count > 0 ? files[0] : null;
                return first is null;
            });
            if (!listing.Ok)
            {
                Log.Error("The testing level cannot be listed: " + listing.Error);
                return false;
            }

            if (first is null || !IsAlive)
            {
                return false;
            }

            var download = DownloadTestingLevel(first.Id);
            await Runtime.Delay(TestingLevelAnswerDelaySeconds);
            return await download;
        }, false);
    }

    private async Task<bool> DownloadTestingLevel(string fileId)
    {
        var result = await _cloud.DownloadAsync(fileId);
        if (!result.IsSuccess)
        {
            Log.Warning("Cannot download testing level JSON - NetworkError or HttpError");
            return false;
        }

        if (!LevelTexts.TryAccept(result.Text, null, out _, out var reason))
        {
            Log.Warning($"The testing level is refused: {reason}.");
            return false;
        }

        Prefs.SetString(Keys.JsonLevelTesting, result.Text!);
        _testingLevelModeReady = true;
        RaiseTestingLevelReady(true);
        return true;
    }

    /// <summary>
    /// At every game start, after the override: a downloaded testing level is played once, and in a test mode
    /// the test level of the level's number wins over both. Only the text the board is built from changes.
    /// </summary>
    public void SetTestingLevelJsonForNextGame()
    {
        if (DataManager.instance is not { } store)
        {
            return;
        }

        if (_testingLevelMode && _testingLevelModeReady)
        {
            store.levelJsonRaw = Prefs.GetString(Keys.JsonLevelTesting);
            _testingLevelModeReady = false;
        }

        if (TestMode != LevelTestMode.None && store.sagaLevel is { } level && _testsLevel.TryGetValue(level.LevelNumber, out var text))
        {
            store.levelJsonRaw = text;
        }
    }
}

/// <summary>
/// The legacy loader the core-game scene runs at boot: it keeps one packaged multi-level file per decade of
/// levels under its file name, without overwriting one stored before.
/// </summary>
public sealed class LevelsLoader1
{
    public bool developmentMode;

    /// <summary>"Level_" + first + "-" + last + ".json" of the decade of the level; "" for a level of 0 or less.</summary>
    public static string GetFileNameByLevelNumber(int levelNumber)
    {
        if (levelNumber <= 0)
        {
            return "";
        }

        var first = levelNumber / 10 * 10 + 1;
        return $"Level_{first}-{first + 9}.json";
    }

    public void Load(int levelNumber, IReadOnlyList<string>? levels)
    {
        if (levels is null || levels.Count == 0 || levelNumber <= 0)
        {
            return;
        }

        var index = levelNumber / 10;
        if (index >= levels.Count)
        {
            return;
        }

        var key = GetFileNameByLevelNumber(levelNumber);
        if (!Prefs.HasKey(key))
        {
            Prefs.SetString(key, levels[index] ?? "");
        }
    }
}
