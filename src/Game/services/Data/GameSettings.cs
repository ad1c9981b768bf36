/// <summary>The core-game menu's switches as it last read them from the preferences.</summary>
public static class GameSettings
{
    public static bool HapticOn = true;
    public static bool SoundOn = true;
}

/// <summary>
/// The keys under which the core-game menu keeps its switches. Haptics are the player's one haptic setting, the
/// one the game's pulses follow ("Heptic"), and sounds the one the sound player follows ("Sound").
/// </summary>
public static class PreferenceKeys
{
    public const string HAPTIC_KEY = "Heptic";
    public const string SOUND_KEY = "Sound";
}
