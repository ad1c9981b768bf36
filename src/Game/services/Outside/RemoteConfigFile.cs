using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Quorvel.Engine;

namespace Quorvel.Game.Services;

/// <summary>
/// The desktop's remote configuration: a JSON object of keys to values in a file of the data folder
/// ("remote-config.json"), e.g. {"TestLevels": 3, "TestCarts": 0}. Read afresh each time the services fetch it.
/// </summary>
public sealed class RemoteConfigFile(string path)
{
    public string Path { get; } = path;

    /// <summary>The values; an empty set when there is no file; null (and a warning) when the file cannot be read as an object.</summary>
    public IReadOnlyDictionary<string, JToken>? Read()
    {
        var values = new Dictionary<string, JToken>(StringComparer.Ordinal);
        try
        {
            if (!File.Exists(Path))
            {
                return values;
            }

            var document = JObject.Parse(File.ReadAllText(Path));
            foreach (var property in document.Properties())
            {
                values[property.Name] = property.Value;
            }

            return values;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Warning($"The remote configuration file {Path} cannot be read ({ex.Message}).");
            return null;
        }
    }

    /// <summary>
    /// A value as a whole number: numbers and numeric texts read, anything else gives the default. A number beyond
    /// 64 bits is refused with a warning naming <paramref name="key"/>, so the other values still apply.
    /// </summary>
    public static int AsInt(JToken? token, int defaultValue = 0, string? key = null)
    {
        switch (token?.Type)
        {
            case JTokenType.Integer when token is not JValue { Value: System.Numerics.BigInteger }:
                return (int)Math.Clamp(token.Value<long>(), int.MinValue, int.MaxValue);
            case JTokenType.Integer:
                Log.Warning($"The remote configuration value{(key is null ? "" : $" \"{key}\"")} {token.ToString(Formatting.None)} is too large for a whole number; it is refused and {defaultValue.ToString(System.Globalization.CultureInfo.InvariantCulture)} is used.");
                return defaultValue;
            case JTokenType.Float:
                var d = token.Value<double>();
                return double.IsFinite(d) ? (int)Math.Clamp(Math.Truncate(d), int.MinValue, int.MaxValue) : defaultValue;
            case JTokenType.String when int.TryParse(token.Value<string>(), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var parsed):
                return parsed;
            default:
                return defaultValue;
        }
    }

    /// <summary>A value as text: strings as they are, other values in their JSON form.</summary>
    public static string AsText(JToken? token, string defaultValue = "") => token switch
    {
        null => defaultValue,
        { Type: JTokenType.String } => token.Value<string>() ?? defaultValue,
        { Type: JTokenType.Null } => defaultValue,
        _ => token.ToString(Formatting.None),
    };
}
