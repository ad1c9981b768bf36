using System.Numerics;

namespace Quorvel.Engine;

/// <summary>
/// How a text is drawn beyond its colour: an outline round each letter and a shadow behind it. Widths and offsets
/// are shares of the font size, so a material looks the same at any size; the colours' alpha is multiplied by the
/// text's own. The renderer draws the shadow, then the outline, then the letters.
/// </summary>
public sealed record TextMaterial(string Name)
{
    public Color OutlineColor { get; init; } = Color.Clear;

    /// <summary>The outline's width as a share of the font size (0.08 for a font of 100 is 8 units).</summary>
    public float OutlineWidth { get; init; }

    public Color ShadowColor { get; init; } = Color.Clear;

    /// <summary>Where the shadow lies from the letters, as shares of the font size (y up).</summary>
    public Vector2 ShadowOffset { get; init; }

    public bool HasOutline => OutlineWidth > 0f && OutlineColor.A > 0f;

    public bool HasShadow => ShadowOffset != Vector2.Zero && ShadowColor.A > 0f;

    /// <summary>The directions an outline is drawn in: a ring of copies round the letters.</summary>
    public const int OutlineSteps = 12;

    /// <summary>The screen offset of outline copy <paramref name="step"/> (0 .. <see cref="OutlineSteps"/> - 1) at a font size.</summary>
    public Vector2 OutlineOffset(int step, float fontSize)
    {
        var angle = step * MathF.Tau / OutlineSteps;
        return new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * (OutlineWidth * fontSize);
    }

    /// <summary>A colour of the material faded by the text's own alpha.</summary>
    public static Color Faded(Color materialColour, Color text) => materialColour.WithAlpha(materialColour.A * text.A);
}
