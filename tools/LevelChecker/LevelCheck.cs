using System.Diagnostics;
using System.Globalization;
using BoardMatrix.Game;
using BoardMatrix.GameClasses;

namespace Quorvel.LevelChecker;

/// <summary>What the checker asks of each level.</summary>
public sealed record CheckOptions
{
    public PlayRules Rules { get; init; } = new();

    /// <summary>
    /// Check under both availability rules the scene may set (neighbour unblocking and the path to the top
    /// row); when false, only under the rule of <see cref="Rules"/>.
    /// </summary>
    public bool BothRules { get; init; } = true;

    /// <summary>The rules each level is played under.</summary>
    public IReadOnlyList<PlayRules> RuleSet => BothRules ? [Rules with { PathToTop = false }, Rules with { PathToTop = true }] : [Rules];

    public SearchLimits Limits { get; init; } = new();

    /// <summary>Jump sequences of the jumping blockers each level with blockers must be won in.</summary>
    public int BlockerSeeds { get; init; } = 8;

    /// <summary>With up to this many curtains every way they can start is tried; with more, this many.</summary>
    public int CurtainPatterns { get; init; } = 32;

    public bool Lint { get; init; } = true;

    /// <summary>Each level is checked with its rows, carts and queue repeated this many times (<see cref="LevelScaling"/>).</summary>
    public int Repeat { get; init; } = 1;
}

/// <summary>The verdict on one level: won in every scenario, with the effort it took.</summary>
public sealed class LevelReport
{
    public required LevelDocument? Document { get; init; }

    public required string Name { get; init; }

    public LevelSummary? Summary { get; init; }

    /// <summary>Why the level could not be read; null when it was.</summary>
    public string? ReadError { get; init; }

    public IReadOnlyList<SearchResult> Results { get; init; } = [];

    public List<string> Faults { get; init; } = [];

    public TimeSpan Elapsed { get; init; }

    public bool Won => ReadError is null && Results.Count > 0 && Results.All(r => r.Won);

    /// <summary>No scenario was lost, but the search gave up on one at its budget: whether the level can be won is open.</summary>
    public bool Undecided => ReadError is null && FirstLoss is { Verdict: Verdict.Undecided };

    public bool Passed => Won && Faults.Count == 0;

    /// <summary>The winning line of the first scenario.</summary>
    public IReadOnlyList<Move> Line => Results.FirstOrDefault(r => r.Won)?.Line ?? [];

    public long Nodes => Results.Sum(r => r.Nodes);

    public long Restores => Results.Sum(r => r.Restores);

    /// <summary>The first scenario that was not won (lost or undecided), if any.</summary>
    public SearchResult? FirstLoss => Results.FirstOrDefault(r => !r.Won);
}

public static class LevelCheck
{
    public static LevelReport CheckFile(string path, CheckOptions options)
    {
        var name = Path.GetFileNameWithoutExtension(path);
        LevelDocument document;
        try
        {
            var text = File.ReadAllText(path);
            document = LevelDocument.Parse(path, options.Repeat > 1 ? LevelScaling.Repeat(text, options.Repeat) : text);
        }
        catch (Exception error) when (error is JsonDeserialize.LevelDocumentException or IOException or UnauthorizedAccessException or ArgumentException or Newtonsoft.Json.JsonException)
        {
            return new LevelReport { Document = null, Name = name, ReadError = error.Message };
        }

        return Check(document, options);
    }

    public static LevelReport Check(LevelDocument document, CheckOptions options)
    {
        var watch = Stopwatch.StartNew();
        var results = new List<SearchResult>();
        foreach (var rules in options.RuleSet)
        {
            foreach (var scenario in Scenarios(document, options))
            {
                var named = rules.PathToTop ? scenario with { Name = "path-to-top" + (scenario.Name == "-" ? "" : ", " + scenario.Name) } : scenario;
                // Most scenarios are won by a line that won another one: those lines are played first, and the
                // search starts along the last of them.
                var result = Replayed(document, named, rules, results) ??
                             Solver.Solve(document, named, rules, options.Limits, results.LastOrDefault(r => r.Won)?.Line);
                results.Add(result);
                if (!result.Won)
                {
                    return Report(document, options, results, watch);
                }
            }
        }

        return Report(document, options, results, watch);
    }

    /// <summary>The scenario won by a line that won an earlier one, played as it stands; null when none wins it.</summary>
    private static SearchResult? Replayed(LevelDocument document, Scenario scenario, PlayRules rules, List<SearchResult> earlier)
    {
        var tried = new HashSet<string>();
        for (var i = earlier.Count - 1; i >= 0; i--)
        {
            var line = earlier[i].Line;
            if (!earlier[i].Won || !tried.Add(string.Join(' ', line)))
            {
                continue;
            }

            var session = new PlaySession(document, scenario, rules);
            var moves = 0;
            while (moves < line.Count && session.Apply(line[moves]))
            {
                moves++;
            }

            if (session.Outcome == Outcome.Won)
            {
                return new SearchResult { Scenario = scenario, Rules = rules, Won = true, Line = line.Take(moves).ToList(), Nodes = moves };
            }
        }

        return null;
    }

    private static LevelReport Report(LevelDocument document, CheckOptions options, List<SearchResult> results, Stopwatch watch) =>
        new()
        {
            Document = document,
            Name = document.Name,
            Summary = LevelSummary.Of(document),
            Results = results,
            Faults = options.Lint ? LevelLint.Check(document) : [],
            Elapsed = watch.Elapsed,
        };

    /// <summary>
    /// The scenarios a level must be won in. Curtains open or stay closed at random when a game starts: with k
    /// curtains all 2^k starts are tried when that is at most <see cref="CheckOptions.CurtainPatterns"/>, otherwise
    /// all open, all closed and random starts up to that number. A level with jumping blockers is played with
    /// <see cref="CheckOptions.BlockerSeeds"/> different jump sequences. Both together are paired up.
    /// </summary>
    public static List<Scenario> Scenarios(LevelDocument document, CheckOptions options)
    {
        var board = document.Root.LevelToGameBoard(new BoardContext(new SceneSignals(), new EffectsOverlayState(_ => true)))!;
        var curtains = 0;
        board.Grid?.ForEachCell((_, _, cell) =>
        {
            if (ElementKinds.AsPawn(cell.GetGameElement()) is { WithCurtain: true })
            {
                curtains++;
            }
        });

        var patterns = new List<ulong>();
        if (curtains == 0)
        {
            patterns.Add(0);
        }
        else if (curtains < 63 && (1L << curtains) <= options.CurtainPatterns)
        {
            for (var p = 0UL; p < 1UL << curtains; p++)
            {
                patterns.Add(p);
            }
        }
        else
        {
            var all = curtains >= 64 ? ulong.MaxValue : (1UL << curtains) - 1;
            patterns.Add(0);
            patterns.Add(all);
            var random = new Random(curtains);
            while (patterns.Count < Math.Max(2, options.CurtainPatterns))
            {
                var pattern = (ulong)random.NextInt64() & all;
                if (!patterns.Contains(pattern))
                {
                    patterns.Add(pattern);
                }
            }
        }

        var seeds = board.WithBlockingJumpers ? Enumerable.Range(1, Math.Max(1, options.BlockerSeeds)).ToList() : [1];
        var count = Math.Max(patterns.Count, seeds.Count);
        var scenarios = new List<Scenario>(count);
        for (var i = 0; i < count; i++)
        {
            var pattern = patterns[i % patterns.Count];
            var seed = seeds[i % seeds.Count];
            var parts = new List<string>();
            if (curtains > 0)
            {
                parts.Add("curtains " + CurtainText(pattern, curtains));
            }

            if (board.WithBlockingJumpers)
            {
                parts.Add("jumps " + seed.ToString(CultureInfo.InvariantCulture));
            }

            scenarios.Add(new Scenario(parts.Count == 0 ? "-" : string.Join(", ", parts), pattern, seed));
        }

        return scenarios;
    }

    /// <summary>"oxo": curtain 0 open, 1 closed, 2 open.</summary>
    public static string CurtainText(ulong pattern, int curtains) =>
        new(Enumerable.Range(0, Math.Min(curtains, 64)).Select(i => ((pattern >> i) & 1) == 1 ? 'o' : 'x').ToArray());
}
