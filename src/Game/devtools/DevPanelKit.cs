using System.Numerics;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Game;

/// <summary>
/// The parts the developer panels are built of, in the game's own look so that they stay readable in the portrait
/// frame: a framed text input, a button with a white caption that fits its text, and a small caption text.
/// </summary>
internal static class DevPanelKit
{
    public static readonly Color Caption = Color.FromHex("#5B6478");

    /// <summary>A one-line input with the game's input frame; typed text is read strictly by the tool, so any character may be typed.</summary>
    public static InputField Input(SceneObject parent, string name, string placeholder, Vector2 position, Vector2 size, float fontSize = 46f)
    {
        var input = Ui.CreateInputField(parent, name, placeholder, size, fontSize);
        input.RectTransform.AnchoredPosition = position;
        if (input.TargetGraphic is Image frame)
        {
            frame.Sprite = ArtNames.InputField;
            frame.Type = ImageType.Sliced;
        }

        input.CharacterLimit = 12;
        return input;
    }

    public static Button Button(SceneObject parent, string name, string text, string colour, Vector2 position, Vector2 size, Action onClick, float fontSize = 44f)
    {
        var button = PopupKit.Button(parent, name, text, colour, position, size, fontSize: fontSize);
        button.OnClick.AddListener(onClick);
        return button;
    }

    public static Label Text(SceneObject parent, string name, string text, float fontSize, Vector2 position, Vector2 size, Color? color = null, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var label = PopupKit.Text(parent, name, text, fontSize, position, size, color ?? Caption);
        label.Alignment = alignment;
        label.RaycastTarget = false;
        return label;
    }
}
