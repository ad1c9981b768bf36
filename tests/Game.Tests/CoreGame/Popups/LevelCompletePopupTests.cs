/*
 * Drives the level-won popup through its payout, video offer, needle meter and progress rows. Win
 * builds a world, seeds its files and store, starts the game and opens the panel; the tests then
 * tap buttons, advance game time and read back texts, stored coins and the callback counters. Win
 * takes the NextLevel value from before the win, so the level being won is one higher: Win(2) wins
 * level 3. Expected amounts build on 100 starting coins, and the payout is already in the store
 * when Win returns, so a watched video adds only the difference.
 */
using System.Numerics;
using Quorvel.Game.Tests.Kit;

namespace Quorvel.Game.Tests.CoreGame.Popups;

public sealed class LevelCompletePopupTests : IDisposable
{
    /// <summary>
    /// Set by Win, so it stays null in the sector test, which needs no world; Dispose therefore
    /// checks for null.
    /// </summary>
    private PopupWorld _world = null!;

    /// <summary>
    /// Grows by 1 for a callback with true and by 100 for one with false, so a value of 1 proves
    /// exactly one successful completion and no failed one.
    /// </summary>
    private int _completed;
    private int _watched;

    public void Dispose() => _world?.Dispose();

    /// <summary>
    /// The order matters: prepareStore must run before the panel opens, because opening it books
    /// the win on top of what the store holds (a streak of 3 becomes 4).
    /// </summary>
    private LevelCompletePanel Win(int nextLevel, Action<GameWorld>? prepare = null, Dictionary<string, string>? rewardItems = null, Action<DataManager>? prepareStore = null)
    {
        _world = new PopupWorld(nextLevel, prepare);
        prepareStore?.Invoke(_world.Store);
        _world.StartGame();
        var panel = LevelCompletePanel.Open(done => _completed += done ? 1 : 100, () => _watched++, rewardItems ?? new() { ["Cart"] = "10" });
        Assert.NotNull(panel);
        _world.Settle();
        return panel;
    }

    /// <summary>
    /// Writes a level file for the level being won, so number has to be one above the nextLevel
    /// given to Win.
    /// </summary>
    private static Action<GameWorld> Level(int number, int difficulty = 0, int carts = 1) =>
        w => w.Resources.Write($"levels/level_{number}.json", PopupWorld.Level(number, difficulty, carts));

    /// <summary>
    /// The base payout is 20 coins, and difficulties 1 and 3 both triple it: 100 + 20 = 120, or 100
    /// + 3 * 20 = 160.
    /// </summary>
    [Theory]
    [InlineData(0, "20", 120)]
    [InlineData(1, "60", 160)]
    [InlineData(3, "60", 160)]
    public void A_win_shows_the_coins_before_the_payout_and_books_the_pass_once_a_hard_level_paying_its_multiple(int difficulty, string payout, int coins)
    {
        var panel = Win(2, Level(3, difficulty, carts: 3));

        Assert.Equal("100", _world.Text("CoinBar/Value"));
        Assert.Equal(payout, _world.Text("Payout/Amount"));
        Assert.Equal(coins, _world.Store.GetCoins());
        Assert.Equal(3, Prefs.GetInt("NextLevel"));
        Assert.Equal(3, Prefs.GetInt("TotalCarts"));
        Assert.EndsWith("::Level Completed", _world.Trail);

        _world.Ui.Tap("Continue");
        // A second finish after the tap must change nothing: the callback count stays at 1 and the
        // coins are not paid again.
        panel.OnLevelSuccess();

        Assert.Equal(1, _completed);
        Assert.True(panel.IsClosing);
        Assert.Equal(coins, _world.Store.GetCoins());
        Assert.DoesNotContain("Level Completed", _world.Trail);
    }

    /// <summary>Level 6 pays 60; level 5, a hard one, pays three times 20: either doubles to 120, counted up in 1.8 s.</summary>
    [Theory]
    [InlineData(5, 0)]
    [InlineData(4, 1)]
    public void Before_the_lobby_the_video_doubles_the_payout_counting_up_and_continues_by_itself(int nextLevel, int difficulty)
    {
        const string doubled = "120";
        // The amount counts from 60 to 120 at 0.03 s a coin: 60 * 0.03 = 1.8 s.
        const float countSeconds = 1.8f;
        Win(nextLevel, Level(nextLevel + 1, difficulty));
        Assert.Equal("x2 Value", _world.Text("VideoOffer/Header"));
        Assert.Equal(doubled, _world.Text("Multiplied/Amount"));
        Assert.False(_world.Shown("Meter"));
        Assert.Equal(160, _world.Store.GetCoins());

        _world.Ui.Tap("WatchVideo");
        // The video is requested between 0.65 s and 0.75 s after the tap; the other tests wait 0.8
        // s to be past that delay.
        _world.Ui.RunFor(0.65f);
        Assert.Empty(_world.Videos);
        _world.Ui.RunFor(0.1f);
        Assert.Equal(["LevelCompleted"], _world.Videos);
        Assert.Equal(1, _watched);
        Assert.False(_world.Shown("Continue"));
        Assert.False(_world.Shown("WatchVideo"));
        Assert.True(_world.Store.ShowedRVAtLevelCompleted);
        // 160 already holds the single payout of 60, so doubling adds another 60. The store has
        // the full sum at once, while the shown amount is still counting.
        Assert.Equal(220, _world.Store.GetCoins());

        _world.Ui.RunFor(countSeconds / 2f);
        // Halfway through, about 30 of the 60 extra coins are counted, which gives roughly 90; the
        // range leaves room for the count having begun up to 0.1 s earlier.
        Assert.InRange(int.Parse(_world.Text("Payout/Amount")), 70, 110);
        _world.Ui.RunFor(countSeconds / 2f + 0.03f);
        Assert.Equal(doubled, _world.Text("Payout/Amount"));
        Assert.Equal(0, _completed);
        _world.Ui.RunFor(0.1f);
        Assert.Equal(1, _completed);
        Assert.Equal(220, _world.Store.GetCoins());
    }

    [Fact]
    public void A_video_that_is_not_watched_leaves_the_fixed_offer_and_the_payout_as_booked()
    {
        Win(5);
        _world.VideoAnswer = false;

        _world.Ui.Tap("WatchVideo");
        _world.Ui.RunFor(0.8f);

        Assert.Single(_world.Videos);
        Assert.Equal(0, _watched);
        Assert.True(_world.Shown("WatchVideo"));
        Assert.True(_world.Shown("Continue"));
        Assert.Equal("120", _world.Text("Multiplied/Amount"));
        Assert.Equal(160, _world.Store.GetCoins());

        // An unwatched video does not use up the offer: a second tap requests another one.
        _world.Ui.Tap("WatchVideo");
        _world.Ui.RunFor(0.8f);
        Assert.Equal(2, _world.Videos.Count);
    }

    [Fact]
    public void Once_the_lobby_is_unlocked_the_meter_swings_stops_for_the_video_and_pays_the_sector_under_the_needle()
    {
        var panel = Win(10);
        Assert.True(_world.Shown("Meter"));
        var needle = _world.Ui.Find("Needle");
        var before = needle.LocalRotation;
        _world.Ui.RunFor(0.3f);
        Assert.NotEqual(before, needle.LocalRotation);
        Assert.InRange(needle.LocalRotation, panel.timermin, panel.timermax);
        // The offer follows the needle: the level's payout of 60 times the multiplier of the
        // sector at panel.index.
        Assert.Equal(PopupKit.Number(panel.meterMultiPlier[panel.index] * 60), _world.Text("Multiplied/Amount"));

        // With no answer set, the video stays pending until the test calls PendingVideo, which
        // lets it check that the needle stands still meanwhile and swings again after a false.
        _world.VideoAnswer = null;
        _world.Ui.Tap("WatchVideo");
        var stopped = needle.LocalRotation;
        _world.Ui.RunFor(0.8f);
        Assert.Equal(stopped, needle.LocalRotation);
        _world.PendingVideo!(false);
        _world.Ui.RunFor(0.2f);
        Assert.NotEqual(stopped, needle.LocalRotation);

        _world.Ui.Tap("WatchVideo");
        _world.Ui.RunFor(0.8f);
        var multiplier = panel.meterMultiPlier[panel.index];
        _world.PendingVideo!(true);
        // The 60 booked at the win is part of the multiplied sum, so the total is 100 plus the
        // product, not 160 plus it; a multiplier of 2 would give 220.
        Assert.Equal(100 + (int)(60 * multiplier), _world.Store.GetCoins());
        Assert.False(_world.Shown("Meter"));
        // Waits out the count at 0.03 s per extra coin plus a margin, and at least 1 s; 60 extra
        // coins would need 1.95 s.
        _world.Ui.RunFor(Math.Max(1f, ((int)(60 * multiplier) - 60) * 0.03f + 0.15f));
        Assert.Equal(1, _completed);
    }

    /// <summary>
    /// The sign of the angle is ignored and a bound belongs to the next sector: 17.9 is in sector
    /// 0, 18 in sector 1, -53 still in 1 and 54 in 2. Angles of 90 and beyond stay in the last
    /// sector.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(17.9f, 0)]
    [InlineData(18f, 1)]
    [InlineData(-53f, 1)]
    [InlineData(54f, 2)]
    [InlineData(-89.9f, 2)]
    [InlineData(90f, 2)]
    [InlineData(400f, 2)]
    public void The_needle_reads_the_sector_whose_bound_lies_beyond_it_and_past_the_last_one_the_last(float angle, int sector)
    {
        Assert.Equal(sector, new LevelCompletePanel().SectorAt(angle));
    }

    [Fact]
    public void Before_the_video_offer_starts_the_popup_shows_the_levels_message_and_no_video_button()
    {
        Win(0);

        Assert.Equal("Well done!\nEvery cart takes the tiles its task asks for.", _world.Text("Message/Text"));
        Assert.True(_world.Shown("Message"));
        Assert.False(_world.Shown("WatchVideo"));
        Assert.False(_world.Shown("VideoOffer"));
        Assert.Equal(540f, _world.Ui.ScreenRect(_world.Ui.Find("Continue")).Center.X, 1f);
    }

    [Fact]
    public void A_level_without_a_message_shows_none()
    {
        // Level 9 is paid from the level 1 row, 20 coins, and the video button is switched on only
        // from level 50, so no offer shows.
        Win(8, w => w.Resources.Write("SagaMeta.json", """
            [ { "Level": 1, "PlayHeart": 1, "HeartCap": 5, "HeartAddTime": 30, "Payouts": [ { "code": "Coins", "amount": 20 } ] },
              { "Level": 50, "ActiveLobby": true, "ShowEndGameAdButton": true } ]
            """));

        Assert.False(_world.Shown("Message"));
        Assert.False(_world.Shown("VideoOffer"));
        Assert.True(_world.Shown("Continue"));
        Assert.Equal(120, _world.Store.GetCoins());
    }

    private const string FeaturesAt5And10 = """
        [ { "Level": 5, "code": "Ice", "description": "d", "subdescription": "s" },
          { "Level": 10, "code": "Bomb", "description": "d", "subdescription": "s" } ]
        """;

    /// <summary>
    /// Progress is level - start + 1 out of next - start, where start is the last feature's level,
    /// or 1 before the first: level 5 gives 1/5, level 9 gives 5/5 and level 3 gives 3/4.
    /// </summary>
    [Theory]
    [InlineData(5, "1/5", 0.2f, "Feature_Bomb")]
    [InlineData(9, "5/5", 1f, "Feature_Bomb")]
    [InlineData(3, "3/4", 0.75f, "Feature_Ice")]
    public void The_feature_bar_counts_the_levels_since_the_last_feature_towards_the_next(int level, string progress, float fill, string icon)
    {
        var panel = Win(level - 1, w => w.Resources.Write("NewFeatures.json", FeaturesAt5And10));
        _world.Ui.RunFor(1f);

        Assert.True(_world.Shown("NextFeature"));
        Assert.False(_world.Shown("WinStreakRow"));
        Assert.Equal(progress, _world.Text("NextFeature/Bar/Progress"));
        Assert.Equal(fill, panel.featureBar!.FillAmount, 3);
        Assert.Equal(icon, panel.icon!.Sprite);
    }

    [Fact]
    public void After_the_last_feature_there_is_no_feature_bar()
    {
        // Wins level 11, which lies past the last feature at level 10, so there is nothing to
        // count towards.
        Win(10, w => w.Resources.Write("NewFeatures.json", FeaturesAt5And10));
        _world.Ui.RunFor(1f);

        Assert.False(_world.Shown("NextFeature"));
    }

    [Fact]
    public void A_running_streak_shows_its_row_with_the_win_just_booked_for_four_seconds_then_the_feature_bar()
    {
        var panel = Win(6, w => w.Resources.Write("WinStreakMeta.json", """
            { "EventDurationHours": 72, "Levels": [ { "Level": 6, "Chests": { "code": "silver", "Goods": [ { "code": "Coins", "amount": 80 } ] } } ] }
            """), prepareStore: store =>
        {
            store.SetWInStreakEndTime(3600);
            store.SetWinStreakCurrent(3);
        });
        _world.Ui.RunFor(0.7f);

        Assert.Equal(4, _world.Store.GetWinStreakCurrent());
        // The win makes the streak 4, and the row runs on from there: the icon stands in the
        // fourth place, followed by 5, the silver chest set for level 6, then 7 and 8.
        Assert.Equal(["icon", "5", "chest:silver", "7", "8"], panel.winStreakIcons.Cast<StandInWinStreakIcon>().Select(c => c.Shows));
        Assert.True(_world.Shown("WinStreakRow"));
        Assert.False(_world.Shown("NextFeature"));
        Assert.Equal(Vector2.Zero, panel.winStreakLevelCompleteParent!.AnchoredPosition);

        _world.Ui.RunFor(4f);
        Assert.False(_world.Shown("WinStreakRow"));
        Assert.True(_world.Shown("NextFeature"));
        Assert.Equal(LevelCompletePanel.FeatureShown, panel.newFeature!.AnchoredPosition);
    }
}
