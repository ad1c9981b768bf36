/*
 * Checks how Settings reads values from a JSON file or a dictionary, lets environment variables
 * override them and keeps secrets out of logs and dumps. The environment is passed in as a lookup
 * function, so no test depends on the variables of the machine it runs on. Typed getters take the
 * caller's default and return it when a value is missing or unusable. Tests that look at log lines
 * open Log.Capture before the step expected to write them.
 */
namespace Quorvel.Engine.Tests.Platform;

public sealed class SettingsTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// The key is upper-cased, and dot, hyphen and space each become an underscore before the
    /// prefix is put in front: "ads.unit-id 2" gives ADS_UNIT_ID_2.
    /// </summary>
    [Theory]
    [InlineData("CloudDrive.ApiKey", "QUORVEL_CLOUDDRIVE_APIKEY")]
    [InlineData("DeveloperTools", "QUORVEL_DEVELOPERTOOLS")]
    [InlineData("ads.unit-id 2", "QUORVEL_ADS_UNIT_ID_2")]
    public void Each_key_maps_to_one_environment_variable(string key, string variable)
    {
        Assert.Equal(variable, Settings.EnvironmentName("QUORVEL_", key));
    }

    [Fact]
    public void File_values_are_typed_and_the_environment_overrides_them()
    {
        var path = _folder.Write("settings.json", """
            {
              "Name": "Quorvel",
              "Count": 3,
              "Ratio": 0.5,
              "DeveloperTools": false,
              "Support.Address": "help@example.org",
              "StartDate": "2024-03-05T10:00:00Z",
              "Nested": { "ignored": true }
            }
            """);
        // GetValueOrDefault gives null for a name not listed here, which leaves the file's value
        // in force.
        var environment = new Dictionary<string, string>
        {
            ["QUORVEL_COUNT"] = "7",
            ["QUORVEL_DEVELOPERTOOLS"] = "1",
            ["QUORVEL_EXTRA_FOLDER"] = "folder-from-env",
        };
        var settings = Settings.FromFile(path, "QUORVEL_", environment.GetValueOrDefault);

        // The file spells it "Name": keys are matched without regard to case.
        Assert.Equal("Quorvel", settings.GetString("name"));
        Assert.Equal(7, settings.GetInt("Count"));
        Assert.Equal("7", settings.GetString("Count"));
        Assert.Equal(0.5, settings.GetDouble("Ratio"));
        Assert.True(settings.GetBool("DeveloperTools"));
        Assert.Equal("help@example.org", settings.GetString("Support.Address"));
        // The date must come back character for character; a JSON reader that turned it into a
        // date would change the text.
        Assert.Equal("2024-03-05T10:00:00Z", settings.GetString("StartDate"));
        // The file lacks this key, so the environment alone can bring a setting into being.
        Assert.Equal("folder-from-env", settings.GetString("Extra.Folder"));
        Assert.True(settings.Contains("Extra.Folder"));

        // Missing or unusable values give the caller's default.
        Assert.False(settings.Contains("Nested"));
        Assert.Equal("none", settings.GetString("Nested", "none"));
        Assert.Equal(5, settings.GetInt("Name", 5));
        // 0.5 is not a whole number, so the default 2 is returned instead of a rounded value.
        Assert.Equal(2, settings.GetInt("Ratio", 2));
        Assert.True(settings.GetBool("Missing", true));
        Assert.Equal(1.25, settings.GetDouble("Missing", 1.25));
    }

    /// <summary>
    /// In the last three rows the file holds a usable 5, yet the default 20 is expected: the
    /// environment value wins first and is then refused, with no way back to the file. "1e999" is
    /// too large for a double and parses to infinity.
    /// </summary>
    [Theory]
    [InlineData("NaN", null)]
    [InlineData("Infinity", null)]
    [InlineData("-Infinity", null)]
    [InlineData("5", "NaN")]
    [InlineData("5", "Infinity")]
    [InlineData("5", "1e999")]
    public void A_number_that_is_not_finite_is_refused_by_name_and_the_default_used(string inFile, string? inEnvironment)
    {
        var path = _folder.Write("settings.json", $$"""{ "CloudDrive.TimeoutSeconds": {{inFile}} }""");
        var settings = Settings.FromFile(path, "QUORVEL_", name => name == "QUORVEL_CLOUDDRIVE_TIMEOUTSECONDS" ? inEnvironment : null);
        // Capture starts after loading, so the warning has to come from the GetDouble call.
        using var log = Log.Capture();

        Assert.Equal(20, settings.GetDouble("CloudDrive.TimeoutSeconds", 20));
        Assert.Single(log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("\"CloudDrive.TimeoutSeconds\" is not a finite number; its default 20 is used"));
    }

    [Fact]
    public void Secret_values_never_reach_a_log_line_nor_the_settings_dump()
    {
        // Random values make sure that a match in the log or the dump can only come from this
        // test's secrets.
        var fileKey = "file-key-" + Guid.NewGuid().ToString("N");
        var envKey = "env-key-" + Guid.NewGuid().ToString("N");
        var listed = "listed-" + Guid.NewGuid().ToString("N");
        var token = "token-" + Guid.NewGuid().ToString("N");
        // Only Hidden.AccessCode is listed under "Secrets"; the API key and the token must be
        // hidden without being listed.
        var path = _folder.Write("settings.json", $$"""
            {
              "CloudDrive.ApiKey": "{{fileKey}}",
              "Hidden.AccessCode": "{{listed}}",
              "Attribution.TutorialToken": "{{token}}",
              "CloudDrive.FolderId": "visible-folder",
              "Secrets": ["Hidden.AccessCode"]
            }
            """);
        var environment = new Dictionary<string, string> { ["QUORVEL_CLOUDDRIVE_APIKEY"] = envKey };

        using var log = Log.Capture();
        var settings = Settings.FromFile(path, "QUORVEL_", environment.GetValueOrDefault);
        // The raw strings are logged directly, not only through settings, so the log must
        // recognise secrets by value. That includes fileKey, which the environment has overridden.
        Log.Info($"keys {settings.GetString("CloudDrive.ApiKey")} {fileKey} {listed} {token} {settings.GetString("CloudDrive.FolderId")}");
        var dump = settings.ToString();

        // Hiding affects output only; callers still get the real value.
        Assert.Equal(envKey, settings.GetString("CloudDrive.ApiKey"));
        Assert.True(settings.IsSecret("Hidden.AccessCode"));
        Assert.False(settings.IsSecret("CloudDrive.FolderId"));
        Assert.False(settings.Contains("Secrets"));
        var line = Assert.Single(log.Lines, l => l.StartsWith("keys "));
        foreach (var secret in new[] { fileKey, envKey, listed, token })
        {
            Assert.DoesNotContain(secret, line);
            Assert.DoesNotContain(secret, dump);
        }

        // An ordinary value must survive, or blanking everything would pass the test too.
        Assert.Contains("visible-folder", line);
        Assert.Contains("CloudDrive.FolderId = visible-folder", dump);
        Assert.Contains("CloudDrive.ApiKey = ***", dump);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("not json at all")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{ \"Count\": ")]
    [InlineData("{ \"Count\": 3 } trailing")]
    public void A_missing_or_broken_file_gives_defaults_and_a_log_line(string? text)
    {
        // Null stands for a file that was never written. In the "trailing" case a valid object
        // comes first, but its Count of 3 must not be kept.
        var path = text is null ? _folder.File("absent.json") : _folder.Write("settings.json", text);
        using var log = Log.Capture();

        var settings = Settings.FromFile(path, "QUORVEL_", _ => null);

        Assert.Equal(9, settings.GetInt("Count", 9));
        Assert.Empty(settings.Keys);
        Assert.Contains(log.Lines, l => l.Contains(path));
    }

    [Fact]
    public void Settings_from_code_follow_the_same_rules()
    {
        var settings = Settings.FromDictionary(
            new Dictionary<string, object?> { ["Ads.UnitId"] = "0123456789abcdef", ["Limit"] = 4, ["Plain"] = "a" },
            secrets: ["Ads.UnitId"],
            environment: name => name == "QUORVEL_LIMIT" ? "12" : null,
            environmentPrefix: "QUORVEL_");

        Assert.Equal(12, settings.GetInt("Limit"));
        Assert.True(settings.IsSecret("ads.unitid"));
        Assert.Equal("0123456789abcdef", settings.GetString("Ads.UnitId"));
        Assert.DoesNotContain("0123456789abcdef", settings.ToString());
    }

    [Fact]
    public void Without_a_prefix_the_environment_overrides_nothing()
    {
        // This lookup answers "12" to every name, so a Limit of 4 and a missing "Other" show that
        // it has no effect without a prefix.
        var settings = Settings.FromDictionary(new Dictionary<string, object?> { ["Limit"] = 4 }, environment: _ => "12");

        Assert.Null(settings.EnvironmentPrefix);
        Assert.Equal(4, settings.GetInt("Limit"));
        Assert.False(settings.Contains("Other"));
    }
}
