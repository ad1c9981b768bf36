namespace Quorvel.Game.Services;

/// <summary>Date arithmetic of the stored times: elapsed whole seconds are measured in UTC and kept in range.</summary>
public static class GameDates
{
    /// <summary>A clock reading as local time (a UTC reading is converted; an unspecified one is taken as local).</summary>
    public static DateTime Local(DateTime value) => value.Kind switch
    {
        DateTimeKind.Utc => value.ToLocalTime(),
        DateTimeKind.Local => value,
        _ => DateTime.SpecifyKind(value, DateTimeKind.Local),
    };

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

    private static DateTime Utc(DateTime value)
    {
        if (value == DateTime.MinValue || value == DateTime.MaxValue)
        {
            return DateTime.SpecifyKind(value, DateTimeKind.Utc);
        }

        return value.Kind == DateTimeKind.Utc ? value : DateTime.SpecifyKind(value, DateTimeKind.Local).ToUniversalTime();
    }
}
