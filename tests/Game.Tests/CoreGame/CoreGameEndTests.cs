/*
 * Plays short levels to their end and checks what follows: the end status, the popup and its
 * delay, what is stored, and where the player goes next. Most tests build a small board with
 * Doc.Flat, press its cells through CoreGameWorld, wait for the end or the popup, then tap on and
 * read the store and the preferences. Going on in the same scene keeps the controller but brings a
 * new director, so the tests compare these two references to tell a restart from a scene change.
 * NextLevel holds the level number minus one, which is why level 3 is checked as 2. Static state
 * such as the test-play flag outlives a game and has to be put back.
 */
using BoardMatrix.GameClasses;
using Quorvel.Model.Tests;

namespace Quorvel.Game.Tests.CoreGame;

/// <summary>
/// How a game ends on screen, as a player meets it: the popup that fits the end status and when it comes, the
/// board locked from the end on, and the way on from a won and from a lost level (the next level or the same
/// one in this scene, or the lobby), with the interstitial step between.
/// </summary>
public class CoreGameEndTests
{
    /// <summary>
    /// One game step plus a small margin for rounding. Times are read once a step, so something due
    /// at 1.0 s may be seen up to one step later.
    /// </summary>
    private const double Frame = CoreGameWorld.Step + 1e-6;

    /// <summary>
    /// PopupAfter and EndEventAfter are seconds counted from the director's GameEndedEvent. A null
    /// EndEventAfter means that the controller's EndGameEvent must not have fired by the time the
    /// popup is up.
    /// </summary>
    public sealed record EndCase(string Level, (int, int)[] Presses, EndGameStatus Status, Type Popup, double PopupAfter, double? EndEventAfter, bool BombVariant = false);

    /// <summary>
    /// Names, not cases, go to the theory, and Case turns them back into data. A name without an
    /// arm of its own there falls through to the bomb case, so a new name needs a new arm.
    /// </summary>
    public static TheoryData<string> Ends => ["win", "loss", "full ramp", "full ramp, revive row full", "bomb"];

    private static readonly string RedThree = Doc.Group("Red", 3);

    /// <summary>
    /// The boards are as small as their ending allows. Three reds fill the one cart and win, with
    /// K1 still on the board. R1 R2 G1 leaves a green tile that the red cart cannot take and no
    /// tile to press, a loss. A ramp of 3 is full after R1 R2 G1 when the cart wants blue. In the
    /// last arm four tiles lie on a ramp of 7, so the bomb on G5 ends the game and not a full ramp.
    /// </summary>
    private static EndCase Case(string name) => name switch
    {
        "win" => new(Doc.Flat(["R1 R2 R3 K1"], [RedThree]), [(0, 0), (0, 1), (0, 2)], EndGameStatus.Win, typeof(LevelCompletePanel), 1.1, 1.0),
        "loss" => new(Doc.Flat(["R1 R2 G1"], [RedThree]), [(0, 0), (0, 1), (0, 2)], EndGameStatus.Lose, typeof(LevelFailPanel), 0, 0),
        "full ramp" => new(Doc.Flat(["R1 R2 G1 G2"], [Doc.Group("Blue", 3)], ramp: 3), [(0, 0), (0, 1), (0, 2)], EndGameStatus.ReviveOption, typeof(RevivePanel), 1.0, null),
        "full ramp, revive row full" => new(Doc.Flat(["R1 R2 G1 G2"], [Doc.Group("Blue", 3)], ramp: 3), [(0, 0), (0, 1), (0, 2)], EndGameStatus.ReviveOption, typeof(LevelFailPanel), 1.0, null),
        _ => new(Doc.Flat(["R1 R2 R3 R4 G5m"], [Doc.Group("Blue", 3)], ramp: 7), [(0, 0), (0, 1), (0, 2), (0, 3)], EndGameStatus.ReviveOptionBomb, typeof(RevivePanel), 1.0, null, BombVariant: true),
    };

    [Theory]
    [MemberData(nameof(Ends))]
    public void Each_end_status_opens_its_popup_at_its_time_with_the_board_locked_from_the_end(string name)
    {
        var end = Case(name);
        using var game = CoreGameWorld.WithLevel(end.Level, level: 3);
        if (name.EndsWith("revive row full", StringComparison.Ordinal))
        {
            // Five tiles already stand in the revive row: two slots are left, too few for a revive.
            foreach (var slot in Enumerable.Range(0, 5))
            {
                game.Director.AddGameElementToReviveGrid(slot, new Pawn(9, Group.Black, false, false, false, false, false));
            }
        }

        // The game clock does not go below zero, so -1 stands for an event that has not fired.
        double ended = 0, endEvent = -1, popup = 0;
        game.Director.GameEndedEvent += _ => ended = game.Now;
        game.Controller.EndGameEvent += () => endEvent = game.Now;
        game.PressAll(end.Presses);
        game.WaitForEnd(3f);

        Assert.Equal(end.Status, game.Director.EndGameStatus);
        Assert.True(game.Controller.InputLocked);
        Assert.Equal(end.Status == EndGameStatus.Win, game.Controller._HeaderCartsCheckmark!.ActiveSelf);
        // The exact type is compared, so a panel derived from the expected one would not end the
        // wait.
        game.RunUntil(() => PopupManager.Top() is { } top && top.GetType() == end.Popup, 3f);
        popup = game.Now;

        // For the win this accepts 1.1 s up to 1.1 s plus one frame; for the loss, from the moment
        // of the end to one frame later.
        Assert.InRange(popup - ended, end.PopupAfter - 1e-6, end.PopupAfter + Frame);
        Assert.Single(PopupManager.Inst!.OpenPanels());
        if (end.EndEventAfter is { } after)
        {
            Assert.InRange(endEvent - ended, after - 1e-6, after + Frame);
        }
        else
        {
            Assert.Equal(-1, endEvent);
        }

        Assert.Equal(end.Status, game.Controller.ShownEndStatus);
        Assert.False(game.Controller._gameBoard!.ActiveSelf);
        Assert.False(game.Controller._GameHeader!.ActiveSelf);
        // The default of -1 tells a missing key from a stored 0: a win must really have written 0,
        // and the other endings the level number 3.
        Assert.Equal(end.Status == EndGameStatus.Win ? 0 : 3, game.World.Preferences.GetInt("RetryLevel", -1));
        if (PopupManager.Top() is RevivePanel revive)
        {
            // The same panel serves both revive offers, so exactly one of its two containers may
            // be active.
            Assert.Equal(end.BombVariant, revive.bombReviveContainer!.ActiveSelf);
            Assert.Equal(!end.BombVariant, revive.reviveContainer!.ActiveSelf);
        }
    }

    [Fact]
    public void Between_the_end_and_its_popup_no_press_and_no_menu_changes_the_board()
    {
        using var game = CoreGameWorld.WithLevel(Doc.Flat(["R1 R2 G1 G2 K1"], [Doc.Group("Blue", 3)], ramp: 3), level: 3);
        var menuOpened = 0;
        game.Controller.RightMenuOpenEvent += () => menuOpened++;
        game.PressAll((0, 0), (0, 1), (0, 2));
        // This returns at the end itself, before the popup. The revive popup follows after 1.0 s,
        // so the 0.5 s run below stays inside the gap.
        game.WaitForEnd();

        // Green2 is an unblocked tile that could be taken in a running game, so if it stays put
        // the lock did it.
        game.PressCell(0, 3);
        game.Controller.RightMenuClicked();
        game.Controller.MenuItemQuitGameClicked();
        game.RunFor(0.5f);

        Assert.Equal("Green2", game.BoardImage(0, 3));
        Assert.Equal(0, game.Controller.TilesInFlight);
        Assert.Equal(0, menuOpened);
        Assert.Null(game.Open<QuitPanel>());
        // The ignored input must not have held up the popup either.
        game.WaitFor<RevivePanel>();
    }

    // ----- a won level -----

    [Theory]
    [InlineData(1, false)]
    [InlineData(7, true)]
    public void A_won_level_books_its_pass_and_goes_on_to_the_next_level_here_or_to_the_lobby(int level, bool lobbyUnlocked)
    {
        // Two levels beyond the played one are packaged, so the next level exists to go on to.
        using var game = CoreGameWorld.WithLevel(Doc.Flat(["R1 R2 R3 B1 B2 B3"], [RedThree, Doc.Group("Blue", 3)]), level: level, packagedLevels: level + 2);
        var controller = game.Controller;
        var coins = game.Store().GetCoins();
        var carts = game.Store().GetTotalCarts();
        game.PressAll((0, 0), (0, 1), (0, 2));
        // The red cart has to be done before the blue tiles are pressed, so that they meet the
        // blue cart as the active one.
        game.Settle();
        game.PressAll((0, 3), (0, 4), (0, 5));

        var complete = game.WaitFor<LevelCompletePanel>();
        // The pass is booked by the time the popup is up, before Continue is tapped. Finishing
        // level 7 stores 7, which means level 8 comes next.
        Assert.Equal(level, game.World.Preferences.GetInt("NextLevel"));
        Assert.Equal(coins + complete.amount, game.Store().GetCoins());
        Assert.Equal(carts + 2, game.Store().GetTotalCarts());
        game.Ui.Tap("Continue");
        // A second go-ahead right after the tap. The coin check at the end of the test shows that
        // the reward is still paid once.
        complete.OnLevelSuccess();
        game.RunFor(0.2f);

        if (lobbyUnlocked)
        {
            Assert.Equal("Lobby", game.ActiveScene());
        }
        else
        {
            // The controller is reused for the next level, so what the end left on it (hidden
            // board, checkmark, shown status, input lock) must have been undone.
            Assert.Same(controller, GameViewController.Instance);
            game.WaitForPlay();
            Assert.Equal(level + 1, game.Controller.LevelNumber);
            Assert.True(controller._gameBoard!.ActiveSelf);
            Assert.False(controller._HeaderCartsCheckmark!.ActiveSelf);
            Assert.Null(controller.ShownEndStatus);
            Assert.False(controller.InputLocked);
            Assert.Equal(LevelStatus.OnGoing, game.Store().levelStats.status);
        }

        Assert.Equal(coins + complete.amount, game.Store().GetCoins());
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void After_a_won_level_the_interstitial_step_always_goes_on(bool doubledReward, bool interstitialShown)
    {
        using var game = CoreGameWorld.WithLevel(Doc.Flat(["R1 R2 R3"], [RedThree]), level: 9, packagedLevels: 11, settings: CoreGameWorld.AdUnits);
        // Games already counted since the last ad, so that an interstitial is due. The two cases
        // then differ in the doubled-reward flag alone.
        game.World.Preferences.SetInt("GamesSinceLastAd", 5);
        // Set directly on the controller in place of watching a rewarded ad. With the flag set, no
        // interstitial is expected.
        game.Controller._collectedX2Reward = doubledReward;
        game.PressAll((0, 0), (0, 1), (0, 2));
        game.WaitFor<LevelCompletePanel>();

        game.Ui.Tap("Continue");
        game.RunFor(0.35f);

        Assert.Equal(interstitialShown, game.Video is not null);
        if (interstitialShown)
        {
            // The scene change waits for the video: the game scene stays active until it has been
            // watched, while the counter is already back at 0.
            Assert.Equal(CoreGameScene.Name, game.ActiveScene());
            Assert.Equal(0, game.World.Preferences.GetInt("GamesSinceLastAd"));
            game.WatchVideo();
        }

        game.RunUntil(() => game.ActiveScene() == "Lobby", 2f);
    }

    [Fact]
    public void Without_a_level_complete_popup_the_pass_is_booked_and_the_game_goes_on()
    {
        using var game = CoreGameWorld.WithLevel(Doc.Flat(["R1 R2 R3"], [RedThree]), level: 1, packagedLevels: 3);
        // With its template gone the popup cannot be opened, so the controller has to go on
        // without the player's tap on Continue.
        PopupManager.Inst!.popupTemplates.RemoveAll(static t => t.Id == Popup.ID.Complete);
        var coins = game.Store().GetCoins();

        game.PressAll((0, 0), (0, 1), (0, 2));
        // Longer than the 1.1 s after which the popup would have come.
        game.RunFor(1.5f);
        game.WaitForPlay();

        Assert.Equal(2, game.Controller.LevelNumber);
        Assert.Equal(1, game.World.Preferences.GetInt("NextLevel"));
        Assert.True(game.Store().GetCoins() > coins);
    }

    // ----- a lost level -----

    private static CoreGameWorld Lost(int hearts, bool unlimited = false, int streak = 0)
    {
        // Not disposed here: the running game is handed to the caller, which owns it and must
        // dispose it. The single red cart cannot take G1, so the three presses below end in a
        // loss.
        var game = CoreGameWorld.WithLevel(Doc.Flat(["R1 R2 G1"], [RedThree]), level: 3);
        var store = game.Store();
        // Hearts and streak are set before the losing presses, so the popup opens on these values.
        store.SetHearts(hearts, Economy.AccrualSource.None);
        store.SetWinStreakCurrent(streak);
        if (unlimited)
        {
            store.AddUnlimitedHeartTimer(30);
        }

        game.PressAll((0, 0), (0, 1), (0, 2));
        game.WaitFor<LevelFailPanel>();
        return game;
    }

    [Theory]
    [InlineData(5, false, 4)]
    [InlineData(1, false, 0)]
    [InlineData(0, true, 0)]
    public void Retry_with_the_hearts_it_costs_or_unlimited_hearts_plays_the_level_again_here_once(int hearts, bool unlimited, int heartsAfter)
    {
        using var game = Lost(hearts, unlimited, streak: 2);
        var controller = game.Controller;
        var director = game.Director;
        Assert.True(game.Ui.IsShown("WinStreakLost"));

        // The second tap must not count. Starting from 5 hearts the player keeps 4, not 3; with
        // unlimited hearts the 0 stays 0.
        game.Ui.Tap("Retry");
        game.Ui.Tap("Retry");
        game.RunFor(0.6f);

        Assert.Same(controller, GameViewController.Instance);
        // Same controller but another director: the level was restarted inside the scene.
        Assert.NotSame(director, game.Controller.Director);
        game.WaitForPlay();
        Assert.Equal(3, game.Controller.LevelNumber);
        Assert.Equal(heartsAfter, game.Store().GetHearts());
        Assert.Equal(3, game.World.Preferences.GetInt("FirstTryLevel"));
        Assert.Equal(0, game.Store().GetWinStreakCurrent());
        // A loss does not move the player on: 2 still means level 3. FirstTryLevel, by contrast,
        // takes the plain level number.
        Assert.Equal(2, game.World.Preferences.GetInt("NextLevel"));
        Assert.Equal(LevelStatus.OnGoing, game.Store().levelStats.status);
        Assert.Null(game.Open<LevelFailPanel>());
        Assert.Equal("Red1", game.BoardImage(0, 0));
    }

    [Fact]
    public void Retry_with_too_few_hearts_opens_the_heart_purchase_and_the_popup_comes_back_when_it_closes_unbought()
    {
        using var game = Lost(hearts: 0);
        // The reference is kept because the panel stays alive behind the heart purchase, at
        // opacity 0, and is expected back at 1.
        var fail = game.Open<LevelFailPanel>()!;
        var director = game.Director;

        game.Ui.Tap("Retry");
        game.RunFor(0.6f);
        Assert.NotNull(game.Open<HeartPurchasePanel>());
        Assert.Equal(0f, fail.Opacity());

        game.Ui.Tap("Heart Purchase Panel/Panel/Close");
        game.RunFor(0.6f);

        Assert.Null(game.Open<HeartPurchasePanel>());
        Assert.Equal(1f, fail.Opacity());
        Assert.True(game.Ui.CanTap("Retry"));
        // No retry has happened: the old director still runs the game, and FirstTryLevel at 0
        // shows that the loss is not booked yet.
        Assert.Same(director, game.Director);
        Assert.Equal(0, game.Store().GetHearts());
        Assert.Equal(0, game.World.Preferences.GetInt("FirstTryLevel"));
    }

    [Theory]
    [InlineData(3)]
    [InlineData(7)]
    public void Closing_the_level_failed_popup_books_the_loss_and_brings_up_the_lobby(int level)
    {
        // Levels 3 and 7 both lead to the lobby, whereas after a win a low level goes on in the
        // game scene.
        using var game = CoreGameWorld.WithLevel(Doc.Flat(["R1 R2 G1"], [RedThree]), level: level, packagedLevels: level + 1);
        game.Store().SetWinStreakCurrent(4);
        game.PressAll((0, 0), (0, 1), (0, 2));
        game.WaitFor<LevelFailPanel>();

        game.Ui.Tap("Level Failed Panel/Panel/Close");
        game.RunFor(0.2f);

        Assert.Equal("Lobby", game.ActiveScene());
        Assert.Equal(level, game.World.Preferences.GetInt("FirstTryLevel"));
        Assert.Equal(0, game.Store().GetWinStreakCurrent());
        // Unchanged by the loss, so the same level is offered again.
        Assert.Equal(level - 1, game.World.Preferences.GetInt("NextLevel"));
    }

    [Fact]
    public void Without_a_level_failed_popup_the_loss_is_booked_and_the_game_goes_on()
    {
        using var game = CoreGameWorld.WithLevel(Doc.Flat(["R1 R2 G1"], [RedThree]), level: 3);
        // As with the win, the missing template leaves the controller to book the loss and restart
        // without the player.
        PopupManager.Inst!.popupTemplates.RemoveAll(static t => t.Id == Popup.ID.Fail);
        var director = game.Director;

        game.PressAll((0, 0), (0, 1), (0, 2));
        game.RunFor(1.5f);
        game.WaitForPlay();

        // A new director with the same level number: the lost level is played again.
        Assert.NotSame(director, game.Director);
        Assert.Equal(3, game.Controller.LevelNumber);
        Assert.Equal(3, game.World.Preferences.GetInt("FirstTryLevel"));
    }

    // ----- a test play -----

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_test_play_goes_back_to_the_level_editor_0_2_s_after_its_end_with_nothing_booked(bool won)
    {
        using var game = CoreGameWorld.WithLevel(Doc.Flat([won ? "R1 R2 R3" : "R1 R2 G1"], [RedThree]), level: 3);
        // The editor scene is registered with an empty set-up, so that the controller has a scene
        // of that name to load.
        game.Runtime.Scenes.Register(StaticData.LevelDesignSceneName, _ => { });
        // A static flag that would turn games of later tests into test plays. The finally block
        // clears it even when a check fails.
        StaticData.testLevel = true;
        try
        {
            var retryLevel = game.World.Preferences.GetInt("RetryLevel", -1);
            double ended = 0;
            game.Director.GameEndedEvent += _ => ended = game.Now;
            game.PressAll((0, 0), (0, 1), (0, 2));
            game.WaitForEnd(3f);

            game.RunUntil(() => game.ActiveScene() == StaticData.LevelDesignSceneName, 1f);

            // Allows one frame more than the popup checks, as the scene change is seen later than
            // the end that starts it.
            Assert.InRange(game.Now - ended, 0.2 - 1e-6, 0.2 + (2 * Frame));
            // Compared with the value read before the presses, because a normal game would have
            // written this key at its end.
            Assert.Equal(retryLevel, game.World.Preferences.GetInt("RetryLevel", -1));
            Assert.Equal(2, game.World.Preferences.GetInt("NextLevel"));
            Assert.Equal(0, game.World.Preferences.GetInt("FirstTryLevel"));
        }
        finally
        {
            StaticData.testLevel = false;
        }
    }
}
