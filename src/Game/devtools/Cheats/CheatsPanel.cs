/*
 * Wires a hidden modal to one Cheats behaviour: Build creates the canvas and modal layer, attaches
 * the behaviour, then binds every button to its methods. Those methods look up the running
 * controller at each click, so the panel can be built before a controller exists.
 */
using System.Numerics;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Game;
using K = DevPanelKit;

/// <summary>
/// Builds the core game's cheat panel, hidden, on an overlay canvas of its own over the board and under the
/// popups: the level jump on top, then the hooks two by two, the close button at the bottom.
/// </summary>
public static class CheatsPanel
{
    public static readonly Vector2 PanelSize = new(960f, 1340f);
    public static readonly Vector2 WideButton = new(420f, 130f);

    /// <summary>
    /// Returns the modal layer, not its canvas; the caller shows the panel by activating that
    /// object.
    /// </summary>
    public static SceneObject Build()
    {
        var canvas = Ui.CreateCanvas("CheatsCanvas", CoreGameLayout.DeveloperOrder);
        var modal = Ui.CreateModalLayer(canvas.Owner, "Cheats");
        PopupKit.Backdrop(modal.Owner);
        var cheats = modal.Owner.AddBehaviour<Cheats>();
        cheats._cursorHand = ArtNames.HandCursor;

        var panel = PopupKit.Panel(modal.Owner, PanelSize, 0f, "Developer tools", out _).Owner;

        K.Text(panel, "LevelCaption", "Jump to level", 44f, new Vector2(0f, 480f), new Vector2(820f, 60f));
        // CheatPlayLevel reads its number from this field; left unset, the text would be null and
        // the button would silently do nothing.
        cheats._inputLevel = K.Input(panel, "LevelInput", "Level", new Vector2(-215f, 380f), new Vector2(390f, 120f), 52f);
        K.Button(panel, "PlayLevel", "Play level", "Green", new Vector2(215f, 380f), WideButton, cheats.CheatPlayLevel);

        K.Text(panel, "HooksCaption", "Player and game", 44f, new Vector2(0f, 250f), new Vector2(820f, 60f));
        (string Name, string Text, string Colour, Action Act)[] buttons =
        [
            ("NewUser", "New player", "Orange", cheats.CheatBecomeNewUser),
            ("NoAds", "Toggle no ads", "Blue", cheats.ToggleNoAds),
            ("Win", "Win", "Blue", cheats.Win),
            ("Lose", "Lose", "Blue", cheats.Lose),
            ("RecordingHand", "Record (hand)", "Purple", cheats.RecordingWithHand),
            ("RecordingVideo", "Record video", "Purple", cheats.RecordingVideo),
            ("RecordingImage", "Record image", "Purple", cheats.RecordingImage),
            ("LevelDesign", "Level editor", "Yellow", cheats.LevelDesign),
        ];
        for (var i = 0; i < buttons.Length; i++)
        {
            var (name, text, colour, act) = buttons[i];
            var x = i % 2 == 0 ? -215f : 215f;
            // Integer division gives both buttons of a pair the same row: i = 5 lands at x = 215,
            // y = 140 - 2 * 160 = -180. Eight buttons end at y = -340; a fifth row at -500 would
            // overlap the close button at -540.
            K.Button(panel, name, text, colour, new Vector2(x, 140f - (i / 2) * 160f), WideButton, act);
        }

        K.Button(panel, "Close", "Close", "Gray", new Vector2(0f, -540f), new Vector2(520f, 130f), cheats.Close);

        modal.Owner.SetActive(false);
        return modal.Owner;
    }
}
