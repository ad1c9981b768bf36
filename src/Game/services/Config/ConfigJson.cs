using Newtonsoft.Json;
using Quorvel.Engine;

namespace Quorvel.Game.Services;

/// <summary>
/// The one JSON reader of the configuration documents: keys match member names (exactly first, then ignoring
/// case), unknown keys are skipped, nulls leave a member at its initial value, texts are never read as dates and
/// type-name metadata is read as an ordinary (ignored) key.
/// </summary>
public static class ConfigJson
{
    public static JsonSerializerSettings Settings { get; } = new()
    {
        MissingMemberHandling = MissingMemberHandling.Ignore,
        NullValueHandling = NullValueHandling.Ignore,
        ObjectCreationHandling = ObjectCreationHandling.Replace,
        TypeNameHandling = TypeNameHandling.None,
        MetadataPropertyHandling = MetadataPropertyHandling.Ignore,
        DateParseHandling = DateParseHandling.None,
        FloatParseHandling = FloatParseHandling.Double,
        MaxDepth = 64,
    };

    /// <summary>Reads a document; throws <see cref="JsonException"/> when the text does not fit the record.</summary>
    public static T Read<T>(string text)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(text);
        return JsonConvert.DeserializeObject<T>(text, Settings)
               ?? throw new JsonSerializationException($"The document is empty (null), not a {typeof(T).Name}.");
    }

    /// <summary>Reads a document; false with a log line naming <paramref name="what"/> when it cannot be read.</summary>
    public static bool TryRead<T>(string? text, string what, out T value)
        where T : class, new()
    {
        value = new T();
        if (string.IsNullOrWhiteSpace(text))
        {
            Log.Warning($"The document \"{what}\" is empty.");
            return false;
        }

        try
        {
            value = Read<T>(text);
            return true;
        }
        catch (JsonException ex)
        {
            Log.Error($"The document \"{what}\" cannot be read: {ex.Message}");
            value = new T();
            return false;
        }
    }

    public static string Write(object value) => JsonConvert.SerializeObject(value, Formatting.None, Settings);
}
