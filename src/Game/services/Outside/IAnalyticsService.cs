namespace Quorvel.Game.Services;

public enum AnalyticsLogLevel
{
    None = 0,
    Error = 1,
    Warning = 2,
    Info = 3,
    Debug = 4,
}

/// <summary>Hears the remote configuration and the A/B tests of the analytics service.</summary>
public interface IRemoteConfigListener
{
    void OnReceived(string result);

    void OnPrepareToChange();

    void OnChanged(string result, string? exceptionText);
}

/// <summary>A push message as the analytics service's push module hands it over.</summary>
public sealed record PushMessage(string Title, string Text, IReadOnlyDictionary<string, string> Data)
{
    public override string ToString() => $"{Title}: {Text}" + (Data.Count == 0 ? "" : " [" + string.Join(", ", Data.Select(static p => p.Key + "=" + p.Value)) + "]");
}

/// <summary>Hears the push module of the analytics service.</summary>
public interface IPushListener
{
    void OnPushServiceRegistrationSuccessful(string deviceId);

    void OnPushServiceRegistrationFailed(string error);

    void OnPushNotificationReceived(PushMessage message);

    void OnInvisibleNotificationReceived(PushMessage message);

    void OnPushNotificationOpened(PushMessage message, string actionButton);
}

/// <summary>
/// The product analytics service with remote configuration, A/B tests and a push module. Calls made before it
/// was started are its own concern.
/// </summary>
public interface IAnalyticsService
{
    void SetLogLevel(AnalyticsLogLevel level);

    void SetRemoteConfigWaitTime(float seconds);

    void SetGroupDefinitionWaitTime(float seconds);

    void SetRemoteConfigDefaults(IReadOnlyDictionary<string, object> defaults);

    /// <summary>Starts the service with A/B tests; the listener hears the remote configuration.</summary>
    void InitializeWithAbTests(string appKey, IRemoteConfigListener listener);

    int GetRemoteConfigInt(string key, int defaultValue = 0);

    string GetRemoteConfigString(string key, string defaultValue = "");

    /// <summary>Takes the configuration that an A/B change announced into use.</summary>
    void UseNewConfiguration();

    void ProgressionStart(string progression, string source);

    void ProgressionEnd(string progression, bool success);

    void PlayerLevel(int level);

    /// <summary>A step of the first-play tutorial: the step's number, or the tutorial's start or end value.</summary>
    void Tutorial(int value);

    void CurrentBalance(IReadOnlyDictionary<string, int> balance);

    void VirtualCurrencyPayment(string purchaseId, string purchaseType, int purchaseAmount, int purchasePrice, string purchaseCurrency);

    void VirtualCurrencyAccrual(string currency, int amount, string source, string accrualType);

    void CustomEvent(string eventName, IReadOnlyDictionary<string, object> parameters);

    void SetPushListener(IPushListener listener);

    void StartPush();

    /// <summary>Hands the data of a message that another messaging service received to the push module.</summary>
    void HandlePushData(IReadOnlyDictionary<string, string> data);
}

/// <summary>What an install-attribution service hears of an advertisement's revenue.</summary>
public sealed record AdRevenue(string Source, double Revenue, string Currency, string NetworkName, string AdUnitIdentifier, string Placement);

/// <summary>The install-attribution service: events named by the tokens it issues, and ad revenue.</summary>
public interface IAttributionService
{
    void TrackEvent(string token);

    void TrackAdRevenue(AdRevenue revenue);
}

public enum MessagingDependencyStatus
{
    Available = 0,
    UnavailableDisabled = 1,
    UnavailableMissing = 2,
    UnavailableOther = 3,
}

public enum MessagingFetchStatus
{
    NoFetchYet = 0,
    Success = 1,
    Failure = 2,
    Pending = 3,
}

/// <summary>A message that the messaging service received: its sender and its data.</summary>
public sealed record MessagingMessage(string From, IReadOnlyDictionary<string, string> Data);

/// <summary>
/// The push-messaging and remote-configuration service. Its answers come back as tasks whose continuations run
/// on the main thread (the engine's synchronisation context); its events are raised on the main thread.
/// </summary>
public interface IMessagingService
{
    event Action<string>? TokenReceived;

    event Action<MessagingMessage>? MessageReceived;

    Task<MessagingDependencyStatus> CheckDependenciesAsync();

    Task FetchAsync(TimeSpan cacheExpiration);

    MessagingFetchStatus LastFetchStatus { get; }

    DateTime LastFetchTime { get; }

    Task<bool> ActivateFetchedAsync();

    IReadOnlyDictionary<string, string> AllValues { get; }

    string GetValue(string key);

    /// <summary>Handlers attached to the two events (for checks that nothing is doubled).</summary>
    int ListenerCount { get; }
}

/// <summary>A channel of local notifications.</summary>
public sealed record NotificationChannel(string Id, string Name, string Description, int Importance);

/// <summary>A local notification to show at a time.</summary>
public sealed record LocalNotification(string Title, string Text, DateTime FireTime, string SmallIcon, string ChannelId);

/// <summary>The platform's local notifications: a permission, channels, scheduled notifications.</summary>
public interface ILocalNotifications
{
    bool IsPermissionGranted(string permission);

    void RequestPermission(string permission);

    void RegisterChannel(NotificationChannel channel);

    /// <summary>Schedules a notification; the answer is its id.</summary>
    int Schedule(LocalNotification notification);

    void CancelAll();

    IReadOnlyList<NotificationChannel> Channels { get; }

    IReadOnlyList<LocalNotification> Scheduled { get; }
}
