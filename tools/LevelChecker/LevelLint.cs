/*
 * Turns level documents into lists of readable fault texts; an empty list means nothing was found.
 * Check walks one document from its root numbers through board, ramp and jumpers to carts, and
 * passes its growing list to CheckStack and CheckTileFlags, which append to it. CheckLevelsFolder
 * and CheckTestFolder compare documents with one another instead and do not run the
 * single-document checks. No state is kept between calls, so the entry points can be called in any
 * order.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Newtonsoft.Json.Linq;

namespace Quorvel.LevelChecker;

/// <summary>
/// Faults of a level document that the game would not report but a player would meet: numbers the level store
/// would file wrongly, boards larger than a phone held upright shows, carts without art, tiles that can never
/// be taken, flags the reader drops, stacks the board view cannot draw.
/// </summary>
public static partial class LevelLint
{
    /// <summary>
    /// Limits are inclusive: a value equal to a maximum or minimum passes. The flat grid uses this
    /// width; a layer has its own, wider one, but both share MaxHeight.
    /// </summary>
    public const int MaxWidth = 7;
    public const int MaxHeight = 9;
    public const int MaxLayerWidth = 8;
    public const int MaxLayers = 3;
    public const int MinRamp = 5;
    public const int MaxRamp = 7;
    public const int MaxCarts = 8;
    public const int MaxQueue = 7;
    public const int MaxStack = 9;
    public const int MaxJumpers = 2;

    /// <summary>
    /// Group 1 holds the digits, which CheckLevelsFolder parses as the file number. The anchors
    /// reject names with anything around the pattern, such as "my_level_3".
    /// </summary>
    [GeneratedRegex(@"^level_(\d+)$")]
    private static partial Regex LevelFileName();

    [GeneratedRegex(@"^S\d+$")]
    private static partial Regex StackName();

    /// <summary>The faults of one document on its own.</summary>
    public static List<string> Check(LevelDocument document)
    {
        var faults = new List<string>();
        // Version is null when the member is missing or not an integer, and the negated pattern
        // catches null as well as 0 and below.
        if (document.Version is not (>= 1))
        {
            faults.Add("no \"Version\" of 1 or more at the root (the level store keeps it with the level)");
        }

        if (document.LevelNumber < 1)
        {
            faults.Add("\"LevelNumber\" is not a level number (1 or more)");
        }

        var difficulty = document.Json["Level"]?["LevelDifficulty"];
        // A missing difficulty is accepted. The type is tested before the value is read, so the
        // text "2" is reported rather than converted to a number.
        if (difficulty is not null && (difficulty.Type != JTokenType.Integer || difficulty.Value<int>() is < 0 or > 3))
        {
            faults.Add("\"LevelDifficulty\" must be 0, 1, 2 or 3");
        }

        var board = document.BoardJson;
        // Every later check reads the board, so the faults found so far are returned when there is
        // none.
        if (board is null)
        {
            return faults;
        }

        var summary = LevelSummary.Of(document);
        // A board is measured either as layers or as a flat grid, never both; the ramp, jumper and
        // cart checks further down apply to either kind.
        if (summary.Layers > 0)
        {
            if (summary.Layers > MaxLayers)
            {
                faults.Add(Text($"{summary.Layers} layers; at most {MaxLayers} fit the screen"));
            }

            foreach (var layer in board["GridLayers"]?["Grid"] as JArray ?? [])
            {
                // An 8x9 layer passes, while 9x9 or 8x10 is reported, once for each layer that is
                // too large.
                if (layer is JArray rows && (Width(rows) > MaxLayerWidth || rows.Count > MaxHeight))
                {
                    faults.Add(Text($"a layer of {Width(rows)}x{rows.Count}; a layer fits the screen up to {MaxLayerWidth}x{MaxHeight}"));
                }

                if (layer is JArray layerRows)
                {
                    foreach (var cell in LevelSummary.Cells(layerRows))
                    {
                        CheckTileFlags(cell, "a tile of a layer", faults, overlaysAllowed: false);
                    }
                }
            }
        }
        else if (board["Grid"] is JArray grid)
        {
            if (Width(grid) > MaxWidth || grid.Count > MaxHeight)
            {
                faults.Add(Text($"a grid of {Width(grid)}x{grid.Count}; the screen shows up to {MaxWidth}x{MaxHeight}"));
            }

            // One set serves the whole grid, so that a name used by two distant stacks is still
            // noticed.
            var stackNames = new HashSet<string>();
            foreach (var cell in LevelSummary.Cells(grid))
            {
                if ((string?)cell["Element"] == "Stack")
                {
                    CheckStack(cell, stackNames, faults);
                }
            }

            if (board["GridQueue"] is JArray queue)
            {
                if (queue.Count > MaxQueue)
                {
                    faults.Add(Text($"a queue of {queue.Count} tiles; the strip shows up to {MaxQueue}"));
                }

                foreach (var cell in queue.OfType<JObject>())
                {
                    CheckTileFlags(cell, "a queue tile", faults, overlaysAllowed: false);
                }
            }
        }

        if (summary.RampSize is < MinRamp or > MaxRamp)
        {
            faults.Add(Text($"a ramp of {summary.RampSize}; ramps of {MinRamp} to {MaxRamp} slots fit the screen"));
        }

        if (board["JumpingBlockers"]?["JumpingBlockersCount"] is { Type: JTokenType.Integer } jumpers && jumpers.Value<int>() > MaxJumpers)
        {
            faults.Add(Text($"{jumpers.Value<int>()} jumping blockers; the game knows when up to {MaxJumpers} may jump"));
        }

        // Train entries without a cart object are dropped first, so the limit counts carts and not
        // entries.
        var carts = (board["Train"] as JArray ?? []).Select(entry => entry?["Cart"]).OfType<JObject>().ToList();
        if (carts.Count > MaxCarts)
        {
            faults.Add(Text($"{carts.Count} carts; the train shows up to {MaxCarts}"));
        }

        foreach (var cart in carts)
        {
            // A missing or non-integer size becomes 0, which neither kind of cart allows, so it is
            // reported below.
            var size = cart["Size"]?.Type == JTokenType.Integer ? cart["Size"]!.Value<int>() : 0;
            var merge = (string?)cart["Task"]?["Type"]?["TypeName"] == "Match3AnyGroup";
            // A merge cart passes only with size 1, any other cart only with 3 or 4: size 3 is a
            // fault on a merge cart and right on the rest.
            if (merge ? size != 1 : size is < 3 or > 4)
            {
                faults.Add(Text($"cart {LevelSummary.CartCode(cart)} has {size} seats; carts are drawn with 3 or 4 (a merge cart with 1)"));
            }
        }

        return faults;
    }

    private static void CheckStack(JObject stack, HashSet<string> names, List<string> faults)
    {
        var name = (string?)stack["Name"] ?? "";
        // A missing name is read as empty and fails the pattern, which needs a digit. Only
        // well-formed names reach the set, so each badly named stack gets this fault and never the
        // duplicate one.
        if (!StackName().IsMatch(name))
        {
            faults.Add("a stack named \"" + name + "\"; the board view draws only stacks named S and a number");
        }
        else if (!names.Add(name))
        {
            faults.Add("two stacks named " + name + "; the board view draws a name once");
        }

        var tiles = stack["Pawns"] as JArray ?? [];
        if (tiles.Count > MaxStack)
        {
            faults.Add(Text($"a stack of {tiles.Count} tiles; its badge shows up to {MaxStack}"));
        }

        foreach (var tile in tiles.OfType<JObject>())
        {
            CheckTileFlags(tile, "a stacked tile", faults, overlaysAllowed: false);
        }
    }

    /// <summary>
    /// The what text opens each message and also selects a rule, as the blocked test compares it
    /// with a literal.
    /// </summary>
    private static void CheckTileFlags(JObject cell, string what, List<string> faults, bool overlaysAllowed)
    {
        if (!overlaysAllowed)
        {
            foreach (var key in new[] { "Curtain", "Ice", "Bomb" })
            {
                if (LevelSummary.Flag(cell, key))
                {
                    faults.Add(what + " carries \"" + key + "\", which only tiles of the flat grid keep");
                }
            }
        }

        // Layer tiles are exempt from this test. The exemption depends on the exact wording passed
        // by the layer loop in Check, so both texts must change together.
        if (what != "a tile of a layer" && LevelSummary.Flag(cell, "blocked"))
        {
            faults.Add(what + " is blocked and can never be taken");
        }
    }

    /// <summary>
    /// The faults of a folder of the game's levels: the level store copies "levels/level_" + n from 1 up and stops
    /// at the first missing number, and files each text under its own "LevelNumber".
    /// </summary>
    public static List<string> CheckLevelsFolder(IReadOnlyList<LevelDocument> documents)
    {
        var faults = new List<string>();
        var numbers = new Dictionary<int, string>();
        foreach (var document in documents)
        {
            var match = LevelFileName().Match(document.Name);
            // A name that does not match is left out of numbers, so it neither fills a gap nor
            // counts as a duplicate.
            if (!match.Success)
            {
                faults.Add(document.Name + ": the level store reads only files named level_ and a number");
                continue;
            }

            var fileNumber = int.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture);
            if (fileNumber != document.LevelNumber)
            {
                faults.Add(Text($"{document.Name}: its \"LevelNumber\" is {document.LevelNumber}, so the store files it as that level"));
            }

            // The first document keeps the number and is named in the fault of a later one. Names
            // are compared by value: level_7 and level_07 are both 7.
            if (!numbers.TryAdd(fileNumber, document.Name))
            {
                faults.Add(Text($"{document.Name}: level {fileNumber} comes twice ({numbers[fileNumber]})"));
            }
        }

        // Max throws on an empty sequence, hence the guard for a folder without any matching name.
        if (numbers.Count > 0)
        {
            var last = numbers.Keys.Max();
            // Only the lowest gap is found: files 1, 2, 4 and 6 give 3. With no gap the default is
            // 0, which cannot be mistaken for a missing number because the range starts at 1.
            var missing = Enumerable.Range(1, last).FirstOrDefault(n => !numbers.ContainsKey(n));
            if (missing > 0)
            {
                faults.Add(Text($"level_{missing} is missing: the store stops copying there, so the levels after it are never played"));
            }
        }

        return faults;
    }

    /// <summary>The faults of a folder of test levels: the test mode files each under its "LevelNumber" and stops at a second one.</summary>
    public static List<string> CheckTestFolder(IReadOnlyList<LevelDocument> documents)
    {
        var faults = new List<string>();
        // Each repeated number yields one fault listing all its documents, even when there are
        // three or more.
        foreach (var group in documents.GroupBy(d => d.LevelNumber).Where(g => g.Count() > 1))
        {
            faults.Add(Text($"level {group.Key} comes twice ({string.Join(", ", group.Select(d => d.Name))}); the test mode stops at the second"));
        }

        return faults;
    }

    /// <summary>
    /// Only the first row is measured; an empty grid, or a first row that is not an array, has
    /// width 0.
    /// </summary>
    private static int Width(JArray rows) => (rows.FirstOrDefault() as JArray)?.Count ?? 0;

    /// <summary>
    /// Taking a FormattableString delays the formatting, so numbers come out the same under every
    /// system culture.
    /// </summary>
    private static string Text(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
