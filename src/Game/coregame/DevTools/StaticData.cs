/// <summary>
/// What the level editor and the core game hand each other across a scene switch: the test-play flag (set while
/// the core game plays the edited level, so that its end goes back to the editor instead of showing a result),
/// the edited level and the editor's level sets. They live as long as the program.
/// </summary>
public static class StaticData
{
    public const string LevelDesignSceneName = "LevelDesignScene";

    public static bool testLevel;

    /// <summary>The number of the edited level; -1 while none was handed over.</summary>
    public static int levelNumber = -1;

    /// <summary>The level the core game plays in a test play, as a single-level document text.</summary>
    public static string levelText = "";

    /// <summary>The editor's document (the multi-level form) as it stood at the last change.</summary>
    public static string JsonTestLevelConfigString = "";

    /// <summary>The editor's development level set.</summary>
    public static string JsonLevelsConfigurationStringDevelopment = "";

    /// <summary>The production level set, as the editor last pushed it.</summary>
    public static string JsonLevelsConfigurationStringProduction = "";

    /// <summary>Everything back as a new run starts it (for tests that run many games in one process).</summary>
    public static void Reset()
    {
        testLevel = false;
        levelNumber = -1;
        levelText = "";
        JsonTestLevelConfigString = "";
        JsonLevelsConfigurationStringDevelopment = "";
        JsonLevelsConfigurationStringProduction = "";
    }
}
