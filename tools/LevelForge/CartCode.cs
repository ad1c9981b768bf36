using System.Globalization;
using System.Text.RegularExpressions;

namespace Quorvel.LevelForge;

/// <summary>One cart of a plan, from its code (see <see cref="Parse"/>).</summary>
public sealed partial record CartCode(char Kind, int Size, string? Colour, int Fills, int? Rank)
{
    [GeneratedRegex(@"^(?<kind>[GSNRKCPM])(?<size>\d)(?<colour>[RGBK])?(?:=(?<rank>\d+))?(?:x(?<fills>\d))?$")]
    private static partial Regex Code();

    /// <summary>
    /// "G3" a group of three (of a random colour, or "G3R" red), "S3" a set of any rank ("S3x2" filled twice),
    /// "N3" a set of one rank ("N3=7"), "R3" a run in one colour ("R3x2"), "K4" a run around a known tile,
    /// "C4" a one-colour run around a known tile, "P3" a one-colour run of placeholders, "M3x2" two merges of three.
    /// </summary>
    public static List<CartCode> Parse(string carts) =>
        carts.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(code =>
        {
            var match = Code().Match(code);
            if (!match.Success)
            {
                throw new FormatException("Not a cart code: " + code);
            }

            var colour = match.Groups["colour"].Success
                ? match.Groups["colour"].Value switch { "R" => "Red", "G" => "Green", "B" => "Blue", _ => "Black" }
                : null;
            return new CartCode(
                match.Groups["kind"].Value[0],
                int.Parse(match.Groups["size"].Value, CultureInfo.InvariantCulture),
                colour,
                match.Groups["fills"].Success ? int.Parse(match.Groups["fills"].Value, CultureInfo.InvariantCulture) : 1,
                match.Groups["rank"].Success ? int.Parse(match.Groups["rank"].Value, CultureInfo.InvariantCulture) : null);
        }).ToList();
}
