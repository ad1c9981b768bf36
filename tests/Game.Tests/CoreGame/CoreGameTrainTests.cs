/*
 * Follows the train from its entry to the change of cart, timing each stage by the events that the
 * director and the controller raise. When ramp tiles fit the active cart, the director raises its
 * event, the controller sends the tiles, the full cart is reported, and then the train rolls on by
 * one cart. Each handler stores the game clock and the tests check the gaps between the times.
 * Cart positions are read from the scene objects, progress from the board's train model.
 */
using System.Numerics;
using Quorvel.Engine;
using Quorvel.Model.Tests;

namespace Quorvel.Game.Tests.CoreGame;

/// <summary>The train: its entry, the flights from the ramp into the active cart, the move after a full cart, the counters.</summary>
public class CoreGameTrainTests
{
    private static readonly string Level = Doc.Flat(["R1 R2 R3 B1 B2 B3"], [Doc.Group("Red", 3), Doc.Group("Blue", 3)], ramp: 7);

    [Fact]
    public void The_train_rolls_in_for_1_7_s_and_its_engine_slides_on_by_0_8_of_the_first_carts_width()
    {
        double started = 0;
        // Subscribes in setUp so that the start of the game is not missed, and does not wait for
        // the train because its entry is what is measured.
        using var game = CoreGameWorld.WithLevel(Level, waitForTrain: false, setUp: c => c.StartGameEvent += () => started = c.Runtime.Time.Time);
        var train = game.Train;
        var engine = train._engine!.Find("CartArt")!;
        // The train starts one engine width left of zero and ends one to the right, so it rolls 2
        // x 3.0 = 6.0 units.
        Assert.Equal(-train._engineWidth, train._train!.LocalPosition.X, 3);
        Assert.Equal(3.0f, train._engineWidth, 3);
        Assert.Equal(new Vector2(CoreGameLayout.NextCartX(0f, 3f, 3.4f, 0.18f), 0f), train._carts[0].LocalPosition);
        Assert.Equal("2", game.Controller._HeaderCartsCounter!.Text);

        game.RunUntil(() => train.IsReadyForTiles, 3f);

        Assert.InRange(game.Now - started, 1.7 - 0.05, 1.7 + 0.05);
        Assert.Equal(train._engineWidth, train._train.LocalPosition.X, 3);
        game.RunFor(0.35f);
        // 0.8 x 3.4 = 2.72 units, reached within 0.35 s after the train has stopped.
        Assert.Equal(0.8f * 3.4f, engine.LocalPosition.X, 2);
    }

    [Fact]
    public void Fitting_tiles_fly_into_the_cart_0_15_s_after_they_fit_and_the_full_cart_moves_the_train_on()
    {
        using var game = CoreGameWorld.WithLevel(Level);
        var c = game.Controller;
        double fitted = 0, flown = 0, full = 0, next = 0;
        game.Director.RampPawnsMovingToCartEvent += _ => fitted = game.Now;
        c.RampPawnsMovingToCartEvent += (_, _) => flown = game.Now;
        c.FullCartViewEvent += () => full = game.Now;
        c.NextCartViewEvent += () => next = game.Now;
        // Kept now, because the controller points to the next cart's strip after the move, and the
        // pictures of this one are checked later.
        var firstStrip = c._currentCartTilemap;

        foreach (var column in new[] { 0, 1, 2 })
        {
            game.PressCell(0, column);
        }

        game.RunUntil(() => flown > 0, 2f);
        Assert.InRange(flown - fitted, 0.15 - 1e-6, 0.15 + CoreGameWorld.Step + 1e-6);
        game.RunUntil(() => full > 0, 2f);
        Assert.InRange(full - flown, 0.32, 0.32 + 2 * CoreGameWorld.Step + 1e-6);
        Assert.Equal(["Red1", "Red2", "Red3"], Enumerable.Range(0, 3).Select(j => firstStrip!.GetTile(0, j) ?? ""));
        Assert.Equal(0, game.Board.Ramp.GetPawnsNumber());

        var trainAt = game.Train._train!.LocalPosition.X;
        game.RunUntil(() => next > 0, 2f);
        Assert.InRange(next - full, 0.4 - 1e-6, 0.4 + 2 * CoreGameWorld.Step);
        // The train moves by the first cart's width, 3.4.
        Assert.Equal(trainAt + 3.4f, game.Train._train.LocalPosition.X, 3);
        Assert.Equal(1, game.Board.Train.ActiveCartIndex);
        Assert.Equal("1", c._HeaderCartsCounter!.Text);
        // The current strip may change a little after the event, so two frames pass before it is
        // compared.
        game.Frames(2);
        Assert.NotSame(firstStrip, c._currentCartTilemap);
        Assert.False(game.Train._info!.ActiveSelf);
    }

    [Fact]
    public void A_cart_filled_before_the_train_has_rolled_in_waits_for_it()
    {
        using var game = CoreGameWorld.WithLevel(Level, waitForTrain: false);
        foreach (var column in new[] { 0, 1, 2 })
        {
            game.PressCell(0, column);
        }

        var cartFlight = 0.0;
        // Stores the time only if the tiles fly to the current strip of a train that is ready, and
        // -1 otherwise. Either value ends the wait below, so a flight that is too early fails at
        // once with its message and not by a timeout.
        game.Controller.RampPawnsMovingToCartEvent += (_, strip) => cartFlight = strip == game.Controller._currentCartTilemap && game.Train.IsReadyForTiles ? game.Now : -1;
        game.RunUntil(() => cartFlight != 0, 4f);

        Assert.True(cartFlight > 0, "The tiles flew before the train stood.");
        game.Settle();
        Assert.Equal(1, game.Board.Train.ActiveCartIndex);
    }

    [Fact]
    public void A_multi_fill_cart_shows_its_fills_left_and_is_emptied_after_each()
    {
        // The first cart takes any three tiles, three times over. One tile of each colour makes a
        // fill, so the label goes from 3 to 2 while the cart empties and stays the active one.
        var text = Doc.Flat(["R1 G1 B1 R2 G2 B2 R3 G3 B3"], [Doc.AnySet(3, count: 3), Doc.Group("Black", 3)], ramp: 7);
        using var game = CoreGameWorld.WithLevel(text);
        var counter = game.Train._carts[0].Find("Cart3/CartArt/CartImage/Counter")!;
        var label = counter.GetBehaviourInChildren<TextRenderer>()!;
        Assert.True(counter.ActiveSelf);
        Assert.Equal("3", label.Text);
        Assert.True(game.Train._carts[0].Find("Cart3/CartArt/Task/TaskSet")!.ActiveSelf);

        for (var column = 0; column < 3; column++)
        {
            game.PressCell(0, column);
        }

        game.Settle();
        Assert.Equal("2", label.Text);
        Assert.Equal(["Empty", "Empty", "Empty"], game.ActiveCartImages());
        Assert.Equal(0, game.Board.Train.ActiveCartIndex);
    }
}
