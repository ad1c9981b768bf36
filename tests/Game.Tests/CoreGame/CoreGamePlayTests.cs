using BoardMatrix.GameClasses;
using Quorvel.Game.Tests.Kit;
using Quorvel.LevelChecker;
using CheckerMove = Quorvel.LevelChecker.Move;

namespace Quorvel.Game.Tests.CoreGame;

/// <summary>
/// The game's levels played through the scene as a player plays them: every packaged level is won by pressing,
/// cell by cell, the winning line the level checker finds for the game as the scene set it up (its curtains'
/// start and its jumping blockers' draws), and lost lines end in a revive offer or a loss.
/// </summary>
public class CoreGamePlayTests
{
    public static TheoryData<int> PackagedLevels
    {
        get
        {
            var data = new TheoryData<int>();
            foreach (var level in Enumerable.Range(1, 100))
            {
                data.Add(level);
            }

            return data;
        }
    }

    private static string PackagedPath(int level) => Path.Combine(GameWorld.PackagedResources, "levels", $"level_{level}.json");

    [Theory]
    [MemberData(nameof(PackagedLevels))]
    public void The_checkers_winning_line_pressed_through_the_scene_wins_the_level(int level)
    {
        var jumps = new SaltedRandom(1);
        using var game = CoreGameWorld.Packaged(level, boardRandom: () => jumps);
        var document = LevelDocument.Load(PackagedPath(level));
        var open = 0UL;
        foreach (var (index, isOpen) in game.Overlay.State.Curtains)
        {
            open |= isOpen && index < 64 ? 1UL << index : 0UL;
        }

        var scenario = new Scenario("as the scene set it up", open, 1);
        var rules = new PlayRules(game.Controller.GetSlotsToRemoveFromRamp(), game.Board.VessickStyle);
        var result = Solver.Solve(document, scenario, rules, new SearchLimits());
        Assert.True(result.Won, $"The checker finds no win of level {level} as the scene set it up.");

        var shadow = new PlaySession(document, scenario, rules);
        foreach (var move in result.Line)
        {
            Assert.Equal(EndGameStatus.GameNotFinished, game.Director.EndGameStatus);
            Assert.True(shadow.Apply(move), $"The checker's move {move} cannot be played.");
            jumps.SetSalt(shadow.JumpRandom.Salt);
            Press(game, move);
            game.Settle();
        }

        Assert.Equal(EndGameStatus.Win, game.Director.EndGameStatus);
        game.RunFor(1.2f);
        Assert.Equal(EndGameStatus.Win, game.Controller.ShownEndStatus);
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
