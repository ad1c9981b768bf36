using Quorvel.Engine;

namespace Quorvel.Game;

/// <summary>
/// Every image the game draws, as a recipe by name. Tiles are named by colour and rank ("Red7"), with "Dark"
/// added for a blocked tile ("Red7Dark").
/// </summary>
public sealed class GameArt : IArtCatalogue
{
    public const int TileSize = 128;
    public const int MaxRank = 13;

    private static readonly (string Name, Color Colour)[] TileColours =
    [
        ("Red", Color.FromHex("#E5484D")),
        ("Green", Color.FromHex("#30A46C")),
        ("Black", Color.FromHex("#2B2F3A")),
        ("Blue", Color.FromHex("#3E63DD")),
    ];

    // Made after the colour table above, which its constructor reads.
    public static readonly GameArt Instance = new();

    private readonly Dictionary<string, Func<ArtRecipe>> _recipes = new(StringComparer.Ordinal);

    private GameArt()
    {
        foreach (var (name, colour) in TileColours)
        {
            for (var rank = 1; rank <= MaxRank; rank++)
            {
                var r = rank;
                _recipes[name + rank] = () => Tile(colour, r, dark: false);
                _recipes[name + rank + "Dark"] = () => Tile(colour, r, dark: true);
            }
        }
    }

    public IEnumerable<string> Names => _recipes.Keys;

    public bool TryGetRecipe(string name, out ArtRecipe recipe)
    {
        if (_recipes.TryGetValue(name, out var make))
        {
            recipe = make();
            return true;
        }

        recipe = null!;
        return false;
    }

    /// <summary>A rounded card in its colour with its rank; a blocked tile is the same card in shade.</summary>
    private static ArtRecipe Tile(Color colour, int rank, bool dark)
    {
        const int s = TileSize;
        var face = dark ? Color.Lerp(colour, Color.Black, 0.55f) : colour;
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
}
