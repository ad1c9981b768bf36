/*
 * Holds a level in memory while it is built and turns it into the text of a level document. The
 * classes are plain mutable containers: a LevelDraft owns the grids of CellDraft, the queue and
 * the carts, and TileDraft objects sit in cells, stacks or the queue. Once everything is set,
 * LevelDraft.ToJson walks them, handing rows to AppendRows, cells to CellJson, tiles to TileJson
 * and carts to CartJson. The text is put together by hand, so key order and line layout are
 * exactly what these methods append.
 */
using System.Globalization;
using System.Text;

namespace Quorvel.LevelForge;

/// <summary>A tile of a level being made: colour and rank (or a joker) and the flags it carries.</summary>
public sealed class TileDraft
{
    public static readonly string[] Colours = ["Red", "Green", "Blue", "Black"];

    public string Colour { get; set; } = "Red";

    /// <summary>
    /// Random ranks start at 1; a joker made by Generator keeps the default 0, which TileJson does
    /// not write.
    /// </summary>
    public int Rank { get; set; }

    public bool Joker { get; set; }

    /// <summary>
    /// Generator sets this on a digging board for plain tiles whose cell is not free at the start;
    /// only such tiles can have their face hidden.
    /// </summary>
    public bool Blocked { get; set; }

    /// <summary>The face is hidden by the "Unknown" flag.</summary>
    public bool Unknown { get; set; }

    /// <summary>The face is hidden by the element kind "PawnUnknown".</summary>
    public bool HiddenKind { get; set; }

    public bool Curtain { get; set; }

    public bool Ice { get; set; }

    public bool Bomb { get; set; }

    /// <summary>
    /// A shallow clone is enough for an independent copy, because the properties are only strings,
    /// numbers and flags.
    /// </summary>
    public TileDraft Copy() => (TileDraft)MemberwiseClone();

    public override string ToString() => Joker ? "J" : Colour[..1] + Rank.ToString(CultureInfo.InvariantCulture);
}

public enum CellKind
{
    /// <summary>
    /// Being the first value, this is what a new CellDraft holds until its Kind is set.
    /// </summary>
    Empty,
    Brick,
    Blocker,
    Tile,
    Stack,
}

/// <summary>A cell of a grid or a layer being made.</summary>
public sealed class CellDraft
{
    public CellKind Kind { get; set; }

    /// <summary>
    /// Read only when Kind is Tile. Null there means the cell is still open; Generator fills every
    /// such cell before it returns, and CellJson relies on that.
    /// </summary>
    public TileDraft? Tile { get; set; }

    /// <summary>A stack's tiles, top first.</summary>
    public List<TileDraft> Stack { get; } = [];

    public string StackName { get; set; } = "";
}

/// <summary>A cart being made, written as the level document writes it.</summary>
public sealed class CartDraft
{
    public required string TypeName { get; init; }

    /// <summary>
    /// For a merge cart Generator sets 1, matching its single "Counter" slot; the tiles per merge
    /// go into "MatchOf" instead.
    /// </summary>
    public required int Size { get; init; }

    /// <summary>Task parameters in the order they are written: "Group", "RankNumber", "MatchOf", "Count".</summary>
    public List<(string Key, object Value)> Parameters { get; } = [];

    /// <summary>Each slot: "Empty", "Counter", or a "Pawn" / "Placeholder" with colour and rank.</summary>
    public List<(string Element, string? Colour, int Rank)> Elements { get; } = [];
}

/// <summary>A whole level being made, and its level document text.</summary>
public sealed class LevelDraft
{
    public int Number { get; set; }

    public int Difficulty { get; set; }

    public int Ramp { get; set; } = 5;

    /// <summary>The flat grid (one entry) or the layers, top first; each [row, column].</summary>
    public List<CellDraft[,]> Grids { get; } = [];

    /// <summary>
    /// Decides the board shape in ToJson. When true, all of Grids is written, while Queue and
    /// Jumpers are left out; when false, only Grids[0] is written, so one grid must be there.
    /// </summary>
    public bool Layered { get; set; }

    public List<TileDraft> Queue { get; } = [];

    public int Jumpers { get; set; }

    public List<CartDraft> Carts { get; } = [];

    /// <summary>The level document: two-space indents, a grid row on one line, a cart on one line.</summary>
    public string ToJson()
    {
        var text = new StringBuilder();
        // Line ends are written as "\n" throughout, so the text does not vary with the platform's
        // own newline.
        text.Append("{\n");
        text.Append("  \"Version\": 1,\n");
        text.Append("  \"Level\": {\n");
        text.Append("    \"LevelNumber\": ").Append(Number.ToString(CultureInfo.InvariantCulture)).Append(",\n");
        text.Append("    \"LevelDifficulty\": ").Append(Difficulty.ToString(CultureInfo.InvariantCulture)).Append(",\n");
        text.Append("    \"pregameBoosters\": [],\n");
        text.Append("    \"Board\": {\n");
        text.Append("      \"BoardType\": ").Append(Layered ? "1" : "0").Append(",\n");
        if (Layered)
        {
            text.Append("      \"GridLayers\": {\n        \"Grid\": [\n");
            for (var i = 0; i < Grids.Count; i++)
            {
                text.Append("          [\n");
                AppendRows(text, Grids[i], "            ");
                // JSON allows no trailing comma, so the last entry goes without one; rows and
                // carts follow the same rule.
                text.Append("          ]").Append(i < Grids.Count - 1 ? "," : "").Append('\n');
            }

            text.Append("        ]\n      },\n");
        }
        else
        {
            text.Append("      \"Grid\": [\n");
            AppendRows(text, Grids[0], "        ");
            text.Append("      ],\n");
            // An empty queue leaves its key out altogether instead of writing an empty array, and
            // so does a jumper count of zero.
            if (Queue.Count > 0)
            {
                text.Append("      \"GridQueue\": [").Append(string.Join(", ", Queue.Select(TileJson))).Append("],\n");
            }

            if (Jumpers > 0)
            {
                text.Append("      \"JumpingBlockers\": {\"JumpingBlockersCount\": ").Append(Jumpers.ToString(CultureInfo.InvariantCulture)).Append("},\n");
            }
        }

        text.Append("      \"Ramp\": {\"Size\": ").Append(Ramp.ToString(CultureInfo.InvariantCulture)).Append("},\n");
        text.Append("      \"Train\": [\n");
        for (var i = 0; i < Carts.Count; i++)
        {
            text.Append("        ").Append(CartJson(Carts[i])).Append(i < Carts.Count - 1 ? "," : "").Append('\n');
        }

        text.Append("      ]\n    }\n  }\n}\n");
        return text.ToString();
    }

    private static void AppendRows(StringBuilder text, CellDraft[,] grid, string indent)
    {
        // The first dimension is the row and the second the column, so a [2, 3] array gives two
        // lines of three cells.
        var height = grid.GetLength(0);
        var width = grid.GetLength(1);
        for (var x = 0; x < height; x++)
        {
            text.Append(indent).Append('[');
            for (var y = 0; y < width; y++)
            {
                text.Append(y > 0 ? ", " : "").Append(CellJson(grid[x, y]));
            }

            text.Append(']').Append(x < height - 1 ? "," : "").Append('\n');
        }
    }

    private static string CellJson(CellDraft cell) => cell.Kind switch
    {
        CellKind.Brick => "{\"Element\": \"Brick\"}",
        CellKind.Blocker => "{\"Element\": \"Blocker\"}",
        CellKind.Tile => TileJson(cell.Tile!),
        CellKind.Stack => "{\"Element\": \"Stack\", \"Name\": \"" + cell.StackName + "\", \"Pawns\": [" + string.Join(", ", cell.Stack.Select(TileJson)) + "]}",
        _ => "{\"Element\": \"Empty\"}",
    };

    /// <summary>
    /// A joker is written without colour or rank, whatever its properties hold. A blocked red seven
    /// gives {"Element": "Pawn", "Group": "Red", "Rank": 7, "blocked": true}.
    /// </summary>
    private static string TileJson(TileDraft tile)
    {
        var text = new StringBuilder("{\"Element\": ");
        if (tile.Joker)
        {
            text.Append("\"Joker\"");
        }
        else
        {
            text.Append(tile.HiddenKind ? "\"PawnUnknown\"" : "\"Pawn\"")
                .Append(", \"Group\": \"").Append(tile.Colour).Append("\", \"Rank\": ").Append(tile.Rank.ToString(CultureInfo.InvariantCulture));
        }

        // Flags appear only when set. "Unknown" is dropped for a HiddenKind tile, whose element
        // kind already hides the face.
        foreach (var (on, key) in new[] { (tile.Blocked, "blocked"), (tile.Unknown && !tile.HiddenKind, "Unknown"), (tile.Curtain, "Curtain"), (tile.Ice, "Ice"), (tile.Bomb, "Bomb") })
        {
            if (on)
            {
                text.Append(", \"").Append(key).Append("\": true");
            }
        }

        return text.Append('}').ToString();
    }

    private static string CartJson(CartDraft cart)
    {
        // Text values get quotes and numbers stay bare, so a parameter's runtime type decides how
        // it is written.
        var parameters = string.Join(", ", cart.Parameters.Select(p => "\"" + p.Key + "\": " + (p.Value is string s ? "\"" + s + "\"" : Convert.ToString(p.Value, CultureInfo.InvariantCulture))));
        // Only "Pawn" and "Placeholder" slots carry colour and rank; for the others the null
        // colour and zero rank are just fillers of the tuple.
        var elements = string.Join(", ", cart.Elements.Select(e => e.Element is "Pawn" or "Placeholder"
            ? "{\"Element\": \"" + e.Element + "\", \"Group\": \"" + e.Colour + "\", \"Rank\": " + e.Rank.ToString(CultureInfo.InvariantCulture) + "}"
            : "{\"Element\": \"" + e.Element + "\"}"));
        return "{\"Cart\": {\"Size\": " + cart.Size.ToString(CultureInfo.InvariantCulture) + ", \"Task\": {\"Type\": {\"TypeName\": \"" + cart.TypeName +
               "\", \"TaskParameters\": {" + parameters + "}}, \"Elements\": [" + elements + "]}}}";
    }
}
