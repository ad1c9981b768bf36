using System.Globalization;
using System.Numerics;
using Quorvel.Engine;
using Quorvel.Engine.UI;

namespace Quorvel.Game;

/// <summary>
/// Plain scenes under the names of the lobby and the core-game scene, until those scenes are built: each says
/// what will stand there, so that the start-up can be followed on screen.
/// </summary>
public static class PlaceholderScenes
{
    public static void BuildCoreGame(Scene scene)
    {
        var store = DataManager.instance;
        var level = store?.LevelNumber ?? 1;
        Build(
            "#14213D",
            "Level " + level.ToString(CultureInfo.InvariantCulture),
            "The core game will stand here: the board of tiles, the ramp and the train of carts.",
            DescribeLevel(store?.levelJsonRaw ?? ""));
    }

    /// <summary>What the puzzle model reads from the level's document: its board, ramp and train.</summary>
    public static string DescribeLevel(string levelText)
    {
        if (string.IsNullOrEmpty(levelText))
        {
            return "No level document is ready.";
        }

        try
        {
            var board = new BoardMatrix.Utilities.BoardGenerator().GenerateBoardFronJSON(0, levelText);
            if (board is null)
            {
                return "The level's document holds no board.";
            }

            var grid = board.Grid;
            var shape = grid is not null
                ? $"A {grid.Width} x {grid.Height} board of {grid.NumberOfPawnsLeft()} tiles"
                : $"A board of {board.GridLayers!.NumberOfPawnsLeft()} tiles in layers";
            var carts = board.Train.CartsNumber;
            return string.Create(CultureInfo.InvariantCulture, $"{shape}, a ramp of {board.Ramp.RampSize} slots and {carts} cart{(carts == 1 ? "" : "s")}.");
        }
        catch (JsonDeserialize.LevelDocumentException ex)
        {
            Log.Warning("The level to play cannot be read: " + ex.Message);
            return "The level's document cannot be read.";
        }
    }

    public static void BuildLobby(Scene scene) =>
        Build(
            "#2A1B3D",
            "Lobby",
            "The lobby will stand here: the saga map of levels, coins and hearts, the shop and the wheel of luck.",
            "Levels passed: " + Prefs.GetInt("NextLevel").ToString(CultureInfo.InvariantCulture));

    private static void Build(string background, string heading, string what, string detail)
    {
        var colour = Color.FromHex(background);
        new SceneObject("Main Camera").AddBehaviour<Camera>().Background = colour;
        var root = Ui.CreateCanvas("PlaceholderCanvas").Owner;
        Ui.CreateImage(root, "Background", color: colour).RectTransform.Stretch();

        var title = Ui.CreateLabel(root, "Heading", heading, 120f, new Vector2(1000f, 170f), LoadingScene.TitleColour);
        title.RectTransform.AnchoredPosition = new Vector2(0f, 300f);
        var text = Ui.CreateLabel(root, "What", what, 50f, new Vector2(900f, 300f), Color.White);
        text.RectTransform.AnchoredPosition = new Vector2(0f, 40f);
        var small = Ui.CreateLabel(root, "Detail", detail, 38f, new Vector2(900f, 120f), Color.White.WithAlpha(0.7f));
        small.RectTransform.AnchoredPosition = new Vector2(0f, -200f);
    }
}
