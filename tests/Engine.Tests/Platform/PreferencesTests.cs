/*
 * Tests the preference stores: first the behaviour that the memory and SQLite stores share, then
 * what SQLite must do about restarts, exact values, failed writes and damaged files. Each test
 * works in its own temporary folder, where DbPath names the one database file. A restart is played
 * out by disposing one store and opening another on the same path, so what a later block reads has
 * come from the file. Captured log entries show what is reported.
 */
using Microsoft.Data.Sqlite;

namespace Quorvel.Engine.Tests.Platform;

public sealed class PreferencesTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private string DbPath => _folder.File(SqlitePreferences.DefaultFileName);

    /// <summary>
    /// Names instead of stores, because a SQLite store needs the folder of the test instance, which
    /// static data cannot reach.
    /// </summary>
    public static TheoryData<string> Stores => ["memory", "sqlite"];

    private IPreferences Make(string kind) => kind == "memory" ? new MemoryPreferences() : new SqlitePreferences(DbPath);

    [Theory]
    [MemberData(nameof(Stores))]
    public void Defaults_kinds_and_deletes_behave_as_a_phone_store(string kind)
    {
        // Closed in the finally block through a cast to IDisposable, so the database file is
        // released before the folder is disposed, even after a failed assertion.
        var prefs = Make(kind);
        try
        {
            // A missing key gives the caller's default, or 0 or empty text when none is passed.
            // Reading must not create the key, which HasKey confirms.
            Assert.Equal(0, prefs.GetInt("Coins"));
            Assert.Equal(7, prefs.GetInt("Coins", 7));
            Assert.Equal(1.5f, prefs.GetFloat("Volume", 1.5f));
            Assert.Equal("", prefs.GetString("Name"));
            Assert.Equal("none", prefs.GetString("Name", "none"));
            Assert.False(prefs.HasKey("Coins"));

            prefs.SetInt("Coins", 250);
            prefs.SetFloat("Volume", 0.25f);
            prefs.SetString("Name", "Ada");
            Assert.Equal(250, prefs.GetInt("Coins", 7));
            Assert.Equal(0.25f, prefs.GetFloat("Volume"));
            Assert.Equal("Ada", prefs.GetString("Name"));

            // One value a key: another kind replaces it, and reading the old kind gives the default.
            prefs.SetString("Coins", "many");
            Assert.Equal(-1, prefs.GetInt("Coins", -1));
            Assert.Equal("many", prefs.GetString("Coins"));
            Assert.Equal(3f, prefs.GetFloat("Name", 3f));

            prefs.DeleteKey("Coins");
            // Deleting a key that was never set must pass quietly.
            prefs.DeleteKey("NeverSet");
            Assert.False(prefs.HasKey("Coins"));
            Assert.True(prefs.HasKey("Name"));

            prefs.DeleteAll();
            Assert.False(prefs.HasKey("Name"));
            Assert.False(prefs.HasKey("Volume"));
            prefs.Save();
        }
        finally
        {
            (prefs as IDisposable)?.Dispose();
        }
    }

    [Fact]
    public void Stored_values_survive_a_restart_of_the_store()
    {
        using (var prefs = new SqlitePreferences(DbPath))
        {
            Assert.True(prefs.IsPersistent);
            // Save is not called in this block, so the values must have reached the file by the
            // time the store is disposed.
            prefs.SetInt("Hearts", 5);
            prefs.SetFloat("Music", 0.75f);
            prefs.SetString("JSONLevel1", "{\"Level\":1}");
            // Set as two kinds in turn: after the restart only the text may remain, and reading a
            // number gives 0.
            prefs.SetInt("Switched", 1);
            prefs.SetString("Switched", "now text");
            prefs.SetInt("Gone", 3);
            prefs.DeleteKey("Gone");
        }

        using (var prefs = new SqlitePreferences(DbPath))
        {
            Assert.Equal(5, prefs.GetInt("Hearts"));
            Assert.Equal(0.75f, prefs.GetFloat("Music"));
            Assert.Equal("{\"Level\":1}", prefs.GetString("JSONLevel1"));
            Assert.Equal("now text", prefs.GetString("Switched"));
            Assert.Equal(0, prefs.GetInt("Switched"));
            Assert.False(prefs.HasKey("Gone"));
            // The third opening checks that clearing the store reaches the file as well.
            prefs.DeleteAll();
        }

        using (var prefs = new SqlitePreferences(DbPath))
        {
            Assert.False(prefs.HasKey("Hearts"));
        }
    }

    [Fact]
    public void Keys_and_values_with_quotes_and_sql_are_stored_literally()
    {
        // Each text is used as a key and as part of a value. Pasted into a statement instead of
        // passed as a parameter, the quotes would end the literal early and the rest could run as
        // SQL.
        string[] texts =
        [
            "'; DROP TABLE preferences; --",
            "Robert\"); DELETE FROM preferences WHERE (\"1\"=\"1",
            "$key",
            "it's \"quoted\" \\ back\\slash\nnew line\ttab",
            "ünï çødé ✓ 🎲",
            "",
        ];

        using (var prefs = new SqlitePreferences(DbPath))
        {
            // Set before the odd texts: had one of them emptied or dropped the table, this value
            // would be gone.
            prefs.SetInt("Witness", 42);
            foreach (var text in texts)
            {
                // The suffix keeps value and key apart, and gives the empty key a value that
                // differs from the empty default.
                prefs.SetString(text, text + "|value");
            }
        }

        using (var prefs = new SqlitePreferences(DbPath))
        {
            Assert.Equal(42, prefs.GetInt("Witness"));
            foreach (var text in texts)
            {
                Assert.Equal(text + "|value", prefs.GetString(text));
            }
        }
    }

    [Fact]
    public void Floats_read_back_exactly_after_a_restart()
    {
        // Picked to expose rounding and special cases: fractions without an exact binary form, the
        // largest and smallest magnitudes, negative zero, NaN and the infinities. The last literal
        // is 2^24 + 1, which a float cannot hold, so it is already 16777216 here.
        float[] values = [0.1f, 1f / 3f, -2.5e-7f, float.MaxValue, float.MinValue, float.Epsilon, -0f, float.NaN, float.PositiveInfinity, float.NegativeInfinity, 16777217f];
        using (var prefs = new SqlitePreferences(DbPath))
        {
            for (var i = 0; i < values.Length; i++)
            {
                prefs.SetFloat("f" + i, values[i]);
            }

            // A store that skips unchanged values by comparing numbers would drop the second
            // write, since 0 equals -0.
            prefs.SetFloat("zero", 0f);
            prefs.SetFloat("zero", -0f); // equal as numbers, but the sign is the value set
        }

        using (var prefs = new SqlitePreferences(DbPath))
        {
            for (var i = 0; i < values.Length; i++)
            {
                // Compares bits, because a lost sign on zero would not show in a comparison of
                // numbers.
                Assert.Equal(BitConverter.SingleToInt32Bits(values[i]), BitConverter.SingleToInt32Bits(prefs.GetFloat("f" + i)));
            }

            Assert.Equal(BitConverter.SingleToInt32Bits(-0f), BitConverter.SingleToInt32Bits(prefs.GetFloat("zero")));
        }
    }

    [Fact]
    public void A_change_that_cannot_be_saved_is_reported_to_its_caller_and_logged_at_most_once_an_interval()
    {
        var failures = 0;
        using (var prefs = new SqlitePreferences(DbPath))
        {
            prefs.WriteFailed += () => failures++;
            Assert.True(prefs.SetInt("Coins", 120));
            // From here on new data has no room, as on a full disk, while 120 is already stored.
            prefs.FillDiskForTests(full: true);

            using var log = Log.Capture();
            var answers = new List<bool>();
            for (var i = 0; i < 300; i++)
            {
                answers.Add(prefs.SetString("Level" + i, new string('x', 2000)));
            }

            // The last page's free room takes a change or two; from the first that does not fit, none is saved.
            var first = answers.IndexOf(false);
            Assert.InRange(first, 0, 10);
            Assert.All(answers.Skip(first), Assert.False);
            // Each failed change raises the event once: if the first failure is at index 2, there
            // are 298.
            Assert.Equal(300 - first, failures);
            Assert.True(prefs.WritesFailing);
            // A change that could not be saved still holds in memory for this run.
            Assert.Equal(new string('x', 2000), prefs.GetString("Level299"));
            // Hundreds of failures leave one error entry, which names the first key that failed.
            var error = Assert.Single(log.Entries, e => e.Level == LogLevel.Error);
            Assert.Contains($"\"Level{first}\" could not be saved", error.Text);
            Assert.Contains("full", error.Text);

            prefs.FillDiskForTests(full: false);
            // One successful write is enough to clear the failing state and log the recovery, and
            // it raises no further failure.
            Assert.True(prefs.SetInt("Coins", 130));
            Assert.False(prefs.WritesFailing);
            Assert.True(log.Contains("Preference changes are saved again."));
            Assert.Equal(300 - first, failures);
        }

        using (var prefs = new SqlitePreferences(DbPath))
        {
            Assert.Equal(130, prefs.GetInt("Coins"));
        }
    }

    [Fact]
    public void An_empty_database_file_starts_a_new_player_with_a_log_line()
    {
        // SQLite takes a file of zero bytes for a valid empty database, so opening it gives no
        // error and the warning has to come from the store.
        File.WriteAllBytes(DbPath, []);

        using (var log = Log.Capture())
        using (var prefs = new SqlitePreferences(DbPath))
        {
            Assert.True(prefs.IsPersistent);
            Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("was an empty file") && e.Text.Contains(DbPath));
            Assert.True(prefs.SetInt("Hearts", 5));
        }

        // The file now has content, so a second start must not mention it.
        using (var log = Log.Capture())
        using (var prefs = new SqlitePreferences(DbPath))
        {
            Assert.Equal(5, prefs.GetInt("Hearts"));
            Assert.DoesNotContain(log.Entries, e => e.Text.Contains(DbPath));
        }
    }

    /// <summary>
    /// The last two are readable SQLite files whose table has the wrong shape, so opening the file
    /// without an error does not prove it usable.
    /// </summary>
    public static TheoryData<string> Damages => ["random bytes", "truncated", "foreign schema", "table without a key"];

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_database_is_moved_aside_and_a_fresh_one_made(string damage)
    {
        MakeDamaged(damage);
        // Read before the store touches the file, to show that the copy moved aside is unchanged
        // byte for byte.
        var damagedBytes = File.ReadAllBytes(DbPath);

        using (var log = Log.Capture())
        using (var prefs = new SqlitePreferences(DbPath))
        {
            Assert.True(prefs.IsPersistent);
            Assert.NotNull(prefs.MovedAsidePath);
            Assert.Equal(damagedBytes, File.ReadAllBytes(prefs.MovedAsidePath));
            Assert.StartsWith(DbPath + ".damaged-", prefs.MovedAsidePath);
            Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("damaged") && e.Text.Contains(prefs.MovedAsidePath));
            // Two of the damaged files were made with this key, and nothing from them may be
            // carried over.
            Assert.False(prefs.HasKey("Filler0"));
            prefs.SetInt("Fresh", 1);
        }

        using (var prefs = new SqlitePreferences(DbPath))
        {
            // The fresh file must be sound, or each start would move the player's data aside
            // again.
            Assert.Null(prefs.MovedAsidePath);
            Assert.Equal(1, prefs.GetInt("Fresh"));
        }
    }

    private void MakeDamaged(string damage)
    {
        switch (damage)
        {
            case "random bytes":
                var bytes = new byte[8192];
                // The fixed seed gives the same bytes in each run.
                new Random(7).NextBytes(bytes);
                File.WriteAllBytes(DbPath, bytes);
                break;
            case "truncated":
                using (var prefs = new SqlitePreferences(DbPath))
                {
                    // 400 values of 500 characters fill many pages, so cutting the file in half
                    // keeps its header but loses pages that it refers to.
                    for (var i = 0; i < 400; i++)
                    {
                        prefs.SetString("Filler" + i, new string('x', 500));
                    }
                }

                // Opened only after the store above is disposed, so the cut applies to a finished
                // file.
                using (var file = new FileStream(DbPath, FileMode.Open))
                {
                    file.SetLength(file.Length / 2);
                }

                break;
            case "foreign schema":
            case "table without a key":
                // Without pooling, disposing the connection really closes the file; a pooled one
                // could keep it open while the store tries to move it.
                using (var connection = new SqliteConnection($"Data Source={DbPath};Pooling=False"))
                {
                    connection.Open();
                    using var command = connection.CreateCommand();
                    // The first table has other columns; the second has key, kind and value, but
                    // nothing declares its key unique.
                    command.CommandText = damage == "foreign schema"
                        ? "CREATE TABLE preferences (name TEXT, data BLOB);"
                        : "CREATE TABLE preferences (key TEXT, kind INTEGER, value); INSERT INTO preferences VALUES ('Filler0', 1, 5);";
                    command.ExecuteNonQuery();
                }

                break;
        }
    }

    [Fact]
    public void A_database_that_cannot_be_opened_is_left_alone_and_the_run_goes_on_in_memory()
    {
        Directory.CreateDirectory(DbPath); // a folder where the file should be

        using var log = Log.Capture();
        using var prefs = new SqlitePreferences(DbPath);

        Assert.False(prefs.IsPersistent);
        // Failing to open says nothing about the content, so unlike a damaged file this path is
        // not moved.
        Assert.Null(prefs.MovedAsidePath);
        Assert.True(Directory.Exists(DbPath));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains(DbPath));
        // The answer is false because nothing was saved, yet the value can still be read back
        // during this run.
        Assert.False(prefs.SetInt("Coins", 3));
        Assert.True(prefs.WritesFailing);
        Assert.Equal(3, prefs.GetInt("Coins"));
    }
}
