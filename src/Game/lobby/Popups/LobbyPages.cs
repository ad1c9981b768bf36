using Quorvel.Engine;

/// <summary>
/// The lobby's pages as the purchase popups turn to them: "coins short" in the lobby shows the shop page. The
/// lobby's pager puts its own turn here when it is built; until then the turn only says so in the log.
/// </summary>
public static class LobbyPages
{
    /// <summary>Turns the lobby to the shop page, at the goods given.</summary>
    public static Action<Currency.ID> OpenShop { get; set; } = DefaultOpenShop;

    public static void Reset() => OpenShop = DefaultOpenShop;

    /// <summary>Whether the scene on screen is the lobby (the purchase popups send a short purse to its shop page).</summary>
    public static bool InLobby(GameRuntime runtime) => runtime.Scenes.ActiveScene.Name == ScenesController.LobbySceneName;

    private static void DefaultOpenShop(Currency.ID currency) => Log.Info($"No shop page in this lobby yet; the shop for {currency} is not shown.");
}
