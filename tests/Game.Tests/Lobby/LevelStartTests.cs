/*
 * Drives the start of a level from the lobby: each test boots a real lobby with a chosen number of
 * passed levels and hearts, taps, and runs the test clock in measured steps. The outcome is read
 * from the popup on top, the scenes recorded since the lobby opened, and the hearts left in the
 * store. The level to play is one above the passed count, so 5 passed means level 6.
 */
using SagaLevels;
using Source = Economy.AccrualSource;

namespace Quorvel.Game.Tests.Lobby;

/// <summary>The play button and the map's nodes start the level to play: the pre-level popup, the heart purchase, or the core game.</summary>
public sealed class LevelStartTests : IDisposable
{
    private LobbyWorld? _lobby;

    public void Dispose() => _lobby?.Dispose();

    /// <summary>
    /// The hearts are written before the game boots, so the store starts with them. The unlimited
    /// timer needs the running store, so it is added afterwards and given a frame.
    /// </summary>
    private LobbyWorld Open(int nextLevel, int hearts, bool unlimited = false)
    {
        var lobby = _lobby = LobbyWorld.Open(nextLevel, prepare: w => w.Preferences.SetInt("Hearts", hearts));
        if (unlimited)
        {
            lobby.Store.AddUnlimitedHeartTimer(30);
            lobby.Frames(1);
        }

        return lobby;
    }

    /// <summary>The packaged boosters: the first pre-game booster unlocks at level 7; every level costs one heart.</summary>
    [Theory]
    [InlineData(5, 5, false, "core game", 4)]
    [InlineData(5, 0, true, "core game", 0)]
    [InlineData(5, 1, false, "core game", 0)]
    [InlineData(5, 0, false, "heart purchase", 0)]
    [InlineData(12, 0, false, "pre-level popup", 0)]
    [InlineData(12, 5, false, "pre-level popup", 5)]
    public void The_play_button_starts_the_level_by_its_boosters_and_hearts(int nextLevel, int hearts, bool unlimited, string expected, int heartsAfter)
    {
        var lobby = Open(nextLevel, hearts, unlimited);
        var tapped = lobby.Now;
        lobby.TapPlay();
        // Nothing may have started 0.25 seconds after the tap, and the outcome must be there 0.2
        // seconds later, so the start falls between the two.
        lobby.RunFor(0.25f);
        Assert.Null(PopupManager.Top());
        Assert.Empty(lobby.Loaded);

        lobby.RunFor(0.2f);
        var shown = lobby.Loaded.Contains("CoreGameScene") ? "core game"
            : PopupManager.Top() is HeartPurchasePanel ? "heart purchase"
            : PopupManager.Top() is LevelInfoPanel ? "pre-level popup"
            : "nothing";
        Assert.Equal(expected, shown);
        Assert.Equal(heartsAfter, lobby.Store.GetHearts());
        Assert.Equal(expected == "core game", lobby.Store.playfromLobby);
        Assert.True(lobby.Now - tapped >= LevelsLoader.OpenDelaySeconds);
    }

    [Fact]
    public void After_a_heart_purchase_closes_nothing_starts_until_play_is_tapped_again()
    {
        var lobby = Open(5, 0);
        lobby.TapPlay();
        lobby.RunFor(0.5f);
        var purchase = Assert.IsType<HeartPurchasePanel>(PopupManager.Top());

        purchase.Close();
        lobby.Store.SetHearts(3, Source.None);
        lobby.RunFor(1f);
        Assert.Empty(lobby.Loaded);

        lobby.TapPlay();
        lobby.RunFor(0.5f);
        // One tap takes one heart of the 3 set above, which leaves 2.
        Assert.Equal(["CoreGameScene"], lobby.Loaded);
        Assert.Equal(2, lobby.Store.GetHearts());
    }

    [Fact]
    public void Taps_while_a_start_is_under_way_are_ignored_so_the_hearts_are_taken_and_the_game_loaded_once()
    {
        var lobby = Open(5, 5);
        var fees = new List<int>();
        DataManager.CoinValueUpdate record = (type, _, source) =>
        {
            if (type == "Hearts" && source == Source.ConsumedAtPreGame)
            {
                fees.Add(1);
            }
        };
        // The event is static and would keep the handler after this test, so the finally block
        // takes it off even when an assertion fails.
        DataManager.OnEconomyValueUpdate += record;
        try
        {
            lobby.TapPlay();
            lobby.TapPlay();
            // Button 6 is the level to play, so only the pending start keeps this tap from
            // starting it again.
            lobby.Ui.TapAt(lobby.ScreenOfButton(6));
            Assert.True(lobby.Map.IsStartPending);
            Assert.Null(lobby.Map.OpenLevel());
            lobby.RunFor(0.6f);
        }
        finally
        {
            DataManager.OnEconomyValueUpdate -= record;
        }

        Assert.Equal(["CoreGameScene"], lobby.Loaded);
        Assert.Single(fees);
        Assert.Equal(4, lobby.Store.GetHearts());
    }

    [Theory]
    [InlineData(6, "core game")]
    [InlineData(5, "nothing")]
    [InlineData(7, "nothing")]
    public void Only_the_node_of_the_level_to_play_starts_it(int level, string expected)
    {
        var lobby = Open(5, 5);
        lobby.Ui.TapAt(lobby.ScreenOfButton(level));
        // A node starts the game within 0.2 seconds, sooner than the play button, which has
        // started nothing after 0.25.
        lobby.RunFor(0.2f);

        Assert.Equal(expected == "core game" ? ["CoreGameScene"] : [], lobby.Loaded);
        Assert.Equal(expected == "core game" ? 4 : 5, lobby.Store.GetHearts());
    }
}
