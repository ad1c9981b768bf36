using System.Globalization;
using Quorvel.Engine;
using Quorvel.Game;

/// <summary>
/// The switch every developer tool stands behind (the "DeveloperTools" setting or the --dev-tools option), and the
/// strict reading of what a developer types into a tool: a whole number (an optional sign, spaces around it) or a
/// decimal number with a point, always in the invariant culture, whatever the machine's number format.
/// </summary>
public static class DevTools
{
    /// <summary>Whether the developer tools are on in this run; a player's build has them off.</summary>
    public static bool On => GamePlatform.IsInstalled && GamePlatform.Current.DeveloperTools;

    /// <summary>
    /// A typed whole number. Empty (or blank) text is no input at all: false, and nothing is logged, unless the
    /// input is <paramref name="required"/>. Any other text that is no whole number is a format error: logged as
    /// one (the exception page shows it), false.
    /// </summary>
    public static bool TryReadWhole(string? text, string field, out int value, bool required = false)
    {
        value = 0;
        if (string.IsNullOrWhiteSpace(text) && !required)
        {
            return false;
        }

        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value))
        {
            return true;
        }

        Refuse(text ?? "", field, "a whole number");
        return false;
    }

    /// <summary>A typed decimal number ("1.5", "-2", "3e1"; never "NaN" or an infinity); the same rules as <see cref="TryReadWhole"/>.</summary>
    public static bool TryReadDecimal(string? text, string field, out float value)
    {
        value = 0f;
        if (string.IsNullOrWhiteSpace(text))
        {
            return false;
        }

        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value))
        {
            return true;
        }

        Refuse(text, field, "a decimal number");
        return false;
    }

    private static void Refuse(string text, string field, string what)
    {
        var shown = text.Length > 40 ? text[..40] + "..." : text;
        try
        {
            throw new FormatException($"{field}: \"{shown}\" is not {what}; nothing was changed.");
        }
        catch (FormatException ex)
        {
            Log.Exception(ex, field);
        }
    }
}
