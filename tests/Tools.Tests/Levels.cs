using System.Text;

namespace Quorvel.Tools.Tests;

/// <summary>
/// Small level documents for the tests, from short codes: "." empty, "#" brick, "R5" a red 5 (R red, G green,
/// K black, B blue) with flags after the rank (b blocked, c curtain, m bomb, i ice), "J" a joker.
/// Carts: "G3R" a group of three red, "S3" a set of any rank, "R3" a run.
/// </summary>
internal static class Levels
{
    public static string Flat(string[] rows, string[] carts, int ramp = 5, string[]? queue = null, int jumpers = 0, int number = 1)
    {
        var board = new StringBuilder("{\"BoardType\":0,\"Grid\":[")
            .Append(string.Join(",", rows.Select(r => "[" + string.Join(",", r.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(Cell)) + "]")))
            .Append(']');
        if (queue is not null)
        {
            board.Append(",\"GridQueue\":[").Append(string.Join(",", queue.Select(Cell))).Append(']');
        }

        if (jumpers > 0)
        {
            board.Append(",\"JumpingBlockers\":{\"JumpingBlockersCount\":").Append(jumpers).Append('}');
        }

        board.Append(",\"Ramp\":{\"Size\":").Append(ramp).Append("},\"Train\":[").Append(string.Join(",", carts.Select(Cart))).Append("]}");
        return "{\"Version\":1,\"Level\":{\"LevelNumber\":" + number + ",\"LevelDifficulty\":0,\"Board\":" + board + "}}";
    }

    private static string Cell(string code)
    {
        switch (code)
        {
            case ".":
                return "{\"Element\":\"Empty\"}";
            case "#":
                return "{\"Element\":\"Brick\"}";
            case "J":
                return "{\"Element\":\"Joker\"}";
        }

        var colour = code[0] switch { 'R' => "Red", 'G' => "Green", 'K' => "Black", _ => "Blue" };
        var rank = new string(code.Skip(1).TakeWhile(char.IsAsciiDigit).ToArray());
        var flags = code[(1 + rank.Length)..];
        var json = new StringBuilder("{\"Element\":\"Pawn\",\"Group\":\"").Append(colour).Append("\",\"Rank\":").Append(rank);
        foreach (var (flag, key) in new[] { ('b', "blocked"), ('c', "Curtain"), ('m', "Bomb"), ('i', "Ice") })
        {
            if (flags.Contains(flag))
            {
                json.Append(",\"").Append(key).Append("\":true");
            }
        }

        return json.Append('}').ToString();
    }

    private static string Cart(string code)
    {
        var size = code[1] - '0';
        var empties = string.Join(",", Enumerable.Repeat("{\"Element\":\"Empty\"}", size));
        var (type, parameters) = code[0] switch
        {
            'G' => ("Group", "\"Group\":\"" + (code[2] switch { 'R' => "Red", 'G' => "Green", 'K' => "Black", _ => "Blue" }) + "\""),
            'S' => ("AnyRankNumberSet", ""),
            _ => ("RunAnyGroup", ""),
        };
        return "{\"Cart\":{\"Size\":" + size + ",\"Task\":{\"Type\":{\"TypeName\":\"" + type + "\",\"TaskParameters\":{" + parameters + "}},\"Elements\":[" + empties + "]}}}";
    }
}
