using Quorvel.Engine;

namespace SagaLevels;

/// <summary>
/// The win-streak step of the lobby after a game: the streak counter moving up, a reached streak chest or the
/// streak popup. It calls <c>onComplete</c> once when it is over, also when there was nothing to show.
/// </summary>
public interface IWinStreakStep
{
    void LevelUpgrade(Action onComplete);
}

/// <summary>The mission step of the lobby after a game: the completed mission's celebration and reward; it calls <c>onComplete</c> once when it ends.</summary>
public interface IMissionStep
{
    void OnMissionComplete(Action onComplete);
}

/// <summary>
/// The lobby's steps after a game, chained by their callbacks. After a won level: the payouts fly from the reveal
/// popup into the bars, a running win streak moves up, a completed mission is celebrated, and the walk is let go;
/// 0.3 s later the chest of the level just passed opens (the walk holds while its popup is up). After any other
/// result only the win-streak and mission steps run. The win-streak and mission steps are whatever widget stands
/// in their places of the home page; a place without one moves straight on.
/// </summary>
public sealed partial class LevelsLoader
{
    /// <summary>The chest step follows the let-go walk after this wait.</summary>
    public const float ChestDelaySeconds = 0.3f;

    /// <summary>True while a step of the sequence is under way (from the lobby's opening to the last let-go).</summary>
    public bool PostLevelRunning { get; private set; }

    public void PostLevelSequence()
    {
        if (DataManager.instance is not { } store)
        {
            _continue = true;
            return;
        }

        PostLevelRunning = true;
        if (store.levelStats.status == LevelStatus.Pass)
        {
            WonLevel(store);
        }
        else if (store.GetWInStreakEnableStatus())
        {
            RunWinStreak(() => MissionCheck(store, chest: false));
        }
        else
        {
            MissionCheck(store, chest: false);
        }
    }

    /// <summary>
    /// The payouts of the won level fly in: the coin bar shows the balance less the coins still to fly in (the
    /// payout's and the chest's, both credited with the level) and counts the payout's coins up into it.
    /// </summary>
    private void WonLevel(DataManager store)
    {
        var payouts = PayoutMap(store.levelStats.payouts);
        var flying = (long)payouts.GetValueOrDefault(Currency.ID.Coins);
        if (ChestRow(store) is { } row)
        {
            flying += ChestGoods.RewardMap(row.Chests.Goods).GetValueOrDefault(Currency.ID.Coins);
        }

        var start = (int)Math.Clamp(store.GetCoins() - flying, int.MinValue, int.MaxValue);
        coinBar?.UpdateCoinValue(start);
        ActiveCameraSpace(true);
        store.levelStats.status = LevelStatus.OnGoing;
        PurchasePanel.ShowPayouts(healthBar, coinBar, start, profileIcon, payouts, Once(_ => AfterPayouts(store)));
    }

    private void AfterPayouts(DataManager store)
    {
        var running = store.GetWinStreakStatus();
        Log.Info("GetWinStreakActivationState  " + (running ? "True" : "False"));
        ActiveCameraSpace(false);
        if (store.GetWInStreakEnableStatus() && running)
        {
            RunWinStreak(() => MissionCheck(store, chest: true));
        }
        else
        {
            MissionCheck(store, chest: true);
        }
    }

    /// <summary>A completed mission is celebrated first; then the walk goes (and after a win the chest step follows).</summary>
    private void MissionCheck(DataManager store, bool chest)
    {
        void Release()
        {
            _continue = true;
            if (chest)
            {
                Invoke(nameof(ShowChestReward), ChestDelaySeconds);
            }
            else
            {
                PostLevelRunning = false;
            }
        }

        // No mission list means no mission to celebrate.
        var (progress, count) = store.GetMissionProgress();
        if (count <= 0 || progress < count)
        {
            Release();
        }
        else
        {
            RunStep<IMissionStep>(missionController, static (step, done) => step.OnMissionComplete(done), Release);
        }
    }

    /// <summary>
    /// The chest of the level just passed, while the walk from it runs: the walk holds, the chest's popup shows its
    /// goods (credited, unlimited hearts included, when the level was passed), and when it has gone the chest shows
    /// opened, the coin bar the balance, and the walk goes on.
    /// </summary>
    public void ShowChestReward()
    {
        var store = DataManager.instance;
        var row = store is null ? null : ChestRow(store);
        _continue = false;
        Log.Info("Heptic2");
        if (row is null)
        {
            _continue = true;
            PostLevelRunning = false;
            return;
        }

        ChestRewardPanel.ShowChests(ChestGoods.RewardMap(row.Chests.Goods), this, Once(_ =>
        {
            Buttons.FirstOrDefault(static b => b.LevelNumber == NextLevel)?.ChestOpen();
            if (DataManager.instance is { } now)
            {
                coinBar?.UpdateCoin(now.GetCoins());
            }

            _continue = true;
            PostLevelRunning = false;
        }));
    }

    /// <summary>The chest of the level just passed: its saga row's, as the pass credited it.</summary>
    private static SagaMeta? ChestRow(DataManager store) => store.LastExact(NextLevel, static r => r.Chests.Goods.Count > 0);

    /// <summary>The payouts as a reward map: goods codes as they stand, an unknown one left out, a repeated one summed.</summary>
    public static OrderedDictionary<Currency.ID, int> PayoutMap(IEnumerable<Goods?> payouts)
    {
        var entries = new List<KeyValuePair<Currency.ID, int>>();
        foreach (var goods in payouts)
        {
            if (goods is null)
            {
                continue;
            }

            if (ChestGoods.TryCode(goods.code, out var code))
            {
                entries.Add(new(code, goods.amount));
            }
            else
            {
                Log.Warning($"The payout \"{goods.code}\" is no goods of the game; it is not shown.");
            }
        }

        return PurchasePanel.Map(entries);
    }

    private void RunWinStreak(Action next) =>
        RunStep<IWinStreakStep>(winStreakController, static (step, done) => step.LevelUpgrade(done), next);

    /// <summary>
    /// Runs the step that stands in a place of the home page and goes on when it calls back (once); a place with
    /// no such step, or a step that fails before calling back, goes on at once.
    /// </summary>
    private static void RunStep<T>(SceneObject? place, Action<T, Action> run, Action next)
        where T : class
    {
        var once = Once(next);
        if (place is not { IsAlive: true } || place.GetBehaviourInChildren<T>(includeInactive: true) is not { } step)
        {
            once();
            return;
        }

        try
        {
            run(step, once);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, typeof(T).Name);
            once();
        }
    }

    private static Action Once(Action action)
    {
        var done = false;
        return () =>
        {
            if (!done)
            {
                done = true;
                action();
            }
        };
    }

    private static Action<bool> Once(Action<bool> action)
    {
        var done = false;
        return result =>
        {
            if (!done)
            {
                done = true;
                action(result);
            }
        };
    }
}
