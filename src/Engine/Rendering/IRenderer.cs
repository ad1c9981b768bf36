using System.Numerics;

namespace Quorvel.Engine;

/// <summary>What the renderer knows of a named image.</summary>
/// <param name="Exists">False when no image of that name exists (a placeholder is drawn instead).</param>
/// <param name="Width">Width in pixels.</param>
/// <param name="Height">Height in pixels.</param>
/// <param name="Border">Nine-slice borders in pixels (left, bottom, right, top); zero when the image is not sliced.</param>
public readonly record struct ImageInfo(bool Exists, int Width, int Height, Vector4 Border)
{
    public Vector2 Size => new(Width, Height);

    public bool IsSliced => Border != Vector4.Zero;
}

/// <summary>One corner of a textured triangle: screen position, texture coordinate (0..1, y up) and colour.</summary>
public readonly record struct Vertex2D(Vector2 Position, Vector2 Uv, Color Color);

/// <summary>Measures of the game's font, so text can be laid out the same with or without a window.</summary>
public interface IFontMetrics
{
    /// <summary>Distance between two baselines at this font size.</summary>
    float LineHeight(float fontSize);

    /// <summary>How far the pen moves after this character.</summary>
    float Advance(char c, float fontSize);
}

/// <summary>
/// The drawing surface. Coordinates are screen units of the 1080 x 1920 reference area, y pointing up, the
/// origin at the lower-left corner. The host maps that area into its window.
/// </summary>
public interface IRenderer
{
    IFontMetrics Font { get; }

    /// <summary>Draw calls issued in the last frame (for benchmarks and tests).</summary>
    int DrawCalls { get; }

    void BeginFrame(Color background);

    void EndFrame();

    /// <summary>Sends the following draws into the image of that name (made or resized as needed) until <see cref="EndTarget"/>.</summary>
    void BeginTarget(string imageName, int width, int height, Color clear);

    void EndTarget();

    ImageInfo GetImage(string imageName);

    void DrawImage(string imageName, in Quad quad, Color tint);

    /// <summary>Draws part of an image; <paramref name="uv"/> is in 0..1 of the image, y up.</summary>
    void DrawImage(string imageName, in Quad quad, Rect uv, Color tint);

    /// <summary>Draws an image stretched by its nine-slice borders into an axis-aligned screen rectangle.</summary>
    void DrawImageSliced(string imageName, Rect rect, Color tint, float borderScale = 1f);

    /// <summary>Draws triangles, three vertices each; with a null image they are filled with their colours.</summary>
    void DrawTriangles(string? imageName, ReadOnlySpan<Vertex2D> vertices);

    void FillQuad(in Quad quad, Color color);

    /// <summary>Draws one line of text; <paramref name="topLeft"/> is the upper-left corner of its line box.</summary>
    void DrawText(ReadOnlySpan<char> text, Vector2 topLeft, float fontSize, Color color, float rotationDegrees = 0f);

    /// <summary>
    /// Draws one line of text with a material: its shadow, its outline, then the letters. A renderer that draws
    /// materials its own way replaces this; here each part is one more plain text draw.
    /// </summary>
    void DrawText(ReadOnlySpan<char> text, Vector2 topLeft, float fontSize, Color color, TextMaterial? material, float rotationDegrees = 0f)
    {
        if (material is not null)
        {
            var turn = Matrix3x2.CreateRotation(rotationDegrees * Angles.Deg2Rad);
            if (material.HasShadow)
            {
                DrawText(text, topLeft + Vector2.Transform(material.ShadowOffset * fontSize, turn), fontSize, TextMaterial.Faded(material.ShadowColor, color), rotationDegrees);
            }

            if (material.HasOutline)
            {
                var outline = TextMaterial.Faded(material.OutlineColor, color);
                for (var step = 0; step < TextMaterial.OutlineSteps; step++)
                {
                    DrawText(text, topLeft + Vector2.Transform(material.OutlineOffset(step, fontSize), turn), fontSize, outline, rotationDegrees);
                }
            }
        }

        DrawText(text, topLeft, fontSize, color, rotationDegrees);
    }

    /// <summary>Limits drawing to a screen rectangle (nested limits intersect).</summary>
    void PushClip(Rect rect);

    void PopClip();
}

public static class FontMetricsExtensions
{
    public static float Measure(this IFontMetrics font, ReadOnlySpan<char> text, float fontSize)
    {
        var width = 0f;
        foreach (var c in text)
        {
            width += font.Advance(c, fontSize);
        }

        return width;
    }
}
