namespace Quorvel.Engine;

/// <summary>
/// The game's key-value store of integers, decimals and texts. A key holds one value of one kind: setting a key
/// with another kind replaces the old value, and reading a key as a kind it does not hold gives the default.
/// A change is always kept in memory for the run; the setters and deletes answer false when it could not be
/// saved (a full disk), and <see cref="WriteFailed"/> tells listeners so.
/// </summary>
public interface IPreferences
{
    int GetInt(string key, int defaultValue = 0);

    bool SetInt(string key, int value);

    float GetFloat(string key, float defaultValue = 0f);

    bool SetFloat(string key, float value);

    string GetString(string key, string defaultValue = "");

    /// <summary>Stores a text; null is stored as the empty text.</summary>
    bool SetString(string key, string value);

    bool HasKey(string key);

    bool DeleteKey(string key);

    bool DeleteAll();

    /// <summary>True from a change that could not be saved until the next one that is.</summary>
    bool WritesFailing { get; }

    /// <summary>Raised after each change that could not be saved (the change lives in memory only).</summary>
    event Action? WriteFailed;

    /// <summary>Flushes pending changes. Every change is already committed when its setter returns.</summary>
    void Save();
}

internal enum PreferenceKind
{
    Int = 1,
    Float = 2,
    Text = 3,
}

internal readonly record struct PreferenceValue(PreferenceKind Kind, int Int, float Float, string? Text)
{
    public static PreferenceValue Of(int value) => new(PreferenceKind.Int, value, 0f, null);

    public static PreferenceValue Of(float value) => new(PreferenceKind.Float, 0, value, null);

    public static PreferenceValue Of(string value) => new(PreferenceKind.Text, 0, 0f, value);
}

/// <summary>
/// The in-memory side of a preferences store: every read is served from here. A persistent store writes each
/// change through to its backing file from the protected hooks.
/// </summary>
public abstract class PreferencesStore : IPreferences
{
    private readonly Dictionary<string, PreferenceValue> _values = new(StringComparer.Ordinal);

    private protected object Gate { get; } = new();

    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate)
        {
            return _values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.Int ? v.Int : defaultValue;
        }
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate)
        {
            return _values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.Float ? v.Float : defaultValue;
        }
    }

    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate)
        {
            return _values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.Text ? v.Text! : defaultValue;
        }
    }

    public bool SetInt(string key, int value) => Set(key, PreferenceValue.Of(value));

    public bool SetFloat(string key, float value) => Set(key, PreferenceValue.Of(value));

    public bool SetString(string key, string value) => Set(key, PreferenceValue.Of(value ?? string.Empty));

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate)
        {
            return _values.ContainsKey(key);
        }
    }

    public bool DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        bool saved;
        lock (Gate)
        {
            ThrowIfClosed();
            saved = !_values.Remove(key) || Persist(key, () => PersistDelete(key));
        }

        return AfterWrite(saved);
    }

    public bool DeleteAll()
    {
        bool saved;
        lock (Gate)
        {
            ThrowIfClosed();
            _values.Clear();
            saved = Persist(null, PersistDeleteAll);
        }

        return AfterWrite(saved);
    }

    public virtual void Save()
    {
    }

    public bool WritesFailing
    {
        get
        {
            lock (Gate)
            {
                return _failing;
            }
        }
    }

    public event Action? WriteFailed;

    /// <summary>The shortest time between two log lines about changes that could not be saved.</summary>
    public static readonly TimeSpan FailureLogInterval = TimeSpan.FromSeconds(10);

    private bool _failing;
    private int _unsavedSinceLine;
    private long _lastFailureLine;

    private bool Set(string key, PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        bool saved;
        lock (Gate)
        {
            ThrowIfClosed();
            if (_values.TryGetValue(key, out var old) && SameValue(old, value))
            {
                return true;
            }

            _values[key] = value;
            saved = Persist(key, () => PersistSet(key, value));
        }

        return AfterWrite(saved);
    }

    // Floats compare by their bits: 0 and -0 differ, and a NaN equals itself.
    private static bool SameValue(PreferenceValue a, PreferenceValue b) =>
        a.Kind == b.Kind && a.Int == b.Int && string.Equals(a.Text, b.Text, StringComparison.Ordinal)
        && BitConverter.SingleToInt32Bits(a.Float) == BitConverter.SingleToInt32Bits(b.Float);

    /// <summary>Writes a change through; a failure keeps the value in memory for this run and is logged, at most a line per interval.</summary>
    private bool Persist(string? key, Action write)
    {
        try
        {
            write();
        }
        catch (Exception ex) when (ex is not ObjectDisposedException)
        {
            var now = Environment.TickCount64;
            if (!_failing || now - _lastFailureLine >= (long)FailureLogInterval.TotalMilliseconds)
            {
                var more = _unsavedSinceLine > 0 ? $" ({_unsavedSinceLine} more changes could not be saved since the last line)" : "";
                Log.Error($"A preference change{(key is null ? "" : $" of \"{key}\"")} could not be saved: {ex.Message}{more}");
                _lastFailureLine = now;
                _unsavedSinceLine = 0;
            }
            else
            {
                _unsavedSinceLine++;
            }

            _failing = true;
            return false;
        }

        if (_failing)
        {
            _failing = false;
            _unsavedSinceLine = 0;
            Log.Info("Preference changes are saved again.");
        }

        return true;
    }

    private bool AfterWrite(bool saved)
    {
        if (!saved)
        {
            Guarded.Run(WriteFailed, "preference write failure listener");
        }

        return saved;
    }

    /// <summary>Puts a value read from the backing file into memory, without writing it back.</summary>
    private protected void Load(string key, PreferenceValue value) => _values[key] = value;

    /// <summary>Forgets what was read from a backing file that turned out to be damaged.</summary>
    private protected void ForgetLoaded() => _values.Clear();

    private protected virtual void ThrowIfClosed()
    {
    }

    private protected virtual void PersistSet(string key, PreferenceValue value)
    {
    }

    private protected virtual void PersistDelete(string key)
    {
    }

    private protected virtual void PersistDeleteAll()
    {
    }
}

/// <summary>A store that lives only in memory: for tests and for runs that must leave no trace.</summary>
public sealed class MemoryPreferences : PreferencesStore
{
}
