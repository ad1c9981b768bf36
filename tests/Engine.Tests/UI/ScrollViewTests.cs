/*
 * Checks how a scroll view moves its content when dragged, flicked, wheeled or given a normalized
 * position. Each test builds its list through List, ties the runtime to a using variable so that
 * it is disposed at the end, feeds input through the driver and reads the content's
 * AnchoredPosition.Y. That value grows from 0 at the top to 1200 at the end, while the normalized
 * position falls from 1 to 0 over the same way.
 */
using System.Numerics;
using Quorvel.Engine.UI;
using static Quorvel.Engine.Tests.UI.UiKit;

namespace Quorvel.Engine.Tests.UI;

public class ScrollViewTests
{
    /// <summary>
    /// The view reaches 300 to each side of this point and 400 above and below it, so a drag from
    /// here starts inside x 240 to 840 and y 560 to 1360.
    /// </summary>
    private static readonly Vector2 Middle = new(540, 960);

    /// <summary>A 600 x 800 view in the middle of the screen over ten rows of 200: the content moves from 0 (top) to 1200 (end).</summary>
    private static (GameRuntime, UiDriver, ScrollView) List(ScrollMovement movement)
    {
        var (runtime, driver, canvas) = Screen();
        var list = Ui.CreateScrollView(canvas.Owner, "list", new Vector2(600, 800));
        list.MovementType = movement;
        list.Content!.Owner.AddBehaviour<VerticalLayoutGroup>();
        for (var i = 0; i < 10; i++)
        {
            Ui.CreateImage(list.Content.Owner, "row" + i, size: new Vector2(600, 200));
        }

        // Runs one frame before handing the list out, so that tests read sizes and positions after
        // the rows have been laid out.
        driver.Frames(1);
        return (runtime, driver, list);
    }

    [Fact]
    public void The_content_is_sized_by_its_rows_and_starts_at_the_top()
    {
        var (runtime, _, list) = List(ScrollMovement.Clamped);
        using var _ = runtime;
        Assert.Equal(new Vector2(600, 2000), list.Content!.Size);
        Assert.Equal(1f, list.VerticalNormalizedPosition, 3);
        // Y grows upwards: the middle at 960 plus half the view's height of 800 gives the view's
        // top edge, 1360.
        Assert.Equal(1360f, list.Content.ScreenRect.YMax);
    }

    [Fact]
    public void A_flick_glides_on_slowing_down_and_stops_at_the_end()
    {
        var (runtime, driver, list) = List(ScrollMovement.Clamped);
        using var _ = runtime;
        var content = list.Content!;
        driver.DragFrom(Middle, new Vector2(0, 300), frames: 5, release: false);
        Assert.Equal(300f, content.AnchoredPosition.Y, 1);
        Assert.True(list.Velocity.Y > 1000f, $"velocity {list.Velocity.Y}");
        driver.Release();
        // Read after the release, so that movement during the release itself is not counted as the
        // first step of the glide.
        var afterRelease = content.AnchoredPosition.Y;

        var steps = new List<float>();
        var last = afterRelease;
        for (var i = 0; i < 5; i++)
        {
            driver.Frames(1);
            steps.Add(content.AnchoredPosition.Y - last);
            last = content.AnchoredPosition.Y;
        }

        Assert.All(steps, s => Assert.True(s > 0f));
        Assert.True(steps[4] < steps[0], "The glide does not slow down.");

        driver.RunFor(3f);
        Assert.Equal(1200f, content.AnchoredPosition.Y, 2);
        Assert.Equal(Vector2.Zero, list.Velocity);
        Assert.Equal(0f, list.VerticalNormalizedPosition, 3);

        // Pulled past the end, a clamped list does not move.
        driver.DragFrom(Middle, new Vector2(0, 200), frames: 4);
        Assert.Equal(1200f, content.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void Without_inertia_the_content_stops_when_the_finger_lets_go()
    {
        var (runtime, driver, list) = List(ScrollMovement.Clamped);
        using var _ = runtime;
        list.Inertia = false;
        driver.DragFrom(Middle, new Vector2(0, 300), frames: 5);
        driver.Frames(30);
        Assert.Equal(300f, list.Content!.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void An_elastic_list_gives_way_less_than_the_pull_and_springs_back()
    {
        var (runtime, driver, list) = List(ScrollMovement.Elastic);
        using var _ = runtime;
        var content = list.Content!;
        driver.DragFrom(Middle, new Vector2(0, -300), frames: 5, release: false);
        var pulled = content.AnchoredPosition.Y;
        Assert.InRange(pulled, -299f, -1f);

        driver.Release();
        driver.RunFor(1f);
        // Zero decimals: the spring only has to bring the content back to within about half a unit
        // of the top.
        Assert.Equal(0f, content.AnchoredPosition.Y, 0);
    }

    [Theory]
    [InlineData(0f, 1200f)]
    [InlineData(0.25f, 900f)]
    [InlineData(1f, 0f)]
    public void The_normalized_position_runs_from_the_end_to_the_top(float normalized, float position)
    {
        var (runtime, _, list) = List(ScrollMovement.Clamped);
        using var _ = runtime;
        var changes = new List<Vector2>();
        list.OnValueChanged.AddListener(changes.Add);
        list.VerticalNormalizedPosition = normalized;
        Assert.Equal(position, list.Content!.AnchoredPosition.Y, 2);
        Assert.Equal(normalized, list.VerticalNormalizedPosition, 3);
        // Setting 0 or 0.25 moves the list off the top and must report exactly one change. The
        // list already stands at 1, so a single report there fails the test.
        Assert.Equal(normalized != 1f, changes.Count == 1);
    }

    [Fact]
    public void The_wheel_scrolls_the_list_under_the_pointer_within_its_ends()
    {
        var (runtime, driver, list) = List(ScrollMovement.Clamped);
        using var _ = runtime;
        driver.Input.MovePointer(Middle);
        driver.Input.AddScroll(-2f);
        driver.Frames(1);
        // Two units of wheel move the content by 160, so one unit is worth 80.
        Assert.Equal(160f, list.Content!.AnchoredPosition.Y, 2);

        // Five units back would be 400, far more than the 160 scrolled, so the content has to stop
        // at 0 instead of reaching -240.
        driver.Input.AddScroll(5f);
        driver.Frames(1);
        Assert.Equal(0f, list.Content.AnchoredPosition.Y, 2);

        // This point lies outside the view, so the same wheel turn that scrolled by 160 above must
        // now do nothing.
        driver.Input.MovePointer(new Vector2(100, 100));
        driver.Input.AddScroll(-2f);
        driver.Frames(1);
        Assert.Equal(0f, list.Content.AnchoredPosition.Y, 2);
    }
}
