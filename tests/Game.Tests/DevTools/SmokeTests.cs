/*
 * Opens the level editor, makes a level 3 tiles wide and 5 high, paints one blocked, hidden pawn
 * and checks its board image and the JSON kept for its cell.
 */
namespace Quorvel.Game.Tests.DevTools;

public class SmokeTests
{
    [Fact]
    public void Smoke()
    {
        using var e = EditorWorld.Open();
        Assert.Equal("LevelDesignScene", e.ActiveScene);
        e.MakeLevel(7, 3, 5);
        Assert.True(e.Editor.HasLevel, e.Editor.Status);
        Assert.Equal(15, e.Editor._gridFlat!.TileCount);
        e.Paint(3, 2, "Green4", blocked: true, hidden: true);
        Assert.Equal("UnknownDark", e.BoardImage(3, 2));
        Assert.Equal("{\"Element\":\"Pawn\",\"Group\":\"Green\",\"Rank\":4,\"blocked\":true,\"Unknown\":true}", e.Cell(3, 2).ToString(Newtonsoft.Json.Formatting.None));
    }
}
