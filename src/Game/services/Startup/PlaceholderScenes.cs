using System.Globalization;
using System.Numerics;
using Quorvel.Engine;
using Quorvel.Engine.UI;

namespace Quorvel.Game;

/// <summary>
/// A plain scene under the name of the lobby, until the lobby is built: it says what will stand there, so that
/// the start-up can be followed on screen.
/// </summary>
public static class PlaceholderScenes
{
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
