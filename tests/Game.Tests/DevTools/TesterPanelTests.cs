/*
 * Boots the game into the lobby, opens the tester panel and taps its buttons, then checks the
 * effects in the data store, the preferences, the log and the list of loaded scenes. A refused
 * input must leave the values as they were and load nothing, while an accepted one leads to a
 * reload of the lobby or a fresh start through Loading. The first class builds its world on first
 * use; the second builds it in the constructor, because its settings must point at a local cloud
 * server that serves the beta levels.
 */
using Quorvel.Engine;
using Quorvel.Game.Tests.Kit;

namespace Quorvel.Game.Tests.DevTools;

/// <summary>The lobby's tester panel, opened as the settings' hidden entry opens it and pressed as a tester does.</summary>
public sealed class TesterPanelTests : IDisposable
{
    private TesterWorld? _world;

    /// <summary>
    /// Booted on first use and then shared by the rest of the test. xUnit makes a new instance for
    /// each test case, so no world carries over to the next.
    /// </summary>
    private TesterWorld World => _world ??= new TesterWorld();

    public void Dispose() => _world?.Dispose();

    [Fact]
    public void Opening_shows_the_level_tab_switches_the_counter_on_allows_the_exception_page_and_pushes_its_crumb()
    {
        Assert.False(World.Store.ShowRedExceptionPage);
        Assert.False(FPSCounter.instance!.isActive);

        World.Open();

        Assert.True(World.Ui.IsShown("LevelPanel"));
        Assert.False(World.Ui.IsShown("EconmyPanel"));
        Assert.Equal(CheatPanel.SelectedTabText, World.Panel.LevelText!.Color);
        Assert.True(World.Store.ShowRedExceptionPage);
        Assert.True(FPSCounter.instance.isActive);
        Assert.Equal("Lobby::Lobby Cheat Panel", World.Store.LocationBreadcrumbs.GetBreadcrumbs());

        using var log = Log.Capture();
        World.Ui.Tap("GenralBtn");
        Assert.True(World.Ui.IsShown("GenralPanel"));
        Assert.False(World.Ui.IsShown("LevelPanel"));
        Assert.Equal((CheatPanel.SelectedTabText, CheatPanel.TabText), (World.Panel.GenralText!.Color, World.Panel.LevelText!.Color));
        Assert.True(log.Contains("jdhkdhdk"));

        World.Ui.Tap("Close");
        World.Ui.Frames(1);
        Assert.Null(PopupManager.Top());
        Assert.Equal("Lobby", World.Store.LocationBreadcrumbs.GetBreadcrumbs());
    }

    [Theory]
    [InlineData(" 12 ", 12)]
    [InlineData("+3", 3)]
    [InlineData("-1", -1)]
    [InlineData("1.5", null)]
    [InlineData("", null)]
    [InlineData("abc", null)]
    public void Typed_numbers_are_read_as_whole_numbers_and_anything_else_changes_and_loads_nothing(string typed, int? coins)
    {
        // 77 marks the untouched value: a refused text must leave it, while " 12 " is read without
        // its spaces and stores 12.
        World.Store.SetCoins(77);
        World.Open();
        using var log = Log.Capture();

        World.Act("EconomyBtn", "updateCoinBtn", "updateCoinInputField", typed);
        World.Ui.Frames(5);

        Assert.Equal(coins ?? 77, World.Store.GetCoins());
        Assert.Equal(coins is null ? [] : ["Lobby"], World.Loaded);
        // An empty text is refused without a log entry, while "1.5" and "abc" each log a
        // FormatException.
        Assert.Equal(typed.Length > 0 && coins is null, log.Entries.Any(e => e.Text.Contains("FormatException", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData("1.5", 1.5f)]
    [InlineData(" 2 ", 2f)]
    [InlineData("1,5", null)]
    [InlineData("0.001", null)]
    [InlineData("0", null)]
    [InlineData("-4", null)]
    [InlineData("NaN", null)]
    [InlineData("Infinity", null)]
    public void Minutes_per_heart_take_a_decimal_number_worth_at_least_a_second(string typed, float? minutes)
    {
        World.Open();
        var before = World.Store.HeartAddTime;

        World.Act("EconomyBtn", "updateHeartsDurationBtn", "updateHeartsDurationInputField", typed);
        World.Ui.Frames(5);

        Assert.Equal(minutes ?? before, World.Store.HeartAddTime);
        Assert.Equal(minutes is null ? [] : ["Lobby"], World.Loaded);
        // Holds for refused texts too: "0.001" minutes is 0.06 seconds, under the minimum, so the
        // old period stays.
        Assert.True(World.Store.RefillPeriodSeconds >= DataManager.MinimumRefillSeconds);
        if (minutes is null)
        {
            Assert.False(World.Prefs.HasKey("HeartsDuration"));
        }
    }

    [Theory]
    [InlineData("12", 11)]
    [InlineData("0", null)]
    [InlineData("-3", null)]
    public void The_level_jump_stores_the_levels_before_it_as_passed_and_runs_the_start_up_again(string typed, int? passed)
    {
        var current = World.Prefs.GetInt("CurrentLevel");
        World.Open();

        World.Act("LevelBtn", "xlevelMoveBtn", "xlevelMoveInputField", typed);
        World.Ui.Frames(5);

        // Jumping to level 12 stores 11 in both keys; a refused number leaves NextLevel at 5, the
        // world's starting value.
        Assert.Equal((passed ?? 5, passed ?? current), (World.Prefs.GetInt("NextLevel"), World.Prefs.GetInt("CurrentLevel")));
        if (passed is null)
        {
            Assert.Empty(World.Loaded);
            return;
        }

        Assert.Equal(12, World.Store.sagaLevel!.LevelNumber);
        // The tester starts in the lobby, so the scene name alone could match too early; the
        // second load settles it.
        World.RunUntil(() => World.Scene == "Lobby" && World.Loaded.Count >= 2);
        Assert.Equal(["Loading", "Lobby"], World.Loaded);
    }

    [Fact]
    public void The_win_streak_setter_sets_current_previous_and_progress_and_counts_the_new_wins()
    {
        // With a previous streak of 1, setting 3 gives a counter of 2 (3 - 1) and makes the other
        // three values 3.
        World.Store.SetWinStreakPrevious(1);
        World.Open();

        World.Act("MetaBtn", "updateSetWinStreakBtn", "updateSetWinStreakInputField", "3");

        Assert.Equal((2, 3, 3, 3), (World.Store.GetWinStreakCurrentCounter(), World.Store.GetWinStreakCurrent(), World.Store.GetWinStreakPrevious(), World.Store.GetWinStreakProgress()));
        World.RunUntil(() => World.Loaded.Contains("Lobby"));
    }

    [Fact]
    public void Erasing_all_data_asks_first_and_only_the_answer_erases_it()
    {
        World.Store.SetCoins(900);
        World.Open();

        World.Act("LevelBtn", "resetMoveBtn");
        Assert.True(World.Ui.IsShown("ResetConfirm"));
        // The open question must block the panel's other buttons, here the level jump.
        Assert.False(World.Ui.CanTap("xlevelMoveBtn"));
        World.Ui.Tap("CancelReset");
        Assert.False(World.Ui.IsShown("ResetConfirm"));
        Assert.Equal((900, 5), (World.Store.GetCoins(), World.Prefs.GetInt("NextLevel")));

        World.Act("LevelBtn", "resetMoveBtn");
        World.Ui.Tap("ConfirmReset");
        World.Ui.Frames(2);

        // The key itself must be gone; reading 0 coins would not tell erased data from a stored
        // zero.
        Assert.False(World.Prefs.HasKey("Coins"));
        Assert.Equal((0, 0), (World.Prefs.GetInt("NextLevel"), World.Prefs.GetInt("CurrentLevel")));
        // With NextLevel back at 0 the start-up ends in the core game, not in the lobby as it does
        // at 5.
        World.RunUntil(() => World.Scene == CoreGameScene.Name);
        Assert.Equal("Loading", World.Loaded[0]);
    }

    [Fact]
    public void The_recording_mode_switches_the_counter_off_and_sets_the_store_flag_for_every_later_game()
    {
        World.Open();

        World.Act("GenralBtn", "gameplayRecordingMode");

        Assert.False(FPSCounter.instance!.isActive);
        Assert.True(World.Store.GameplayRecordingMode);
        World.RunUntil(() => World.Loaded.Contains("Lobby"));
        Assert.Null(PopupManager.Top());
    }

    [Fact]
    public void Boosters_counts_and_the_intro_are_written_under_the_stores_own_keys()
    {
        // Stored first, so that its absence at the end shows that the button removed it.
        World.Prefs.SetString("WinstreakPopupTime", "2024-01-01T00:00:00.0000000Z");
        World.Open();

        World.Act("EconomyBtn", "updateMagnetBoosterBtn", "updateMagnetBoosterInputField", "4");
        Assert.Equal(4, World.Prefs.GetInt("Magnet"));
        // The booster action reloads the lobby, so the test waits for that load before it opens
        // the panel again.
        World.RunUntil(() => World.Scene == "Lobby" && World.Loaded.Count == 1);
        World.Open();
        World.Act("MetaBtn", "updateIntroWinStreakBtn");

        Assert.False(World.Prefs.HasKey("WinstreakPopupTime"));
    }
}

/// <summary>The download modes' ready report, as the level store raises it, against a cloud drive on this machine.</summary>
public sealed class TesterPanelDownloadTests : IDisposable
{
    private readonly LocalCloud _cloud = new();
    private readonly TesterWorld _world;

    public TesterPanelDownloadTests()
    {
        // The cloud is created by its field initializer, so its port is known here and can go into
        // the game's settings.
        _world = new TesterWorld(settings: _cloud.Settings((LevelsManager.BetaTestsFolderSetting, "beta")));
        _cloud.Folder("beta", [("Level_7.json", "b7")]);
        _cloud.File("b7", LevelDocs.Text(7, source: "beta"));
    }

    public void Dispose()
    {
        _world.Dispose();
        _cloud.Dispose();
    }

    private bool ReportCame(List<bool> reports) => reports.Count > 0;

    [Fact]
    public void The_lobby_comes_back_once_the_levels_are_in()
    {
        _world.Open();

        _world.Act("LevelBtn", "betaTestsBtn");
        Assert.Equal("Downloading the Beta test levels...", _world.Panel.statusText!.Text);
        // The download runs in real time, so this uses the game world's own wait, which sleeps a
        // millisecond between frames and fails after 15 seconds.
        _world.World.RunUntil(() => _world.Loaded.Contains("Lobby"));

        Assert.Equal(LevelsManager.LevelTestMode.Beta, LevelsManager.Instance!.TestMode);
        Assert.True(LevelsManager.Instance.TestingLevelExist(7));
        Assert.Equal(["Lobby"], _world.Loaded);
    }

    [Fact]
    public void A_failed_download_is_said_on_the_panel_and_keeps_the_tester_there()
    {
        // The folder listing still succeeds; the file behind Level_7.json is what answers 500.
        _cloud.Fail("b7", LocalCloud.Fault.ServerError);
        var reports = new List<bool>();
        LevelsManager.Instance!.TestingLevelReadyEvent += reports.Add;
        _world.Open();
        using var log = Log.Capture();

        _world.Act("LevelBtn", "betaTestsBtn");
        _world.World.RunUntil(() => ReportCame(reports));
        // Ten further frames give a wrongly started lobby load time to show before the list is
        // checked.
        _world.Ui.Frames(10);

        Assert.Equal([false], reports);
        Assert.Empty(_world.Loaded);
        Assert.Same(_world.Panel, PopupManager.Top());
        Assert.Equal("The test levels could not be downloaded.", _world.Panel.statusText!.Text);
        Assert.True(log.Contains("the tester stays on the panel"));
    }

    [Fact]
    public void A_report_after_the_panel_went_pulls_no_one_out_of_a_level_and_a_panel_opened_twice_listens_once()
    {
        var reports = new List<bool>();
        LevelsManager.Instance!.TestingLevelReadyEvent += reports.Add;
        _world.Open();
        // The download starts under the first panel; its report must come only after both closings
        // and the move to the core game.
        _world.Act("LevelBtn", "betaTestsBtn");
        _world.Ui.Tap("Close");
        _world.Open();
        _world.Ui.Tap("Close");
        ScenesController.Instance!.LoadDirectScene();
        _world.Ui.Frames(3);
        Assert.Equal(CoreGameScene.Name, _world.Scene);

        _world.World.RunUntil(() => ReportCame(reports));
        // Half a second of frames (30 at 60 Hz) lets a late lobby load appear.
        _world.Ui.Frames(30);

        // One report came and it was a success, so the unchanged scene list is not due to a failed
        // download.
        Assert.Equal([true], reports);
        Assert.Equal([CoreGameScene.Name], _world.Loaded);
    }
}
