using Quorvel.Engine;

namespace Quorvel.Game.Services;

/// <summary>The nine configuration documents packaged with the game, by resource name.</summary>
public static class ConfigDocuments
{
    public const string SagaMeta = "SagaMeta";
    public const string ShopMeta = "ShopMeta";
    public const string BoosterMeta = "BoosterMeta";
    public const string WheelOfLuckMeta = "WheelOfLuckMeta";
    public const string DailyBonus = "DailyBonus";
    public const string NewFeatures = "NewFeatures";
    public const string PacksMeta = "PacksMeta";
    public const string MissionMeta = "MissionMeta";
    public const string WinStreakMeta = "WinStreakMeta";

    /// <summary>In the order the store reads them at start-up.</summary>
    public static IReadOnlyList<string> All { get; } =
        [SagaMeta, ShopMeta, BoosterMeta, WheelOfLuckMeta, DailyBonus, NewFeatures, PacksMeta, MissionMeta, WinStreakMeta];

    /// <summary>Reads one document; a missing or unreadable one is logged and read as an empty record.</summary>
    public static T Load<T>(ResourceStore resources, string name)
        where T : class, new()
    {
        var text = resources.LoadText(name);
        if (text is null)
        {
            Log.Error($"The configuration document \"{name}\" is missing.");
            return new T();
        }

        ConfigJson.TryRead<T>(text, name, out var value);
        return value;
    }
}
