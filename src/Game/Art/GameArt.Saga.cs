/*
 * Registers and draws the pictures of the scrolling saga map: one long ground section per theme,
 * the markers and skull badges on it, and the bridges between themes. AddSaga registers the
 * sections and badges, while AddLobby registers the bridges and calls SagaSeam for them.
 * SagaSection looks up its theme in Grounds, lays the ground and its patches, then asks Decoration
 * for each thing standing at the sides. SagaSeam takes its two colours from the same table, so a
 * bridge matches the sections it joins.
 */
using Quorvel.Engine;
using static Quorvel.Game.ArtKit;

namespace Quorvel.Game;

public sealed partial class GameArt
{
    /// <summary>The ground of a map section per theme: its base, its patches, and the tone of what stands on it.</summary>
    private static readonly Dictionary<string, (Color Base, Color Patch, Color Deco, Color Extra)> Grounds = new()
    {
        ["Plane"] = (Color.FromHex("#9BD98A"), Color.FromHex("#86CC76"), Leaf, Color.FromHex("#FFE08A")),
        ["Meadow"] = (Color.FromHex("#7CC794"), Color.FromHex("#68B882"), Color.FromHex("#2F7D4A"), Pink),
        ["Desert"] = (Color.FromHex("#F2CF8F"), Color.FromHex("#E8BE74"), Color.FromHex("#5E9E4A"), Color.FromHex("#C4823A")),
        ["Harbor"] = (Color.FromHex("#F2D59B"), Color.FromHex("#E9C884"), Color.FromHex("#4FA3E0"), White),
        ["Snow"] = (Color.FromHex("#EEF4FF"), Color.FromHex("#DCE6F7"), Color.FromHex("#3F7D5C"), Color.FromHex("#B8C9E6")),
        ["Night"] = (Color.FromHex("#3A4A80"), Color.FromHex("#33427A"), Color.FromHex("#243566"), Color.FromHex("#FFE9A8")),
    };

    /// <summary>
    /// Each lambda runs on the first request for its picture, so a theme missing from Grounds fails
    /// then and not here.
    /// </summary>
    private void AddSaga()
    {
        foreach (var theme in ArtNames.SagaThemes)
        {
            var t = theme;
            Add(ArtNames.SagaSection(t), () => SagaSection(t));
        }

        Add(ArtNames.SagaPathDot, () => Recipe(48, 48, Of(Disc(24, 27, 18, A(Ink, 0.25f)), Disc(24, 24, 18, A(White, 0.92f)), Disc(19, 19, 5, White))));
        // The point of the pin and the middle of its shadow are both at (75, 172), so that is the
        // spot the marker stands on. The triangle comes before the discs because the red head has
        // to hide its flat top at y = 118.
        Add(ArtNames.SagaMarker, () => Recipe(150, 180, Of(
            new ArtEllipse(75, 172, 30, 8, A(Ink, 0.3f)),
            Poly(Shade(Red, 0.25f), 40, 118, 110, 118, 75, 172),
            Disc(75, 72, 70, Shade(Red, 0.25f)),
            Disc(75, 68, 70, Red),
            Disc(75, 68, 58, White),
            Disc(48, 36, 10, A(White, 0.6f)))));
        Add(ArtNames.SkullHard, () => Skull(Red));
        Add(ArtNames.SkullHarder, () => Skull(Shade(Red, 0.3f)));
        Add(ArtNames.SkullHardest, () => Skull(Purple));
        Add(ArtNames.SkullClear, () => Skull(Stone));
        Add(ArtNames.NavTab, () => Sliced(200, 160, 40, Of(Box(8, 8, 184, 144, 36, A(White, 0.22f)), Frame(8, 8, 184, 144, 36, A(White, 0.55f), 4))));
        Add(ArtNames.EndOfMap, () => Recipe(256, 160, Of(
            Box(8, 16, 240, 136, 28, A(Ink, 0.25f)),
            Box(8, 8, 240, 136, 28, Cream),
            Star(128, 60, 34, 15, Gold),
            Star(66, 78, 16, 7, Light(Gold, 0.3f)),
            Star(190, 78, 16, 7, Light(Gold, 0.3f)),
            Box(48, 106, 160, 14, 7, A(Gold, 0.7f)))));
    }

    /// <summary>
    /// A map section: the theme's ground with soft patches, and things standing along both sides (where no level
    /// button stands); the top and the foot of a section match, so sections of one theme join without a seam.
    /// </summary>
    private static ArtRecipe SagaSection(string theme)
    {
        const int w = 360;
        const int h = 1280;
        var (ground, patch, deco, extra) = Grounds[theme];
        var shapes = new List<ArtShape> { Box(0, 0, w, h, 0, ground) };
        // Large patches stand at y = 80, 240 and so on to 1200, changing sides each turn. A
        // smaller, fainter one goes 80 lower on the other side, halfway to the next large patch.
        for (var i = 0; i < 8; i++)
        {
            var y = 80 + i * 160;
            var left = i % 2 == 0;
            shapes.Add(new ArtEllipse(left ? 40 : 320, y, 120, 70, patch));
            shapes.Add(new ArtEllipse(left ? 300 : 70, y + 80, 60, 34, A(patch, 0.7f)));
        }

        for (var i = 0; i < 8; i++)
        {
            var y = 70f + i * 160f;
            var x = i % 2 == 0 ? 36f : 324f;
            shapes.AddRange(Decoration(theme, x, y, deco, extra, i));
            // The last turn gets no second decoration: it would stand at 1190 + 90 = 1280, right
            // on the foot of the section, and be cut in two.
            if (i < 7)
            {
                var x2 = i % 2 == 0 ? 322f : 34f;
                // Adding 3 keeps the remainder by 3 but flips odd and even. Both things of one
                // turn are thus the same variant in "Desert", "Plane" and "Meadow", while in
                // "Harbor" they differ, which puts the boats on the left and the white discs on
                // the right.
                shapes.AddRange(Decoration(theme, x2, y + 90f, deco, extra, i + 3));
            }
        }

        return new ArtRecipe(w, h, shapes);
    }

    /// <summary>One thing standing on the map: a tree, a cactus, a boat on a pool, a pine with snow, a lamp of stars.</summary>
    private static IEnumerable<ArtShape> Decoration(string theme, float x, float y, Color deco, Color extra, int i)
    {
        switch (theme)
        {
            case "Desert":
                if (i % 3 == 0)
                {
                    return Of(new ArtEllipse(x, y + 30, 22, 6, A(Ink, 0.15f)), Box(x - 7, y - 26, 14, 56, 7, deco), Box(x - 22, y - 10, 10, 26, 5, deco), Box(x + 12, y - 16, 10, 22, 5, deco));
                }

                return Of(new ArtEllipse(x, y + 16, 28, 10, A(Ink, 0.12f)), Disc(x - 6, y, 16, extra), Disc(x + 10, y + 4, 12, Light(extra, 0.15f)));
            case "Harbor":
                if (i % 2 == 0)
                {
                    return Of(new ArtEllipse(x, y, 40, 22, deco), new ArtEllipse(x - 8, y - 4, 18, 6, A(White, 0.35f)), Poly(Wood, x - 18, y + 2, x + 18, y + 2, x + 10, y + 12, x - 10, y + 12), Poly(extra, x, y - 22, x, y, x + 14, y));
                }

                return Of(Disc(x, y, 10, White), Disc(x + 14, y + 6, 7, White), Disc(x - 10, y + 8, 6, A(White, 0.8f)));
            case "Snow":
                return Of(new ArtEllipse(x, y + 34, 24, 6, A(Ink, 0.12f)), Box(x - 4, y + 18, 8, 16, 2, Wood), Poly(deco, x, y - 34, x - 26, y + 20, x + 26, y + 20), Poly(White, x, y - 34, x - 12, y - 8, x + 12, y - 8));
            case "Night":
                return Of(Star(x, y, 9, 4, extra), Disc(x + 16, y + 22, 3, A(White, 0.8f)), Disc(x - 14, y + 30, 2, A(White, 0.6f)));
            // Serves "Plane" and "Meadow", the two keys of Grounds without a case above. They
            // share shapes and differ in the colours passed in; every third i gives flowers in
            // place of a tree.
            default:
                if (i % 3 == 2)
                {
                    return Of(Disc(x, y, 8, extra), Disc(x + 14, y + 10, 7, White), Disc(x - 12, y + 12, 6, extra));
                }

                return Of(new ArtEllipse(x, y + 34, 26, 7, A(Ink, 0.15f)), Box(x - 5, y + 8, 10, 26, 3, Wood), Disc(x, y - 4, 24, deco), Disc(x - 8, y - 12, 8, A(White, 0.2f)));
        }
    }

    /// <summary>A bridge over the seam where a theme gives way to another: the old ground below, the new above, a river and its bridge between.</summary>
    private static ArtRecipe SagaSeam(string from, string to)
    {
        var a = Grounds[from].Base;
        var b = Grounds[to].Base;
        // The gradient takes its top colour first, hence b before a. The river fills y 44 to 76,
        // and the deck runs from 34 to 86 so that it rests on both banks. The deck spans x 95 to
        // 175, centred on 135, half the width; shift its planks and rails with it.
        return Recipe(270, 120, Of(
            new ArtGradientRect(0, 0, 270, 120, 0, b, a),
            Box(0, 44, 270, 32, 0, Color.FromHex("#5CB8F0")),
            Box(0, 44, 270, 6, 0, A(White, 0.35f)),
            Box(0, 70, 270, 6, 0, A(Ink, 0.15f)),
            Box(95, 34, 80, 52, 6, Wood),
            Line(95, 46, 175, 46, 3, Shade(Wood, 0.3f)),
            Line(95, 60, 175, 60, 3, Shade(Wood, 0.3f)),
            Line(95, 74, 175, 74, 3, Shade(Wood, 0.3f)),
            Box(91, 30, 6, 60, 2, Shade(Wood, 0.35f)),
            Box(173, 30, 6, 60, 2, Shade(Wood, 0.35f))));
    }

    /// <summary>
    /// The shared badge behind the four skull pictures, which differ in tone alone. The icon's
    /// shapes are the second sequence, so they are painted over the discs, set 2 lower than their
    /// own drawing.
    /// </summary>
    private static ArtRecipe Skull(Color tone) => Recipe(128, 128, Of(Disc(64, 68, 58, Shade(tone, 0.35f)), Disc(64, 64, 58, tone), Ring(64, 64, 58, A(White, 0.8f), 5)), IconShapes("Skull").Select(s => Move(s, 0, 2)));
}
