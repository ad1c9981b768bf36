/*
 * Checks the level-failed popup from the player's side: retrying, running out of hearts, closing,
 * and what the popup shows about streak, boosters and level. Tests go through Lose, which builds a
 * PopupWorld, starts a game and opens the panel with _results.Add as its callback. They then tap
 * buttons by name, move the clock by hand, and compare _results with the store, the prefs and the
 * screen. The level in play is one above the nextLevel given to Lose, so Lose(5) plays level 6.
 */
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Game.Tests.Kit;

namespace Quorvel.Game.Tests.CoreGame.Popups;

public sealed class LevelFailPopupTests : IDisposable
{
    private PopupWorld? _world;
    /// <summary>
    /// Holds the panel's answers in order, so an empty list means it has not reported and [true]
    /// means exactly one retry.
    /// </summary>
    private readonly List<bool> _results = [];

    /// <summary>
    /// The world exists only once Lose has run, hence the null-conditional call.
    /// </summary>
    public void Dispose() => _world?.Dispose();

    private PopupWorld World => _world!;

    /// <summary>
    /// The two hooks run at different times: prepare before the world boots, so it can write
    /// configuration files, and prepareStore on the booted store but before the game starts and the
    /// panel reads it.
    /// </summary>
    private LevelFailPanel Lose(int nextLevel = 3, Action<GameWorld>? prepare = null, Action<DataManager>? prepareStore = null)
    {
        _world = new PopupWorld(nextLevel, prepare);
        prepareStore?.Invoke(World.Store);
        World.StartGame();
        var panel = LevelFailPanel.Open(_results.Add, World.Store.sagaLevel);
        Assert.NotNull(panel);
        World.Settle();
        return panel;
    }

    private float Opacity(LevelFailPanel panel) => panel.group!.Alpha;

    /// <summary>
    /// A retry costs one heart, 5 to 4 or 1 to 0, unless the unlimited timer runs; then even 0
    /// hearts will do and the count stays as it was.
    /// </summary>
    [Theory]
    [InlineData(5, false, 4)]
    [InlineData(1, false, 0)]
    [InlineData(0, true, 0)]
    [InlineData(5, true, 5)]
    public void A_retry_with_hearts_enough_or_unlimited_starts_the_level_again_half_a_second_later(int hearts, bool unlimited, int heartsAfter)
    {
        var panel = Lose(prepareStore: store =>
        {
            store.SetHearts(hearts, Economy.AccrualSource.None);
            if (unlimited)
            {
                store.AddUnlimitedHeartTimer(30);
            }
        });
        Assert.Equal(PopupKit.Number(hearts), World.Text("HeartBar/Value"));

        World.Ui.Tap("Retry");
        // The second press falls inside the half-second wait and must neither take another heart
        // nor add a second answer.
        World.Ui.Tap("Retry");

        Assert.Equal(heartsAfter, World.Store.GetHearts());
        Assert.Equal(PopupKit.Number(heartsAfter), World.Text("HeartBar/Value"));
        Assert.Equal(0, World.HeartPurchasesOpened);
        // The heart is gone at the press, while the answer comes only when the wait is over.
        Assert.Empty(_results);
        World.Ui.RunFor(0.5f);
        Assert.Equal([true], _results);
        Assert.True(panel.IsClosing);
        World.Ui.RunFor(1f);
        Assert.Equal([true], _results);
    }

    [Fact]
    public void Too_few_hearts_fade_the_popup_out_for_the_heart_purchase_and_back_in_whatever_it_reports()
    {
        var panel = Lose(prepareStore: store => store.SetHearts(0, Economy.AccrualSource.None));

        World.Ui.Tap("Retry");
        // Long enough for the fade to end, after which the popup is fully transparent and no
        // longer takes presses.
        World.Ui.RunFor(0.6f);
        Assert.Equal(1, World.HeartPurchasesOpened);
        Assert.Equal(0f, Opacity(panel));
        Assert.False(World.Ui.CanTap("Retry"));

        // Closed without a purchase: the popup comes back and the level does not start.
        World.PendingHeartPurchase!(false);
        World.Ui.RunFor(0.6f);
        Assert.Equal(1f, Opacity(panel));
        Assert.True(World.Ui.CanTap("Retry"));
        Assert.Empty(_results);
        Assert.Equal(LevelStatus.OnGoing, World.Store.levelStats.status);

        World.Ui.Tap("Retry");
        // The scripted purchase only keeps its callback, so the test adds the hearts itself before
        // reporting success.
        World.Store.AddHearts(3);
        World.PendingHeartPurchase!(true);
        World.Ui.RunFor(0.6f);
        Assert.Equal("3", World.Text("HeartBar/Value"));
        // A successful purchase brings back the popup with a fresh heart count but starts nothing;
        // the player has to press Retry again, which takes 3 hearts down to 2.
        Assert.Equal(1f, Opacity(panel));

        World.Ui.Tap("Retry");
        World.Ui.RunFor(0.55f);
        Assert.Equal(2, World.Store.GetHearts());
        Assert.Equal([true], _results);
    }

    [Fact]
    public void Without_a_heart_purchase_popup_in_the_build_the_popup_comes_back_at_once()
    {
        var panel = Lose(prepareStore: store => store.SetHearts(0, Economy.AccrualSource.None));
        // This has to follow Lose, because the world's constructor installs the scripted purchase
        // that Reset removes. The host's template goes too, so neither route can open a purchase.
        LobbyPopups.Reset();
        World.Host.popupTemplates.RemoveAll(t => t.Id == Popup.ID.HeartPurchase);

        World.Ui.Tap("Retry");
        World.Ui.RunFor(0.6f);

        Assert.Equal(1f, Opacity(panel));
        Assert.True(World.Ui.CanTap("Retry"));
        Assert.Empty(_results);
    }

    [Fact]
    public void Closing_books_the_loss_once_ends_the_streak_and_brings_the_lobby_that_was_loading()
    {
        var panel = Lose(5, w => w.Resources.Write("MissionMeta.json", """[ { "Type": "Play", "Count": 9, "Goods": { "code": "Coins", "amount": 5 } } ]"""),
            store => store.SetWinStreakCurrent(4));
        // Zeroed after the game has started, so the 1 read later can only come from the closing.
        Prefs.SetInt("MissionProgress", 0);
        // Lowers the lobby's threshold, level 10 in SagaMeta, below the five levels passed here,
        // so closing leads to the lobby.
        World.Store.activeLobbyLevel = 0;
        Assert.True(World.Shown("WinStreakLost"));
        Assert.False(World.Shown("Subtitle"));
        // The five cells centre on the streak: 4 gives 4 - 2 = 2 up to 4 + 2 = 6.
        Assert.Equal(["2", "3", "4", "5", "6"], World.Ui.FindAll("WinStreakLost/Cells").Single().Children.Select(c => c.Find("Text")!.GetBehaviour<Label>()!.Text));

        World.Ui.Tap("Close");
        // The direct calls reach the panel after it has closed. Mission progress of 1, five hearts
        // and no answer show that neither books a second loss nor starts a retry.
        panel.CloseBtn();
        panel.Retry(1);

        Assert.Equal(LevelStatus.Fail, World.Store.levelStats.status);
        Assert.Equal(6, Prefs.GetInt("FirstTryLevel"));
        Assert.Equal(1, Prefs.GetInt("MissionProgress"));
        Assert.Equal(0, World.Store.GetWinStreakCurrent());
        Assert.Equal(5, World.Store.GetHearts());
        // The scene switch needs a few frames before the lobby is the active scene.
        World.Ui.Frames(3);
        Assert.Equal(ScenesController.LobbySceneName, World.ActiveScene);
        Assert.Empty(_results);
    }

    [Fact]
    public void A_retry_books_the_loss_once_even_when_the_loss_came_straight_from_the_board()
    {
        Lose(5, w => w.Resources.Write("MissionMeta.json", """[ { "Type": "Play", "Count": 9, "Goods": { "code": "Coins", "amount": 5 } } ]"""),
            store => store.SetWinStreakCurrent(2));
        World.Store.activeLobbyLevel = 0;
        Prefs.SetInt("MissionProgress", 0);

        // The game is still marked as ongoing here, so the retry itself has to book the loss: one
        // mission step, level 6 as tried, and the streak back to 0.
        World.Ui.Tap("Retry");
        World.Ui.RunFor(0.6f);

        Assert.Equal(1, Prefs.GetInt("MissionProgress"));
        Assert.Equal(6, Prefs.GetInt("FirstTryLevel"));
        Assert.Equal(0, World.Store.GetWinStreakCurrent());
        Assert.Equal([true], _results);
    }

    /// <summary>
    /// "Bogus" unlocks at level 1 and so is due at all tested levels, yet it must be logged and
    /// passed over without using up a button.
    /// </summary>
    private const string BoosterMeta = """
        { "PreGameBoosters": [ { "Name": "Bogus", "UnlockLevel": 1 }, { "Name": "ExtraSlot", "UnlockLevel": 4 },
                               { "Name": "Undo", "UnlockLevel": 6 }, { "Name": "Magnet", "UnlockLevel": 7 } ] }
        """;

    [Theory]
    [InlineData(2, "lock,lock")]
    [InlineData(4, "ExtraSlot,lock")]
    [InlineData(6, "ExtraSlot,Undo")]
    [InlineData(7, "ExtraSlot,Undo")]
    public void The_unlocked_pre_game_boosters_fill_the_two_buttons_and_the_rest_are_locked_slots(int level, string buttons)
    {
        // Capture starts before Lose, since the refusal of "Bogus" is logged while the world and
        // popup are set up.
        using var log = Log.Capture();
        var panel = Lose(level - 1, w => w.Resources.Write("BoosterMeta.json", BoosterMeta), store => store.AddBooster("Undo", 2, Economy.AccrualSource.None));

        var shown = panel.booster_buttons.Cast<BoosterButton>().Select(b => b.IsLocked ? "lock" : b._boosterID.ToString());
        Assert.Equal(buttons, string.Join(",", shown));
        Assert.Contains(log.Lines, l => l.Contains("\"Bogus\" is no goods code", StringComparison.Ordinal));
        // Below level 6 the second button is a locked slot, so the two Undo boosters in stock can
        // be read there only from that level on.
        if (level >= 6)
        {
            Assert.Equal("2", ((BoosterButton)panel.booster_buttons[1]).text!.Text);
        }
    }

    [Fact]
    public void The_popup_names_the_level_to_play_and_its_place_in_the_trail()
    {
        var panel = Lose(11);

        Assert.Equal("Level 12", World.Text("Level Failed Panel/Panel/Level"));
        Assert.True(World.Shown("Subtitle"));
        // With no streak to lose, the subtitle takes the place of the streak view.
        Assert.False(World.Shown("WinStreakLost"));
        Assert.EndsWith("::Level Failed", World.Trail);
        Assert.Equal(Popup.ID.Fail, panel.id);
    }
}
