namespace Quorvel.Engine;

/// <summary>
/// The game's key-value store of integers, decimals and texts. A key holds one value of one kind: setting a key
/// with another kind replaces the old value, and reading a key as a kind it does not hold gives the default.
/// </summary>
public interface IPreferences
{
    int GetInt(string key, int defaultValue = 0);

    void SetInt(string key, int value);

    float GetFloat(string key, float defaultValue = 0f);

    void SetFloat(string key, float value);

    string GetString(string key, string defaultValue = "");

    /// <summary>Stores a text; null is stored as the empty text.</summary>
    void SetString(string key, string value);

    bool HasKey(string key);

    void DeleteKey(string key);

    void DeleteAll();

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

    public void SetInt(string key, int value) => Set(key, PreferenceValue.Of(value));

    public void SetFloat(string key, float value) => Set(key, PreferenceValue.Of(value));

    public void SetString(string key, string value) => Set(key, PreferenceValue.Of(value ?? string.Empty));

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate)
        {
            return _values.ContainsKey(key);
        }
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate)
        {
            ThrowIfClosed();
            if (_values.Remove(key))
            {
                try
                {
                    PersistDelete(key);
                }
                catch (Exception ex) when (ex is not ObjectDisposedException)
                {
                    ReportUnsaved(key, ex);
                }
            }
        }
    }

    public void DeleteAll()
    {
        lock (Gate)
        {
            ThrowIfClosed();
            _values.Clear();
            try
            {
                PersistDeleteAll();
            }
            catch (Exception ex) when (ex is not ObjectDisposedException)
            {
                ReportUnsaved(null, ex);
            }
        }
    }

    public virtual void Save()
    {
    }

    private void Set(string key, PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate)
        {
            ThrowIfClosed();
            if (_values.TryGetValue(key, out var old) && SameValue(old, value))
            {
                return;
            }

            _values[key] = value;
            try
            {
                PersistSet(key, value);
            }
            catch (Exception ex) when (ex is not ObjectDisposedException)
            {
                ReportUnsaved(key, ex);
            }
        }
    }

    // Floats compare by their bits: 0 and -0 differ, and a NaN equals itself.
    private static bool SameValue(PreferenceValue a, PreferenceValue b) =>
        a.Kind == b.Kind && a.Int == b.Int && string.Equals(a.Text, b.Text, StringComparison.Ordinal)
        && BitConverter.SingleToInt32Bits(a.Float) == BitConverter.SingleToInt32Bits(b.Float);

    // The value stays in memory for this run; the log tells that it may not survive a restart.
    private static void ReportUnsaved(string? key, Exception ex) =>
        Log.Error($"A preference change{(key is null ? "" : $" of \"{key}\"")} could not be saved: {ex.Message}");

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
