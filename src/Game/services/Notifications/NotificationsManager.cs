using Quorvel.Engine;
using Quorvel.Game.Services;

/// <summary>
/// Local notifications: at its first frame it asks for the permission and registers the channel; when the app
/// loses focus it cancels the app's notifications. One long-lived copy; a second copy removes its object.
/// </summary>
public sealed class NotificationsManager : Behaviour
{
    private bool _isCopy;

    private static NotificationsManager? _instance;

    public static NotificationsManager? Instance => _instance;

    /// <summary>The platform part that talks to the device's notifications.</summary>
    public AndroidNotifications? Notifications { get; private set; }

    protected override void OnCreate()
    {
        if (!FirstCopyWins.Claim(ref _instance, this))
        {
            _isCopy = true;
            Owner.Destroy();
            return;
        }

        Notifications = new AndroidNotifications(OutsideServices.Notifications(Runtime), () => Time.Now());
    }

    protected override void OnStart()
    {
        if (_isCopy || Notifications is null)
        {
            return;
        }

        Notifications.RequestAuthorization();
        Notifications.RegisterNotificationChanel();
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (!_isCopy && !hasFocus)
        {
            Notifications?.CancelAll();
        }
    }

    protected override void OnDestroy()
    {
        FirstCopyWins.Release(ref _instance, this);
    }
}

/// <summary>The phone's notifications: the permission to post them, the one channel, and scheduling (which nothing in the game does).</summary>
public sealed class AndroidNotifications(ILocalNotifications service, Func<DateTime> now)
{
    public const string Permission = "android.permission.POST_NOTIFICATIONS";
    public const string ChannelId = "default_channel";
    public const string ChannelName = "Default Channel";
    public const string ChannelDescription = "Full Lives";

    /// <summary>The platform's default importance.</summary>
    public const int ChannelImportance = 3;

    public const string SmallIcon = "icon_0";

    public void RequestAuthorization()
    {
        if (!service.IsPermissionGranted(Permission))
        {
            service.RequestPermission(Permission);
        }
    }

    public void RegisterNotificationChanel() =>
        service.RegisterChannel(new NotificationChannel(ChannelId, ChannelName, ChannelDescription, ChannelImportance));

    public int SendNotification(string title, string text, float fireTimeInHours) =>
        service.Schedule(new LocalNotification(title, text, now().AddHours(fireTimeInHours), SmallIcon, ChannelId));

    public void CancelAll() => service.CancelAll();
}
