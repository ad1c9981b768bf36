using System.Globalization;
using Quorvel.Engine;
using Quorvel.Game.Services;

/// <summary>
/// Starts the push-messaging service at its first frame: checks its dependencies, listens to the registration
/// token and to messages (handing each to the analytics service's push module), and fetches the remote values,
/// which are only logged. It is made in the boot scene and listens for the whole run; a copy made when the boot
/// scene is entered again does nothing, so every message is handled once.
/// </summary>
public sealed class MessagingSupport : Behaviour
{
    private IMessagingService? _service;
    private bool _isCopy;

    private static MessagingSupport? _instance;

    public static MessagingSupport? Instance => _instance;

    protected override void OnCreate()
    {
        _isCopy = !FirstCopyWins.Claim(ref _instance, this);
    }

    protected override void OnStart()
    {
        if (!_isCopy)
        {
            _ = StartMessaging();
        }
    }

    protected override void OnDestroy()
    {
        Unsubscribe();
        FirstCopyWins.Release(ref _instance, this);
    }

    private async Task StartMessaging()
    {
        try
        {
            var service = _service = OutsideServices.Messaging(Runtime);
            var status = await service.CheckDependenciesAsync();
            if (!IsAlive)
            {
                return;
            }

            if (status != MessagingDependencyStatus.Available)
            {
                Log.Error("Could not resolve all messaging dependencies: " + status);
                return;
            }

            Unsubscribe();
            service.TokenReceived += OnTokenReceived;
            service.MessageReceived += OnMessageReceived;
            await FetchDataAsync(service);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "messaging start");
        }
    }

    private async Task FetchDataAsync(IMessagingService service)
    {
        Log.Info("Fetching data...");
        var fetch = service.FetchAsync(TimeSpan.Zero);
        try
        {
            await fetch;
        }
        catch (Exception)
        {
            // The task's state tells below.
        }

        if (!IsAlive)
        {
            return;
        }

        if (!fetch.IsCompletedSuccessfully)
        {
            Log.Error("Retrieval hasn't finished.");
            return;
        }

        if (service.LastFetchStatus != MessagingFetchStatus.Success)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "{0} was unsuccessful\n{1}: {2}", "FetchComplete", "LastFetchStatus", service.LastFetchStatus));
            return;
        }

        await service.ActivateFetchedAsync();
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Remote data loaded and ready for use. Last fetch time {0}.", service.LastFetchTime));
        Log.Info(string.Format(CultureInfo.InvariantCulture, "remoteConfig.AllValues.Count: {0}", service.AllValues.Count));
        Log.Info("TestParam = " + service.GetValue("TestParam"));
    }

    private void Unsubscribe()
    {
        if (_service is { } service)
        {
            service.TokenReceived -= OnTokenReceived;
            service.MessageReceived -= OnMessageReceived;
        }
    }

    private void OnTokenReceived(string token) => Log.Info("Received Registration Token: (kept private)");

    private void OnMessageReceived(MessagingMessage message)
    {
        Log.Info("Received a new message from: " + message.From);
        AnalyticsManager.Instance?.ReceivedNotificationViaMessaging(message);
    }
}
