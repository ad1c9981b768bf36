/*
 * Plays whole games through the director and checks events, ramp, carts and endings. A tap puts a
 * tile on the ramp; if the ramp then fits the active cart, the tiles are announced, move when the
 * cart flight ends, and a filled cart brings the next one once the train has moved. Tap leaves
 * these flights open so that a test can act in between, while TapAll, TapRow and Settle run them
 * to their end. Losses come from a check delayed on a clock that the test moves by hand.
 */
using BoardMatrix.GameClasses;

namespace Quorvel.Model.Tests;

public class GameDirectorTests
{
    /// <summary>
    /// Each text describes one cart that wants three tiles of its colour, whatever their numbers.
    /// </summary>
    private static readonly string RedThree = Doc.Group("Red", 3);
    private static readonly string BlueThree = Doc.Group("Blue", 3);

    /// <summary>
    /// Clears the recorded events first and returns a copy, so a later call that clears the list
    /// again does not change an earlier result.
    /// </summary>
    private static List<string> EventsOf(PlayHarness play, Action act)
    {
        play.Events.Clear();
        act();
        return [.. play.Events];
    }

    [Fact]
    public void One_move_raises_its_events_in_order_and_a_fitting_ramp_goes_to_the_cart()
    {
        var play = PlayHarness.Flat(["R1 R2 G3 R4 R5"], [RedThree, BlueThree]);
        play.Tap(0, 0);
        play.Tap(0, 1);
        play.Tap(0, 2);

        // The ramp now holds R1 R2 G3 R4. The reds are at 0, 1 and 3, and these ramp positions are
        // what the event announces.
        Assert.Equal(["Blocked", "Ramp", "Revive", "ToCart 0,1,3"], EventsOf(play, () => play.Tap(0, 3)));
        // The cart counts as fulfilled from the announcement on, before a tile has arrived. That
        // is why R5, tapped during the flight, brings no second ToCart.
        Assert.True(play.ActiveCart.Fulfilled);
        Assert.Equal(["Blocked", "Ramp", "Revive"], EventsOf(play, () => play.Tap(0, 4)));
        Assert.Equal(["Cart", "Cart", "Cart", "Full", "Ramp"], EventsOf(play, play.CartFlightEnds));
        Assert.Equal("R1 R2 R4", Codes.Join(play.ActiveCart.Cells));
        Assert.Equal("G3 R5 . . .", play.RampCodes);
        // The next cart becomes active when the train has moved, not when the cart is full.
        Assert.Equal(["Next"], EventsOf(play, play.TrainMoveEnds));
        Assert.Equal(1, play.Board.Train.ActiveCartIndex);
        Assert.Empty(play.Ends);
    }

    [Fact]
    public void Handlers_that_end_the_animations_at_once_inside_the_events_play_the_game_to_the_same_end()
    {
        // The blues wait on the ramp: the red cart's fill moves the train, and the blue cart fits at once, all
        // within the call that fills the red cart.
        var play = PlayHarness.Flat(["B1 B2 B3 R1 R2 R3"], [RedThree, BlueThree], ramp: 7);
        var director = play.Director;
        // Both handlers call back while the event is still being raised, so the state must be
        // complete before each event goes out. The tiles are moved into the cart first and the
        // gaps they leave are closed after that.
        director.RampPawnsMovingToCartEvent += _ =>
        {
            director.AddPawnsToCart();
            director.ReorderRamp();
        };
        director.FullCartEvent += () => play.Board.Train.SetActiveCart();

        for (var y = 0; y < 6; y++)
        {
            Assert.Equal("taken", play.Tap(0, y));
        }

        Assert.Equal([EndGameStatus.Win], play.Ends);
        Assert.Equal("B1 B2 B3", Codes.Join(play.Board.Train[1]!.Cells));
        Assert.Equal("R1 R2 R3", Codes.Join(play.Board.Train[0]!.Cells));
        Assert.Equal(". . . . . . .", play.RampCodes);
    }

    [Fact]
    public void Filling_the_last_cart_wins_when_the_train_has_moved()
    {
        var play = PlayHarness.Flat(["R1 R2 R3 B1 B2 B3"], [RedThree, BlueThree]);

        play.TapRow(0);

        Assert.Equal([EndGameStatus.Win], play.Ends);
        Assert.Equal(EndGameStatus.Win, play.Director.EndGameStatus);
        Assert.True(play.Director.GameEnded);
        // The board is empty by now. Running the clock shows that a loss check still waiting there
        // adds no second ending.
        play.Clock.RunAll();
        Assert.Equal([EndGameStatus.Win], play.Ends);
    }

    [Fact]
    public void The_next_cart_is_announced_before_the_ramp_is_tested_against_it()
    {
        var play = PlayHarness.Flat(["R1 R2 R3 B1 B2 B3 G1"], [RedThree, BlueThree, Doc.Group("Green", 1)], ramp: 7);
        for (var y = 0; y < 6; y++)
        {
            play.Tap(0, y);
        }

        play.CartFlightEnds();

        // The blues stood at 3 to 5 behind the reds. The positions 0, 1, 2 show that the ramp was
        // closed up before it was tested against the new cart.
        Assert.Equal(["Next", "ToCart 0,1,2"], EventsOf(play, play.TrainMoveEnds));
    }

    [Fact]
    public void A_full_ramp_that_does_not_fit_ends_once_with_a_revive_offer()
    {
        // Two greens and a blue fill the three slots and cannot serve the red cart, so no further
        // move is possible.
        var play = PlayHarness.Flat(["G1 G2 B3 K4 R5"], [RedThree], ramp: 3);
        play.Tap(0, 0);
        play.Tap(0, 1);

        var events = EventsOf(play, () => play.Tap(0, 2));

        Assert.Equal(["Blocked", "Ramp", "Revive", "End ReviveOption"], events);
        Assert.Equal("Is full ramp? True", play.Log.Lines.Last(l => l.StartsWith("Is full", StringComparison.Ordinal)));
        // A tap after the end is refused before it reaches the ramp, and it raises no second
        // ending.
        Assert.Equal("ramp full", play.Tap(0, 3));
        Assert.True(play.Director.IsFullRamp());
        Assert.Equal([EndGameStatus.ReviveOption], play.Ends);
    }

    [Fact]
    public void A_revive_returns_the_last_three_ramp_tiles_to_the_revive_row_and_the_game_goes_on()
    {
        var play = PlayHarness.Flat(["G1 B2 K3 R4 R5 R6"], [RedThree], ramp: 3);
        play.Tap(0, 0);
        play.Tap(0, 1);
        play.Tap(0, 2);

        Assert.Equal(["ToRevive 0,1,2"], EventsOf(play, play.Director.Revive));
        // The status is reset as soon as the revive begins, before the tiles have landed. Without
        // that, the win further down could not be reported.
        Assert.Equal(EndGameStatus.GameNotFinished, play.Director.EndGameStatus);
        play.ReviveFlightEnds();

        // Tiles leave from the end of the ramp, so the last one, K3, lands in the first revive
        // slot.
        Assert.Equal("K3 B2 G1 . . . .", play.ReviveCodes);
        Assert.Equal(". . .", play.RampCodes);
        play.TapAll((0, 3), (0, 4), (0, 5));
        Assert.Equal([EndGameStatus.ReviveOption, EndGameStatus.Win], play.Ends);
    }

    [Fact]
    public void A_revive_with_fewer_than_three_ramp_tiles_does_nothing()
    {
        // The ramp has just two slots, so it can be full and still hold too few tiles. The revive
        // is then refused as a whole and the offer stays open.
        var play = PlayHarness.Flat(["G1 B2 K3"], [RedThree], ramp: 2);
        play.Tap(0, 0);
        play.Tap(0, 1);

        Assert.Empty(EventsOf(play, play.Director.Revive));
        Assert.Equal(EndGameStatus.ReviveOption, play.Director.EndGameStatus);
    }

    [Fact]
    public void Returned_tiles_stay_on_the_ramp_when_the_revive_row_has_no_free_slot()
    {
        var play = PlayHarness.Flat(["G1 G2 G3 G4 G5 G6 B1 B2 B3"], [RedThree], ramp: 4);
        // Six greens go straight into the revive row, which leaves one of its seven slots free.
        for (var y = 0; y < 6; y++)
        {
            play.Director.RemoveGameElementFromFlatGrid(0, y);
            play.Director.AddGameElementToReviveGrid(y, Codes.Element("G" + (y + 1)));
        }

        play.TapAll((0, 6), (0, 7), (0, 8));
        play.Director.Revive();
        play.ReviveFlightEnds();

        // B3 is the last tile on the ramp, so it gets the free slot; B2 and B1 stay in place. A
        // further single return answers -1 because there is no slot for it.
        Assert.Equal("G1 G2 G3 G4 G5 G6 B3", play.ReviveCodes);
        Assert.Equal("B1 B2 . .", play.RampCodes);
        Assert.Equal(-1, play.Director.RemoveLastElementFromRampToReviveGrid());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void With_no_tile_left_and_the_cart_waiting_the_game_is_lost_after_1000_ms(bool withQueue)
    {
        // Tiles in the queue do not count as tiles left, so the game is lost with or without them.
        var play = PlayHarness.Flat(["G1"], [RedThree], queue: withQueue ? ["R5", "R6"] : null);

        play.Tap(0, 0);
        // The check waits on the clock: nothing happens at 999 ms, and the loss comes with the
        // next millisecond.
        play.Clock.Advance(TimeSpan.FromMilliseconds(999));
        Assert.Empty(play.Ends);
        play.Clock.Advance(TimeSpan.FromMilliseconds(1));

        Assert.Equal([EndGameStatus.Lose], play.Ends);
        Assert.Contains("Lose - no more pawns left and cart not fulfilled", play.Log.Lines);
    }

    [Fact]
    public void A_tile_left_in_the_revive_row_keeps_the_game_going()
    {
        var play = PlayHarness.Flat(["G1"], [RedThree]);
        play.Director.AddGameElementToReviveGrid(4, Codes.Element("R9"));

        play.Tap(0, 0);
        play.Clock.RunAll();

        Assert.Empty(play.Ends);
        // The tile was put into slot 4 and now stands first: a tap also closes the gaps in the
        // revive row.
        Assert.Equal("R9 . . . . . .", play.ReviveCodes);
    }

    [Fact]
    public void The_last_tile_completing_the_last_cart_is_no_loss()
    {
        var play = PlayHarness.Flat(["R1 R2 R3"], [RedThree]);
        play.Tap(0, 0);
        play.Tap(0, 1);
        play.Tap(0, 2);

        // The clock runs while the three reds are still waiting for their flight. The grid is
        // empty and the cart cells are not filled yet, but the announced cart must already count
        // as served.
        play.Clock.RunAll();
        play.Settle();
        play.Clock.RunAll();

        Assert.Equal([EndGameStatus.Win], play.Ends);
    }

    [Fact]
    public void A_bomb_going_off_offers_a_bomb_revive_which_puts_its_tile_back()
    {
        var play = PlayHarness.Flat(["R1 R2m", "R3 R4"], [RedThree]);
        var cell = play.Grid[0, 1]!;
        var tile = (Pawn)cell.GetGameElement()!;
        tile.BombExplode();
        // The cell is recorded while it still holds its tile, and the tile leaves the grid
        // afterwards. The revive relies on that record to put the same tile back.
        play.Director.AddExplodedCellsToList(cell);
        play.Director.RemoveGameElementFromFlatGrid(0, 1);

        play.Director.BombExploded();
        play.Director.BombExploded();
        Assert.Equal([EndGameStatus.ReviveOptionBomb], play.Ends);
        play.Director.ReviveBombExplodedTiles();

        Assert.Same(tile, play.Grid[0, 1]!.GetGameElement());
        // The tile returns without its bomb but keeps index 0, so the overlay call for the old
        // bomb can still be matched to it.
        Assert.Equal((0, false), (tile.GetBombIndex(), tile.WithBomb));
        Assert.Empty(play.Director.ExplodedCells);
        Assert.Equal(EndGameStatus.GameNotFinished, play.Director.EndGameStatus);
        Assert.Contains("ExplodBomb 0", play.Overlay.Calls);
    }

    [Fact]
    public void Only_the_first_end_counts()
    {
        var play = PlayHarness.Flat(["R1"], [RedThree]);

        play.Director.OnEndGameEvent(EndGameStatus.ReviveOption);
        // The second ending is dropped, even though it is a win: once a status is set, it holds
        // until a revive clears it.
        play.Director.OnEndGameEvent(EndGameStatus.Win);

        Assert.Equal([EndGameStatus.ReviveOption], play.Ends);
    }

    [Fact]
    public void Quitting_drops_the_director_and_its_pending_loss_check_never_ends_a_later_game()
    {
        var play = PlayHarness.Flat(["G1"], [RedThree]);
        // The tap empties the grid while the cart still waits, so a loss check is pending when the
        // director is dropped.
        play.Tap(0, 0);

        play.Director.RemoveElements();
        play.Director.Dispose();
        var next = PlayHarness.Flat(["R1 R2"], [RedThree]);
        play.Clock.RunAll();

        Assert.Empty(play.Ends);
        Assert.Equal(0, play.Clock.PendingCount);
        Assert.Empty(next.Ends);
    }

    [Fact]
    public void A_new_start_voids_a_check_left_from_before()
    {
        var play = PlayHarness.Flat(["G1"], [RedThree]);
        play.Tap(0, 0);

        // Grid and cart are still in a losing state, so an old check that survived the restart
        // would report a loss here.
        play.Director.StartGame();
        play.Clock.RunAll();

        Assert.Empty(play.Ends);
    }

    [Fact]
    public void A_multi_fill_cart_counts_down_its_fills_then_fills_for_good()
    {
        var play = PlayHarness.Flat(["R1 B1 G1 R2 B2 G2 R3 B3 G3"], [Doc.AnySet(3, 3)], ramp: 7);

        play.TapAll((0, 0), (0, 1));
        // A fill that is not the last raises Counter in the place of Full, and there is no Next
        // because the same cart stays active.
        Assert.Equal(["Blocked", "Ramp", "Revive", "ToCart 0,1,2", "Cart", "Cart", "Cart", "Counter", "Ramp"], EventsOf(play, () => play.TapAndSettle(0, 2)));
        Assert.Equal((2, false), (play.ActiveCart.Counter, play.ActiveCart.Fulfilled));
        // The cells are emptied after a counted fill to make room for the next one. The counter
        // goes 3, 2, 1.
        Assert.Equal(". . .", Codes.Join(play.ActiveCart.Cells));
        play.TapAll((0, 3), (0, 4), (0, 5));
        Assert.Equal(1, play.ActiveCart.Counter);
        play.TapAll((0, 6), (0, 7), (0, 8));

        Assert.Equal([EndGameStatus.Win], play.Ends);
        Assert.Equal(9, play.Events.Count(e => e == "Cart"));
    }

    [Fact]
    public void After_a_fill_is_counted_the_ramp_is_tested_again_so_a_fitting_ramp_is_never_lost()
    {
        // Both sets are tapped before the first flight ends. No later tap can trigger a test of
        // the ramp, so counting the first fill has to do it.
        var play = PlayHarness.Flat(["R1 B1 G1 R2 B2 G2"], [Doc.AnySet(3, 2)], ramp: 7);
        for (var y = 0; y < 6; y++)
        {
            play.Tap(0, y);
        }

        play.Settle();
        play.Clock.RunAll();

        Assert.Equal([EndGameStatus.Win], play.Ends);
    }

    [Fact]
    public void After_the_next_cart_becomes_active_an_empty_board_is_checked_again()
    {
        var play = PlayHarness.Flat(["R1 R2 R3 B1 B2"], [RedThree, BlueThree], ramp: 7);
        for (var y = 0; y < 5; y++)
        {
            play.Tap(0, y);
        }

        play.Clock.RunAll();
        // The early check finds the red cart already served and reports nothing.
        Assert.Empty(play.Ends);
        play.Settle();
        Assert.Equal(1, play.Board.Train.ActiveCartIndex);
        // B1 and B2 cannot fill the blue cart and the grid is empty. Making that cart active
        // starts a new wait of 1000 ms, since there is no tap left to start one.
        play.Clock.Advance(TimeSpan.FromMilliseconds(1000));

        Assert.Equal([EndGameStatus.Lose], play.Ends);
    }

    [Fact]
    public void A_merge_cart_merges_until_its_count_and_is_tested_again_after_each_merge()
    {
        var play = PlayHarness.Flat(["B1 B5 R2 B9 K1 K2 K3"], [Doc.Merge(3, 2)], ramp: 7);
        play.TapAll((0, 0), (0, 1), (0, 2));

        Assert.Equal(["Blocked", "Ramp", "Revive", "ToCart 0,1,3"], EventsOf(play, () => play.Tap(0, 3)));
        // The three tiles end as one merge, so there is one Cart event and not three.
        Assert.Equal(["Cart", "Ramp"], EventsOf(play, play.CartFlightEnds));
        // This counter goes up, from 0 towards the wanted 2, while the counter of a multi-fill
        // cart goes down.
        Assert.Equal((1, false), (play.ActiveCart.Counter, play.ActiveCart.Fulfilled));
        Assert.Equal("R2 . . . . . .", play.RampCodes);
        play.TapAll((0, 4), (0, 5), (0, 6));

        Assert.Equal(2, play.ActiveCart.Counter);
        Assert.Equal([EndGameStatus.Win], play.Ends);
    }

    [Fact]
    public void A_merge_takes_exactly_the_announced_tiles_when_a_same_coloured_tile_lands_in_between()
    {
        var play = PlayHarness.Flat(["B1 B2 B3 B4 B5 B6"], [Doc.Merge(3, 2)], ramp: 7);
        play.Tap(0, 0);
        play.Tap(0, 1);
        play.Tap(0, 2);
        // B1 to B3 were announced with the third tap. B4 fits by colour but arrives during the
        // flight, so it must stay on the ramp.
        play.Tap(0, 3);

        play.CartFlightEnds();

        Assert.Equal(1, play.ActiveCart.Counter);
        Assert.Equal("B4 . . . . . .", play.RampCodes);
        play.TapAll((0, 4), (0, 5));
        Assert.Equal([EndGameStatus.Win], play.Ends);
    }

    [Fact]
    public void When_an_announced_tile_has_left_the_ramp_nothing_moves_and_the_ramp_is_tested_again()
    {
        var play = PlayHarness.Flat(["R1 R2 R3 R4"], [RedThree], ramp: 7);
        play.TapAll((0, 0), (0, 1));
        play.Tap(0, 2);

        // The undo takes R3 off the ramp between its announcement and the end of the flight.
        var undone = play.Director.RemoveLastElementFromRamp();
        play.Director.AddGameElementToFlatGrid(0, 2, undone!);
        play.CartFlightEnds();

        Assert.Equal(". . .", Codes.Join(play.ActiveCart.Cells));
        // The early fulfilled mark is taken back. If it stayed, the cart would accept nothing more
        // and the game could not be won.
        Assert.False(play.ActiveCart.Fulfilled);
        Assert.Equal("R1 R2 . . . . .", play.RampCodes);
        play.TapAll((0, 2));
        Assert.Equal([EndGameStatus.Win], play.Ends);
    }

    [Fact]
    public void A_run_with_placeholders_fills_every_awaited_slot_before_it_is_full()
    {
        var play = PlayHarness.Flat(["R5 B4 R3 R4"], [Doc.Run("RunOneGroup", "Red", "P3", "P4", "P5")], ramp: 5);

        // B4 has a wanted number but the wrong colour, so it stays on the ramp. The reds arrive as
        // 5, 3, 4 and are sorted into their slots by number.
        play.TapAll((0, 0), (0, 1), (0, 2), (0, 3));

        Assert.Equal("R3 R4 R5", Codes.Join(play.Board.Train[0]!.Cells));
        Assert.Equal(1, play.Events.Count(e => e == "Full"));
        Assert.Equal([EndGameStatus.Win], play.Ends);
        Assert.Equal("B4 . . . .", play.RampCodes);
    }

    [Fact]
    public void A_known_tile_run_fills_its_slots_in_rank_order()
    {
        // The known 5 in the second slot fixes the others: 4 before it, 6 and 7 after it. Colours
        // may differ in this run, and the tiles are tapped in the order 7, 4, 6.
        var play = PlayHarness.Flat(["B7 K4 G6"], [Doc.Run("Run", null, ".", "5", ".", ".")]);

        play.TapRow(0);

        Assert.Equal("K4 R5 G6 B7", Codes.Join(play.Board.Train[0]!.Cells));
        Assert.Equal([EndGameStatus.Win], play.Ends);
    }

    [Fact]
    public void A_joker_fills_a_set()
    {
        var play = PlayHarness.Flat(["R4 B4 G9"], [Doc.AnySet(3)]);
        play.TapAll((0, 0), (0, 1));

        // The joker is handed straight to the ramp and is not taken from the grid. Beside R4 and
        // B4 it counts as the missing third tile of the set.
        Assert.True(play.Director.MoveChosenElementToRamp(new Pawn(true, false)));
        Assert.Contains("ToCart 0,1,2", play.Events);
        // The announcement moves nothing yet, so the joker is still on the ramp until the flight
        // is settled.
        Assert.True(play.Director.RampContainsJoker());
        play.Settle();
        Assert.Equal([EndGameStatus.Win], play.Ends);
    }

    [Fact]
    public void A_tile_the_ramp_cannot_take_is_reported_and_stays_with_the_caller()
    {
        // Three slots with one locked hold two tiles, so the ramp is full after two taps.
        var play = PlayHarness.Flat(["G1 G2 G3"], [RedThree], ramp: 3, lockedSlots: 1);
        play.TapAll((0, 0), (0, 1));
        var tile = Codes.Element("K9");

        Assert.False(play.Director.MoveChosenElementToRamp(tile));
        // The refused tile must not be on the ramp in any slot, as the caller still has to find a
        // place for it.
        Assert.Equal(-1, play.Board.Ramp.IndexOf(tile));
        Assert.False(play.Director.MoveChosenElementToRamp(Codes.Element("K9b")));
        Assert.False(play.Director.MoveChosenElementToRamp(new Brick()));
    }

    [Fact]
    public void Taps_follow_the_neighbour_rule_and_a_refused_tap_frees_nothing()
    {
        var play = PlayHarness.Flat(["R1 R2b", "R3b R4b"], [RedThree]);

        Assert.Equal("Tile not available", play.Tap(1, 1));
        // The refused tap at (1, 1) has (0, 1) and (1, 0) as neighbours; freeing them would open
        // tiles without a move.
        Assert.True(play.Grid[0, 1]!.GetGameElement()!.Blocked);
        Assert.Equal("taken", play.Tap(0, 0));
        Assert.False(play.Grid[0, 1]!.GetGameElement()!.Blocked);
        Assert.False(play.Grid[1, 0]!.GetGameElement()!.Blocked);
        Assert.True(play.Grid[1, 1]!.GetGameElement()!.Blocked);
    }

    [Fact]
    public void Under_the_path_to_top_rule_the_director_computes_every_state_at_start_and_after_taps()
    {
        var play = new PlayHarness(Doc.Flat(["R1 R2", "R3 R4"], [RedThree]), vessickStyle: true);

        // The codes mark nothing as blocked, so this state was computed when the game started.
        Assert.True(play.Grid[1, 0]!.GetGameElement()!.Blocked);
        Assert.False(play.Grid[0, 0]!.GetGameElement()!.Blocked);
        play.Tap(0, 0);
        Assert.False(play.Grid[1, 0]!.GetGameElement()!.Blocked);
        // Once R1 is gone, R3 has an empty cell above it. R4 stays blocked, with R2 above it and
        // R3 beside it.
        Assert.True(play.Grid[1, 1]!.GetGameElement()!.Blocked);
    }

    [Fact]
    public void Curtains_and_ice_refuse_a_tap_until_they_open_or_break()
    {
        var play = PlayHarness.Flat(["R1i K2c R3 R4"], [Doc.Group("Green", 3)], ramp: 7);
        play.Overlay.State.SetCurtainOpen(0, false);

        // Flights drive the order. Taking tile 2 is the first flight and opens the curtain, so
        // tile 1 can go as the second. The ice on tile 0 holds after two flights and breaks with
        // the third, when tile 3 is taken.
        Assert.Equal(["Tile is blocked", "Tile is blocked", "taken", "taken", "Tile is blocked", "taken", "taken"],
            new[] { 0, 1, 2, 1, 0, 3, 0 }.Select(y => play.Tap(0, y)));
        Assert.Contains("RemoveCurtain 0", play.Overlay.Calls);
        Assert.Equal("R3 K2 R4 R1 . . .", play.RampCodes);
    }

    [Fact]
    public void Stack_and_queue_tiles_are_taken_from_the_top_and_the_front()
    {
        var play = PlayHarness.Flat(["S1[R1,R2] ."], [RedThree], queue: ["R3", "B4"]);

        Assert.Equal("taken", play.Tap(0, 0));
        Assert.Equal("taken", play.Tap(0, 0));
        // The empty stack stays in its cell and answers a tap with nothing, without an exception.
        Assert.Equal("nothing", play.Tap(0, 0));
        // A tile from the queue has no neighbours to free, so the move starts with Queue where a
        // grid move has Blocked.
        Assert.Equal(["Queue", "Ramp", "Revive", "ToCart 0,1,2"], EventsOf(play, () => play.TapQueue()));
        play.Settle();

        Assert.Equal([EndGameStatus.Win], play.Ends);
        Assert.Equal("B4", Codes.Code(play.Director.GetActiveFromQueue()!.GetGameElement()));
        Assert.False(((StackGameElement)play.Grid[0, 0]!.GetGameElement()!).HasPawns());
    }

    [Fact]
    public void Revive_row_tiles_go_back_to_the_ramp_with_a_tap()
    {
        var play = PlayHarness.Flat(["R1 R2"], [RedThree]);
        // R3 is put into the revive row by hand, so the red cart can be filled only if tapping
        // that row feeds the ramp.
        play.Director.AddGameElementToReviveGrid(0, Codes.Element("R3"));

        play.TapAll((0, 0));
        Assert.Equal("taken", play.TapRevive(0));
        play.TapAll((0, 1));

        Assert.Equal([EndGameStatus.Win], play.Ends);
    }

    [Fact]
    public void Undo_takes_the_last_ramp_tile_back_to_its_cell()
    {
        var play = PlayHarness.Flat(["R1 G2 K3"], [RedThree]);
        play.TapAll((0, 0), (0, 1));

        // An undo takes three calls: the tile leaves the ramp, the ramp is closed up, and the
        // caller puts the tile back into the cell it remembers.
        var tile = play.Director.RemoveLastElementFromRamp()!;
        play.Director.ReorderRamp();
        play.Director.AddGameElementToFlatGrid(0, 1, tile);

        Assert.Equal("R1 . . . .", play.RampCodes);
        Assert.Same(tile, play.Grid[0, 1]!.GetGameElement());
        // The index is that of the last tile still on the ramp, here R1 in slot 0.
        Assert.Equal(0, play.Director.GetLastElementIndex());
    }

    [Fact]
    public void The_magnet_puts_tiles_straight_into_the_cart_slot_the_task_picks()
    {
        var play = PlayHarness.Flat(["R1 R2 R3 R4"], [RedThree]);

        for (var y = 0; y < 3; y++)
        {
            // The tile is read from the grid and bypasses the ramp, so the ramp events of a normal
            // move do not arise here.
            Assert.True(play.Director.AddGameElementToCart(play.Grid[0, y]!.GetGameElement()!));
        }

        // The three slots are taken, so the fourth tile is refused. Even when the last slot was
        // filled no Full was raised, so a caller must not wait for it.
        Assert.False(play.Director.AddGameElementToCart(play.Grid[0, 3]!.GetGameElement()!));
        Assert.Equal("R1 R2 R3", Codes.Join(play.ActiveCart.Cells));
        Assert.DoesNotContain("Full", play.Events);
    }

    [Fact]
    public void Removing_the_old_board_takes_every_overlay_of_its_grid_tiles()
    {
        var play = PlayHarness.Flat(["R1c R2m", "R3bi G4"], [RedThree]);

        play.Director.RemoveElements();

        // The cells stay in the grid and get an empty element, so reading them after the clean-up
        // gives no null.
        Assert.All(Enumerable.Range(0, 2).SelectMany(x => Enumerable.Range(0, 2).Select(y => play.Grid[x, y]!.GetGameElement())), e => Assert.IsType<EmptyGameElement>(e));
        Assert.Contains("RemoveCurtain 0", play.Overlay.Calls);
        Assert.Contains("RemoveBomb 0", play.Overlay.Calls);
        // R3 is blocked, which protects ice from flights, but clearing the board removes it all
        // the same.
        Assert.True(play.Overlay.IsIceBreak(0));
        Assert.Empty(play.Overlay.State.Curtains);
    }

    [Fact]
    public void Tap_checks_tell_tiles_stacks_and_obstacles_apart()
    {
        var director = PlayHarness.Flat(["R1"], [RedThree]).Director;
        var stack = new StackGameElement("S1", []);

        // A stack counts as something to tap even when it is empty, and it has neither curtain nor
        // ice in the way. Null is treated like an obstacle, not as an error.
        Assert.Equal([false, false, true, true, true], new GameElement?[] { Codes.Element("R1"), stack, new Brick(), new EmptyGameElement(), null }.Select(director.IsEmptyGameElemenmt));
        Assert.Equal([true, true, false, false], new GameElement?[] { Codes.Element("R1"), stack, new Brick(), null }.Select(director.IsPawnCurtainOpen));
        Assert.Equal([true, true, false], new GameElement?[] { Codes.Element("R1"), stack, new Placeholder(1, Group.Red, false, false) }.Select(director.IsPawnIceBreak));
    }

    [Fact]
    public void On_a_layered_board_tiles_free_layer_by_layer_and_no_revive_row_is_touched()
    {
        var play = new PlayHarness(Doc.Layered([["R1 .", ". ."], [". .", ". R2b"], ["R3b .", ". ."]], [RedThree]));
        var layers = play.Board.GridLayers!.GridList;
        Assert.True(layers[1][1, 1]!.GetGameElement()!.Blocked);

        // A take on layers is spelled out here: remove the tile from its layer, refresh the
        // blocked states, then hand a tile to the ramp. The last argument of the removal is the
        // layer.
        play.Director.RemoveGameElementFromDepthGrid(0, 0, 0);
        play.Director.HandleBlockTileState(false, 0, 0);
        Assert.False(layers[1][1, 1]!.GetGameElement()!.Blocked);
        // R1 is gone, so R3 at (0, 0) on layer 2 is held by R2 at (1, 1) above it. Cover on this
        // layer reaches down and right, where on layer 1 it came from up and left.
        Assert.True(layers[2][0, 0]!.GetGameElement()!.Blocked);
        play.Director.MoveChosenElementToRamp(Codes.Element("R1"));
        play.Director.RemoveGameElementFromDepthGrid(1, 1, 1);
        play.Director.HandleBlockTileState(false, 1, 1);
        Assert.False(layers[2][0, 0]!.GetGameElement()!.Blocked);
        play.Director.MoveChosenElementToRamp(Codes.Element("R2"));
        play.Clock.RunAll();

        Assert.Empty(play.Ends);
        Assert.DoesNotContain("Revive", play.Events);
        // A layered board answers that there is no free space for a revive, and so Revive does
        // nothing.
        Assert.False(play.Director.ReviveGridHaveFreeSpace());
        play.Director.Revive();
        Assert.DoesNotContain(play.Events, e => e.StartsWith("ToRevive", StringComparison.Ordinal));

        play.Director.RemoveGameElementFromDepthGrid(0, 0, 2);
        // The grid is now empty and R1 R2 G3 does not fit the red cart, so the delayed check ends
        // in a loss. While R3 was left, the same wait ended nothing.
        play.Director.MoveChosenElementToRamp(Codes.Element("G3"));
        play.Clock.RunAll();
        Assert.Equal([EndGameStatus.Lose], play.Ends);
    }

    [Fact]
    public void A_dropped_director_raises_nothing_more()
    {
        var play = PlayHarness.Flat(["R1 R2 R3"], [RedThree]);

        play.Director.Dispose();
        // The ramp outlives the director. A handler left on it would still record a Ramp event at
        // this point.
        play.Board.Ramp.Add(Codes.Element("R1"));
        play.Director.OnEndGameEvent(EndGameStatus.Win);

        Assert.Empty(play.Events);
    }
}
