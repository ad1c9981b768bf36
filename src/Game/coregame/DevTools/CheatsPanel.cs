/*
 * Assembles the developer panel and returns its modal layer inactive, so the caller shows it by
 * activating that object. A Cheats behaviour on the layer holds the level field and the hand
 * cursor, and the buttons call either it or the controller. The controller is looked up at each
 * press, so the panel can be built before one exists, and a press without one does nothing.
 */
using System.Numerics;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Game;

/// <summary>Builds the cheat panel on an overlay canvas of its own, over the board and under the popups.</summary>
public static class CheatsPanel
{
    public static SceneObject Build()
    {
        var canvas = Ui.CreateCanvas("CheatsCanvas", CoreGameLayout.DeveloperOrder);
        var modal = Ui.CreateModalLayer(canvas.Owner, "Cheats");
        var dim = Ui.CreateImage(modal.Owner, "Dim", color: CoreGameScene.Ink.WithAlpha(0.7f));
        dim.RectTransform.Stretch();
        // Added before the buttons, because two of them take its methods as their actions.
        var cheats = modal.Owner.AddBehaviour<Cheats>();

        var card = Ui.CreateImage(modal.Owner, "Card", ArtNames.Panel, new Vector2(900f, 1280f));
        card.Type = ImageType.Sliced;
        Ui.CreateLabel(card.Owner, "Title", "Developer tools", 64f, new Vector2(800f, 100f), CoreGameScene.Gold).RectTransform.AnchoredPosition = new Vector2(0f, 540f);

        cheats.levelInput = Ui.CreateInputField(card.Owner, "LevelInput", "Level", new Vector2(300f, 100f), 48f);
        cheats.levelInput.RectTransform.AnchoredPosition = new Vector2(-200f, 400f);
        Button(card.Owner, "PlayLevel", "Play level", new Vector2(180f, 400f), cheats.PlayLevel, 380f);

        (string Name, string Text, Action Act)[] hooks =
        [
            ("NewUser", "New player", () => GameViewController.Instance?.CheatBecomeNewUser()),
            ("Win", "Win", () => GameViewController.Instance?.CheatWin()),
            ("Lose", "Lose", () => GameViewController.Instance?.CheatLose()),
            ("RecordingHand", "Record (hand)", cheats.RecordingWithHand),
            ("Recording", "Record", () => GameViewController.Instance?.CheatRecordingMode()),
            ("RecordingPlain", "Record (plain)", () => GameViewController.Instance?.CheatRecordingMode()),
            ("LevelDesign", "Level editor", () => GameViewController.Instance?.CheatLevelDesign()),
            ("NoAds", "Toggle no ads", () => GameViewController.Instance?.CheatsToggleNoAds()),
            ("Close", "Close", () => GameViewController.Instance?.CheatsCloseModal()),
        ];
        for (var i = 0; i < hooks.Length; i++)
        {
            var (name, text, act) = hooks[i];
            // Two columns, filled row by row; integer division gives the row. Hook 5 lands right
            // in row 2 at y = 240 - 300 = -60. The card ends at y = -640, so six rows (12 hooks)
            // fit and a seventh would not.
            var column = i % 2 == 0 ? -200f : 200f;
            Button(card.Owner, name, text, new Vector2(column, 240f - (i / 2) * 150f), act, 360f);
        }

        // Child of the canvas, not of the modal layer, so it can stay visible after the panel
        // closes.
        var hand = Ui.CreateImage(canvas.Owner, "HandCursor", ArtNames.HandCursor, new Vector2(96f, 96f));
        hand.RaycastTarget = false;
        hand.Owner.SetActive(false);
        cheats.handCursor = hand;

        modal.Owner.SetActive(false);
        return modal.Owner;
    }

    private static void Button(SceneObject parent, string name, string text, Vector2 at, Action onClick, float width)
    {
        var button = Ui.CreateButton(parent, name, text, ArtNames.Button("Blue"), new Vector2(width, 120f), fontSize: 40f);
        button.RectTransform.AnchoredPosition = at;
        if (button.Owner.Find("Text")?.GetBehaviour<Label>() is { } label)
        {
            label.Color = Color.White;
        }

        button.OnClick.AddListener(onClick);
    }
}
