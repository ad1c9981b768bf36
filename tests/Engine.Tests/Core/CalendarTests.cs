/*
 * Checks how the clock's calendar turns moments in UTC into local dates, midnights and day counts.
 * Two made-up zones with fixed daylight rules keep the results independent of the machine. Two
 * tables feed the theories with moments around ordinary midnights and clock changes, and ClockAt
 * builds a clock frozen at the moment in question. The remaining tests cover a stored first day,
 * readings without a time zone and the extreme dates.
 */
namespace Quorvel.Engine.Tests.Core;

/// <summary>
/// The clock's calendar in zones of its own, whatever the machine's zone: "Central" goes from +01:00 to +02:00 on
/// the last Sunday of March at 02:00 and back on the last Sunday of October at 03:00; "South" (-04:00) jumps
/// over midnight to 01:00 on the second Sunday of September and goes back from 00:00 to 23:00 the evening before
/// the first Sunday of April.
/// </summary>
public class CalendarTests
{
    /// <summary>
    /// Week 5 in a floating rule means the last such weekday of the month. The start is given in
    /// standard time and the end in summer time, so both changes fall at 01:00 UTC.
    /// </summary>
    private static readonly TimeZoneInfo Central = Zone("Test/Central", 1,
        TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 2, 0, 0), 3, 5, DayOfWeek.Sunday),
        TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 3, 0, 0), 10, 5, DayOfWeek.Sunday));

    /// <summary>
    /// Summer time starts in September and ends in April, so it runs across the new year. June
    /// therefore has the base offset of -4 hours.
    /// </summary>
    private static readonly TimeZoneInfo South = Zone("Test/South", -4,
        TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 0, 0, 0), 9, 2, DayOfWeek.Sunday),
        TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 0, 0, 0), 4, 1, DayOfWeek.Sunday));

    private static TimeZoneInfo Zone(string id, int hours, TimeZoneInfo.TransitionTime start, TimeZoneInfo.TransitionTime end)
    {
        var rule = TimeZoneInfo.AdjustmentRule.CreateAdjustmentRule(new DateTime(2000, 1, 1), new DateTime(2099, 12, 31), TimeSpan.FromHours(1), start, end);
        return TimeZoneInfo.CreateCustomTimeZone(id, TimeSpan.FromHours(hours), id, id, id + " summer", [rule]);
    }

    /// <summary>
    /// Any name other than "South" gives Central, so a misspelt zone in a table would not fail by
    /// itself.
    /// </summary>
    private static TimeZoneInfo ZoneNamed(string name) => name == "South" ? South : Central;

    /// <summary>A clock in the zone whose wall clock shows the given moment (UTC).</summary>
    private static EngineClock ClockAt(string zone, DateTime utc) => new() { TimeZone = ZoneNamed(zone), Now = () => utc };

    /// <summary>
    /// The kind must be UTC: a reading of unspecified kind is taken as wall-clock time in the
    /// clock's zone and would shift by the offset.
    /// </summary>
    private static DateTime Utc(int month, int day, int hour, int minute, int second = 0) => new(2024, month, day, hour, minute, second, DateTimeKind.Utc);

    /// <summary>
    /// Worked cases: 31 March in Central starts at 23:00 UTC the day before (+01:00) and ends at
    /// 22:00 UTC (+02:00), which is 23 hours. In South, 8 September starts at 04:00 UTC, when the
    /// wall clock goes from 23:59 straight to 01:00.
    /// </summary>
    public static TheoryData<string, string, DateTime, DateTime> Midnights => new()
    {
        // zone, what the wall clock shows, the moment (UTC) -> the next local midnight (UTC)
        { "Central", "Monday 3 June 23:59", Utc(6, 3, 21, 59), Utc(6, 3, 22, 0) },
        { "Central", "Tuesday 4 June 00:00 exactly", Utc(6, 3, 22, 0), Utc(6, 4, 22, 0) },
        { "Central", "Saturday 30 March 22:00, before the clocks go forward", Utc(3, 30, 21, 0), Utc(3, 30, 23, 0) },
        { "Central", "Sunday 31 March 12:00, a day of 23 hours", Utc(3, 31, 10, 0), Utc(3, 31, 22, 0) },
        { "Central", "Sunday 27 October 12:00, a day of 25 hours", Utc(10, 27, 11, 0), Utc(10, 27, 23, 0) },
        { "Central", "Sunday 27 October 02:30, the first of the two", Utc(10, 27, 0, 30), Utc(10, 27, 23, 0) },
        { "Central", "Sunday 27 October 02:30, the second of the two", Utc(10, 27, 1, 30), Utc(10, 27, 23, 0) },
        { "South", "Saturday 7 September 20:00: midnight is jumped over, the day starts at 01:00", Utc(9, 8, 0, 0), Utc(9, 8, 4, 0) },
        { "South", "Saturday 6 April 23:30, the second of the two", Utc(4, 7, 3, 30), Utc(4, 7, 4, 0) },
    };

    [Theory]
    [MemberData(nameof(Midnights))]
    public void The_next_midnight_is_the_start_of_the_next_local_date(string zone, string wallClock, DateTime now, DateTime expected)
    {
        var clock = ClockAt(zone, now);

        var midnight = clock.Calendar.NextMidnight();

        Assert.True(expected == midnight, $"{wallClock}: {midnight:u}");
        // Checked apart because comparing two DateTime values ignores their kind.
        Assert.Equal(DateTimeKind.Utc, midnight.Kind);
        // These two lines pin the boundary from both sides: the result already belongs to
        // tomorrow, and one second earlier is still today.
        Assert.Equal(clock.Calendar.Today.AddDays(1), clock.Calendar.DateOf(midnight));
        Assert.Equal(clock.Calendar.Today, clock.Calendar.DateOf(midnight.AddSeconds(-1)));
    }

    /// <summary>
    /// The hours between would mislead here. Sunday 00:00 to Monday 00:30 in March is only 23.5
    /// hours but gives 1, while Sunday 00:00 to Sunday 23:30 in October is 24.5 hours and gives 0.
    /// </summary>
    public static TheoryData<string, string, DateTime, DateTime, int> Days => new()
    {
        // zone, case, from (UTC), to (UTC) -> calendar days between
        { "Central", "23:59 to 00:00, a minute later", Utc(6, 3, 21, 59), Utc(6, 3, 22, 0), 1 },
        { "Central", "due Tuesday 00:00, opened Tuesday 23:59: the same day", Utc(6, 3, 22, 0), Utc(6, 4, 21, 59), 0 },
        { "Central", "due Tuesday 00:00, opened Wednesday 00:00: a day missed", Utc(6, 3, 22, 0), Utc(6, 4, 22, 0), 1 },
        { "Central", "due Sunday 00:00, opened Monday 00:30, 23.5 hours later", Utc(3, 30, 23, 0), Utc(3, 31, 22, 30), 1 },
        { "Central", "due Sunday 00:00, opened Sunday 23:30, 24.5 hours later", Utc(10, 26, 22, 0), Utc(10, 27, 22, 30), 0 },
        { "South", "Saturday 23:59 to the first moment of Sunday", Utc(9, 8, 3, 59), Utc(9, 8, 4, 0), 1 },
        { "South", "backwards, a week", Utc(6, 10, 12, 0), Utc(6, 3, 12, 0), -7 },
    };

    [Theory]
    [MemberData(nameof(Days))]
    public void Days_between_count_local_dates_whatever_the_hours_between(string zone, string what, DateTime from, DateTime to, int expected)
    {
        var calendar = ClockAt(zone, to).Calendar;

        Assert.True(expected == calendar.DaysBetween(from, to), what);
        // Days played count the first day as day one, so the same date gives 1, and the week
        // backwards gives -6.
        Assert.Equal(expected + 1, calendar.DaysPlayed(from, to));
    }

    [Fact]
    public void A_first_day_stored_as_its_midnight_counts_as_day_one_until_the_next_midnight()
    {
        // 22:30 UTC is 23:30 on 30 March in Central, half an hour before the date changes.
        var clock = ClockAt("Central", Utc(3, 30, 22, 30));
        var firstDay = clock.Calendar.StartOfDay(clock.Calendar.Today);
        Assert.Equal(Utc(3, 30, 23, 0).AddDays(-1), firstDay);

        Assert.Equal(1, clock.Calendar.DaysPlayed(firstDay, Utc(3, 30, 22, 59)));
        Assert.Equal(2, clock.Calendar.DaysPlayed(firstDay, Utc(3, 30, 23, 0)));
        // Only 23 hours after the previous midnight, but the clocks went forward in between, so
        // 22:00 UTC is already 1 April 00:00.
        Assert.Equal(3, clock.Calendar.DaysPlayed(firstDay, Utc(3, 31, 22, 0)));
    }

    [Fact]
    public void A_wall_clock_reading_is_read_in_the_clocks_zone_and_an_unreadable_date_lies_before_every_day()
    {
        // The reading has no kind, so the clock subtracts its own zone's offset: 23:59 is 21:59
        // UTC at +02:00, and 03:59 UTC the next day at -04:00.
        var clock = new EngineClock { TimeZone = Central, Now = () => new DateTime(2024, 6, 3, 23, 59, 0) };
        Assert.Equal(Utc(6, 3, 21, 59), clock.UtcNow);
        clock.TimeZone = South;
        Assert.Equal(Utc(6, 4, 3, 59), clock.UtcNow);

        // 02:30 on the morning the clocks jump from 02:00 to 03:00 reads with the offset before the jump.
        clock.TimeZone = Central;
        clock.Now = () => new DateTime(2024, 3, 31, 2, 30, 0);
        Assert.Equal(Utc(3, 31, 1, 30), clock.UtcNow);

        // The smallest and largest moments must pass without overflow when an offset or a day is
        // added. The smallest gives the first date there is, about 739,000 days before 2024, and
        // the largest is its own next midnight.
        Assert.Equal(DateOnly.MinValue, clock.Calendar.DateOf(DateTime.MinValue));
        Assert.True(clock.Calendar.DaysBetween(DateTime.MinValue, clock.UtcNow) > 700_000);
        Assert.Equal(DateTime.MaxValue, clock.Calendar.NextMidnight(DateTime.MaxValue));
    }
}
