namespace Quorvel.Engine;

/// <summary>
/// The calendar of the engine's clock: the player's local dates in the clock's time zone. Moments go in as clock
/// readings (a UTC reading is a moment; a local one is the machine's local time with its daylight-time marker; an
/// unspecified one is a wall-clock reading in the clock's zone) and come out as UTC moments, so a day of 23 or 25
/// hours, and a zone whose clocks jump at midnight, never shift a date. Tests set the zone on the clock.
/// </summary>
public sealed class GameCalendar
{
    private readonly EngineClock _clock;

    internal GameCalendar(EngineClock clock) => _clock = clock;

    public TimeZoneInfo TimeZone => _clock.TimeZone;

    /// <summary>The clock's moment now, in UTC.</summary>
    public DateTime UtcNow => _clock.UtcNow;

    /// <summary>The player's local date today.</summary>
    public DateOnly Today => DateOf(UtcNow);

    /// <summary>A clock reading as a UTC moment (the earliest and latest dates stay what they are).</summary>
    public DateTime ToUtc(DateTime reading)
    {
        if (reading == DateTime.MinValue || reading == DateTime.MaxValue)
        {
            return DateTime.SpecifyKind(reading, DateTimeKind.Utc);
        }

        switch (reading.Kind)
        {
            case DateTimeKind.Utc:
                return reading;
            case DateTimeKind.Local:
                return reading.ToUniversalTime();
        }

        var zone = TimeZone;
        try
        {
            if (zone.IsInvalidTime(reading))
            {
                // A time the clocks jumped over reads with the offset before the jump, as a wall clock would.
                return DateTime.SpecifyKind(reading - zone.GetUtcOffset(reading.AddDays(-1)), DateTimeKind.Utc);
            }

            return TimeZoneInfo.ConvertTimeToUtc(reading, zone);
        }
        catch (ArgumentException)
        {
            return DateTime.SpecifyKind(reading < new DateTime(2, 1, 1) ? DateTime.MinValue : DateTime.MaxValue, DateTimeKind.Utc);
        }
    }

    /// <summary>A moment as the player's wall clock shows it.</summary>
    public DateTime ToLocal(DateTime reading)
    {
        var utc = ToUtc(reading);
        if (utc == DateTime.MinValue || utc == DateTime.MaxValue)
        {
            return DateTime.SpecifyKind(utc, DateTimeKind.Unspecified);
        }

        var local = TimeZoneInfo.ConvertTimeFromUtc(utc, TimeZone);
        return DateTime.SpecifyKind(local, DateTimeKind.Unspecified);
    }

    /// <summary>The player's local date of a moment.</summary>
    public DateOnly DateOf(DateTime reading)
    {
        var utc = ToUtc(reading);
        if (utc == DateTime.MinValue)
        {
            return DateOnly.MinValue;
        }

        return utc == DateTime.MaxValue ? DateOnly.MaxValue : DateOnly.FromDateTime(ToLocal(utc));
    }

    /// <summary>
    /// The first moment (in UTC) of a local date: its midnight, or, where the clocks jump over midnight, the first
    /// moment the clocks show that date.
    /// </summary>
    public DateTime StartOfDay(DateOnly date)
    {
        if (date <= DateOnly.MinValue.AddDays(2))
        {
            return DateTime.SpecifyKind(DateTime.MinValue, DateTimeKind.Utc);
        }

        if (date >= DateOnly.MaxValue.AddDays(-2))
        {
            return DateTime.SpecifyKind(DateTime.MaxValue, DateTimeKind.Utc);
        }

        // No zone is more than 14 hours from UTC, so the moment lies within a day of the wall time read as UTC;
        // the local date only grows with time, so halving the span finds it to the second.
        var midnight = date.ToDateTime(TimeOnly.MinValue);
        var low = midnight.AddDays(-1).Ticks / TimeSpan.TicksPerSecond;
        var high = midnight.AddDays(1).Ticks / TimeSpan.TicksPerSecond;
        while (low < high)
        {
            var middle = low + (high - low) / 2;
            if (DateOf(new DateTime(middle * TimeSpan.TicksPerSecond, DateTimeKind.Utc)) >= date)
            {
                high = middle;
            }
            else
            {
                low = middle + 1;
            }
        }

        return new DateTime(low * TimeSpan.TicksPerSecond, DateTimeKind.Utc);
    }

    /// <summary>The next local midnight after a moment (in UTC): the start of the following local date.</summary>
    public DateTime NextMidnight(DateTime reading)
    {
        var date = DateOf(reading);
        return date >= DateOnly.MaxValue.AddDays(-3) ? DateTime.SpecifyKind(DateTime.MaxValue, DateTimeKind.Utc) : StartOfDay(date.AddDays(1));
    }

    /// <summary>The next local midnight from now (in UTC).</summary>
    public DateTime NextMidnight() => NextMidnight(UtcNow);

    /// <summary>
    /// Calendar days from the local date of one moment to the local date of another, times of day ignored: 1 from
    /// 23:59 to 00:00 the next day, whatever the length of the days between.
    /// </summary>
    public int DaysBetween(DateTime from, DateTime to) =>
        (int)Math.Clamp((long)DateOf(to).DayNumber - DateOf(from).DayNumber, int.MinValue, int.MaxValue);

    /// <summary>The days played from the first day to a moment, counting both: 1 on the first day.</summary>
    public int DaysPlayed(DateTime firstDay, DateTime now) => (int)Math.Clamp(DaysBetween(firstDay, now) + 1L, int.MinValue, int.MaxValue);
}
