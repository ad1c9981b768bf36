using System.Numerics;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using SagaLevels;

namespace Quorvel.Game.Tests.Lobby;

/// <summary>
/// The lobby's steps after a game, as the player comes back from it: the payouts, the win-streak step, the mission
/// step and the passed level's chest, each with the walk held or let go as it should be. The win-streak and
/// mission widgets are fakes standing in their places of the home page.
/// </summary>
public sealed class PostLevelTests : IDisposable
{
    private LobbyWorld? _lobby;

    public void Dispose() => _lobby?.Dispose();

    /// <summary>A win-streak or mission widget that records its call and calls back after half a second.</summary>
    private sealed class FakeStep : Behaviour, IWinStreakStep, IMissionStep
    {
        public List<(string Step, double At)> Calls = [];

        public void LevelUpgrade(Action onComplete) => Step("streak", onComplete);

        public void OnMissionComplete(Action onComplete) => Step("mission", onComplete);

        private void Step(string name, Action done)
        {
            Calls.Add((name, Time.Time));
            After(0.5f, () =>
            {
                done();
                done();
            });
        }
    }

    private readonly List<(string Step, double At)> _calls = [];

    /// <summary>
    /// A player comes back to the lobby from level <paramref name="level"/>, won (booked with a payout of
    /// <paramref name="coins"/> coins) or lost, with the fakes in their places unless left out.
    /// </summary>
    private LobbyWorld Return(int level, bool won, int coins = 50, bool streakRunning = false, bool missionReached = false, bool fakes = true)
    {
        _lobby = LobbyWorld.Open(level - 1, currentLevel: level - 1, waitForWalk: false, atLobby: (lobby, scene) =>
        {
            var store = lobby.Store;
            store.SetCoins(1000);
            if (streakRunning)
            {
                store.SetWInStreakEndTime(3600);
            }

            store.SetLevelStatus(won ? LevelStatus.Pass : LevelStatus.Fail, [new Goods("Coins", coins, 0)]);
            if (missionReached)
            {
                Prefs.SetInt("MissionProgress", store.GetMissionProgress().Count);
            }

            if (fakes)
            {
                foreach (var place in new[] { "Missions", "WinStreak" })
                {
                    var fake = scene.Find("MainCanvas/Body/Tabs/Home/" + place)!.AddBehaviour<FakeStep>();
                    fake.Calls = _calls;
                }
            }
        });
        return _lobby;
    }

    private static PurchasePanel? Payouts => PopupManager.Top() as PurchasePanel is { IsClosing: false } panel ? panel : null;

    [Fact]
    public void A_won_level_counts_its_payout_into_the_coin_bar_and_then_lets_the_walk_go_at_once()
    {
        var lobby = Return(7, won: true, coins: 50);
        var map = lobby.Map;
        Assert.Equal(1050, lobby.Store.GetCoins());
        Assert.NotNull(Payouts);
        Assert.Equal(LevelStatus.OnGoing, lobby.Store.levelStats.status);
        Assert.InRange(int.Parse(lobby.CoinBar.Shown, System.Globalization.CultureInfo.InvariantCulture), 1000, 1010);

        // The walk holds while the payouts fly in, and goes as soon as they have landed.
        var icon = map.ProfileIcon!.Position;
        lobby.RunUntil(() => Payouts is null, 4f);
        var landed = lobby.Now;
        Assert.Equal(icon, map.ProfileIcon.Position);
        Assert.True(map._continue);
        lobby.RunUntil(() => map.WalkFinished, 2f);
        Assert.InRange(lobby.Now - landed, 0.55, 0.75);

        // No chest on level 7: the chest step let the walk be; no other step ran.
        Assert.True(map._continue);
        Assert.False(map.PostLevelRunning);
        Assert.Empty(_calls);
        Assert.Null(PopupManager.Top());
        Assert.Equal("1050", lobby.CoinBar.Shown);
        Assert.Equal(1f, lobby.CoinBar.Icon!.LocalScale.X, 3);
    }

    /// <summary>Level 16 is past the win streak's unlock at 15; a lost level never shows payouts.</summary>
    [Theory]
    [InlineData(true, true, true, "streak,mission")]
    [InlineData(true, false, true, "mission")]
    [InlineData(true, true, false, "streak")]
    [InlineData(false, false, true, "streak,mission")]
    [InlineData(false, false, false, "streak")]
    public void The_steps_run_in_their_order_each_after_the_one_before_has_called_back(bool won, bool streakRunning, bool missionReached, string steps)
    {
        var lobby = Return(16, won, streakRunning: streakRunning, missionReached: missionReached);
        Assert.Equal(won, Payouts is not null);
        double? payoutsEnded = won ? null : 0;
        lobby.RunUntil(() =>
        {
            payoutsEnded ??= Payouts is null ? lobby.Now : null;
            return payoutsEnded is not null && !lobby.Map.PostLevelRunning;
        }, 8f);

        Assert.Equal(steps.Split(','), _calls.Select(c => c.Step));
        Assert.All(_calls, c => Assert.True(c.At >= payoutsEnded - 1e-6));
        for (var i = 1; i < _calls.Count; i++)
        {
            Assert.InRange(_calls[i].At - _calls[i - 1].At, 0.5 - 1e-6, 0.55);
        }

        Assert.True(lobby.Map._continue);
        lobby.RunUntil(() => lobby.Map.WalkFinished, 2f);
        Assert.Equal(won ? 16 : 15, LevelsLoader.CurrentLevel);
    }

    [Fact]
    public void Places_without_a_widget_move_straight_on()
    {
        var lobby = Return(16, won: false, missionReached: true, fakes: false);
        lobby.Frames(2);
        Assert.True(lobby.Map._continue);
        Assert.False(lobby.Map.PostLevelRunning);
        Assert.Null(PopupManager.Top());
    }

    [Fact]
    public void The_passed_levels_chest_opens_on_the_walk_holds_it_until_its_popup_has_gone_and_is_shown_opened()
    {
        var lobby = Return(10, won: true, coins: 10);
        var store = lobby.Store;
        var map = lobby.Map;

        // The chest was paid with the level: 100 coins, a Return3 and 30 minutes of unlimited hearts.
        Assert.Equal(1110, store.GetCoins());
        Assert.Equal(1, store.GetBooster("Return3"));
        Assert.InRange(store.UnlimitedHeartsSecondsLeft(), 30 * 60 - 2, 30 * 60);

        // The payout counts up to the balance less the chest's coins, which come with their own turn.
        lobby.RunUntil(() => Payouts is null, 4f);
        Assert.Equal("1010", lobby.CoinBar.Shown);
        var released = lobby.Now;
        lobby.RunUntil(() => PopupManager.Top() is ChestRewardPanel, 1f);
        Assert.InRange(lobby.Now - released, 0.3 - 0.02, 0.3 + 0.04);
        var held = map.ProfileIcon!.Position;
        lobby.RunFor(2f);
        Assert.Equal(held, map.ProfileIcon.Position);
        Assert.False(map.WalkFinished);

        lobby.Tap("Chest Reward Panel/Continue");
        lobby.RunUntil(() => map.WalkFinished, 10f);
        Assert.Null(PopupManager.Top());
        Assert.True(lobby.Button(10).ChestsScript!.isLevelComplete);
        Assert.Equal("1110", lobby.CoinBar.Shown);
        Assert.Equal(1f, lobby.CoinBar.Icon!.LocalScale.X, 3);

        // The chest's minutes were given once, with the level, and not again when its popup ended.
        Assert.InRange(store.UnlimitedHeartsSecondsLeft(), 30 * 60 - 15, 30 * 60);
        Assert.True(store.haveUnlimitedHearts);
    }

    [Fact]
    public void In_the_lobby_the_goods_land_on_the_bars_they_fly_to_wherever_the_popups_are_drawn()
    {
        var lobby = Return(10, won: true, coins: 40);
        var coinIcon = lobby.CoinBar.Icon!.GetBehaviour<RectTransform>()!.ScreenRect.Center;
        var heartIcon = lobby.HeartBar.Icon!.GetBehaviour<RectTransform>()!.ScreenRect.Center;
        Vector2? lastCoin = null;
        lobby.RunUntil(() =>
        {
            if (lobby.Ui.FindAll("Burst Coin 0").FirstOrDefault() is { } coin)
            {
                lastCoin = coin.GetBehaviour<RectTransform>()!.ScreenRect.Center;
            }

            return PopupManager.Top() is ChestRewardPanel;
        }, 5f);
        Assert.InRange(Vector2.Distance(lastCoin!.Value, coinIcon - new Vector2(0f, 40f)), 0f, 60f);

        // The chest's unlimited hearts fly to the heart bar and vanish only on arriving there.
        lobby.RunFor(0.3f);
        lobby.Tap("Chest Reward Panel/Continue");
        var chest = (ChestRewardPanel)PopupManager.Top()!;
        lobby.RunUntil(() => chest.purchaseGoodList.Count > 0, 3f);
        var hearts = chest.purchaseGoodList.Single(t => t.code == "InfiniteHearts");
        lobby.RunUntil(() => hearts.icon!.Owner.ActiveSelf, 1f);
        Vector2? vanished = null;
        lobby.RunUntil(() =>
        {
            if (vanished is null && hearts.IsAlive && hearts.icon!.Owner.ActiveSelf is false && hearts.Owner.ActiveInHierarchy)
            {
                vanished = hearts.Owner.GetBehaviour<RectTransform>()!.ScreenRect.Center;
            }

            return !hearts.IsAlive;
        }, 8f);
        Assert.InRange(Vector2.Distance(vanished!.Value, heartIcon), 0f, 60f);
    }
}
