/*
 * Registers and draws the train: carts in several sizes and task colours, the engine, the finish
 * cart, the badges and icons for carts, and the rails. AddTrain pairs names with lambdas that run
 * on first use. Cart and the finish cart both start from CartChassis and add their own details on
 * top, while Engine draws its body separately. The pieces share measures from their lower edge, so
 * couplings and wheels line up when they stand on one base line.
 */
using Quorvel.Engine;
using static Quorvel.Game.ArtKit;

namespace Quorvel.Game;

public sealed partial class GameArt
{
    /// <summary>
    /// Must leave room for the wheels in CartChassis, which reach down to 138 + 26 = 164.
    /// </summary>
    private const int CartHeight = 170;

    /// <summary>
    /// Each tile place adds 100 to the width, with 40 for the two ends: size 3 gives 340.
    /// </summary>
    private static int CartWidth(int size) => 40 + size * 100;

    private void AddTrain()
    {
        // The first colour handed to Cart paints the body and the others become stripes. One
        // colour therefore means a plain cart, and the "_Multi_Color" list of five means a body
        // with four stripes.
        foreach (var size in ArtNames.CartSizes)
        {
            var n = size;
            Add(ArtNames.Cart(n, "_Red"), () => Cart(n, [ArtKit.Red]));
            Add(ArtNames.Cart(n, "_Green"), () => Cart(n, [ArtKit.Green]));
            Add(ArtNames.Cart(n, "_Black"), () => Cart(n, [Light(ArtKit.Black, 0.12f)]));
            Add(ArtNames.Cart(n, "_Blue"), () => Cart(n, [ArtKit.Blue]));
            Add(ArtNames.Cart(n, "_Multi_Color"), () => Cart(n, [Color.FromHex("#6E56CF"), ArtKit.Red, ArtKit.Green, Light(ArtKit.Black, 0.12f), ArtKit.Blue]));
            Add(ArtNames.Cart(n, "_Pink"), () => Cart(n, [Pink]));
        }

        Add(ArtNames.TrainEngine, Engine);
        Add(ArtNames.TrainFinishCart, () =>
        {
            var w = 220;
            var shapes = new List<ArtShape>();
            shapes.AddRange(CartChassis(w, Slate));
            shapes.Add(Line(70, 20, 70, 110, 8, Cream));
            shapes.Add(Poly(Gold, 74, 20, 150, 40, 74, 60));
            shapes.Add(Text("GOAL", w / 2f, 96, 34, White));
            return new ArtRecipe(w, CartHeight, shapes);
        });

        Add(ArtNames.CartBadgeRun, () => Recipe(96, 96, Of(Disc(48, 50, 44, Shade(Pink, 0.3f)), Disc(48, 46, 44, Pink), Text("1-2-3", 48, 46, 24, White))));
        Add(ArtNames.CartBadgeSet, () => Recipe(96, 96, Of(Disc(48, 50, 44, Shade(Purple, 0.3f)), Disc(48, 46, 44, Purple), Text("7 7 7", 48, 46, 24, White))));
        Add(ArtNames.CartIconRun, () => Recipe(96, 96, Of(
            Box(10, 50, 22, 30, 5, ArtKit.Red), Box(37, 36, 22, 44, 5, ArtKit.Green), Box(64, 22, 22, 58, 5, ArtKit.Blue))));
        Add(ArtNames.CartIconSet, () => Recipe(96, 96, Of(
            Box(8, 28, 24, 40, 5, ArtKit.Red), Box(36, 28, 24, 40, 5, ArtKit.Green), Box(64, 28, 24, 40, 5, ArtKit.Blue),
            Text("=", 48, 82, 28, White))));
        Add(ArtNames.CartInfo, () => Recipe(64, 64, Of(Disc(32, 34, 28, Shade(Sky, 0.35f)), Disc(32, 32, 28, Sky), Text("i", 32, 31, 40, White))));
        Add(ArtNames.CartCounter, () => Recipe(80, 80, Of(Disc(40, 43, 34, Shade(Gold, 0.35f)), Disc(40, 40, 34, Gold), Ring(40, 40, 34, Cream, 4))));
        Add(ArtNames.Rails, () =>
        {
            var shapes = new List<ArtShape>();
            // Eight sleepers, 16 wide, stand at x = 8, 40 and on to 232. That leaves 8 free at
            // each end, which adds up to the usual gap of 16 when pictures are laid side by side.
            // The rails come after the loop so that they lie on top.
            for (var x = 8; x < 256; x += 32)
            {
                shapes.Add(Box(x, 10, 16, 44, 4, Wood));
            }

            shapes.Add(Box(0, 16, 256, 8, 3, Stone));
            shapes.Add(Box(0, 40, 256, 8, 3, Stone));
            return new ArtRecipe(256, 64, shapes);
        });
    }

    /// <summary>Wheels, axle bar and couplings under a cart of this width.</summary>
    private static IEnumerable<ArtShape> CartChassis(int w, Color body)
    {
        // The couplings touch the left and right edges of the canvas, so carts placed edge to edge
        // look joined. They come first, and the body hides their inner ends.
        yield return Box(0, 118, 24, 12, 4, Slate);
        yield return Box(w - 24, 118, 24, 12, 4, Slate);
        yield return Box(14, 40, w - 28, 96, 18, Shade(body, 0.35f));
        yield return Box(14, 32, w - 28, 94, 18, body);
        yield return Box(22, 38, w - 44, 18, 8, A(Light(body, 0.35f), 0.6f));
        // Wheels are painted last, over the body, with centres 48 from each end. They overlap each
        // other if w is less than 148.
        foreach (var x in new[] { 48f, w - 48f })
        {
            yield return Disc(x, 138, 26, Ink);
            yield return Disc(x, 138, 15, Stone);
            yield return Disc(x, 138, 6, Ink);
        }
    }

    /// <summary>A cart: its body in its task's colour (a set of any number: a band of the four tile colours), a well for its tiles.</summary>
    private static ArtRecipe Cart(int size, Color[] colours)
    {
        var w = CartWidth(size);
        var shapes = new List<ArtShape>();
        shapes.AddRange(CartChassis(w, colours[0]));
        var stripes = colours.Length - 1;
        if (stripes > 0)
        {
            // The stripes share the width between margins of 22. For size 3 with four stripes that
            // is (340 - 44) / 4 = 74 each, starting at 22, 96, 170 and 244 and ending at 318. The
            // two outer ones get rounder corners to suit the cart's ends.
            var band = (w - 44f) / stripes;
            for (var i = 0; i < stripes; i++)
            {
                shapes.Add(Box(22 + i * band, 98, band, 20, i == 0 || i == stripes - 1 ? 8 : 2, colours[i + 1]));
            }
        }

        shapes.Add(Box(26, 58, w - 52, 38, 10, A(Ink, 0.35f)));
        for (var i = 0; i < size; i++)
        {
            // One pale place per tile, each 6 narrower than its share to leave a gap. At size 3 a
            // share is 280 / 3, about 93.3, so a place is about 87.3 wide.
            shapes.Add(Box(30 + i * ((w - 60f) / size), 62, (w - 60f) / size - 6, 30, 8, A(White, 0.12f)));
        }

        return new ArtRecipe(w, CartHeight, shapes);
    }

    private static ArtRecipe Engine()
    {
        const int w = 300;
        const int h = 220;
        var body = Color.FromHex("#D13F3F");
        var shapes = new List<ArtShape>
        {
            Box(228, 168, 72, 12, 4, Slate),
            Box(20, 110, 250, 80, 18, Shade(body, 0.35f)),
            Box(20, 104, 250, 78, 18, body),
            Box(20, 36, 110, 90, 16, Shade(body, 0.15f)),
            Box(34, 52, 82, 46, 10, Sky),
            Box(38, 56, 30, 16, 6, A(White, 0.6f)),
            Box(10, 22, 134, 22, 10, Ink),
            Box(150, 66, 96, 52, 20, Shade(body, 0.1f)),
            Box(190, 18, 34, 56, 8, Ink),
            Box(182, 10, 50, 16, 6, Slate),
            Disc(206, 4, 10, A(Mist, 0.7f)),
            Poly(Gold, 270, 120, 296, 146, 270, 172),
            Box(140, 124, 120, 12, 6, Gold),
        };

        // Hub and cap are fractions of r, so a wheel keeps its proportions at either size.
        foreach (var (x, r) in new[] { (66f, 34f), (150f, 26f), (226f, 26f) })
        {
            shapes.Add(Disc(x, 188, r, Ink));
            shapes.Add(Disc(x, 188, r * 0.6f, Stone));
            shapes.Add(Disc(x, 188, r * 0.22f, Ink));
        }

        return new ArtRecipe(w, h, shapes);
    }
}
