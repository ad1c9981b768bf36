using System.Collections;
using System.Numerics;
using Quorvel.Engine;
using Quorvel.Engine.UI;

/// <summary>
/// The win-streak map: a column of 200 steps with the player's icon on the step where it last stood. Opening it
/// walks the icon to the streak (up after wins, down after a lost streak). The chests on the steps passed are
/// claimed as the walk begins (credited, and the progress stored, before anything moves); the icon reaching the
/// first of them flies its chest out and opens the chest popups one after another, and then the map reports and
/// closes. It reports exactly once: true for Start on the intro or claimed chests, false otherwise; the music
/// resumes however it goes. Only one map is open at a time.
/// </summary>
public sealed class WinStreakPanel : Popup
{
    public const float StepHeight = 263f;
    public const int LastStep = 200;

    /// <summary>The column's height at the top of the map (scroll value 0).</summary>
    public const float ColumnTop = 52515f;

    public const string IconName = "ProfileIcon";

    /// <summary>Step 0 stands this high above the column's foot.</summary>
    public const float FootHeight = 330f;

    public const float SecondsPerStep = 0.75f;
    public const float WalkCap = 6f;
    public const float FinalLift = 700f;
    public const float Tilt = 11f;
    public const float IntroWait = 2.5f;

    /// <summary>The map open now, if any.</summary>
    public static WinStreakPanel? Current { get; private set; }

    public Action<bool>? _completed;
    public Template? stepTemplate;
    public Template? finalStepTemplate;
    public RectTransform? container;
    public RectTransform? topContainer;
    public RectTransform? levelContainerContainer;
    public RectTransform? bottomCloud;
    public Image? profileIcon;
    public RectTransform? icon;
    public int levelIndex;
    public Button? startBtn;
    public SceneObject? confeti;
    public List<Parallex> parallexes = [];
    public bool autoMove;
    public bool isPopup;
    public float ScrollTime = 6f;
    public int IconMoveDirection;
    public int targetIndex;
    public float multiplier = 0.5f;
    public float diff = 2f;
    public float val;

    /// <summary>The map's picture (everything but the backdrop), scaled by the intro and faded by a claim.</summary>
    public RectTransform? map;

    private readonly List<Action<bool>> _alsoTold = [];
    private readonly List<WinStreakItem> _claimed = [];
    private bool _reported;
    private bool _musicBack;
    private bool _chestsOpening;

    public override ID id => ID.WinStreak;

    public override void SetBreadcrumbs() => PushBreadcrumb("WinSTreak");

    /// <summary>The steps made, by number (0 is the start cell's stand-in: null).</summary>
    public List<WinStreakItem> Steps { get; } = [];

    /// <summary>How far the column is scrolled up (0 at the foot, <see cref="ColumnTop"/> at the top).</summary>
    public float ColumnHeight
    {
        get => container is null ? 0f : -container.AnchoredPosition.Y;
        set
        {
            if (container is not null)
            {
                container.AnchoredPosition = new Vector2(container.AnchoredPosition.X, -value);
            }
        }
    }

    /// <summary>The scroll bar's value: 1 at the foot of the map, 0 at its top.</summary>
    public float ScrollValue
    {
        get => 1f - ColumnHeight / ColumnTop;
        set => ColumnHeight = (1f - value) * ColumnTop;
    }

    /// <summary>The icon's height within the step it stands under.</summary>
    public float IconHeight => icon?.AnchoredPosition.Y ?? 0f;

    /// <summary>The steps being claimed, in order (their goods already credited).</summary>
    public IReadOnlyList<WinStreakItem> Claimed => _claimed;

    /// <summary>
    /// Opens the map over the open popups (as the intro with <paramref name="isPopup"/>), or, while one is open,
    /// lets that one's report reach <paramref name="completed"/> too.
    /// </summary>
    public static WinStreakPanel? Open(Action<bool> completed, bool isPopup)
    {
        if (Current is { IsAlive: true, IsClosing: false } open && !open._reported)
        {
            Log.Info("The win-streak map is open already.");
            open._alsoTold.Add(completed);
            return open;
        }

        if (PopupManager.Get(ID.WinStreak, false) is not WinStreakPanel panel)
        {
            Log.Warning("The win-streak map has no popup in this scene.");
            Guarded.Run(completed, false, "win-streak map report");
            return null;
        }

        Current = panel;
        panel._completed = completed;
        panel.isPopup = isPopup;
        panel.SetBreadcrumbs();
        panel.StartSequence(panel.PopulateData(isPopup));
        panel.startBtn?.OnClick.RemoveAllListeners();
        panel.startBtn?.OnClick.AddListener(panel.PressStart);
        if (isPopup)
        {
            panel.btnClose?.Owner.SetActive(false);
            DataManager.instance?.SetWinStreakPopupState();
        }

        SoundManager.Instance?.PauseMusic();
        return panel;
    }

    // ----- the build and the opening -----

    private IEnumerator PopulateData(bool isIntro)
    {
        if (container is null || stepTemplate is null || finalStepTemplate is null)
        {
            yield break;
        }

        PopupKit.Group(container.Owner).Alpha = 0f;
        var rows = DataManager.instance?.winStreakMeta.Levels ?? [];
        Steps.Clear();
        Steps.Add(null!);
        for (var step = 1; step <= LastStep; step++)
        {
            var row = rows.FirstOrDefault(r => r is not null && r.Level == step);
            var made = Runtime.Instantiate(step == LastStep ? finalStepTemplate : stepTemplate, container.Owner);
            made.Name = "Step " + PopupKit.Number(step);
            var rect = made.GetBehaviour<RectTransform>()!;
            rect.Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0.5f), new Vector2(StepX(step), StepY(step)), rect.SizeDelta);
            var item = made.GetBehaviour<WinStreakItem>()!;
            item.PopulateData(step, step == LastStep, row, this);
            Steps.Add(item);
        }

        yield return WaitEndOfFrame.Instance;
        if (isIntro)
        {
            yield return Intro();
        }
        else
        {
            PlainOpening();
        }
    }

    /// <summary>A step's place in the column: its height, and a zigzag across the screen.</summary>
    public static float StepY(int step) => FootHeight + step * StepHeight;

    public static float StepX(int step) => (step % 4) switch { 1 => 150f, 3 => -150f, _ => 0f };

    private IEnumerator Intro()
    {
        ScrollValue = 0f;
        if (topContainer is not null)
        {
            topContainer.AnchoredPosition = new Vector2(155f, -524f);
            topContainer.Owner.LocalScale = new Vector2(0.7f, 0.7f);
        }

        if (levelContainerContainer is not null)
        {
            levelContainerContainer.AnchoredPosition = levelContainerContainer.AnchoredPosition with { Y = -100f };
        }

        ColumnHeight = ColumnTop;
        PopupKit.Group(container!.Owner).Alpha = 1f;
        if (map is not null)
        {
            map.Owner.LocalScale = new Vector2(1.5f, 1.5f);
            map.AnchoredPosition = map.AnchoredPosition with { X = map.AnchoredPosition.X - 200f };
        }

        yield return new WaitSeconds(IntroWait);
        if (map is not null)
        {
            map.Owner.ScaleTo(1f, 0.5f).SetLink(Owner);
            map.AnchorMoveTo(map.AnchoredPosition with { X = 0f }, 0.5f).SetLink(Owner);
        }

        if (topContainer is not null)
        {
            topContainer.AnchorMoveTo(new Vector2(0f, -266f), 0.5f).SetLink(Owner);
            topContainer.Owner.ScaleTo(1f, 0.5f).SetLink(Owner);
        }

        levelContainerContainer?.AnchorMoveTo(Vector2.Zero, 0.5f).SetLink(Owner);
        yield return new WaitSeconds(0.6f);
        Log.Info("Start");
        autoMove = false;
        ScrollValue = 0f;
        ColumnHeight = ColumnTop;
        var previous = Previous();
        PlaceIcon(previous);
        Tween.To(() => ScrollValue, v => ScrollValue = v, 1f - previous * StepHeight / ColumnTop, ScrollTime)
            .SetEase(Ease.InOutQuart).SetLink(Owner).OnComplete(PulseAndWalk);
    }

    private void PlainOpening()
    {
        PopupKit.Group(container!.Owner).Alpha = 1f;
        var previous = Previous();
        PlaceIcon(previous);
        if (previous > 2)
        {
            ColumnHeight = previous <= 197 ? previous * StepHeight - 2f * StepHeight : previous * StepHeight;
        }

        PulseAndWalk();
    }

    /// <summary>The icon pulses (the intro's Start shows meanwhile), then walks from where it stands to the streak.</summary>
    private void PulseAndWalk()
    {
        if (icon is null)
        {
            return;
        }

        icon.Owner.ScaleTo(1.1f, 0.5f).SetLink(Owner).OnComplete(() =>
        {
            if (isPopup)
            {
                startBtn?.Owner.SetActive(true);
            }

            icon.Owner.ScaleTo(1f, 0.5f).SetLink(Owner).OnComplete(() =>
            {
                var previous = Previous();
                var current = Streak();
                Log.Info(previous + "  :  " + current);
                if (previous != current)
                {
                    UpdateIconPosition(previous, current);
                }
            });
        });
    }

    /// <summary>The icon stands on a step (the start cell for 0), at the step's height.</summary>
    private void PlaceIcon(int step)
    {
        if (icon is null)
        {
            return;
        }

        icon.Owner.SetParent(StepObject(step), keepWorldPosition: false);
        icon.AnchoredPosition = Vector2.Zero;
    }

    private SceneObject StepObject(int step) =>
        step <= 0 || step >= Steps.Count || Steps[step] is null ? container!.Owner.Find("Start")! : Steps[step].Owner;

    private static int Previous() => Math.Clamp(DataManager.instance?.GetWinStreakPrevious() ?? 0, 0, LastStep);

    /// <summary>The streak, as a step of the map: a streak past the last step stands on it.</summary>
    private static int Streak() => Math.Clamp(DataManager.instance?.GetWinStreakCurrent() ?? 0, 0, LastStep);

    // ----- the walk -----

    /// <summary>
    /// Walks the icon from step <paramref name="start"/> to step <paramref name="end"/>: 0.75 s a step (at most 6 s,
    /// but to the last step, which it climbs onto). Walking up claims the chests passed before it sets off.
    /// </summary>
    public void UpdateIconPosition(int start, int end)
    {
        if (icon is null)
        {
            return;
        }

        end = Math.Clamp(end, 0, LastStep);
        start = Math.Clamp(start, 0, LastStep);
        if (end > start)
        {
            ClaimUpTo(end);
        }

        targetIndex = end;
        autoMove = true;
        icon.Owner.SetParent(StepObject(end), keepWorldPosition: true);
        var d = Math.Abs(end - start) * SecondsPerStep;
        var walk = end < LastStep
            ? icon.AnchorMoveTo(Vector2.Zero, Math.Min(d, WalkCap))
            : icon.AnchorMoveTo(new Vector2(0f, FinalLift), d);
        IconMoveDirection = end > start ? 1 : -1;
        icon.Owner.LocalRotateTo(end > start ? Tilt : -Tilt, 0.2f).SetLink(Owner);
        walk.SetLink(Owner).OnComplete(() => Arrive(end));
    }

    private void Arrive(int end)
    {
        icon?.Owner.LocalRotateTo(0f, 0.3f).SetLink(Owner);
        if (DataManager.instance is { } store)
        {
            var streak = Streak();
            store.SetWinStreakPrevious(streak);
            if (store.GetWinStreakProgress() < streak)
            {
                store.SetWinStreakProgress(streak);
            }
        }

        autoMove = false;
        if (end == LastStep - 1 && Steps.Count > LastStep)
        {
            Steps[LastStep].animator?.Play(WinStreakItem.FinalLevel);
        }

        // A claim whose step the icon never touched (a missed contact) still opens its popups.
        if (_claimed.Count > 0)
        {
            OpenChests();
        }
    }

    /// <summary>
    /// The claim, in logic: every chest step above the progress and up to <paramref name="end"/> is claimed now: its
    /// goods are credited and the progress stored, so no chest is claimed twice and none is lost if the map goes.
    /// </summary>
    private void ClaimUpTo(int end)
    {
        if (DataManager.instance is not { } store)
        {
            return;
        }

        var progress = store.GetWinStreakProgress();
        for (var step = Math.Max(1, progress + 1); step <= end && step < Steps.Count; step++)
        {
            if (Steps[step] is { winStreakMeta: { } row } item)
            {
                Credit(store, row);
                _claimed.Add(item);
            }
        }

        if (_claimed.Count > 0)
        {
            store.SetWinStreakProgress(end);
        }
    }

    /// <summary>Credits a chest's goods, entry by entry; the coin bar shows the balance before the coins, which the chest popup then counts up.</summary>
    public static void Credit(DataManager store, WinStreakLevelMeta row)
    {
        foreach (var (code, amount) in ChestGoods.RewardMap(row.Chests.Goods))
        {
            if (code == Currency.ID.InfiniteHearts)
            {
                store.AddUnlimitedHeartTimer(amount);
            }
            else
            {
                store.AddBooster(code.ToString(), amount, Economy.AccrualSource.EarnedFromWinStreak);
            }
        }
    }

    /// <summary>The icon entered a step: the first claimed chest it reaches opens the claimed chests' popups.</summary>
    public void OnStepEntered(WinStreakItem item)
    {
        if (_claimed.Contains(item))
        {
            OpenChests();
        }
    }

    /// <summary>Each claimed chest flies out and shows its popup, one after another; after the last the map reports and goes.</summary>
    private void OpenChests()
    {
        if (_chestsOpening)
        {
            return;
        }

        _chestsOpening = true;
        StartSequence(ChestsInTurn());
    }

    private IEnumerator ChestsInTurn()
    {
        foreach (var item in _claimed.ToList())
        {
            if (!item.IsAlive || item.winStreakMeta is not { } row)
            {
                continue;
            }

            var shown = false;
            FlyChest(item);
            ChestRewardPanel.WInStreakShowChests(ChestGoods.RewardMap(row.Chests.Goods), DataManager.instance?.GetLevelLoader(), row.Chests.code, _ =>
            {
                Log.Info("Invoke");
                shown = true;
                if (item.chest is { IsAlive: true } chest)
                {
                    chest.Owner.SetActive(true);
                    chest.StopAnimation();
                    chest.ChangeToGreyScale();
                }
            });
            yield return new WaitUntil(() => shown);
        }

        Report(true);
        MusicBack();
        Runtime.Timers.Schedule(this, 0.1f, Dismiss);
    }

    /// <summary>The claimed chest's picture flies out of its step and grows, and the map fades under it.</summary>
    private void FlyChest(WinStreakItem item)
    {
        if (item.chestIcon is not { } picture)
        {
            return;
        }

        picture.Owner.SetParent(Owner, keepWorldPosition: true);
        if (item.index == LastStep)
        {
            if (item.animator is not null)
            {
                item.animator.Enabled = false;
            }

            ActiveConfeti();
            item.Owner.Find("Chest")?.SetActive(false);
            picture.RectTransform.AnchoredPosition = new Vector2(283f, 272f);
            item.Owner.Find("MonsterShadow")?.SetActive(false);
            DataManager.instance?.SetWInStreakEndTime(0);
        }

        item.chest?.Owner.SetActive(false);
        picture.Owner.SetActive(true);
        picture.RectTransform.AnchorMoveTo(new Vector2(19f, -130f), 0.5f).SetLink(picture.Owner).OnComplete(() =>
        {
            if (map is not null)
            {
                PopupKit.Group(map.Owner).FadeTo(0f, 1.5f).SetEase(Ease.InSine).SetLink(Owner);
            }
        });
        picture.RectTransform.SizeTo(new Vector2(592f, 555f), 0.5f).SetLink(picture.Owner);
        picture.Owner.Destroy(2f);
    }

    public void ActiveConfeti() => confeti?.SetActive(true);

    /// <summary>Ends the event now (the button's countdown ends it at its next step).</summary>
    public void DeactiveIcon() => DataManager.instance?.SetWInStreakEndTime(0);

    public void MoveToStartPosition()
    {
        val = 1f;
        ScrollValue = 1f;
    }

    public void UpdateProgress()
    {
    }

    public void MoveContainer(RectTransform rect, float height, Action? callback)
    {
    }

    /// <summary>The column follows the walking icon; the bottom cloud follows the scroll.</summary>
    protected override void OnFixedStep()
    {
        if (autoMove && icon is not null)
        {
            diff = targetIndex > 197 ? 0f : 2f;
            val = (targetIndex - diff) * StepHeight + IconHeight;
            if (val > 0f)
            {
                ColumnHeight = val;
            }
        }

        if (bottomCloud is not null)
        {
            bottomCloud.AnchoredPosition = new Vector2(0f, (1f - ScrollValue) * -600f);
        }
    }

    /// <summary>One decoration drifts at a time, chosen at random, for as long as the map is open.</summary>
    protected override void OnStart() => NextDecoration();

    private void NextDecoration()
    {
        if (!IsAlive || parallexes.Count == 0)
        {
            return;
        }

        foreach (var p in parallexes)
        {
            p.Owner.SetActive(false);
        }

        var chosen = parallexes[Runtime.Random.Range(0, parallexes.Count)];
        chosen.Owner.SetActive(true);
        chosen.Move(_ => NextDecoration());
    }

    // ----- the ways out -----

    /// <summary>The intro's Start: true, and the map goes.</summary>
    private void PressStart()
    {
        if (_reported)
        {
            return;
        }

        Report(true);
        Dismiss();
    }

    /// <summary>The close button: false, and the map goes.</summary>
    public override void Close()
    {
        Report(false);
        base.Close();
    }

    protected override void OnDismissed()
    {
        Report(false);
        MusicBack();
    }

    protected override void OnDestroy()
    {
        Report(false);
        MusicBack();
        if (Current == this)
        {
            Current = null;
        }
    }

    private void MusicBack()
    {
        if (_musicBack)
        {
            return;
        }

        _musicBack = true;
        SoundManager.Instance?.ResumeMusic();
    }

    private void Report(bool report)
    {
        if (_reported)
        {
            return;
        }

        _reported = true;
        var told = new List<Action<bool>>();
        if (_completed is { } first)
        {
            told.Add(first);
        }

        told.AddRange(_alsoTold);
        _completed = null;
        _alsoTold.Clear();
        foreach (var callback in told)
        {
            Guarded.Run(callback, report, "win-streak map report");
        }
    }

    public static PopupTemplate Template => PopupTemplate.Of<WinStreakPanel>("WinStreak Panel", WinStreakTemplates.Build);
}
