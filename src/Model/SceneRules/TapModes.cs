namespace BoardMatrix.Game;

/// <summary>The core-game controller's mode flags, as far as they decide whether a board or queue tap counts.</summary>
/// <param name="InTutorial">A tutorial runs.</param>
/// <param name="TutorialAllowsBoardTaps">The tutorial's current step lets the player tap the board.</param>
/// <param name="InMenu">The settings menu is open.</param>
/// <param name="InCartInfo">A cart's explanation is shown.</param>
public readonly record struct TapModes(bool InTutorial = false, bool TutorialAllowsBoardTaps = false, bool InMenu = false, bool InCartInfo = false)
{
    /// <summary>Board and queue taps are ignored: a tutorial step that does not allow them, the menu, or a cart explanation.</summary>
    public bool IgnoresTaps => (InTutorial && !TutorialAllowsBoardTaps) || InMenu || InCartInfo;
}
