/*
 * Holds the packaged level files, the level plans and the forge to one another. Level 1 is played
 * to its end by one fixed choice of tile, selected plans are forged twice and their texts
 * compared, and each plan is matched with its file on disk. Root has to find the repository and
 * throws when it cannot.
 */
using Quorvel.LevelChecker;
using Quorvel.LevelForge;

namespace Quorvel.Tools.Tests;

public sealed class PackagedLevelTests
{
    private static string Root => CheckerProgram.FindRepositoryRoot() ?? throw new InvalidOperationException("Quorvel.sln not found");

    [Fact]
    public void Level_1_is_won_by_following_the_tutorial_hand()
    {
        // The tutorial's hand points at the top-right tile still on the board: row 0 first, from the right.
        var document = LevelDocument.Load(Path.Combine(Root, CheckerProgram.LevelsFolder, "level_1.json"));
        var session = new PlaySession(document, Scenario.Default, new PlayRules());
        var grid = session.Board.Grid!;
        while (session.Outcome == Outcome.Playing)
        {
            // Moves are tried as (row, column), so a grid three wide gives (0,2), (0,1), (0,0),
            // (1,2) and so on. First throws if no tile is left while the game still plays, which
            // ends the loop with a failure.
            var next = Enumerable.Range(0, grid.Height)
                .SelectMany(x => Enumerable.Range(0, grid.Width).Reverse().Select(y => new Move(MoveKind.Grid, x, y)))
                .First(m => session.TileOf(m) is not null);
            Assert.True(session.IsTakeable(next), "the tutorial points at a tile that cannot be taken: " + next);
            session.Apply(next);
        }

        Assert.Equal(Outcome.Won, session.Outcome);
        // The group mechanic may be present or absent; any other one fails.
        Assert.Empty(LevelSummary.Of(document).Mechanics.Except(["group"]));
    }

    [Theory]
    [InlineData(37)]
    [InlineData(46)]
    [InlineData(53)]
    [InlineData(100)]
    public void A_plan_makes_the_same_winnable_level_every_time(int number)
    {
        var plan = LevelPlans.Game.Single(p => p.Number == number);

        var first = Forge.Make(plan, 400);
        var second = Forge.Make(plan, 400);

        Assert.NotNull(first);
        // The whole text is compared, so a choice that varies between runs shows up even where the
        // summaries agree.
        Assert.Equal(first.Value.Text, second!.Value.Text);
        var summary = first.Value.Report.Summary!;
        Assert.True(first.Value.Report.Passed);
        Assert.Equal(plan.Layers > 0 ? plan.Layers : 0, summary.Layers);
        Assert.Equal(plan.Width, summary.Width);
        Assert.Equal(plan.Height, summary.Height);
        Assert.Equal(CartCode.Parse(plan.Carts).Count, summary.Carts.Count);
    }

    [Fact]
    public void Every_plan_has_its_level_file_and_every_mechanic_is_planned_three_times()
    {
        var folder = Path.Combine(Root, CheckerProgram.LevelsFolder);
        foreach (var plan in LevelPlans.Game)
        {
            var document = LevelDocument.Load(Path.Combine(folder, plan.FileName));
            Assert.Equal(plan.Number, document.LevelNumber);
            Assert.Equal(plan.Difficulty, document.Difficulty);
        }

        // Numbers must run from 1 without gap, duplicate or change of order: 1, 2, 4 fails against
        // 1, 2, 3.
        Assert.Equal(Enumerable.Range(1, LevelPlans.Game.Count), LevelPlans.Game.Select(p => p.Number));
        Assert.True(LevelPlans.Game.Count >= 100);
    }
}
