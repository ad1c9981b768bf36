using System.Numerics;

namespace Quorvel.Engine;

/// <summary>
/// Font measures without a font file: a fixed share of the font size per character, so that layouts in tests
/// and headless runs are the same on every machine.
/// </summary>
public sealed class FixedFontMetrics : IFontMetrics
{
    public static readonly FixedFontMetrics Instance = new();

    public float LineHeight(float fontSize) => fontSize * 1.2f;

    public float Advance(char c, float fontSize) => c switch
    {
        ' ' => fontSize * 0.3f,
        '\n' => 0f,
        _ => fontSize * 0.55f,
    };
}

/// <summary>
/// A renderer that draws nothing: for tests, benchmarks and headless runs. Image sizes come from the art
/// catalogue, and it counts what it was asked to draw. Given a catalogue, it notes (and logs once) every name
/// it was asked to draw that the catalogue lacks, as the desktop renderer draws a placeholder for it.
/// </summary>
public sealed class NullRenderer(IArtCatalogue? catalogue = null) : IRenderer
{
    private readonly IArtCatalogue _catalogue = catalogue ?? EmptyArtCatalogue.Instance;
    private readonly bool _checksNames = catalogue is not null;
    private readonly Dictionary<string, ImageInfo> _targets = [];
    private readonly Dictionary<string, ImageInfo> _images = new(StringComparer.Ordinal);
    private readonly HashSet<string> _missing = new(StringComparer.Ordinal);
    private int _drawCalls;
    private int _clipDepth;

    public IFontMetrics Font { get; set; } = FixedFontMetrics.Instance;

    public int DrawCalls { get; private set; }

    public int TextDraws { get; private set; }

    public int FramesDrawn { get; private set; }

    /// <summary>Names drawn that the catalogue has no recipe for.</summary>
    public IReadOnlyCollection<string> MissingImages => _missing;

    public void BeginFrame(Color background) => _drawCalls = 0;

    public void EndFrame()
    {
        DrawCalls = _drawCalls;
        FramesDrawn++;
        _clipDepth = 0;
    }

    public void BeginTarget(string imageName, int width, int height, Color clear) =>
        _targets[imageName] = new ImageInfo(true, width, height, Vector4.Zero);

    public void EndTarget()
    {
    }

    public ImageInfo GetImage(string imageName)
    {
        if (_targets.TryGetValue(imageName, out var target))
        {
            return target;
        }

        if (!_images.TryGetValue(imageName, out var info))
        {
            // Recipes may be made on each request; sizes are kept so a frame asks the catalogue nothing.
            info = _catalogue.TryGetRecipe(imageName, out var recipe)
                ? new ImageInfo(true, recipe.Width, recipe.Height, recipe.Border)
                : new ImageInfo(false, 64, 64, Vector4.Zero);
            _images[imageName] = info;
        }

        return info;
    }

    public void DrawImage(string imageName, in Quad quad, Color tint) => Drawn(imageName);

    public void DrawImage(string imageName, in Quad quad, Rect uv, Color tint) => Drawn(imageName);

    public void DrawImageSliced(string imageName, Rect rect, Color tint, float borderScale = 1f) => Drawn(imageName);

    public void DrawTriangles(string? imageName, ReadOnlySpan<Vertex2D> vertices)
    {
        if (imageName is null)
        {
            _drawCalls++;
            return;
        }

        Drawn(imageName);
    }

    private void Drawn(string imageName)
    {
        _drawCalls++;
        if (_checksNames && !GetImage(imageName).Exists && _missing.Add(imageName))
        {
            Log.Warning($"No image named '{imageName}': a placeholder is drawn in its place.");
        }
    }

    public void FillQuad(in Quad quad, Color color) => _drawCalls++;

    public void DrawText(ReadOnlySpan<char> text, Vector2 topLeft, float fontSize, Color color, float rotationDegrees = 0f)
    {
        _drawCalls++;
        TextDraws++;
    }

    /// <summary>A text with a material is one draw, as the desktop host draws it.</summary>
    public void DrawText(ReadOnlySpan<char> text, Vector2 topLeft, float fontSize, Color color, TextMaterial? material, float rotationDegrees = 0f)
    {
        DrawText(text, topLeft, fontSize, color, rotationDegrees);
        if (material is not null)
        {
            MaterialTextDraws++;
        }
    }

    /// <summary>Texts drawn with a material (an outline or a shadow).</summary>
    public int MaterialTextDraws { get; private set; }

    public void PushClip(Rect rect) => _clipDepth++;

    public void PopClip() => _clipDepth = Math.Max(0, _clipDepth - 1);
}
