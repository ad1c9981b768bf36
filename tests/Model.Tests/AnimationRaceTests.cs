/*
 * Plays one-row boards through PlayHarness and stops between animation steps to let another event
 * land there. Tap starts a move and leaves its flight open, while TapAll plays its taps through;
 * CartFlightEnds, TrainMoveEnds and Settle then finish the open steps at the point a test chooses.
 * The harness collects the ends of game in Ends, so a missing, early or repeated end shows up.
 * Tiles here take ramp slots in the order they are tapped, counted from 0.
 */
using BoardMatrix.GameClasses;

namespace Quorvel.Model.Tests;

/// <summary>
/// The scene's animations end in their own time: an end of game, a full-ramp re-check or a magnet can land
/// while tiles are flying into a cart or while the train is moving. The rules must come out the same.
/// </summary>
public class AnimationRaceTests
{
    private static readonly string RedThree = Doc.Group("Red", 3);
    private static readonly string BlueThree = Doc.Group("Blue", 3);

    /// <summary>An end of game with a revive offer, landing in the middle of the last cart's road to the win.</summary>
    private static void EndWithReviveOffer(PlayHarness play, bool bomb)
    {
        if (bomb)
        {
            // The cell is fetched while it still holds its tile. BombExploded comes last, once the
            // tile is listed as exploded and off the grid, and brings the offer that
            // ReviveBombExplodedTiles answers.
            var cell = play.Grid[0, 6]!;
            ((Pawn)cell.GetGameElement()!).BombExplode();
            play.Director.AddExplodedCellsToList(cell);
            play.Director.RemoveGameElementFromFlatGrid(0, 6);
            play.Director.BombExploded();
        }
        else
        {
            play.Director.OnEndGameEvent(EndGameStatus.ReviveOption);
        }
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(true, true)]
    [InlineData(false, false)]
    [InlineData(false, true)]
    public void A_revive_offer_landing_before_the_last_cart_leaves_is_followed_by_the_win(bool bomb, bool duringTrainMove)
    {
        // Three greens hold slots 0 to 2, and the third red completes the only cart while its
        // flight stays open. With duringTrainMove the flight ends as well, so the offer lands
        // while the train is moving.
        var play = PlayHarness.Flat(["G1 G2 G3 R1 R2 R3 K9m"], [RedThree], ramp: 7);
        play.TapAll((0, 0), (0, 1), (0, 2));
        play.Tap(0, 3);
        play.Tap(0, 4);
        play.Tap(0, 5);
        if (duringTrainMove)
        {
            play.CartFlightEnds();
        }

        EndWithReviveOffer(play, bomb);
        // The cart's move finishes under the standing offer. The win must be held back, so the
        // offer is still the only end raised.
        play.Settle();
        Assert.Single(play.Ends);
        if (bomb)
        {
            play.Director.ReviveBombExplodedTiles();
        }
        else
        {
            play.Director.Revive();
            play.Settle();
        }

        Assert.Equal([bomb ? EndGameStatus.ReviveOptionBomb : EndGameStatus.ReviveOption, EndGameStatus.Win], play.Ends);
        Assert.Equal(EndGameStatus.Win, play.Director.EndGameStatus);
    }

    [Fact]
    public void A_cart_flight_cut_short_under_a_revive_offer_can_be_sent_again_and_wins_after_the_revive()
    {
        var play = PlayHarness.Flat(["G1 G2 G3 R1 R2 R3 K9m"], [RedThree], ramp: 7);
        play.TapAll((0, 0), (0, 1), (0, 2), (0, 3), (0, 4));
        Assert.Null(play.Director.AnnouncedSlots());
        // The greens wait in slots 0 to 2, so the third red announces the reds in 3, 4 and 5.
        // Before it no move was open and the announcement was null.
        play.Tap(0, 5);

        // The flight never ends (the scene hid the board); the bomb offer comes and is taken.
        Assert.Equal([3, 4, 5], play.Director.AnnouncedSlots());
        EndWithReviveOffer(play, bomb: true);
        play.Director.ReviveBombExplodedTiles();
        // The flight has not ended, so the revive has no win to release yet.
        Assert.Equal([EndGameStatus.ReviveOptionBomb], play.Ends);

        // Sent again from where the tiles stand now, the move goes on to the win.
        Assert.Equal([3, 4, 5], play.Director.AnnouncedSlots());
        play.Settle();
        Assert.Null(play.Director.AnnouncedSlots());
        Assert.Equal([EndGameStatus.ReviveOptionBomb, EndGameStatus.Win], play.Ends);
    }

    [Fact]
    public void An_announced_tile_that_left_the_ramp_shows_as_minus_one()
    {
        var play = PlayHarness.Flat(["R1 R2 G1 G2 R3"], [RedThree], ramp: 5);
        play.TapAll((0, 0), (0, 1), (0, 2), (0, 3));
        play.Tap(0, 4);
        // The greens stand in slots 2 and 3, between the announced reds.
        Assert.Equal([0, 1, 4], play.Director.AnnouncedSlots());

        play.Director.RemoveGameElementFromRamp(4);

        // The list keeps its length and order, so the two remaining tiles still stand at their own
        // positions in it.
        Assert.Equal([0, 1, -1], play.Director.AnnouncedSlots());
    }

    [Fact]
    public void A_win_that_never_came_is_not_raised_by_a_revive()
    {
        var play = PlayHarness.Flat(["G1 G2 G3 R1 R2 R3 K9m"], [RedThree], ramp: 7);
        // Only one red of three is on the ramp, so the cart is not filled and no win is pending
        // when the offer comes.
        play.TapAll((0, 0), (0, 1), (0, 2), (0, 3));

        EndWithReviveOffer(play, bomb: true);
        play.Director.ReviveBombExplodedTiles();

        Assert.Equal([EndGameStatus.ReviveOptionBomb], play.Ends);
        Assert.Equal(EndGameStatus.GameNotFinished, play.Director.EndGameStatus);
    }

    [Fact]
    public void A_full_ramp_re_checked_while_the_train_moves_on_is_no_end_when_the_next_cart_fits()
    {
        var play = PlayHarness.Flat(["R1 R2 R3 B1 B2 B3 G1"], [RedThree, BlueThree], ramp: 3);
        play.TapAll((0, 0), (0, 1));
        play.Tap(0, 2);
        // The reds are now in their cart and the train starts to move. The blues then fill all
        // three ramp places before their own cart has arrived.
        play.CartFlightEnds();
        play.Tap(0, 3);
        play.Tap(0, 4);
        play.Tap(0, 5);

        // The refused tap re-checks the full ramp. An end here would be wrong, because the
        // arriving cart takes all three blues.
        Assert.Equal("ramp full", play.Tap(0, 6));
        Assert.Empty(play.Ends);
        play.Settle();

        Assert.Equal([EndGameStatus.Win], play.Ends);
        Assert.Equal("B1 B2 B3", Codes.Join(play.ActiveCart.Cells));
    }

    [Fact]
    public void A_full_ramp_re_checked_while_a_merge_flies_into_the_cart_is_no_end()
    {
        // A fourth blue lands while three are on their way: the ramp holds four and no longer fits a merge of three.
        var play = PlayHarness.Flat(["B1 B2 B3 B4 G1"], [Doc.Merge(3, 1)], ramp: 4);
        play.TapAll((0, 0), (0, 1));
        play.Tap(0, 2);
        play.Tap(0, 3);

        // Flying tiles keep their ramp places until the flight ends, so G1 finds all four taken.
        // The landing will free three of them, which is why the full ramp must not end the game.
        Assert.Equal("ramp full", play.Tap(0, 4));
        Assert.Empty(play.Ends);
        play.Settle();

        Assert.Equal([EndGameStatus.Win], play.Ends);
    }

    [Fact]
    public void The_next_cart_s_test_still_decides_a_full_ramp_when_the_train_arrives()
    {
        var play = PlayHarness.Flat(["R1 R2 R3 G1 G2 G3 K1"], [RedThree, BlueThree], ramp: 3);
        play.TapAll((0, 0), (0, 1));
        play.Tap(0, 2);
        play.CartFlightEnds();
        // Same timing as with a fitting cart, but the three greens match nothing in the blue cart
        // that is on its way.
        play.Tap(0, 3);
        play.Tap(0, 4);
        play.Tap(0, 5);

        play.Tap(0, 6);
        Assert.Empty(play.Ends);
        // The arrival decides it: the ramp is full and the new cart can take none of its tiles, so
        // the offer comes now and not at the tap.
        play.TrainMoveEnds();

        Assert.Equal([EndGameStatus.ReviveOption], play.Ends);
    }

    [Fact]
    public void Tiles_announced_for_a_cart_the_magnet_sent_away_stay_on_the_ramp_for_the_next_cart()
    {
        var play = PlayHarness.Flat(["R1 R2 R3 R4 R5 R6 B1 B2 B3"], [RedThree, BlueThree], ramp: 7);
        play.TapAll((0, 0), (0, 1));
        // The third red announces R1 to R3, but their flight is still open when the loop puts R4
        // to R6 straight into the same cart and fills it.
        play.Tap(0, 2);
        for (var y = 3; y < 6; y++)
        {
            Assert.True(play.Director.AddGameElementToCart(play.Grid[0, y]!.GetGameElement()!));
            play.Director.RemoveGameElementFromFlatGrid(0, y);
        }

        // The blue cart arrives first and the old flight ends only afterwards, so the landing must
        // not drop reds into a cart they were not announced for.
        play.TrainMoveEnds();
        play.CartFlightEnds();

        Assert.Equal(". . .", Codes.Join(play.ActiveCart.Cells));
        Assert.False(play.ActiveCart.Fulfilled);
        Assert.Equal("R1 R2 R3 . . . .", play.RampCodes);
        Assert.Empty(play.Ends);
        // Three kept reds and three blues need six of the seven ramp places, so the blues still
        // get in and fill the last cart.
        play.TapAll((0, 6), (0, 7), (0, 8));
        Assert.Equal("B1 B2 B3", Codes.Join(play.ActiveCart.Cells));
        Assert.Equal([EndGameStatus.Win], play.Ends);
    }
}
