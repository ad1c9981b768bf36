/*
 * Drives the effects overlay through real presses and through direct calls, comparing the model
 * state in Overlay.State with the drawn objects the overlay holds under the same indexes. Each
 * test builds its own small board from row strings, where a suffix on a tile gives it a curtain,
 * ice, a bomb or a block. A press that launches a tile advances the effects, so the number and
 * order of presses matter. Waits let toasts, hops and flights finish before the next press or
 * check.
 */
using BoardMatrix.Game;
using Quorvel.Model.Tests;

namespace Quorvel.Game.Tests.CoreGame;

/// <summary>
/// The effects overlay in play: curtains, ice, bombs, frogs and stacks keyed by the model's indexes, what every
/// flight launch does to them, and that an index the overlay does not hold (or a tile of an earlier game) changes nothing.
/// </summary>
public class CoreGameOverlayTests
{
    private static readonly string GreenThree = Doc.Group("Green", 3);

    [Fact]
    public void Curtains_flip_at_every_launch_and_start_as_the_seeded_random_source_draws()
    {
        // Plays one launch in a fresh game and returns the curtains' start as text, one letter per
        // curtain in the order of the state's values, so that two seeds can be compared as
        // strings.
        string Starts(int seed)
        {
            using var game = CoreGameWorld.WithLevel(Doc.Flat(["R1c R2c R3c R4c R5c R6c R7c R8c", "R9 G1 G2 G3 G4 G5 G6 G7"], [Doc.Group("Blue", 3)], ramp: 7), seed: seed);
            var before = string.Concat(game.Overlay.State.Curtains.Values.Select(open => open ? 'o' : 'x'));
            Assert.All(game.Overlay.curtainsDictionary, pair => Assert.Equal(game.Overlay.State.IsCurtainOpen(pair.Key), pair.Value.OpenFlag));
            game.PressCell(1, 0);
            var after = string.Concat(game.Overlay.State.Curtains.Values.Select(open => open ? 'o' : 'x'));
            // The underscore holds the old open marks during the swap: "ox" becomes "_x", "_o" and
            // then "xo". Two direct replacements would turn all the letters into the same one.
            Assert.Equal(before.Replace('o', '_').Replace('x', 'o').Replace('_', 'x'), after);
            Assert.All(game.Overlay.curtainsDictionary, pair => Assert.Equal(game.Overlay.State.IsCurtainOpen(pair.Key), pair.Value.OpenFlag));
            return before;
        }

        Assert.Equal(Starts(7), Starts(7));
        // Eight curtains have 256 possible starts, so two seeds can agree by chance; a change in
        // how the random source is drawn from may call for another pair here.
        Assert.NotEqual(Starts(7), Starts(8));
    }

    [Fact]
    public void A_free_tiles_ice_breaks_at_the_third_launch_and_a_blocked_tiles_ice_waits_until_it_is_freed()
    {
        using var game = CoreGameWorld.WithLevel(Doc.Flat(["R1 R2 R3 G1i", "G2 G3 G4 G5bi"], [Doc.Group("Blue", 3)], ramp: 7));
        var state = game.Overlay.State;
        // Ices are numbered in reading order, so index 0 is the free tile at (0, 3) and index 1
        // the blocked one at (1, 3). The flag is true while the tile is blocked, and the number
        // counts launches.
        Assert.Equal(new IceCover(false, 0), state.Ices[0]);
        Assert.Equal(new IceCover(true, 0), state.Ices[1]);

        game.PressCell(0, 0);
        game.PressCell(0, 1);
        Assert.Equal(new IceCover(false, 2), state.Ices[0]);
        Assert.False(state.IsIceBreak(0));
        game.PressCell(1, 3);
        Assert.Equal("Tile is blocked", game.ToastText);

        // The board takes no tap while a toast shows.
        game.RunFor(2.6f);
        game.PressCell(0, 3);
        Assert.Equal("Tile is blocked", game.ToastText);
        game.RunFor(2.6f);
        game.PressCell(0, 2);

        Assert.True(state.IsIceBreak(0));
        // The drawn ice is dropped but its slot stays as null, so index 1 still means the other
        // tile.
        Assert.Null(game.Overlay.ices[0]);
        Assert.Equal(new IceCover(true, 0), state.Ices[1]);
        game.Settle(0.5f);
        // With its ice gone, (0, 3) can launch, and that frees the blocked tile below it. The
        // freed ice starts at 0: the launch that frees it is not counted.
        game.PressCell(0, 3);
        Assert.Equal(new IceCover(false, 0), state.Ices[1]);
        Assert.False(game.Overlay.ices[1]!.isDark);
    }

    [Fact]
    public void Frogs_sit_on_the_jumping_blockers_0_2_s_into_a_game_and_hop_with_them_at_every_launch()
    {
        using var game = CoreGameWorld.WithLevel(Doc.Flat(["R1 R2 R3 R4 R5 R6", "G1 G2 G3 G4 G5 G6"], [Doc.Group("Blue", 3)], ramp: 7, blockers: 2), waitForTrain: false);
        // The world is not run until the train arrives, so this 0.25 s is measured from the start
        // and ends just after the frogs appear.
        game.RunFor(0.25f);
        var jumpers = game.Board.JumpingBlockersElements!;
        Assert.Equal(2, game.Overlay.frogs.Count);

        // Two blockers cover at most two of the six columns, so a free cell in this row is always
        // found.
        var free = Enumerable.Range(0, 6).First(y => !jumpers.HitJumpingBlocker(1, y));
        game.PressCell(1, free);
        game.RunFor(0.6f);

        for (var k = 0; k < 2; k++)
        {
            // The location is read after the launch, so the frog is compared with the cell its
            // blocker has jumped to.
            var at = jumpers.GetBlockerLocation(k);
            var cell = game.Flat._grid!.GetCellCenterWorld(game.BoardCell(at.X, at.Y));
            Assert.True(System.Numerics.Vector2.Distance(cell, game.Overlay.frogs[k].Owner.Position) < 0.01f, $"Frog {k} is not on its tile.");
        }

        var blocked = jumpers.GetBlockerLocation(0);
        game.PressCell(blocked.X, blocked.Y);
        Assert.Equal("Tile is blocked", game.ToastText);
    }

    [Fact]
    public void Tiles_of_an_earlier_game_never_act_on_the_next_games_overlays()
    {
        using var game = CoreGameWorld.WithLevel(Doc.Flat(["R1c R2i R3m G1"], [Doc.Group("Blue", 3)], ramp: 7));
        // These references must be taken before StartNewGame, which puts another board in place
        // and retires the link.
        var oldBoard = game.Board;
        var oldTile = (BoardMatrix.GameClasses.Pawn)oldBoard.Grid![0, 0]!.GetGameElement()!;
        var oldLink = game.Controller.Link!;

        game.Controller.StartNewGame();
        game.WaitForPlay();
        Assert.NotSame(oldBoard, game.Board);
        Assert.True(oldLink.IsRetired);
        var state = game.Overlay.State;
        var curtains = state.Curtains.Count;

        // Index 0 exists in the new game for the curtain, the ice and the bomb, so a call that got
        // through would hit a live effect; index 9 would add a curtain.
        oldLink.RemoveCurtain(0);
        oldLink.ToggleCurtain(null, 0);
        oldLink.AddCurtain(9, null, default);
        oldLink.RemoveIce(0);
        oldLink.RemoveBomb(null, 0);
        oldTile.OnIceBreakEvent();

        Assert.Equal(curtains, state.Curtains.Count);
        Assert.False(state.IsIceBreak(0));
        Assert.NotNull(state.Bombs[0]);
        // A launch in the new game still reaches its own bomb, whose counter then reads 3.
        game.PressCell(0, 3);
        Assert.Equal(3, state.Bombs[0]!.Value.Counter);
    }

    [Fact]
    public void An_index_the_overlay_does_not_hold_changes_nothing()
    {
        using var game = CoreGameWorld.WithLevel(Doc.Flat(["R1 R2"], [GreenThree]));
        var overlay = game.Overlay;
        var called = new List<string>();

        overlay.ToggleCurtain(_ => called.Add("toggle"), 5);
        overlay.RemoveCurtain(5);
        overlay.LightIce(_ => called.Add("light"), 5);
        overlay.ActiveBomb(_ => called.Add("bomb"), 5);
        overlay.RemoveBomb(null, 5);
        overlay.ExplodBomb(_ => called.Add("explode"), 5);
        overlay.RemoveIce(-1);
        // These two answer even for a missing index, with true for the ice and null for the stack,
        // while the calls above drop their callbacks.
        overlay.BreakIce(broken => called.Add("broken " + broken), 5);
        overlay.GetTopStack(5, tile => called.Add("stack " + (tile is null)));

        Assert.False(overlay.IsCurtainOpen(5));
        // Ice that is not held counts as broken, whereas a curtain that is not held counts as
        // closed.
        Assert.True(overlay.IsIceBreak(5));
        Assert.Equal(["broken True", "stack True"], called);
        // The wait would expose a callback that arrives late; the count must stay at two.
        game.RunFor(1.2f);
        Assert.Equal(2, called.Count);
    }

    [Fact]
    public void A_stack_whose_name_carries_no_number_is_not_drawn_and_the_board_plays_on()
    {
        using var game = CoreGameWorld.WithLevel(Doc.Flat(["Stop[R1,R2] S3[R3] G1"], [GreenThree], ramp: 7));

        // The key is the number in the stack's name, not its place on the board: S3 is the second
        // stack yet has key 3.
        Assert.Equal([3], game.Overlay.tileStacks.Keys);
        game.PressCell(0, 2);
        game.Settle(0.5f);
        Assert.Equal("Green1", game.RampImage(0));
    }
}
