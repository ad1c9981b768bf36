/*
 * Presses tiles at their drawn positions and checks what leaves, where it lands and what is
 * recorded for undo. A tap empties the source cell at once, but the tile counts on the ramp only
 * when its flight lands, so in between it is found in TilesInFlight and not in the ramp's model.
 * The tests therefore look at the state right after the press and again after Settle or RunUntil.
 * The controller's menu, cart and tutorial modes decide whether a tap is heard at all.
 */
using System.Numerics;
using BoardMatrix.GameClasses;
using Quorvel.Model.Tests;

namespace Quorvel.Game.Tests.CoreGame;

/// <summary>Taps on the board, the stacks, the queue, the revive row and the layers, pressed where they are drawn.</summary>
public class CoreGameTapTests
{
    /// <summary>
    /// A cart for three green tiles. The tests that use it take at most one green tile, so nothing
    /// flies on into the cart and the taken tiles can be counted on the ramp.
    /// </summary>
    private static readonly string GreenThree = Doc.Group("Green", 3);

    /// <summary>
    /// Counts tiles in the model, not in the drawn map. A tile in flight is not counted, because
    /// its cell is emptied at the press.
    /// </summary>
    private static int TilesOnBoard(CoreGameWorld game)
    {
        var count = 0;
        game.Board.Grid!.ForEachCell((_, _, cell) => count += ElementKinds.IsPawn(cell.GetGameElement()) ? 1 : 0);
        return count;
    }

    [Fact]
    public void A_tapped_tile_leaves_the_board_at_once_flies_to_its_slot_and_reaches_the_ramp_0_28_s_after_its_launch()
    {
        using var game = CoreGameWorld.WithLevel(Doc.Flat(["R1 R2 R3"], [GreenThree]));
        double launched = 0, landed = 0;
        game.Controller.CurtainsToggleEvent += () => launched = game.Now;
        // Keeps the time of the first ramp update; a later one must not overwrite the landing
        // time.
        game.Controller.UpdateRampPawnsViewEvent += () => landed = landed == 0 ? game.Now : landed;
        var start = game.ScreenOf(game.Flat._grid!, game.BoardCell(0, 1));
        var target = game.Camera.WorldToScreen(game.Ramp._ramp!.GetCellCenterWorld(new Quorvel.Engine.TileCell(0, 0)));

        game.PressCell(0, 1);

        Assert.True(ElementKinds.IsEmpty(game.Board.Grid![0, 1]!.GetGameElement()));
        Assert.Equal("Empty", game.BoardImage(0, 1));
        // The tile has left the board but has not reached the ramp's model yet.
        Assert.Equal(0, game.Board.Ramp.GetPawnsNumber());
        var flying = Assert.Single(game.FlyingTiles(), f => f.Owner.ActiveSelf);
        Assert.Equal("Red2", flying.Image);
        var move = Assert.Single(game.Controller._undoStack);
        // The record names the source grid and cell, here row 0 as X and column 1 as Y, and the
        // picture of the tile.
        Assert.Equal((Move.GridType.FlatGrid, 0, 1, "Red2"), (move.FromGrid, move.FromPositionModelGrid.X, move.FromPositionModelGrid.Y, move.TileSprite));

        // Half of the 0.28 s flight. The tile must be strictly between board and ramp on screen,
        // so a jump at either end would fail.
        game.RunFor(0.14f);
        var halfway = game.Camera.WorldToScreen(flying.Owner.Position);
        Assert.InRange(halfway.Y, start.Y + 1f, target.Y - 1f);

        game.RunUntil(() => landed > 0, 1f);
        Assert.InRange(landed - launched, 0.28 - 1e-6, 0.28 + CoreGameWorld.Step + 1e-6);
        Assert.False(flying.Owner.ActiveSelf);
        Assert.Equal("Red2", game.RampImage(0));
        Assert.Equal(1, game.Board.Ramp.GetPawnsNumber());
    }

    /// <summary>
    /// Row, column, expected toast, and whether the tile is taken. The three cells tapped in row 1
    /// hold no tile to take and refuse without a toast, while refused tiles in row 0 give their
    /// reason.
    /// </summary>
    public static TheoryData<int, int, string, bool> BoardTaps => new()
    {
        { 0, 0, "", true },
        { 0, 1, "Tile not available\nTap near tiles", false },
        { 0, 3, "Tile is blocked", false },
        { 0, 4, "Tile is blocked", false },
        { 1, 0, "", false },
        { 1, 1, "", false },
        { 1, 2, "", false },
    };

    [Theory]
    [MemberData(nameof(BoardTaps))]
    public void A_board_tap_takes_an_available_tile_and_says_why_it_takes_another_not(int row, int column, string toast, bool taken)
    {
        using var game = CoreGameWorld.WithLevel(Doc.Flat(["R1 R2b R3b R4c R5i", "# X . G1b G2b"], [GreenThree], ramp: 7));
        game.Overlay.State.SetCurtainOpen(0, false);

        game.PressCell(row, column);
        game.Settle(0.5f);

        Assert.Equal(toast, game.ToastText);
        Assert.Equal(taken ? 1 : 0, game.Board.Ramp.GetPawnsNumber());
        // A refused tap frees no neighbour: the blocked third tile waits until the second is taken.
        Assert.True(game.Board.Grid![0, 2]!.GetGameElement()!.Blocked);
    }

    [Fact]
    public void Taps_are_ignored_in_the_menu_a_cart_explanation_and_a_tutorial_step_that_does_not_allow_them()
    {
        using var game = CoreGameWorld.WithLevel(Doc.Flat(["R1 R2 R3 R4"], [GreenThree], ramp: 7));
        var c = game.Controller;

        // Each mode gets a press on a different tile, so a count that is still 4 shows that all
        // three presses were ignored.
        c.SetMenuModeStatus(true);
        game.PressCell(0, 0);
        c.SetMenuModeStatus(false);
        c.InCartInfoMode = true;
        game.PressCell(0, 1);
        c.InCartInfoMode = false;
        c.SetTutorialStatus(true);
        game.PressCell(0, 2);
        Assert.Equal(4, TilesOnBoard(game));

        // The tutorial is still on; allowing grid clicks is the one thing that changes, and the
        // same tile is now taken.
        c.SetTutorialllowGridClick(true);
        game.PressCell(0, 2);
        Assert.Equal(3, TilesOnBoard(game));
    }

    [Fact]
    public void A_tile_is_never_taken_for_a_slot_an_earlier_flight_will_take()
    {
        using var game = CoreGameWorld.WithLevel(Doc.Flat(["R1 R2 R3 R4"], [GreenThree], ramp: 2));
        game.PressCell(0, 0);
        game.PressCell(0, 1);
        // Both slots are promised but neither tile has landed. A check against the ramp's model
        // alone would still see two free slots and take the third tile.
        Assert.Equal(2, game.Controller.TilesInFlight);

        game.PressCell(0, 2);

        Assert.Equal(2, TilesOnBoard(game));
        Assert.Equal("Red3", game.BoardImage(0, 2));
        game.Settle();
        Assert.Equal(2, game.Board.Ramp.GetPawnsNumber());
        Assert.Equal(2, TilesOnBoard(game));
        // Two red tiles fill the ramp of two and cannot enter the green cart, so the game ends in
        // a revive offer.
        Assert.Equal(EndGameStatus.ReviveOption, game.Director.EndGameStatus);
    }

    [Fact]
    public void A_stack_gives_its_top_tile_after_its_tilt_shows_the_next_later_and_keeps_no_undo_record()
    {
        using var game = CoreGameWorld.WithLevel(Doc.Flat(["S1[R1,R2,R3] G4 G5"], [GreenThree], ramp: 7));
        game.PressCell(0, 1);
        game.Settle(0.5f);
        Assert.Single(game.Controller._undoStack);
        var stack = (StackGameElement)game.Board.Grid![0, 0]!.GetGameElement()!;
        var view = game.Overlay.tileStacks[1];

        game.PressCell(0, 0);
        // Tapping the stack drops the undo record of the earlier green tile, and no tile flies yet
        // because the tilt comes first.
        Assert.Empty(game.Controller._undoStack);
        Assert.DoesNotContain(game.FlyingTiles(), f => f.Owner.ActiveSelf);
        // A second tap during the tilt must not take another tile: the stack goes from three to
        // two, not to one.
        game.PressCell(0, 0);
        game.RunUntil(() => game.FlyingTiles().Any(f => f.Owner.ActiveSelf), 0.3f);

        Assert.Equal("Red1", game.FlyingTiles().Single(f => f.Owner.ActiveSelf).Image);
        Assert.Equal(2, stack.pawnsStack.Count);
        Assert.Equal(2, view.tiles.Count);
        game.Settle(1f);
        Assert.Equal(["Green4", "Red1"], Enumerable.Range(0, 2).Select(game.RampImage));
        // The tile now on top has reached its full size, and the number shows the two that are
        // left.
        Assert.Equal(Vector2.One, view.tiles[0].LocalScale);
        Assert.Equal("2", view.numberText!.Text);

        game.PressCell(0, 0);
        game.Settle(1f);
        Assert.Equal("Red2", game.RampImage(2));
    }

    [Fact]
    public void A_queue_tap_anywhere_on_the_strip_takes_the_queues_first_tile_from_where_it_is_shown()
    {
        using var game = CoreGameWorld.WithLevel(Doc.Flat(["G1 G2"], [Doc.Group("Black", 3)], queue: ["R1", "R2", "R3"]));
        Assert.Equal(["Red1", "Red2", "Red3"], Enumerable.Range(0, 3).Select(game.QueueImage));
        var shown = game.Flat._queueGrid!.GetCellCenterWorld(new Quorvel.Engine.TileCell(0, 0));

        // Presses the third cell of the strip, yet the first tile, Red1, has to leave from where
        // it is drawn.
        game.PressQueue(2);

        var flying = game.FlyingTiles().Single(f => f.Owner.ActiveSelf);
        Assert.Equal("Red1", flying.Image);
        Assert.True(Vector2.Distance(shown, flying.Owner.Position) < 0.5f);
        var move = Assert.Single(game.Controller._undoStack);
        // The record holds position (0, 2), although the tile was shown in cell 0.
        Assert.Equal((Move.GridType.QueueGrid, 0, 2), (move.FromGrid, move.FromPositionModelGrid.X, move.FromPositionModelGrid.Y));
        Assert.Equal(["Red2", "Red3", "Empty"], Enumerable.Range(0, 3).Select(game.QueueImage));
    }

    [Fact]
    public void Returned_tiles_fly_to_the_revive_strip_and_a_revive_tap_works_even_in_the_menu()
    {
        using var game = CoreGameWorld.WithLevel(Doc.Flat(["R1 R2 R3 R4"], [GreenThree], ramp: 7));
        foreach (var column in new[] { 0, 1, 2 })
        {
            game.PressCell(0, column);
        }

        game.Settle(0.5f);
        double revived = 0;
        game.Controller.PostRampPawnsRevivedAnimationEvent += () => revived = game.Now;
        var asked = game.Now;

        game.Director.Revive();
        game.RunUntil(() => revived > 0, 1.5f);

        // The return takes 0.3 + 0.37 = 0.67 s in all, with up to three steps of delay allowed.
        Assert.InRange(revived - asked, 0.3 + 0.37, 0.3 + 0.37 + 3 * CoreGameWorld.Step);
        // The last tile to reach the ramp comes first in the revive row.
        Assert.Equal(["Red3", "Red2", "Red1", "Empty"], Enumerable.Range(0, 4).Select(game.ReviveImage));
        Assert.Equal(0, game.Board.Ramp.GetPawnsNumber());

        // Menu mode silences board taps, but a tap on the revive row still counts.
        game.Controller.SetMenuModeStatus(true);
        game.PressRevive(1);
        game.Settle(0.5f);
        Assert.Equal("Red2", game.RampImage(0));
        Assert.Equal(Move.GridType.ReviveGrid, game.Controller._undoStack.Peek().FromGrid);
    }

    [Fact]
    public void A_layer_tap_takes_only_an_uncovered_tile_and_heeds_the_modes()
    {
        // One red tile lies over the middle of a two by two layer and covers all four green tiles,
        // which are drawn with the Dark pictures while covered.
        using var game = CoreGameWorld.WithLevel(Doc.Layered([["R1"], ["G1 G2", "G3 G4"]], [GreenThree]));
        Assert.Equal("Green1Dark", game.Depth._gridDepthList[1].GetTile(2, 0));

        game.Controller.SetMenuModeStatus(true);
        game.PressLayer(0, 0, 0);
        Assert.Equal("Red1", game.Depth._gridDepthList[0].GetTile(1, 0));
        game.Controller.SetMenuModeStatus(false);

        // Refused, since Green4 is still covered; the same press succeeds at the end, once Red1 is
        // gone.
        game.PressLayer(1, 1, 1);
        Assert.Equal(0, game.Controller.TilesInFlight);
        game.PressLayer(0, 0, 0);
        Assert.Equal(1, game.Controller.TilesInFlight);
        // GetTile takes map coordinates, not the row and column of the press: the tile pressed as
        // (0, 0) of layer 0 is found at (1, 0).
        Assert.Null(game.Depth._gridDepthList[0].GetTile(1, 0));
        Assert.Equal("Green1", game.Depth._gridDepthList[1].GetTile(2, 0));
        // Taking a tile from a layer leaves nothing to undo.
        Assert.Empty(game.Controller._undoStack);
        game.Settle(0.5f);
        game.PressLayer(1, 1, 1);
        game.Settle(0.5f);
        Assert.Equal(["Red1", "Green4"], Enumerable.Range(0, 2).Select(game.RampImage));
    }
}
