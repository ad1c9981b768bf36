using BenchmarkDotNet.Attributes;
using Quorvel.Engine;
using Quorvel.Game;

namespace Quorvel.Bench;

/// <summary>
/// The boot scene's frames for a new player, as the program runs them: the game's packaged resources, the
/// preferences in a SQLite database in a fresh data folder, the loading screen drawn through the null renderer.
/// Every iteration starts a new player (not measured); each invocation is one frame at 60 Hz.
/// </summary>
public abstract class LoadingFrameBench : IDisposable
{
    private string _folder = "";
    private SqlitePreferences? _preferences;
    private GameRuntime? _runtime;

    /// <summary>Frames run after the start of the boot scene before the measured ones.</summary>
    protected abstract int FramesBefore { get; }

    protected void NewPlayer()
    {
        Dispose();
        _folder = Path.Combine(Path.GetTempPath(), "quorvel-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        _preferences = SqlitePreferences.OpenInFolder(_folder);
        GamePlatform.Install(new GamePlatform(_preferences, new ResourceStore(), Settings.FromDictionary(new Dictionary<string, object?>()), new HttpText(), _folder, developerTools: false));
        _runtime = new GameRuntime(new NullRenderer(GameArt.Instance), seed: 1);
        QuorvelGame.Start(_runtime);
        for (var i = 0; i < FramesBefore; i++)
        {
            _runtime.Frame(1f / 60f);
        }
    }

    protected void Frame()
    {
        _runtime!.MakeCurrent();
        _runtime.Frame(1f / 60f);
    }

    public void Dispose()
    {
        _runtime?.Dispose();
        _runtime = null;
        _preferences?.Dispose();
        _preferences = null;
        if (_folder.Length > 0 && Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }

        GC.SuppressFinalize(this);
    }
}

/// <summary>
/// The first hundred frames of a new player: the level store copies one packaged level into the preferences
/// on each of them, while the loading bar fills. Each must stay well under a frame's time.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(100, 1)]
public class NewPlayerLoadingFrameBenchmark : LoadingFrameBench
{
    protected override int FramesBefore => 1;

    [IterationSetup]
    public void Setup() => NewPlayer();

    [GlobalCleanup]
    public void Cleanup() => Dispose();

    [Benchmark]
    public void LoadingFrameWhileLevelsAreStored() => Frame();
}

/// <summary>The loading screen's frames once every level is stored (the bar and the texts still run): they allocate nothing.</summary>
[MemoryDiagnoser]
[InvocationCount(60, 1)]
public class StoredLevelsLoadingFrameBenchmark : LoadingFrameBench
{
    protected override int FramesBefore => 110;

    [IterationSetup]
    public void Setup() => NewPlayer();

    [GlobalCleanup]
    public void Cleanup() => Dispose();

    [Benchmark]
    public void LoadingFrameOnceLevelsAreStored() => Frame();
}
