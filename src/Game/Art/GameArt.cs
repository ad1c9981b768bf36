/*
 * Serves the game's pictures as recipes looked up by name. The first use of Instance runs the
 * constructor, which registers the number tiles and then calls one Add method per group of
 * pictures; each stores a name with a lambda and draws nothing yet. TryGetRecipe then runs the
 * lambda behind a name on the first request and returns the same recipe from then on. Tile draws
 * the numbered tiles, and AddBoard covers the special tiles, walls, ramp slots and board frame,
 * some of them built on Card.
 */
using Quorvel.Engine;
using static Quorvel.Game.ArtKit;

namespace Quorvel.Game;

/// <summary>
/// Every image the game draws, as a recipe by name (the names are in <see cref="ArtNames"/>). Tiles are named by
/// colour and rank ("Red7"), with "Dark" added for a blocked tile ("Red7Dark"). Recipes are made on first use
/// and kept.
/// </summary>
public sealed partial class GameArt : IArtCatalogue
{
    /// <summary>
    /// The canvas side for tiles and board pieces. Several shapes in AddBoard use plain numbers
    /// measured for 128, such as the blocker's discs and the walls, so changing this value alone
    /// would put them out of place.
    /// </summary>
    public const int TileSize = 128;
    public const int MaxRank = ArtNames.MaxRank;

    // Made on first use, once every colour table of the partial files is set.
    private static readonly Lazy<GameArt> Made = new(() => new GameArt());

    /// <summary>
    /// The name is the first part of the tile's recipe name, so "Red" with rank 7 gives "Red7" and
    /// "Red7Dark". Renaming one here changes the names callers must ask for.
    /// </summary>
    private static readonly (string Name, Color Colour)[] TileColours =
    [
        ("Red", ArtKit.Red),
        ("Green", ArtKit.Green),
        ("Black", ArtKit.Black),
        ("Blue", ArtKit.Blue),
    ];

    /// <summary>
    /// Names match exactly, including case. Each Lazy keeps its recipe once made; if its lambda
    /// throws, that exception is kept as well and comes back on later requests.
    /// </summary>
    private readonly Dictionary<string, Lazy<ArtRecipe>> _recipes = new(StringComparer.Ordinal);

    private GameArt()
    {
        foreach (var (name, colour) in TileColours)
        {
            for (var rank = 1; rank <= MaxRank; rank++)
            {
                // The lambdas run after the loop has finished, and a for loop's variable is shared
                // by all its turns. Without the copy each tile would show MaxRank + 1.
                var r = rank;
                Add(name + rank, () => Tile(colour, r, dark: false));
                Add(name + rank + "Dark", () => Tile(colour, r, dark: true));
            }
        }

        AddBoard();
        AddTrain();
        AddEffects();
        AddIcons();
        AddInterface();
        AddLevelPopups();
        AddLobby();
        AddSaga();
        AddCoreGame();
    }

    public static GameArt Instance => Made.Value;

    public IEnumerable<string> Names => _recipes.Keys;

    /// <summary>
    /// The first request for a name does the drawing work, so an error in a builder surfaces here.
    /// An unknown name gives false and a null recipe despite the non-nullable type, so check the
    /// result before using it.
    /// </summary>
    public bool TryGetRecipe(string name, out ArtRecipe recipe)
    {
        if (_recipes.TryGetValue(name, out var made))
        {
            recipe = made.Value;
            return true;
        }

        recipe = null!;
        return false;
    }

    /// <summary>
    /// Assigning through the indexer means a name added twice keeps the later recipe without an
    /// error, so the order of the calls in the constructor decides which one wins.
    /// </summary>
    private void Add(string name, Func<ArtRecipe> make) => _recipes[name] = new Lazy<ArtRecipe>(make);

    /// <summary>A rounded card in its colour with its rank; a blocked tile is the same card in shade.</summary>
    private static ArtRecipe Tile(Color colour, int rank, bool dark)
    {
        const int s = TileSize;
        var face = dark ? Color.Lerp(colour, Color.Black, 0.55f) : colour;
        // Rim and shine are derived from face, not from colour, so a dark tile's edge and gloss
        // darken along with it.
        var rim = Color.Lerp(face, Color.Black, 0.35f);
        var shine = Color.Lerp(face, Color.White, dark ? 0.08f : 0.22f);
        var ink = dark ? new Color(1f, 1f, 1f, 0.45f) : Color.White;
        return new ArtRecipe(s, s,
        [
            new ArtRoundedRect(4, 8, s - 8, s - 10, 22, rim),
            new ArtRoundedRect(4, 4, s - 8, s - 14, 22, face),
            new ArtRoundedRect(12, 10, s - 24, 30, 14, shine.WithAlpha(0.35f)),
            new ArtText(rank.ToString(System.Globalization.CultureInfo.InvariantCulture), s / 2f, s / 2f - 2, rank >= 10 ? 58 : 66, ink),
        ]);
    }

    /// <summary>A blank card in the tiles' shape, for the special tiles and slots.</summary>
    private static IEnumerable<ArtShape> Card(Color face, float shineAlpha = 0.3f)
    {
        const int s = TileSize;
        yield return Box(4, 8, s - 8, s - 10, 22, Shade(face, 0.35f));
        yield return Box(4, 4, s - 8, s - 14, 22, face);
        yield return Box(12, 10, s - 24, 30, 14, A(Light(face, 0.25f), shineAlpha));
    }

    private void AddBoard()
    {
        const int s = TileSize;
        const float c = s / 2f;
        Add(ArtNames.Empty, () => Recipe(s, s, Of(Box(6, 6, s - 12, s - 12, 20, A(Ink, 0.22f)), Frame(6, 6, s - 12, s - 12, 20, A(White, 0.12f), 3))));

        Add(ArtNames.Unknown, () => Recipe(s, s, Card(Color.FromHex("#6E56CF")), Of(Text("?", c, c - 4, 72, White))));
        // Dark cards use the 0.55 that Tile uses for blocked tiles, with a fainter shine and a
        // see-through mark, so blocked special tiles look like blocked numbered ones.
        Add(ArtNames.UnknownDark, () => Recipe(s, s, Card(Shade(Color.FromHex("#6E56CF"), 0.55f), 0.1f), Of(Text("?", c, c - 4, 72, A(White, 0.45f)))));

        Add(ArtNames.Joker, () => Recipe(s, s, Card(Gold), Of(Star(c, c - 5, 40, 17, White), Star(c, c - 5, 26, 11, Light(Gold, 0.4f)))));
        Add(ArtNames.JokerDark, () => Recipe(s, s, Card(Shade(Gold, 0.55f), 0.1f), Of(Star(c, c - 5, 40, 17, A(White, 0.45f)))));

        Add(ArtNames.Blocker, () => Recipe(s, s, Of(
            Box(10, 96, s - 20, 22, 10, A(Ink, 0.25f)),
            Disc(40, 72, 30, Shade(Leaf, 0.2f)),
            Disc(88, 72, 30, Shade(Leaf, 0.2f)),
            Disc(64, 52, 36, Leaf),
            Disc(38, 66, 24, Leaf),
            Disc(90, 66, 24, Leaf),
            Disc(54, 40, 10, A(White, 0.3f)),
            Disc(84, 56, 6, Red),
            Disc(44, 80, 6, Red))));

        Add(ArtNames.Brick, () =>
        {
            var mortar = Color.FromHex("#8C5A3C");
            var brick = Color.FromHex("#C8643B");
            var shapes = new List<ArtShape> { Box(4, 4, s - 8, s - 8, 14, mortar) };
            for (var row = 0; row < 4; row++)
            {
                var y = 8 + row * 29;
                // Odd rows start 26 further left to stagger the joints.
                var offset = row % 2 == 0 ? 0 : -26;
                for (var x = 8 + offset; x < s - 8; x += 54)
                {
                    // Bricks are clipped to 8 and 120, and slivers of 6 or less are dropped. In an
                    // even row the third brick would run from 116 to 120, only 4 wide, so it is
                    // left out. In an odd row the first starts at -18 and is cut to 8 through 32,
                    // which is kept.
                    var x0 = Math.Max(8, x);
                    var x1 = Math.Min(s - 8, x + 50);
                    if (x1 - x0 > 6)
                    {
                        shapes.Add(Box(x0, y, x1 - x0, 25, 5, row % 2 == 0 ? brick : Light(brick, 0.08f)));
                    }
                }
            }

            return new ArtRecipe(s, s, shapes);
        });

        // Upright walls fill x 72 to 112 (left) or 16 to 56 (right), and the bottom wall fills y
        // 16 to 56. The two corner pieces use the same bands, so neighbouring pieces meet; move a
        // band in every piece that has it.
        var wall = Color.FromHex("#4A3F6B");
        var wallTop = Light(wall, 0.25f);
        Add(ArtNames.WallLeft, () => Recipe(s, s, Of(Box(72, 0, 40, s, 10, wall), Box(72, 0, 12, s, 6, wallTop))));
        Add(ArtNames.WallRight, () => Recipe(s, s, Of(Box(16, 0, 40, s, 10, wall), Box(44, 0, 12, s, 6, Shade(wall, 0.2f)))));
        Add(ArtNames.WallBottom, () => Recipe(s, s, Of(Box(0, 16, s, 40, 10, wall), Box(0, 16, s, 12, 6, wallTop))));
        Add(ArtNames.WallBottomLeft, () => Recipe(s, s, Of(Box(72, 0, 40, 56, 10, wall), Box(72, 16, 56, 40, 10, wall), Box(72, 16, 56, 12, 6, wallTop))));
        Add(ArtNames.WallBottomRight, () => Recipe(s, s, Of(Box(16, 0, 40, 56, 10, wall), Box(0, 16, 56, 40, 10, wall), Box(0, 16, 56, 12, 6, wallTop))));

        Add(ArtNames.RampSlot, () => Recipe(s, s, Of(Box(6, 6, s - 12, s - 12, 20, A(White, 0.16f)), Frame(6, 6, s - 12, s - 12, 20, A(White, 0.35f), 4))));
        Add(ArtNames.RampSlotWarning, () => Recipe(s, s, Of(Box(6, 6, s - 12, s - 12, 20, A(Red, 0.35f)), Frame(6, 6, s - 12, s - 12, 20, Light(Red, 0.3f), 5), Text("!", c, c, 64, A(White, 0.8f)))));
        Add(ArtNames.RampSlotLocked, () => Recipe(s, s, Of(Box(6, 6, s - 12, s - 12, 20, A(Ink, 0.7f)), Frame(6, 6, s - 12, s - 12, 20, A(White, 0.2f), 3)), Padlock(c, c - 4, 70, Gold)));
        Add(ArtNames.RampWarningBanner, () => Recipe(480, 96, Of(
            Box(0, 8, 480, 80, 40, Shade(Red, 0.2f)),
            Box(0, 0, 480, 80, 40, Red),
            Text("Ramp almost full!", 240, 40, 40, White))));
        // The border of 60 is wider than the corner radius of 48, so the curves lie wholly within
        // the corners and a plain middle of 72 remains between them.
        Add(ArtNames.BoardFrame, () => new ArtRecipe(192, 192, [Box(0, 0, 192, 192, 48, A(Ink, 0.55f)), Frame(4, 4, 184, 184, 44, A(White, 0.18f), 6)]) { Border = new(60, 60, 60, 60) });
    }
}
