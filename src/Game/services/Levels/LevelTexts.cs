using BoardMatrix.Utilities;
using JsonDeserialize;
using Newtonsoft.Json;
using Quorvel.Engine;
using SagaLevels;

namespace Quorvel.Game.Services;

/// <summary>Readings of level document texts: the light summaries, and the full check that a text makes a board.</summary>
public static class LevelTexts
{
    /// <summary>The store's reading with its text; null when the text is empty or cannot be read (logged).</summary>
    public static SagaStageLevel? ReadStage(string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            return null;
        }

        try
        {
            var record = ConfigJson.Read<SagaStageLevel>(text);
            record.LevelJsonRaw = text;
            return record;
        }
        catch (JsonException ex)
        {
            Log.Warning($"A stored level text cannot be read: {ex.Message}");
            return null;
        }
    }

    /// <summary>The light reading of the player data store and of override and test levels; null when unreadable.</summary>
    public static SagaLevelVersion? ReadVersion(string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            return null;
        }

        try
        {
            return ConfigJson.Read<SagaLevelVersion>(text);
        }
        catch (JsonException ex)
        {
            Log.Warning($"A level text cannot be read: {ex.Message}");
            return null;
        }
    }

    /// <summary>
    /// Whether a downloaded or test text is a playable level: the full level reader makes a board of it, its
    /// summary reads, and its "LevelNumber" is <paramref name="expectedNumber"/> when one is given.
    /// </summary>
    public static bool TryAccept(string? text, int? expectedNumber, out SagaLevelVersion summary, out string reason)
    {
        summary = new SagaLevelVersion();
        reason = "";
        if (string.IsNullOrWhiteSpace(text))
        {
            reason = "the text is empty";
            return false;
        }

        int number;
        try
        {
            var document = Deserializer.FromJson(text);
            if (document.Level is null)
            {
                reason = "it holds no \"Level\"";
                return false;
            }

            if (new BoardGenerator().GenerateBoardFronJSON(document.Level.LevelNumber, text) is null)
            {
                reason = "its board type is unknown";
                return false;
            }

            number = document.Level.LevelNumber;
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            reason = ex is LevelDocumentException ? ex.Message : $"the level reader failed ({ex.GetType().Name}: {ex.Message})";
            return false;
        }

        if (ReadVersion(text) is not { Level: { } level } read || level.LevelNumber != number)
        {
            reason = "its summary cannot be read";
            return false;
        }

        if (number <= 0)
        {
            reason = $"its level number {number} is not a level";
            return false;
        }

        if (expectedNumber is { } expected && number != expected)
        {
            reason = $"it is level {number}, not level {expected}";
            return false;
        }

        summary = read;
        return true;
    }
}
