/*
 * Plays small levels through real presses and checks what each booster does to the board, the
 * ramp, the held counts and the toasts. Play stores the held counts and starts a level, Tap moves
 * tiles from the top row to the ramp, and Ramp and Revive turn the rows into short strings to
 * compare. Purchases and videos go to the scripted lobby, which records them and lets a test
 * answer a video when it chooses. Many checks depend on timing: those right after a press see the
 * state while tiles still fly, those after Settle see them landed.
 */
using BoardMatrix.GameClasses;
using Quorvel.Model.Tests;

namespace Quorvel.Game.Tests.CoreGame;

/// <summary>
/// The booster bar as a player uses it: the buttons' looks, the click rule, each booster's rule, the flows of undo,
/// the joker and return three, and the extra ramp slot. Levels from 30 have every booster unlocked and the last
/// ramp slot locked until it is won.
/// </summary>
public sealed class CoreGameBoosterTests : IDisposable
{
    /// <summary>
    /// The cart most tests use. Red tiles do not fit it, so they stay on the ramp where the
    /// boosters can act on them.
    /// </summary>
    private static readonly string GreenThree = Doc.Group("Green", 3);

    /// <summary>
    /// A new one for each test, because xUnit creates the class anew per test. It exists before the
    /// game starts and is disposed after the test's own using variable has disposed the game.
    /// </summary>
    private readonly ScriptedLobby _lobby = new();

    public void Dispose() => _lobby.Dispose();

    /// <summary>
    /// The counts are written to the preferences under the booster's enum name in the prepare step,
    /// before play begins. A booster that is not listed is left unset.
    /// </summary>
    private static CoreGameWorld Play(string level, int number = 30, params (BoosterType Booster, int Held)[] held) =>
        CoreGameWorld.WithLevel(level, level: number, prepare: g =>
        {
            foreach (var (booster, count) in held)
            {
                g.World.Preferences.SetInt(booster.ToString(), count);
            }
        });

    /// <summary>
    /// Presses the columns one after another without waiting between them, then gives the flights
    /// half a second to land.
    /// </summary>
    private static void Tap(CoreGameWorld game, params int[] columns)
    {
        foreach (var column in columns)
        {
            game.PressCell(0, column);
        }

        game.Settle(0.5f);
    }

    private static string Ramp(CoreGameWorld game) => Codes.Join(game.Board.Ramp.Cells);

    private static string Revive(CoreGameWorld game) => Codes.Join(game.Board.Grid!.ReviveCells);

    /// <summary>
    /// Writes the tiles straight into the revive cells from slot 0, bypassing play, then raises the
    /// update by hand so that the views show them. Slots past the given tiles stay as they were.
    /// </summary>
    private static void SetRevive(CoreGameWorld game, params string[] tiles)
    {
        for (var i = 0; i < tiles.Length; i++)
        {
            game.Board.Grid!.ReviveCells[i].SetGameElement(Codes.Element(tiles[i]));
        }

        game.Controller.OnUpdateReviveGridPawnsModelEvent();
    }

    // ----- the buttons -----

    [Theory]
    [InlineData(2, 5, true, null, false, false)]
    [InlineData(3, 0, false, "2", false, true)]
    [InlineData(4, 0, false, null, true, false)]
    [InlineData(4, 7, false, "7", false, false)]
    public void The_button_shows_the_lock_until_its_level_then_the_count_or_the_video_badge_and_the_banner_in_its_unlock_level(int level, int held, bool locked, string? count, bool video, bool banner)
    {
        // Undo unlocks at level 3. At level 2 the lock hides even a held count of 5. At level 3 a
        // player with none sees 2 and the banner, so the unlock hands out two. From level 4 a
        // count of 0 shows the video badge instead.
        using var game = Play(Doc.Flat(["R1 R2 R3"], [GreenThree]), level, (BoosterType.Undo, held));
        var button = game.BoosterButton(BoosterType.Undo);

        Assert.Equal(locked, button.boosterLock!.ActiveSelf);
        Assert.Equal(count is not null, button.boosterBadge!.ActiveSelf);
        Assert.Equal(video, button.boosterBadgeAd!.ActiveSelf);
        Assert.Equal(banner, button.newBanner!.ActiveSelf);
        if (count is not null)
        {
            Assert.Equal(count, button.boosterBadgeText!.Text);
        }
    }

    [Fact]
    public void With_none_left_a_press_offers_the_booster_for_sale_and_a_purchase_there_shows_on_the_button()
    {
        using var game = Play(Doc.Flat(["R1 R2 R3"], [GreenThree]));
        var button = game.BoosterButton(BoosterType.Undo);

        game.PressBooster(BoosterType.Undo);
        game.PressBooster(BoosterType.Joker);

        // The joker is also at zero, yet its press straight after the first adds no second offer.
        Assert.Equal([Currency.ID.Undo], _lobby.Purchases);
        Assert.Null(game.Controller.LastToast);
        DataManager.instance!.AddBooster("Undo", 3, Economy.AccrualSource.PurchasedInGame);
        // No frame runs after the purchase, so the button has to follow the change within the
        // AddBooster call.
        Assert.True(button.boosterBadge!.ActiveSelf);
        Assert.False(button.boosterBadgeAd!.ActiveSelf);
        Assert.Equal("3", button.boosterBadgeText!.Text);
    }

    [Theory]
    [InlineData(BoosterType.Flashlight, 17, "Flashlight unlocks at level 18")]
    [InlineData(BoosterType.Magnet, 23, "Magnet unlocks at level 24")]
    [InlineData(BoosterType.Undo, 30, "Nothing to undo yet!")]
    [InlineData(BoosterType.Return3, 30, "The ramp has no tiles to send back!")]
    [InlineData(BoosterType.Flashlight, 30, "No tile is blocked right now!")]
    [InlineData(BoosterType.Magnet, 30, "No tiles fit the cart right now!")]
    public void A_locked_booster_and_one_that_cannot_act_now_say_so_and_spend_nothing(BoosterType booster, int level, string toast)
    {
        using var game = Play(Doc.Flat(["R1 R2 R3"], [GreenThree]), level, (booster, 2));

        game.PressBooster(booster);
        // Three seconds leave time for a delayed spend or a flow that never ends to show up in the
        // checks below.
        game.RunFor(3f);

        Assert.Equal(toast, game.Controller.LastToast);
        Assert.Equal(2, game.Held(booster));
        Assert.Empty(_lobby.Purchases);
        Assert.Equal(BoosterType.Unknown, game.Controller.BoosterInPlay);
    }

    [Fact]
    public void A_modal_popup_takes_the_presses_meant_for_the_buttons_behind_it()
    {
        using var game = Play(Doc.Flat(["R1 R2 R3"], [GreenThree]), held: (BoosterType.Undo, 2));
        QuitPanel.Open(_ => { });
        // Lets the panel be laid out for one frame before its cover over the button is tested.
        game.Frames(1);
        var undo = game.Ui.Find("BoosterBar/Undo");

        Assert.False(game.Ui.CanTap("BoosterBar/Undo"));
        game.Press(game.Ui.ScreenRect(undo).Center);

        // An undo press that got through would have shown "Nothing to undo yet!", as no move was
        // made; no toast means the panel took it.
        Assert.Null(game.Controller.LastToast);
    }

    // ----- undo -----

    [Fact]
    public void Undo_flies_the_last_tile_back_to_its_cell_and_spends_one_once_it_is_there()
    {
        using var game = Play(Doc.Flat(["R1 R2 R3 K4"], [GreenThree]), held: (BoosterType.Undo, 2));
        Tap(game, 1);
        // Kept so that the check after the flight can demand the very same element, not just an
        // equal tile.
        var tile = game.Board.Ramp[0].GetGameElement();

        game.PressBooster(BoosterType.Undo);
        Assert.Equal("RampSlot", game.RampImage(0));
        Assert.Equal(0, game.Board.Ramp.GetPawnsNumber());
        // The ramp is emptied at the press, but the count stays at 2 until the tile has landed.
        Assert.Equal(2, game.Held(BoosterType.Undo));
        Assert.Contains(game.FlyingTiles(), f => f.Owner.ActiveSelf && f.Image == "Red2");

        game.RunFor(0.3f);
        Assert.Same(tile, game.Board.Grid![0, 1]!.GetGameElement());
        Assert.Equal("Red2", game.BoardImage(0, 1));
        Assert.Equal(1, game.Held(BoosterType.Undo));
        Assert.Empty(game.Controller._undoStack);
    }

    [Fact]
    public void Undo_after_a_joker_returns_the_last_moves_tile_and_leaves_the_joker_and_the_joker_is_spent()
    {
        using var game = Play(Doc.Flat(["R1 R2 R3 K4"], [GreenThree]), held: [(BoosterType.Undo, 2), (BoosterType.Joker, 2)]);
        Tap(game, 0);

        game.PressBooster(BoosterType.Joker);
        game.Settle(0.6f);
        Assert.Equal("R1 J . . .", Ramp(game));
        Assert.Equal("Joker", game.RampImage(1));
        Assert.Equal(1, game.Held(BoosterType.Joker));

        game.PressBooster(BoosterType.Undo);
        game.Settle(0.6f);
        // The joker leaves no undo record of its own, so the last move is still R1. With that tile
        // gone the joker closes up to the first slot.
        Assert.Equal("J . . . .", Ramp(game));
        Assert.Equal("Red1", game.BoardImage(0, 0));
        Assert.Equal(1, game.Held(BoosterType.Undo));
    }

    [Fact]
    public void Undo_after_a_multi_fill_count_returns_the_newest_tile_still_on_the_ramp_and_never_one_in_the_cart()
    {
        // The cart takes two sets of three. The fives in three colours make the first, while K9
        // fits nothing and stays.
        using var game = Play(Doc.Flat(["R5 B5 K9 G5 R7"], [Doc.AnySet(3, 2)]), held: (BoosterType.Undo, 3));
        Tap(game, 0, 1, 2, 3);
        game.Settle(1f);
        Assert.Equal(1, game.Board.Train.ActiveCart!.Counter);
        Assert.Equal("K9 . . . .", Ramp(game));

        // G5 was tapped last but is in the cart, so its record must be passed over and K9
        // returned.
        game.PressBooster(BoosterType.Undo);
        game.Settle(0.6f);
        Assert.Equal("K9", Codes.Code(game.Board.Grid![0, 2]!.GetGameElement()));
        Assert.Equal(0, game.Board.Ramp.GetPawnsNumber());

        // The records of the three fives are gone as well, so nothing is left to undo and the
        // count stays at 2, one less than at the start.
        game.PressBooster(BoosterType.Undo);
        Assert.Equal("Nothing to undo yet!", game.Controller.LastToast);
        Assert.Equal(2, game.Held(BoosterType.Undo));
    }

    [Fact]
    public void Undo_of_a_revive_tile_finds_it_a_free_slot_when_the_row_has_closed_up_over_its_own()
    {
        using var game = Play(Doc.Flat(["G1 G2"], [Doc.Group("Black", 3)]), held: (BoosterType.Undo, 2));
        SetRevive(game, "R1", "R2");
        game.PressRevive(0);
        game.Settle(0.5f);
        Assert.Equal("R2 . . . . . .", Revive(game));

        game.PressBooster(BoosterType.Undo);
        game.Settle(0.5f);

        // R2 moved into slot 0 when R1 left, so R1 lands in the next free slot rather than pushing
        // R2 aside.
        Assert.Equal("R2 R1 . . . . .", Revive(game));
        Assert.Equal(["Red2", "Red1"], Enumerable.Range(0, 2).Select(game.ReviveImage));
    }

    [Fact]
    public void Undo_of_a_queue_tile_puts_it_back_at_the_front_of_the_queue()
    {
        using var game = Play(Doc.Flat(["G1 G2"], [Doc.Group("Black", 3)], queue: ["R1", "R2"]), held: (BoosterType.Undo, 2));
        game.PressQueue();
        game.Settle(0.5f);
        Assert.Equal("Red2", game.QueueImage(0));

        game.PressBooster(BoosterType.Undo);
        game.Settle(0.5f);

        // R1 must come back ahead of R2, which had become the front, so that the queue's order is
        // as before the move.
        Assert.Equal(["Red1", "Red2"], Enumerable.Range(0, 2).Select(game.QueueImage));
        Assert.Equal(0, game.Board.Ramp.GetPawnsNumber());
    }

    [Fact]
    public void A_second_press_while_a_flow_runs_gives_no_second_use_and_no_count_goes_below_0()
    {
        using var game = Play(Doc.Flat(["R1 R2 R3 K4"], [GreenThree]), held: (BoosterType.Undo, 1));
        Tap(game, 0, 1);

        game.PressBooster(BoosterType.Undo);
        // Pressed while the first undo still flies. It must be swallowed entirely: R1 stays on the
        // ramp, and no sale is offered although the last undo is being used up.
        game.PressBooster(BoosterType.Undo);
        game.Settle(0.6f);

        Assert.Equal("R1 . . . .", Ramp(game));
        Assert.Equal(0, game.Held(BoosterType.Undo));
        Assert.Empty(_lobby.Purchases);
        game.PressBooster(BoosterType.Undo);
        Assert.Equal([Currency.ID.Undo], _lobby.Purchases);
        Assert.Equal(0, game.Held(BoosterType.Undo));
    }

    [Fact]
    public void No_booster_runs_while_a_tile_flies_while_the_carts_tiles_are_on_their_way_or_after_the_end()
    {
        using var game = Play(Doc.Flat(["G1 G2 G3 R1 R2 R3 R4"], [GreenThree, Doc.Group("Blue", 3)], ramp: 5), held: [(BoosterType.Undo, 2), (BoosterType.Joker, 2)]);
        game.PressCell(0, 0);
        // G1 is still in the air, so the press is ignored and the tile lands on the ramp as usual.
        game.PressBooster(BoosterType.Undo);
        game.Settle(0.5f);
        Assert.Equal("G1 . . . .", Ramp(game));

        game.PressCell(0, 1);
        game.PressCell(0, 2);
        // Stops at the moment the cart has its tiles assigned but not yet settled, the window in
        // which boosters must be refused.
        game.RunUntil(() => game.Board.Train.ActiveCart!.Fulfilled, 1f);
        game.PressBooster(BoosterType.Undo);
        game.PressBooster(BoosterType.Joker);
        game.Settle(2f);
        Assert.Equal((2, 2), (game.Held(BoosterType.Undo), game.Held(BoosterType.Joker)));
        Assert.Equal(1, game.Board.Train.ActiveCartIndex);

        // Four usable slots, filled with tiles that do not fit the next cart: the game ends with a revive offer.
        Tap(game, 3, 4, 5, 6);
        Assert.Equal(EndGameStatus.ReviveOption, game.Director.EndGameStatus);
        game.PressBooster(BoosterType.Joker);
        game.Settle(0.6f);
        Assert.Equal(2, game.Held(BoosterType.Joker));
        // After the end a refused press is silent: no toast and no spending.
        Assert.Null(game.Controller.LastToast);
    }

    // ----- the joker -----

    [Fact]
    public void The_joker_is_refused_on_a_ramp_that_holds_one_or_has_no_free_slot()
    {
        using var game = Play(Doc.Flat(["R1 R2 R4 K6"], [GreenThree], ramp: 4), held: (BoosterType.Joker, 3));
        Tap(game, 0);
        game.PressBooster(BoosterType.Joker);
        game.Settle(0.6f);

        // The ramp has four slots with the last one locked, so one usable slot is still free. The
        // refusal comes from the joker already there and uses the full ramp's message.
        game.PressBooster(BoosterType.Joker);
        Assert.Equal("The ramp is full!", game.Controller.LastToast);
        Assert.Equal(2, game.Held(BoosterType.Joker));
        Assert.Equal("R1 J . .", Ramp(game));
    }

    // ----- return three -----

    [Theory]
    [InlineData(0, 3, true)]
    [InlineData(4, 3, true)]
    [InlineData(5, 3, false)]
    [InlineData(7, 3, false)]
    [InlineData(0, 2, false)]
    public void Return_three_needs_three_tiles_on_the_ramp_and_three_free_revive_slots(int reviveTiles, int rampTiles, bool valid)
    {
        // The cart wants four blue tiles, so a single B6 stays on the ramp and the ramp count
        // equals the number of taps.
        using var game = Play(Doc.Flat(["R1 K3 B6 G8"], [Doc.Group("Blue", 4)], ramp: 7), held: (BoosterType.Return3, 2));
        SetRevive(game, [.. Enumerable.Range(1, reviveTiles).Select(i => "G" + i)]);
        Tap(game, [.. Enumerable.Range(0, rampTiles)]);

        game.PressBooster(BoosterType.Return3);
        game.Settle(1.5f);

        Assert.Equal(valid ? 0 : rampTiles, game.Board.Ramp.GetPawnsNumber());
        // The revive row has seven slots: 4 tiles plus 3 just fit, 5 plus 3 would need eight.
        // Seven less the free slots gives the occupied ones.
        Assert.Equal(reviveTiles + (valid ? 3 : 0), 7 - game.Board.Grid!.NumberOfFreeReviveSlots());
        Assert.Equal(valid ? 1 : 2, game.Held(BoosterType.Return3));
        // Too few tiles on the ramp and too little room in the revive row are reported with the
        // same message.
        Assert.Equal(valid ? null : "The ramp has no tiles to send back!", game.Controller.LastToast);
    }

    [Fact]
    public void Return_three_spends_one_at_once_clears_the_undo_records_and_holds_taps_until_the_tiles_are_in_the_revive_row()
    {
        using var game = Play(Doc.Flat(["R1 K3 B6 G7"], [Doc.Group("Blue", 4)], ramp: 7), held: (BoosterType.Return3, 2));
        Tap(game, 0, 1, 2);

        game.PressBooster(BoosterType.Return3);
        // Unlike undo, this booster is paid for at the press, before the tiles land.
        Assert.Equal(1, game.Held(BoosterType.Return3));
        Assert.Empty(game.Controller._undoStack);
        // The tap falls while the tiles are still flying and must be dropped, not queued: Green7
        // stays on the board until it is tapped again below.
        game.PressCell(0, 3);
        Assert.Equal("Green7", game.BoardImage(0, 3));

        game.Settle(1f);
        // The newest ramp tile goes first, so R1 K3 B6 arrives in reverse.
        Assert.Equal("B6 K3 R1 . . . .", Revive(game));
        Assert.Equal(0, game.Board.Ramp.GetPawnsNumber());
        game.PressCell(0, 3);
        game.Settle(0.5f);
        Assert.Equal("G7 . . . . . .", Ramp(game));
    }

    // ----- the extra ramp slot -----

    [Fact]
    public void A_tap_on_the_locked_slot_asks_for_one_video_and_only_that_videos_reward_opens_the_slot()
    {
        using var game = Play(Doc.Flat(["R1 R2 R3"], [GreenThree], ramp: 7));
        Assert.Equal("RampSlotLocked", game.RampImage(6));

        game.PressRamp(6);
        // The first video is still unanswered, so the second press must not ask for another;
        // Single below fails if it does.
        game.PressRamp(6);
        var (location, answer) = Assert.Single(_lobby.Videos);
        Assert.Equal("ExtraRampSlot", location);

        // A video of another placement finishing grants nothing here.
        game.Controller.RewardedAdFinished(true);
        Assert.Equal(1, game.Controller.GetSlotsToRemoveFromRamp());

        // A video that was not completed leaves the slot locked but clears the pending request, so
        // the next tap can ask again.
        answer(false);
        Assert.Equal(6, game.Board.Ramp.UsableSlots);
        game.PressRamp(6);
        Assert.Equal(2, _lobby.Videos.Count);

        _lobby.Videos[1].Answer(true);
        Assert.Equal(7, game.Board.Ramp.UsableSlots);
        // The slot is usable as soon as the reward arrives; its picture is checked about a second
        // later.
        game.RunFor(1.1f);
        Assert.Equal("RampSlot", game.RampImage(6));
        game.PressRamp(6);
        Assert.Equal(2, _lobby.Videos.Count);
    }

    [Fact]
    public void A_video_asked_for_in_one_game_opens_nothing_in_the_next()
    {
        using var game = Play(Doc.Flat(["R1 R2 R3"], [GreenThree], ramp: 7));
        game.PressRamp(6);
        game.Controller.StartNewGame();
        game.WaitForPlay();

        // This answer belongs to the game that was left. It must not open the new game's slot, nor
        // keep the slot from asking for its own video.
        _lobby.Videos[0].Answer(true);

        Assert.Equal(6, game.Board.Ramp.UsableSlots);
        game.PressRamp(6);
        Assert.Equal(2, _lobby.Videos.Count);
    }

    [Fact]
    public void Below_the_extra_slots_level_the_last_slot_is_usable_and_a_tap_on_it_asks_for_nothing()
    {
        using var game = Play(Doc.Flat(["R1 R2 R3"], [GreenThree], ramp: 7), number: 11);
        // At level 11 nothing is locked, so all seven slots count, against six at level 30.
        Assert.Equal(7, game.Board.Ramp.UsableSlots);
        Assert.Equal("RampSlot", game.RampImage(6));

        game.PressRamp(6);

        Assert.Empty(_lobby.Videos);
    }

    [Fact]
    public void Each_pre_game_extra_slot_of_the_level_is_played_at_the_start_and_a_retry_opens_the_slot_again()
    {
        using var game = Play(Doc.Flat(["R1 R2 R3"], [GreenThree], ramp: 7));
        var played = 0;
        game.Controller.PreGameBoosterExtraSlotEvent += () => played++;
        var store = DataManager.instance!;
        store.sagaLevel ??= new SagaLevels.SagaLevel { LevelNumber = store.LevelNumber };
        // Set after the first game has begun, so it takes effect only with the StartNewGame calls
        // below.
        store.sagaLevel.pregameBoosters = [Currency.ID.ExtraSlot, Currency.ID.ExtraSlot];

        foreach (var games in new[] { 1, 2 })
        {
            game.Controller.StartNewGame();
            game.WaitForStart();
            // The counter is never reset, so it reads 2 after the first new game and 4 after the
            // retry.
            Assert.Equal(2 * games, played);
            // Each new game starts with the slot locked again and opens it once the start has
            // played. Two boosters still give 7 slots, as only one is locked.
            Assert.Equal(6, game.Board.Ramp.UsableSlots);
            game.RunFor(2.5f);
            Assert.Equal(7, game.Board.Ramp.UsableSlots);
            Assert.Equal("RampSlot", game.RampImage(6));
        }
    }
}
