/*
 * Checks the quit popup: when a press really quits, what that costs, and that closing leaves the
 * game untouched. Ask sets the streak and the lobby flag on the store, starts level 5 and opens
 * the panel with _answers.Add as its callback. In _answers, true means quit and false means back
 * to the game.
 */
namespace Quorvel.Game.Tests.CoreGame.Popups;

public sealed class QuitPopupTests : IDisposable
{
    private PopupWorld? _world;
    private readonly List<bool> _answers = [];

    public void Dispose() => _world?.Dispose();

    private PopupWorld World => _world!;

    private QuitPanel Ask(int streak = 0, bool fromLobby = true)
    {
        _world = new PopupWorld(4);
        // Both store values are set before the game starts and the panel opens, so the panel finds
        // them in place.
        World.Store.SetWinStreakCurrent(streak);
        World.Store.playfromLobby = fromLobby;
        World.StartGame();
        var panel = QuitPanel.Open(_answers.Add);
        Assert.NotNull(panel);
        World.Settle();
        return panel;
    }

    /// <summary>
    /// Quitting costs a heart only when the game was not started from the lobby, 5 to 4.
    /// </summary>
    [Theory]
    [InlineData(true, 5)]
    [InlineData(false, 4)]
    public void Quitting_without_a_streak_books_the_quit_at_the_first_press_and_the_popup_stays(bool fromLobby, int hearts)
    {
        var panel = Ask(fromLobby: fromLobby);

        World.Ui.Tap("Quit");
        World.Ui.Tap("Quit");
        // After a quit, neither a second press nor Close may add an answer, and the panel stays
        // open with its trail entry in place.
        panel.Close();

        Assert.Equal([true], _answers);
        Assert.Equal(LevelStatus.Quit, World.Store.levelStats.status);
        Assert.Equal(5, Prefs.GetInt("FirstTryLevel"));
        Assert.Equal(hearts, World.Store.GetHearts());
        Assert.False(panel.IsClosing);
        Assert.EndsWith("::Quit Panel", World.Trail);
    }

    [Fact]
    public void With_a_streak_the_first_press_shows_the_streak_to_lose_and_the_second_quits()
    {
        var panel = Ask(streak: 3);

        World.Ui.Tap("Quit");

        // The first press only swaps the content for the warning; streak, status and answers stay
        // as they were until the second press.
        Assert.Empty(_answers);
        Assert.True(World.Shown("WinStreakWarning"));
        Assert.False(World.Shown("Quit Panel/Panel/Content"));
        Assert.Equal("1,2,3,4,5", string.Join(",", panel.winStreakLevelText.Select(t => t.Text)));
        Assert.Equal(3, World.Store.GetWinStreakCurrent());
        Assert.Equal(LevelStatus.OnGoing, World.Store.levelStats.status);

        World.Ui.Tap("Quit");

        Assert.Equal([true], _answers);
        Assert.Equal(0, World.Store.GetWinStreakCurrent());
        Assert.Equal(LevelStatus.Quit, World.Store.levelStats.status);
    }

    [Fact]
    public void Closing_goes_back_to_the_game_with_nothing_booked()
    {
        var panel = Ask(streak: 2);

        World.Ui.Tap("Close");

        Assert.Equal([false], _answers);
        Assert.True(panel.IsClosing);
        Assert.DoesNotContain("Quit Panel", World.Trail);
        Assert.Equal(2, World.Store.GetWinStreakCurrent());
        Assert.Equal(LevelStatus.OnGoing, World.Store.levelStats.status);
        // The panel is marked as closing at once, but the manager is asked only after a frame has
        // passed.
        World.Ui.Frames(1);
        Assert.False(PopupManager.IsPopupActive());
    }
}
