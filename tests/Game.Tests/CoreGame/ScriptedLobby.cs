namespace Quorvel.Game.Tests.CoreGame;

/// <summary>
/// The lobby's popups as the core game opens them, scripted for a test: every booster purchase and rewarded video
/// asked for is recorded, and a video waits until the test answers it. The lobby's own popups come back when the
/// script is disposed.
/// </summary>
public sealed class ScriptedLobby : IDisposable
{
    public ScriptedLobby()
    {
        LobbyPopups.BoosterPurchase = Purchases.Add;
        LobbyPopups.RewardedVideo = (location, done) => Videos.Add((location, done));
    }

    public List<Currency.ID> Purchases { get; } = [];

    public List<(string Location, Action<bool> Answer)> Videos { get; } = [];

    public void Dispose() => LobbyPopups.Reset();
}
