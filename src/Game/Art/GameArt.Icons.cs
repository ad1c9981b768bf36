/*
 * Registers the square icons for goods, boosters and menu marks, each built from layered shapes.
 * AddIcons hands Add a name and a factory per code; when the factory runs, IconShapes picks shapes
 * by code and the spread copies them into a recipe. Shapes are listed back to front, so a shadow
 * precedes its face and a slash comes last. Coordinates are pixels with y growing downward, and
 * angles run clockwise from the right. Bolt, InfinityMark, SettingGlyph and WheelShapes hold
 * drawings that IconShapes shares or computes, using colours and basic shapes from ArtKit.
 */
using Quorvel.Engine;
using static Quorvel.Game.ArtKit;

namespace Quorvel.Game;

public sealed partial class GameArt
{
    /// <summary>
    /// Width and height of each icon, and the source of the centre c = 64. Many coordinates below
    /// are literals laid out for 128, so a new value here would move only the shapes placed from c
    /// and leave the rest behind.
    /// </summary>
    private const int IconSize = 128;

    /// <summary>
    /// Distinct keeps a code that stands in more than one of the three lists from being added
    /// twice. IconShapes is called inside the lambda, so a code without a case of its own still
    /// registers and gets the fallback picture when its recipe is built.
    /// </summary>
    private void AddIcons()
    {
        foreach (var code in ArtNames.GoodsCodes.Concat(ArtNames.BoosterNames).Concat(ArtNames.OtherIcons).Distinct())
        {
            var c = code;
            Add(ArtNames.Icon(c), () => new ArtRecipe(IconSize, IconSize, [.. IconShapes(c)]));
        }
    }

    /// <summary>The picture of a goods code, booster or mark, on a 128 pixel square.</summary>
    private static IEnumerable<ArtShape> IconShapes(string code)
    {
        const float c = IconSize / 2f;
        switch (code)
        {
            case "Hearts":
            case "Heart":
                return Heart(c, c + 4, 110, Red);
            case "InfiniteHearts":
                return Heart(c, c + 4, 110, Red).Concat(InfinityMark(c, c - 2, 26, White));
            case "Infinite":
                return InfinityMark(c, c, 44, Purple);
            case "Coins":
            case "Coin":
                return Coin(c, c, 52);
            case "ExtraSlot":
            case "ExtraRampSlot":
                // A darker box set six pixels lower forms the lip, a pattern other icons here
                // repeat. The plus is centred on the face, not on the icon: the face runs from y
                // 24 to 100, so its middle is 62, and both bars (38 to 86 and 54 to 70) share that
                // middle.
                return Of(Box(14, 30, 100, 76, 18, Shade(Green, 0.3f)), Box(14, 24, 100, 76, 18, Green),
                    Box(c - 8, 38, 16, 48, 6, White), Box(c - 24, 54, 48, 16, 6, White));
            case "Booster2":
            case "Joker":
                return Of(Box(22, 18, 84, 96, 18, Shade(Gold, 0.3f)), Box(22, 12, 84, 96, 18, Gold),
                    Star(c, 60, 34, 15, White), Star(c, 60, 20, 9, Light(Gold, 0.4f)));
            case "Booster3":
            case "MagicWand":
                return Of(Line(26, 106, 86, 46, 14, Ink), Line(26, 106, 44, 88, 14, White),
                    Star(92, 38, 28, 12, Gold), Disc(40, 30, 6, Light(Gold, 0.4f)), Disc(104, 86, 5, Light(Gold, 0.4f)));
            case "Undo":
                // The end angle goes past 360 to stay above the start: 180 to 450 is a 270 degree
                // sweep from the left over the top and right to the bottom, leaving the lower left
                // quarter open.
                return Of(new ArtRing(c + 6, c + 10, 26, 42, Sky, 180f, 450f),
                    Poly(Sky, 8, 66, 50, 66, 29, 36), Disc(c + 6, c + 10, 8, A(Sky, 0.4f)));
            case "Return3":
                return Of(Box(12, 64, 30, 40, 7, Red), Box(49, 64, 30, 40, 7, Green), Box(86, 64, 30, 40, 7, Blue),
                    Box(30, 30, 54, 12, 5, Gold), Poly(Gold, 82, 16, 106, 36, 82, 56));
            case "Shuffle":
                return Of(Line(18, 40, 86, 92, 12, Teal), Line(18, 92, 86, 40, 12, Teal),
                    Poly(Teal, 82, 24, 112, 40, 82, 58), Poly(Teal, 82, 74, 112, 92, 82, 108));
            case "Flashlight":
                return Of(Poly(A(Light(Gold, 0.45f), 0.6f), 92, 46, 126, 22, 126, 122, 92, 98),
                    Box(12, 58, 60, 30, 10, Slate), Poly(Shade(Slate, 0.2f), 64, 52, 92, 40, 92, 104, 64, 94),
                    Box(20, 64, 22, 8, 4, Light(Slate, 0.4f)), Disc(96, 72, 8, Gold));
            case "Magnet":
                return MagnetShape(c, c + 6, 104);
            case "Energy":
            case "Speed":
                // Both codes use one outline, and only the colour tells them apart.
                return Bolt(code == "Energy" ? Gold : Orange);
            case "Revenue":
                return Coin(c - 16, c + 22, 30).Concat(Coin(c + 18, c + 8, 30)).Concat(Coin(c - 2, c - 18, 30));
            case "NoAds":
                return Of(Disc(c, c, 54, White), Ring(c, c, 54, Red, 10), Text("AD", c, c, 42, Ink), Line(26, 26, 102, 102, 10, Red));
            case "Video":
                return Of(Box(12, 24, 104, 80, 16, Shade(Purple, 0.3f)), Box(12, 20, 104, 80, 16, Purple),
                    Poly(White, 52, 38, 84, 60, 52, 82));
            case "Revive":
                return Heart(c, c + 6, 100, Pink).Concat(Of(Box(c - 6, 38, 12, 44, 4, White), Box(c - 22, 54, 44, 12, 4, White)));
            case "X2Reward":
                return Coin(c, c, 50).Concat(Of(Box(44, 70, 80, 46, 14, Purple), Text("x2", 84, 93, 36, White)));
            case "Box":
                return Of(Box(14, 52, 100, 64, 10, Shade(Purple, 0.2f)), Box(8, 36, 112, 26, 8, Purple),
                    Box(c - 10, 36, 20, 80, 4, Gold), Disc(c - 16, 28, 14, Gold), Disc(c + 16, 28, 14, Gold));
            case "Lock":
                return Padlock(c, c + 4, 110, Gold);
            case "Timer":
                return Of(Disc(c, c + 6, 50, Shade(Cream, 0.2f)), Disc(c, c + 4, 50, Cream), Ring(c, c + 4, 50, Slate, 8),
                    Line(c, c + 4, c, 34, 8, Ink), Line(c, c + 4, c + 24, c + 16, 8, Ink), Box(c - 12, 0, 24, 14, 5, Slate));
            case "Plus":
                return Of(Disc(c, c + 4, 52, Shade(Green, 0.3f)), Disc(c, c, 52, Green), Box(c - 10, 30, 20, 68, 6, White), Box(30, c - 10, 68, 20, 6, White));
            case "Star":
                return Of(Star(c, c + 6, 58, 26, DeepGold), Star(c, c + 2, 58, 26, Gold), Star(c - 6, c - 4, 20, 9, A(White, 0.5f)));
            case "StarEmpty":
                return Of(Star(c, c + 2, 58, 26, A(Ink, 0.35f)), Star(c, c + 2, 40, 18, A(White, 0.15f)));
            case "Check":
                return Of(Disc(c, c, 54, Green), Line(36, 66, 56, 86, 14, White), Line(56, 86, 94, 42, 14, White));
            case "Close":
                return Of(Line(30, 30, 98, 98, 18, White), Line(98, 30, 30, 98, 18, White));
            case "Info":
                return Of(Disc(c, c, 54, Sky), Text("i", c, c, 70, White));
            case "Question":
                return Of(Disc(c, c, 54, Teal), Text("?", c, c, 72, White));
            case "Settings":
                return Of(Star(c, c, 56, 42, Slate, 8), Disc(c, c, 40, Slate), Disc(c, c, 16, Cream));
            case "Sound":
            case "SoundOff":
            case "Music":
            case "MusicOff":
            case "Haptic":
            case "HapticOff":
            case "Notification":
            case "NotificationOff":
                // The Off codes reuse the glyph of their base name. "SoundOff" loses "Off", draws
                // as "Sound" and gains a red slash; "Sound" passes through unchanged and has an
                // empty list appended. Ordinal comparison keeps the result independent of the
                // culture.
                return SettingGlyph(code.Replace("Off", "", StringComparison.Ordinal)).Concat(code.EndsWith("Off", StringComparison.Ordinal) ? Of(Line(18, 18, 110, 110, 12, Red)) : []);
            case "Play":
                return Of(Disc(c, c, 54, Green), Poly(White, 50, 34, 92, 64, 50, 94));
            case "Profile":
                return Of(Disc(c, 44, 26, Sky), Box(22, 76, 84, 44, 22, Sky));
            case "Trophy":
                // With y growing downward, 0 to 180 degrees is the lower half of the ring. Its
                // outer edges, 64 - 36 = 28 and 64 + 36 = 100, match the sides of the box that
                // closes it on top.
                return Of(new ArtRing(c, 44, 22, 36, Gold, 0f, 180f), Box(28, 14, 72, 34, 6, Gold), Box(c - 8, 76, 16, 20, 3, DeepGold),
                    Box(34, 94, 60, 20, 6, DeepGold), Star(c, 42, 16, 7, Light(Gold, 0.5f)));
            case "Mission":
                return Of(Box(22, 12, 84, 106, 12, Cream), Box(46, 4, 36, 18, 6, Slate),
                    Line(38, 48, 90, 48, 7, Slate), Line(38, 70, 90, 70, 7, Slate), Line(38, 92, 72, 92, 7, Slate));
            case "WinStreak":
                return Of(Poly(Orange, c, 6, 104, 70, 92, 110, 36, 110, 24, 70), Poly(Gold, c, 44, 84, 84, 76, 110, 52, 110, 44, 84));
            case "DailyReward":
                return Of(Box(14, 24, 100, 94, 14, Cream), Box(14, 24, 100, 28, 14, Red), Box(34, 12, 10, 24, 4, Slate), Box(84, 12, 10, 24, 4, Slate),
                    Text("1", c, 86, 48, Ink));
            case "Wheel":
                return WheelShapes(c, c, 56, 8);
            case "Shop":
                return Of(Box(18, 50, 92, 66, 10, Teal), Poly(Shade(Teal, 0.2f), 12, 50, 30, 20, 98, 20, 116, 50), Box(50, 76, 28, 40, 6, Cream));
            case "Home":
                return Of(Poly(Orange, c, 10, 118, 60, 10, 60), Box(26, 58, 76, 58, 6, Cream), Box(52, 80, 24, 36, 4, Wood));
            case "Gift":
                return Of(Box(16, 50, 96, 66, 10, Red), Box(10, 36, 108, 22, 8, Light(Red, 0.2f)), Box(c - 9, 36, 18, 80, 3, Gold),
                    Disc(c - 16, 28, 14, Gold), Disc(c + 16, 28, 14, Gold));
            case "Quit":
                return Of(Box(26, 16, 56, 96, 8, Wood), Box(34, 24, 40, 80, 4, Shade(Wood, 0.3f)), Poly(Red, 70, 50, 116, 64, 70, 78), Box(52, 58, 30, 12, 4, Red));
            case "Privacy":
                return Of(Poly(Blue, c, 8, 112, 26, 104, 80, c, 120, 24, 80, 16, 26), Line(42, 64, 58, 80, 10, White), Line(58, 80, 88, 46, 10, White));
            case "Mail":
                return Of(Box(10, 28, 108, 74, 10, Cream), Poly(Shade(Cream, 0.2f), 10, 30, 118, 30, c, 76), Frame(10, 28, 108, 74, 10, Slate, 4));
            case "ArrowLeft":
                // The four arrows are one drawing mirrored or turned about the centre: x 20 here
                // becomes 128 - 20 = 108 in ArrowRight, and the shaft from 70 to 110 becomes 18 to
                // 58. A change to one needs its counterpart in the others to keep them a set.
                return Of(Poly(White, 20, c, 78, 16, 78, 112), Box(70, 48, 40, 32, 6, White));
            case "ArrowRight":
                return Of(Poly(White, 108, c, 50, 16, 50, 112), Box(18, 48, 40, 32, 6, White));
            case "ArrowUp":
                return Of(Poly(White, c, 20, 16, 78, 112, 78), Box(48, 70, 32, 40, 6, White));
            case "ArrowDown":
                return Of(Poly(White, c, 108, 16, 50, 112, 50), Box(48, 18, 32, 40, 6, White));
            case "Skull":
                return Of(Disc(c, 56, 42, Cream), Box(40, 74, 48, 36, 10, Cream), Disc(48, 56, 11, Ink), Disc(80, 56, 11, Ink), Poly(Ink, c, 70, 58, 84, 70, 84));
            case "Crown":
                return Of(Box(14, 62, 100, 36, 4, Gold), Poly(Gold, 14, 66, 14, 30, 48, 66), Poly(Gold, 40, 66, c, 20, 88, 66), Poly(Gold, 80, 66, 114, 30, 114, 66),
                    Box(14, 92, 100, 18, 4, DeepGold), Disc(c, 24, 8, Red));
            case "Edit":
                return Of(Line(30, 98, 92, 36, 18, Orange), Poly(Cream, 22, 108, 24, 86, 42, 104), Line(86, 30, 100, 44, 18, Red));
            case "Save":
                return Of(Box(16, 16, 96, 96, 12, Blue), Box(34, 16, 60, 34, 4, Mist), Box(30, 66, 68, 46, 6, Cream));
            case "Delete":
                return Of(Box(28, 36, 72, 80, 10, Slate), Box(20, 22, 88, 16, 6, Shade(Slate, 0.2f)), Box(50, 12, 28, 14, 4, Shade(Slate, 0.2f)),
                    Line(48, 52, 48, 100, 6, Mist), Line(80, 52, 80, 100, 6, Mist));
            case "Level":
                return Of(Disc(c, c, 54, Purple), Text("Lv", c, c, 48, White));
            case "Grid":
                return Of(Box(14, 14, 44, 44, 8, Red), Box(70, 14, 44, 44, 8, Green), Box(14, 70, 44, 44, 8, Light(ArtKit.Black, 0.15f)), Box(70, 70, 44, 44, 8, Blue));
            case "Random":
                return Of(Box(18, 18, 92, 92, 18, Cream), Disc(42, 42, 10, Ink), Disc(86, 86, 10, Ink), Disc(c, c, 10, Ink), Disc(86, 42, 10, Ink), Disc(42, 86, 10, Ink));
            case "Train":
                return Of(Box(10, 44, 76, 46, 10, Red), Box(86, 30, 32, 60, 8, Shade(Red, 0.2f)), Box(18, 52, 26, 18, 4, Sky),
                    Disc(30, 98, 14, Ink), Disc(66, 98, 14, Ink), Disc(102, 98, 14, Ink));
            default:
                // An unlisted code, or a listed one in different letter case, still gets a
                // picture: its first character on a disc, such as "F" for "Foo". The slice needs
                // at least one character, so an empty code throws here.
                return Of(Disc(c, c, 54, Slate), Text(code[..1], c, c, 60, White));
        }
    }

    /// <summary>A lightning bolt, from two wedges and the step between them.</summary>
    private static IEnumerable<ArtShape> Bolt(Color colour)
    {
        // The upper wedge runs from y 4 to 74 and the lower from 50 to 124, so they overlap in the
        // band that the box also spans. One opaque colour hides the overlaps; a translucent one
        // would let them show.
        yield return Poly(colour, 78, 4, 28, 74, 70, 74);
        yield return Poly(colour, 56, 50, 102, 50, 46, 124);
        yield return Box(56, 50, 16, 24, 2, colour);
    }

    private static IEnumerable<ArtShape> InfinityMark(float cx, float cy, float r, Color color)
    {
        var t = Math.Max(3f, r * 0.32f);
        yield return Ring(cx - r * 0.82f, cy, r * 0.82f, color, t);
        yield return Ring(cx + r * 0.82f, cy, r * 0.82f, color, t);
    }

    /// <summary>
    /// Takes the base name, with "Off" already removed by IconShapes, which adds the slash itself.
    /// "Notification" is drawn by the default, so a new setting needs a case here as well as labels
    /// in IconShapes, or it would share that picture.
    /// </summary>
    private static IEnumerable<ArtShape> SettingGlyph(string kind)
    {
        const float c = IconSize / 2f;
        switch (kind)
        {
            case "Sound":
                return Of(Box(16, 46, 26, 36, 4, Slate), Poly(Slate, 38, 46, 72, 18, 72, 110, 38, 82),
                    new ArtRing(72, c, 22, 30, Slate, -50f, 50f), new ArtRing(72, c, 40, 48, Slate, -50f, 50f));
            case "Music":
                return Of(Disc(38, 96, 18, Slate), Disc(92, 84, 18, Slate), Box(48, 22, 10, 76, 3, Slate), Box(102, 12, 10, 74, 3, Slate),
                    Poly(Slate, 48, 22, 112, 10, 112, 30, 48, 42));
            case "Haptic":
                return Of(Box(40, 14, 48, 100, 12, Slate), Box(48, 26, 32, 70, 4, Mist),
                    Line(18, 40, 26, 52, 6, Slate), Line(26, 52, 18, 64, 6, Slate), Line(110, 40, 102, 52, 6, Slate), Line(102, 52, 110, 64, 6, Slate));
            default:
                return Of(Poly(Slate, c, 14, 96, 52, 100, 92, 28, 92, 32, 52), Box(18, 88, 92, 12, 6, Slate), Disc(c, 106, 10, Slate));
        }
    }

    /// <summary>A wheel of segments in turn, seen from the front.</summary>
    private static IEnumerable<ArtShape> WheelShapes(float cx, float cy, float r, int segments)
    {
        // The modulo below starts the colours over after eight. A segment count one above a
        // multiple of eight would end on red beside the red first slice, since i = 8 gives 8 % 8 =
        // 0.
        Color[] colours = [Red, Gold, Blue, Green, Purple, Orange, Teal, Pink];
        yield return Disc(cx, cy + r * 0.05f, r, Shade(Wood, 0.2f));
        var step = 360f / segments;
        for (var i = 0; i < segments; i++)
        {
            // An inner radius of 0 turns the ring into a pie slice. Starting at -90 puts slice 0
            // at the top: with 8 segments the step is 45, so it covers -90 to -45, and the last
            // slice ends at 270, closing the circle.
            yield return new ArtRing(cx, cy, 0f, r * 0.9f, colours[i % colours.Length], -90f + i * step, -90f + (i + 1) * step);
        }

        // Comes after the slices, which stop at 0.9 r: for r = 56 that is 50.4, and the rim is 5.6
        // thick. The hub then covers the point where the slices meet.
        yield return Ring(cx, cy, r, Gold, r * 0.1f);
        yield return Disc(cx, cy, r * 0.16f, Cream);
    }
}
