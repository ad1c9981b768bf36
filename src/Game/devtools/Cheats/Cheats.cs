using System.Numerics;
using Quorvel.Engine;
using Quorvel.Engine.UI;

/// <summary>
/// The core game's cheat panel: a modal over the game, opened by five quick taps on the conductor while the
/// developer tools are on. Each button calls one developer hook of the running controller; the hooks change the
/// player data through the player data store and reload the scene where they need to. The three recording buttons
/// hide the game's header, footer and background; the one with the hand also draws the pointer as a hand, so a
/// video shows where the taps land.
/// </summary>
public sealed class Cheats : Behaviour
{
    /// <summary>The level to jump to.</summary>
    public InputField? _inputLevel;

    /// <summary>The image the pointer becomes in the recording with the hand.</summary>
    public string _cursorHand = "";

    public void CheatBecomeNewUser() => GameViewController.Instance?.CheatBecomeNewUser();

    /// <summary>Jumps to the level typed, when it is a whole number above 0; anything else changes nothing.</summary>
    public void CheatPlayLevel()
    {
        if (DevTools.TryReadWhole(_inputLevel?.Text, "Level to play", out var level) && level > 0)
        {
            GameViewController.Instance?.CheatPlayLevel(level);
        }
    }

    public void Win() => GameViewController.Instance?.CheatWin();

    public void Lose() => GameViewController.Instance?.CheatLose();

    public void Close() => GameViewController.Instance?.CheatsCloseModal();

    public void RecordingVideo() => RecordingMode(false);

    public void RecordingImage() => RecordingMode(false);

    public void RecordingWithHand() => RecordingMode(true);

    /// <summary>The recording mode; with <paramref name="handCursor"/> the pointer shows as the hand first, its tip on the pointer, free to move.</summary>
    public void RecordingMode(bool handCursor)
    {
        if (!DevTools.On)
        {
            return;
        }

        if (handCursor && _cursorHand.Length > 0)
        {
            var pointer = PointerStyle.Of(Runtime);
            pointer.Visible = true;
            pointer.SetImage(_cursorHand, Vector2.Zero);
            pointer.Locked = false;
        }

        GameViewController.Instance?.CheatRecordingMode();
    }

    public void LevelDesign() => GameViewController.Instance?.CheatLevelDesign();

    public void ToggleNoAds() => GameViewController.Instance?.CheatsToggleNoAds();
}
