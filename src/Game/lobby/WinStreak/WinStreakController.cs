using System.Collections;
using System.Globalization;
using System.Numerics;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Game;
using Quorvel.Game.Services;
using SagaLevels;

/// <summary>
/// The win-streak button of the home page: the streak and the time the event has left. A tap opens the map
/// (starting an event when none runs and the gap after the last one has passed); the intro opens by itself when it
/// is due, and the map opens by itself when the streak was lost while the map's icon stood higher. After a won
/// level the post-level sequence hands it its step (<see cref="LevelUpgrade"/>): the button counts up and opens
/// the map when a chest step or step 199 was reached, and then reports, once.
/// </summary>
public sealed class WinStreakController : Behaviour, IWinStreakStep
{
    public const string UpgradeParameter = "Upgrade";

    /// <summary>The upgrade's pulse; its end shows the new streak.</summary>
    public const float UpgradeSeconds = 0.8f;

    /// <summary>The upgrade shows the streak this long after it began even if its animation never ends.</summary>
    public const float UpgradeFallbackSeconds = UpgradeSeconds + 0.7f;

    public const int FinalStep = 200;

    public Animator? animator;
    public Label? counter;
    public Button? winStreakBtn;
    public Label? timerText;
    public bool isEventStrat;
    public Action<bool>? _OnComplete;
    public int secondsDifference;

    private StepSequence? _countdown;
    private bool _upgrading;
    private bool _entered;

    /// <summary>The button stays away for this lobby visit (the streak is off, the event ended, the gap runs).</summary>
    public bool Hidden { get; private set; }

    protected override void OnStart() => EnterLobby();

    /// <summary>What the button does when the lobby opens (once).</summary>
    public void EnterLobby()
    {
        if (_entered || DataManager.instance is not { } store)
        {
            return;
        }

        _entered = true;
        if (!store.GetWInStreakEnableStatus())
        {
            store.ClearAllWinSttreaKData();
            Hide();
            return;
        }

        Log.Info("Win-streak intro due: " + store.GetWinStreakPopupState());
        winStreakBtn?.OnClick.RemoveListener(OnTap);
        winStreakBtn?.OnClick.AddListener(OnTap);
        ShowCounter(store.GetWinStreakCurrentCounter());
        if (store.GetWinStreakStatus())
        {
            StartCountdown();
        }
        else if (!MayStartEvent(store, consume: false))
        {
            // The last event ended too short a while ago for a new one: the button waits for a later visit.
            Hide();
        }

        var current = store.GetWinStreakCurrent();
        var previous = store.GetWinStreakPrevious();
        var progress = store.GetWinStreakProgress();
        Log.Info(current + "    " + previous + "    " + progress);
        if (!Hidden && current < previous && current < progress)
        {
            OnWinStreak(false, Forward);
        }

        CheckIntroPopup();
    }

    private void OnTap() => OnWinStreak(false, _ =>
    {
        if (IsAlive && DataManager.instance?.GetWinStreakStatus() == true)
        {
            StartCountdown();
        }
    });

    /// <summary>The intro, when it is due.</summary>
    public void CheckIntroPopup()
    {
        if (!Hidden && DataManager.instance?.GetWinStreakPopupState() == true)
        {
            OnWinStreak(true, Forward);
        }
    }

    /// <summary>
    /// Opens the map (as the intro with <paramref name="isPopup"/>). A tap with no event running starts one first;
    /// the intro's Start starts one when none runs. <paramref name="action"/> hears the map's report.
    /// </summary>
    public void OnWinStreak(bool isPopup, Action<bool> action)
    {
        var store = DataManager.instance;
        if (store is not null && !isPopup && !store.GetWinStreakStatus())
        {
            if (!MayStartEvent(store, consume: true))
            {
                Log.Info("The next win-streak event has not begun yet.");
                Guarded.Run(action, false, "win-streak map report");
                return;
            }

            StartEvent(store);
        }

        WinStreakPanel.Open(report =>
        {
            if (isPopup && DataManager.instance is { } s && !s.GetWinStreakStatus() && MayStartEvent(s, consume: true))
            {
                StartEvent(s);
            }

            Guarded.Run(action, report, "win-streak map report");
        }, isPopup);
    }

    /// <summary>
    /// The post-level step: the button counts the streak up when it lags (the map follows when a chest step or
    /// step 199 was reached), or shows the intro when it is due; <paramref name="onComplete"/> is called exactly
    /// once when the button's part is over (its flag means nothing to the caller).
    /// </summary>
    public void LevelUpgrade(Action<bool> onComplete)
    {
        var store = DataManager.instance;
        var current = store?.GetWinStreakCurrent() ?? 0;
        var shown = store?.GetWinStreakCurrentCounter() ?? 0;
        Log.Info(current + " Level  " + shown);

        // A second call while one waits is told too: each caller hears once, none is dropped.
        _OnComplete += onComplete;
        if (store is null || Hidden)
        {
            Forward(false);
            return;
        }

        if (shown < current)
        {
            _upgrading = true;
            animator?.SetBool(UpgradeParameter, true);
            store.SetWinStreakCurrentCounter(current);

            // The counter step follows the animation's end; the timer makes sure it comes even without it.
            Runtime.Timers.Schedule(this, UpgradeFallbackSeconds, UpdateCounter);
            return;
        }

        if (store.GetWinStreakPopupState())
        {
            OnWinStreak(true, Forward);
            return;
        }

        Forward(false);
    }

    void IWinStreakStep.LevelUpgrade(Action onComplete) => LevelUpgrade(_ => onComplete());

    /// <summary>The upgrade's second half: the counter shows the streak and, at a chest step or step 199, the map opens.</summary>
    public void UpdateCounter()
    {
        if (!_upgrading || DataManager.instance is not { } store)
        {
            return;
        }

        _upgrading = false;
        animator?.SetBool(UpgradeParameter, false);
        var current = store.GetWinStreakCurrent();
        ShowCounter(current);
        if (HasChest(store, current) && store.GetWinStreakProgress() < current)
        {
            OnWinStreak(false, Forward);
        }
        else if (store.GetWinStreakPrevious() < current && current == FinalStep - 1)
        {
            WinStreakPanel.Open(Forward, false);
        }
        else
        {
            Forward(false);
        }

        if (store.GetWinStreakStatus())
        {
            return;
        }

        Log.Info("Win-streak activation: " + MayStartEvent(store, consume: false));
        if (!MayStartEvent(store, consume: true))
        {
            Hide();
        }
    }

    /// <summary>Passes a report to the pending callback once; with none pending it is dropped.</summary>
    public void Forward(bool report)
    {
        var pending = _OnComplete;
        _OnComplete = null;
        if (pending is not null)
        {
            Guarded.Run(pending, report, "win-streak step");
        }
    }

    /// <summary>A new event: the streak, the counter, the icon's step and the progress back to 0, the end time set, the countdown on.</summary>
    public void StartEvent(DataManager store)
    {
        store.SetWinStreakCurrent(0);
        store.SetWinStreakCurrentCounter(0);
        store.SetWinStreakPrevious(0);
        store.SetWinStreakProgress(0);
        store.SetWInStreakEndTime(EventSeconds(store.winStreakMeta.EventDurationHours));
        isEventStrat = true;
        ShowCounter(0);
        if (IsAlive)
        {
            StartCountdown();
        }
    }

    /// <summary>An event's length: its hours in whole seconds (1.5 hours are 5400 s).</summary>
    public static double EventSeconds(float hours) => float.IsFinite(hours) ? Math.Round(Math.Max(0.0, hours) * 3600.0) : 0.0;

    /// <summary>A new event may begin: no event ended lately, or the gap after it has passed (then the mark goes).</summary>
    private static bool MayStartEvent(DataManager store, bool consume)
    {
        if (!Prefs.HasKey(DataManager.Keys.WinstreakActivationTime))
        {
            return true;
        }

        if (!consume)
        {
            var ended = StoredDate.Parse(Prefs.GetString(DataManager.Keys.WinstreakActivationTime));
            return GameDates.WholeSecondsBetween(ended, store.Runtime.Time.UtcNow) > store.winStreakMeta.EventActivationGapHours * 3600.0;
        }

        return store.GetWinStreakActivationState();
    }

    private static bool HasChest(DataManager store, int step) => store.winStreakMeta.Levels.Exists(r => r is not null && r.Level == step);

    // ----- the countdown -----

    public void StartCountdown()
    {
        if (_countdown is { IsRunning: true })
        {
            return;
        }

        _countdown = StartSequence(TimeUpdate());
    }

    /// <summary>One step a second: the time left, or the event's end.</summary>
    public IEnumerator TimeUpdate()
    {
        while (DataManager.instance is { } store && store.GetWinStreakStatus())
        {
            var end = StoredDate.Parse(store.GetWInStreakEndTime());
            secondsDifference = GameDates.WholeSecondsBetween(store.Runtime.Time.UtcNow, end);
            if (secondsDifference < 1)
            {
                DeactiveIcon(secondsDifference);
                yield break;
            }

            if (timerText is not null)
            {
                timerText.Text = TimeLeft(secondsDifference);
            }

            yield return new WaitSeconds(1f);
        }
    }

    /// <summary>The time left: days:hours:minutes from a day on, else hours:minutes:seconds, two digits at least each.</summary>
    public static string TimeLeft(int seconds)
    {
        var (d, h, m, s) = ConvertSecondsToTime(seconds);
        static string Two(int v) => v.ToString("00", CultureInfo.InvariantCulture);
        return d >= 1 ? Two(d) + ":" + Two(h) + ":" + Two(m) : Two(h) + ":" + Two(m) + ":" + Two(s);
    }

    public static (int Days, int Hours, int Minutes, int Seconds) ConvertSecondsToTime(int t) =>
        (t / 86400, t % 86400 / 3600, t % 86400 % 3600 / 60, t % 86400 % 3600 % 60);

    /// <summary>The event ran out <paramref name="seconds"/> (0 or less) from now: its end goes, the streak goes back to 0, the button goes.</summary>
    public void DeactiveIcon(int seconds)
    {
        if (DataManager.instance is not { } store)
        {
            return;
        }

        Prefs.DeleteKey(DataManager.Keys.WinstreakEndTime);
        if (timerText is not null)
        {
            timerText.Text = "START";
        }

        store.SetWinStreakActivationState(seconds);
        store.SetWinStreakCurrent(0);
        store.SetWinStreakCurrentCounter(0);
        Hide();
    }

    private void ShowCounter(int value)
    {
        if (counter is not null)
        {
            counter.Text = PopupKit.Number(value);
        }
    }

    /// <summary>The button goes for this visit; a step still waiting on it is told at once, so the sequence never waits on a hidden button.</summary>
    private void Hide()
    {
        Hidden = true;
        if (_upgrading)
        {
            _upgrading = false;
            Forward(false);
        }

        Owner.SetActive(false);
    }

    // ----- the button -----

    /// <summary>Builds the button in its place: the round button with the streak's flame, the streak in a badge and the time left under it.</summary>
    public static WinStreakController CreateIn(SceneObject place)
    {
        var size = LobbyLayout.SideButtonSize;
        var controller = place.AddBehaviour<WinStreakController>();
        var button = Ui.CreateButton(place, "Button", null, ArtNames.ButtonRound, size);
        button.Owner.GetBehaviour<Image>()!.Type = ImageType.Simple;
        controller.winStreakBtn = button;
        var icon = PopupKit.Picture(button.Owner, "Icon", ArtNames.Icon("WinStreak"), Vector2.Zero, size * 0.7f);
        icon.PreserveAspect = true;
        var badge = PopupKit.Picture(button.Owner, "Badge", ArtNames.Badge, new Vector2(52f, 52f), new Vector2(78f, 78f));
        controller.counter = PopupKit.Text(badge.Owner, "Counter", "0", 44f, new Vector2(0f, 2f), new Vector2(78f, 60f), Color.White);
        controller.counter.Wrap = false;
        controller.counter.BestFit = true;
        controller.counter.MinFontSize = 24f;
        controller.counter.MaxFontSize = 44f;
        var timer = PopupKit.Text(button.Owner, "Timer", "START", 34f, new Vector2(0f, -size.Y / 2f + 4f), new Vector2(220f, 50f), Color.White);
        timer.Wrap = false;
        timer.Material = LobbyTemplates.NodeNumber;
        controller.timerText = timer;
        controller.animator = button.Owner.AddBehaviour<Animator>();
        BuildUpgrade(controller.animator, icon.Owner, controller);
        return controller;
    }

    /// <summary>"Upgrade": the flame swells and settles; its end calls the counter step.</summary>
    private static void BuildUpgrade(Animator animator, SceneObject icon, WinStreakController controller)
    {
        animator.AddState("Idle", 1f, loop: true).OnProgress(_ => icon.LocalScale = Vector2.One);
        animator.AddState("Upgrade", UpgradeSeconds).OnProgress(p =>
        {
            var s = 1f + 0.35f * MathF.Sin(p * MathF.PI);
            icon.LocalScale = new Vector2(s, s);
        }).OnEnd(controller.UpdateCounter);
        animator.AddTransition("Idle", "Upgrade", AnimatorCondition.IsTrue(UpgradeParameter));
        animator.AddTransition("Upgrade", "Idle", AnimatorCondition.IsFalse(UpgradeParameter));
        animator.DefaultState = animator.GetState("Idle");
    }
}
