/*
 * Boots the game to the lobby and checks what reaches the analytics, attribution and notification
 * services, mostly by reading back the events the desktop services record. BootToLobby is the
 * common start; its prepare callback is the place to write files that startup reads, such as the
 * remote configuration. The tests then call the managers through their static instances, which
 * exist only once the game has started. As startup sends events of its own, checks filter by event
 * name or compare with a count taken earlier.
 */
using Newtonsoft.Json.Linq;
using Quorvel.Engine;
using Quorvel.Game.Services;
using Quorvel.Game.Tests.Kit;

namespace Quorvel.Game.Tests.Startup;

public class AnalyticsTests
{
    private const string AnalyticsKey = "0f1e2d3c-4b5a-6978-8796-a5b4c3d2e1f0";

    /// <summary>
    /// Only levels 2 and 5 have a token here, so completing another level sends no attribution
    /// event, as the theory's rows for 3 and 10 expect.
    /// </summary>
    private static readonly Dictionary<string, object?> Settings = new()
    {
        ["AnalyticsAndroidKey"] = AnalyticsKey,
        ["Attribution.LevelComplete2"] = "lv2abc",
        ["Attribution.LevelComplete5"] = "lv5xyz",
        ["Attribution.TutorialComplete"] = "tut001",
    };

    private static GameWorld BootToLobby(Action<GameWorld>? prepare = null)
    {
        var world = BootKit.World(levels: 8, settings: Settings, prepare: w =>
        {
            // Set before the caller's callback, so that a test can replace it.
            w.Preferences.SetInt("NextLevel", 5);
            prepare?.Invoke(w);
        });
        world.StartGame();
        world.RunUntilWithin(() => world.ActiveScene() == "Lobby", 4f);
        return world;
    }

    private static JToken? Values(JObject e) => e["values"];

    [Fact]
    public void A_level_played_sends_its_progression_level_up_and_attribution_events()
    {
        using var world = BootToLobby();
        var analytics = AnalyticsManager.Instance!;

        // What the core game reports for a won level 5, then a lost level 6.
        world.Store.sagaLevel = new SagaLevels.SagaLevel { LevelNumber = 5 };
        analytics.SendAnalyticsStartLevelEvent();
        analytics.SendAnalyticsFinishLevelEvent(true);
        analytics.LevelUp(5);
        AttributionAnalytics.SendAttributionEventForLevelComplete(5);
        world.Store.sagaLevel = new SagaLevels.SagaLevel { LevelNumber = 6 };
        analytics.SendAnalyticsStartLevelEvent();
        analytics.SendAnalyticsFinishLevelEvent(false);
        AttributionAnalytics.SendAttributionEventForLevelComplete(6);

        // Start events carry a source and end events a success flag, so the third item is
        // whichever is present. A won level 5 gives ("progressionEnd", "Level 5", "True").
        var progression = world.Events("analytics").Where(e => ((string)e["event"]!).StartsWith("progression", StringComparison.Ordinal))
            .Select(e => ((string)e["event"]!, (string)Values(e)!["progression"]!, Values(e)!["source"]?.ToString() ?? Values(e)!["success"]!.ToString()));
        Assert.Equal(
            [("progressionStart", "Level 5", "PlayLevel"), ("progressionEnd", "Level 5", "True"), ("progressionStart", "Level 6", "PlayLevel"), ("progressionEnd", "Level 6", "False")],
            progression);
        Assert.Equal(5, (int)Values(world.Events("analytics", "playerLevel").Single())!["level"]!);
        // Completion was reported for levels 5 and 6, but 6 has no token, so a single event
        // remains.
        Assert.Equal(["lv5xyz"], world.Events("attribution", "event").Select(e => (string)Values(e)!["token"]!));
    }

    [Theory]
    [InlineData(2, "lv2abc")]
    [InlineData(5, "lv5xyz")]
    [InlineData(10, null)]
    [InlineData(3, null)]
    public void Level_completion_is_an_attribution_event_at_the_tracked_levels_with_a_token(int level, string? token)
    {
        using var world = BootToLobby();
        AttributionAnalytics.SendAttributionEventForLevelComplete(level);
        Assert.Equal(token is null ? [] : [token], world.Events("attribution", "event").Select(e => (string)Values(e)!["token"]!));
    }

    /// <summary>
    /// The event has five values without an error; code 204 adds a sixth, while 0 counts as no
    /// error and is left out.
    /// </summary>
    [Theory]
    [InlineData(0, 5)]
    [InlineData(204, 6)]
    public void A_video_event_carries_its_error_code_only_when_there_is_one(int errorCode, int count)
    {
        using var world = BootToLobby();
        // Pushed on top of the lobby's own entry, which gives the joined path Lobby::Shop expected
        // below.
        world.Store.LocationBreadcrumbs.Push("Shop");
        AnalyticsManager.Instance!.SendAnalyticsVideoAdCustomEvent("FreeCoins", "Video-Ads", "Rewarded", "Served", false, errorCode);

        var values = (JObject)Values(world.Events("analytics", "Video-Ads").Single())!;
        Assert.Equal(count, values.Count);
        Assert.Equal("Lobby::Shop", (string)values["Breadcrumbs"]!);
        Assert.Equal(0, (int)values["StatusValue"]!);
    }

    [Fact]
    public void The_remote_configuration_file_puts_the_level_store_into_its_AB_test_mode()
    {
        using var world = BootToLobby(w =>
        {
            // The file must be there before startup reads it. TestLevels 3 selects the folder
            // testLevels/3, where the next line puts a level 5.
            w.Resources.Write(OutsideServices.RemoteConfigFileName, """{ "TestLevels": 3, "TestCarts": 0, "TestParam": "hello" }""");
            w.Resources.Write("testLevels/3/level_a.json", LevelDocs.Text(5, source: "ab"));
        });

        Assert.Equal(LevelsManager.LevelTestMode.AB, LevelsManager.Instance!.TestMode);
        Assert.True(LevelsManager.Instance.TestingLevelExist(5));
        // A TestCarts of 0 is not handed on, so the dictionary stays empty; the next test shows
        // that 2 is.
        Assert.Empty(world.Store.abTests);
        Assert.Equal(3, AnalyticsManager.Instance!.TestLevels);
        Assert.Single(world.Events("analytics", "currentBalance"));
    }

    [Fact]
    public void Remote_carts_are_handed_to_the_player_data_store_and_no_configuration_leaves_the_levels_alone()
    {
        using var world = BootToLobby(w => w.Resources.Write(OutsideServices.RemoteConfigFileName, """{ "TestCarts": 2 }"""));

        Assert.Equal(LevelsManager.LevelTestMode.None, LevelsManager.Instance!.TestMode);
        Assert.Equal(2, world.Store.abTests[AnalyticsManager.ConfigKey.TestCarts]);
    }

    [Fact]
    public void A_remote_number_beyond_64_bits_is_refused_by_name_and_the_other_values_still_apply()
    {
        // Opened before the boot, because the warning is written while the configuration is read.
        using var log = Log.Capture();
        using var world = BootToLobby(w => w.Resources.Write(OutsideServices.RemoteConfigFileName, """{ "TestLevels": 123456789012345678901234567890, "TestCarts": 2 }"""));

        // The value has 30 digits, while a signed 64-bit number ends near 9.2e18. It is dropped
        // and the number stays 0, which leaves the levels out of test mode.
        Assert.Equal(0, AnalyticsManager.Instance!.TestLevels);
        Assert.Equal(LevelsManager.LevelTestMode.None, LevelsManager.Instance!.TestMode);
        Assert.Equal(2, world.Store.abTests[AnalyticsManager.ConfigKey.TestCarts]);
        Assert.Single(log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("\"TestLevels\" 123456789012345678901234567890 is too large"));
    }

    [Fact]
    public void In_editor_mode_nothing_is_reported()
    {
        using var world = BootToLobby();
        var analytics = AnalyticsManager.Instance!;
        // Startup has already sent events, so the test compares counts and does not expect an
        // empty list.
        var before = world.Events("analytics").Count;
        analytics._editorMode = true;

        analytics.SendAnalyticsStartLevelEvent();
        analytics.SendAnalyticsFinishLevelEvent(true);
        analytics.LevelUp(3);
        analytics.SendAnalyticsCurrentBalance();
        analytics.SendAnalyticsVirtualCurrencyPayment("Revive", "Revive", 1, 300, "Coins");
        analytics.SendAnalyticsBoosterUsed("Undo", 2);
        analytics.SendAnalyticsVideoAdCustomEvent("Revive", "Video-Ads", "Rewarded", "Served", true, 0);
        Assert.Equal(before, world.Events("analytics").Count);

        // The same payment call now reports, which shows that the mode held it back and not its
        // arguments. One call yields two events, virtualCurrencyPayment and VirtualCurrencyPaid.
        analytics._editorMode = false;
        analytics.SendAnalyticsVirtualCurrencyPayment("Revive", "Revive", 1, 300, "Coins");
        Assert.Single(world.Events("analytics", "virtualCurrencyPayment"));
        Assert.Equal("Lobby", (string)Values(world.Events("analytics", "VirtualCurrencyPaid").Single())!["Breadcrumbs"]!);
    }

    [Fact]
    public void The_service_key_reaches_the_service_but_never_the_event_log()
    {
        using var world = BootToLobby();
        // Searches the raw text of the log, so the key would be found in any event or field; the
        // start event tells only that a key was configured.
        var log = File.ReadAllText(OutsideServices.EventLog(world.Runtime).Path);
        Assert.True((bool)Values(world.Events("analytics", "start").Single())!["keyConfigured"]!);
        Assert.DoesNotContain(AnalyticsKey, log, StringComparison.Ordinal);
    }

    [Fact]
    public void Notifications_register_their_channel_and_are_cancelled_when_the_app_loses_focus()
    {
        using var world = BootToLobby();
        var notifications = (DesktopNotifications)OutsideServices.Notifications(world.Runtime);
        var channel = Assert.Single(notifications.Channels);
        Assert.Equal(new NotificationChannel("default_channel", "Default Channel", "Full Lives", 3), channel);
        Assert.True(notifications.IsPermissionGranted("android.permission.POST_NOTIFICATIONS"));

        NotificationsManager.Instance!.Notifications!.SendNotification("Hearts", "Your hearts are full", 2f);
        // Gaining focus must leave the scheduled notification in place, so the cancelling below is
        // due to the loss of focus alone.
        world.Runtime.SetApplicationFocus(true);
        Assert.Single(notifications.Scheduled);
        world.Runtime.SetApplicationFocus(false);
        Assert.Empty(notifications.Scheduled);
        Assert.Single(world.Events("notifications", "cancelAll"));
    }

    [Fact]
    public void A_message_from_the_messaging_service_reaches_the_push_module_once_after_the_boot_scene_was_entered_again()
    {
        using var world = BootToLobby();
        ScenesController.Instance!.LoadLoadingScene(true);
        // Waiting for Loading first matters: the lobby is still the active scene just after the
        // call, and the next wait would otherwise end at once.
        world.RunUntilWithin(() => world.ActiveScene() == "Loading", 0.5f);
        world.RunUntilWithin(() => world.ActiveScene() == "Lobby", 4f);
        using var log = Log.Capture();

        var messaging = (DesktopMessaging)OutsideServices.Messaging(world.Runtime);
        messaging.Receive(new MessagingMessage("campaign", new Dictionary<string, string> { ["offer"] = "hearts" }));

        // If entering the boot scene again added a second subscription, the message would be
        // logged twice and Single would fail.
        Assert.Single(log.Lines, l => l.Contains("Received a new message from: campaign", StringComparison.Ordinal));
        Assert.Equal("hearts", (string)Values(world.Events("analytics", "pushData").Single())!["offer"]!);
    }
}
