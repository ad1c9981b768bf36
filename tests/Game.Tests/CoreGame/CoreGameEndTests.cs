using BoardMatrix.GameClasses;
using Quorvel.Engine.UI;
using Quorvel.Model.Tests;

namespace Quorvel.Game.Tests.CoreGame;

/// <summary>
/// How a game ends on screen: a win, a full ramp (revive offer), no tiles left (loss) and a bomb (bomb revive
/// offer), each with its timing; the end shows its status, the result is booked and the way goes on through the
/// scene switcher.
/// </summary>
public class CoreGameEndTests
{
    private static void PressAll(CoreGameWorld game, params (int Row, int Column)[] cells)
    {
        foreach (var (row, column) in cells)
        {
            game.PressCell(row, column);
            game.RunFor(0.05f);
        }
    }

    private static string Shown(CoreGameWorld game) => game.Controller._endStatusPanel!.ActiveInHierarchy ? game.Controller._endStatusTitle!.Text : "";

    [Fact]
    public void A_won_level_shows_its_checkmark_at_once_then_its_status_and_goes_on_to_the_next_level()
    {
        using var game = CoreGameWorld.WithLevel(Doc.Flat(["R1 R2 R3"], [Doc.Group("Red", 3)]), level: 1, packagedLevels: 3);
        double ended = 0, endEvent = 0;
        game.Director.GameEndedEvent += _ => ended = game.Now;
        game.Controller.EndGameEvent += () => endEvent = game.Now;

        PressAll(game, (0, 0), (0, 1), (0, 2));
        game.RunUntil(() => ended > 0, 3f);

        Assert.Equal(EndGameStatus.Win, game.Director.EndGameStatus);
        Assert.True(game.Controller._HeaderCartsCheckmark!.ActiveSelf);
        Assert.Equal("", game.Controller._HeaderCartsCounter!.Text);
        game.RunUntil(() => endEvent > 0, 2f);
        Assert.InRange(endEvent - ended, 1.0 - 1e-6, 1.0 + CoreGameWorld.Step + 1e-6);
        Assert.Equal("", Shown(game));
        game.RunFor(0.12f);
        Assert.Equal("Level complete!", Shown(game));
        Assert.Equal(0, game.World.Preferences.GetInt("RetryLevel", -1));
        Assert.False(game.Controller._gameBoard!.ActiveSelf);

        // The player goes on: the pass is booked and the scene plays the next level.
        var old = game.Controller;
        game.RunUntil(() => GameViewController.Instance is { } c && c != old && c.Board is not null, 5f);
        Assert.Equal(1, game.World.Preferences.GetInt("NextLevel"));
        Assert.Equal(2, game.Controller.LevelNumber);
    }

    [Fact]
    public void A_full_ramp_whose_tiles_do_not_fit_ends_with_the_revive_offer_1_s_later()
    {
        using var game = CoreGameWorld.WithLevel(Doc.Flat(["R1 R2 G1 G2"], [Doc.Group("Blue", 3)], ramp: 3), level: 2);
        var endEvents = 0;
        game.Controller.EndGameEvent += () => endEvents++;

        PressAll(game, (0, 0), (0, 1), (0, 2));
        game.RunUntil(() => game.Director.EndGameStatus != EndGameStatus.GameNotFinished, 2f);
        var ended = game.Now;

        Assert.Equal(EndGameStatus.ReviveOption, game.Director.EndGameStatus);
        game.RunUntil(() => Shown(game) != "", 2f);
        Assert.InRange(game.Now - ended, 1.0 - 1e-6, 1.0 + CoreGameWorld.Step + 1e-6);
        Assert.Equal("The ramp is full", Shown(game));
        Assert.Equal(EndGameStatus.ReviveOption, game.Controller.ShownEndStatus);
        Assert.Equal(0, endEvents);
        Assert.Equal(2, game.World.Preferences.GetInt("RetryLevel"));

        // The status takes the presses: the board left under it takes none.
        game.Controller.ShowCoreGame();
        game.PressCell(0, 3);
        Assert.Equal("Green2", game.BoardImage(0, 3));
    }

    [Fact]
    public void No_tile_left_while_the_cart_waits_is_a_loss_shown_at_once_and_the_level_is_played_again()
    {
        using var game = CoreGameWorld.WithLevel(Doc.Flat(["R1 R2 G1"], [Doc.Group("Red", 3)]), level: 1);
        var endEvents = 0;
        game.Controller.EndGameEvent += () => endEvents++;

        PressAll(game, (0, 0), (0, 1), (0, 2));
        game.RunUntil(() => game.Director.EndGameStatus != EndGameStatus.GameNotFinished, 3f);

        Assert.Equal(EndGameStatus.Lose, game.Director.EndGameStatus);
        game.Frames(1);
        Assert.Equal(1, endEvents);
        Assert.Equal("Out of tiles", Shown(game));
        Assert.Equal(1, game.World.Preferences.GetInt("RetryLevel"));

        var old = game.Controller;
        game.RunUntil(() => GameViewController.Instance is { } c && c != old && c.Board is not null, 5f);
        Assert.Equal(0, game.World.Preferences.GetInt("NextLevel"));
        Assert.Equal(LevelStatus.OnGoing, game.World.Store.levelStats.status);
    }

    [Fact]
    public void A_lit_bomb_goes_off_at_its_fourth_count_takes_its_tile_and_ends_with_the_bomb_offer()
    {
        using var game = CoreGameWorld.WithLevel(Doc.Flat(["R1 R2 R3 R4 G5m"], [Doc.Group("Blue", 3)], ramp: 7));
        var bomb = game.Overlay.BombAt(0)!;
        Assert.True(bomb.ignition);
        Assert.Equal("4", bomb.counterText!.Text);
        var launches = new List<double>();
        game.Controller.CurtainsToggleEvent += () => launches.Add(game.Now);
        double finished = 0;
        game.Overlay.BombExplodeFinishedEvent += _ => finished = game.Now;

        PressAll(game, (0, 0), (0, 1), (0, 2));
        game.Settle(0.5f);
        Assert.Equal(1, game.Overlay.State.Bombs[0]!.Value.Counter);
        Assert.True(bomb.lightEffect!.Owner.ActiveSelf);
        PressAll(game, (0, 3));
        game.RunUntil(() => game.BoardImage(0, 4) == "Empty", 1f);

        Assert.InRange(game.Now - launches[3], 0.4 - 1e-6, 0.4 + CoreGameWorld.Step + 1e-6);
        Assert.Single(game.Director.ExplodedCells);
        game.RunUntil(() => finished > 0, 2f);
        Assert.Equal(EndGameStatus.ReviveOptionBomb, game.Director.EndGameStatus);
        Assert.Single(game.Overlay.BombExplodedPosition);
        game.RunUntil(() => Shown(game) != "", 2f);
        Assert.Equal("A bomb went off", Shown(game));
    }

    [Fact]
    public void A_losing_line_on_level_1_ends_in_the_revive_offer()
    {
        using var game = CoreGameWorld.Packaged(1);

        PressAll(game, (1, 0), (1, 1), (1, 2), (0, 0), (0, 1));
        game.RunFor(1.5f);

        Assert.Equal(EndGameStatus.ReviveOption, game.Controller.ShownEndStatus);
        Assert.Equal("The ramp is full", Shown(game));
        Assert.NotNull(new UiDriver(game.Runtime).TryFind("StatusCanvas/EndStatus"));
    }
}
