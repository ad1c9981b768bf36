/*
 * Implements the analytics, attribution, messaging and notification services locally, each class
 * appending entries under its own Service name to a ServiceEventLog. Analytics and messaging also
 * read the RemoteConfigFile: analytics puts the file's values above defaults set in code, while
 * messaging keeps a fetched set apart until it is activated. Answers to a start or a first
 * subscription are scheduled on the runtime's timers with zero delay instead of being called
 * inline. State such as values, channels and scheduled notifications lives in the instances' own
 * fields.
 */
using Newtonsoft.Json.Linq;
using Quorvel.Engine;

namespace Quorvel.Game.Services;

/// <summary>
/// The desktop's analytics service: every report becomes a line of the service event log ("analytics"); the
/// remote configuration is read from the local file on the frame after the start, with the defaults below it;
/// the push module registers at once and never receives anything.
/// </summary>
public sealed class DesktopAnalytics(GameRuntime runtime, ServiceEventLog log, RemoteConfigFile config) : IAnalyticsService
{
    public const string Service = "analytics";

    /// <summary>
    /// Consulted only for keys that _values lacks; ordinal comparison makes the keys
    /// case-sensitive.
    /// </summary>
    private readonly Dictionary<string, object> _defaults = new(StringComparer.Ordinal);
    /// <summary>
    /// Empty until a read succeeds, so earlier lookups fall through to _defaults.
    /// </summary>
    private IReadOnlyDictionary<string, JToken> _values = new Dictionary<string, JToken>();
    private IPushListener? _pushListener;

    public bool IsStarted { get; private set; }

    public AnalyticsLogLevel LogLevel { get; private set; } = AnalyticsLogLevel.Warning;

    public float RemoteConfigWaitTime { get; private set; }

    public float GroupDefinitionWaitTime { get; private set; }

    public void SetLogLevel(AnalyticsLogLevel level) => LogLevel = level;

    public void SetRemoteConfigWaitTime(float seconds) => RemoteConfigWaitTime = seconds;

    public void SetGroupDefinitionWaitTime(float seconds) => GroupDefinitionWaitTime = seconds;

    /// <summary>
    /// Replaces the whole set rather than merging. The entries are copied, so later changes to the
    /// caller's dictionary have no effect here.
    /// </summary>
    public void SetRemoteConfigDefaults(IReadOnlyDictionary<string, object> defaults)
    {
        _defaults.Clear();
        foreach (var (key, value) in defaults)
        {
            _defaults[key] = value;
        }
    }

    /// <summary>
    /// Only the first call counts: a repeated one returns before scheduling anything, so its
    /// listener is not called.
    /// </summary>
    public void InitializeWithAbTests(string appKey, IRemoteConfigListener listener)
    {
        if (IsStarted)
        {
            Log.Warning("The analytics service is running already; a second start is ignored.");
            return;
        }

        IsStarted = true;
        // Logs whether a key was given, not the key itself; null and empty both give false.
        log.Append(Service, "start", [new("abTests", true), new("keyConfigured", !string.IsNullOrEmpty(appKey))]);
        runtime.Timers.Schedule(null, 0f, () => DeliverConfiguration(listener));
    }

    /// <summary>
    /// Stores the values before telling the listener, so that it can read them inside OnReceived. A
    /// failed read keeps the earlier values and is still reported, so a caller waiting for the
    /// answer gets one.
    /// </summary>
    private void DeliverConfiguration(IRemoteConfigListener listener)
    {
        var read = config.Read();
        if (read is not null)
        {
            _values = read;
        }

        // A null read gives "Failure" with 0 values; a read of three keys gives "Success" with 3.
        // An empty but readable configuration is still a "Success".
        var result = read is null ? "Failure" : "Success";
        log.Append(Service, "remoteConfig", [new("result", result), new("values", read?.Count ?? 0)]);
        listener.OnReceived(result);
    }

    /// <summary>
    /// Looks in the file's values, then in _defaults, then takes the argument. With 5 in _defaults
    /// and 7 in the file the result is 7; without the file's key it is 5. Once the file has the
    /// key, _defaults is not consulted, and defaultValue is the fallback passed to the conversion.
    /// </summary>
    public int GetRemoteConfigInt(string key, int defaultValue = 0)
    {
        if (_values.TryGetValue(key, out var token))
        {
            return RemoteConfigFile.AsInt(token, defaultValue, key);
        }

        // JToken.FromObject throws on null, so the stored defaults must hold real values.
        return _defaults.TryGetValue(key, out var d) ? RemoteConfigFile.AsInt(JToken.FromObject(d), defaultValue) : defaultValue;
    }

    public string GetRemoteConfigString(string key, string defaultValue = "")
    {
        if (_values.TryGetValue(key, out var token))
        {
            return RemoteConfigFile.AsText(token, defaultValue);
        }

        return _defaults.TryGetValue(key, out var d) ? RemoteConfigFile.AsText(JToken.FromObject(d), defaultValue) : defaultValue;
    }

    /// <summary>
    /// Only records the call: DeliverConfiguration has already put the values it read into use.
    /// </summary>
    public void UseNewConfiguration() => log.Append(Service, "useNewConfiguration");

    public void ProgressionStart(string progression, string source) =>
        log.Append(Service, "progressionStart", [new("progression", progression), new("source", source)]);

    public void ProgressionEnd(string progression, bool success) =>
        log.Append(Service, "progressionEnd", [new("progression", progression), new("success", success)]);

    public void PlayerLevel(int level) => log.Append(Service, "playerLevel", [new("level", level)]);

    public void Tutorial(int value) => log.Append(Service, "tutorial", [new("value", value)]);

    /// <summary>
    /// Writes one field per currency; the pairs are rebuilt because the log takes nullable object
    /// values.
    /// </summary>
    public void CurrentBalance(IReadOnlyDictionary<string, int> balance) =>
        log.Append(Service, "currentBalance", balance.Select(static p => new KeyValuePair<string, object?>(p.Key, p.Value)));

    public void VirtualCurrencyPayment(string purchaseId, string purchaseType, int purchaseAmount, int purchasePrice, string purchaseCurrency) =>
        log.Append(Service, "virtualCurrencyPayment",
        [
            new("purchaseId", purchaseId), new("purchaseType", purchaseType), new("purchaseAmount", purchaseAmount),
            new("purchasePrice", purchasePrice), new("purchaseCurrency", purchaseCurrency),
        ]);

    public void VirtualCurrencyAccrual(string currency, int amount, string source, string accrualType) =>
        log.Append(Service, "virtualCurrencyAccrual", [new("currency", currency), new("amount", amount), new("source", source), new("type", accrualType)]);

    /// <summary>
    /// The caller's event name becomes the entry's own name, not a field of it.
    /// </summary>
    public void CustomEvent(string eventName, IReadOnlyDictionary<string, object> parameters) =>
        log.Append(Service, eventName, parameters.Select(static p => new KeyValuePair<string, object?>(p.Key, p.Value)));

    /// <summary>
    /// Keeps one listener, the latest; it has to be set before StartPush to hear of the
    /// registration.
    /// </summary>
    public void SetPushListener(IPushListener listener) => _pushListener = listener;

    public void StartPush()
    {
        log.Append(Service, "pushStart");
        // The local copy fixes who is told: replacing the listener before the timer fires does not
        // redirect this callback.
        var listener = _pushListener;
        if (listener is not null)
        {
            runtime.Timers.Schedule(null, 0f, () => listener.OnPushServiceRegistrationSuccessful("desktop"));
        }
    }

    public void HandlePushData(IReadOnlyDictionary<string, string> data) =>
        log.Append(Service, "pushData", data.Select(static p => new KeyValuePair<string, object?>(p.Key, p.Value)));
}

/// <summary>The desktop's install attribution: events and ad revenue become lines of the service event log ("attribution").</summary>
public sealed class DesktopAttribution(ServiceEventLog log) : IAttributionService
{
    public const string Service = "attribution";

    public void TrackEvent(string token) => log.Append(Service, "event", [new("token", token)]);

    /// <summary>
    /// Flattens the record into one entry, with the network name and ad unit identifier under the
    /// shorter keys "network" and "adUnit".
    /// </summary>
    public void TrackAdRevenue(AdRevenue revenue) =>
        log.Append(Service, "adRevenue",
        [
            new("source", revenue.Source), new("revenue", revenue.Revenue), new("currency", revenue.Currency),
            new("network", revenue.NetworkName), new("adUnit", revenue.AdUnitIdentifier), new("placement", revenue.Placement),
        ]);
}

/// <summary>
/// The desktop's messaging service: always available, hands out a registration token once someone listens,
/// never receives a message, and fetches its remote values from the local remote-configuration file.
/// </summary>
public sealed class DesktopMessaging(GameRuntime runtime, ServiceEventLog log, RemoteConfigFile config) : IMessagingService
{
    public const string Service = "messaging";

    /// <summary>
    /// A random text of 32 hexadecimal digits, made anew for each instance.
    /// </summary>
    private readonly string _token = Guid.NewGuid().ToString("N");
    private Action<string>? _tokenReceived;
    private Action<MessagingMessage>? _messageReceived;
    /// <summary>
    /// Set when the delivery is scheduled, not when it happens, so a second subscriber cannot
    /// schedule another.
    /// </summary>
    private bool _tokenSent;
    /// <summary>
    /// The result of the last successful fetch; GetValue does not see it until ActivateFetchedAsync
    /// copies it to _active.
    /// </summary>
    private Dictionary<string, string> _fetched = [];
    private Dictionary<string, string> _active = [];

    /// <summary>
    /// The first subscription schedules the single token delivery. The handler list is read when
    /// the timer fires, so a second handler added before then gets the token too, while one added
    /// afterwards does not.
    /// </summary>
    public event Action<string>? TokenReceived
    {
        add
        {
            _tokenReceived += value;
            if (!_tokenSent && value is not null)
            {
                _tokenSent = true;
                runtime.Timers.Schedule(null, 0f, () => _tokenReceived?.Invoke(_token));
            }
        }

        remove => _tokenReceived -= value;
    }

    public event Action<MessagingMessage>? MessageReceived
    {
        add => _messageReceived += value;
        remove => _messageReceived -= value;
    }

    /// <summary>
    /// Counts subscriptions across both events; a handler added twice counts twice.
    /// </summary>
    public int ListenerCount => (_tokenReceived?.GetInvocationList().Length ?? 0) + (_messageReceived?.GetInvocationList().Length ?? 0);

    public MessagingFetchStatus LastFetchStatus { get; private set; } = MessagingFetchStatus.NoFetchYet;

    public DateTime LastFetchTime { get; private set; }

    /// <summary>
    /// Activation swaps in a new dictionary, so a reference taken earlier keeps showing the older
    /// values.
    /// </summary>
    public IReadOnlyDictionary<string, string> AllValues => _active;

    public Task<MessagingDependencyStatus> CheckDependenciesAsync() => Task.FromResult(MessagingDependencyStatus.Available);

    /// <summary>
    /// Reads the file on each call, whatever the cacheExpiration, and finishes before returning. A
    /// failed read updates the time and status but leaves the earlier fetched values ready for
    /// activation.
    /// </summary>
    public Task FetchAsync(TimeSpan cacheExpiration)
    {
        var read = config.Read();
        LastFetchTime = runtime.Time.Now();
        LastFetchStatus = read is null ? MessagingFetchStatus.Failure : MessagingFetchStatus.Success;
        if (read is not null)
        {
            _fetched = read.ToDictionary(static p => p.Key, static p => RemoteConfigFile.AsText(p.Value), StringComparer.Ordinal);
        }

        log.Append(Service, "fetch", [new("status", LastFetchStatus.ToString()), new("values", read?.Count ?? 0)]);
        return Task.CompletedTask;
    }

    /// <summary>
    /// Copies the fetched values into use and answers true even when nothing has changed or been
    /// fetched.
    /// </summary>
    public Task<bool> ActivateFetchedAsync()
    {
        _active = new Dictionary<string, string>(_fetched, StringComparer.Ordinal);
        return Task.FromResult(true);
    }

    /// <summary>
    /// An unknown key gives an empty text, so callers cannot tell it from a value stored as empty.
    /// </summary>
    public string GetValue(string key) => _active.TryGetValue(key, out var value) ? value : "";

    /// <summary>Delivers a message as if it had come from the service (tests).</summary>
    public void Receive(MessagingMessage message)
    {
        log.Append(Service, "message", [new("from", message.From)]);
        _messageReceived?.Invoke(message);
    }
}

/// <summary>The desktop's local notifications: the permission is granted, channels are kept, and what would be shown is logged.</summary>
public sealed class DesktopNotifications(ServiceEventLog log) : ILocalNotifications
{
    public const string Service = "notifications";

    /// <summary>
    /// Starts empty, so a permission reads as not granted until RequestPermission has been called
    /// for it.
    /// </summary>
    private readonly HashSet<string> _granted = new(StringComparer.Ordinal);
    private readonly List<NotificationChannel> _channels = [];
    private readonly List<LocalNotification> _scheduled = [];
    private int _nextId = 1;

    public IReadOnlyList<NotificationChannel> Channels => _channels;

    public IReadOnlyList<LocalNotification> Scheduled => _scheduled;

    public int PermissionRequests { get; private set; }

    public bool IsPermissionGranted(string permission) => _granted.Contains(permission);

    /// <summary>
    /// Grants at once without asking the player, so IsPermissionGranted is true on return; repeated
    /// requests still raise the counter.
    /// </summary>
    public void RequestPermission(string permission)
    {
        PermissionRequests++;
        _granted.Add(permission);
        log.Append(Service, "permission", [new("permission", permission), new("granted", true)]);
    }

    public void RegisterChannel(NotificationChannel channel)
    {
        // Keeps one channel per id: registering an id again drops the old entry and adds the new
        // one at the end.
        _channels.RemoveAll(c => c.Id == channel.Id);
        _channels.Add(channel);
        Log.Info($"Notification channel '{channel.Id}' registered ({channel.Name}: {channel.Description}).");
        log.Append(Service, "channel", [new("id", channel.Id), new("name", channel.Name), new("description", channel.Description), new("importance", channel.Importance)]);
    }

    /// <summary>
    /// Only records and logs the notification; the entry stays in the list past its fire time,
    /// until CancelAll. Ids count up from 1 and are not reset: after ids 1 and 2 and a CancelAll,
    /// the next is 3.
    /// </summary>
    public int Schedule(LocalNotification notification)
    {
        _scheduled.Add(notification);
        Log.Info($"A notification would show at {notification.FireTime:u} on '{notification.ChannelId}': {notification.Title} - {notification.Text}");
        log.Append(Service, "schedule",
        [
            new("title", notification.Title), new("text", notification.Text), new("fireTime", StoredDate.Format(notification.FireTime)),
            new("smallIcon", notification.SmallIcon), new("channel", notification.ChannelId),
        ]);
        return _nextId++;
    }

    public void CancelAll()
    {
        // Taken before the list is cleared, as the log would otherwise report 0.
        var count = _scheduled.Count;
        _scheduled.Clear();
        log.Append(Service, "cancelAll", [new("cancelled", count)]);
    }
}
