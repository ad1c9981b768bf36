/*
 * Checks TileMap: how its bounds grow, how cells convert to world points and back, what a clone
 * shares with its source, and how tiles are drawn. Every test that builds a map first starts a
 * headless runtime through TestKit, then adds maps as behaviours of scene objects. The two drawing
 * tests swap in a RecordingRenderer and compare the image draws of the last frame. A short test of
 * TilePalette lookups closes the set.
 */
using System.Numerics;

namespace Quorvel.Engine.Tests.TileMaps;

public class TileMapTests
{
    /// <summary>
    /// The default axes let a cell's X run upwards and its Y to the right, so X acts as the row and
    /// Y as the column.
    /// </summary>
    private static TileMap Map(string name = "map", CellAxes axes = CellAxes.XUpYRight)
    {
        var map = new SceneObject(name).AddBehaviour<TileMap>();
        map.Axes = axes;
        return map;
    }

    /// <summary>Lays a board as the board view does: model cell (row, column) in cell (width - row, column).</summary>
    private static void LayBoard(TileMap map, int width, int height)
    {
        map.ClearAllTiles();
        // Height goes first because X counts rows under the default axes.
        map.SetSize(height, width);
        for (var row = 0; row < height; row++)
        {
            for (var column = 0; column < width; column++)
            {
                // Row 0 lands at x = width and the last row at width - height + 1. A 7 by 9 board
                // thus fills x from 7 down to -1, outside the 0 to 8 covered by SetSize.
                map.SetTile(new TileCell(width - row, column), "Red1");
            }
        }
    }

    /// <summary>
    /// XMax is the last cell, not one past it. For 7 by 9, the set size covers x 0 to 8 and the
    /// tiles reach -1, giving -1 to 8, an extent of 10. For 5 by 5, 0 to 4 grows to 5, because row
    /// 0 lies at x = 5.
    /// </summary>
    [Theory]
    [InlineData(7, 9, 10, -1, 8)]
    [InlineData(7, 6, 8, 0, 7)]
    [InlineData(7, 8, 8, 0, 7)]
    [InlineData(5, 5, 6, 0, 5)]
    public void Bounds_cover_the_set_size_and_every_laid_cell(int width, int height, int extentX, int xMin, int xMax)
    {
        using var runtime = TestKit.Runtime();
        var map = Map();
        LayBoard(map, width, height);

        Assert.Equal(new TileCell(extentX, width), map.Size);
        Assert.Equal(xMin, map.Bounds.XMin);
        Assert.Equal(xMax, map.Bounds.XMax);
        Assert.Equal(width * height, map.TileCount);
    }

    [Fact]
    public void Walls_set_below_a_resized_map_grow_its_bounds_and_clearing_a_cell_does_not_shrink_them()
    {
        using var runtime = TestKit.Runtime();
        var walls = Map("walls");
        walls.SetSize(11, 9);
        for (var x = 7; x >= -1; x--)
        {
            walls.SetTile(x, 0, "WallLeft");
            walls.SetTile(x, 8, "WallRight");
        }

        walls.SetTile(-2, 0, "WallBottomLeft");
        // The size gives x 0 to 10 and the corner tile adds -1 and -2: 13 cells starting at -2.
        Assert.Equal(new CellBounds(-2, 0, 13, 9), walls.Bounds);

        walls.ClearTile(new TileCell(-2, 0));
        // Setting the same size again must not cut off the cells below zero, even though (-2, 0)
        // is now empty.
        walls.SetSize(11, 9);
        Assert.Equal(-2, walls.Bounds.XMin);
        Assert.Null(walls.GetTile(-2, 0));
        Assert.Equal("WallLeft", walls.GetTile(-1, 0));

        // Clearing all tiles also drops the grown bounds, so the next size starts at 0 again.
        walls.ClearAllTiles();
        walls.SetSize(2, 7);
        Assert.Equal(new CellBounds(0, 0, 2, 7), walls.Bounds);
        Assert.Equal(0, walls.TileCount);
    }

    [Fact]
    public void A_strip_sized_zero_wide_spans_one_row_once_its_slots_are_laid()
    {
        using var runtime = TestKit.Runtime();
        var ramp = Map("ramp");
        ramp.SetSize(0, 7);
        // Zero width means no cells at all, until the first tile at x = 0 widens the strip to one.
        Assert.True(ramp.Bounds.IsEmpty);
        for (var i = 0; i < 7; i++)
        {
            ramp.SetTile(0, i, "Empty");
        }

        Assert.Equal(new TileCell(1, 7), ramp.Size);
        // SetTile reports whether the cell changed: laying the same tile again gives false,
        // another tile true.
        Assert.False(ramp.SetTile(0, 3, "Empty"));
        Assert.True(ramp.SetTile(0, 3, "Blue4"));
        var visited = new List<TileCell>();
        foreach (var cell in ramp.Bounds)
        {
            visited.Add(cell);
        }

        Assert.Equal(Enumerable.Range(0, 7).Select(i => new TileCell(0, i)), visited);
    }

    [Theory]
    [InlineData(CellAxes.XUpYRight)]
    [InlineData(CellAxes.XRightYUp)]
    public void Cells_and_world_points_convert_both_ways_through_the_transform(CellAxes axes)
    {
        using var runtime = TestKit.Runtime();
        var map = Map(axes: axes);
        map.CellSize = new Vector2(0.7f, 0.7f);
        map.Owner.Position = new Vector2(-2.45f, 1f);
        map.Owner.LocalScale = new Vector2(2f, 2f);

        var cell = new TileCell(3, 1);
        var corner = map.CellToWorld(cell);
        // One cell measures 0.7 * 2 = 1.4 in the world. Cell (3, 1) starts at (-1.05, 5.2) when X
        // runs up, and at (1.75, 2.4) when X runs right.
        var expected = axes == CellAxes.XUpYRight ? new Vector2(-2.45f + 1 * 1.4f, 1f + 3 * 1.4f) : new Vector2(-2.45f + 3 * 1.4f, 1f + 1 * 1.4f);
        Assert.Equal(expected.X, corner.X, 4);
        Assert.Equal(expected.Y, corner.Y, 4);
        Assert.Equal(cell, map.WorldToCell(map.GetCellCenterWorld(cell)));
        // The small step moves the point off the shared corner, where rounding could pick a
        // neighbouring cell.
        Assert.Equal(cell, map.WorldToCell(corner + new Vector2(0.01f, 0.01f)));
        // A point just below the origin belongs to cell -1; truncating towards zero would wrongly
        // give 0.
        Assert.Equal(new TileCell(-1, -1), map.WorldToCell(map.Owner.Position - new Vector2(0.1f, 0.1f)));
    }

    [Fact]
    public void A_clone_holds_the_same_tiles_and_bounds_and_changes_on_its_own()
    {
        using var runtime = TestKit.Runtime();
        var parent = new SceneObject("panel");
        var map = new SceneObject("board", parent).AddBehaviour<TileMap>();
        map.Owner.LocalPosition = new Vector2(1, 2);
        LayBoard(map, 7, 9);
        map.SetTile(7, 0, "Red5Dark");

        var copy = map.Clone();
        Assert.Equal(parent, copy.Owner.Parent);
        Assert.Equal(map.Bounds, copy.Bounds);
        Assert.Equal(map.Owner.Position, copy.Owner.Position);
        Assert.Equal("Red5Dark", copy.GetTile(7, 0));

        // From here the copy is changed in an existing cell and in one far outside its bounds;
        // neither change may show in the source map.
        copy.SetTile(7, 0, "Red5");
        copy.SetTile(20, 20, "Empty");
        Assert.Equal("Red5Dark", map.GetTile(7, 0));
        Assert.Null(map.GetTile(20, 20));
        Assert.Equal(-1, map.Bounds.XMin);
    }

    [Fact]
    public void A_world_map_cloned_into_an_overlay_popup_covers_the_same_cells_of_the_screen()
    {
        var recorder = new RecordingRenderer();
        using var runtime = TestKit.Runtime();
        runtime.Renderer = recorder;
        var camera = new SceneObject("camera") { Position = new Vector2(0.5f, -1f) }.AddBehaviour<Camera>();
        camera.OrthographicSize = 8f;
        var map = new SceneObject("board", new SceneObject("panel") { LocalPosition = new Vector2(-2f, 1f) }).AddBehaviour<TileMap>();
        map.Axes = CellAxes.XUpYRight;
        map.Owner.LocalScale = new Vector2(1.3f, 1.3f);
        map.SetTile(2, 0, "Red1");
        map.SetTile(1, 3, "Blue4");
        var popup = Quorvel.Engine.UI.Canvas.Create("Popup", 100);
        var panel = new SceneObject("Panel", popup.Owner) { LocalPosition = new Vector2(540, 960), LocalScale = new Vector2(0.5f, 0.5f) };

        var copy = map.Clone(panel, "Copy");
        // Only one of the two maps is active per frame, so each recorded list holds the tiles of a
        // single map.
        map.Owner.SetActive(false);
        runtime.Frames(1);
        var drawn = recorder.LastFrame.Where(d => d.Kind == "image").ToList();
        map.Owner.SetActive(true);
        copy.Owner.SetActive(false);
        runtime.Frames(1);
        var original = recorder.LastFrame.Where(d => d.Kind == "image").ToList();

        Assert.Equal(panel, copy.Owner.Parent);
        // Comparing the names in order also makes sure both lists have the same length before the
        // loop indexes them.
        Assert.Equal(original.Select(d => d.Image), drawn.Select(d => d.Image));
        for (var i = 0; i < drawn.Count; i++)
        {
            // Two decimals leave room for float error from passing through the panel's scale of
            // 0.5 and offset.
            Assert.Equal(original[i].Bounds.X, drawn[i].Bounds.X, 2);
            Assert.Equal(original[i].Bounds.Y, drawn[i].Bounds.Y, 2);
            Assert.Equal(original[i].Bounds.Width, drawn[i].Bounds.Width, 2);
        }
    }

    [Fact]
    public void A_map_draws_each_tile_in_its_cell_upper_rows_first_in_its_sorting_order()
    {
        var recorder = new RecordingRenderer();
        using var runtime = TestKit.Runtime();
        runtime.Renderer = recorder;
        new SceneObject("camera").AddBehaviour<Camera>();
        var map = Map();
        map.SortingOrder = 5;
        map.SetTile(0, 0, "Blue1");
        map.SetTile(1, 0, "Blue2");
        map.SetTile(1, 1, "Blue3");
        var sprite = new SceneObject("over").AddBehaviour<SpriteRenderer>();
        sprite.Image = "Hand";
        sprite.SortingOrder = 4;

        runtime.Frames(1);
        var images = recorder.LastFrame.Where(d => d.Kind == "image").ToList();
        // "Hand" has the lower sorting order, 4 against 5, so it is drawn first although it was
        // created last. Within the map, row x = 1 lies higher and goes before x = 0, and from left
        // to right.
        Assert.Equal(["Hand", "Blue2", "Blue3", "Blue1"], images.Select(d => d.Image));
        var cell = images.Single(d => d.Image == "Blue1").Bounds;
        Assert.Equal(100f, cell.Width, 3);
        Assert.Equal(540f, cell.X, 3);
        Assert.Equal(960f, cell.Y, 3);
    }

    [Fact]
    public void A_palette_finds_tiles_by_name_and_nothing_for_an_unknown_one()
    {
        var palette = new TilePalette(["Red7", "Red7Dark", "Empty"]);
        Assert.Equal("Red7", palette.Find("Red7"));
        Assert.Null(palette.Find("Red14"));
        // A null name is a valid question and gives null, not an exception.
        Assert.Null(palette.Find(null));
    }
}
