/// <summary>
/// What the level editor tells the core game about a test play: set while the core game plays the edited level,
/// so that its end goes back to the editor instead of showing a result.
/// </summary>
public static class StaticData
{
    public const string LevelDesignSceneName = "LevelDesignScene";

    public static bool testLevel;

    public static int levelNumber;

    public static string levelText = "";
}
