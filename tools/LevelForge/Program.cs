/*
 * Turns level plans into level texts that have passed the checker, run from the command line with
 * the result of Forge.Run as the exit code. Run reads the arguments, selects the plans and calls
 * Make for each one. Make builds a draft, checks its JSON text, measures the ease and returns the
 * first result that fits, or null when the seeds run out. Make writes no files; Run does, and only
 * with --write. Verbose has to be set before Make is called, which Run does while reading the
 * arguments.
 */
using System.Globalization;
using Quorvel.LevelChecker;
using Quorvel.LevelForge;

return Forge.Run(args);

namespace Quorvel.LevelForge
{
    /// <summary>
    /// Makes the game's levels from their plans: for each plan, seeds are tried from the plan's own until the
    /// checker proves the board winnable (every scenario, no faults) and its ease fits the difficulty. Without
    /// --write it only reports; with it, it writes the level texts (only the levels asked for).
    /// </summary>
    public static class Forge
    {
        private const string Usage = """
            Usage: LevelForge [NUMBERS] [--write] [--tries N] [--test-sets]

            NUMBERS: level numbers and ranges (3 7-12); none: every plan. --write writes the texts into
            src/Game/Resources/levels (and testLevels/K for the test sets); --test-sets takes the plans of the
            test level sets instead of the game's levels; --tries N seeds to try per plan (default 400).
            """;

        public static int Run(string[] args)
        {
            var write = false;
            var tests = false;
            var tries = 400;
            var wanted = new HashSet<int>();
            for (var i = 0; i < args.Length; i++)
            {
                switch (args[i])
                {
                    case "--write":
                        write = true;
                        break;
                    case "--test-sets":
                        tests = true;
                        break;
                    case "--tries":
                        tries = int.Parse(args[++i], CultureInfo.InvariantCulture);
                        break;
                    case "--verbose":
                        Verbose = true;
                        break;
                    case "--help":
                        Console.WriteLine(Usage);
                        return 0;
                    default:
                        // An argument that is no known option is read as a number or a range:
                        // "7-12" adds 7 to 12 with both ends included, and "3" uses 3 for both
                        // ends. Several such arguments add up, and the set drops duplicates.
                        var parts = args[i].Split('-');
                        var from = int.Parse(parts[0], CultureInfo.InvariantCulture);
                        var to = parts.Length > 1 ? int.Parse(parts[1], CultureInfo.InvariantCulture) : from;
                        for (var n = from; n <= to; n++)
                        {
                            wanted.Add(n);
                        }

                        break;
                }
            }

            var root = CheckerProgram.FindRepositoryRoot() ?? throw new InvalidOperationException("Quorvel.sln not found");
            // An empty set means that no numbers were given, so every plan of the chosen list is
            // kept. The plans stay in list order, whatever the order of the arguments.
            var plans = (tests ? LevelPlans.TestSets : LevelPlans.Game).Where(p => wanted.Count == 0 || wanted.Contains(p.Number)).ToList();
            var failed = 0;
            foreach (var plan in plans)
            {
                var made = Make(plan, tries);
                if (made is null)
                {
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{plan.Number,4}  NOT MADE ({plan.Note})"));
                    failed++;
                    continue;
                }

                var (seed, text, report, ease) = made.Value;
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{plan.Number,4} d{plan.Difficulty} seed {seed,4} ease {ease,4:0.00} nodes {report.Nodes,7} {report.Summary!.Size,-7} {report.Summary.Tiles,3} tiles  {report.Summary.CartsText,-24} {report.Summary.MechanicsText}"));
                // Each text is written as soon as its plan is made, so a later plan that fails
                // does not undo it. An existing file of the same name is replaced.
                if (write)
                {
                    var folder = plan.TestSet is { } set
                        ? Path.Combine(root, CheckerProgram.TestLevelsFolder, set.ToString(CultureInfo.InvariantCulture))
                        : Path.Combine(root, CheckerProgram.LevelsFolder);
                    Directory.CreateDirectory(folder);
                    File.WriteAllText(Path.Combine(folder, plan.FileName), text);
                }
            }

            // A single plan that could not be made turns the exit code to 1, even though the
            // others were still handled.
            return failed == 0 ? 0 : 1;
        }

        public static bool Verbose { get; set; }

        public static readonly CheckOptions Options = new() { Limits = new SearchLimits(60_000) };

        public static (int Seed, string Text, LevelReport Report, double Ease)? Make(Plan plan, int tries)
        {
            // A hand-written level gets one attempt and only has to pass the check: neither
            // NodeCap nor Fits is applied to it. It is reported with seed 0.
            if (LevelPlans.Fixed.TryGetValue(plan.Number, out var fixedDraft) && plan.TestSet is null)
            {
                var text = fixedDraft().ToJson();
                var document = LevelDocument.Parse(plan.FileName, text);
                var report = LevelCheck.Check(document, Options);
                return report.Passed ? (0, text, report, Ease.Measure(document, Options.Rules, 200, 1)) : null;
            }

            for (var seed = plan.Seed; seed < plan.Seed + tries; seed++)
            {
                LevelDraft draft;
                try
                {
                    draft = Generator.Make(plan, seed);
                }
                catch (LayoutFailedException)
                {
                    // A seed whose layout fails still uses up one of the tries.
                    continue;
                }

                var text = draft.ToJson();
                // The check runs on the parsed text rather than on the draft, so what is proved
                // winnable is the very text that Run writes.
                var document = LevelDocument.Parse(plan.FileName, text);
                var report = LevelCheck.Check(document, Options);
                // A winnable board is still dropped if its check took too many positions: 20,000
                // nodes pass, 20,001 do not.
                if (!report.Passed || report.Nodes > NodeCap)
                {
                    if (Verbose)
                    {
                        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"      seed {seed}: not won ({report.Nodes} nodes, {report.Elapsed.TotalMilliseconds:0} ms) {string.Join("; ", report.Faults)}"));
                    }

                    continue;
                }

                var ease = Ease.Measure(document, Options.Rules, 120, seed);
                if (Verbose)
                {
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"      seed {seed}: won ({report.Nodes} nodes, {report.Elapsed.TotalMilliseconds:0} ms), ease {ease:0.00}"));
                }

                // A board can be too easy as well as too hard. An ease of 0.30 fits level 12 at
                // difficulty 0, but is too low for level 4 and too high for difficulty 1.
                if (Fits(plan, ease))
                {
                    return (seed, text, report, ease);
                }
            }

            return null;
        }

        /// <summary>The ease a level of this difficulty should have.</summary>
        public static bool Fits(Plan plan, double ease) => plan.Difficulty switch
        {
            0 when plan.Number <= 10 => ease >= 0.45,
            0 => ease >= 0.25,
            1 => ease is >= 0.06 and < 0.25,
            2 => ease is >= 0.015 and < 0.1,
            _ => ease < 0.05,
        };

        /// <summary>Positions the checker may need over all scenarios of a level, so CI stays quick.</summary>
        public const long NodeCap = 20_000;
    }
}
