/*
 * Exercises missions through the lobby's own widget and popup over a short ladder of test
 * missions. Open boots the lobby, swaps in the missions with a stored index and progress, and has
 * the widget read them again; the tests then look at the widget, open the list, or start a
 * celebration with OnMissionComplete. A celebration moves the widget into the popup, waits for
 * Collect, credits the reward after its flight, moves to the next mission and reports true, or
 * reports false when it could not finish.
 */
using Quorvel.Engine.UI;

namespace Quorvel.Game.Tests.Lobby;

/// <summary>
/// The mission widget, the mission list and the celebration of a completed mission, in the lobby as the player
/// sees them: the texts and the bar, the rows' states, the celebration's steps on the clock, the single grant and
/// the move to the next mission.
/// </summary>
public sealed class MissionTests : IDisposable
{
    private LobbyWorld? _lobby;

    public void Dispose() => _lobby?.Dispose();

    /// <summary>
    /// The duration is given only for a timed reward such as unlimited hearts; 0 marks a reward
    /// that is counted instead.
    /// </summary>
    private static MissionMeta Mission(string type, int count, string code, int amount, int duration = 0) =>
        new() { Type = type, Count = count, Goods = new Goods(code, amount, duration), description = type + " " + count };

    /// <summary>
    /// The tests pick missions by their position here, so reordering or resizing the ladder changes
    /// their expected texts, states and rewards. Index 2, for example, is the only timed reward,
    /// and index 4 must stay the last.
    /// </summary>
    private static readonly List<MissionMeta> Ladder =
    [
        Mission("Play", 5, "Coins", 500),
        Mission("Win", 3, "Undo", 2),
        Mission("Win in a row", 2, "InfiniteHearts", 1, 60),
        Mission("Play", 4, "Return3", 1),
        Mission("Win", 6, "NoAds", 1),
    ];

    /// <summary>The lobby of a player past its unlock, with the test's missions and the stored index and progress.</summary>
    private LobbyWorld Open(int index = 0, int progress = 0, List<MissionMeta>? missions = null)
    {
        _lobby = LobbyWorld.Open(12);
        // The spread gives the store a list of its own, so the shared ladder is not changed
        // through it.
        _lobby.Store.missionMeta = [.. missions ?? Ladder];
        _lobby.World.Preferences.SetInt("MissionIndex", index);
        _lobby.World.Preferences.SetInt("MissionProgress", progress);
        // The widget was filled when the lobby opened, so it must read again after the missions,
        // index and progress are all in place.
        Widget.PopulateData();
        return _lobby;
    }

    /// <summary>
    /// Looked up on each use, inactive objects included, and usable only after Open has set the
    /// lobby.
    /// </summary>
    private MissionController Widget => _lobby!.Runtime.Scenes.FindBehaviour<MissionController>(includeInactive: true)!;

    private MissionPanel? Panel => PopupManager.Top() as MissionPanel;

    [Theory]
    [InlineData(0, 0, "PLAY", "0/5", 0f, "500", null)]
    [InlineData(0, 4, "PLAY", "4/5", 0.8f, "500", null)]
    [InlineData(0, 5, "PLAY", "4/5", 0.8f, "500", null)]
    [InlineData(0, 6, "PLAY", "6/5", 1f, "500", null)]
    [InlineData(1, 1, "WIN", "1/3", 1f / 3f, "x2", null)]
    [InlineData(2, 0, "WIN IN A ROW", "0/2", 0f, null, "60m")]
    public void The_widget_shows_the_type_the_progress_one_short_of_full_until_celebrated_and_the_reward(int index, int progress, string type, string shown, float fill, string? reward, string? timer)
    {
        // A stored 5 of 5 still shows 4/5, because the last step is kept for the celebration. Only
        // an exact match is held back: 6 of 5 shows 6/5, with the bar capped at 1 rather than 1.2.
        Open(index, progress);
        var widget = Widget;
        Assert.Equal(type, widget.typeText!.Text);
        Assert.Equal(shown, widget.progressText!.Text);
        Assert.Equal(fill, widget.progressBar!.FillAmount, 3);
        // Coins show a bare amount and other counted goods an x before it. A timed reward hides
        // this text and shows its duration under the infinite sign instead.
        Assert.Equal(reward is not null, widget.rewardText!.Owner.ActiveSelf);
        if (reward is not null)
        {
            Assert.Equal(reward, widget.rewardText.Text);
        }

        Assert.Equal(timer is not null, widget.Timer!.ActiveSelf);
        Assert.Equal(timer is not null, widget.Infinite!.ActiveSelf);
        if (timer is not null)
        {
            Assert.Equal(timer, widget.TimerText!.Text);
        }
    }

    [Theory]
    [InlineData(30, "30m")]
    [InlineData(60, "60m")]
    [InlineData(61, "2h")]
    [InlineData(90, "2h")]
    [InlineData(120, "2h")]
    [InlineData(121, "3h")]
    public void Unlimited_hearts_read_in_minutes_up_to_an_hour_and_then_in_whole_hours_rounded_up(int minutes, string text) =>
        Assert.Equal(text, MissionTexts.Duration(minutes));

    [Theory]
    [InlineData(0, 0f, new[] { "current", "later", "later", "later", "later" })]
    [InlineData(2, 0f, new[] { "done", "done", "current", "later", "later" })]
    [InlineData(4, 446f, new[] { "done", "done", "done", "done", "current" })]
    public void The_list_marks_done_current_and_later_rows_and_keeps_the_current_row_in_view(int index, float lifted, string[] states)
    {
        var lobby = Open(index);
        lobby.Tap("Missions/Card");
        var panel = Assert.IsType<MissionPanel>(PopupManager.Top());
        Assert.EndsWith("Mission", lobby.Trail);
        var rows = panel.missionRowContainer!.Owner.Children.Select(static c => c.GetBehaviour<MissionItem>()!).ToList();
        Assert.Equal(states, rows.Select(static r => r.State));
        // The container rests at -10, so the lift is measured from there: 446 for the last mission
        // means a position of 436, while 0 means the list has not moved.
        Assert.Equal(lifted, panel.missionRowContainer.AnchoredPosition.Y - (-10f), 2);
        for (var i = 0; i < rows.Count; i++)
        {
            // Row numbers count from 1. A later row shows its lock and still its reward, whereas a
            // done row swaps the reward for the tick.
            var row = rows[i];
            Assert.Equal((i + 1).ToString(), row.indexText!.Text);
            Assert.Equal(row.State == "current", row.ray!.ActiveSelf);
            Assert.Equal(row.State == "done", row.completeIcon!.ActiveSelf);
            Assert.Equal(row.State == "later", row.lockIcon!.ActiveSelf);
            Assert.Equal(row.State != "done", row.rewardIcon!.Owner.ActiveSelf);
        }

        Assert.Equal(lobby.Store.GetMissionProgress() is var (p, c) ? $"{p}/{c}" : "", panel.progressText!.Text);
        lobby.Tap(panel.btnClose!.Owner.Path);
        lobby.Frames(2);
        Assert.Null(PopupManager.Top());
        Assert.DoesNotContain("Mission", lobby.Trail);
    }

    [Theory]
    [InlineData(LevelStatus.Pass, 4)]
    [InlineData(LevelStatus.Fail, 0)]
    [InlineData(LevelStatus.Quit, 0)]
    public void Win_in_a_row_counts_passes_and_starts_again_after_a_fail_or_a_quit(LevelStatus result, int after)
    {
        // Starting at 3 of 2 shows that a pass adds to the streak even beyond the mission's count,
        // giving 4, while a fail or a quit drops it to 0.
        var lobby = Open(2, 3);
        lobby.Store.levelStats.status = LevelStatus.OnGoing;
        lobby.Store.SetLevelStatus(result, []);
        Assert.Equal(after, lobby.Store.GetMissionProgress().Progress);
    }

    [Fact]
    public void The_celebration_runs_its_steps_on_time_waits_for_the_tap_and_grants_the_coins_once()
    {
        var lobby = Open(0, 5);
        var coins = lobby.Store.GetCoins();
        var shownCoins = lobby.CoinBar.currentValue;
        var reports = new List<bool>();
        var widget = Widget;
        var home = widget.Owner.Parent;

        widget.OnMissionComplete(reports.Add);
        var panel = Assert.IsType<MissionPanel>(PopupManager.Top());
        lobby.Frames(1);
        // The widget itself now sits inside the popup, not a copy of it, which is why its old
        // parent was remembered above.
        Assert.Equal(panel.Owner, widget.Owner.Parent);
        Assert.False(panel.btnClose!.Owner.ActiveInHierarchy);
        Assert.EndsWith("Mission", lobby.Trail);

        // The runs add up from the start of the celebration: the count still reads 4/5 at about
        // 1.8 seconds and 5/5 at 2.0, and the tap prompt is hidden at 3.4 and shown at 3.7.
        lobby.RunFor(1.8f);
        Assert.Equal("4/5", widget.progressText!.Text);
        lobby.RunFor(0.2f);
        Assert.Equal("5/5", widget.progressText.Text);
        lobby.RunFor(1.4f);
        Assert.False(panel.TapToCollect!.Owner.ActiveInHierarchy);
        lobby.RunFor(0.3f);
        Assert.True(panel.TapToCollect.Owner.ActiveInHierarchy);

        lobby.Ui.Tap(panel.TapToCollect);
        // A second collect straight after the tap must change nothing; the coins checked below
        // rise by 500, not 1000.
        panel.Collect();
        lobby.RunFor(2.5f);
        // The coin bar counts up with the flying coins before the store is credited, so here the
        // bar is 500 ahead while the stored coins are unchanged and nothing is reported.
        Assert.Equal(shownCoins + 500f, lobby.CoinBar.currentValue, 1);
        Assert.Equal(coins, lobby.Store.GetCoins());
        Assert.Empty(reports);

        lobby.RunFor(3f);
        Assert.Equal([true], reports);
        Assert.Equal(coins + 500, lobby.Store.GetCoins());
        Assert.Equal(home, widget.Owner.Parent);
        Assert.Equal(1f, widget.rewardText!.Owner.GetBehaviour<CanvasGroup>()!.Alpha);
        Assert.Equal((1, 0), (lobby.Store.GetCurrentMission(), lobby.Store.GetMissionProgress().Progress));
        Assert.Equal("WIN", widget.typeText!.Text);
        lobby.RunFor(0.5f);
        Assert.Null(PopupManager.Top());
        Assert.DoesNotContain("Mission", lobby.Trail);
    }

    [Theory]
    [InlineData(2, "InfiniteHearts")]
    [InlineData(1, "Undo")]
    [InlineData(4, "NoAds")]
    public void Hearts_and_goods_fly_to_their_bar_or_the_play_button_and_are_credited_after_the_flight(int index, string code)
    {
        // Progress equal to the mission's own count makes it complete, for example 3 of 3 for the
        // Undo reward.
        var lobby = Open(index, Ladder[index].Count);
        var undo = lobby.Store.GetBooster("Undo");
        var unlimited = lobby.Store.UnlimitedHeartsSecondsLeft();
        var reports = new List<bool>();
        Widget.OnMissionComplete(reports.Add);
        // By 3.7 seconds the celebration is waiting to be collected. The credit then lands between
        // 1 and 2.2 seconds after Collect.
        lobby.RunFor(3.7f);
        Panel!.Collect();
        lobby.RunFor(1f);
        Assert.Empty(reports);
        lobby.RunFor(1.2f);
        Assert.Equal([true], reports);
        switch (code)
        {
            case "InfiniteHearts":
                // The reward is 60 minutes, or 3600 seconds; the range allows up to 10 seconds for
                // the clock running on after the credit.
                Assert.InRange(lobby.Store.UnlimitedHeartsSecondsLeft() - unlimited, 3590, 3600);
                break;
            case "Undo":
                Assert.Equal(undo + 2, lobby.Store.GetBooster("Undo"));
                break;
            default:
                Assert.False(lobby.Store.GetAds());
                Assert.Equal(undo, lobby.Store.GetBooster("Undo"));
                break;
        }
    }

    [Fact]
    public void After_the_last_mission_the_first_is_current_again()
    {
        // Index 4 is the last of the five missions and 6 is its full count, so finishing it wraps
        // the index to 0 with no progress.
        var lobby = Open(4, 6);
        Widget.OnMissionComplete(_ => { });
        lobby.RunFor(3.7f);
        Panel!.Collect();
        lobby.RunFor(3f);
        Assert.Equal((0, 0), (lobby.Store.GetCurrentMission(), lobby.Store.GetMissionProgress().Progress));
        Assert.Equal("PLAY", Widget.typeText!.Text);
        Assert.Equal("0/5", Widget.progressText!.Text);
    }

    [Fact]
    public void A_celebration_whose_popup_goes_midway_gives_the_widget_back_and_lets_the_sequence_go_on()
    {
        var lobby = Open(0, 5);
        var widget = Widget;
        var home = widget.Owner.Parent;
        var reports = new List<bool>();
        widget.OnMissionComplete(reports.Add);
        // At 2.6 seconds the count has already turned to 5/5 but nothing can be collected yet, so
        // the popup goes in the middle of the steps.
        lobby.RunFor(2.6f);
        PopupManager.CloseAll();
        lobby.Frames(2);
        Assert.True(widget.IsAlive);
        Assert.Equal(home, widget.Owner.Parent);
        Assert.Equal([false], reports);
        // Index and progress are untouched, so the mission remains complete and its celebration is
        // still due.
        Assert.Equal((0, 5), (lobby.Store.GetCurrentMission(), lobby.Store.GetMissionProgress().Progress));
        Assert.True(widget.rewardIcon!.Owner.ActiveSelf);
    }

    [Fact]
    public void With_no_missions_the_widget_stays_away_bookings_change_nothing_and_the_step_goes_on()
    {
        var lobby = Open(missions: []);
        Assert.Null(Widget.meta);
        lobby.Store.levelStats.status = LevelStatus.OnGoing;
        lobby.Store.SetLevelStatus(LevelStatus.Fail, []);
        var reports = new List<bool>();
        Widget.OnMissionComplete(reports.Add);
        // The report comes within the call itself, with no frame run, so a caller waiting on it is
        // not held up.
        Assert.Equal([false], reports);
        Assert.Null(PopupManager.Top());
        // Missions whose count is zero or negative are dropped from the list, since they have no
        // progress to make.
        Assert.Empty(DataManager.PlayableMissions([Mission("Play", 0, "Coins", 5), Mission("Win", -2, "Coins", 5)]));
    }
}
