/*
 * Plays games into a revive offer and follows each way out of it: paying, giving up, or running
 * out of room. Most scenarios share one level with a ramp of three, filled by FillTheRamp with
 * tiles that do not fit the blue cart; the bomb tests bring levels of their own. A revive keeps
 * the same director and moves the ramp's tiles to the revive row, while a retry builds a new
 * director under the same controller. Times are measured on the game's own clock, with a tolerance
 * of one step.
 */
using BoardMatrix.GameClasses;
using Quorvel.Model.Tests;

namespace Quorvel.Game.Tests.CoreGame;

/// <summary>
/// The revive offers in the scene: a full ramp revived for a video, coins or a heart, the prices of later
/// revives, the revive row that runs out of room, the bomb offer with its countdown, and a revive after which the
/// flights the hidden board cut short are sent again, so the game can still be won.
/// </summary>
public class CoreGameReviveTests
{
    private static readonly string BlueThree = Doc.Group("Blue", 3);

    /// <summary>Nothing on the top row fits the blue cart; the blue tiles wait below.</summary>
    private static readonly string FullRampLevel = Doc.Flat(["R1 R2 R3 G1 G2 G3", "K1 K2 K3 B1 B2 B3"], [BlueThree], ramp: 3);

    /// <summary>
    /// Takes three neighbouring tiles, starting at the given column, and waits for the end this
    /// causes. It needs an empty ramp of three and tiles that do not fit the active cart; otherwise
    /// the ramp does not fill and no end comes.
    /// </summary>
    private static void FillTheRamp(CoreGameWorld game, int row, int from)
    {
        game.PressAll((row, from), (row, from + 1), (row, from + 2));
        game.WaitForEnd();
    }

    [Theory]
    [InlineData("Video")]
    [InlineData("Coins")]
    [InlineData("Heart")]
    public void A_full_ramp_is_revived_for_a_video_coins_or_a_heart_and_the_same_game_goes_on(string price)
    {
        using var game = CoreGameWorld.WithLevel(FullRampLevel, level: 6, packagedLevels: 8, settings: CoreGameWorld.AdUnits);
        var store = game.Store();
        store.SetCoins(1000);
        var hearts = store.GetHearts();
        var director = game.Director;
        FillTheRamp(game, 0, 0);
        game.WaitFor<RevivePanel>();
        Assert.Equal("300", game.Ui.ReadText("Revive Panel/Panel/Coins/Text"));

        game.Ui.Tap("Revive Panel/Panel/" + price);
        // The video is the one price that needs a further action: it has to be watched before the
        // revive comes.
        if (price == "Video")
        {
            game.WatchVideo();
        }

        game.RunUntil(() => game.Open<RevivePanel>() is null, 2f);
        Assert.True(game.Controller._gameBoard!.ActiveSelf);
        Assert.True(game.Controller._GameHeader!.ActiveSelf);
        Assert.False(game.Controller.InputLocked);
        Assert.Equal(EndGameStatus.GameNotFinished, director.EndGameStatus);
        Assert.Equal(1, game.Controller.currentGameReviveCount);
        Assert.Equal(LevelStatus.OnGoing, store.levelStats.status);
        // The first revive costs 300 coins, so 1000 becomes 700; the other two prices leave the
        // coins alone.
        Assert.Equal(price == "Coins" ? 700 : 1000, store.GetCoins());
        Assert.Equal(price == "Heart" ? hearts - 1 : hearts, store.GetHearts());
        // Paying with a heart also writes the level number, 6, to FirstTryLevel; after the other
        // two prices it reads 0.
        Assert.Equal(price == "Heart" ? 6 : 0, game.World.Preferences.GetInt("FirstTryLevel"));

        // A second call of the revive (a late callback) runs nothing more.
        game.Controller.ReviveTheGame(EndGameStatus.ReviveOption);
        Assert.Equal(1, game.Controller.currentGameReviveCount);

        // The three tiles fly to the revive row, and the game goes on to its win.
        game.Settle(1f);
        // The revive row holds the tiles in reverse: the last one taken, Red3, comes first.
        Assert.Equal("Red3 Red2 Red1", string.Join(" ", game.ReviveImage(0), game.ReviveImage(1), game.ReviveImage(2)));
        Assert.Equal(0, game.Board.Ramp.GetPawnsNumber());
        // The three blue tiles fill the only cart, which wins the game although other tiles remain
        // on the board.
        game.PressAll((1, 3), (1, 4), (1, 5));
        game.WaitFor<LevelCompletePanel>();
        Assert.Same(director, game.Director);
    }

    [Fact]
    public void Each_revive_of_a_game_costs_the_next_price_until_the_revive_row_has_no_room_left()
    {
        using var game = CoreGameWorld.WithLevel(FullRampLevel, level: 6, packagedLevels: 8);
        game.Store().SetCoins(2000);

        FillTheRamp(game, 0, 0);
        game.WaitFor<RevivePanel>();
        Assert.Equal("300", game.Ui.ReadText("Revive Panel/Panel/Coins/Text"));
        game.Ui.Tap("Revive Panel/Panel/Coins");
        game.Settle(1f);

        // The three green tiles, columns 3 to 5 of the top row, fill the ramp that the first
        // revive emptied.
        FillTheRamp(game, 0, 3);
        game.WaitFor<RevivePanel>();
        Assert.Equal("600", game.Ui.ReadText("Revive Panel/Panel/Coins/Text"));
        game.Ui.Tap("Revive Panel/Panel/Coins");
        game.Settle(1f);
        // Both prices are paid by now: 2000 - 300 - 600 = 1100.
        Assert.Equal(1100, game.Store().GetCoins());
        // Two revives have put six tiles into the row. One free slot cannot take the three tiles
        // of another full ramp, so no third offer can follow.
        Assert.Equal(1, game.Board.Grid!.NumberOfFreeReviveSlots());

        // The third full ramp finds one free slot in the revive row: the loss, 1 s after the end.
        FillTheRamp(game, 1, 0);
        var ended = game.Now;
        game.RunUntil(() => game.Open<LevelFailPanel>() is not null, 2f);
        Assert.InRange(game.Now - ended, 1.0 - 1e-6, 1.0 + CoreGameWorld.Step + 1e-6);
        Assert.Null(game.Open<RevivePanel>());
        // The refused third revive is not counted.
        Assert.Equal(2, game.Controller.currentGameReviveCount);
    }

    /// <summary>
    /// The first case has no price entry at all, the second has an entry without a price. Both must
    /// hide the coin button instead of offering a revive at no cost.
    /// </summary>
    [Theory]
    [InlineData("[]")]
    [InlineData("[ { \"Code\": \"Revive\" } ]")]
    public void A_missing_or_empty_revive_price_list_offers_the_video_and_the_heart(string prices)
    {
        // Each case is written into ShopMeta.json as the whole price list, in the prepare
        // callback.
        using var game = CoreGameWorld.WithLevel(
            FullRampLevel,
            level: 6,
            packagedLevels: 8,
            prepare: g => g.World.Resources.Write("ShopMeta.json", "{ \"RevivePurshase\": " + prices + " }"));
        FillTheRamp(game, 0, 0);
        game.WaitFor<RevivePanel>();

        Assert.True(game.Ui.IsShown("Revive Panel/Panel/Video"));
        Assert.False(game.Ui.IsShown("Revive Panel/Panel/Coins"));
        game.Ui.Tap("Revive Panel/Panel/Heart");

        Assert.Equal(EndGameStatus.GameNotFinished, game.Director.EndGameStatus);
        Assert.True(game.Controller._gameBoard!.ActiveSelf);
    }

    [Fact]
    public void Giving_up_the_offer_opens_the_level_failed_popup_whose_retry_plays_the_level_again_here()
    {
        using var game = CoreGameWorld.WithLevel(FullRampLevel, level: 6, packagedLevels: 8);
        game.Store().SetWinStreakCurrent(3);
        var controller = game.Controller;
        var director = game.Director;
        FillTheRamp(game, 0, 0);
        game.WaitFor<RevivePanel>();

        // With a streak of 3 the first tap on GiveUp only shows the warning about losing it; the
        // second one gives up.
        game.Ui.Tap("GiveUp");
        Assert.True(game.Ui.IsShown("WinStreakWarning"));
        game.Ui.Tap("GiveUp");
        game.WaitFor<LevelFailPanel>();
        game.Ui.Tap("Retry");
        game.RunFor(0.6f);

        // The retry stays in the scene: the controller is the same object, but the director, and
        // with it the game's state, is new.
        Assert.Same(controller, GameViewController.Instance);
        Assert.NotSame(director, game.Director);
        Assert.Null(game.Open<RevivePanel>());
        Assert.Equal(0, game.Store().GetWinStreakCurrent());
        Assert.Equal(6, game.World.Preferences.GetInt("FirstTryLevel"));
        game.WaitForPlay();
        // The count of revives starts again with the new game, and Red1 is back in its cell on the
        // board.
        Assert.Equal(0, game.Controller.currentGameReviveCount);
        Assert.Equal("Red1", game.BoardImage(0, 0));
    }

    // ----- bombs -----

    [Fact]
    public void The_bomb_offer_counts_down_explodes_on_screen_and_its_revive_gives_the_tile_back()
    {
        // The bomb sits on the fifth tile. Four red tiles leave room on a ramp of seven, so the
        // end that follows comes from the bomb and not from a full ramp.
        using var game = CoreGameWorld.WithLevel(Doc.Flat(["R1 R2 R3 R4 G5m K1"], [BlueThree], ramp: 7), level: 6, packagedLevels: 8);
        game.Store().SetCoins(1000);
        game.PressAll((0, 0), (0, 1), (0, 2), (0, 3));
        game.WaitForEnd();
        Assert.Equal(EndGameStatus.ReviveOptionBomb, game.Director.EndGameStatus);
        game.RunUntil(() => game.Open<RevivePanel>() is not null, 2f);
        var opened = game.Now;
        var revive = game.Open<RevivePanel>()!;
        Assert.True(game.Ui.IsShown("BombRevive"));

        var counts = new List<string>();
        for (var second = 1; second <= 4; second++)
        {
            // Reads the counter 0.3 s after each full second, clear of the moment it changes. The
            // wait is worked out from the opening time, so rounding to whole steps does not add up
            // over the loop.
            game.RunFor((float)(opened + second + 0.3 - game.Now));
            counts.Add(game.Ui.ReadText("BombRevive/Bomb/Counter"));
        }

        Assert.Equal(["3", "2", "1", "0"], counts);
        // The counter shows 0 at 4.3 s; by 5.1 s the bomb must have exploded on screen.
        game.RunFor((float)(opened + 5.1 - game.Now));
        Assert.True(revive.bomb!.Exploded);

        game.Ui.Tap("Revive Panel/Panel/Coins");
        game.Settle(0.5f);

        Assert.Equal(EndGameStatus.GameNotFinished, game.Director.EndGameStatus);
        Assert.True(game.Controller._gameBoard!.ActiveSelf);
        // The revive undoes the explosion: the tile has its picture again and the director lists
        // no exploded cells.
        Assert.Equal("Green5", game.BoardImage(0, 4));
        Assert.Empty(game.Director.ExplodedCells);
        Assert.Equal(700, game.Store().GetCoins());
        // Taking the tile shows that it is back in play and not just drawn.
        game.PressCell(0, 4);
        game.Settle(0.5f);
        Assert.Equal("Empty", game.BoardImage(0, 4));
    }

    [Fact]
    public void A_bomb_offer_that_hid_a_cart_flight_sends_it_again_after_the_revive_and_the_game_is_won()
    {
        // Three carts; the bomb (under the first blue tile) goes off at the launch that fills the red cart. The
        // blue and green tiles follow, so the green cart's flight is in the air when the offer hides the board.
        var level = Doc.Flat(["R1 R2 B1 B2 G1 G2", "R3 B3 K9bm G3 K5 K6"], [Doc.Group("Red", 3), BlueThree, Doc.Group("Green", 3)], ramp: 7);
        using var game = CoreGameWorld.WithLevel(level, level: 6, packagedLevels: 8);
        game.PressAll((0, 0), (0, 1), (0, 2), (0, 3), (0, 4), (0, 5));
        game.RunFor(1f);
        game.PressCell(1, 0);
        // This wait and the 0.08 s below are tuned to the flight times so that the green flight is
        // in the air when the board hides. If those times change, the waits must be tuned again;
        // the asserts after the offer opens show whether the setup still holds.
        game.RunFor(0.88f);
        game.PressCell(1, 1);
        game.RunFor(0.08f);
        game.PressCell(1, 3);

        game.RunUntil(() => !game.Controller._gameBoard!.ActiveSelf, 3f);
        Assert.Equal(EndGameStatus.ReviveOptionBomb, game.Director.EndGameStatus);
        // Cart 2 is the green one, so the red and blue carts are already full.
        Assert.Equal(2, game.Board.Train.ActiveCartIndex);
        Assert.NotNull(game.Director.AnnouncedSlots());
        game.WaitFor<RevivePanel>();
        // Three seconds would be ample for the flight to land if it went on beneath the offer; the
        // train must not have moved.
        game.RunFor(3f);
        Assert.Equal(2, game.Board.Train.ActiveCartIndex);

        game.Ui.Tap("Revive Panel/Panel/Heart");

        // No tile is tapped after the revive, so the win can come only from the green flight being
        // sent again.
        game.WaitFor<LevelCompletePanel>(4f);
        Assert.Equal(EndGameStatus.Win, game.Director.EndGameStatus);
        Assert.Null(game.Director.AnnouncedSlots());
    }
}
