using System.Numerics;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Game;

/// <summary>
/// The mission popup. Its list view shows the ladder of missions, one row each, with the current mission's reward
/// and progress in the header; its completion view celebrates a completed mission (see the celebration's half of
/// this class). The list view closes with its close button and never reports; the completion view has no close.
/// </summary>
public sealed partial class MissionPanel : Popup
{
    /// <summary>From the third mission on, the rows move up by a row per mission beyond the second.</summary>
    public const float RowStep = 223f;

    public SceneObject? missionProgressPanel;
    public SceneObject? missionCompletePanel;
    public Template? missionRowTemplate;
    public RectTransform? missionRowContainer;

    // The list view's header: the current mission.
    public Image? rewardIcon;
    public Label? rewardText;
    public SceneObject? Infinite;
    public SceneObject? Timer;
    public Label? TimerText;
    public Image? progressBar;
    public Label? progressText;

    public Action<bool>? completed;
    public MissionMeta? meta;
    public int current;
    public int total;

    public override ID id => ID.Mission;

    public override void SetBreadcrumbs() => PushBreadcrumb("Mission");

    /// <summary>The mission list, in place of the popup on top; <paramref name="completed"/> is kept and never called by the list.</summary>
    public static MissionPanel? Open(Action<bool> completed, List<GoodsIconPair> keyValuePairs)
    {
        if (PopupManager.Get(ID.Mission, true) is not MissionPanel panel)
        {
            Log.Warning("The mission list has no popup in this scene.");
            return null;
        }

        panel.completed = completed;
        panel.SetBreadcrumbs();
        panel.missionCompletePanel?.SetActive(false);
        panel.missionProgressPanel?.SetActive(true);
        if (panel.btnClose is not null)
        {
            panel.btnClose.Owner.SetActive(true);
        }

        panel.PopulateData(keyValuePairs);
        return panel;
    }

    /// <summary>Lays one row per mission and fills the header with the current one.</summary>
    public void PopulateData(List<GoodsIconPair> keyValuePairs)
    {
        if (DataManager.instance is not { } store || missionRowContainer is null || missionRowTemplate is null)
        {
            return;
        }

        var k = store.GetCurrentMission();
        for (var i = 0; i < store.missionMeta.Count; i++)
        {
            var made = Runtime.Instantiate(missionRowTemplate, missionRowContainer.Owner);
            made.Name = "Mission " + PopupKit.Number(i + 1);
            if (made.GetBehaviour<RectTransform>() is { } rect)
            {
                rect.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -i * RowStep), MissionItem.RowSize);
            }

            made.GetBehaviour<MissionItem>()?.PopulateData(i + 1, store.missionMeta[i], keyValuePairs);
        }

        if (k >= 3)
        {
            missionRowContainer.AnchoredPosition += new Vector2(0f, RowStep * k - 2f * RowStep);
        }

        if (store.missionMeta.Count == 0)
        {
            return;
        }

        meta = store.missionMeta[k];
        if (rewardIcon is not null)
        {
            rewardIcon.Sprite = GoodsIconPair.IconOf(keyValuePairs, meta.Goods.code);
        }

        (current, total) = store.GetMissionProgress();
        if (progressBar is not null)
        {
            progressBar.FillAmount = total <= 0 ? 0f : (float)current / total;
        }

        if (progressText is not null)
        {
            progressText.Text = MissionTexts.Progress(current, total);
        }

        rewardText?.Owner.SetActive(true);
        Infinite?.SetActive(false);
        Timer?.SetActive(false);
        MissionTexts.ShowReward(meta.Goods, rewardText, Infinite, Timer, TimerText);
    }

    public static PopupTemplate Template => PopupTemplate.Of<MissionPanel>("Mission Panel", static (root, panel) =>
    {
        panel.backdrop = PopupKit.Backdrop(root);
        BuildList(root, panel);
        BuildCompletion(root, panel);
    });

    private static void BuildList(SceneObject root, MissionPanel panel)
    {
        var size = new Vector2(980f, 1540f);
        var card = PopupKit.Panel(root, size, -40f, "MISSIONS", out _).Owner;
        panel.missionProgressPanel = card;
        panel.btnClose = PopupKit.CloseButton(card, size);

        var header = PopupKit.Picture(card, "Current", ArtNames.PanelInner, new Vector2(0f, 510f), new Vector2(860f, 230f));
        header.Type = ImageType.Sliced;
        panel.rewardIcon = PopupKit.Picture(header.Owner, "RewardIcon", null, new Vector2(-330f, 10f), new Vector2(150f, 150f));
        panel.rewardIcon.PreserveAspect = true;
        panel.rewardText = PopupKit.Text(header.Owner, "RewardText", "", 50f, new Vector2(-330f, -80f), new Vector2(200f, 60f), PopupKit.Ink);
        panel.rewardText.Wrap = false;
        panel.Infinite = PopupKit.Picture(header.Owner, "Infinite", ArtNames.Icon("Infinite"), new Vector2(-270f, 70f), new Vector2(70f, 70f)).Owner;
        panel.Timer = PopupKit.Picture(header.Owner, "Timer", ArtNames.Icon("Timer"), new Vector2(-380f, -80f), new Vector2(56f, 56f)).Owner;
        panel.TimerText = PopupKit.Text(panel.Timer, "TimerText", "", 48f, new Vector2(90f, 0f), new Vector2(130f, 60f), PopupKit.Ink);
        panel.TimerText.Wrap = false;
        PopupKit.Text(header.Owner, "Caption", "Current mission", 48f, new Vector2(90f, 55f), new Vector2(560f, 70f), PopupKit.Ink).Wrap = false;
        var back = PopupKit.Picture(header.Owner, "ProgressBar", ArtNames.BarBack, new Vector2(90f, -40f), new Vector2(540f, 70f));
        back.Type = ImageType.Sliced;
        panel.progressBar = Fill(back.Owner, new Vector2(520f, 52f));
        panel.progressText = PopupKit.Text(back.Owner, "ProgressText", "0/0", 44f, new Vector2(0f, 2f), new Vector2(520f, 60f), Color.White);
        panel.progressText.Wrap = false;

        var viewport = PopupKit.Element(card, "Viewport", new Vector2(0f, -160f), new Vector2(900f, 1060f));
        viewport.Owner.AddBehaviour<RectMask>();
        var rows = Ui.CreateElement(viewport.Owner, "Rows", new Vector2(900f, 1060f));
        rows.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -10f), new Vector2(900f, 1060f));
        panel.missionRowContainer = rows;
        panel.missionRowTemplate = MissionItem.Template;
        PopupKit.PopIn(card);
    }

    /// <summary>A progress bar's fill inside its back: filled from the left by its fill amount.</summary>
    internal static Image Fill(SceneObject back, Vector2 size)
    {
        var fill = PopupKit.Picture(back, "Fill", ArtNames.BarFillGreen, Vector2.Zero, size);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillOrigin = FillOrigin.Left;
        return fill;
    }
}
