using Quorvel.Engine;
using static Quorvel.Game.ArtKit;

namespace Quorvel.Game;

public sealed partial class GameArt
{
    /// <summary>The core game's own pictures: a background per theme, the conductor, and the carts of the rarer tasks.</summary>
    private void AddCoreGame()
    {
        foreach (var theme in ArtNames.CoreGameThemes)
        {
            var t = theme;
            Add(t, () => CoreGameBackground(t));
        }

        Add(ArtNames.Conductor, Conductor);

        foreach (var size in ArtNames.CartSizes)
        {
            var n = size;
            Add(ArtNames.Cart(n, "_Number"), () => MarkedCart(n, Teal, CartMark.Equals));
            Add(ArtNames.Cart(n, "_Run"), () => MarkedCart(n, Orange, CartMark.Steps));
            Add(ArtNames.Cart(n, "_Run_Red"), () => MarkedCart(n, ArtKit.Red, CartMark.Steps));
            Add(ArtNames.Cart(n, "_Run_Green"), () => MarkedCart(n, ArtKit.Green, CartMark.Steps));
            Add(ArtNames.Cart(n, "_Run_Black"), () => MarkedCart(n, Light(ArtKit.Black, 0.12f), CartMark.Steps));
            Add(ArtNames.Cart(n, "_Run_Blue"), () => MarkedCart(n, ArtKit.Blue, CartMark.Steps));
        }

        Add(ArtNames.MergeCart, MergeCart);
    }

    private enum CartMark
    {
        Steps,
        Equals,
    }

    /// <summary>A deep gradient of the theme's colours with a few soft shapes, dark enough for the tiles and texts over it.</summary>
    private static ArtRecipe CoreGameBackground(string theme)
    {
        var (top, bottom, ground, accent) = Themes[theme];
        var high = Shade(Color.Lerp(top, ground, 0.5f), 0.45f);
        var low = Shade(Color.Lerp(bottom, ground, 0.7f), 0.72f);
        var glow = A(Light(accent, 0.4f), 0.07f);
        return Recipe(270, 480, Of(
            new ArtGradientRect(0, 0, 270, 480, 0, high, low),
            Disc(30, 90, 80, glow),
            Disc(250, 150, 60, glow),
            Disc(60, 420, 90, A(glow, 0.05f)),
            Disc(230, 360, 70, A(glow, 0.05f)),
            Box(0, 96, 270, 26, 0, A(Ink, 0.18f)),
            Box(0, 122, 270, 4, 0, A(White, 0.05f))));
    }

    /// <summary>The station's conductor in his cap, tapped to call the developer tools.</summary>
    private static ArtRecipe Conductor()
    {
        const int s = 128;
        var coat = Color.FromHex("#2E4A8B");
        var skin = Color.FromHex("#F2C7A5");
        return Recipe(s, s, Of(
            Disc(64, 66, 60, A(Ink, 0.35f)),
            Disc(64, 64, 60, Light(coat, 0.55f)),
            new ArtEllipse(64, 118, 44, 30, coat),
            Box(58, 90, 12, 22, 4, Gold),
            Disc(64, 66, 30, skin),
            Disc(53, 64, 4, Ink),
            Disc(75, 64, 4, Ink),
            Box(54, 78, 20, 5, 2, Shade(skin, 0.35f)),
            Box(30, 30, 68, 20, 8, coat),
            Box(24, 46, 80, 9, 4, Shade(coat, 0.3f)),
            Box(56, 34, 16, 10, 3, Gold)));
    }

    /// <summary>A cart of one body colour whose band carries the mark of its task: rising steps for a run, bars for a set of one number.</summary>
    private static ArtRecipe MarkedCart(int size, Color body, CartMark mark)
    {
        var w = CartWidth(size);
        var shapes = new List<ArtShape>();
        shapes.AddRange(CartChassis(w, body));
        shapes.Add(Box(22, 98, w - 44f, 20, 8, Shade(body, 0.3f)));
        var count = size + 2;
        var step = (w - 60f) / count;
        for (var i = 0; i < count; i++)
        {
            var x = 30 + i * step;
            shapes.Add(mark == CartMark.Steps
                ? Box(x + 3, 116 - (6 + i * 12f / count), step - 6, 6 + i * 12f / count, 2, A(White, 0.75f))
                : Box(x + 3, 102, step - 6, 12, 3, A(White, 0.75f)));
        }

        shapes.Add(Box(26, 58, w - 52, 38, 10, A(Ink, 0.35f)));
        for (var i = 0; i < size; i++)
        {
            shapes.Add(Box(30 + i * ((w - 60f) / size), 62, (w - 60f) / size - 6, 30, 8, A(White, 0.12f)));
        }

        return new ArtRecipe(w, CartHeight, shapes);
    }

    /// <summary>A merge cart: a wide body with one round well, where its count of merges shows.</summary>
    private static ArtRecipe MergeCart()
    {
        var w = CartWidth(3);
        var body = Orange;
        var shapes = new List<ArtShape>();
        shapes.AddRange(CartChassis(w, body));
        shapes.Add(Box(22, 98, w - 44f, 20, 8, Shade(body, 0.3f)));
        for (var i = 0; i < 3; i++)
        {
            shapes.Add(Disc(w / 2f - 40 + i * 40, 108, 7, A(White, 0.8f)));
        }

        shapes.Add(Disc(w / 2f, 68, 40, A(Ink, 0.35f)));
        shapes.Add(Ring(w / 2f, 68, 40, A(White, 0.25f), 4));
        return new ArtRecipe(w, CartHeight, shapes);
    }
}
