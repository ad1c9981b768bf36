using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Quorvel.Engine;

/// <summary>
/// The preferences store kept in a SQLite database (one table, "preferences"). Every value is held in memory for
/// reads and written through to the database on each change, in its own committed statement, so a crash of the
/// program loses nothing. Keys and values are always bound as parameters.
/// A damaged database file is moved aside (renamed with a ".damaged-" + time suffix) and a fresh one is made.
/// When the database cannot be opened at all (a locked or read-only file, an unwritable folder) the store keeps
/// working in memory for the run and says so in the log; <see cref="IsPersistent"/> is then false.
/// </summary>
public sealed class SqlitePreferences : PreferencesStore, IDisposable
{
    public const string DefaultFileName = "prefs.db";

    private const int BusyTimeoutMs = 5000;

    private SqliteConnection? _connection;
    private SqliteCommand? _upsert;
    private SqliteCommand? _delete;
    private SqliteCommand? _deleteAll;
    private bool _disposed;

    /// <summary>Opens (or makes) the database at <paramref name="databasePath"/>; never throws on a bad file.</summary>
    public SqlitePreferences(string databasePath)
    {
        ArgumentException.ThrowIfNullOrEmpty(databasePath);
        DatabasePath = Path.GetFullPath(databasePath);
        Open();
    }

    /// <summary>Opens the store's database "prefs.db" in the user data folder.</summary>
    public static SqlitePreferences OpenInFolder(string dataFolder) => new(Path.Combine(dataFolder, DefaultFileName));

    public string DatabasePath { get; }

    /// <summary>False when the database could not be opened and changes live only in memory for this run.</summary>
    public bool IsPersistent => _connection is not null;

    /// <summary>Where a damaged database file was moved at start-up, or null.</summary>
    public string? MovedAsidePath { get; private set; }

    public void Dispose()
    {
        lock (Gate)
        {
            if (_disposed)
            {
                return;
            }

            _disposed = true;
            CloseConnection();
        }
    }

    private protected override void ThrowIfClosed() => ObjectDisposedException.ThrowIf(_disposed, this);

    private protected override void PersistSet(string key, PreferenceValue value)
    {
        var upsert = _upsert ?? throw NotOpen();
        upsert.Parameters["$key"].Value = key;
        upsert.Parameters["$kind"].Value = (int)value.Kind;
        upsert.Parameters["$value"].Value = value.Kind switch
        {
            PreferenceKind.Int => (long)value.Int,
            // Every float is exact as a double. SQLite keeps NaN as NULL, which reads back as NaN.
            PreferenceKind.Float => float.IsNaN(value.Float) ? DBNull.Value : (double)value.Float,
            _ => value.Text!,
        };
        upsert.ExecuteNonQuery();
    }

    private protected override void PersistDelete(string key)
    {
        var delete = _delete ?? throw NotOpen();
        delete.Parameters["$key"].Value = key;
        delete.ExecuteNonQuery();
    }

    private protected override void PersistDeleteAll() => (_deleteAll ?? throw NotOpen()).ExecuteNonQuery();

    // A store that could not open its database keeps changes for this run only: each one is a change not saved.
    private IOException NotOpen() => new($"the preferences database {DatabasePath} is not open");

    /// <summary>For tests: caps the database at its present size (or lifts the cap), so a growing write fails as on a full disk.</summary>
    internal void FillDiskForTests(bool full)
    {
        lock (Gate)
        {
            var pages = full ? Convert.ToInt64(Scalar("PRAGMA page_count;"), CultureInfo.InvariantCulture) : int.MaxValue;
            Scalar($"PRAGMA max_page_count = {pages.ToString(CultureInfo.InvariantCulture)};");
        }
    }

    private void Open()
    {
        try
        {
            OpenDatabase();
            return;
        }
        catch (Exception ex) when (IsDamage(ex))
        {
            CloseConnection();
            ForgetLoaded();
            if (!MoveAside(ex))
            {
                return;
            }
        }
        catch (Exception ex) when (ex is SqliteException or IOException or UnauthorizedAccessException)
        {
            CloseConnection();
            ForgetLoaded();
            Log.Error($"The preferences database {DatabasePath} cannot be opened ({ex.Message}); preferences are kept in memory for this run only.");
            return;
        }

        try
        {
            OpenDatabase();
        }
        catch (Exception ex) when (ex is SqliteException or IOException or UnauthorizedAccessException or DamagedDatabaseException)
        {
            CloseConnection();
            ForgetLoaded();
            Log.Error($"A fresh preferences database {DatabasePath} cannot be made ({ex.Message}); preferences are kept in memory for this run only.");
        }
    }

    private void OpenDatabase()
    {
        var folder = Path.GetDirectoryName(DatabasePath);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        var empty = File.Exists(DatabasePath) && new FileInfo(DatabasePath).Length == 0;
        var connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = DatabasePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // No pooling: Dispose really closes the file, and a damaged file can be renamed at once.
            Pooling = false,
            DefaultTimeout = BusyTimeoutMs / 1000,
        }.ToString();

        _connection = new SqliteConnection(connectionString);
        _connection.Open();

        Execute($"PRAGMA busy_timeout = {BusyTimeoutMs.ToString(CultureInfo.InvariantCulture)};");
        var check = Convert.ToString(Scalar("PRAGMA quick_check;"), CultureInfo.InvariantCulture);
        if (!string.Equals(check, "ok", StringComparison.OrdinalIgnoreCase))
        {
            throw new DamagedDatabaseException($"quick check reported: {check}");
        }

        // The file is read before anything is written to it, so a damaged file is moved aside as it was found.
        var hasTable = Convert.ToInt64(Scalar("SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = 'preferences';"), CultureInfo.InvariantCulture) > 0;
        if (hasTable)
        {
            using var select = _connection.CreateCommand();
            select.CommandText = "SELECT key, kind, value FROM preferences;";
            using var reader = select.ExecuteReader();
            while (reader.Read())
            {
                var key = reader.GetString(0);
                switch ((PreferenceKind)reader.GetInt32(1))
                {
                    case PreferenceKind.Int:
                        Load(key, PreferenceValue.Of((int)reader.GetInt64(2)));
                        break;
                    case PreferenceKind.Float:
                        Load(key, PreferenceValue.Of(reader.IsDBNull(2) ? float.NaN : (float)reader.GetDouble(2)));
                        break;
                    case PreferenceKind.Text:
                        Load(key, PreferenceValue.Of(reader.IsDBNull(2) ? string.Empty : reader.GetString(2)));
                        break;
                    default:
                        Log.Warning($"The preference \"{key}\" has an unknown kind and is ignored.");
                        break;
                }
            }

            // Preparing the writes checks that the table has the key the writes rely on.
            PrepareWrites();
        }

        Scalar("PRAGMA journal_mode = WAL;");
        // In WAL mode NORMAL keeps every committed change through a crash of the program.
        Execute("PRAGMA synchronous = NORMAL;");
        if (!hasTable)
        {
            Execute("CREATE TABLE preferences (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value);");
            PrepareWrites();
            if (empty)
            {
                Log.Warning($"The preferences database {DatabasePath} was an empty file; a new player starts in a fresh one.");
            }
        }
    }

    private void PrepareWrites()
    {
        _upsert = Prepare(
            "INSERT INTO preferences (key, kind, value) VALUES ($key, $kind, $value) " +
            "ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, value = excluded.value;",
            "$key", "$kind", "$value");
        _delete = Prepare("DELETE FROM preferences WHERE key = $key;", "$key");
        _deleteAll = Prepare("DELETE FROM preferences;");
    }

    private SqliteCommand Prepare(string sql, params string[] parameters)
    {
        var command = _connection!.CreateCommand();
        command.CommandText = sql;
        foreach (var name in parameters)
        {
            command.Parameters.Add(new SqliteParameter { ParameterName = name });
        }

        command.Prepare();
        return command;
    }

    private void Execute(string sql)
    {
        using var command = _connection!.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private object? Scalar(string sql)
    {
        using var command = _connection!.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    private void CloseConnection()
    {
        _upsert?.Dispose();
        _delete?.Dispose();
        _deleteAll?.Dispose();
        _upsert = _delete = _deleteAll = null;
        _connection?.Dispose();
        _connection = null;
    }

    // Damage is a file that is not a database, a failed integrity check, or a schema our queries cannot read.
    // A busy, locked, read-only or missing file is not damage: such a file is left alone.
    private static bool IsDamage(Exception ex) => ex switch
    {
        DamagedDatabaseException => true,
        SqliteException sqlite => sqlite.SqliteErrorCode is SQLITE_ERROR or SQLITE_CORRUPT or SQLITE_NOTADB or SQLITE_FORMAT or SQLITE_MISMATCH,
        InvalidCastException or FormatException => true,
        _ => false,
    };

    private const int SQLITE_ERROR = 1;
    private const int SQLITE_CORRUPT = 11;
    private const int SQLITE_MISMATCH = 20;
    private const int SQLITE_FORMAT = 24;
    private const int SQLITE_NOTADB = 26;

    private bool MoveAside(Exception damage)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var aside = $"{DatabasePath}.damaged-{stamp}";
        for (var n = 2; File.Exists(aside); n++)
        {
            aside = $"{DatabasePath}.damaged-{stamp}-{n.ToString(CultureInfo.InvariantCulture)}";
        }

        try
        {
            File.Move(DatabasePath, aside);
            // The journal files belong to the damaged file: they go with it, named as SQLite would pair them.
            foreach (var suffix in new[] { "-wal", "-shm", "-journal" })
            {
                if (File.Exists(DatabasePath + suffix))
                {
                    File.Move(DatabasePath + suffix, aside + suffix);
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The preferences database {DatabasePath} is damaged ({damage.Message}) and cannot be moved aside ({ex.Message}); preferences are kept in memory for this run only.");
            return false;
        }

        MovedAsidePath = aside;
        Log.Warning($"The preferences database {DatabasePath} is damaged ({damage.Message}); it was moved to {aside} and a fresh one is made.");
        return true;
    }

    private sealed class DamagedDatabaseException(string message) : Exception(message);
}
