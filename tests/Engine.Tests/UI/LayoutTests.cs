/*
 * Checks how grids, vertical lists and rows place their children, and how a ContentSizeFitter
 * resizes an element to its preferred size. The tests build a small tree under an overlay canvas,
 * change settings, run a frame and compare the resulting places and sizes. Placing and fitting
 * happen during the frame, so a change to a layout shows in its children only after the next one.
 * Screen coordinates grow upward from the lower-left corner, so later rows have smaller y values.
 */
using System.Numerics;
using Quorvel.Engine.UI;
using static Quorvel.Engine.Tests.UI.UiKit;

namespace Quorvel.Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>A 400 x 300 container in the upper-left corner of the screen (so its top edge is y = 1920).</summary>
    private static (GameRuntime, GridLayoutGroup, List<RectTransform>) Grid(int children)
    {
        var (runtime, _, canvas) = Screen();
        var box = Box(canvas.Owner, "grid", new Vector2(0, 1), new Vector2(0, 1), Vector2.Zero, new Vector2(400, 300));
        var grid = box.Owner.AddBehaviour<GridLayoutGroup>();
        // The order is left, right, top, bottom: the first cell's centre is 10 + 50 = 60 from the
        // left and 20 + 25 = 45 below the top edge, at y = 1875. Cells follow at steps of 110
        // across and 55 down.
        grid.Padding = new Padding(10, 10, 20, 20);
        grid.CellSize = new Vector2(100, 50);
        grid.Spacing = new Vector2(10, 5);
        var cells = Enumerable.Range(0, children).Select(i => Ui.CreateElement(box.Owner, "cell" + i)).ToList();
        // The caller owns the runtime and has to dispose it.
        return (runtime, grid, cells);
    }

    /// <summary>
    /// Centring shares out the space left inside the padding. Two columns of seven cells make four
    /// rows, 210 x 215 in 380 x 260, so the block moves 85 right and 22.5 down; cell 3, in the
    /// second row and column, is then at x = 10 + 85 + 110 + 50 = 255. Two fixed rows need four
    /// columns and are still filled row by row, even past the right edge. A flexible grid ignores
    /// the count and takes the three columns that fit in 380.
    /// </summary>
    [Theory]
    [InlineData(GridConstraint.FixedColumnCount, 3, TextAnchor.UpperLeft, 0, 60f, 1875f)]
    [InlineData(GridConstraint.FixedColumnCount, 3, TextAnchor.UpperLeft, 4, 170f, 1820f)]
    [InlineData(GridConstraint.FixedColumnCount, 3, TextAnchor.UpperLeft, 6, 60f, 1765f)]
    [InlineData(GridConstraint.FixedColumnCount, 3, TextAnchor.UpperCenter, 0, 90f, 1875f)]
    [InlineData(GridConstraint.FixedColumnCount, 2, TextAnchor.MiddleCenter, 3, 255f, 1797.5f)]
    [InlineData(GridConstraint.FixedRowCount, 2, TextAnchor.UpperLeft, 3, 390f, 1875f)]
    [InlineData(GridConstraint.FixedRowCount, 2, TextAnchor.UpperLeft, 5, 170f, 1820f)]
    [InlineData(GridConstraint.Flexible, 1, TextAnchor.UpperLeft, 4, 170f, 1820f)]
    public void A_grid_puts_its_children_in_cells_by_its_constraint_and_alignment(GridConstraint constraint, int count, TextAnchor alignment, int index, float x, float y)
    {
        var (runtime, grid, cells) = Grid(7);
        using var _ = runtime;
        grid.Constraint = constraint;
        grid.ConstraintCount = count;
        grid.ChildAlignment = alignment;
        runtime.Frame(1f / 60f);

        AssertNear(new Vector2(x, y), cells[index].Owner.Position);
        // The cells were created without a size, so this one comes from the grid.
        Assert.All(cells, c => Assert.Equal(new Vector2(100, 50), c.Size));
    }

    [Fact]
    public void A_grid_reports_the_size_its_rows_need_and_a_fitter_applies_it()
    {
        var (runtime, grid, cells) = Grid(7);
        using var _ = runtime;
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 3;
        // Three columns need 10 + 320 + 10 and three rows 20 + 160 + 20. The value is right before
        // any frame has run.
        Assert.Equal(new Vector2(340, 200), grid.PreferredSize);

        // Only the vertical fit is set, so the width stays 400 although the grid would prefer 340.
        // Ten cells make four rows: 20 + 215 + 20 = 255.
        grid.Owner.AddBehaviour<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        Ui.CreateElement(grid.Owner, "cell7");
        Ui.CreateElement(grid.Owner, "cell8");
        Ui.CreateElement(grid.Owner, "cell9");
        runtime.Frame(1f / 60f);
        Assert.Equal(new Vector2(400, 255), grid.RectTransform.Size);

        // The top edge stays where it was (the pivot is at the top), and the last cell moves into a fourth row.
        Assert.Equal(1920f, grid.RectTransform.ScreenRect.YMax);
        AssertNear(new Vector2(60, 1710), grid.Owner.Find("cell9")!.Position);
        // An inactive child takes no cell, so nine remain and the grid shrinks back to three rows.
        cells[0].Owner.SetActive(false);
        runtime.Frame(1f / 60f);
        Assert.Equal(200f, grid.RectTransform.Size.Y);
    }

    [Fact]
    public void A_vertical_list_stacks_its_children_and_can_give_them_its_width()
    {
        var (runtime, _, canvas) = Screen();
        using var _ = runtime;
        var list = Box(canvas.Owner, "list", new Vector2(0, 1), new Vector2(0, 1), Vector2.Zero, new Vector2(500, 1000));
        var layout = list.Owner.AddBehaviour<VerticalLayoutGroup>();
        layout.Padding = new Padding(20, 30, 10, 0);
        layout.Spacing = 15;
        var rows = new[] { 100f, 60f, 80f }.Select((h, i) => Box(list.Owner, "row" + i, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, h))).ToList();
        runtime.Frame(1f / 60f);

        // The first row starts 10 below the top edge at 1920, and each next one 15 below the row
        // before: 1910 - 100 = 1810, 1810 - 15 - 60 = 1735, 1735 - 15 - 80 = 1640.
        Assert.Equal(new Rect(20, 1810, 200, 100), rows[0].ScreenRect);
        Assert.Equal(new Rect(20, 1735, 200, 60), rows[1].ScreenRect);
        Assert.Equal(new Rect(20, 1640, 200, 80), rows[2].ScreenRect);
        // The widest row plus left and right padding is 20 + 200 + 30; the heights, two gaps and
        // the top padding are 240 + 30 + 10.
        Assert.Equal(new Vector2(250, 280), layout.PreferredSize);

        layout.ControlChildWidth = true;
        layout.ChildForceExpandWidth = true;
        runtime.Frame(1f / 60f);
        // The list's width less its side padding: 500 - 20 - 30.
        Assert.All(rows, r => Assert.Equal(450f, r.Size.X));

        layout.ChildAlignment = TextAnchor.LowerRight;
        layout.ControlChildWidth = false;
        runtime.Frame(1f / 60f);
        // The last row now rests on the list's bottom edge, 1920 - 1000 with no bottom padding,
        // and its right edge keeps the padding of 30.
        Assert.Equal(920f, rows[2].ScreenRect.Y);
        Assert.Equal(470f, rows[2].ScreenRect.XMax);
    }

    [Fact]
    public void A_row_centres_its_children_and_a_text_sizes_itself_to_its_words()
    {
        var (runtime, _, canvas) = Screen();
        using var _ = runtime;
        var bar = Box(canvas.Owner, "bar", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(600, 100));
        var row = bar.Owner.AddBehaviour<HorizontalLayoutGroup>();
        row.Spacing = 20;
        row.ChildAlignment = TextAnchor.MiddleCenter;
        var a = Box(bar.Owner, "a", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(100, 40));
        var label = Ui.CreateLabel(bar.Owner, "coins", "12345", fontSize: 40);
        label.Owner.AddBehaviour<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;
        // One frame is enough for both steps: the fitter's new width already counts in the row's
        // placement. The 370 left over in the bar is halved, which puts a at 185 and the label at
        // 185 + 100 + 20 = 305.
        runtime.Frame(1f / 60f);

        // Five characters of 0.55 x 40 each; a and the label together are 100 + 20 + 110 wide.
        Assert.Equal(110f, label.RectTransform.Size.X, 3);
        Assert.Equal(new Rect(185, 30, 100, 40), a.ScreenRect);
        Assert.Equal(305f, label.RectTransform.ScreenRect.X, 3);

        label.Text = "1234567";
        runtime.Frame(1f / 60f);
        // Seven characters are 7 x 22 = 154 wide, so the content grows to 274 and a moves left to
        // (600 - 274) / 2 = 163.
        Assert.Equal(154f, label.RectTransform.Size.X, 3);
        Assert.Equal(163f, a.ScreenRect.X, 3);
    }

    [Fact]
    public void A_layout_places_its_children_again_only_when_something_it_depends_on_changed()
    {
        var (runtime, grid, cells) = Grid(4);
        using var _ = runtime;
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 2;
        runtime.Frame(1f / 60f);
        var home = cells[0].AnchoredPosition;

        // A child moved by an animation stays where it was moved while nothing changes.
        cells[0].AnchoredPosition = home + new Vector2(0, 300);
        runtime.Frame(1f / 60f);
        Assert.Equal(home + new Vector2(0, 300), cells[0].AnchoredPosition);

        // The first cell's place does not depend on the spacing. It returns home because any
        // change of the setting makes the grid place its children again, which overwrites the
        // animated position.
        grid.Spacing = new Vector2(0, 0);
        runtime.Frame(1f / 60f);
        Assert.Equal(home, cells[0].AnchoredPosition);

        // Switched off, it leaves the children where they stand, and a new child is not placed.
        grid.Enabled = false;
        var extra = Box(grid.Owner, "extra", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(30, 30));
        runtime.Frame(1f / 60f);
        Assert.Equal(Vector2.Zero, extra.AnchoredPosition);
        // Enabling the grid again is enough to have it place its children, including the one added
        // meanwhile, which loses its own size of 30 x 30.
        grid.Enabled = true;
        runtime.Frame(1f / 60f);
        Assert.Equal(new Vector2(100, 50), extra.Size);
    }
}
