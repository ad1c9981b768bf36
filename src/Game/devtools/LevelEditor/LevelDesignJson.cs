using System.Globalization;
using Newtonsoft.Json.Linq;
using Quorvel.Engine;

/// <summary>
/// The places of the editor document the level editor reads and writes, as paths of the JSON tree. Every number
/// in a path is a whole number written by the editor itself, never a text someone typed.
/// </summary>
public static class LevelDesignPaths
{
    public const string Entry = "Levels[0]";
    public const string Level = "Levels[0].Level";
    public const string LevelNumber = "Levels[0].Level.LevelNumber";
    public const string Board = "Levels[0].Level.Board";
    public const string BoardType = "Levels[0].Level.Board.BoardType";
    public const string Train = "Levels[0].Level.Board.Train";

    /// <summary>One cell of the grid: row first, then column.</summary>
    public static string Cell(int row, int column) => "Levels[0].Level.Board.Grid[" + Number(row) + "][" + Number(column) + "]";

    /// <summary>The entries of a level set that hold the level of that number.</summary>
    public static string EntryOf(int levelNumber) => "Levels[?(@.Level.LevelNumber == " + Number(levelNumber) + ")]";

    public static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}

/// <summary>
/// A random grid for a new level: <c>length</c> rows of <c>width</c> tiles, each of a colour and a rank drawn
/// uniformly (Red, Green, Blue or Black; 1 to 13), as {"Grid": [[{"Element": "Pawn", "Group": ..., "Rank": ...}]]}.
/// </summary>
public sealed class JSONGridCreator
{
    public static readonly string[] Colours = ["Red", "Green", "Blue", "Black"];

    public const int MaxRank = 13;

    public JSONGridCreator(int width, int length, Random random)
    {
        var rows = new JArray();
        for (var r = 0; r < length; r++)
        {
            var row = new JArray();
            for (var c = 0; c < width; c++)
            {
                var colour = Colours[random.Next(Colours.Length)];
                var rank = random.Next(1, MaxRank + 1);
                row.Add(new JObject { ["Element"] = "Pawn", ["Group"] = colour, ["Rank"] = rank });
            }

            rows.Add(row);
        }

        Grid = new JObject { ["Grid"] = rows };
        var text = Grid.ToString();
        Log.Debug(text.Length >= 2 ? text[1..^1] : text);
    }

    /// <summary>The object whose only member "Grid" holds the rows.</summary>
    public JObject Grid { get; }

    public JArray Rows => (JArray)Grid["Grid"]!;
}

/// <summary>
/// A train for the editor document: carts of a run or a set task, each with a count of 1 and empty slots.
/// </summary>
public sealed class JSONTrainCreator
{
    public const string RunTask = "Run";
    public const string SetTask = "Set";
    public const string RunTypeName = "RunAnyGroup";
    public const string SetTypeName = "AnyRankNumberSet";

    public JArray trainArray = [];

    /// <summary>The task type the reader knows for a row's task ("Run" or "Set"); null for anything else.</summary>
    public static string? TypeNameOf(string cartTask) => cartTask switch
    {
        RunTask => RunTypeName,
        SetTask => SetTypeName,
        _ => null,
    };

    /// <summary>Appends {"Cart": {"Size": n, "Task": {"Type": {"TypeName": T, "TaskParameters": {"Count": 1}}, "Elements": [n empty slots]}}}.</summary>
    public void AddCart(string cartTask, int cartSize)
    {
        var elements = new JArray();
        for (var i = 0; i < cartSize; i++)
        {
            elements.Add(new JObject { ["Element"] = "Empty" });
        }

        var type = new JObject { ["TypeName"] = TypeNameOf(cartTask) ?? "", ["TaskParameters"] = new JObject { ["Count"] = 1 } };
        trainArray.Add(new JObject
        {
            ["Cart"] = new JObject { ["Size"] = cartSize, ["Task"] = new JObject { ["Type"] = type, ["Elements"] = elements } },
        });
    }
}

/// <summary>The level sets: multi-level documents into which the editor saves its level, one entry per level number.</summary>
public static class LevelSets
{
    /// <summary>The text of a set with no level: what an empty set reads as.</summary>
    public static string Empty => new JObject { ["Levels"] = new JArray() }.ToString();

    /// <summary>Reads a set's text; an empty text is the empty set. A text that is not a set raises an error that says so.</summary>
    public static JObject Parse(string? text)
    {
        var set = JToken.Parse(string.IsNullOrWhiteSpace(text) ? Empty : text) as JObject ?? throw new FormatException("The level set is not a JSON object.");
        if (set["Levels"] is not JArray)
        {
            throw new FormatException("The level set has no list \"Levels\".");
        }

        return set;
    }

    /// <summary>The first entry of the set that holds the level of that number, or null.</summary>
    public static JToken? Find(JObject set, int levelNumber) => set.SelectTokens(LevelDesignPaths.EntryOf(levelNumber)).FirstOrDefault();

    /// <summary>Puts a copy of the entry in place of the first entry of that number, or after the last entry when there is none.</summary>
    public static void Merge(JObject set, JToken entry, int levelNumber)
    {
        var copy = entry.DeepClone();
        if (Find(set, levelNumber) is { } old)
        {
            old.Replace(copy);
        }
        else
        {
            ((JArray)set["Levels"]!).Add(copy);
        }
    }
}
