/*
 * Turns a level document text into records through Json.NET and, when that fails, works out a
 * sentence saying what is wrong and where. Read and the public TryRead both go through the private
 * TryRead, which checks length and blankness first, then deserializes. Only after a JsonException
 * does Describe parse the text a second time, as plain JSON, to sort the failure into nesting,
 * broken syntax, trailing text or a value of the wrong kind. WrongKind settles the last case by
 * following the error's path, and DocumentPlace puts that path into words. Nothing is kept between
 * calls.
 */
using System.Globalization;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Newtonsoft.Json.Serialization;

namespace JsonDeserialize;

/// <summary>
/// Reads a level document text into records. A text over the size cap is refused before anything is read;
/// a text that cannot be read is refused with what is wrong and where, in words: the cell, row, cart or slot
/// and the key, what it holds and what belongs there.
/// </summary>
public static class DocumentReader
{
    /// <summary>
    /// Opens the message unless an UnknownNameException in the error chain supplies its own
    /// opening.
    /// </summary>
    private const string CannotBeRead = "The level document cannot be read";

    /// <summary>Reads the text; null for a document that is JSON null. A text that cannot be read raises <see cref="LevelDocumentException"/>.</summary>
    public static T? Read<T>(string text, JsonSerializerSettings settings)
        where T : class
    {
        if (TryRead(text, settings, out T? value, out var problem, out var lead))
        {
            return value;
        }

        // The problem is a clause without a full stop, so the sentence is closed here: a blank
        // text gives "The level document cannot be read: it is empty."
        throw new LevelDocumentException((lead ?? CannotBeRead) + ": " + problem + ".");
    }

    /// <summary>
    /// Reads the text; false with the problem in words ("the key "Rank" of cell (0, 1) of the grid holds the
    /// text "7"; a whole number belongs there") when it cannot.
    /// </summary>
    public static bool TryRead<T>(string text, JsonSerializerSettings settings, out T? value, out string problem)
        where T : class => TryRead(text, settings, out value, out problem, out _);

    /// <summary>
    /// Does the work for both public forms. The lead is set only when an unknown name caused the
    /// failure, so it can be null even when the result is false.
    /// </summary>
    private static bool TryRead<T>(string text, JsonSerializerSettings settings, out T? value, out string problem, out string? lead)
        where T : class
    {
        value = null;
        lead = null;
        // Comes before any parsing, so an oversized text costs no more than this comparison;
        // 1,000,000 characters pass and 1,000,001 do not.
        if (text.Length > LevelDocumentLimits.MaxDocumentLength)
        {
            problem = Format("it is {0} characters long; a level document has at most {1}", text.Length, LevelDocumentLimits.MaxDocumentLength);
            return false;
        }

        // Json.NET deserializes a blank text to null without an error, which would look the same
        // as a document that is JSON null.
        if (string.IsNullOrWhiteSpace(text))
        {
            problem = "it is empty";
            return false;
        }

        var serializer = JsonSerializer.Create(settings);
        // Overrides the settings: without it the serializer stops after the first complete value
        // and text behind it would go unnoticed.
        serializer.CheckAdditionalContent = true;
        try
        {
            using var reader = new JsonTextReader(new StringReader(text));
            // Assigned only when the whole text was read; if this throws, the value is still the
            // null set at the top.
            value = serializer.Deserialize<T>(reader);
            problem = "";
            return true;
        }
        catch (JsonException error)
        {
            lead = NameError(error)?.Message;
            problem = Describe(error, text, typeof(T), serializer);
            return false;
        }
    }

    /// <summary>
    /// Follows the InnerException chain from the error itself inwards, since Json.NET may wrap an
    /// exception in its own; null when the chain holds no unknown name.
    /// </summary>
    private static UnknownNameException? NameError(Exception? error)
    {
        for (; error is not null; error = error.InnerException)
        {
            if (error is UnknownNameException name)
            {
                return name;
            }
        }

        return null;
    }

    /// <summary>
    /// Reads the text again as plain JSON to tell a broken text from a value of the wrong kind, then names the
    /// first place on the reader's path whose value is not of the kind the records want there.
    /// </summary>
    private static string Describe(JsonException error, string text, Type rootType, JsonSerializer serializer)
    {
        // The same depth limit as the first read makes overly deep nesting fail here too. Date
        // parsing is off so that a text that looks like a date stays a text and is quoted as
        // written.
        using var reader = new JsonTextReader(new StringReader(text)) { MaxDepth = serializer.MaxDepth, DateParseHandling = DateParseHandling.None };
        JToken root;
        try
        {
            root = JToken.ReadFrom(reader);
        }
        catch (JsonReaderException broken)
        {
            // Json.NET throws the same exception type for nesting past the limit as for broken
            // syntax, so the depth reached is looked at before the text is called invalid.
            if (serializer.MaxDepth is { } depth && reader.Depth >= depth)
            {
                return Format("its objects and lists nest more than {0} deep", depth);
            }

            // The path is empty when the break is at the root, and then there is no inner place to
            // name.
            var inside = string.IsNullOrEmpty(broken.Path) ? "" : " (in " + DocumentPlace.Describe(broken.Path) + ")";
            return "it is not valid JSON: it breaks off or holds an unexpected character " + At(broken.LineNumber, broken.LinePosition) + inside;
        }

        try
        {
            // ReadFrom stops at the end of the root value. Comments may follow it; the first other
            // token ends the loop, and at the true end of the text the token type is None.
            while (reader.Read() && reader.TokenType == JsonToken.Comment)
            {
            }

            if (reader.TokenType != JsonToken.None)
            {
                return "more text follows the end of the document " + At(reader.LineNumber, reader.LinePosition);
            }
        }
        catch (JsonReaderException trailing)
        {
            // What follows the root need not be JSON at all, as in "{} x"; the reader then throws
            // instead of returning a token, and the answer is the same.
            return "more text follows the end of the document " + At(trailing.LineNumber, trailing.LinePosition);
        }

        // The text is sound JSON, so the first error must be about a value. An exception type
        // without a path gives "", which has no segments, and WrongKind then judges the root
        // alone.
        var path = error switch
        {
            JsonReaderException r => r.Path,
            JsonSerializationException s => s.Path,
            _ => null,
        } ?? "";
        return WrongKind(root, rootType, DocumentPlace.Segments(path), serializer.ContractResolver);
    }

    /// <summary>
    /// A line or position of 0 from the reader is shown as 1.
    /// </summary>
    private static string At(int line, int position) => Format("at line {0}, position {1}", Math.Max(1, line), Math.Max(1, position));

    /// <summary>
    /// Walks the path through the plain JSON and the records side by side; the first value whose kind (object,
    /// list, plain value) is not the one the records want is the one named, else the last value of the path.
    /// </summary>
    private static string WrongKind(JToken root, Type rootType, List<object> segments, IContractResolver resolver)
    {
        JToken? token = root;
        Type? type = rootType;
        // Here n is the number of segments already followed, and token and type are what lies at
        // that point. The loop ends at the latest when n equals the segment count, so segments[n]
        // below stays in range.
        for (var n = 0; ; n++)
        {
            var contract = type is null ? null : resolver.ResolveContract(Nullable.GetUnderlyingType(type) ?? type);
            // JSON null never clashes, and a plain value of the wrong sort, such as a text for a
            // number, does not either; these are named only as the end of the path. For
            // "Level.Board" with a list under "Level", the clash comes at n = 1: the key "Level"
            // of the document holds a list; an object belongs there.
            var clash = token is not null && token.Type != JTokenType.Null && contract switch
            {
                JsonObjectContract => token.Type != JTokenType.Object,
                JsonArrayContract => token.Type != JTokenType.Array,
                JsonPrimitiveContract => token.Type is JTokenType.Object or JTokenType.Array,
                _ => false,
            };
            if (clash || n == segments.Count || token is null || contract is null)
            {
                var where = DocumentPlace.Describe(segments.GetRange(0, n));
                var expected = Expected(type is null ? null : Nullable.GetUnderlyingType(type) ?? type, token);
                // A token is null when the key or index is absent from the JSON, and the expected
                // kind is null when the records have no such member; neither leaves anything to
                // compare.
                return token is null || expected is null ? where + " cannot be read" : where + " holds " + Found(token) + "; " + expected + " belongs there";
            }

            (token, type) = (contract, segments[n], token) switch
            {
                (JsonObjectContract record, string key, JObject json) => (json[key], record.Properties.GetClosestMatchProperty(key)?.PropertyType),
                (JsonArrayContract list, int index, JArray json) => (index < json.Count ? json[index] : null, list.CollectionItemType),
                _ => (null, null),
            };
        }
    }

    /// <summary>
    /// Words for what belongs at a place. The order matters: the enums with their own wording come
    /// before the general enum case, and string before the last line, because a string is itself
    /// IEnumerable and would be called a list.
    /// </summary>
    private static string? Expected(Type? type, JToken? found)
    {
        if (type is null)
        {
            return null;
        }

        if (type == typeof(int) || type == typeof(long) || type == typeof(BoardType))
        {
            // A whole number that still failed must be out of range: a Rank of 3000000000 is
            // answered with the limits, a Rank of "7" only with "a whole number".
            return found is { Type: JTokenType.Integer } ? "a whole number from -2147483648 to 2147483647" : "a whole number";
        }

        if (type == typeof(bool))
        {
            return "true or false";
        }

        if (type == typeof(string))
        {
            return "a text";
        }

        if (type == typeof(ElementEnum))
        {
            return "an element kind name (" + Names(typeof(ElementEnum)) + ")";
        }

        if (type == typeof(Group))
        {
            return "a colour name (" + Names(typeof(Group)) + ")";
        }

        if (type.IsEnum)
        {
            return "one of " + Names(type);
        }

        if (type == typeof(double) || type == typeof(float) || type == typeof(decimal))
        {
            return "a number";
        }

        return typeof(System.Collections.IEnumerable).IsAssignableFrom(type) ? "a list" : "an object";
    }

    /// <summary>
    /// Joins the names as a spoken list: Group gives "Black, Green, Red or Blue".
    /// </summary>
    private static string Names(Type enumType)
    {
        var names = Enum.GetNames(enumType);
        return names.Length == 1 ? names[0] : string.Join(", ", names[..^1]) + " or " + names[^1];
    }

    /// <summary>
    /// Numbers are printed through JValue, which also handles integers too large for a long.
    /// </summary>
    private static string Found(JToken token) => token.Type switch
    {
        JTokenType.Object => "an object",
        JTokenType.Array => "a list",
        JTokenType.Null or JTokenType.Undefined => "null",
        JTokenType.Boolean => token.Value<bool>() ? "true" : "false",
        JTokenType.String => "the text \"" + Shorten(token.Value<string>() ?? "") + "\"",
        JTokenType.Integer or JTokenType.Float => "the number " + Shorten(((JValue)token).ToString(CultureInfo.InvariantCulture)),
        _ => "a value that is no number, text, flag, object or list",
    };

    /// <summary>
    /// Keeps a long value from swamping the message: 41 characters become the first 40 and an
    /// ellipsis.
    /// </summary>
    private static string Shorten(string text) => text.Length <= 40 ? text : text[..40] + "…";

    private static string Format(string format, params object[] args) => string.Format(CultureInfo.InvariantCulture, format, args);
}

/// <summary>A place in a level document in words, from the reader's path ("Level.Board.Grid[2][3].Rank").</summary>
internal static class DocumentPlace
{
    /// <summary>"the key "Rank" of cell (2, 3) of the grid", "slot 1 of cart 0", "the key "Size" of the ramp".</summary>
    public static string Describe(string path) => Describe(Segments(path));

    /// <summary>
    /// Works as a small state machine: place is the wording so far and kind the state that decides
    /// what the next segment means. "Level.Board.Grid[2][3].Rank" goes root, level, board, grid,
    /// row, cell, and the last key is then put in front of "cell (2, 3) of the grid". No segments
    /// at all give "the document".
    /// </summary>
    internal static string Describe(List<object> segments)
    {
        var place = "the document";
        var kind = "root";
        var suffix = "";
        // Indexes remembered from outer segments, because the wording of an inner one replaces the
        // outer: a cell needs its row, a slot its cart.
        int row = 0, layer = 0, cart = 0;
        for (var i = 0; i < segments.Count; i++)
        {
            if (segments[i] is string key)
            {
                // A last key is quoted with the spelling of the text, even one the table below
                // knows, so "Level.Board.Grid" ends as the key "Grid" of the board.
                if (i == segments.Count - 1)
                {
                    return "the key \"" + key + "\" of " + place + suffix;
                }

                (place, kind) = (kind, key.ToLowerInvariant()) switch
                {
                    ("root" or "entry", "level") => ("the level", "level"),
                    ("root", "levels") => ("the list \"Levels\"", "levels"),
                    ("level", "board") => ("the board", "board"),
                    ("board", "grid") => ("the grid", "grid"),
                    ("board", "gridqueue") => ("the queue", "queue"),
                    ("board", "gridlayers") => ("the layers", "layers"),
                    ("layers", "grid") => ("the layers", "layerlist"),
                    ("board", "ramp") => ("the ramp", "ramp"),
                    ("board", "jumpingblockers") => ("the jumping blockers", "blockers"),
                    ("board", "train") => ("the train", "train"),
                    ("cartentry", "cart") => (place, "cart"),
                    ("cart", "task") => (Format("the task of cart {0}", cart), "task"),
                    ("task", "type") => (Format("the task type of cart {0}", cart), "type"),
                    ("type", "taskparameters") => (Format("the task parameters of cart {0}", cart), "parameters"),
                    ("task", "elements") => (Format("the slots of cart {0}", cart), "slots"),
                    ("cell", "pawns") => ("the stack in " + place, "stack"),
                    _ => ("the key \"" + key + "\" of " + place, "other"),
                };
                continue;
            }

            // Segments yields only strings and ints, so what is not a key is an index. The place
            // is joined on outside the format string, since it may hold a key from the document
            // and a brace in it would be taken for a placeholder.
            var index = (int)segments[i];
            (place, kind) = kind switch
            {
                "levels" => (Format("entry {0} of \"Levels\"", index), "entry"),
                "grid" => (Format("row {0} of the grid", row = index), "row"),
                "row" => (Format("cell ({0}, {1}) of the grid", row, index), "cell"),
                "queue" => (Format("entry {0} of the queue", index), "cell"),
                "layerlist" => (Format("layer {0}", layer = index), "layer"),
                "layer" => (Format("row {0} of layer {1}", row = index, layer), "layerrow"),
                "layerrow" => (Format("cell ({0}, {1}) of layer {2}", row, index, layer), "cell"),
                "stack" => (Format("tile {0} of ", index) + place, "cell"),
                "train" => (Format("cart {0}", cart = index), "cartentry"),
                "slots" => (Format("slot {0} of cart {1}", index, cart), "slot"),
                _ => (Format("entry {0} of ", index) + place, "other"),
            };
            // Later segments replace the place, so the entry is kept apart and added at the end:
            // "slot 1 of cart 0 in entry 2 of "Levels"".
            if (kind == "entry")
            {
                suffix = Format(" in entry {0} of \"Levels\"", index);
            }
        }

        // When the path stops at the entry itself, the place already says so and the suffix would
        // repeat it.
        return place + (kind == "entry" ? "" : suffix);
    }

    /// <summary>The keys (texts) and list indexes (numbers) of a reader's path, outermost first.</summary>
    internal static List<object> Segments(string path)
    {
        var segments = new List<object>();
        var i = 0;
        while (i < path.Length)
        {
            switch (path[i])
            {
                case '.':
                    i++;
                    break;
                // Json.NET writes keys with special characters in this quoted form:
                // "Board['a.b'][2]" gives "Board", "a.b" and 2. A backslash makes the next
                // character part of the key, so an escaped quote does not end it.
                case '[' when i + 1 < path.Length && path[i + 1] == '\'':
                    var key = new System.Text.StringBuilder();
                    for (i += 2; i < path.Length && path[i] != '\''; i++)
                    {
                        if (path[i] == '\\' && i + 1 < path.Length)
                        {
                            i++;
                        }

                        key.Append(path[i]);
                    }

                    segments.Add(key.ToString());
                    // Steps over the closing quote and bracket; on a path cut short this passes
                    // the end, which also stops the loop.
                    i += 2;
                    break;
                case '[':
                    var end = path.IndexOf(']', i);
                    end = end == -1 ? path.Length : end;
                    // Only plain digits count as an index; anything else, or a number too large
                    // for an int, becomes 0.
                    segments.Add(int.TryParse(path.AsSpan(i + 1, end - i - 1), NumberStyles.None, CultureInfo.InvariantCulture, out var index) ? index : 0);
                    i = end + 1;
                    break;
                default:
                    // The current character is neither a dot nor a bracket, so the key has at
                    // least one character and the loop moves on.
                    var stop = path.IndexOfAny(['.', '['], i);
                    stop = stop == -1 ? path.Length : stop;
                    segments.Add(path[i..stop]);
                    i = stop;
                    break;
            }
        }

        return segments;
    }

    private static string Format(string format, params object[] args) => string.Format(CultureInfo.InvariantCulture, format, args);
}
