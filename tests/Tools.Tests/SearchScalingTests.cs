/*
 * Tests the search on real packaged levels and on small ones written by hand. A solved line serves
 * as the yardstick for snapshots: one session is led astray and put back, then compared step by
 * step with a session that never left the line. Other tests double a level with LevelScaling, or
 * give the search a budget of 5 positions and read both the report and the exit status of the
 * command line.
 */
using Quorvel.LevelChecker;

namespace Quorvel.Tools.Tests;

/// <summary>How the search goes back to earlier positions, what it says at its budget, and how it copes with larger levels.</summary>
public sealed class SearchScalingTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each test has its own folder,
    /// removed by Dispose.
    /// </summary>
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private static string Root => CheckerProgram.FindRepositoryRoot() ?? throw new InvalidOperationException("Quorvel.sln not found");

    /// <summary>
    /// Repeating is done on the text in memory, so the file stays as it is; a repeat of 1 parses
    /// the text unchanged.
    /// </summary>
    private static LevelDocument Packaged(int number, int repeat = 1)
    {
        var path = Path.Combine(Root, CheckerProgram.LevelsFolder, $"level_{number}.json");
        var text = File.ReadAllText(path);
        return LevelDocument.Parse(path, repeat > 1 ? LevelScaling.Repeat(text, repeat) : text);
    }

    [Theory]
    [InlineData(45, false)] // curtains, ice and bombs
    [InlineData(49, false)] // ice and jumping blockers
    [InlineData(55, false)] // layers
    [InlineData(69, true)] // bombs, stacks, under the path-to-top rule
    [InlineData(96, false)] // stacks, the queue and jumping blockers
    public void A_position_put_back_from_a_snapshot_plays_on_exactly_as_the_same_position_reached_afresh(int level, bool pathToTop)
    {
        var document = Packaged(level);
        var rules = new PlayRules(PathToTop: pathToTop);
        var scenario = new Scenario("x", OpenCurtains: 0b101, BlockerSeed: 3);
        var line = Solver.Solve(document, scenario, rules, new SearchLimits()).Line;
        // An empty line would leave the loops below with nothing to compare.
        Assert.NotEmpty(line);

        // Half way along the line a snapshot is taken; a wrong turn is played to its end, and the snapshot put back.
        var half = line.Count / 2;
        // Whole-number division: a line of 9 moves is cut after 4, which leaves 5 to play on after
        // the restore.
        var live = new PlaySession(document, scenario, rules);
        foreach (var move in line.Take(half))
        {
            live.Apply(move);
        }

        var snapshot = new GameSnapshot();
        snapshot.Take(live);
        var before = live.StateKey();
        // Reverse reads the whole list before the first move is applied, so these moves all come
        // from the snapshot's position. A later one may no longer be possible by then, and the
        // results are not checked.
        foreach (var move in live.LegalMoves().AsEnumerable().Reverse().Take(3))
        {
            live.Apply(move);
        }

        // The list pattern matches only when there is a legal move, so the loop also ends in a
        // position that has none.
        while (live.Outcome == Outcome.Playing && live.LegalMoves() is [var next, ..])
        {
            live.Apply(next);
        }

        snapshot.Restore();
        Assert.Equal(before, live.StateKey());
        Assert.Equal(Outcome.Playing, live.Outcome);
        Assert.Equal(half, live.MovesMade);

        // From there on both games must see the same positions, move by move, to the same win.
        var fresh = new PlaySession(document, scenario, rules);
        foreach (var move in line.Take(half))
        {
            fresh.Apply(move);
        }

        foreach (var move in line.Skip(half))
        {
            // Comparing the keys after each move shows the first step at which the two games part,
            // not just a different end.
            Assert.True(live.Apply(move));
            Assert.True(fresh.Apply(move));
            Assert.Equal(fresh.StateKey(), live.StateKey());
        }

        Assert.Equal(Outcome.Won, live.Outcome);
    }

    [Fact]
    public void A_doubled_packaged_level_is_won_in_every_scenario_and_each_line_replays()
    {
        var document = Packaged(19, repeat: 2);
        var report = LevelCheck.Check(document, new CheckOptions { Lint = false });

        Assert.True(report.Won);
        // Only the area is checked, 72 cells, not which side is 12.
        Assert.Equal(12 * 6, report.Summary!.Width * report.Summary.Height);
        foreach (var result in report.Results)
        {
            var session = new PlaySession(document, result.Scenario, result.Rules);
            // The check plays the moves as it goes, so the session must be new for each result and
            // use that result's own scenario and rules.
            Assert.All(result.Line, move => Assert.True(session.Apply(move)));
            Assert.Equal(Outcome.Won, session.Outcome);
        }

        // Twice the level is twice the moves, not an explosion of positions.
        var single = LevelCheck.Check(Packaged(19), new CheckOptions { Lint = false });
        // The bound leaves two moves of slack: if the single level takes 30 moves, the doubled one
        // must take at least 58.
        Assert.True(report.Line.Count >= 2 * single.Line.Count - 2);
        Assert.InRange(report.Nodes, 1, 20 * single.Nodes);
    }

    [Fact]
    public void Repeating_a_level_repeats_its_rows_carts_and_queue_and_blocks_the_copies()
    {
        var text = Levels.Flat(["R1 G2", "K3 B4b"], ["G3R", "S3"], queue: ["R5"]);

        var doubled = LevelDocument.Parse("x", LevelScaling.Repeat(text, 2));

        var board = doubled.Root.LevelToGameBoard(new BoardContext())!;
        Assert.Equal(4, board.Grid!.Height);
        Assert.Equal(4, board.Train.CartsNumber);
        Assert.Equal(2, board.Grid.GetGridQueue()!.Size);
        Assert.False(board.Grid[0, 0]!.Blocked);
        // Rows 0 and 1 are the first copy, rows 2 and 3 the second. B4b is blocked from the start;
        // the other three tiles become blocked only in the copy.
        Assert.All(new[] { (2, 0), (2, 1), (3, 0), (3, 1) }, p => Assert.True(board.Grid[p.Item1, p.Item2]!.Blocked));
        // A board with no content at all is refused, not returned unchanged.
        Assert.Throws<ArgumentException>(() => LevelScaling.Repeat("{\"Level\":{\"Board\":{}}}"));
    }

    [Fact]
    public void A_search_that_reaches_its_budget_is_undecided_with_its_own_result_and_exit_status()
    {
        var path = Path.Combine(Root, CheckerProgram.LevelsFolder, "level_25.json");

        var report = LevelCheck.Check(LevelDocument.Load(path), new CheckOptions { Limits = new SearchLimits(NodeBudget: 5) });
        using var output = new StringWriter();
        // The same budget goes in through the command line, so the library's verdict and the
        // program's exit status are tested on the same search limit.
        var code = CheckerProgram.Run([path, "--budget", "5"], output);

        Assert.False(report.Won);
        Assert.True(report.Undecided);
        Assert.Equal(Verdict.Undecided, report.FirstLoss!.Verdict);
        Assert.Equal(5, report.FirstLoss.Nodes);
        Assert.Equal(3, code);
        Assert.Contains(" UNDECIDED ", output.ToString());
        Assert.Contains("reached its budget of 5 positions", output.ToString());
        Assert.DoesNotContain("LOST", output.ToString());
    }

    [Fact]
    public void A_lost_level_outweighs_an_undecided_one_in_the_exit_status()
    {
        // No green tile for the green cart: lost at the first position.
        var lost = _folder.Write("lost/level_1.json", Levels.Flat(["R1 R2 R3"], ["G3G"]));
        var undecided = Path.Combine(Root, CheckerProgram.LevelsFolder, "level_25.json");
        using var output = new StringWriter();

        var code = CheckerProgram.Run([lost, undecided, "--budget", "5", "--no-lint"], output);

        // The undecided level alone would give 3; the lost one brings it to 1, and the summary
        // counts the two apart.
        Assert.Equal(1, code);
        Assert.Contains("1 fault(s) in 2 levels, 1 undecided", output.ToString());
    }
}
