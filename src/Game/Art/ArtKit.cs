/*
 * Builds the shapes that art recipes are made of, coloured from a shared palette. The simple
 * helpers return one shape, while the composite pictures yield a sequence of them. Recipe flattens
 * such sequences into one picture of a given size, and Of wraps loose shapes so they fit the same
 * call. Order matters throughout: the composites yield their base first and highlights last,
 * counting on later shapes to cover earlier ones.
 */
using System.Numerics;
using Quorvel.Engine;

namespace Quorvel.Game;

/// <summary>Small builders for art recipes: the shapes the pictures are made of, in image pixels (y down).</summary>
internal static class ArtKit
{
    public static readonly Color Red = Color.FromHex("#E5484D");
    public static readonly Color Green = Color.FromHex("#30A46C");
    /// <summary>
    /// Shade blends towards Color.Black, not towards this softer tone.
    /// </summary>
    public static readonly Color Black = Color.FromHex("#2B2F3A");
    public static readonly Color Blue = Color.FromHex("#3E63DD");
    public static readonly Color Gold = Color.FromHex("#FFC53D");
    public static readonly Color DeepGold = Color.FromHex("#D99A00");
    public static readonly Color Pink = Color.FromHex("#E93D82");
    public static readonly Color Purple = Color.FromHex("#8E4EC6");
    public static readonly Color Orange = Color.FromHex("#F76B15");
    public static readonly Color Teal = Color.FromHex("#12A594");
    public static readonly Color Sky = Color.FromHex("#7CC7FE");
    public static readonly Color Cream = Color.FromHex("#FFF4DE");
    public static readonly Color Ink = Color.FromHex("#1B1F3B");
    public static readonly Color Slate = Color.FromHex("#5B6478");
    public static readonly Color Mist = Color.FromHex("#C9D1E3");
    public static readonly Color Leaf = Color.FromHex("#46A758");
    public static readonly Color Wood = Color.FromHex("#A0673C");
    public static readonly Color Stone = Color.FromHex("#9AA3B5");
    public static readonly Color White = Color.White;

    /// <summary>
    /// WithAlpha puts back the alpha of c after the blend, so a half-transparent colour stays
    /// half-transparent however far it is darkened.
    /// </summary>
    public static Color Shade(Color c, float amount) => Color.Lerp(c, Color.Black, amount).WithAlpha(c.A);

    public static Color Light(Color c, float amount) => Color.Lerp(c, Color.White, amount).WithAlpha(c.A);

    public static Color A(Color c, float alpha) => c.WithAlpha(alpha);

    /// <summary>
    /// Boxes and frames are placed by their top left corner, discs and rings by their centre.
    /// </summary>
    public static ArtRoundedRect Box(float x, float y, float w, float h, float r, Color fill) => new(x, y, w, h, r, fill);

    public static ArtRoundedRect Frame(float x, float y, float w, float h, float r, Color outline, float width) =>
        new(x, y, w, h, r, Color.Clear, outline, width);

    public static ArtCircle Disc(float cx, float cy, float r, Color fill) => new(cx, cy, r, fill);

    public static ArtCircle Ring(float cx, float cy, float r, Color outline, float width) => new(cx, cy, r, Color.Clear, outline, width);

    public static ArtLine Line(float x1, float y1, float x2, float y2, float thickness, Color color) => new(x1, y1, x2, y2, thickness, color);

    public static ArtText Text(string text, float cx, float cy, float size, Color color) => new(text, cx, cy, size, color);

    /// <summary>
    /// The numbers are x and y in turn, so six of them give three corners. The length is halved as
    /// an integer, so a last number without a partner is ignored.
    /// </summary>
    public static ArtPolygon Poly(Color fill, params float[] xy)
    {
        var points = new Vector2[xy.Length / 2];
        for (var i = 0; i < points.Length; i++)
        {
            points[i] = new Vector2(xy[2 * i], xy[2 * i + 1]);
        }

        return new ArtPolygon(points, fill);
    }

    /// <summary>A star of <paramref name="points"/> points, the first pointing up.</summary>
    public static ArtPolygon Star(float cx, float cy, float outer, float inner, Color fill, int points = 5)
    {
        var list = new Vector2[points * 2];
        for (var i = 0; i < list.Length; i++)
        {
            var r = i % 2 == 0 ? outer : inner;
            // Corners alternate between the outer and inner radius, half a point apart. For 5
            // points the step is 36 degrees: corner 0 at -90 lies at cy - outer, which is up
            // because y grows downwards, and corner 1 at -54 uses the inner radius.
            var a = -MathF.PI / 2f + i * MathF.PI / points;
            list[i] = new Vector2(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r);
        }

        return new ArtPolygon(list, fill);
    }

    /// <summary>A regular polygon (a hexagon for six sides), a corner pointing up.</summary>
    public static ArtPolygon Regular(float cx, float cy, float r, int sides, Color fill, float turnDegrees = 0f)
    {
        var list = new Vector2[sides];
        for (var i = 0; i < sides; i++)
        {
            // Six sides put corners at -90, -30, 30 degrees and so on; a turn of 30 moves them to
            // -60, 0, 60, which gives the hexagon a flat top.
            var a = (-90f + turnDegrees) * Angles.Deg2Rad + i * MathF.Tau / sides;
            list[i] = new Vector2(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r);
        }

        return new ArtPolygon(list, fill);
    }

    /// <summary>A heart: two lobes and a point below, about <paramref name="size"/> wide.</summary>
    public static IEnumerable<ArtShape> Heart(float cx, float cy, float size, Color fill)
    {
        // For size 100, r is 27 and the lobe centres lie 24.3 to each side, so the lobes overlap
        // in the middle and span about 103. The triangle starts a little below those centres and
        // ends 45 under cy.
        var r = size * 0.27f;
        var top = cy - size * 0.12f;
        yield return Disc(cx - r * 0.9f, top, r, fill);
        yield return Disc(cx + r * 0.9f, top, r, fill);
        yield return Poly(fill, cx - r * 1.85f, top + r * 0.25f, cx + r * 1.85f, top + r * 0.25f, cx, cy + size * 0.45f);
        yield return Disc(cx - r * 1.1f, top - r * 0.3f, r * 0.28f, A(White, 0.45f));
    }

    /// <summary>A gold coin with a rim and a stamped mark.</summary>
    public static IEnumerable<ArtShape> Coin(float cx, float cy, float r)
    {
        // The darker disc sits slightly lower and shows as the coin's edge, so the picture reaches
        // 1.08 r below cy, not r.
        yield return Disc(cx, cy + r * 0.08f, r, DeepGold);
        yield return Disc(cx, cy, r, Gold);
        yield return Ring(cx, cy, r * 0.78f, DeepGold, Math.Max(1f, r * 0.1f));
        yield return Star(cx, cy, r * 0.45f, r * 0.2f, Light(Gold, 0.55f));
        yield return Disc(cx - r * 0.42f, cy - r * 0.42f, r * 0.14f, A(White, 0.7f));
    }

    /// <summary>Soft light: rings of falling alpha around a centre.</summary>
    public static IEnumerable<ArtShape> Glow(float cx, float cy, float r, Color color, int steps = 8)
    {
        for (var i = 0; i < steps; i++)
        {
            // With 8 steps t runs from 0 to 0.875: the radius shrinks from r to about 0.26 r while
            // the alpha factor grows from 0.08 to 0.185. The discs lie on top of each other, so
            // the light also builds up towards the centre.
            var t = (float)i / steps;
            yield return Disc(cx, cy, r * (1f - t * 0.85f), A(color, color.A * (0.08f + 0.12f * t)));
        }
    }

    /// <summary>A rounded rectangle of soft light.</summary>
    public static IEnumerable<ArtShape> GlowBox(float x, float y, float w, float h, float r, Color color, int steps = 6)
    {
        for (var i = 0; i < steps; i++)
        {
            // Each step moves in by 6% of the shorter side. The default 6 steps end at 30% from
            // each edge, leaving 40% of that side; at 9 steps 4% is left, and a tenth would make
            // the size negative.
            var inset = i * Math.Min(w, h) * 0.06f;
            yield return Box(x + inset, y + inset, w - 2 * inset, h - 2 * inset, Math.Max(2f, r - inset * 0.5f), A(color, color.A * (0.1f + 0.1f * i)));
        }
    }

    /// <summary>A closed padlock.</summary>
    public static IEnumerable<ArtShape> Padlock(float cx, float cy, float size, Color body)
    {
        var w = size * 0.62f;
        var h = size * 0.46f;
        // The half ring is the upper one, since angles from 180 to 360 point up when y grows
        // downwards. For size 100 its radii are 16 and 25, and the two boxes below are 9 wide to
        // continue its ends. They reach 2 past the top of the body, which is drawn later and hides
        // the joint.
        yield return new ArtRing(cx, cy - size * 0.08f, size * 0.16f, size * 0.25f, Shade(Stone, 0.1f), 180f, 360f);
        yield return Box(cx - size * 0.25f, cy - size * 0.1f, size * 0.09f, size * 0.12f, 2, Shade(Stone, 0.1f));
        yield return Box(cx + size * 0.16f, cy - size * 0.1f, size * 0.09f, size * 0.12f, 2, Shade(Stone, 0.1f));
        yield return Box(cx - w / 2, cy, w, h, size * 0.08f, body);
        yield return Box(cx - w / 2, cy, w, h * 0.3f, size * 0.08f, Light(body, 0.2f));
        // The keyhole's disc and slot both start from 45% of the body's height; change the two
        // together or they come apart.
        yield return Disc(cx, cy + h * 0.45f, size * 0.06f, Shade(body, 0.55f));
        yield return Box(cx - size * 0.025f, cy + h * 0.45f, size * 0.05f, h * 0.3f, 2, Shade(body, 0.55f));
    }

    /// <summary>
    /// The composite builders are lazy iterators, so their shapes are made here, when the spread
    /// walks them part by part in argument order.
    /// </summary>
    public static ArtRecipe Recipe(int w, int h, params IEnumerable<ArtShape>[] parts) => new(w, h, [.. parts.SelectMany(p => p)]);

    public static IEnumerable<ArtShape> Of(params ArtShape[] shapes) => shapes;
}
