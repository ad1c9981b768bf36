/*
 * Checks how an element's rectangle follows from its anchors, pivot, position and size, and how it
 * changes with its parent, its owner's world position and its canvas. Most tests read corners and
 * sizes straight after a change, without running a frame. The exception is a moving camera, whose
 * canvas is checked after the next frame. Expected values are worked out from a 1080 x 1920 screen
 * whose origin is the lower-left corner.
 */
using System.Numerics;
using Quorvel.Engine.UI;
using static Quorvel.Engine.Tests.UI.UiKit;

namespace Quorvel.Engine.Tests.UI;

public class RectTransformTests
{
    // On an overlay canvas world units are screen units: the canvas covers (0, 0) to (1080, 1920).
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 10f, 20f, 100f, 50f, 10f, 20f, 110f, 70f)] // lower-left corner
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, -10f, -10f, 100f, 50f, 970f, 1860f, 1070f, 1910f)] // upper-right corner
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 200f, 100f, 440f, 910f, 640f, 1010f)] // centred
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0f, 1f, 0f, 0f, 200f, 100f, 540f, 860f, 740f, 960f)] // pivot upper-left at the centre
    [InlineData(0f, 1f, 1f, 1f, 0.5f, 1f, 0f, -5f, -20f, 100f, 10f, 1815f, 1070f, 1915f)] // a strip along the top
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 5f, 0f, -100f, -200f, 55f, 100f, 1035f, 1820f)] // stretched, inset, moved
    public void An_element_takes_its_corners_from_its_anchors_pivot_position_and_size(
        float minX, float minY, float maxX, float maxY, float pivotX, float pivotY, float x, float y, float w, float h,
        float left, float bottom, float right, float top)
    {
        var (runtime, _, canvas) = Screen();
        using var _ = runtime;
        var rect = Ui.CreateElement(canvas.Owner, "e");
        rect.SetAnchors(new Vector2(minX, minY), new Vector2(maxX, maxY));
        rect.Pivot = new Vector2(pivotX, pivotY);
        rect.SizeDelta = new Vector2(w, h);
        rect.AnchoredPosition = new Vector2(x, y);

        var corners = rect.WorldCorners;
        AssertNear(new Vector2(left, bottom), corners.BottomLeft);
        AssertNear(new Vector2(right, top), corners.TopRight);
        Assert.Equal(new Rect(left, bottom, right - left, top - bottom), rect.ScreenRect);
    }

    [Fact]
    public void Children_follow_their_parent_when_it_is_resized_moved_or_scaled()
    {
        var (runtime, _, canvas) = Screen();
        using var _ = runtime;
        var panel = Box(canvas.Owner, "panel", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 400));
        var fill = Ui.CreateStretched(panel.Owner, "fill", margin: 10);
        var corner = Box(panel.Owner, "corner", Vector2.One, Vector2.One, new Vector2(-5, -5), new Vector2(50, 50));

        // The panel now covers (240, 860) to (840, 1060). The fill keeps its margin of 10 on each
        // side, and the corner element stays 5 inside the upper-right corner, at (835, 1055).
        panel.Size = new Vector2(600, 200);
        Assert.Equal(new Vector2(580, 180), fill.Size);
        AssertNear(new Vector2(250, 870), fill.WorldCorners.BottomLeft);
        AssertNear(new Vector2(835, 1055), corner.WorldCorners.TopRight);

        panel.AnchoredPosition = new Vector2(100, 0);
        AssertNear(new Vector2(935, 1055), corner.WorldCorners.TopRight);

        // Scaling works from the panel's pivot, now at (640, 960). The corner was 295 right of it
        // and 95 above, and both distances double.
        panel.Owner.LocalScale = new Vector2(2, 2);
        AssertNear(new Vector2(640 + 295 * 2, 960 + 95 * 2), corner.WorldCorners.TopRight);
    }

    [Fact]
    public void A_move_from_outside_and_a_reparenting_that_keeps_the_world_position_become_the_anchored_position()
    {
        var (runtime, _, canvas) = Screen();
        using var _ = runtime;
        var a = Box(canvas.Owner, "a", Vector2.Zero, Vector2.Zero, new Vector2(100, 100), new Vector2(300, 300));
        var b = Box(canvas.Owner, "b", Vector2.One, Vector2.One, new Vector2(-100, -100), new Vector2(300, 300));
        var item = Box(a.Owner, "item", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(50, 50));

        // A tween of the world position, say.
        item.Owner.Position = new Vector2(300, 260);
        Assert.Equal(new Vector2(50, 10), item.AnchoredPosition);

        // It keeps that offset from its anchor when the parent changes size.
        a.Size = new Vector2(400, 400);
        AssertNear(new Vector2(350, 310), item.Owner.Position);

        // The world position stays, so the offset has to be worked out anew from the centre of the
        // new parent: 980 - 150 = 830 and 1820 - 150 = 1670.
        item.Owner.SetParent(b.Owner);
        AssertNear(new Vector2(350, 310), item.Owner.Position);
        AssertNear(new Vector2(350, 310) - new Vector2(830, 1670), item.AnchoredPosition);

        item.Owner.SetAsFirstSibling();
        Assert.Equal(0, item.Owner.SiblingIndex);
    }

    [Fact]
    public void Offsets_of_a_stretched_page_shift_it_sideways_without_changing_its_size()
    {
        var (runtime, _, canvas) = Screen();
        using var _ = runtime;
        var page = Ui.CreateStretched(canvas.Owner, "page");
        // The offsets are those of the lower-left and upper-right corners from their anchors. Both
        // must shift by the same amount: if only one is changed, the page is stretched instead of
        // moved.
        page.OffsetMin = new Vector2(-1080, 0);
        page.OffsetMax = new Vector2(-1080, 0);

        Assert.Equal(new Vector2(1080, 1920), page.Size);
        Assert.Equal(new Vector2(-1080, 0), page.AnchoredPosition);
        Assert.Equal(new Rect(-1080, 0, 1080, 1920), page.ScreenRect);
        // Setting the upper-right offset has not disturbed the lower-left one.
        Assert.Equal(new Vector2(-1080, 0), page.OffsetMin);
    }

    [Fact]
    public void A_camera_space_canvas_lays_its_elements_in_the_world_in_front_of_its_camera()
    {
        var (runtime, _, _) = Screen();
        using var _ = runtime;
        var cameraObject = new SceneObject("camera") { Position = new Vector2(3, 50) };
        var camera = cameraObject.AddBehaviour<Camera>();
        var canvas = Ui.CreateCanvas("world canvas", camera: camera);
        var icon = Box(canvas.Owner, "icon", Vector2.One, Vector2.One, Vector2.Zero, new Vector2(100, 100));

        // 100 screen units are one world unit with the default camera; the canvas's upper-right is the view's.
        AssertNear(new Vector2(3 + 5.4f, 50 + 9.6f), icon.WorldCorners.TopRight);
        Assert.Equal(DrawSpace.World, canvas.Space);
        // The screen rectangle stays in screen units even though the corners are in world units.
        AssertNear(new Vector2(1080, 1920), icon.ScreenRect.Max);

        cameraObject.Position = new Vector2(3, 40);
        // The canvas is checked after a frame has run, once the camera has moved.
        runtime.Frame(1f / 60f);
        AssertNear(new Vector2(3 + 5.4f, 40 + 9.6f), icon.WorldCorners.TopRight);

        // Switched to an overlay, the same element stands at the same place on the screen.
        canvas.WorldCamera = null;
        Assert.Equal(DrawSpace.Screen, canvas.Space);
        AssertNear(new Vector2(1080, 1920), icon.WorldCorners.TopRight);
    }
}
