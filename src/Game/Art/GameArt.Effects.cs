/*
 * Fills the art catalogue with the pictures laid over the board during play: curtain, ice, bomb,
 * frog, hands, glows, trails and particles. AddEffects gives Add a name from ArtNames and a lambda
 * that builds the recipe, so the shapes are made when the lambda runs. Bodies shared by two states
 * or names come from iterator methods that yield their shapes back to front. Order matters
 * throughout: a later shape covers an earlier one, and y grows downwards.
 */
using Quorvel.Engine;
using static Quorvel.Game.ArtKit;

namespace Quorvel.Game;

public sealed partial class GameArt
{
    /// <summary>
    /// Each name used here also stands in the hand-written lists of ArtNames.BuildAll, so a new
    /// picture has to be entered in both places.
    /// </summary>
    private void AddEffects()
    {
        // Only the sizes written with s or c follow TileSize; plain numbers such as the ice
        // quarters or the frog's centre at 64 stay put if it changes.
        const int s = TileSize;
        const float c = s / 2f;
        var drape = Color.FromHex("#9B2C5A");

        Add(ArtNames.CurtainClosed, () =>
        {
            var shapes = new List<ArtShape> { Box(4, 4, s - 8, s - 8, 18, Shade(drape, 0.25f)) };
            for (var i = 0; i < 4; i++)
            {
                // Folds are 25 wide at a step of 29 (x = 8, 37, 66, 95), so a strip of 4 between
                // neighbours lets the darker box behind show as a crease.
                shapes.Add(Box(8 + i * 29, 14, 25, s - 22, 12, i % 2 == 0 ? drape : Light(drape, 0.12f)));
            }

            // Added after the folds, so that the rod hides their rounded tops, which begin at y
            // 14.
            shapes.Add(Box(2, 2, s - 4, 20, 10, Gold));
            shapes.Add(Disc(c, 74, 9, Gold));
            return new ArtRecipe(s, s, shapes);
        });
        // The right drape repeats the left one with each x turned into s - x; change both together
        // to keep them symmetrical.
        Add(ArtNames.CurtainOpen, () => Recipe(s, s, Of(
            Poly(drape, 4, 14, 34, 14, 22, 70, 30, s - 8, 4, s - 8),
            Poly(drape, s - 4, 14, s - 34, 14, s - 22, 70, s - 30, s - 8, s - 4, s - 8),
            Box(2, 2, s - 4, 20, 10, Gold),
            Disc(20, 72, 7, Gold),
            Disc(s - 20, 72, 7, Gold))));

        var ice = Color.FromHex("#9ADCF5");
        Add(ArtNames.IceClear, () => Recipe(s, s, Of(
            Box(2, 2, s - 4, s - 4, 20, A(ice, 0.45f)),
            Frame(2, 2, s - 4, s - 4, 20, A(White, 0.8f), 4),
            Line(24, 30, 46, 22, 6, A(White, 0.8f)),
            Line(24, 44, 34, 40, 5, A(White, 0.6f)),
            Line(84, 104, 104, 92, 5, A(White, 0.5f)))));
        // The three cracks share the point (58, 62); move it in all three lines or the crack falls
        // apart.
        Add(ArtNames.IceDark, () => Recipe(s, s, Of(
            Box(2, 2, s - 4, s - 4, 20, A(Shade(ice, 0.45f), 0.78f)),
            Frame(2, 2, s - 4, s - 4, 20, A(Light(ice, 0.2f), 0.9f), 4),
            Line(30, 20, 58, 62, 3, A(White, 0.5f)),
            Line(58, 62, 44, 100, 3, A(White, 0.5f)),
            Line(58, 62, 100, 80, 3, A(White, 0.5f)))));
        // Corner points as x, y pairs, in the order top left, top right, bottom left, bottom
        // right. All four quarters meet at (58, 60) and neighbours share their outer split points,
        // such as (64, 4), so together they cover the tile without gaps.
        var quarters = new[]
        {
            new float[] { 4, 4, 64, 4, 58, 60, 4, 66 },
            new float[] { 64, 4, 124, 4, 124, 58, 58, 60 },
            new float[] { 4, 66, 58, 60, 66, 124, 4, 124 },
            new float[] { 58, 60, 124, 58, 124, 124, 66, 124 },
        };
        // The four pieces match the count that ArtNames.BuildAll lists for IcePiece and TilePiece.
        for (var i = 0; i < 4; i++)
        {
            // A fresh local per pass for the lambdas to capture; the loop variable is shared by
            // all passes and would read 4, past the array's end, once the loop is over.
            var q = quarters[i];
            // The highlight is a triangle of the first two corners and the midpoint between the
            // first and third: for piece 0, (4, 4), (64, 4) and (31, 32).
            Add(ArtNames.IcePiece(i), () => Recipe(s, s, Of(Poly(A(ice, 0.55f), q), Poly(A(White, 0.25f), q[0], q[1], q[2], q[3], (q[0] + q[4]) / 2, (q[1] + q[5]) / 2))));
            Add(ArtNames.TilePiece(i), () => Recipe(s, s, Of(Poly(Color.FromHex("#D9CDB8"), q), Poly(A(White, 0.3f), q[0], q[1], q[2], q[3], (q[0] + q[4]) / 2, (q[1] + q[5]) / 2))));
        }

        Add(ArtNames.Bomb, () => Recipe(s, s, BombBody(lit: false)));
        Add(ArtNames.BombLit, () => Recipe(s, s, BombBody(lit: true)));
        Add(ArtNames.BombGlow, () => Recipe(s, s, Glow(c, c, 62, Orange)));

        var frog = Color.FromHex("#5BB94A");
        Add(ArtNames.Frog, () => Recipe(s, s, FrogBody(frog, open: false)));
        Add(ArtNames.FrogOpen, () => Recipe(s, s, FrogBody(frog, open: true)));

        Add(ArtNames.Hand, () => Recipe(s, s, HandShape()));
        Add(ArtNames.PointingFinger, () => Recipe(s, s, HandShape()));
        Add(ArtNames.TileGlow, () => Recipe(s, s, GlowBox(0, 0, s, s, 28, Gold)));
        // All three strips end at y 256 but start at 0, 40 and 110, so the trail narrows and
        // brightens towards the bottom.
        Add(ArtNames.Trail, () => Recipe(64, 256, Of(
            Box(16, 0, 32, 256, 16, A(White, 0.15f)),
            Box(22, 40, 20, 216, 10, A(White, 0.3f)),
            Box(27, 110, 10, 146, 5, A(White, 0.6f)))));
        // The arcs are all centred on 270 degrees, which points up, and shrink by 10 degrees at
        // each end as they near the magnet.
        Add(ArtNames.MagnetEffect, () => Recipe(192, 192, Of(
            new ArtRing(96, 96, 70, 82, A(Sky, 0.5f), 200f, 340f),
            new ArtRing(96, 96, 50, 60, A(Sky, 0.7f), 210f, 330f),
            new ArtRing(96, 96, 30, 38, A(Sky, 0.9f), 220f, 320f)), MagnetShape(96, 120, 90)));
        Add(ArtNames.StrikeTrail, () => Recipe(48, 256, Of(
            Box(8, 0, 32, 256, 16, A(Gold, 0.25f)),
            Box(16, 20, 16, 236, 8, A(Light(Gold, 0.5f), 0.6f)),
            Box(21, 60, 6, 196, 3, A(White, 0.9f)))));
        Add(ArtNames.StrikeGlow, () => Recipe(s, s, Glow(c, c, 62, Light(Gold, 0.3f))));
        Add(ArtNames.StrikeRing, () => Recipe(s, s, Of(Ring(c, c, 56, A(Gold, 0.9f), 8), Ring(c, c, 44, A(White, 0.5f), 4))));
        Add(ArtNames.ExtraSlotIcon, () => Recipe(s, s, Of(
            Box(6, 6, s - 12, s - 12, 20, A(Green, 0.35f)),
            Frame(6, 6, s - 12, s - 12, 20, Light(Green, 0.4f), 5),
            Box(c - 8, 30, 16, 68, 6, White),
            Box(30, c - 8, 68, 16, 6, White))));
        // Each slab sits 4 further left and 8 higher than the one before, the lightest last, which
        // gives the look of a pile.
        Add(ArtNames.StackBase, () => Recipe(s, s, Of(
            Box(14, 30, s - 20, s - 32, 20, Shade(Stone, 0.4f)),
            Box(10, 22, s - 20, s - 32, 20, Shade(Stone, 0.2f)),
            Box(6, 14, s - 20, s - 32, 20, Stone))));
        Add(ArtNames.Chain, () => Recipe(s, 64, Of(
            Ring(24, 32, 18, Stone, 8), Ring(64, 32, 18, Light(Stone, 0.2f), 8), Ring(104, 32, 18, Stone, 8))));
        Add(ArtNames.HintMark, () => Recipe(s, s, Of(Frame(4, 4, s - 8, s - 8, 22, Gold, 8), Frame(12, 12, s - 24, s - 24, 16, A(White, 0.6f), 3))));

        Add(ArtNames.ParticleDot, () => Recipe(32, 32, Of(Disc(16, 16, 15, White))));
        Add(ArtNames.ParticleSoft, () => Recipe(64, 64, Glow(32, 32, 32, White)));
        Add(ArtNames.ParticleSpark, () => Recipe(32, 32, Of(Poly(White, 16, 0, 20, 12, 32, 16, 20, 20, 16, 32, 12, 20, 0, 16, 12, 12))));
        Add(ArtNames.ParticleStar, () => Recipe(48, 48, Of(Star(24, 25, 23, 10, White))));
        Add(ArtNames.ParticleConfetti, () => Recipe(32, 20, Of(Box(0, 0, 32, 20, 3, White))));
        Add(ArtNames.ParticleCoin, () => Recipe(48, 48, Coin(24, 24, 20)));
        Add(ArtNames.ParticleHeart, () => Recipe(48, 48, Heart(24, 24, 44, Red)));
    }

    private static IEnumerable<ArtShape> BombBody(bool lit)
    {
        const float c = TileSize / 2f;
        if (lit)
        {
            // The glow has to come first, or it would veil the bomb's body.
            foreach (var g in Glow(c, c + 8, 62, A(Orange, 0.8f), 5))
            {
                yield return g;
            }
        }

        yield return Disc(c, c + 12, 44, Shade(Ink, 0.3f));
        yield return Disc(c, c + 10, 44, lit ? Color.FromHex("#3A2E3A") : Ink);
        yield return Disc(c - 16, c - 6, 12, A(White, 0.35f));
        yield return Box(c - 14, c - 44, 28, 18, 5, Slate);
        yield return Line(c + 4, c - 44, c + 22, c - 58, 6, Wood);
        if (lit)
        {
            // The spark sits just past the fuse's end at (c + 22, c - 58); move them together.
            yield return Star(c + 24, c - 60, 14, 6, Gold, 6);
            yield return Disc(c + 24, c - 60, 5, White);
        }
    }

    /// <summary>
    /// Both states share head, eyes and mouth; only the last two discs differ, raised beside the
    /// head at y 66 when open and low at y 112 when closed.
    /// </summary>
    private static IEnumerable<ArtShape> FrogBody(Color frog, bool open)
    {
        yield return Disc(64, 82, 40, Shade(frog, 0.25f));
        // Same radius as the disc before but 4 higher, which leaves a dark rim along the bottom.
        yield return Disc(64, 78, 40, frog);
        yield return Disc(64, 92, 24, Light(frog, 0.35f));
        foreach (var x in new[] { 42f, 86f })
        {
            yield return Disc(x, 42, 18, frog);
            yield return Disc(x, 40, 12, White);
            yield return Disc(x + 2, 41, 6, Ink);
        }

        yield return Line(48, 70, 80, 70, 4, Shade(frog, 0.5f));
        if (open)
        {
            yield return Disc(18, 66, 12, Light(frog, 0.1f));
            yield return Disc(110, 66, 12, Light(frog, 0.1f));
        }
        else
        {
            yield return Disc(36, 112, 12, Shade(frog, 0.1f));
            yield return Disc(92, 112, 12, Shade(frog, 0.1f));
        }
    }

    /// <summary>
    /// Each part is an edge-coloured box with a skin box inset by 4 on top, which makes the
    /// outline. The palm follows the finger and covers its lower end from y 60.
    /// </summary>
    private static IEnumerable<ArtShape> HandShape()
    {
        var skin = Color.FromHex("#FFE1C4");
        var edge = Color.FromHex("#6B4A3A");
        yield return Box(40, 10, 30, 74, 15, edge);
        yield return Box(44, 14, 22, 68, 11, skin);
        yield return Box(34, 60, 66, 60, 22, edge);
        yield return Box(38, 64, 58, 52, 18, skin);
        yield return Line(68, 66, 68, 84, 3, A(edge, 0.5f));
        yield return Line(82, 66, 82, 84, 3, A(edge, 0.5f));
        yield return Box(46, 18, 14, 14, 7, A(White, 0.5f));
    }

    /// <summary>
    /// All measures are shares of size: at 90 the outer radius is 37.8 and the thickness 18. The
    /// arc from 180 to 360 degrees is the upper half, and the legs start at its centre height so
    /// that they join it.
    /// </summary>
    private static IEnumerable<ArtShape> MagnetShape(float cx, float cy, float size)
    {
        var r = size * 0.42f;
        var t = size * 0.2f;
        yield return new ArtRing(cx, cy - size * 0.05f, r - t, r, Red, 180f, 360f);
        yield return Box(cx - r, cy - size * 0.05f, t, size * 0.3f, 2, Red);
        yield return Box(cx + r - t, cy - size * 0.05f, t, size * 0.3f, 2, Red);
        // The tips start at 0.22 of size while the legs end at 0.25, so they overlap slightly and
        // no gap shows.
        yield return Box(cx - r, cy + size * 0.22f, t, size * 0.16f, 3, Mist);
        yield return Box(cx + r - t, cy + size * 0.22f, t, size * 0.16f, 3, Mist);
    }
}
