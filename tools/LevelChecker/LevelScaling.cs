using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Quorvel.LevelChecker;

/// <summary>
/// Larger levels grown from a level of the game, to see how the checker's effort grows with a level's size: the
/// grid's rows, the train's carts and the queue repeated, every tile of the repeated rows starting blocked (and
/// every tile of their stacks), so the copy is reached only through the rows above it.
/// </summary>
public static class LevelScaling
{
    /// <summary>The level's text with its rows, carts and queue repeated <paramref name="times"/> times in all.</summary>
    public static string Repeat(string text, int times = 2)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(times, 1);
        var root = JObject.Parse(text);
        var board = root["Level"]?["Board"] as JObject ?? throw new ArgumentException("The level has no board.", nameof(text));
        if (board["Grid"] is not JArray grid || grid.Count == 0 || grid[0] is not JArray)
        {
            throw new ArgumentException("Only a flat grid of rows can be repeated.", nameof(text));
        }

        board["Grid"] = Repeated(grid, times, blockCopies: true);
        if (board["Train"] is JArray train)
        {
            board["Train"] = Repeated(train, times, blockCopies: false);
        }

        if (board["GridQueue"] is JArray queue)
        {
            board["GridQueue"] = Repeated(queue, times, blockCopies: false);
        }

        return root.ToString(Formatting.None);
    }

    private static JArray Repeated(JArray items, int times, bool blockCopies)
    {
        var result = new JArray();
        for (var copy = 0; copy < times; copy++)
        {
            foreach (var item in items)
            {
                var clone = item.DeepClone();
                if (blockCopies && copy > 0)
                {
                    Block(clone);
                }

                result.Add(clone);
            }
        }

        return result;
    }

    private static void Block(JToken row)
    {
        foreach (var cell in row.OfType<JObject>())
        {
            switch (cell["Element"]?.Value<string>())
            {
                case "Pawn" or "PawnUnknown" or "Joker":
                    cell["blocked"] = true;
                    break;
                case "Stack" when cell["Pawns"] is JArray pawns:
                    foreach (var pawn in pawns.OfType<JObject>())
                    {
                        pawn["blocked"] = true;
                    }

                    break;
            }
        }
    }
}
