using System.Collections;
using Quorvel.Engine;
using Quorvel.Game;

/// <summary>
/// The developer hooks of the core game: the cheat panel, opened by five taps on the conductor within a second,
/// and the hooks its buttons call. Every hook acts only while the developer tools are on (the "DeveloperTools"
/// setting or --dev-tools); for a player the conductor's taps and the hooks do nothing. Each hook changes the
/// player data through the player data store, under the store's own keys.
/// </summary>
public sealed partial class GameViewController
{
    /// <summary>Whether the developer tools are on in this run.</summary>
    public static bool DeveloperToolsOn => GamePlatform.IsInstalled && GamePlatform.Current.DeveloperTools;

    /// <summary>Counts taps on the conductor; enough of them within the window open the cheat panel.</summary>
    public void ConductorClicked()
    {
        if (!DeveloperToolsOn)
        {
            return;
        }

        if (_currentNumberOfClicksForCheats++ == 0)
        {
            StartSequence(CountCheatClicks());
        }
    }

    private IEnumerator CountCheatClicks()
    {
        yield return new WaitSeconds(_DurationSecondsForRequiredClicks);
        if (_currentNumberOfClicksForCheats >= _requiredClicksToLoadCheats)
        {
            OpenCheatsModal();
        }

        _currentNumberOfClicksForCheats = 0;
    }

    public void OpenCheatsModal()
    {
        if (DeveloperToolsOn)
        {
            _cheatsModal?.SetActive(true);
        }
    }

    public void CheatsCloseModal() => _cheatsModal?.SetActive(false);

    public void CheatWin() => CheatsCloseModal();

    public void CheatLose() => CheatsCloseModal();

    /// <summary>Back to a new player's start: level 1, no coins, no almost-full warnings seen.</summary>
    public void CheatBecomeNewUser()
    {
        if (!DeveloperToolsOn || DataManager.instance is not { } store)
        {
            return;
        }

        _levelNumber = 1;
        SetNextLevel(store, 1);
        store.SetCoins(0);
        Prefs.SetInt(RampAlmostFullWarningKey, 0);
        CheatNewUserEvent?.Invoke();
        ReloadGame();
    }

    /// <summary>Plays the given level next, when the game has it.</summary>
    public void CheatPlayLevel(int requiredLevel)
    {
        if (!DeveloperToolsOn || DataManager.instance is not { } store || requiredLevel < 1)
        {
            return;
        }

        if (!GamePlatform.Current.Resources.Exists(LevelsManager.PackagedLevelPath(requiredLevel)))
        {
            Log.Warning($"There is no level {requiredLevel} to jump to.");
            return;
        }

        _levelNumber = requiredLevel;
        SetNextLevel(store, requiredLevel);
        ReloadGame();
    }

    /// <summary>Interstitials off when they are on, on when they are off.</summary>
    public void CheatsToggleNoAds()
    {
        if (!DeveloperToolsOn || DataManager.instance is not { } store)
        {
            return;
        }

        store.SetAds(!store.GetAds());
        ReloadGame();
    }

    public void CheatRecordingMode()
    {
        if (!DeveloperToolsOn)
        {
            return;
        }

        _inRecordingMode = true;
        SetRecordingMode();
    }

    /// <summary>The level editor, at once; also the end of a test play.</summary>
    public void CheatLevelDesign()
    {
        if (!DeveloperToolsOn && !StaticData.testLevel)
        {
            return;
        }

        if (!Scenes.Has(StaticData.LevelDesignSceneName))
        {
            Log.Warning("The level editor is not part of this build.");
            return;
        }

        Scenes.LoadScene(StaticData.LevelDesignSceneName);
    }

    /// <summary>Loads this scene again at once and hides the cheat panel.</summary>
    public void ReloadGame()
    {
        if (!DeveloperToolsOn)
        {
            return;
        }

        CheatsCloseModal();
        Scenes.ReloadActiveScene();
    }

    /// <summary>The level to play becomes <paramref name="level"/>: the store's level keys and its level data.</summary>
    private static void SetNextLevel(DataManager store, int level)
    {
        Prefs.SetInt("NextLevel", level - 1);
        Prefs.SetInt("CurrentLevel", level - 1);
        store.SetNextLevelData();
    }
}
