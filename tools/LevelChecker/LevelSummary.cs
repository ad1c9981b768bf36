/*
 * Reduces a level's board JSON to a row of figures and short texts. Of is the entry point: it
 * gathers the grids into one list, counts tiles cell by cell, then the queue, then turns the
 * train's carts into codes. One set of mechanic names is handed through CountCell, Flags and
 * CartCode, and they add to it as they go, so the result's Mechanics is complete only after all of
 * those passes. Properties of an unexpected type mostly count as absent.
 */
using System.Globalization;
using Newtonsoft.Json.Linq;

namespace Quorvel.LevelChecker;

/// <summary>
/// What a level is made of, read from its document: size, tiles, the carts with their tasks, and the mechanics
/// it uses. The mechanic names are the ones the coverage check counts.
/// </summary>
public sealed class LevelSummary
{
    /// <summary>Every mechanic of the model a level can use, in the order the rows list them.</summary>
    public static readonly IReadOnlyList<string> AllMechanics =
    [
        "group", "set", "set-of-rank", "run", "run-known", "run-colour", "run-placeholder", "merge", "multi-fill",
        "blocked", "hidden", "curtain", "ice", "bomb", "stack", "queue", "jumpers", "layers", "brick", "blocker", "joker",
    ];

    public string Size { get; private init; } = "";

    public int Width { get; private init; }

    public int Height { get; private init; }

    /// <summary>
    /// Zero for a flat board, even though its one grid is counted like a layer.
    /// </summary>
    public int Layers { get; private init; }

    /// <summary>Tiles on the grid (or the layers), in stacks and in the queue.</summary>
    public int Tiles { get; private init; }

    public int RampSize { get; private init; }

    public IReadOnlyList<string> Carts { get; private init; } = [];

    public IReadOnlySet<string> Mechanics { get; private init; } = new HashSet<string>();

    public string CartsText => string.Join(" ", Carts);

    /// <summary>
    /// Filtering the fixed list, not the set, gives a stable order: a set filled with "ice" and
    /// then "run" prints "run,ice". A name missing from AllMechanics would be dropped here without
    /// notice, so a new mechanic has to be added there too.
    /// </summary>
    public string MechanicsText => string.Join(",", AllMechanics.Where(Mechanics.Contains));

    public static LevelSummary Of(LevelDocument document)
    {
        // With no board the empty object lets every lookup below fall through, giving size "0x0",
        // no tiles and no carts.
        var board = document.BoardJson ?? new JObject();
        var mechanics = new HashSet<string>();
        var tiles = 0;
        // The type is tested before the value is read, so a missing or textual BoardType means a
        // flat board.
        var layered = board["BoardType"]?.Type == JTokenType.Integer && board["BoardType"]!.Value<int>() == 1;
        var grids = new List<JArray>();
        if (layered)
        {
            mechanics.Add("layers");
            foreach (var layer in board["GridLayers"]?["Grid"] as JArray ?? [])
            {
                if (layer is JArray rows)
                {
                    grids.Add(rows);
                }
            }
        }
        else if (board["Grid"] is JArray rows)
        {
            // A flat board becomes a list of one grid, so the counting and size code below serves
            // both shapes.
            grids.Add(rows);
        }

        foreach (var rows in grids)
        {
            foreach (var cell in Cells(rows))
            {
                tiles += CountCell(cell, mechanics, onFlatGrid: !layered);
            }
        }

        if (board["GridQueue"] is JArray { Count: > 0 } queue)
        {
            mechanics.Add("queue");
            foreach (var cell in queue.OfType<JObject>())
            {
                // Queue tiles add to the total, but curtain, ice and bomb flags on them are not
                // looked at.
                tiles += CountCell(cell, mechanics, onFlatGrid: false);
            }
        }

        if (board["JumpingBlockers"]?["JumpingBlockersCount"] is { Type: JTokenType.Integer } jumpers && jumpers.Value<int>() > 0)
        {
            mechanics.Add("jumpers");
        }

        var carts = new List<string>();
        foreach (var entry in board["Train"] as JArray ?? [])
        {
            // Train entries without a cart object are skipped, so Carts can be shorter than the
            // train array.
            if (entry?["Cart"] is JObject cart)
            {
                carts.Add(CartCode(cart, mechanics));
            }
        }

        // Width comes from the first row of the first grid alone; rows or layers of another length
        // don't change it. Two layers of 6 rows by 8 cells give "8x6/2L".
        var width = grids.Count > 0 ? (grids[0].FirstOrDefault() as JArray)?.Count ?? 0 : 0;
        var height = grids.Count > 0 ? grids[0].Count : 0;
        return new LevelSummary
        {
            Width = width,
            Height = height,
            Layers = layered ? grids.Count : 0,
            Size = layered
                ? string.Create(CultureInfo.InvariantCulture, $"{width}x{height}/{grids.Count}L")
                : string.Create(CultureInfo.InvariantCulture, $"{width}x{height}"),
            Tiles = tiles,
            RampSize = board["Ramp"]?["Size"]?.Type == JTokenType.Integer ? board["Ramp"]!["Size"]!.Value<int>() : 0,
            Carts = carts,
            Mechanics = mechanics,
        };
    }

    public static IEnumerable<JObject> Cells(JArray rows) => rows.OfType<JArray>().SelectMany(row => row.OfType<JObject>());

    /// <summary>
    /// Returns how many tiles the cell holds and notes its mechanics on the way: 0 for bricks,
    /// blockers and unknown elements, 1 for a single tile, and for a stack the sum over its
    /// contents.
    /// </summary>
    private static int CountCell(JObject cell, HashSet<string> mechanics, bool onFlatGrid)
    {
        var element = (string?)cell["Element"] ?? "Empty";
        switch (element)
        {
            case "Brick":
                mechanics.Add("brick");
                return 0;
            case "Blocker":
                mechanics.Add("blocker");
                return 0;
            case "Joker":
                mechanics.Add("joker");
                Flags(cell, mechanics, onFlatGrid: false);
                return 1;
            case "Stack":
                mechanics.Add("stack");
                // The stack itself is not a tile. One holding three pawns returns 3, and an empty
                // one returns 0 yet still marks "stack".
                var count = 0;
                foreach (var tile in cell["Pawns"] as JArray ?? [])
                {
                    if (tile is JObject stacked)
                    {
                        count += CountCell(stacked, mechanics, onFlatGrid: false);
                    }
                }

                return count;
            case "PawnUnknown":
                mechanics.Add("hidden");
                Flags(cell, mechanics, onFlatGrid: false);
                return 1;
            case "Pawn":
                // A hidden tile can be written two ways, as its own element or as a pawn with this
                // flag; both end up as "hidden".
                if (Flag(cell, "Unknown"))
                {
                    mechanics.Add("hidden");
                }

                Flags(cell, mechanics, onFlatGrid);
                return 1;
            default:
                return 0;
        }
    }

    private static void Flags(JObject cell, HashSet<string> mechanics, bool onFlatGrid)
    {
        if (Flag(cell, "blocked"))
        {
            mechanics.Add("blocked");
        }

        // Only plain pawns lying directly on a flat grid get past this point; for jokers, stacked,
        // queued and layered tiles just "blocked" is noted.
        if (!onFlatGrid)
        {
            return;
        }

        foreach (var (key, name) in new[] { ("Curtain", "curtain"), ("Ice", "ice"), ("Bomb", "bomb") })
        {
            if (Flag(cell, key))
            {
                mechanics.Add(name);
            }
        }
    }

    /// <summary>A flag of a cell, found with or without regard to letter case as the game's reader does.</summary>
    public static bool Flag(JObject cell, string key)
    {
        // The exact name wins, and the slower scan runs only when it is absent. A property present
        // with a JSON null still counts as found, so no other spelling is tried and the flag is
        // false.
        var token = cell[key] ?? cell.Properties().FirstOrDefault(p => string.Equals(p.Name, key, StringComparison.OrdinalIgnoreCase))?.Value;
        return token?.Type == JTokenType.Boolean && token.Value<bool>();
    }

    /// <summary>
    /// A short code of a cart: "G3R" a group of three red, "S3" a set of any rank, "S3x2" filled twice,
    /// "N3=7" a set of sevens, "R3" a run in one colour, "K4@5" a run around a known 5, "C3R" a red run around a
    /// known tile, "P3R" a red run of placeholders, "M3x2" two merges of three.
    /// </summary>
    public static string CartCode(JObject cart, HashSet<string>? mechanics = null)
    {
        var size = cart["Size"]?.Type == JTokenType.Integer ? cart["Size"]!.Value<int>() : 0;
        var type = cart["Task"]?["Type"];
        var name = (string?)type?["TypeName"] ?? "?";
        var parameters = type?["TaskParameters"] as JObject;
        var elements = cart["Task"]?["Elements"] as JArray ?? [];
        var count = parameters?["Count"]?.Type == JTokenType.Integer ? parameters["Count"]!.Value<int>() : (int?)null;
        var colour = ColourLetter((string?)parameters?["Group"]);
        // A count of 1 or none leaves the suffix empty, so "S3" means one fill and "S3x2" two.
        var fills = count is > 1 ? "x" + count.Value.ToString(CultureInfo.InvariantCulture) : "";
        // The first pawn among the task's elements is the known tile; it supplies the rank after
        // "@" and separates "C" codes from "P" codes.
        var known = elements.OfType<JObject>().FirstOrDefault(e => (string?)e["Element"] == "Pawn");
        string code;
        string mechanic;
        switch (name)
        {
            case "Group":
                (code, mechanic) = ($"G{size}{colour}", "group");
                break;
            case "RankNumberSet":
                (code, mechanic) = ($"N{size}={parameters?["RankNumber"]}", "set-of-rank");
                break;
            case "AnyRankNumberSet":
                (code, mechanic) = ($"S{size}{fills}", "set");
                break;
            case "Run":
                (code, mechanic) = ($"K{size}@{known?["Rank"]}", "run-known");
                break;
            case "RunOneGroup" when known is not null:
                (code, mechanic) = ($"C{size}{colour}", "run-colour");
                break;
            // Reached only when no known pawn was found, because the guarded case above is tested
            // first.
            case "RunOneGroup":
                (code, mechanic) = ($"P{size}{colour}", "run-placeholder");
                break;
            case "RunAnyGroup":
                (code, mechanic) = ($"R{size}{fills}", "run");
                break;
            // Uses the raw count instead of the suffix, so a single merge of three reads "M3x1".
            case "Match3AnyGroup":
                (code, mechanic) = ($"M{parameters?["MatchOf"]}x{count}", "merge");
                break;
            // An unrecognised task stays visible in the code, while the empty mechanic keeps it
            // out of the set.
            default:
                (code, mechanic) = ("?" + name, "");
                break;
        }

        if (mechanics is not null)
        {
            if (mechanic.Length > 0)
            {
                mechanics.Add(mechanic);
            }

            // The suffix is computed for every task type, so the name check keeps a repeated merge
            // from being marked as multi-fill.
            if (fills.Length > 0 && name is "AnyRankNumberSet" or "RunAnyGroup")
            {
                mechanics.Add("multi-fill");
            }
        }

        return code;
    }

    /// <summary>
    /// Black takes K because B is Blue. An absent or unlisted colour adds nothing, so such a group
    /// of three is just "G3".
    /// </summary>
    private static string ColourLetter(string? colour) => colour switch
    {
        "Red" => "R",
        "Green" => "G",
        "Black" => "K",
        "Blue" => "B",
        _ => "",
    };
}
