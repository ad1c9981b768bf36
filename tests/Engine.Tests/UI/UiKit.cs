/*
 * Gives the UI tests a ready screen and a renderer whose output can be inspected. Screen starts a
 * runtime and returns it with a driver and a canvas; the caller owns the runtime and disposes it.
 * A test that passes in a RecordingRenderer runs frames through the driver and then reads Calls,
 * which BeginFrame empties, so only the latest frame is seen.
 */
using System.Numerics;
using Quorvel.Engine.UI;

namespace Quorvel.Engine.Tests.UI;

/// <summary>A renderer that remembers what it was asked to draw, in order.</summary>
internal sealed class RecordingRenderer : IRenderer
{
    /// <summary>
    /// One entry per request, with Kind telling the requests apart. Fields a kind does not use keep
    /// their defaults, so a "clip" entry has a real Clip but an empty Quad and Color.
    /// </summary>
    public readonly record struct Call(string Kind, string? Name, Quad Quad, Color Color, string? Text = null, float Size = 0f, Rect Clip = default, int Vertices = 0);

    public List<Call> Calls { get; } = [];

    public IFontMetrics Font => FixedFontMetrics.Instance;

    public int DrawCalls => Calls.Count;

    /// <summary>
    /// Filtered anew at each enumeration, so the same expression gives the current frame's texts
    /// after more frames have run.
    /// </summary>
    public IEnumerable<Call> Texts => Calls.Where(c => c.Kind == "text");

    public void BeginFrame(Color background) => Calls.Clear();

    public void EndFrame()
    {
    }

    public void BeginTarget(string imageName, int width, int height, Color clear)
    {
    }

    public void EndTarget()
    {
    }

    /// <summary>
    /// Any name counts as an existing image. Names starting with "sliced" get borders of 8 on a 64
    /// x 64 image; others are 64 x 32 without borders.
    /// </summary>
    public ImageInfo GetImage(string imageName) => imageName.StartsWith("sliced", StringComparison.Ordinal)
        ? new ImageInfo(true, 64, 64, new Vector4(8, 8, 8, 8))
        : new ImageInfo(true, 64, 32, Vector4.Zero);

    public void DrawImage(string imageName, in Quad quad, Color tint) => Calls.Add(new Call("image", imageName, quad, tint));

    public void DrawImage(string imageName, in Quad quad, Rect uv, Color tint) => Calls.Add(new Call("image-part", imageName, quad, tint));

    public void DrawImageSliced(string imageName, Rect rect, Color tint, float borderScale = 1f) => Calls.Add(new Call("sliced", imageName, Quad.FromRect(rect), tint));

    /// <summary>
    /// A span cannot be stored in the record, so only the vertex count and the first vertex's
    /// colour are kept.
    /// </summary>
    public void DrawTriangles(string? imageName, ReadOnlySpan<Vertex2D> vertices) => Calls.Add(new Call("triangles", imageName, default, vertices.Length > 0 ? vertices[0].Color : default, Vertices: vertices.Length));

    public void FillQuad(in Quad quad, Color color) => Calls.Add(new Call("fill", null, quad, color));

    /// <summary>
    /// All four corners hold the top left point, so tests can read where a text starts but not its
    /// extent. The rotation is not recorded.
    /// </summary>
    public void DrawText(ReadOnlySpan<char> text, Vector2 topLeft, float fontSize, Color color, float rotationDegrees = 0f) =>
        Calls.Add(new Call("text", null, new Quad(topLeft, topLeft, topLeft, topLeft), color, text.ToString(), fontSize));

    public void PushClip(Rect rect) => Calls.Add(new Call("clip", null, default, default, Clip: rect));

    public void PopClip() => Calls.Add(new Call("unclip", null, default, default));
}

internal static class UiKit
{
    /// <summary>A runtime with an empty scene, its UI driver and an overlay canvas named "Canvas".</summary>
    public static (GameRuntime Runtime, UiDriver Driver, Canvas Canvas) Screen(IRenderer? renderer = null)
    {
        var runtime = new GameRuntime(renderer ?? new NullRenderer(), seed: 1);
        runtime.Scenes.Register("Test", _ => { });
        runtime.Scenes.Start("Test");
        // CreateCanvas is given no runtime or scene, so it is called only after the scene has
        // started.
        var canvas = Ui.CreateCanvas("Canvas");
        return (runtime, new UiDriver(runtime), canvas);
    }

    /// <summary>A plain element at a place: anchors both at <paramref name="anchor"/>.</summary>
    public static RectTransform Box(SceneObject parent, string name, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var rect = Ui.CreateElement(parent, name);
        rect.Place(anchor, pivot, position, size);
        return rect;
    }

    public static void AssertNear(Vector2 expected, Vector2 actual, float tolerance = 0.01f)
    {
        // Measures the straight distance, not each axis: 0.008 off on both axes is about 0.0113
        // and fails the default tolerance.
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"Expected {expected}, got {actual}.");
    }
}
