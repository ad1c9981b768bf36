namespace Quorvel.Game.Services;

/// <summary>
/// Date arithmetic of the stored times. Moments are compared and moved in UTC, so the hour in which the clocks
/// go back is no trouble. Local dates (today's midnight, days between, days played) are the engine calendar's,
/// <see cref="Quorvel.Engine.GameCalendar"/>, in the clock's time zone.
/// </summary>
public static class GameDates
{
    /// <summary>A clock reading as local time (a UTC reading is converted; an unspecified one is taken as local).</summary>
    public static DateTime Local(DateTime value) => value.Kind switch
    {
        DateTimeKind.Utc => value.ToLocalTime(),
        DateTimeKind.Local => value,
        _ => DateTime.SpecifyKind(value, DateTimeKind.Local),
    };

    /// <summary>
    /// A clock reading as UTC. A local reading is converted as it stands, with its daylight-time marker: in the
    /// hour the clocks go back the same local time comes twice, and only the marker tells which of the two it is.
    /// </summary>
    public static DateTime Utc(DateTime value)
    {
        if (value == DateTime.MinValue || value == DateTime.MaxValue)
        {
            return DateTime.SpecifyKind(value, DateTimeKind.Utc);
        }

        return value.Kind switch
        {
            DateTimeKind.Utc => value,
            DateTimeKind.Local => value.ToUniversalTime(),
            _ => DateTime.SpecifyKind(value, DateTimeKind.Local).ToUniversalTime(),
        };
    }

    /// <summary>Whole seconds from one moment to another, truncated toward zero and limited to the int range.</summary>
    public static int WholeSecondsBetween(DateTime from, DateTime to)
    {
        var seconds = Math.Truncate((Utc(to) - Utc(from)).TotalSeconds);
        return (int)Math.Clamp(seconds, int.MinValue, int.MaxValue);
    }

    /// <summary>Adds seconds, staying inside the representable dates.</summary>
    public static DateTime AddSecondsClamped(DateTime value, double seconds)
    {
        try
        {
            return value.AddSeconds(seconds);
        }
        catch (ArgumentOutOfRangeException)
        {
            return DateTime.SpecifyKind(seconds > 0 ? DateTime.MaxValue.AddDays(-1) : DateTime.MinValue.AddDays(1), value.Kind);
        }
    }
}
