using BoardMatrix.GameClasses;
using Quorvel.Engine;
using Quorvel.Game;

/// <summary>
/// The tile images the board, ramp and train views draw with, as the scene sets them, and the rule each view
/// uses to choose an image for an element by its exact kind. A lookup that finds no image answers null, and
/// the view then leaves its cell as it was.
/// </summary>
public sealed class TileArt
{
    /// <summary>Face-up free tiles, named colour name + rank ("Red7").</summary>
    public TilePalette _availableTiles = new(ArtNames.TileColours.SelectMany(c => Enumerable.Range(1, ArtNames.MaxRank).Select(r => ArtNames.Tile(c, r))));

    /// <summary>Face-up blocked tiles, named colour name + rank + "Dark" ("Red7Dark").</summary>
    public TilePalette _blockedTiles = new(ArtNames.TileColours.SelectMany(c => Enumerable.Range(1, ArtNames.MaxRank).Select(r => ArtNames.TileDark(c, r))));

    public string _unknownPawn = ArtNames.Unknown;
    public string _unknownPawnBlocked = ArtNames.UnknownDark;

    /// <summary>An empty cell, a stack's cell and the empty cells of the strips; the queue tap looks for its name.</summary>
    public string _emptyTile = ArtNames.Empty;

    public string _brickWall = ArtNames.Brick;
    public string _blocker = ArtNames.Blocker;
    public string _joker = ArtNames.Joker;
    public string _jokerBlocked = ArtNames.JokerDark;

    /// <summary>The scene's default set.</summary>
    public static TileArt Default { get; } = new();

    /// <summary>The colour's name followed by the rank in decimal digits (Red7); any other colour gives the empty name.</summary>
    public static string TileNameToCardName(Pawn pawn) => ArtNames.Tile(pawn.Group.ToString(), pawn.RankNumber);

    /// <summary>The free face-up image of a tile, or null when there is none.</summary>
    public string? Available(Pawn pawn) => _availableTiles.Find(TileNameToCardName(pawn));

    /// <summary>A board cell of a flat board, by the element's exact kind.</summary>
    public string? FlatCell(GameElement? element) => element switch
    {
        null => null,
        { Kind: ElementKind.Pawn } when element is Pawn { IsJoker: true } => element.Blocked ? _jokerBlocked : _joker,
        { Kind: ElementKind.Pawn } => FaceOf((Pawn)element),
        { Kind: ElementKind.Stack } or { Kind: ElementKind.Empty } => _emptyTile,
        { Kind: ElementKind.Blocker } => _blocker,
        { Kind: ElementKind.Brick } => _brickWall,
        _ => null,
    };

    /// <summary>A cell of a layer of a layered board: the layered view has no joker, stack or blocker images.</summary>
    public string? LayerCell(GameElement? element) => element switch
    {
        null => null,
        { Kind: ElementKind.Pawn } when element is Pawn { IsJoker: true } => null,
        { Kind: ElementKind.Pawn } => FaceOf((Pawn)element),
        { Kind: ElementKind.Empty } => _emptyTile,
        { Kind: ElementKind.Brick } => _brickWall,
        _ => null,
    };

    /// <summary>A tile on the ramp, in a cart, the revive row or the queue: always its free face (a joker its own image).</summary>
    public string? FaceUp(GameElement? element) => element switch
    {
        { Kind: ElementKind.Pawn } when element is Pawn { IsJoker: true } => element.Blocked ? _jokerBlocked : _joker,
        { Kind: ElementKind.Pawn } => Available((Pawn)element),
        _ => null,
    };

    private string? FaceOf(Pawn pawn) => (pawn.Blocked, pawn.IsUnknown) switch
    {
        (true, true) => _unknownPawnBlocked,
        (true, false) => _blockedTiles.Find(TileNameToCardName(pawn) is { Length: > 0 } name ? name + "Dark" : null),
        (false, true) => _unknownPawn,
        (false, false) => Available(pawn),
    };
}
