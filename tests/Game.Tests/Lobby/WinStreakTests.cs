/*
 * Checks the win-streak event by running a simulated lobby: preferences are written before the
 * game starts, then taps, direct calls and simulated time drive it, and the tests read back the
 * store, the panels and the callbacks. Open seeds the preferences and keeps the lobby in _lobby,
 * which Button, Map, Store, State and SecondsLeft all read, so a lobby must be opened before any
 * of them is used. Waits are built from the controller's and panel's own durations, with small
 * margins on either side of the moment a change is due.
 */
using Quorvel.Engine;
using Quorvel.Engine.UI;

namespace Quorvel.Game.Tests.Lobby;

/// <summary>
/// The win-streak event in the lobby: its button (the countdown, the counter's lag, the start and end of an event,
/// the gap before the next), and its map (the walk's times, where the column stands, the intro's scroll, the
/// claims of the chests passed and the single report), as the player meets them.
/// </summary>
public sealed class WinStreakTests : IDisposable
{
    /// <summary>
    /// Null until a test opens its lobby. The helpers below dereference it without a check, so
    /// using one too early throws.
    /// </summary>
    private LobbyWorld? _lobby;

    public void Dispose() => _lobby?.Dispose();

    /// <summary>
    /// The tests count on these numbers: 1.5 hours is the 5400 seconds of a fresh event, the
    /// 24-hour gap lies between the 1 and 25 hours tried, and the chests at steps 3 and 8 add up to
    /// 50 + 80 = 130 coins. The chest at 5 gives no coins, so its claim shows in the Undo count and
    /// the hearts instead.
    /// </summary>
    private const string Config = """
        { "EventDurationHours": 1.5, "EventActivationGapHours": 24, "EventPopupGapDays": 1,
          "Levels": [
            { "Level": 3, "Chests": { "code": "wooden", "Goods": [ { "code": "Coins", "amount": 50 } ] } },
            { "Level": 5, "Chests": { "code": "silver", "Goods": [ { "code": "Undo", "amount": 2 }, { "code": "InfiniteHearts", "amount": 1, "Duration": 30 } ] } },
            { "Level": 8, "Chests": { "code": "golden", "Goods": [ { "code": "Coins", "amount": 80 } ] } },
            { "Level": 200, "Chests": { "code": "royal", "Goods": [ { "code": "Coins", "amount": 500 } ] } } ] }
        """;

    /// <summary>
    /// A player past the streak's unlock: the streak, the button's counter, the icon's step and the progress as
    /// given, and an event running for <paramref name="hoursLeft"/> (none when null).
    /// </summary>
    private LobbyWorld Open(int current = 0, int? counter = null, int previous = 0, int? progress = null, double? hoursLeft = 30, Action<GameWorldPrefs>? more = null, bool intro = false)
    {
        // The preferences go in through the prepare callback because the lobby reads them while it
        // starts; written afterwards, they would miss the checks made on opening, such as the one
        // that shows a lost streak.
        _lobby = LobbyWorld.Open(20, winStreakIntro: intro, prepare: w =>
        {
            w.Resources.Write("WinStreakMeta.json", Config);
            var prefs = new GameWorldPrefs(w);
            prefs.Int("WinStreakCurrent", current);
            prefs.Int("WinStreakCurrentCounter", counter ?? current);
            prefs.Int("WinStreakPrevious", previous);
            prefs.Int("WinStreakProgress", progress ?? previous);
            // With null the end key is not written at all, which is how a test gets a lobby
            // without a running event.
            if (hoursLeft is { } h)
            {
                // The end is counted from the world's own clock, not the machine's, so simulated
                // waiting brings it nearer. A fraction works too: 2.5 / 3600 hours is 2.5 seconds.
                prefs.Text("WinstreakEndTime", StoredDate.Format(w.Runtime.Time.UtcNow.AddHours(h)));
            }

            // Runs last, so a test can overwrite a value set above, as the unreadable end date
            // does.
            more?.Invoke(prefs);
        });
        return _lobby;
    }

    /// <summary>Writes preferences before the game starts.</summary>
    private sealed class GameWorldPrefs(Kit.GameWorld world)
    {
        public DateTime Now => world.Runtime.Time.UtcNow;

        public void Int(string key, int value) => world.Preferences.SetInt(key, value);

        public void Text(string key, string value) => world.Preferences.SetString(key, value);
    }

    /// <summary>
    /// Inactive objects are searched as well, since several tests inspect the button while it is
    /// hidden.
    /// </summary>
    private WinStreakController Button => _lobby!.Runtime.Scenes.FindBehaviour<WinStreakController>(includeInactive: true)!;

    /// <summary>
    /// Falls back to the current map when another panel, such as a chest's popup, lies on top of
    /// it. Null means that no map is open.
    /// </summary>
    private WinStreakPanel? Map => PopupManager.Top() as WinStreakPanel ?? WinStreakPanel.Current;

    private DataManager Store => _lobby!.Store;

    private (int Current, int Counter, int Previous, int Progress) State =>
        (Store.GetWinStreakCurrent(), Store.GetWinStreakCurrentCounter(), Store.GetWinStreakPrevious(), Store.GetWinStreakProgress());

    /// <summary>
    /// Rounded to whole seconds so that a fraction spent on frames does not upset an exact
    /// comparison.
    /// </summary>
    private int SecondsLeft => (int)Math.Round((StoredDate.Parse(Store.GetWInStreakEndTime()) - _lobby!.Runtime.Time.UtcNow).TotalSeconds);

    /// <summary>
    /// The form changes at 86400 seconds: 86399 still reads 23:59:59, while 3 days, 4 hours and 5
    /// minutes read 03:04:05 with the seconds dropped. Two digits are a minimum, so 120 days keep
    /// all three.
    /// </summary>
    [Theory]
    [InlineData(3 * 86400 + 4 * 3600 + 5 * 60, "03:04:05")]
    [InlineData(9 * 3600 + 8 * 60 + 7, "09:08:07")]
    [InlineData(120 * 86400, "120:00:00")]
    [InlineData(59, "00:00:59")]
    [InlineData(86399, "23:59:59")]
    public void The_countdown_reads_days_hours_minutes_from_a_day_on_else_hours_minutes_seconds(int seconds, string text) =>
        Assert.Equal(text, WinStreakController.TimeLeft(seconds));

    [Fact]
    public void The_button_counts_down_each_second_and_ends_the_event_when_it_runs_out()
    {
        // The extra half second keeps each reading away from a whole-second edge: 2.5 shows as 2,
        // 1.5 as 1, and after the second wait less than a second is left and the event is over.
        var lobby = Open(current: 6, previous: 6, hoursLeft: 2.5 / 3600);
        Assert.Equal("6", Button.counter!.Text);
        Assert.Equal("00:00:02", Button.timerText!.Text);
        lobby.World.Wait(TimeSpan.FromSeconds(1));
        Assert.Equal("00:00:01", Button.timerText.Text);
        lobby.World.Wait(TimeSpan.FromSeconds(1));

        // The end resets the streak and hides the button, and it also writes the activation time
        // from which the gap before the next event is measured.
        Assert.Equal("START", Button.timerText.Text);
        Assert.True(Button.Hidden);
        Assert.False(Store.GetWinStreakStatus());
        Assert.Equal(0, Store.GetWinStreakCurrent());
        Assert.True(lobby.World.Preferences.HasKey("WinstreakActivationTime"));
    }

    [Fact]
    public void The_running_buttons_countdown_stands_clear_of_the_offers_below_it()
    {
        var lobby = Open(current: 6, previous: 6);
        // Checked first, because the place of a countdown that is not shown would prove nothing.
        Assert.True(Button.timerText!.Owner.ActiveInHierarchy);
        var timer = Button.timerText.Owner.GetBehaviour<RectTransform>()!.ScreenRect;
        var offers = lobby.Runtime.Scenes.FindBehaviour<Home>()!.POSManager!.GetBehavioursInChildren<Button>()
            .Where(b => b.Owner.ActiveInHierarchy).Select(b => b.RectTransform.ScreenRect).ToList();

        // Assert.All passes on an empty list, so without this line a lobby with no visible offers
        // would pass unnoticed.
        Assert.NotEmpty(offers);
        Assert.All(offers, offer => Assert.False(offer.Overlaps(timer), $"An offer at {offer} covers the countdown at {timer}."));
    }

    [Fact]
    public void A_tap_with_no_event_starts_one_for_its_hours_to_the_second_and_opens_the_map()
    {
        // The old streak of 4 is there to be wiped: a new event must set all four stored numbers
        // to zero.
        var lobby = Open(current: 4, previous: 4, hoursLeft: null);
        Assert.Null(Map);
        lobby.Tap("WinStreak/Button");

        Assert.NotNull(Map);
        Assert.Equal((0, 0, 0, 0), State);
        Assert.Equal(5400, SecondsLeft);
        Assert.EndsWith("WinSTreak", lobby.Trail);
        lobby.World.Wait(TimeSpan.FromSeconds(2));
        Assert.Equal("01:29:58", Button.timerText!.Text);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(25, false)]
    public void After_an_event_the_next_one_waits_for_the_gap(int hoursAgo, bool waits)
    {
        Open(hoursLeft: null, more: p => p.Text("WinstreakActivationTime", StoredDate.Format(p.Now.AddHours(-hoursAgo))));
        Assert.Equal(waits, Button.Hidden);
        // Called directly rather than tapped, so it is the gap that must refuse the start and not
        // merely the hidden button.
        Button.OnWinStreak(false, _ => { });
        Assert.Equal(!waits, Store.GetWinStreakStatus());
        Assert.Equal(!waits, Map is not null);
    }

    [Fact]
    public void An_unreadable_end_ends_the_event_at_the_next_step_and_stores_a_readable_end_moment()
    {
        // Open first writes a valid end 30 hours ahead, and this callback then replaces it with
        // text that cannot be parsed.
        var lobby = Open(current: 3, previous: 3, more: p => p.Text("WinstreakEndTime", "not a date"));
        lobby.Frames(2);
        Assert.False(Store.GetWinStreakStatus());
        Assert.True(StoredDate.TryParse(lobby.World.Preferences.GetString("WinstreakActivationTime"), out _));
    }

    [Fact]
    public void The_counter_lags_one_behind_until_the_upgrade_plays_and_then_each_caller_hears_once()
    {
        var lobby = Open(current: 5, previous: 5);
        // Raises the streak alone; the counter has its own stored value and stays at 5 until the
        // upgrade animation has played.
        Store.SetWinStreakCurrent(6);
        var reports = new List<bool>();
        Assert.Equal(5, Store.GetWinStreakCurrentCounter());
        Assert.Equal("5", Button.counter!.Text);

        // Two calls during one animation must not lose or repeat a callback: both callers are told
        // once, when the counter changes.
        Button.LevelUpgrade(reports.Add);
        Button.LevelUpgrade(reports.Add);
        // Stops 0.2 seconds before the change; the next run of 0.4 ends 0.2 seconds after it, so
        // the pair brackets the moment.
        lobby.RunFor(WinStreakController.UpgradeSeconds - 0.2f);
        Assert.Equal("5", Button.counter.Text);
        lobby.RunFor(0.4f);
        Assert.Equal("6", Button.counter.Text);
        Assert.Equal([false, false], reports);
        // Runs on well past the change to catch a late second report.
        lobby.RunFor(2f);
        Assert.Equal([false, false], reports);
    }

    [Fact]
    public void Without_its_animation_the_upgrade_still_shows_the_streak_and_reports()
    {
        var lobby = Open(current: 5, previous: 5);
        Store.SetWinStreakCurrent(6);
        // With the animator off, the usual moment passes without effect and the longer fallback
        // time has to finish the upgrade. The two waits add up to UpgradeFallbackSeconds + 0.2.
        Button.animator!.Enabled = false;
        var reports = new List<bool>();
        Button.LevelUpgrade(reports.Add);
        lobby.RunFor(WinStreakController.UpgradeSeconds + 0.2f);
        Assert.Equal("5", Button.counter!.Text);
        Assert.Empty(reports);
        lobby.RunFor(WinStreakController.UpgradeFallbackSeconds - WinStreakController.UpgradeSeconds);
        Assert.Equal("6", Button.counter.Text);
        Assert.Equal([false], reports);
    }

    [Fact]
    public void A_win_onto_a_chest_step_opens_the_map_claims_the_chest_before_the_walk_and_reports_after_its_popup()
    {
        var lobby = Open(current: 4, previous: 4);
        // Step 5 holds the silver chest, so this win leads to the map instead of just changing the
        // counter.
        Store.SetWinStreakCurrent(5);
        var undo = Store.GetBooster("Undo");
        var reports = new List<bool>();
        Button.LevelUpgrade(reports.Add);
        lobby.RunFor(1.2f);
        var map = Assert.IsType<WinStreakPanel>(Map);
        Assert.False(lobby.Runtime.Scenes.FindBehaviour<SoundManager>()!.music!.IsPlaying);

        // The goods and the progress are already stored when the chest counts as claimed, so they
        // do not depend on the player closing the popup.
        lobby.RunUntil(() => map.Claimed.Count > 0, 3f);
        Assert.Equal(undo + 2, Store.GetBooster("Undo"));
        Assert.Equal(5, Store.GetWinStreakProgress());
        Assert.True(Store.haveUnlimitedHearts);

        lobby.RunUntil(() => PopupManager.Top() is ChestRewardPanel, 3f);
        Assert.Empty(reports);
        lobby.Tap("Continue");
        lobby.RunUntil(() => reports.Count > 0, 12f);
        Assert.Equal([true], reports);
        lobby.RunFor(0.5f);
        Assert.Null(PopupManager.Top());
        Assert.Equal((5, 5, 5, 5), State);
        Assert.True(lobby.Runtime.Scenes.FindBehaviour<SoundManager>()!.music!.IsPlaying);
        // Counted again at the end to show that neither the popup nor the walk grants the goods a
        // second time.
        Assert.Equal(undo + 2, Store.GetBooster("Undo"));
    }

    [Fact]
    public void Passing_several_chests_claims_them_all_at_once_and_shows_their_popups_one_after_another()
    {
        // Progress 2 with a streak of 8 leaves the chests at 3, 5 and 8 unclaimed, three in one
        // walk.
        var lobby = Open(current: 8, counter: 8, previous: 2, progress: 2);
        var coins = Store.GetCoins();
        var reports = new List<bool>();
        Button.OnWinStreak(false, reports.Add);
        var map = Map!;
        lobby.RunFor(1.3f);
        Assert.Equal(3, map.Claimed.Count);
        Assert.Equal(coins + 130, Store.GetCoins());
        Assert.Equal(8, Store.GetWinStreakProgress());

        for (var chest = 0; chest < 3; chest++)
        {
            // The IsClosing test keeps a popup that is still on its way out from being taken for
            // the next one.
            lobby.RunUntil(() => PopupManager.Top() is ChestRewardPanel { IsClosing: false }, 8f);
            Assert.Empty(reports);
            lobby.Tap("Continue");
            lobby.RunUntil(() => PopupManager.Top() is not ChestRewardPanel, 12f);
        }

        lobby.RunFor(0.3f);
        Assert.Equal([true], reports);
        Assert.Equal(coins + 130, Store.GetCoins());
    }

    [Fact]
    public void A_lost_streak_opens_the_map_by_itself_and_walks_the_icon_back_claiming_nothing()
    {
        // The stored step 7 is above the streak of 1, which is what makes the map open without a
        // tap.
        var lobby = Open(current: 1, previous: 7, progress: 7);
        var map = Assert.IsType<WinStreakPanel>(Map);
        var coins = Store.GetCoins();
        // A lead-in of 1.2 seconds, six steps of 0.75 and a margin of 0.3 make 6 seconds.
        lobby.RunFor(1.2f + 6 * 0.75f + 0.3f);
        // The icon's step falls to 1 but the progress stays at 7, so it records how far the chests
        // were paid and not where the icon stands.
        Assert.Equal((1, 1, 1, 7), State);
        Assert.Equal(-1, map.IconMoveDirection);
        Assert.All(Enumerable.Range(2, 6), s => Assert.False(map.Steps[s].Reached));
        Assert.True(map.Steps[1].Reached);
        Assert.Empty(map.Claimed);
        Assert.Equal(coins, Store.GetCoins());
    }

    /// <summary>
    /// Three steps take 3 × 0.75 = 2.25 seconds and eight take 6. Twenty would take 15 but are held
    /// to 6, while the ten steps from 190 to 200 keep their full 7.5 because they end on the last
    /// step.
    /// </summary>
    [Theory]
    [InlineData(10, 13, 2.25f)]
    [InlineData(10, 18, 6f)]
    [InlineData(10, 30, 6f)]
    [InlineData(190, 200, 7.5f)]
    public void A_walk_takes_three_quarters_of_a_second_a_step_at_most_six_but_to_the_last_step(int from, int to, float seconds)
    {
        var lobby = Open(current: to, previous: from, progress: 200);
        var map = Map!;
        lobby.Tap("WinStreak/Button");
        map = Map!;
        // Timing starts when the walk itself does, so the lead-in is not counted. The icon's step
        // is stored when it arrives: still the old one 0.15 seconds before the end, the new one
        // 0.15 after.
        lobby.RunUntil(() => map.autoMove, 3f);
        lobby.RunFor(seconds - 0.15f);
        Assert.Equal(from, Store.GetWinStreakPrevious());
        lobby.RunFor(0.3f);
        Assert.Equal(to, Store.GetWinStreakPrevious());
        Assert.Equal(to == 200 ? WinStreakPanel.FinalLift : 0f, map.IconHeight, 1);
    }

    /// <summary>
    /// Up to step 197 the height is (step - 2) × 263, so 197 gives 195 × 263 = 51285. Step 198 does
    /// not follow with 51548 but stands at 198 × 263 = 52074.
    /// </summary>
    [Theory]
    [InlineData(2, 0f)]
    [InlineData(3, 263f)]
    [InlineData(197, 51285f)]
    [InlineData(198, 52074f)]
    public void The_map_opens_with_the_column_scrolled_to_the_icon_s_step(int step, float height)
    {
        var lobby = Open(current: step, previous: step, progress: 200);
        lobby.Tap("WinStreak/Button");
        lobby.Frames(3);
        Assert.Equal(height, Map!.ColumnHeight, 1);
    }

    /// <summary>
    /// Scroll 0 is the top and 1 the bottom, where step 0 is. The cloud follows as -600 × (1 -
    /// scroll): at step 100 that is 600 × 0.5008, about 300.5 down.
    /// </summary>
    [Theory]
    [InlineData(0, 1f, 0f)]
    [InlineData(100, 0.4992f, -300.5f)]
    [InlineData(199, 0.0034f, -598f)]
    public void The_intro_scrolls_from_the_top_down_to_the_icon_then_offers_start_which_reports_once(int previous, float scroll, float cloud)
    {
        var lobby = Open(current: previous, previous: previous, progress: 200, intro: true);
        var map = Assert.IsType<WinStreakPanel>(Map);
        var reports = new List<bool>();
        // The intro opens without a caller to hand in a callback, so the test subscribes to the
        // panel itself.
        map._completed += reports.Add;
        lobby.Frames(2);
        Assert.Equal(0f, map.ScrollValue, 3);
        Assert.False(map.btnClose!.Owner.ActiveSelf);
        lobby.RunFor(2.5f + 0.6f + 6f + 0.1f);
        Assert.Equal(scroll, map.ScrollValue, 3);
        Assert.Equal(cloud, map.bottomCloud!.AnchoredPosition.Y, 0);
        lobby.RunFor(0.6f);
        Assert.True(map.startBtn!.Owner.ActiveSelf);

        lobby.Tap(map.startBtn.Owner.Path);
        lobby.RunFor(0.3f);
        Assert.Equal([true], reports);
        Assert.Null(PopupManager.Top());
        // A tap on the lobby button leaves this entry in the trail; the intro must not, and it
        // must not start a fresh streak either.
        Assert.DoesNotContain("WinSTreak", lobby.Trail);
        Assert.Equal(previous, Store.GetWinStreakCurrent());
    }

    [Fact]
    public void One_map_at_a_time_and_whatever_closes_it_every_opener_hears_once_and_the_music_resumes()
    {
        var lobby = Open(current: 3, previous: 3, progress: 3);
        var first = new List<bool>();
        var second = new List<bool>();
        // The second call joins the map that is already open instead of stacking another, yet its
        // callback is kept as well.
        Button.OnWinStreak(false, first.Add);
        Button.OnWinStreak(false, second.Add);
        lobby.Frames(2);
        Assert.Single(PopupManager.Inst!.OpenPanels().OfType<WinStreakPanel>());

        PopupManager.CloseAll();
        lobby.Frames(2);
        Assert.Equal([false], first);
        Assert.Equal([false], second);
        Assert.True(lobby.Runtime.Scenes.FindBehaviour<SoundManager>()!.music!.IsPlaying);
    }

    [Fact]
    public void A_streak_past_the_last_step_stands_on_it()
    {
        // The map ends at step 200, so a streak of 230 is cut to it both as the target and as the
        // stored step.
        var lobby = Open(current: 230, previous: 199, progress: 200);
        lobby.Tap("WinStreak/Button");
        lobby.RunFor(3f);
        Assert.Equal(200, Store.GetWinStreakPrevious());
        Assert.Equal(200, Map!.targetIndex);
    }

    [Fact]
    public void Before_the_streak_s_unlock_the_button_stays_away_its_keys_go_and_its_step_reports_at_once()
    {
        // Opened directly and not through Open, which would put the player past the unlock. The
        // stored streak and end are there to be removed on start.
        _lobby = LobbyWorld.Open(12, prepare: w =>
        {
            w.Preferences.SetInt("WinStreakCurrent", 3);
            w.Preferences.SetString("WinstreakEndTime", StoredDate.Format(w.Runtime.Time.UtcNow.AddHours(3)));
        });
        Assert.True(Button.Hidden);
        Assert.False(_lobby.World.Preferences.HasKey("WinstreakEndTime"));
        Assert.False(_lobby.World.Preferences.HasKey("WinStreakCurrent"));
        var reports = new List<bool>();
        Button.LevelUpgrade(reports.Add);
        // No time is run after the call, so the report must come before LevelUpgrade returns; a
        // caller waiting for it is not held up by a locked event.
        Assert.Equal([false], reports);
        Assert.Null(Map);
    }
}
