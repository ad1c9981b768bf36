using System.Globalization;
using JsonDeserialize;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Quorvel.LevelChecker;

/// <summary>
/// One level text as the game reads it: the model's reading of the board, and the members around it that the
/// level store reads ("Version", "LevelNumber", "LevelDifficulty").
/// </summary>
public sealed class LevelDocument
{
    private LevelDocument(string path, string text, Deserializer root, JObject json)
    {
        Path = path;
        Text = text;
        Root = root;
        Json = json;
    }

    public string Path { get; }

    public string Text { get; }

    /// <summary>The model's reading; boards are built from it afresh for every game.</summary>
    public Deserializer Root { get; }

    public JObject Json { get; }

    public int? Version => Json["Version"]?.Type == JTokenType.Integer ? Json["Version"]!.Value<int>() : null;

    public int LevelNumber => Root.Level?.LevelNumber ?? 0;

    public int? Difficulty => Json["Level"]?["LevelDifficulty"] is { Type: JTokenType.Integer } value ? value.Value<int>() : null;

    public JObject? BoardJson => Json["Level"]?["Board"] as JObject;

    /// <summary>The name of the file without its extension ("level_12").</summary>
    public string Name => System.IO.Path.GetFileNameWithoutExtension(Path);

    /// <summary>Reads a level text; a text the game cannot read raises <see cref="LevelDocumentException"/>.</summary>
    public static LevelDocument Parse(string path, string text)
    {
        var root = Deserializer.FromJson(text);
        if (root.Level is null)
        {
            throw new LevelDocumentException("The document has no \"Level\": the game builds no board from it.");
        }

        JObject json;
        try
        {
            json = JObject.Parse(text);
        }
        catch (JsonException error)
        {
            throw new LevelDocumentException("The level document cannot be read: " + error.Message, error);
        }

        var document = new LevelDocument(path, text, root, json);
        if (root.LevelToGameBoard(new BoardContext()) is null)
        {
            throw new LevelDocumentException("The board type gives no board.");
        }

        return document;
    }

    public static LevelDocument Load(string path) => Parse(path, File.ReadAllText(path));

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Name} (level {LevelNumber})");
}
