using Quorvel.Engine;

namespace Quorvel.Game.Tests.Kit;

/// <summary>
/// One run of the game for a test: a headless runtime on a 60 Hz clock with an empty scene, a platform with the
/// given preferences store over a copy of the packaged resources (which a test may change), and a wall clock the
/// test sets. <see cref="Restart"/> quits the run and starts a new one over the same store, as a player would.
/// </summary>
public sealed class GameWorld : IDisposable
{
    public const float Step = 1f / 60f;

    private readonly Func<IPreferences> _openPreferences;
    private readonly Dictionary<string, object?> _settings;
    private readonly IHttpText _http;
    private IPreferences? _preferences;
    private readonly bool _developerTools;

    public GameWorld(Func<IPreferences>? openPreferences = null, IReadOnlyDictionary<string, object?>? settings = null, IHttpText? http = null, bool developerTools = true)
    {
        _developerTools = developerTools;
        _openPreferences = openPreferences ?? (() => _preferences ?? new MemoryPreferences());
        _settings = new Dictionary<string, object?>(settings ?? new Dictionary<string, object?>());
        _http = http ?? new HttpText();
        Resources = new TempFolder();
        CopyPackagedResources(Resources.Path);
        LevelsManager.AppVersion = () => "1.0.0-test";
        Start();
    }

    public TestClock Clock { get; } = new();

    public TempFolder Resources { get; }

    public GameRuntime Runtime { get; private set; } = null!;

    public IPreferences Preferences => _preferences!;

    public DataManager Store => DataManager.instance ?? throw new InvalidOperationException("No player data store was started.");

    /// <summary>Makes the level store and then the player data store, as the boot scene does.</summary>
    public (LevelsManager Levels, DataManager Store) Boot()
    {
        var levels = new SceneObject("LevelsManager").AddBehaviour<LevelsManager>();
        return (LevelsManager.Instance ?? levels, StartStore());
    }

    /// <summary>Packages the levels as the game's resources "levels/level_" + n.</summary>
    public void PackageLevels(int count, int version = 1)
    {
        for (var n = 1; n <= count; n++)
        {
            Resources.Write($"levels/level_{n}.json", LevelDocs.Text(n, version));
        }
    }

    /// <summary>Runs frames until the condition holds (awaited downloads come back between frames); fails after the real-time limit.</summary>
    public void RunUntil(Func<bool> condition, double realSecondsLimit = 15)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > realSecondsLimit)
            {
                throw new Xunit.Sdk.XunitException("The condition did not come true in time.");
            }

            Runtime.Frame(Step);
            Thread.Sleep(1);
        }
    }

    /// <summary>Makes the player data store as the boot scene does (after a level store, when one is given).</summary>
    public DataManager StartStore()
    {
        var holder = new SceneObject("DataManager");
        holder.AddBehaviour<DataManager>();
        return Store;
    }

    /// <summary>Quits the run (every object is destroyed, the store closed) and starts a new one over the same data.</summary>
    public void Restart()
    {
        Stop();
        Start();
    }

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            Runtime.Frame(Step);
        }
    }

    public void RunFor(float seconds)
    {
        var end = Runtime.Time.UnscaledTime + seconds;
        while (!Runtime.Time.HasReachedUnscaled(end))
        {
            Runtime.Frame(Step);
        }
    }

    /// <summary>Moves the wall clock and lets the one-second steps see it.</summary>
    public void Wait(TimeSpan wallTime, float frameSeconds = 1.05f)
    {
        Clock.Advance(wallTime);
        RunFor(frameSeconds);
    }

    public void Dispose()
    {
        Stop();
        Resources.Dispose();
    }

    private void Start()
    {
        _preferences = _openPreferences();
        GamePlatform.Install(new GamePlatform(
            _preferences,
            new ResourceStore(Resources.Path),
            Settings.FromDictionary(_settings),
            _http,
            Resources.Path,
            _developerTools));
        Economy.Release();
        Runtime = new GameRuntime(new NullRenderer(), seed: 1);
        Runtime.Time.Now = () => Clock.Now;
        Runtime.Scenes.Register("Test", _ => { });
        Runtime.Scenes.Start("Test");
    }

    private void Stop()
    {
        Runtime?.Dispose();
        (_preferences as IDisposable)?.Dispose();
    }

    /// <summary>The game's resources as they are packaged beside the program.</summary>
    public static string PackagedResources => Path.Combine(AppContext.BaseDirectory, ResourceStore.DefaultFolderName);

    /// <summary>Level folders the tests fill themselves, so a test's levels are never mixed with the game's own.</summary>
    private static readonly string[] LevelFolders = ["levels", "testLevels"];

    private static void CopyPackagedResources(string into)
    {
        foreach (var file in Directory.EnumerateFiles(PackagedResources, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(PackagedResources, file);
            var top = relative.Split(Path.DirectorySeparatorChar)[0];
            if (LevelFolders.Contains(top, StringComparer.Ordinal))
            {
                continue;
            }

            var target = Path.Combine(into, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}
