/*
 * Plays the quit question of a level in a simulated scene and checks what it does to the running
 * game. Each test builds a world from a level text, calls MenuItemQuitGameClicked, waits for the
 * QuitPanel and then taps Quit or Close. The tests compare two end states: the one the director
 * reaches by the rules and the one the controller shows, which stays Quit while the question is
 * open.
 */
using BoardMatrix.GameClasses;
using Quorvel.Model.Tests;

namespace Quorvel.Game.Tests.CoreGame;

/// <summary>
/// Leaving a level from the menu (the menu calls <see cref="GameViewController.MenuItemQuitGameClicked"/>): the
/// question comes first, a confirmed quit is booked and goes to the lobby, and coming back goes on with the game
/// where it was; nothing ends the game beneath the question.
/// </summary>
public class CoreGameQuitTests
{
    /// <summary>
    /// Six of the seven tiles fill the two carts; G1 fits neither, so a win does not need an empty
    /// board.
    /// </summary>
    private static readonly string TwoCarts = Doc.Flat(["R1 R2 R3 B1 B2 B3 G1"], [Doc.Group("Red", 3), Doc.Group("Blue", 3)]);

    [Theory]
    [InlineData(0, "")]
    [InlineData(3, "1,2,3,4,5")]
    public void A_confirmed_quit_is_booked_ends_the_streak_and_goes_to_the_lobby(int streak, string warningCells)
    {
        using var game = CoreGameWorld.WithLevel(TwoCarts, level: 3);
        var store = game.Store();
        store.SetWinStreakCurrent(streak);
        var hearts = store.GetHearts();

        game.Controller.MenuItemQuitGameClicked();
        var quit = game.WaitFor<QuitPanel>();
        Assert.False(game.Controller._gameBoard!.ActiveSelf);
        Assert.True(game.Controller.InputLocked);
        Assert.Equal(EndGameStatus.Quit, game.Controller.ShownEndStatus);
        // A second menu click while the question is open must not stack another panel.
        game.Controller.MenuItemQuitGameClicked();
        Assert.Single(PopupManager.Inst!.OpenPanels());

        game.Ui.Tap("Quit Panel/Panel/Quit");
        // With a streak of 3 the first tap on Quit only swaps in the warning and the scene stays;
        // the second tap leaves. With a streak of 0 one tap is enough.
        if (streak > 0)
        {
            Assert.True(game.Ui.IsShown("WinStreakWarning"));
            Assert.Equal(warningCells, string.Join(",", quit.winStreakLevelText.Select(t => t.Text)));
            Assert.Equal(CoreGameScene.Name, game.ActiveScene());
            game.Ui.Tap("Quit Panel/Panel/Quit");
        }

        game.RunFor(0.3f);
        Assert.Equal("Lobby", game.ActiveScene());
        Assert.Equal(0, store.GetWinStreakCurrent());
        Assert.Equal(3, Prefs.GetInt("FirstTryLevel"));
        Assert.Equal(hearts - store.GetLevelHearts(), store.GetHearts());
        Assert.Equal(2, Prefs.GetInt("NextLevel"));
    }

    [Fact]
    public void Coming_back_from_the_question_goes_on_where_the_game_was_and_sends_the_cut_flight_again()
    {
        using var game = CoreGameWorld.WithLevel(TwoCarts, level: 3);
        game.PressAll((0, 0), (0, 1), (0, 2));
        // Stops at a moment when the red tiles have their cart slots announced but have not
        // arrived, so the question cuts their flight.
        game.RunFor(0.35f);
        Assert.NotNull(game.Director.AnnouncedSlots());

        game.Controller.MenuItemQuitGameClicked();
        game.WaitFor<QuitPanel>();
        game.RunFor(2f);
        // B1 must not react: the ramp would otherwise hold four tiles instead of three.
        game.PressCell(0, 3);
        Assert.Equal(0, game.Board.Train.ActiveCartIndex);
        Assert.Equal(3, game.Board.Ramp.GetPawnsNumber());

        game.Ui.Tap("Quit Panel/Panel/Close");
        game.Settle();

        Assert.Null(game.Open<QuitPanel>());
        Assert.True(game.Controller._gameBoard!.ActiveSelf);
        Assert.True(game.Controller._GameHeader!.ActiveSelf);
        Assert.False(game.Controller.InputLocked);
        Assert.Null(game.Controller.ShownEndStatus);
        // The flight that was sent again has emptied the ramp from 3 to 0 and moved the train from
        // cart 0 to cart 1.
        Assert.Equal(1, game.Board.Train.ActiveCartIndex);
        Assert.Equal(0, game.Board.Ramp.GetPawnsNumber());
        Assert.Equal(LevelStatus.OnGoing, game.Store().levelStats.status);
        game.PressAll((0, 3), (0, 4), (0, 5));
        game.WaitFor<LevelCompletePanel>();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_game_that_ends_beneath_the_question_ends_only_when_the_player_comes_back(bool quits)
    {
        using var game = CoreGameWorld.WithLevel(Doc.Flat(["R1 R2 G1"], [Doc.Group("Red", 3)]), level: 3);
        game.PressAll((0, 0), (0, 1), (0, 2));
        // Opened straight after the presses, while the last tile has not landed yet.
        game.Controller.MenuItemQuitGameClicked();
        game.WaitFor<QuitPanel>();

        // The last tile lands and the no-tiles check finds the game lost, under the question.
        game.RunFor(2f);
        Assert.Equal(EndGameStatus.Lose, game.Director.EndGameStatus);
        Assert.Null(game.Open<LevelFailPanel>());
        Assert.Equal(EndGameStatus.Quit, game.Controller.ShownEndStatus);

        game.Ui.Tap(quits ? "Quit Panel/Panel/Quit" : "Quit Panel/Panel/Close");
        game.RunFor(0.3f);

        // Quitting books Quit although the director already found Lose; closing brings the
        // held-back loss and its popup.
        if (quits)
        {
            Assert.Equal("Lobby", game.ActiveScene());
            Assert.Equal(LevelStatus.Quit, game.Store().levelStats.status);
        }
        else
        {
            Assert.NotNull(game.Open<LevelFailPanel>());
            Assert.Equal(EndGameStatus.Lose, game.Controller.ShownEndStatus);
            Assert.Equal(3, Prefs.GetInt("RetryLevel"));
        }
    }
}
