/*
 * Checks what the UI sends to the renderer, and in which order, by drawing into a
 * RecordingRenderer instead of a real screen. A test builds canvases and images, runs one frame
 * and then inspects the recorded calls, which cover the latest frame only. Screen2 wires the
 * recorder into a runtime and Drawn reduces the calls to a short list of names. The rectangles
 * follow from a 1080 by 1920 screen whose middle is (540, 960).
 */
using System.Numerics;
using Quorvel.Engine.UI;
using static Quorvel.Engine.Tests.UI.UiKit;

namespace Quorvel.Engine.Tests.UI;

public class DrawingTests
{
    private static (GameRuntime, RecordingRenderer, Canvas) Screen2()
    {
        var renderer = new RecordingRenderer();
        var (runtime, _, canvas) = Screen(renderer);
        return (runtime, renderer, canvas);
    }

    /// <summary>
    /// The sprite string doubles as the object's name, so expected draw lists can be written with
    /// the same words.
    /// </summary>
    private static Image Picture(SceneObject parent, string sprite, Vector2? size = null) => Ui.CreateImage(parent, sprite, sprite, size ?? new Vector2(100, 100));

    /// <summary>
    /// Images appear by name, clip and unclip by kind. Other kinds, such as fill, sliced,
    /// image-part and triangles, are dropped, so tests about those read Calls directly.
    /// </summary>
    private static List<string?> Drawn(RecordingRenderer renderer) =>
        renderer.Calls.Where(c => c.Kind is "image" or "clip" or "unclip").Select(c => c.Kind == "image" ? c.Name : c.Kind).ToList();

    [Fact]
    public void A_canvas_draws_parents_before_children_and_canvases_by_their_order()
    {
        var (runtime, renderer, canvas) = Screen2();
        using var _ = runtime;
        var back = Picture(canvas.Owner, "back");
        Picture(back.Owner, "back-child");
        var front = Picture(canvas.Owner, "front");
        Picture(Ui.CreateCanvas("over", 3).Owner, "over");
        var under = Picture(Ui.CreateCanvas("under", -3).Owner, "under");

        // A nested canvas that overrides its order is drawn on its own.
        var raised = Picture(under.Owner, "raised");
        // Although it is a child of the canvas at -3, it sorts by its own order: 1 puts it after
        // the screen's canvas and before the one at 3, and 5 later puts it last.
        var nested = raised.Owner.AddBehaviour<Canvas>();
        nested.OverrideSorting = true;
        nested.SortingOrder = 1;

        runtime.Frame(1f / 60f);
        Assert.Equal(["under", "back", "back-child", "front", "raised", "over"], Drawn(renderer));

        // Sibling order decides within one canvas, so front now comes before back, and back still
        // brings its child along.
        front.Owner.SetAsFirstSibling();
        nested.SortingOrder = 5;
        runtime.Frame(1f / 60f);
        Assert.Equal(["under", "front", "back", "back-child", "over", "raised"], Drawn(renderer));
    }

    [Fact]
    public void The_main_cameras_sprites_and_canvases_and_the_overlay_canvases_draw_in_one_sorting_order()
    {
        var (runtime, renderer, canvas) = Screen2();
        using var _ = runtime;
        canvas.SortingOrder = 30;
        Picture(canvas.Owner, "popup");
        var camera = new SceneObject("Main Camera").AddBehaviour<Camera>();
        camera.Depth = 1;
        var board = new SceneObject("board").AddBehaviour<SpriteRenderer>();
        board.Image = "board";
        board.SortingOrder = 5;
        Picture(Ui.CreateCanvas("hud", 10, camera).Owner, "hud");
        Picture(Ui.CreateCanvas("highlight", 20).Owner, "highlight");
        // Shares order 20 with the overlay canvas created just before it. The expected list has
        // effects first, so on a tie the camera's canvas goes below the overlay, whatever the
        // order of creation.
        Picture(Ui.CreateCanvas("effects", 20, camera).Owner, "effects");
        var tray = new SceneObject("tray").AddBehaviour<SpriteRenderer>();
        tray.Image = "tray";
        tray.SortingOrder = 25;

        // A camera drawn before the main one draws all it sees first.
        var under = new SceneObject("Far Camera").AddBehaviour<Camera>();
        // Sees layer 3 alone, and the main camera is set below to see everything but layer 3, so
        // the far sprite is drawn once. Its sorting order of 50 counts only within its own camera,
        // which is why it still comes first.
        under.CullingMask = 1 << 3;
        var far = new SceneObject("far") { Layer = 3 }.AddBehaviour<SpriteRenderer>();
        far.Image = "far";
        far.SortingOrder = 50;
        camera.CullingMask = ~(1 << 3);
        runtime.Frame(1f / 60f);

        Assert.Equal(["far", "board", "hud", "effects", "highlight", "tray", "popup"], Drawn(renderer));
    }

    [Fact]
    public void Canvas_groups_multiply_their_alpha_down_and_masks_clip_the_children()
    {
        var (runtime, renderer, canvas) = Screen2();
        using var _ = runtime;
        var panel = Picture(canvas.Owner, "panel", new Vector2(400, 400));
        panel.Color = new Color(1, 1, 1, 0.8f);
        panel.Owner.AddBehaviour<CanvasGroup>().Alpha = 0.5f;
        var inner = Picture(panel.Owner, "inner");
        inner.Owner.AddBehaviour<CanvasGroup>().Alpha = 0.5f;
        panel.Owner.AddBehaviour<RectMask>();
        var hidden = Picture(canvas.Owner, "hidden");
        var hiddenGroup = hidden.Owner.AddBehaviour<CanvasGroup>();
        hiddenGroup.Alpha = 0f;
        runtime.Frame(1f / 60f);

        // The panel comes before the clip because a mask cuts its children, not itself. The hidden
        // image is missing altogether: at alpha 0 no call is made.
        Assert.Equal(["panel", "clip", "inner", "unclip"], Drawn(renderer));
        var images = renderer.Calls.Where(c => c.Kind == "image").ToList();
        // The panel has its colour's 0.8 times its group's 0.5, so 0.4. The child has 0.5 × 0.5 =
        // 0.25: groups pass their alpha down, but the panel's own colour does not.
        Assert.Equal(0.4f, images[0].Color.A, 4);
        Assert.Equal(0.25f, images[1].Color.A, 4);
        // A 400 square centred on (540, 960) starts at (340, 760).
        Assert.Equal(new Rect(340, 760, 400, 400), renderer.Calls.Single(c => c.Kind == "clip").Clip);

        // The alpha is restored first, so that only the inactive object can be keeping the image
        // out.
        hiddenGroup.Alpha = 1f;
        hidden.Owner.SetActive(false);
        runtime.Frame(1f / 60f);
        Assert.DoesNotContain("hidden", Drawn(renderer));
    }

    [Theory]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, 0.25f, "image-part", 340f, 365f)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Right, 0.25f, "image-part", 415f, 440f)]
    [InlineData(FillMethod.Vertical, FillOrigin.Bottom, 0.5f, "image-part", 340f, 440f)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, 0f, null, 0f, 0f)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, 1f, "image-part", 340f, 440f)]
    public void A_filled_image_shows_its_share_from_its_origin(FillMethod method, FillOrigin origin, float amount, string? kind, float left, float right)
    {
        var (runtime, renderer, canvas) = Screen2();
        using var _ = runtime;
        var bar = Picture(canvas.Owner, "bar");
        bar.RectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(340, 300), new Vector2(100, 40));
        bar.Type = ImageType.Filled;
        bar.FillMethod = method;
        bar.FillOrigin = origin;
        bar.FillAmount = amount;
        runtime.Frame(1f / 60f);

        var calls = renderer.Calls.Where(c => c.Name == "bar").ToList();
        if (kind is null)
        {
            Assert.Empty(calls);
            return;
        }

        var call = Assert.Single(calls);
        Assert.Equal(kind, call.Kind);
        var bounds = call.Quad.Bounds;
        Assert.Equal(left, bounds.X, 3);
        Assert.Equal(right, bounds.XMax, 3);
        Assert.Equal(method == FillMethod.Vertical ? 320f : 340f, bounds.YMax, 3);
    }

    [Theory]
    [InlineData(0.25f, 6)] // a quarter from the left, clockwise: through one corner
    [InlineData(0.6f, 9)]
    [InlineData(0.99f, 15)]
    public void A_radial_fill_is_a_fan_of_triangles_along_the_edge(float amount, int vertices)
    {
        var (runtime, renderer, canvas) = Screen2();
        using var _ = runtime;
        var ray = Picture(canvas.Owner, "ray");
        ray.Type = ImageType.Filled;
        ray.FillMethod = FillMethod.Radial360;
        ray.FillAmount = amount;
        runtime.Frame(1f / 60f);
        // Each triangle takes three vertices, and each corner passed adds a triangle to the first.
        // At 0.6 the sweep is 216° and passes two corners, so 3 × 3 = 9; at 0.99 it passes all
        // four, so 5 × 3 = 15.
        Assert.Equal(vertices, renderer.Calls.Single(c => c.Kind == "triangles").Vertices);
    }

    [Fact]
    public void Images_draw_sliced_plain_or_as_a_colour_and_keep_their_aspect_when_asked()
    {
        var (runtime, renderer, canvas) = Screen2();
        using var _ = runtime;
        var panel = Picture(canvas.Owner, "sliced-panel", new Vector2(300, 300));
        panel.Type = ImageType.Sliced;
        var photo = Picture(canvas.Owner, "photo", new Vector2(200, 200));
        photo.PreserveAspect = true;
        // With no sprite there is only a colour to draw, so this is recorded as a fill.
        Ui.CreateImage(canvas.Owner, "dim", null, new Vector2(1080, 1920), new Color(0, 0, 0, 0.5f));
        runtime.Frame(1f / 60f);

        Assert.Equal(["sliced", "image", "fill"], renderer.Calls.Select(c => c.Kind));
        // The picture measures 64 by 32, twice as wide as high. Inside its 200 square it becomes
        // 200 by 100, centred, so y starts at 960 - 50 = 910.
        Assert.Equal(new Rect(440, 910, 200, 100), renderer.Calls[1].Quad.Bounds);
        Assert.Equal(new Vector2(64, 32), photo.PreferredSize);
    }
}
