using System.Globalization;
using System.Text;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Quorvel.Engine;

/// <summary>
/// The program's settings: keys, identifiers and addresses of the services, and switches such as
/// "DeveloperTools". They come from a JSON file beside the program ("settings.json"), one object of keys to
/// strings, numbers and bools. Key lookups ignore case.
///
/// Every value can be overridden by an environment variable: the prefix the host gives (say "GAME_") + the key
/// in upper case with every character that is not a letter or digit turned into "_" ("CloudDrive.ApiKey" ->
/// GAME_CLOUDDRIVE_APIKEY). An override also applies to a key the file lacks. Without a prefix nothing is
/// overridden.
///
/// A setting is secret when its name (the part after the last ".") ends in "Key", "Token", "Secret" or
/// "Password", or when the file lists it under "Secrets" (an array of key names; "Secrets" itself is no setting).
/// A secret's value is registered with the log so that it is masked in every log line, and
/// <see cref="ToString"/> shows it as "***".
/// </summary>
public sealed class Settings
{
    public const string DefaultFileName = "settings.json";
    public const string SecretsKey = "Secrets";

    private const string Mask = "***";
    private static readonly string[] SecretSuffixes = ["Key", "Token", "Secret", "Password"];

    private readonly Dictionary<string, object> _values;
    private readonly HashSet<string> _listedSecrets;
    private readonly Func<string, string?> _environment;

    private Settings(string? source, Dictionary<string, object> values, IEnumerable<string> secrets, string? environmentPrefix, Func<string, string?>? environment)
    {
        Source = source;
        _values = values;
        _listedSecrets = new HashSet<string>(secrets, StringComparer.OrdinalIgnoreCase);
        EnvironmentPrefix = string.IsNullOrEmpty(environmentPrefix) ? null : environmentPrefix;
        _environment = EnvironmentPrefix is null ? static _ => null : environment ?? Environment.GetEnvironmentVariable;

        foreach (var (key, value) in _values)
        {
            if (IsSecret(key))
            {
                Log.AddSecret(AsText(value));
                Log.AddSecret(Overridden(key));
            }
        }
    }

    /// <summary>The file the settings came from, or null.</summary>
    public string? Source { get; }

    /// <summary>The prefix of the environment variables that override the settings; null when nothing overrides them.</summary>
    public string? EnvironmentPrefix { get; }

    /// <summary>The keys the file (or dictionary) holds, sorted ignoring case.</summary>
    public IReadOnlyList<string> Keys => [.. _values.Keys.Order(StringComparer.OrdinalIgnoreCase)];

    /// <summary>Settings from "settings.json" beside the program, overridden by the environment variables with that prefix.</summary>
    public static Settings Load(string environmentPrefix) => FromFile(Path.Combine(AppContext.BaseDirectory, DefaultFileName), environmentPrefix);

    /// <summary>
    /// Reads a settings file. A missing file, or one that is not a JSON object, gives no values (so every getter
    /// gives its default or the environment's value) and a log line; it never throws.
    /// </summary>
    /// <param name="environmentPrefix">The prefix of the overriding environment variables; null for none.</param>
    /// <param name="environment">Reads an environment variable; the process's environment without it.</param>
    public static Settings FromFile(string path, string? environmentPrefix, Func<string, string?>? environment = null)
    {
        ArgumentNullException.ThrowIfNull(path);
        var values = new Dictionary<string, object>(StringComparer.OrdinalIgnoreCase);
        var secrets = new List<string>();
        string text;
        try
        {
            if (!File.Exists(path))
            {
                Log.Info($"No settings file at {path}: defaults are used.");
                return new Settings(path, values, secrets, environmentPrefix, environment);
            }

            text = File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The settings file {path} cannot be read ({ex.Message}): defaults are used.");
            return new Settings(path, values, secrets, environmentPrefix, environment);
        }

        JObject document;
        try
        {
            using var reader = new JsonTextReader(new StringReader(text)) { DateParseHandling = DateParseHandling.None };
            document = JObject.Load(reader);
            if (reader.Read())
            {
                throw new JsonReaderException("more text follows the settings object");
            }
        }
        catch (JsonException ex)
        {
            // The reader's message quotes no values, only where it stopped.
            Log.Warning($"The settings file {path} is not a JSON object ({ex.Message}): defaults are used.");
            return new Settings(path, values, secrets, environmentPrefix, environment);
        }

        foreach (var property in document.Properties())
        {
            var token = property.Value;
            if (string.Equals(property.Name, SecretsKey, StringComparison.OrdinalIgnoreCase))
            {
                if (token is JArray list && list.All(t => t.Type == JTokenType.String))
                {
                    secrets.AddRange(list.Select(t => (string)t!));
                }
                else
                {
                    Log.Warning($"\"{SecretsKey}\" in {path} is not a list of key names and is ignored.");
                }

                continue;
            }

            object? value = token.Type switch
            {
                JTokenType.String => (string)token!,
                JTokenType.Boolean => (bool)token,
                JTokenType.Integer when token is JValue { Value: long l } => l,
                // A whole number too large for 64 bits stays a text.
                JTokenType.Integer => token.ToString(Formatting.None),
                JTokenType.Float => (double)token,
                _ => null,
            };

            if (value is not null)
            {
                values[property.Name] = value;
            }
            else if (token.Type != JTokenType.Null)
            {
                Log.Warning($"The setting \"{property.Name}\" in {path} is not a string, number or bool and is ignored.");
            }
        }

        return new Settings(path, values, secrets, environmentPrefix, environment);
    }

    /// <summary>Settings from values in code (tests, tools). Values are strings, numbers or bools.</summary>
    public static Settings FromDictionary(
        IReadOnlyDictionary<string, object?> values,
        IEnumerable<string>? secrets = null,
        Func<string, string?>? environment = null,
        string? environmentPrefix = null)
    {
        ArgumentNullException.ThrowIfNull(values);
        var copy = new Dictionary<string, object>(StringComparer.OrdinalIgnoreCase);
        foreach (var (key, value) in values)
        {
            switch (value)
            {
                case null:
                    break;
                case string or bool or long or double:
                    copy[key] = value;
                    break;
                case int or short or byte or uint:
                    copy[key] = Convert.ToInt64(value, CultureInfo.InvariantCulture);
                    break;
                case float or decimal:
                    copy[key] = Convert.ToDouble(value, CultureInfo.InvariantCulture);
                    break;
                default:
                    throw new ArgumentException($"The setting \"{key}\" is not a string, number or bool.", nameof(values));
            }
        }

        return new Settings(null, copy, secrets ?? [], environmentPrefix, environment);
    }

    /// <summary>The environment variable that overrides a key under a prefix.</summary>
    public static string EnvironmentName(string environmentPrefix, string key)
    {
        var sb = new StringBuilder(environmentPrefix, environmentPrefix.Length + key.Length);
        foreach (var c in key)
        {
            sb.Append(char.IsAsciiLetterOrDigit(c) ? char.ToUpperInvariant(c) : '_');
        }

        return sb.ToString();
    }

    public bool IsSecret(string key)
    {
        if (_listedSecrets.Contains(key))
        {
            return true;
        }

        var name = key[(key.LastIndexOf('.') + 1)..];
        return SecretSuffixes.Any(s => name.EndsWith(s, StringComparison.Ordinal));
    }

    /// <summary>True when the file or the environment gives the key a value.</summary>
    public bool Contains(string key) => Raw(key) is not null;

    public string GetString(string key, string defaultValue = "") => Raw(key) is { } value ? AsText(value) : defaultValue;

    public int GetInt(string key, int defaultValue = 0)
    {
        switch (Raw(key))
        {
            case null:
                return defaultValue;
            case long l when l is >= int.MinValue and <= int.MaxValue:
                return (int)l;
            case double d when d == Math.Floor(d) && d is >= int.MinValue and <= int.MaxValue:
                return (int)d;
            case string s when int.TryParse(s.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var parsed):
                return parsed;
            default:
                return Unusable(key, "a whole number", defaultValue);
        }
    }

    public double GetDouble(string key, double defaultValue = 0)
    {
        switch (Raw(key))
        {
            case null:
                return defaultValue;
            case long l:
                return l;
            case double d when double.IsFinite(d):
                return d;
            case string s when double.TryParse(s.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var parsed) && double.IsFinite(parsed):
                return parsed;
            default:
                // NaN and the infinities are refused here, so no caller's arithmetic ever meets one.
                return Unusable(key, "a finite number", defaultValue);
        }
    }

    /// <summary>A switch: true/false (any case) or 1/0.</summary>
    public bool GetBool(string key, bool defaultValue = false)
    {
        switch (Raw(key))
        {
            case null:
                return defaultValue;
            case bool b:
                return b;
            case long l when l is 0 or 1:
                return l == 1;
            case string s when bool.TryParse(s.Trim(), out var parsed):
                return parsed;
            case string s when s.Trim() is "0" or "1":
                return s.Trim() == "1";
            default:
                return Unusable(key, "true or false", defaultValue);
        }
    }

    /// <summary>Every setting as "key = value", one a line; secrets show as "***".</summary>
    public override string ToString()
    {
        var sb = new StringBuilder();
        sb.Append("Settings (").Append(Source ?? "in code").Append(')');
        foreach (var key in Keys)
        {
            sb.AppendLine().Append("  ").Append(key).Append(" = ").Append(IsSecret(key) ? Mask : GetString(key));
        }

        return sb.ToString();
    }

    private object? Raw(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        var overridden = Overridden(key);
        if (overridden is not null)
        {
            if (IsSecret(key))
            {
                Log.AddSecret(overridden);
            }

            return overridden;
        }

        return _values.TryGetValue(key, out var value) ? value : null;
    }

    private string? Overridden(string key) => EnvironmentPrefix is null ? null : _environment(EnvironmentName(EnvironmentPrefix, key));

    private static string AsText(object value) => value switch
    {
        string s => s,
        bool b => b ? "true" : "false",
        double d => d.ToString("R", CultureInfo.InvariantCulture),
        _ => Convert.ToString(value, CultureInfo.InvariantCulture) ?? "",
    };

    private static T Unusable<T>(string key, string expected, T defaultValue)
    {
        var shown = defaultValue switch
        {
            bool b => b ? "true" : "false",
            IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
            _ => Convert.ToString(defaultValue, CultureInfo.InvariantCulture),
        };
        Log.Warning($"The setting \"{key}\" is not {expected}; its default {shown} is used.");
        return defaultValue;
    }
}
