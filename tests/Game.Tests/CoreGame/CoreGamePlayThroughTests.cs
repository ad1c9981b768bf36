using BoardMatrix.GameClasses;
using Quorvel.Game.Tests.Kit;
using Quorvel.LevelChecker;
using CheckerMove = Quorvel.LevelChecker.Move;

namespace Quorvel.Game.Tests.CoreGame;

/// <summary>
/// A new player's first levels, played through the scene from the boot scene on: every level is won by pressing
/// the level checker's winning line, the level-complete popup shows and books the payout, the player goes on,
/// and the next level starts in the same scene until the lobby opens after the fifth.
/// </summary>
public class CoreGamePlayThroughTests
{
    private static string PackagedPath(int level) => Path.Combine(GameWorld.PackagedResources, "levels", $"level_{level}.json");

    [Fact]
    public void A_new_player_wins_levels_1_to_5_in_one_scene_and_then_comes_to_the_lobby()
    {
        var jumps = new SaltedRandom(1);
        using var game = CoreGameWorld.Packaged(1, boardRandom: () => jumps);
        var controller = game.Controller;
        var store = game.Store();
        Assert.Equal((0, 100, 5), (Prefs.GetInt("NextLevel"), store.GetCoins(), store.GetHearts()));

        for (var level = 1; level <= 5; level++)
        {
            Assert.Same(controller, GameViewController.Instance);
            Assert.Equal(level, game.Controller.LevelNumber);
            Assert.Equal("Level " + level, controller._HeaderLevelNumber!.Text);
            var coins = store.GetCoins();
            Win(game, level, jumps);

            var complete = game.WaitFor<LevelCompletePanel>();
            Assert.Equal(level, Prefs.GetInt("NextLevel"));
            Assert.Equal(PopupKitNumber(coins), game.Ui.ReadText("Level Complete Panel/CoinBar/Value"));
            Assert.Equal(PopupKitNumber(complete.amount), game.Ui.ReadText("Payout/Amount"));
            var chest = level == 5 ? 50 : 0;
            Assert.Equal(coins + complete.amount + chest, store.GetCoins());
            Assert.Equal(5, store.GetHearts());
            Assert.Equal(LevelCompletePanel.DefaultLevelMessages()[level].Replace("[NEWLINE]", "\n", StringComparison.Ordinal), game.Ui.ReadText("Message/Text"));
            Assert.False(game.Ui.IsShown("WatchVideo"));
            Assert.Equal(0, Prefs.GetInt("RetryLevel", -1));

            game.Ui.Tap("Continue");
            if (level < 5)
            {
                game.RunUntil(() => game.Controller.LevelNumber == level + 1, 2f);
                if (level + 1 == 4)
                {
                    game.WaitFor<FeatureUnlockPanel>();
                    Assert.Equal("Blocked tiles", game.Ui.ReadText("SubDescription"));
                }

                game.WaitForPlay();
            }
        }

        game.RunUntil(() => game.ActiveScene() == "Lobby", 2f);
        Assert.Equal(5, Prefs.GetInt("NextLevel"));
        Assert.Equal(5, store.GetHearts());
        Assert.Equal(5, store.GetFirstTryWin());

        // Each level paid the payout of the tier the run began in (level 1: 10 coins), and the fifth its chest.
        Assert.Equal(100 + (5 * 10) + 50, store.GetCoins());
    }

    private static string PopupKitNumber(int value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Presses, cell by cell, the winning line the level checker finds for the level as the scene set it up.</summary>
    private static void Win(CoreGameWorld game, int level, SaltedRandom jumps)
    {
        var document = LevelDocument.Load(PackagedPath(level));
        var scenario = new Scenario("as the scene set it up", 0UL, 1);
        var rules = new PlayRules(game.Controller.GetSlotsToRemoveFromRamp(), game.Board.VessickStyle);
        var result = Solver.Solve(document, scenario, rules, new SearchLimits());
        Assert.True(result.Won, $"The checker finds no win of level {level}.");
        var shadow = new PlaySession(document, scenario, rules);
        foreach (var move in result.Line)
        {
            Assert.True(shadow.Apply(move), $"The checker's move {move} cannot be played.");
            jumps.SetSalt(shadow.JumpRandom.Salt);
            Press(game, move);
            game.Settle();
        }

        Assert.Equal(EndGameStatus.Win, game.Director.EndGameStatus);
    }

    private static void Press(CoreGameWorld game, CheckerMove move)
    {
        switch (move.Kind)
        {
            case MoveKind.Grid or MoveKind.Stack:
                game.PressCell(move.X, move.Y);
                break;
            case MoveKind.Queue:
                game.PressQueue();
                break;
            case MoveKind.Layer:
                game.PressLayer(move.Layer, move.X, move.Y);
                break;
        }
    }
}
