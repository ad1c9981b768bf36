using Newtonsoft.Json;

namespace JsonDeserialize;

/// <summary>The message of an unknown kind or colour name, kept exactly as the level tools know it; the refusal adds where.</summary>
internal sealed class UnknownNameException : JsonSerializationException
{
    public UnknownNameException(string message, JsonReader reader)
        : base(message, reader.Path, (reader as IJsonLineInfo)?.LineNumber ?? 0, (reader as IJsonLineInfo)?.LinePosition ?? 0, null)
    {
    }
}

/// <summary>Reads and writes element kind names, in the order the kinds are most often met.</summary>
public sealed class ElementEnumConverter : JsonConverter
{
    public static readonly ElementEnumConverter Singleton = new();

    private static readonly (string Name, ElementEnum Value)[] Names =
    [
        ("Pawn", ElementEnum.Pawn),
        ("PawnUnknown", ElementEnum.PawnUnknown),
        ("Joker", ElementEnum.Joker),
        ("Empty", ElementEnum.Empty),
        ("Placeholder", ElementEnum.Placeholder),
        ("Counter", ElementEnum.Counter),
        ("Brick", ElementEnum.Brick),
        ("Blocker", ElementEnum.Blocker),
        ("Stack", ElementEnum.Stack),
    ];

    public override bool CanConvert(Type objectType) => objectType == typeof(ElementEnum) || objectType == typeof(ElementEnum?);

    public override object? ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer)
    {
        if (reader.TokenType == JsonToken.Null)
        {
            return objectType == typeof(ElementEnum?) ? null : default(ElementEnum);
        }

        if (reader.TokenType == JsonToken.String && reader.Value is string text)
        {
            foreach (var (name, value) in Names)
            {
                if (string.Equals(text, name, StringComparison.Ordinal))
                {
                    return value;
                }
            }
        }

        throw new UnknownNameException("Cannot unmarshal type ElementEnum", reader);
    }

    public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer)
    {
        if (value is ElementEnum kind)
        {
            writer.WriteValue(kind.ToString());
        }
        else
        {
            writer.WriteNull();
        }
    }
}

/// <summary>Reads and writes colour names.</summary>
public sealed class GroupConverter : JsonConverter
{
    public static readonly GroupConverter Singleton = new();

    public override bool CanConvert(Type objectType) => objectType == typeof(Group) || objectType == typeof(Group?);

    public override object? ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer)
    {
        if (reader.TokenType == JsonToken.Null)
        {
            return objectType == typeof(Group?) ? null : default(Group);
        }

        if (reader.TokenType == JsonToken.String && reader.Value is string text)
        {
            switch (text)
            {
                case "Black":
                    return Group.Black;
                case "Green":
                    return Group.Green;
                case "Red":
                    return Group.Red;
                case "Blue":
                    return Group.Blue;
            }
        }

        throw new UnknownNameException("Cannot unmarshal type Group", reader);
    }

    public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer)
    {
        if (value is Group group)
        {
            writer.WriteValue(group.ToString());
        }
        else
        {
            writer.WriteNull();
        }
    }
}

/// <summary>
/// Whole numbers, the board type and flags are read only from JSON numbers and true / false: a text such as
/// "7" or "true" where a number or a flag belongs is refused, as is a number with a fraction or one beyond
/// the whole-number range, and a null where no null is allowed.
/// </summary>
public sealed class StrictValueConverter : JsonConverter
{
    public static readonly StrictValueConverter Singleton = new();

    public override bool CanWrite => false;

    public override bool CanConvert(Type objectType) =>
        objectType == typeof(int) || objectType == typeof(int?) || objectType == typeof(bool) || objectType == typeof(BoardType);

    public override object? ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer)
    {
        switch (reader.TokenType)
        {
            case JsonToken.Null when objectType == typeof(int?):
                return null;
            case JsonToken.Boolean when objectType == typeof(bool):
                return reader.Value;
            case JsonToken.Integer when objectType != typeof(bool) && WholeNumber(reader.Value) is { } number:
                return objectType == typeof(BoardType) ? (BoardType)number : number;
        }

        throw new JsonSerializationException("A value of the wrong kind.", reader.Path, (reader as IJsonLineInfo)?.LineNumber ?? 0, (reader as IJsonLineInfo)?.LinePosition ?? 0, null);
    }

    /// <summary>The reader gives whole numbers as 64-bit values, or as big integers beyond that.</summary>
    private static int? WholeNumber(object? value) => value is long number and >= int.MinValue and <= int.MaxValue ? (int)number : null;

    public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer) => throw new NotSupportedException();
}

/// <summary>The one settings object of the level reader (the level store's meta reader uses it too).</summary>
public static class Converter
{
    /// <summary>
    /// The two name readers and the strict reader of numbers and flags; metadata keys ("$type", "$id", ...) are
    /// ordinary keys and so ignored; type names are never honoured; texts are never read as dates; nesting is
    /// bounded.
    /// </summary>
    public static readonly JsonSerializerSettings Settings = new()
    {
        MetadataPropertyHandling = MetadataPropertyHandling.Ignore,
        TypeNameHandling = TypeNameHandling.None,
        DateParseHandling = DateParseHandling.None,
        MaxDepth = 64,
        Converters = { ElementEnumConverter.Singleton, GroupConverter.Singleton, StrictValueConverter.Singleton },
    };
}
