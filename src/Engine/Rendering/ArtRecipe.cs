using System.Numerics;

namespace Quorvel.Engine;

/// <summary>
/// How to draw one named image: a canvas size in pixels and shapes painted in order. Coordinates are image
/// pixels with the origin at the upper-left corner and y pointing down, as an artist would lay them out.
/// </summary>
public sealed record ArtRecipe(int Width, int Height, IReadOnlyList<ArtShape> Shapes)
{
    /// <summary>Nine-slice borders (left, bottom, right, top) for images that stretch, such as panels.</summary>
    public Vector4 Border { get; init; }
}

public abstract record ArtShape;

/// <summary>A rounded rectangle; <paramref name="Radius"/> in pixels; an outline of <paramref name="OutlineWidth"/> when above zero.</summary>
public sealed record ArtRoundedRect(float X, float Y, float Width, float Height, float Radius, Color Fill, Color Outline = default, float OutlineWidth = 0f) : ArtShape;

public sealed record ArtCircle(float CenterX, float CenterY, float Radius, Color Fill, Color Outline = default, float OutlineWidth = 0f) : ArtShape;

public sealed record ArtEllipse(float CenterX, float CenterY, float RadiusX, float RadiusY, Color Fill) : ArtShape;

/// <summary>A ring or an arc of one (angles in degrees, 0 pointing right, growing clockwise on the image).</summary>
public sealed record ArtRing(float CenterX, float CenterY, float InnerRadius, float OuterRadius, Color Fill, float StartAngle = 0f, float EndAngle = 360f) : ArtShape;

/// <summary>A filled convex or star-shaped polygon (points in order).</summary>
public sealed record ArtPolygon(IReadOnlyList<Vector2> Points, Color Fill) : ArtShape;

public sealed record ArtLine(float X1, float Y1, float X2, float Y2, float Thickness, Color Color) : ArtShape;

/// <summary>Text centred on a point.</summary>
public sealed record ArtText(string Text, float CenterX, float CenterY, float FontSize, Color Color) : ArtShape;

/// <summary>A vertical gradient filling a rounded rectangle, from the top colour to the bottom colour.</summary>
public sealed record ArtGradientRect(float X, float Y, float Width, float Height, float Radius, Color Top, Color Bottom) : ArtShape;

/// <summary>The game's list of image recipes by name.</summary>
public interface IArtCatalogue
{
    bool TryGetRecipe(string name, out ArtRecipe recipe);

    IEnumerable<string> Names { get; }
}

/// <summary>A catalogue with nothing in it.</summary>
public sealed class EmptyArtCatalogue : IArtCatalogue
{
    public static readonly EmptyArtCatalogue Instance = new();

    public IEnumerable<string> Names => [];

    public bool TryGetRecipe(string name, out ArtRecipe recipe)
    {
        recipe = null!;
        return false;
    }
}
