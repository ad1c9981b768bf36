/*
 * Checks that StoredDate writes dates as one UTC text whatever the culture, and reads back that
 * form as well as several other common ones. Results are expected as local time, so UTC inputs are
 * converted before comparing, and the tests hold in any time zone. CultureScope switches the
 * current culture for the length of a test and restores it at the end.
 */
using System.Globalization;

namespace Quorvel.Engine.Tests.Platform;

public sealed class StoredDateTests
{
    [Theory]
    [InlineData("en-US")]
    [InlineData("de-DE")]
    [InlineData("th-TH")] // another calendar: the stored form must not follow it
    [InlineData("ar-SA")]
    public void Dates_are_written_in_one_invariant_form_and_read_back_exactly(string culture)
    {
        // The extra ticks fill all seven decimals (.1234567), so any loss of precision breaks the
        // equality below.
        var local = new DateTime(2024, 3, 5, 13, 20, 30, DateTimeKind.Local).AddTicks(1234567);
        using var _ = new CultureScope(culture);
        var text = StoredDate.Format(local);

        Assert.Equal(local.ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss.fffffff'Z'", CultureInfo.InvariantCulture), text);
        var read = StoredDate.Parse(text);
        Assert.Equal(local, read);
        // DateTime equality ignores Kind, so it needs its own check.
        Assert.Equal(DateTimeKind.Local, read.Kind);
    }

    /// <summary>
    /// With slashes the month comes first, with dots the day: "3/5/2024" and "5.3.2024" are both 5
    /// March. The +02:00 row moves 15:20:30 back to 13:20:30 UTC.
    /// </summary>
    [Theory]
    // UTC forms
    [InlineData("2024-03-05T13:20:30.0000000Z", true, 2024, 3, 5, 13, 20, 30)]
    [InlineData("2024-03-05T13:20:30Z", true, 2024, 3, 5, 13, 20, 30)]
    [InlineData("2024-03-05T15:20:30+02:00", true, 2024, 3, 5, 13, 20, 30)]
    // local forms, read as local time
    [InlineData("2024-03-05T13:20:30", false, 2024, 3, 5, 13, 20, 30)]
    [InlineData("2024-03-05 13:20:30", false, 2024, 3, 5, 13, 20, 30)]
    [InlineData("3/5/2024 1:20:30 PM", false, 2024, 3, 5, 13, 20, 30)]
    [InlineData("03/05/2024 13:20:30", false, 2024, 3, 5, 13, 20, 30)]
    [InlineData("05.03.2024 13:20:30", false, 2024, 3, 5, 13, 20, 30)]
    [InlineData("5.3.2024 13:20:30", false, 2024, 3, 5, 13, 20, 30)]
    [InlineData("  2024-03-05  ", false, 2024, 3, 5, 0, 0, 0)]
    public void Stored_texts_in_common_forms_are_read(string text, bool utc, int y, int mo, int d, int h, int mi, int s)
    {
        using var _ = new CultureScope("");
        var expected = utc
            ? new DateTime(y, mo, d, h, mi, s, DateTimeKind.Utc).ToLocalTime()
            : new DateTime(y, mo, d, h, mi, s, DateTimeKind.Local);

        Assert.True(StoredDate.TryParse(text, out var read));
        Assert.Equal(expected, read);
        Assert.Equal(DateTimeKind.Local, read.Kind);
    }

    [Fact]
    public void A_text_in_the_current_cultures_own_form_is_read()
    {
        using var _ = new CultureScope("fr-FR");
        // Day 25 cannot be taken for a month, so a month-first reading of the French text would
        // fail.
        var local = new DateTime(2024, 3, 25, 13, 20, 30, DateTimeKind.Local);
        Assert.Equal(local, StoredDate.Parse(local.ToString(CultureInfo.CurrentCulture)));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("not a date")]
    [InlineData("2024-13-45T99:00:00Z")]
    [InlineData("31.02.2024 10:00:00")]
    public void An_empty_or_unreadable_text_reads_as_the_earliest_date(string? text)
    {
        using var _ = new CultureScope("");
        Assert.False(StoredDate.TryParse(text, out var read));
        Assert.Equal(DateTime.MinValue, read);
        Assert.Equal(DateTime.MinValue, StoredDate.Parse(text));
    }
}

/// <summary>Runs a test under a culture ("" is the invariant one) and puts the old one back.</summary>
internal sealed class CultureScope : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the culture from before
    /// the switch.
    /// </summary>
    private readonly CultureInfo _saved = CultureInfo.CurrentCulture;

    public CultureScope(string name) => CultureInfo.CurrentCulture = new CultureInfo(name);

    public void Dispose() => CultureInfo.CurrentCulture = _saved;
}
