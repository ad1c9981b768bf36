using System.Globalization;
using Quorvel.Engine;
using Quorvel.Engine.UI;

/// <summary>
/// The core game's cheat panel, for developers: a level field and one button per developer hook of the
/// controller. It is built hidden; only the controller opens it, and only while the developer tools are on.
/// </summary>
public sealed class Cheats : Behaviour
{
    public InputField? levelInput;

    /// <summary>The hand cursor shown in the recording variant that shows the pointer.</summary>
    public Image? handCursor;

    /// <summary>Jumps to the level in the field when it holds a whole number above 0.</summary>
    public void PlayLevel()
    {
        var text = levelInput?.Text ?? "";
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var level) && level > 0)
        {
            GameViewController.Instance?.CheatPlayLevel(level);
        }
    }

    public void RecordingWithHand()
    {
        handCursor?.Owner.SetActive(true);
        GameViewController.Instance?.CheatRecordingMode();
    }
}
