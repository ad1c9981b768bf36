using System.Globalization;
using System.Numerics;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Game;
using SagaLevels;

/// <summary>A goods code and the picture that shows it (named apart from the standard key-value pair) (the mission widget's, the list's and the rows' reward icons).</summary>
public sealed class GoodsIconPair
{
    public GoodsIconPair()
    {
    }

    public GoodsIconPair(string key, string? value)
    {
        Key = key;
        Value = value;
    }

    public string Key = "";

    public string? Value;

    /// <summary>The picture of a goods code: the first pair with that key, else the code's own icon.</summary>
    public static string? IconOf(IEnumerable<GoodsIconPair>? pairs, string code) =>
        pairs?.FirstOrDefault(p => p.Key == code)?.Value ?? ArtNames.Icon(code);

    /// <summary>A pair for every goods code, each with its registry icon (or the game's icon of the code).</summary>
    public static List<GoodsIconPair> ForAllGoods() =>
        [.. ArtNames.GoodsCodes.Select(static code => new GoodsIconPair(code, Enum.TryParse<Currency.ID>(code, out var id) ? Economy.GetCurrencyIcon(id) ?? ArtNames.Icon(code) : ArtNames.Icon(code)))];
}

/// <summary>How a mission's reward and progress read, the same on the widget, the list's header and its rows.</summary>
public static class MissionTexts
{
    /// <summary>"x2" for two of a booster; coins read as the bare amount ("500").</summary>
    public static string Reward(Goods goods) =>
        goods.code == PurchaseGood.CoinsCode ? PopupKit.Number(goods.amount) : "x" + PopupKit.Number(goods.amount);

    /// <summary>Unlimited-hearts minutes: above an hour the whole hours rounded up ("2h" for 61 to 120), else minutes ("60m").</summary>
    public static string Duration(int minutes) =>
        minutes > 60 ? ((minutes + 59) / 60).ToString(CultureInfo.InvariantCulture) + "h" : minutes.ToString(CultureInfo.InvariantCulture) + "m";

    public static string Progress(int shown, int count) => PopupKit.Number(shown) + "/" + PopupKit.Number(count);

    /// <summary>Fills a reward's amount or, for unlimited hearts, its mark and duration.</summary>
    public static void ShowReward(Goods goods, Label? amount, SceneObject? infinite, SceneObject? timer, Label? timerText)
    {
        if (amount is not null)
        {
            amount.Text = Reward(goods);
            amount.Owner.SetActive(goods.Duration < 1);
        }

        infinite?.SetActive(goods.Duration >= 1);
        timer?.SetActive(goods.Duration >= 1);
        if (goods.Duration >= 1 && timerText is not null)
        {
            timerText.Text = Duration(goods.Duration);
        }
    }
}

/// <summary>
/// The mission widget of the home page: the current mission's type, a bar with its progress and the reward. A tap
/// opens the mission list. When the post-level sequence finds the mission complete it hands the widget to the
/// celebration, whose end comes back here to credit the reward and make the next mission current.
/// </summary>
public sealed class MissionController : Behaviour, IMissionStep
{
    public Button? missionBtn;
    public Label? typeText;
    public Image? typeIcon;
    public Image? rewardIcon;
    public Label? rewardText;
    public SceneObject? Infinite;
    public SceneObject? Timer;
    public Label? TimerText;
    public Image? progressBar;
    public Label? progressText;
    public SceneObject? particle;
    public List<GoodsIconPair> keyValuePairs = [];

    /// <summary>The current mission, as the last fill read it.</summary>
    public MissionMeta? meta;

    /// <summary>Saved when the celebration takes the widget: where it and its reward's parts go back to.</summary>
    public SceneObject? parent;

    public SceneObject? rewardIconParent;
    public Vector2 rewardIconScale = Vector2.One;
    public SceneObject? rewardTextParent;

    private int _parentIndex;
    private Vector2 _rewardIconPlace;
    private Vector2 _rewardIconSize;
    private Vector2 _rewardTextHolderPlace;
    private Vector2 _rewardTextHolderSize;
    private Action<bool>? _complete;

    /// <summary>The celebration holds the widget: a grant (or a put-back) is still to come.</summary>
    public bool IsCelebrating { get; private set; }

    /// <summary>There is a mission to show: the list has one and the lobby is unlocked.</summary>
    public static bool HasMissions(DataManager? store) => store is { missionMeta.Count: > 0 };

    protected override void OnStart()
    {
        var store = DataManager.instance;
        var level = store?.sagaLevel?.LevelNumber ?? store?.LevelNumber ?? 0;
        if (!HasMissions(store) || level <= (store?.activeLobbyLevel ?? int.MaxValue))
        {
            // No missions (or the lobby not yet open): the widget stays away for this visit.
            Owner.SetActive(false);
        }

        missionBtn?.OnClick.RemoveListener(OnMission);
        missionBtn?.OnClick.AddListener(OnMission);
        PopulateData();
    }

    /// <summary>The widget's tap: the mission list.</summary>
    public void OnMission() => MissionPanel.Open(static _ => { }, keyValuePairs);

    public void ResetIcon()
    {
    }

    /// <summary>Fills the widget from the current mission; a just-finished mission shows one short of full.</summary>
    public void PopulateData()
    {
        rewardText?.Owner.SetActive(true);
        Infinite?.SetActive(false);
        Timer?.SetActive(false);
        if (DataManager.instance is not { } store || !HasMissions(store))
        {
            meta = null;
            return;
        }

        meta = store.missionMeta[store.GetCurrentMission()];
        if (typeText is not null)
        {
            typeText.Text = meta.Type.ToUpperInvariant();
        }

        if (rewardIcon is not null)
        {
            rewardIcon.Sprite = GoodsIconPair.IconOf(keyValuePairs, meta.Goods.code);
        }

        var (p, c) = store.GetMissionProgress();
        var shown = p == c ? c - 1 : p;
        if (progressBar is not null)
        {
            progressBar.FillAmount = c <= 0 ? 0f : Math.Clamp((float)shown / c, 0f, 1f);
        }

        if (progressText is not null)
        {
            progressText.Text = MissionTexts.Progress(shown, c);
        }

        MissionTexts.ShowReward(meta.Goods, rewardText, Infinite, Timer, TimerText);
    }

    /// <summary>
    /// The post-level sequence's mission step, when the current mission's progress has reached its count: the
    /// celebration runs, then the reward is credited, the next mission becomes current and
    /// <paramref name="complete"/> hears true. With no mission to celebrate (none in the list, the widget away) it
    /// hears false at once.
    /// </summary>
    public void OnMissionComplete(Action<bool> complete)
    {
        if (IsCelebrating || !HasMissions(DataManager.instance) || !Owner.ActiveInHierarchy)
        {
            Log.Info("No mission to celebrate.");
            Guarded.Run(complete, false, "mission step");
            return;
        }

        IsCelebrating = true;
        _complete = complete;
        parent = Owner.Parent;
        _parentIndex = Owner.SiblingIndex;
        if (rewardIcon is not null)
        {
            rewardIconParent = rewardIcon.Owner.Parent;
            rewardIconScale = rewardIcon.Owner.LocalScale;
            _rewardIconPlace = rewardIcon.RectTransform.AnchoredPosition;
            _rewardIconSize = rewardIcon.RectTransform.SizeDelta;
        }

        if (rewardText is not null)
        {
            rewardTextParent = rewardText.Owner.Parent;
            if (rewardTextParent?.GetBehaviour<RectTransform>() is { } holder)
            {
                _rewardTextHolderPlace = holder.AnchoredPosition;
                _rewardTextHolderSize = holder.SizeDelta;
            }
        }

        MissionPanel.ShowMissionComplete(Grant, keyValuePairs);
    }

    void IMissionStep.OnMissionComplete(Action onComplete) => OnMissionComplete(_ => onComplete());

    /// <summary>
    /// The celebration's end: the widget is put back, the reward credited once, the next mission made current
    /// (after the last one the first again), the sequence told, and the widget filled anew.
    /// </summary>
    public void Grant(bool flag)
    {
        if (!IsCelebrating)
        {
            return;
        }

        Restore();
        if (meta is { } mission && DataManager.instance is { } store)
        {
            Credit(store, mission.Goods);
            store.SetCurrentMission(store.GetCurrentMission() + 1);
        }

        Report(flag);
        PopulateData();
        rewardIcon?.Owner.SetActive(true);
    }

    /// <summary>
    /// The celebration went before its end (its popup was destroyed): the widget comes back whole and the sequence
    /// goes on; the mission stays complete, so the next lobby visit celebrates it again.
    /// </summary>
    public void CelebrationLost()
    {
        if (!IsCelebrating || !IsAlive)
        {
            return;
        }

        Log.Warning("The mission celebration ended early; the reward waits for the next visit.");
        Restore();
        Report(false);
        PopulateData();
    }

    private void Report(bool flag)
    {
        IsCelebrating = false;
        var callback = _complete;
        _complete = null;
        if (callback is not null)
        {
            Guarded.Run(callback, flag, "mission step");
        }
    }

    /// <summary>Puts the widget and its reward's parts back where the celebration found them.</summary>
    private void Restore()
    {
        if (parent is { IsAlive: true } home && Owner.Parent != home)
        {
            Owner.SetParent(home, keepWorldPosition: false);
            Owner.SetSiblingIndex(_parentIndex);
        }

        if (rewardIcon is { IsAlive: true } icon)
        {
            icon.Owner.KillTweens();
            if (rewardIconParent is { IsAlive: true })
            {
                icon.Owner.SetParent(rewardIconParent, keepWorldPosition: false);
            }

            icon.RectTransform.AnchoredPosition = _rewardIconPlace;
            icon.RectTransform.SizeDelta = _rewardIconSize;
            icon.Owner.LocalScale = rewardIconScale;
            icon.Owner.SetActive(true);
            icon.Color = icon.Color.WithAlpha(1f);
        }

        if (rewardText is { IsAlive: true } text)
        {
            if (text.Owner.GetBehaviour<Animator>() is { } animator)
            {
                animator.SetBool("Down", false);
                animator.Enabled = false;
            }

            text.Owner.KillTweens();
            text.Color = text.Color.WithAlpha(1f);
            if (text.Owner.GetBehaviour<CanvasGroup>() is { } group)
            {
                group.Alpha = 1f;
            }

            if (rewardTextParent is { IsAlive: true } holder)
            {
                text.Owner.SetParent(holder, keepWorldPosition: false);
                if (holder.GetBehaviour<RectTransform>() is { } rect)
                {
                    rect.AnchoredPosition = _rewardTextHolderPlace;
                    rect.SizeDelta = _rewardTextHolderSize;
                }
            }

            text.Owner.LocalScale = Vector2.One;
            text.RectTransform.AnchoredPosition = Vector2.Zero;
        }

        particle?.SetActive(false);
    }

    /// <summary>Credits a mission's reward: unlimited-hearts minutes, no more ads, or an amount of a goods code.</summary>
    public static void Credit(DataManager store, Goods goods)
    {
        Log.Info(goods.code);
        switch (goods.code)
        {
            case PurchaseGood.InfiniteHeartsCode:
                Log.Info("in" + PopupKit.Number(goods.Duration));
                store.AddUnlimitedHeartTimer(goods.Duration);
                break;
            case "NoAds":
                store.SetAds(false);
                break;
            default:
                store.AddBooster(goods.code, goods.amount, Economy.AccrualSource.EarnedFromMission);
                break;
        }
    }

    public static readonly Vector2 WidgetSize = new(300f, 230f);

    /// <summary>
    /// Builds the widget in its place on the home page: a card with the trophy and the mission's type, the reward
    /// on its right and the progress bar under them; the whole card is the button.
    /// </summary>
    public static MissionController CreateIn(SceneObject place)
    {
        var widget = place.AddBehaviour<MissionController>();
        var size = WidgetSize;
        var button = Ui.CreateButton(place, "Card", null, ArtNames.PanelCard, size);
        button.Owner.GetBehaviour<Image>()!.Type = ImageType.Sliced;
        widget.missionBtn = button;
        widget.typeIcon = PopupKit.Picture(place, "TypeIcon", ArtNames.Icon("Trophy"), new Vector2(-88f, 48f), new Vector2(100f, 100f));
        widget.typeIcon.PreserveAspect = true;
        widget.typeText = PopupKit.Text(place, "TypeText", "", 34f, new Vector2(-30f, -22f), new Vector2(230f, 46f), Color.White);
        widget.typeText.Wrap = false;
        widget.typeText.BestFit = true;
        widget.typeText.MinFontSize = 20f;
        widget.typeText.MaxFontSize = 34f;
        widget.typeText.Material = LobbyTemplates.NodeNumber;

        var reward = PopupKit.Element(place, "Reward", new Vector2(72f, 40f), new Vector2(130f, 140f)).Owner;
        widget.rewardIcon = PopupKit.Picture(reward, "RewardIcon", null, new Vector2(0f, 14f), new Vector2(104f, 104f));
        widget.rewardIcon.PreserveAspect = true;
        var holder = PopupKit.Element(reward, "RewardTextHolder", new Vector2(10f, -48f), new Vector2(120f, 56f)).Owner;
        widget.rewardText = PopupKit.Text(holder, "RewardText", "", 40f, Vector2.Zero, new Vector2(120f, 56f), Color.White);
        widget.rewardText.Wrap = false;
        widget.rewardText.Material = LobbyTemplates.NodeNumber;
        PopupKit.Group(widget.rewardText.Owner);
        BuildRewardTextClips(widget.rewardText.Owner.AddBehaviour<Animator>(), widget.rewardText);
        widget.Infinite = PopupKit.Picture(reward, "Infinite", ArtNames.Icon("Infinite"), new Vector2(40f, 50f), new Vector2(56f, 56f)).Owner;
        widget.Timer = PopupKit.Picture(reward, "Timer", ArtNames.Icon("Timer"), new Vector2(-26f, -48f), new Vector2(46f, 46f)).Owner;
        widget.TimerText = PopupKit.Text(widget.Timer, "TimerText", "", 38f, new Vector2(58f, 0f), new Vector2(90f, 50f), Color.White);
        widget.TimerText.Wrap = false;
        widget.TimerText.Material = LobbyTemplates.NodeNumber;
        widget.particle = PopupKit.Picture(reward, "Trail", ArtNames.Sparkles, Vector2.Zero, new Vector2(180f, 180f)).Owner;
        widget.particle.SetActive(false);

        var back = PopupKit.Picture(place, "ProgressBar", ArtNames.BarBack, new Vector2(0f, -78f), new Vector2(262f, 52f));
        back.Type = ImageType.Sliced;
        widget.progressBar = MissionPanel.Fill(back.Owner, new Vector2(248f, 38f));
        widget.progressText = PopupKit.Text(back.Owner, "ProgressText", "0/0", 34f, new Vector2(0f, 2f), new Vector2(240f, 46f), Color.White);
        widget.progressText.Wrap = false;
        widget.progressText.Material = LobbyTemplates.NodeNumber;
        widget.keyValuePairs = GoodsIconPair.ForAllGoods();
        return widget;
    }

    /// <summary>The reward amount's animation: a gentle pulse while it plays, and with "Down" a drop under the card.</summary>
    private static void BuildRewardTextClips(Animator animator, Label text)
    {
        var rest = Vector2.Zero;
        animator.AddState("Pulse", 0.6f, loop: true).OnProgress(p =>
        {
            var s = 1f + 0.12f * MathF.Sin(p * MathF.PI);
            text.Owner.LocalScale = new Vector2(s, s);
        });
        animator.AddState("Down", 0.4f)
            .OnEnter(() => rest = text.RectTransform.AnchoredPosition)
            .OnProgress(p => text.RectTransform.AnchoredPosition = rest + new Vector2(0f, -60f * p));
        animator.AddTransition("Pulse", "Down", AnimatorCondition.IsTrue("Down"));
        animator.DefaultState = animator.GetState("Pulse");
        animator.Enabled = false;
    }

    protected override void OnDestroy()
    {
        if (IsCelebrating)
        {
            Report(false);
        }
    }
}
