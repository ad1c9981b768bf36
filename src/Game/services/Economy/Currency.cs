using Newtonsoft.Json;
using Quorvel.Game;

/// <summary>
/// One entry of the currency registry: a goods code with its kind, the range its stored value keeps to and its
/// icon. Its value lives in the preferences store under the code's member name.
/// </summary>
public sealed class Currency
{
    /// <summary>The goods codes. A code in a document or a preference key is the member's name.</summary>
    public enum ID
    {
        Video = -1,
        Hearts = 0,
        Coins = 1,
        ExtraSlot = 2,
        Booster2 = 3,
        Booster3 = 4,
        Undo = 5,
        Return3 = 6,
        Shuffle = 7,
        Flashlight = 8,
        Magnet = 9,
        Energy = 10,
        Revenue = 11,
        Speed = 12,
        InfiniteHearts = 13,
        NoAds = 14,
    }

    public enum Type
    {
        InTangible = -1,
        Basic = 0,
        Booster = 1,
    }

    private static readonly Dictionary<string, ID> ByName = Enum.GetValues<ID>().ToDictionary(static id => id.ToString(), StringComparer.Ordinal);

    [JsonProperty("id")]
    [JsonConverter(typeof(Newtonsoft.Json.Converters.StringEnumConverter))]
    public ID id { get; set; }

    [JsonProperty("type")]
    [JsonConverter(typeof(Newtonsoft.Json.Converters.StringEnumConverter))]
    public Type type { get; set; }

    /// <summary>The lowest and highest value the registry keeps.</summary>
    [JsonProperty("range")]
    public CurrencyRange range { get; set; } = new();

    /// <summary>The icon's image name.</summary>
    [JsonProperty("icon")]
    public string icon { get; set; } = "";

    /// <summary>Raised with the new value when the value is set through the registry and changes.</summary>
    public event Action<int>? OnChanged;

    /// <summary>The stored value (the range's lowest when none is stored); setting clamps into the range.</summary>
    [JsonIgnore]
    public int current
    {
        get => Prefs.GetInt(id.ToString(), range.min);
        set
        {
            var clamped = Math.Clamp(value, range.min, Math.Max(range.min, range.max));
            if (clamped == current)
            {
                return;
            }

            Prefs.SetInt(id.ToString(), clamped);
            OnChanged?.Invoke(clamped);
        }
    }

    /// <summary>Reads a goods code by its exact member name; numbers and other spellings are refused.</summary>
    public static bool TryParseId(string? name, out ID id)
    {
        id = default;
        return name is not null && ByName.TryGetValue(name, out id);
    }

    public static bool IsId(string? name) => TryParseId(name, out _);

    public override string ToString() => $"{id} ({type}, {range.min}..{range.max})";
}

/// <summary>A currency's value range, written as [lowest, highest] in the registry.</summary>
[JsonConverter(typeof(CurrencyRangeConverter))]
public sealed class CurrencyRange
{
    public CurrencyRange()
    {
    }

    public CurrencyRange(int min, int max)
    {
        this.min = min;
        this.max = max;
    }

    public int min { get; set; }

    public int max { get; set; }

    public (int Min, int Max) AsPair() => (min, max);
}

internal sealed class CurrencyRangeConverter : JsonConverter<CurrencyRange>
{
    public override CurrencyRange ReadJson(JsonReader reader, System.Type objectType, CurrencyRange? existingValue, bool hasExistingValue, JsonSerializer serializer)
    {
        var values = serializer.Deserialize<int[]>(reader) ?? [];
        if (values.Length != 2)
        {
            throw new JsonSerializationException("A currency range is a list of two whole numbers: [lowest, highest].");
        }

        return new CurrencyRange(values[0], values[1]);
    }

    public override void WriteJson(JsonWriter writer, CurrencyRange? value, JsonSerializer serializer) =>
        serializer.Serialize(writer, value is null ? null : new[] { value.min, value.max });
}
