/*
 * Checks what a tap may do and what a tile's launch does to ice, curtains and bombs. The first
 * tests drive EffectsOverlayState alone, where each effect is addressed by the index it got within
 * its own kind. The later ones build a whole board with PlayHarness: a TapRules check only returns
 * a verdict, while the harness's Tap also plays it and runs the launch effects. On such a board
 * the indexes follow the order of the marked tiles, so the first iced tile has ice 0 and the
 * second bomb tile has bomb 1.
 */
using BoardMatrix.Game;

namespace Quorvel.Model.Tests;

/// <summary>The tap rules and the effects overlay's state rules that the scene, the checker and these tests share.</summary>
public class SceneRulesTests
{
    private static readonly string RedThree = Doc.Group("Red", 3);

    [Fact]
    public void A_clear_cover_breaks_inside_its_third_hit_and_a_dark_one_waits_to_be_lit()
    {
        var overlay = new EffectsOverlayState();
        // Both names refer to one object. The interface reports through callbacks and the class
        // through return values, so a change made by one is seen by the other.
        IEffectsOverlay rules = overlay;
        rules.AddIce(null, default, isDark: false);
        rules.AddIce(null, default, isDark: true);
        var told = new List<bool>();

        // The callback reads the state while it runs, so the single true proves that the cover was
        // already broken when the callback was called.
        rules.BreakIce(_ => told.Add(overlay.IsIceBreak(0)), 0);
        rules.BreakIce(_ => told.Add(overlay.IsIceBreak(0)), 0);
        Assert.Empty(told);
        rules.BreakIce(_ => told.Add(overlay.IsIceBreak(0)), 0);
        Assert.Equal([true], told);

        // A hit on an unlit dark cover is ignored and does not count: once lit, it still takes
        // three hits to break. A broken cover ignores further hits.
        Assert.Equal(IceHit.Ignored, overlay.BreakIce(1));
        Assert.True(overlay.LightIce(1));
        Assert.Equal([IceHit.Hit, IceHit.Hit, IceHit.Broke, IceHit.Ignored], Enumerable.Range(0, 4).Select(_ => overlay.BreakIce(1)));
    }

    [Fact]
    public void Indexes_the_overlay_does_not_hold_get_the_quiet_answers()
    {
        // The start rule would open any curtain, yet index 3 still reads closed below because no
        // curtain was added there.
        var overlay = new EffectsOverlayState(_ => true);
        IEffectsOverlay rules = overlay;
        var calls = new List<string>();

        rules.BreakIce(_ => calls.Add("BreakIce"), 3);
        rules.LightIce(_ => calls.Add("LightIce"), 3);
        rules.ActiveBomb(_ => calls.Add("ActiveBomb"), 3);
        rules.RemoveBomb(_ => calls.Add("RemoveBomb"), 3);
        rules.ToggleCurtain(null, 3);
        rules.RemoveCurtain(3);

        // Only BreakIce calls back for an index without ice, in line with IsIceBreak treating
        // missing ice as broken. The other calls do nothing and create no entries.
        Assert.Equal(["BreakIce"], calls);
        Assert.True(overlay.IsIceBreak(3));
        Assert.False(overlay.IsCurtainOpen(3));
        Assert.Empty(overlay.Curtains);
        Assert.Empty(overlay.Bombs);
    }

    [Fact]
    public void A_curtain_without_a_start_rule_reads_closed_until_the_scene_decides()
    {
        var overlay = new EffectsOverlayState();
        overlay.AddCurtain(4);

        Assert.False(overlay.IsCurtainOpen(4));
        overlay.SetCurtainOpen(4, true);
        Assert.True(overlay.IsCurtainOpen(4));
        // The result is true although the curtain ends up closed, so it does not tell the new open
        // state.
        Assert.True(overlay.ToggleCurtain(4));
        Assert.False(overlay.IsCurtainOpen(4));
        // Setting the state of a curtain that was never added does not create it.
        overlay.SetCurtainOpen(5, true);
        Assert.False(overlay.IsCurtainOpen(5));
    }

    [Fact]
    public void Lit_bombs_count_down_each_pass_and_report_from_zero_on()
    {
        var overlay = new EffectsOverlayState();
        var unlit = overlay.AddBomb(BombBlockers.BOMB_COUNTER, ignited: false);
        var first = overlay.AddBomb(BombBlockers.BOMB_COUNTER, ignited: true);
        var second = overlay.AddBomb(BombBlockers.BOMB_COUNTER, ignited: true);
        var reports = new List<int>();

        // ToList runs the five passes here, so the reports are complete before they are compared.
        var counts = Enumerable.Range(0, 5).Select(_ => overlay.CountDown(reports)).ToList();

        // Both lit bombs first report on the fourth pass and do so again on the fifth, in index
        // order: a bomb at zero keeps reporting while it stays on the overlay.
        Assert.Equal([0, 0, 0, 2, 2], counts);
        Assert.Equal([first, second, first, second], reports);
        Assert.Equal(new BombState(BombBlockers.BOMB_COUNTER, false, false), overlay.Bombs[unlit]);
    }

    [Fact]
    public void An_exploding_bomb_stays_until_its_explosion_is_over()
    {
        var overlay = new EffectsOverlayState();
        var bomb = overlay.AddBomb(1, ignited: true);

        // Once a bomb is exploding, an ordinary removal is refused and FinishExplosion alone
        // clears it. Its entry becomes null and is not cut out of the list, so other indexes stay
        // valid.
        Assert.True(overlay.ExplodeBomb(bomb));
        Assert.False(overlay.RemoveBomb(bomb));
        Assert.True(overlay.FinishExplosion(bomb));
        Assert.Null(overlay.Bombs[bomb]);
        Assert.False(overlay.FinishExplosion(bomb));
        // Clearing also restarts the numbering, so the next bomb gets index 0.
        overlay.Clear();
        Assert.Equal(0, overlay.AddBomb(4, ignited: false));
    }

    /// <summary>
    /// In the cases x is the row and y the column. The stack at (1, 2) has a blocked top tile and
    /// answers Nothing without a toast, unlike the plain blocked tile at (1, 0). The point (5, 5)
    /// lies outside the two by four grid and gives NoElement instead of an exception.
    /// </summary>
    [Theory]
    [InlineData(0, 0, TapVerdict.Take, "")]
    [InlineData(0, 1, TapVerdict.CurtainOrIce, "Tile is blocked")]
    [InlineData(0, 2, TapVerdict.CurtainOrIce, "Tile is blocked")]
    [InlineData(0, 3, TapVerdict.Nothing, "")]
    [InlineData(1, 0, TapVerdict.NotAvailable, "Tile not available\nTap near tiles")]
    [InlineData(1, 1, TapVerdict.TakeFromStack, "")]
    [InlineData(1, 2, TapVerdict.Nothing, "")]
    [InlineData(1, 3, TapVerdict.Nothing, "")]
    [InlineData(5, 5, TapVerdict.NoElement, "")]
    public void A_board_tap_ends_as_its_cell_says(int x, int y, TapVerdict verdict, string toast)
    {
        var play = PlayHarness.Flat(["R1 R2c R3i #", "R4b S1[R5] S2[R6b] X"], [RedThree]);
        // The harness starts its curtains open, so the one over (0, 1) has to be closed by hand
        // for that tile to be blocked.
        play.Overlay.State.SetCurtainOpen(0, false);

        var check = TapRules.CheckBoardTap(play.Director, x, y);

        Assert.Equal((verdict, toast), (check.Verdict, check.Toast ?? ""));
        Assert.False(check.UpdatesAvailability);
    }

    [Fact]
    public void A_jumping_blocker_is_checked_before_the_full_ramp_and_modes_before_both()
    {
        var play = new PlayHarness(Doc.Flat(["R1 R2 R3 R4 R5 R6"], [Doc.Group("Green", 3)], ramp: 1, blockers: 1));
        // The blocker's cell is looked up and not assumed, so the test does not depend on where
        // the board put it.
        var free = Enumerable.Range(0, 6).First(y => !play.Board.JumpingBlockersElements!.HitJumpingBlocker(0, y));
        // This tap fills the one-slot ramp, and the cart wants green, so the red tile stays there.
        // The launch also makes the blocker jump, which is why its location is read only
        // afterwards.
        Assert.Equal("taken", play.Tap(0, free));
        var blocker = play.Board.JumpingBlockersElements!.GetBlockerLocation(0);
        var other = Enumerable.Range(0, 6).First(y => y != free && y != blocker.Y);

        // The ramp is already full here, so JumperOnCell shows that the blocker is checked first.
        // The same cell gives Ignored in a menu, so modes come before both.
        Assert.Equal(TapVerdict.JumperOnCell, TapRules.CheckBoardTap(play.Director, blocker.X, blocker.Y).Verdict);
        Assert.Equal(TapVerdict.RampFull, TapRules.CheckBoardTap(play.Director, 0, other).Verdict);
        Assert.Equal(TapVerdict.Ignored, TapRules.CheckBoardTap(play.Director, blocker.X, blocker.Y, new TapModes(InMenu: true)).Verdict);
        Assert.Equal(TapVerdict.Ignored, TapRules.CheckQueueTap(play.Director, new TapModes(InTutorial: true)).Verdict);
        Assert.Equal(TapVerdict.RampFull, TapRules.CheckBoardTap(play.Director, 0, other, new TapModes(InTutorial: true, TutorialAllowsBoardTaps: true)).Verdict);
        // The revive row is empty, yet the verdict is RampFull: the ramp is checked before the
        // slot's content.
        Assert.Equal(TapVerdict.RampFull, TapRules.CheckReviveTap(play.Director, 0).Verdict);
    }

    [Fact]
    public void A_stack_tap_frees_its_neighbours_before_the_flight_hits_their_ice()
    {
        var play = PlayHarness.Flat(["S1[R1] R2bi"], [RedThree]);

        Assert.Equal("taken", play.Tap(0, 0));

        Assert.False(play.Grid[0, 1]!.GetGameElement()!.Blocked);
        // The neighbour began both blocked and iced. One hit on its cover shows that it was freed
        // in time for the launch of this same tap.
        Assert.Equal(new IceCover(false, 1), play.Overlay.State.Ices[0]);
    }

    [Fact]
    public void A_stack_keeps_a_top_tile_the_ramp_would_refuse_and_frees_no_neighbour()
    {
        var play = PlayHarness.Flat(["S1[R1b] R2b"], [RedThree]);

        // A refused tap must leave nothing half done: the stack keeps its tile, the neighbour
        // stays blocked and the ramp stays empty.
        Assert.Equal("nothing", play.Tap(0, 0));

        Assert.True(((StackGameElement)play.Grid[0, 0]!.GetGameElement()!).HasPawns());
        Assert.True(play.Grid[0, 1]!.GetGameElement()!.Blocked);
        Assert.Equal(". . . . .", play.RampCodes);
    }

    [Fact]
    public void A_layer_tap_on_a_full_ramp_or_in_a_mode_that_ignores_taps_takes_nothing()
    {
        var play = new PlayHarness(Doc.Layered([["R1 G2"]], [RedThree], ramp: 1));
        var layer = play.Board.GridLayers!.GridList[0];
        Assert.Equal(TapVerdict.Ignored, TapRules.CheckLayerTap(play.Director, 0, 1, 0, new TapModes(InMenu: true)).Verdict);
        Assert.Equal(TapVerdict.Take, TapRules.CheckLayerTap(play.Director, 0, 1, 0).Verdict);
        // The arguments are row, column and layer. Taking from a layer does not fill the ramp, so
        // the next line puts a G2 there itself; the cart wants red, so it stays and the ramp is
        // full.
        TapRules.TakeFromLayer(play.Director, 0, 1, 0);
        play.Director.MoveChosenElementToRamp(Codes.Element("G2"));

        Assert.Equal(TapVerdict.RampFull, TapRules.CheckLayerTap(play.Director, 0, 0, 0).Verdict);
        Assert.Equal("R1", Codes.Code(layer[0, 0]!.GetGameElement()));
    }

    [Fact]
    public void Every_launch_counts_the_lit_bombs_down_and_a_taken_tile_takes_its_bomb_along()
    {
        var play = PlayHarness.Flat(["R1 R2 R3 R4 R5m R6m"], [Doc.Group("Red", 6)], ramp: 7);

        // The cart takes six reds, so the game goes on through all these taps. Three launches
        // bring neither bomb to zero.
        play.TapAll((0, 0), (0, 1), (0, 2));
        Assert.Empty(play.BombsAtZero);
        play.TapAll((0, 5));

        // The fourth launch brings the lit bombs to zero, but the tapped tile carried bomb 1,
        // which is gone before the count, so bomb 0 alone reports.
        Assert.Equal([0], play.BombsAtZero);
        Assert.Null(play.Overlay.State.Bombs[1]);
    }
}
