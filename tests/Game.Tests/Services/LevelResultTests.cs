/*
 * Tests what finishing a level does to the stored progress: cursor, coins, boosters, hearts,
 * missions, first tries and win streak. The constructor writes the level table, boosters and
 * missions, BootAt starts the game at a given cursor, and a test then either taps play on the map
 * through StartFromLobby or calls StartGame alone. DataManager.SetLevelStatus books the result,
 * which is checked in Prefs, the store and the recorded events. "NextLevel" counts the levels
 * passed, so BootAt(6) plays level 7.
 */
using Quorvel.Engine;
using Quorvel.Game.Tests.Kit;
using SagaLevels;

namespace Quorvel.Game.Tests.Services;

public sealed class LevelResultTests : IDisposable
{
    private readonly GameWorld _world = new();
    private readonly List<(string Type, int Amount, Economy.AccrualSource Source)> _events = [];
    private LevelsManager _levels = null!;
    private DataManager _store = null!;

    public LevelResultTests()
    {
        // Rows act as tiers: fee and payouts come from the nearest row at or below the level that
        // sets them. Level 7 therefore costs 1 heart and pays 20 coins from row 1, while level 8
        // costs 3. Many expected numbers below rest on this table.
        _world.Resources.Write("SagaMeta.json", """
            [ { "Level": 1, "PlayHeart": 1, "HeartCap": 5, "HeartAddTime": 30, "Theme": "Meadow", "Tutorial": true,
                "Payouts": [ { "code": "Coins", "amount": 20 } ] },
              { "Level": 5, "ActiveLobby": true, "ShowEndGameAdButton": true },
              { "Level": 7, "Chests": { "Goods": [ { "code": "Undo", "amount": 2 }, { "code": "Coins", "amount": 50 } ] } },
              { "Level": 8, "PlayHeart": 3, "Theme": "Desert", "Payouts": [ { "code": "Coins", "amount": 30 }, { "code": "Magnet", "amount": 1 } ] },
              { "Level": 10, "WinStreak": true },
              { "Level": 12, "RateUs": true } ]
            """);
        _world.Resources.Write("BoosterMeta.json", """
            { "InGameBoosters": [ { "Name": "Undo", "UnlockLevel": 4, "FirstAward": 2 }, { "Name": "Joker", "UnlockLevel": 6, "FirstAward": 1 } ],
              "PreGameBoosters": [ { "Name": "ExtraSlot", "UnlockLevel": 20, "FirstAward": 1 } ] }
            """);
        _world.Resources.Write("MissionMeta.json", """
            [ { "Type": "Win in a row", "Count": 5, "Goods": { "code": "Coins", "amount": 30 } },
              { "Type": "Play", "Count": 3, "Goods": { "code": "Undo", "amount": 1 } } ]
            """);
        _world.PackageLevels(15);
        DataManager.OnEconomyValueUpdate += Record;
    }

    public void Dispose()
    {
        // The event is static, so a handler left on it would keep recording during later tests.
        DataManager.OnEconomyValueUpdate -= Record;
        _world.Dispose();
    }

    private void Record(string type, int amount, Economy.AccrualSource source) => _events.Add((type, amount, source));

    /// <summary>Boots with that many levels passed and the packaged levels stored.</summary>
    private void BootAt(int nextLevel)
    {
        // The cursor goes into Prefs before Boot, so that the store starts from it. The frames
        // after the boot give the levels time to be stored, and SetNextLevelData then picks up the
        // level to play.
        Prefs.SetInt("NextLevel", nextLevel);
        (_levels, _store) = _world.Boot();
        _world.Frames(30);
        _store.SetNextLevelData();
        // Drops the events of starting up, so Credited counts what the test itself caused.
        _events.Clear();
    }

    /// <summary>The lobby opens and the player taps play on the saga map.</summary>
    private LevelsLoader.LevelStart? StartFromLobby()
    {
        // The frame lets the new map component start before play is tapped. OpenLevel takes the
        // heart fee and StartGame does not, which is what separates a lobby start from a bare
        // StartGame in the tests.
        var map = new SceneObject("Saga Map").AddBehaviour<LevelsLoader>();
        _world.Frames(1);
        var started = map.OpenLevel();
        StartGame();
        return started;
    }

    /// <summary>What the core game does when a game starts.</summary>
    private void StartGame()
    {
        _store.levelStats.status = LevelStatus.OnGoing;
        _store.SetBoosterFirstAward();
        _store.StartNewGame();
    }

    /// <summary>
    /// Counts events and not amounts, so 1 means a single credit of whatever size.
    /// </summary>
    private int Credited(string code, Economy.AccrualSource source) => _events.Where(e => e.Type == code && e.Source == source).Count();

    [Fact]
    public void A_pass_from_the_lobby_books_the_level_once_with_its_payouts_chest_refund_and_counters()
    {
        BootAt(6);
        Prefs.SetInt("FirstTryLevel", 6);
        // Puts the end of the win streak an hour ahead, so it is active when the pass is booked.
        _store.SetWInStreakEndTime(3600);
        Prefs.SetInt("MissionProgress", 2);
        Assert.Equal(LevelsLoader.LevelStart.Started, StartFromLobby());
        Assert.Equal(7, _store.sagaLevel!.LevelNumber);
        Assert.Equal(4, _store.GetHearts());

        // The payout of 20 is passed in by the caller, and the chest of level 7 comes on top: 100
        // coins at the start, 20 and 50 make 170. The fee of 1 returns, taking hearts from 4 to 5.
        _store.SetLevelStatus(LevelStatus.Pass, _store.GetLevelPayouts(1), new Dictionary<string, string> { ["Cart"] = "4" });

        Assert.Equal(7, Prefs.GetInt("NextLevel"));
        Assert.Equal(6, Prefs.GetInt("PreviousLevel"));
        Assert.Equal(100 + 20 + 50, _store.GetCoins());
        Assert.Equal(2, _store.GetBooster("Undo"));
        Assert.Equal(5, _store.GetHearts());
        Assert.Equal(4, _store.GetTotalCarts());
        Assert.Equal(1, _store.GetFirstTryWin());
        Assert.Equal(7, _store.GetFirstTryLevel());
        Assert.Equal((3, 5), _store.GetMissionProgress());
        Assert.Equal(1, _store.GetWinStreakCurrent());
        // Booking a pass already loads the next level, so the store holds level 8 while levelStats
        // still describes the game just won.
        Assert.Equal(8, _store.sagaLevel!.LevelNumber);
        Assert.Equal(LevelsManager.StoredLevelText(8), _store.levelJsonRaw);
        Assert.Equal(LevelStatus.Pass, _store.levelStats.status);
        Assert.Equal(("Coins", 20), (_store.levelStats.payouts[0].code, _store.levelStats.payouts[0].amount));

        // Another result for the same game can raise the payout but repeats nothing else. 40 coins
        // in place of 20 add the difference, giving 190; the third call adds nothing and raises no
        // event.
        _store.SetLevelStatus(LevelStatus.Pass, [new Goods("Coins", 40, 0)]);
        _store.SetLevelStatus(LevelStatus.Pass, [new Goods("Coins", 40, 0)]);

        Assert.Equal(100 + 40 + 50, _store.GetCoins());
        Assert.Equal(7, Prefs.GetInt("NextLevel"));
        Assert.Equal(2, Credited("Coins", Economy.AccrualSource.EarnedFromGamePayout));
        Assert.Equal(1, Credited("Undo", Economy.AccrualSource.EarnedFromSagaChest));
        Assert.Equal(1, Credited("Hearts", Economy.AccrualSource.None));
        Assert.Equal(1, _store.GetFirstTryWin());
        Assert.Equal(1, _store.GetWinStreakCurrent());
        Assert.Equal((3, 5), _store.GetMissionProgress());
    }

    [Fact]
    public void The_refund_is_the_fee_taken_for_the_level_played_even_when_the_next_tier_costs_more()
    {
        BootAt(6);
        StartFromLobby();
        Assert.Equal(4, _store.GetHearts());

        // After the pass the level to play is 8 with a fee of 3, so the refund has to rest on the
        // 1 heart taken at the start: 4 and 1 make 5.
        _store.SetLevelStatus(LevelStatus.Pass);

        Assert.Equal(3, _store.GetLevelHearts());
        Assert.Equal(5, _store.GetHearts());
    }

    [Fact]
    public void A_game_started_under_unlimited_hearts_refunds_nothing_even_when_they_end_during_it()
    {
        BootAt(6);
        _store.AddUnlimitedHeartTimer(10);
        StartFromLobby();
        Assert.Equal(5, _store.GetHearts());
        Assert.Equal(0, _store.HeartFeePaid);

        // 15 minutes outlast the 10 of unlimited hearts. The refund follows HeartFeePaid, which is
        // 0 for this game, and not the state at the time of the pass.
        _world.Wait(TimeSpan.FromMinutes(15));
        Assert.False(_store.haveUnlimitedHearts);
        _store.SetLevelStatus(LevelStatus.Pass);
        Assert.Equal(5, _store.GetHearts());

        // The next game from the map pays its fee again, and its pass gives that fee back.
        StartFromLobby();
        Assert.Equal(2, _store.GetHearts());
        _store.SetLevelStatus(LevelStatus.Pass);
        Assert.Equal(5, _store.GetHearts());
    }

    [Fact]
    public void A_smaller_second_booking_takes_nothing_back()
    {
        BootAt(6);
        StartFromLobby();
        _store.SetLevelStatus(LevelStatus.Pass, [new Goods("Coins", 20, 0), new Goods("Magnet", 1, 0)]);
        var coins = _store.GetCoins();

        // Codes are compared one by one. Coins drop from 20 to 10 and stay booked at 20; Magnet
        // rises from 1 to 3 and gains 2. The recorded amounts 1 and 3 are totals after the credit,
        // and levelStats keeps the larger amount per code.
        _store.SetLevelStatus(LevelStatus.Pass, [new Goods("Coins", 10, 0), new Goods("Magnet", 3, 0)]);

        Assert.Equal(coins, _store.GetCoins());
        Assert.Equal(3, _store.GetBooster("Magnet"));
        Assert.Equal(1, Credited("Coins", Economy.AccrualSource.EarnedFromGamePayout));
        Assert.Equal([1, 3], _events.Where(e => e.Type == "Magnet").Select(e => e.Amount));
        Assert.Equal([("Coins", 20), ("Magnet", 3)], _store.levelStats.payouts.Select(g => (g.code, g.amount)));
    }

    [Fact]
    public void A_fail_and_a_quit_from_the_lobby_mark_the_level_and_cost_no_more_than_its_start()
    {
        BootAt(6);
        // The first mission is "Win in a row", so the fail below sets its progress from 3 back to
        // 0.
        Prefs.SetInt("MissionProgress", 3);
        StartFromLobby();

        _store.SetLevelStatus(LevelStatus.Fail);
        Assert.Equal(LevelStatus.Fail, _store.levelStats.status);
        Assert.Equal(7, _store.GetFirstTryLevel());
        Assert.Equal(0, _store.GetMissionProgress().Progress);

        // Plays again without going through the map. The heart taken at the first start covers
        // this game too, so the quit leaves 4.
        StartGame();
        _store.SetLevelStatus(LevelStatus.Quit);

        Assert.Equal(LevelStatus.Quit, _store.levelStats.status);
        Assert.Equal(4, _store.GetHearts());
        Assert.Equal(6, Prefs.GetInt("NextLevel"));
        Assert.Equal(100, _store.GetCoins());
    }

    [Fact]
    public void A_quit_of_a_level_not_started_from_the_map_costs_its_fee_unless_hearts_are_unlimited()
    {
        BootAt(6);
        // Without a map tap no fee was paid at the start, so the quit charges it: 5 minus 1 leaves
        // 4.
        StartGame();

        _store.SetLevelStatus(LevelStatus.Quit);
        Assert.Equal([("Hearts", 4, Economy.AccrualSource.ConsumedAtEndGame)], _events.Where(e => e.Type == "Hearts"));

        _store.AddUnlimitedHeartTimer(30);
        StartGame();
        _store.SetLevelStatus(LevelStatus.Quit);
        Assert.Equal(4, _store.GetHearts());
    }

    [Fact]
    public void A_pass_before_the_lobby_is_unlocked_moves_on_without_refund_or_missions()
    {
        // Level 3 lies below row 5, the first with ActiveLobby, and so does level 4 after it. With
        // no payout argument the tier's own 20 coins are booked, giving 120.
        BootAt(2);
        StartGame();
        Prefs.SetInt("MissionProgress", 1);

        _store.SetLevelStatus(LevelStatus.Pass);

        Assert.Equal(3, Prefs.GetInt("NextLevel"));
        Assert.Equal(4, _store.sagaLevel!.LevelNumber);
        Assert.Equal(5, _store.GetHearts());
        Assert.Equal(120, _store.GetCoins());
        Assert.Equal(1, _store.GetMissionProgress().Progress);
        Assert.False(_store.GoBackToLobby());
    }

    [Fact]
    public void Only_a_pass_before_any_fail_or_quit_counts_as_a_first_try()
    {
        BootAt(8);
        // The mark stands at the cursor, so level 9 can still count as a first try. The fail
        // spends that, and the pass after it adds nothing. Level 10 is then passed at the first
        // go, which gives 1 and leaves the mark at 10.
        Prefs.SetInt("FirstTryLevel", 8);
        StartGame();
        _store.SetLevelStatus(LevelStatus.Fail);
        _store.levelStats.status = LevelStatus.OnGoing;
        _store.SetLevelStatus(LevelStatus.Pass);
        Assert.Equal(0, _store.GetFirstTryWin());

        StartGame();
        _store.SetLevelStatus(LevelStatus.Pass);
        Assert.Equal(1, _store.GetFirstTryWin());
        Assert.Equal(10, _store.GetFirstTryLevel());
    }

    /// <summary>
    /// Fractions are cut off, so 3.75 counts as 3, and the exponent form is accepted. A decimal
    /// comma or a word gives 0 carts, yet the pass is still booked in full.
    /// </summary>
    [Theory]
    [InlineData("4", 4)]
    [InlineData("3.75", 3)]
    [InlineData("1e3", 1000)]
    [InlineData("3,5", 0)]
    [InlineData("many", 0)]
    public void The_carts_of_a_pass_are_read_as_a_number_in_the_invariant_form_before_anything_is_booked(string cart, int total)
    {
        BootAt(6);
        StartGame();

        _store.SetLevelStatus(LevelStatus.Pass, null, new Dictionary<string, string> { ["Cart"] = cart });

        Assert.Equal(total, _store.GetTotalCarts());
        Assert.Equal(7, Prefs.GetInt("NextLevel"));
        Assert.Equal(120 + 50, _store.GetCoins());
    }

    [Fact]
    public void Missions_count_their_own_kind_of_result()
    {
        _world.Resources.Write("MissionMeta.json", """
            [ { "Type": "Play", "Count": 3 }, { "Type": "Win", "Count": 3 }, { "Type": "Win in a row", "Count": 3 }, { "Type": "Lose", "Count": 3 } ]
            """);
        BootAt(9);
        var results = new[] { true, false, true };
        var seen = new List<int>();
        for (var mission = 0; mission < 4; mission++)
        {
            // Choosing a mission starts its progress from zero. Win, loss, win then gives 3 plays,
            // 2 wins and a run of 1, since the loss breaks the run. "Lose" is not a type the store
            // counts, so it stays at 0.
            _store.SetCurrentMission(mission);
            foreach (var passed in results)
            {
                _store.SetMissionProgress(passed);
            }

            seen.Add(_store.GetMissionProgress().Progress);
        }

        Assert.Equal([3, 2, 1, 0], seen);
        // Index 4 is past the last of the four missions and falls back to mission 0. The number 9
        // against a Count of 3 reads back as 2.
        Prefs.SetInt("MissionIndex", 4);
        Assert.Equal(0, _store.GetCurrentMission());
        _store.SetMissionProgress(9);
        Assert.Equal(2, _store.GetMissionProgress().Progress);
    }

    [Fact]
    public void First_awards_come_once_at_the_exact_unlock_level()
    {
        // Level 4 is the unlock level of Undo, and its second start awards nothing more. Level 5,
        // reached by the pass, is one short of Joker's unlock level.
        BootAt(3);
        StartGame();
        StartGame();
        Assert.Equal(2, _store.GetBooster("Undo"));
        Assert.Equal(1, Credited("Undo", Economy.AccrualSource.InitialInventory));

        _store.SetLevelStatus(LevelStatus.Pass);
        StartGame();
        Assert.Equal(0, _store.GetBooster("Joker"));
    }

    [Fact]
    public void The_level_tier_lookups()
    {
        BootAt(7);
        // The two cursors are set apart to show which lookup uses which. Hearts follow NextLevel:
        // level 8 costs 3. Payouts follow CurrentLevel: at 6 the 20 coins of row 1 times 1.5 give
        // 30, at 7 the 30 coins of row 8 give 45, and the single Magnet stays 1.
        Prefs.SetInt("CurrentLevel", 6);

        Assert.Equal(3, _store.GetLevelHearts());
        Assert.Equal([("Coins", 30)], _store.GetLevelPayouts(1.5f).Select(g => (g.code, g.amount)));
        Prefs.SetInt("CurrentLevel", 7);
        Assert.Equal([("Coins", 45), ("Magnet", 1)], _store.GetLevelPayouts(1.5f).Select(g => (g.code, g.amount)));
        Assert.Equal("Desert", _store.CurrentLevelTheme());
        Assert.True(_store.GoBackToLobby());
        Assert.True(_store.ShowEndGameAdButton());
        Assert.False(_store.ShowTutorial(8));
        // Asking has a side effect: the first call for level 1 uses the tutorial up, so the second
        // answers false.
        Assert.True(_store.ShowTutorial(1));
        Assert.False(_store.ShowTutorial(1));
        Assert.False(_store.GetWInStreakEnableStatus());
        Prefs.SetInt("NextLevel", 9);
        Assert.True(_store.GetWInStreakEnableStatus());
    }

    [Fact]
    public void The_review_prompt_comes_once_at_its_level_and_never_after_a_rating()
    {
        BootAt(11);
        PopupManager.Create(templates: [PopupTemplate.Of<RateUs>("Rate Us")]);
        _store.LocationBreadcrumbs.NewScene("Lobby");

        new SceneObject("Saga Map").AddBehaviour<LevelsLoader>();
        _world.Frames(1);

        var prompt = Assert.IsType<RateUs>(PopupManager.Top());
        Assert.Equal("Lobby::Rate Us Panel", _store.LocationBreadcrumbs.GetBreadcrumbs());
        Assert.Equal(12, Prefs.GetInt("RateUsLevel"));
        Assert.False(_store.GetRateUsAVailibilty());

        // The tap runs from a timer inside the next frame. The breadcrumb returns to the lobby at
        // once, while the rating is recorded later, within the following second.
        _world.Runtime.Timers.Schedule(null, 0f, prompt.OnRateUs);
        _world.Frames(1);
        Assert.Equal("Lobby", _store.LocationBreadcrumbs.GetBreadcrumbs());
        Assert.Equal(0, _store.GetRateUs());
        _world.RunFor(1f);
        Assert.Equal(1, _store.GetRateUs());
        // Clears the level mark, so that the rating alone is left to hold the prompt back.
        Prefs.SetInt("RateUsLevel", 0);
        Assert.False(_store.GetRateUsAVailibilty());
    }

    [Fact]
    public void The_feature_popup_shows_at_the_first_game_of_its_level_and_at_every_game_in_a_test_mode()
    {
        _world.Resources.Write("NewFeatures.json", """[ { "Level": 8, "code": "Ice" } ]""");
        BootAt(7);

        Assert.Equal("Ice", _store.OpenNewFeatureMeta()!.code);
        Assert.Null(_store.OpenNewFeatureMeta());

        _world.Resources.Write("testLevels/5/level.json", LevelDocs.Text(30, source: "ab"));
        Assert.True(_levels.GetABTestingLevels(5));
        // The once-only rule seen above does not apply in a test mode, so two calls in a row
        // return the feature.
        Assert.NotNull(_store.OpenNewFeatureMeta());
        Assert.NotNull(_store.OpenNewFeatureMeta());
        Assert.False(_store.OpenHardLevel());
    }

    [Fact]
    public void Win_streak_times()
    {
        BootAt(12);
        Assert.True(_store.GetWinStreakPopupState());
        // With no stored time the popup is allowed. Two days since the last one are enough, one
        // day is not.
        Prefs.SetString("WinstreakPopupTime", StoredDate.Format(_world.Clock.Now.AddDays(-2)));
        Assert.True(_store.GetWinStreakPopupState());
        Prefs.SetString("WinstreakPopupTime", StoredDate.Format(_world.Clock.Now.AddDays(-1)));
        Assert.False(_store.GetWinStreakPopupState());

        Assert.True(_store.GetWinStreakActivationState());
        _store.SetWinStreakActivationState(0);
        // 23 hours after the activation time is set the state is still false; after 25 it is true,
        // and the stored time is gone.
        _world.Clock.Advance(TimeSpan.FromHours(23));
        Assert.False(_store.GetWinStreakActivationState());
        _world.Clock.Advance(TimeSpan.FromHours(2));
        Assert.True(_store.GetWinStreakActivationState());
        Assert.False(Prefs.HasKey("WinstreakActivationTime"));

        _store.SetWinStreakPrevious(3);
        _store.SetWinStreakCurrent(5);
        // The counter shows one step past the previous streak: 3 before and 5 now gives 4. A
        // current streak of 2, below the previous 3, is shown as it is.
        Assert.Equal(4, _store.GetWinStreakCurrentCounter());
        _store.SetWinStreakCurrent(2);
        Assert.Equal(2, _store.GetWinStreakCurrentCounter());
        _store.SetWinStreakProgress(1);
        Assert.Equal(3, _store.GetWinStreakProgress());
        _store.SetWInStreakEndTime(60);
        Assert.True(_store.GetWinStreakStatus());
        _store.ClearAllWinSttreaKData();
        Assert.False(_store.GetWinStreakStatus());
        Assert.Equal(0, _store.GetWinStreakCurrent());
    }

    [Fact]
    public void A_level_cursor_beyond_the_stored_levels_keeps_the_progress_and_shows_the_last_level_passed()
    {
        BootAt(15);
        var loaded = new List<string>();
        // 15 levels are packaged, so level 16 would be next and is not stored. Subscribing before
        // the map is added catches a scene load in its first frames.
        _world.Runtime.Scenes.SceneLoaded += s => loaded.Add(s.Name);
        var map = new SceneObject("Saga Map").AddBehaviour<LevelsLoader>();
        _world.Frames(2);

        Assert.Empty(loaded);
        Assert.True(map.EndOfContent);
        Assert.Equal(15, Prefs.GetInt("NextLevel"));
        Assert.Equal(15, Prefs.GetInt("CurrentLevel"));
        Assert.Equal(15, _store.sagaLevel!.LevelNumber);
        Assert.Null(map.OpenLevel());
    }

    [Fact]
    public void In_a_test_mode_test_levels_extend_the_map_up_to_the_first_gap()
    {
        BootAt(3);
        // With 18 left out the map gains 16 and 17, and 19 is not reached. Until the test mode is
        // on, these files do not count and the map has 15 levels.
        foreach (var n in new[] { 16, 17, 19 })
        {
            _world.Resources.Write($"testLevels/8/level_{n}.json", LevelDocs.Text(n, source: "ab"));
        }

        Assert.Equal(15, LevelsLoader.Readfile().Count);
        Assert.True(_levels.GetABTestingLevels(8));
        Assert.Equal(17, LevelsLoader.Readfile().Count);
    }

    /// <summary>
    /// The fee is 3. 5 hearts start the game and leave 2, while 2 hearts lead to the purchase and
    /// stay untouched. NextLevel 19 plays level 20, where ExtraSlot unlocks, so the popup comes
    /// first and no fee is taken yet.
    /// </summary>
    [Theory]
    [InlineData(5, false, 3, LevelsLoader.LevelStart.Started, 2)]
    [InlineData(0, true, 3, LevelsLoader.LevelStart.Started, 0)]
    [InlineData(2, false, 3, LevelsLoader.LevelStart.HeartPurchase, 2)]
    [InlineData(5, false, 19, LevelsLoader.LevelStart.PreLevelPopup, 5)]
    public void The_play_tap_on_the_map(int hearts, bool unlimited, int nextLevel, LevelsLoader.LevelStart expected, int heartsAfter)
    {
        _world.Resources.Write("SagaMeta.json", """[ { "Level": 1, "PlayHeart": 3, "HeartCap": 5, "HeartAddTime": 30, "ActiveLobby": true } ]""");
        // The last row plays level 20, beyond the 15 levels the constructor packages.
        _world.PackageLevels(25);
        Prefs.SetInt("Hearts", hearts);
        BootAt(nextLevel);
        if (unlimited)
        {
            _store.AddUnlimitedHeartTimer(10);
        }

        var map = new SceneObject("Saga Map").AddBehaviour<LevelsLoader>();
        _world.Frames(1);

        Assert.Equal(expected, map.OpenLevel());
        Assert.Equal(heartsAfter, _store.GetHearts());
        Assert.Equal(expected == LevelsLoader.LevelStart.Started, _store.playfromLobby);
    }
}
