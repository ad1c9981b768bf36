/*
 * Tests the level checker from two sides: CheckerProgram.Run on files in a temporary folder,
 * judged by exit code and printed text, and LevelCheck.Check on JSON held in memory, judged by its
 * report. Levels are small boards from Levels.Flat, built so that the outcome can be worked out by
 * hand. Several tests replay a reported line in a PlaySession, so that a win is confirmed by
 * playing it and not just by the report.
 */
using Quorvel.LevelChecker;

namespace Quorvel.Tools.Tests;

public sealed class CheckerTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so files written by one test are
    /// not seen by another.
    /// </summary>
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private (int Code, string Output) RunChecker(params string[] args)
    {
        using var output = new StringWriter();
        var code = CheckerProgram.Run(args, output);
        return (code, output.ToString());
    }

    /// <summary>
    /// Parses the text directly, so the file name is just a label and nothing is written to disk.
    /// Tests concerned with winning alone turn lint off.
    /// </summary>
    private static LevelReport Check(string json, bool lint = true) =>
        LevelCheck.Check(LevelDocument.Parse("level_1.json", json), new CheckOptions { Lint = lint });

    [Fact]
    public void A_winnable_level_is_won_and_its_line_replays_to_a_win()
    {
        var json = Levels.Flat(["R1 G2 R3", "R4 G5 G6"], ["G3R", "G3G"]);
        var (code, output) = RunChecker(_folder.Write("level_1.json", json));

        Assert.Equal(0, code);
        Assert.Contains(" won ", output);
        var report = Check(json);
        Assert.True(report.Passed);
        // The session needs the scenario and rules the line was found under; with others, a move
        // might be refused or lead to another outcome.
        var session = new PlaySession(report.Document!, report.Results[0].Scenario, report.Results[0].Rules);
        Assert.All(report.Line, move => Assert.True(session.Apply(move)));
        Assert.Equal(Outcome.Won, session.Outcome);
    }

    [Fact]
    public void A_level_that_cannot_be_won_fails_the_run()
    {
        // Each red lies under a green; taking three greens to reach the reds leaves room for one red only.
        var json = Levels.Flat(["G1 G2 G3 G4 G5", "R1b K9b R2b K9b R3b"], ["G3R"]);
        var (code, output) = RunChecker(_folder.Write("level_1.json", json));

        Assert.Equal(1, code);
        Assert.Contains("LOST", output);
        Assert.Contains("short of room", output);
        var report = Check(json);
        Assert.False(report.Won);
        // The loss must come from a finished search, not from one that ran out of budget.
        Assert.False(report.FirstLoss!.BudgetExhausted);
    }

    /// <summary>
    /// The rows cover an unknown group name, a missing board, a missing level and text that is not
    /// JSON. Each must end as a reported UNREAD with exit code 1, not as an exception.
    /// </summary>
    [Theory]
    [InlineData("{\"Version\":1,\"Level\":{\"LevelNumber\":1,\"Board\":{\"Grid\":[[{\"Element\":\"Pawn\",\"Group\":\"Pink\"}]]}}}", "Cannot unmarshal type Group")]
    [InlineData("{\"Version\":1,\"Level\":{\"LevelNumber\":1}}", "\"Board\"")]
    [InlineData("{\"Version\":1,\"Levels\":[]}", "no \"Level\"")]
    [InlineData("not json", "cannot be read")]
    public void A_level_the_game_cannot_read_fails_the_run(string json, string message)
    {
        var (code, output) = RunChecker(_folder.Write("level_1.json", json));

        Assert.Equal(1, code);
        Assert.Contains("UNREAD", output);
        Assert.Contains(message, output);
    }

    [Fact]
    public void A_level_won_only_when_its_curtain_happens_to_start_open_is_not_won()
    {
        // The only tile is under a curtain: closed at the start, nothing else can be tapped to open it.
        var report = Check(Levels.Flat(["R1c"], ["G1R"]), lint: false);

        // One curtain gives two scenarios, starting open and starting closed. Losing one of them
        // is enough for the level to count as not won.
        Assert.Equal(2, LevelCheck.Scenarios(report.Document!, new CheckOptions()).Count);
        Assert.False(report.Won);
        Assert.Contains("curtains x", report.FirstLoss!.Scenario.Name);
    }

    /// <summary>
    /// One ramp slot is locked by default, so size 6 leaves five, room for the waiting red and the
    /// four greens of a cart. Size 5 leaves four, and the ramp fills before a green cart can.
    /// </summary>
    [Theory]
    [InlineData(6, true)]
    [InlineData(5, false)]
    public void A_lit_bomb_must_be_taken_within_four_taps(int ramp, bool winnable)
    {
        // Eight greens fill two carts; the red bomb must go to the ramp early and wait there for the red cart.
        var report = Check(Levels.Flat(["G1 G2 G3 G4 R1m G5 G6 G7", "G8 R2 R3 . . . . ."], ["G4G", "G4G", "G3R"], ramp: ramp), lint: false);

        Assert.Equal(winnable, report.Won);
        if (winnable)
        {
            // The bomb lies in row 0, column 4; an index of 0 to 3 in the line means it is among
            // the first four taps.
            Assert.InRange(report.Line.ToList().IndexOf(new Move(MoveKind.Grid, 0, 4)), 0, 3);
        }
        else
        {
            Assert.Contains(report.FirstLoss!.DeadEnds.Keys, reason => reason is "bomb" or "ramp full");
        }
    }

    [Fact]
    public void The_queue_must_be_used_before_the_grid_runs_out()
    {
        // Tiles in the queue do not count as tiles left: emptying the grid first loses a second later.
        var report = Check(Levels.Flat(["R1 R2"], ["G3R"], queue: ["R3"]), lint: false);

        Assert.True(report.Won);
        Assert.Equal(new Move(MoveKind.Queue, 0, 0), report.Line[0]);
        // Replays the wrong order on purpose: both grid tiles are tapped while the queue still
        // holds the red 3, and the second tap ends the game.
        var session = new PlaySession(report.Document!, Scenario.Default, new PlayRules());
        session.Apply(new Move(MoveKind.Grid, 0, 0));
        session.Apply(new Move(MoveKind.Grid, 0, 1));
        Assert.Equal(Outcome.NoTilesLeft, session.Outcome);
    }

    [Fact]
    public void A_level_with_jumping_blockers_is_won_in_every_jump_sequence_and_each_line_replays()
    {
        var json = Levels.Flat(["R1 G2 R3 B4", "R4 G5 G6 B7", "K1 K2 K3 B8"], ["G3R", "G3G", "G3K"], ramp: 6, jumpers: 1);
        var report = Check(json);

        Assert.True(report.Won);
        // Eight jump sequences, each under two availability rules, make 16 results, half of them
        // with PathToTop.
        Assert.Equal(16, report.Results.Count);
        Assert.Equal(8, report.Results.Count(r => r.Rules.PathToTop));
        foreach (var result in report.Results)
        {
            var session = new PlaySession(report.Document!, result.Scenario, result.Rules);
            Assert.All(result.Line, move => Assert.True(session.Apply(move)));
            Assert.Equal(Outcome.Won, session.Outcome);
        }
    }

    [Fact]
    public void A_level_must_be_won_under_both_availability_rules()
    {
        // Nothing is marked blocked, but under the path-to-top rule each red waits for the green above it.
        var json = Levels.Flat(["G1 G2 G3 G4 G5", "R1 G6 R2 G7 R3"], ["G3R"]);

        // Check leaves BothRules at its default, which includes path-to-top; the second call
        // switches that off, so the difference in outcome comes from the rule alone.
        var both = Check(json);
        var neighbour = LevelCheck.Check(LevelDocument.Parse("x", json), new CheckOptions { BothRules = false });

        Assert.False(both.Won);
        Assert.StartsWith("path-to-top", both.FirstLoss!.Scenario.Name, StringComparison.Ordinal);
        Assert.True(neighbour.Won);
    }

    [Fact]
    public void The_extra_ramp_slot_stays_locked_unless_told()
    {
        // The fourth green lies under a red: the red and four greens must stand on the ramp together.
        var json = Levels.Flat(["R1 R2 G1 G2 G3", "G4b R3b . . ."], ["G4G", "G3R"], ramp: 5);

        // Five tiles must stand together, but with a slot locked a ramp of 5 holds four.
        // LockedSlots: 0 frees the fifth, and the same level is won.
        Assert.False(Check(json, lint: false).Won);
        Assert.True(LevelCheck.Check(LevelDocument.Parse("x", json), new CheckOptions { Lint = false, Rules = new PlayRules(LockedSlots: 0) }).Won);
    }

    [Fact]
    public void A_folder_of_game_levels_must_be_numbered_from_one_without_gaps()
    {
        _folder.Write("level_1.json", Levels.Flat(["R1 R2 R3"], ["G3R"], number: 1));
        _folder.Write("level_3.json", Levels.Flat(["R1 R2 R3"], ["G3R"], number: 3));
        _folder.Write("level_4.json", Levels.Flat(["R1 R2 R3"], ["G3R"], number: 7));

        // The folder is passed, not a file, so the levels are judged as a set. Files 1, 3 and 4
        // leave 2 missing, and level_4 holds the number 7 inside.
        var (code, output) = RunChecker(_folder.Path);

        Assert.Equal(1, code);
        Assert.Contains("level_2 is missing", output);
        Assert.Contains("level_4: its \"LevelNumber\" is 7", output);
    }

    [Theory]
    [InlineData("{\"Element\":\"Stack\",\"Name\":\"Top\",\"Pawns\":[{\"Element\":\"Pawn\",\"Group\":\"Red\",\"Rank\":1}]}", "draws only stacks named S")]
    [InlineData("{\"Element\":\"Stack\",\"Name\":\"S1\",\"Pawns\":[{\"Element\":\"Pawn\",\"Group\":\"Red\",\"Rank\":1,\"blocked\":true}]}", "can never be taken")]
    public void Faults_a_player_would_meet_are_reported(string cell, string fault)
    {
        // Swaps out the fourth red, which the cart of three does not need, so the level is still
        // won and fails through the fault alone. The text must match what Levels writes exactly,
        // or nothing is replaced and no fault appears.
        var json = Levels.Flat(["R1 R2 R3 R4"], ["G3R"]).Replace("{\"Element\":\"Pawn\",\"Group\":\"Red\",\"Rank\":4}", cell, StringComparison.Ordinal);
        var report = Check(json);

        Assert.True(report.Won);
        Assert.False(report.Passed);
        Assert.Contains(report.Faults, f => f.Contains(fault, StringComparison.Ordinal));
    }

    [Fact]
    public void Lint_reports_boards_too_large_for_the_screen_and_carts_without_art()
    {
        // Eight tiles in one row break the grid limit, the ramp of 8 breaks the ramp limit, and
        // the first cart has two seats, so one level shows all three faults.
        var wide = string.Join(' ', Enumerable.Range(1, 8).Select(r => "R" + r));
        var report = Check(Levels.Flat([wide], ["G2R", "G3R"], ramp: 8));

        Assert.Contains(report.Faults, f => f.Contains("a grid of 8x1", StringComparison.Ordinal));
        Assert.Contains(report.Faults, f => f.Contains("a ramp of 8", StringComparison.Ordinal));
        Assert.Contains(report.Faults, f => f.Contains("G2R has 2 seats", StringComparison.Ordinal));
    }

    [Fact]
    public void Coverage_names_each_mechanic_used_by_too_few_levels()
    {
        var reports = new[] { Check(Levels.Flat(["R1 R2 R3"], ["G3R"])), Check(Levels.Flat(["R1 R2 R3b"], ["G3R"])) };

        // With a minimum of 2, group is used by both levels and passes, blocked by one, and layers
        // by none, which must still be listed with a count of 0.
        var faults = CheckerProgram.CoverageFaults(reports, 2);

        Assert.DoesNotContain(faults, f => f.Contains("mechanic group ", StringComparison.Ordinal));
        Assert.Contains(faults, f => f.Contains("mechanic blocked appears in 1 level(s)", StringComparison.Ordinal));
        Assert.Contains(faults, f => f.Contains("mechanic layers appears in 0 level(s)", StringComparison.Ordinal));
    }
}
