/*
 * Drives whole core-game scenes through simulated presses and stepped time, checking what a player
 * is told: the delayed hint, the almost-full warning, the wrong-task popup and toasts. Each test
 * builds its own CoreGameWorld from a small board, so no scene state passes from one test to the
 * next. A press starts a timer or opens a message, RunFor, RunUntil or Settle moves the clock, and
 * the assertions read the controller, ramp, popup manager or preferences. Most time spans are
 * chosen to end inside or just past a window, so changing a delay in the game means recomputing
 * them here.
 */
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Model.Tests;

namespace Quorvel.Game.Tests.CoreGame;

/// <summary>The hint after a move, the ramp's almost-full warning, the wrong-task explanation and the toasts, as a player meets them.</summary>
public class CoreGameHintTests
{
    /// <summary>A set of fives on the board and three black tiles to play that change nothing about it.</summary>
    private static readonly string SetBoard = Doc.Flat(["R5 B5 G5 K1 K3 K7"], [Doc.AnySet(3)], ramp: 7);

    /// <summary>
    /// Looks at image 0 alone: a hint fills the images from index 0 up, so the first one stands for
    /// the whole hint.
    /// </summary>
    private static bool HintShown(CoreGameWorld game) => game.Controller._tileToAnimateHint[0].Owner.ActiveSelf;

    /// <summary>Seconds from now until the first hint image shows; fails after the limit.</summary>
    private static double UntilHint(CoreGameWorld game, float limit = 8f)
    {
        // Time starts at the call, after the press has returned, so frames spent inside the press
        // are not part of the result.
        var start = game.Now;
        game.RunUntil(() => HintShown(game), limit);
        return game.Now - start;
    }

    /// <summary>
    /// The rows sit on both sides of each limit: levels 1 and 2, levels 30 and 31, two and three
    /// hints already shown, and one row with only the tutorial flag set.
    /// </summary>
    [Theory]
    [InlineData(1, false, 0, false)]
    [InlineData(2, false, 0, true)]
    [InlineData(30, false, 2, true)]
    [InlineData(31, false, 0, false)]
    [InlineData(5, true, 0, false)]
    [InlineData(5, false, 3, false)]
    public void A_move_arms_the_hint_from_level_2_up_to_the_last_hint_level_outside_the_tutorial_and_below_the_games_hint_count(int level, bool tutorial, int hintsShown, bool armed)
    {
        using var game = CoreGameWorld.WithLevel(SetBoard, level: level);
        game.Controller.SetTutorialStatus(tutorial);
        // The counter is set before the press, because the move is what decides whether a hint is
        // armed. With 2 already shown the wait is 5.5 s, which still ends inside the 7 s run
        // below.
        game.Controller.currentLevelHints = hintsShown;

        game.PressCell(0, 3);
        game.RunFor(7f);

        Assert.Equal(armed, game.Controller.currentLevelHints == hintsShown + 1);
        // Checks sprites and not visibility: a first hint comes at 4.5 s and hides 2.1 s later, at
        // 6.6 s, so after 7 s its images are already off but keep their pictures.
        Assert.Equal(armed, game.Controller._tileToAnimateHint.Take(3).All(i => i.Sprite is "Red5" or "Blue5" or "Green5"));
    }

    [Fact]
    public void The_nth_hint_of_a_game_shows_half_a_second_later_than_the_one_before_and_the_fourth_never_comes()
    {
        using var game = CoreGameWorld.WithLevel(SetBoard, level: 5);

        // Columns 3, 4 and 5 hold the black tiles, so every move leaves the three fives in place
        // and a hint remains possible. The waits follow 4.5 s plus 0.5 s for each hint already
        // shown.
        foreach (var (column, wait) in new[] { (3, 4.5), (4, 5.0), (5, 5.5) })
        {
            game.PressCell(0, column);
            Assert.InRange(UntilHint(game), wait - 0.05, wait + 0.02);

            // The images wobble for 2.1 s, then hide.
            game.RunFor(2.15f);
            // The image has to be off before the next round, or UntilHint would measure the old
            // hint instead of the new one.
            Assert.False(HintShown(game));
        }

        Assert.Equal(3, game.Controller.currentLevelHints);
        game.PressCell(0, 0);
        // By the same pattern a fourth hint would come at 6.0 s and stay until 8.1 s, so it would
        // still be visible when the 8 s are over.
        game.RunFor(8f);
        Assert.False(HintShown(game));
    }

    [Fact]
    public void A_press_cancels_an_armed_hint_and_hides_one_on_show()
    {
        using var game = CoreGameWorld.WithLevel(SetBoard, level: 5);
        // Press takes a screen position, so the world point is converted through the camera first.
        var nothing = game.Camera.WorldToScreen(new System.Numerics.Vector2(0f, 7.4f));

        game.PressCell(0, 3);
        game.RunFor(3f);
        game.Press(nothing);
        // Together with the 3 s before the press this makes 6 s. A hint that had survived would be
        // on show from 4.5 s to 6.6 s, so the check below would catch it.
        game.RunFor(3f);
        Assert.False(HintShown(game));
        Assert.Equal(0, game.Controller.currentLevelHints);

        game.PressCell(0, 4);
        // Used only to wait: the measured time is dropped, but the call still fails the test if no
        // hint appears.
        UntilHint(game);
        game.Press(nothing);
        Assert.False(HintShown(game));
    }

    [Fact]
    public void A_hint_of_two_board_tiles_and_one_ramp_tile_lays_images_0_and_1_on_the_board_and_image_2_on_the_ramp()
    {
        // Pressing the green five puts it on the ramp and leaves the red and blue fives on row 1,
        // so the set of three can only be completed from both places.
        using var game = CoreGameWorld.WithLevel(Doc.Flat(["G5 K1 K2", "R5 B5 K3"], [Doc.AnySet(3)], ramp: 7), level: 5);
        game.PressCell(0, 0);
        UntilHint(game);

        var images = game.Controller._tileToAnimateHint;
        var board = game.Flat._grid!;
        Assert.Equal(["Red5", "Blue5", "Green5"], images.Take(3).Select(i => i.Sprite));
        Assert.True(images.Take(3).All(i => i.Owner.ActiveSelf));
        // The cart asks for three tiles, so the fourth image must stay off.
        Assert.False(images[3].Owner.ActiveSelf);
        Assert.InRange(System.Numerics.Vector2.Distance(board.GetCellCenterWorld(game.BoardCell(1, 0)), images[0].Owner.Position), 0f, 1e-3f);
        Assert.InRange(System.Numerics.Vector2.Distance(board.GetCellCenterWorld(game.BoardCell(1, 1)), images[1].Owner.Position), 0f, 1e-3f);
        Assert.InRange(System.Numerics.Vector2.Distance(game.Ramp._ramp!.GetCellCenterWorld(new TileCell(0, 0)), images[2].Owner.Position), 0f, 1e-3f);
    }

    [Fact]
    public void A_layered_board_gets_no_hint()
    {
        using var game = CoreGameWorld.WithLevel(Doc.Layered([["R5 B5 G5 K1"]], [Doc.AnySet(3)], ramp: 7), level: 5);
        game.PressLayer(0, 0, 3);
        game.RunFor(7f);

        Assert.False(HintShown(game));
        // The counter carries the proof here: after 7 s a first hint would already have hidden
        // itself at 6.6 s, so visibility alone could not tell a finished hint from none.
        Assert.Equal(0, game.Controller.currentLevelHints);
    }

    // ----- the almost-full warning -----

    [Theory]
    [InlineData(15, 0, true)]
    [InlineData(16, 0, false)]
    [InlineData(15, 1999, true)]
    [InlineData(15, 2000, false)]
    public void The_almost_full_warning_shows_in_the_first_15_levels_with_one_free_slot_until_2000_were_seen(int level, int seen, bool warned)
    {
        // Six slots, the last locked from level 12: four tiles leave one usable slot free.
        using var game = CoreGameWorld.WithLevel(Doc.Flat(["K1 K3 R1 R2 R3 K5"], [Doc.Group("Red", 3)], ramp: 6), level: level, prepare: g => g.World.Preferences.SetInt("RampAlmostFullWarning", seen));
        // K1, K3, R1 and R2 take slots 0 to 3. Two reds are one short of the cart's three, so
        // nothing leaves, slot 4 is the last usable one and slot 5 is locked.
        foreach (var column in new[] { 0, 1, 2, 3 })
        {
            game.PressCell(0, column);
        }

        game.Settle(0.8f);
        Assert.Equal(warned, game.Ramp._rampWarningBanner!.ActiveSelf);
        Assert.Equal(warned ? "RampSlotWarning" : "RampSlot", game.RampImage(4));
        // The count goes up only when the warning shows: 1999 becomes 2000, which is the value
        // that keeps the warning away in the last row.
        Assert.Equal(seen + (warned ? 1 : 0), game.World.Preferences.GetInt("RampAlmostFullWarning"));

        // Once the reds leave for the cart the warning goes; it was counted once.
        game.PressCell(0, 4);
        game.Settle(1.5f);
        Assert.False(game.Ramp._rampWarningBanner.ActiveSelf);
        Assert.Equal(seen + (warned ? 1 : 0), game.World.Preferences.GetInt("RampAlmostFullWarning"));
    }

    // ----- the wrong-task explanation -----

    private static RampTilesDontFitTask? Explanation() => PopupManager.Top() as RampTilesDontFitTask;

    [Theory]
    [InlineData(39, true)]
    [InlineData(40, false)]
    public void A_run_as_the_first_three_tiles_for_a_set_cart_is_explained_below_level_40(int level, bool explained)
    {
        // R3 R4 R5 is a run while the cart wants a set of three, so the three tiles stay on the
        // ramp and the mismatch can be named on both sides.
        using var game = CoreGameWorld.WithLevel(Doc.Flat(["R3 R4 R5 K9 B9"], [Doc.AnySet(3)], ramp: 7), level: level);
        foreach (var column in new[] { 0, 1, 2 })
        {
            game.PressCell(0, column);
        }

        game.Settle(0.8f);
        var popup = Explanation();
        Assert.Equal(explained, popup is not null);
        if (popup is not null)
        {
            Assert.Equal(("RUN", "SET"), (popup._youHaveX!.Text, popup._youNeedY!.Text));
            Assert.EndsWith("RampTilesDontFitTask", DataManager.instance!.LocationBreadcrumbs.GetBreadcrumbs(), StringComparison.Ordinal);
        }
    }

    [Fact]
    public void The_explanation_lifts_the_carts_art_of_its_size_shows_examples_waits_2_s_and_puts_everything_back()
    {
        // The first cart takes four tiles, so its art lies under Cart4. The three blue tiles form
        // a run and leave it unfilled.
        using var game = CoreGameWorld.WithLevel(Doc.Flat(["B2 B3 B4 K9 R9"], [Doc.AnySet(4), Doc.AnySet(3)], ramp: 7), level: 20);
        var cart = game.Train._carts[0];
        var image = cart.Find("Cart4/CartArt/CartImage")!.GetBehaviour<SpriteRenderer>()!;
        var strip = cart.Find("Cart4/CartArt/Tilemap/CartTilemap")!.GetBehaviour<TileMap>()!;
        var hints = game.Controller._tileToAnimateHint[0].Owner.GetBehaviourInParent<Canvas>()!;
        // The sorting orders are read before the popup opens, since it raises them; the same three
        // values must be back after it closes.
        var (imageOrder, stripOrder, hintOrder) = (image.SortingOrder, strip.SortingOrder, hints.SortingOrder);
        foreach (var column in new[] { 0, 1, 2 })
        {
            game.PressCell(0, column);
        }

        game.Settle(0.8f);
        var popup = Explanation()!;
        Assert.Equal(("RUN", "SET"), (popup._youHaveX!.Text, popup._youNeedY!.Text));
        Assert.True(image.SortingOrder > PopupManager.DefaultSortingOrder);
        Assert.True(strip.SortingOrder > image.SortingOrder);
        // The order from back to front is popup, cart image, tile strip, hint images. Were one
        // step lost, a layer would be covered by the one that should lie behind it.
        Assert.True(hints.SortingOrder > strip.SortingOrder);
        Assert.Equal(["Red5", "Blue5", "Green5", "Black5"], Enumerable.Range(0, 4).Select(i => strip.GetTile(0, i)));
        // A hidden image maps to an empty text, so the comparison fails both for a wrong sprite
        // and for a right one that is not on show.
        Assert.Equal(["Blue2", "Blue3", "Blue4"], game.Controller._tileToAnimateHint.Take(3).Select(i => i.Owner.ActiveSelf ? i.Sprite : ""));

        // Presses are ignored for 2 s; the cross blinks.
        game.RunFor(1f);
        game.PressCell(0, 3);
        Assert.NotNull(Explanation());
        Assert.Equal(3, game.Board.Ramp.GetPawnsNumber());
        game.RunFor(1.2f);
        // Now 2.2 s have passed since the popup was seen open, so this press is accepted. It only
        // closes the popup: the ramp still holds 3 tiles afterwards, so K9 was not played.
        game.PressCell(0, 3);
        game.Frames(2);

        Assert.Null(Explanation());
        Assert.Equal((imageOrder, stripOrder, hintOrder), (image.SortingOrder, strip.SortingOrder, hints.SortingOrder));
        Assert.Equal(["Empty", "Empty", "Empty", "Empty"], Enumerable.Range(0, 4).Select(i => strip.GetTile(0, i)));
        Assert.False(game.Controller._tileToAnimateHint[0].Owner.ActiveSelf);
        Assert.Equal(3, game.Board.Ramp.GetPawnsNumber());
    }

    [Fact]
    public void The_cross_blinks_15_times_in_15_s_and_then_stays()
    {
        using var game = CoreGameWorld.WithLevel(Doc.Flat(["R3 R4 R5 K9 B9"], [Doc.AnySet(3)], ramp: 7), level: 20);
        foreach (var column in new[] { 0, 1, 2 })
        {
            game.PressCell(0, column);
        }

        game.Settle(0.8f);
        var cross = Explanation()!._iconX!;
        var blinks = 0;
        var shown = cross.ActiveSelf;
        // Runs 960 frames, 16 s at 60 frames a second, one second longer than the blinking, so a
        // sixteenth blink would be counted.
        for (var frame = 0; frame < 16 * 60; frame++)
        {
            game.Frames(1);
            // Counts only the change from off to on, by comparing with the frame before; a cross
            // that stays lit over many frames adds one.
            blinks += cross.ActiveSelf && !shown ? 1 : 0;
            shown = cross.ActiveSelf;
        }

        Assert.Equal(15, blinks);
        Assert.True(cross.ActiveSelf);
    }

    // ----- toasts -----

    private static ToastMessage? Toast() => PopupManager.TopToast() as ToastMessage;

    [Fact]
    public void A_toast_rises_to_minus_100_in_1_s_holds_then_fades_while_it_drifts_to_500_and_is_gone_after_2_5_s()
    {
        using var game = CoreGameWorld.WithLevel(Doc.Flat(["R1 R2b R3"], [Doc.Group("Green", 3)], ramp: 7), level: 5);
        game.PressCell(0, 1);
        var toast = Toast()!;
        // Set back by two steps to the frame in which the toast opened, since the press had run on
        // before it returned.
        var opened = game.Now - 2 * CoreGameWorld.Step;

        Assert.Equal("Tile not available\nTap near tiles", toast.toastText!.Text);
        Assert.EndsWith("Toast", DataManager.instance!.LocationBreadcrumbs.GetBreadcrumbs(), StringComparison.Ordinal);
        game.RunUntil(() => game.Now - opened >= 1.2);
        Assert.Equal(-100f, toast.toast!.AnchoredPosition.Y, 1f);
        Assert.Equal(1f, toast.group!.Alpha);

        // While it shows the board takes no tap.
        game.PressCell(0, 0);
        Assert.Equal("Red1", game.BoardImage(0, 0));

        game.RunUntil(() => game.Now - opened >= 2.0);
        // At 2.0 s the fade is about half done, so alpha is near 0.5. The drift from -100 to 500
        // is then near its middle, 200.
        Assert.InRange(toast.group.Alpha, 0.4f, 0.6f);
        Assert.InRange(toast.toast.AnchoredPosition.Y, 100f, 300f);
        game.RunUntil(() => !toast.IsAlive, 1f);
        Assert.InRange(game.Now - opened, 2.5 - 0.02, 2.5 + 0.05);
        Assert.False(PopupManager.IsPopupActive());
        game.PressCell(0, 0);
        Assert.Equal("Empty", game.BoardImage(0, 0));
    }

    [Fact]
    public void A_toast_leaves_the_popup_on_top_alone_and_a_second_toast_takes_the_first_ones_place()
    {
        using var game = CoreGameWorld.WithLevel(Doc.Flat(["R1 R2b R3"], [Doc.Group("Green", 3)], ramp: 7), level: 5);
        var quit = QuitPanel.Open(_ => { })!;

        game.Controller.ShowToast("First");
        var first = Toast()!;
        game.RunFor(0.5f);
        game.Controller.ShowToast("Second");
        // One frame is needed for the replaced toast to be gone before IsAlive is read.
        game.Frames(1);

        Assert.False(first.IsAlive);
        Assert.Equal("Second", Toast()!.toastText!.Text);
        Assert.True(quit.IsAlive);
        // Toasts are looked up through TopToast and popups through Top, so the quit panel stays
        // the top popup while a toast shows.
        Assert.Same(quit, PopupManager.Top());
        game.RunFor(3f);
        Assert.Null(Toast());
        Assert.True(quit.IsAlive);
    }

    [Fact]
    public void A_toast_text_from_the_booster_document_shows_as_plain_text_and_an_empty_one_shows_nothing()
    {
        // In a raw string the escapes reach the JSON reader undecoded. It turns them into an
        // escape character, a bell and a line break; the toast drops the first two, keeps the
        // break and leaves "[31m" and the tags as plain letters.
        const string booster = """
            { "InGameBoosters": [ { "Name": "Undo", "UnlockLevel": 9, "OnLockedBoosterClick": "<b>Soon</b>\u001b[31m\u0007 at level 9\nwait" },
                                  { "Name": "Return3", "UnlockLevel": 1 } ], "PreGameBoosters": [] }
            """;
        using var game = CoreGameWorld.WithLevel(Doc.Flat(["R1 R2 R3"], [Doc.Group("Green", 3)]), level: 5, prepare: g =>
        {
            g.World.Resources.Write("BoosterMeta.json", booster);
            g.World.Preferences.SetInt("Return3", 1);
        });

        game.PressBooster(BoosterType.Undo);
        Assert.Equal("<b>Soon</b>[31m at level 9\nwait", Toast()!.toastText!.Text);

        // Outlasts the 2.5 s life of the first toast, which Toast would otherwise still return
        // below.
        game.RunFor(3f);
        game.PressBooster(BoosterType.Return3);
        Assert.Equal("", game.ToastText);
        Assert.Null(Toast());
    }
}
