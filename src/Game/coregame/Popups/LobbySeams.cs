using Quorvel.Engine;

/// <summary>
/// The lobby's popups as the core game's popups open them: the rewarded-video gate, the shop, the booster purchase
/// and the heart purchase. Each hook opens the lobby's panel (the scene's popup host carries their templates, see
/// <see cref="CoreGamePopups"/>); a panel that cannot open reports at once what a panel closed without a result
/// reports, so a popup that waits for one of them never hangs. The shop popup reports only a sale: closed
/// without one, it reports nothing.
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
    /// Opens the heart purchase popup; the callback hears true after hearts were bought and credited, and false
    /// when the popup closes without a purchase.
    /// </summary>
    public static Action<Action<bool>> HeartPurchase { get; set; } = DefaultHeartPurchase;

    /// <summary>Puts every hook back to the lobby's panels (tests, after scripting them).</summary>
    public static void Reset()
    {
        RewardedVideo = DefaultRewardedVideo;
        Shop = DefaultShop;
        BoosterPurchase = DefaultBoosterPurchase;
        HeartPurchase = DefaultHeartPurchase;
    }

    private static void DefaultRewardedVideo(string location, Action<bool> onComplete) => RewardedVideoPanel.Open(location, onComplete);

    private static void DefaultShop(Action<bool> onComplete) => global::Shop.Open(onComplete);

    private static void DefaultBoosterPurchase(Currency.ID booster) => GetBoosterPanel.CoreGameOpen(booster);

    private static void DefaultHeartPurchase(Action<bool> onComplete) => HeartPurchasePanel.Open(onComplete);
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
/// Where the end-of-level popups get the lobby's cells: the lobby's own booster buttons, and win-streak cells
/// (until the lobby's own are there, plain cells that only show stand in).
/// </summary>
public static class LobbyCells
{
    /// <summary>Builds a booster button inside the given slot (a rectangle of the popup) and returns it.</summary>
    public static Func<SceneObject, IBoosterButton> BoosterButton { get; set; } = global::BoosterButton.CreateIn;

    /// <summary>Builds a win-streak cell inside the given slot and returns it.</summary>
    public static Func<SceneObject, IWinStreakLevelCompleteIcon> WinStreakIcon { get; set; } = StandInWinStreakIcon.Create;

    public static void Reset()
    {
        BoosterButton = global::BoosterButton.CreateIn;
        WinStreakIcon = StandInWinStreakIcon.Create;
    }
}
