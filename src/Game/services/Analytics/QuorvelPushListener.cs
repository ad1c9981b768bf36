/*
 * Turns each push callback into one log line and keeps no state; AnalyticsManager.OnStart hands an
 * instance to the service before StartPush, so it is in place when push starts.
 */
using Quorvel.Engine;
using Quorvel.Game.Services;

/// <summary>Hears the analytics service's push module and logs what it reports (never the device's identifier).</summary>
public sealed class QuorvelPushListener : IPushListener
{
    public void OnPushServiceRegistrationSuccessful(string deviceId) => Log.Info("Push messages: the device is registered.");

    public void OnPushServiceRegistrationFailed(string error) => Log.Warning("Push messages: registration failed: " + error);

    public void OnPushNotificationReceived(PushMessage message) => Log.Info("Push message received: " + message);

    public void OnInvisibleNotificationReceived(PushMessage message) => Log.Info("Invisible push message received: " + message);

    /// <summary>
    /// A null or empty actionButton does not fail here: concatenation adds nothing, and the line
    /// ends "(button )".
    /// </summary>
    public void OnPushNotificationOpened(PushMessage message, string actionButton) =>
        Log.Info("Push message opened: " + message + " (button " + actionButton + ")");
}
