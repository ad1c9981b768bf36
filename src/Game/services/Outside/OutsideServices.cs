using Quorvel.Engine;

namespace Quorvel.Game.Services;

/// <summary>
/// The outside services of one runtime, each behind the interface the game calls. On the desktop they are
/// stand-ins made on first use: advertisements as a full-screen panel, analytics, attribution and messaging
/// written to the service event log, remote configuration from a file in the data folder, notifications logged.
/// A test puts its own in place with <see cref="GameRuntime.SetService{T}(T)"/> before the scene that uses them.
/// </summary>
public static class OutsideServices
{
    /// <summary>The service event log in the player's data folder.</summary>
    public const string EventLogFileName = "service-events.jsonl";

    /// <summary>The local remote configuration in the player's data folder.</summary>
    public const string RemoteConfigFileName = "remote-config.json";

    public static ServiceEventLog EventLog(GameRuntime runtime) =>
        runtime.Service(static r => new ServiceEventLog(Path.Combine(GamePlatform.Current.DataFolder, EventLogFileName), () => r.Time.Now()));

    public static RemoteConfigFile RemoteConfig(GameRuntime runtime) =>
        runtime.Service(static _ => new RemoteConfigFile(Path.Combine(GamePlatform.Current.DataFolder, RemoteConfigFileName)));

    public static IMediationService Mediation(GameRuntime runtime) =>
        runtime.Service<IMediationService>(static r => new DesktopMediation(r, GamePlatform.Current.Settings));

    public static IAnalyticsService Analytics(GameRuntime runtime) =>
        runtime.Service<IAnalyticsService>(static r => new DesktopAnalytics(r, EventLog(r), RemoteConfig(r)));

    public static IAttributionService Attribution(GameRuntime runtime) =>
        runtime.Service<IAttributionService>(static r => new DesktopAttribution(EventLog(r)));

    public static IMessagingService Messaging(GameRuntime runtime) =>
        runtime.Service<IMessagingService>(static r => new DesktopMessaging(r, EventLog(r), RemoteConfig(r)));

    public static IStoreService Store(GameRuntime runtime) =>
        runtime.Service<IStoreService>(static r => new DesktopStore(r));

    public static ILocalNotifications Notifications(GameRuntime runtime) =>
        runtime.Service<ILocalNotifications>(static r => new DesktopNotifications(EventLog(r)));
}
