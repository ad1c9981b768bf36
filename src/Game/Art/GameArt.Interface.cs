/*
 * Registers the interface art: buttons, panels, bars, toggles, the meter, backgrounds, and a
 * picture and title for each feature code. AddInterface gives Add a name and a factory, so shapes
 * are built when the factory is called. Sliced makes a recipe with equal border margins, while
 * Recipe and plain ArtRecipe serve where no border is set. ButtonFace, Rays, MeterShapes and
 * FeatureShapes produce the larger drawings, and Move shifts finished shapes. Shapes are listed
 * back to front, in pixels with y growing downward.
 */
using System.Numerics;
using Quorvel.Engine;
using static Quorvel.Game.ArtKit;

namespace Quorvel.Game;

public sealed partial class GameArt
{
    /// <summary>
    /// Keys are the names passed to ArtNames.Button, not palette names: "Yellow" is drawn in Gold
    /// and "Gray" in Slate. AddInterface makes one button from each entry, so adding a pair here is
    /// enough to register another.
    /// </summary>
    private static readonly Dictionary<string, Color> ButtonTones = new()
    {
        ["Green"] = Green,
        ["Blue"] = Blue,
        ["Red"] = Red,
        ["Yellow"] = Gold,
        ["Gray"] = Slate,
        ["Purple"] = Purple,
        ["Orange"] = Orange,
    };

    private void AddInterface()
    {
        foreach (var (name, tone) in ButtonTones)
        {
            var t = tone;
            Add(ArtNames.Button(name), () => Sliced(192, 96, 36, ButtonFace(192, 96, t)));
        }

        // The shaded box starts at y 6 and the cream face ends at 122, so the lowest six pixels of
        // the 128 stay dark as a lip. The header, row and card panels use the same two boxes, with
        // a lip of six or eight pixels.
        Add(ArtNames.Panel, () => Sliced(128, 128, 44, Of(
            Box(0, 6, 128, 122, 36, Shade(Cream, 0.35f)),
            Box(0, 0, 128, 122, 36, Cream),
            Frame(5, 5, 118, 112, 32, A(White, 0.7f), 3))));
        Add(ArtNames.PanelDark, () => Sliced(128, 128, 44, Of(Box(0, 0, 128, 128, 36, A(Ink, 0.88f)), Frame(3, 3, 122, 122, 34, A(White, 0.15f), 3))));
        Add(ArtNames.PanelHeader, () => Sliced(128, 96, 36, Of(Box(0, 6, 128, 90, 30, Shade(Purple, 0.3f)), Box(0, 0, 128, 88, 30, Purple), Box(12, 8, 104, 22, 11, A(White, 0.2f)))));
        Add(ArtNames.PanelInner, () => Sliced(96, 96, 30, Of(Box(0, 0, 96, 96, 24, Shade(Cream, 0.12f)), Frame(2, 2, 92, 92, 22, A(Ink, 0.08f), 3))));
        Add(ArtNames.PanelRow, () => Sliced(128, 96, 32, Of(Box(0, 4, 128, 92, 24, Shade(Cream, 0.2f)), Box(0, 0, 128, 90, 24, White))));
        Add(ArtNames.PanelTooltip, () => Sliced(96, 96, 30, Of(Box(0, 0, 96, 96, 22, A(Ink, 0.92f)), Frame(2, 2, 92, 92, 20, A(Gold, 0.8f), 3))));
        // Where a shape is rounded to about half its shorter side, the border is a little smaller
        // than the radius: 44 against 46 here, so that 96 - 88 = 8 pixels remain between the
        // margins. The pill, bars and scroll handle do likewise.
        Add(ArtNames.PanelToast, () => Sliced(128, 96, 44, Of(Box(0, 0, 128, 96, 46, A(Ink, 0.85f)))));
        Add(ArtNames.PanelPill, () => Sliced(128, 64, 30, Of(Box(0, 0, 128, 64, 32, A(Ink, 0.5f)), Frame(2, 2, 124, 60, 30, A(White, 0.25f), 3))));
        Add(ArtNames.PanelCard, () => Sliced(128, 160, 36, Of(Box(0, 6, 128, 154, 24, Shade(Sky, 0.4f)), Box(0, 0, 128, 152, 24, Light(Sky, 0.55f)), Box(8, 8, 112, 30, 14, A(White, 0.4f)))));
        Add(ArtNames.PanelFooter, () => Sliced(128, 128, 40, Of(Box(0, 0, 128, 128, 40, Color.FromHex("#2A2F5A")), Box(0, 0, 128, 10, 5, A(White, 0.12f)))));
        // The tails come first because the body, starting at x 24, covers their inner 16 pixels.
        // Sliced sets one value on all sides, so it gets 0 and the with expression puts in 64 and
        // 30 instead; 64 clears the tails, whose inner edge is at x 40.
        Add(ArtNames.Ribbon, () => Sliced(256, 96, 0, Of(
            Poly(Shade(Red, 0.35f), 0, 30, 40, 30, 40, 90, 0, 90, 16, 60),
            Poly(Shade(Red, 0.35f), 256, 30, 216, 30, 216, 90, 256, 90, 240, 60),
            Box(24, 8, 208, 72, 12, Red),
            Box(24, 8, 208, 20, 10, A(White, 0.2f)))) with
        {
            Border = new Vector4(64, 30, 64, 30),
        });
        Add(ArtNames.Backdrop, () => new ArtRecipe(16, 16, [Box(0, 0, 16, 16, 0, A(Color.Black, 0.65f))]));
        Add(ArtNames.White, () => new ArtRecipe(16, 16, [Box(0, 0, 16, 16, 0, White)]));
        Add(ArtNames.WhiteCircle, () => new ArtRecipe(128, 128, [Disc(64, 64, 63, White)]));
        Add(ArtNames.ButtonClose, () => Recipe(96, 96, Of(Disc(48, 52, 42, Shade(Red, 0.35f)), Disc(48, 48, 42, Red), Ring(48, 48, 42, White, 5),
            Line(32, 32, 64, 64, 10, White), Line(64, 32, 32, 64, 10, White))));
        Add(ArtNames.ButtonRound, () => Recipe(128, 128, Of(Disc(64, 70, 58, Shade(Blue, 0.35f)), Disc(64, 64, 58, Blue), Disc(64, 44, 30, A(White, 0.18f)))));
        Add(ArtNames.ButtonVideo, () => Sliced(192, 96, 36, ButtonFace(192, 96, Purple).Concat(Of(Box(142, 30, 36, 30, 8, White), Poly(Purple, 154, 37, 170, 45, 154, 53)))));
        Add(ArtNames.BarBack, () => Sliced(128, 40, 18, Of(Box(0, 0, 128, 40, 20, A(Ink, 0.55f)), Frame(1, 1, 126, 38, 19, A(White, 0.2f), 2))));
        Add(ArtNames.BarFill, () => Sliced(128, 40, 18, Of(Box(0, 0, 128, 40, 20, Gold), Box(6, 5, 116, 10, 5, A(White, 0.45f)))));
        Add(ArtNames.BarFillGreen, () => Sliced(128, 40, 18, Of(Box(0, 0, 128, 40, 20, Green), Box(6, 5, 116, 10, 5, A(White, 0.45f)))));
        // The knob's x tells the two states apart: 96 when on, 128 - 96 = 32 when off. Its radius
        // of 26 leaves six pixels of track around it.
        Add(ArtNames.ToggleOn, () => Recipe(128, 64, Of(Box(0, 0, 128, 64, 32, Green), Disc(96, 32, 26, White))));
        Add(ArtNames.ToggleOff, () => Recipe(128, 64, Of(Box(0, 0, 128, 64, 32, Stone), Disc(32, 32, 26, White))));
        Add(ArtNames.Checkbox, () => Recipe(64, 64, Of(Box(4, 4, 56, 56, 12, White), Frame(4, 4, 56, 56, 12, Slate, 5))));
        Add(ArtNames.CheckboxOn, () => Recipe(64, 64, Of(Box(4, 4, 56, 56, 12, Green), Line(16, 32, 28, 44, 8, White), Line(28, 44, 50, 20, 8, White))));
        Add(ArtNames.DotFilled, () => Recipe(32, 32, Of(Disc(16, 16, 13, Gold))));
        Add(ArtNames.DotEmpty, () => Recipe(32, 32, Of(Disc(16, 16, 13, A(Ink, 0.3f)), Ring(16, 16, 13, A(White, 0.5f), 2))));
        Add(ArtNames.InputField, () => Sliced(128, 64, 24, Of(Box(0, 0, 128, 64, 16, White), Frame(1, 1, 126, 62, 15, Stone, 3))));
        Add(ArtNames.ScrollHandle, () => Sliced(24, 96, 11, Of(Box(0, 0, 24, 96, 12, A(Ink, 0.45f)))));
        Add(ArtNames.Badge, () => Recipe(48, 48, Of(Disc(24, 24, 22, Red), Ring(24, 24, 22, White, 3))));
        Add(ArtNames.Tab, () => Sliced(128, 128, 30, Of(Box(0, 0, 128, 128, 24, A(Ink, 0.3f)))));
        Add(ArtNames.TabSelected, () => Sliced(128, 128, 30, Of(Box(0, 0, 128, 128, 24, Gold), Box(8, 6, 112, 28, 14, A(White, 0.3f)))));
        Add(ArtNames.NavBar, () => Sliced(128, 128, 40, Of(Box(0, 0, 128, 128, 0, Color.FromHex("#2A2F5A")), Box(0, 0, 128, 6, 0, A(White, 0.15f)))));
        Add(ArtNames.Ray, () => Recipe(512, 512, Rays(256, 256, 256, A(Gold, 0.45f), 12)));
        Add(ArtNames.RayWhite, () => Recipe(512, 512, Rays(256, 256, 256, A(White, 0.4f), 12)));
        Add(ArtNames.Shine, () => Recipe(128, 128, Of(Poly(A(White, 0.6f), 40, 0, 72, 0, 32, 128, 0, 128))));
        Add(ArtNames.Spinner, () => Recipe(128, 128, Of(new ArtRing(64, 64, 44, 60, A(White, 0.25f)), new ArtRing(64, 64, 44, 60, Gold, 0f, 270f))));
        Add(ArtNames.Sparkles, () => Recipe(128, 128, Of(Star(40, 40, 22, 6, White, 4), Star(92, 64, 16, 5, White, 4), Star(52, 96, 12, 4, White, 4))));
        Add(ArtNames.Logo, () => Recipe(640, 220, Of(
            Box(56, 40, 110, 130, 22, Red), Box(188, 28, 110, 130, 22, Green), Box(320, 40, 110, 130, 22, Light(ArtKit.Black, 0.12f)), Box(452, 28, 110, 130, 22, Blue),
            Text("QUORVEL", 320, 104, 110, White),
            Text("QUORVEL", 320, 100, 110, Gold))));
        Add(ArtNames.Meter, () => Recipe(512, 280, MeterShapes()));
        // The hub is at (20, 200), not in the middle of the 40 by 220 picture, so code that turns
        // the needle has to rotate it about that point to keep the hub still.
        Add(ArtNames.MeterNeedle, () => Recipe(40, 220, Of(Poly(Ink, 20, 0, 36, 200, 4, 200), Disc(20, 200, 18, Ink), Disc(20, 200, 8, Gold))));
        Add(ArtNames.GreenCircle, () => Recipe(96, 96, Of(Disc(48, 52, 42, Shade(Green, 0.35f)), Disc(48, 48, 42, Green))));
        Add(ArtNames.YellowCircle, () => Recipe(96, 96, Of(Disc(48, 52, 42, Shade(Gold, 0.35f)), Disc(48, 48, 42, Gold))));
        Add(ArtNames.SelectedFrame, () => Sliced(128, 128, 36, Of(Frame(3, 3, 122, 122, 28, Gold, 8))));
        Add(ArtNames.Background, () => Recipe(270, 480, Of(new ArtGradientRect(0, 0, 270, 480, 0, Color.FromHex("#3B3F8C"), Color.FromHex("#1B1F3B")))));
        Add(ArtNames.BackgroundGame, () => Recipe(270, 480, Of(
            new ArtGradientRect(0, 0, 270, 480, 0, Color.FromHex("#2E6F9E"), Color.FromHex("#173A5E")),
            Disc(40, 60, 50, A(White, 0.05f)), Disc(230, 180, 70, A(White, 0.04f)), Disc(90, 400, 60, A(White, 0.04f)))));
        Add(ArtNames.Cursor, () => Recipe(48, 48, Of(Poly(White, 4, 4, 40, 22, 22, 26, 14, 44), Line(4, 4, 40, 22, 2, Ink))));
        Add(ArtNames.HandCursor, () => Recipe(128, 128, HandShape()));

        foreach (var code in ArtNames.FeatureCodes)
        {
            var f = code;
            Add(ArtNames.Feature(f), () => new ArtRecipe(160, 160, [.. FeatureShapes(f)]));
            // Invariant upper-casing gives the same letters under every culture; a Turkish one
            // would turn the i of "Hidden" into a dotted capital. The dark copy, six pixels lower,
            // goes first and becomes the shadow.
            Add(ArtNames.FeatureTitle(f), () => Recipe(480, 120, Of(
                Text(f.ToUpperInvariant(), 240, 64, 80, Shade(Purple, 0.45f)),
                Text(f.ToUpperInvariant(), 240, 58, 80, Gold))));
        }
    }

    /// <summary>
    /// Puts the same margin on all four sides. In the calls here twice the border stays below the
    /// shorter side, which leaves a middle part between the margins: for the 128 by 40 bars, 40 - 2
    /// * 18 = 4.
    /// </summary>
    private static ArtRecipe Sliced(int w, int h, float border, IEnumerable<ArtShape> shapes) =>
        new(w, h, [.. shapes]) { Border = new Vector4(border, border, border, border) };

    /// <summary>A raised button: a darker lip below a face with a light band along its top.</summary>
    private static IEnumerable<ArtShape> ButtonFace(int w, int h, Color tone)
    {
        // For a 192 by 96 button the lip fills y 8 to 96 and the face y 0 to 86, so ten pixels of
        // lip show below it. The insets are fixed, so the size must be well above them: the band
        // is w - 28 wide, which reaches zero at w = 28.
        yield return Box(0, 8, w, h - 8, 28, Shade(tone, 0.35f));
        yield return new ArtGradientRect(0, 0, w, h - 10, 28, Light(tone, 0.15f), tone);
        yield return Box(14, 8, w - 28, 18, 9, A(White, 0.28f));
    }

    /// <summary>
    /// Each ray is a ring sector with inner radius 0 that fills 45 percent of its step. With 12
    /// rays the step is 30, so a ray covers 13.5 degrees and the gap after it 16.5. A count of 0
    /// yields nothing, since the loop doesn't run.
    /// </summary>
    private static IEnumerable<ArtShape> Rays(float cx, float cy, float r, Color colour, int count)
    {
        var step = 360f / count;
        for (var i = 0; i < count; i++)
        {
            yield return new ArtRing(cx, cy, 0f, r, colour, i * step, i * step + step * 0.45f);
        }
    }

    /// <summary>
    /// Draws a half circle about (256, 256), the upper half because y grows downward and the angles
    /// run from 180 to 360. The outer radius of 250 puts its top at y 6, and 24 of the picture's
    /// 280 pixels of height stay empty below the centre.
    /// </summary>
    private static IEnumerable<ArtShape> MeterShapes()
    {
        Color[] sectors = [Red, Orange, Gold, Green, Teal];
        yield return new ArtRing(256, 256, 0f, 250f, Shade(Purple, 0.35f), 180f, 360f);
        var step = 180f / sectors.Length;
        for (var i = 0; i < sectors.Length; i++)
        {
            yield return new ArtRing(256, 256, 80f, 236f, sectors[i], 180f + i * step, 180f + (i + 1) * step);
        }

        yield return new ArtRing(256, 256, 0f, 80f, Cream, 180f, 360f);
        string[] labels = ["x2", "x3", "x5", "x3", "x2"];
        for (var i = 0; i < labels.Length; i++)
        {
            // The half step puts a label in the middle of its sector. For i = 0 the angle is 180 +
            // 18 = 198 degrees, which gives x = 256 - 152 = 104 and y = 256 - 49 = 207. The step
            // comes from sectors, so labels needs the same number of entries to line up.
            var a = (180f + (i + 0.5f) * step) * Angles.Deg2Rad;
            yield return Text(labels[i], 256 + MathF.Cos(a) * 160, 256 + MathF.Sin(a) * 160, 40, White);
        }
    }

    /// <summary>The feature's picture: what it shows on the board.</summary>
    private static IEnumerable<ArtShape> FeatureShapes(string code)
    {
        const float c = 80;
        IEnumerable<ArtShape> back = Of(Disc(c, c, 76, A(White, 0.16f)));
        IEnumerable<ArtShape> tile = Of(Box(30, 34, 100, 100, 18, Shade(Blue, 0.35f)), Box(30, 28, 100, 100, 18, Blue), Text("7", c, 76, 60, White));
        // Each arm starts from back, and some add tile, so that these lie behind the feature's own
        // shapes; Concat leaves both sequences as they are. An unlisted code falls to the last
        // arm, so a new entry in FeatureCodes registers without an arm of its own but shares that
        // picture.
        return code switch
        {
            "Blocked" => back.Concat(Of(Box(30, 34, 100, 100, 18, Shade(Blue, 0.7f)), Box(30, 28, 100, 100, 18, Shade(Blue, 0.55f)), Text("5", c, 76, 60, A(White, 0.45f))))
                .Concat(Padlock(118, 40, 56, Gold)),
            "Hidden" => back.Concat(Of(Box(30, 34, 100, 100, 18, Shade(Purple, 0.4f)), Box(30, 28, 100, 100, 18, Color.FromHex("#6E56CF")), Text("?", c, 76, 64, White))),
            "Curtain" => back.Concat(tile).Concat(Of(Box(30, 28, 48, 100, 12, Color.FromHex("#9B2C5A")), Box(82, 28, 48, 100, 12, Color.FromHex("#B03A6A")), Box(26, 22, 108, 16, 8, Gold))),
            "Ice" => back.Concat(tile).Concat(Of(Box(26, 24, 108, 108, 20, A(Color.FromHex("#9ADCF5"), 0.55f)), Frame(26, 24, 108, 108, 20, White, 4), Line(44, 44, 64, 36, 6, White))),
            "Bomb" => back.Concat(Of(Disc(c, 92, 46, Ink), Disc(62, 76, 12, A(White, 0.35f)), Box(c - 14, 36, 28, 18, 5, Slate), Line(c + 4, 38, c + 22, 22, 6, Wood), Star(c + 24, 20, 14, 6, Gold, 6))),
            "Frog" => back.Concat(FrogBody(Color.FromHex("#5BB94A"), open: true).Select(s => Move(s, 16, 14))),
            "Stack" => back.Concat(Of(Box(40, 52, 96, 96, 18, Shade(Red, 0.3f)), Box(32, 40, 96, 96, 18, Green), Box(24, 28, 96, 96, 18, Blue), Text("3", 72, 76, 56, White))),
            "Queue" => back.Concat(Of(Box(10, 56, 44, 52, 8, Red), Box(58, 56, 44, 52, 8, Green), Box(106, 56, 44, 52, 8, Blue), Poly(Gold, 20, 40, 40, 24, 40, 56))),
            "Joker" => back.Concat(Of(Box(30, 34, 100, 100, 18, Shade(Gold, 0.35f)), Box(30, 28, 100, 100, 18, Gold), Star(c, 78, 36, 16, White))),
            "Run" => back.Concat(Of(Box(14, 70, 40, 56, 8, Pink), Box(60, 52, 40, 74, 8, Pink), Box(106, 34, 40, 92, 8, Pink), Text("123", c, 140, 30, White))),
            "Set" => back.Concat(Of(Box(14, 44, 40, 64, 8, Red), Box(60, 44, 40, 64, 8, Green), Box(106, 44, 40, 64, 8, Blue), Text("777", c, 130, 30, White))),
            "Merge" => back.Concat(Of(Box(20, 40, 50, 60, 8, Orange), Box(90, 40, 50, 60, 8, Orange), Poly(White, 60, 110, 100, 110, c, 140))),
            "Layers" => back.Concat(Of(Poly(Shade(Teal, 0.3f), c, 96, 144, 120, c, 144, 16, 120), Poly(Teal, c, 64, 144, 88, c, 112, 16, 88), Poly(Light(Teal, 0.3f), c, 32, 144, 56, c, 80, 16, 56))),
            "Brick" => back.Concat(Of(Box(26, 40, 108, 90, 10, Color.FromHex("#8C5A3C")), Box(30, 44, 48, 24, 4, Color.FromHex("#C8643B")), Box(82, 44, 48, 24, 4, Color.FromHex("#C8643B")),
                Box(30, 72, 22, 24, 4, Color.FromHex("#C8643B")), Box(56, 72, 48, 24, 4, Color.FromHex("#C8643B")), Box(108, 72, 22, 24, 4, Color.FromHex("#C8643B")))),
            "Blocker" => back.Concat(Of(Disc(52, 96, 34, Shade(Leaf, 0.2f)), Disc(108, 96, 34, Shade(Leaf, 0.2f)), Disc(c, 72, 42, Leaf), Disc(96, 80, 7, Red))),
            _ => back.Concat(Of(Box(20, 40, 56, 80, 10, Red), Box(84, 40, 56, 80, 10, Blue), Text("+", c, 80, 60, White))),
        };
    }

    /// <summary>
    /// FrogBody is called without a position, so FeatureShapes shifts its shapes one by one, by 16
    /// and 14. Each type keeps its place in different members: a line moves both ends, a polygon
    /// every point. The with expressions make copies, so the shape passed in stays as it was. A
    /// type with no arm comes back unmoved, so a new kind of shape in a shifted drawing needs one
    /// here.
    /// </summary>
    private static ArtShape Move(ArtShape shape, float dx, float dy) => shape switch
    {
        ArtCircle c => c with { CenterX = c.CenterX + dx, CenterY = c.CenterY + dy },
        ArtRoundedRect r => r with { X = r.X + dx, Y = r.Y + dy },
        ArtLine l => l with { X1 = l.X1 + dx, Y1 = l.Y1 + dy, X2 = l.X2 + dx, Y2 = l.Y2 + dy },
        ArtText t => t with { CenterX = t.CenterX + dx, CenterY = t.CenterY + dy },
        ArtPolygon p => p with { Points = [.. p.Points.Select(v => v + new Vector2(dx, dy))] },
        ArtRing g => g with { CenterX = g.CenterX + dx, CenterY = g.CenterY + dy },
        _ => shape,
    };
}
