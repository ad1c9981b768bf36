/*
 * Models 2D boxes as an axis-aligned rectangle and as a four-corner quad that may also be rotated
 * or skewed, and adds angle conversion factors. Quad.FromRect and Quad.FromTransform turn a box
 * into corners, Quad.Transform carries them through a further matrix, and Quad.Bounds leads back
 * to a Rect. The corner order must be kept, because Quad.Contains walks the corners as one closed
 * outline.
 */
using System.Numerics;

namespace Quorvel.Engine;

/// <summary>An axis-aligned rectangle; y grows upward, (X, Y) is the lower-left corner.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    /// <summary>
    /// Expects min to be at or below max on both axes; swapped corners would give a negative size.
    /// </summary>
    public static Rect FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

    public static Rect FromCenter(Vector2 center, Vector2 size) => new(center.X - size.X / 2f, center.Y - size.Y / 2f, size.X, size.Y);

    public Vector2 Min => new(X, Y);

    public Vector2 Max => new(X + Width, Y + Height);

    public Vector2 Center => new(X + Width / 2f, Y + Height / 2f);

    public Vector2 Size => new(Width, Height);

    public float XMax => X + Width;

    public float YMax => Y + Height;

    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;

    /// <summary>
    /// Touching edges count: (0, 0, 10, 10) and (10, 0, 5, 5) overlap, although Intersect gives
    /// them a zero-size result.
    /// </summary>
    public bool Overlaps(Rect other) =>
        other.X <= XMax && other.XMax >= X && other.Y <= YMax && other.YMax >= Y;

    public Rect Intersect(Rect other)
    {
        var min = Vector2.Max(Min, other.Min);
        var max = Vector2.Min(Max, other.Max);
        // Rectangles that are apart or only touch yield a zero-size rectangle at the larger of the
        // two minimum corners, so the size never turns negative here.
        return max.X <= min.X || max.Y <= min.Y ? new Rect(min.X, min.Y, 0, 0) : FromMinMax(min, max);
    }

    public Rect Inflate(float by) => new(X - by, Y - by, Width + 2 * by, Height + 2 * by);
}

/// <summary>Four corners of a drawn image in screen space: lower-left, lower-right, upper-right, upper-left.</summary>
public readonly record struct Quad(Vector2 BottomLeft, Vector2 BottomRight, Vector2 TopRight, Vector2 TopLeft)
{
    public static Quad FromRect(Rect r) =>
        new(new Vector2(r.X, r.Y), new Vector2(r.XMax, r.Y), new Vector2(r.XMax, r.YMax), new Vector2(r.X, r.YMax));

    /// <summary>A quad of the given size around a pivot (0..1 within the size), transformed by a matrix.</summary>
    public static Quad FromTransform(in Matrix3x2 m, Vector2 size, Vector2 pivot)
    {
        // The pivot lands on the matrix's origin: size (4, 2) with pivot (0.5, 0.5) spans x from
        // -2 to 2 and y from -1 to 1 before the transform.
        var x0 = -pivot.X * size.X;
        var y0 = -pivot.Y * size.Y;
        var x1 = x0 + size.X;
        var y1 = y0 + size.Y;
        return new Quad(
            Vector2.Transform(new Vector2(x0, y0), m),
            Vector2.Transform(new Vector2(x1, y0), m),
            Vector2.Transform(new Vector2(x1, y1), m),
            Vector2.Transform(new Vector2(x0, y1), m));
    }

    public Rect Bounds
    {
        get
        {
            // All four corners are compared, since after a rotation or mirroring BottomLeft need
            // not be the lowest or leftmost one.
            var min = Vector2.Min(Vector2.Min(BottomLeft, BottomRight), Vector2.Min(TopRight, TopLeft));
            var max = Vector2.Max(Vector2.Max(BottomLeft, BottomRight), Vector2.Max(TopRight, TopLeft));
            return Rect.FromMinMax(min, max);
        }
    }

    /// <summary>True when the point lies inside the (convex) quad.</summary>
    public bool Contains(Vector2 p)
    {
        static float Cross(Vector2 a, Vector2 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
        var c0 = Cross(BottomLeft, BottomRight, p);
        var c1 = Cross(BottomRight, TopRight, p);
        var c2 = Cross(TopRight, TopLeft, p);
        var c3 = Cross(TopLeft, BottomLeft, p);
        // A point inside is on the same side of all four edges. Both signs are accepted because
        // mirroring reverses the winding, and zero lets points on an edge count as inside.
        return (c0 >= 0 && c1 >= 0 && c2 >= 0 && c3 >= 0) || (c0 <= 0 && c1 <= 0 && c2 <= 0 && c3 <= 0);
    }

    public Quad Transform(in Matrix3x2 m) =>
        new(Vector2.Transform(BottomLeft, m), Vector2.Transform(BottomRight, m), Vector2.Transform(TopRight, m), Vector2.Transform(TopLeft, m));
}

/// <summary>
/// Factors to multiply by: 90 * Deg2Rad is a quarter turn in radians.
/// </summary>
public static class Angles
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;
}
