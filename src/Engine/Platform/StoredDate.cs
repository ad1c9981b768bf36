using System.Globalization;

namespace Quorvel.Engine;

/// <summary>
/// Dates kept as texts in the preferences store. They are written in one fixed form, ISO 8601 in UTC
/// ("o", e.g. "2024-03-05T13:20:30.0000000Z"), whatever the culture of the machine; they are read leniently,
/// so texts written by older builds in a local culture's form still read. Reads give local time, the time the
/// game reckons in. An empty or unreadable text reads as <see cref="DateTime.MinValue"/>.
/// </summary>
public static class StoredDate
{
    // Tried after the round-trip form and before the culture's own parser; each is unambiguous in its shape.
    private static readonly string[] KnownForms =
    [
        "yyyy-MM-dd'T'HH:mm:ss.FFFFFFFK",
        "yyyy-MM-dd HH:mm:ss.FFFFFFFK",
        "yyyy-MM-dd",
        "M/d/yyyy h:mm:ss tt",
        "M/d/yyyy h:mm tt",
        "dd.MM.yyyy HH:mm:ss",
        "d.M.yyyy H:mm:ss",
        "dd.MM.yyyy HH:mm",
        "dd.MM.yyyy",
    ];

    /// <summary>The stored text of a date. A local or unspecified date is taken as local time and written in UTC.</summary>
    public static string Format(DateTime value) => value.ToUniversalTime().ToString("o", CultureInfo.InvariantCulture);

    /// <summary>Reads a stored date as local time; false, with <see cref="DateTime.MinValue"/>, when unreadable.</summary>
    public static bool TryParse(string? text, out DateTime value)
    {
        value = DateTime.MinValue;
        if (string.IsNullOrWhiteSpace(text))
        {
            return false;
        }

        text = text.Trim();
        const DateTimeStyles styles = DateTimeStyles.AllowWhiteSpaces;
        if (DateTime.TryParseExact(text, "o", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var parsed)
            || DateTime.TryParseExact(text, KnownForms, CultureInfo.InvariantCulture, styles, out parsed)
            || DateTime.TryParse(text, CultureInfo.CurrentCulture, styles, out parsed)
            || DateTime.TryParse(text, CultureInfo.InvariantCulture, styles, out parsed))
        {
            value = parsed.Kind switch
            {
                DateTimeKind.Utc => parsed.ToLocalTime(),
                DateTimeKind.Local => parsed,
                _ => DateTime.SpecifyKind(parsed, DateTimeKind.Local),
            };
            return true;
        }

        return false;
    }

    /// <summary>Reads a stored date as local time; <see cref="DateTime.MinValue"/> when empty or unreadable.</summary>
    public static DateTime Parse(string? text) => TryParse(text, out var value) ? value : DateTime.MinValue;
}
