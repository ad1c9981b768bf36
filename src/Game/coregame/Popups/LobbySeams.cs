using Quorvel.Engine;

/// <summary>
/// The lobby's popups as the core game's end-of-level popups open them: the rewarded-video gate, the shop, the
/// booster purchase and the heart purchase. The lobby puts its own panels here when it is built; until then each
/// hook opens nothing and reports at once what a panel closed without a result reports, so a popup that waits
/// for one of them never hangs.
/// </summary>
public static class LobbyPopups
{
    /// <summary>
    /// Opens the rewarded-video gate for a placement ("Revive", "LevelCompleted"); the callback hears true when the
    /// reward was granted, false when the video failed or was closed.
    /// </summary>
    public static Action<string, Action<bool>> RewardedVideo { get; set; } = DefaultRewardedVideo;

    /// <summary>Opens the shop over the open popups; the callback hears true after goods bought there were credited.</summary>
    public static Action<Action<bool>> Shop { get; set; } = DefaultShop;

    /// <summary>Opens the booster purchase popup for a booster; what is bought is credited through the player data store.</summary>
    public static Action<Currency.ID> BoosterPurchase { get; set; } = DefaultBoosterPurchase;

    /// <summary>
    /// Opens the heart purchase popup; the callback hears true after hearts (or coins in its shop) were credited,
    /// and false when the popup closes without a purchase.
    /// </summary>
    public static Action<Action<bool>> HeartPurchase { get; set; } = DefaultHeartPurchase;

    /// <summary>Puts every hook back to the closed stand-in (tests, and a lobby that goes away).</summary>
    public static void Reset()
    {
        RewardedVideo = DefaultRewardedVideo;
        Shop = DefaultShop;
        BoosterPurchase = DefaultBoosterPurchase;
        HeartPurchase = DefaultHeartPurchase;
    }

    private static void DefaultRewardedVideo(string location, Action<bool> onComplete)
    {
        Log.Info($"No rewarded-video gate in this build; the video for \"{location}\" counts as not watched.");
        onComplete(false);
    }

    private static void DefaultShop(Action<bool> onComplete) => Log.Info("No shop in this build; nothing was bought.");

    private static void DefaultBoosterPurchase(Currency.ID booster) => Log.Info($"No booster purchase popup in this build for {booster}.");

    private static void DefaultHeartPurchase(Action<bool> onComplete)
    {
        Log.Info("No heart purchase popup in this build; no hearts were bought.");
        onComplete(false);
    }
}

/// <summary>A pre-level booster toggle of the lobby, as the level-failed popup shows two of them.</summary>
public interface IBoosterButton
{
    /// <summary>Binds the button to a booster: its icon, the count held, the selection; a tap with none left buys.</summary>
    void Init(Currency.ID boosterID, Action<bool> onPurchase);

    /// <summary>Shows the slot as locked: the lock picture, no count, no taps.</summary>
    void initLock();
}

/// <summary>One cell of the win-streak row of the level-complete popup.</summary>
public interface IWinStreakLevelCompleteIcon
{
    /// <summary>The cell of the streak step just reached.</summary>
    void PopulateIcon();

    /// <summary>A step still to come, by its number.</summary>
    void PopulateNumber(int number);

    /// <summary>A step that gives a chest: the closed chest of that picture set.</summary>
    void PopulateChest(string name);
}

/// <summary>
/// Where the end-of-level popups get the lobby's cells: the lobby puts a maker of its own booster buttons and
/// win-streak cells here; until then plain cells that only show stand in (they take no taps).
/// </summary>
public static class LobbyCells
{
    /// <summary>Builds a booster button inside the given slot (a rectangle of the popup) and returns it.</summary>
    public static Func<SceneObject, IBoosterButton> BoosterButton { get; set; } = StandInBoosterButton.Create;

    /// <summary>Builds a win-streak cell inside the given slot and returns it.</summary>
    public static Func<SceneObject, IWinStreakLevelCompleteIcon> WinStreakIcon { get; set; } = StandInWinStreakIcon.Create;

    public static void Reset()
    {
        BoosterButton = StandInBoosterButton.Create;
        WinStreakIcon = StandInWinStreakIcon.Create;
    }
}
