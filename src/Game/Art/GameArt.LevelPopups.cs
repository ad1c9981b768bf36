/*
 * Draws the hard-level, lost-heart and full-ramp art from layered shapes. AddLevelPopups hands Add
 * four factories; HardBadge and FullRamp are iterators, so their shapes are made only as a recipe
 * reads them. Shapes are listed back to front, with coordinates written for each picture's fixed
 * size, so a new size needs new coordinates.
 */
using Quorvel.Engine;
using static Quorvel.Game.ArtKit;

namespace Quorvel.Game;

public sealed partial class GameArt
{
    /// <summary>The pictures of the level start and end popups: the hard-level badge and title, the lost heart, the full ramp.</summary>
    private void AddLevelPopups()
    {
        Add(ArtNames.HardLevelBadge, () => Recipe(490, 450, HardBadge()));
        Add(ArtNames.HardLevelTitle, () => Recipe(860, 215, Of(
            Text("HARD LEVEL", 430, 118, 150, Shade(Red, 0.55f)),
            Text("HARD LEVEL", 430, 106, 150, Gold))));
        // The crack is cream paint over the heart, not a hole, so it stays cream on any
        // background.
        Add(ArtNames.BrokenHeart, () => Recipe(256, 256, Heart(128, 134, 230, Red), Of(
            Poly(Cream, 122, 40, 144, 96, 112, 140, 146, 196, 128, 236, 134, 196, 100, 140, 130, 96, 108, 44))));
        Add(ArtNames.RampFull, () => Recipe(820, 250, FullRamp()));
    }

    /// <summary>A red shield with flames behind it and a skull on its face.</summary>
    private static IEnumerable<ArtShape> HardBadge()
    {
        yield return Poly(Orange, 60, 200, 110, 40, 150, 150, 200, 10, 245, 120, 290, 10, 340, 150, 380, 40, 430, 200, 400, 300, 90, 300);
        yield return Poly(Gold, 110, 220, 150, 110, 190, 190, 245, 70, 300, 190, 340, 110, 380, 220, 350, 300, 140, 300);
        yield return Poly(Shade(Red, 0.45f), 245, 110, 400, 160, 390, 300, 245, 440, 100, 300, 90, 160);
        yield return Poly(Red, 245, 100, 385, 150, 375, 290, 245, 420, 115, 290, 105, 150);
        yield return Poly(A(White, 0.18f), 245, 100, 385, 150, 380, 190, 245, 150, 110, 190, 105, 150);
        yield return Disc(245, 250, 80, Cream);
        yield return Box(195, 290, 100, 70, 18, Cream);
        yield return Disc(215, 250, 24, Ink);
        yield return Disc(275, 250, 24, Ink);
        yield return Poly(Ink, 245, 280, 258, 305, 232, 305);
        // The teeth keep to the badge's axis at x 245: 212, 239 and 266 plus half of 12 give 218,
        // 245 and 272.
        yield return Box(212, 330, 12, 28, 4, Shade(Cream, 0.35f));
        yield return Box(239, 330, 12, 28, 4, Shade(Cream, 0.35f));
        yield return Box(266, 330, 12, 28, 4, Shade(Cream, 0.35f));
    }

    /// <summary>Seven ramp slots full of tiles; the last three float up with an arrow above them.</summary>
    private static IEnumerable<ArtShape> FullRamp()
    {
        Color[] tiles = [Red, Blue, Green, Color.FromHex("#2B2F3A"), Red, Green, Blue];
        yield return Box(10, 150, 800, 96, 28, A(Ink, 0.75f));
        for (var i = 0; i < tiles.Length; i++)
        {
            // Slots are 112 apart, 96 of tile and 16 of gap. Tiles 4 to 6 move up from y 160 to
            // 62, and a faint box marks each slot they left.
            var x = 22 + i * 112;
            var lifted = i >= 4;
            var y = lifted ? 62 : 160;
            if (lifted)
            {
                yield return Box(x, 160, 96, 76, 16, A(White, 0.18f));
            }

            yield return Box(x, y + 6, 96, 76, 16, Shade(tiles[i], 0.35f));
            yield return Box(x, y, 96, 76, 16, tiles[i]);
            yield return Text((i + 3).ToString(System.Globalization.CultureInfo.InvariantCulture), x + 48, y + 38, 44, White);
        }

        // The arrow starts at 470, the x of tile 4 (22 + 4 * 112), so it has to move if another
        // tile becomes the first lifted one.
        yield return Box(470, 18, 300, 14, 7, Gold);
        yield return Poly(Gold, 770, 4, 806, 25, 770, 46);
    }
}
