/*
 * Runs the core game's two rewarded videos from the button to the reward. Each test starts a
 * level, opens the popup, taps its video button and expects the RewardedVideoPanel gate on top
 * before the video is watched or skipped. The placement name and the effect on the game are
 * checked afterwards.
 */
namespace Quorvel.Game.Tests.Lobby.Popups;

/// <summary>The core game's videos (the revive and the multiplied payout) through the lobby's gate and the stand-in video.</summary>
public sealed class CoreGameVideoTests : IDisposable
{
    // The lobby is unlocked from the start, so the level-complete popup offers its multiplying video.
    private readonly LobbyPopupWorld _world = new(ScenesController.CoreGameSceneName, prepare: w => w.Resources.Write("SagaMeta.json", """
        [ { "Level": 1, "PlayHeart": 1, "HeartCap": 5, "HeartAddTime": 30, "ActiveLobby": true, "Payouts": [ { "code": "Coins", "amount": 20 } ] } ]
        """));

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Both tests call this before opening their popup, so that it opens on a running level.
    /// </summary>
    private void StartGame()
    {
        _world.Store.levelStats.status = LevelStatus.OnGoing;
        _world.Store.StartNewGame();
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void The_revive_for_a_video_goes_through_the_gate_and_revives_only_when_the_video_was_watched(bool watched, int revives)
    {
        StartGame();
        var revived = 0;
        // A false answer would add 100, so the expected 0 after a skipped video proves that the
        // callback was not called at all.
        var panel = RevivePanel.Open(LevelStatus.Fail, 0, r => revived += r ? 1 : 100, _ => { })!;
        _world.Settle();

        _world.Ui.Tap("Video");
        Assert.IsType<RewardedVideoPanel>(PopupManager.Top());
        if (watched)
        {
            _world.WatchVideo();
        }
        else
        {
            _world.SkipVideo();
        }

        _world.Ui.RunFor(2f);
        Assert.Equal("Revive", VideoAdsManager.Instance!._location);
        Assert.Equal(revives, revived);
        // Watching must close the popup, while skipping must leave it open for another choice.
        Assert.Equal(watched, panel.IsClosing || !panel.IsAlive);
    }

    [Fact]
    public void The_payout_multiplied_by_a_video_goes_through_the_gate()
    {
        StartGame();
        var before = _world.Store.GetCoins();
        var panel = LevelCompletePanel.Open(_ => { }, null, null)!;
        _world.Settle();
        // The plain payout is measured before the video, so the final check proves that the video
        // added coins on top of it.
        var single = _world.Store.GetCoins() - before;

        _world.Ui.Tap("WatchVideo");
        // The gate appears after VideoDelay, not at the press; the extra 0.1 s steps past that
        // moment.
        _world.Ui.RunFor(LevelCompletePanel.VideoDelay + 0.1f);
        Assert.IsType<RewardedVideoPanel>(PopupManager.Top());
        _world.WatchVideo();
        _world.Ui.RunFor(1f);

        Assert.Equal("LevelCompleted", VideoAdsManager.Instance!._location);
        Assert.True(_world.Store.GetCoins() - before > single);
        Assert.False(_world.Shown("WatchVideo"));
        Assert.True(panel.IsAlive);
    }
}
