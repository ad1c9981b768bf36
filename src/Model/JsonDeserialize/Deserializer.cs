using Newtonsoft.Json;

namespace JsonDeserialize;

/// <summary>The root of a level document: one level ("Level") or several ("Levels").</summary>
public sealed class Deserializer
{
    /// <summary>Version of the level text; read by the level store only.</summary>
    [JsonProperty("Version")]
    public int Version;

    [JsonProperty("Level")]
    public Level? Level { get; set; }

    [JsonProperty("Levels")]
    public List<Levels?>? Levels { get; set; }

    /// <summary>
    /// Reads a level document text. Every failure is a <see cref="LevelDocumentException"/> that says what is
    /// wrong and where; a text over <see cref="LevelDocumentLimits.MaxDocumentLength"/> is refused unread.
    /// </summary>
    public static Deserializer FromJson(string json) =>
        DocumentReader.Read<Deserializer>(json ?? "", Converter.Settings) ?? throw new LevelDocumentException("The level document holds no object.");

    /// <summary>
    /// The board of the single-level form; null when the document has no "Level" or a board type other than 0
    /// and 1. Without a context the board gets a fresh one of its own, so its running indexes start at 0.
    /// </summary>
    public BoardMatrix.GameClasses.Board? LevelToGameBoard(BoardContext? context = null) =>
        Level is null ? null : ToBoard(Level, context);

    /// <summary>The board of the first entry of "Levels" with that number (a fresh context when none is given); null when there is none.</summary>
    public BoardMatrix.GameClasses.Board? ToGameBoard(int curlevel, BoardContext? context = null)
    {
        if (Levels is null)
        {
            return null;
        }

        for (var i = 0; i < Levels.Count; i++)
        {
            var level = Levels[i]?.GameLevel ?? throw new LevelDocumentException(Board.Format("Entry {0} of \"Levels\" has no \"Level\".", i));
            if (level.LevelNumber == curlevel)
            {
                return ToBoard(level, context);
            }
        }

        return null;
    }

    private static BoardMatrix.GameClasses.Board? ToBoard(Level level, BoardContext? context)
    {
        var board = level.Board ?? throw new LevelDocumentException("The level has no \"Board\".");
        return board.ToGameBoard(context ?? new BoardContext());
    }
}
