using Quorvel.Engine;

/// <summary>
/// The popups that hold the start of a game: a level that brings a new feature presents it first, a hard level
/// shows its banner first; the rules engine starts, and the controller listens to it, only once the popup has
/// gone.
/// </summary>
public sealed partial class GameViewController
{
    /// <summary>Opens the new-feature popup; the game starts when it closes (at once when the scene has no such popup).</summary>
    public bool OpenFeatureUnlockPanel(NewFeatureMeta feature, Action onClosed)
    {
        FeatureUnlockPanel.Open(StartsThisGameOnce(onClosed), feature);
        return true;
    }

    /// <summary>Opens the hard-level banner; the game starts when it goes (at once when the scene has no such popup).</summary>
    public bool OpenHardLevelPanel(Action onClosed)
    {
        HardLevelPanel.Open(StartsThisGameOnce(onClosed));
        return true;
    }

    /// <summary>A popup's completion starts the game it was opened for, once, and never a later one.</summary>
    private Action StartsThisGameOnce(Action start)
    {
        var game = _gameNumber;
        var started = false;
        return () =>
        {
            if (started || game != _gameNumber || _destroyed)
            {
                return;
            }

            started = true;
            Log.Info("Level start popup closed; the game starts.");
            start();
        };
    }
}
