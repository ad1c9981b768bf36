using System.Diagnostics.CodeAnalysis;
using BoardMatrix.Utilities;
using JsonDeserialize;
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

        if (!TryReadSummary(text, out SagaStageLevel? record, out var problem))
        {
            Log.Warning($"A stored level text cannot be read: {problem}.");
            return null;
        }

        record.LevelJsonRaw = text;
        return record;
    }

    /// <summary>The light reading of the player data store and of override and test levels; null when unreadable.</summary>
    public static SagaLevelVersion? ReadVersion(string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            return null;
        }

        if (!TryReadSummary(text, out SagaLevelVersion? record, out var problem))
        {
            Log.Warning($"A level text cannot be read: {problem}.");
            return null;
        }

        return record;
    }

    /// <summary>
    /// A summary record of a level text; false with the value it could not read, in words ("the key
    /// "LevelDifficulty" of the level holds the text "Impossible"; ..."). A text over the level size cap is
    /// refused unread.
    /// </summary>
    private static bool TryReadSummary<T>(string text, [NotNullWhen(true)] out T? record, out string problem)
        where T : class
    {
        if (!DocumentReader.TryRead(text, ConfigJson.Settings, out record, out problem))
        {
            return false;
        }

        problem = "it holds no object";
        return record is not null;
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
            reason = ex is LevelDocumentException ? ex.Message : $"the level reader failed: {ex.Message}";
            return false;
        }

        if (!TryReadSummary(text, out SagaLevelVersion? read, out var problem) || read.Level is not { } level || level.LevelNumber != number)
        {
            reason = read is null ? $"its summary cannot be read: {problem}" : "its summary holds no level of that number";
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
