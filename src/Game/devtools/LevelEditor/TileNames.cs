using System.Globalization;
using BoardMatrix.GameClasses;
using Quorvel.Game;

/// <summary>
/// The level editor's rules between tile faces and tiles: a face is named by its colour and rank ("Green12"), and
/// its blocked face by that name and "Dark" ("Green12Dark").
/// </summary>
public static class TileNames
{
    public const string DarkSuffix = "Dark";

    /// <summary>The colour name followed by the rank (Green12); for any other colour than the four tile colours, the empty name.</summary>
    public static string TileNameToCardName(int rank, string colourName) => ArtNames.Tile(colourName, rank);

    /// <summary>
    /// The tile a face name stands for: the rank is every digit of the name read as one number, it is blocked when
    /// the name holds "Dark", and its colour is the start of the name before the digits (and "Dark"). A name
    /// without digits, or whose start is not one of the four tile colours, stands for no tile: a hidden-colour
    /// tile is never made, since no level document can hold one.
    /// </summary>
    public static Pawn? SpriteNameToPawn(string? name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return null;
        }

        var digits = new string(name.Where(char.IsAsciiDigit).ToArray());
        if (digits.Length == 0 || !int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out var rank))
        {
            return null;
        }

        var blocked = name.Contains(DarkSuffix, StringComparison.Ordinal);
        var length = name.Length - digits.Length - (blocked ? DarkSuffix.Length : 0);
        if (length <= 0)
        {
            return null;
        }

        var colour = name[..length];
        if (Array.IndexOf(ArtNames.TileColours, colour) < 0)
        {
            return null;
        }

        return new Pawn(rank, Enum.Parse<Group>(colour), blocked, false, false, false, false);
    }
}
