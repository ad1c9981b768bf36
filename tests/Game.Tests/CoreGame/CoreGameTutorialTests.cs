/*
 * Runs tutorials step by step and checks how they steer the game: which taps pass, when the train
 * waits, what is drawn on top and what is reported. Packaged level 1 brings its real tutorial;
 * other tests hang short tutorials built by UseTutorial and StepOf on small levels. The FTUE
 * object owns the current step and the hand's timer, the overlay holds the hand, and the
 * controller carries the mode flags that the board and the train obey. A step ends on its own
 * trigger, and the end of the last step has to clear all of this again.
 */
using BoardMatrix.GameClasses;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Model.Tests;
using static NextStepTrigger;
using static Quorvel.Game.Tests.CoreGame.TutorialKit;

namespace Quorvel.Game.Tests.CoreGame;

/// <summary>
/// The scripted tutorial as a new player meets it: the first level taught by following the hand to a win, the
/// levels that get a tutorial, what ends a step, the train hold, the drawing orders a step raises and puts
/// back, the reports to analytics and the pointing hand's loop.
/// </summary>
public class CoreGameTutorialTests
{
    /// <summary>
    /// Six red tiles for a blue cart: none can leave the ramp, so the board's count changes by taps
    /// alone.
    /// </summary>
    private static readonly string SixReds = Doc.Flat(["R1 R2 R3 R4 R5 R6"], [Doc.Group("Blue", 3)], ramp: 7);

    /// <summary>
    /// The first three tiles fill the first cart, which gives the tests about holding and raising
    /// the train a full cart or a train with two carts.
    /// </summary>
    private static readonly string RedThenBlue = Doc.Flat(["R1 R2 R3 B1 B2 B3"], [Doc.Group("Red", 3), Doc.Group("Blue", 3)], ramp: 7);

    /// <summary>
    /// Counts the tiles in the model, so a tile is gone from the count as soon as its tap is
    /// accepted.
    /// </summary>
    private static int TilesOnBoard(CoreGameWorld game)
    {
        var count = 0;
        game.Board.Grid!.ForEachCell((_, _, cell) => count += ElementKinds.IsPawn(cell.GetGameElement()) ? 1 : 0);
        return count;
    }

    [Fact]
    public void A_new_player_wins_level_1_by_following_the_hand_and_each_step_is_reported_once()
    {
        using var game = CoreGameWorld.Packaged(1, settings: AttributionSettings);
        var c = game.Controller;
        Assert.True(c._inTutorialMode);

        var pressed = new List<string>();
        // The guard of 12 rounds ends the loop if a step fails to finish; the list of presses
        // below then shows where it stuck.
        for (var guard = 0; game.Ftue().IsRunning && guard < 12; guard++)
        {
            var step = game.Ftue().CurrentStepObject!.GetBehaviour<FTUEStep>()!;
            if (step.NextStepTriggerList.Contains(TapAnywhere))
            {
                // "Tap to go on": the player taps the card they have read.
                Assert.True(c._tutorialStoppedTheTrain);
                game.PressOn(game.StepCard());
                pressed.Add("card");
            }
            else
            {
                // The tile is looked up from where the hand is, so the test breaks if the hand
                // points to an empty cell or a wrong tile.
                var (row, column) = game.TileUnderHand();
                pressed.Add(game.BoardImage(row, column)!);
                game.PressCell(row, column);
            }

            // Lets flights, cart moves and the change of step finish before the next step is read.
            game.Settle(1f);
        }

        // Seven presses for seven steps; the card comes after the three red tiles, while the
        // tutorial holds the train.
        Assert.Equal(["Red8", "Red2", "Red5", "card", "Blue1", "Blue7", "Blue3"], pressed);
        Assert.False(c._inTutorialMode);
        Assert.Null(game.Overlay.CurrentHand);
        game.RunUntil(() => c.ShownEndStatus is not null, 5f);
        Assert.Equal(EndGameStatus.Win, c.ShownEndStatus);
        // The report is 1, then -1, then the numbers of the later steps, and -2 at the end. For
        // seven steps this makes nine values.
        Assert.Equal([1, -1, 2, 3, 4, 5, 6, 7, -2], game.TutorialReports());
        Assert.Equal(["tut001"], game.AttributionTokens());
    }

    [Fact]
    public void The_first_steps_finger_moves_to_the_ramp_and_the_card_names_what_the_step_teaches()
    {
        using var game = CoreGameWorld.Packaged(1);
        Assert.Equal("Step1_TapATile", game.Step());
        Assert.Contains(game.Ui.ShownTexts(), t => t.StartsWith("Tap the tile the hand points to.", StringComparison.Ordinal));
        game.PressCell(0, 2);
        game.Settle(0.3f);

        Assert.Equal("Step2_TheRamp", game.Step());
        var finger = game.Ftue().CurrentStepObject!.FindDeep(FTUE.PointingFingerName)!.GetBehaviour<RectTransform>()!;
        var data = TutorialScripts.AfterInstall[1];
        // The finger is still below its goal when the step opens, so the equality after
        // FingerSeconds shows that it moved there.
        Assert.True(finger.AnchoredPosition.Y < data.FingerTo!.Value.Y);
        game.RunFor(data.FingerSeconds + 0.05f);
        Assert.Equal(data.FingerTo.Value.Y, finger.AnchoredPosition.Y, 1);
        // The ramp has to be among the objects the step lifts above its mask.
        Assert.Contains(TutorialObjects.Ramp, game.Ftue().CurrentStepObject!.GetBehaviour<FTUEStep>()!.HighlightedObjectsList);
    }

    /// <summary>Which games show the first level's tutorial: "RetryLevel" of the level means a retry, which gets none.</summary>
    public static TheoryData<int, int?, bool> Gating => new()
    {
        { 1, null, true },
        { 1, 0, true },
        { 1, 2, true },
        { 1, 1, false },
        { 2, null, false },
    };

    [Theory]
    [MemberData(nameof(Gating))]
    public void The_first_level_shows_its_tutorial_unless_it_is_being_retried(int level, int? retryLevel, bool shown)
    {
        using var game = CoreGameWorld.Packaged(level, prepare: g =>
        {
            // With null the key is not written at all, which is a case of its own next to a stored
            // 0.
            if (retryLevel is { } retry)
            {
                g.World.Preferences.SetInt(GameViewController.RetryLevelKey, retry);
            }
        });

        Assert.Equal(shown, game.Ftue().IsRunning);
        Assert.Equal(shown, game.Controller._inTutorialMode);
        Assert.Equal(shown, game.Ftue()._tutorialsParent!.ActiveSelf);
        Assert.Equal(shown ? "Step1_TapATile" : "", game.Step());
        Assert.Equal(shown, game.Overlay.CurrentHand is not null);
    }

    [Fact]
    public void A_lost_first_level_is_played_again_without_the_tutorial_until_the_player_is_new_again()
    {
        using var game = CoreGameWorld.Packaged(1);
        // Five taps that do not follow the hand lead to the revive offer. The 0.4 s after each one
        // lets the tile land before the next tap.
        foreach (var (row, column) in new[] { (1, 0), (1, 1), (1, 2), (0, 0), (0, 1) })
        {
            game.PressCell(row, column);
            game.Settle(0.4f);
        }

        game.RunUntil(() => game.Controller.ShownEndStatus is not null, 4f);
        Assert.Equal(EndGameStatus.ReviveOption, game.Controller.ShownEndStatus);
        // The level is marked as a retry as soon as the offer is shown, before the player gives
        // up.
        Assert.Equal(1, game.World.Preferences.GetInt(GameViewController.RetryLevelKey));

        // The player gives the revive up and retries: the same scene plays level 1 again, with no tutorial, and
        // what the tutorial of the lost game had changed is undone.
        var director = game.Director;
        game.Ui.Tap("GiveUp");
        game.RunFor(0.6f);
        game.Ui.Tap("Retry");
        // The controller survives a retry, so the new game is recognised by its new director.
        game.RunUntil(() => game.Controller.Director is { } d && d != director, 3f);
        game.WaitForPlay();
        Assert.Equal(1, game.Controller.LevelNumber);
        Assert.False(game.Ftue().IsRunning);
        Assert.False(game.Controller._inTutorialMode);
        Assert.False(game.Ftue()._tutorialsParent!.ActiveSelf);
        // The lost game's tutorial must not leave the board at a raised drawing order.
        Assert.Equal(CoreGameLayout.BoardOrder, game.Flat._grid!.SortingOrder);
        Assert.Null(game.Overlay.CurrentHand);

        var retried = game.Controller;
        // The cheat replaces the controller, so the old one is kept for comparison, and the wait
        // lasts until another instance has a board.
        retried.CheatBecomeNewUser();
        game.RunUntil(() => GameViewController.Instance is { Board: not null } c && c != retried, 6f);
        game.WaitForPlay();
        // -1 matches no level, so level 1 no longer counts as a retry and the tutorial returns.
        Assert.Equal(-1, game.World.Preferences.GetInt(GameViewController.RetryLevelKey));
        Assert.Equal("Step1_TapATile", game.Step());
    }

    [Fact]
    public void Each_step_ends_on_its_own_trigger_and_board_taps_pass_only_where_the_step_allows_them()
    {
        // One step for each kind of trigger. The two tap-anywhere steps stand side by side so that
        // a press counted twice would skip the second one and show up as step 4.
        using var game = CoreGameWorld.WithLevel(SixReds, tutorial: true, setUp: c => UseTutorial(c, 1,
            StepOf("Tile", TileClick),
            StepOf("TapOne", TapAnywhere, grid: false),
            StepOf("TapTwo", TapAnywhere, grid: false),
            StepOf("Button", NextStepTrigger.Button, grid: false, button: "Got it"),
            StepOf("Undo", BoosterUndo),
            StepOf("Joker", BoosterJoker)));

        // A tile tap ends the step when the tile reaches the ramp, not at the tap.
        Assert.Equal("Step1_Tile", game.Step());
        game.PressCell(0, 0);
        Assert.Equal("Step1_Tile", game.Step());
        game.RunFor(GameViewController.ReachesModelAfter + 0.02f);
        Assert.Equal("Step2_TapOne", game.Step());

        // A tap-anywhere step takes no board tap, and one press ends only the step it was made in.
        game.PressCell(0, 1);
        game.Settle(0.5f);
        // Only the tile of the first step is gone: the press on the board ended TapOne but did not
        // take a tile.
        Assert.Equal(5, TilesOnBoard(game));
        Assert.Equal("Step3_TapTwo", game.Step());
        game.PressOn(game.StepCard());
        Assert.Equal("Step4_Button", game.Step());

        // A button step ignores other presses and ends by its button.
        game.PressCell(0, 1);
        game.PressOn(game.StepCard());
        Assert.Equal("Step4_Button", game.Step());
        game.Ui.Tap(game.StepCard().Find("Button")!);
        Assert.Equal("Step5_Undo", game.Step());

        // A booster step ends on its own booster only, and once: Undo again does not end the Joker step.
        game.BoosterPlayed(BoosterType.Joker);
        Assert.Equal("Step5_Undo", game.Step());
        game.BoosterPlayed(BoosterType.Undo);
        Assert.Equal("Step6_Joker", game.Step());
        game.BoosterPlayed(BoosterType.Undo);
        Assert.Equal("Step6_Joker", game.Step());
        game.BoosterPlayed(BoosterType.Joker);
        Assert.False(game.Ftue().IsRunning);
        Assert.False(game.Controller._inTutorialMode);
        // Six steps were finished, so the numbers run to 6 between the start and end marks.
        Assert.Equal([1, -1, 2, 3, 4, 5, 6, -2], game.TutorialReports());

        // With the tutorial over, the same cell that refused two presses gives its tile: 5 becomes
        // 4.
        game.PressCell(0, 1);
        game.Settle(0.5f);
        Assert.Equal(4, TilesOnBoard(game));
    }

    [Fact]
    public void A_tap_anywhere_step_counts_only_presses_that_begin_after_it_started()
    {
        using var game = CoreGameWorld.WithLevel(SixReds);
        // The starter is created before the step, because the case needs the starter's update to
        // run first in the frame of the press.
        var starter = new SceneObject("Starter").AddBehaviour<StartOnPress>();
        var step = new SceneObject("Step").AddBehaviour<FTUEStep>();
        step.NextStepTriggerList.Add(TapAnywhere);
        starter.step = step;
        var finished = 0;
        step.FinishedFTUEStepEvent += () => finished++;
        game.Frames(1);

        // The press that started the step, in a frame in which the step still looks for presses, does not end it.
        game.Press(new System.Numerics.Vector2(540f, 200f));
        // The step is already listening in the very frame of the press that started it, and still
        // has not counted that press.
        Assert.True(step.IsListening);
        Assert.Equal(0, finished);
        game.Press(new System.Numerics.Vector2(540f, 200f));
        Assert.Equal(1, finished);
        // A finished step must not raise its event again.
        game.Press(new System.Numerics.Vector2(540f, 200f));
        Assert.Equal(1, finished);
    }

    /// <summary>Starts a step at the first press, before the step's own look at the press in that frame.</summary>
    private sealed class StartOnPress : Behaviour
    {
        public FTUEStep? step;
        private bool _started;

        protected override void OnUpdate()
        {
            // The flag lets only the first press start the step; a restart at the second press
            // would keep the test from seeing the step end.
            if (Input.PointerPressed && !_started && step is { } s)
            {
                _started = true;
                s.Initiate();
            }
        }
    }

    /// <summary>
    /// With 2 the player presses the step's button after two seconds; with null nobody does, and
    /// the hold has to run out by itself.
    /// </summary>
    [Theory]
    [InlineData(2f)]
    [InlineData(null)]
    public void A_full_cart_waits_for_a_step_that_holds_the_train_at_most_20_polls_of_0_3_s(float? releaseAfter)
    {
        using var game = CoreGameWorld.WithLevel(RedThenBlue, tutorial: true, setUp: c => UseTutorial(c, 1,
            StepOf("Hold", NextStepTrigger.Button, hold: true, button: "Go on"),
            StepOf("After", NextStepTrigger.Button, button: "Done")));
        var c = game.Controller;
        double full = 0, moved = 0;
        var stops = 0;
        // The director reports the full cart by the rules, and FullCartViewEvent tells when the
        // scene acts on it. The time between the two is the hold.
        game.Director.FullCartEvent += () => full = game.Now;
        c.FullCartViewEvent += () => moved = game.Now;
        c.StopTutorialEvent += () => stops++;

        foreach (var column in new[] { 0, 1, 2 })
        {
            game.PressCell(0, column);
        }

        game.RunUntil(() => full > 0, 3f);
        Assert.True(c._tutorialStoppedTheTrain);
        if (releaseAfter is { } seconds)
        {
            game.RunFor(seconds);
            // Two seconds after the cart was filled the scene has not yet acted on it.
            Assert.Equal(0.0, moved);
            var pressedAt = game.Now;
            game.Ui.Tap(game.StepCard().Find("Button")!);
            game.RunUntil(() => moved > 0, 1f);
            // The hold is looked at every 0.3 s, so the release is noticed up to one poll after
            // the press, plus two steps.
            Assert.InRange(moved - pressedAt, 0, GameViewController.TrainHoldPoll + 2 * CoreGameWorld.Step);
            Assert.Equal("Step2_After", game.Step());
            // A hold released in time goes on to the next step and does not stop the tutorial.
            Assert.Equal(0, stops);
            return;
        }

        game.RunUntil(() => moved > 0, 8f);
        // 20 polls of 0.3 s make 6 s, counted from the director's full cart.
        Assert.InRange(moved - full, GameViewController.TrainHoldPolls * GameViewController.TrainHoldPoll - 1e-6, 6.0 + 2 * CoreGameWorld.Step);
        // Running out of polls stops the whole tutorial, not just this step, so the train cannot
        // wait for ever.
        Assert.Equal(1, stops);
        Assert.False(game.Ftue().IsRunning);
        Assert.False(c._inTutorialMode);
        Assert.False(c._tutorialStoppedTheTrain);
        Assert.False(game.Ftue()._tutorialsParent!.ActiveSelf);
        Assert.Null(game.Overlay.CurrentHand);
        Assert.Null(game.Ftue()._handTimer);
        // No 2 between the marks: the step After was never started.
        Assert.Equal([1, -1, -2], game.TutorialReports());
        game.RunUntil(() => game.Board.Train.ActiveCartIndex == 1, 2f);
    }

    [Fact]
    public void A_step_raises_what_it_highlights_above_its_mask_and_every_raise_is_put_back_when_it_ends()
    {
        // Filled in setUp, where the scene is at hand, and used again after the step has raised
        // the button.
        SceneObject? joker = null;
        using var game = CoreGameWorld.WithLevel(RedThenBlue, tutorial: true, setUp: c =>
        {
            var set = UseTutorial(c, 1,
                StepOf("All", TapAnywhere, highlight: [TutorialObjects.Grid, TutorialObjects.Ramp, TutorialObjects.Train, TutorialObjects.BoosterJoker]),
                StepOf("None", NextStepTrigger.Button, button: "Done"));
            // The step raises the joker's own button in the booster bar.
            joker = c.Runtime.Scenes.ActiveScene.FindBehaviour<FTUE>(includeInactive: true)!._boosterJoker;
            Assert.Same(c._footer!.FindDeep("BoosterBar")!.Find("Joker"), joker);
        });
        var ftue = game.Ftue();
        var trainSprites = game.Train._train!.GetBehavioursInChildren<SpriteRenderer>(includeInactive: true);
        var strips = game.Train._train.GetBehavioursInChildren<TileMap>(includeInactive: true);
        // Reads the current orders at each call, the sprites first and then the strips, so that
        // two results can be compared place by place.
        int[] Orders() => [.. trainSprites.Select(s => s.SortingOrder), .. strips.Select(s => s.SortingOrder)];

        // On show: the board and the ramp at 30, the train lifted whole to 55, the booster on its own canvas at 55.
        var raised = Orders();
        Assert.Equal(CoreGameLayout.TutorialHighlightMapOrder, game.Flat._grid!.SortingOrder);
        Assert.Equal(CoreGameLayout.TutorialHighlightMapOrder, game.Ramp._ramp!.SortingOrder);
        Assert.Equal(CoreGameLayout.TutorialHighlightObjectOrder, trainSprites.Min(s => s.SortingOrder));
        Assert.True(joker!.GetBehaviour<Canvas>() is { OverrideSorting: true, SortingOrder: CoreGameLayout.TutorialHighlightObjectOrder });
        Assert.True(CoreGameLayout.TutorialOrder < CoreGameLayout.TutorialHighlightMapOrder);
        var handCanvas = game.Overlay.CurrentHand!.GetBehaviour<Canvas>()!;
        var cardCanvas = ftue.CurrentStepObject!.Find("Front")!.GetBehaviour<Canvas>()!;
        // From bottom to top: the mask, the raised maps, the raised objects, the card, the hand.
        // Any other order would hide the card's text or the hand.
        Assert.True(cardCanvas.SortingOrder > CoreGameLayout.TutorialHighlightObjectOrder && handCanvas.SortingOrder > cardCanvas.SortingOrder);

        // On finish: everything is back at the scene's own order, the booster draws with its canvas again.
        game.PressOn(game.StepCard());
        Assert.Equal("Step2_None", game.Step());
        var rest = Orders();
        Assert.Equal(CoreGameLayout.BoardOrder, game.Flat._grid.SortingOrder);
        Assert.Equal(CoreGameLayout.RampOrder, game.Ramp._ramp.SortingOrder);
        Assert.Equal(CoreGameLayout.TrainOrder, trainSprites.Min(s => s.SortingOrder));
        // All parts of the train rise by the same amount, the highlight order less the train's
        // own, so a part drawn over another stays over it while raised.
        Assert.Equal(rest.Select(o => o + CoreGameLayout.TutorialHighlightObjectOrder - CoreGameLayout.TrainOrder), raised);
        Assert.False(joker.GetBehaviour<Canvas>()!.OverrideSorting);

        // On end: still the scene's own orders, and the revive row never moved.
        game.Ui.Tap(game.StepCard().Find("Button")!);
        Assert.False(ftue.IsRunning);
        // The second step highlights nothing, so the end of the tutorial must not lower the orders
        // a second time.
        Assert.Equal(rest, Orders());
        Assert.Equal(CoreGameLayout.BoardOrder, game.Flat._grid.SortingOrder);
        Assert.Equal(CoreGameLayout.RampOrder, game.Ramp._ramp.SortingOrder);
        Assert.Equal(CoreGameLayout.BoardOrder, game.Flat._reviveGrid!.SortingOrder);
        Assert.False(joker.GetBehaviour<Canvas>()!.OverrideSorting);
    }

    /// <summary>
    /// Level 2 runs its three steps in the same way but reports nothing, neither to analytics nor
    /// as an attribution token.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 1, -1, 2, 3, -2 }, 1)]
    [InlineData(2, new int[0], 0)]
    public void Only_the_first_levels_tutorial_reports_its_steps_the_first_value_before_the_start(int level, int[] reports, int attributions)
    {
        using var game = CoreGameWorld.WithLevel(SixReds, level: level, tutorial: true, prepare: null, setUp: c => UseTutorial(c, level,
            StepOf("A", TapAnywhere), StepOf("B", TapAnywhere), StepOf("C", TapAnywhere)), settings: AttributionSettings);
        Assert.True(game.Ftue().IsRunning);
        // One press on the card for each of the three tap-anywhere steps.
        for (var i = 0; i < 3; i++)
        {
            game.PressOn(game.StepCard());
        }

        Assert.False(game.Ftue().IsRunning);
        Assert.Equal(reports, game.TutorialReports());
        Assert.Equal(attributions, game.AttributionTokens().Count);
    }

    [Fact]
    public void The_hand_points_at_the_top_right_tile_every_3_s_and_its_wait_goes_with_it()
    {
        using var game = CoreGameWorld.WithLevel(RedThenBlue, tutorial: true, setUp: c => UseTutorial(c, 1,
            StepOf("First", TileClick), StepOf("Second", NextStepTrigger.Button, button: "Done")));
        var ftue = game.Ftue();
        var hand = game.Overlay.CurrentHand!;
        // The level is a single row of six, so its top-right tile is in column 5.
        Assert.Equal((0, 5), game.TileUnderHand());
        Assert.True(ftue._handTimer is { IsPending: true });

        var placed = hand.Position;
        // By 0.6 s after the wait the hand has left its place, and the next wait is already
        // pending, which is what keeps the loop going.
        game.RunFor(FTUE.HandWaitSeconds + 0.6f);
        Assert.NotEqual(placed, hand.Position);
        Assert.True(ftue._handTimer is { IsPending: true });

        // A new step puts a new hand on the new top-right tile; the old one and its wait are gone.
        game.PressCell(0, 5);
        game.Settle(0.4f);
        Assert.Equal("Step2_Second", game.Step());
        Assert.False(hand.IsAlive);
        // With column 5 empty, the tile in column 4 is the top-right one.
        Assert.Equal((0, 4), game.TileUnderHand());

        // The tutorial's end takes the hand and its wait; nothing moves a hand that is gone.
        var wait = ftue._handTimer!;
        game.Ui.Tap(game.StepCard().Find("Button")!);
        Assert.False(wait.IsPending);
        Assert.Null(game.Overlay.CurrentHand);
        // Two full waits go by, long enough for a forgotten timer to fire and bring the hand back.
        game.RunFor(2 * FTUE.HandWaitSeconds);
        Assert.Null(game.Overlay.CurrentHand);
        Assert.Null(ftue._handTimer);
    }

    [Fact]
    public void The_tutorial_hides_with_the_board_under_the_leave_level_question_and_comes_back_with_it()
    {
        using var game = CoreGameWorld.Packaged(1);
        var ftue = game.Ftue();
        game.Ui.Tap("MenuButton");
        game.Ui.Tap("QuitGame");
        game.Frames(1);
        Assert.IsType<QuitPanel>(PopupManager.Top());
        Assert.False(ftue._tutorialsParent!.ActiveSelf);
        // The hand is switched off, not removed, so closing the question can show it again in the
        // same step.
        Assert.False(game.Overlay.CurrentHand!.ActiveSelf);

        game.Ui.Tap(PopupManager.Top()!.btnClose!);
        game.Frames(1);
        Assert.True(ftue._tutorialsParent.ActiveSelf);
        Assert.True(game.Overlay.CurrentHand!.ActiveSelf);
        Assert.Equal("Step1_TapATile", game.Step());
    }

    [Fact]
    public void With_no_tile_left_on_the_board_the_hand_goes_to_the_origin()
    {
        using var game = CoreGameWorld.WithLevel(SixReds);
        // Clears the drawn map and leaves the model alone: the hand's goal is looked up among the
        // drawn tiles, and with none it falls back to zero.
        game.Flat._grid!.ClearAllTiles();
        Assert.Equal(System.Numerics.Vector3.Zero, game.Controller.getTopRightTileLocation());
    }
}
