/// <summary>The core-game menu's own switches, separate from the store's "Heptic" and "Sound" settings.</summary>
public static class GameSettings
{
    public static bool HapticOn = true;
    public static bool SoundOn = true;
}

/// <summary>The keys under which the core-game menu keeps its switches.</summary>
public static class PreferenceKeys
{
    public const string HAPTIC_KEY = "Haptic";
    public const string SOUND_KEY = "Sound";
}
