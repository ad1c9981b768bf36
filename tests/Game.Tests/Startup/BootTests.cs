/*
 * Boots the game from its loading scene and checks which scene it reaches, what it stored and what
 * the player was shown. A test builds a world through BootKit, writes the starting progress into
 * Preferences before StartGame, and then steps frames until the scene changes. The saved NextLevel
 * counts the levels passed, so the level to play is one more, and the boot opens the core game or
 * the lobby by it. The switch comes about three seconds after loading begins, which is why several
 * checks stop at 2.9 seconds and then wait up to half a second more.
 */
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Game.Tests.Kit;

namespace Quorvel.Game.Tests.Startup;

public class BootTests
{
    /// <summary>
    /// No NextLevel is saved, so no level counts as passed and level 1 is due. The lobby is still
    /// locked for such a player, and the boot goes straight to the core game.
    /// </summary>
    [Fact]
    public void A_new_player_with_the_lobby_locked_goes_from_the_loading_screen_to_the_core_game_with_level_1()
    {
        using var world = BootKit.World(levels: 3);
        world.StartGame();
        var ui = new UiDriver(world.Runtime);

        world.RunFor(1f);
        Assert.Equal(["Quorvel", "Tap the tiles, fill the carts", "Polishing the carts..."], ui.ShownTexts());
        Assert.True(ui.IsShown("LoadingBar/Fill"));
        // The packaged level is copied into Preferences, under JSONLevel plus its number, well
        // before the switch.
        Assert.Equal(LevelDocs.Text(1), world.Preferences.GetString("JSONLevel1"));

        // 1 s plus 1.9 s stops just short of the three-second switch: the choice of scene is
        // already made but not yet carried out.
        world.RunFor(1.9f);
        Assert.Equal("Loading", world.ActiveScene());
        Assert.False(world.Bootstrap().GoesToLobby);
        Assert.True(world.Store.dailyBonusAvailable);

        world.RunUntilWithin(() => world.ActiveScene() == "CoreGameScene", 0.5f);
        var store = world.Store;
        Assert.Equal(LevelDocs.Text(1), store.levelJsonRaw);
        Assert.Equal(1, store.sagaLevel!.LevelNumber);
        // BootKit clears this flag only when the lobby loads, so here it is the way into the core
        // game that spends the daily check.
        Assert.False(store.dailyBonusAvailable);
        Assert.Equal("CoreGame", store.LocationBreadcrumbs.GetBreadcrumbs());
        world.RunFor(0.2f);
        Assert.Equal("Level 1", world.Runtime.Scenes.ActiveScene.Find("GameCanvas/Header/LevelNumber")!.GetBehaviour<Label>()!.Text);
        var board = GameViewController.Instance!.Board!;
        Assert.Equal((3, 1, 5, 1), (board.Grid!.Width, board.Grid.Height, board.Ramp.RampSize, board.Train.CartsNumber));
    }

    [Fact]
    public void The_core_game_opens_with_the_first_awards_due_at_the_level_to_play()
    {
        // The packaged booster configuration unlocks Undo at level 3 with a first award of 2.
        using var world = BootKit.World(levels: 3);
        // Two levels passed make level 3 the one to play, exactly the level at which Undo unlocks.
        world.Preferences.SetInt("NextLevel", 2);
        world.StartGame();

        world.RunUntilWithin(() => world.ActiveScene() == "CoreGameScene", 3.5f);
        Assert.Equal(3, world.Store.sagaLevel!.LevelNumber);
        Assert.Equal(2, world.Store.GetBooster("Undo"));
        Assert.Equal(1, world.Preferences.GetInt("UndoFirstAward"));
    }

    [Fact]
    public void A_player_past_the_lobby_unlock_level_goes_to_the_lobby_and_keeps_the_daily_reward_check()
    {
        using var world = BootKit.World(levels: 8);
        // Five levels passed make level 6 the one to play, which lies within the eight packaged
        // ones.
        world.Preferences.SetInt("NextLevel", 5);
        world.StartGame();

        world.RunFor(2.9f);
        Assert.True(world.Bootstrap().GoesToLobby);
        Assert.Equal("Loading", world.ActiveScene());
        world.RunUntilWithin(() => world.ActiveScene() == "Lobby", 0.5f);

        // The home page took the run's one daily reward check.
        world.Frames(1);
        Assert.False(world.Store.dailyBonusAvailable);
        Assert.Equal("Lobby", world.Store.LocationBreadcrumbs.GetBreadcrumbs());
    }

    /// <summary>
    /// The texts share the three seconds evenly: four texts get 3 / 4 = 0.75 s each and so start at
    /// 0, 0.75, 1.5 and 2.25. A single text stays from 0 to the end, and an empty list has no
    /// starts to check.
    /// </summary>
    public static TheoryData<string[], double[]> TextTurns => new()
    {
        { ["A", "B", "C", "D"], [0, 0.75, 1.5, 2.25] },
        { ["Only"], [0] },
        { [], [] },
    };

    [Theory]
    [MemberData(nameof(TextTurns))]
    public void The_loading_texts_take_equal_turns_and_the_bar_is_full_at_the_switch(string[] texts, double[] changes)
    {
        using var world = BootKit.World(levels: 1);
        world.StartGame();
        var boot = world.Bootstrap();
        // The list is replaced before any frame runs, while loading has not begun, so the turns
        // are worked out from the test's texts and not from the scene's own.
        boot.loadingTextList = [.. texts];
        var fill = world.Runtime.Scenes.ActiveScene.Find("LoadingCanvas/LoadingBar/Fill")!.GetBehaviour<Image>()!;
        Assert.Equal(LoadingScene.InitialFill, fill.FillAmount);

        var seen = new List<(string Text, double At)>();
        double? switchedAt = null;
        // The five-second cap ends the loop if the switch never comes; the checks below then fail
        // instead of the test hanging.
        while (world.ActiveScene() == "Loading" && world.Runtime.Time.UnscaledTime < 5)
        {
            world.Frames(1);
            // The start time is NaN until loading begins, and after the scene change the bootstrap
            // is no longer alive. Frames in either state give no usable time or label, so they are
            // skipped.
            if (double.IsNaN(boot.LoadingStartedAt) || !boot.IsAlive)
            {
                continue;
            }

            var text = world.LoadingText();
            // Only a changed text is recorded, so each entry holds the time of the first frame
            // that showed it.
            if (seen.Count == 0 || seen[^1].Text != text)
            {
                seen.Add((text, world.Runtime.Time.Time - boot.LoadingStartedAt));
            }

            // The switch is noticed while the loading scene is still there, which lets the bar be
            // read at the moment it must be full.
            if (boot.Switched && switchedAt is null)
            {
                switchedAt = world.Runtime.Time.Time - boot.LoadingStartedAt;
                Assert.Equal(1f, fill.FillAmount);
            }
        }

        // With no texts the label stays empty, so one entry with an empty string is expected
        // rather than none.
        Assert.Equal(texts.Length == 0 ? [""] : texts, seen.Select(s => s.Text));
        for (var i = 0; i < changes.Length; i++)
        {
            // Times are sampled once after each frame, so a change can be noticed up to one step
            // late; the extra half step leaves room for rounding.
            Assert.InRange(seen[i].At, changes[i], changes[i] + GameWorld.Step * 1.5);
        }

        Assert.NotNull(switchedAt);
        Assert.InRange(switchedAt!.Value, 3.0, 3.0 + GameWorld.Step * 1.5);
        Assert.Equal("CoreGameScene", world.ActiveScene());
    }

    /// <summary>A player who has passed <paramref name="passed"/> levels and whose first start copied every packaged level.</summary>
    private static GameWorld Returning(int levels, int passed)
    {
        var world = BootKit.World(levels: levels);
        world.Preferences.SetInt("NextLevel", passed);
        // The mark and the current app version make the start see a player whose levels are
        // already in place. Without them the boot could copy the packaged levels again and hide
        // the damage a test puts into one.
        world.Preferences.SetInt("LocalLevelsStored", 1);
        world.Preferences.SetString("LastStoredVersion", LevelsManager.AppVersion());
        for (var n = 1; n <= levels; n++)
        {
            world.Preferences.SetString("JSONLevel" + n, LevelDocs.Text(n));
        }

        return world;
    }

    /// <summary>
    /// Three kinds of damage: an empty text, a text that is not JSON, and valid JSON with a version
    /// but no level content.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("garbage {{{")]
    [InlineData("{\"Version\": 1}")]
    public void A_damaged_stored_level_to_play_is_replaced_from_the_packaged_level_and_stored_again(string damaged)
    {
        // One level passed makes level 2 the one to play, and that is the one damaged.
        using var world = Returning(levels: 3, passed: 1);
        world.Preferences.SetString("JSONLevel2", damaged);
        using var log = Log.Capture();
        world.StartGame();

        world.RunUntilWithin(() => world.ActiveScene() == "CoreGameScene", 3.5f);
        Assert.Equal(LevelDocs.Text(2), world.Store.levelJsonRaw);
        Assert.Equal(2, world.Store.sagaLevel!.LevelNumber);
        Assert.Equal(LevelDocs.Text(2), world.Preferences.GetString("JSONLevel2"));
        Assert.Single(log.Entries, e => e.Level >= LogLevel.Warning && e.Text.Contains("level 2"));

        // The second run starts from the same Preferences but needs its scenes and sound device
        // set up again. The absence of warnings shows that the repaired text was really stored and
        // not only used in memory.
        world.Restart();
        BootKit.Prepare(world);
        using var again = Log.Capture();
        world.StartGame();
        world.RunUntilWithin(() => world.ActiveScene() == "CoreGameScene", 3.5f);
        Assert.Equal(2, world.Store.sagaLevel!.LevelNumber);
        Assert.DoesNotContain(again.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void Past_the_last_level_the_game_goes_on_with_the_last_stored_level_that_plays()
    {
        // All three levels are passed, so level 4 would be due and does not exist. Level 3 is the
        // last one stored but cannot be played, so the game falls back to level 2.
        using var world = Returning(levels: 3, passed: 3);
        world.Preferences.SetString("JSONLevel3", LevelDocs.Unplayable(3));
        using var log = Log.Capture();
        world.StartGame();

        world.RunUntilWithin(() => world.ActiveScene() == "CoreGameScene", 3.5f);
        Assert.Equal(2, world.Store.sagaLevel!.LevelNumber);
        Assert.Equal(LevelDocs.Text(2), world.Store.levelJsonRaw);
        Assert.Single(log.Entries, e => e.Level >= LogLevel.Warning && e.Text.Contains("goes on with level 2"));
    }

    [Fact]
    public void Without_any_level_the_loading_screen_says_so_and_opens_the_core_game_once_a_level_is_stored()
    {
        // No packaged level: the first start stores nothing, so there is no level 1 to play yet.
        using var world = BootKit.World(levels: 0);
        using var log = Log.Capture();
        world.StartGame();

        // Six seconds is twice the normal loading time. The screen stays up and keeps waiting, yet
        // the error is logged only once.
        world.RunFor(6f);
        Assert.Equal("Loading", world.ActiveScene());
        Assert.Equal(Bootstrap.NoLevelText, world.LoadingText());
        Assert.Single(log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("no level to play"));
        Assert.Equal("", world.Store.levelJsonRaw);

        // The waiting boot looks for a level again by itself, so storing one is enough and no
        // restart is needed.
        world.Preferences.SetString("JSONLevel1", LevelDocs.Text(1));
        world.RunUntilWithin(() => world.ActiveScene() == "CoreGameScene", 1.5f);
        Assert.Equal(LevelDocs.Text(1), world.Store.levelJsonRaw);
    }

    [Fact]
    public void Reentering_the_boot_scene_keeps_one_copy_of_each_service_listening()
    {
        using var world = BootKit.World(levels: 8);
        world.Preferences.SetInt("NextLevel", 5);
        world.StartGame();
        world.RunUntilWithin(() => world.ActiveScene() == "Lobby", 4f);
        var mediation = world.Mediation();
        var sound = SoundManager.Instance;
        var ads = VideoAdsManager.Instance;
        var analytics = AnalyticsManager.Instance;
        var purchases = IAPManager.Instance;
        var firstSwitcher = ScenesController.Instance;
        var messaging = Quorvel.Game.Services.OutsideServices.Messaging(world.Runtime);
        // The counts are taken after the first boot and compared after the second: a service that
        // subscribed twice would raise them even where the instance checks pass.
        var listeners = (mediation.InitializedListenerCount, mediation.Interstitials.ListenerCount, mediation.Rewarded.ListenerCount, messaging.ListenerCount);

        // The loading scene is entered again within the same run, so the second boot meets the
        // persistent services left by the first.
        firstSwitcher!.LoadLoadingScene(true);
        world.RunUntilWithin(() => world.ActiveScene() == "Loading", 0.5f);
        world.RunUntilWithin(() => world.ActiveScene() == "Lobby", 4f);

        Assert.Same(sound, SoundManager.Instance);
        Assert.Same(ads, VideoAdsManager.Instance);
        Assert.Same(analytics, AnalyticsManager.Instance);
        Assert.Same(purchases, IAPManager.Instance);
        Assert.True(purchases!.IsReady);
        Assert.NotEmpty(purchases.Catalogue.Products);
        Assert.Single(world.Runtime.Scenes.Persistent.FindBehaviours<IAPManager>());
        Assert.Same(firstSwitcher, ScenesController.Instance);
        Assert.Single(world.Runtime.Scenes.Persistent.FindBehaviours<ScenesController>());
        Assert.Single(world.Runtime.Scenes.Persistent.FindBehaviours<SoundManager>());
        Assert.Single(world.Runtime.Scenes.Persistent.FindBehaviours<VideoAdsManager>());
        Assert.Equal(listeners, (mediation.InitializedListenerCount, mediation.Interstitials.ListenerCount, mediation.Rewarded.ListenerCount, messaging.ListenerCount));
        // These events belong to the start of a service, so a second entry would mean that the
        // second boot had started it again.
        Assert.Single(world.Events("analytics", "start"));
        Assert.Single(world.Events("analytics", "remoteConfig"));
        Assert.Single(world.Events("notifications", "channel"));

        // One video, one report, one analytics event.
        var reports = new List<bool>();
        // The video runs past its length before it is closed, and the report is read after the
        // close; a second listener would add a second entry to the list.
        VideoAdsManager.Instance!.StartShowRewardedAd("FreeCoins", reports.Add);
        world.RunFor(mediation.VideoSeconds + 0.1f);
        mediation.Showing!.Close();
        world.RunFor(0.5f);
        Assert.Equal([true], reports);
        Assert.Single(world.Events("analytics", "Video-Ads"));
    }
}
