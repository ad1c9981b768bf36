/*
 * Checks the daily reward by choosing the stored day, the stored due time and the clock, then
 * opening the panel and collecting from it. Open puts these in place while the lobby is being
 * prepared, OpenPanel goes through the home button, and after a successful Collect the gift's
 * reveal is on top, so FinishReveal has to run before the panel is opened again. Two preferences
 * carry the state from one visit to the next: the day, from 1 to 7, and the moment the next gift
 * is due. Tests write times as readings in the test zone and compare them as UTC.
 */
using Quorvel.Engine;

namespace Quorvel.Game.Tests.Lobby;

/// <summary>
/// The daily reward on a fixed clock in a zone two hours east of UTC, opened with the home page's button and
/// collected with a tap: the seven-day cycle, midnight, a missed day, the countdown and what is credited.
/// </summary>
public sealed class DailyRewardTests : IDisposable
{
    /// <summary>
    /// Fixes the offset whatever the machine's own zone is. Midnight on the 5th is 22:00 UTC on the
    /// 4th here, so a due time reckoned from UTC midnight would not match.
    /// </summary>
    private static readonly TimeZoneInfo Zone = TimeZoneInfo.CreateCustomTimeZone("Test/Plus2", TimeSpan.FromHours(2), "Plus2", "Plus2");

    private LobbyWorld? _lobby;

    public void Dispose()
    {
        // The event is static, so a handler left on it would outlive the test. Removing one that
        // was never added does nothing, so tests that don't subscribe can share this.
        DataManager.OnEconomyValueUpdate -= OnEconomy;
        _lobby?.Dispose();
    }

    /// <summary>A wall-clock reading in the test zone on a day of March 2024 (the 4th is a Monday).</summary>
    private static DateTime At(int day, int hour, int minute = 0, int second = 0) => new(2024, 3, day, hour, minute, second, DateTimeKind.Unspecified);

    private LobbyWorld Open(DateTime now, int? day = null, DateTime? due = null, string? bonus = null) => _lobby = LobbyWorld.Open(12, prepare: w =>
    {
        // Must come before the due time is converted below, since that conversion goes through
        // this clock's calendar.
        w.Runtime.Time.TimeZone = Zone;
        w.Clock.Now = now;
        // A value that isn't given is not written at all, which is how a first start is set up.
        if (day is { } d)
        {
            w.Preferences.SetInt("DayDailyReward", d);
        }

        if (due is { } at)
        {
            w.Preferences.SetString("NextDailyReward", StoredDate.Format(w.Runtime.Time.Calendar.ToUtc(at)));
        }

        if (bonus is not null)
        {
            w.Resources.Write("DailyBonus.json", bonus);
        }
    });

    private DateTime Utc(DateTime reading) => _lobby!.Runtime.Time.Calendar.ToUtc(reading);

    private DailyRewardPanel OpenPanel()
    {
        _lobby!.Tap("Home/DailyReward");
        var panel = Assert.IsType<DailyRewardPanel>(PopupManager.Top());
        _lobby.RunFor(0.8f);
        return panel;
    }

    private void Collect()
    {
        _lobby!.Tap("TapToCollect");
        _lobby.Frames(1);
    }

    /// <summary>Lets the reveal of a collected gift fly out and close.</summary>
    private void FinishReveal() => _lobby!.RunUntil(() => PopupManager.Top() is null, 8f);

    private static int StoredDay => Prefs.GetInt("DayDailyReward", 1);

    private static DateTime StoredDue => StoredDate.Parse(Prefs.GetString("NextDailyReward")).ToUniversalTime();

    /// <summary>
    /// Tiles are indexed from 0 and days from 1, hence the added one.
    /// </summary>
    private static List<int> Claimed(DailyRewardPanel panel) =>
        [.. panel.dailyRewardDayItem.Select(static (t, i) => (t, i)).Where(static x => x.t.victory!.ActiveSelf).Select(static x => x.i + 1)];

    /// <summary>
    /// FindIndex gives -1 when no tile is highlighted, and the pattern turns that into null.
    /// </summary>
    private static int? Highlighted(DailyRewardPanel panel) =>
        panel.dailyRewardDayItem.FindIndex(static t => t.highlight!.ActiveSelf) is var i and >= 0 ? i + 1 : null;

    /// <summary>
    /// The tap prompt means that a gift can be collected, and a close button beside it sets a
    /// restarted cycle apart from an ordinary due day. With neither prompt nor timer the result is
    /// "?", which no test expects, so it fails the comparison.
    /// </summary>
    private static string State(DailyRewardPanel panel) =>
        panel.TapToContinueTxt!.ActiveSelf ? (panel.btnClose!.Owner.ActiveSelf ? "reset" : "due")
        : panel.timerText!.Owner.ActiveSelf ? "waiting" : "?";

    [Fact]
    public void On_a_first_start_day_one_is_due_at_once_and_a_tap_collects_it_with_the_next_gift_due_at_midnight()
    {
        var lobby = Open(At(4, 15));
        var coins = lobby.Store.GetCoins();
        var panel = OpenPanel();

        Assert.Equal("due", State(panel));
        Assert.Empty(Claimed(panel));
        Assert.Equal(1, Highlighted(panel));
        Assert.Equal("Lobby::Daily Reward", lobby.Trail);

        Collect();
        Assert.Equal(2, StoredDay);
        Assert.Equal(Utc(At(5, 0)), StoredDue);
        Assert.Equal(coins + 25, lobby.Store.GetCoins());
        Assert.IsType<PurchasePanel>(PopupManager.Top());
    }

    /// <summary>
    /// Day three is collected a minute before midnight, so day four is due from 00:00 on the 5th
    /// and stays due all that day. At exactly 00:00 on the 6th a whole day has been missed and the
    /// cycle is back at day one. Half a minute after collecting, still on the 4th, the panel only
    /// waits.
    /// </summary>
    [Theory]
    [InlineData(5, 0, 0, 1, "due", 4, new[] { 1, 2, 3 })]
    [InlineData(5, 20, 0, 0, "due", 4, new[] { 1, 2, 3 })]
    [InlineData(6, 0, 0, 0, "reset", 1, new int[0])]
    [InlineData(9, 12, 0, 0, "reset", 1, new int[0])]
    [InlineData(4, 23, 59, 30, "waiting", 4, new[] { 1, 2, 3 })]
    public void Collecting_day_three_at_23_59_makes_day_four_due_at_midnight_until_a_whole_day_is_missed(int day, int hour, int minute, int second, string state, int next, int[] claimed)
    {
        var lobby = Open(At(4, 23, 59), day: 3, due: At(4, 0));
        OpenPanel();
        Collect();
        Assert.Equal((4, Utc(At(5, 0))), (StoredDay, StoredDue));
        FinishReveal();

        lobby.World.Clock.Now = At(day, hour, minute, second);
        var coins = lobby.Store.GetCoins();
        var panel = OpenPanel();
        Assert.Equal(state, State(panel));
        // Read before anything is collected: opening the panel is enough to store the return to
        // day one.
        Assert.Equal(next, StoredDay);
        Assert.Equal(claimed, Claimed(panel));
        Assert.Equal(next, Highlighted(panel));

        Collect();
        // The list counts from 0, so the gift of day four is entry 3. Only its coins are compared,
        // and Single requires exactly one coin entry that day.
        var gift = lobby.Store.dailyBonusMeta.DailyBonus[next - 1].Single(static g => g.code == "Coins").amount;
        Assert.Equal(state == "waiting" ? coins : coins + gift, lobby.Store.GetCoins());
        Assert.Equal(state == "waiting" ? next : next + 1, StoredDay);
    }

    [Fact]
    public void A_popup_open_across_midnight_turns_due_within_a_second_and_counts_down_until_then()
    {
        var lobby = Open(At(4, 23, 59, 57), day: 2, due: At(5, 0));
        var panel = OpenPanel();
        Assert.Equal("waiting", State(panel));
        Assert.Equal("Next Bonus 00:00:03", panel.timerText!.Text);
        // A tap while waiting must leave the panel on top, with no reveal over it and the day
        // unchanged.
        Collect();
        Assert.Same(panel, PopupManager.Top());
        Assert.Equal(2, StoredDay);

        // The clock jumps while the panel stays open; just over a second of running then lets the
        // panel notice by itself, without being reopened.
        lobby.World.Clock.Now = At(5, 0, 0, 1);
        lobby.RunFor(1.05f);
        Assert.Equal("due", State(panel));
        Assert.Equal(2, Highlighted(panel));
    }

    [Fact]
    public void After_day_seven_the_cycle_is_at_day_one_every_tile_shows_claimed_until_midnight_and_then_none()
    {
        var lobby = Open(At(4, 10), day: 7, due: At(4, 0));
        OpenPanel();
        Collect();
        Assert.Equal(1, StoredDay);
        FinishReveal();

        // Day one is stored again, but with a due time still ahead. That pair means a cycle just
        // finished, not one about to start, so all seven tiles count as claimed until midnight.
        var panel = OpenPanel();
        Assert.Equal("waiting", State(panel));
        Assert.Equal([1, 2, 3, 4, 5, 6, 7], Claimed(panel));

        lobby.World.Clock.Now = At(5, 0, 0, 1);
        lobby.RunFor(1.05f);
        Assert.Equal("due", State(panel));
        Assert.Empty(Claimed(panel));
        Assert.Equal(1, Highlighted(panel));
    }

    /// <summary>
    /// 3725 is 3600 + 120 + 5, hence 01:02:05. 90000 is a day and an hour, and the whole day is
    /// dropped, which leaves 01:00:00.
    /// </summary>
    [Theory]
    [InlineData(3725, "Next Bonus 01:02:05")]
    [InlineData(90000, "Next Bonus 01:00:00")]
    [InlineData(59, "Next Bonus 00:00:59")]
    public void The_countdown_shows_the_hours_within_the_day_minutes_and_seconds(int seconds, string text) =>
        Assert.Equal(text, DailyRewardPanel.CountdownText(seconds));

    [Fact]
    public void The_day_and_the_next_due_time_are_stored_before_the_gift_is_credited_and_unlimited_hearts_come_as_minutes()
    {
        var lobby = Open(At(4, 10), day: 6, due: At(4, 0));
        DataManager.OnEconomyValueUpdate += OnEconomy;
        OpenPanel();
        Collect();

        Assert.Equal(1800, lobby.Store.UnlimitedHeartsSecondsLeft());
        // Needed because Assert.All passes on an empty list, so without it a gift that raised no
        // event would go unnoticed.
        Assert.NotEmpty(_seenAtCredit);
        Assert.All(_seenAtCredit, static s => Assert.Equal((7, true), s));
    }

    /// <summary>
    /// Filled by OnEconomy during each economy event, so it holds what the preferences said at the
    /// moment of crediting and not after the tap had finished.
    /// </summary>
    private readonly List<(int Day, bool Due)> _seenAtCredit = [];

    private void OnEconomy(string code, int value, Economy.AccrualSource source) =>
        _seenAtCredit.Add((StoredDay, StoredDue == Utc(At(5, 0))));

    [Fact]
    public void A_gift_is_never_collected_twice_not_by_a_second_tap_nor_by_a_second_popup()
    {
        var lobby = Open(At(4, 10), day: 2, due: At(4, 0));
        var coins = lobby.Store.GetCoins();
        // Both panels open while the gift is still due. The second one collects it, so the first
        // is left with an outdated view and has to go by the stored state when it is called.
        var first = DailyRewardPanel.Open(null)!;
        var second = DailyRewardPanel.Open(null)!;
        lobby.Frames(2);

        // Called directly because the first panel lies beneath the second, where a tap on the
        // screen might not reach it.
        second.OnTapToCollect();
        second.OnTapToCollect();
        first.OnTapToCollect();
        Assert.Equal(coins + 50, lobby.Store.GetCoins());
        Assert.Equal(3, StoredDay);
    }

    [Fact]
    public void An_entry_whose_code_is_not_a_goods_code_is_left_out_and_the_rest_of_the_day_is_given()
    {
        const string bonus = """{ "DailyBonus": [ [ { "code": "Coins", "amount": 10 }, { "code": "Gems", "amount": 5 } ] ] }""";
        var lobby = Open(At(4, 10), bonus: bonus);
        var coins = lobby.Store.GetCoins();
        var panel = OpenPanel();
        // The second entry, "Gems", keeps its place in the tile's icon list but is hidden.
        Assert.False(panel.dailyRewardDayItem[0].icon[1].Owner.ActiveSelf);

        Collect();
        Assert.Equal(coins + 10, lobby.Store.GetCoins());
        Assert.Equal([Currency.ID.Coins], ((PurchasePanel)PopupManager.Top()!)._reward.Keys);
        Assert.Equal(2, StoredDay);
    }

    [Fact]
    public void A_coin_entry_shows_its_bare_number_with_the_coin_picture_and_a_booster_its_count()
    {
        // Day three is not due until midnight, which shows that a tile displays its goods before
        // they can be collected.
        Open(At(4, 10), day: 3, due: At(5, 0));
        var tile = OpenPanel().dailyRewardDayItem[2];

        Assert.Equal(("50", tile.coin), (tile.amount[0].Text, tile.icon[0].Sprite));
        Assert.Equal("x1", tile.amount[1].Text);
        Assert.Equal(Economy.GetCurrencyIcon(Currency.ID.Undo), tile.icon[1].Sprite);
    }
}
