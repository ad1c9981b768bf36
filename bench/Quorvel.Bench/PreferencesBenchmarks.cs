using BenchmarkDotNet.Attributes;
using Quorvel.Engine;

namespace Quorvel.Bench;

/// <summary>
/// The cost of one committed preferences write on a SQLite database in a temporary folder, and of the reads the
/// game makes every frame (served from memory).
/// </summary>
[MemoryDiagnoser]
public class PreferencesBenchmarks
{
    private string _folder = "";
    private SqlitePreferences _prefs = null!;
    private string _levelText = "";
    private int _counter;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "quorvel-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        _prefs = SqlitePreferences.OpenInFolder(_folder);
        _levelText = "{\"Level\":{\"LevelNumber\":1,\"Grid\":[" + string.Join(',', Enumerable.Repeat("\"R7 B3 G5 Y1\"", 100)) + "]}}";
        for (var i = 0; i < 200; i++)
        {
            _prefs.SetString("JSONLevel" + i, _levelText);
        }

        _prefs.SetInt("Coins", 100);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _prefs.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark]
    public void SetInt() => _prefs.SetInt("Coins", ++_counter);

    [Benchmark]
    public void SetLevelText() => _prefs.SetString("JSONLevel" + (++_counter % 200), _levelText + _counter);

    [Benchmark]
    public int GetInt() => _prefs.GetInt("Coins");
}
