/*
 * Tests the heart stock: the timed refill, the cap, the reference time behind the countdown, and
 * unlimited hearts. A test writes its starting state into Prefs and SagaMeta.json and then calls
 * StartStore, which picks that state up. RunFor lets the store's own updating run, while Wait and
 * Clock.Advance move the player's time. Results are read from the store, from the "LastTime"
 * preference and from the events recorded through DataManager.OnEconomyValueUpdate.
 */
using System.Globalization;
using Quorvel.Engine;
using Quorvel.Game.Tests.Kit;

namespace Quorvel.Game.Tests.Services;

public sealed class HeartTests : IDisposable
{
    private readonly GameWorld _world = new();
    private readonly List<(string Type, int Amount, Economy.AccrualSource Source)> _events = [];

    /// <summary>
    /// The event is static and outlives the test instance, so Dispose has to take the handler off
    /// again; otherwise later tests would still record into this list.
    /// </summary>
    public HeartTests() => DataManager.OnEconomyValueUpdate += Record;

    public void Dispose()
    {
        DataManager.OnEconomyValueUpdate -= Record;
        _world.Dispose();
    }

    private void Record(string type, int amount, Economy.AccrualSource source) => _events.Add((type, amount, source));

    private DateTime Now => _world.Clock.Now;

    private void Saga(string rows) => _world.Resources.Write("SagaMeta.json", rows);

    /// <summary>
    /// The minutes are written in the invariant culture because 0.5 printed as "0,5" would not be
    /// valid JSON.
    /// </summary>
    private void Tier(int cap, float minutes) =>
        Saga($$"""[{ "Level": 1, "PlayHeart": 1, "HeartCap": {{cap}}, "HeartAddTime": {{minutes.ToString(CultureInfo.InvariantCulture)}} }]""");

    private static void StoreLastTime(DateTime at) => Prefs.SetString("LastTime", StoredDate.Format(at));

    private double LastTimeAgoSeconds() => (Now - StoredDate.Parse(Prefs.GetString("LastTime"))).TotalSeconds;

    /// <summary>
    /// In the first row 65 minutes hold two periods of 30, so 2 hearts become 4 and the reference
    /// moves on by 60 minutes, leaving 300 seconds. 600 minutes would give 20 hearts, but the stock
    /// stops at the cap of 5 and the reference is set to now. A reference 10 minutes ahead credits
    /// nothing and is left as it is.
    /// </summary>
    [Theory]
    // hearts, cap, minutes per heart, "LastTime" minutes ago -> hearts, "LastTime" seconds ago, refill still running
    [InlineData(2, 5, 30f, 65, 4, 300, true)]
    [InlineData(2, 5, 30f, 600, 5, 0, false)]
    [InlineData(5, 5, 30f, 65, 5, 0, false)]
    [InlineData(0, 5, 30f, 29, 0, 29 * 60, true)]
    [InlineData(3, 5, 30f, 30, 4, 0, true)]
    [InlineData(2, 5, 30f, -10, 2, -600, true)]
    [InlineData(1, 3, 0.5f, 2, 3, 0, false)]
    [InlineData(-2, 5, 20f, 50, 0, 600, true)]
    public void Hearts_refill_one_per_period_while_below_the_cap(int hearts, int cap, float minutes, int lastMinutesAgo, int expected, int expectedAgoSeconds, bool running)
    {
        Tier(cap, minutes);
        Prefs.SetInt("Hearts", hearts);
        StoreLastTime(Now.AddMinutes(-lastMinutesAgo));
        var store = _world.StartStore();

        // The ages below are compared to three decimals and still come out whole, so this run
        // updates the store without moving Clock.Now.
        _world.RunFor(1.05f);

        Assert.Equal(expected, store.GetHearts());
        Assert.Equal(expectedAgoSeconds, LastTimeAgoSeconds(), 3);
        Assert.Equal(running, store.heartTimer);
        var credited = _events.Where(e => e.Type == "Hearts").ToList();
        // However many hearts are credited, one event is raised, and it carries the new total and
        // not the gain: 2 to 4 gives ("Hearts", 4).
        Assert.Equal(expected > hearts ? [("Hearts", expected, Economy.AccrualSource.EarnedFromTimer)] : [], credited);
    }

    [Fact]
    public void Time_away_counts_across_a_restart_and_the_countdown_carries_the_part_of_a_period_already_gone()
    {
        Tier(5, 30f);
        var store = _world.StartStore();
        _world.RunFor(1.05f);
        store.ConsumeHearts(3, Economy.AccrualSource.ConsumedAtPreGame);
        _world.Wait(TimeSpan.FromMinutes(10));
        Assert.Equal(2, store.GetHearts());
        Assert.Equal((20, 0), store.GetHeartGettingTime());

        // The 10 minutes before the restart and the 55 after it make 65: two hearts and 5 minutes
        // carried over. Another 30 seconds leaves 24:30 of the running period.
        _world.Restart();
        _world.Clock.Advance(TimeSpan.FromMinutes(55));
        store = _world.StartStore();
        _world.RunFor(1.05f);

        Assert.Equal(4, store.GetHearts());
        Assert.Equal(300, LastTimeAgoSeconds(), 3);
        _world.Wait(TimeSpan.FromSeconds(30));
        Assert.Equal((24, 30), store.GetHeartGettingTime());

        // 5:30 already gone plus 25 minutes is 30:30. The fifth heart fills the stock, so the
        // spare 30 seconds are dropped and the reference becomes now.
        _world.Wait(TimeSpan.FromMinutes(25));
        Assert.Equal(5, store.GetHearts());
        Assert.False(store.heartTimer);
        Assert.Equal(0, LastTimeAgoSeconds(), 3);
    }

    [Fact]
    public void Consuming_from_a_full_stock_starts_the_clock_at_that_moment()
    {
        Tier(5, 30f);
        StoreLastTime(Now.AddDays(-3));
        var store = _world.StartStore();
        _world.RunFor(1.05f);
        Assert.False(store.heartTimer);

        // Hours spent at full stock earn nothing. Consuming writes now as the reference, so the
        // heart returns after a full 30 minutes and not straight away.
        _world.Clock.Advance(TimeSpan.FromHours(4));
        store.ConsumeHearts(1, Economy.AccrualSource.ConsumedAtPreGame);
        Assert.Equal(0, LastTimeAgoSeconds(), 3);
        _world.Wait(TimeSpan.FromMinutes(29));
        Assert.Equal(4, store.GetHearts());
        _world.Wait(TimeSpan.FromMinutes(1));
        Assert.Equal(5, store.GetHearts());
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.001f)]
    [InlineData(-3f)]
    public void A_refill_period_below_one_second_runs_at_one_second_and_never_divides_by_zero(float storedMinutes)
    {
        Tier(5, 30f);
        Prefs.SetInt("Hearts", 1);
        StoreLastTime(Now.AddSeconds(-2));
        // The stored minutes take precedence over the tier's 30. 0.001 minutes is 0.06 seconds;
        // like zero and -3 it is raised to the minimum, so the 2 seconds since the reference give
        // two hearts, 1 to 3.
        Prefs.SetFloat("HeartsDuration", storedMinutes);
        var store = _world.StartStore();

        _world.RunFor(1.05f);

        Assert.Equal(DataManager.MinimumRefillSeconds, store.RefillPeriodSeconds);
        Assert.Equal(3, store.GetHearts());
        _world.Wait(TimeSpan.FromSeconds(1));
        Assert.Equal(4, store.GetHearts());
    }

    [Fact]
    public void The_tester_minutes_per_heart_apply_at_once_and_a_value_that_is_no_number_is_refused()
    {
        Tier(5, 30f);
        var store = _world.StartStore();

        store.SetHeartsDuration(2.5f);
        Assert.Equal(150f, store.RefillPeriodSeconds);
        // NaN changes neither the stored value nor the one in use, so 2.5 stays in both.
        store.SetHeartsDuration(float.NaN);

        Assert.Equal(2.5f, Prefs.GetFloat("HeartsDuration"));
        Assert.Equal(2.5f, store.HeartAddTime);
    }

    /// <summary>
    /// The unreadable time is replaced by now and logged. It earns no heart, and the next one takes
    /// a full period.
    /// </summary>
    [Theory]
    [InlineData("yesterday-ish")]
    [InlineData("31/31/31 99:99")]
    public void An_unreadable_refill_time_restarts_the_clock_instead_of_filling_the_stock(string text)
    {
        Tier(5, 30f);
        Prefs.SetInt("Hearts", 1);
        Prefs.SetString("LastTime", text);
        using var log = Log.Capture();
        var store = _world.StartStore();

        _world.RunFor(1.05f);

        Assert.Equal(1, store.GetHearts());
        Assert.Equal(0, LastTimeAgoSeconds(), 3);
        Assert.True(log.Contains("refill time cannot be read"));
        _world.Wait(TimeSpan.FromMinutes(30));
        Assert.Equal(2, store.GetHearts());
    }

    [Theory]
    [InlineData("en-US")]
    [InlineData("de-DE")]
    public void A_refill_time_written_in_a_local_format_still_reads(string culture)
    {
        Tier(5, 30f);
        Prefs.SetInt("Hearts", 2);
        var last = Now.AddMinutes(-65);
        // This text carries no zone marker and is read as local time. Once hearts are credited,
        // the reference is rewritten in the stored form, which ends in Z.
        Prefs.SetString("LastTime", last.ToString(CultureInfo.GetCultureInfo(culture)));
        var store = _world.StartStore();

        _world.RunFor(1.05f);

        Assert.Equal(4, store.GetHearts());
        Assert.EndsWith("Z", Prefs.GetString("LastTime"));
        Assert.Equal(300, LastTimeAgoSeconds(), 3);
    }

    [Fact]
    public void Unlimited_hearts_hold_from_start_up_until_their_end_without_any_screen_checking()
    {
        Prefs.SetString("InfiniteHeartsTimeEnd", StoredDate.Format(Now.AddMinutes(30)));
        var store = _world.StartStore();
        Assert.True(store.haveUnlimitedHearts);

        // The extension is added to the end already running: 30 minutes left and 60 more give 90.
        store.AddUnlimitedHeartTimer(60);
        Assert.Equal(90 * 60, store.UnlimitedHeartsSecondsLeft());
        Assert.Equal(("UnlimitedHearts", 5, Economy.AccrualSource.None), _events[^1]);

        _world.Wait(TimeSpan.FromMinutes(89));
        Assert.True(store.haveUnlimitedHearts);
        // The end itself no longer counts: at exactly 90 minutes the hearts are over, and setting
        // the status to true afterwards cannot bring them back.
        _world.Wait(TimeSpan.FromMinutes(1));
        Assert.False(store.haveUnlimitedHearts);
        Assert.False(store.GetUnlimitedHeartsStatus());

        store.SetUnlimitedHeartsStatus(true);
        Assert.False(store.haveUnlimitedHearts);
    }

    [Theory]
    [InlineData("past")]
    [InlineData("absent")]
    [InlineData("unreadable")]
    public void Unlimited_hearts_that_are_over_are_extended_from_now(string end)
    {
        // "absent" has no case because leaving the key unset is the state under test.
        switch (end)
        {
            case "past":
                Prefs.SetString("InfiniteHeartsTimeEnd", StoredDate.Format(Now.AddHours(-2)));
                break;
            case "unreadable":
                Prefs.SetString("InfiniteHeartsTimeEnd", "not a time");
                break;
        }

        var store = _world.StartStore();
        Assert.False(store.haveUnlimitedHearts);

        store.AddUnlimitedHeartTimer(60);

        Assert.Equal(60 * 60, store.UnlimitedHeartsSecondsLeft());
        Assert.True(store.haveUnlimitedHearts);
    }

    [Fact]
    public void The_tester_sets_the_end_from_now_without_an_event()
    {
        Prefs.SetString("InfiniteHeartsTimeEnd", StoredDate.Format(Now.AddDays(2)));
        var store = _world.StartStore();
        // Cleared after the start, so the list shows the next call alone. That call replaces the
        // end two days away, where AddUnlimitedHeartTimer would have extended it.
        _events.Clear();

        store.SetUnlimitedHeartTimer(10);

        Assert.Equal(600, store.UnlimitedHeartsSecondsLeft());
        Assert.Empty(_events);
    }

    [Theory]
    // "NextLevel" -> hearts cap, minutes per heart (the level to play is one more)
    [InlineData(0, 5, 30f)]
    [InlineData(3, 5, 30f)]
    [InlineData(4, 5, 30f)]
    [InlineData(5, 7, 20f)]
    [InlineData(30, 9, 20f)]
    public void The_cap_and_the_refill_time_come_from_the_last_tier_at_or_below_the_level_that_sets_them(int nextLevel, int cap, float minutes)
    {
        // A zero or missing member does not set anything, and a lower tier's value holds.
        // NextLevel 4 plays level 5, whose cap of 0 leaves the 5 from level 1. NextLevel 30 plays
        // level 31, which takes its cap of 9 from level 20 and its 20 minutes from level 6; level
        // 99 is still out of reach.
        Saga("""
            [ { "Level": 1, "PlayHeart": 1, "HeartCap": 5, "HeartAddTime": 30 },
              { "Level": 5, "HeartCap": 0, "Theme": "Desert" },
              { "Level": 6, "HeartCap": 7 },
              { "Level": 6, "HeartAddTime": 20 },
              { "Level": 10, "ActiveLobby": true },
              { "Level": 12, "ShowEndGameAdButton": true },
              { "Level": 15, "ActiveLobby": true, "ShowEndGameAdButton": true },
              { "Level": 20, "HeartCap": 9, "HeartAddTime": 0 },
              { "Level": 99, "HeartCap": 50, "HeartAddTime": 1 } ]
            """);
        Prefs.SetInt("NextLevel", nextLevel);

        var store = _world.StartStore();

        Assert.Equal(cap, store.HeartsCap);
        Assert.Equal(minutes, store.HeartAddTime);
        // The unlock levels do not depend on the level played. They come from the lowest row with
        // the flag, so row 15 does not move them.
        Assert.Equal(10, store.activeLobbyLevel);
        Assert.Equal(12, store.showEndGameAdButtonLevel);
    }
}
