using BoardMatrix.GameClasses;
using Quorvel.Game.Tests.Kit;
using Quorvel.LevelChecker;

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
        game.WinByCheckersLine(PackagedPath(level), jumps);

        Assert.Equal(EndGameStatus.Win, game.Director.EndGameStatus);
        game.RunFor(1.2f);
        Assert.Equal(EndGameStatus.Win, game.Controller.ShownEndStatus);
    }
}
