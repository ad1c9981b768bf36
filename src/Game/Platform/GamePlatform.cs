using Quorvel.Engine;

namespace Quorvel.Game;

/// <summary>
/// What the game gets from the machine it runs on: the preferences store, the packaged resources, the settings,
/// HTTP, the user data folder and the developer-tools switch. The host installs one before the first scene;
/// tests install one with an in-memory store.
/// </summary>
public sealed class GamePlatform
{
    private static GamePlatform? _current;

    public GamePlatform(IPreferences preferences, ResourceStore resources, Settings settings, IHttpText http, string dataFolder, bool developerTools)
    {
        Preferences = preferences;
        Resources = resources;
        Settings = settings;
        Http = http;
        DataFolder = dataFolder;
        DeveloperTools = developerTools;
    }

    public static GamePlatform Current => _current ?? throw new InvalidOperationException("The game platform has not been installed.");

    public static bool IsInstalled => _current is not null;

    public IPreferences Preferences { get; }

    public ResourceStore Resources { get; }

    public Settings Settings { get; }

    public IHttpText Http { get; }

    public string DataFolder { get; }

    /// <summary>Level editor, cheat and tester panels: off unless the setting or the --dev-tools option turns them on.</summary>
    public bool DeveloperTools { get; }

    public static GamePlatform Install(GamePlatform platform)
    {
        _current = platform;
        return platform;
    }

    /// <summary>A platform for tests and headless runs: an in-memory store and the resources beside the program.</summary>
    public static GamePlatform ForTests(IPreferences? preferences = null, Settings? settings = null, IHttpText? http = null, string? resourcesRoot = null, bool developerTools = false) =>
        new(
            preferences ?? new MemoryPreferences(),
            new ResourceStore(resourcesRoot),
            settings ?? Settings.FromDictionary(new Dictionary<string, object?>()),
            http ?? new HttpText(),
            Path.GetTempPath(),
            developerTools);
}

/// <summary>The preferences store of the installed platform, for the game's managers and scenes; a change answers false when it could not be saved.</summary>
public static class Prefs
{
    private static IPreferences Store => GamePlatform.Current.Preferences;

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);

    public static bool SetInt(string key, int value) => Store.SetInt(key, value);

    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);

    public static bool SetFloat(string key, float value) => Store.SetFloat(key, value);

    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);

    public static bool SetString(string key, string value) => Store.SetString(key, value);

    public static bool HasKey(string key) => Store.HasKey(key);

    public static bool DeleteKey(string key) => Store.DeleteKey(key);

    public static bool DeleteAll() => Store.DeleteAll();

    public static void Save() => Store.Save();
}
