using Quorvel.Engine;
using Quorvel.Game.Tests.Kit;

namespace Quorvel.Game.Tests.Services;

/// <summary>
/// The player's clock in a zone with daylight time (Berlin): on 27 October 2024 the clocks go back from 03:00 to
/// 02:00, so every local time from 02:00 to 03:00 comes twice; on 31 March 2024 they went forward from 02:00 to 03:00.
/// </summary>
public sealed class DaylightTimeTests : IDisposable
{
    private readonly string? _zoneBefore = Environment.GetEnvironmentVariable("TZ");
    private readonly GameWorld _world;

    public DaylightTimeTests()
    {
        Environment.SetEnvironmentVariable("TZ", "Europe/Berlin");
        TimeZoneInfo.ClearCachedData();
        _world = new GameWorld();
        _world.Resources.Write("SagaMeta.json", """[{ "Level": 1, "PlayHeart": 1, "HeartCap": 5, "HeartAddTime": 30 }]""");
    }

    public void Dispose()
    {
        _world.Dispose();
        Environment.SetEnvironmentVariable("TZ", _zoneBefore);
        TimeZoneInfo.ClearCachedData();
    }

    /// <summary>A moment given in UTC, read as the player's clock shows it (with its daylight-time marker).</summary>
    private void ClockAt(DateTime utc) => _world.Clock.Now = DateTime.SpecifyKind(utc, DateTimeKind.Utc).ToLocalTime();

    private static DateTime Utc(int month, int day, int hour, int minute) => new(2024, month, day, hour, minute, 0, DateTimeKind.Utc);

    [Fact]
    public void In_the_first_pass_of_the_repeated_hour_now_is_read_as_it_is()
    {
        // 00:30 UTC is 02:30 summer time, the first of the two 02:30s.
        ClockAt(Utc(10, 27, 0, 30));
        Assert.True(TimeZoneInfo.Local.IsAmbiguousTime(_world.Clock.Now));
        Prefs.SetInt("Hearts", 2);
        Prefs.SetString("LastTime", StoredDate.Format(Utc(10, 26, 23, 45)));
        Prefs.SetString("InfiniteHeartsTimeEnd", StoredDate.Format(Utc(10, 27, 1, 0)));
        var store = _world.StartStore();

        _world.RunFor(1.05f);

        // Three quarters of an hour have passed since the reference: one heart, not three.
        Assert.Equal(3, store.GetHearts());
        Assert.True(store.haveUnlimitedHearts);
        Assert.InRange(store.UnlimitedHeartsSecondsLeft(), 1790, 1800);

        // Unlimited hearts extended by an hour end an hour and a half from now, whichever 02:30 it is.
        store.AddUnlimitedHeartTimer(60);
        Assert.Equal(Utc(10, 27, 2, 0), store.GetUnlimitedHeartsEnd().ToUniversalTime());
    }

    [Theory]
    // first start (UTC), now (UTC) -> days played: calendar days, whatever the length of the day between
    [InlineData(3, 30, 23, 0, 3, 31, 22, 30, 2)]
    [InlineData(10, 26, 22, 0, 10, 27, 22, 59, 1)]
    [InlineData(10, 26, 22, 0, 10, 27, 23, 0, 2)]
    public void Days_played_count_calendar_days_across_a_change_of_the_clocks(int m1, int d1, int h1, int min1, int m2, int d2, int h2, int min2, int expected)
    {
        ClockAt(Utc(m1, d1, h1, min1));
        var store = _world.StartStore();

        ClockAt(Utc(m2, d2, h2, min2));
        Assert.Equal(expected, store.GetPlayedDays());
    }

    [Fact]
    public void The_win_streak_introduction_gap_counts_days_of_real_time_across_the_change()
    {
        _world.Resources.Write("SagaMeta.json", """[{ "Level": 1, "PlayHeart": 1, "HeartCap": 5, "HeartAddTime": 30, "WinStreak": true }]""");
        _world.Resources.Write("WinStreakMeta.json", """{ "EventPopupGapDays": 1 }""");
        ClockAt(Utc(10, 26, 10, 0));
        var store = _world.StartStore();
        store.SetWinStreakPopupState();

        // Saturday 12:00 summer time to Monday 11:30 winter time: 48.5 hours, two whole days.
        ClockAt(Utc(10, 28, 10, 30));
        Assert.True(store.GetWinStreakPopupState());

        ClockAt(Utc(10, 28, 9, 30));
        Assert.False(store.GetWinStreakPopupState());
    }
}
