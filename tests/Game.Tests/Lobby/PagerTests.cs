using System.Numerics;

namespace Quorvel.Game.Tests.Lobby;

public sealed class PagerTests : IDisposable
{
    private readonly LobbyWorld _lobby = LobbyWorld.Open(nextLevel: 12);

    public void Dispose() => _lobby.Dispose();

    [Fact]
    public void Debug_drag()
    {
        _lobby.Drag(LobbyWorld.Middle, new Vector2(500f, 0f), release: false);
        Assert.Equal(1, _lobby.Tabs.prevPos);
        Assert.Equal(0, _lobby.Tabs.nextPos);
    }
}
