/*
 * Pins the placement numbers of CoreGameLayout in two ways. The short tests call its formulas
 * directly with hand-worked values, and a built scene of nine rows is then held against the same
 * board formula. The last theory loads packaged levels, one fresh world per level, and checks the
 * stacking from top to bottom: ramp, queue, board, revive strip, booster bar. Positions are in
 * world units, with y growing upward and the screen centred on the origin.
 */
using System.Numerics;
using Quorvel.Engine;
using Quorvel.Model.Tests;

namespace Quorvel.Game.Tests.CoreGame;

/// <summary>Where the board, the strips, the ramp and the train stand, by the scene's formulas, and that every level fits the screen.</summary>
public class CoreGameLayoutTests
{
    /// <summary>
    /// The extent is not the height plus a fixed margin: 9 rows give 10 but 6 rows give 8, and at
    /// width 4 going from 5 to 6 rows adds two cells.
    /// </summary>
    [Theory]
    [InlineData(7, 9, 10)]
    [InlineData(7, 6, 8)]
    [InlineData(3, 2, 4)]
    [InlineData(4, 5, 5)]
    [InlineData(4, 6, 7)]
    public void The_board_maps_x_extent_follows_its_height_and_width(int width, int height, int extent) =>
        Assert.Equal(extent, CoreGameLayout.BoardExtentX(width, height));

    /// <summary>
    /// x is minus half the width times the scale, so 7 wide at 0.5 gives -1.75. y starts at minus
    /// half the extent, and the last two boards are lifted from there: -5 + 2 = -3 and -4.5 + 3 + 1
    /// = -0.5.
    /// </summary>
    [Theory]
    [InlineData(7, 6, 8, 1f, -3.5f, -4f)]
    [InlineData(7, 6, 8, 0.5f, -1.75f, -2f)]
    [InlineData(7, 9, 10, 1f, -3.5f, -5f + 2f + 0f)]
    [InlineData(4, 7, 9, 1f, -2f, -4.5f + 3f + 1f)]
    public void The_board_map_is_anchored_by_the_board_formula(int width, int height, int extent, float scale, float x, float y) =>
        Assert.Equal(new Vector2(x, y), CoreGameLayout.BoardMapPosition(width, height, extent, new Vector2(scale, scale)));

    [Fact]
    public void A_ramp_of_seven_slots_at_scale_1_stands_at_minus_3_8() => Assert.Equal(-3.8f, CoreGameLayout.RampMapX(7, 1f), 4);

    /// <summary>
    /// Neighbours of unequal size shift by 0.41, to the right for a three after a four; the first
    /// cart, with previous 0, has values of its own. The comparison has no tolerance and
    /// -0.22999999f is a different float from -0.23f, so even a reordered sum can fail.
    /// </summary>
    [Theory]
    [InlineData(0, 4, 0, -0.22999999f)]
    [InlineData(0, 3, 0, 0.18f)]
    [InlineData(1, 3, 4, 0.41f)]
    [InlineData(1, 4, 3, -0.41f)]
    [InlineData(2, 3, 3, 0f)]
    [InlineData(2, 4, 4, 0f)]
    public void Carts_are_moved_by_their_size_factor(int index, int size, int previous, float factor) =>
        Assert.Equal(factor, CoreGameLayout.CartSizeFactor(index, size, previous));

    [Fact]
    public void Carts_stand_in_a_row_left_of_the_engine_each_touching_the_one_before()
    {
        // Engine 2.0 wide, a cart of three 1.6 wide, then a cart of four 1.8 wide.
        var first = CoreGameLayout.NextCartX(0f, 2.0f, 1.6f, CoreGameLayout.CartSizeFactor(0, 3, 0));
        // A step goes left by half of both widths and then adds the factor: 0 - (1.0 + 0.8) + 0.18
        // = -1.62, then -1.62 - (0.8 + 0.9) - 0.41 = -3.73.
        var second = CoreGameLayout.NextCartX(first, 1.6f, 1.8f, CoreGameLayout.CartSizeFactor(1, 4, 3));

        Assert.Equal(-1.62f, first, 4);
        Assert.Equal(-3.73f, second, 4);
        Assert.Equal(-3.73f - (0.9f + 1.1f) + 0.41f, CoreGameLayout.FinishCartX(second, 1.8f, 2.2f, lastHasFour: true), 4);
    }

    [Fact]
    public void The_scene_draws_a_tall_board_by_the_cell_mapping_and_walls_it_in()
    {
        string[] rows = [.. Enumerable.Range(0, 9).Select(r => string.Join(" ", Enumerable.Range(0, 7).Select(c => "R" + (1 + (r + c) % 9))))];
        using var game = CoreGameWorld.WithLevel(Doc.Flat(rows, [Doc.Group("Green", 3)], ramp: 7), setUp: c => c._useWalls = true);
        var board = game.Flat._grid!;
        var walls = game.Flat._walls!;

        // Row r stands at x = 7 - r and the column is y, so the ninth row is at x = -1, where
        // column 6 holds 1 + (8 + 6) % 9 = 6.
        Assert.Equal("Red1", board.GetTile(7, 0));
        Assert.Equal("Red6", board.GetTile(-1, 6));
        Assert.Equal(new CellBounds(-1, 0, 10, 7), board.Bounds);
        // Sized (R + 1, W + 2) = (11, 9) from cell 0; the bottom walls below the board stretch it down to x = -2.
        Assert.Equal(new CellBounds(-2, 0, 13, 9), walls.Bounds);
        // The nine tile rows run from x = 7 down to -1. Side walls in columns 0 and 8 leave seven
        // columns between them, the width of the board.
        for (var x = 7; x >= -1; x--)
        {
            Assert.Equal(("WallLeft", "WallRight"), (walls.GetTile(x, 0), walls.GetTile(x, 8)));
        }

        Assert.Equal(("WallBottomLeft", "WallBottom", "WallBottomRight"), (walls.GetTile(-2, 0), walls.GetTile(-2, 4), walls.GetTile(-2, 8)));
        var cell = game.Flat.CellWorld;
        Assert.Equal(CoreGameLayout.BoardMapPosition(7, 9, 10, new Vector2(cell, cell)), board.Owner.LocalPosition);
    }

    public static TheoryData<int> EveryLevel => [.. Enumerable.Range(1, 100)];

    /// <summary>The screen area of a sprite or the tiles of a map, in world units.</summary>
    private static Rect Area(TileMap map)
    {
        var corners = map.Tiles.Keys.SelectMany(c => new[] { map.CellToWorld(c), map.CellToWorld(new TileCell(c.X + 1, c.Y + 1)) }).ToList();
        // Taking the minimum and maximum over both corners of all cells works whichever way the
        // map's axes run. Aggregate without a seed throws on an empty map, so call this only for a
        // map that has tiles.
        return Rect.FromMinMax(corners.Aggregate(Vector2.Min), corners.Aggregate(Vector2.Max));
    }

    [Theory]
    [MemberData(nameof(EveryLevel))]
    public void Every_packaged_board_fits_the_screen_between_the_ramp_and_the_revive_strip(int level)
    {
        using var game = CoreGameWorld.Packaged(level);
        var screen = Rect.FromMinMax(new Vector2(-5.4f, -9.6f), new Vector2(5.4f, 9.6f));
        var board = game.Board.IsFlat ? game.Flat.boardTray! : game.Depth.boardTray!;
        var ramp = game.Ramp.rampTray!;
        var tray = board.Bounds;

        Assert.True(screen.Contains(tray.Min) && screen.Contains(tray.Max), $"The board {tray} leaves the screen.");
        // Touching edges are allowed here and for the strips below; only an overlap fails.
        Assert.True(tray.Max.Y <= ramp.Bounds.Min.Y, $"The board {tray} reaches into the ramp {ramp.Bounds}.");
        if (game.Board.IsFlat)
        {
            var revive = game.Flat.reviveTray!.Bounds;
            Assert.True(tray.Min.Y >= revive.Max.Y, $"The board {tray} reaches into the revive strip {revive}.");
            // The pattern rejects a missing queue as well as an empty one, which would give Area
            // no corners.
            if (game.Board.Grid!.GetGridQueue() is { Size: > 0 })
            {
                var queue = Area(game.Flat._queueGrid!);
                Assert.True(queue.Min.Y >= tray.Max.Y && queue.Max.Y <= ramp.Bounds.Min.Y && screen.Contains(queue.Min) && screen.Contains(queue.Max), $"The queue {queue} is out of place.");
            }

            var tiles = Area(game.Flat._grid!);
            Assert.True(tray.Contains(tiles.Min) && tray.Contains(tiles.Max), "Tiles lie outside the board's tray.");
        }

        // The booster bar lies under everything of the board, whole on the screen.
        var bar = game.Ui.Find("BoosterBar").GetBehaviour<Quorvel.Engine.UI.RectTransform>()!.WorldCorners.Bounds;
        // A flat board has the revive strip beneath it, so that is its lowest edge; otherwise the
        // tray itself is. The bar must stay strictly below, so touching fails here.
        var lowest = game.Board.IsFlat ? game.Flat.reviveTray!.Bounds.Min.Y : tray.Min.Y;
        Assert.True(screen.Contains(bar.Min) && screen.Contains(bar.Max), $"The booster bar {bar} leaves the screen.");
        Assert.True(bar.Max.Y < lowest, $"The booster bar {bar} reaches into the board above it.");

        // The active cart stands near the middle of the screen, its strip in it; the ramp is centred.
        var active = game.Train._carts[game.Board.Train.ActiveCartIndex];
        Assert.InRange(active.Position.X, -1f, 1f);
        // The added slash demands an object beneath this cart and keeps a path that merely begins
        // with the same characters, such as a/10 for a/1, from matching.
        Assert.StartsWith(active.Path + "/", game.Controller._currentCartTilemap!.Owner.Path, StringComparison.Ordinal);
        Assert.InRange(ramp.Bounds.Center.X, -0.05f, 0.05f);
        Assert.True(screen.Contains(ramp.Bounds.Min) && screen.Contains(ramp.Bounds.Max));
    }
}
