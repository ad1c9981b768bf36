using Quorvel.Engine;
using Quorvel.Game;

/// <summary>
/// The way from the settings popup to the developers' tester panel. It opens only while the developer tools are
/// on (the "DeveloperTools" setting or --dev-tools): for a player the hidden taps and the access file open nothing.
/// <see cref="Open"/> is what opens the panel; by default the developer tools' tester panel.
/// </summary>
public static class TesterEntry
{
    public static Action Open { get; set; } = OpenCheatPopup;

    public static bool Available => GamePlatform.IsInstalled && GamePlatform.Current.DeveloperTools;

    /// <summary>Opens the tester panel when the developer tools are on; false (and a log line) otherwise.</summary>
    public static bool TryOpen(string from)
    {
        if (!Available)
        {
            Log.Info($"The tester panel stays closed ({from}): the developer tools are off.");
            return false;
        }

        Log.Info($"The tester panel opens ({from}).");
        return Guarded.Run(Open, "tester panel");
    }

    /// <summary>Puts back the default opener.</summary>
    public static void Reset() => Open = OpenCheatPopup;

    private static void OpenCheatPopup() => TesterPanel.Open();
}
