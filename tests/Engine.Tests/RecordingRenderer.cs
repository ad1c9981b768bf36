/*
 * Stands in for a real renderer in tests, noting each draw call as a Draw record instead of
 * painting. BeginFrame starts an empty list, the draw methods append to it in call order, and
 * EndFrame publishes it as LastFrame. Image sizes come from an inner NullRenderer.
 */
using System.Numerics;

namespace Quorvel.Engine.Tests;

/// <summary>A renderer that keeps what it was asked to draw in the last frame, in order.</summary>
internal sealed class RecordingRenderer : IRenderer
{
    private readonly NullRenderer _sizes;
    private List<Draw> _current = [];

    public RecordingRenderer(IArtCatalogue? catalogue = null) => _sizes = new NullRenderer(catalogue);

    public readonly record struct Draw(string Kind, string? Image, Rect Bounds, Color Color, int Vertices = 0);

    public IReadOnlyList<Draw> LastFrame { get; private set; } = [];

    public IFontMetrics Font => FixedFontMetrics.Instance;

    public int DrawCalls => LastFrame.Count;

    /// <summary>
    /// A new list, not a cleared one: LastFrame may still point at the old list, and tests keep
    /// reading it.
    /// </summary>
    public void BeginFrame(Color background) => _current = [];

    public void EndFrame() => LastFrame = _current;

    public void BeginTarget(string imageName, int width, int height, Color clear)
    {
        // Passed on as well, because GetImage asks the same inner renderer.
        _sizes.BeginTarget(imageName, width, height, clear);
        _current.Add(new Draw("target", imageName, new Rect(0, 0, width, height), clear));
    }

    public void EndTarget() => _current.Add(new Draw("end-target", null, default, default));

    public ImageInfo GetImage(string imageName) => _sizes.GetImage(imageName);

    public void DrawImage(string imageName, in Quad quad, Color tint) => _current.Add(new Draw("image", imageName, quad.Bounds, tint));

    public void DrawImage(string imageName, in Quad quad, Rect uv, Color tint) => _current.Add(new Draw("image", imageName, quad.Bounds, tint));

    public void DrawImageSliced(string imageName, Rect rect, Color tint, float borderScale = 1f) => _current.Add(new Draw("sliced", imageName, rect, tint));

    public void DrawTriangles(string? imageName, ReadOnlySpan<Vertex2D> vertices)
    {
        // The extremes are starting points that any vertex replaces. With no vertices they would
        // stay inverted, so the record then gets default bounds and colour.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var v in vertices)
        {
            min = Vector2.Min(min, v.Position);
            max = Vector2.Max(max, v.Position);
        }

        _current.Add(new Draw("triangles", imageName, vertices.Length == 0 ? default : Rect.FromMinMax(min, max), vertices.Length == 0 ? default : vertices[0].Color, vertices.Length));
    }

    public void FillQuad(in Quad quad, Color color) => _current.Add(new Draw("fill", null, quad.Bounds, color));

    /// <summary>
    /// The text itself goes into the Image field, and the bounds carry only the position, with zero
    /// size.
    /// </summary>
    public void DrawText(ReadOnlySpan<char> text, Vector2 topLeft, float fontSize, Color color, float rotationDegrees = 0f) =>
        _current.Add(new Draw("text", text.ToString(), new Rect(topLeft.X, topLeft.Y, 0, 0), color));

    /// <summary>
    /// Clipping is ignored, so draws outside a clip are recorded at full size.
    /// </summary>
    public void PushClip(Rect rect)
    {
    }

    public void PopClip()
    {
    }
}
