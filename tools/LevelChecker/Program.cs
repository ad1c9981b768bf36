/*
 * Turns command-line arguments into options and sets of level files, checks each file in turn and
 * reduces the outcome to a process exit code. Run parses every argument first, then builds the
 * sets from the given paths or the repository's own folders, and only then hands them to
 * CheckSets, so a wrong command line ends with 2 before any level is checked. CheckSets asks
 * LevelCheck for one report a file, prints rows as it goes, and adds folder-wide faults once a
 * set's reports are complete. Failures and undecided levels are counted apart because they lead to
 * different exit codes.
 */
using System.Diagnostics;
using System.Globalization;
using Quorvel.LevelChecker;

// The value returned here becomes the exit status of the process, so scripts can tell the outcomes
// 0 to 3 apart without reading the output.
return CheckerProgram.Run(args, Console.Out);

namespace Quorvel.LevelChecker
{
    /// <summary>
    /// The level checker's command line: checks level files or folders (by default the game's packaged levels
    /// and test level sets), prints one row a level, and answers 0 only when every level can be read, is won in
    /// every scenario and shows no fault.
    /// </summary>
    public static class CheckerProgram
    {
        /// <summary>
        /// Relative to the repository root and written with forward slashes, since it is both
        /// combined into a path and printed as the title of the set.
        /// </summary>
        public const string LevelsFolder = "src/Game/Resources/levels";
        public const string TestLevelsFolder = "src/Game/Resources/testLevels";

        private const string Usage = """
            Usage: LevelChecker [PATH ...] [options]

            Plays every level with the puzzle model and searches for a winning line (free tiles only, no
            boosters, no revives). PATH is a level file or a folder of level files; without one, the game's
            levels (src/Game/Resources/levels) and its test level sets (src/Game/Resources/testLevels/*).

            Options:
              --locked-slots N   ramp slots kept locked at the end of the ramp (default 1: the extra slot)
              --neighbour        only the rule that taking a tile frees its neighbours
              --path-to-top      only the rule that a tile is free when empty cells lead from it to the
                                 top row (without either, every level must be won under both)
              --seeds N          jump sequences of the jumping blockers to win in (default 8)
              --curtains N       curtain starts to win in, at most (default 32)
              --budget N         positions the search may look at per scenario (default 400000)
              --coverage N       every mechanic must appear in N levels of the game's levels folder
                                 (default 3 when no PATH is given, otherwise off)
              --repeat N         check each level with its rows, carts and queue repeated N times, the
                                 repeated rows starting blocked (to see how the search scales; add --no-lint)
              --no-lint          do not report faults of the documents beyond winnability
              --quiet            print only the levels that fail, and the summary
              --help             this text

            Results: won (won*: won, with faults), LOST (no line wins), UNDECIDED (the search reached its budget
            before it could tell; a larger --budget may decide it), UNREAD (the game cannot read the document).
            Exit status: 0 every level won without faults, 1 a level lost, unread or with a fault, 2 a wrong
            command line, 3 no level lost but one or more undecided.

            Cart codes: G3R group of 3 red, S3 set of any rank, S3x2 filled twice, N3=7 set of sevens, R3 run in
            one colour, K4@5 run around a known 5, C3R red run around a known tile, P3R red run of placeholders,
            M3x2 two merges of three. Moves: 2,3 the tile at row 2, column 3; S2,3 the stack there; Q the queue;
            1:2,3 the tile at row 2, column 3 of layer 1.
            """;

        /// <summary>
        /// Returns the exit code instead of ending the process, and writes only to the given
        /// writer, so it can be called from other code with a captured output. Code 2 comes from
        /// here alone; 0, 1 and 3 come from CheckSets, apart from the 0 for the help text.
        /// </summary>
        public static int Run(string[] args, TextWriter output)
        {
            var paths = new List<string>();
            var options = new CheckOptions();
            var rules = new PlayRules();
            var limits = new SearchLimits();
            // Null means the option was not given, which differs from an explicit 0: without a
            // PATH, null later becomes 3, while "--coverage 0" stays 0 and keeps the check off.
            int? coverage = null;
            var quiet = false;
            try
            {
                for (var i = 0; i < args.Length; i++)
                {
                    switch (args[i])
                    {
                        case "--locked-slots":
                            rules = rules with { LockedSlots = Number(args, ref i, 0) };
                            break;
                        case "--path-to-top":
                            rules = rules with { PathToTop = true };
                            // Naming one rule switches off the check under both. If both rule
                            // options are given, the later one wins, because each overwrites
                            // PathToTop and leaves BothRules false.
                            options = options with { BothRules = false };
                            break;
                        case "--neighbour":
                            rules = rules with { PathToTop = false };
                            options = options with { BothRules = false };
                            break;
                        case "--seeds":
                            options = options with { BlockerSeeds = Number(args, ref i, 1) };
                            break;
                        case "--curtains":
                            options = options with { CurtainPatterns = Number(args, ref i, 2) };
                            break;
                        case "--budget":
                            // Number moves i on to the value it read, so the loop's own i++ steps
                            // past it: in "--budget 500 a.json" the next argument looked at is
                            // a.json.
                            limits = new SearchLimits(Number(args, ref i, 1));
                            break;
                        case "--coverage":
                            coverage = Number(args, ref i, 0);
                            break;
                        case "--repeat":
                            options = options with { Repeat = Number(args, ref i, 1) };
                            break;
                        case "--no-lint":
                            options = options with { Lint = false };
                            break;
                        case "--quiet":
                            quiet = true;
                            break;
                        case "--help" or "-h":
                            output.WriteLine(Usage);
                            // Help ends the run at once, whatever paths or options came before it,
                            // but a bad argument standing earlier has already thrown and gives 2.
                            return 0;
                        default:
                            // Only a double dash marks an unknown option. An argument such as "-x"
                            // is taken as a path and is refused later if no such file or folder
                            // exists.
                            if (args[i].StartsWith("--", StringComparison.Ordinal))
                            {
                                throw new ArgumentException("unknown option " + args[i]);
                            }

                            paths.Add(args[i]);
                            break;
                    }
                }
            }
            catch (ArgumentException error)
            {
                // Both the unknown option and a bad number arrive here as ArgumentException, so
                // their messages are written to be read by the user.
                output.WriteLine("LevelChecker: " + error.Message);
                output.WriteLine(Usage);
                return 2;
            }

            // Rules and limits are gathered separately and joined only after the loop, so the
            // order of the options on the command line does not matter. Before this line, options
            // does not yet hold them.
            options = options with { Rules = rules, Limits = limits };
            var sets = new List<LevelSet>();
            if (paths.Count == 0)
            {
                var root = FindRepositoryRoot();
                if (root is null)
                {
                    output.WriteLine("LevelChecker: the repository (Quorvel.sln) was not found; give a level file or folder.");
                    return 2;
                }

                // Added even if the folder is missing: LevelSet.Folder then gives an empty set,
                // which CheckSets counts as a failure. A missing test folder, by contrast, is
                // passed over silently.
                sets.Add(LevelSet.Folder(Path.Combine(root, LevelsFolder), LevelsFolder, LevelSetKind.GameLevels));
                var tests = Path.Combine(root, TestLevelsFolder);
                if (Directory.Exists(tests))
                {
                    // Directory listings come in no guaranteed order; the ordinal sort keeps the
                    // report the same from run to run and independent of culture.
                    foreach (var folder in Directory.GetDirectories(tests).Order(StringComparer.Ordinal))
                    {
                        sets.Add(LevelSet.Folder(folder, TestLevelsFolder + "/" + Path.GetFileName(folder), LevelSetKind.TestLevels));
                    }
                }

                // Fills in the default only where no number was given, and only in this branch, so
                // explicit paths leave the coverage check off unless it is asked for.
                coverage ??= 3;
            }
            else
            {
                foreach (var path in paths)
                {
                    if (Directory.Exists(path))
                    {
                        // The kind decides which folder-wide checks apply: a folder that does not
                        // lie directly in testLevels is held to the rules of the game's levels,
                        // coverage included when it is on.
                        sets.Add(LevelSet.Folder(path, path, IsTestFolder(path) ? LevelSetKind.TestLevels : LevelSetKind.GameLevels));
                    }
                    else if (File.Exists(path))
                    {
                        // Each file becomes a set of its own with the kind Files, so neither the
                        // folder lint nor the coverage check runs for it, even when several files
                        // of one folder are named.
                        sets.Add(new LevelSet(path, LevelSetKind.Files, [path]));
                    }
                    else
                    {
                        output.WriteLine("LevelChecker: no such file or folder: " + path);
                        // One bad path refuses the whole command, including the good paths before
                        // it; nothing has been checked yet at this point.
                        return 2;
                    }
                }
            }

            return CheckSets(sets, options, coverage ?? 0, quiet, output);
        }

        /// <summary>
        /// The failure count mixes three things: one for a level that does not pass, however many
        /// faults it has, one for a set without files, and one for each folder fault. Two failing
        /// levels and three folder faults therefore print as "5 fault(s)".
        /// </summary>
        public static int CheckSets(IReadOnlyList<LevelSet> sets, CheckOptions options, int coverage, bool quiet, TextWriter output)
        {
            var watch = Stopwatch.StartNew();
            var failures = 0;
            var undecided = 0;
            var levels = 0;
            var rule = options.BothRules ? "neighbour and path-to-top rules" : options.Rules.PathToTop ? "path-to-top rule" : "neighbour rule";
            output.WriteLine(Text($"Level checker: {options.Rules.LockedSlots} ramp slot(s) locked, {rule}, no boosters, no revives"));
            output.WriteLine(Header);
            foreach (var set in sets)
            {
                output.WriteLine("-- " + set.Title);
                if (set.Files.Count == 0)
                {
                    output.WriteLine("   no level files");
                    // An empty set counts as a failure, so a mistyped or emptied folder cannot end
                    // in exit code 0.
                    failures++;
                    continue;
                }

                var reports = new List<LevelReport>();
                foreach (var file in set.Files)
                {
                    var report = LevelCheck.CheckFile(file, options);
                    reports.Add(report);
                    levels++;
                    // A level counts as undecided only when it shows no fault. One that is
                    // undecided and also faulty falls through to the failures, so it leads to 1
                    // rather than 3.
                    if (report.Undecided && report.Faults.Count == 0)
                    {
                        undecided++;
                    }
                    else if (!report.Passed)
                    {
                        failures++;
                    }

                    // Quiet mode drops only the rows of passed levels; set titles, coverage counts
                    // and folder faults are still printed.
                    if (!quiet || !report.Passed)
                    {
                        WriteRow(report, output);
                    }
                }

                // Levels that could not be read have no document and are left out of the folder
                // lint; they have already been counted through their own reports.
                var documents = reports.Where(r => r.Document is not null).Select(r => r.Document!).ToList();
                var folderFaults = set.Kind switch
                {
                    LevelSetKind.GameLevels => options.Lint ? LevelLint.CheckLevelsFolder(documents) : [],
                    LevelSetKind.TestLevels => options.Lint ? LevelLint.CheckTestFolder(documents) : [],
                    _ => [],
                };
                // Coverage is independent of the lint option and is judged for each set alone:
                // with two game folders, levels in one do not make up for a mechanic missing in
                // the other.
                if (set.Kind == LevelSetKind.GameLevels && coverage > 0)
                {
                    WriteCoverage(reports, output);
                    folderFaults.AddRange(CoverageFaults(reports, coverage));
                }

                foreach (var fault in folderFaults)
                {
                    output.WriteLine("   FAULT " + fault);
                    failures++;
                }
            }

            var seconds = watch.Elapsed.TotalSeconds;
            // Failures are tested before undecided levels, so a run with one lost and four
            // undecided levels returns 1 and mentions the four only in the summary.
            if (failures > 0)
            {
                output.WriteLine(undecided == 0
                    ? Text($"{failures} fault(s) in {levels} levels; {seconds:0.0} s.")
                    : Text($"{failures} fault(s) in {levels} levels, {undecided} undecided; {seconds:0.0} s."));
                return 1;
            }

            if (undecided > 0)
            {
                output.WriteLine(Text($"{undecided} of {levels} levels undecided: the search reached its budget; {seconds:0.0} s."));
                return 3;
            }

            output.WriteLine(Text($"All {levels} levels are won; {seconds:0.0} s."));
            return 0;
        }

        /// <summary>
        /// The column positions are typed by hand to match the widths in WriteRow's format; a width
        /// changed in one must be changed in the other.
        /// </summary>
        private const string Header = "  lvl file       size      tiles carts                    mechanics                        result    moves scen    nodes     ms  line";

        private static void WriteRow(LevelReport report, TextWriter output)
        {
            var document = report.Document;
            var summary = report.Summary;
            // The order of the tests matters: a read error outranks everything, and a win is
            // looked at before the budget, so UNDECIDED and LOST are left for levels that were
            // read but not won.
            var result = report.ReadError is not null ? "UNREAD" : report.Won ? (report.Faults.Count == 0 ? "won" : "won*") : report.Undecided ? "UNDECIDED" : "LOST";
            // Negative widths align left, positive ones right. An unread level may lack document
            // and summary, and their null values print as blanks that keep the columns in place.
            // The winning line comes last because its length is not limited.
            output.WriteLine(Text($"{document?.LevelNumber,5} {report.Name,-10} {summary?.Size,-9} {summary?.Tiles,5} {Clip(summary?.CartsText ?? "", 24),-24} {Clip(summary?.MechanicsText ?? "", 32),-32} {result,-9} {report.Line.Count,5} {report.Results.Count,4} {report.Nodes,8} {report.Elapsed.TotalMilliseconds,6:0}  {string.Join(' ', report.Line)}"));
            if (report.ReadError is not null)
            {
                output.WriteLine("      cannot be read: " + report.ReadError);
            }

            if (report.FirstLoss is { } loss)
            {
                // Running out of budget proves nothing, so it is worded apart from a search that
                // ended without a winning line.
                var how = loss.BudgetExhausted
                    ? Text($"undecided ({loss.Scenario.Name}): the search reached its budget of {loss.Nodes} positions without a winning line")
                    : Text($"not won ({loss.Scenario.Name}): no winning line in {loss.Nodes} positions");
                // Sorted by count, so the most frequent reason for a line to end is named first.
                var ends = string.Join(", ", loss.DeadEnds.OrderByDescending(e => e.Value).Select(e => Text($"{e.Key} {e.Value}")));
                output.WriteLine(Text($"      {how}; lines ended by {(ends.Length == 0 ? "nothing" : ends)}"));
            }

            foreach (var fault in report.Faults)
            {
                output.WriteLine("      FAULT " + fault);
            }
        }

        private static void WriteCoverage(IReadOnlyList<LevelReport> reports, TextWriter output)
        {
            var counts = LevelSummary.AllMechanics.Select(m => Text($"{m} {reports.Count(r => r.Summary?.Mechanics.Contains(m) == true)}"));
            output.WriteLine("   mechanics (levels using each): " + string.Join(", ", counts));
        }

        /// <summary>
        /// A level counts once for each mechanic it uses, and a level without a summary counts for
        /// none. With a coverage of 3, a mechanic found in 2 levels gives a fault and one found in
        /// 3 does not; a coverage of 0 can give no fault.
        /// </summary>
        public static List<string> CoverageFaults(IReadOnlyList<LevelReport> reports, int coverage) =>
            LevelSummary.AllMechanics
                .Select(m => (Mechanic: m, Count: reports.Count(r => r.Summary?.Mechanics.Contains(m) == true)))
                .Where(m => m.Count < coverage)
                .Select(m => Text($"the mechanic {m.Mechanic} appears in {m.Count} level(s); every mechanic needs {coverage}"))
                .ToList();

        /// <summary>
        /// The mark takes the place of the last character, so the result never exceeds the width:
        /// 30 characters clipped to 24 become the first 23 and "~". The width must be at least 1.
        /// </summary>
        private static string Clip(string text, int width) => text.Length <= width ? text : text[..(width - 1)] + "~";

        private static int Number(string[] args, ref int i, int minimum)
        {
            // NumberStyles.None accepts digits only, so signs, spaces and separators are refused,
            // as is a number too large for an int. A missing value fails the first test before the
            // array is read.
            if (i + 1 >= args.Length || !int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var value) || value < minimum)
            {
                throw new ArgumentException(Text($"{args[i]} needs a whole number of at least {minimum}"));
            }

            // Advanced only on success, so that the error message above can still name the option
            // through args[i].
            i++;
            return value;
        }

        /// <summary>
        /// Looks at the name of the direct parent only. The trailing separator has to go first: for
        /// "testLevels/a/" GetDirectoryName would otherwise return the folder "a" itself, not its
        /// parent. The full path lets a relative path such as "." be judged as well.
        /// </summary>
        private static bool IsTestFolder(string path) =>
            Path.GetFileName(Path.GetDirectoryName(Path.GetFullPath(path).TrimEnd(Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar))) == "testLevels";

        /// <summary>The folder holding Quorvel.sln: from the working folder up, then from the program's folder up.</summary>
        public static string? FindRepositoryRoot()
        {
            // The working folder is tried first, so a program started inside one checkout but
            // built in another checks the levels of the one it was started in.
            foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
            {
                for (var folder = new DirectoryInfo(start); folder is not null; folder = folder.Parent)
                {
                    if (File.Exists(Path.Combine(folder.FullName, "Quorvel.sln")))
                    {
                        return folder.FullName;
                    }
                }
            }

            return null;
        }

        /// <summary>
        /// Taking a FormattableString delays the formatting, so numbers come out the same on every
        /// machine: 1.5 seconds prints as "1.5" even where the local decimal mark is a comma.
        /// </summary>
        private static string Text(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
    }

    public enum LevelSetKind
    {
        /// <summary>The game's levels: files level_1 ... level_N, numbered without gaps.</summary>
        GameLevels,

        /// <summary>A packaged test level set: any file names, each level number once.</summary>
        TestLevels,

        /// <summary>Files named on the command line.</summary>
        Files,
    }

    /// <summary>Level files checked together.</summary>
    public sealed record LevelSet(string Title, LevelSetKind Kind, IReadOnlyList<string> Files)
    {
        /// <summary>The level texts of a folder (.json and .txt), level_2 before level_10.</summary>
        public static LevelSet Folder(string folder, string title, LevelSetKind kind)
        {
            // A missing folder gives an empty list instead of an exception. Extensions are
            // compared by exact case, so "level_1.JSON" is skipped. The ordinal sort on the path
            // settles equal numbers, such as those of level_3.json and level_3.txt.
            var files = Directory.Exists(folder)
                ? Directory.GetFiles(folder)
                    .Where(f => Path.GetExtension(f) is ".json" or ".txt")
                    .OrderBy(f => NumberIn(Path.GetFileNameWithoutExtension(f)))
                    .ThenBy(f => f, StringComparer.Ordinal)
                    .ToList()
                : [];
            return new LevelSet(title, kind, files);
        }

        private static long NumberIn(string name)
        {
            // Joins all ASCII digits of the name, wherever they stand: "level_12" gives 12, and
            // "set2_level_5" gives 25.
            var digits = new string(name.Where(char.IsAsciiDigit).ToArray());
            // Up to 17 digits surely fit a long, so Parse cannot overflow. Names with no digits,
            // or with 18 or more, get the largest value and sort to the end.
            return digits.Length is > 0 and < 18 ? long.Parse(digits, CultureInfo.InvariantCulture) : long.MaxValue;
        }
    }
}
