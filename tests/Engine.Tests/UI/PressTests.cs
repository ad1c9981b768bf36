/*
 * Checks which element receives a press, when a press counts as a click and where a drag goes. A
 * driver plays pointer input against the runtime, while buttons append their names to a shared
 * list, so that list shows both who was clicked and in what order. Presses that the interface
 * leaves alone are counted by a Board in the world. Most elements are centred and overlap at
 * Middle on purpose, so that the rule under test alone decides the winner.
 */
using System.Numerics;
using Quorvel.Engine.UI;
using static Quorvel.Engine.Tests.UI.UiKit;

namespace Quorvel.Engine.Tests.UI;

public class PressTests
{
    /// <summary>
    /// The centre of the 1080 x 1920 screen, where an element created without a position stands.
    /// </summary>
    private static readonly Vector2 Middle = new(540, 960);

    /// <summary>A world-space board that takes the presses the user interface leaves.</summary>
    private sealed class Board : Behaviour
    {
        public int Presses { get; private set; }

        /// <summary>
        /// The flag lasts for one frame, so it is read on each update; a press taken by the
        /// interface does not set it.
        /// </summary>
        protected internal override void OnUpdate()
        {
            if (UiSystem.Of(Runtime).WorldPressThisFrame)
            {
                Presses++;
            }
        }
    }

    /// <summary>
    /// Writes down the calls as text with their axis, so that a test can check their order and that
    /// the axis stays the same during a drag.
    /// </summary>
    private sealed class DragRecorder : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public List<string> Calls { get; } = [];

        public void OnBeginDrag(PointerEventData data) => Calls.Add("begin " + data.Axis);

        public void OnDrag(PointerEventData data) => Calls.Add("drag " + data.Axis);

        public void OnEndDrag(PointerEventData data) => Calls.Add("end");
    }

    /// <summary>
    /// The name serves both as the one the driver looks up and as the entry in the click list.
    /// Without a size the button covers 390 to 690 across and 885 to 1035 up, which decides which
    /// taps below hit it.
    /// </summary>
    private static Button CountingButton(SceneObject parent, string name, List<string> clicks, Vector2? size = null)
    {
        var button = Ui.CreateButton(parent, name, name, size: size ?? new Vector2(300, 150));
        button.OnClick.AddListener(() => clicks.Add(name));
        return button;
    }

    /// <summary>
    /// Both buttons cover Middle, so only the order of their canvases decides. With -1 against -2
    /// the first canvas wins although it was made earlier.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "b")] // equal orders: the canvas made later draws on top
    [InlineData(5, 0, "a")]
    [InlineData(0, 5, "b")]
    [InlineData(-1, -2, "a")]
    public void The_press_goes_to_the_canvas_with_the_higher_sorting_order(int orderA, int orderB, string winner)
    {
        var (runtime, driver, _) = Screen();
        using var _ = runtime;
        var clicks = new List<string>();
        CountingButton(Ui.CreateCanvas("A", orderA).Owner, "a", clicks);
        CountingButton(Ui.CreateCanvas("B", orderB).Owner, "b", clicks);

        driver.TapAt(Middle);
        Assert.Equal([winner], clicks);
    }

    [Fact]
    public void Within_a_canvas_the_later_sibling_wins_and_a_nested_canvas_can_override_the_order()
    {
        var (runtime, driver, canvas) = Screen();
        using var _ = runtime;
        var clicks = new List<string>();
        var first = CountingButton(canvas.Owner, "first", clicks);
        CountingButton(canvas.Owner, "second", clicks);
        driver.TapAt(Middle);
        first.Owner.SetAsLastSibling();
        driver.TapAt(Middle);
        Assert.Equal(["second", "first"], clicks);

        // Another canvas above, then a nested canvas of the lower one raised over it (a tutorial highlight).
        CountingButton(Ui.CreateCanvas("Popups", 5).Owner, "popup", clicks);
        var raised = CountingButton(canvas.Owner, "raised", clicks, new Vector2(100, 100));
        var nested = raised.Owner.AddBehaviour<Canvas>();
        // The nested canvas does not override the sorting yet, so the button keeps the order of
        // its parent canvas and the popup at 5 takes the tap.
        driver.TapAt(Middle);
        nested.OverrideSorting = true;
        nested.SortingOrder = 10;
        driver.TapAt(Middle);
        // At x = 660 the tap is outside the raised button, which ends at 590, but still on the
        // popup, which ends at 690. Raising an element affects only the area it covers.
        driver.TapAt(Middle + new Vector2(120, 0));
        Assert.Equal(["second", "first", "popup", "raised", "popup"], clicks);

        // The main camera's canvases and the overlays share one order: a camera-space canvas above the popups
        // takes the press there, one below them takes it only where they leave the screen free.
        var camera = new SceneObject("camera").AddBehaviour<Camera>();
        CountingButton(Ui.CreateCanvas("Low", 1, camera).Owner, "low", clicks, new Vector2(1080, 200));
        // At y = 1030 the point is above the raised button, which ends at 1010, so only the popup
        // and the low strip compete. At x = 900 the strip is the only button there.
        driver.TapAt(new Vector2(540, 1030));
        driver.TapAt(new Vector2(900, 1000));
        Assert.Equal(["popup", "low"], clicks[^2..]);
        CountingButton(Ui.CreateCanvas("High", 100, camera).Owner, "high", clicks, new Vector2(1080, 200));
        driver.TapAt(new Vector2(540, 1030));
        Assert.Equal("high", clicks[^1]);
    }

    [Fact]
    public void An_open_popup_swallows_presses_on_the_board_and_on_everything_below_it()
    {
        var (runtime, driver, hud) = Screen();
        using var _ = runtime;
        var board = new SceneObject("board").AddBehaviour<Board>();
        var unhandled = new List<Vector2>();
        UiSystem.Of(runtime).UnhandledPress += unhandled.Add;
        var clicks = new List<string>();
        CountingButton(hud.Owner, "menu", clicks).RectTransform.Place(new Vector2(0, 1), new Vector2(0, 1), Vector2.Zero, new Vector2(200, 200));
        // The layer is empty at first, so it is not open and presses still reach the menu and the
        // board.
        var popups = Ui.CreateModalLayer(Ui.CreateCanvas("Popups", 10).Owner, "Host");

        driver.TapAt(Middle);
        driver.Tap("menu");
        // One press and not two: the tap on the menu button was taken by the interface.
        Assert.Equal(1, board.Presses);
        Assert.Equal([Middle], unhandled);
        Assert.False(UiSystem.Of(runtime).IsModalOpen);

        // A child in the layer is what opens it. From here the whole screen is covered, not just
        // the panel.
        var panel = Ui.CreateImage(popups.Owner, "Panel", size: new Vector2(600, 400));
        CountingButton(panel.Owner, "ok", clicks, new Vector2(200, 100));
        // Both taps are outside the panel, one over the free board and one on the menu button.
        // Neither adds a board press or a click, as the counts below show.
        driver.TapAt(new Vector2(100, 100));
        driver.TapAt(new Vector2(100, 1820));
        Assert.True(UiSystem.Of(runtime).IsModalOpen);
        Assert.True(UiSystem.Of(runtime).IsPointerOverUi);
        Assert.True(driver.HitAt(new Vector2(100, 100)).IsBlockedByModal);
        Assert.False(driver.CanTap("menu"));
        driver.Tap("ok");
        Assert.Equal(["menu", "ok"], clicks);
        Assert.Equal(1, board.Presses);

        panel.Owner.Destroy();
        // A frame passes after the panel is destroyed, so the next tap meets a layer that is empty
        // and therefore closed.
        driver.Frames(1);
        driver.TapAt(new Vector2(100, 100));
        Assert.Equal(2, board.Presses);
        Assert.False(UiSystem.Of(runtime).IsPointerOverUi);
    }

    [Fact]
    public void A_canvas_group_can_let_presses_through_or_make_its_buttons_unusable()
    {
        var (runtime, driver, canvas) = Screen();
        using var _ = runtime;
        var board = new SceneObject("board").AddBehaviour<Board>();
        var clicks = new List<string>();
        var button = CountingButton(canvas.Owner, "play", clicks);
        var group = canvas.Owner.AddBehaviour<CanvasGroup>();

        // A group that is not interactable disables its buttons but still takes the press, so the
        // board gets nothing and the button shows its disabled colour.
        group.Interactable = false;
        driver.Tap("play");
        Assert.Empty(clicks);
        Assert.Equal(0, board.Presses);
        Assert.Equal(button.DisabledColor, button.TargetGraphic!.Tint);

        group.Interactable = true;
        // Now the buttons are usable but the pointer passes through them, so the same tap reaches
        // the board.
        group.BlocksRaycasts = false;
        driver.TapAt(Middle);
        Assert.Empty(clicks);
        Assert.Equal(1, board.Presses);

        group.BlocksRaycasts = true;
        // The button's own switch works apart from the group's. Only the tap after it is turned on
        // again may count, hence the single entry at the end.
        button.Interactable = false;
        driver.TapAt(Middle);
        button.Interactable = true;
        driver.Tap("play");
        Assert.Equal(["play"], clicks);
    }

    /// <summary>
    /// The button covers 390 to 690, so a move of 400 to the right ends outside it at 940. The
    /// small move is about 15.6 long and the drag 30, with the threshold between them.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(12f, 10f, true)] // under the drag threshold: still a tap
    [InlineData(0f, 30f, false)] // a drag, even when it ends on the button
    [InlineData(400f, 0f, false)] // let go outside the button
    public void A_tap_is_a_press_and_release_on_the_button_without_dragging(float dx, float dy, bool clicked)
    {
        var (runtime, driver, canvas) = Screen();
        using var _ = runtime;
        var clicks = new List<string>();
        var button = CountingButton(canvas.Owner, "b", clicks, new Vector2(300, 300));
        driver.PressAt(Middle);
        Assert.True(button.IsPressed);
        Assert.Equal(button.PressedColor, button.TargetGraphic!.Tint);
        driver.MoveTo(Middle + new Vector2(dx, dy), 3);
        // Goes back to the middle except in the case that must end outside. The release of the
        // 30-unit drag is thus on the button, and only the earlier drag can prevent the click.
        driver.MoveTo(Middle + new Vector2(dx == 400 ? dx : 0, 0));
        driver.Release();
        Assert.Equal(clicked, clicks.Count == 1);
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void A_drag_is_locked_to_its_first_axis_and_goes_to_the_nearest_handler_of_that_axis()
    {
        var (runtime, driver, canvas) = Screen();
        using var _ = runtime;
        var pager = Ui.CreateStretched(canvas.Owner, "pager").Owner.AddBehaviour<DragRecorder>();
        var list = Ui.CreateScrollView(pager.Owner, "list", new Vector2(600, 800));
        // Without limits or inertia the content moves exactly as far as the pointer, so its
        // position can be compared with the length of the drag.
        list.MovementType = ScrollMovement.Unrestricted;
        list.Inertia = false;
        var content = list.Content!;
        content.Owner.AddBehaviour<VerticalLayoutGroup>();
        var clicks = new List<string>();
        for (var i = 0; i < 10; i++)
        {
            CountingButton(content.Owner, "item" + i, clicks, new Vector2(600, 200));
        }

        // The layout places the items during a frame, so one has to run before item1 is dragged.
        driver.Frames(1);
        // The list handles the vertical axis, so it takes the drag before the pager around it
        // hears of it. The content moves the full 150, with nothing lost to the drag threshold.
        driver.Drag("item1", new Vector2(0, 150), frames: 5);
        Assert.Equal(150f, content.AnchoredPosition.Y, 2);
        Assert.Empty(pager.Calls);

        // The list does not take horizontal drags, so this one passes up to the pager and the
        // content stays at 150.
        driver.Drag("item1", new Vector2(-300, 0), frames: 5);
        Assert.Equal(150f, content.AnchoredPosition.Y, 2);
        Assert.Equal("begin Horizontal", pager.Calls[0]);
        Assert.Equal("end", pager.Calls[^1]);
        Assert.All(pager.Calls.Skip(1).SkipLast(1), c => Assert.Equal("drag Horizontal", c));

        // Started upward, it stays a vertical drag when it turns sideways.
        pager.Calls.Clear();
        driver.PressAt(Middle);
        driver.MoveTo(Middle + new Vector2(0, 40), 2);
        driver.MoveTo(Middle + new Vector2(-400, 40), 4);
        // Read before the release, while the drag is still going on.
        Assert.Equal(DragAxis.Vertical, UiSystem.Of(runtime).Pointer.Axis);
        driver.Release();
        Assert.Empty(pager.Calls);
        // Only the upward 40 is added to the 150 from before; the 400 sideways moves neither the
        // list nor the pager.
        Assert.Equal(190f, content.AnchoredPosition.Y, 2);
        Assert.Empty(clicks);
    }
}
