namespace Quorvel.Game.Tests.Kit;

/// <summary>Small level documents the full level reader accepts: three red tiles and one cart that takes them.</summary>
public static class LevelDocs
{
    public static string Text(int number, int version = 1, int difficulty = 0, string source = "packaged") =>
        "{\"Version\":" + version + ",\"Source\":\"" + source + "\",\"Level\":{\"LevelNumber\":" + number + ",\"LevelDifficulty\":" + difficulty +
        ",\"Board\":{\"BoardType\":0,\"Grid\":[[{\"Element\":\"Pawn\",\"Group\":\"Red\",\"Rank\":1},{\"Element\":\"Pawn\",\"Group\":\"Red\",\"Rank\":2},{\"Element\":\"Pawn\",\"Group\":\"Red\",\"Rank\":3}]]," +
        "\"Ramp\":{\"Size\":5},\"Train\":[{\"Cart\":{\"Size\":3,\"Task\":{\"Type\":{\"TypeName\":\"Group\",\"TaskParameters\":{\"Group\":\"Red\"}}," +
        "\"Elements\":[{\"Element\":\"Empty\"},{\"Element\":\"Empty\"},{\"Element\":\"Empty\"}]}}}]}}}";

    /// <summary>Reads like a level in summary but the level reader refuses it (an unknown colour).</summary>
    public static string Unplayable(int number) => Text(number).Replace("\"Group\":\"Red\",\"Rank\":2", "\"Group\":\"Pink\",\"Rank\":2", StringComparison.Ordinal);

    /// <summary>Which source a level text came from.</summary>
    public static string SourceOf(string text) => text.Contains("\"Source\":\"", StringComparison.Ordinal)
        ? text.Split("\"Source\":\"")[1].Split('"')[0]
        : "";
}
