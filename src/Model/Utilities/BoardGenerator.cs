using JsonDeserialize;

namespace BoardMatrix.Utilities;

public sealed class BoardGeneratorConfig
{
    public int GridWidth { get; set; }

    public int GridHeight { get; set; }

    public int RampSize { get; set; }
}

/// <summary>The board factory: a level document text in, a <see cref="GameClasses.Board"/> out.</summary>
public sealed class BoardGenerator
{
    public enum GenerationType
    {
        Code = 0,
        Json = 1,
    }

    private readonly BoardGeneratorConfig? _config;
    private readonly GenerationType _generationType;

    public BoardGenerator(GenerationType generationType = GenerationType.Code, BoardGeneratorConfig? config = null)
    {
        _generationType = generationType;
        _config = config;
    }

    public GenerationType Generation => _generationType;

    public BoardGeneratorConfig? Config => _config;

    /// <summary>
    /// Reads the single-level form of a document into a board. The board reaches the scene and the overlay
    /// through <paramref name="context"/> (a new context with no scene when none is given); its running indexes
    /// go on from the values the context holds. Null when the document has no "Level" or an unknown board
    /// type; a bad document raises <see cref="LevelDocumentException"/>.
    /// </summary>
    public GameClasses.Board? GenerateBoardFronJSON(int levelNumber, string jsonText, BoardContext? context = null) =>
        Deserializer.FromJson(jsonText).LevelToGameBoard(context ?? new BoardContext());
}
