using System.Collections;
using System.Globalization;
using Newtonsoft.Json.Linq;
using Quorvel.Engine;
using Quorvel.Game;

/// <summary>
/// The level sets of the level editor: the development set, into which edited levels are saved and from which
/// a level is loaded for editing, and the production set it can replace or be replaced by. Both are multi-level
/// documents; an empty set is {"Levels": []}. The sets live in this run only: the cloud storage they could go to
/// is not part of the game, so the editor keeps them locally and hands a saved level out through the clipboard
/// and the preference "LevelToTestJSON".
/// </summary>
public sealed partial class LevelDesign
{
    public const string LevelToTestKey = "LevelToTestJSON";

    /// <summary>The editor's development set (seeded from the one kept across scenes when the editor starts).</summary>
    public string? _jsonRemoteConfig;

    public CloudStorage? cloudStorage;

    /// <summary>The sets start empty but readable, so the first level can be saved and exported.</summary>
    private void SeedLevelSets()
    {
        if (string.IsNullOrWhiteSpace(StaticData.JsonLevelsConfigurationStringDevelopment))
        {
            StaticData.JsonLevelsConfigurationStringDevelopment = LevelSets.Empty;
        }

        _jsonRemoteConfig = StaticData.JsonLevelsConfigurationStringDevelopment;
    }

    /// <summary>Exports the edited level: its entry to the clipboard, the development set with it under "LevelToTestJSON".</summary>
    public void SaveLevel()
    {
        if (!HasLevel)
        {
            Say("Make or load a level first.");
            return;
        }

        if (!TryMerge(StaticData.JsonLevelsConfigurationStringDevelopment, out var set, out var entry))
        {
            return;
        }

        DeviceServices.Of(Runtime).Clipboard.SetText(entry.ToString());
        Prefs.SetString(LevelToTestKey, set.ToString());
        Say("Level " + Number(newLevelNumber) + " exported: its entry is on the clipboard.");
    }

    /// <summary>Saves the edited level into the development set.</summary>
    public void SaveToDev()
    {
        if (!HasLevel)
        {
            Say("Make or load a level first.");
            return;
        }

        if (!TryMerge(_jsonRemoteConfig, out var set, out _))
        {
            return;
        }

        var text = set.ToString();
        cloudStorage?.SaveDevelopmentBoardJSON(text);
        _jsonRemoteConfig = text;
        StaticData.JsonLevelsConfigurationStringDevelopment = text;
        Say("Level " + Number(newLevelNumber) + " saved to the development set (" + Count(set) + ").");
    }

    /// <summary>Loads the level numbered in the input from the development set; a number the set lacks changes nothing.</summary>
    public void EditLevel()
    {
        if (!ReadWhole(_inputEditLevel, out var number))
        {
            Say("Type the number of a level of the development set.");
            return;
        }

        JObject document;
        try
        {
            var set = LevelSets.Parse(StaticData.JsonLevelsConfigurationStringDevelopment);
            if (LevelSets.Find(set, number)?["Level"] is not JObject level)
            {
                Say("Level " + Number(number) + " is not in the development set (" + Count(set) + ").");
                return;
            }

            document = JObject.Parse(_jsonTemplate);
            Token(document, LevelDesignPaths.Level).Replace(level.DeepClone());
        }
        catch (Exception error) when (error is Newtonsoft.Json.JsonException or FormatException)
        {
            Say("The level cannot be loaded: " + error.Message);
            return;
        }

        if (Commit(document, number))
        {
            Say("Level " + Number(number) + " loaded from the development set.");
        }
    }

    /// <summary>Replaces the development set with the production set from cloud storage; with none to load, the set stays.</summary>
    public void ResetToProd() => StartSequence(ResetToProdSteps());

    private IEnumerator ResetToProdSteps()
    {
        var load = cloudStorage?.LoadProductionBoardJSON() ?? Task.FromResult<string?>(null);
        yield return load;
        var production = load.Result;
        Log.Info("prodConfig:" + production);
        if (string.IsNullOrWhiteSpace(production))
        {
            Say("No production set could be loaded; the development set stays as it is.");
            yield break;
        }

        cloudStorage?.SaveDevelopmentBoardJSON(production);
        _jsonRemoteConfig = production;
        StaticData.JsonLevelsConfigurationStringDevelopment = production;
        Log.Info("_jsonRemoteConfig:" + _jsonRemoteConfig);
        _gridFlat?.ClearAllTiles();
        Say("The development set is now the production set.");
    }

    /// <summary>Makes the development set the production set.</summary>
    public void PushToProd()
    {
        var development = _jsonRemoteConfig ?? LevelSets.Empty;
        cloudStorage?.PushDevelopmentBoardJSONToProduction(development);
        StaticData.JsonLevelsConfigurationStringProduction = development;
        Say("The development set is now the production set.");
    }

    /// <summary>The set read from its text with the edited level's entry merged in; false, with the reason shown, when the text is no set.</summary>
    private bool TryMerge(string? setText, out JObject set, out JToken entry)
    {
        set = [];
        entry = Token(_jsonLevels!, LevelDesignPaths.Entry);
        try
        {
            set = LevelSets.Parse(setText);
        }
        catch (Exception error) when (error is Newtonsoft.Json.JsonException or FormatException)
        {
            Say("The level set cannot be read: " + error.Message);
            return false;
        }

        LevelSets.Merge(set, entry, newLevelNumber);
        return true;
    }

    private static string Count(JObject set)
    {
        var n = (set["Levels"] as JArray)?.Count ?? 0;
        return n.ToString(CultureInfo.InvariantCulture) + (n == 1 ? " level" : " levels");
    }
}
