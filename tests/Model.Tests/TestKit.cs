/*
 * Gives the model tests recording doubles and a small language of tile codes. Codes turns a code
 * into either a JSON cell or a model element, and turns elements back into text for assertions.
 * Doc builds whole level documents on top of it: rows and carts become JSON, and Wrap joins them
 * with the ramp and the train. FakeOverlay notes the calls that change state and passes them on to
 * a real EffectsOverlayState, so a test can check both the calls made and the state they lead to.
 */
using System.Numerics;
using System.Text;
using System.Text.RegularExpressions;
using BoardMatrix.Game;
using BoardMatrix.GameClasses;
using Group = BoardMatrix.GameClasses.Group;

namespace Quorvel.Model.Tests;

/// <summary>
/// The game's overlay state (<see cref="EffectsOverlayState"/>) with every call the tiles make recorded, as
/// "AddIce 0 dark", "BreakIce 0" and so on. Curtains start closed unless <see cref="CurtainsStartOpen"/>.
/// </summary>
internal sealed class FakeOverlay : IEffectsOverlay
{
    /// <summary>
    /// The same object as State, seen through the interface, so whatever is forwarded here shows up
    /// in State.
    /// </summary>
    private readonly IEffectsOverlay _rules;

    public FakeOverlay()
    {
        // The lambda reads CurtainsStartOpen when it is called, not now, so a test may set the
        // property after construction and still affect curtains laid later.
        State = new EffectsOverlayState(_ => CurtainsStartOpen);
        _rules = State;
    }

    public EffectsOverlayState State { get; }

    /// <summary>
    /// Entries stand in call order and are added before the call is forwarded, so a call that
    /// throws is still listed. The queries IsCurtainOpen and IsIceBreak are passed on without an
    /// entry.
    /// </summary>
    public readonly List<string> Calls = [];

    /// <summary>Whether a curtain is open when it is laid.</summary>
    public bool CurtainsStartOpen { get; set; }

    public void AddCurtain(int curtainIndex, Action<bool>? action, Vector3 position)
    {
        Calls.Add("AddCurtain " + curtainIndex);
        _rules.AddCurtain(curtainIndex, action, position);
    }

    public void ToggleCurtain(Action<bool>? action, int index)
    {
        Calls.Add("ToggleCurtain " + index);
        _rules.ToggleCurtain(action, index);
    }

    public bool IsCurtainOpen(int index) => _rules.IsCurtainOpen(index);

    public void RemoveCurtain(int index)
    {
        Calls.Add("RemoveCurtain " + index);
        _rules.RemoveCurtain(index);
    }

    public void AddIce(Action<bool>? action, Vector3 position, bool isDark)
    {
        // The caller gives no index, so the label takes the count of ices before forwarding: the
        // first ice is logged as "AddIce 0". Logging after the forward would shift the number.
        Calls.Add("AddIce " + State.Ices.Count + (isDark ? " dark" : ""));
        _rules.AddIce(action, position, isDark);
    }

    public void BreakIce(Action<bool>? action, int index)
    {
        Calls.Add("BreakIce " + index);
        _rules.BreakIce(action, index);
    }

    public void LightIce(Action<bool>? action, int index)
    {
        Calls.Add("LightIce " + index);
        _rules.LightIce(action, index);
    }

    public bool IsIceBreak(int index) => _rules.IsIceBreak(index);

    public void RemoveIce(int index)
    {
        Calls.Add("RemoveIce " + index);
        _rules.RemoveIce(index);
    }

    public void AddBomb(Action<bool>? action, Vector3 position, int counter, bool state)
    {
        // Numbered like the ices, from the count before the bomb is added. The counter and state
        // arguments are not part of the entry.
        Calls.Add("AddBomb " + State.Bombs.Count);
        _rules.AddBomb(action, position, counter, state);
    }

    public void ActiveBomb(Action<bool>? action, int index)
    {
        Calls.Add("ActiveBomb " + index);
        _rules.ActiveBomb(action, index);
    }

    public void RemoveBomb(Action<bool>? action, int index)
    {
        Calls.Add("RemoveBomb " + index);
        _rules.RemoveBomb(action, index);
    }

    public void ExplodBomb(Action<bool>? action, int index)
    {
        Calls.Add("ExplodBomb " + index);
        _rules.ExplodBomb(action, index);
    }
}

internal sealed class ListLog : IModelLog
{
    public readonly List<string> Lines = [];

    public void Log(string message) => Lines.Add(message);
}

/// <summary>
/// Short codes for tiles and cells, used in the tables of the tests and turned into level documents:
/// "." empty, "#" brick, "X" blocker, "J" joker, "R5" a red 5 (R red, G green, K black, B blue), with flags
/// after the rank: b blocked, u hidden face, c curtain, m bomb, i ice; "?R5" a hidden tile; "S1[R5,G2]" a
/// stack named S1 with the red 5 on top.
/// </summary>
internal static partial class Codes
{
    /// <summary>
    /// The anchors make the whole code match, so "R5bm" splits into colour R, rank 5 and flags
    /// "bm", while "R5x" is refused. Flags may come in any order, and the rank may be negative.
    /// </summary>
    [GeneratedRegex(@"^(?<unk>\?)?(?<col>[RGKB])(?<rank>-?\d+)(?<flags>[bucmi]*)$")]
    private static partial Regex TileCode();

    /// <summary>
    /// The name must start with S. Empty brackets also match and give a stack without tiles.
    /// </summary>
    [GeneratedRegex(@"^(?<name>S\w*)\[(?<tiles>.*)\]$")]
    private static partial Regex StackCode();

    /// <summary>
    /// Gives the name written in documents, while Colour gives the enum value for elements built
    /// directly. A new colour letter has to be added to both, to the TileCode pattern and to
    /// ColourCode.
    /// </summary>
    public static string ColourName(char code) => code switch
    {
        'R' => "Red",
        'G' => "Green",
        'K' => "Black",
        'B' => "Blue",
        _ => throw new ArgumentException("colour code " + code),
    };

    public static Group Colour(char code) => code switch
    {
        'R' => Group.Red,
        'G' => Group.Green,
        'K' => Group.Black,
        'B' => Group.Blue,
        _ => throw new ArgumentException("colour code " + code),
    };

    /// <summary>The document cell object for a code.</summary>
    public static string CellJson(string code)
    {
        // Fixed codes come first because the patterns below do not match them. "Jb" is the one
        // flagged joker, and "C" has no document form here, so it falls through to the exception.
        switch (code)
        {
            case ".":
                return "{\"Element\":\"Empty\"}";
            case "#":
                return "{\"Element\":\"Brick\"}";
            case "X":
                return "{\"Element\":\"Blocker\"}";
            case "J":
                return "{\"Element\":\"Joker\"}";
            case "Jb":
                return "{\"Element\":\"Joker\",\"blocked\":true}";
        }

        var stack = StackCode().Match(code);
        if (stack.Success)
        {
            // Tiles go back through this method one by one, so they may carry flags, and they keep
            // their written order, on which the top of the stack depends.
            var tiles = stack.Groups["tiles"].Value.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(CellJson);
            return "{\"Element\":\"Stack\",\"Name\":\"" + stack.Groups["name"].Value + "\",\"Pawns\":[" + string.Join(",", tiles) + "]}";
        }

        var tile = TileCode().Match(code);
        if (!tile.Success)
        {
            throw new ArgumentException("cell code " + code);
        }

        var flags = tile.Groups["flags"].Value;
        // A leading "?" changes the element to PawnUnknown, whereas the flag u keeps Pawn and adds
        // an Unknown property, so documents can test both forms.
        var json = new StringBuilder("{\"Element\":\"").Append(tile.Groups["unk"].Success ? "PawnUnknown" : "Pawn")
            .Append("\",\"Group\":\"").Append(ColourName(tile.Groups["col"].Value[0]))
            .Append("\",\"Rank\":").Append(tile.Groups["rank"].Value);
        // Properties are written in this fixed order whatever the order of the flags: "R5mb" gives
        // blocked, then Bomb. A flag that is not set writes nothing instead of false.
        foreach (var (flag, key) in new[] { ('b', "blocked"), ('u', "Unknown"), ('c', "Curtain"), ('m', "Bomb"), ('i', "Ice") })
        {
            if (flags.Contains(flag))
            {
                json.Append(",\"").Append(key).Append("\":true");
            }
        }

        return json.Append('}').ToString();
    }

    /// <summary>A model element for a code, built outside any board.</summary>
    public static GameElement Element(string code)
    {
        // Accepts "C" for a counter holding 1, which CellJson does not, but has no form for stacks
        // or "Jb"; those end in the exception below.
        switch (code)
        {
            case ".":
                return new EmptyGameElement();
            case "#":
                return new Brick();
            case "X":
                return new Blocker();
            case "J":
                return new Pawn(true, false);
            case "C":
                return new CounterElement(1);
        }

        var tile = TileCode().Match(code);
        if (!tile.Success)
        {
            throw new ArgumentException("tile code " + code);
        }

        var flags = tile.Groups["flags"].Value;
        // "?R5" and "R5u" give the same pawn here. The last five arguments are plain booleans in
        // the order blocked, unknown, curtain, bomb, ice, so a swapped pair would still compile.
        return new Pawn(int.Parse(tile.Groups["rank"].Value), Colour(tile.Groups["col"].Value[0]), flags.Contains('b'),
            tile.Groups["unk"].Success || flags.Contains('u'), flags.Contains('c'), flags.Contains('m'), flags.Contains('i'));
    }

    /// <summary>Ramp or cart slots from space-separated codes.</summary>
    public static Cell[] Slots(string codes) =>
        codes.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select((code, i) => new Cell(Element(code), 0, i)).ToArray();

    /// <summary>A ramp of the given size whose first slots hold the codes.</summary>
    public static Ramp Ramp(int size, string codes, BoardContext? context = null)
    {
        // Elements are carried over from temporary cells into the ramp's own. With size 5 and two
        // codes, slots 0 and 1 are set and the rest keep what the constructor gave them; there
        // must not be more codes than slots.
        var ramp = new Ramp(size, context);
        var slots = Slots(codes);
        for (var i = 0; i < slots.Length; i++)
        {
            ramp[i].SetGameElement(slots[i].GetGameElement());
        }

        return ramp;
    }

    /// <summary>The short code of an element, for assertions.</summary>
    public static string Code(GameElement? element) => element switch
    {
        null => "null",
        { Kind: ElementKind.Empty } => ".",
        { Kind: ElementKind.Brick } => "#",
        { Kind: ElementKind.Blocker } => "X",
        CounterElement counter => "C" + counter.Count,
        Placeholder p => "P" + p.RankNumber,
        Pawn { IsJoker: true } => "J",
        Pawn p => ColourCode(p.Group) + p.RankNumber.ToString(System.Globalization.CultureInfo.InvariantCulture),
        StackGameElement s => s.Name,
        _ => "?",
    };

    /// <summary>
    /// Any other group becomes "U", so a tile without a colour prints as something like "U5", which
    /// TileCode does not read back.
    /// </summary>
    public static string ColourCode(Group group) => group switch
    {
        Group.Red => "R",
        Group.Green => "G",
        Group.Black => "K",
        Group.Blue => "B",
        _ => "U",
    };

    /// <summary>
    /// Flags do not show in the text: a blocked red 5 and a plain one both read "R5", so a test of
    /// flags must look at the element itself.
    /// </summary>
    public static string Join(IEnumerable<Cell> cells) => string.Join(" ", cells.Select(c => Code(c.GetGameElement())));
}

/// <summary>Level documents for the tests, written as texts from short codes.</summary>
internal static class Doc
{
    /// <summary>
    /// The queue and the blockers are left out of the document when null, while an empty queue
    /// array is written as an empty list. The board object is left open for Wrap to close.
    /// </summary>
    public static string Flat(string[] rows, string[] carts, int ramp = 5, string[]? queue = null, int? blockers = null)
    {
        var board = new StringBuilder("{\"BoardType\":0,\"Grid\":").Append(Rows(rows));
        if (queue is not null)
        {
            board.Append(",\"GridQueue\":[").Append(string.Join(",", queue.Select(Codes.CellJson))).Append(']');
        }

        if (blockers is not null)
        {
            board.Append(",\"JumpingBlockers\":{\"JumpingBlockersCount\":").Append(blockers).Append('}');
        }

        return Wrap(board, carts, ramp);
    }

    /// <summary>
    /// Layers keep the order given. The text closes GridLayers but not the board, which Wrap
    /// completes.
    /// </summary>
    public static string Layered(string[][] layers, string[] carts, int ramp = 5)
    {
        var board = new StringBuilder("{\"BoardType\":1,\"GridLayers\":{\"Grid\":[")
            .Append(string.Join(",", layers.Select(Rows))).Append("]}");
        return Wrap(board, carts, ramp);
    }

    /// <summary>
    /// Takes an unfinished board object, adds the ramp and train and closes it, then puts the
    /// version and level in front and closes those two with the final braces. Carts must already be
    /// JSON objects, as Cart returns them.
    /// </summary>
    private static string Wrap(StringBuilder board, string[] carts, int ramp) =>
        board.Append(",\"Ramp\":{\"Size\":").Append(ramp).Append("},\"Train\":[")
            .Append(string.Join(",", carts.Select(c => "{\"Cart\":" + c + "}"))).Append("]}")
            .Insert(0, "{\"Version\":1,\"Level\":{\"LevelNumber\":1,\"Board\":").Append("}}").ToString();

    /// <summary>
    /// Repeated spaces are dropped, so rows may be padded to line up without adding cells.
    /// </summary>
    private static string Rows(string[] rows) =>
        "[" + string.Join(",", rows.Select(row => "[" + string.Join(",", row.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(Codes.CellJson)) + "]")) + "]";

    /// <summary>
    /// Null parameters leave TaskParameters out, while an empty string writes it as an empty
    /// object. Run uses both: without a colour, type "Run" gets none and other run types get the
    /// empty object.
    /// </summary>
    public static string Cart(int size, string typeName, string? parameters, IEnumerable<string> elements) =>
        "{\"Size\":" + size + ",\"Task\":{\"Type\":{\"TypeName\":\"" + typeName + "\"" +
        (parameters is null ? "" : ",\"TaskParameters\":{" + parameters + "}") + "},\"Elements\":[" + string.Join(",", elements) + "]}}";

    private static IEnumerable<string> Empties(int size) => Enumerable.Repeat("{\"Element\":\"Empty\"}", size);

    public static string Group(string colour, int size) => Cart(size, "Group", "\"Group\":\"" + colour + "\"", Empties(size));

    public static string RankSet(int rank, int size) => Cart(size, "RankNumberSet", "\"RankNumber\":" + rank, Empties(size));

    public static string AnySet(int size, int? count = null) =>
        Cart(size, "AnyRankNumberSet", count is null ? "" : "\"Count\":" + count, Empties(size));

    public static string RunAny(int size, int? count = null) =>
        Cart(size, "RunAnyGroup", count is null ? "" : "\"Count\":" + count, Empties(size));

    /// <summary>
    /// The cart has one seat, holding a counter. Nulls are filtered out before joining, because
    /// Join would turn them into empty text and leave a stray comma: Merge(3, null) writes MatchOf
    /// alone.
    /// </summary>
    public static string Merge(int? matchOf, int? count) =>
        Cart(1, "Match3AnyGroup", string.Join(",", new[] { matchOf is null ? null : "\"MatchOf\":" + matchOf, count is null ? null : "\"Count\":" + count }.Where(p => p is not null)),
            ["{\"Element\":\"Counter\"}"]);

    /// <summary>Slots: "." empty, a number the known tile of that rank, "P3" a placeholder of rank 3.</summary>
    public static string Run(string typeName, string? colour, params string[] slots) =>
        Cart(slots.Length, typeName, colour is null ? (typeName == "Run" ? null : "") : "\"Group\":\"" + colour + "\"", slots.Select(Slot));

    /// <summary>
    /// The group is written as Red whatever the cart's colour. The rank is pasted in unquoted, so a
    /// code that is not a number yields a document that does not parse.
    /// </summary>
    private static string Slot(string code) => code switch
    {
        "." => "{\"Element\":\"Empty\"}",
        _ when code.StartsWith('P') => "{\"Element\":\"Placeholder\",\"Group\":\"Red\",\"Rank\":" + code[1..] + "}",
        _ => "{\"Element\":\"Pawn\",\"Group\":\"Red\",\"Rank\":" + code + "}",
    };
}
