/*
 * Drives the core game and the level editor over one shared world: the cheat panel opens the
 * editor, and the editor's play button sends its painted level to the core game. Both tests use
 * the same set-up helper and take a copy of the edited document first, then leave the play by a
 * win, the quit menu or the lobby call. Each then checks that the test flag is off and the
 * document unchanged, and ends by taking an ordinary way out of the editor.
 */
using Newtonsoft.Json.Linq;
using Quorvel.Game.Tests.CoreGame;
using Quorvel.Model.Tests;

namespace Quorvel.Game.Tests.DevTools;

/// <summary>A test play from the level editor: the core game plays the edited level and every way out of it leads back to the editor.</summary>
public class TestPlayTests
{
    /// <summary>The player's own level, six tiles wide: a test play must never play it.</summary>
    private static readonly string PlayersLevel = Doc.Flat(["R1 R2 R3 B1 B2 B3"], [Doc.Group("Red", 3), Doc.Group("Blue", 3)], ramp: 7);

    /// <summary>A player in the core game who opens the level editor from the cheat panel and paints a small winnable level.</summary>
    private static (CoreGameWorld Game, EditorWorld Editor) EditorFromTheGame()
    {
        // The test-play flag is static and would outlive a test, so it is reset before the game
        // starts.
        StaticData.Reset();
        var game = CoreGameWorld.WithLevel(PlayersLevel);
        game.Controller.CheatLevelDesign();
        // The editor borrows the game's world, so callers must dispose both; the order of their
        // using lines disposes the editor first.
        var editor = new EditorWorld(game.World, ownsWorld: false);
        editor.RunUntil(() => editor.ActiveScene == LevelDesignScene.Name && LevelDesign.Instance is not null, 2f);
        editor.Frames(2);
        editor.MakeLevel(12, 3, 2);
        foreach (var (row, column, face) in new[] { (0, 0, "Red1"), (0, 1, "Red2"), (0, 2, "Red3"), (1, 0, "Red5"), (1, 1, "Green5"), (1, 2, "Blue5") })
        {
            editor.Paint(row, column, face);
        }

        return (game, editor);
    }

    private static void WaitForTheCoreGame(CoreGameWorld game)
    {
        game.RunUntil(() => game.Runtime.Scenes.ActiveScene.Name == CoreGameScene.Name && GameViewController.Instance is { Board: not null }, 3f);
        game.WaitForPlay();
    }

    [Fact]
    public void A_test_play_plays_the_edited_level_and_its_end_brings_the_level_back_cell_for_cell()
    {
        var (game, editor) = EditorFromTheGame();
        using var _ = game;
        using var __ = editor;
        // A deep clone, so that later changes to the live document cannot alter what it is
        // compared with.
        var before = (JObject)editor.Document.DeepClone();

        editor.Tap("TestPlay");
        Assert.Equal((true, 12), (StaticData.testLevel, StaticData.levelNumber));
        WaitForTheCoreGame(game);

        var grid = game.Board.Grid!;
        // Three by two is the painted level; the player's own is six wide and one high.
        Assert.Equal((3, 2), (grid.Width, grid.Height));
        Assert.Equal("Red1", game.BoardImage(0, 0));
        Assert.Equal("Blue5", game.BoardImage(1, 2));
        foreach (var (row, column) in new[] { (0, 0), (0, 1), (0, 2) })
        {
            game.PressCell(row, column);
            game.RunFor(0.35f);
        }

        // Lets the first three tiles finish before the second row is pressed.
        game.Settle();
        foreach (var (row, column) in new[] { (1, 0), (1, 1), (1, 2) })
        {
            game.PressCell(row, column);
            game.RunFor(0.35f);
        }

        // Nothing is tapped after the win: the return to the editor must come by itself.
        game.RunUntil(() => GameViewController.Instance?.Director?.EndGameStatus == BoardMatrix.GameClasses.EndGameStatus.Win, 4f);
        game.RunUntil(() => editor.ActiveScene == LevelDesignScene.Name, 2f);
        game.Frames(2);

        Assert.False(StaticData.testLevel);
        Assert.Equal(12, editor.Editor.newLevelNumber);
        Assert.True(JToken.DeepEquals(before, editor.Document));
        for (var row = 0; row < 2; row++)
        {
            for (var column = 0; column < 3; column++)
            {
                Assert.True(JToken.DeepEquals(before.SelectToken(LevelDesignPaths.Cell(row, column)), editor.Cell(row, column)));
            }
        }

        Assert.Equal("Red1", editor.BoardImage(0, 0));
        Assert.Contains("Back from the test play", editor.Editor.Status);

        // Back to the game: the player's own level, and a real game again.
        editor.Tap("CloseEditor");
        WaitForTheCoreGame(game);
        // Width 6 shows that the player's own level is back, not the painted one of width 3.
        Assert.Equal(6, game.Board.Grid!.Width);
        Assert.False(StaticData.testLevel);
    }

    [Theory]
    [InlineData("the menu's quit")]
    [InlineData("the lobby")]
    public void A_test_play_left_another_way_goes_back_to_the_editor_and_clears_the_flag(string way)
    {
        var (game, editor) = EditorFromTheGame();
        using var _ = game;
        using var __ = editor;
        var before = editor.Document.ToString();
        editor.Tap("TestPlay");
        WaitForTheCoreGame(game);

        // Both ways are taken while the flag is set, so even the lobby call must end in the
        // editor.
        if (way == "the lobby")
        {
            ScenesController.Instance!.LoadLobbyScene(true);
        }
        else
        {
            game.Controller.MenuItemQuitGameClicked();
        }

        game.RunUntil(() => editor.ActiveScene == LevelDesignScene.Name && LevelDesign.Instance is not null, 3f);
        game.Frames(2);

        Assert.False(StaticData.testLevel);
        Assert.Equal(before, editor.Document.ToString());

        // With the flag cleared, the way to the lobby is the lobby again.
        ScenesController.Instance!.LoadLobbyScene(true);
        game.RunUntil(() => editor.ActiveScene == "Lobby", 3f);
        game.Frames(3);
        Assert.Equal("Lobby", editor.ActiveScene);
    }
}
