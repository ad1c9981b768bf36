using System.Collections;
using Quorvel.Engine;
using Quorvel.Game;
using Quorvel.Game.Services;
using LatestLevelVersion = SagaLevels.LatestLevelVersion;
using SagaStageLevel = SagaLevels.SagaStageLevel;

public sealed partial class LevelsManager
{
    /// <summary>How long the version refresh waits before it touches the network.</summary>
    public const float VersionRefreshDelaySeconds = 8f;

    private string _jsonRemoteLevelVersions = "";
    private bool _downloadedRemoteLevelVersions;
    private List<LatestLevelVersion> _latestLevelVersionsFromCloud = [];
    private bool _dowloadedNewVersionSuccess;
    private SagaStageLevel? _dowloadedNewLevelVersion;

    private List<string> _overrideLevelsFileIds = [];
    private List<bool> _overrideLevelIdsDownloaded = [];
    private Dictionary<int, string> _overrideLevels = [];
    private Task? _overrideRefresh;

    /// <summary>The override levels of this run by number (filled as their downloads complete).</summary>
    public IReadOnlyDictionary<int, string> OverrideLevels => _overrideLevels;

    /// <summary>The override refresh of this component's first frame, while it runs or once it has ended.</summary>
    public Task OverrideRefresh => _overrideRefresh ?? Task.CompletedTask;

    /// <summary>True once every listed override file's download step has ended.</summary>
    public bool OverrideDownloadsEnded => _overrideLevelIdsDownloaded.TrueForAll(static done => done);

    /// <summary>The versions list of the cloud (empty until the versions file was downloaded).</summary>
    public IReadOnlyList<LatestLevelVersion> LatestLevelVersions => _latestLevelVersionsFromCloud;

    // ----- override levels -----

    /// <summary>At a game start: the override level of the level to play, when one was downloaded, becomes the text the board is built from.</summary>
    public void SetOverrideProductionLevels()
    {
        if (DataManager.instance is { sagaLevel: { } level } store && _overrideLevels.TryGetValue(level.LevelNumber, out var text))
        {
            store.levelJsonRaw = text;
        }
    }

    /// <summary>Lists the override folder and downloads every level file of it; runs by itself, nothing waits for it.</summary>
    public Task GetOverrideLevels()
    {
        _overrideRefresh = RunOverrideRefresh();
        return _overrideRefresh;
    }

    private async Task RunOverrideRefresh()
    {
        _overrideLevels = [];
        if (string.IsNullOrWhiteSpace(overrideLevelsFolderID) || !_cloud.CanList)
        {
            Log.Info("Override levels: no cloud-drive folder is configured.");
            return;
        }

        if (!await GetOverrideLevelsFileIds() || !IsAlive)
        {
            return;
        }

        await GetOverrideLevelsFromFolder();
        Log.Info($"The override refresh got {LevelList(_overrideLevels.Keys)} from {_overrideLevelsFileIds.Count} listed files.");
    }

    /// <summary>"levels 3, 8, 12", "level 4" or "no level", for the refreshes' one line each.</summary>
    private static string LevelList(IEnumerable<int> numbers)
    {
        var sorted = numbers.Order().ToList();
        return sorted.Count switch
        {
            0 => "no level",
            1 => "level " + Number(sorted[0]),
            _ => "levels " + string.Join(", ", sorted.Select(Number)),
        };
    }

    /// <summary>The listing of the override folder: every file whose name holds "Level_" and ".json".</summary>
    public async Task<bool> GetOverrideLevelsFileIds()
    {
        var ids = new List<string>();
        var listing = await _cloud.ListAsync(
            overrideLevelsFolderID,
            files =>
            {
                foreach (var file in files)
                {
                    Log.Info("Override File Name = " + file.Name);
                    if (IsLevelFileName(file.Name))
                    {
                        ids.Add(file.Id);
                        Log.Info("Override File Id = " + file.Id);
                    }
                }

                return true;
            },
            address => Log.Info("folderContentsUri = " + address));
        if (!listing.Ok)
        {
            Log.Error("The override levels cannot be listed: " + listing.Error);
            return false;
        }

        _overrideLevelsFileIds = ids;
        _overrideLevelIdsDownloaded = ids.ConvertAll(static _ => false);
        Log.Info("Total override file Ids = " + ids.Count);
        return true;
    }

    /// <summary>Starts one download per listed file at once; the returned task ends when all have ended.</summary>
    public Task GetOverrideLevelsFromFolder()
    {
        var downloads = new List<Task>();
        for (var i = 0; i < _overrideLevelsFileIds.Count; i++)
        {
            downloads.Add(GetOneOverrideLevelFromFolder(i, _overrideLevelsFileIds[i]));
        }

        return Task.WhenAll(downloads);
    }

    public async Task GetOneOverrideLevelFromFolder(int index, string fileId)
    {
        var flags = _overrideLevelIdsDownloaded;
        await DownloadOverrideLevelFile(fileId);
        if (index < flags.Count)
        {
            flags[index] = true;
        }
    }

    /// <summary>
    /// Downloads one override file. It enters the override map only when the level reader makes a board of it;
    /// its number is the one its document gives, and a number already in the map keeps the first text.
    /// </summary>
    public async Task DownloadOverrideLevelFile(string fileId)
    {
        var map = _overrideLevels;
        var result = await _cloud.DownloadAsync(fileId);
        if (!result.IsSuccess)
        {
            Log.Warning("Cannot download Override level JSON - NetworkError or HttpError");
            return;
        }

        if (!LevelTexts.TryAccept(result.Text, null, out var summary, out var reason))
        {
            Log.Warning($"The override level file {fileId} is refused: {reason}.");
            return;
        }

        var number = summary.Level!.LevelNumber;
        if (!map.TryAdd(number, result.Text!))
        {
            Log.Warning($"The override level file {fileId} is refused: level {number} has an override already.");
        }
    }

    private static bool IsLevelFileName(string name) =>
        name.Contains("Level_", StringComparison.Ordinal) && name.Contains(".json", StringComparison.Ordinal);

    // ----- version refresh -----

    /// <summary>
    /// The version refresh: after 8 s, the levels from the level to play to 20 beyond it whose cloud version is
    /// newer than the stored one are downloaded one after another and stored. The versions file is fetched as the
    /// refresh starts, when one is configured, and the refresh waits for it to arrive or fail.
    /// </summary>
    public IEnumerator GetLatestLevelVersions()
    {
        var versions = string.IsNullOrWhiteSpace(levelVersionsJsonFileID) ? null : StartSequence(LoadLevelsLatestVersions());
        yield return new WaitRealSeconds(VersionRefreshDelaySeconds);
        if (versions is not null)
        {
            // A slow versions file is waited for (its download has a time-out of its own).
            yield return versions;
        }

        if (DataManager.instance?.sagaLevel is not { } levelToPlay)
        {
            yield break;
        }

        var from = levelToPlay.LevelNumber;
        var list = GetListOfLevelsToUpdate(from, from + 20);
        if (list is null)
        {
            yield break;
        }

        var stored = new List<int>();
        foreach (var levelNumber in list)
        {
            if (GetLatestLevelVersion(levelNumber) is not { } row)
            {
                break;
            }

            if (!_cloud.TryTrustedAddress(row.Path, out var address))
            {
                Log.Warning($"The download address of level {levelNumber} in the versions file is refused: it is not a https address of the cloud drive.");
                continue;
            }

            yield return DownloadLatestLevelVersion(address, levelNumber);
            if (_dowloadedNewVersionSuccess && _dowloadedNewLevelVersion is { } downloaded)
            {
                SetLevelToPreferences(downloaded);
                stored.Add(downloaded.level!.LevelNumber);
            }
        }

        Log.Info($"The version refresh stored {LevelList(stored)} ({stored.Count} of {list.Count} newer versions).");
    }

    /// <summary>The levels from <paramref name="from"/> to <paramref name="to"/> whose cloud version is newer than the stored one; null for a wrong range.</summary>
    public List<int>? GetListOfLevelsToUpdate(int from, int to)
    {
        if (to < from)
        {
            Log.Warning("Wrong values for GetListOfLevelsToUpdate function");
            return null;
        }

        var list = new List<int>();
        for (var n = from; n <= to; n++)
        {
            var stored = Prefs.GetInt(Keys.VersionLevel + Number(n), -1);
            var cloud = GetLatestVersionNumberForLevel(n);
            if (cloud <= 0)
            {
                break;
            }

            if (stored < cloud)
            {
                list.Add(n);
            }
        }

        return list;
    }

    public int GetLatestVersionNumberForLevel(int levelNumber) => GetLatestLevelVersion(levelNumber)?.Version ?? 0;

    public LatestLevelVersion? GetLatestLevelVersion(int levelNumber) => _latestLevelVersionsFromCloud.Find(r => r.LevelNumber == levelNumber);

    /// <summary>
    /// One level download of the refresh. It counts as a success only when the text is the level it should be
    /// (the level reader makes a board of it and it carries that number); the flag starts false for each download.
    /// </summary>
    public IEnumerator DownloadLatestLevelVersion(Uri address, int expectedLevel)
    {
        _dowloadedNewVersionSuccess = false;
        _dowloadedNewLevelVersion = null;
        var download = _cloud.DownloadAsync(address);
        yield return download;
        var result = download.Result;
        if (!result.IsSuccess)
        {
            Log.Warning("Cannot download level latest version JSON - NetworkError or HttpError");
            yield break;
        }

        if (!LevelTexts.TryAccept(result.Text, expectedLevel, out _, out var reason) || LevelTexts.ReadStage(result.Text) is not { } record)
        {
            Log.Warning($"The new version of level {expectedLevel} is refused: {reason}.");
            yield break;
        }

        _dowloadedNewVersionSuccess = true;
        _dowloadedNewLevelVersion = record;
    }

    /// <summary>Downloads the versions file once per run.</summary>
    public IEnumerator LoadLevelsLatestVersions()
    {
        if (_downloadedRemoteLevelVersions)
        {
            yield break;
        }

        var download = _cloud.DownloadAsync(levelVersionsJsonFileID, CloudDrive.VersionsMaxBytes);
        yield return download;
        var result = download.Result;
        if (!result.IsSuccess)
        {
            Log.Warning("Cannot download remote level versions JSON - NetworkError or HttpError");
            yield break;
        }

        if (!ConfigJson.TryRead<List<LatestLevelVersion>>(result.Text, "level versions", out var rows))
        {
            yield break;
        }

        _jsonRemoteLevelVersions = result.Text!;
        _latestLevelVersionsFromCloud = rows.Where(static r => r is not null).ToList();
        _downloadedRemoteLevelVersions = true;
    }
}
